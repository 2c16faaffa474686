/*
 * Tests UserHelper, whose settings, counters, dates and prompt decisions are kept as PlayerPrefs
 * values under fixed keys. A test either stores keys and checks what UserHelper makes of them, or
 * calls a write and checks the key. A fresh ProfileFixture for each test holds the settings, which
 * count flushes, the engine with its log lines, and the clock that SetNow moves. Profile rank
 * decides some of the values, so several tests create a profile first. The crash reporter and the
 * loaded-ad check are hooks that tests replace with lambdas.
 */
using System.Globalization;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public sealed class UserHelperTests : IDisposable
{
    /// <summary>
    /// The fixture's clock shows this time until a test calls SetNow. Expected dates rest on it,
    /// such as the stamp 20261226100000, so changing it means changing them.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 26, 10, 0, 0, DateTimeKind.Local);

    private readonly ProfileFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Fails on both properties, since UtcNow goes through Now, so it makes no difference which one
    /// the code under test reads.
    /// </summary>
    private sealed class BrokenClock : IWallClock
    {
        public DateTime Now => throw new InvalidOperationException("clock gone");
        public DateTime UtcNow => Now;
    }

    /// <summary>
    /// The 14-digit layout in which most dates are stored. The invariant culture keeps the year and
    /// digits independent of the machine's settings.
    /// </summary>
    private static string Stamp(DateTime date) => date.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Stores a date without going through UserHelper, for keys whose own write would use the
    /// current time.
    /// </summary>
    private static void StoreDate(string key, DateTime date) => PlayerPrefs.SetString(key, Stamp(date));

    #region Debug log

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLog_writes_the_local_time_and_the_message_and_uploads_only_when_asked(bool upload)
    {
        _f.SetNow(new DateTime(2026, 12, 26, 9, 5, 7, 42, DateTimeKind.Local));
        var uploaded = new List<string>();
        UserHelper.CrashReporterLog = uploaded.Add;

        UserHelper.DebugLog("Start Queue Action Loop", upload);

        // The milliseconds are padded to three digits, so 42 shows as .042. The last line is taken
        // because the log may hold earlier ones.
        Assert.Equal((LogLevel.Info, "09:05:07.042 - Start Queue Action Loop"), _f.Engine.LogLines.Lines[^1]);
        string[] expected = upload ? ["Start Queue Action Loop"] : [];
        // The uploaded text is the bare message, without the time that the log line carries.
        Assert.Equal(expected, uploaded);
    }

    [Fact]
    public void DebugLog_never_throws_and_says_why_it_could_not_log()
    {
        // Emptied so that Single proves DebugLog left one line and no more.
        _f.Engine.LogLines.Clear();
        WallClock.Source = new BrokenClock();
        UserHelper.DebugLog("hello", true);
        Assert.Equal("Failed to log. clock gone", _f.Engine.LogLines.Lines.Single().Message);

        _f.Engine.LogLines.Clear();
        UserHelper.CrashReporterLog = _ => throw new IOException("reporter down");
        UserHelper.DebugLog("hello", true);
        // The broken clock is still in place, so seeing the reporter's message shows that the
        // upload is tried before the time is read.
        Assert.Equal("Failed to log. reporter down", _f.Engine.LogLines.Lines.Single().Message);
    }

    #endregion

    #region Named values: defaults, writes, truth values

    /// <summary>
    /// Pairs a member's name with what it gives when nothing is stored. The NeedShow values for
    /// first-time gifts start as true because their keys record that the gift was claimed.
    /// AdditionLevelDifficuty gives 2, its value while player modelling is off.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { nameof(UserHelper.IsUseCloudSave), true },
        { nameof(UserHelper.EnableHint), true },
        { nameof(UserHelper.EnableAdFrequence), false },
        { nameof(UserHelper.EnableAdFrequenceFromBackground), false },
        { nameof(UserHelper.AdFrequencyDuration), 10 },
        { nameof(UserHelper.BannerType), 0 },
        { nameof(UserHelper.IsUseGameTune), false },
        { nameof(UserHelper.EnableDebugMode), false },
        { nameof(UserHelper.GetGrantRetentionGiftValue), 0 },
        { nameof(UserHelper.AdditionLevelDifficuty), 2 },
        { nameof(UserHelper.GameSpeedRatio), 1.0f },
        { nameof(UserHelper.askedGameSpeed), false },
        { nameof(UserHelper.AskedGameTuneTime), "None" },
        { nameof(UserHelper.ABTestingGroup), "None" },
        { nameof(UserHelper.InstalVersion), "None" },
        { nameof(UserHelper.AppsflyerId), "None" },
        { nameof(UserHelper.NeedShowFirstTimeReward), true },
        { nameof(UserHelper.NeedShowFirstTimeClaimGiftBlock), true },
        { nameof(UserHelper.HasUseBooster), false },
        { nameof(UserHelper.HasUseCharacterSkill), false },
        { nameof(UserHelper.GetOpenGameCount), 0 },
        { nameof(UserHelper.GetGameCount), 0 },
        { nameof(UserHelper.GetGameOverCount), 0 },
        { nameof(UserHelper.GetGameOverTryCharacterCount), 0 },
        { nameof(UserHelper.GetNoBoosterReceiveLuckyDrawTurn), 0 },
        { nameof(UserHelper.GetClaimRetentionGiftCount), 0 },
        { nameof(UserHelper.IsInIAPSubscriptionTime), false },
        { nameof(UserHelper.IsInIAPBundle1Time), false },
        { nameof(UserHelper.NeedShowRetentionGift), false },
        { nameof(UserHelper.CanShowPromotion), false },
    };

    /// <summary>
    /// Theory data carries names, so this turns a name into the actual read, calling methods and
    /// getting properties. A name in Defaults or Writes without an arm here throws, which makes a
    /// forgotten arm show up as a failing test.
    /// </summary>
    private static object Read(string name) => name switch
    {
        nameof(UserHelper.IsUseCloudSave) => UserHelper.IsUseCloudSave,
        nameof(UserHelper.EnableHint) => UserHelper.EnableHint,
        nameof(UserHelper.EnableAdFrequence) => UserHelper.EnableAdFrequence,
        nameof(UserHelper.EnableAdFrequenceFromBackground) => UserHelper.EnableAdFrequenceFromBackground,
        nameof(UserHelper.AdFrequencyDuration) => UserHelper.AdFrequencyDuration,
        nameof(UserHelper.BannerType) => UserHelper.BannerType,
        nameof(UserHelper.IsUseGameTune) => UserHelper.IsUseGameTune,
        nameof(UserHelper.EnableDebugMode) => UserHelper.EnableDebugMode,
        nameof(UserHelper.GetGrantRetentionGiftValue) => UserHelper.GetGrantRetentionGiftValue(),
        nameof(UserHelper.AdditionLevelDifficuty) => UserHelper.AdditionLevelDifficuty,
        nameof(UserHelper.GameSpeedRatio) => UserHelper.GameSpeedRatio,
        nameof(UserHelper.askedGameSpeed) => UserHelper.askedGameSpeed,
        nameof(UserHelper.AskedGameTuneTime) => UserHelper.AskedGameTuneTime,
        nameof(UserHelper.ABTestingGroup) => UserHelper.ABTestingGroup,
        nameof(UserHelper.InstalVersion) => UserHelper.InstalVersion,
        nameof(UserHelper.AppsflyerId) => UserHelper.AppsflyerId,
        nameof(UserHelper.NeedShowFirstTimeReward) => UserHelper.NeedShowFirstTimeReward,
        nameof(UserHelper.NeedShowFirstTimeClaimGiftBlock) => UserHelper.NeedShowFirstTimeClaimGiftBlock,
        nameof(UserHelper.HasUseBooster) => UserHelper.HasUseBooster,
        nameof(UserHelper.HasUseCharacterSkill) => UserHelper.HasUseCharacterSkill,
        nameof(UserHelper.GetOpenGameCount) => UserHelper.GetOpenGameCount(),
        nameof(UserHelper.GetGameCount) => UserHelper.GetGameCount(),
        nameof(UserHelper.GetGameOverCount) => UserHelper.GetGameOverCount(),
        nameof(UserHelper.GetGameOverTryCharacterCount) => UserHelper.GetGameOverTryCharacterCount(),
        nameof(UserHelper.GetNoBoosterReceiveLuckyDrawTurn) => UserHelper.GetNoBoosterReceiveLuckyDrawTurn(),
        nameof(UserHelper.GetClaimRetentionGiftCount) => UserHelper.GetClaimRetentionGiftCount(),
        nameof(UserHelper.IsInIAPSubscriptionTime) => UserHelper.IsInIAPSubscriptionTime,
        nameof(UserHelper.IsInIAPBundle1Time) => UserHelper.IsInIAPBundle1Time,
        nameof(UserHelper.NeedShowRetentionGift) => UserHelper.NeedShowRetentionGift(),
        nameof(UserHelper.CanShowPromotion) => UserHelper.CanShowPromotion(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such read"),
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_install_reads_the_defaults_without_writing(string read, object expected)
    {
        // A profile has to exist so that values depending on rank are read from a real, new
        // profile and not from the missing-profile case, which has a test of its own.
        _f.CreateProfile();
        Assert.Equal(expected, Read(read));
        // Reading a default must not store it, so the store has not been flushed once.
        Assert.Equal(0, _f.Settings.SaveCount);
    }

    /// <summary>Each write: the key it stores, the value stored, and the read that shows it (or null).</summary>
    private static readonly Dictionary<string, (Action Write, string Key, object Stored, string? Read, object? ReadsAs)> Writes = new()
    {
        ["SetUseCloudSave"] = (() => UserHelper.SetUseCloudSave(false), "use_cloud_save", 0, nameof(UserHelper.IsUseCloudSave), false),
        ["SetEnableHint"] = (() => UserHelper.SetEnableHint(false), "enable_hint", 0, nameof(UserHelper.EnableHint), false),
        ["SetEnableAdFrequence"] = (() => UserHelper.SetEnableAdFrequence(true), "enable_ad_frequence", 1, nameof(UserHelper.EnableAdFrequence), true),
        ["SetEnableAdFrequenceFromBackground"] = (() => UserHelper.SetEnableAdFrequenceFromBackground(true), "enable_ad_frequency_from_background", 1, nameof(UserHelper.EnableAdFrequenceFromBackground), true),
        ["SetAdFrequencyDuration"] = (() => UserHelper.SetAdFrequencyDuration(25), "ad_frequency_duration", 25, nameof(UserHelper.AdFrequencyDuration), 25),
        ["SetBannerType"] = (() => UserHelper.SetBannerType(2), "banner_type", 2, nameof(UserHelper.BannerType), 2),
        ["SetUseGameTune"] = (() => UserHelper.SetUseGameTune(true), "use_gametune", 1, null, null),
        ["SetEnableDebugMode"] = (() => UserHelper.SetEnableDebugMode(true), "enable_debug_mode", 1, nameof(UserHelper.EnableDebugMode), true),
        ["SetAdditionLevelDifficuty"] = (() => UserHelper.SetAdditionLevelDifficuty(-2), "addition_level_difficulty", -2, null, null),
        ["SetGameSpeedRatio"] = (() => UserHelper.SetGameSpeedRatio(0.8f), "game_speed_ratio", 0.8f, nameof(UserHelper.GameSpeedRatio), 0.8f),
        ["SetAskedGameSpeed"] = (() => UserHelper.SetAskedGameSpeed(true), "asked_game_speed", 1, nameof(UserHelper.askedGameSpeed), true),
        ["SetAskedGameTuneTime"] = (() => UserHelper.SetAskedGameTuneTime("20261226"), "asked_gametune_time", "20261226", nameof(UserHelper.AskedGameTuneTime), "20261226"),
        ["SetABTestingGroup"] = (() => UserHelper.SetABTestingGroup("B"), "ab_group", "B", nameof(UserHelper.ABTestingGroup), "B"),
        ["SetInstalVersion"] = (() => UserHelper.SetInstalVersion("android_1.0.4"), "install_version", "android_1.0.4", nameof(UserHelper.InstalVersion), "android_1.0.4"),
        ["SetAppsflyerId"] = (() => UserHelper.SetAppsflyerId("af-123"), "appsflyer_id", "af-123", nameof(UserHelper.AppsflyerId), "af-123"),
        ["SetDidShowSyncDataPopUp"] = (() => UserHelper.SetDidShowSyncDataPopUp(true), "did_sync_cloud_save", 1, null, null),
        ["ClaimedFirstTimeReward"] = (UserHelper.ClaimedFirstTimeReward, "is_receive_first_time_rw", 1, nameof(UserHelper.NeedShowFirstTimeReward), false),
        ["ClaimedFirstTimeGiftBlock"] = (UserHelper.ClaimedFirstTimeGiftBlock, "is_receive_first_time_gift", 1, nameof(UserHelper.NeedShowFirstTimeClaimGiftBlock), false),
        ["ClaimedWelcomeGift"] = (UserHelper.ClaimedWelcomeGift, "is_claim_welcome_gift", 1, null, null),
        ["UseBooster"] = (UserHelper.UseBooster, "has_use_booster", 1, nameof(UserHelper.HasUseBooster), true),
        ["UseCharacterSkill"] = (UserHelper.UseCharacterSkill, "has_use_character_skill", 1, nameof(UserHelper.HasUseCharacterSkill), true),
        ["SetRemoveAdsBySubscriptionIAP"] = (() => UserHelper.SetRemoveAdsBySubscriptionIAP(true), "remove_ads_subscription_iap", 1, null, null),
        ["SetRemoveAdsByBundleIAP"] = (() => UserHelper.SetRemoveAdsByBundleIAP(true), "remove_ads_bundle_iap", 1, null, null),
        ["AddSessionCount"] = (() => UserHelper.AddSessionCount(), "total_session_count", 1, null, null),
        ["AddOpenGameCount"] = (() => UserHelper.AddOpenGameCount(), "open_game_count", 1, nameof(UserHelper.GetOpenGameCount), 1),
        ["AddGameCount"] = (() => UserHelper.AddGameCount(), "total_game_count", 1, nameof(UserHelper.GetGameCount), 1),
        ["AddGameOverCount"] = (() => UserHelper.AddGameOverCount(), "total_show_game_over_count", 1, nameof(UserHelper.GetGameOverCount), 1),
        ["AddGameOverTryCharacterCount"] = (UserHelper.AddGameOverTryCharacterCount, "total_game_over_count_try_character", 1, nameof(UserHelper.GetGameOverTryCharacterCount), 1),
        ["AddNoBoosterReceiveLuckyDrawTurn"] = (() => UserHelper.AddNoBoosterReceiveLuckyDrawTurn(), "no_booster_receive_lucky_draw_turn", 1, nameof(UserHelper.GetNoBoosterReceiveLuckyDrawTurn), 1),
        ["ResetGameOverTryCharacterCount"] = (UserHelper.ResetGameOverTryCharacterCount, "total_game_over_count_try_character", 0, nameof(UserHelper.GetGameOverTryCharacterCount), 0),
        ["ResetNoBoosterReceiveLuckyDrawTurn"] = (UserHelper.ResetNoBoosterReceiveLuckyDrawTurn, "no_booster_receive_lucky_draw_turn", 0, nameof(UserHelper.GetNoBoosterReceiveLuckyDrawTurn), 0),
        ["UpdateLastTimeEndIAPPromotion"] = (UserHelper.UpdateLastTimeEndIAPPromotion, "Last_Time_End_IAP_Promotion_Date", "20261226100000", null, null),
        ["DidShowPromotionPopUp"] = (UserHelper.DidShowPromotionPopUp, "show_promotion_popup", Now.ToString(CultureInfo.CurrentCulture), null, null),
    };

    /// <summary>
    /// Just the names go to xUnit, which cannot serialize the delegates in the tuples; the test
    /// looks its row up by name.
    /// </summary>
    public static TheoryData<string> WriteNames => new(Writes.Keys);

    [Theory]
    [MemberData(nameof(WriteNames))]
    public void Every_write_stores_its_key_and_flushes_the_store_at_once(string name)
    {
        var (write, key, stored, read, readsAs) = Writes[name];

        write();

        // The value is taken from the settings themselves, which shows the stored form: truth
        // values are kept as the integers 0 and 1.
        Assert.True(_f.Settings.TryGet(key, out var value));
        Assert.Equal(stored, value);
        Assert.Equal(1, _f.Settings.SaveCount);
        // Rows without a read check the key alone. SetUseGameTune is one: IsUseGameTune stays
        // false without a profile, even with 1 stored.
        if (read is not null) Assert.Equal(readsAs, Read(read));
    }

    [Fact]
    public void Counters_return_the_new_count_and_keep_counting()
    {
        Assert.Equal(1, UserHelper.AddGameCount());
        Assert.Equal(2, UserHelper.AddGameCount());
        // The session counter gives 1 and then 2, which makes 3. It is separate from the game
        // counter, which still reads 2 below.
        Assert.Equal(3, UserHelper.AddSessionCount() + UserHelper.AddSessionCount());
        Assert.Equal(2, UserHelper.GetGameCount());
    }

    /// <summary>
    /// The test is for exactly 1, not for anything other than zero, so 2 and -1 read as false. A
    /// stored value also replaces the default: a stored 0 turns off EnableHint, which is true when
    /// nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_one_is_true(int stored, bool isTrue)
    {
        foreach (var key in new[] { "use_cloud_save", "enable_hint", "enable_ad_frequence", "enable_debug_mode", "has_use_booster", "asked_game_speed" })
            PlayerPrefs.SetInt(key, stored);
        PlayerPrefs.SetInt("is_receive_first_time_rw", stored);

        Assert.Equal(isTrue, UserHelper.IsUseCloudSave);
        Assert.Equal(isTrue, UserHelper.EnableHint);
        Assert.Equal(isTrue, UserHelper.EnableAdFrequence);
        Assert.Equal(isTrue, UserHelper.EnableDebugMode);
        Assert.Equal(isTrue, UserHelper.HasUseBooster);
        Assert.Equal(isTrue, UserHelper.askedGameSpeed);
        // This key records that the reward was claimed, so the answer is turned round: a stored 2
        // does not count as claimed and the reward is still to be shown.
        Assert.Equal(!isTrue, UserHelper.NeedShowFirstTimeReward);
    }

    /// <summary>
    /// Two conditions must hold: the stored flag is exactly 1 and the rank is at least 4. At rank 3
    /// a stored -2 is ignored and the result is 2; at rank 4 the same -2 comes through. A flag of 2
    /// fails even at rank 9.
    /// </summary>
    [Theory]
    [InlineData(1, 3, -2, false, 2)]
    [InlineData(1, 4, -2, true, -2)]
    [InlineData(1, 9, 4, true, 4)]
    [InlineData(0, 4, -2, false, 2)]
    [InlineData(2, 9, 4, false, 2)]
    public void The_extra_difficulty_follows_player_modelling_only_from_rank_four(
        int useGameTune, int rank, int stored, bool modelled, int expected)
    {
        _f.CreateProfileAtRank(rank);
        PlayerPrefs.SetInt("use_gametune", useGameTune);
        PlayerPrefs.SetInt("addition_level_difficulty", stored);

        Assert.Equal(modelled, UserHelper.IsUseGameTune);
        Assert.Equal(expected, UserHelper.AdditionLevelDifficuty);
    }

    /// <summary>
    /// The rank must be at least 3 and the claimed value must not be 1. A stored 2 does not count
    /// as claimed, so the gift is still offered at rank 5.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(5, 1, false)]
    [InlineData(5, 2, true)]
    public void The_welcome_gift_waits_for_rank_three_and_is_given_once(int rank, int claimed, bool expected)
    {
        _f.CreateProfileAtRank(rank);
        PlayerPrefs.SetInt("is_claim_welcome_gift", claimed);
        Assert.Equal(expected, UserHelper.NeedShowWelcomeGift);
    }

    [Fact]
    public void Before_the_profile_exists_rank_gated_values_read_as_a_new_player_and_do_not_throw()
    {
        // The flag is on, so the missing profile is what makes IsUseGameTune false below.
        PlayerPrefs.SetInt("use_gametune", 1);
        Assert.False(UserHelper.NeedShowWelcomeGift);
        Assert.False(UserHelper.IsUseGameTune);
        Assert.False(UserHelper.canShowAdFrequency());
    }

    #endregion

    #region Dates, purchases and offers

    [Fact]
    public void Dates_are_written_and_read_in_the_invariant_culture_whatever_the_device_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The Thai culture counts years in the Buddhist calendar, so 2026 would be written as
            // 2569 if the current culture were used for writing or reading.
            CultureInfo.CurrentCulture = new CultureInfo("th-TH");
            UserHelper.UpdateLastTimeEndIAPPromotion();
            Assert.Equal("20261226100000", PlayerPrefs.GetString("Last_Time_End_IAP_Promotion_Date"));
            Assert.Equal(Now, UserHelper.GetLastTimeEndIAPPromotion());
            // Nothing is stored under this key here, so the default date comes back.
            Assert.Equal(new DateTime(2018, 1, 27), UserHelper.GetVersion104OpenDate());
        }
        finally
        {
            // The culture belongs to the running context and not to the fixture, so it is put back
            // even when an assertion fails; otherwise later code could run under the Thai one.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The open date stored as each step says ("-" removes it, "again" stores the last text anew as another
    /// string of the same letters), with another date read between: every read is the stored text's date, or
    /// the default where it is unreadable or missing.
    /// </summary>
    [Theory]
    [InlineData("20261201080000 20261202080000 20261201080000")]
    [InlineData("20261201080000 again 20261201080001")]
    [InlineData("20261201080000 2026120108 20261201080000")]
    [InlineData("20261201080000 - 20261130235959")]
    [InlineData("20240229120000 20230229120000 20240229120000")]
    public void The_open_date_read_follows_every_change_of_its_stored_text(string steps)
    {
        // A second date under another key is read between the open-date reads, so a remembered
        // result that mixed up the two keys would show.
        PlayerPrefs.SetString("Last_Time_End_IAP_Promotion_Date", "20251111111111");
        string last = "";
        foreach (var step in steps.Split(' '))
        {
            // The new string has equal letters but is another object, so a remembered date has to
            // stay right whether texts are compared by reference or by content. Removing the key
            // leaves last as it was, which is why the expectation below checks for "-" first.
            if (step == "-") PlayerPrefs.DeleteKey("version_104_open_date");
            else PlayerPrefs.SetString("version_104_open_date", last = step == "again" ? new string(last.ToCharArray()) : step);
            // The expected date is worked out here from the text itself. 2026120108 has 10 digits
            // where 14 are needed, and 2023 had no 29 February, so both give 2018-01-27.
            var expected = step != "-" && DateTime.TryParseExact(last, "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
                DateTimeStyles.None, out var stored) ? stored : new DateTime(2018, 1, 27);

            // Two rounds cover the first read after a change and a repeated read of unchanged
            // text.
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(expected, UserHelper.GetVersion104OpenDate());
                Assert.Equal(Now - expected, UserHelper.GetTotalPlayDateTime());
                Assert.Equal(new DateTime(2025, 11, 11, 11, 11, 11), UserHelper.GetLastTimeEndIAPPromotion());
            }
        }
    }

    [Theory]
    [InlineData("last_time_buy_bundle1_iap", "")]
    [InlineData("last_time_buy_bundle1_iap", "26/12/2026")]
    [InlineData("version_104_open_date", "")]
    [InlineData("version_104_open_date", "2026122610")]
    [InlineData("Last_Time_End_IAP_Promotion_Date", "20261399000000")]
    public void An_unreadable_stored_date_counts_as_its_default_with_one_warning_naming_the_key(string key, string stored)
    {
        PlayerPrefs.SetString(key, stored);
        // Emptied after the key is stored, so the single warning asserted below must come from the
        // reads.
        _f.Engine.LogLines.Clear();

        // Each round reads all three dates, of which one is stored and unreadable and two are
        // missing. Missing keys give their defaults without a warning, whereas a stored empty
        // string counts as unreadable. Three rounds show that the warning is not repeated.
        for (int i = 0; i < 3; i++)
        {
            Assert.False(UserHelper.IsInIAPBundle1Time);
            Assert.Equal(new DateTime(2018, 1, 27), UserHelper.GetVersion104OpenDate());
            Assert.Equal(new DateTime(2017, 1, 26), UserHelper.GetLastTimeEndIAPPromotion());
        }

        var warning = Assert.Single(_f.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains($"\"{key}\"", warning.Message);
        // The unreadable text is left in place and not replaced by the default.
        Assert.Equal(stored, PlayerPrefs.GetString(key));
    }

    /// <summary>
    /// The seven days end exactly at 7.0, which no longer counts. With the subscription flag set,
    /// the subscription still runs after 30 days, while the bundle, which goes by its date alone,
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, 6.9, true)]
    [InlineData(0, 7.0, false)]
    [InlineData(1, 30, true)]
    public void The_subscription_and_the_bundle_run_seven_days_from_their_purchase(int hasSubscription, double daysAgo, bool running)
    {
        StoreDate("last_time_buy_subscription_iap", Now.AddDays(-daysAgo));
        StoreDate("last_time_buy_bundle1_iap", Now.AddDays(-daysAgo));
        PlayerPrefs.SetInt("has_subscription_iap", hasSubscription);

        Assert.Equal(running, UserHelper.IsInIAPSubscriptionTime);
        Assert.Equal(daysAgo < 7, UserHelper.IsInIAPBundle1Time);
        // Compared to six decimals, since 6.9 days has no exact binary value and the span has
        // passed through a date.
        Assert.Equal(daysAgo, UserHelper.GetBuyBundle1DurationDate().TotalDays, 6);
    }

    /// <summary>
    /// The calendar date decides, not the hours gone by: 14 hours later on the same day gives
    /// nothing, 15 hours later at midnight does. The last three rows have a lower or equal day of
    /// the month in a new month or year, so comparing the day number alone would fail.
    /// </summary>
    [Theory]
    [InlineData("20261210090000", "20261210230000", false)]
    [InlineData("20261210090000", "20261211000000", true)]
    [InlineData("20261130090000", "20261201080000", true)]
    [InlineData("20251220090000", "20261211080000", true)]
    [InlineData("20251211090000", "20261211080000", true)]
    public void The_daily_subscription_reward_comes_once_a_calendar_day(string lastClaim, string now, bool expected)
    {
        PlayerPrefs.SetInt("has_subscription_iap", 1);
        PlayerPrefs.SetString("last_time_claim_daily_subscription_reward", lastClaim);
        _f.SetNow(DateTime.ParseExact(now, "yyyyMMddHHmmss", CultureInfo.InvariantCulture));

        Assert.Equal(expected, UserHelper.NeedShowDailySubscriptionReward());

        // The claim is still due by date in most rows, so it is the missing subscription that must
        // now give false.
        PlayerPrefs.SetInt("has_subscription_iap", 0);
        Assert.False(UserHelper.NeedShowDailySubscriptionReward());
    }

    [Fact]
    public void A_cloud_record_writes_its_five_purchase_values_with_one_flush()
    {
        UserHelper.SyncCloudData("20261220101010", 1, 1, "20261221111111", 0);

        Assert.Equal("20261220101010", PlayerPrefs.GetString("last_time_buy_subscription_iap"));
        Assert.Equal(1, PlayerPrefs.GetInt("has_subscription_iap"));
        Assert.Equal(1, PlayerPrefs.GetInt("remove_ads_subscription_iap"));
        Assert.Equal("20261221111111", PlayerPrefs.GetString("last_time_buy_bundle1_iap"));
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPrefs.GetInt("remove_ads_bundle_iap", -1));
        // Five values but one flush, unlike the single setters, which flush on each call.
        Assert.Equal(1, _f.Settings.SaveCount);
    }

    /// <summary>
    /// Moves the clock to a number of days after the open date and asks. Asking is not a plain
    /// read: IsInIAPPromotionDay also stores when a window ended or opened again. The calls in a
    /// test therefore depend on one another and go forward in time.
    /// </summary>
    private bool PromotionOnDay(DateTime openDate, double day)
    {
        _f.SetNow(openDate.AddDays(day));
        return UserHelper.IsInIAPPromotionDay();
    }

    [Fact]
    public void The_promotion_opens_for_three_days_then_again_from_five_to_eight_days_after_each_end()
    {
        var open = new DateTime(2026, 12, 1, 8, 0, 0);
        StoreDate("version_104_open_date", open);

        Assert.True(PromotionOnDay(open, 0));
        Assert.True(PromotionOnDay(open, 2.9));
        Assert.False(PromotionOnDay(open, 3.1));
        // The end was recorded by the call on day 3.1, yet it is dated day 3, when the window
        // closed, and not the time of asking.
        Assert.Equal(open.AddDays(3), UserHelper.GetLastTimeEndIAPPromotion());
        Assert.False(PromotionOnDay(open, 7.9));

        // Day 3 plus five days is day 8, and the limit itself is already open; 7.9 was not.
        Assert.True(PromotionOnDay(open, 8.0));
        Assert.Equal(open.AddDays(8), UserHelper.GetMilestonesReOpenIAPPromotionDate());
        int flushes = _f.Settings.SaveCount;
        Assert.True(PromotionOnDay(open, 8.5));
        // Asking again inside an open window stores nothing new, so repeated checks cost no flush.
        Assert.Equal(flushes, _f.Settings.SaveCount);
        // The second window lasts from day 8 to day 11, its last moment included.
        Assert.True(PromotionOnDay(open, 11.0));

        Assert.False(PromotionOnDay(open, 11.1));
        Assert.Equal(open.AddDays(11), UserHelper.GetLastTimeEndIAPPromotion());
        Assert.False(PromotionOnDay(open, 15.9));
        // The cycle goes on from the newest end: 11 + 5 = 16.
        Assert.True(PromotionOnDay(open, 16.0));
    }

    [Fact]
    public void A_missed_reopen_window_keeps_the_offer_closed_until_a_purchase_starts_a_new_cycle()
    {
        var open = new DateTime(2026, 11, 1, 8, 0, 0);
        StoreDate("version_104_open_date", open);

        // Nobody asked during the first three days, so no end was recorded for that window.
        Assert.False(PromotionOnDay(open, 20));
        // This end is three days after 2018-01-27, the default open date, and not after the stored
        // open date in 2026. Measured from it, the five-to-eight-day window is long past, so days
        // 27 and 40 stay closed.
        Assert.Equal(new DateTime(2018, 1, 30), UserHelper.GetLastTimeEndIAPPromotion());
        Assert.False(PromotionOnDay(open, 27));
        Assert.False(PromotionOnDay(open, 40));

        // The clock stands at day 40, so this records an end there and the offer opens again at 40
        // + 5 = 45.
        UserHelper.UpdateLastTimeEndIAPPromotion();
        Assert.False(PromotionOnDay(open, 44.9));
        Assert.True(PromotionOnDay(open, 45));
    }

    [Fact]
    public void The_promotion_popup_shows_at_most_once_a_day_and_not_from_an_unreadable_time()
    {
        // Nothing is stored yet, and a missing time allows the popup.
        Assert.True(UserHelper.ShouldShowPromotionPopUp());
        UserHelper.DidShowPromotionPopUp();

        _f.SetNow(Now.AddHours(23.9));
        Assert.False(UserHelper.ShouldShowPromotionPopUp());
        // Exactly 24 hours is enough.
        _f.SetNow(Now.AddHours(24));
        Assert.True(UserHelper.ShouldShowPromotionPopUp());

        PlayerPrefs.SetString("show_promotion_popup", "not a time");
        // A stored text that cannot be read closes the popup, unlike a missing one.
        Assert.False(UserHelper.ShouldShowPromotionPopUp());
    }

    /// <summary>
    /// Grant 1 waits three days and grant 2 seven. The limit itself is still too early: at exactly
    /// 3.0 days nothing is due, at 3.1 it is.
    /// </summary>
    [Theory]
    [InlineData(1, 3.0, 3.1)]
    [InlineData(2, 7.0, 7.1)]
    public void A_retention_grant_gives_a_claim_at_once_and_one_more_after_its_days(int grant, double tooEarly, double due)
    {
        PlayerPrefs.SetInt("grant_retention_gift", grant);
        // The grant is dated now, so the first claim is open on the day of the grant itself.
        StoreDate("last_time_grant_retention_gift", Now);
        Assert.True(UserHelper.NeedShowRetentionGift());
        Assert.Equal(1, UserHelper.AddClaimRetentionGiftCount());
        Assert.False(UserHelper.NeedShowRetentionGift());

        _f.SetNow(Now.AddDays(tooEarly));
        Assert.False(UserHelper.NeedShowRetentionGift());
        _f.SetNow(Now.AddDays(due));
        Assert.True(UserHelper.NeedShowRetentionGift());

        // The second claim finishes the grant, so the count returned is 0 and not 2. The same call
        // clears the stored grant and claim count and sets force_fetch_remote_config, after which
        // nothing more is due.
        Assert.Equal(0, UserHelper.AddClaimRetentionGiftCount());
        Assert.Equal(0, UserHelper.GetGrantRetentionGiftValue());
        Assert.Equal(0, UserHelper.GetClaimRetentionGiftCount());
        Assert.Equal(1, PlayerPrefs.GetInt("force_fetch_remote_config"));
        Assert.False(UserHelper.NeedShowRetentionGift());
    }

    [Fact]
    public void Without_a_grant_date_the_grant_is_zero_days_old()
    {
        // A missing date must not be measured from some old default, which would make the grant
        // look years old.
        Assert.Equal(TimeSpan.Zero, UserHelper.GetGrantRetentionGiftDate());
    }

    #endregion

    #region Prompts and the interstitial gate

    [Fact]
    public void The_rating_prompt_comes_at_the_third_game_then_follows_the_next_session_after_a_decline()
    {
        UserHelper.AddGameCount();
        Assert.False(UserHelper.CanShowRate());
        UserHelper.AddGameCount();
        Assert.False(UserHelper.CanShowRate());
        UserHelper.AddGameCount();
        Assert.True(UserHelper.CanShowRate());
        // CanShowRate stores this mark itself when it says yes, so calling it changes what later
        // calls answer.
        Assert.Equal(1, PlayerPrefs.GetInt("has_show_rate"));

        for (int i = 0; i < 4; i++) UserHelper.AddGameOverCount();
        UserHelper.SetShowRateResult(false);
        // The stored 9 is five above the four game overs counted just before. It is then met by
        // the number of games: 8 are too few, 9 are enough.
        Assert.Equal(9, PlayerPrefs.GetInt("next_session_to_show_rate"));
        while (UserHelper.GetGameCount() < 8) UserHelper.AddGameCount();
        Assert.False(UserHelper.CanShowRate());
        UserHelper.AddGameCount();
        Assert.True(UserHelper.CanShowRate());

        // An acceptance is kept under its own key, apart from the count used after a decline.
        UserHelper.SetShowRateResult(true);
        Assert.Equal(1, PlayerPrefs.GetInt("key_is_rate_app"));
    }

    /// <summary>
    /// The first request needs two game overs. Once asked, the stored next count takes over: with 5
    /// stored, 2 game overs are too few and 5 are enough.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, false)]
    [InlineData(2, 0, 0, 0, true)]
    [InlineData(2, 1, 5, 0, false)]
    [InlineData(5, 1, 5, 0, true)]
    [InlineData(9, 0, 0, 1, false)]
    public void The_push_permission_prompt_waits_for_game_overs_and_stops_once_accepted(
        int gameOvers, int asked, int nextSession, int accepted, bool expected)
    {
        PlayerPrefs.SetInt("total_show_game_over_count", gameOvers);
        PlayerPrefs.SetInt("has_show_request_push_notif", asked);
        PlayerPrefs.SetInt("next_session_to_show_notif", nextSession);
        // In this key a 1 means the player has accepted, whatever its name suggests, and the
        // prompt then stays away even after nine game overs.
        PlayerPrefs.SetInt("need_show_push_notif", accepted);
        Assert.Equal(expected, UserHelper.CanShowPushNotifPermission());
    }

    /// <summary>
    /// A refusal stores the present count of game overs plus ten, here 3 + 10 = 13, under each
    /// prompt's own key. An acceptance stores a 1 under a different key.
    /// </summary>
    [Theory]
    [InlineData(true, "need_show_push_notif", 1, "has_click_cross_promo", 1)]
    [InlineData(false, "next_session_to_show_notif", 13, "next_session_to_show_cross_promo", 13)]
    public void The_push_and_cross_promotion_answers_are_kept(bool accepted, string pushKey, int pushValue, string promoKey, int promoValue)
    {
        PlayerPrefs.SetInt("total_show_game_over_count", 3);
        UserHelper.SetShowPushNotifPermissionResult(accepted);
        UserHelper.SetShowPromotionResult(accepted);
        Assert.Equal(pushValue, PlayerPrefs.GetInt(pushKey));
        Assert.Equal(promoValue, PlayerPrefs.GetInt(promoKey));
        // One flush for each of the two answers.
        Assert.Equal(2, _f.Settings.SaveCount);
    }

    /// <summary>
    /// The first row meets all three conditions, and each later row breaks exactly one of them, so
    /// a failing row names the condition at fault.
    /// </summary>
    [Theory]
    [InlineData(true, 4, true, true)]
    [InlineData(false, 4, true, false)]
    [InlineData(true, 3, true, false)]
    [InlineData(true, 4, false, false)]
    public void The_interstitial_gate_needs_a_loaded_ad_rank_four_and_the_tutorial(bool loaded, int rank, bool tutorial, bool expected)
    {
        var profile = _f.CreateProfileAtRank(rank);
        profile.PassTutorial(tutorial);
        UserHelper.IsInterstitialLoaded = () => loaded;
        // The last exit lies 12.5 minutes back, longer than the default frequency duration of 10.
        // Unlike the 14-digit dates, this time is stored as the current culture writes it.
        PlayerPrefs.SetString("key_game_session_last_exit_in", Now.AddMinutes(-12.5).ToString(CultureInfo.CurrentCulture));

        Assert.Equal(expected, UserHelper.canShowAdFrequency());
        // The line is logged whether the gate opens or not, with the values it was decided on. In
        // the first row the gate opens although both ad frequence switches show False.
        Assert.True(_f.Engine.LogLines.Contains(
            "checking showInterstitialIfNeed.\nDuration: 12.5 minutes.\nEnableAdFrequence: False\nEnableAdFrequenceFromBackground: False"
            + $"\nHasPassTutorial: {tutorial}\nNeedShowAds: True\nRank: {rank}\nAdFrequency duration: 10\nIsInterstitialLoaded: {loaded}\nNeedShowAds: True"));
    }

    /// <summary>
    /// A missing last exit is an ordinary first start: it is logged but not uploaded. A stored text
    /// that cannot be read is a failure and goes to the crash reporter as well.
    /// </summary>
    [Theory]
    [InlineData(null, "No interstitial at start-up: no earlier session has ended on this device", false)]
    [InlineData("half past nine", "Failed to check canShowAds (the end of the last session, \"half past nine\"): ", true)]
    public void The_interstitial_gate_is_closed_and_says_why_when_the_last_exit_is_unknown(string? lastExit, string line, bool failure)
    {
        var uploaded = new List<string>();
        UserHelper.CrashReporterLog = uploaded.Add;
        // Rank, tutorial and loaded ad are all in order here, so the unknown last exit is the one
        // thing that can close the gate.
        var profile = _f.CreateProfileAtRank(5);
        profile.PassTutorial(true);
        UserHelper.IsInterstitialLoaded = () => true;
        if (lastExit is not null) PlayerPrefs.SetString("key_game_session_last_exit_in", lastExit);

        Assert.False(UserHelper.canShowAdFrequency());
        Assert.True(_f.Engine.LogLines.Contains(line), line);
        // Just the beginning is compared, because what follows the colon varies with the error.
        if (failure) Assert.StartsWith(line, uploaded.Single());
        else Assert.Empty(uploaded);
    }

    #endregion
}
