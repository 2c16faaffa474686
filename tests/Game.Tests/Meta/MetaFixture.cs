using System.Collections;
using Data;
using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Game.Tests.Ads;
using Pibo.Game.Tests.Analytics;
using Pibo.Sdks.Ads;
using Profile;
using Scenes;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

/// <summary>
/// The meta screens headless over a plain screen: fresh profile, the packaged content and texts, the
/// statistics database, the advertisement stand-in with a rewarded-video helper, seeded draws and a
/// fixed local clock. Views open as their openers open them; taps go through the widget kit.
/// </summary>
internal sealed class MetaFixture : IDisposable
{
    public const string BaseScene = "MetaBase";
    public static readonly DateTime DefaultNow = new(2027, 3, 15, 18, 0, 0, DateTimeKind.Local);

    private readonly string _oldAssets = Application.assetsPath;

    private sealed class Host : Behaviour { }

    /// <param name="screen">The screen under the views: a plain one, or <see cref="C.Scenes.Home"/>.</param>
    public MetaFixture(DateTime? now = null, SystemLanguage language = SystemLanguage.English, bool rewardedVideo = false, int seed = 5,
        string screen = BaseScene, Action<MetaFixture>? beforeScreen = null)
    {
        Engine = new HeadlessEngine(wallClock: now ?? DefaultNow, assetsPath: Path.Combine(ContentFixture.RepositoryRoot, "assets"));
        Resources.UnloadUnusedAssets();
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        RealGameFixture.ForgetGame();
        XRandom.Reseed(seed);
        Pibo.Engine.Random.InitState(seed);
        MetaScenes.Register();
        Scenes.Popups.DialogScenes.Register();
        Scenes.Popups.ShopScenes.Register();
        RegisterProbe(BaseScene);
        RegisterProbe(C.Scenes.Gameplay);
        TrackingManager.AddAnalytic(Analytics);
        TrackingManager.Init(inEditor: true);

        Ads = AdsStandIn.CreateService();
        G.AdsService = Ads;
        G.SQLiteHelper = new SQLiteHelper(G.DatabaseName);
        G.CreateAudioPlayer();
        Profile = G.CreateProfileService();
        Run(Profile.Init());
        Content = G.CreateDataService();
        Run(Content.Init());
        Profile.SetLanguage(language);
        Profile.PassTutorial(true);
        Ads.StartLoadAd();
        Engine.Frames(2);
        Ads.RewardedAdReady = rewardedVideo;
        RewardHelper = AdsRewardHelper.Create();

        beforeScreen?.Invoke(this);
        SceneManager.Scene(screen, true, null);
        Assert.True(Engine.Until(() => SceneManager.Top()?.SceneName() == screen && !SceneManager.ActiveShield(), 10), $"'{screen}' did not open");
    }

    private static void RegisterProbe(string name) => SceneManagement.Register(name, _ => SceneRoot.Create<SceneProbe>(name, probe =>
    {
        probe.Name = name;
        SceneRoot.AddCanvas(probe, "Canvas");
    }));

    /// <summary>What analytics received.</summary>
    public RecordingAnalytic Analytics { get; } = new();

    /// <summary>How many taps of the named button analytics heard.</summary>
    public int Taps(string button) => Analytics.Events.Count(e => e.Name == "BUTTON_TAP" && Equals(e.Parameters?["BUTTON_ID"], button));

    public Home Home => SceneManager.GetController(C.Scenes.Home) as Home ?? throw new InvalidOperationException("the home screen is not open");

    public HeadlessEngine Engine { get; }
    public AdsService Ads { get; }
    public ProfileService Profile { get; }
    public DataService Content { get; }
    public AdsRewardHelper RewardHelper { get; }
    public SQLiteHelper Database => G.SQLiteHelper!;
    public AdsScript Script => AdsSdk.Script;
    public DateTime Now => Engine.Clock.Now;

    public void Run(IEnumerator routine)
    {
        bool done = false;
        IEnumerator Whole() { yield return routine; done = true; }
        new GameObject("meta-fixture-host").AddComponent<Host>().StartCoroutine(Whole());
        Assert.True(Engine.Until(() => done, 5), "the routine did not finish");
    }

    public T? Top<T>() where T : Controller => SceneManager.Top() as T;

    /// <summary>Opens a view as the home screen does and waits until it is shown.</summary>
    public T Open<T>(string scene, ZZ.Data? data = null) where T : Controller
    {
        Assert.True(Views.Open(scene, true, data), $"'{scene}' is not registered");
        return WaitFor<T>();
    }

    public T WaitFor<T>(float maxSeconds = 10) where T : Controller
    {
        Assert.True(Engine.Until(() => SceneManager.Top() is T && !SceneManager.ActiveShield(), maxSeconds), $"{typeof(T).Name} did not open");
        return (T)SceneManager.Top()!;
    }

    /// <summary>Runs until the popup of the type is no longer on top.</summary>
    public void WaitClosed<T>(float maxSeconds = 5) where T : Controller =>
        Assert.True(Engine.Until(() => SceneManager.Top() is not T && !SceneManager.ActiveShield(), maxSeconds), $"{typeof(T).Name} did not close");

    /// <summary>A tap on a widget-kit button, enabled or not, as the pointer would deliver it.</summary>
    public void Tap(XButton? button)
    {
        Assert.NotNull(button);
        button!.OnPointerClick(new PointerEventData());
        Engine.Frames(1);
    }

    /// <summary>Moves the local clock without running frames, as a player away from the game would.</summary>
    public void Travel(TimeSpan span) => Engine.Clock.Advance(span);

    /// <summary>The next rewarded video plays to its end (true) or is closed early (false).</summary>
    public void NextVideo(bool watched)
    {
        Script.AutoWatch = watched;
        Script.AutoClose = !watched;
    }

    public void LoadVideo() => Ads.RewardedAdReady = true;

    public void Dispose()
    {
        Script.AutoWatch = Script.AutoClose = false;
        TextHelper.Reset();
        G.SQLiteHelper?.Dispose();
        RealGameFixture.ForgetGame();
        Engine.Dispose();
        Application.assetsPath = _oldAssets;
        Resources.UnloadUnusedAssets();
    }
}
