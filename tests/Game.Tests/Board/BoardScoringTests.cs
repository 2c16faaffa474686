/*
 * Checks what a settled move earns: score, block count, silver, combo, best-score notices, level
 * changes and the hero's skill. Most tests take a board that lacks one cell in row 1, slide the
 * mover to column 7 with MoveAndSettle, and read the totals once the turn has come to rest. The
 * starting block count sets the level, and the eight cells of the cleared row can carry it over a
 * threshold. Visual effects are checked through the lines they leave in the effects journal.
 */
using Gameplay;
using Framework.Service;
using Pibo.Engine;
using Utils;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardScoringTests
{
    /// <summary>
    /// Score is cells times level while the block count grows by the bare cells: from 150, at level
    /// 3, the score is 8 * 3 = 24 and the count 158. The silver is the same at both levels.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 8, 2)]       // level 1
    [InlineData(150, 24, 158, 2)]  // level 3: the score grows by the level, the block count by the points
    public void A_single_row_of_eight_cells_scores_its_cells_times_the_level(int blockCount, int score, int newBlockCount, int silver)
    {
        using var board = new BoardFixture();
        var mover = board.ClearableRow(blockCount: blockCount);
        var counts = new List<(int Level, int Before, int Points)>();
        board.Game.OnUpdateBlockCount += (level, before, points) => counts.Add((level, before, points));

        board.MoveAndSettle(mover, 7);

        Assert.Equal(score, board.Game.GetScore());
        Assert.Equal(newBlockCount, board.Game.BlockCount);
        Assert.Equal(silver, board.Profile.Silver);
        Assert.Equal(silver, board.Game.GameOverData.NumSilver);
        // The event reports the level and the count from before the points are added, then the 8
        // points themselves.
        Assert.Equal([(GameController.levelFromBlockCount(blockCount), blockCount, 8)], counts);
        Assert.Equal(1, board.Game.LineCleared);
        Assert.True(board.Game.isEmptyRow(1));
    }

    [Fact]
    public void Two_rows_filled_by_one_move_clear_in_one_pass_with_the_combo_of_two()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // The freeze keeps a new row from coming up after the move, so the board can end up empty,
        // as asserted below.
        board.Game.SetProgressForTests(0, freezeCount: 1);
        board.Lay(RowBut(1, 7).ToArray());
        board.Lay(RowBut(2, 7).ToArray());
        // Sliding (6, 2) right drops it into row 1 and lets the 2-cell block above fill row 2.
        board.Lay(At(6, 3, 2, BlockType.NormalC));
        var mover = board.At(6, 2)!;

        board.MoveAndSettle(mover, 7);

        // Two rows of 8 cells at level 1, times the multiplier 2 for a combo of two: 16 * 1 * 2 =
        // 32.
        Assert.Equal(32, board.Game.GetScore());
        Assert.Equal(4, board.Profile.Silver);
        Assert.Equal(["ClearRow 1 x2", "ClearRow 2 x2"], board.Effects.Journal!.Where(l => l.StartsWith("ClearRow")));
        Assert.Equal(1, board.CountJournal("Combo 2"));
        Assert.Equal(1, board.Game.ComboTime);
        Assert.Equal(3, Haptics.MediumImpactCount);   // one per row, and one delayed for the second row
        Assert.Empty(board.Game.Blocks);
        // The combo lasts for one turn and is back at 0 once the board has settled.
        Assert.Equal(0, board.Game.ComboCount);
    }

    /// <summary>
    /// The count after the pass is (before + rows) modulo 10, and the multiplier follows from it: 1
    /// gives 1, 2 gives 2, 3 gives 4, 4 gives 8 and 9 gives 32. So 2 + 1 = 3 multiplies by 4, while
    /// 3 + 7 = 10 wraps to 0 and multiplies by 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 2)]
    [InlineData(2, 1, 4, 3)]
    [InlineData(3, 1, 8, 4)]
    [InlineData(8, 1, 32, 9)]
    [InlineData(3, 7, 1, 0)]   // 10 rows wrap the combo round to 0 with no multiplier
    [InlineData(0, 1, 1, 1)]
    [InlineData(4, 0, 8, 4)]   // a pass without rows keeps the running combo's multiplier
    public void The_combo_counts_the_rows_of_the_turn_and_gives_the_multiplier(int before, int rows, int multiplier, int after)
    {
        using var board = new BoardFixture();
        board.Setup();
        board.Game.SetComboForTests(before);
        Assert.Equal(multiplier, board.Game.ComboStepForTests(rows));
        Assert.Equal(after, board.Game.ComboCount);
    }

    /// <summary>
    /// The move scores 8 points, so a stored best of 5, 3 or 4 is passed and bests of 100, 50 and
    /// 40 are not. A best of 0 or a value of -1 stands for no earlier score, and passing nothing
    /// must stay silent.
    /// </summary>
    [Theory]
    [InlineData(5, -1, -1, "all-time")]
    [InlineData(0, 3, -1, "daily")]
    [InlineData(0, -1, 4, "session")]
    [InlineData(0, -1, -1, "none")]     // no stored best, no game today, no game this run
    [InlineData(100, 50, 40, "none")]   // nothing passed
    public void A_pass_that_passes_a_best_score_announces_the_first_best_it_passes(int best, int daily, int session, string announced)
    {
        using var board = new BoardFixture();
        if (best > 0) board.Profile.SetBestScore(best);
        // The daily best comes from the games stored for today, so a finished game is written to
        // the database instead of setting a value on the profile.
        if (daily > 0) G.SQLiteHelper!.AddGameData(WallClock.Now, daily, 0, 0, 0);
        board.Profile.SessionBestScore = session;
        var mover = board.ClearableRow();

        board.MoveAndSettle(mover, 7);

        Assert.Equal(8, board.Game.GetScore());
        Assert.Equal(announced == "all-time", board.Game.IsBreakBestScore);
        Assert.Equal(announced == "daily", board.Game.HasBreakDailyBestScore);
        Assert.Equal(announced == "session", board.Game.HasBreakSessionBestScore);
        Assert.Equal(announced == "all-time" ? 1 : 0, board.CountJournal("BestScore 0"));
        Assert.Equal(announced == "all-time", PlayerPrefs.HasKey(C.PlayerPrefKeys.LastTimeBreakHighScore));
        Assert.Equal(best, board.Profile.BestScore);   // the board never stores the best score
    }

    /// <summary>
    /// The 8 points of the cleared row cross a level threshold: 645 becomes 653, level 6, and 495
    /// becomes 503, level 5. Level 6 is ready as a multiple of 3. Level 5 is ready only if at least
    /// three levels have passed: 5 - 2 = 3 is enough, 5 - 3 = 2 is not.
    /// </summary>
    [Theory]
    [InlineData(645, 0, true)]    // 5 → 6: a multiple of 3
    [InlineData(495, 3, false)]   // 4 → 5, ready last at 3
    [InlineData(495, 2, true)]    // 4 → 5, ready last at 2: three levels since
    public void A_level_change_makes_the_skill_ready_every_third_level(int blockCount, int lastReady, bool ready)
    {
        using var board = new BoardFixture();
        board.Profile.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_Warrior);
        UserHelper.UseCharacterSkill();
        var mover = board.ClearableRow(blockCount: blockCount);
        board.Game.Hero!.LastLevelActiveSkill = lastReady;
        int reminders = 0;
        board.Game.OnShowBoardPopup += () => reminders++;

        board.MoveAndSettle(mover, 7);

        int level = board.Game.Level;
        Assert.Equal(1, board.CountJournal("LevelUp " + level));
        Assert.Equal(ready, board.Game.isSkillAvailable);
        Assert.Equal(ready ? 1 : 0, reminders);
        Assert.Equal(ready, board.Game.Hero.IsActive);
        // What is stored is the level rounded down to a multiple of 3, not the level reached:
        // readiness at level 5 stores 5 / 3 * 3 = 3 by integer division, so the next multiple, 6,
        // is again three levels away.
        Assert.Equal(ready ? level / 3 * 3 : lastReady, board.Game.Hero.LastLevelActiveSkill);
    }

    /// <summary>
    /// Eight points from 0 stay under the 50 that level 2 needs, so the level is still 1 after the
    /// clear.
    /// </summary>
    [Fact]
    public void The_level_up_effect_does_not_play_for_level_one()
    {
        using var board = new BoardFixture();
        var mover = board.ClearableRow();
        board.MoveAndSettle(mover, 7);
        Assert.Equal(1, board.Game.Level);
        Assert.Equal(0, board.CountJournal("LevelUp"));
    }

    /// <summary>
    /// The pairs sit on both sides of a threshold, such as 49 and 50 or 149 and 150. From level 50,
    /// at 46950, each further level shown takes 5000 more: 51950 is level 51 and 56950 level 52.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(149, 2)]
    [InlineData(150, 3)]
    [InlineData(700, 6)]
    [InlineData(46949, 49)]
    [InlineData(46950, 50)]
    [InlineData(51949, 50)]
    [InlineData(51950, 51)]
    [InlineData(56950, 52)]
    public void Level_follows_the_block_count(int blockCount, int level) =>
        Assert.Equal(level, GameController.levelFromBlockCount(blockCount));
}
