using BenchmarkDotNet.Attributes;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Framework;
using Utils;
using ZUserData;

namespace Pibo.Board.Bench;

/// <summary>
/// What a save costs the frame it happens in: the profile and the unfinished game, each made into its
/// encrypted text and handed to the writer. With <see cref="WriteBehind"/> (as the game runs) a worker puts
/// it on disk; without, the frame also waits for the disk.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private HeadlessEngine _engine = null!;
    private LocalPersistentService<Profile.ProfileData> _profile = null!;
    private LocalPersistentService<Data.GameData> _game = null!;

    [Params(true, false)]
    public bool WriteBehind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor("save_file_key"), "pibo-bench-key-0123456789ABCDEFG");
        DeploymentSettings.Reload();
        AtomicFile.WriteBehind = WriteBehind;
        _profile = new LocalPersistentService<Profile.ProfileData>(Path.Combine(_engine.DataPath, "profile"), true);
        _profile.Load();
        _game = new LocalPersistentService<Data.GameData>(Path.Combine(_engine.DataPath, "game"), true);
        _game.Load();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AtomicFile.Flush();
        AtomicFile.WriteBehind = false;
        _engine.Dispose();
    }

    [Benchmark]
    public bool ProfileSave() => _profile.Save();

    [Benchmark]
    public bool GameSave() => _game.Save();
}
