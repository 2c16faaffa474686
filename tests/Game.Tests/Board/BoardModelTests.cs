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
