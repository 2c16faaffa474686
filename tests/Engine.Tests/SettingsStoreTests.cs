/*
 * Checks that settings outlive saves, failed writes and damaged files. Each test works on a
 * settings.json in the engine's data folder and reads it back through a new FileSettingsStore, so
 * the values checked come from disk and not from the first store's memory. Write failures are
 * staged with a hook in AtomicFile or by occupying the temp file's name, path plus ".tmp". Saving
 * on the store itself throws on failure, while PlayerPrefs.Save turns the failure into a logged
 * warning.
 */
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
        // The typed getters are read through PlayerPrefs, now backed by the reloaded store.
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
        // The hook throws once the temp file is written, so the save stops before the new value 20
        // reaches settings.json.
        AtomicFile.FailAfterTempWrite = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.Save());
        // The hook is static and would fail later saves too, so it is cleared as soon as the throw
        // is checked.
        AtomicFile.FailAfterTempWrite = null;
        // The fallback of -1 makes a missing key fail the check as well as a wrong value.
        Assert.Equal(10, new FileSettingsStore(path).TryGet("score", out var v) ? (int)v! : -1);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_logged()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        File.WriteAllText(path, "{ not json");
        // Constructing the store is what reads the file and moves it aside; no save is needed.
        var store = new FileSettingsStore(path);
        Assert.False(store.HasKey("anything"));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(engine.DataPath, "settings.json.damaged-*"));
        Assert.True(engine.LogLines.Contains("moved aside"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_keeps_the_first_copy()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        File.WriteAllText(path, "first damage");
        _ = new FileSettingsStore(path);
        File.WriteAllText(path, "second damage");
        _ = new FileSettingsStore(path);

        // Both copies must exist with their own text. They are sorted because the order of a
        // directory listing is not fixed.
        var copies = Directory.GetFiles(engine.DataPath, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, copies);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    /// <summary>
    /// A disk that refuses the settings (here the temp file's name is taken by a folder) fails every save:
    /// one warning, the values stay in memory, and the first save after the disk is back writes them all.
    /// </summary>
    [Fact]
    public void A_failing_save_is_one_warning_and_the_next_save_after_it_clears_writes_everything()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        PlayerPrefs.Store = new FileSettingsStore(path);
        // A folder under the temp file's name keeps the file from being created.
        Directory.CreateDirectory(path + ".tmp");

        for (int i = 1; i <= 3; i++)
        {
            PlayerPrefs.SetInt("games", i);
            PlayerPrefs.Save();
        }
        Assert.False(File.Exists(path));
        // Three saves failed, yet only one line above Info was logged: repeats of the same trouble
        // stay quiet.
        var warning = Assert.Single(engine.LogLines.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Settings could not be saved (", warning.Message);

        Directory.Delete(path + ".tmp");
        // Nothing was set since the failures, so this save must still know that the value 3 is
        // unwritten.
        PlayerPrefs.Save();
        Assert.Equal(3, new FileSettingsStore(path).TryGet("games", out var games) ? (int)games! : -1);
        Assert.True(engine.LogLines.Contains("Settings saved again"));

        // A new failure after the recovery is said again.
        Directory.CreateDirectory(path + ".tmp");
        PlayerPrefs.Save();
        Assert.Equal(2, engine.LogLines.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>The temp file's name points at a device that is always full, as a full disk is.</summary>
    [Fact]
    public void A_save_on_a_full_disk_leaves_no_cut_short_temp_file_and_the_old_file_whole()
    {
        // Where this device does not exist the test ends here without checking anything.
        if (!File.Exists("/dev/full")) return;
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        var store = new FileSettingsStore(path);
        store.Set("games", 1);
        store.Save();
        // Writing the temp file now follows the link to the device, which refuses the bytes for
        // lack of space.
        File.CreateSymbolicLink(path + ".tmp", "/dev/full");

        store.Set("games", 2);
        Assert.ThrowsAny<IOException>(() => store.Save());

        // LinkTarget looks at the link itself, so a link left behind fails the check too.
        Assert.False(File.Exists(path + ".tmp") || new FileInfo(path + ".tmp").LinkTarget is not null);
        Assert.Equal(1, new FileSettingsStore(path).TryGet("games", out var games) ? (int)games! : -1);
        // The failed save removed the link and kept 2 in memory, so the same store can simply save
        // again.
        store.Save();
        Assert.Equal(2, new FileSettingsStore(path).TryGet("games", out games) ? (int)games! : -1);
    }

    [Fact]
    public void The_folder_of_a_written_file_is_flushed_where_the_system_allows()
    {
        using var engine = new HeadlessEngine();
        // The expected result depends on the system: true on Linux and macOS, false elsewhere. A
        // missing folder gives false and no exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), AtomicFile.FlushFolder(engine.DataPath));
        Assert.False(AtomicFile.FlushFolder(Path.Combine(engine.DataPath, "no such folder")));
    }
}
