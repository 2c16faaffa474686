using Pibo.Engine;
using ZTracking;
using ZZ;

namespace Utils;

/// <summary>
/// The facade through which the game reports analytics: the back-ends, the screens shown, the
/// advertisement events, a game's end and the tutorial. The rest of the vocabulary comes with the
/// analytics services.
/// </summary>
public static class TrackingManager
{
    /// <summary>A finished game's totals, one new record per game.</summary>
    public sealed class GameOverData
    {
        public int NumSilver;
        public int NumGold;
        public int NumGiftBlockClaim;
        public int NumGiftButtonClaim;
        public int NumThunderballUsed;
        public int NumScratchUsed;
        public int NumPurrUsed;
    }

    private static TrackingHelper _helper = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>Registers a back-end; only before <see cref="Init"/>.</summary>
    public static void AddAnalytic(IAnalytic analytic) => _helper.AddAnalytic(analytic);

    /// <summary>True once the cloud back-end's check has switched its analytics on.</summary>
    public static bool IsFirebaseAnalyticsEnabled { get; private set; }

    private static bool _screensSubscribed;

    /// <summary>Registers the desktop's back-end, reports every shown screen, and starts the back-ends.</summary>
    public static void Init()
    {
        if (IsInitialized) return;
        _helper.AddAnalytic(new JsonLinesAnalytic());
        if (!_screensSubscribed)
        {
            ControllerSupporter.OnOpen += trackOpenScreen;
            _screensSubscribed = true;
        }
        try { _helper.Init(); }
        catch (Exception e) { Log.Warning("Analytics: a back-end failed to start: " + e.Message); }
        IsInitialized = true;
    }

    public static void enableFirebaseAnalytics() => IsFirebaseAnalyticsEnabled = true;

    private static void trackOpenScreen(Controller controller)
    {
        var name = controller.SceneName();
        if (string.IsNullOrEmpty(name) || name == "unknown") return;
        LogEvent("open_screen", "screen_name", name);
    }

    public static void TrackLoadBannerSuccess(string network) => TrackAd("LoadBannerSuccess", network);
    public static void TrackLoadBannerFailed(string network) => TrackAd("LoadBannerFailed", network);
    public static void TrackClickBannerAd(string network) => TrackAd("ClickBannerAd", network);
    public static void TrackCloseInterstitial(string network) => TrackAd("CloseInterstitial", network);

    public static void TrackShowInterstitial(string network)
    {
        TrackAd("ShowInterstitial", network);
        TrackAd("ShowAds", network);
    }

    public static void TrackClickInterstitialAd(string network) => TrackAd("ClickInterstitialAd", network);
    public static void TrackCompleteRewardedAd(string network) => TrackAd("CompleteRewardedAd", network);

    public static void TrackShowRewardedAd(string network)
    {
        TrackAd("ShowRewardedAd", network);
        TrackAd("ShowAds", network);
    }

    public static void TrackCloseRewardedAd(string network) => TrackAd("CloseRewardedAd", network);

    private static void TrackAd(string eventName, string network) => LogEvent(eventName, "ad_network", network);

    private static void LogEvent(string eventName, string key, string value)
    {
        if (IsInitialized) _helper.LogEvent(eventName, new Dictionary<string, object> { [key] = value });
    }

    /// <summary>A tap on a named button ("btn_cha_skill_gameplay"). Dropped for now: the tap vocabulary comes with the analytics services.</summary>
    public static void TrackTapButton(string buttonId) { }

    public static void TrackGameoverDetail(int durationInSeconds, int score, int level, bool isBreakBestScore, bool isUseOMC, GameOverData data)
    {
        if (!IsInitialized) return;
        var p = GameParameters(durationInSeconds, score, level);
        p["NEW_BESTSCORE_TRIGGER"] = isBreakBestScore ? 1 : 0;
        p["USE_OMC"] = isUseOMC ? 1 : 0;
        p["NUM_GOLD"] = data.NumGold;
        p["NUM_SILVER"] = data.NumSilver;
        p["NUM_GIFT_BLOCK_CLAIM"] = data.NumGiftBlockClaim;
        p["NUM_GIFT_BUTTON_CLAIM"] = data.NumGiftButtonClaim;
        p["NUM_PURR_USED"] = data.NumPurrUsed;
        p["NUM_SCRATCH_USED"] = data.NumScratchUsed;
        p["NUM_THUNDERBALL_USED"] = data.NumThunderballUsed;
        _helper.LogEvent("GAMEOVER_DETAIL", p);
    }

    public static void TrackFirstGameOver(int durationInSeconds, int score, int level) => TrackGameCount("FIRST_GAMEOVER", durationInSeconds, score, level);
    public static void TrackThirdGameOver(int durationInSeconds, int score, int level) => TrackGameCount("THREE_GAME_PLAYED", durationInSeconds, score, level);
    public static void TrackFiveGameOver(int durationInSeconds, int score, int level) => TrackGameCount("FIVE_GAME_PLAYED", durationInSeconds, score, level);
    public static void TrackSevenGameOver(int durationInSeconds, int score, int level) => TrackGameCount("SEVEN_GAME_PLAYED", durationInSeconds, score, level);

    public static void TrackFinishTutorial()
    {
        if (IsInitialized) _helper.LogEvent("TUTO_COMPLETE");
    }

    /// <summary>0 to 30 s give 0.5, 31 to 59 s 1.0, 60 to 90 s 1.5, and so on.</summary>
    public static float getMinuteRange(int seconds) => seconds / 60 + (seconds % 60 <= 30 ? 0.5f : 1.0f);

    /// <summary>Levels 0 to 2 give "1_3", 3 to 5 "4_6", and so on.</summary>
    public static string getLevelRange(int level)
    {
        int q = level / 3;
        return (q * 3 + 1) + "_" + (q * 3 + 3);
    }

    private static void TrackGameCount(string eventName, int durationInSeconds, int score, int level)
    {
        if (IsInitialized) _helper.LogEvent(eventName, GameParameters(durationInSeconds, score, level));
    }

    private static Dictionary<string, object> GameParameters(int durationInSeconds, int score, int level) => new()
    {
        ["DURATION"] = durationInSeconds,
        ["DURATION_RANGE_MINUTES"] = getMinuteRange(durationInSeconds),
        ["LEVEL"] = level,
        ["LEVEL_RANGE"] = getLevelRange(level),
        ["SCORE"] = score,
    };

    // Reports of the end of a game's popups: ranks reached, gold handed out and the cross-promotion.
    public static void TrackRankProgression(int rank)
    {
        if (IsInitialized) _helper.LogEvent("RANK_PROGRESSION", new Dictionary<string, object> { ["RANK_RANGE"] = getLevelRange(rank) });
    }

    public static void TrackResourceEarn(string source, int gold, int silver)
    {
        if (IsInitialized)
            _helper.LogEvent("RESOURCE_EARN", new Dictionary<string, object> { ["TRIGGER_SOURCE"] = source, ["AMOUNT_GOLD"] = gold, ["AMOUNT_SILVER"] = silver });
    }

    public static void TrackCrossPromoClick()
    {
        if (IsInitialized) _helper.LogEvent("CROSS_PROMO_CLICK");
    }

    /// <summary>Forgets the back-ends and the initialised flag, for a clean engine run.</summary>
    internal static void Reset()
    {
        _helper = new TrackingHelper();
        IsInitialized = false;
        IsFirebaseAnalyticsEnabled = false;
        if (_screensSubscribed) ControllerSupporter.OnOpen -= trackOpenScreen;
        _screensSubscribed = false;
    }
}
