/*
 * Passes each report to one TrackingHelper, which holds the registered back-ends. Init registers
 * them, subscribes to opening screens, starts the helper and sets IsInitialized last; until then
 * reports have no effect. A report lists its parameters as alternating names and values,
 * buildParameters makes a dictionary of them, and the range methods put a coarse bucket beside the
 * raw number. User properties take another way, straight to the cloud analytics. All state is
 * static, and Reset returns it to its starting point so that Init can run again.
 */
using System.Globalization;
using Pibo.Engine;
using Pibo.Sdks.Analytics;
using UI;
using ZTracking;
using ZZ;

namespace Utils;

/// <summary>
/// The facade through which every part of the game reports analytics: the vocabulary of events and
/// parameters, the buckets, and one operation per report. Reports made before <see cref="Init"/> are
/// dropped, not queued, and touch no settings key.
/// </summary>
public static partial class TrackingManager
{
    /// <summary>
    /// The text, not the constant's name, is what the back-ends receive, so changing a text splits
    /// an event's history in two.
    /// </summary>
    public static class EventName
    {
        public const string SHOW_ADS = "ShowAds";
        public const string LOAD_BANNER_SUCCESS = "LoadBannerSuccess";
        public const string LOAD_BANNER_FAILED = "LoadBannerFailed";
        public const string SHOW_BANNER = "ShowBanner";
        public const string LOAD_INTERSTITIAL_SUCCESS = "LoadInterstitialSuccess";
        public const string LOAD_INTERSTITIAL_FAILED = "LoadInterstitialFailed";
        public const string SHOW_INTERSTITIAL = "ShowInterstitial";
        public const string CLOSE_INTERSTITIAL = "CloseInterstitial";
        public const string LOAD_REWARDED_AD_SUCCESS = "LoadRewardedAdSuccess";
        public const string LOAD_REWARDED_AD_FAILED = "LoadRewardedAdFailed";
        public const string SHOW_REWARDED_AD = "ShowRewardedAd";
        public const string CLOSE_REWARDED_AD = "CloseRewardedAd";
        public const string CLICK_BANNER_AD = "ClickBannerAd";
        public const string CLICK_INTERSTITIAL_AD = "ClickInterstitialAd";
        public const string COMPLETE_REWARDED_AD = "CompleteRewardedAd";
        /// <summary>
        /// Name and text differ here: the event carries both the online and the offline time.
        /// </summary>
        public const string GAME_SESSION_ONLINE_TIME = "GAME_SESSION_ONLINE_OFFLINE";
        public const string FIRST_LAUNCH = "FIRST_LAUNCH";
        public const string FIRST_INTERACTION = "FIRST_INTERACTION";
        public const string FIRST_GAMEOVER = "FIRST_GAMEOVER";
        public const string FIRST_GAMEOVER_DAY_1 = "FIRST_GAMEOVER_DAY_1";
        public const string NEW_GAME_START = "NEW_GAME_START";
        public const string TUTO_COMPLETE = "TUTO_COMPLETE";
        public const string SCREEN_VIEW = "SCREEN_VIEW";
        public const string BUTTON_TAP = "BUTTON_TAP";
        public const string RATING = "RATING";
        public const string PUSH_NOTIFICATION_RESULT = "PUSH_NOTIFICATION_RESULT";
        public const string SESSION_START_MAIN = "SESSION_START_MAIN";
        public const string SESSION_END_MAIN = "SESSION_END_MAIN";
        public const string RESOURCE_SPEND = "RESOURCE_SPEND";
        public const string RESOURCE_EARN = "RESOURCE_EARN";
        public const string FIRST_IAP = "FIRST_IAP";
        public const string PURCHASE_IAP = "PURCHASE_IAP";
        public const string LOG_PURCHASE = "LOG_PURCHASE";
        public const string SEND_FEEDBACK_SUCCESS = "SEND_FEEDBACK_SUCCESS";
        public const string SEND_FEEDBACK_FAIL = "SEND_FEEDBACK_FAIL";
        public const string UNLOCK_PROGRESS = "UNLOCK_PROGRESS";
        public const string DAY_1_RETURN = "DAY_1_RETURN";
        public const string OMC_MINI_GAME = "OMC_MINI_GAME";
        public const string DAILY_LEVEL_PROGRESS = "DAILY_LEVEL_PROGRESS";
        public const string FINISH_TUTORIAL_PART = "FINISH_TUTORIAL_PART";
        public const string CROSS_PROMO_CLICK = "CROSS_PROMO_CLICK";
        public const string MORE_APP_FIVEL_CLICK = "MORE_APP_FIVEL_CLICK";
        public const string MORE_APP_GOSTREL_CLICK = "MORE_APP_GOSTREL_CLICK";
        public const string MORE_APP_QOLIX_CLICK = "MORE_APP_QOLIX_CLICK";
        public const string GAMEOVER_DETAIL = "GAMEOVER_DETAIL";
        public const string RANK_PROGRESSION = "RANK_PROGRESSION";
        public const string THREE_GAME_PLAYED = "THREE_GAME_PLAYED";
        public const string FIVE_GAME_PLAYED = "FIVE_GAME_PLAYED";
        public const string SEVEN_GAME_PLAYED = "SEVEN_GAME_PLAYED";
    }

    /// <summary>
    /// Used as dictionary keys that are compared by exact characters, so "action_name" and
    /// "ACTION_NAME" would be two parameters of one event.
    /// </summary>
    public static class EventParam
    {
        public const string AD_NETWORK = "ad_network";
        public const string ACTION_NAME = "action_name";
        public const string SCREEN_NAME = "screen_name";
        public const string CPC_VALUE = "cpc_value";
        public const string CONTENT_ID = "CONTENT_ID";
        public const string SCORE = "SCORE";
        public const string DURATION = "DURATION";
        public const string STEP_INDEX = "STEP_INDEX";
        public const string SCREEN_ID = "SCREEN_ID";
        public const string TAB_ID = "TAB_ID";
        public const string BUTTON_ID = "BUTTON_ID";
        public const string RATE = "RATE";
        public const string RESULT = "RESULT";
        public const string FIRST_SS_OF_DAY = "FIRST_SS_OF_DAY";
        public const string TIME_OF_DAY = "TIME_OF_DAY";
        public const string DURATION_RANGE_MINUTES = "DURATION_RANGE_MINUTES";
        public const string ITEM_CATELOGY = "ITEM_CATELOGY";
        public const string ITEM_NAME = "ITEM_NAME";
        public const string NEW_BESTSCORE_TRIGGER = "NEW_BESTSCORE_TRIGGER";
        public const string SCORE_RANGE = "SCORE_RANGE";
        public const string AMOUNT_GOLD = "AMOUNT_GOLD";
        public const string AMOUNT_SILVER = "AMOUNT_SILVER";
        public const string TRIGGER_SOURCE = "TRIGGER_SOURCE";
        public const string IS_ON = "IS_ON";
        public const string DAYS_FROM_FIRST_LAUNCH = "DAYS_FROM_FIRST_LAUNCH";
        public const string PRICE = "PRICE";
        public const string HIGH_SCORE = "HIGH_SCORE";
        public const string DAY_0_TIME_SPEND = "DAY_0_TIME_SPEND";
        public const string NUM_MINI_GAME = "NUM_MINI_GAME";
        public const string GAME_NAME = "GAME_NAME";
        public const string LEVEL = "LEVEL";
        public const string LEVEL_RANGE = "LEVEL_RANGE";
        public const string FISHES = "FISHES";
        public const string USE_OMC = "USE_OMC";
        public const string NUM_GOLD = "NUM_GOLD";
        public const string NUM_SILVER = "NUM_SILVER";
        public const string NUM_GIFT_BLOCK_CLAIM = "NUM_GIFT_BLOCK_CLAIM";
        public const string NUM_GIFT_BUTTON_CLAIM = "NUM_GIFT_BUTTON_CLAIM";
        public const string NUM_PURR_USED = "NUM_PURR_USED";
        public const string NUM_SCRATCH_USED = "NUM_SCRATCH_USED";
        public const string NUM_THUNDERBALL_USED = "NUM_THUNDERBALL_USED";
        public const string RANK_RANGE = "RANK_RANGE";
        public const string ERROR = "ERROR";
        public const string FAILED_TO_REQUEST_COUNTER = "FAILED_TO_REQUEST_COUNTER";
        public const string ONLINE = "ONLINE";
        public const string OFFLINE = "OFFLINE";
    }

    /// <summary>A finished game's totals, one new record per game.</summary>
    public sealed class GameOverData
    {
        /// <summary>
        /// Fields start at 0, so a count that is not filled in is reported as 0, not left out.
        /// </summary>
        public int NumGold;
        public int NumSilver;
        public int NumGiftBlockClaim;
        public int NumGiftButtonClaim;
        public int NumPurrUsed;
        public int NumScratchUsed;
        public int NumThunderballUsed;
    }

    /// <summary>Stored when the join date is missing: the day the game was first published.</summary>
    public const string DefaultJoinDate = "20180127";
    /// <summary>
    /// Used both to write days into the settings and to read them back, so a change would make days
    /// that are already stored unreadable.
    /// </summary>
    public const string DateFormat = "yyyyMMdd";

    /// <summary>The "action_name" of interstitial events.</summary>
    public static string InterstitialAction = "";
    /// <summary>The "action_name" of rewarded-video events.</summary>
    public static string RewardedAdAction = "";
    /// <summary>The last advertisement network text reported.</summary>
    public static string CurrentAdNetwork = UnknownNetwork;

    /// <summary>
    /// The starting value of CurrentAdNetwork, and the one Reset puts back.
    /// </summary>
    private const string UnknownNetwork = "Unknown";
    /// <summary>What the settings hold until the attribution SDK has made its id.</summary>
    private const string NoAttributionId = "None";

    /// <summary>
    /// Holds the back-ends. Reset replaces it as a whole instead of emptying it.
    /// </summary>
    private static TrackingHelper _helper = new();
    /// <summary>
    /// Kept apart from the helper's list because its analytics are switched on later, by
    /// enableFirebaseAnalytics. Null before Init and whenever the console is used.
    /// </summary>
    private static FirebaseAnalytic? firebase;
    /// <summary>
    /// Prevents a second subscription, which would send each screen view twice, and tells Reset
    /// whether there is one to remove.
    /// </summary>
    private static bool _screensSubscribed;

    /// <summary>
    /// Set as the last step of Init and cleared by Reset.
    /// </summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>True once the cloud back-end's check has switched its analytics on.</summary>
    public static bool IsFirebaseAnalyticsEnabled { get; private set; }

    /// <summary>The back-ends in the order they get every call.</summary>
    public static IReadOnlyList<IAnalytic> Analytics => _helper.Analytics;

    /// <summary>Registers a back-end; only before <see cref="Init"/>.</summary>
    public static void AddAnalytic(IAnalytic analytic) => _helper.AddAnalytic(analytic);

    /// <summary>
    /// Registers the back-ends (the console alone inside the editor, else the four services), turns every
    /// shown screen into a screen view and starts the back-ends. Runs once.
    /// </summary>
    public static void Init() => Init(Application.isEditor);

    /// <summary>
    /// Takes the choice of back-ends as an argument, so code inside the assembly can pick either
    /// set wherever it runs.
    /// </summary>
    internal static void Init(bool inEditor)
    {
        // A repeated call stops here; registering the back-ends again would send each event twice.
        if (IsInitialized) return;
        if (inEditor) _helper.AddAnalytic(new ConsoleLogAnalytic());
        else
        {
            // Registration order is the order in which the back-ends receive each call.
            _helper.AddAnalytic(new FlurryAnalytic());
            _helper.AddAnalytic(new FacebookAnalytic());
            _helper.AddAnalytic(new AppsFlyerAnalytic());
            firebase = new FirebaseAnalytic();
            _helper.AddAnalytic(firebase);
        }
        if (!_screensSubscribed)
        {
            // A screen that opens before the flag below is set does reach onOpenScene, but log
            // drops its view.
            ControllerSupporter.OnOpen += onOpenScene;
            _screensSubscribed = true;
        }
        // The helper starts its back-ends before the flag is set, so no report can reach one that
        // has not been started.
        _helper.Init();
        IsInitialized = true;
    }

    #region Session and progress

    public static void TrackSessionStart(int hour)
    {
        // The check in log would come too late: isFirstSessionOfDay stores today's date while the
        // arguments are evaluated, so a dropped report would use up the day's first session.
        if (!IsInitialized) return;
        log(EventName.SESSION_START_MAIN, EventParam.FIRST_SS_OF_DAY, isFirstSessionOfDay() ? 1 : 0, EventParam.TIME_OF_DAY, hour);
    }

    public static void TrackSessionEnd(int durationInSeconds)
    {
        if (!IsInitialized) return;
        // Sends the exact seconds and their bucket: 90 seconds gives 1.5, since one full minute
        // leaves 30 seconds, and 91 gives 2.0.
        log(EventName.SESSION_END_MAIN, EventParam.DURATION, durationInSeconds, EventParam.DURATION_RANGE_MINUTES, getMinuteRange(durationInSeconds));
    }

    public static void TrackDay1Return(int durationInSeconds)
    {
        if (!IsInitialized) return;
        log(EventName.DAY_1_RETURN, EventParam.DAY_0_TIME_SPEND, durationInSeconds);
    }

    public static void TrackGameSessionPlayTime(float online, float offline)
    {
        // Also keeps the two debug lines below from appearing for a report that is not sent.
        if (!IsInitialized) return;
        // The invariant culture writes a decimal point whatever the player's language.
        UserHelper.DebugLog("Online: " + online.ToString(CultureInfo.InvariantCulture), true);
        UserHelper.DebugLog("Offline: " + offline.ToString(CultureInfo.InvariantCulture), true);
        log(EventName.GAME_SESSION_ONLINE_TIME, EventParam.ONLINE, online, EventParam.OFFLINE, offline);
    }

    /// <summary>
    /// Passing null as the log name sends the event without the debug text that the other game
    /// counts write.
    /// </summary>
    public static void TrackFirstGameOver(int durationInSeconds, int score, int level) =>
        trackGameCount(EventName.FIRST_GAMEOVER, null, durationInSeconds, score, level);

    /// <summary>
    /// The method's own name heads the debug text, so renaming the method changes that text but not
    /// the event.
    /// </summary>
    public static void TrackThirdGameOver(int durationInSeconds, int score, int level) =>
        trackGameCount(EventName.THREE_GAME_PLAYED, nameof(TrackThirdGameOver), durationInSeconds, score, level);

    public static void TrackFiveGameOver(int durationInSeconds, int score, int level) =>
        trackGameCount(EventName.FIVE_GAME_PLAYED, nameof(TrackFiveGameOver), durationInSeconds, score, level);

    public static void TrackSevenGameOver(int durationInSeconds, int score, int level) =>
        trackGameCount(EventName.SEVEN_GAME_PLAYED, nameof(TrackSevenGameOver), durationInSeconds, score, level);

    public static void TrackRankProgression(int rank)
    {
        if (!IsInitialized) return;
        // The rank counts from 0: rank 4, the fifth place, is sent as "4_6".
        log(EventName.RANK_PROGRESSION, EventParam.RANK_RANGE, getRankRange(rank));
    }

    /// <summary>
    /// This and the click and feedback reports below need no check of their own, because log makes
    /// it and no argument has a side effect.
    /// </summary>
    public static void TrackFinishTutorial() => log(EventName.TUTO_COMPLETE);
    public static void TrackCrossPromoClick() => log(EventName.CROSS_PROMO_CLICK);
    public static void TrackMoreAppFivelClick() => log(EventName.MORE_APP_FIVEL_CLICK);
    public static void TrackMoreAppQoliXClick() => log(EventName.MORE_APP_QOLIX_CLICK);
    public static void TrackMoreAppGostrelClick() => log(EventName.MORE_APP_GOSTREL_CLICK);
    public static void TrackSendFeedbackSuccess() => log(EventName.SEND_FEEDBACK_SUCCESS);
    public static void TrackSendFeedbackFail() => log(EventName.SEND_FEEDBACK_FAIL);

    /// <summary>
    /// Shared by the reports for the first, third, fifth and seventh game. It neither counts games
    /// nor remembers what was sent, so the caller must choose the right moment and avoid repeats.
    /// </summary>
    private static void trackGameCount(string eventName, string? logAs, int durationInSeconds, int score, int level)
    {
        if (!IsInitialized) return;
        // Built here instead of through log, because the same dictionary is sent and then written
        // out as debug text.
        var parameters = buildParameters(
            EventParam.DURATION, durationInSeconds,
            EventParam.DURATION_RANGE_MINUTES, getMinuteRange(durationInSeconds),
            EventParam.LEVEL, level,
            EventParam.LEVEL_RANGE, getLevelRange(level),
            EventParam.SCORE, score);
        _helper.LogEvent(eventName, parameters);
        if (logAs is null) return;
        // The text starts with the method's and the event's name, followed by one line per
        // parameter with its name and value in square brackets.
        var lines = new System.Text.StringBuilder(logAs + ": " + eventName + " ");
        foreach (var (key, value) in parameters) lines.Append('\n').Append('[').Append(key).Append(", ").Append(TextParameters.Text(value)).Append(']');
        UserHelper.DebugLog(lines.ToString(), true);
    }

    #endregion

    #region User properties

    /// <summary>After the back-end's dependency check: its analytics on, then the user properties.</summary>
    public static void enableFirebaseAnalytics()
    {
        // Without a registered cloud back-end this step is skipped, yet the user properties are
        // still set and the flag still becomes true.
        firebase?.enableAnalytics();
        AddUserProperties();
        // Reached even when the properties fail, since AddUserProperties catches and logs its own
        // exceptions.
        IsFirebaseAnalyticsEnabled = true;
    }

    /// <summary>The install version, and the attribution id once it is known; on the back-end's analytics only.</summary>
    public static void AddUserProperties()
    {
        try
        {
            var installVersion = "android_" + Application.version;
            // The version is handed to the settings helper and also sent below; what is sent is
            // the text just built from the running version, not a value read back.
            UserHelper.SetInstalVersion(installVersion);
            BackEndAnalyticsSdk.SetUserProperty(C.UserProperty.install_version, installVersion);
            var attributionId = UserHelper.AppsflyerId;
            // While the settings still hold "None" nothing is sent, so that the placeholder does
            // not become a property. Calling the method again once the id is known sends it.
            if (attributionId != NoAttributionId) BackEndAnalyticsSdk.SetUserProperty(C.UserProperty.appsflyer_id, attributionId);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to add user properties. Error: " + e.Message, true);
        }
    }

    /// <summary>A user property of the back-end's analytics, such as the test group; never through the back-ends' fan-out.</summary>
    public static void SetUserProperty(string name, string value)
    {
        // A failure ends as a log line, so a caller cannot tell from the return whether the
        // property was set. IsInitialized is not consulted here, unlike in the event reports.
        try { BackEndAnalyticsSdk.SetUserProperty(name, value); }
        catch (Exception e) { UserHelper.DebugLog("Failed to set user property " + name + ". Error: " + e.Message, true); }
    }

    #endregion

    #region Buckets and dates

    /// <summary>Alternating names and values, in order; a repeated name keeps the later value.</summary>
    public static Dictionary<string, object> buildParameters(params object[] namesAndValues)
    {
        var parameters = new Dictionary<string, object>(namesAndValues.Length / 2, StringComparer.Ordinal);
        // The condition i + 1 < Length leaves out a last name that has no value: three entries
        // give one parameter. Each even position must hold a string, or the cast throws. Assigning
        // through the indexer lets a repeated name overwrite, where Add would throw.
        for (int i = 0; i + 1 < namesAndValues.Length; i += 2) parameters[(string)namesAndValues[i]] = namesAndValues[i + 1];
        return parameters;
    }

    /// <summary>0 to 30 s give 0.5, 31 to 59 s 1.0, 60 to 90 s 1.5, and so on.</summary>
    public static float getMinuteRange(int seconds) => seconds / 60 + (seconds % 60 <= 30 ? 0.5f : 1.0f);

    /// <summary>Ranks 0 to 2 give "1_3", 3 to 5 "4_6", and so on.</summary>
    public static string getRankRange(int rank) => rangeOfThree(rank);

    /// <summary>Levels 0 to 2 give "1_3", 3 to 5 "4_6", and so on.</summary>
    public static string getLevelRange(int level) => rangeOfThree(level);

    /// <summary>
    /// Integer division finds the group and the ends are written counting from 1: 7 / 3 is 2, so 7
    /// gives "7_9". Division cuts towards zero, so -1 and -2 also land in "1_3".
    /// </summary>
    private static string rangeOfThree(int n)
    {
        int q = n / 3;
        return (q * 3 + 1).ToString(CultureInfo.InvariantCulture) + "_" + (q * 3 + 3).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True on the first call of a local day; stores the day.</summary>
    public static bool isFirstSessionOfDay() => firstOfDay(C.PlayerPrefKeys.GameSession.SessionOfDay);

    /// <summary>
    /// The game's name is added to the key, so each mini game has its own stored day and playing
    /// one does not use up another's first session.
    /// </summary>
    public static bool isFirstSessionOfDayMiniGame(string gameName) => firstOfDay(C.PlayerPrefKeys.GameSession.SessionOfDay + gameName);

    /// <summary>
    /// Asks and records in one step: a true answer stores today, and a second call on the same day
    /// returns false. Do not call it just to look.
    /// </summary>
    private static bool firstOfDay(string key)
    {
        var today = WallClock.Now.Date;
        var stored = PlayerPrefs.GetString(key, "");
        // Empty text means no day is stored yet, which counts as a first session without a
        // warning.
        if (stored.Length > 0)
        {
            if (DigitDates.TryParse(stored, DateFormat, out var last))
            {
                // Compares with <=, not ==, so a clock set back does not yield another first
                // session: with the 10th stored, a call on the 9th returns false and the 10th
                // stays.
                if (today <= last) return false;
            }
            else Log.Warning("Analytics: the stored day of the last session \"" + stored + "\" cannot be read; counting this as the first session of the day");
        }
        // Also reached when the stored day was unreadable; overwriting it keeps the warning from
        // coming back at the next call.
        PlayerPrefs.SetString(key, today.ToString(DateFormat, CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        return true;
    }

    /// <summary>The day of the first launch; 27 January 2018 when none is stored or it cannot be read.</summary>
    public static DateTime GetJoinDate()
    {
        // A missing key yields the default text, which parses, so the warning below appears just
        // for stored text that is unreadable.
        var stored = PlayerPrefs.GetString(C.PlayerPrefKeys.JoinDate, DefaultJoinDate);
        if (DigitDates.TryParse(stored, DateFormat, out var joined)) return joined;
        Log.Warning("Analytics: the stored join date \"" + stored + "\" cannot be read; using " + DefaultJoinDate);
        // Parsed without a fallback, so DefaultJoinDate must keep to DateFormat.
        return DigitDates.Parse(DefaultJoinDate, DateFormat);
    }

    #endregion

    /// <summary>
    /// A call with just a name picks this overload, so the helper gets no dictionary at all instead
    /// of an empty one.
    /// </summary>
    private static void log(string eventName)
    {
        if (IsInitialized) _helper.LogEvent(eventName);
    }

    /// <summary>
    /// The arguments are evaluated by the caller before this check. A report whose arguments store
    /// something must therefore check IsInitialized itself, as TrackSessionStart does.
    /// </summary>
    private static void log(string eventName, params object[] namesAndValues)
    {
        if (IsInitialized) _helper.LogEvent(eventName, buildParameters(namesAndValues));
    }

    /// <summary>Forgets the back-ends, the flags and the run's texts, and resets the analytics stand-ins, for a clean engine run.</summary>
    internal static void Reset()
    {
        AnalyticsSdks.Reset();
        // A fresh helper has none of the earlier back-ends, so the next Init does not add to an
        // old list.
        _helper = new TrackingHelper();
        firebase = null;
        // Clearing this lets Init run again; until it does, reports are dropped.
        IsInitialized = false;
        IsFirebaseAnalyticsEnabled = false;
        InterstitialAction = "";
        RewardedAdAction = "";
        CurrentAdNetwork = UnknownNetwork;
        // The event outlives this reset, so the handler must be removed here, or the next Init
        // would add a second one and double the screen views.
        if (_screensSubscribed) ControllerSupporter.OnOpen -= onOpenScene;
        _screensSubscribed = false;
    }
}
