/*
 * Plays the tutorial and the tips overlay through the board fixture, from game start to the
 * closing popups. The main test follows the tutorial step by step: one guided block accepts one
 * move, a completion popup follows, then the first reward, which must be claimed. The others start
 * from saved state that changes this path, namely a passed tutorial, a claimed reward or a stored
 * game count. That state has to be written before Setup or StartGame runs.
 */
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using ZTracking;
using ZZ;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests.Board;

public class BoardTutorialTests
{
    [Fact]
    public void The_tutorial_game_teaches_one_guided_move_then_passes_the_tutorial_and_gives_the_first_reward()
    {
        using var board = new BoardFixture(passTutorial: false);
        TrackingManager.Init();
        int completed = 0;
        // The handler is attached before the game starts, so no completion can be missed.
        board.Game.OnTutorialCompleted += () => completed++;
        board.StartGame();
        var tutorial = board.Game.TutorialController!;

        Assert.True(tutorial.CanPlay);
        Assert.Equal(TutorialStep.Phase3Playing, tutorial.TutorialStep);
        // Single also checks that exactly one block on the board is marked for this step.
        var guided = board.Game.Blocks.Single(b => b.EnablePhase == (int)TutorialStep.Phase3Playing);
        Assert.Equal(new Vector2Int(4, 5), guided.BoardPosition);
        Assert.Equal(1, UserHelper.GetGameCount());

        // Any other block refuses the drag; the guided block dropped off its column snaps back.
        var other = board.Game.Blocks.First(b => b != guided && b.BoardPosition.y >= 1 && b.CanMove);
        // The target is 0, or 1 for a block already at 0, so the drag always aims at a different
        // column.
        var before = other.BoardPosition;
        board.Move(other, other.BoardPosition.x == 0 ? 1 : 0);
        Assert.Equal(before, other.BoardPosition);
        board.Move(guided, 5);
        Assert.Equal(new Vector2Int(4, 5), guided.BoardPosition);
        Assert.Equal(GameController.GameState.Ready, board.Game.State);

        board.Move(guided, 3);
        // The step moves on as soon as the block is dropped, and once more by the time the popup
        // is up.
        Assert.Equal(TutorialStep.Phase3Completed, tutorial.TutorialStep);
        var done = board.WaitForPopup<TutorialComplete>();
        Assert.Equal(TutorialStep.Phase4Playing, tutorial.TutorialStep);
        Assert.True(board.Game.LineCleared >= 1);

        board.Engine.Seconds(1);
        done.Ok();
        // Play is switched off at once by Ok, but the step reaches Completed only later, hence the
        // wait further down.
        Assert.False(tutorial.CanPlay);
        Assert.Equal(1, completed);
        var reward = board.WaitForPopup<RewardReceive>();
        Assert.True(board.Engine.Until(() => tutorial.TutorialStep == TutorialStep.Completed, 5));
        Assert.True(board.Profile.HasPassTutorial);
        // The fallback "None" is not in the accepted list, so this fails if no group was stored.
        Assert.Contains(PlayerPrefs.GetString(C.UserProperty.ab_group, "None"), new[] { "1", "2" });

        board.Engine.Seconds(1);
        reward.Claim();
        Assert.True(board.Engine.Until(() => !UserHelper.NeedShowFirstTimeReward, 5));
        Assert.Equal(RewardRanks[1].Amount, board.Profile.AmountSkillLightning);
        Assert.True(board.RunUntilReady());
        BoardInvariants.Check(board.Game);
    }

    [Fact]
    public void A_forced_replay_does_not_pass_the_tutorial_again_or_give_the_reward_twice()
    {
        using var board = new BoardFixture(passTutorial: true);
        // With the reward claimed and the group set beforehand, a second reward or a changed group
        // would show at the end.
        UserHelper.ClaimedFirstTimeReward();
        UserHelper.SetABTestingGroup("2");
        board.StartGame(forcePlayTutorial: true);
        var tutorial = board.Game.TutorialController!;
        Assert.True(tutorial.CanPlay);

        board.Move(board.Game.Blocks.Single(b => b.EnablePhase == (int)TutorialStep.Phase3Playing), 3);
        var done = board.WaitForPopup<TutorialComplete>();
        board.Engine.Seconds(1);
        done.Ok();
        Assert.True(board.Engine.Until(() => tutorial.TutorialStep == TutorialStep.Completed, 5));
        // These two seconds give a late reward popup time to open before the test checks that no
        // popup is on top.
        board.Engine.Seconds(2);

        Assert.Null(SceneManager.Top());
        Assert.Equal("2", PlayerPrefs.GetString(C.UserProperty.ab_group, "None"));
    }

    [Fact]
    public void With_the_tutorial_passed_the_tutorial_stays_off()
    {
        using var board = new BoardFixture(passTutorial: true);
        board.Setup();
        Assert.False(board.Game.TutorialController!.CanPlay);
        Assert.Equal(TutorialStep.None, board.Game.TutorialController.TutorialStep);
    }

    [Fact]
    public void The_tips_show_at_the_second_counted_game_and_close_only_once_faded_in()
    {
        using var board = new BoardFixture();
        // One game is already counted, so starting this one makes it the second.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 1);
        board.StartGame();
        var tips = board.Game.TipController!;
        Assert.True(tips.gameObject.activeSelf);
        Assert.False(tips.CanClose);
        // A click during the fade-in must be ignored, so the overlay is still alive afterwards.
        tips.CloseBtn!.OnPointerClick(new PointerEventData());
        Assert.True(Pibo.Engine.Object.Alive(tips));
        board.Engine.Seconds(1.5f);
        Assert.True(tips.CanClose);
        tips.CloseBtn.OnPointerClick(new PointerEventData());
        board.Engine.Frames(2);
        Assert.False(Pibo.Engine.Object.Alive(tips));
    }

    [Fact]
    public void From_the_third_game_on_the_tips_overlay_is_gone()
    {
        using var board = new BoardFixture();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 3);
        // Setup alone is enough here: the overlay is already gone before a game starts.
        board.Setup();
        Assert.Null(board.Game.TipController);
    }
}
