/*
 * Turns advertisements, purchases, currency, screens, taps and finished games into events, each a
 * name with alternating parameter names and values passed to log, which drops them until Init has
 * run. Advertisement events share state: getAdNetworkName remembers the last network named, and
 * the action name is read from InterstitialAction or RewardedAdAction, which must be set before
 * the advertisement's events arrive. Screen views come from onOpenScene, which Init attaches to
 * the opening of controllers, and banner clicks use the same scene table, convertScreenName.
 */
using System.Globalization;
using Pibo.Engine;
using UI;
using ZZ;

namespace Utils;

/// <summary>The reports of advertisements, purchases and currency, screens, taps and a game's end.</summary>
public static partial class TrackingManager
{
    public static class AdsAction
    {
        public static class Interstitial
        {
            public const string GameOver = "gameover";
            public const string Home = "home_pause";
            public const string Replay = "replay_pause";
            public const string HomeGameOver = "home_gameover";
            public const string ShowGameOver = "show_gameover";
        }

        public static class RewardedVideo
        {
            public const string OMC = "watchads_omc";
            public const string Shop = "watchads_shop";
            public const string LuckyDraw = "watchads_luckydraw";
        }
    }

    /// <summary>Settings keys of a cost per click, per format.</summary>
    public static class CPC
    {
        /// <summary>
        /// The cost per click keys are read by costPerClick as floats, so a value has to be stored
        /// as a float under the same text.
        /// </summary>
        public const string CPC_VALUE_BANNER = "cpc_value_banner_android";
        public const string CPC_VALUE_INTERSTITIAL = "cpc_value_interstitial_android";
        public const string CPC_VALUE_REWARDED_VIDEO = "cpc_value_rewarded_video_android";
        public const string LAST_CPC_DATA_DOWNLOAD_TIME = "last_cpc_data_time";
        public const string PLATFORM = "Android";
        /// <summary>
        /// Sent when no cost is stored for the format, so that a click still carries a number.
        /// </summary>
        public const float DEFAULT_CPC_VALUE = 0.01f;
    }

    /// <summary>
    /// Spend and Earn both contain "exchange", so the source text alone does not tell the
    /// direction; the event name, RESOURCE_SPEND or RESOURCE_EARN, does.
    /// </summary>
    public static class TriggerSource
    {
        public static class Spend
        {
            public const string BuyObject = "buy_object";
            public const string Exchange = "exchange";
        }

        public static class Earn
        {
            public const string VideoAds = "video_ads";
            public const string IAP = "iap";
            public const string Objects = "objects";
            public const string Exchange = "exchange";
            public const string LuckyDraw = "scr_lucky_draw";
        }
    }

    /// <summary>
    /// Sent as they stand in BUTTON_ID. Changing a text, even its spelling, makes the same button
    /// appear as a new one in the reports.
    /// </summary>
    public static class ButtonName
    {
        public const string BtPlayHome = "btn_play_home";
        public const string BtMenuHome = "btn_menu_home";
        public const string BtRateHome = "btn_rate_home";
        public const string BtShopHome = "btn_shop_home";
        public const string BtScoreHome = "btn_score_home";
        public const string BtLuckyDrawHome = "btn_lucky_draw_home";
        public const string BtPauseGameplay = "btn_pause_gameplay";
        public const string BtGiftGameplay = "btn_gift_gameplay";
        public const string BtShopGameplay = "btn_shop_gameplay";
        public const string BtGachaGameplay = "btn_gacha_gameplay";
        public const string BtLuckyDrawGameplay = "btn_lucky_draw_gameplay";
        public const string BtLightnBoosterGameplay = "btn_lightn_booster_gameplay";
        public const string BtScratchBoosterGameplay = "btn_scratch_booster_gameplay";
        public const string BtPurrBoosterGameplay = "btn_purr_booster_gameplay";
        public const string BtUseChacracterSkill = "btn_cha_skill_gameplay";
        public const string BtShareGameover = "btn_share_gameover";
        public const string BtPlayGameover = "btn_play_gameover";
        public const string BtScoreGameover = "btn_score_gameover";
        public const string BtRateGameover = "btn_rate_gameover";
        public const string BtContinuePause = "btn_continue_pause";
        public const string BtAcceptPushNotif = "btn_accept_push_noti";
        public const string BtRatePopup = "btn_rate_popup";
        public const string BtListStickerGacha = "btn_list_sticker_gacha";
        public const string BtWatchLuckyDraw = "btn_watch_ads_lucky_draw";
        public const string BtTryCharacter = "btn_try_cha_popup";
        public const string BtTryCharacterHome = "btn_try_cha_popup_home";
        public const string BtNotTryCharacter = "btn_not_try_cha_popup";
        public const string BtNotTryCharacterHome = "btn_not_try_cha_popup_home";
    }

    /// <summary>The screen id of a scene that is not reported.</summary>
    public const string UnknownScreen = "unknown";

    #region Advertisements

    /// <summary>
    /// getAdNetworkName runs before log checks for initialisation, so the network is remembered
    /// even when the event itself is dropped.
    /// </summary>
    public static void TrackLoadBannerSuccess(string adNetwork) =>
        log(EventName.LOAD_BANNER_SUCCESS, EventParam.AD_NETWORK, getAdNetworkName(adNetwork));

    public static void TrackLoadBannerFailed(string error) => log(EventName.LOAD_BANNER_FAILED, EventParam.ERROR, error ?? "");

    /// <summary>
    /// The screen is the scene current at the moment of the click. A scene without an id is sent as
    /// "unknown" here, whereas onOpenScene sends nothing for it.
    /// </summary>
    public static void TrackClickBannerAd(string adNetwork) =>
        log(EventName.CLICK_BANNER_AD, EventParam.AD_NETWORK, getAdNetworkName(adNetwork),
            EventParam.SCREEN_NAME, convertScreenName(SceneManager.CurrentSceneName),
            EventParam.CPC_VALUE, costPerClick(CPC.CPC_VALUE_BANNER));

    /// <summary>
    /// Each format sends its own event and then "ShowAds", so the latter counts shown
    /// advertisements of all three formats together.
    /// </summary>
    public static void TrackShowBanner()
    {
        log(EventName.SHOW_BANNER);
        log(EventName.SHOW_ADS);
    }

    /// <summary>
    /// The action is read when the event is sent, not when the advertisement is requested. If
    /// InterstitialAction changes between show and close, the two events carry different actions.
    /// </summary>
    public static void TrackShowInterstitial(string adNetwork)
    {
        log(EventName.SHOW_INTERSTITIAL, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, InterstitialAction);
        log(EventName.SHOW_ADS);
    }

    public static void TrackCloseInterstitial(string adNetwork) =>
        log(EventName.CLOSE_INTERSTITIAL, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, InterstitialAction);

    /// <summary>
    /// The cost goes with the click for interstitials and banners; showing or closing one carries
    /// none.
    /// </summary>
    public static void TrackClickInterstitialAd(string adNetwork) =>
        log(EventName.CLICK_INTERSTITIAL_AD, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, InterstitialAction,
            EventParam.CPC_VALUE, costPerClick(CPC.CPC_VALUE_INTERSTITIAL));

    public static void TrackLoadInterstitialSuccess(string adNetwork) =>
        log(EventName.LOAD_INTERSTITIAL_SUCCESS, EventParam.AD_NETWORK, getAdNetworkName(adNetwork));

    /// <summary>The error text is not sent.</summary>
    public static void TrackLoadInterstitialFailed(string error) => log(EventName.LOAD_INTERSTITIAL_FAILED);

    /// <summary>
    /// Uses RewardedAdAction, which is separate from the interstitial's text, so setting one does
    /// not disturb the other.
    /// </summary>
    public static void TrackShowRewardedAd(string adNetwork)
    {
        log(EventName.SHOW_REWARDED_AD, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, RewardedAdAction);
        log(EventName.SHOW_ADS);
    }

    public static void TrackCloseRewardedAd(string adNetwork) =>
        log(EventName.CLOSE_REWARDED_AD, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, RewardedAdAction);

    /// <summary>
    /// For rewarded videos the cost is attached to a completed view, not to a click, so closing
    /// without completing reports no cost.
    /// </summary>
    public static void TrackCompleteRewardedAd(string adNetwork) =>
        log(EventName.COMPLETE_REWARDED_AD, EventParam.AD_NETWORK, getAdNetworkName(adNetwork), EventParam.ACTION_NAME, RewardedAdAction,
            EventParam.CPC_VALUE, costPerClick(CPC.CPC_VALUE_REWARDED_VIDEO));

    public static void TrackLoadRewardedAdSuccess(string adNetwork) =>
        log(EventName.LOAD_REWARDED_AD_SUCCESS, EventParam.AD_NETWORK, getAdNetworkName(adNetwork));

    /// <summary>The error text is not sent.</summary>
    public static void TrackLoadRewardedAdFailed(string error) => log(EventName.LOAD_REWARDED_AD_FAILED);

    /// <summary>A non-empty text becomes the current network; an empty one reports the last, "Unknown" before any.</summary>
    public static string getAdNetworkName(string? adNetwork)
    {
        // After "A" has been reported, a later event with null or empty text is sent as "A" too,
        // until another name arrives or Reset runs.
        if (!string.IsNullOrEmpty(adNetwork)) CurrentAdNetwork = adNetwork;
        return CurrentAdNetwork;
    }

    /// <summary>
    /// Read anew for each event, so a changed setting counts from the next click on.
    /// </summary>
    private static float costPerClick(string key) => PlayerPrefs.GetFloat(key, CPC.DEFAULT_CPC_VALUE);

    #endregion

    #region Purchases and currency

    /// <summary>A completed store purchase at its configured price cut to a whole number; the first also sends "FIRST_IAP".</summary>
    public static void LogPurchase(string productId, int price)
    {
        if (!IsInitialized) return;
        // The general event goes out before TrackFirstIAP, so a first purchase gives LOG_PURCHASE
        // and then FIRST_IAP, both with the same price.
        log(EventName.LOG_PURCHASE, EventParam.CONTENT_ID, productId, EventParam.PRICE, price);
        TrackFirstIAP(productId, price);
    }

    /// <summary>Once per installation, counted in whole days from the join date's midnight.</summary>
    public static void TrackFirstIAP(string productId, int price)
    {
        // Has to come before the flag is written: a purchase reported before Init would otherwise
        // use up the one report without sending it.
        if (!IsInitialized) return;
        if (PlayerPrefs.GetInt(C.PlayerPrefKeys.FirstIAP, 0) != 0) return;
        // The flag is saved before the event is sent, so the event goes out at most once, even if
        // the run ends in between.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.FirstIAP, 1);
        PlayerPrefs.Save();
        // Joined on a Monday, a purchase on Wednesday at 09:00 is 2.375 days after that Monday's
        // midnight and gives 2. Floor matters when the clock stands before the join date: half a
        // day early gives -1, where a plain cast would give 0.
        int days = (int)Math.Floor((WallClock.Now - GetJoinDate().Date).TotalDays);
        log(EventName.FIRST_IAP, EventParam.CONTENT_ID, productId, EventParam.DAYS_FROM_FIRST_LAUNCH, days, EventParam.PRICE, price);
    }

    /// <summary>
    /// Goes to the helper's own payment operation instead of log, so it needs its own check for
    /// initialisation.
    /// </summary>
    public static void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        if (IsInitialized) _helper.LogPayment(productName, productId, quantity, price, currency, transactionId, otherParameters);
    }

    /// <summary>
    /// Both amounts are sent with each event, zeros included, so one event can cover a cost in gold
    /// and silver at once.
    /// </summary>
    public static void TrackResourceSpend(string source, int gold, int silver) =>
        log(EventName.RESOURCE_SPEND, EventParam.TRIGGER_SOURCE, source, EventParam.AMOUNT_GOLD, gold, EventParam.AMOUNT_SILVER, silver);

    /// <summary>
    /// Takes the same parameters as TrackResourceSpend; the amounts are passed on with the sign the
    /// caller gives them.
    /// </summary>
    public static void TrackResourceEarn(string source, int gold, int silver) =>
        log(EventName.RESOURCE_EARN, EventParam.TRIGGER_SOURCE, source, EventParam.AMOUNT_GOLD, gold, EventParam.AMOUNT_SILVER, silver);

    #endregion

    #region Screens, taps and the end of a game

    /// <summary>
    /// Sends any id it is given, "unknown" too; leaving out scenes without an id is the work of
    /// onOpenScene.
    /// </summary>
    public static void TrackOpenScreen(string screenId) => log(EventName.SCREEN_VIEW, EventParam.SCREEN_ID, screenId);

    /// <summary>Every shown screen or popup whose scene has a screen id.</summary>
    private static void onOpenScene(Controller controller)
    {
        // The lookup uses the scene name, so two controllers of the same scene report the same
        // screen.
        var screenId = convertScreenName(controller.SceneName());
        if (screenId != UnknownScreen) TrackOpenScreen(screenId);
    }

    /// <summary>
    /// Names are matched exactly, case included, and null falls through to UnknownScreen. A new
    /// scene needs a row here before its openings are reported.
    /// </summary>
    public static string convertScreenName(string? sceneName) => sceneName switch
    {
        "Home" => "scr_home",
        "Gameplay" => "src_gameplay",
        "Shop" => "scr_shop",
        "Rate" => "popup_rate_us",
        "Feedback" => "popup_feedback_form",
        "GameOver" => "scr_gameover",
        "Gacha" => "scr_gacha",
        "Statistics" => "scr_statistics",
        "LuckyDraw" => "scr_lucky_draw",
        "DailyReward" => "scr_daily_login_streak",
        "RequestPermission" => "popup_push_noti",
        "StickerCollection" => "scr_sticker_collection",
        "TryCharacter" => "scr_try_character",
        _ => UnknownScreen,
    };

    /// <summary>
    /// A null id is sent as empty text, so the parameter is present in every tap event.
    /// </summary>
    public static void TrackTapButton(string buttonId) => log(EventName.BUTTON_TAP, EventParam.BUTTON_ID, buttonId ?? "");

    /// <summary>A booster actually played from its button; any other type sends an empty id.</summary>
    public static void TrackTapButtonBooster(BoosterType boosterType) => TrackTapButton(boosterType switch
    {
        BoosterType.Lightning => ButtonName.BtLightnBoosterGameplay,
        BoosterType.Scratching => ButtonName.BtScratchBoosterGameplay,
        BoosterType.Purring => ButtonName.BtPurrBoosterGameplay,
        _ => "",
    });

    public static void TrackGameoverDetail(int durationInSeconds, int score, int level, bool isBreakBestScore, bool isUseOMC, GameOverData data)
    {
        // Checked before the arguments are evaluated, so data is not touched and no ranges are
        // worked out for a report that would be dropped.
        if (!IsInitialized) return;
        // Names and values must stay in pairs, since buildParameters reads them by position. A
        // game of 95 seconds at level 4 is sent with a range of 2.0 minutes, because 35 seconds
        // remain after the first minute, and the level range "4_6". The two truth values go out as
        // 1 or 0. Past the check above, data must not be null.
        log(EventName.GAMEOVER_DETAIL,
            EventParam.DURATION, durationInSeconds,
            EventParam.DURATION_RANGE_MINUTES, getMinuteRange(durationInSeconds),
            EventParam.LEVEL, level,
            EventParam.LEVEL_RANGE, getLevelRange(level),
            EventParam.SCORE, score,
            EventParam.NEW_BESTSCORE_TRIGGER, isBreakBestScore ? 1 : 0,
            EventParam.USE_OMC, isUseOMC ? 1 : 0,
            EventParam.NUM_GOLD, data.NumGold,
            EventParam.NUM_SILVER, data.NumSilver,
            EventParam.NUM_GIFT_BLOCK_CLAIM, data.NumGiftBlockClaim,
            EventParam.NUM_GIFT_BUTTON_CLAIM, data.NumGiftButtonClaim,
            EventParam.NUM_PURR_USED, data.NumPurrUsed,
            EventParam.NUM_SCRATCH_USED, data.NumScratchUsed,
            EventParam.NUM_THUNDERBALL_USED, data.NumThunderballUsed);
    }

    #endregion
}
