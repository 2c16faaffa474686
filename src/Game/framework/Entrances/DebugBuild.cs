/*
 * Awake prepares the engine and starts initImportantServices, while Start begins openFirstScene,
 * which polls until the services are up. That second routine then sets up tracking, fills out the
 * minimum start-screen time and records first-open facts. It ends in openNextScene, either
 * directly or after an interstitial has closed, failed or timed out. Several of these outcomes can
 * arrive for one advertisement, so openNextScene acts only once.
 */
using System.Collections;
using System.Globalization;
using Framework.Interface;
using Framework.Service;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Sdks.Analytics;
using Pibo.Engine;
using Utils;
using ZTracking;
using ZZ;
using Random = Pibo.Engine.Random;

namespace Entrances;

/// <summary>
/// The start-up object of the first scene: applies the engine settings, records version and first-launch
/// facts, brings the services up through <see cref="G"/>, keeps the start screen up for at least 7 s and
/// opens the first real screen. Two routines run side by side and share only the game-ready flag.
/// </summary>
public class DebugBuild : Behaviour
{
    public sealed class AudioData
    {
        public List<AudioPlayer.AudioClipData> Audios = new();
        public List<string> RegularAudioIds = new();
        /// <summary>Clips still being made; <see cref="TakeMade"/> adds them to <see cref="Audios"/>.</summary>
        public Task<AudioPlayer.AudioClipData[]>? Making;

        /// <summary>
        /// Blocks the calling thread until the task has finished. Making is cleared first, so a
        /// second call adds nothing; if the task failed, Audios stays as it was, because the result
        /// is fetched before anything is added.
        /// </summary>
        public void TakeMade()
        {
            if (Making is not { } making) return;
            Making = null;
            try { Audios.AddRange(making.GetAwaiter().GetResult()); }
            catch (Exception e) { Log.Exception(e, "Start-up: the sounds could not be made; the game plays silently"); }
        }
    }

    public sealed class SuperData
    {
        public AudioData AudioData = new();
    }

    /// <summary>
    /// Used twice: as the shortest time on the start screen and as the pause between the two
    /// service stages for a player who has passed the tutorial.
    /// </summary>
    public const float StartScreenSeconds = 7f;
    private const string FirstVersionWithOpenDate = "1.0.4";

    /// <summary>
    /// How long, in real seconds, the start-up waits for the interstitial to close or fail before opening
    /// the first screen anyway: an advertisement that never reports back must not keep the player out.
    /// </summary>
    public static float InterstitialTimeout { get; set; } = 5f;

    public SuperData _superData = new();

    /// <summary>
    /// Set by initImportantServices as its last real step and polled by openFirstScene, so nothing
    /// that routine needs may be prepared after it.
    /// </summary>
    private bool _isGameReady;
    /// <summary>
    /// True from the request until unsubscribeInterstitial; interstitialTimeout reads it to learn
    /// whether the matter is already settled.
    /// </summary>
    private bool _waitingForInterstitial;
    private bool _interstitialOnScreen;
    private bool _didOpenNextScene;

    public bool IsGameReady => _isGameReady;

    protected override void Awake()
    {
        // A failure here is only logged, so the settings, version check and services below still
        // run.
        try { SocialSdk.Init(); }
        catch (Exception e) { UserHelper.DebugLog("Social SDK failed to initialise: " + e.Message, true); }
        initGameSettings();
        checkNewVersion();
        StartCoroutine(initImportantServices());
    }

    protected override void Start() => StartCoroutine(openFirstScene());

    private static void initGameSettings()
    {
        SceneManager.ShieldColor = new Color(0f, 0f, 0f, 0.6f);
        SceneManager.SceneFadeTime = 0.45f;
        SceneManager.SceneAnimationTime = 0f;
        SceneManager.AddAudioListener();
        Input.multiTouchEnabled = true;
        Application.targetFrameRate = 60;
        QualitySettings.SetQualityLevel(1, true);
        Screen.sleepTimeout = Screen.SleepNeverSleep;
        Time.timeScale = 1f;
    }

    private static void checkNewVersion()
    {
        // "0" stands for no stored version. A first launch therefore records "0" as the previous
        // version but does not set the update flag, while going from "1.0.3" to "1.0.4" does set
        // it.
        var stored = PlayerPrefs.GetString(C.PlayerPrefKeys.CurrentVersion, "0");
        var running = Application.version;
        if (stored == running) return;
        PlayerPrefs.SetString(C.PlayerPrefKeys.PreviousVersion, stored);
        PlayerPrefs.SetString(C.PlayerPrefKeys.CurrentVersion, running);
        // Ordinal on purpose: "1.0.10" counts as older than "1.0.4", as it always has for this key.
        if (stored != "0" && string.CompareOrdinal(stored, FirstVersionWithOpenDate) < 0)
            PlayerPrefs.SetInt(C.PlayerPrefKeys.IsUpdateNewVersion, 1);
        PlayerPrefs.Save();
    }

    private IEnumerator initImportantServices()
    {
        yield return runStage("G.Init", G.Init());
        UserHelper.DebugLog("Complete init ImportantServices", true);
        // Without a profile service, or before the tutorial is passed, the wait is 0 s and the
        // second stage follows at once.
        yield return new WaitForSeconds(G.ProfileService?.HasPassTutorial == true ? StartScreenSeconds : 0f);

        yield return runStage("G.InitUnimportantService", G.InitUnimportantService());
        UserHelper.DebugLog("Complete init unimportantServices", true);

        // Must come before Ready, which gets an array built from Audios at that moment; clips
        // added later would not be in it.
        _superData.AudioData.TakeMade();
        G.AudioPlayer?.Ready(_superData.AudioData.Audios.ToArray(), _superData.AudioData.RegularAudioIds);
        // With nothing stored the default of 1 turns haptics on; 0 or less turns them off.
        Haptics.Enabled = PlayerPrefs.GetInt(C.PlayerPrefKeys.IsTapticEnable, 1) > 0;
        _isGameReady = true;
        UserHelper.DebugLog("Game is Ready", true);
    }

    /// <summary>
    /// Runs a stage so that an error ends it at the failing step and the start-up goes on; the error is
    /// logged, since the services after that step stay absent and whatever needs them fails later.
    /// </summary>
    private IEnumerator runStage(string name, IEnumerator stage)
    {
        // Only a bare object yielded by a step ends the stage early; every other yield is waited on.
        var run = this.StartCoroutine<object>(stage);
        yield return run.coroutine;
        // Reads the error field rather than Value, whose getter would rethrow the error into the
        // start-up routine.
        if (run.e is { } error) Log.Exception(error, "Start-up: " + name + " stopped at a failing step; its later services are missing");
    }

    private IEnumerator openFirstScene()
    {
        SceneManager.LoadingSceneName = C.Scenes.Loading;
        float startedAt = Time.timeSinceLevelLoad;
        while (!_isGameReady) yield return WaitForEndOfFrame.Instance;

        UserHelper.DebugLog("Start loading game", true);
        addObjects();
        TrackingManager.Init();
        initTracking();
        registerAdEvents();
        UserHelper.DebugLog("Complete loading tracking", true);

        float shown = Time.timeSinceLevelLoad - startedAt;
        // Only the remainder is waited: services ready after 2 s leave 5 s, and after 7 s or more
        // there is no further wait.
        if (shown < StartScreenSeconds) yield return new WaitForSeconds(StartScreenSeconds - shown);

        UserHelper.DebugLog("Complete waiting", true);
        G.ProfileService?.AddPlayTimes();
        firstOpenGame();
        UserHelper.DebugLog("Complete loading game", true);

        // Both branches lead to openNextScene; the advertisement only puts its close, failure or
        // time-out in between.
        if (UserHelper.canShowAdFrequency() && UserHelper.EnableAdFrequence) showInterstitialIfNeed();
        else openNextScene();
    }

    private static void addObjects()
    {
        AdsRewardHelper.Create();
        new GameObject(NotificationHelper.ObjectName).AddComponent<NotificationHelper>();
    }

    private static void initTracking() => new GameObject(GameSession.ObjectName).AddComponent<GameSession>().Init();

    private static void registerAdEvents()
    {
        // Without an advertisement service nothing is tracked. These handlers are separate from
        // the three that showInterstitialIfNeed adds, and they stay when unsubscribeInterstitial
        // removes those.
        if (G.AdsService is not { } ads) return;
        ads.AddBannerLoadedEvent(TrackingManager.TrackLoadBannerSuccess);
        ads.AddBannerLoadFailedEvent(TrackingManager.TrackLoadBannerFailed);
        ads.AddBannerLeaveAppEvent(TrackingManager.TrackClickBannerAd);
        ads.AddInterstitialCloseEvent(TrackingManager.TrackCloseInterstitial);
        ads.AddInterstitialShowingEvent(TrackingManager.TrackShowInterstitial);
        ads.AddInterstitialLeaveAppEvent(TrackingManager.TrackClickInterstitialAd);
        ads.AddRewardedAdReceivedRewardEvent(TrackingManager.TrackCompleteRewardedAd);
        ads.AddRewardedAdShowingEvent(TrackingManager.TrackShowRewardedAd);
        ads.AddRewardedAdClosedEvent(TrackingManager.TrackCloseRewardedAd);
    }

    private static void firstOpenGame()
    {
        // One reading of the clock serves both dates, so a first launch around midnight cannot
        // store two different days.
        var now = WallClock.Now;
        // Both language methods act only while the profile's language is Unknown. A launch with a
        // join date but no open date runs the English default before setLanguage, so the default
        // comes ahead of the system language.
        if (PlayerPrefs.HasKey(C.PlayerPrefKeys.JoinDate)) setLanguageDefault();
        else
        {
            PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, now.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
            setLanguage();
        }
        if (PlayerPrefs.HasKey(C.PlayerPrefKeys.Version104OpenDate)) setLanguageDefault();
        else
        {
            PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, now.ToString(UserHelper.DateFormat, CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
            setLanguage();
        }
        UserHelper.SetRemoveAdsBySubscriptionIAP(UserHelper.IsInIAPSubscriptionTime);
        UserHelper.SetRemoveAdsByBundleIAP(UserHelper.IsInIAPBundle1Time);
    }

    private static void setLanguage()
    {
        // Also returns when there is no profile service. German is kept as German, for example,
        // while Italian falls to English.
        if (G.ProfileService is not { Language: SystemLanguage.Unknown } profile) return;
        var system = Application.systemLanguage;
        profile.SetLanguage(system is SystemLanguage.English or SystemLanguage.ChineseSimplified or SystemLanguage.Japanese
            or SystemLanguage.Russian or SystemLanguage.German or SystemLanguage.French ? system : SystemLanguage.English);
    }

    private static void setLanguageDefault()
    {
        if (G.ProfileService is { Language: SystemLanguage.Unknown } profile) profile.SetLanguage(SystemLanguage.English);
    }

    private void showInterstitialIfNeed()
    {
        UserHelper.DebugLog("start showInterstitialIfNeed", true);
        var ads = G.AdsService;
        try
        {
            // Thrown to reach the catch below, so a missing service and a failed request take the
            // same way to the first screen.
            if (ads is null) throw new InvalidOperationException("there is no advertisement service");
            // The flag, handlers and time-out are in place before the request, so a report raised
            // during ShowInterstitial itself is not missed.
            _waitingForInterstitial = true;
            ads.AddInterstitialCloseEvent(onInterstitialClose);
            ads.AddInterstitialLoadFailedEvent(onInterstitialClose);
            ads.AddInterstitialShowingEvent(onInterstitialShowing);
            StartCoroutine(interstitialTimeout());
            ads.ShowInterstitial(false);
        }
        catch (Exception e)
        {
            // Clears the waiting flag too, which makes a time-out routine already started end
            // without acting.
            unsubscribeInterstitial();
            Log.Info("Failed to show interstitial. Error: " + e.Message);
            openNextScene();
        }
        UserHelper.DebugLog("end showInterstitialIfNeed", true);
    }

    private IEnumerator interstitialTimeout()
    {
        yield return new WaitForSecondsRealtime(InterstitialTimeout);
        // One on the screen is the player's to close: only an advertisement that never reports back is cut short.
        float waited = InterstitialTimeout;
        if (_waitingForInterstitial && _interstitialOnScreen && waited < GameplayController.InterstitialCloseTimeout)
        {
            // Waits only for the rest of the longer limit: if that were 30 s and 5 s had passed,
            // this would be 25 s.
            yield return new WaitForSecondsRealtime(GameplayController.InterstitialCloseTimeout - waited);
            waited = GameplayController.InterstitialCloseTimeout;
        }
        // Checked after the waits, since the advertisement may have closed or failed during them.
        if (!_waitingForInterstitial) yield break;
        Log.Warning("Start-up: the interstitial neither closed nor failed within " + waited.ToString(CultureInfo.InvariantCulture)
                    + " s; opening the first screen");
        onInterstitialClose("");
    }

    private void onInterstitialShowing(string _) => _interstitialOnScreen = true;

    private void onInterstitialClose(string _)
    {
        unsubscribeInterstitial();
        openNextScene();
    }

    private void unsubscribeInterstitial()
    {
        // Cleared before the service check, so the time-out is called off even when there is no
        // service to unsubscribe from.
        _waitingForInterstitial = false;
        if (G.AdsService is not { } ads) return;
        ads.RemoveInterstitialCloseEvent(onInterstitialClose);
        ads.RemoveInterstitialLoadFailedEvent(onInterstitialClose);
        ads.RemoveInterstitialShowingEvent(onInterstitialShowing);
    }

    private void openNextScene()
    {
        // A close and a failure, or a late report after the time-out, must not open the screen twice.
        if (_didOpenNextScene) return;
        _didOpenNextScene = true;
        UserHelper.DebugLog("Open next scene", true);
        G.AdsService?.PassAdFrequencyInLoadingScene();

        // A missing profile service counts as not passed, which leads to gameplay with the
        // tutorial forced.
        bool passed = G.ProfileService?.HasPassTutorial == true;
        // The draw comes last, so it is made and logged only for a player with the tutorial passed
        // and at least 4 full days since the open date; 3.9 days goes to gameplay.
        bool home = daysSinceOpenDate() >= 4.0 && passed && drawHome();
        // Handed over as the OnShown callback of whichever screen opens, so the music is not
        // started here.
        ZZ.Data.CallbackDelegate startMusic = _ => G.AudioPlayer?.PlayLoopBackgroundMusic(C.AudioIds.Music.BgMusic);
        if (home)
        {
            SceneManager.Scene(C.Scenes.Home, true, new ZZ.Data(startMusic, null));
            return;
        }
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = !passed, OnShown = startMusic });
    }

    private static double daysSinceOpenDate()
    {
        // Only an unreadable date is handled; its 0 days fail the 4-day test and lead to gameplay.
        // Other errors pass to the caller.
        try { return UserHelper.GetTotalPlayDateTime().TotalDays; }
        catch (FormatException e)
        {
            Log.Warning("Start-up: the stored first-open date cannot be read (" + e.Message + "); counting 0 days");
            return 0;
        }
    }

    private static bool drawHome()
    {
        int draw = Random.Range(0, 100);
        Log.Info("Start-up: first-screen draw " + draw.ToString(CultureInfo.InvariantCulture));
        // Draws 0 to 19 choose home, which is 20 in 100 if the range leaves out its upper end.
        return draw <= 19;
    }
}
