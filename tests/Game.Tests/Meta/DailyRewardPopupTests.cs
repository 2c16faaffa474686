/*
 * Drives the daily reward popup against a test profile and clock, from the opening of the calendar
 * to the grant of a reward. ClaimedBefore, where used, runs first and leaves a past claim in the
 * profile. Open then prepares the profile and shows the popup, Day and States read its tiles, and
 * OpenGift brings up the receive dialog. A reward counts as taken only when the button in that
 * dialog is tapped, so the tests check the profile on both sides of that tap.
 */
using Data;
using Pibo.Engine;
using Scenes;
using Scenes.Popups;
using UI;
using Xunit;
using CalendarItem = UI.DailyReward.DailyRewardItem;

namespace Pibo.Game.Tests.Meta;

public class DailyRewardPopupTests
{
    /// <summary>The profile as a claim of <paramref name="id"/> <paramref name="daysAgo"/> days before now left it.</summary>
    private static void ClaimedBefore(MetaFixture f, int id, int daysAgo)
    {
        // Kept before the clock moves, so that the test afterwards runs at the very moment the
        // fixture started with.
        var now = f.Now;
        // Both profile calls below must run under the old date. With 15 days ago and a clock in
        // mid March, the reset and the claim both fall at the end of February.
        f.Engine.Clock.Now = now.AddDays(-daysAgo);
        f.Profile.ResetDailyRewardIfAny();
        f.Profile.ClaimDailyReward(id);
        f.Engine.Clock.Now = now;
    }

    /// <summary>
    /// Can be called again in the same test once the earlier popup has closed. The caller must then
    /// use the returned instance, since the old one is gone.
    /// </summary>
    private static DailyReward Open(MetaFixture f)
    {
        f.Profile.ResetDailyRewardIfAny();   // as the home screen does on entry
        var popup = f.Open<DailyReward>(C.Scenes.Popups.DailyReward);
        f.Engine.Frames(3);                 // the calendar is wired at the end of its first frames
        return popup;
    }

    /// <summary>
    /// Ids count from zero while the labels count from one: id 1 is the tile that reads "Day 2".
    /// </summary>
    private static CalendarItem Day(DailyReward popup, int id) => popup.DailyRewardItemList!.GetItem(id);

    /// <summary>
    /// Reads the tiles in id order, so an index into the result is also the day's id.
    /// </summary>
    private static CalendarItem.ItemState[] States(DailyReward popup) =>
        Enumerable.Range(0, popup.DailyRewardItemList!.Count).Select(i => Day(popup, i).State).ToArray();

    /// <summary>
    /// Stops with the gift shown and nothing granted yet. The extra 0.05 seconds carries the engine
    /// just past the delay after which the dialog opens.
    /// </summary>
    private static void OpenGift(MetaFixture f, DailyReward popup)
    {
        f.Tap(popup.ClaimRewardBtn);
        f.Engine.Seconds(DailyReward.OpenDialogDelay + 0.05f);
        Assert.True(popup.ReceiveDialog!.activeSelf, "the receive dialog did not open");
    }

    [Fact]
    public void A_first_claim_of_the_month_opens_day_one_grants_it_with_its_dialog_and_marks_it_claimed()
    {
        using var f = new MetaFixture();
        var popup = Open(f);
        Assert.Equal(31, popup.DailyRewardItemList!.Count);
        // One open day and 30 locked ones make up the 31 tiles of March.
        Assert.Equal(new[] { CalendarItem.ItemState.Today }.Concat(Enumerable.Repeat(CalendarItem.ItemState.Lock, 30)), States(popup));
        Assert.Equal("March", popup.MonthText!.Value);
        Assert.True(Day(popup, 0).IsAnimating);
        Assert.Equal("Day 2", Day(popup, 1).DayText!.Value);

        // Id 3 is still locked, so its tap must lead to the come-back-later dialog and not to a
        // gift.
        f.Tap(Day(popup, 3).Button);
        Assert.True(popup.ComebackLaterDialog!.activeSelf);
        f.Tap(popup.OKBtn);
        Assert.False(popup.ComebackLaterDialog.activeSelf);

        OpenGift(f, popup);
        Assert.Equal("x100", popup.DialogValueText!.Value);
        Assert.Equal("OK", popup.ButtonDialogClaimText!.Value);
        Assert.Equal(0, f.Profile.Silver);   // shown, not yet taken
        Assert.False(f.Profile.IsClaimDailyRewardToday());

        f.Tap(popup.DialogClaimBtn);
        Assert.Equal(100, f.Profile.Silver);
        Assert.True(f.Profile.IsClaimDailyRewardToday());
        Assert.Equal(CalendarItem.ItemState.Claimed, Day(popup, 0).State);
        Assert.True(Day(popup, 0).Tick!.activeSelf);
        f.WaitClosed<DailyReward>();

        // Reopened on the same day, the calendar must refuse a second claim: the claimed tile
        // answers with the come-back-later dialog, and the claim button just closes the popup,
        // leaving silver at 100 and not 200.
        popup = Open(f);
        f.Tap(Day(popup, 0).Button);
        Assert.True(popup.ComebackLaterDialog!.activeSelf);
        f.Tap(popup.ClaimRewardBtn);
        f.WaitClosed<DailyReward>();
        Assert.Equal(100, f.Profile.Silver);
    }

    [Theory]
    [InlineData(4, 1, 5)]     // claimed yesterday: the streak goes on
    [InlineData(4, 6, 5)]     // days away skip nothing: the next day of the streak waits
    [InlineData(4, 0, 4)]     // claimed today: that day stays in front, claimed
    [InlineData(12, 15, 0)]   // last claimed in February: March starts again from day one
    public void The_streak_takes_the_next_day_of_the_calendar_whatever_the_date(int lastId, int daysAgo, int todayId)
    {
        // The rows give the last claimed id, how many days ago that was, and the id expected in
        // front.
        using var f = new MetaFixture();
        ClaimedBefore(f, lastId, daysAgo);
        var popup = Open(f);
        var states = States(popup);
        bool claimedToday = daysAgo == 0;
        for (int id = 0; id < states.Length; id++)
        {
            // For last id 4 claimed yesterday, the day in front is 5: ids 0 to 4 are claimed, 5 is
            // today and the rest are locked. Claimed today instead, the day in front is 4 and is
            // itself claimed.
            var expected = id < todayId ? CalendarItem.ItemState.Claimed
                : id > todayId ? CalendarItem.ItemState.Lock
                : claimedToday ? CalendarItem.ItemState.Claimed : CalendarItem.ItemState.Today;
            Assert.Equal(expected, states[id]);
        }
        // The tile in front swaps its day number for the today label, even when it has already
        // been claimed.
        Assert.False(Day(popup, todayId).DayText!.gameObject.activeSelf);
        Assert.True(Day(popup, todayId).TodayText!.gameObject.activeSelf);
        Assert.Equal(!claimedToday, f.Profile.NeedShowDailyReward());
    }

    [Theory]
    [InlineData(RewardType.Free, 5, 0, 0, 0, 0, 0, false)]
    [InlineData(RewardType.Silver, 200, 200, 0, 0, 0, 0, false)]
    [InlineData(RewardType.Gold, 15, 0, 15, 0, 0, 0, false)]
    [InlineData(RewardType.ThunderballBooster, 2, 0, 0, 2, 0, 0, false)]
    [InlineData(RewardType.PurringBooster, 2, 0, 0, 0, 2, 0, true)]
    [InlineData(RewardType.ScratchingBooster, 3, 0, 0, 0, 0, 3, true)]
    [InlineData(RewardType.Combo1, 9, 0, 0, 3, 1, 1, true)]
    [InlineData(RewardType.Combo2, 9, 0, 0, 0, 2, 2, true)]
    [InlineData(RewardType.Combo3, 9, 0, 0, 0, 1, 1, true)]
    [InlineData(RewardType.Combo4, 9, 0, 0, 3, 3, 3, true)]
    public void Each_kind_of_day_grants_its_reward_on_top_of_what_is_owned(RewardType type, int value,
        int silver, int gold, int lightning, int purring, int scratching, bool unlocksPurringOrScratching)
    {
        // The rows list the amounts added, not the totals. The 9 given to the combos shows up in
        // none of their expected amounts, so a combo's content does not depend on its value.
        using var f = new MetaFixture();
        // Starting with one of each booster tells adding from overwriting: a Lightning reward of 2
        // must end at 3, not at 2.
        f.Profile.SetAmountBooster(BoosterType.Lightning, 1);
        f.Profile.SetAmountBooster(BoosterType.Purring, 1);
        f.Profile.SetAmountBooster(BoosterType.Scratching, 1);
        // Grant is static and needs no open popup; it pays into the profile the fixture has set
        // up.
        DailyReward.Grant(new Data.DailyRewardItem(7, value, type, "", ""));
        Assert.Equal((silver, gold, 1 + lightning, 1 + purring, 1 + scratching),
            (f.Profile.Silver, f.Profile.Gold, f.Profile.AmountSkillLightning, f.Profile.AmountSkillPurring, f.Profile.AmountSkillScratching));
        Assert.Equal(unlocksPurringOrScratching, f.Profile.IsBoosterUnlocked((int)BoosterType.Purring) || f.Profile.IsBoosterUnlocked((int)BoosterType.Scratching));
    }

    [Fact]
    public void A_combo_day_shows_no_amount_on_its_tile_or_in_its_dialog()
    {
        using var f = new MetaFixture();
        ClaimedBefore(f, 12, 1);   // day 14 is the first combo
        var popup = Open(f);
        // Id 13 is day 14, the combo in front. Id 12, claimed the day before, is an ordinary day
        // and keeps its amount.
        Assert.False(Day(popup, 13).ValueText!.gameObject.activeSelf);
        Assert.True(Day(popup, 12).ValueText!.gameObject.activeSelf);
        OpenGift(f, popup);
        Assert.False(popup.DialogValueText!.gameObject.activeSelf);
        f.Tap(popup.DialogClaimBtn);
        // The same content as the Combo1 row above, here reached through the popup and starting
        // from an empty profile.
        Assert.Equal((3, 1, 1), (f.Profile.AmountSkillLightning, f.Profile.AmountSkillPurring, f.Profile.AmountSkillScratching));
    }

    [Fact]
    public void Leaving_with_the_gift_open_loses_nothing_and_the_day_is_claimed_once_later()
    {
        using var f = new MetaFixture();
        var popup = Open(f);
        OpenGift(f, popup);
        // Closed before the dialog's button is tapped, so neither the grant nor the record of the
        // claim may have happened.
        ZZ.SceneManager.Close(false);   // the popup goes away under the dialog, as quitting would
        f.WaitClosed<DailyReward>();
        Assert.Equal(0, f.Profile.Silver);
        Assert.True(f.Profile.NeedShowDailyReward());

        popup = Open(f);
        Assert.Equal(CalendarItem.ItemState.Today, Day(popup, 0).State);
        Assert.False(popup.ReceiveDialog!.activeSelf);
        OpenGift(f, popup);
        f.Tap(popup.DialogClaimBtn);
        // The second tap comes before the popup has finished closing. It must not pay again, or
        // silver would read 200.
        f.Tap(popup.DialogClaimBtn);
        f.WaitClosed<DailyReward>();
        Assert.Equal(100, f.Profile.Silver);
    }

    [Fact]
    public void A_calendar_without_todays_day_logs_it_and_records_and_grants_nothing()
    {
        using var f = new MetaFixture();
        ClaimedBefore(f, 2, 1);
        // Yesterday's claim was id 2, so id 3 is due. It has to go before Open, which builds the
        // calendar.
        f.Content.DailyRewardItemData.RemoveAll(d => d.Id == 3);   // a damaged content file lost day 4
        var popup = Open(f);
        f.Tap(popup.ClaimRewardBtn);
        // The same wait as in OpenGift, which cannot be used here because it requires the dialog
        // to open.
        f.Engine.Seconds(DailyReward.OpenDialogDelay + 0.05f);
        Assert.False(popup.ReceiveDialog!.activeSelf);
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Message.Contains("the calendar has no day 3"));
        f.WaitClosed<DailyReward>();
        // The last claimed id stays at 2, so the missing day has not used up a step of the streak.
        Assert.Equal(2, f.Profile.LastClaimDailyRewardItemId);
        Assert.Equal((0, 0), (f.Profile.Silver, f.Profile.Gold));
    }

    [Fact]
    public void The_countdown_runs_to_midnight_and_starts_again_from_a_whole_day()
    {
        // Two seconds before local midnight. Opening the popup already uses a few frames, so the
        // time left is just under two seconds and the first text is "00:00:01".
        using var f = new MetaFixture(new DateTime(2027, 3, 15, 23, 59, 58, DateTimeKind.Local));
        var popup = Open(f);
        var seen = new List<string>();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            f.Engine.Frames(1);
            var text = popup.NextTimeText!.Value;
            // Notes a text only when it differs from the last one, which turns some 60 equal
            // frames into one entry. The empty label from before the first update is passed over.
            if (text.Length > 0 && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
        }
        // Only the first four texts count, since the loop may run on into a fifth second.
        Assert.Equal(new[] { "00:00:01", "00:00:00", "23:59:59", "23:59:58" }, seen.Take(4));
    }
}
