using System.Numerics;
using Data;
using Entrances;
using Framework.Service;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Attribution;
using Pibo.Sdks;
using Pibo.Sdks.GamesServices;
using Pibo.Sdks.Purchasing;
using Pibo.Sdks.RealtimeDatabase;
using Profile;
using Utils;
using Xunit;
using ZUserData;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The game booted headless exactly as the desktop app boots it: <see cref="GameStart.Prepare"/> (data
/// folder, settings file, the desktop's language, every scene of the build), then the real start scene,
/// whose start-up brings up the real services in <see cref="G"/>. The engine runs with a null backend, a
/// fixed clock and a fixed step; the data folder is a temp folder of its own; the draws are seeded.
/// <para>Before <see cref="Start"/>: <see cref="WriteSetting(string,int)"/>, <see cref="WriteProfile"/> and
/// <see cref="WriteSavedGame"/> leave what an earlier run would have left; the constructor's locale is the
/// desktop's LANG (<c>new RealGameFixture(locale: "ja_JP.UTF-8")</c>); <see cref="GamesServices"/> scripts the
/// games-services stand-in (sign-in, saved-game answers).</para>
/// <para>Then: <see cref="RunToFirstScreen"/>; <see cref="Open"/> a scene or popup by name and wait until it is
/// shown; <see cref="Tap"/> a button by its object name (or a "Parent/Child" path); <see cref="Texts"/>, the
/// texts the last frame drew; <see cref="RealSeconds"/> and <see cref="GameSeconds"/> to let time pass;
/// <see cref="Until"/> a condition; <see cref="Relaunch"/> for a second launch on the same data folder.
/// <see cref="Ads"/>, <see cref="Leaderboard"/> and <see cref="CloudSaves"/> reach the stand-ins behind the
/// running services; <see cref="LogLines"/> is the log as a maintainer would read it.</para>
/// </summary>
internal sealed class RealGameFixture : IDisposable
{
    public const string DefaultLocale = "en_US.UTF-8";

    private readonly string _oldAssets = Application.assetsPath;
    private readonly string _oldVersion = Application.version;
    private readonly Dictionary<string, string?> _environment;
    private readonly int _seed;
    private readonly string _assets;

    /// <param name="assets">An assets folder of the test's own in place of the repository's, for damaged content.</param>
    public RealGameFixture(string? locale = DefaultLocale, DateTime? clock = null, int seed = 7, string? assets = null)
    {
        _assets = assets ?? Path.Combine(ContentFixture.RepositoryRoot, "assets");
        DataDir = Path.Combine(Path.GetTempPath(), "pibo-real-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _environment = new Dictionary<string, string?>(StringComparer.Ordinal) { ["LANG"] = locale };
        _seed = seed;
        Engine = Boot(clock);
    }

    public HeadlessEngine Engine { get; private set; }

    /// <summary>The data folder the game keeps its settings, saves and databases in, across relaunches.</summary>
    public string DataDir { get; }

    /// <summary>The desktop's locale variables the next start reads (LANG, LC_ALL, LC_MESSAGES).</summary>
    public IDictionary<string, string?> Locale => _environment;

    #region Before the start

    public void WriteSetting(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    public void WriteSetting(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>Writes the encrypted profile file as an earlier run would have left it.</summary>
    public void WriteProfile(Action<ProfileData> edit)
    {
        var file = new LocalPersistentService<ProfileData>(C.FilePaths.Profile, true);
        file.Load();
        edit(file.Get());
        file.Save();
    }

    /// <summary>
    /// A returning player: the tutorial passed, the language chosen, joined long ago. This version was first
    /// opened yesterday, so the first screen is the play screen; write an older date to let Home be drawn.
    /// Today's promotion step has run, so no store offer comes on entry; clear "show_promotion_popup" to get one.
    /// </summary>
    public void WriteReturningPlayer(SystemLanguage language = SystemLanguage.English)
    {
        WriteProfile(p =>
        {
            p.HasPassTutorial = true;
            p.Language = language;
        });
        WriteSetting(C.PlayerPrefKeys.JoinDate, "20200101");
        WriteSetting(C.PlayerPrefKeys.Version104OpenDate, Engine.Clock.Now.AddDays(-1).ToString(UserHelper.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        // Today's store offers were seen already, so the play screen's entry chain opens no offer over a test's screen.
        WriteSetting(C.PlayerPrefKeys.showPromotionPopupTime, Engine.Clock.Now.ToString(System.Globalization.CultureInfo.CurrentCulture));
    }

    /// <summary>Writes the encrypted saved-game file as an earlier run would have left it.</summary>
    public void WriteSavedGame(Action<GameData> edit)
    {
        var file = new LocalPersistentService<GameData>(C.FilePaths.GameData, true);
        file.Load();
        edit(file.Get());
        file.Save();
    }

    /// <summary>The games-services stand-in's script: sign-in result, answer delays, failures.</summary>
    public GamesServicesScript GamesServices => GamesServicesClient.Instance.Script;

    #endregion

    #region Running

    /// <summary>Opens the start scene, as the app does after its preparation.</summary>
    public void Start() => GameStart.Begin();

    /// <summary>Starts and runs until the first real screen is up, with no transition left; that screen.</summary>
    public Controller RunToFirstScreen(float maxSeconds = 40f)
    {
        Start();
        Until(() => SceneManager.Top() is { } top && top.SceneName() is C.Scenes.Gameplay or C.Scenes.Home && !SceneManager.ActiveShield(),
            "no first screen opened", maxSeconds);
        return SceneManager.Top()!;
    }

    /// <summary>The play screen, once it is up.</summary>
    public GameplayController Gameplay => SceneManager.GetController(C.Scenes.Gameplay) as GameplayController
        ?? throw new InvalidOperationException("the play screen is not open");

    /// <summary>The board of the play screen, once it is up.</summary>
    public GameController Board => Gameplay.GameController ?? throw new InvalidOperationException("the play screen has no board");

    /// <summary>Waits until the board takes a move: ready, nothing running.</summary>
    public GameController WaitForBoard(float maxSeconds = 30f)
    {
        Until(() => SceneManager.GetController(C.Scenes.Gameplay) is GameplayController { GameController: { State: GameController.GameState.Ready, IsBusy: false } },
            "the board never became ready", maxSeconds);
        return Board;
    }

    /// <summary>Replaces the board's blocks by these, laid as a resumed game lays them; the board then waits for a move.</summary>
    public List<Block> LayBoard(params BlockGenerator.BlockData[] blocks)
    {
        var board = WaitForBoard();
        board.ClearBoardForTests();
        board.SetStateForTests(GameController.GameState.Ready);
        return board.AddBlocksForTests(blocks.ToList());
    }

    /// <summary>
    /// Ten rows of a 4-cell and a 3-cell block, plain rows to come, and the slide that leaves a block in the top
    /// row: the game ends, as a player's last move ends it.
    /// </summary>
    public void TopOut(int score = 900)
    {
        var rows = new List<BlockGenerator.BlockData>();
        for (int y = 0; y <= 9; y++)
        {
            rows.Add(new BlockGenerator.BlockData(Block.BlockType.NormalA, 4, new Vector2Int(0, y)));
            rows.Add(new BlockGenerator.BlockData(Block.BlockType.NormalB, 3, new Vector2Int(4, y)));
        }
        var laid = LayBoard(rows.ToArray());
        Board.Random = new Board.ScriptedRandom().PlainRows(40);
        Board.SetProgressForTests(300, score: score);
        Slide(laid[^1], 1);
    }

    /// <summary>The first slide the idle hint's search finds that completes a row; null when there is none.</summary>
    public Hint.HintData? FindRowMove()
    {
        if (Board.Hint is not { } hint) return null;
        Hint.HintData? found = null;
        var search = hint.GetHint(Board.getAvailableBlocks(), data => found ??= data);
        while (search.MoveNext()) { }
        return found;
    }

    /// <summary>Drags a block sideways by whole columns with the pointer, as a finger would.</summary>
    public void Slide(Block block, int columns, int moves = 6)
    {
        var from = HeadlessEngine.CenterOf(block.gameObject);
        Engine.Drag(from, from + new Vector2(columns * ColumnWidth(block), 0), moves);
    }

    /// <summary>Plays the tutorial's one move, confirms "TutorialComplete" and claims the first reward.</summary>
    public void PlayTutorial()
    {
        PlayTutorialToReward();
        Tap("Claim");
        Until(() => SceneManager.Top() is GameplayController && !SceneManager.ActiveShield(), "the reward popup did not close");
    }

    /// <summary>Plays the tutorial's one move and confirms "TutorialComplete"; the first-reward popup is then shown.</summary>
    public void PlayTutorialToReward()
    {
        WaitForBoard();
        Until(() => Board.TutorialController is { IsHandShown: true }, "the tutorial's hand never showed");
        var move = FindRowMove() ?? throw new InvalidOperationException("the tutorial board has no row to complete");
        Slide(move.Target, move.DeltaX);
        WaitForScene(C.Scenes.Popups.TutorialComplete, 20f);
        Tap("Ok");
        WaitForScene(C.Scenes.Popups.RewardReceive, 20f);
        RealSeconds(0.5f);
    }

    // A block's rectangle spans its cells, so one column is its width over its cell count.
    private static float ColumnWidth(Block block) =>
        block.transform is RectTransform rt ? rt.WorldRect().width / Math.Max(1, block.Size.x) : Block.GameSizePerUnit;

    /// <summary>Opens a scene (or popup, as its own controller opens it) and waits until it is shown.</summary>
    public Controller Open(string sceneName, ZZ.Data? data = null, bool clearAll = false, float maxSeconds = 10f)
    {
        SceneManager.Scene(sceneName, clearAll, data);
        return WaitForScene(sceneName, maxSeconds);
    }

    /// <summary>Waits until the named scene is on top and no transition is running.</summary>
    public Controller WaitForScene(string sceneName, float maxSeconds = 10f)
    {
        Until(() => SceneManager.Top() is { } top && top.SceneName() == sceneName && !SceneManager.ActiveShield(),
            $"'{sceneName}' was not shown", maxSeconds);
        return SceneManager.Top()!;
    }

    /// <summary>
    /// Presses and releases on the middle of the named active object, as a finger would; the name may be a
    /// path of parents ("Popup/Close"). Fails when no such object, or more than one, is active.
    /// </summary>
    public void Tap(string name)
    {
        var target = FindActive(name);
        Engine.Tap(HeadlessEngine.CenterOf(target));
    }

    /// <summary>Every active object whose name, or path ending, is <paramref name="name"/>; exactly one expected.</summary>
    public static GameObject FindActive(string name)
    {
        var found = new List<GameObject>();
        var steps = name.Split('/');
        // The persistent objects too: the advertisement overlays live there.
        foreach (var scene in SceneManagement.LoadedScenes.Append(SceneManagement.PersistentScene))
            foreach (var root in scene.GetRootGameObjects())
                foreach (var t in root.GetComponentsInChildren<Transform>())
                    if (t.gameObject.activeInHierarchy && PathEndsWith(t, steps)) found.Add(t.gameObject);
        Assert.True(found.Count == 1, found.Count == 0
            ? $"no active object named '{name}'"
            : $"{found.Count} active objects named '{name}'; name a parent too, as in 'Parent/{steps[^1]}'");
        return found[0];
    }

    /// <summary>The texts the last frame drew, in drawing order, blank and invisible ones left out.</summary>
    public List<string> Texts()
    {
        var texts = new List<string>();
        foreach (var command in GameLoop.LastDrawList.Items)
            if (command is { Kind: DrawCommandKind.Text, Text: { } text } && command.Color.a > 0.01f && text.Trim().Length > 0)
                texts.Add(text);
        return texts;
    }

    /// <summary>Lets real seconds pass, frame by frame; game time moves with them at the time scale.</summary>
    public void RealSeconds(float seconds) => Engine.Seconds(seconds);

    /// <summary>Runs frames until the given seconds of game time have passed; fails if time stands still too long.</summary>
    public void GameSeconds(float seconds, float maxRealSeconds = 120f)
    {
        float until = Time.time + seconds - 1e-4f;
        Until(() => Time.time >= until, $"{seconds} s of game time did not pass", maxRealSeconds);
    }

    /// <summary>Runs frames until the condition holds; fails with the reason and the log's tail otherwise.</summary>
    public void Until(Func<bool> condition, string failure, float maxSeconds = 30f) =>
        Assert.True(Engine.Until(condition, maxSeconds), failure + "; log tail: " + string.Join(" | ", LogLines.TakeLast(12)));

    /// <summary>
    /// Ends this run as the app ends (quit, settings saved) and launches again on the same data folder, with the
    /// clock where it stood; run <see cref="Start"/> or <see cref="RunToFirstScreen"/> again afterwards.
    /// </summary>
    public void Relaunch() => Relaunch(null);

    /// <summary>The same, with <paramref name="whileStopped"/> run on the data folder between the two runs, as another program or a damaged disk would.</summary>
    public void Relaunch(Action<string>? whileStopped)
    {
        var now = Engine.Clock.Now;
        EndRun();
        whileStopped?.Invoke(DataDir);
        Engine = Boot(now);
    }

    #endregion

    #region The running services' stand-ins

    /// <summary>The advertisement service of this run (its stand-in's switches: ready video, fill).</summary>
    public AdsService Ads => G.AdsService as AdsService ?? throw new InvalidOperationException("no advertisement service yet");

    /// <summary>The leaderboard service of this run.</summary>
    public GoogleLeaderboardService Leaderboard => G.LeaderboardService as GoogleLeaderboardService
        ?? throw new InvalidOperationException("no leaderboard service yet");

    /// <summary>Every sound the game started, in order; it stands in for the machine's sound device.</summary>
    public RecordingAudioDevice Sounds { get; private set; } = new();

    /// <summary>How many times the game started the sound.</summary>
    public int PlaysOf(string sound) => Sounds.Played.Count(p => p.Clip == sound);

    /// <summary>The saved games the games-services stand-in keeps in its "cloud".</summary>
    public SavedGameClient CloudSaves => GamesServicesClient.Instance.SavedGame;

    #endregion

    /// <summary>The log of every run so far, without the debug log's time stamps.</summary>
    public List<string> LogLines => _log.Lines.Select(l => l.Message).ToList();

    /// <summary>The warnings and errors of every run so far, each with its level in front.</summary>
    public List<string> Problems => _log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => $"[{l.Level}] {l.Message}").ToList();

    private readonly RunLog _log = new();

    private sealed class RunLog : Log.ISink
    {
        public readonly List<(LogLevel Level, string Message)> Lines = new();

        // The debug log puts "HH:mm:ss.fff - " in front of its lines.
        public void Write(LogLevel level, string message)
        {
            int at = message.IndexOf(" - ", StringComparison.Ordinal);
            Lines.Add((level, at == 12 ? message[(at + 3)..] : message));
        }
    }

    public void Dispose()
    {
        EndRun();
        Application.assetsPath = _oldAssets;
        Application.version = _oldVersion;
        global::Framework.DeploymentSettings.Reload();
        try { Directory.Delete(DataDir, true); } catch { /* a leftover temp folder is harmless */ }
    }

    private HeadlessEngine Boot(DateTime? clock)
    {
        var engine = new HeadlessEngine(HeadlessEngine.DefaultStep, clock);
        ForgetGame();
        Log.AddSink(_log);
        Sounds = new RecordingAudioDevice();
        AudioSource.Device = Sounds;
        Pibo.Engine.Random.InitState(_seed);
        XRandom.Reseed(_seed);
        GameStart.Prepare(DataDir, _assets, name => _environment.GetValueOrDefault(name));
        return engine;
    }

    private void EndRun()
    {
        // As the app ends: the quit handlers run, then the settings are written.
        GameLoop.Shutdown();
        PlayerPrefs.Save();
        Engine.Dispose();
        PlayerPrefs.Store = new MemorySettingsStore();
        ForgetGame();
    }

    /// <summary>What a new process would not have: every service, hook and stand-in state of the last run.</summary>
    internal static void ForgetGame()
    {
        G.ForgetServices();
        TrackingManager.Reset();
        AdsService.ResetEvents();
        // Every load fills, whatever the machine's own setting says.
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 1;
        Haptics.Reset();
        GamesServicesClient.Reset();
        DesktopStore.Reset();
        RealtimeDatabase.Reset();
        StandInUi.Texts = null;
        AttributionSdk.Reset();
        Pibo.Sdks.StandIns.Reset();
        SceneManager.OnSceneOpen = null;
        DebugBuild.InterstitialTimeout = 5f;
        EffectController.ZeroLengthEffects = false;
        TimeHelper.Reset();
        // A process starts with no time scale asked for: a popup left open by the last run paused nothing here.
        TimeScaler.Reset();
    }

    private static bool PathEndsWith(Transform t, string[] steps)
    {
        var at = t;
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            if (at is null || at.gameObject.name != steps[i]) return false;
            at = at.parent;
        }
        return true;
    }
}
