/*
 * Checks the wheel popup: which slots can be drawn, where the wheel stops, how spins form a cycle
 * and how the wait between cycles is counted and shown. Most tests open the wheel, run a spin
 * through a scripted video, wait for the prize popup and close it again. Opening the wheel can
 * start a video by itself, so the fixture's video state and script have to be set before that. The
 * time of the last spin lives in the profile, and the run of gold prizes in PlayerPrefs.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Game.Tests.Ads;
using Scenes;
using Scenes.Popups;
using UI;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

public class LuckyDrawTests
{
    private const string NoGoldKey = "no_booster_receive_lucky_draw_turn";

    /// <summary>
    /// Dates the stamp back from the engine's clock, so it has to be called before the wheel is
    /// opened.
    /// </summary>
    private static void LastSpinSecondsAgo(MetaFixture f, double seconds) => f.Profile.SetLastTimeSpinLuckyDraw(f.Now.AddSeconds(-seconds));

    private static LuckyDraw OpenWheel(MetaFixture f)
    {
        var wheel = f.Open<LuckyDraw>(C.Scenes.Popups.LuckyDraw);
        f.Engine.Frames(2);
        return wheel;
    }

    /// <summary>Plays a watched video from the wheel and waits for the prize popup.</summary>
    private static LuckyDrawReward Spin(MetaFixture f, LuckyDraw wheel, bool tap = true)
    {
        f.LoadVideo();
        f.NextVideo(watched: true);
        if (tap) f.Tap(wheel.WatchAdBtn);
        // Waiting for the spin first tells a video that never led to a spin from a wheel that
        // never reached its prize.
        Assert.True(f.Engine.Until(() => wheel.IsSpinning, 3), "no spin started");
        return f.WaitFor<LuckyDrawReward>(20);
    }

    private static void Claim(MetaFixture f, LuckyDrawReward prize)
    {
        f.Tap(prize.CloseBtn);
        f.WaitFor<LuckyDraw>();
        // One more frame lets the wheel bring its button and message up to date after the popup
        // has gone.
        f.Engine.Frames(1);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    [InlineData(12, true)]
    public void After_seven_gold_prizes_in_a_row_only_the_boosters_can_come_up(int goldInARow, bool goldLeftOut)
    {
        using var f = new MetaFixture();
        PlayerPrefs.SetInt(NoGoldKey, goldInARow);
        var items = f.Content.LuckyDraw.Items;
        // Weights takes the run of gold prizes from PlayerPrefs, so the counter is written first.
        // At 6 each slot keeps its own weight; from 7 on the gold slots weigh 0 and the others are
        // unchanged.
        var weights = LuckyDraw.Weights(items.Count);
        for (int i = 0; i < items.Count; i++)
            Assert.Equal(goldLeftOut && LuckyDrawReward.IsGold(items[i].Id) ? 0 : items[i].Weight, weights[i]);
        if (!goldLeftOut) return;
        // Follows the weights into the real choice: a slot of weight 0 must not come up in 200
        // draws.
        for (int draw = 0; draw < 200; draw++)
            Assert.False(LuckyDrawReward.IsGold(items[RandomHelper.WeightedChoice(weights)].Id));
    }

    [Fact]
    public void Each_spin_stops_the_drawn_slot_exactly_under_the_pointer_after_five_to_eight_turns()
    {
        using var f = new MetaFixture(rewardedVideo: true);
        // Scripted before opening, because with a video ready and no wait the wheel starts the
        // first one on its own.
        f.NextVideo(watched: true);
        var wheel = OpenWheel(f);
        for (int spin = 0; spin < 2; spin++)
        {
            float from = wheel.Wheel!.localRotation;
            var prize = spin == 0 ? f.WaitFor<LuckyDrawReward>(20) : Spin(f, wheel);
            var slot = wheel.LuckySlot!;
            float off = LuckyDraw.AngleFromTop(slot.transform.position - wheel.Center!.position);
            // The angle runs around the full circle, so a slot slightly to one side reads 0.3 and
            // to the other 359.7; both count as on the pointer.
            Assert.True(off < 0.5f || off > 359.5f, $"spin {spin}: the slot stopped {off}° from the pointer");
            // The lower bound allows 10° less than five turns, about 4.97. The first spin starts
            // by itself, so its starting angle is read only after the opening frames.
            Assert.InRange((wheel.Wheel.localRotation - from) / 360f, 5f - 10f / 360, 8f);
            Assert.Equal(slot.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), prize.RewardValueText!.Value);
            // A video must be ready when the prize closes, or the cycle would end here and the
            // second spin would be refused.
            f.LoadVideo();
            Claim(f, prize);
        }
    }

    [Fact]
    public void Two_spins_make_a_cycle_and_the_cooldown_counts_from_the_second_prize_closing()
    {
        using var f = new MetaFixture();
        var wheel = OpenWheel(f);
        Assert.Equal("Spin now!", wheel.Msg!.Value);
        var prize = Spin(f, wheel);
        Assert.Equal(DateTime.MinValue, f.Profile.LastTimeSpinLuckyDraw);   // one spin: no stamp yet
        f.LoadVideo();
        Claim(f, prize);
        Assert.Equal(1, wheel.WatchAdsSpinCount);
        Assert.True(wheel.WatchAdBtn!.Enable);
        Assert.Equal(DateTime.MinValue, f.Profile.LastTimeSpinLuckyDraw);

        prize = Spin(f, wheel);
        var revealed = f.Profile.LastTimeSpinLuckyDraw;
        Assert.NotEqual(DateTime.MinValue, revealed);
        // Puts a second between the stamp made when the prize appeared and the one made when it
        // closes, so that they can be told apart.
        f.Engine.Seconds(1);
        Claim(f, prize);
        Assert.True(f.Profile.LastTimeSpinLuckyDraw > revealed);   // stamped again when the prize closed
        Assert.False(wheel.WatchAdBtn.Enable);
        Assert.True(wheel.IsCountingDown);
        f.Engine.Seconds(1.5f);
        // About 148.5 of the 150 s are left, cut to 148, which is 2 minutes and 28 seconds.
        Assert.Equal("02:28", wheel.Msg.Value);
    }

    [Fact]
    public void With_no_second_video_the_cycle_ends_after_one_spin()
    {
        using var f = new MetaFixture();
        var wheel = OpenWheel(f);
        var prize = Spin(f, wheel);
        // Taken away before the prize closes, since that is when the wheel decides whether a
        // second spin can follow.
        f.Ads.RewardedAdReady = false;
        Claim(f, prize);
        Assert.NotEqual(DateTime.MinValue, f.Profile.LastTimeSpinLuckyDraw);
        Assert.False(wheel.WatchAdBtn!.Enable);
    }

    [Fact]
    public void The_countdown_ends_in_the_ready_state_with_a_new_cycle_and_never_shows_a_negative_time()
    {
        using var f = new MetaFixture();
        LastSpinSecondsAgo(f, LuckyDrawCooldown.Seconds - 2.5);
        var wheel = OpenWheel(f);
        var texts = new List<string>();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            f.Engine.Frames(1);
            // Keeps a text only when it differs from the last one, so 240 frames shrink to the
            // order in which the messages appeared.
            if (texts.Count == 0 || texts[^1] != wheel.Msg!.Value) texts.Add(wheel.Msg!.Value);
        }
        Assert.Equal(new[] { "00:02", "00:01", "00:00", "Spin now!" }, texts.SkipWhile(t => t != "00:02"));
        Assert.True(wheel.WatchAdBtn!.Enable);
        // The count is back at 0 and the button is on although no video is loaded; a missing video
        // is reported on the tap.
        Assert.Equal(0, wheel.WatchAdsSpinCount);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 59.99 stays 00:59, and 125.7 becomes 125, or 02:05. Below zero
    /// the text stays at 00:00.
    /// </summary>
    [Theory]
    [InlineData(150f, "02:30")]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0.4f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_countdown_reads_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, LuckyDrawCooldown.Format(seconds));

    [Theory]
    [InlineData(true, true)]     // the wait is over: the first video starts by itself
    [InlineData(false, false)]   // 4.9 s still to wait: the button outside read LUCKY, but no video starts here
    public void The_wheel_starts_a_video_by_itself_only_when_its_watch_button_takes_a_tap(bool waitOver, bool videoStarts)
    {
        using var f = new MetaFixture(rewardedVideo: true);
        if (!waitOver) LastSpinSecondsAgo(f, LuckyDrawCooldown.Seconds - 4.9);
        f.NextVideo(watched: true);
        var wheel = OpenWheel(f);
        f.Engine.Seconds(1);
        Assert.Equal(videoStarts, wheel.IsSpinning);
        Assert.Equal(videoStarts ? 1 : 0, wheel.WatchAdsSpinCount);
        // 4.9 s less the second just run and the opening frames leaves a little under 3.9, shown
        // as 00:03.
        if (!waitOver) Assert.Equal("00:03", wheel.Msg!.Value);
    }

    [Fact]
    public void Without_a_video_the_watch_button_says_so_in_the_players_language_and_nothing_spins()
    {
        using var f = new MetaFixture(language: SystemLanguage.Japanese);
        var wheel = OpenWheel(f);
        var box = f.WaitFor<MessageBox>();   // the automatic attempt finds no video
        Assert.Equal(("広告がありません", "また後で試してね！"), (box.Title!.Value, box.Msg!.Value));
        f.Tap(box.OKBt);
        f.WaitFor<LuckyDraw>();
        // The same notice must also follow a tap by hand, after the automatic attempt has been
        // dismissed.
        f.Tap(wheel.WatchAdBtn);
        Assert.NotNull(f.WaitFor<MessageBox>());
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0, wheel.WatchAdsSpinCount);
        Assert.Equal("今すぐ回そう！", wheel.Msg!.Value);
    }
}
