/*
 * Tests the Home screen with a prepared profile: which offers open on entry and in what order,
 * what each button opens and reports, and when the currency labels refresh. OnHome stores the
 * launch count, the retention gift and the day's claim before Home is shown, because they decide
 * the offers made on entry. WatchViews records the views that open from the moment it is called,
 * so it has to start before the offer it is meant to time.
 */
using Pibo.Engine;
using Pibo.Game.Tests.Ads;
using Pibo.Sdks.Pages;
using Scenes;
using Scenes.Popups;
using UI;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

public class HomeScreenTests
{
    /// <summary>
    /// Written out as plain strings, so a renamed key in the game fails these tests instead of
    /// passing unnoticed.
    /// </summary>
    private const string OpenGameCount = "open_game_count";
    private const string GrantRetentionGift = "grant_retention_gift";

    /// <summary>
    /// The default count of 2 lets the daily reward open; a count of 1 is a first launch and has
    /// none. Tests of other things pass dailyClaimed so that no popup covers the buttons.
    /// </summary>
    private static MetaFixture OnHome(int openCount = 2, bool retention = false, bool dailyClaimed = false, bool rewardedVideo = false) =>
        new(rewardedVideo: rewardedVideo, screen: C.Scenes.Home, beforeScreen: f =>
        {
            PlayerPrefs.SetInt(OpenGameCount, openCount);
            if (retention) PlayerPrefs.SetInt(GrantRetentionGift, 1);
            if (dailyClaimed)
            {
                f.Profile.ResetDailyRewardIfAny();
                f.Profile.ClaimDailyReward(0);
            }
        });

    /// <summary>The names of the views on top of Home, in the order they were shown, with the seconds since Home was shown.</summary>
    private static List<(string Scene, float At)> WatchViews(MetaFixture f, float seconds)
    {
        // The handler fills this list while the engine runs. Views opened before the call are
        // missing from it, and times count from the call.
        var seen = new List<(string, float)>();
        float start = Time.unscaledTime;
        SceneManager.OnSceneOpen += c => seen.Add((c.SceneName(), Time.unscaledTime - start));
        f.Engine.Seconds(seconds);
        return seen;
    }

    [Theory]
    [InlineData(1, true, false, new[] { C.Scenes.Popups.RetentionGift })]                    // first launch: no daily reward, the gift still comes
    [InlineData(2, true, false, new[] { C.Scenes.Popups.DailyReward })]                      // the gift waits until the day's reward closes
    [InlineData(2, true, true, new[] { C.Scenes.Popups.RetentionGift })]
    [InlineData(2, false, true, new string[0])]
    public void On_entry_the_days_reward_comes_first_and_the_retention_gift_after_it(int openCount, bool retention, bool dailyClaimed, string[] opened)
    {
        using var f = OnHome(openCount, retention, dailyClaimed);
        var views = WatchViews(f, 1.5f);
        // Compares the whole sequence, so an extra view fails as well. In the second row the gift
        // must stay away for as long as the daily reward is open.
        Assert.Equal(opened, views.Select(v => v.Scene));
        // The offer may come up to 0.05 seconds early or 0.4 seconds late, which leaves room for
        // whole frames and for the opening itself.
        if (views.Count > 0) Assert.InRange(views[0].At, Home.OfferDelay - 0.05f, Home.OfferDelay + 0.4f);
    }

    [Fact]
    public void After_the_days_reward_closes_the_labels_refresh_and_the_gift_opens_half_a_second_later()
    {
        using var f = OnHome(retention: true);
        var daily = f.WaitFor<DailyReward>();
        f.Tap(daily.ClaimRewardBtn);
        f.Engine.Seconds(DailyReward.OpenDialogDelay + 0.05f);
        f.Tap(daily.DialogClaimBtn);
        f.WaitClosed<DailyReward>();
        // Home's label must already hold the 100 silver when the popup is gone, with no further
        // tap.
        Assert.Equal("100", f.Home.SliverText!.Value);
        // Starts only after the popup has closed, so the delay checked below runs from that
        // closing and not from Home's entry.
        var views = WatchViews(f, 1.2f);
        Assert.Equal(C.Scenes.Popups.RetentionGift, Assert.Single(views).Scene);
        Assert.InRange(views[0].At, Home.OfferDelay - 0.05f, Home.OfferDelay + 0.4f);
    }

    [Fact]
    public void Two_quick_taps_on_play_count_one_tap_and_switch_to_the_play_screen_once()
    {
        using var f = OnHome(dailyClaimed: true);
        int switches = 0;
        SceneManager.OnSceneOpen += c => { if (c.SceneName() == C.Scenes.Gameplay) switches++; };
        f.Tap(f.Home.PlayBtn);
        // Comes while the first tap's switch is still under way and must add neither a report nor
        // a second switch.
        f.Tap(f.Home.PlayBtn);
        Assert.True(f.Engine.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Gameplay, 5));
        // A second switch could still arrive late, so the count is read only after another second.
        f.Engine.Seconds(1);
        Assert.Equal(1, switches);
        Assert.Equal(1, f.Taps("btn_play_home"));
        // A probe takes the place of the play screen here and keeps the data that Home handed
        // over.
        var data = Assert.IsType<Gameplay.GameplayController.Data>(((SceneProbe)SceneManager.Top()!).LastData);
        Assert.False(data.ForcePlayTutorial);
    }

    [Theory]
    [InlineData("ScoreBtn", "btn_score_home", C.Scenes.Statistics)]
    [InlineData("LuckyDrawBtn", "btn_lucky_draw_home", C.Scenes.Popups.LuckyDraw)]
    [InlineData("MenuBtn", "btn_menu_home", C.Scenes.Popups.Settings)]
    [InlineData("NoAdsBtn", "btn_shop_home", C.Scenes.Popups.Shop)]
    [InlineData("GoldBtn", "btn_shop_home", C.Scenes.Popups.Shop)]
    public void A_menu_button_reports_its_tap_and_opens_its_view(string button, string tap, string scene)
    {
        using var f = OnHome(dailyClaimed: true, rewardedVideo: true);
        // Lets the time for entry offers pass before the tap, so a view that opens afterwards
        // comes from the button.
        f.Engine.Seconds(1);
        var home = f.Home;
        // Attribute arguments must be constants, so the rows carry names and this table turns them
        // into the buttons of the running screen.
        var buttons = new Dictionary<string, XButton?>
        {
            ["ScoreBtn"] = home.ScoreBtn, ["LuckyDrawBtn"] = home.LuckyDrawBtn, ["MenuBtn"] = home.MenuBtn,
            ["NoAdsBtn"] = home.NoAdsBtn, ["GoldBtn"] = home.GoldBtn,
        };
        f.Tap(buttons[button]);
        Assert.True(f.Engine.Until(() => SceneManager.Top()?.SceneName() == scene, 5), scene + " did not open");
        Assert.Equal(1, f.Taps(tap));
    }

    [Fact]
    public void The_shop_closing_refreshes_the_currencies_and_a_view_the_build_lacks_opens_nothing_with_one_line()
    {
        using var f = OnHome(dailyClaimed: true);
        f.Engine.Seconds(1);
        f.Tap(f.Home.GoldBtn);
        // The shield has to be down too, since the shop can be on top while its opening is still
        // going on.
        Assert.True(f.Engine.Until(() => SceneManager.Top() is Scenes.Popups.Shop && !SceneManager.ActiveShield(), 5));
        // Changed behind Home's back while the shop covers it, so the label can reach 25 only by a
        // refresh on the way back.
        f.Profile.AddGold(25);
        SceneManager.Close(false);
        Assert.True(f.Engine.Until(() => SceneManager.Top() is Home, 5));
        Assert.Equal("25", f.Home.GoldText!.Value);

        // An unknown view is refused by the return value. Home must still be on top half a second
        // later, with exactly one line in the log.
        Assert.False(Views.Open("NoSuchView", true));
        f.Engine.Seconds(0.5f);
        Assert.IsType<Home>(SceneManager.Top());
        Assert.Single(f.Engine.LogLines.Lines, l => l.Message.Contains("'NoSuchView' is not in this build"));
    }

    [Fact]
    public void The_rate_button_opens_the_games_store_page_through_the_page_opener()
    {
        using var f = OnHome(dailyClaimed: true);
        // The list of opened pages is static, so it is emptied before the tap and again at the
        // end, to keep tests apart.
        PageOpener.Reset();
        f.Engine.Seconds(1);
        f.Tap(f.Home.RateBtn);
        // Passing the link through Uri gives it the same normal form as the recorded address.
        Assert.Equal(new[] { new Uri(C.Link.LinkRateApp).AbsoluteUri }, PageOpener.Opened);
        Assert.Equal(1, f.Taps("btn_rate_home"));
        PageOpener.Reset();
    }

    [Fact]
    public void Home_shows_the_profile_and_refreshes_its_currencies_when_it_gets_the_focus_back()
    {
        using var f = new MetaFixture(screen: C.Scenes.Home, beforeScreen: f =>
        {
            f.Profile.AddGold(42);
            f.Profile.AddSilver(7);
            f.Profile.SetBestScore(1234);
            f.Profile.SetCurrentChacracterSkin((int)Gameplay.MainCharacter.Skin.Character_King);
            f.Profile.UnlockCharacter(3);
        });
        f.Engine.Frames(2);
        var home = f.Home;
        Assert.Equal(("42", "7", "Best: 1234"), (home.GoldText!.Value, home.SliverText!.Value, home.BestScoreText!.Value));
        Assert.Equal("1", home.rankProcess!.ShownRank);
        Assert.True(home.IsBubbleLooping);
        // The label does not follow the profile by itself in this test; the focus call is what
        // brings 42 plus 8 to the screen.
        f.Profile.AddGold(8);
        home.OnFocus(true);
        Assert.Equal("50", home.GoldText.Value);
    }
}
