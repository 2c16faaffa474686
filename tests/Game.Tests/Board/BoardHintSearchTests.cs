using Gameplay;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardHintSearchTests
{
    private static List<string> Search(BoardFixture board)
    {
        var found = new List<string>();
        board.Game.Hint!.Search(board.Game.Blocks.ToList(), h => found.Add($"{h.Target.BoardPosition} {h.DeltaX}"));
        return found;
    }

    [Fact]
    public void A_move_that_drops_a_block_into_a_gap_is_found_and_a_plain_slide_is_not()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(1, 7).ToArray());
        board.Lay(At(5, 2, 1));
        // Sliding (6, 1) into the gap only moves the gap, with nothing above to fall into it.
        Assert.Equal(["(5, 2) 2"], Search(board));
    }

    [Fact]
    public void Shackled_and_hidden_row_blocks_are_never_proposed_and_a_board_without_a_move_gives_none()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(1, 6, 7).ToArray());
        board.Lay(At(6, 0, 1), At(4, 2, 1, shackle: true), At(7, 3, 1, BlockType.NormalB, shackle: true));
        Assert.Empty(Search(board));
    }

    [Fact]
    public void Each_try_starts_from_the_real_board()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(1, 3).ToArray());
        board.Lay(At(2, 2, 1), At(4, 2, 1));
        // Row 1's neighbours of the gap move it under a block that then falls, as do the blocks above it.
        Assert.Equal(["(2, 1) 1", "(4, 1) -1", "(2, 2) 1", "(4, 2) -1"], Search(board));
        Assert.All(board.Game.Blocks, b => Assert.Equal(b.AnchorPosition, Block.AnchorFor(b.BoardPosition.x, b.BoardPosition.y)));
    }
}
