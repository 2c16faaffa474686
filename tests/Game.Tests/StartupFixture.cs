using Entrances;
using Framework.Service;
using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.GamesServices;
using Profile;
using Scenes;
using Utils;
using Xunit;
using ZUserData;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The real start scene on a headless engine with the game's own content, and probe screens in place of
/// "Gameplay" and "Home", so a test sees which first screen opened and with what payload.
/// </summary>
internal sealed class StartupFixture : IDisposable
{
    private readonly string _oldAssets = Application.assetsPath;
    private readonly string _oldVersion = Application.version;

    public StartupFixture(DateTime? clock = null)
    {
        Engine = new HeadlessEngine(1f / 60f, clock, Path.Combine(ContentFixture.RepositoryRoot, "assets"));
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        ForgetAll();
        LoadingScene.Register();
        StartScene.Register();
        RegisterProbe(C.Scenes.Gameplay);
        // The build has a home screen, and an old hand can draw it as the first screen on any launch.
        RegisterProbe(C.Scenes.Home);
    }

    public HeadlessEngine Engine { get; }

    /// <summary>The start-up's own lines, without the time stamp the debug log puts in front.</summary>
    public List<string> Lines
    {
        get
        {
            var lines = new List<string>();
            foreach (var (_, message) in Engine.LogLines.Lines)
            {
                int at = message.IndexOf(" - ", StringComparison.Ordinal);
                lines.Add(at == 12 ? message[(at + 3)..] : message);
            }
            return lines;
        }
    }

    /// <summary>Writes a profile file as an earlier run would have left it.</summary>
    public static void WriteProfile(bool passedTutorial, SystemLanguage language = SystemLanguage.Unknown, int rank = 1)
    {
        var file = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        file.Load();
        file.Get().HasPassTutorial = passedTutorial;
        file.Get().Language = language;
        file.Get().Rank = rank;
        file.Save();
    }

    public void Start() => SceneManagement.LoadScene(StartScene.Name);

    /// <summary>Runs until a first screen has been shown; that screen's probe.</summary>
    public SceneProbe RunToFirstScreen(float maxSeconds = 40f)
    {
        Assert.True(Engine.Until(() => SceneManager.Top() is SceneProbe { Name: C.Scenes.Gameplay or C.Scenes.Home } && !SceneManager.ActiveShield(), maxSeconds),
            "no first screen opened; log: " + string.Join(" | ", Lines));
        return (SceneProbe)SceneManager.Top()!;
    }

    public DebugBuild StartUp => Find<DebugBuild>()!;

    private static T? Find<T>() where T : Component
    {
        foreach (var scene in SceneManagement.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    private static void RegisterProbe(string name) =>
        SceneManagement.Register(name, _ => SceneRoot.Create<SceneProbe>(name, probe =>
        {
            probe.Name = name;
            SceneRoot.AddCanvas(probe, "Canvas");
        }));

    private static void ForgetAll() => RealGameFixture.ForgetGame();

    public void Dispose()
    {
        ForgetAll();
        SceneProbe.Calls.Clear();
        PersistenceFixture.SetKey(null);
        Application.assetsPath = _oldAssets;
        Application.version = _oldVersion;
        Engine.Dispose();
    }
}
