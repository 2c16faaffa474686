using Framework.Interface;
using Pibo.Engine;
using ZTask;

namespace Framework.Service.Ads;

/// <summary>
/// The advertisement service as far as the game needs it today: whether a rewarded video or an
/// interstitial is ready, the banner switches, and the event lists. There is no advertisement network
/// on the desktop, so nothing is ever loaded unless <see cref="RewardedAdReady"/> or
/// <see cref="InterstitialReady"/> is set, and a load that is asked for fails at once.
/// </summary>
public class AdsService : BaseService, IAdsService
{
    private static Action<string>? _bannerLoaded, _bannerFailed, _bannerLeaveApp;
    private static Action<string>? _interstitialLoaded, _interstitialFailed, _interstitialClosed, _interstitialShowing, _interstitialLeaveApp;
    private static Action<string>? _rewardedLoaded, _rewardedFailed, _rewardedReceivedReward, _rewardedClosed, _rewardedShowing, _rewardedFailedToShow;

    public const string LoadingSceneInterstitialUnit = "interstitial_loading";
    public const string InterstitialUnit = "interstitial";

    private bool _didStartLoadAd;
    private bool _passedLoadingScene;

    /// <summary>The interstitial unit in use: the start-up one until the start screen is over.</summary>
    public string CurrentInterstitialUnit => _passedLoadingScene ? InterstitialUnit : LoadingSceneInterstitialUnit;

    public bool RewardedAdReady { get; set; }
    public bool InterstitialReady { get; set; }
    public bool AutoLoadAndShowBanner { get; private set; }
    public bool BannerShown { get; private set; }

    public void StartLoadAd()
    {
        if (_didStartLoadAd) return;
        _didStartLoadAd = true;
        AutoLoadAndShowBanner = G.ProfileService?.NeedShowAds ?? true;
    }

    public bool DidStartLoadAd() => _didStartLoadAd;

    public void SetAutoLoadAndShowBanner(bool autoLoad) => AutoLoadAndShowBanner = autoLoad;

    public void LoadBanner()
    {
        if (_didStartLoadAd && (G.ProfileService?.NeedShowAds ?? true)) BannerShown = true;
    }

    public void ShowBanner()
    {
        if (_didStartLoadAd && (G.ProfileService?.NeedShowAds ?? true)) TaskManager.ExecuteOnMainThread(() => BannerShown = true);
    }

    public void HideBanner()
    {
        if (_didStartLoadAd) TaskManager.ExecuteOnMainThread(() => BannerShown = false);
    }

    public bool IsInterstitialLoaded() => InterstitialReady;

    public void ShowInterstitial(bool forced)
    {
        if (!_didStartLoadAd) return;
        if (!(G.ProfileService?.NeedShowAds ?? true)) return;
        if (!InterstitialReady)
        {
            Log.Info("can not show, now force load interstitial");
            LoadInterstitial();
            return;
        }
        InterstitialReady = false;
        _interstitialShowing?.Invoke(CurrentInterstitialUnit);
        _interstitialClosed?.Invoke(CurrentInterstitialUnit);
    }

    /// <summary>With no network to load from, a load fails and says so, so nobody waits for it.</summary>
    public void LoadInterstitial()
    {
        if (InterstitialReady) return;
        _interstitialFailed?.Invoke(CurrentInterstitialUnit);
    }

    public bool IsRewardedAdLoaded() => RewardedAdReady;

    public void ShowRewardedAd()
    {
        if (!RewardedAdReady)
        {
            _rewardedFailedToShow?.Invoke("");
            return;
        }
        _rewardedShowing?.Invoke("");
        _rewardedReceivedReward?.Invoke("");
        _rewardedClosed?.Invoke("");
    }

    public void AddBannerLoadedEvent(Action<string> callback) => _bannerLoaded += callback;
    public void AddBannerLoadFailedEvent(Action<string> callback) => _bannerFailed += callback;
    public void AddBannerLeaveAppEvent(Action<string> callback) => _bannerLeaveApp += callback;
    public void AddInterstitialLoadedEvent(Action<string> callback) => _interstitialLoaded += callback;
    public void AddInterstitialLoadFailedEvent(Action<string> callback) => _interstitialFailed += callback;
    public void AddInterstitialCloseEvent(Action<string> callback) => _interstitialClosed += callback;
    public void AddInterstitialShowingEvent(Action<string> callback) => _interstitialShowing += callback;
    public void AddInterstitialLeaveAppEvent(Action<string> callback) => _interstitialLeaveApp += callback;
    public void AddRewardedAdLoadedEvent(Action<string> callback) => _rewardedLoaded += callback;
    public void AddRewardedAdLoadFailedEvent(Action<string> callback) => _rewardedFailed += callback;
    public void AddRewardedAdReceivedRewardEvent(Action<string> callback) => _rewardedReceivedReward += callback;
    public void AddRewardedAdClosedEvent(Action<string> callback) => _rewardedClosed += callback;
    public void AddRewardedAdShowingEvent(Action<string> callback) => _rewardedShowing += callback;
    public void AddRewardFailedToShowEvent(Action<string> callback) => _rewardedFailedToShow += callback;

    public void RemoveBannerLoadedEvent(Action<string> callback) => _bannerLoaded -= callback;
    public void RemoveBannerLoadFailedEvent(Action<string> callback) => _bannerFailed -= callback;
    public void RemoveBannerLeaveAppEvent(Action<string> callback) => _bannerLeaveApp -= callback;
    public void RemoveInterstitialLoadedEvent(Action<string> callback) => _interstitialLoaded -= callback;
    public void RemoveInterstitialLoadFailedEvent(Action<string> callback) => _interstitialFailed -= callback;
    public void RemoveInterstitialCloseEvent(Action<string> callback) => _interstitialClosed -= callback;
    public void RemoveInterstitialShowingEvent(Action<string> callback) => _interstitialShowing -= callback;
    public void RemoveInterstitialLeaveAppEvent(Action<string> callback) => _interstitialLeaveApp -= callback;
    public void RemoveRewardedAdLoadedEvent(Action<string> callback) => _rewardedLoaded -= callback;
    public void RemoveRewardedAdLoadFailedEvent(Action<string> callback) => _rewardedFailed -= callback;
    public void RemoveRewardedAdReceivedRewardEvent(Action<string> callback) => _rewardedReceivedReward -= callback;
    public void RemoveRewardedAdClosedEvent(Action<string> callback) => _rewardedClosed -= callback;
    public void RemoveRewardedAdShowingEvent(Action<string> callback) => _rewardedShowing -= callback;
    public void RemoveRewardFailedToShowEvent(Action<string> callback) => _rewardedFailedToShow -= callback;

    public string getCurrentBannerId() => "";

    public void PassAdFrequencyInLoadingScene()
    {
        _passedLoadingScene = true;
        TaskManager.DoSecondsAfter(LoadInterstitial, 2f);
    }

    /// <summary>Forgets every registered event handler, for a clean engine run.</summary>
    internal static void ResetEvents()
    {
        _bannerLoaded = _bannerFailed = _bannerLeaveApp = null;
        _interstitialLoaded = _interstitialFailed = _interstitialClosed = _interstitialShowing = _interstitialLeaveApp = null;
        _rewardedLoaded = _rewardedFailed = _rewardedReceivedReward = _rewardedClosed = _rewardedShowing = _rewardedFailedToShow = null;
    }
}
