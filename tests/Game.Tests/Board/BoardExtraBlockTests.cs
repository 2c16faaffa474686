/*
 * Tests the blocks with special behaviour: lighting, ice, gift, shackle and bomb. Most tests lay a
 * row that lacks only column 7, put the special block in it, and slide the mover from row 2 into
 * the gap, so that one turn clears the row and sets off the effect. That turn is frozen, so no new
 * row disturbs the counts. Results are read from the score, the SpecialBlockClear counter, the
 * blocks left over and the effect journal, whose lines are counted by prefix.
 */
using Pibo.Game.Tests.Ads;
using Gameplay;
using Pibo.Engine;
using Utils;
using ZZ;
using Xunit;
using static C.GameplayConfig;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardExtraBlockTests
{
    /// <summary>
    /// The expected text fixes the order as well as the set: left neighbour, right neighbour, the
    /// cells above from left to right, then those below. For the 3-cell block at (5,5) that is
    /// (4,5), then columns 5 to 7 of row 6, then columns 5 to 7 of row 4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, "(1,5) (0,6) (0,4)")]             // no left neighbour at column 0
    [InlineData(5, 5, 3, "(4,5) (5,6) (6,6) (7,6) (5,4) (6,4) (7,4)")] // no right neighbour: 5 + 3 > 7
    [InlineData(3, 1, 1, "(2,1) (4,1) (3,2)")]             // nothing below row 1
    [InlineData(3, 8, 1, "(2,8) (4,8) (3,9) (3,7)")]       // row 8 hits row 9
    [InlineData(3, 9, 1, "(2,9) (4,9) (3,8)")]             // nothing above from row 9
    [InlineData(3, 10, 2, "(2,10) (5,10) (3,9) (4,9)")]
    public void Lightning_hits_its_neighbours_then_the_cells_above_and_below(int x, int y, int cells, string expected)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var lighting = board.Lay(At(x, y, cells, BlockType.Lighting))[0];
        // Every cell of rows 1 to 10 outside the lighting block gets its own 1-cell block, so a
        // neighbour missing from the result was left out by the rule and not by a gap.
        for (int row = 1; row <= 10; row++)
            for (int c = 0; c < 8; c++)
                if (row != y || c < x || c >= x + cells) board.Lay(At(c, row, 1));

        var near = board.Game.findNearBlocks(lighting);

        Assert.Equal(expected, string.Join(" ", near.Select(b => $"({b.BoardPosition.x},{b.BoardPosition.y})")));
    }

    /// <summary>
    /// The chain runs upwards: the lighting at (3,1) hits (2,1), (4,1) and the lighting at (3,2),
    /// which in turn hits (2,2), (4,2) and (3,3).
    /// </summary>
    [Fact]
    public void A_lighting_block_in_a_cleared_row_destroys_its_neighbours_and_sets_off_the_lighting_above()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 3 ? At(3, 1, 1, BlockType.Lighting) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        board.Lay(RowBut(2, 6, 7).Select(d => d.Position.x == 3 ? At(3, 2, 1, BlockType.Lighting) : d).ToArray());
        board.Lay(At(3, 3, 1));

        board.MoveAndSettle(mover, 7);

        // Row 1's five plain blocks, both lighting blocks and the five blocks they hit: twelve cells.
        Assert.Equal(12, board.Game.GetScore());
        Assert.Equal(2, board.Game.SpecialBlockClear);
        Assert.Equal(2, board.CountJournal("Lighting"));
        Assert.DoesNotContain(board.Game.Blocks, b => b.Type == BlockType.Lighting);
        // Columns 0, 1 and 5 of row 2 are out of reach of both lighting blocks, and fall one row
        // once row 1 is gone.
        Assert.Equal("(0,1) (1,1) (5,1)", string.Join(" ", board.Game.Blocks.Select(b => b.BoardPosition).OrderBy(p => p.x).Select(p => $"({p.x},{p.y})")));
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// Each lighting block is a neighbour of the other, so without a guard against repeats the pair
    /// would be counted more than twice. The score stays at the row's eight cells, since all they
    /// hit lies in that row.
    /// </summary>
    [Fact]
    public void Two_adjacent_lighting_blocks_in_a_cleared_row_each_go_off_once()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x is 2 or 3 ? At(d.Position.x, 1, 1, BlockType.Lighting) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        board.MoveAndSettle(mover, 7);
        Assert.Equal(2, board.Game.SpecialBlockClear);
        Assert.Equal(2, board.CountJournal("Lighting"));
        Assert.Equal(8, board.Game.GetScore());
        Assert.Empty(board.Game.Blocks);
    }

    [Fact]
    public void An_ice_block_in_a_full_row_loses_its_ice_and_stays()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 2 ? At(2, 1, 1, BlockType.NormalC, ice: true) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);

        board.MoveAndSettle(mover, 7);

        var ice = Assert.Single(board.Game.Blocks);
        Assert.Equal(new Vector2Int(2, 1), ice.BoardPosition);
        Assert.False(ice.IsIceBlock);
        Assert.Equal(8, board.Game.GetScore());   // the ice block counts although it stays
    }

    [Fact]
    public void An_ice_block_hit_by_lighting_stays_without_its_ice()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 3 ? At(3, 1, 1, BlockType.Lighting) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        // The ice block lies outside the cleared row, directly above the lighting, so only the
        // lightning can reach it. It loses its ice, survives, and falls from row 2 to row 1.
        board.Lay(At(3, 2, 1, BlockType.NormalB, ice: true));

        board.MoveAndSettle(mover, 7);

        var ice = Assert.Single(board.Game.Blocks);
        Assert.False(ice.IsIceBlock);
        Assert.Equal(new Vector2Int(3, 1), ice.BoardPosition);
    }

    [Fact]
    public void A_gift_without_a_rewarded_video_pays_silver_and_a_free_gold_fish()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = false;
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 1 ? At(1, 1, 1, BlockType.Gift) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        // A gift laid by hand is matched here by a gift count of 1, which the turn must bring back
        // to 0.
        board.Game.SetProgressForTests(0, totalGiftCount: 1, freezeCount: 1);
        var free = new List<(Block Block, Reward? Reward, double At)>();
        int shows = 0;
        // The reward is read inside the handler, so the test sees the gift data as it stood when
        // the event was raised.
        board.Game.OnClaimFreeGoldGiftBlocks += b => free.Add((b, b.GetGiftData(), Time.TimeAsDouble));
        board.Game.OnGiftBlocksShow += () => shows++;

        board.MoveAndSettle(mover, 7);

        var claim = Assert.Single(free);
        Assert.Equal(new Reward(1, RewardType.Gold), claim.Reward);
        Assert.Equal(0, shows);
        Assert.Equal(20 + 2, board.Profile.Silver);   // the gift's 20 and the row's quarter of its 8 cells
        Assert.Equal(0, board.Game.TotalGiftBlockCount);
        Assert.Equal(1, board.Game.GameOverData.NumGiftBlockClaim);
        Assert.Equal(1, board.Game.GameOverData.NumGold);
    }

    /// <summary>
    /// Both rounds raise OnGiftBlocksShow, but only the first opens the popup, where Yes leads to
    /// OnClaimGiftBlocks. By the second round the explanation has been noted, so the gift goes to
    /// OnSaveGiftBlocks without a question.
    /// </summary>
    [Fact]
    public void A_large_gift_asks_the_first_time_and_is_kept_for_later_afterwards()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        var claimed = new List<List<Block>>();
        var saved = new List<List<Block>>();
        int shows = 0;
        board.Game.OnClaimGiftBlocks += claimed.Add;
        board.Game.OnSaveGiftBlocks += saved.Add;
        board.Game.OnGiftBlocksShow += () => shows++;

        for (int round = 0; round < 2; round++)
        {
            var row1 = RowBut(1, 7).Select(d => d.Position.x == 1 ? At(1, 1, 1, BlockType.Gift) : d).ToArray();
            var mover = board.ClearableRow(row1: row1);
            board.Game.SetProgressForTests(0, totalGiftCount: 1, freezeCount: 1);
            board.At(1, 1)!.SetGiftData(new Reward(8, RewardType.Gold));
            // Move is used instead of MoveAndSettle because the popup of the first round has to be
            // answered before the turn is run to Ready.
            board.Move(mover, 7);
            if (round == 0)
            {
                var popup = board.WaitForPopup<Scenes.Popups.ClaimGiftPopups>();
                // The flag is cleared by the popup's shown callback, so the test waits for it
                // before answering; the second round depends on it.
                Assert.True(board.Engine.Until(() => !UserHelper.NeedShowFirstTimeClaimGiftBlock, 5), "the popup's shown callback did not note the explanation");
                popup.Yes();
            }
            Assert.True(board.RunUntilReady());
        }

        Assert.Equal(2, shows);
        Assert.Single(claimed);
        Assert.Single(saved);
        Assert.Null(SceneManager.Top());
    }

    /// <summary>
    /// The 4-cell block lies in row 2, outside the cleared row, so only the broken chain can split
    /// it. The pieces must still cover columns 0 to 3 without gap or overlap, and land in row 1.
    /// </summary>
    [Fact]
    public void A_cleared_shackled_block_breaks_its_chain_and_splits_a_large_block_elsewhere()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 1 ? At(1, 1, 1, BlockType.NormalA, shackle: true) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        board.Lay(At(0, 2, 4, BlockType.NormalC));

        board.MoveAndSettle(mover, 7);

        Assert.Equal(1, board.Game.SpecialBlockClear);
        Assert.Equal(1, board.CountJournal("PurringShackle"));
        Assert.DoesNotContain(board.Game.Blocks, b => b.Size.x > 2);
        Assert.All(board.Game.Blocks, b => Assert.Equal(BlockType.NormalC, b.Type));
        Assert.Equal(4, board.Game.Blocks.Sum(b => b.Size.x));
        Assert.Equal(new[] { 0, 1, 2, 3 }, board.Game.Blocks.SelectMany(b => Enumerable.Range(b.BoardPosition.x, b.Size.x)).OrderBy(c => c));
        Assert.All(board.Game.Blocks, b => Assert.Equal(1, b.BoardPosition.y));
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// Two shackles are cleared but only one block is large enough to split. The first uses it up,
    /// so the second adds neither to the counter nor to the journal.
    /// </summary>
    [Fact]
    public void A_second_shackle_is_not_freed_once_nothing_is_left_to_break()
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x is 1 or 4 ? At(d.Position.x, 1, 1, BlockType.NormalA, shackle: true) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        board.Lay(At(0, 2, 3, BlockType.NormalC));

        board.MoveAndSettle(mover, 7);

        Assert.Equal(1, board.Game.SpecialBlockClear);
        Assert.Equal(1, board.CountJournal("PurringShackle"));
    }

    /// <summary>
    /// The first turn lifts the bomb from the hidden row to row 1 and takes its countdown from 6 to
    /// 5. Four more turns bring it to 1, and the sixth sets it off.
    /// </summary>
    [Fact]
    public void A_bomb_explodes_five_new_turns_after_it_rose_and_freezes_three_large_blocks()
    {
        using var board = new BoardFixture();
        board.PlainStack(3);
        // The hidden row holds the bomb, so the first move lifts it onto the board.
        foreach (var b in board.Game.Blocks.Where(b => b.BoardPosition.y == 0).ToList()) b.RemoveNow();
        board.Lay(At(0, 0, 1, BlockType.Bomb), At(1, 0, 3), At(4, 0, 3));
        var bomb = board.At(0, 0)!;
        // The bomb was laid with countdown 0, yet starts at 6: zero in the block data gives the
        // full countdown.
        Assert.Equal(6, bomb.GetBomCountdown());

        var shown = new List<int>();
        for (int turn = 1; turn <= 6; turn++)
        {
            // The top row's 3-cell block moves between columns 4 and 5 by turns. Each row covers
            // only seven of eight columns, so no row clears and the bomb stays until its time is
            // up.
            var slider = board.Game.Blocks.First(b => b.Size.x == 3 && b.BoardPosition.y == board.Game.getCurrentRowCount() && b.BoardPosition.x >= 4);
            board.MoveAndSettle(slider, slider.BoardPosition.x == 4 ? 5 : 4);
            if (turn < 6) shown.Add(bomb.GetBomCountdown());
        }

        Assert.Equal([5, 4, 3, 2, 1], shown);
        Assert.DoesNotContain(board.Game.Blocks, b => b.Type == BlockType.Bomb);
        Assert.Equal(3, board.Game.Blocks.Count(b => b.IsIceBlock));
        Assert.Equal(1, board.CountJournal("BomAutoExplosion 3"));
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// A single bomb froze three blocks in the test above, so two could take six; only four are
    /// there, and each is frozen once under one shared journal line.
    /// </summary>
    [Fact]
    public void Two_bombs_exploding_at_once_share_out_the_large_blocks()
    {
        using var board = new BoardFixture();
        board.PlainStack(2);
        board.Game.SetProgressForTests(0, freezeCount: 1);
        board.Lay(At(0, 3, 1, BlockType.Bomb), At(1, 3, 1, BlockType.Bomb));
        // Zero has to be set on the block itself, since zero in the block data would start the
        // bomb at 6.
        board.At(0, 3)!.SetBomCountdown(0);
        board.At(1, 3)!.SetBomCountdown(0);

        // Frozen: no new row, but the bombs are still checked; rows 1 and 2 hold four large plain blocks.
        board.MoveAndSettle(board.TopSlider(2), 5);

        Assert.Equal(4, board.Game.Blocks.Count(b => b.IsIceBlock));
        Assert.Equal(1, board.CountJournal("BomAutoExplosion 4"));
    }

    /// <summary>
    /// The bomb goes off by being cleared, not by its countdown, and so writes BomExplosion and not
    /// BomAutoExplosion. The 3-cell block above the row is its only possible target; without it
    /// nothing is journalled, but the bomb still counts as a special clear.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_cleared_bomb_destroys_one_large_plain_block_if_there_is_one(bool largeBlock, int destroyed)
    {
        using var board = new BoardFixture();
        var row1 = RowBut(1, 7).Select(d => d.Position.x == 2 ? At(2, 1, 1, BlockType.Bomb) : d).ToArray();
        var mover = board.ClearableRow(row1: row1);
        if (largeBlock) board.Lay(At(0, 2, 3, BlockType.NormalB));

        board.MoveAndSettle(mover, 7);

        Assert.Equal(1, board.Game.SpecialBlockClear);
        Assert.Equal(destroyed, board.CountJournal("BomExplosion 1"));
        Assert.Empty(board.Game.Blocks);
        // The generator's own list must be empty too, or a block gone from the board would still
        // be on the screen.
        Assert.Empty(board.Game.BlockGenerator!.GetAllBlocks());
    }
}
