/*
 * Plays the real game from startup and checks that hurried or misplaced input does no harm. Each
 * test brings the game to a screen, sends taps or the back key faster than a screen can change,
 * then gives it time to settle. The outcome is judged by the scene on top, the depth of the scene
 * stack and, where something is granted, the amount in the profile. Taps go either to a button by
 * name or to a fixed point on the screen.
 */
using Pibo.Engine;
using Scenes;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>A player's odd clicks on the running game: double taps, taps during a transition, the back key.</summary>
public class OddClicksRealStartupTests
{
    /// <summary>A returning player on Home, reached by the pause popup's way home, with no advertisement in the way.</summary>
    private static RealGameFixture OnHome()
    {
        var f = new RealGameFixture();
        f.WriteReturningPlayer();
        // Set before the game starts, so that no advertisement is filled during startup or on the
        // way to Home.
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Tap("ExitBtn");
        f.WaitForScene(C.Scenes.Home, 10);
        // Gives Home a second to settle, so that the taps of a test are not lost in the end of the
        // transition.
        f.RealSeconds(1);
        return f;
    }

    [Theory]
    [InlineData("MenuBtn", C.Scenes.Popups.Settings)]
    [InlineData("ScoreBtn", C.Scenes.Statistics)]
    [InlineData("GoldBtn", C.Scenes.Popups.Shop)]
    [InlineData("NoAdsBtn", C.Scenes.Popups.Shop)]
    public void A_double_tap_on_a_Home_button_opens_its_screen_once_and_one_close_leads_back(string button, string scene)
    {
        using var f = OnHome();
        // Depth is compared with this starting value, so the tests don't depend on how many scenes
        // lie under Home.
        int depth = SceneManager.StackCount;
        f.Tap(button);
        // Sent without waiting for the first tap's screen, so it falls into the opening
        // transition.
        f.Tap(button);
        f.WaitForScene(scene);
        // A second copy of the screen could arrive late; the extra second gives it time to show
        // before the depth is checked.
        f.RealSeconds(1);
        Assert.Equal(scene, SceneManager.Top()!.SceneName());
        Assert.Equal(depth + 1, SceneManager.StackCount);
        SceneManager.Close(false);
        f.WaitForScene(C.Scenes.Home);
        f.RealSeconds(1);
        // One close has to be enough: a screen opened twice would leave the stack one deeper than
        // at the start.
        Assert.Equal(depth, SceneManager.StackCount);
        Assert.True(SceneManager.Top() is Home);
    }

    /// <summary>A returning player on the play screen, board ready, with no advertisement in the way.</summary>
    private static RealGameFixture OnBoard()
    {
        var f = new RealGameFixture();
        f.WriteReturningPlayer();
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;
        f.RunToFirstScreen();
        f.WaitForBoard();
        return f;
    }

    [Fact]
    public void A_double_tap_on_pause_and_then_on_resume_leaves_the_board_playing()
    {
        using var f = OnBoard();
        int depth = SceneManager.StackCount;
        f.Tap("PauseBt");
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.RealSeconds(0.5f);
        Assert.Equal(depth + 1, SceneManager.StackCount);
        // The second tap lands where the button was, on whatever is under it by then.
        var resume = Pibo.Engine.Testing.HeadlessEngine.CenterOf(RealGameFixture.FindActive("CloseBtn"));
        // The point was read while the button was still there, so the second tap can be sent after
        // the popup has begun to close.
        f.Engine.Tap(resume);
        f.Engine.Tap(resume);
        f.WaitForScene(C.Scenes.Gameplay);
        f.RealSeconds(0.5f);
        Assert.Equal(depth, SceneManager.StackCount);
        // Back at 1, so the game is running again and the second tap has not paused it anew.
        Assert.Equal(1f, Time.timeScale);
        f.WaitForBoard();
    }

    /// <summary>
    /// The play screen and the pause popup are checked directly after the key. Home and Settings
    /// are checked by their next button: MenuBtn and SupportBt could not open anything if the key
    /// had closed the screen or blocked its input.
    /// </summary>
    [Fact]
    public void The_back_key_on_each_screen_leaves_it_as_it_is_and_taking_input()
    {
        using var f = OnBoard();
        f.Engine.KeyPress(KeyCode.Escape);
        f.RealSeconds(0.3f);
        Assert.True(SceneManager.Top() is Gameplay.GameplayController);
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Engine.KeyPress(KeyCode.Escape);
        f.RealSeconds(0.3f);
        Assert.True(SceneManager.Top() is Scenes.Popups.Pause);
        f.Tap("ExitBtn");
        f.WaitForScene(C.Scenes.Home, 10);
        f.Engine.KeyPress(KeyCode.Escape);
        f.RealSeconds(0.3f);
        f.Tap("MenuBtn");
        f.WaitForScene(C.Scenes.Popups.Settings);
        f.Engine.KeyPress(KeyCode.Escape);
        f.RealSeconds(0.3f);
        f.Tap("SupportBt");
        f.WaitForScene(C.Scenes.Popups.Feedback);
        // The feedback popup alone closes on the back key.
        f.Engine.KeyPress(KeyCode.Escape);
        f.WaitForScene(C.Scenes.Popups.Settings);
    }

    [Fact]
    public void Double_taps_on_the_tutorials_ok_and_the_first_rewards_claim_grant_it_once_and_leave_the_board()
    {
        // No returning player is written here, so the game starts with the tutorial.
        using var f = new RealGameFixture();
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;
        f.RunToFirstScreen();
        f.WaitForBoard();
        // The move is looked up only once the hand is showing, when the tutorial is ready for it.
        f.Until(() => f.Board.TutorialController is { IsHandShown: true }, "the tutorial's hand never showed");
        var move = f.FindRowMove()!;
        f.Slide(move.Target, move.DeltaX);
        f.WaitForScene(C.Scenes.Popups.TutorialComplete, 20f);
        var ok = Pibo.Engine.Testing.HeadlessEngine.CenterOf(RealGameFixture.FindActive("Ok"));
        f.Engine.Tap(ok);
        f.Engine.Tap(ok);
        f.WaitForScene(C.Scenes.Popups.RewardReceive, 20f);
        // Lets the popup finish appearing, so that the first tap already counts as a claim.
        f.RealSeconds(0.5f);
        var claim = Pibo.Engine.Testing.HeadlessEngine.CenterOf(RealGameFixture.FindActive("Claim"));
        f.Engine.Tap(claim);
        f.Engine.Tap(claim);
        f.Until(() => SceneManager.Top() is Gameplay.GameplayController && !SceneManager.ActiveShield(), "the reward popup did not close");
        f.RealSeconds(1);
        Assert.True(SceneManager.Top() is Gameplay.GameplayController);
        // The reward is 3; a claim that was paid twice would go past it.
        Assert.Equal(3, G.ProfileService!.AmountSkillLightning);
        f.WaitForBoard();
    }

    [Fact]
    public void Two_Home_buttons_tapped_one_after_the_other_open_one_popup_and_Home_comes_back()
    {
        using var f = OnHome();
        int depth = SceneManager.StackCount;
        f.Tap("MenuBtn");
        f.Tap("ScoreBtn");
        // Waits for a time and not for a named scene, because the test leaves open which of the
        // two screens wins. It asks only that the stack grows by one.
        f.RealSeconds(1.5f);
        Assert.Equal(depth + 1, SceneManager.StackCount);
        SceneManager.Close(false);
        f.WaitForScene(C.Scenes.Home);
        f.RealSeconds(1);
        Assert.Equal(depth, SceneManager.StackCount);
    }

    [Fact]
    public void A_tap_during_the_fade_from_Home_to_the_play_screen_opens_nothing_over_the_board()
    {
        using var f = OnHome();
        f.Tap("PlayBtn");
        // Both extra taps fall into the fade: one asks for a popup, the other for the play screen
        // again.
        f.Tap("MenuBtn");
        f.Tap("PlayBtn");
        f.WaitForScene(C.Scenes.Gameplay, 10);
        f.RealSeconds(1);
        Assert.True(SceneManager.Top() is Gameplay.GameplayController);
        // The play screen replaces Home and does not lie on top of it, so a depth of 1 also rules
        // out a popup or a second board.
        Assert.Equal(1, SceneManager.StackCount);
        f.WaitForBoard();
    }

    [Fact]
    public void Double_taps_on_a_rank_rewards_claim_and_on_replay_grant_once_and_start_one_game()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        // Written over the returning player's profile before the start. With these values the end
        // of this one game brings up a reward popup, which the test needs for its claim.
        f.WriteProfile(p => { p.HasPassTutorial = true; p.Exp = 490; p.Rank = 1; });
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.RealSeconds(4);
        f.TopOut();
        f.WaitForScene(C.Scenes.Popups.GameOver, 30);
        // The reward opens after the game over popup and covers it, so the two waits have to stay
        // in this order.
        f.WaitForScene(C.Scenes.Popups.RewardReceive, 20);
        f.RealSeconds(0.5f);
        var claim = Pibo.Engine.Testing.HeadlessEngine.CenterOf(RealGameFixture.FindActive("Claim"));
        f.Engine.Tap(claim);
        f.Engine.Tap(claim);
        // Claiming uncovers the game over popup again. The reference is kept because its counter
        // is read after the popup has been left.
        var over = (Scenes.Popups.GameOver)f.WaitForScene(C.Scenes.Popups.GameOver, 20);
        f.RealSeconds(2.5f);
        // The reward is 2; a second payment from the second tap would show here.
        Assert.Equal(2, G.ProfileService!.AmountSkillScratching);
        Assert.True(SceneManager.Top() is Scenes.Popups.GameOver);

        var replay = Pibo.Engine.Testing.HeadlessEngine.CenterOf(RealGameFixture.FindActive("ReplayBt"));
        f.Engine.Tap(replay);
        f.Engine.Tap(replay);
        f.WaitForScene(C.Scenes.Gameplay, 10);
        f.WaitForBoard();
        f.RealSeconds(1);
        Assert.Equal(1, SceneManager.StackCount);
        Assert.Equal(0, f.Board.GetScore());
        // Still 1 after two taps on replay, so the second tap did not run that step again.
        Assert.Equal(1, over.TryCharacterChecks);
    }

    [Fact]
    public void A_tap_on_the_play_screens_lucky_label_reaches_the_wheel_not_the_hero_below_it()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        // Unlike the other tests, this one leaves the fill rate alone, because it needs a rewarded
        // video to load.
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.Until(() => f.Ads.IsRewardedAdLoaded(), "no video loaded", 20);
        var label = (RectTransform)RealGameFixture.FindActive("LuckyDrawBtnUI/CountDownBoard").transform;
        // The tap goes to a point and not to a named button, so whatever lies uppermost there
        // receives it. A quarter of the height above the lower edge means 10 units up on a label
        // 40 high.
        var rect = label.WorldRect();
        // The label's lower middle, where the hero's ears reach.
        f.Engine.Tap(new System.Numerics.Vector2(rect.center.X, rect.yMin + rect.height * 0.25f));
        f.WaitForScene(C.Scenes.Popups.LuckyDraw);
    }
}
