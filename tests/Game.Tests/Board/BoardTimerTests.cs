/*
 * Checks the game's one-second timer and what hangs on it: the played time, the idle hint with the
 * hero's yawn, and the reminder of a ready skill. startTimer ticks at once, so the n-th tick falls
 * n - 1 seconds after the start, and the expected times below allow for that. The hint keeps its
 * own countdown, which the tests first set with ResetTime and which runs down while the game is in
 * Ready. Engine.Seconds moves the simulated clock forward.
 */
using Gameplay;
using Pibo.Engine;
using Utils;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using State = Gameplay.MainCharacter.CharacterState;

namespace Pibo.Game.Tests.Board;

public class BoardTimerTests
{
    [Fact]
    public void The_timer_ticks_at_once_and_then_every_second_in_every_state()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Game.Hint!.ResetTime();
        board.Game.SetStateForTests(GameController.GameState.Waiting);
        board.Game.startTimer();
        // The ticks fall at 0, 1, up to 10 seconds, which makes 11. The extra hundredth of a
        // second makes sure the last one is inside the span.
        board.Engine.Seconds(10.01f);
        Assert.Equal(11, board.Game.GameDurationInSeconds);
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint._showHintInSeconds);   // no idle time outside Ready
        board.Game.stopTimer();
        board.Engine.Seconds(3);
        Assert.Equal(11, board.Game.GameDurationInSeconds);
    }

    [Fact]
    public void After_30_idle_seconds_in_Ready_the_hero_yawns_and_the_hint_shows_a_completing_move()
    {
        using var board = new BoardFixture();
        var mover = board.ClearableRow();
        board.Game.Hint!.ResetTime();
        board.Game.startTimer();

        // After 28.5 s there have been 29 ticks, one short of 30. The thirtieth falls at 29 s,
        // inside the next two seconds.
        board.Engine.Seconds(28.5f);
        Assert.Equal(0, board.CountJournal("Hint"));
        board.Engine.Seconds(2f);

        Assert.Equal(State.Yawning, board.Game.Hero!.State);
        // Both moves complete row 1; each report replaces the one before, so the last stays on screen.
        Assert.Equal(["Hint (6, 1) 1", "Hint (6, 2) 1"], board.Effects.Journal!.Where(l => l.StartsWith("Hint")));
        // The mover is the block at (6, 2), the last one reported. The block at (6, 1) was
        // reported first and must have lost its arrow again.
        Assert.NotNull(mover.transform.Find("HintArrow"));
        Assert.Null(board.At(6, 1)!.transform.Find("HintArrow"));
        Assert.True(board.Engine.LogLines.Contains("Show hint"));

        board.Move(mover, 5);   // a drag ends the hint and starts the countdown again
        Assert.Null(mover.transform.Find("HintArrow"));
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint._showHintInSeconds);
    }

    /// <summary>
    /// The setting silences the hint alone: the countdown and the yawn go on. An empty journal
    /// shows that no move was reported.
    /// </summary>
    [Fact]
    public void With_hints_off_the_hero_still_yawns_but_nothing_is_searched()
    {
        using var board = new BoardFixture();
        UserHelper.SetEnableHint(false);
        board.ClearableRow();
        board.Game.Hint!.ResetTime();
        board.Game.startTimer();
        board.Engine.Seconds(31);
        Assert.Equal(State.Yawning, board.Game.Hero!.State);
        Assert.Equal(0, board.CountJournal("Hint"));
    }

    [Fact]
    public void Without_focus_no_idle_time_reaches_the_hint()
    {
        using var board = new BoardFixture();
        board.ClearableRow();
        board.Game.Hint!.ResetTime();
        board.Game.startTimer();
        board.Engine.Seconds(20);
        // Losing focus sets the countdown back to its start and does not just pause it, so the 20
        // seconds already spent are lost. After focus returns, a full idle span has to pass before
        // the hint shows.
        board.Game.OnFocus(false);
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint._showHintInSeconds);
        board.Engine.Seconds(40);
        Assert.Equal(0, board.CountJournal("Hint"));
        board.Game.OnFocus(true);
        board.Engine.Seconds(31);
        Assert.Equal(2, board.CountJournal("Hint"));   // the two moves that complete row 1
    }

    [Fact]
    public void Before_the_tutorial_is_passed_the_hint_never_fires()
    {
        using var board = new BoardFixture(passTutorial: false);
        board.EmptyBoard();
        board.Game.Hint!.ResetTime();
        int fired = 0;
        board.Game.Hint.OnShowHint += () => fired++;
        // Hands over 40 seconds in one call, more than the 30 the hint waits for, without using
        // the timer. The countdown must stand at its start value afterwards, not below zero.
        board.Game.Hint.TakeTime(40);
        Assert.Equal(0, fired);
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint._showHintInSeconds);
    }

    [Theory]
    [InlineData(3, new[] { 20, 35, 50 })]
    [InlineData(2, new int[0])]          // level 2 or below: the countdown runs, the reminder stays quiet
    public void A_ready_skill_is_recalled_20_seconds_after_it_became_ready_and_every_15_seconds_after(int level, int[] reminders)
    {
        using var board = new BoardFixture();
        board.Profile.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_Robinhood);
        UserHelper.UseCharacterSkill();
        // Starts 8 short of the level's threshold, so the 8 cells of the cleared row land exactly
        // on it: for level 3, 150 - 8 = 142 becomes 150.
        var mover = board.ClearableRow(blockCount: C.GameplayConfig.ScoreNeedToUpLevels[level - 1] - 8);
        var heard = new List<int>();
        double start = 0;
        board.Game.OnShowBoardPopup += () => heard.Add((int)Math.Round(Time.TimeAsDouble - start));
        board.MoveAndSettle(mover, 7);   // the level changes: the skill becomes ready, with its first notice
        start = Time.TimeAsDouble;
        // Drops the notice that came with the readiness itself, so the list holds only the timed
        // reminders, measured from the moment the board settled.
        heard.Clear();
        board.Game.startTimer();
        board.Engine.Seconds(52);
        // The reminders belong to ticks 20, 35 and 50, which fall at 19, 34 and 49 seconds; the 52
        // seconds run above cover the third but not a fourth.
        Assert.Equal(reminders.Select(r => r - 1), heard);   // the first tick comes at once
    }
}
