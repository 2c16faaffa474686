using Pibo.Engine;

namespace Framework.Service.Ads;

/// <summary>
/// Shows a rewarded video and reports whether it paid out. The advertisement network calls back from its
/// own thread, so the callbacks only set flags and the result is handed over in the next frame update.
/// </summary>
public class AdsRewardHelper : Behaviour
{
    public const string ObjectName = "AdsRewardHelper";

    private Action<bool>? _onCompleted;
    private volatile bool _rewarded;
    private volatile bool _ended;
    private bool _subscribed;

    public static AdsRewardHelper? Instance { get; private set; }

    /// <summary>True from a show until its result has been handed over.</summary>
    public bool IsShowing => _onCompleted is not null;

    /// <summary>The one helper, on its own persistent object.</summary>
    public static AdsRewardHelper Create()
    {
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        return go.AddComponent<AdsRewardHelper>();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        var ads = G.AdsService;
        if (!_subscribed || ads is null) return;
        ads.RemoveRewardedAdReceivedRewardEvent(onReward);
        ads.RemoveRewardedAdClosedEvent(onEnd);
        ads.RemoveRewardFailedToShowEvent(onEnd);
    }

    /// <summary>Shows a video; <paramref name="onCompleted"/> gets true once it has paid out, false when none could be shown.</summary>
    public void ShowRewardedAd(Action<bool> onCompleted)
    {
        if (IsShowing) return;
        _onCompleted = onCompleted;
        _rewarded = false;
        _ended = false;
        var ads = G.AdsService;
        if (ads is null || !ads.IsRewardedAdLoaded())
        {
            _ended = true;
            return;
        }
        if (!_subscribed)
        {
            ads.AddRewardedAdReceivedRewardEvent(onReward);
            ads.AddRewardedAdClosedEvent(onEnd);
            ads.AddRewardFailedToShowEvent(onEnd);
            _subscribed = true;
        }
        try { ads.ShowRewardedAd(); }
        catch (Exception e)
        {
            Log.Warning("Rewarded video: could not show: " + e.Message);
            _ended = true;
        }
    }

    protected override void Update()
    {
        if (!_ended || _onCompleted is not { } done) return;
        _onCompleted = null;
        _ended = false;
        done(_rewarded);
    }

    private void onReward(string _) => _rewarded = true;

    private void onEnd(string _) => _ended = true;
}
