using System.Globalization;
using Pibo.Engine;
using static C.PlayerPrefKeys;

namespace Utils;

/// <summary>
/// A named read and write for each single value the game keeps in the settings store, and the game's
/// debug log. Every write flushes the store at once; truth values are stored as integers and only 1 is
/// true; dates are local times stored as "yyyyMMddHHmmss".
/// </summary>
public static partial class UserHelper
{
    public const string DateFormat = "yyyyMMddHHmmss";
    /// <summary>The date every absent date key reads as, unless a key names its own.</summary>
    public const string DefaultDate = "20180127000000";
    private const string DefaultLastEndPromotionDate = "20170126000000";
    private const string None = "None";

    // Keys that have no constant of their own.
    private const string GrantRetentionGiftKey = "grant_retention_gift";
    private const string ForceFetchRemoteConfigKey = "force_fetch_remote_config";
    private const string GameOverCountShowRateKey = "game_over_count_show_rate";

    /// <summary>
    /// The crash reporter's log. The start-up joins it to the crash-reporting service once that exists;
    /// until then an upload only writes the local line.
    /// </summary>
    public static Action<string>? CrashReporterLog { get; set; }

    /// <summary>Whether an interstitial is ready; joined to the advertisement service once that exists.</summary>
    public static Func<bool>? IsInterstitialLoaded { get; set; }

    #region Debug log

    /// <summary>Writes a time-stamped line to the engine's log, first handing it to the crash reporter when asked. Never throws.</summary>
    public static void DebugLog(string message, bool uploadToCrashlytics = false, LogLevel level = LogLevel.Info)
    {
        try
        {
            if (uploadToCrashlytics) CrashReporterLog?.Invoke(message);
            Log.Write(level, WallClock.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " - " + message);
        }
        catch (Exception e)
        {
            try { Log.Info("Failed to log. " + e.Message); }
            catch { /* logging never throws */ }
        }
    }

    #endregion

    #region Counters

    public static int AddSessionCount() => AddOne(TotalSessionCount);

    public static int AddOpenGameCount() => AddOne(OpenGameCount);
    public static int GetOpenGameCount() => PlayerPrefs.GetInt(OpenGameCount, 0);

    public static int AddGameCount() => AddOne(TotalGameCount);
    public static int GetGameCount() => PlayerPrefs.GetInt(TotalGameCount, 0);

    public static int AddGameOverCount() => AddOne(TotalShowGameOverCount);
    public static int GetGameOverCount() => PlayerPrefs.GetInt(TotalShowGameOverCount, 0);

    public static void AddGameOverTryCharacterCount() => AddOne(TotalGameOverCountForTryCharacter);
    public static int GetGameOverTryCharacterCount() => PlayerPrefs.GetInt(TotalGameOverCountForTryCharacter, 0);
    public static void ResetGameOverTryCharacterCount() => WriteInt(TotalGameOverCountForTryCharacter, 0);

    public static int AddNoBoosterReceiveLuckyDrawTurn() => AddOne(NoBoosterReceiveLuckyDrawTurn);
    public static int GetNoBoosterReceiveLuckyDrawTurn() => PlayerPrefs.GetInt(NoBoosterReceiveLuckyDrawTurn, 0);
    public static void ResetNoBoosterReceiveLuckyDrawTurn() => WriteInt(NoBoosterReceiveLuckyDrawTurn, 0);

    #endregion

    #region Once-only flags

    public static bool NeedShowFirstTimeReward => !IsOne(IsReceiveFirstTimeRw, 0);
    public static void ClaimedFirstTimeReward() => WriteInt(IsReceiveFirstTimeRw, 1);

    public static bool NeedShowFirstTimeClaimGiftBlock => !IsOne(IsReceiveFirstTimeGift, 0);
    public static void ClaimedFirstTimeGiftBlock() => WriteInt(IsReceiveFirstTimeGift, 1);

    public static bool NeedShowWelcomeGift => CurrentRank() >= 3 && !IsOne(IsClaimWelcomeGift, 0);
    public static void ClaimedWelcomeGift() => WriteInt(IsClaimWelcomeGift, 1);

    public static bool HasUseBooster => IsOne(C.PlayerPrefKeys.HasUseBooster, 0);
    public static void UseBooster() => WriteInt(C.PlayerPrefKeys.HasUseBooster, 1);

    public static bool HasUseCharacterSkill => IsOne(C.PlayerPrefKeys.HasUseCharacterSkill, 0);
    public static void UseCharacterSkill() => WriteInt(C.PlayerPrefKeys.HasUseCharacterSkill, 1);

    public static void SetDidShowSyncDataPopUp(bool flag) => WriteBool(DidSyncCloudSave, flag);

    #endregion

    #region Switches and remote values

    public static bool IsUseCloudSave => IsOne(UseCloudSave, 1);
    public static void SetUseCloudSave(bool use) => WriteBool(UseCloudSave, use);

    public static bool EnableHint => IsOne(IsEnableHint, 1);
    public static void SetEnableHint(bool enable) => WriteBool(IsEnableHint, enable);

    public static bool EnableAdFrequence => IsOne(C.PlayerPrefKeys.EnableAdFrequence, 0);
    public static void SetEnableAdFrequence(bool enable) => WriteBool(C.PlayerPrefKeys.EnableAdFrequence, enable);

    public static bool EnableAdFrequenceFromBackground => IsOne(C.PlayerPrefKeys.EnableAdFrequenceFromBackground, 0);
    public static void SetEnableAdFrequenceFromBackground(bool enable) => WriteBool(C.PlayerPrefKeys.EnableAdFrequenceFromBackground, enable);

    /// <summary>Minutes.</summary>
    public static int AdFrequencyDuration => PlayerPrefs.GetInt(adFrequencyDuration, 10);
    public static void SetAdFrequencyDuration(int minutes) => WriteInt(adFrequencyDuration, minutes);

    public static int BannerType => PlayerPrefs.GetInt(C.PlayerPrefKeys.BannerType, 0);
    public static void SetBannerType(int type) => WriteInt(C.PlayerPrefKeys.BannerType, type);

    public static bool IsUseGameTune => IsOne(UseGameTune, 0) && CurrentRank() > 3;
    public static void SetUseGameTune(bool use) => WriteBool(UseGameTune, use);

    public static bool EnableDebugMode => IsOne(C.PlayerPrefKeys.EnableDebugMode, 0);
    public static void SetEnableDebugMode(bool enable) => WriteBool(C.PlayerPrefKeys.EnableDebugMode, enable);

    /// <summary>0 no retention gift, 1 a three-day gift, 2 a seven-day gift.</summary>
    public static int GetGrantRetentionGiftValue() => PlayerPrefs.GetInt(GrantRetentionGiftKey, 0);

    #endregion

    #region Player modelling

    public static int AdditionLevelDifficuty => IsUseGameTune ? PlayerPrefs.GetInt(C.PlayerPrefKeys.AdditionLevelDifficuty, 0) : 2;
    public static void SetAdditionLevelDifficuty(int difficulty) => WriteInt(C.PlayerPrefKeys.AdditionLevelDifficuty, difficulty);

    public static float GameSpeedRatio => PlayerPrefs.GetFloat(C.PlayerPrefKeys.GameSpeedRatio, 1.0f);
    public static void SetGameSpeedRatio(float ratio)
    {
        PlayerPrefs.SetFloat(C.PlayerPrefKeys.GameSpeedRatio, ratio);
        PlayerPrefs.Save();
    }

    public static bool askedGameSpeed => IsOne(AskedGameSpeed, 0);
    public static void SetAskedGameSpeed(bool asked) => WriteBool(AskedGameSpeed, asked);

    public static string AskedGameTuneTime => PlayerPrefs.GetString(askedGameTuneTime, None);
    public static void SetAskedGameTuneTime(string time) => WriteString(askedGameTuneTime, time);

    #endregion

    #region Identities

    public static string ABTestingGroup => PlayerPrefs.GetString(C.UserProperty.ab_group, None);
    public static void SetABTestingGroup(string group) => WriteString(C.UserProperty.ab_group, group);

    public static string InstalVersion => PlayerPrefs.GetString(C.UserProperty.install_version, None);
    public static void SetInstalVersion(string version) => WriteString(C.UserProperty.install_version, version);

    /// <summary>The attribution id, "None" until the attribution back-end knows it; the cloud save's device id.</summary>
    public static string AppsflyerId => PlayerPrefs.GetString(C.UserProperty.appsflyer_id, None);
    public static void SetAppsflyerId(string id) => WriteString(C.UserProperty.appsflyer_id, id);

    #endregion

    #region Purchases

    public static void SetRemoveAdsBySubscriptionIAP(bool removeAds) => WriteBool(RemoveAdsSubscriptionIAP, removeAds);
    public static void SetRemoveAdsByBundleIAP(bool removeAds) => WriteBool(RemoveAdsBundleIAP, removeAds);

    public static TimeSpan GetBuySubscriptionDurationDate() => WallClock.Now - GetDate(LastTimeBuySubscriptionIAP, DefaultDate);

    public static bool IsInIAPSubscriptionTime =>
        IsOne(HasSubscriptionIAP, 0)
        || GetBuySubscriptionDurationDate().TotalDays < PackageDays(C.ShopConfig.IAPPackage.PackSubscription);

    public static TimeSpan GetBuyBundle1DurationDate() => WallClock.Now - GetDate(LastTimeBuyBundle1IAP, DefaultDate);

    public static bool IsInIAPBundle1Time => GetBuyBundle1DurationDate().TotalDays < PackageDays(C.ShopConfig.IAPPackage.PackBundle1);

    /// <summary>Once per calendar day while the subscription runs: due when the last claim was on an earlier date.</summary>
    public static bool NeedShowDailySubscriptionReward()
    {
        if (!IsInIAPSubscriptionTime) return false;
        var lastClaim = GetDate(LastTimeClaimDailySubscriptionReward, DefaultDate);
        return lastClaim.Date < WallClock.Now.Date;
    }

    /// <summary>
    /// Takes the purchase values of a cloud record into the store, in this order, with one flush. The game
    /// counts a record also carries stay local.
    /// </summary>
    public static void SyncCloudData(string lastTimeBuySubscriptionIAP, int hasSubscriptionIAP, int removeAdsSubscriptionIAP,
        string lastTimeBuyBundle1IAP, int removeAdsBundleIAP)
    {
        SetCloudDate(LastTimeBuySubscriptionIAP, lastTimeBuySubscriptionIAP);
        PlayerPrefs.SetInt(HasSubscriptionIAP, hasSubscriptionIAP);
        PlayerPrefs.SetInt(RemoveAdsSubscriptionIAP, removeAdsSubscriptionIAP);
        SetCloudDate(LastTimeBuyBundle1IAP, lastTimeBuyBundle1IAP);
        PlayerPrefs.SetInt(RemoveAdsBundleIAP, removeAdsBundleIAP);
        PlayerPrefs.Save();
    }

    // A record from an older build or another device may lack a date or hold one we cannot read; the
    // local value is kept then, so the settings never hold a date the game would trip over.
    private static void SetCloudDate(string key, string? text)
    {
        if (TryParseDate(text, out _)) PlayerPrefs.SetString(key, text!);
        else Log.Warning($"Cloud save: the record's \"{key}\" is \"{text}\", not a date; the local value is kept");
    }

    #endregion

    #region Promotion offer

    public static DateTime GetVersion104OpenDate() => GetDate(Version104OpenDate, DefaultDate);

    public static TimeSpan GetTotalPlayDateTime() => WallClock.Now - GetVersion104OpenDate();

    public static DateTime GetLastTimeEndIAPPromotion() => GetDate(LastTimeEndIAPPromotionDate, DefaultLastEndPromotionDate);

    public static DateTime GetMilestonesReOpenIAPPromotionDate() => GetDate(ReOpenIAPPromotionDate, DefaultDate);

    /// <summary>A purchase of the promotion pack ends the open window now.</summary>
    public static void UpdateLastTimeEndIAPPromotion() => SetDate(LastTimeEndIAPPromotionDate, WallClock.Now);

    /// <summary>
    /// Open for the first days after the first launch of this version, then again from 5 to 8 days after
    /// each end of a window. A read outside every window moves the last end along, so reads write.
    /// </summary>
    public static bool IsInIAPPromotionDay()
    {
        if (IsInIAPPromotionTime()) return true;

        double daysSinceEnd = (WallClock.Now - GetLastTimeEndIAPPromotion()).TotalDays;
        if (daysSinceEnd < C.GameplayConfig.EveryDayShowIAPPromotion) return false;

        if (daysSinceEnd <= C.GameplayConfig.EveryDayShowIAPPromotion + C.GameplayConfig.TotalReOpenIAPPromotionDate)
        {
            int played = (int)GetTotalPlayDateTime().TotalDays;
            if (PlayerPrefs.GetInt(MilestonesReOpenIAPPromotionDate, -1) == played) return true;
            PlayerPrefs.SetInt(MilestonesReOpenIAPPromotionDate, played);
            SetDate(ReOpenIAPPromotionDate, GetLastTimeEndIAPPromotion().AddDays(C.GameplayConfig.EveryDayShowIAPPromotion));
            return true;
        }

        SetDate(LastTimeEndIAPPromotionDate, GetMilestonesReOpenIAPPromotionDate().AddDays(C.GameplayConfig.TotalReOpenIAPPromotionDate));
        return false;
    }

    /// <summary>The first window, from the first launch of this version.</summary>
    private static bool IsInIAPPromotionTime()
    {
        var open = GetVersion104OpenDate();
        if (GetLastTimeEndIAPPromotion() > open) return false;
        if (GetTotalPlayDateTime().TotalDays < C.GameplayConfig.TotalIAPPromotionDateFirstTimes) return true;
        SetDate(LastTimeEndIAPPromotionDate, open.AddDays(C.GameplayConfig.TotalIAPPromotionDateFirstTimes));
        return false;
    }

    /// <summary>At most once a day.</summary>
    public static bool ShouldShowPromotionPopUp()
    {
        var shown = PlayerPrefs.GetString(showPromotionPopupTime, None);
        if (shown == None) return true;
        if (!DateTime.TryParse(shown, CultureInfo.CurrentCulture, DateTimeStyles.None, out var at)) return false;
        return (WallClock.Now - at).TotalHours >= 24;
    }

    public static void DidShowPromotionPopUp() =>
        WriteString(showPromotionPopupTime, WallClock.Now.ToString(CultureInfo.CurrentCulture));

    #endregion

    #region Retention gift

    public static int GetClaimRetentionGiftCount() => PlayerPrefs.GetInt(ClaimRetentionGiftCount, 0);

    /// <summary>How long ago the remote configuration granted the gift; zero while no grant date is stored.</summary>
    public static TimeSpan GetGrantRetentionGiftDate()
    {
        if (!PlayerPrefs.HasKey(LastTimeGrantRetentionGift)) return TimeSpan.Zero;
        return WallClock.Now - GetDate(LastTimeGrantRetentionGift, DefaultDate);
    }

    /// <summary>A grant gives two claims: one at once, the second once its 3 or 7 days have passed.</summary>
    public static bool NeedShowRetentionGift()
    {
        int grant = GetGrantRetentionGiftValue();
        if (grant == 0) return false;
        if (GetClaimRetentionGiftCount() == 0) return true;
        double wait = grant == 1 ? C.GameplayConfig.DateGetRetentionGift3Days : C.GameplayConfig.DateGetRetentionGift7Days;
        return GetGrantRetentionGiftDate().TotalDays > wait;
    }

    /// <summary>Counts a claim; the second claim ends the grant and asks for a fresh remote configuration.</summary>
    public static int AddClaimRetentionGiftCount()
    {
        int count = GetClaimRetentionGiftCount();
        if (count == 1)
        {
            ResetGrantRetentionGift();
            return 0;
        }
        WriteInt(ClaimRetentionGiftCount, count + 1);
        return count + 1;
    }

    public static void ResetGrantRetentionGift()
    {
        PlayerPrefs.SetInt(GrantRetentionGiftKey, 0);
        PlayerPrefs.SetInt(ClaimRetentionGiftCount, 0);
        PlayerPrefs.SetInt(ForceFetchRemoteConfigKey, 1);
        PlayerPrefs.Save();
    }

    #endregion

    #region Prompts

    public static bool CanShowRate()
    {
        int games = GetGameCount();
        if (games <= 2) return false;
        if (IsOne(Rate.HasShowRate, 0)) return games >= PlayerPrefs.GetInt(Rate.NextSessionToShowRate, 0);
        if (games != 3) return false;
        WriteInt(Rate.HasShowRate, 1);
        return true;
    }

    public static void SetShowRateResult(bool accepted)
    {
        if (accepted) PlayerPrefs.SetInt(Rate.HasRateApp, 1);
        else PlayerPrefs.SetInt(Rate.NextSessionToShowRate, GetGameOverCount() + PlayerPrefs.GetInt(GameOverCountShowRateKey, 5));
        PlayerPrefs.Save();
    }

    public static bool CanShowPushNotifPermission()
    {
        if (IsOne(PushNotif.NeedShowPushNotif, 0)) return false;
        int gameOvers = GetGameOverCount();
        return gameOvers > 1
               && (!IsOne(PushNotif.HasShowRequestPushNotif, 0) || gameOvers >= PlayerPrefs.GetInt(PushNotif.NextSessionToShowNotif, 0));
    }

    public static void SetShowPushNotifPermissionResult(bool accepted)
    {
        if (accepted) PlayerPrefs.SetInt(PushNotif.NeedShowPushNotif, 1);
        else PlayerPrefs.SetInt(PushNotif.NextSessionToShowNotif, GetGameOverCount() + 10);
        PlayerPrefs.Save();
    }

    /// <summary>The cross-promotion prompt is not offered.</summary>
    public static bool CanShowPromotion() => false;

    public static void SetShowPromotionResult(bool accepted)
    {
        if (accepted) PlayerPrefs.SetInt(CrossPromo.HasClickCrossPromo, 1);
        else PlayerPrefs.SetInt(CrossPromo.NextSessionToShowCrosssPromo, GetGameOverCount() + 10);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The interstitial gate at start-up and on return from the background. The minutes since the last exit
    /// and the two frequency switches are only logged; the callers apply them.
    /// </summary>
    public static bool canShowAdFrequency()
    {
        var lastExitText = PlayerPrefs.GetString(GameSession.LastExitIn, "");
        if (lastExitText.Length == 0)
        {
            // A first launch: no session has ended yet, which is no failure.
            DebugLog("No interstitial at start-up: no earlier session has ended on this device");
            return false;
        }
        try
        {
            var lastExit = ParseLocalTime(lastExitText);
            double minutes = (WallClock.Now - lastExit).TotalMinutes;
            var profile = G.ProfileService ?? throw new InvalidOperationException("There is no profile yet.");
            bool interstitialLoaded = IsInterstitialLoaded?.Invoke() ?? false;
            bool passedTutorial = profile.HasPassTutorial;
            bool needShowAds = profile.NeedShowAds;
            int rank = profile.Rank;

            var inv = CultureInfo.InvariantCulture;
            DebugLog(string.Format(inv, "checking showInterstitialIfNeed.\nDuration: {0} minutes.", minutes)
                     + "\nEnableAdFrequence: " + EnableAdFrequence
                     + "\nEnableAdFrequenceFromBackground: " + EnableAdFrequenceFromBackground
                     + string.Format(inv, "\nHasPassTutorial: {0}\nNeedShowAds: {1}\nRank: {2}", passedTutorial, needShowAds, rank)
                     + string.Format(inv, "\nAdFrequency duration: {0}\nIsInterstitialLoaded: {1}", AdFrequencyDuration, interstitialLoaded)
                     + string.Format(inv, "\nNeedShowAds: {0}", needShowAds), true);

            return interstitialLoaded && rank > 3 && passedTutorial && needShowAds;
        }
        catch (Exception e)
        {
            DebugLog("Failed to check canShowAds (the end of the last session, \"" + lastExitText + "\"): " + e.Message, true);
            return false;
        }
    }

    #endregion

    #region Store helpers

    /// <summary>
    /// Reads a date key with the exact stored format. A stored text that is not such a date (empty, cut
    /// short, another format) reads as the key's default, with one warning per key and store.
    /// </summary>
    public static DateTime GetDate(string key, string defaultDateText)
    {
        var text = PlayerPrefs.GetString(key, defaultDateText);
        if (TryParseDate(text, out var date)) return date;
        WarnUnreadableDate(key, text);
        return DigitDates.Parse(defaultDateText, DateFormat);
    }

    public static bool TryParseDate(string? text, out DateTime date)
    {
        // The open date is read several times a row of play from the same stored text: the last text read
        // well is kept with its date (one object, so another thread sees both or neither), and only a
        // different text is parsed. The format has a date part, so the result depends on the text alone.
        var last = _lastDate;
        if (last is not null && text == last.Text)
        {
            date = last.Date;
            return true;
        }
        if (!DigitDates.TryParse(text, DateFormat, out date)) return false;
        _lastDate = new ParsedDate(text!, date);
        return true;
    }

    private sealed record ParsedDate(string Text, DateTime Date);

    private static ParsedDate? _lastDate;

    // The keys already warned about, for the store they were read from: a date read every frame warns once.
    private static readonly HashSet<string> WarnedDateKeys = new(StringComparer.Ordinal);
    private static ISettingsStore? _warnedDateStore;

    private static void WarnUnreadableDate(string key, string text)
    {
        lock (WarnedDateKeys)
        {
            if (!ReferenceEquals(_warnedDateStore, PlayerPrefs.Store))
            {
                _warnedDateStore = PlayerPrefs.Store;
                WarnedDateKeys.Clear();
            }
            if (!WarnedDateKeys.Add(key)) return;
        }
        Log.Warning($"Settings: \"{key}\" holds \"{text}\", which is not a date; it counts as the default date");
    }

    public static void SetDate(string key, DateTime date) => WriteString(key, date.ToString(DateFormat, CultureInfo.InvariantCulture));

    private static bool IsOne(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue) == 1;

    private static int CurrentRank() => G.ProfileService is { IsLoaded: true } profile ? profile.Rank : 1;

    private static double PackageDays(string productId) => C.ShopConfig.BundleIAP[productId].DurationInDay;

    private static int AddOne(string key)
    {
        int value = PlayerPrefs.GetInt(key, 0) + 1;
        WriteInt(key, value);
        return value;
    }

    private static void WriteInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    private static void WriteBool(string key, bool value) => WriteInt(key, value ? 1 : 0);

    private static void WriteString(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    #endregion
}
