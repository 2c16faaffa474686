using System.Runtime.CompilerServices;

namespace Pibo.Engine;

/// <summary>
/// What the UI walk must learn about between frames. <see cref="Value"/> counts the changes to the tree's
/// shape: a parent, an order, an activation, a component added, enabled or destroyed, a scene, a canvas's
/// order. A change of a value that stays inside a node and the nodes below it (a move, a size, a colour, a
/// text, a fade) only marks that node, so the walk works out again that node's subtree and keeps the rest.
/// A change of shape that belongs to one node also stamps that node and the nodes above it, where it stands
/// now and where the last layout had it, so laying the tree out again walks only the stamped nodes and takes
/// every other subtree over as it was; a change of shape that belongs to no node sets <see cref="Whole"/>.
/// </summary>
internal static class TreeVersion
{
    internal static int Value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Changed() { Value++; Whole = true; }

    /// <summary>A change that the walk reads nowhere but that the count must still show.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Counted() => Value++;

    /// <summary>
    /// A change of shape at this node (its parent, its activation, its components): counted, and the node
    /// marked, so laying the tree out again keeps the results of every node but this one's subtree.
    /// </summary>
    internal static void Reshaped(Transform? t)
    {
        Value++;
        Mark(t);
        Stamp(t);
    }

    /// <summary>A change of the order of a node among its siblings: the node keeps what it worked out, its parent is laid out again.</summary>
    internal static void Reordered(Transform t)
    {
        Value++;
        Stamp(t);
    }

    /// <summary>A change of shape that only the whole tree laid out again takes in: a canvas's order, a node swapped for another.</summary>
    internal static bool Whole;

    /// <summary>
    /// Stamps a node changed in shape and the nodes above it, both where it stands now and where the last
    /// layout had it (the parent it left must be laid out again too). A node stamped has the nodes above it
    /// stamped on both counts, so a walk up stops at the first one stamped already.
    /// </summary>
    private static void Stamp(Transform? t)
    {
        if (t is null) return;
        // Which canvases start a pass, and what lies above them, is worked out only by a whole layout.
        if ((t.gameObject.Roles & UiRole.Canvas) != 0 || t.WalkFeedsLayout == Layout) Whole = true;
        t.WalkReshaped = Layout;
        for (var p = t.parent; p is not null && p.WalkReshaped != Layout; p = p.parent) p.WalkReshaped = Layout;
        if (t.WalkLayout == Layout) UiFrame.StampLaidOutAbove(t);
    }

    /// <summary>Stores a value and counts a change of shape only when it differs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Value++; Whole = true;
    }

    /// <summary>Stores a value of a component and marks its node when it differs, so a tween holding still costs nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Set<T>(ref T field, T value, Component owner)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Mark(owner.AttachedTransform);
    }

    /// <summary>The nodes marked since the walk last ran, each once.</summary>
    internal static readonly List<Transform> Marked = new();
    /// <summary>A node above a drawn canvas changed (it feeds the canvas's matrix and fade): every canvas is worked out again.</summary>
    internal static bool AllMarked;
    /// <summary>Which laying-out of the tree the nodes' places refer to; a node of an older one is not drawn.</summary>
    internal static int Layout;

    internal static void Mark(Transform? t)
    {
        if (t is null) return;
        if (t.WalkFeedsLayout == Layout) AllMarked = true;
        if (t.WalkLayout != Layout) return;
        t.WalkChanged = true;
        if (t.WalkMarked) return;
        t.WalkMarked = true;
        Marked.Add(t);
    }

    /// <summary>
    /// Stores a position, rotation or scale and, when it differs, marks the node as only moved: what its subtree
    /// draws changes only by its world matrix, so the walk can carry the kept commands over to the new one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Move<T>(ref T field, T value, Transform t)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        if (t.WalkFeedsLayout == Layout) AllMarked = true;
        if (t.WalkLayout != Layout || t.WalkMarked) return;
        t.WalkMarked = true;
        Marked.Add(t);
    }
}
