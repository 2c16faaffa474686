/*
 * Tests the player's profile through ProfileService, from the encrypted file on disk to balances,
 * unlocks and cloud data. Changes stay in memory while a DelaySaver waits 60 seconds of game time;
 * losing focus or shutting down saves at once. Many tests therefore call LoseFocus to get the file
 * written or to clear a waiting save before checking SavePending. A second CreateProfile call
 * stands for the next run and reads whatever the file then holds.
 */
using Pibo.Engine;
using Profile;
using UI;
using Utils;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// Pins both the default values and the field order of a new file. Other tests build on this
    /// text by replacing single fields in it, so renaming or moving a field affects them too.
    /// </summary>
    private const string NewProfileJson =
        "{\"Gold\":0,\"Silver\":0,\"HasPassTutorial\":false,\"Stickers\":[],\"ListCharacterUnlocked\":[],\"PlayTimes\":0," +
        "\"BestScore\":0,\"Exp\":0.0,\"AmountSkillLightning\":0,\"AmountSkillScratching\":0,\"AmountSkillPurring\":0," +
        "\"IsRemoveAds\":false,\"IsRedeemRemoveAds\":false,\"IsRestoreIAP\":false,\"Rank\":1,\"RankRewardUnclaim\":[]," +
        "\"CurrentCharacterSkin\":0,\"CharacterSkinTrial\":0,\"UnlockBoosters\":[]," +
        "\"LastTimeResetDailyReward\":\"0001-01-01T00:00:00\",\"LastTimeClaimDailyReward\":\"0001-01-01T00:00:00\"," +
        "\"LastClaimDailyRewardItemId\":-1,\"Language\":42,\"LastTimeSpinLuckyDraw\":\"0001-01-01T00:00:00\"," +
        "\"LastTimeGetFreeLuckyDraw\":\"0001-01-01T00:00:00\",\"HasFreeLuckyDraw\":false,\"GrantedPurchases\":[]}";

    private readonly ProfileFixture _f = new();
    private readonly ProfileService _profile;
    private readonly List<string> _pushes = new();

    public ProfileTests()
    {
        _profile = _f.CreateProfile();
        // Hooked up only after the profile exists, so the save made by the first start is not
        // recorded. It notes the file's contents at the moment of the push, which lets a test see
        // whether the file had been written by then.
        ProfileService.PushToCloud = () =>
        {
            _pushes.Add(ProfileFixture.ReadJson(C.FilePaths.Profile));
            return true;
        };
    }

    public void Dispose() => _f.Dispose();

    private string FileJson => ProfileFixture.ReadJson(C.FilePaths.Profile);
    /// <summary>
    /// The saver is looked up by name on each read because CreateProfile destroys the earlier one.
    /// </summary>
    private bool SavePending => _f.ProfileSaver.IsSavePending;

    #region File and life cycle

    [Fact]
    public void A_first_start_writes_a_new_profile_at_once_with_the_fields_in_order()
    {
        Assert.Equal(NewProfileJson, FileJson);
        Assert.False(SavePending);
        // Hero 0 counts as unlocked although the stored list of unlocked heroes is empty.
        Assert.True(_profile.IsCharacterUnlocked(0));
        Assert.Equal(SystemLanguage.Unknown, _profile.Language);
    }

    [Fact]
    public void A_saved_profile_reads_back_whole_in_the_next_run()
    {
        _profile.AddGold(120);
        _profile.UnlockSticker(3);
        _profile.UnlockCharacter(2);
        _profile.AddExp(600);
        _profile.SetLanguage(SystemLanguage.Japanese);
        var spin = new DateTime(2026, 12, 26, 9, 30, 0, DateTimeKind.Local);
        _profile.SetLastTimeSpinLuckyDraw(spin);
        // Forces the waiting save out. Without it the next profile would read the file from the
        // first start and find none of these changes.
        _f.LoseFocus();

        var next = _f.CreateProfile();
        Assert.Equal((120, 2, 600, SystemLanguage.Japanese, spin), (next.Gold, next.Rank, next.Exp, next.Language, next.LastTimeSpinLuckyDraw));
        Assert.Equal([3], next.CurrentStickers.Select(s => s.Id));
        Assert.Equal([2], next.CharacterUnlocked);
        // The 600 experience points lifted the rank from 1 to 2, and the reward for rank 2 must
        // still be unclaimed after the reload.
        Assert.Equal([2], next.GetAllRankUnlocked());
        Assert.Contains("\"LastTimeSpinLuckyDraw\":\"2026-12-26T09:30:00", FileJson);
    }

    [Theory]
    [InlineData("not even base64")]
    [InlineData("")]
    public void A_profile_file_that_cannot_be_read_is_moved_aside_and_the_player_starts_fresh(string damaged)
    {
        // Gold is saved before the file is damaged, so the zero read afterwards shows a real fresh
        // start and not an untouched balance.
        _profile.AddGold(50);
        _f.LoseFocus();
        G.ForgetDataServices();
        File.WriteAllText(C.FilePaths.Profile, damaged);

        var fresh = _f.CreateProfile();
        Assert.Equal((0, 1), (fresh.Gold, fresh.Rank));
        Assert.Single(Directory.GetFiles(_f.Engine.DataPath, "*.damaged-*"));

        // Saving must work again at the usual path once the damaged file has been moved away, so a
        // new amount is sent through a full save and reload.
        fresh.AddSilver(7);
        _f.LoseFocus();
        Assert.Equal(7, _f.CreateProfile().Silver);
    }

    /// <summary>
    /// A row holds the field name, the raw JSON put in its place, a reader and the value expected
    /// after loading. Lists are filtered entry by entry: the stickers null, 4, -7, 4 leave a single
    /// 4, and the rank rewards 1, 2, 5, 2 leave a single 2 at the stored rank of 3.
    /// </summary>
    public static TheoryData<string, string, Func<ProfileService, object>, object> OutOfRange => new()
    {
        { "Rank", "-2147483648", p => p.Rank, 1 },
        { "Rank", "0", p => p.Rank, 1 },
        { "Exp", "-5.0", p => p.Exp, 0 },
        { "Exp", "3.0E+38", p => p.Exp, (int)ProfileData.MaxExp },
        { "Gold", "-40", p => p.Gold, 0 },
        { "Silver", "-1", p => p.Silver, 0 },
        { "AmountSkillPurring", "-3", p => p.AmountSkillPurring, 0 },
        { "BestScore", "-9", p => p.BestScore, 0 },
        { "CurrentCharacterSkin", "77", p => p.CurrentCharacterSkin, 0 },
        { "CharacterSkinTrial", "-2", p => p.CharacterSkinTrial, 0 },
        { "LastClaimDailyRewardItemId", "400", p => p.LastClaimDailyRewardItemId, -1 },
        { "Language", "999", p => p.Language, SystemLanguage.Unknown },
        { "Stickers", "[null,{\"Id\":4},{\"Id\":-7},{\"Id\":4}]", p => p.GetStickerUnlockString(), "Sticker004" },
        { "ListCharacterUnlocked", "[0,2,9,2]", p => p.CharacterUnlockedStr, "2" },
        { "UnlockBoosters", "[1,0,17]", p => string.Join(",", p.UnlockBoosters), "1" },
        { "RankRewardUnclaim", "[1,2,5,2]", p => string.Join(",", p.GetAllRankUnlocked()), "2" },
        { "Stickers", "null", p => p.GetStickerUnlockString(), "" },
    };

    /// <summary>
    /// A value no game writes, from an edited file or a cloud record, comes into its range at load, with one
    /// warning naming the field; every other field stays as stored.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_loaded_value_out_of_its_range_is_brought_into_it_with_one_warning(string field, string stored, Func<ProfileService, object> read, object expected)
    {
        // Gold 25 and rank 3 act as witnesses. They differ from the defaults, so a loader that
        // answered one bad field by resetting the whole profile would be caught.
        var json = FileJson.Replace("\"Gold\":0,", "\"Gold\":25,").Replace("\"Rank\":1,", "\"Rank\":3,");
        // Matches either a bracketed list or a plain value up to the next comma or closing brace.
        // The quote after the name keeps Rank from matching RankRewardUnclaim.
        var pattern = new System.Text.RegularExpressions.Regex($"\"{field}\":(\\[[^\\]]*\\]|[^,}}]+)");
        Assert.Matches(pattern, json);
        json = pattern.Replace(json, $"\"{field}\":{stored}", 1);
        G.ForgetDataServices();
        File.WriteAllText(C.FilePaths.Profile, EncryptionUtil.Encrypt(json));
        // The log is emptied just before loading so that the single warning counted below can come
        // only from this load.
        _f.Engine.LogLines.Clear();

        var loaded = _f.CreateProfile();

        Assert.Equal(expected, read(loaded));
        var warning = Assert.Single(_f.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(field, warning.Message);
        if (field != "Gold") Assert.Equal(25, loaded.Gold);
        if (field is not ("Rank" or "RankRewardUnclaim")) Assert.Equal(3, loaded.Rank);
        // The first uses of the values that broke before.
        loaded.AddExp(10);
        Assert.NotNull(loaded.GetStickerUnlockString());
    }

    [Fact]
    public void The_profile_is_not_there_before_its_init_and_the_texts_follow_its_language()
    {
        // Creating the service does not load it. Until Init has run to its end, reading a balance
        // throws instead of returning a default that could pass for real data.
        var created = G.CreateProfileService();
        Assert.False(created.IsLoaded);
        Assert.Throws<InvalidOperationException>(() => created.Gold);

        var profile = _f.CreateProfile();
        profile.SetLanguage(SystemLanguage.German);
        Assert.Equal(SystemLanguage.German, TextHelper.CurrentLanguage());
    }

    #endregion

    #region Saving

    [Fact]
    public void Ten_changes_within_a_minute_give_one_save_sixty_seconds_after_the_first()
    {
        // Changes fall at 0, 5, and so on up to 45 s, and the loop ends at 50 s. The checks then
        // sit at 59.9 s and 60.1 s. A wait restarted by each change would not end before 105 s.
        for (int i = 0; i < 10; i++)
        {
            _profile.AddGold(1);
            _f.Engine.Seconds(5);
        }
        _f.Engine.Seconds(9.9f);
        Assert.Empty(_pushes);
        // The balance is already 10 in memory here, while the file still holds the new profile.
        Assert.StartsWith("{\"Gold\":0,", FileJson);

        _f.Engine.Seconds(0.2f);
        Assert.Single(_pushes);
        Assert.StartsWith("{\"Gold\":10,", FileJson);
    }

    [Fact]
    public void Losing_focus_or_quitting_saves_at_once_and_drops_the_wait()
    {
        _profile.AddSilver(3);
        _f.Engine.Seconds(10);
        _f.LoseFocus();
        Assert.Single(_pushes);
        Assert.Contains("\"Silver\":3,", FileJson);
        Assert.False(SavePending);
        // Goes past the time at which the first wait would have ended. A wait that was not dropped
        // would show up as a second push.
        _f.Engine.Seconds(70);
        Assert.Single(_pushes);

        _profile.AddSilver(4);
        GameLoop.Shutdown();
        Assert.Equal(2, _pushes.Count);
        Assert.Contains("\"Silver\":7,", FileJson);
    }

    [Fact]
    public void The_wait_is_game_time_and_stands_still_while_paused()
    {
        _profile.AddGold(1);
        Time.timeScale = 0;
        // Twice the waiting time passes with the time scale at zero, so a timer running on real
        // time would have saved by now.
        _f.Engine.Seconds(120);
        Assert.Empty(_pushes);
        Time.timeScale = 1;
        _f.Engine.Seconds(60.1f);
        Assert.Single(_pushes);
    }

    [Fact]
    public void Without_the_cloud_save_a_save_still_writes_the_file()
    {
        ProfileService.PushToCloud = null;
        _profile.AddGold(9);
        _f.LoseFocus();
        Assert.StartsWith("{\"Gold\":9,", FileJson);
    }

    [Fact]
    public void A_failing_cloud_push_is_logged_without_secrets_and_the_file_is_still_written()
    {
        var uploaded = new List<string>();
        UserHelper.CrashReporterLog = uploaded.Add;
        // The key is placed in the exception text on purpose. It must come out as *** in the crash
        // report and must not appear in the engine's log lines, and the exception may not stop the
        // file from being written.
        ProfileService.PushToCloud = () => throw new IOException("push refused for key " + PersistenceFixture.TestKey);

        _profile.AddGold(4);
        _f.LoseFocus();

        Assert.StartsWith("{\"Gold\":4,", FileJson);
        Assert.Equal("Failed to save profile. push refused for key ***", uploaded.Single());
        Assert.DoesNotContain(_f.Engine.LogLines.Lines, l => l.Message.Contains(PersistenceFixture.TestKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_cloud_is_pushed_before_the_file_is_written()
    {
        _profile.AddGold(5);
        _f.LoseFocus();
        // The push hook reads the file, and it still finds Gold 0 although the balance is 5. The
        // new contents therefore reach the disk only after the push.
        Assert.StartsWith("{\"Gold\":0,", _pushes.Single());
    }

    #endregion

    #region Currencies, boosters, heroes, stickers

    [Theory]
    [InlineData(5, 5, 0)]
    [InlineData(5, 6, 5)]
    [InlineData(0, 1, 0)]
    public void Spending_more_than_owned_raises_and_changes_nothing(int owned, int spend, int left)
    {
        _profile.AddGold(owned);
        _profile.AddSilver(owned);
        // Saves the amounts just added, so that SavePending at the end reflects the spending
        // alone. A refused purchase must not start a wait.
        _f.LoseFocus();
        bool affordable = spend <= owned;

        // The errors are caught so that both balances can be compared afterwards. With 5 owned and
        // 6 spent, each call throws and leaves 5, not -1 or 0.
        var goldError = Record.Exception(() => _profile.ConsumeGold(spend));
        var silverError = Record.Exception(() => _profile.ConsumeSilver(spend));

        Assert.Equal((left, left), (_profile.Gold, _profile.Silver));
        Assert.Equal(affordable, goldError is null && silverError is null);
        if (!affordable)
        {
            Assert.IsType<InvalidOperationException>(goldError);
            Assert.IsType<InvalidOperationException>(silverError);
        }
        Assert.Equal(affordable, SavePending);
    }

    [Theory]
    [InlineData(BoosterType.Lightning, 1, 2, 0)]
    [InlineData(BoosterType.Scratching, 3, 1, 2)]
    [InlineData(BoosterType.Purring, 0, 5, 0)]
    public void Consuming_boosters_never_leaves_a_count_below_zero(BoosterType type, int owned, int consume, int left)
    {
        _profile.SetAmountBooster(type, owned);
        // Consuming more than is owned stops at zero without an error, unlike gold and silver: 1
        // owned less 2 gives 0. Comparing all three counts also shows that the other boosters are
        // untouched.
        _profile.ConsumeBooster(type, consume);

        var counts = (_profile.AmountSkillLightning, _profile.AmountSkillScratching, _profile.AmountSkillPurring);
        var expected = type switch
        {
            BoosterType.Lightning => (left, 0, 0),
            BoosterType.Scratching => (0, left, 0),
            _ => (0, 0, left),
        };
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void Setting_a_negative_count_or_a_count_of_no_booster_changes_nothing_below_zero_but_still_saves()
    {
        _profile.SetAmountBooster(BoosterType.Lightning, -3);
        _profile.SetAmountBooster(BoosterType.None, 5);
        _profile.ConsumeBooster(BoosterType.None, 5);
        Assert.Equal((0, 0, 0), (_profile.AmountSkillLightning, _profile.AmountSkillScratching, _profile.AmountSkillPurring));
        // A save is waiting although no count has changed, so SavePending cannot be read as proof
        // of a changed booster count.
        Assert.True(SavePending);
    }

    [Fact]
    public void Boosters_unlock_once()
    {
        _profile.UnlockBooster(2);
        // Clears the save started by the first unlock. The repeated unlock must then leave nothing
        // pending and no duplicate in the list.
        _f.LoseFocus();
        _profile.UnlockBooster(2);
        Assert.False(SavePending);
        Assert.Equal([2], _profile.UnlockBoosters);
        Assert.True(_profile.IsBoosterUnlocked(2));
        Assert.False(_profile.IsBoosterUnlocked(1));
    }

    [Fact]
    public void Hero_zero_is_always_owned_and_never_stored()
    {
        _profile.UnlockCharacter(0);
        Assert.False(SavePending);
        Assert.Empty(_profile.CharacterUnlocked);

        _profile.UnlockCharacter(5);
        _profile.UnlockCharacter(2);
        _profile.UnlockCharacter(2);
        // Heroes 5 and 2 are now owned and 0 always is, which leaves 1, 3 and 4 locked. The string
        // below joins the stored ids in the order of unlocking, hence 52, with the repeated 2 left
        // out.
        Assert.Equal([1, 3, 4], _profile.GetListCharacterLocked());
        Assert.Equal("52", _profile.CharacterUnlockedStr);
        Assert.True(_profile.IsCharacterUnlocked(0));
        Assert.False(_profile.IsCharacterUnlocked(1));
    }

    [Fact]
    public void Stickers_are_collected_once_in_order()
    {
        Assert.Equal("", _profile.GetStickerUnlockString());
        Assert.True(_profile.UnlockSticker(3));
        Assert.True(_profile.UnlockSticker(12));
        _f.LoseFocus();

        // A sticker already owned gives false and starts no save, so the return value tells a
        // caller whether the sticker was new.
        Assert.False(_profile.UnlockSticker(3));
        Assert.False(SavePending);
        Assert.Equal("Sticker003_Sticker012", _profile.GetStickerUnlockString());
        Assert.Equal(12, _profile.GetUnlockStickerById(12)!.Id);
        Assert.Null(_profile.GetUnlockStickerById(4));
        Assert.Equal(-1, new ProfileData.Sticker().Id);
    }

    [Fact]
    public void The_gacha_failure_counter_lives_in_the_settings_and_is_flushed()
    {
        _profile.AddNumberOfGachaFailed();
        _profile.AddNumberOfGachaFailed();
        Assert.Equal(2, _profile.NumberOfGachaFailed);
        _profile.ResetNumberOfGachaFailed();
        Assert.Equal(0, _profile.NumberOfGachaFailed);
        // The counter bypasses the profile's delayed save: two additions and one reset make three
        // flushes of the settings store, one per call.
        Assert.Equal(3, _f.Settings.SaveCount);
    }

    #endregion

    #region Best score, advertisements, cloud

    [Fact]
    public void A_best_score_goes_to_the_leaderboard_and_is_stored_without_comparing()
    {
        var sent = new List<(int Score, int StoredBefore)>();
        // Notes the stored best score at the moment of sending. The pairs (900, 0) and (400, 900)
        // show that sending comes before storing and that a lower score replaces a higher one, so
        // any comparison is left to the caller.
        ProfileService.SendScoreToLeaderboard = score => sent.Add((score, _profile.BestScore));
        _profile.SetBestScore(900);
        _profile.SetBestScore(400);
        Assert.Equal([(900, 0), (400, 900)], sent);
        Assert.Equal(400, _profile.BestScore);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("IsRemoveAds", false)]
    [InlineData("IsRedeemRemoveAds", false)]
    [InlineData("enable_ads", false)]
    [InlineData("remove_ads_subscription_iap", false)]
    [InlineData("remove_ads_bundle_iap", false)]
    public void Advertisements_are_due_unless_any_removal_holds(string? removal, bool needShowAds)
    {
        switch (removal)
        {
            case "IsRemoveAds": _profile.SetRemoveAds(true); break;
            case "IsRedeemRemoveAds": _profile.SetRedeemRemoveAds(true); break;
            // This key works the other way round from the two below: advertisements are removed
            // when it is 0, whereas the purchase keys remove them when set to 1. The null case
            // sets nothing and keeps them due.
            case "enable_ads": PlayerPrefs.SetInt("enable_ads", 0); break;
            case not null: PlayerPrefs.SetInt(removal, 1); break;
        }
        Assert.Equal(needShowAds, _profile.NeedShowAds);
    }

    [Fact]
    public void A_cloud_record_replaces_what_it_carries_and_is_saved_at_once()
    {
        // These local values differ from the cloud record on purpose. Play times, language, trial
        // skin and the unclaimed reward for rank 2 must survive the sync, while the experience is
        // overwritten.
        _profile.AddPlayTimes();
        _profile.SetLanguage(SystemLanguage.French);
        _profile.SetChacracterSkinTrial(4);
        _profile.AddExp(600);
        var cloud = new ProfileData
        {
            Gold = 300, Silver = 40, HasPassTutorial = true, Rank = 5, Exp = 5200.7f, BestScore = 8000,
            ListCharacterUnlocked = [1, 3], UnlockBoosters = [1, 2], CurrentCharacterSkin = 3,
            AmountSkillLightning = 2, AmountSkillScratching = 4, AmountSkillPurring = 6,
            Stickers = [new ProfileData.Sticker(7), new ProfileData.Sticker(9)],
            PlayTimes = 99, Language = SystemLanguage.Korean, CharacterSkinTrial = 1,
        };

        _profile.SyncCloudData(cloud);

        Assert.Single(_pushes);
        Assert.False(SavePending);
        // Reading through a new profile proves that the sync reached the file. The experience of
        // 5200.7 is read as the whole number 5200.
        var saved = _f.CreateProfile();
        Assert.Equal((300, 40, true, 5, 5200, 8000, 3), (saved.Gold, saved.Silver, saved.HasPassTutorial, saved.Rank, saved.Exp, saved.BestScore, saved.CurrentCharacterSkin));
        Assert.Equal((2, 4, 6), (saved.AmountSkillLightning, saved.AmountSkillScratching, saved.AmountSkillPurring));
        Assert.Equal([1, 3], saved.CharacterUnlocked);
        Assert.Equal([1, 2], saved.UnlockBoosters);
        Assert.Equal([7, 9], saved.CurrentStickers.Select(s => s.Id));
        Assert.Equal((1, SystemLanguage.French, 4), (saved.PlayTimes, saved.Language, saved.CharacterSkinTrial));
        // The rank jumped to 5 through the sync, yet only the reward earned locally is waiting.
        // Taking over a cloud rank queues no rewards for the ranks passed.
        Assert.Equal([2], saved.GetAllRankUnlocked());
        Assert.True(_f.Engine.LogLines.Contains("Recevice from cloud 300 40"));

        // Changing the record afterwards must not alter the profile, which therefore has to hold
        // its own copy of the list.
        cloud.ListCharacterUnlocked.Add(5);
        Assert.Equal([1, 3], _profile.CharacterUnlocked);
    }

    [Fact]
    public void The_lucky_draw_keeps_its_free_turn_flag_and_spin_time()
    {
        _profile.CheckFreeLuckyDraw();
        Assert.False(_profile.HasFreeLuckyDraw);
        _profile.UseFreeLuckyDraw();
        Assert.False(_profile.HasFreeLuckyDraw);
        // The flag reads false throughout, yet a save is waiting, so at least one of the two calls
        // asks for a save without a visible change of the flag.
        Assert.True(SavePending);
    }

    #endregion
}
