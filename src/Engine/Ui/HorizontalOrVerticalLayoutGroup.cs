/*
 * Sums child sizes along the main axis and takes the largest across it to report a preferred size,
 * then places the children on each axis in turn. Arrange sends the main axis to ArrangeAlong,
 * which shares out leftover space, and the other to ArrangeAcross, which treats each child alone.
 * ChildSize and ChildFlexible serve measuring and placing alike, so the control and expand
 * switches act per axis in both.
 */
namespace Pibo.Engine;

/// <summary>
/// Lines the children up along one axis with spacing between them. Children keep their own sizes unless
/// the group controls them (then they get their preferred size); force-expand hands the leftover space out
/// among them, by their flexible share.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }
    public bool childControlWidth { get; set; }
    public bool childControlHeight { get; set; }
    public bool childForceExpandWidth { get; set; }
    public bool childForceExpandHeight { get; set; }
    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement { get; set; }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// A child the group does not control is measured by its current size, which PlaceChild is
    /// later handed back unchanged on the main axis.
    /// </summary>
    private float ChildSize(RectTransform child, int axis) =>
        Controls(axis) ? LayoutUtility.GetPreferredSize(child, axis) : OnAxis(child.size, axis);

    private float ChildFlexible(RectTransform child, int axis)
    {
        float flex = Controls(axis) ? LayoutUtility.GetFlexibleSize(child, axis) : 0;
        // Force-expand sets a floor of 1 and keeps larger weights: flexible sizes 0 and 3 become 1
        // and 3, so 200 left over splits into 50 and 150.
        return Expands(axis) ? Math.Max(flex, 1) : flex;
    }

    protected override float PreferredSize(int axis)
    {
        float total = 0;
        int n = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var child)) continue;
            float size = ChildSize(child, axis);
            total = axis == MainAxis ? total + size : Math.Max(total, size);
            n++;
        }
        // Without the check on n, an empty group would subtract one spacing.
        if (axis == MainAxis && n > 1) total += spacing * (n - 1);
        return total + PaddingTotal(axis);
    }

    protected override void Arrange()
    {
        // Widths first: a text's preferred height depends on the width it was given.
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == MainAxis) ArrangeAlong(axis);
            else ArrangeAcross(axis);
        }
    }

    private void ArrangeAlong(int axis)
    {
        // The first pass totals sizes and weights; the second needs those totals to work out each
        // child's share.
        float inner = OnAxis(InnerSize, axis);
        float sizes = 0, weights = 0;
        int n = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var child)) continue;
            sizes += ChildSize(child, axis);
            weights += ChildFlexible(child, axis);
            n++;
        }
        if (n == 0) return;
        float used = sizes + spacing * (n - 1);
        float leftover = inner - used;
        bool shareOut = leftover > 0 && weights > 0;
        // Sharing uses up all the leftover, so the row then starts at the padding. Otherwise
        // alignment moves the whole row, and when the children overflow, the negative remainder at
        // alignment 0.5 spills equally at both ends.
        float pos = PaddingStart(axis) + (shareOut ? 0 : (inner - used) * AlignmentOnAxis(axis));
        bool controls = Controls(axis);
        float align = AlignmentOnAxis(axis);
        for (int k = 0; k < children.Count; k++)
        {
            // Only the order of visiting is reversed; positions still grow from the start edge.
            int i = reverseArrangement ? children.Count - 1 - k : k;
            if (!IsLaidOut(children[i], out var child)) continue;
            float size = ChildSize(child, axis);
            // With inner 300, sizes 80 and 100, spacing 20 and equal weights, 100 is left over and
            // the slots become 130 and 150.
            float slot = size + (shareOut ? leftover * ChildFlexible(child, axis) / weights : 0);
            // A controlled child fills its slot, while any other keeps its size and is aligned
            // inside it.
            if (controls) PlaceChild(child, axis, pos, slot);
            else PlaceChild(child, axis, pos + (slot - size) * align, size);
            pos += slot + spacing;
        }
    }

    private void ArrangeAcross(int axis)
    {
        float inner = OnAxis(InnerSize, axis);
        float align = AlignmentOnAxis(axis);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!IsLaidOut(children[i], out var child)) continue;
            float size;
            // Stretching fills the inner size. Otherwise the preferred size is capped at the inner
            // size, and the minimum wins over both: inner 100, preferred 140 and minimum 120 give
            // 120.
            if (!Controls(axis)) size = OnAxis(child.size, axis);
            else if (Expands(axis) || LayoutUtility.GetFlexibleSize(child, axis) > 0) size = Math.Max(inner, LayoutUtility.GetMinSize(child, axis));
            else size = Math.Max(Math.Min(LayoutUtility.GetPreferredSize(child, axis), inner), LayoutUtility.GetMinSize(child, axis));
            PlaceChild(child, axis, PaddingStart(axis) + (inner - size) * align, size);
        }
    }
}
