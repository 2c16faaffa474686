using System.Numerics;
using System.Reflection;
using Data;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Game.Tests.Ads;
using Pibo.Game.Tests.Board;
using Profile;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The play screen opened headless as the home screen opens it, with fresh services, a rewarded-video
/// helper and seeded draws. Helpers raise the board's events, top the board out and time what follows.
/// </summary>
internal sealed class GameplayFixture : IDisposable
{
    /// <param name="beforeOpening">Runs once the services exist, just before the play screen opens: what an earlier run left.</param>
    /// <param name="waitForBoard">False returns as soon as the play screen has been shown, before the board is ready.</param>
    public GameplayFixture(bool rewardedVideo = false, bool zeroLengthEffects = true, int seed = 11,
        Action<GameplayFixture>? beforeOpening = null, bool waitForBoard = true, bool texts = false)
    {
        Engine = new HeadlessEngine();
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        G.ForgetServices();
        SceneManager.OnSceneOpen = null;
        BoardPopupScenes.Register();
        GameplayScene.Register();
        TrackingManager.Reset();
        AdsService.ResetEvents();
        EffectController.ZeroLengthEffects = zeroLengthEffects;
        XRandom.Reseed(seed);
        Pibo.Engine.Random.InitState(seed);
        Ads = AdsStandIn.CreateService();
        G.AdsService = Ads;
        G.SQLiteHelper = new SQLiteHelper(G.DatabaseName);
        G.CreateAudioPlayer();
        Profile = G.CreateProfileService();
        var init = Profile.Init();
        while (init.MoveNext()) { }
        SavedGame = G.CreateGameDataService();
        Profile.PassTutorial(true);
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, "20200101000000");
        Ads.StartLoadAd();
        Ads.RewardedAdReady = rewardedVideo;
        RewardHelper = AdsRewardHelper.Create();
        if (texts) UseTheGamesTexts();
        beforeOpening?.Invoke(this);

        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = false });
        if (waitForBoard)
            Assert.True(Engine.Until(() => SceneManager.Top() is GameplayController && Screen.GameController is { State: GameController.GameState.Ready, IsBusy: false }, 30),
                "the play screen did not reach a ready board");
        else Assert.True(Engine.Until(() => SceneManager.Top() is GameplayController, 30), "the play screen was not shown");
        Journal = Screen.EffectController!.Journal = new List<string>();
    }

    public HeadlessEngine Engine { get; }
    public AdsService Ads { get; }
    public ProfileService Profile { get; }
    public GameDataService SavedGame { get; }
    public AdsRewardHelper RewardHelper { get; }
    public List<string> Journal { get; }

    public GameplayController Screen => SceneManager.GetController(C.Scenes.Gameplay) as GameplayController
        ?? throw new InvalidOperationException("no play screen");
    public GameController Game => Screen.GameController!;

    /// <summary>Raises one of the board's events as the board would.</summary>
    public void Raise(string eventName, params object[] args)
    {
        var handler = (Delegate?)typeof(GameController).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(Game);
        handler?.DynamicInvoke(args);
    }

    /// <summary>How many handlers each of the board's public events has now.</summary>
    public Dictionary<string, int> HandlerCounts()
    {
        var counts = new Dictionary<string, int>();
        foreach (var e in typeof(GameController).GetEvents(BindingFlags.Instance | BindingFlags.Public))
        {
            var handler = (Delegate?)typeof(GameController).GetField(e.Name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(Game);
            counts[e.Name] = handler?.GetInvocationList().Length ?? 0;
        }
        return counts;
    }

    /// <summary>Nine plain rows and a slide that leaves a block in the top row: the board tops out.</summary>
    public void TopOut(int score = 900)
    {
        Game.Setup(false);
        Engine.Frames(2);
        Game.SetStateForTests(GameController.GameState.Ready);
        Game.Random = new ScriptedRandom().PlainRows(40);
        Game.SetProgressForTests(300, score: score);
        var rows = new List<BlockGenerator.BlockData>();
        for (int y = 0; y <= 9; y++)
        {
            rows.Add(BoardFixture.At(0, y, 4));
            rows.Add(BoardFixture.At(4, y, 3));
        }
        Game.AddBlocksForTests(rows);
        var slider = Game.BlockAt(4, 9)!;
        var data = new PointerEventData { position = new Vector2(540, 900) };
        Game.onBeginDrag(slider, data);
        data.position = new Vector2(540 + Block.GameSizePerUnit, 900);
        Game.onDrag(slider, data);
        Game.onEndDrag(slider, data);
    }

    /// <summary>Runs frames until the condition holds and returns the real seconds it took.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds = 120f)
    {
        float start = Time.unscaledTime;
        Assert.True(Engine.Until(condition, maxSeconds), "the awaited moment never came");
        return Time.unscaledTime - start;
    }

    public T? Top<T>() where T : Controller => SceneManager.Top() as T;

    private string? _assetsPath;

    /// <summary>The game's text table from the packaged content, in the language <see cref="TextHelper.CurrentLanguage"/> names.</summary>
    private void UseTheGamesTexts()
    {
        _assetsPath = Application.assetsPath;
        Application.assetsPath = Path.Combine(ContentFixture.RepositoryRoot, "assets");
        var content = new DataService();
        var load = content.Init();
        while (load.MoveNext()) { }
        TextHelper.Reset();
        TextHelper.Content = () => content;
    }

    public void Dispose()
    {
        if (_assetsPath is not null)
        {
            TextHelper.Reset();
            Application.assetsPath = _assetsPath;
        }
        BoardFixture.ForgetGameState();
        Engine.Dispose();
    }
}
