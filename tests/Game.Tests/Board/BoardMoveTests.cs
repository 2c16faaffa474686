/*
 * Checks how a block is moved sideways: the column limits, the snap on release, the drag copy and
 * highlight, and the cases where a drag must change nothing. Each test builds its own board with
 * the fixture and lays blocks by column, row and cell count. Most then call the begin, drag and
 * end handlers directly, in that order, while one sends a drag through the headless engine. Anchor
 * positions are in units of 120 per column. The last theory compares copies made on a reused board
 * with copies from fresh boards, using the two string helpers.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardMoveTests
{
    /// <summary>
    /// Both limits are positions for the block's leftmost cell, so the right one depends on width.
    /// With two cells at column 1 and neighbours at 0 and 6, the left limit is 1 and the right is 6
    /// - 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(4, 4, "", 0, 4)]          // a 4-cell block alone in its row reaches columns 0 to 4
    [InlineData(3, 1, "2,4", 3, 3)]       // neighbours on both sides: it cannot move
    [InlineData(1, 2, "0,6", 1, 4)]
    [InlineData(0, 1, "", 0, 7)]
    public void The_column_limits_stop_at_the_first_block_on_each_side(int x, int cells, string others, int left, int right)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(x, 3, cells))[0];
        // Dropping empty entries lets "" mean no neighbours; otherwise int.Parse would throw on
        // the empty piece.
        foreach (var c in others.Split(',', StringSplitOptions.RemoveEmptyEntries)) board.Lay(At(int.Parse(c), 3, 1));
        Assert.Equal(left, board.Game.getLeftColumnEmpty(block));
        Assert.Equal(right, board.Game.getRightColumnEmpty(block));
    }

    [Theory]
    [InlineData(300, 2)]   // 2.5 columns: halves go to the even neighbour
    [InlineData(420, 4)]   // 3.5 columns
    [InlineData(250, 2)]
    public void A_release_goes_to_the_nearest_column_halves_to_the_even_one(float anchorX, int column)
    {
        using var board = new BoardFixture();
        board.PlainStack(1);
        var block = board.Lay(At(0, 2, 1, BlockType.NormalB))[0];
        board.Game.onBeginDrag(block, new PointerEventData { position = new Vector2(540, 900) });
        // Setting the anchor directly bypasses onDrag, and the release gets null pointer data, so
        // the column can only come from the anchor: 250 / 120 is about 2.08, giving column 2.
        block.SetAnchorPosition(new Vector2(anchorX, block.AnchorPosition.Y));
        board.Game.onEndDrag(block, null);
        Assert.Equal(column, block.BoardPosition.x);
        // Waiting shows that the release started a turn, as opposed to a block merely put back.
        Assert.Equal(GameController.GameState.Waiting, board.Game.State);
    }

    [Fact]
    public void A_drag_follows_the_pointer_within_the_limits_and_marks_the_nearest_column()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Lay(At(6, 2, 1));
        var block = board.Lay(At(2, 2, 2))[0];
        var data = new PointerEventData { position = new Vector2(500, 900) };
        board.Game.onBeginDrag(block, data);
        var clone = block.transform.parent!.Find(block.gameObject.name + " (drag copy)");
        Assert.NotNull(clone);

        // The pointer asks for 240 + 1000, but a two-cell block must stop at column 6 - 2 = 4,
        // which is 480.
        data.position = new Vector2(500 + 1000, 900);
        board.Game.onDrag(block, data);
        Assert.Equal(new Vector2(4 * 120, 120), block.AnchorPosition);   // stopped before the block at column 6
        // The -1 makes the assertion fail if the highlight has no RectTransform.
        Assert.Equal(4 * 120, board.Game.Highlight!.transform is RectTransform r ? r.anchoredPosition.X : -1);

        // The offset counts from the press point, not from the previous drag event: 240 + 70 =
        // 310, or about 2.58 columns, so the release below lands in column 3.
        data.position = new Vector2(500 + 70, 900);
        board.Game.onDrag(block, data);
        Assert.Equal(2 * 120 + 70, block.AnchorPosition.X, 2);

        board.Game.onEndDrag(block, data);
        Assert.Equal(3, block.BoardPosition.x);
        Assert.Null(block.transform.parent!.Find(block.gameObject.name + " (drag copy)"));
        Assert.False(board.Game.Highlight.gameObject.activeSelf);
    }

    [Fact]
    public void A_release_in_the_blocks_own_column_or_outside_Ready_starts_no_turn()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(2, 1, 2))[0];
        board.Move(block, 2);
        Assert.Equal(GameController.GameState.Ready, board.Game.State);

        board.Game.SetStateForTests(GameController.GameState.Waiting);
        // Column 5 is within reach of this two-cell block in an empty row, so only the state can
        // be what holds it in place.
        board.Move(block, 5);
        Assert.Equal(new Vector2Int(2, 1), block.BoardPosition);
        board.Game.SetStateForTests(GameController.GameState.Init);
        board.Move(block, 5);
        Assert.Equal(new Vector2Int(2, 1), block.BoardPosition);
    }

    [Fact]
    public void A_press_on_a_block_the_board_does_not_own_destroys_it()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // The block comes straight from the generator without being laid, which is why the board
        // does not own it.
        var stray = board.Game.BlockGenerator!.NewBlocks([At(1, 1, 1)])[0];
        board.Game.onBeginDrag(stray, new PointerEventData());
        Assert.False(stray.IsActive);
    }

    [Fact]
    public void A_real_drag_on_the_screen_moves_a_block_and_a_shackled_block_ignores_it()
    {
        using var board = new BoardFixture();
        board.PlainStack(2);
        var shackled = board.Lay(At(7, 1, 1, BlockType.NormalC, shackle: true))[0];
        var slider = board.TopSlider(2);
        board.Engine.Frames(2);
        var from = Pibo.Engine.Testing.HeadlessEngine.CenterOf(slider.gameObject);

        board.Engine.Drag(from, from + new Vector2(125, 0));
        Assert.Equal(5, slider.BoardPosition.x);
        // The turn has to finish first, because outside Ready the next drag would be ignored
        // anyway and would prove nothing about the shackle.
        Assert.True(board.RunUntilReady());

        var at = Pibo.Engine.Testing.HeadlessEngine.CenterOf(shackled.gameObject);
        board.Engine.Drag(at, at - new Vector2(300, 0));
        Assert.Equal(7, shackled.BoardPosition.x);
        Assert.False(shackled.CanMove);
    }

    /// <summary>What a drag copy shows and where it stands: everything a player could see of it.</summary>
    private static string CopyOf(Block block)
    {
        var parent = block.transform.parent!;
        var copy = parent.Find(block.gameObject.name + " (drag copy)");
        Assert.NotNull(copy);
        var rect = (RectTransform)copy!;
        var image = copy.gameObject.GetComponent<Image>()!;
        // May be null, as not every copy has a group; the null then shows as an empty field in the
        // result, so a missing group differs from one with any alpha.
        var group = copy.gameObject.GetComponent<CanvasGroup>();
        return string.Join(" | ",
            copy.gameObject.activeSelf, copy.GetSiblingIndex() == parent.childCount - 1,
            string.Join(",", copy.gameObject.Components.Select(c => c.GetType().Name)),
            rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta, rect.localPosition, rect.localScale, rect.localRotation,
            image.sprite?.name, image.color, image.raycastTarget, group?.alpha, copy.childCount);
    }

    [Theory]
    [InlineData("A2@1")]
    [InlineData("A2@1 A2@1")]                 // the same block twice
    [InlineData("A2@1 B3@4 A1@7")]            // other kinds and widths, other places
    [InlineData("E2@1 A2@4 E2@1 B1@7")]       // lighting copies fade as a group and are never kept
    [InlineData("A2@1 A2@1 E3@4 C4@4")]
    public void Every_drag_copy_is_as_a_first_copy_would_be_and_none_is_left_showing(string drags)
    {
        // Each drag's copy as a board that never dragged before makes it.
        var firsts = new List<string>();
        foreach (var drag in drags.Split(' '))
        {
            // Disposed at the end of each pass, so no expected copy can be influenced by an
            // earlier drag.
            using var fresh = new BoardFixture();
            fresh.EmptyBoard();
            firsts.Add(DragCopy(fresh, drag));
        }

        using var board = new BoardFixture();
        board.EmptyBoard();
        var zone = board.Game.BlockGenerator!.BlockZone!;
        foreach (var (drag, first) in drags.Split(' ').Zip(firsts))
        {
            Assert.Equal(first, DragCopy(board, drag));
            // Copies may remain in the zone as long as they are inactive; only a visible one
            // fails.
            for (int i = 0; i < zone.childCount; i++)
                Assert.False(zone.GetChild(i).gameObject.activeSelf && zone.GetChild(i).gameObject.name.EndsWith(" (drag copy)"));
            // Only the blocks are cleared. The board itself lives on, so whatever it keeps between
            // drags is put to the test by the next one.
            board.Game.ClearBoardForTests();
            board.Engine.Frames();
        }
    }

    /// <summary>
    /// Reads a drag as kind letter, one-digit width, "@" and column: "B3@4" is a NormalB block over
    /// columns 4 to 6 of row 2. Letters other than B, C and E give NormalA.
    /// </summary>
    private static string DragCopy(BoardFixture board, string drag)
    {
        var type = drag[0] switch { 'B' => BlockType.NormalB, 'C' => BlockType.NormalC, 'E' => BlockType.Lighting, _ => BlockType.NormalA };
        board.Lay(At(0, 1, 1));
        var block = board.Lay(At(int.Parse(drag[3..]), 2, drag[1] - '0', type))[0];
        board.Engine.Frames();
        var data = new PointerEventData { position = new Vector2(500, 900) };
        board.Game.onBeginDrag(block, data);
        // The copy must be described before onEndDrag, after which it can no longer be found as an
        // active copy. The pointer never moves, so the release is in the block's own column and
        // starts no turn.
        var copy = CopyOf(block);
        board.Game.onEndDrag(block, data);
        board.Engine.Frames();
        return copy;
    }
}
