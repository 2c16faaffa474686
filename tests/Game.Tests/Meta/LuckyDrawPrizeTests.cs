/*
 * Checks the lucky draw button shown outside the wheel and the popup that hands out a prize. The
 * button tests put the widget on a plain screen, set the time of the last spin and read back its
 * label, look and enabled state. The grant test calls the granting method directly, and the popup
 * tests open the prize with a chosen id and value, so no wheel turns here. Results are read from
 * the profile and from a counter kept in PlayerPrefs.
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
using static UI.LuckyDrawButton;

namespace Pibo.Game.Tests.Meta;

public class LuckyDrawPrizeTests
{
    /// <summary>
    /// Must be the key behind UserHelper.GetNoBoosterReceiveLuckyDrawTurn: the grant test writes
    /// the counter here and reads it back there.
    /// </summary>
    private const string NoGoldKey = "no_booster_receive_lucky_draw_turn";

    private static LuckyDrawButton Widget(MetaFixture f)
    {
        var screen = SceneManager.GetController(MetaFixture.BaseScene)!;
        var widget = LuckyDrawButtonBuilder.Create(screen.GetComponentInChildren<Canvas>()!.transform, "LuckyDrawBtnUI", Vector2.Zero);
        // The widget sits straight on the canvas and is not opened as a view, so OnShown is called
        // by hand. The two frames after it let the state settle before a test reads it.
        widget.OnShown();
        f.Engine.Frames(2);
        return widget;
    }

    /// <summary>
    /// Compared with the name of a ButtonState member, so the enum must be spelled exactly like the
    /// animations.
    /// </summary>
    private static string Animation(LuckyDrawButton widget) => widget.Render!.AnimationState.GetCurrent(0)!.Animation.Name;

    /// <summary>
    /// The wait is 150 s, and -1 stands for a player who never spun. With 4.9 s left the button is
    /// on even without a video; with 5.5 s left it is off even with one, and the label cuts 5.5
    /// down to 00:05.
    /// </summary>
    [Theory]
    [InlineData(-1, true, true, "LUCKY", ButtonState.icon_luckydraw_watch_video, true)]
    [InlineData(-1, false, false, "00:00", ButtonState.icon_luckydraw_dissible, false)]
    [InlineData(150 - 4.9, false, true, "LUCKY", ButtonState.icon_luckydraw_watch_video, true)]   // within 5 s: on at once, video or not
    [InlineData(150 - 50.5, true, false, "00:50", ButtonState.icon_luckydraw_dissible, false)]
    [InlineData(150 - 5.5, true, false, "00:05", ButtonState.icon_luckydraw_dissible, false)]
    public void The_button_shows_whether_a_draw_can_be_played_now(double secondsSinceSpin, bool video, bool enabled, string label, ButtonState look, bool glow)
    {
        using var f = new MetaFixture(rewardedVideo: video);
        if (secondsSinceSpin >= 0) f.Profile.SetLastTimeSpinLuckyDraw(f.Now.AddSeconds(-secondsSinceSpin));
        var widget = Widget(f);
        Assert.Equal((enabled, label, look.ToString(), glow),
            (widget.LuckyDrawBtn!.Enable, widget.LuckyDrawCountDown!.Value, Animation(widget), widget.Highlights[0]!.activeSelf));
        // A countdown is expected just in the two rows with more than 5 s left. The row reading
        // 00:00 is off as well, but it waits for a video and not for the clock.
        Assert.Equal(!enabled && label != "00:00", widget.NeedCountdown);
    }

    [Fact]
    public void A_button_off_for_want_of_a_video_says_so_on_a_tap_and_comes_back_when_one_loads()
    {
        using var f = new MetaFixture(language: SystemLanguage.French);
        var widget = Widget(f);
        Assert.True(widget.IsDisableByNoAds);
        // The fixture's tap is delivered to a disabled button too, which is what brings up the
        // notice.
        f.Tap(widget.LuckyDrawBtn);
        Assert.True(widget.NoAdsPopup!.activeSelf);
        Assert.Equal("Aucune pub disponible", widget.PopupText!.Value);
        f.Tap(widget.LuckyDrawBtn);   // a second tap while it shows starts nothing new
        f.Engine.Seconds(2.7f);
        Assert.False(widget.NoAdsPopup.activeSelf);
        Assert.False(widget.IsShowNoAdsPopup);

        // Only the ad state changes here; the widget must notice it within two frames, without
        // being shown again.
        f.LoadVideo();
        f.Engine.Frames(2);
        Assert.True(widget.LuckyDrawBtn!.Enable);
        Assert.Equal("CHANCE", widget.LuckyDrawCountDown!.Value);
    }

    [Fact]
    public void The_counting_button_turns_available_when_the_wait_runs_out()
    {
        using var f = new MetaFixture(rewardedVideo: true);
        // 143 s have passed, so 7 s are left. The frames run in Widget bring that just below 7,
        // which reads 00:06.
        f.Profile.SetLastTimeSpinLuckyDraw(f.Now.AddSeconds(-(150 - 7)));
        var widget = Widget(f);
        Assert.Equal("00:06", widget.LuckyDrawCountDown!.Value);
        f.Engine.Seconds(7.1f);
        Assert.True(widget.LuckyDrawBtn!.Enable);
        Assert.Equal("LUCKY", widget.LuckyDrawCountDown.Value);
    }

    /// <summary>
    /// The counter starts at 3: gold raises it to 4, a booster sets it to 0, and an unknown id
    /// leaves it alone and grants nothing. Purring starts at 2 to show that a prize is added to the
    /// stock and does not replace it.
    /// </summary>
    [Theory]
    [InlineData("luckydraw001", 5, 5, 0, 0, 0)]
    [InlineData("luckydraw004", 50, 50, 0, 0, 0)]
    [InlineData("luckydraw005", 1, 0, 1, 0, 0)]
    [InlineData("luckydraw006", 2, 0, 2, 0, 0)]
    [InlineData("luckydraw007", 1, 0, 0, 1, 0)]
    [InlineData("luckydraw008", 1, 0, 0, 0, 1)]
    [InlineData("luckydraw999", 9, 0, 0, 0, 0)]
    public void Each_prize_grants_its_amount_and_gold_lengthens_the_run_that_boosters_end(string id, int amount, int gold, int lightning, int purring, int scratching)
    {
        using var f = new MetaFixture();
        PlayerPrefs.SetInt(NoGoldKey, 3);
        f.Profile.SetAmountBooster(BoosterType.Purring, 2);
        LuckyDrawReward.Grant(id, amount);
        Assert.Equal((gold, lightning, 2 + purring, scratching), (f.Profile.Gold, f.Profile.AmountSkillLightning, f.Profile.AmountSkillPurring, f.Profile.AmountSkillScratching));
        bool known = id != "luckydraw999";
        Assert.Equal(!known ? 3 : gold > 0 ? 4 : 0, UserHelper.GetNoBoosterReceiveLuckyDrawTurn());
        if (purring > 0) Assert.True(f.Profile.IsBoosterUnlocked((int)BoosterType.Purring));
        if (scratching > 0) Assert.True(f.Profile.IsBoosterUnlocked((int)BoosterType.Scratching));
        if (!known) Assert.Contains(f.Engine.LogLines.Lines, l => l.Message.Contains("'luckydraw999' is not one the wheel knows"));
    }

    private static LuckyDrawReward OpenPrize(MetaFixture f, string id, int value) =>
        f.Open<LuckyDrawReward>(C.Scenes.Popups.LuckyDrawReward, new LuckyDrawReward.LuckyDrawRewardData { Id = id, Value = value });

    [Fact]
    public void Doubling_grants_twice_the_prize_once_and_restarts_the_wait_at_the_grant()
    {
        using var f = new MetaFixture(rewardedVideo: true);
        var prize = OpenPrize(f, "luckydraw003", 20);
        Assert.Equal("20", prize.RewardValueText!.Value);
        f.NextVideo(watched: true);
        f.Tap(prize.WatchAdsBtn);
        f.WaitClosed<LuckyDrawReward>();
        Assert.Equal(40, f.Profile.Gold);
        // Double gold still counts as one gold prize; two separate grants would have left 2 here.
        Assert.Equal(1, UserHelper.GetNoBoosterReceiveLuckyDrawTurn());
        Assert.InRange((f.Now - f.Profile.LastTimeSpinLuckyDraw).TotalSeconds, 0, 1);
    }

    [Theory]
    [InlineData(false)]   // the doubling video is closed early
    [InlineData(true)]    // no video at all
    public void A_failed_doubling_leaves_the_single_prize_to_claim_and_the_double_button_spent(bool noVideo)
    {
        using var f = new MetaFixture(rewardedVideo: !noVideo);
        var prize = OpenPrize(f, "luckydraw002", 10);
        f.NextVideo(watched: false);
        f.Tap(prize.WatchAdsBtn);
        if (noVideo)
        {
            var box = f.WaitFor<MessageBox>();
            Assert.Equal(("Ads Not Available", "Please try again later!"), (box.Title!.Value, box.Msg!.Value));
            f.Tap(box.OKBt);
        }
        f.Engine.Seconds(1);
        Assert.Same(prize, f.Top<LuckyDrawReward>());
        // A video that would be watched to its end is made ready, so the next tap can fail only
        // because the button is spent.
        f.LoadVideo();
        f.NextVideo(watched: true);
        f.Tap(prize.WatchAdsBtn);   // spent: no second try
        f.Engine.Seconds(1);
        Assert.Equal("10", prize.RewardValueText!.Value);
        // Both ways out are tapped in a row; the 10 gold checked below shows that the prize was
        // paid once.
        f.Tap(prize.NoThankBtn);
        f.Tap(prize.CloseBtn);
        f.WaitClosed<LuckyDrawReward>();
        Assert.Equal(10, f.Profile.Gold);
        Assert.Equal(DateTime.MinValue, f.Profile.LastTimeSpinLuckyDraw);
    }

    [Fact]
    public void The_no_thanks_button_fades_in_two_seconds_after_the_prize_shows()
    {
        using var f = new MetaFixture();
        var prize = OpenPrize(f, "luckydraw001", 5);
        Assert.Equal(0, prize.NoThankCanvasGroup!.alpha);
        // The two seconds of waiting leave 0.6 s for the fade itself.
        f.Engine.Seconds(2.6f);
        Assert.Equal(1, prize.NoThankCanvasGroup.alpha, 3);
    }
}
