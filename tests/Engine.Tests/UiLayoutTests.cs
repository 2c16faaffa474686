/*
 * Checks where the row, column and grid layout groups and the content size fitter put their
 * children. A test starts a headless engine, builds a small tree under a canvas, sets the group's
 * properties, runs a frame and compares canvas rects. Nothing is read before that frame, because
 * the rects expected here are the ones it leaves behind. The children start at the parent's corner
 * with a size of their own, so a wrong position shows at once.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

public class UiLayoutTests
{
    private static Rect World(Component c) => c.rectTransform.WorldRect();

    private static RectTransform[] Children(RectTransform parent, int count, float width, float height)
    {
        var list = new RectTransform[count];
        for (int i = 0; i < count; i++) list[i] = UiKit.Rect("c" + i, parent, 0, 0, width, height);
        return list;
    }

    // A 600 × 200 row at the origin, padding left 20 and top 10, three 100 × 50 children 10 apart.
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 20, 140)]
    [InlineData(TextAnchor.MiddleCenter, 150, 70)]
    [InlineData(TextAnchor.LowerRight, 280, 0)]
    public void A_row_places_children_by_alignment_inside_its_padding(TextAnchor alignment, float firstX, float y)
    {
        // The children and gaps take 3 × 100 + 2 × 10 = 320. Upper left starts at 20 with y = 200
        // - 10 - 50 = 140. Centred, half of the free 580 - 320 = 260 is added to the left padding,
        // giving 150, and y is half of 190 - 50, so 70. Lower right gives 600 - 320 = 280 and y 0.
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var row = UiKit.Rect("row", canvas, 0, 0, 600, 200);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(20, 0, 10, 0);
        group.spacing = 10;
        group.childAlignment = alignment;
        var c = Children(row, 3, 100, 50);

        engine.Frames();

        Assert.Equal(new Rect(firstX, y, 100, 50), World(c[0]));
        // The third child is two steps of 100 + 10 to the right of the first.
        Assert.Equal(new Rect(firstX + 220, y, 100, 50), World(c[2]));
    }

    [Fact]
    public void Controlled_children_share_the_leftover_width_by_their_flexible_weight()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var row = UiKit.Rect("row", canvas, 0, 0, 600, 100);
        var group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = group.childControlHeight = true;
        // Force expand gives a child without a flexible width a weight of 1, so the weights here
        // are 1, 2 and 1, and one share is 600 / 4 = 150. The children's own 10 × 10 size does not
        // count; if it did, the shares would not come out round.
        group.childForceExpandWidth = group.childForceExpandHeight = true;
        var c = Children(row, 3, 10, 10);
        c[1].gameObject.AddComponent<LayoutElement>().flexibleWidth = 2;
        var ignored = UiKit.Rect("ignored", row, 5, 5, 10, 10);
        // An ignored child takes no share of the width and keeps the rect it was given.
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;

        engine.Frames();

        Assert.Equal(new Rect(0, 0, 150, 100), World(c[0]));
        Assert.Equal(new Rect(150, 0, 300, 100), World(c[1]));
        Assert.Equal(new Rect(450, 0, 150, 100), World(c[2]));
        Assert.Equal(new Rect(5, 5, 10, 10), World(ignored));
    }

    [Fact]
    public void A_fitted_column_of_rows_settles_in_one_frame()
    {
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        var column = UiKit.Rect("column", canvas, 0, 1000, 500, 10);
        var vertical = column.gameObject.AddComponent<VerticalLayoutGroup>();
        vertical.spacing = 10;
        vertical.padding = new RectOffset(0, 0, 5, 5);
        // The fitter needs the height of the column, which rests on the rows, while the rows place
        // cells of their own. A single frame has to resolve that whole chain.
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = Children(column, 3, 500, 100);
        var cells = new RectTransform[3][];
        for (int i = 0; i < 3; i++)
        {
            rows[i].gameObject.AddComponent<HorizontalLayoutGroup>().spacing = 20;
            cells[i] = Children(rows[i], 2, 50, 100);
        }

        engine.Frames();

        // 3 rows of 100, two gaps of 10 and padding of 5 each side; the bottom edge stays put.
        Assert.Equal(new Rect(0, 1000, 500, 330), World(column));
        // The top edge is at 1330, so the first row ends at 1325 below the padding and starts at
        // 1225.
        Assert.Equal(new Rect(0, 1225, 500, 100), World(rows[0]));
        // The last row is two steps of 110 below the first, at 1005, and its second cell starts
        // after one cell of 50 and a gap of 20.
        Assert.Equal(new Rect(70, 1005, 50, 100), World(cells[2][1]));
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, 0, 180)]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, 3, 220, 180)]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, 0, 0, 180)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 1, 0, 180)]
    public void A_grid_fills_cells_from_its_start_corner(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int child, float x, float y)
    {
        // Child 3 opens the second row when filling horizontally, at x 0 from the left or 2 × 110
        // = 220 from the right. From the lower left, child 0 is already in the bottom row. Filling
        // vertically with two rows, child 1 is the lower cell of the first column.
        using var engine = new HeadlessEngine();
        var canvas = UiKit.Canvas();
        // 350 wide fits three 100-wide columns 10 apart; five cells make two rows.
        var grid = UiKit.Rect("grid", canvas, 0, 180, 350, 210).gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new(100, 100);
        grid.spacing = new(10, 10);
        grid.startCorner = corner;
        grid.startAxis = axis;
        if (axis == GridLayoutGroup.Axis.Vertical) { grid.constraint = GridLayoutGroup.Constraint.FixedRowCount; grid.constraintCount = 2; }
        var c = Children(grid.rectTransform, 5, 10, 10);

        engine.Frames();

        Assert.Equal(new Rect(x, y, 100, 100), World(c[child]));
        // Both axes give three columns, so the width is 3 × 100 + 2 × 10, whatever the 350 of the
        // rect.
        Assert.Equal(320f, grid.preferredWidth);
    }
}
