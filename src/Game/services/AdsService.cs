/*
 * Starts the advertisement SDK and runs the load, show and reload cycle of banners, interstitials
 * and rewarded videos. The constructor reads the settings, Initialize starts the SDK, and the
 * ready notice calls StartLoadAd, which opens the isInited gate that loading and showing check.
 * From then on the SDK's notices drive the work: a handler raises the matching AdEvent, then loads
 * again or schedules a retry. Unit ids and events are static, while flags and retry counts belong
 * to the instance. AdsRewardHelper uses the Add and Remove methods to follow one rewarded video to
 * its close.
 */
using System.Collections;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Utils;
using ZTask;

namespace Framework.Service.Ads;

/// <summary>
/// Advertisements through the mediation SDK: a banner at the bottom, interstitials and rewarded videos.
/// It loads once the SDK reports ready, shows what it is asked to while advertisements are needed, reloads
/// after every close and failure (failed loads back off 2, 4, 8 … 64 s in game time) and raises fourteen
/// events with the unit id. The SDK key and the four unit ids are deployment settings; one of the wrong
/// shape leaves advertisements off, and none of them is ever logged.
/// </summary>
public class AdsService : BaseService, IAdsService
{
    public const string SdkKeySetting = "max_sdk_key";
    public const string BannerIdSetting = "ads_banner_id";
    public const string InterstitialIdSetting = "ads_interstitial_id";
    public const string RewardedIdSetting = "ads_rewarded_id";
    public const string SplashIdSetting = "ads_interstitial_splash_id";

    /// <summary>Real seconds to wait for the SDK's ready notice before saying, once, that it has not come.</summary>
    public const float SdkReadyTimeoutSeconds = 30f;
    /// <summary>
    /// Counted from StartLoadAd, in which the first interstitial is requested at once; the delay
    /// keeps the two requests apart.
    /// </summary>
    public const float FirstRewardedLoadDelay = 7f;
    public const float BannerLoadDelay = 7f;
    public const float RegularInterstitialDelay = 2f;
    /// <summary>
    /// Caps the exponent in backOff: 2 to the power 6 gives the longest wait, 64 s.
    /// </summary>
    private const int MaxBackOffPower = 6;

    /// <summary>
    /// The four ids are static but written by the constructor, so a newly built service replaces
    /// them for all readers. An id that was missing or of the wrong shape is stored as an empty
    /// text, and IsConfigured is then false.
    /// </summary>
    public static string BANNER_ID { get; private set; } = "";
    public static string INTERSTITIAL_AD_ID { get; private set; } = "";
    public static string REWARDED_AD_ID { get; private set; } = "";
    public static string INTERSTITIAL_AD_ID_SPLASH { get; private set; } = "";

    /// <summary>
    /// The events are static, so handlers outlive the service instance they were added through.
    /// They stay until Remove or ResetEvents takes them out.
    /// </summary>
    public static readonly AdEvent OnBannerLoadedEvent = new(nameof(OnBannerLoadedEvent));
    public static readonly AdEvent OnBannerFailedEvent = new(nameof(OnBannerFailedEvent));
    public static readonly AdEvent OnBannerLeaveAppEvent = new(nameof(OnBannerLeaveAppEvent));
    public static readonly AdEvent OnInterstitialLoadedEvent = new(nameof(OnInterstitialLoadedEvent));
    public static readonly AdEvent OnInterstitialFailedEvent = new(nameof(OnInterstitialFailedEvent));
    public static readonly AdEvent OnInterstitialClosedEvent = new(nameof(OnInterstitialClosedEvent));
    public static readonly AdEvent OnInterstitialShowingEvent = new(nameof(OnInterstitialShowingEvent));
    public static readonly AdEvent OnInterstitialLeaveAppEvent = new(nameof(OnInterstitialLeaveAppEvent));
    public static readonly AdEvent OnRewardedAdLoadedEvent = new(nameof(OnRewardedAdLoadedEvent));
    public static readonly AdEvent OnRewardedAdFailedEvent = new(nameof(OnRewardedAdFailedEvent));
    public static readonly AdEvent OnRewardedAdReceivedRewardEvent = new(nameof(OnRewardedAdReceivedRewardEvent));
    public static readonly AdEvent OnRewardedAdClosedEvent = new(nameof(OnRewardedAdClosedEvent));
    public static readonly AdEvent OnRewardedAdShowingEvent = new(nameof(OnRewardedAdShowingEvent));
    public static readonly AdEvent OnRewardedAdFailedToShowEvent = new(nameof(OnRewardedAdFailedToShowEvent));

    private readonly string? max_sdk_key;
    /// <summary>
    /// Set by StartLoadAd, not by Initialize: it means that loading has started, not merely that
    /// the SDK was asked to start. While it is false, the load, show and hide methods return
    /// without doing anything.
    /// </summary>
    private bool isInited;
    private bool didStartLoadAd;
    /// <summary>
    /// Set when the start screen is left, not when an advertisement has loaded. It decides which of
    /// the two interstitial units is the current one.
    /// </summary>
    private bool didLoadFirstAd;
    /// <summary>
    /// The last value given to SetAutoLoadAndShowBanner, kept so that a change from off to on can
    /// be told from a repeated on.
    /// </summary>
    private bool autoLoadAndShowBanner;
    /// <summary>
    /// Failed banner loads since the last successful one; backOff raises it and onBannerLoaded sets
    /// it back to 0. The interstitial and rewarded counts below work the same way, so trouble with
    /// one format does not lengthen the waits of another.
    /// </summary>
    private int bannerRetryAttempt;
    /// <summary>
    /// True while a requested interstitial is still to be shown. onInterstitialLoaded reads it to
    /// decide whether to show the new one straight away.
    /// </summary>
    private bool forcedShowInterstitial;
    private int intRetryAttempt;
    private int rvRetryAttempt;

    /// <summary>
    /// Each group of SDK handlers is added once per service. StartLoadAd can run again after a
    /// failure, and without these flags a second run would handle each notice twice.
    /// </summary>
    private bool _readySubscribed, _bannerSubscribed, _interstitialSubscribed, _rewardedSubscribed;

    /// <summary>Reads the key and the unit ids; any of the wrong shape is said once and keeps advertisements off.</summary>
    public AdsService()
    {
        const string off = "advertisements stay off";
        max_sdk_key = DeploymentSettings.GetWellFormed(SdkKeySetting, AdsSdk.IsWellFormedKey, off);
        var banner = DeploymentSettings.GetWellFormed(BannerIdSetting, IsWellFormedUnit, off);
        var interstitial = DeploymentSettings.GetWellFormed(InterstitialIdSetting, IsWellFormedUnit, off);
        var rewarded = DeploymentSettings.GetWellFormed(RewardedIdSetting, IsWellFormedUnit, off);
        var splash = DeploymentSettings.GetWellFormed(SplashIdSetting, IsWellFormedUnit, off);
        BANNER_ID = banner ?? "";
        INTERSTITIAL_AD_ID = interstitial ?? "";
        REWARDED_AD_ID = rewarded ?? "";
        INTERSTITIAL_AD_ID_SPLASH = splash ?? "";
        // All five settings must be present: one bad banner id also stops interstitials and
        // rewarded videos.
        IsConfigured = max_sdk_key is not null && banner is not null && interstitial is not null && rewarded is not null && splash is not null;
    }

    /// <summary>16 lower-case hexadecimal characters.</summary>
    public static bool IsWellFormedUnit(string id) => id.Length == 16 && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>False when a deployment setting was missing or of the wrong shape: the SDK is never started.</summary>
    public bool IsConfigured { get; }

    /// <summary>The interstitial unit of the start screen until it has been left, the regular one afterwards.</summary>
    public string CurrentInterstitialUnit => didLoadFirstAd ? INTERSTITIAL_AD_ID : INTERSTITIAL_AD_ID_SPLASH;

    #region Set-up

    /// <summary>
    /// Finishes after one frame and does not wait for the SDK; loading begins later, from the ready
    /// notice. A call after loading has started ends at once, while a call before that starts the
    /// SDK again without a second subscription.
    /// </summary>
    public override IEnumerator Initialize()
    {
        if (isInited) yield break;
        InitMediation();
        yield return WaitForEndOfFrame.Instance;
    }

    private void InitMediation()
    {
        isInited = false;
        if (!IsConfigured) return;
        AdsSdk.Texts = TextHelper.GetTextByKey;
        AdsSdk.SetDataProcessingOptions(Array.Empty<string>());
        UserHelper.DebugLog("Initial Mediation", true);
        // The subscription comes before InitializeSdk, so a ready notice raised during that call
        // is not missed.
        if (!_readySubscribed)
        {
            _readySubscribed = true;
            AdsSdk.OnSdkInitializedEvent += StartLoadAd;
        }
        // The key cannot be null here, because IsConfigured is true only when it was read.
        AdsSdk.SetSdkKey(max_sdk_key!);
        AdsSdk.InitializeSdk();
        TaskManager.StartCoroutine(sayIfNeverReady());
    }

    /// <summary>An SDK that never reports ready would leave advertisements off without a word.</summary>
    private static IEnumerator sayIfNeverReady()
    {
        yield return new WaitForSecondsRealtime(SdkReadyTimeoutSeconds);
        // This check only logs. A ready notice that comes later still reaches StartLoadAd and
        // starts loading as usual.
        if (!AdsSdk.IsInitialized)
            UserHelper.DebugLog("Advertisements: the SDK has not reported ready after " + SdkReadyTimeoutSeconds + " s; nothing is loaded until it does", true);
    }

    /// <summary>From the SDK's ready notice, and from the tutorial; only the first successful call does anything.</summary>
    public void StartLoadAd()
    {
        if (didStartLoadAd) return;
        try
        {
            UserHelper.DebugLog("Start Load Ad.", true);
            // The gate must open before the calls below, because LoadInterstitial returns at once
            // while isInited is false.
            isInited = true;
            didStartLoadAd = true;
            // Without a profile service this line throws before any banner, interstitial or
            // rewarded set-up has run, and the catch makes the start repeatable.
            SetAutoLoadAndShowBanner(G.ProfileService!.NeedShowAds);
            InitializeInterstitialAds();
            InitializeRewardedAds();
        }
        catch (Exception e)
        {
            // Both flags go back, so a later call, such as the one from the tutorial, can try
            // again. Handlers already added stay, and their own flags keep them from being added
            // twice.
            isInited = false;
            didStartLoadAd = false;
            UserHelper.DebugLog("Failed to start load ad. " + e.Message, true);
        }
    }

    public bool DidStartLoadAd() => didStartLoadAd;

    private void InitializeInterstitialAds()
    {
        UserHelper.DebugLog("InitializeInterstitialAds", true);
        if (!_interstitialSubscribed)
        {
            _interstitialSubscribed = true;
            AdsSdk.OnInterstitialLoadedEvent += onInterstitialLoaded;
            AdsSdk.OnInterstitialLoadFailedEvent += onInterstitialFailedToLoad;
            AdsSdk.OnInterstitialDisplayFailedEvent += onInterstitialFailedToDisplay;
            AdsSdk.OnInterstitialHiddenEvent += onInterstitialClosed;
            AdsSdk.OnInterstitialDisplayedEvent += onInterstitialShowing;
            // Without it the start-up's forwarding of interstitial clicks to analytics would never be reached.
            AdsSdk.OnInterstitialClickedEvent += onInterstitialAdLeaveApp;
        }
        // Runs on each call, even when the handlers were already there, so a repeated start still
        // requests an interstitial.
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        UserHelper.DebugLog("InitializeRewardedAds", true);
        if (!_rewardedSubscribed)
        {
            _rewardedSubscribed = true;
            AdsSdk.OnRewardedAdLoadedEvent += onRewardedAdLoaded;
            AdsSdk.OnRewardedAdLoadFailedEvent += onRewardedAdFailedToLoad;
            AdsSdk.OnRewardedAdDisplayFailedEvent += onRewardAdFailedToShow;
            AdsSdk.OnRewardedAdDisplayedEvent += onRewardedAdShowing;
            AdsSdk.OnRewardedAdClickedEvent += onRewardedAdClickedEvent;
            AdsSdk.OnRewardedAdHiddenEvent += onRewardedAdClosed;
            AdsSdk.OnRewardedAdReceivedRewardEvent += onRewardedAdReceivedReward;
        }
        TaskManager.DoSecondsAfter(LoadRewardedAd, FirstRewardedLoadDelay);
    }

    /// <summary>Only a change from off to on loads the banner, 7 s later; off neither hides nor removes one.</summary>
    public void SetAutoLoadAndShowBanner(bool autoLoad)
    {
        if (!_bannerSubscribed)
        {
            _bannerSubscribed = true;
            AdsSdk.OnBannerLoadFailedEvent += onBannerFailedToLoad;
            AdsSdk.OnBannerLoadedEvent += onBannerLoaded;
            AdsSdk.OnBannerClickedEvent += onBannerAdLeaveApp;
        }
        // Compares with the previous value before it is overwritten below. On, on schedules one
        // load; on, off, on schedules two. Switching off does not cancel a load already scheduled,
        // but LoadBanner checks the profile again when the delay ends.
        if (!autoLoadAndShowBanner && autoLoad) TaskManager.DoSecondsAfter(LoadBanner, BannerLoadDelay);
        autoLoadAndShowBanner = autoLoad;
    }

    /// <summary>
    /// Marks the start screen as left. CurrentInterstitialUnit changes at once to the regular unit,
    /// so an interstitial loaded for the start screen no longer counts as loaded, and the load two
    /// seconds later can fetch the regular one.
    /// </summary>
    public void PassAdFrequencyInLoadingScene()
    {
        didLoadFirstAd = true;
        TaskManager.DoSecondsAfter(LoadInterstitial, RegularInterstitialDelay);
    }

    public string getCurrentBannerId() => BANNER_ID;

    #endregion

    #region Loading

    public void LoadBanner()
    {
        if (!isInited) return;
        // needShowAds has three results, and only a definite false stops here. Null, meaning no
        // profile to ask, compares as not equal to false and lets the load go on.
        if (needShowAds(nameof(LoadBanner)) == false) return;
        UserHelper.DebugLog("Start LoadBanner. Banner banner.", true);
        AdsSdk.CreateBanner(BANNER_ID, BannerPosition.BottomCenter);
        AdsSdk.SetBannerBackgroundColor(BANNER_ID, Color.clear);
    }

    /// <summary>
    /// Asks about the current unit only, so the answer can change when the start screen is left,
    /// without anything having loaded.
    /// </summary>
    public bool IsInterstitialLoaded() => AdsSdk.IsInterstitialReady(CurrentInterstitialUnit);

    /// <summary>
    /// Requests one interstitial unless the current unit already has one, so repeated calls from
    /// closes, retries and delays do no harm. The start screen's unit is requested only while that
    /// screen has not been left and the profile says the tutorial is passed; a missing profile
    /// leads to the regular unit.
    /// </summary>
    public void LoadInterstitial()
    {
        if (!isInited) return;
        if (needShowAds(nameof(LoadInterstitial)) == false) return;
        if (IsInterstitialLoaded()) return;
        // Before the start screen is left, a player past the tutorial gets the start screen's unit.
        var unit = !didLoadFirstAd && G.ProfileService?.HasPassTutorial == true ? INTERSTITIAL_AD_ID_SPLASH : INTERSTITIAL_AD_ID;
        UserHelper.DebugLog("Start LoadInterstitial. " + unitName(unit), true);
        AdsSdk.LoadInterstitial(unit);
    }

    public bool IsRewardedAdLoaded() => AdsSdk.IsRewardedAdReady(REWARDED_AD_ID);

    public void LoadRewardedAd()
    {
        if (!isInited) return;
        UserHelper.DebugLog("Start LoadRewardedAd", true);
        // Unlike the other formats, a failed check stops here: no profile, no video.
        if (needShowAds(nameof(LoadRewardedAd)) != true) return;
        if (IsRewardedAdLoaded()) return;
        Log.Info("Process LoadRewardedAd " + unitName(REWARDED_AD_ID));
        AdsSdk.LoadRewardedAd(REWARDED_AD_ID);
    }

    /// <summary>Whether the player gets advertisements; null, logged, when there is no profile to ask.</summary>
    private static bool? needShowAds(string before)
    {
        // A missing profile service makes this dereference throw, and the catch turns that into
        // null. Callers must therefore compare with true or false and choose what null means for
        // them.
        try { return G.ProfileService!.NeedShowAds; }
        catch (Exception)
        {
            UserHelper.DebugLog("Profile service should be initialed before " + before, true);
            return null;
        }
    }

    /// <summary>
    /// The count rises before it is used: the first failure turns 0 into 1 and waits 2 s, the
    /// second waits 4 s, the sixth 64 s. Later failures still raise the count, but the cap holds
    /// the wait at 64 s.
    /// </summary>
    private static float backOff(ref int attempt) => (float)Math.Pow(2, Math.Min(MaxBackOffPower, ++attempt));

    /// <summary>The unit's role, for log lines: the ids themselves are deployment settings and stay out of the log.</summary>
    private static string unitName(string unit) =>
        unit == BANNER_ID ? "banner"
        : unit == INTERSTITIAL_AD_ID_SPLASH ? "start-screen interstitial"
        : unit == INTERSTITIAL_AD_ID ? "interstitial"
        : unit == REWARDED_AD_ID ? "rewarded video"
        : "unknown unit";

    #endregion

    #region Showing

    /// <summary>
    /// Needs a profile: without one the read throws, the catch logs it and no banner is shown. The
    /// profile is read on the caller's thread, and only the SDK call is handed to the main thread.
    /// </summary>
    public void ShowBanner()
    {
        if (!isInited) return;
        try
        {
            if (!G.ProfileService!.NeedShowAds) return;
            TaskManager.ExecuteOnMainThread(() => AdsSdk.ShowBanner(BANNER_ID));
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to show banner with error" + e, true);
        }
    }

    /// <summary>
    /// Does not ask the profile, so a banner can still be hidden for a player who no longer gets
    /// advertisements.
    /// </summary>
    public void HideBanner()
    {
        if (!isInited) return;
        TaskManager.ExecuteOnMainThread(() => AdsSdk.HideBanner(BANNER_ID));
    }

    /// <summary>Shows the current interstitial, or loads it and, when forced, shows it as soon as it has loaded.</summary>
    public void ShowInterstitial(bool forced)
    {
        // Stored before the checks below, so a forced request made before loading has started is
        // kept, and the first interstitial to load is shown. In the same way a later unforced call
        // withdraws an earlier forced one.
        forcedShowInterstitial = forced;
        if (!isInited) return;
        try
        {
            // A definite no ends the call. A missing profile is only logged and the call goes on,
            // as in LoadInterstitial, while ShowBanner stops in that case.
            if (!G.ProfileService!.NeedShowAds) return;
        }
        catch (Exception)
        {
            UserHelper.DebugLog("Profile service should be initialed before ShowInterstitial", true);
        }
        if (!IsInterstitialLoaded())
        {
            UserHelper.DebugLog("can not show, now force load interstitial", true);
            // The forced flag is left as it is: when it is true, onInterstitialLoaded finishes
            // this request once the load succeeds.
            LoadInterstitial();
            return;
        }
        UserHelper.DebugLog("Show Interstitial. " + unitName(CurrentInterstitialUnit), true);
        AdsSdk.ShowInterstitial(CurrentInterstitialUnit);
        // The request has been served; a flag left on would make the next interstitial appear by
        // itself as soon as it loaded.
        forcedShowInterstitial = false;
    }

    /// <summary>Shows the rewarded video, or starts loading one; a player without advertisements never has one.</summary>
    public void ShowRewardedAd()
    {
        if (!isInited) return;
        // Unlike ShowInterstitial, this has no forced form: when no video is ready, the call only
        // starts a load, and the caller must ask again later. AdsRewardHelper checks
        // IsRewardedAdLoaded first and runs OnNoAds instead.
        if (IsRewardedAdLoaded())
        {
            UserHelper.DebugLog("ShowRewardedAd", true);
            AdsSdk.ShowRewardedAd(REWARDED_AD_ID);
            return;
        }
        UserHelper.DebugLog("can not show, now force load rewarded ad", true);
        LoadRewardedAd();
    }

    #endregion

    #region SDK notices

    private void onBannerLoaded(string unit)
    {
        UserHelper.DebugLog("onBannerLoaded " + unitName(unit), true);
        OnBannerLoadedEvent.Raise(unit);
        // The next failed load starts again from a 2 s wait.
        bannerRetryAttempt = 0;
        // Banners are counted when they load, interstitials when they are displayed and rewarded
        // videos when the reward is received.
        G.GameTuneService?.AddBannerImpression();
        ShowBanner();
    }

    private void onBannerFailedToLoad(string unit, string errorCode)
    {
        try
        {
            UserHelper.DebugLog("onBannerFailedToLoad " + unitName(unit), true);
            OnBannerFailedEvent.Raise(unit);
            // Each failure schedules one new try, and that try comes back here if it fails too.
            // LoadBanner checks the profile again, so the chain ends once the player no longer
            // gets advertisements.
            TaskManager.DoSecondsAfter(LoadBanner, backOff(ref bannerRetryAttempt));
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("onBannerFailedToLoad " + e.Message, true);
        }
    }

    private void onBannerAdLeaveApp(string unit) => OnBannerLeaveAppEvent.Raise(unit);

    private void onInterstitialAdLeaveApp(string unit) => OnInterstitialLeaveAppEvent.Raise(unit);

    private void onInterstitialLoaded(string unit)
    {
        UserHelper.DebugLog("onInterstitialLoaded " + unitName(unit), true);
        OnInterstitialLoadedEvent.Raise(unit);
        // Listeners have already been told of the load. Passing false clears the flag on entry, so
        // if the current unit turns out not to be ready, the load started there does not lead to
        // another forced showing.
        if (forcedShowInterstitial) ShowInterstitial(false);
        forcedShowInterstitial = false;
        intRetryAttempt = 0;
    }

    private void onInterstitialFailedToLoad(string unit, string errorCode)
    {
        UserHelper.DebugLog("onInterstitialFailedToLoad " + unitName(unit), true);
        OnInterstitialFailedEvent.Raise(unit);
        // A failed load drops the forced request. Otherwise the interstitial from a retry, perhaps
        // 64 s later, would appear long after the moment it was asked for.
        forcedShowInterstitial = false;
        TaskManager.DoSecondsAfter(LoadInterstitial, backOff(ref intRetryAttempt));
    }

    private void onInterstitialFailedToDisplay(string unit, string errorCode)
    {
        // Display failures share the event of load failures, but the text differs: a load failure
        // passes the unit id alone, a display failure passes "unit - error code". A handler that
        // compares the text with a unit id will not match the second kind.
        OnInterstitialFailedEvent.Raise(string.Format("{0} - {1}", unit, errorCode));
        LoadInterstitial();
    }

    private void onInterstitialClosed(string unit)
    {
        UserHelper.DebugLog("onInterstitialClosed " + unitName(unit), true);
        OnInterstitialClosedEvent.Raise(unit);
        // Loads the next interstitial right away, so that one can be ready before the next request
        // to show.
        LoadInterstitial();
    }

    private void onInterstitialShowing(string unit)
    {
        UserHelper.DebugLog("onInterstitialShowing " + unitName(unit), true);
        OnInterstitialShowingEvent.Raise(unit);
        G.GameTuneService?.AddInterstitialImpression();
    }

    private void onRewardedAdLoaded(string unit)
    {
        OnRewardedAdLoadedEvent.Raise(unit);
        UserHelper.DebugLog("onRewardedAdLoaded: " + unitName(unit), true);
        rvRetryAttempt = 0;
    }

    private void onRewardedAdFailedToLoad(string unit, string errorCode)
    {
        // AdsRewardHelper registers its close handler for this event too, so a failed load during
        // its request ends that request, as not watched unless a reward had already come.
        OnRewardedAdFailedEvent.Raise(unit);
        UserHelper.DebugLog("onRewardedAdFailedToLoad: " + unitName(unit), true);
        TaskManager.DoSecondsAfter(LoadRewardedAd, backOff(ref rvRetryAttempt));
    }

    private void onRewardAdFailedToShow(string unit, string errorCode)
    {
        OnRewardedAdFailedToShowEvent.Raise(unit);
        UserHelper.DebugLog("onRewardAdFailedToShow: " + unitName(unit), true);
        // Reloads without a back-off, because the load itself had not failed. LoadRewardedAd does
        // nothing if the SDK still has a video ready.
        LoadRewardedAd();
    }

    private void onRewardedAdShowing(string unit)
    {
        OnRewardedAdShowingEvent.Raise(unit);
        UserHelper.DebugLog("onRewardedAdShowing: " + unitName(unit), true);
    }

    private void onRewardedAdClickedEvent(string unit) { }

    private void onRewardedAdClosed(string unit)
    {
        // Listeners hear of the close before the next load is requested. AdsRewardHelper only sets
        // a flag here and runs the caller's action from its Update.
        OnRewardedAdClosedEvent.Raise(unit);
        UserHelper.DebugLog("onRewardedAdClosed: " + unitName(unit), true);
        LoadRewardedAd();
    }

    /// <summary>The reward's label and amount are not passed on.</summary>
    private void onRewardedAdReceivedReward(string unit, string label, int amount)
    {
        // Reports the reward only; the video may still be open. AdsRewardHelper remembers it and
        // waits for the close event before it reports success.
        OnRewardedAdReceivedRewardEvent.Raise(unit);
        UserHelper.DebugLog("onRewardedAdReceivedReward: " + unitName(unit), true);
        G.GameTuneService?.AddRewardImpression();
    }

    #endregion

    #region Event registration

    /// <summary>
    /// These methods pass the callback on to the static lists. Adding the same callback twice makes
    /// it run twice, so each Add needs its own Remove.
    /// </summary>
    public void AddBannerLoadedEvent(Action<string> callback) => OnBannerLoadedEvent.Add(callback);
    public void AddBannerLoadFailedEvent(Action<string> callback) => OnBannerFailedEvent.Add(callback);
    public void AddBannerLeaveAppEvent(Action<string> callback) => OnBannerLeaveAppEvent.Add(callback);
    public void AddInterstitialLoadedEvent(Action<string> callback) => OnInterstitialLoadedEvent.Add(callback);
    /// <summary>
    /// Also receives display failures, with the error code appended to the unit id.
    /// </summary>
    public void AddInterstitialLoadFailedEvent(Action<string> callback) => OnInterstitialFailedEvent.Add(callback);
    public void AddInterstitialCloseEvent(Action<string> callback) => OnInterstitialClosedEvent.Add(callback);
    public void AddInterstitialShowingEvent(Action<string> callback) => OnInterstitialShowingEvent.Add(callback);
    public void AddInterstitialLeaveAppEvent(Action<string> callback) => OnInterstitialLeaveAppEvent.Add(callback);
    public void AddRewardedAdLoadedEvent(Action<string> callback) => OnRewardedAdLoadedEvent.Add(callback);
    /// <summary>
    /// Receives load failures only; a rewarded video that fails to display is reported through
    /// AddRewardFailedToShowEvent.
    /// </summary>
    public void AddRewardedAdLoadFailedEvent(Action<string> callback) => OnRewardedAdFailedEvent.Add(callback);
    public void AddRewardedAdReceivedRewardEvent(Action<string> callback) => OnRewardedAdReceivedRewardEvent.Add(callback);
    public void AddRewardedAdClosedEvent(Action<string> callback) => OnRewardedAdClosedEvent.Add(callback);
    public void AddRewardedAdShowingEvent(Action<string> callback) => OnRewardedAdShowingEvent.Add(callback);
    public void AddRewardFailedToShowEvent(Action<string> callback) => OnRewardedAdFailedToShowEvent.Add(callback);

    /// <summary>
    /// Pass a callback equal to the one that was added: the same method of the same object matches,
    /// but a lambda written out a second time does not and removes nothing. AdsRewardHelper keeps
    /// its delegates in fields for this.
    /// </summary>
    public void RemoveBannerLoadedEvent(Action<string> callback) => OnBannerLoadedEvent.Remove(callback);
    public void RemoveBannerLoadFailedEvent(Action<string> callback) => OnBannerFailedEvent.Remove(callback);
    public void RemoveBannerLeaveAppEvent(Action<string> callback) => OnBannerLeaveAppEvent.Remove(callback);
    public void RemoveInterstitialLoadedEvent(Action<string> callback) => OnInterstitialLoadedEvent.Remove(callback);
    public void RemoveInterstitialLoadFailedEvent(Action<string> callback) => OnInterstitialFailedEvent.Remove(callback);
    public void RemoveInterstitialCloseEvent(Action<string> callback) => OnInterstitialClosedEvent.Remove(callback);
    public void RemoveInterstitialShowingEvent(Action<string> callback) => OnInterstitialShowingEvent.Remove(callback);
    public void RemoveInterstitialLeaveAppEvent(Action<string> callback) => OnInterstitialLeaveAppEvent.Remove(callback);
    public void RemoveRewardedAdLoadedEvent(Action<string> callback) => OnRewardedAdLoadedEvent.Remove(callback);
    public void RemoveRewardedAdLoadFailedEvent(Action<string> callback) => OnRewardedAdFailedEvent.Remove(callback);
    public void RemoveRewardedAdReceivedRewardEvent(Action<string> callback) => OnRewardedAdReceivedRewardEvent.Remove(callback);
    public void RemoveRewardedAdClosedEvent(Action<string> callback) => OnRewardedAdClosedEvent.Remove(callback);
    public void RemoveRewardedAdShowingEvent(Action<string> callback) => OnRewardedAdShowingEvent.Remove(callback);
    public void RemoveRewardFailedToShowEvent(Action<string> callback) => OnRewardedAdFailedToShowEvent.Remove(callback);

    /// <summary>Forgets every registered event handler and the SDK's state, for a clean engine run.</summary>
    internal static void ResetEvents()
    {
        // The list is kept by hand, so a new event must be added here or its handlers will survive
        // a reset. Unit ids and the flags of a living service are not touched.
        foreach (var e in new[]
                 {
                     OnBannerLoadedEvent, OnBannerFailedEvent, OnBannerLeaveAppEvent, OnInterstitialLoadedEvent, OnInterstitialFailedEvent,
                     OnInterstitialClosedEvent, OnInterstitialShowingEvent, OnInterstitialLeaveAppEvent, OnRewardedAdLoadedEvent,
                     OnRewardedAdFailedEvent, OnRewardedAdReceivedRewardEvent, OnRewardedAdClosedEvent, OnRewardedAdShowingEvent,
                     OnRewardedAdFailedToShowEvent,
                 })
            e.Clear();
        AdsSdk.Reset();
    }

    #endregion
}
