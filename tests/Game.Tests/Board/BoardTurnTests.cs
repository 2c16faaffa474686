/*
 * Plays whole turns on a board fixture and checks what each turn leaves behind: rows added, the
 * freeze counter, the hero's state, booster notices, a lost game. The usual path is to lay a plain
 * stack, move its top slider and let the turn settle, after which the row count is one higher
 * unless the board is frozen or a top-up follows. The last test works at a finer grain: it lays
 * blocks by hand, and Timeline steps the engine one frame at a time, using Cells to spot the
 * frames on which blocks changed cell.
 */
using Pibo.Game.Tests.Ads;
using Framework.Service;
using Gameplay;
using UI;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardTurnTests
{
    [Fact]
    public void A_move_that_clears_nothing_brings_one_new_row_and_no_top_up()
    {
        using var board = new BoardFixture();
        board.PlainStack(3);
        var slider = board.TopSlider(3);

        board.MoveAndSettle(slider, 5);

        // Three laid rows and the new one make four, which already meets the minimum of three at
        // this level, so nothing is topped up.
        Assert.Equal(4, board.Game.getCurrentRowCount());
        Assert.Equal(5, slider.BoardPosition.x);
        Assert.Equal(4, slider.BoardPosition.y);             // lifted by the new row
        Assert.Equal(0, board.CountJournal("ClearRow"));
        Assert.Equal(2, board.Game.NextLoadRow!.Bars.Count); // the next hidden row is shown
        BoardInvariants.Check(board.Game);
    }

    [Theory]
    [InlineData(0, 3, 4)]      // level 1, minimum 3: no top-up after the new row
    [InlineData(500, 3, 6)]    // level 5, minimum 5: 4 rows after the new row, then 5 − 4 + 1 more
    [InlineData(150, 1, 5)]    // level 3, minimum 4: 2 rows after the new row, then 4 − 2 + 1 more
    public void The_top_up_adds_one_row_more_than_the_shortfall(int blockCount, int rows, int after)
    {
        using var board = new BoardFixture();
        board.PlainStack(rows, blockCount);
        board.MoveAndSettle(board.TopSlider(rows), 5);
        Assert.Equal(after, board.Game.getCurrentRowCount());
    }

    [Fact]
    public void While_frozen_a_move_brings_no_new_row_and_the_freeze_runs_out_turn_by_turn()
    {
        using var board = new BoardFixture();
        board.PlainStack(1, blockCount: 500);
        // The block count of 500 is passed again along with the freeze, so the level, and with it
        // the minimum of 5 rows, stays in force while frozen.
        board.Game.SetProgressForTests(500, freezeCount: 2);
        var slider = board.TopSlider(1);

        board.MoveAndSettle(slider, 5);
        Assert.Equal(1, board.Game.getCurrentRowCount());    // no new row, no top-up to the minimum of 5
        Assert.Equal(1, board.Game.FreezeCount);
        Assert.Equal(0, board.CountJournal("BreakFreeze"));

        // The slider goes back and forth between columns 5 and 4, so each move really changes its
        // column. This second turn uses up the freeze yet still brings no row: the counter goes 2,
        // 1, 0 and the break is journalled once, on reaching 0.
        board.MoveAndSettle(slider, 4);
        Assert.Equal(1, board.Game.getCurrentRowCount());
        Assert.Equal(0, board.Game.FreezeCount);
        Assert.Equal(1, board.CountJournal("BreakFreeze"));

        board.MoveAndSettle(slider, 5);
        // With the freeze over, the new row makes 2 rows, short of the minimum of 5, so the top-up
        // runs again. Only the minimum is asserted here.
        Assert.True(board.Game.getCurrentRowCount() >= 5);
    }

    /// <summary>
    /// The turn itself adds a row, so the hero reacts to rows + 1: 6 leaves him idle, 8 scares him,
    /// and 9 makes him cry and turns the warning on.
    /// </summary>
    [Theory]
    [InlineData(7, MainCharacter.CharacterState.Scare, false)]
    [InlineData(8, MainCharacter.CharacterState.Crying, true)]
    [InlineData(5, MainCharacter.CharacterState.Idle, false)]
    public void The_rows_left_after_a_turn_scare_the_hero_and_sound_the_warning(int rows, MainCharacter.CharacterState state, bool warning)
    {
        using var board = new BoardFixture();
        board.PlainStack(rows);
        board.MoveAndSettle(board.TopSlider(rows), 5);
        Assert.Equal(rows + 1, board.Game.getCurrentRowCount());
        Assert.Equal(state, board.Game.Hero!.State);
        Assert.Equal(warning, board.Effects.IsWarning);
    }

    /// <summary>
    /// Lightning in stock is named first, then scratching. With neither in stock the notice is
    /// still raised, carrying None, while a null in the data means that it is not raised at all.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0, BoosterType.Lightning)]
    [InlineData(true, 0, 1, BoosterType.Scratching)]
    [InlineData(true, 0, 0, BoosterType.None)]
    [InlineData(false, 2, 0, null)]
    public void Nine_rows_bring_the_booster_notice_once_lightning_is_unlocked(bool unlocked, int lightning, int scratching, BoosterType? notice)
    {
        using var board = new BoardFixture();
        if (unlocked) { board.Profile.UnlockBooster(1); board.Profile.UnlockBooster(2); }
        board.Profile.SetAmountBooster(BoosterType.Lightning, lightning);
        board.Profile.SetAmountBooster(BoosterType.Scratching, scratching);
        var notices = new List<BoosterType>();
        board.Game.OnShowBoosterNotif += notices.Add;
        board.PlainStack(8);
        board.MoveAndSettle(board.TopSlider(8), 5);
        // The whole list is compared, so a second notice in the same turn would fail the test as
        // well.
        Assert.Equal(notice is null ? [] : [notice.Value], notices);
    }

    [Fact]
    public void Eight_rows_offer_the_booster_helper_to_a_player_who_never_used_a_booster()
    {
        using var board = new BoardFixture();
        board.Profile.SetAmountBooster(BoosterType.Lightning, 1);
        int helpers = 0;
        board.Game.OnShowBoosterHelper += () => helpers++;
        board.PlainStack(7);
        // Seven rows and the new one reach the eight at which the helper is offered.
        board.MoveAndSettle(board.TopSlider(7), 5);
        Assert.Equal(1, helpers);
    }

    [Theory]
    [InlineData(false, 0, false)]   // no video: game over
    [InlineData(true, 0, true)]     // a video and no continue used: the continue is offered
    [InlineData(true, 1, false)]    // the one continue is spent
    public void A_block_left_in_the_top_row_loses_the_game(bool videoLoaded, int continuesUsed, bool offered)
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = videoLoaded;
        board.PlainStack(9);
        board.Game.SetContinuesForTests(continuesUsed);
        // Move is used without settling, because a lost turn does not come back to Ready. The wait
        // has to watch for two endings: a game over changes the state, but an offered continue
        // leaves it at Waiting and shows only in the Continues list.
        board.Move(board.TopSlider(9), 5);
        Assert.True(board.Engine.Until(() => board.Game.State != GameController.GameState.Waiting || board.Continues.Count > 0, 30));

        // The game counts as lost even while the continue is still on offer.
        Assert.True(board.Game.isLose());
        Assert.Equal(MainCharacter.CharacterState.Panic, board.Game.Hero!.State);
        Assert.Equal(offered ? 1 : 0, board.Continues.Count);
        Assert.Equal(offered ? 0 : 1, board.GameOvers.Count);
        Assert.Equal(offered ? GameController.GameState.Waiting : GameController.GameState.Init, board.Game.State);
    }

    /// <summary>The frames of a turn at which some block's cell changed, and the rows holding blocks it ends on.</summary>
    private static (string frames, string after) Timeline(BoardFixture board, Block mover, int column)
    {
        // The first snapshot is taken after Move returns, so only changes in the frames that
        // follow are listed.
        board.Move(mover, column);
        var changes = new List<int>();
        string last = Cells(board.Game);
        // The turn is over when the state is Ready and nothing is busy. The cap of 1200 frames
        // keeps a stuck turn from looping forever; such a turn then shows in the state line of the
        // drawing.
        for (int frame = 1; frame <= 1200 && (board.Game.State != GameController.GameState.Ready || board.Game.IsBusy); frame++)
        {
            board.Engine.Frames();
            string now = Cells(board.Game);
            if (now != last) changes.Add(frame);
            last = now;
        }
        BoardInvariants.Check(board.Game);
        var rows = BoardInvariants.Draw(board.Game).ReplaceLineEndings("\n").Split('\n')
            .Where((row, i) => i == 0 || row.Length > 3 && row[3..] != "........" && row.Trim().Length > 0);
        return (string.Join(" ", changes), string.Join("/", rows));
    }

    /// <summary>
    /// The text follows the order of the block list, so a block added or removed changes it just as
    /// a moved one does.
    /// </summary>
    private static string Cells(GameController game) =>
        string.Join(";", game.Blocks.Select(b => b.BoardPosition.x + "," + b.BoardPosition.y));

    // Each board as "x,y,width" blocks; the last one moves to the column. Falls into gaps at different
    // heights, cascades after clears, wide blocks hanging over narrow gaps: every row of every pass takes part.
    [Theory]
    [InlineData("0,1,4 4,1,3 0,2,3 5,2,1", 7, true, "1 13 77", "state Ready, busy False, frozen 0, score 8/01 ccc.....")]
    [InlineData("0,1,4 4,1,3 0,2,2 3,2,4 1,3,1 4,3,2 0,4,3 6,3,1", 7, true, "1 13 77 78 79", "state Ready, busy False, frozen 0, score 8/03 bbb...../02 .b..bb../01 cc.cccc.")]
    [InlineData("0,1,4 4,1,3 0,2,3 3,2,4 0,3,4 4,3,2 7,4,1 6,3,1", 7, true, "1 2 14 78", "state Ready, busy False, frozen 0, score 32/01 aaaabb..")]
    [InlineData("0,1,2 3,1,4 4,2,4 1,3,3 0,2,1", 2, true, "1 2", "state Ready, busy False, frozen 0, score 0/02 .bbbaaaa/01 bbcbbbb.")]
    [InlineData("0,0,4 4,0,3 0,1,4 4,1,3 0,2,4 4,2,3 4,3,3", 5, false, "12", "state Ready, busy False, frozen 0, score 0/04 .....bbb/03 ccccaaa./02 bbbbccc./01 aaaabbb./00 aaaaaaa.")]
    [InlineData("0,0,4 4,0,3 0,1,4 4,1,3 5,2,1", 7, false, "1 13 89 124 142 160", "state Ready, busy False, frozen 0, score 8/04 aaaabbb./03 aaaaaaa./02 aaaaaaa./01 aaaaaaa./00 aaaaaaa.")]
    public void A_turn_plays_its_falls_and_clears_on_the_same_frames(string blocks, int column, bool frozen, string frames, string after)
    {
        // In the first case the 1-cell block goes to column 7 and falls to row 1, where widths 4 +
        // 3 + 1 fill all 8 columns. The row clears for a score of 8 and the 3-cell block drops
        // from row 2 to row 1: three changes, on frames 1, 13 and 77.
        using var board = new BoardFixture();
        board.EmptyBoard();
        // A freeze of one turn keeps new rows out of the result. Without it the rows come from the
        // script, so they are the same on each run.
        if (frozen) board.Game.SetProgressForTests(0, freezeCount: 1);
        else board.Game.Random = new ScriptedRandom().PlainRows(40);
        // The type follows from the cell and stays within 1 to 3: a block at 5,2 gets 1 + 7 % 3 =
        // 2.
        var laid = board.Lay(blocks.Split(' ').Select(b => b.Split(',').Select(int.Parse).ToArray())
            .Select(v => At(v[0], v[1], v[2], (BlockType)(1 + (v[0] + v[1]) % 3))).ToArray());
        board.Engine.Frames();
        Assert.Equal((frames, after), Timeline(board, laid[^1], column));
    }
}
