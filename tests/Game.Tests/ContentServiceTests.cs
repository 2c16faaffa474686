/*
 * Loads game content through DataService and checks both the packaged files and small damaged or
 * partial ones. ContentFixture supplies either the real assets folder or a scratch folder, which a
 * test must fill before calling Load, because Load runs the loading routine to its end. The
 * language and the clock must likewise be set first, as they decide which texts and how many
 * calendar days are loaded. Tests of the notification refresh load once, change the language or
 * the files, and then run the refresh routine through the fixture.
 */
using System.Collections;
using Data;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class ContentServiceTests
{
    [Fact]
    public void The_packaged_content_loads_whole()
    {
        using var f = new ContentFixture();
        var content = f.Load();

        Assert.Equal(40, content.StickerData.Count);
        // The count alone would accept a repeated id, which GetStickerById would resolve to the
        // first match, leaving the other sticker out of reach.
        Assert.Equal(40, content.StickerData.Select(s => s.Id).Distinct().Count());
        Assert.All(content.StickerData, s => Assert.False(string.IsNullOrWhiteSpace(s.Name)));

        // The fixture's clock stands in December.
        Assert.Equal(Enumerable.Range(0, 31), content.DailyRewardItemData.Select(d => d.Id));
        Assert.All(content.DailyRewardItemData, d =>
        {
            Assert.True(Enum.IsDefined(d.Type), $"day {d.Id} has the unknown type {(int)d.Type}");
            // Types from Combo1 upward are exempt from the check on RewardValue; the lower ones
            // must carry an amount above zero.
            Assert.True(d.Type >= RewardType.Combo1 || d.RewardValue > 0, $"day {d.Id} gives nothing");
            Assert.NotEmpty(d.IconPath);
        });

        // The ids must run from luckydraw001 to luckydraw008 in this order, with the number padded
        // to three digits.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"luckydraw{i:000}"), content.LuckyDraw.Items.Select(i => i.Id));
        Assert.All(content.LuckyDraw.Items, i => Assert.True(i.Value > 0 && i.Weight > 0, i.Id));

        Assert.Equal(4, content.LocalNotificationsData.Count);
        Assert.All(content.LocalNotificationsData, n =>
        {
            Assert.NotEmpty(n.DaysOfWeek);
            Assert.All(n.DaysOfWeek, day => Assert.InRange(day, 1, 7));
            Assert.InRange(n.Hour, 0, 23);
            Assert.InRange(n.Minute, 0, 59);
            Assert.NotEmpty(n.Contents);
        });
        Assert.Equal(new[] { 2, 4, 6 }, content.LocalNotificationsData[0].DaysOfWeek);
        Assert.Equal((12, 30), (content.LocalNotificationsData[0].Hour, content.LocalNotificationsData[0].Minute));

        Assert.NotEmpty(content.TextEN);
        Assert.Equal(content.TextEN, content.Text);
        // Unreadable or missing content is logged while loading goes on, so the log is checked
        // too: a packaged file could otherwise fail without an exception.
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);
    }

    /// <summary>
    /// The cases cover each possible month length: February in a common year and in a leap year,
    /// then months of 30 and 31 days.
    /// </summary>
    [Theory]
    [InlineData(2027, 2, 28)]
    [InlineData(2028, 2, 29)]
    [InlineData(2027, 4, 30)]
    [InlineData(2027, 1, 31)]
    public void The_calendar_is_cut_to_the_days_of_the_month(int year, int month, int days)
    {
        // The clock is set through the fixture's constructor, before anything is loaded. The 10th
        // lies well inside the month, so the count follows the length of the month and not the
        // current day.
        using var f = new ContentFixture(wallClock: new DateTime(year, month, 10, 9, 0, 0, DateTimeKind.Local));
        Assert.Equal(days, f.Load().DailyRewardItemData.Count);
    }

    /// <summary>
    /// Four entries, of which the first and the last are usable; the second has an unreadable time
    /// and the third a day that is no number. The first mixes 1 and "3" to show that a day may be
    /// written as text. The last has English contents alone, to exercise the fallback.
    /// </summary>
    private const string Notifications = """
        {"list": [
          {"days_of_week": [1, "3"], "hh_mm": "08:05", "contents": ["en"], "contentsJapanese": ["ja"], "contentsChinese": ["zh"],
           "contentsRussian": ["ru"], "contentsFrench": ["fr"], "contentsGerman": ["de"]},
          {"days_of_week": [2], "hh_mm": "8 o'clock", "contents": ["broken time"]},
          {"days_of_week": ["Monday"], "hh_mm": "09:00", "contents": ["broken day"]},
          {"days_of_week": [4], "hh_mm": "21:45", "contents": ["english only"]}
        ]}
        """;

    /// <summary>
    /// The profile language wins if it is known, so Japanese beats an English device. Unknown hands
    /// the choice to the device, which gives "de" for German. Korean has no list in the data, so
    /// "en" is read whether it comes from the profile or the device.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, SystemLanguage.English, "ja")]
    [InlineData(SystemLanguage.Korean, SystemLanguage.Korean, "en")]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.German, "de")]
    [InlineData(SystemLanguage.Unknown, SystemLanguage.Korean, "en")]
    [InlineData(SystemLanguage.ChineseSimplified, SystemLanguage.English, "zh")]
    public void Notification_texts_follow_the_players_language(SystemLanguage profile, SystemLanguage device, string expected)
    {
        using var f = new ContentFixture(realAssets: false);
        f.WriteAsset("Data/LocalNotifications.json", Notifications);
        Application.systemLanguage = device;
        TextHelper.CurrentLanguage = () => profile;

        // Two entries survive, so schedule[1] is the fourth entry of the file and not the second.
        var schedule = f.Load().LocalNotificationsData;

        Assert.Equal(new[] { expected }, schedule[0].Contents);
        Assert.Equal(new[] { 1, 3 }, schedule[0].DaysOfWeek);
        Assert.Equal((8, 5), (schedule[0].Hour, schedule[0].Minute));
        // A language without its own list reads the English one.
        Assert.Equal(new[] { "english only" }, schedule[1].Contents);
    }

    [Fact]
    public void Damaged_content_is_logged_and_the_rest_still_loads()
    {
        using var f = new ContentFixture(realAssets: false);
        // Each file is damaged in its own way: this one is cut off before its closing brackets,
        // Text.json lacks the "en" object, and LuckyDraw.json is not written at all.
        f.WriteAsset("Data/Sticker.json", """{"list": [{"id": 1, "name": "a"}""");
        f.WriteAsset("Data/Text.json", """{"fr": {"k": "v"}}""");
        f.WriteAsset("Data/TextLocaliza.csv", "k,en,ja,ru,zh,fr,de,ko");
        f.WriteAsset("Data/LocalNotifications.json", Notifications);
        // Entry 1 has no reward_value and its type is not exempt, so it alone is dropped and ids 0
        // and 2 remain.
        f.WriteAsset("Data/DailyReward.json", """
            {"list": [{"id": 0, "reward_type": 1, "reward_value": 100, "icon_path": "a", "locked_icon_path": "b"},
                      {"id": 1, "reward_type": 2, "icon_path": "a", "locked_icon_path": "b"},
                      {"id": 2, "reward_type": 2, "reward_value": 5, "icon_path": "a", "locked_icon_path": "b"}]}
            """);

        var content = f.Load();

        Assert.Empty(content.StickerData);
        Assert.Empty(content.Text);
        // The table's single line doubles as data: key "k" has the name of each language as its
        // value, so "ko" proves that the Korean column was read. It also shows that the fault in
        // Text.json does not stop the table.
        Assert.Equal("ko", content.TextKOR["k"]);
        Assert.Equal(new[] { "en", "english only" }, content.LocalNotificationsData.Select(n => n.Contents[0]));
        Assert.Equal(new[] { 0, 2 }, content.DailyRewardItemData.Select(d => d.Id));
        Assert.Empty(content.LuckyDraw.Items);

        var log = f.Engine.LogLines;
        Assert.True(log.Contains("DataService: could not read 'Data/Sticker'"));
        Assert.True(log.Contains("DataService: 'Data/Text' has no object \"en\""));
        // Entry numbers in the log count from zero, so 1 and 2 are the second and third entries of
        // the list.
        Assert.True(log.Contains("DataService: skipped entry 1 of 'Data/LocalNotifications'"));
        Assert.True(log.Contains("DataService: skipped entry 2 of 'Data/LocalNotifications'"));
        Assert.True(log.Contains("DataService: skipped entry 1 of 'Data/DailyReward'"));
        Assert.True(log.Contains("DataService: content 'Data/LuckyDraw' is missing"));
    }

    [Fact]
    public void Lookups_by_id_take_the_first_match_and_refuse_an_unknown_id()
    {
        using var f = new ContentFixture(realAssets: false);
        f.WriteAsset("Data/Sticker.json", """{"list": [{"id": 7, "name": "first"}, {"id": 7, "name": "second"}]}""");
        var content = f.Load();

        Assert.Equal("first", content.GetStickerById(7).Name);
        Assert.Throws<InvalidOperationException>(() => content.GetStickerById(8));
        // The scratch folder has no daily rewards, so even id 0 is unknown. Lookups throw here and
        // do not return null, which callers must allow for.
        Assert.Throws<InvalidOperationException>(() => content.GetDailyRewardItemById(0));
    }

    [Fact]
    public void A_language_change_reloads_the_schedule_and_rearms_the_notification_service()
    {
        using var f = new ContentFixture(realAssets: false);
        f.WriteAsset("Data/LocalNotifications.json", Notifications);
        var content = f.Load();
        var before = content.LocalNotificationsData;
        List<LocalNotification>? handedOver = null;
        bool serviceFinished = false;
        IEnumerator ServiceInit(List<LocalNotification> schedule)
        {
            // The schedule is kept at once, but the routine finishes a frame later. A refresh that
            // started it without waiting would leave serviceFinished false when Run returns.
            handedOver = schedule;
            yield return WaitForEndOfFrame.Instance;
            serviceFinished = true;
        }
        content.InitializeLocalNotifications = ServiceInit;

        TextHelper.CurrentLanguage = () => SystemLanguage.French;
        f.Run(content.RefeshDataLocalPushNotification());

        Assert.Equal("fr", content.LocalNotificationsData[0].Contents[0]);
        Assert.Same(content.LocalNotificationsData, handedOver);
        Assert.True(serviceFinished);
        // The refresh builds a new list and empties the old one. Code that keeps a reference to
        // the earlier schedule ends up with no entries, so the list should be fetched again after
        // a refresh.
        Assert.Empty(before);
    }

    [Fact]
    public void A_schedule_that_cannot_be_read_again_keeps_the_current_one()
    {
        using var f = new ContentFixture(realAssets: false);
        f.WriteAsset("Data/LocalNotifications.json", Notifications);
        var content = f.Load();
        File.Delete(Path.Combine(f.AssetsPath, "Data/LocalNotifications.json"));
        // Cached assets are dropped along with the file; otherwise the refresh could still be
        // served from memory and the failure would not be tested.
        Resources.UnloadUnusedAssets();

        f.Run(content.RefeshDataLocalPushNotification());

        // The two entries are those of the first load. A failed read must not empty the list,
        // unlike the successful refresh above.
        Assert.Equal(2, content.LocalNotificationsData.Count);
    }
}
