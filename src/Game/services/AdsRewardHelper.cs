using System.Collections;
using Pibo.Engine;

using Object = Pibo.Engine.Object;

namespace Utils;

/// <summary>
/// The one way to ask for a rewarded video: the caller sets its success and failure actions, asks for the
/// video, and exactly one of them runs in the frame after the video has closed. A video that never reports
/// its close counts as failed after <see cref="CloseTimeoutSeconds"/> of real time, so nobody waits forever.
/// </summary>
public class AdsRewardHelper : Behaviour
{
    public const string ObjectName = "AdsRewardHelper";
    /// <summary>Longer than any rewarded video with its end card.</summary>
    public const float CloseTimeoutSeconds = 90f;

    private static AdsRewardHelper? instance;

    public Action? OnWatchAdsSuccess;
    public Action? OnWatchAdsFailed;
    public Action? OnNoAds;

    private bool _isReceivedReward;
    private bool _isRewardAdClose;
    /// <summary>How many sets of handlers are on the service: a second request before the close adds a second set.</summary>
    private int _registrations;
    private Coroutine? _timeout;
    private readonly Action<string> _onReward;
    private readonly Action<string> _onClosed;
    private readonly Action<string> _onFailedToShow;

    public AdsRewardHelper()
    {
        _onReward = onRewardAdReceivedRewards;
        _onClosed = onRewardAdClosed;
        _onFailedToShow = onRewardAdFailedToShow;
    }

    public static AdsRewardHelper? Instance => Object.Alive(instance) ? instance : null;

    /// <summary>The helper on its own object that survives scene switches.</summary>
    public static AdsRewardHelper Create()
    {
        if (Instance is { } live) return live;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<AdsRewardHelper>();
    }

    protected override void Awake()
    {
        if (Instance is not null && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        unregister();
    }

    public void ClearAllEvents()
    {
        OnWatchAdsSuccess = null;
        OnWatchAdsFailed = null;
        OnNoAds = null;
    }

    public void ShowVideoAds()
    {
        var ads = G.AdsService;
        if (ads is null || !ads.IsRewardedAdLoaded())
        {
            OnNoAds?.Invoke();
            return;
        }
        _isReceivedReward = false;
        G.AudioPlayer?.PauseLoopBackgroundMusic();
        ads.AddRewardedAdReceivedRewardEvent(_onReward);
        ads.AddRewardedAdClosedEvent(_onClosed);
        ads.AddRewardedAdLoadFailedEvent(_onClosed);
        ads.AddRewardFailedToShowEvent(_onFailedToShow);
        _registrations++;
        if (_timeout is not null) StopCoroutine(_timeout);
        _timeout = StartCoroutine(closeAfterTimeout());
        try { ads.ShowRewardedAd(); }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to show rewarded video. Error: " + e.Message, true);
            onRewardAdFailedToShow("");
        }
    }

    protected override void Update()
    {
        if (!_isRewardAdClose) return;
        G.AudioPlayer?.ResumeLoopBackgroundMusic();
        _isRewardAdClose = false;
        if (_isReceivedReward)
        {
            _isReceivedReward = false;
            OnWatchAdsSuccess?.Invoke();
        }
        else OnWatchAdsFailed?.Invoke();
    }

    private void onRewardAdReceivedRewards(string unit)
    {
        _isReceivedReward = true;
        UserHelper.DebugLog("onRewardAdReceivedRewards " + unit, true);
    }

    private void onRewardAdFailedToShow(string unit)
    {
        _isReceivedReward = false;
        onRewardAdClosed(unit);
        UserHelper.DebugLog("onRewardAdFailedToShow " + unit, true);
    }

    private void onRewardAdClosed(string unit)
    {
        unregister();
        _isRewardAdClose = true;
    }

    private IEnumerator closeAfterTimeout()
    {
        yield return new WaitForSecondsRealtime(CloseTimeoutSeconds);
        _timeout = null;
        if (_registrations == 0) yield break;
        UserHelper.DebugLog("Rewarded video: no close after " + CloseTimeoutSeconds + " s, counted as not watched", true);
        _isReceivedReward = false;
        onRewardAdClosed("");
    }

    private void unregister()
    {
        if (_timeout is not null)
        {
            StopCoroutine(_timeout);
            _timeout = null;
        }
        int sets = _registrations;
        _registrations = 0;
        var ads = G.AdsService;
        if (ads is null) return;
        for (int i = 0; i < sets; i++)
        {
            ads.RemoveRewardedAdReceivedRewardEvent(_onReward);
            ads.RemoveRewardedAdClosedEvent(_onClosed);
            ads.RemoveRewardedAdLoadFailedEvent(_onClosed);
            ads.RemoveRewardFailedToShowEvent(_onFailedToShow);
        }
    }
}
