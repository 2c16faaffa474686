using Gameplay;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardModelTests
{
    [Fact]
    public void A_block_whose_end_runs_past_column_7_fills_only_the_cells_up_to_7()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(6, 2, 3))[0];
        Assert.Equal(block, board.At(7, 2));
        Assert.Single(board.Game.Blocks);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 4)]
    public void The_fall_is_counted_down_to_row_1(int row, int drop)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(3, row, 2))[0];
        Assert.Equal(drop, board.Game.calcBlockDrop(block));
    }

    // Blocks as "column,row,cells" separated by spaces; the rows 1 and 2 full but for the given columns with "r1-" / "r2-".
    [Theory]
    [InlineData("", false)]
    [InlineData("r1-2,5 0,1,3", false)]               // row 1 never falls, nor the hidden row over nothing
    [InlineData("3,2,1", true)]                       // over an empty row 1
    [InlineData("r1-2,4 2,2,3", false)]               // its middle cell is held up
    [InlineData("r1-2,3,4 2,2,3", true)]              // room under all three cells
    [InlineData("r1-6 6,2,3", false)]                 // runs past column 7, held up by the cell under column 7
    [InlineData("r1-6,7 6,2,3", true)]
    [InlineData("r1- r2-5 2,3,2 5,3,1", true)]        // the first block of row 3 is held up, the second is not
    [InlineData("r1- r2- 0,9,1", true)]               // high up, over empty rows
    [InlineData("r1- r2-0 0,3,1 0,9,1", true)]
    [InlineData("r1- r2- 0,3,4 4,3,4", false)]
    public void A_fall_is_found_when_any_block_has_room_below_it(string layout, bool falls)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var blocks = new List<BlockGenerator.BlockData>();
        foreach (var part in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith('r'))
            {
                int row = part[1] - '0';
                var gaps = part[3..].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
                blocks.AddRange(RowBut(row, gaps));
                continue;
            }
            var n = part.Split(',').Select(int.Parse).ToArray();
            blocks.Add(At(n[0], n[1], n[2]));
        }
        board.Lay(blocks.ToArray());
        Assert.Equal(falls, board.Game.canDropBlock());
        // The same answer as the counted fall of each block.
        Assert.Equal(falls, board.Game.Blocks.Any(b => board.Game.calcBlockDrop(b) > 0));
    }

    [Fact]
    public void The_row_count_ignores_the_hidden_row_and_the_loss_looks_only_at_row_10()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(0).ToArray());
        Assert.Equal(0, board.Game.getCurrentRowCount());
        board.Lay(At(3, 9, 1));
        Assert.False(board.Game.isLose());
        board.Lay(At(3, 10, 1));
        Assert.True(board.Game.isLose());
        Assert.Equal(2, board.Game.getCurrentRowCount());
    }

    [Fact]
    public void One_wide_block_is_visited_once_in_its_row()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(At(2, 4, 4), At(0, 4, 1), At(7, 4, 1));
        Assert.Equal([0, 2, 7], board.Game.getBlocksInRow(4).Select(b => b.BoardPosition.x));
    }

    [Fact]
    public void A_full_row_with_an_ice_block_collects_it_but_keeps_it_on_the_board()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(1).Select(d => d.Position.x == 4 ? At(4, 1, 1, ice: true) : d).ToArray());
        var rows = new List<int>();
        var collected = board.Game.checkCompleteRow(rows);
        Assert.Equal([1], rows);
        Assert.Equal(8, collected.Count);
        Assert.Single(board.Game.Blocks);
        Assert.True(board.Game.Blocks[0].IsIceBlock);
    }
}
