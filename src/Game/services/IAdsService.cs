/*
 * Lets the game load, show and hide three ad formats and listen to what becomes of them. Loading
 * and showing are separate calls that return nothing, so outcomes come back through string
 * callbacks. Each Add method has a Remove method of the same name for the same event.
 */
namespace Framework.Interface;

/// <summary>Advertisements: banner, interstitial and rewarded video, with their events.</summary>
public interface IAdsService : IService
{
    void StartLoadAd();
    bool DidStartLoadAd();
    void SetAutoLoadAndShowBanner(bool autoLoad);
    /// <summary>
    /// Unlike the other two formats, the banner has no loaded query here; a caller learns the
    /// result from the loaded and load-failed events.
    /// </summary>
    void LoadBanner();
    void ShowBanner();
    /// <summary>
    /// PurchaseGrant calls this right after recording a purchase that removes advertisements, so a
    /// banner already on screen goes at once.
    /// </summary>
    void HideBanner();
    bool IsInterstitialLoaded();
    void ShowInterstitial(bool forced);
    bool IsRewardedAdLoaded();
    void ShowRewardedAd();

    void AddBannerLoadedEvent(Action<string> callback);
    void AddBannerLoadFailedEvent(Action<string> callback);
    void AddBannerLeaveAppEvent(Action<string> callback);
    void AddInterstitialLoadedEvent(Action<string> callback);
    void AddInterstitialLoadFailedEvent(Action<string> callback);
    void AddInterstitialCloseEvent(Action<string> callback);
    void AddInterstitialShowingEvent(Action<string> callback);
    void AddInterstitialLeaveAppEvent(Action<string> callback);
    void AddRewardedAdLoadedEvent(Action<string> callback);
    void AddRewardedAdLoadFailedEvent(Action<string> callback);
    /// <summary>
    /// Kept apart from the closed event: closing alone does not tell a listener that a reward was
    /// earned.
    /// </summary>
    void AddRewardedAdReceivedRewardEvent(Action<string> callback);
    void AddRewardedAdClosedEvent(Action<string> callback);
    void AddRewardedAdShowingEvent(Action<string> callback);
    void AddRewardFailedToShowEvent(Action<string> callback);

    /// <summary>
    /// Pass the same delegate that was added; a lambda written out again here need not compare
    /// equal to it.
    /// </summary>
    void RemoveBannerLoadedEvent(Action<string> callback);
    void RemoveBannerLoadFailedEvent(Action<string> callback);
    void RemoveBannerLeaveAppEvent(Action<string> callback);
    void RemoveInterstitialLoadedEvent(Action<string> callback);
    void RemoveInterstitialLoadFailedEvent(Action<string> callback);
    void RemoveInterstitialCloseEvent(Action<string> callback);
    void RemoveInterstitialShowingEvent(Action<string> callback);
    void RemoveInterstitialLeaveAppEvent(Action<string> callback);
    void RemoveRewardedAdLoadedEvent(Action<string> callback);
    void RemoveRewardedAdLoadFailedEvent(Action<string> callback);
    void RemoveRewardedAdReceivedRewardEvent(Action<string> callback);
    void RemoveRewardedAdClosedEvent(Action<string> callback);
    void RemoveRewardedAdShowingEvent(Action<string> callback);
    void RemoveRewardFailedToShowEvent(Action<string> callback);

    string getCurrentBannerId();
    void PassAdFrequencyInLoadingScene();
}
