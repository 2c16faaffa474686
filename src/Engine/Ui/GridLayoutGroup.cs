/*
 * Reports how large a block of equal cells wants to be and places the laid-out children into those
 * cells. Both PreferredSize and Arrange get their columns and rows from GridShape, but a flexible
 * grid answers them differently: the preferred shape depends on the child count alone, the
 * arranged one on the inner width. Child sizes are never read, since each placed child is given
 * cellSize.
 */
using System.Numerics;

namespace Pibo.Engine;

/// <summary>Places its children in a grid of equal cells, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private int _constraintCount = 2;

    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    public Corner startCorner { get; set; } = Corner.UpperLeft;
    /// <summary>Horizontal fills a row before starting the next; vertical fills a column.</summary>
    public Axis startAxis { get; set; } = Axis.Horizontal;
    public Constraint constraint { get; set; } = Constraint.Flexible;
    /// <summary>
    /// Kept at 1 or more because GridShape divides by it after capping it at the child count.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => _constraintCount = Math.Max(1, value); }

    protected override float PreferredSize(int axis)
    {
        int n = LaidOutCount();
        GridShape(n, preferred: true, out int columns, out int rows);
        int cells = axis == 0 ? columns : rows;
        float cell = axis == 0 ? cellSize.X : cellSize.Y, gap = axis == 0 ? spacing.X : spacing.Y;
        // Gaps lie only between cells: 3 columns of 100 with spacing 10 and no padding give 320.
        return PaddingTotal(axis) + cells * cell + Math.Max(0, cells - 1) * gap;
    }

    protected override void Arrange()
    {
        int n = LaidOutCount();
        if (n == 0) return;
        GridShape(n, preferred: false, out int columns, out int rows);
        var inner = InnerSize;
        float blockWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        float blockHeight = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // The whole block is aligned in the inner area, so a block wider than that gives a
        // negative offset unless the alignment is 0.
        float startX = PaddingStart(0) + (inner.X - blockWidth) * AlignmentOnAxis(0);
        float startY = PaddingStart(1) + (inner.Y - blockHeight) * AlignmentOnAxis(1);
        bool fromRight = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool fromBottom = startCorner is Corner.LowerLeft or Corner.LowerRight;

        // Counts only laid-out children, so a skipped child leaves no empty cell.
        int index = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var child)) continue;
            int column, row;
            if (startAxis == Axis.Horizontal) { column = index % columns; row = index / columns; }
            else { row = index % rows; column = index / rows; }
            // Mirrors the cell within the block: with 3 columns, column 0 becomes 2, and a
            // part-filled row then hugs the right side.
            if (fromRight) column = columns - 1 - column;
            if (fromBottom) row = rows - 1 - row;
            PlaceChild(child, 0, startX + column * (cellSize.X + spacing.X), cellSize.X);
            PlaceChild(child, 1, startY + row * (cellSize.Y + spacing.Y), cellSize.Y);
            index++;
        }
    }

    /// <summary>Columns and rows for n cells; a flexible grid fits as many columns as the width allows.</summary>
    private void GridShape(int n, bool preferred, out int columns, out int rows)
    {
        // Counting at least one cell avoids division by zero; an empty grid therefore prefers the
        // size of one cell plus padding.
        n = Math.Max(1, n);
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = Math.Min(_constraintCount, n);
                // Division rounding up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = (n + columns - 1) / columns;
                break;
            case Constraint.FixedRowCount:
                rows = Math.Min(_constraintCount, n);
                columns = (n + rows - 1) / rows;
                break;
            default:
                // A near-square guess that needs no width: 5 children give 3 columns and 2 rows.
                if (preferred) columns = (int)MathF.Ceiling(MathF.Sqrt(n));
                else
                {
                    float width = InnerSize.X;
                    // One spacing is added to the width because the last column has no gap after
                    // it: width 320, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps
                    // rounding from losing a column that fits exactly.
                    columns = Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                    columns = Math.Min(columns, n);
                }
                rows = (n + columns - 1) / columns;
                break;
        }
    }
}
