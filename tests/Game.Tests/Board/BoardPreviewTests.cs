/*
 * Checks the strip of bars that previews the hidden row, which is row 0 of the board. The tests
 * lay blocks through BoardFixture, then read NextLoadRow.Bars back as position, width and sprite
 * name. The expected numbers rest on columns 120 apart, with column 0 centred at -420, and on 116
 * of bar width per cell.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardPreviewTests
{
    /// <summary>
    /// Keeps the order of the Bars list, so the equality checks below fix the order of the bars as
    /// well as their geometry and look.
    /// </summary>
    private static List<(float X, float Width, string Look)> Bars(BoardFixture board) =>
        board.Game.NextLoadRow!.Bars.Select(b => (((RectTransform)b.transform).anchoredPosition.X, ((RectTransform)b.transform).sizeDelta.X, b.GetComponent<Image>()!.sprite!.name)).ToList();

    [Fact]
    public void Each_block_of_the_hidden_row_gets_one_bar_centred_on_its_columns()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(At(0, 0, 2), At(2, 0, 2, BlockType.NormalB), At(4, 0, 4, ice: true));
        // A block of n cells at column x is centred at -420 + 120 * (x + (n - 1) / 2). For x = 4
        // and n = 4 that is -420 + 120 * 5.5 = 240, and the width is 4 * 116 = 464.
        Assert.Equal([(-360f, 232f, "bar_normal"), (-120f, 232f, "bar_normal"), (240f, 464f, "bar_ice")], Bars(board));
    }

    [Fact]
    public void Eight_single_cells_give_eight_narrow_bars_and_an_empty_row_none()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(RowBut(0).ToArray());
        Assert.Equal(Enumerable.Range(0, 8).Select(i => -420f + i * 120), Bars(board).Select(b => b.X));
        Assert.All(Bars(board), b => Assert.Equal(116f, b.Width));
        board.Game.NextLoadRow!.Clear();
        Assert.Empty(board.Game.NextLoadRow.Bars);
    }

    [Fact]
    public void Bars_of_an_earlier_row_are_hidden_and_used_again_not_left_showing()
    {
        using var board = new BoardFixture();
        var strip = board.Game.NextLoadRow!._parent!;
        board.EmptyBoard();
        board.Lay(RowBut(0).ToArray());
        int made = strip.childCount;
        board.EmptyBoard();
        board.Lay(At(0, 0, 2), At(4, 0, 3, shackle: true));
        board.Engine.Frames(1);

        // The second row needs two bars where the first needed eight. The active children must be
        // the very objects listed in Bars, and the child count must not grow, so a bar left
        // showing or a newly made one fails the test.
        Assert.Equal([(-360f, 232f, "bar_normal"), (180f, 348f, "bar_shackle")], Bars(board));
        var shown = Enumerable.Range(0, strip.childCount).Select(strip.GetChild).Where(c => c.gameObject.activeSelf).Select(c => c.gameObject).ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, bar => Assert.Contains(bar, board.Game.NextLoadRow.Bars));
        Assert.Equal(made, strip.childCount);
    }

    /// <summary>
    /// The rows set flags together to prove the precedence: ice wins over shackle and over bomb,
    /// and a gift has no look of its own here.
    /// </summary>
    [Theory]
    [InlineData(true, true, BlockType.NormalA, "bar_ice")]
    [InlineData(false, true, BlockType.NormalA, "bar_shackle")]
    [InlineData(true, false, BlockType.Bomb, "bar_ice")]
    [InlineData(false, false, BlockType.Bomb, "bar_bomb")]
    [InlineData(false, false, BlockType.Gift, "bar_normal")]
    public void A_bar_shows_ice_first_then_shackle_then_bomb(bool ice, bool shackle, BlockType type, string look)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(At(0, 0, 1, type, ice, shackle));
        Assert.Equal(look, Bars(board).Single().Look);
    }
}
