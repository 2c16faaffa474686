using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class SettingsStoreTests
{
    [Fact]
    public void Values_survive_a_save_and_reload_with_their_types()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        var store = new FileSettingsStore(path);
        store.Set("i", 3); store.Set("f", 1.5f); store.Set("s", "x");
        store.Save();
        var again = new FileSettingsStore(path);
        PlayerPrefs.Store = again;
        Assert.Equal(3, PlayerPrefs.GetInt("i"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
        Assert.Equal("x", PlayerPrefs.GetString("s"));
        Assert.Equal(7, PlayerPrefs.GetInt("s", 7));   // a text read as a number gives the default
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    [Fact]
    public void A_crash_mid_save_leaves_the_old_file_readable()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        var store = new FileSettingsStore(path);
        store.Set("score", 10);
        store.Save();
        store.Set("score", 20);
        AtomicFile.FailAfterTempWrite = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.Save());
        AtomicFile.FailAfterTempWrite = null;
        Assert.Equal(10, new FileSettingsStore(path).TryGet("score", out var v) ? (int)v! : -1);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_logged()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        File.WriteAllText(path, "{ not json");
        var store = new FileSettingsStore(path);
        Assert.False(store.HasKey("anything"));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(engine.DataPath, "settings.json.damaged-*"));
        Assert.True(engine.LogLines.Contains("moved aside"));
    }
}
