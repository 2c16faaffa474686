using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pibo.Engine;

/// <summary>
/// Draws the canvases in order once per frame: fills the draw list and records, in the same order,
/// the elements that can be tapped. The pointer system reads that list top-most first.
/// </summary>
public static class UiFrame
{
    private static readonly List<RaycastEntry> Targets = new();
    private static readonly List<Rect> ClipStack = new();
    private static readonly HashSet<Graphic> FailedGraphics = new();

    public static IReadOnlyList<RaycastEntry> RaycastTargets => Targets;

    /// <summary>
    /// Fills the draw list and the tap targets. The tree is laid out in an array in drawing order, laid out
    /// again only when its shape changes (see <see cref="TreeVersion"/>); each node keeps what it worked out
    /// (world matrix, fade, taps, clip, its commands), and a frame works out again only the subtrees of the
    /// nodes marked since the last one and the elements that animate by themselves; the rest is copied.
    /// </summary>
    public static void Build(DrawList list) => Pass(list, false);

    /// <summary>Lays the whole tree out again and works every node out: what every frame's drawing must equal.</summary>
    public static void Rebuild(DrawList list) => Pass(list, true);

    /// <summary>
    /// Records the tap targets of the tree as it stands now. The pointer system calls this while the pointer
    /// is down, so a tap reaches what was created or moved since the last drawing.
    /// </summary>
    public static void RefreshTargets() => Pass(Scratch, false);

    /// <summary>How many times the tree has been laid out again; a frame whose tree kept its shape adds none.</summary>
    public static int Layouts { get; private set; }
    /// <summary>How many nodes the frames have worked out in all; a steady frame adds only its animated ones.</summary>
    public static long NodesWorkedOut { get; private set; }
    /// <summary>How many nodes that only moved had their kept commands carried over to their new world matrix.</summary>
    public static long NodesShifted { get; private set; }
    /// <summary>How many nodes the layouts have looked at one by one; the subtrees they took over whole are not counted.</summary>
    public static long NodesLaidOut { get; private set; }

    private static readonly DrawList Scratch = new();

    private struct Node
    {
        public Transform T;
        public int Parent, End;
        public bool Root, Live, Stale, PushesClip;
        // Its one graphic that draws live, found when the node was laid out (null with more than one): a frame
        // asks it alone, not every component of its object.
        public Graphic? LiveOne;
        // Only its world matrix changed since it was worked out (it or a node above moved, turned or scaled).
        public bool Moved;
        // Every command it adds is one of its own pictures or labels, drawn with its world matrix as it stands:
        // a move then changes nothing in them but that matrix.
        public bool Shifts;
        // Its one graphic may carry its kept commands over to a new world matrix itself (see Graphic.CarriesOver).
        public bool ShiftsItself;
        // That one graphic, found when the node was laid out (enabling or adding one lays it out again).
        public Graphic? Own;
        // Its own position, rotation or scale changed since Local was worked out; a node that moved only by
        // a node above it keeps Local (its parent's rect, which a rect transform's place follows, is a resize
        // there, and that works the subtree out again).
        public bool LocalMoved;
        public Matrix3x2 Local;
        // What the commands of this node and the nodes below draw for: a root's scene, an art hold inside it.
        public Scene? Scene;
        public ArtHold? Hold;
        // What it worked out last, for its own graphics and for the nodes below.
        public Matrix3x2 World;
        public float Alpha;
        public bool Interactable, Blocks;
        public Rect? Clip;
        public int CmdStart, CmdCount, TargetStart, TargetCount;
    }

    private static Node[] _nodes = new Node[256];
    // The layout before, read while the tree is laid out again (then cleared), and which layout that was;
    // int.MinValue when nothing of it may be kept.
    private static Node[] _lastNodes = new Node[256];
    private static int _keepFrom = int.MinValue;
    // Whether the layout going on takes over whole the subtrees of the last one that kept their shape.
    private static bool _takeOver;
    private static int _nodeCount;
    private static int _layoutVersion = int.MinValue;
    private static Vector2 _layoutRootSize;
    private static ITextMeasurer? _layoutMeasurer;
    private static DrawCommand[] _kept = new DrawCommand[256];
    private static int _keptCount;
    private static RaycastEntry[] _keptTargets = new RaycastEntry[64];
    // The nodes whose subtree is still being drawn and that pushed a clip or an owner: where it ends, and the
    // owner to go back to (null when the node pushed none).
    private static readonly List<(int End, bool Clip, bool Held, object? Outer)> Open = new();
    // The scene or art hold the commands being added draw for.
    private static object? _owner;

    private static bool LayoutHolds() =>
        _layoutVersion == TreeVersion.Value && !Canvas.SortDirty && RectTransform.RootSize == _layoutRootSize
        && ReferenceEquals(GameLoop.Backend.TextMeasurer, _layoutMeasurer);

    private static void Pass(DrawList list, bool fresh)
    {
        if (fresh || !LayoutHolds())
        {
            // Only a change of shape: what the nodes outside the marked subtrees worked out still holds.
            bool keep = !fresh && _layoutVersion != int.MinValue && RectTransform.RootSize == _layoutRootSize
                && ReferenceEquals(GameLoop.Backend.TextMeasurer, _layoutMeasurer);
            if (keep) MarkStale();
            LayOut(keep);
        }
        else MarkStale();
        (_readLast, _reading) = (_reading, _readLast);
        _readLastCount = _readingCount;
        _readingCount = 0;
        _fetched = 0;
        _copyCount = 0;
        list.Clear();
        Targets.Clear();
        ClipStack.Clear();
        Open.Clear();
        _owner = null;
        for (int i = 0; i < _nodeCount; i++)
        {
            Close(list, i);
            ref var node = ref _nodes[i];
            // Anything but a copy adds to the list itself: the copies waiting go in first.
            if (node.Root || node.Hold is not null || node.Stale || node.Moved || node.Live) FlushCopies(list);
            if (node.Root)
            {
                _owner = node.Scene;
                list.SetOwner(_owner);
            }
            object? outer = _owner;
            bool held = node.Hold is not null;
            if (held)
            {
                // What an art hold's objects draw is held by the hold, inside whatever holds the rest.
                _owner = node.Hold;
                list.SetOwner(_owner);
            }
            if (node.Stale) WorkOut(list, ref node);
            else if (node.Moved)
            {
                if (node.Shifts && FailedGraphics.Count == 0) Shift(list, ref node, null);
                else if (node.ShiftsItself && FailedGraphics.Count == 0 && node.Own!.CarriesOver(node.CmdCount)) Shift(list, ref node, node.Own);
                else WorkOut(list, ref node);
            }
            else if (node.Live && !LiveAsLastWalk(in node)) WorkOut(list, ref node);
            else Copy(list, ref node);
            if (node.PushesClip) ClipStack.Add(node.Clip!.Value);
            if (node.PushesClip || held) Open.Add((node.End, node.PushesClip, held, outer));
        }
        Close(list, int.MaxValue);
        FlushCopies(list);
        Keep(list);
    }

    /// <summary>Ends the clips and art holds of the subtrees that end before node <paramref name="index"/>, innermost first.</summary>
    private static void Close(DrawList list, int index)
    {
        while (Open.Count > 0 && Open[^1].End <= index)
        {
            FlushCopies(list);
            var open = Open[^1];
            Open.RemoveAt(Open.Count - 1);
            if (open.Clip)
            {
                ClipStack.RemoveAt(ClipStack.Count - 1);
                list.PopClip();
            }
            if (open.Held)
            {
                _owner = open.Outer;
                list.SetOwner(_owner);
            }
        }
    }

    private static void Copy(DrawList list, ref Node node)
    {
        if (!CopiesRuns)
        {
            FlushCopies(list);
            list.AddRange(_kept.AsSpan(node.CmdStart, node.CmdCount));
            node.CmdStart = list.Count - node.CmdCount;
        }
        else
        {
            // Kept nodes lie one after another in last frame's commands as they do in this frame's: a run of
            // them goes into the list in one copy (see FlushCopies), which lands each at the place given here.
            int cmd = list.Count + _copyCount;
            if (_copyCount == 0) _copyFrom = node.CmdStart;
            else if (_copyFrom + _copyCount != node.CmdStart)
            {
                FlushCopies(list);
                _copyFrom = node.CmdStart;
            }
            _copyCount += node.CmdCount;
            node.CmdStart = cmd;
        }
        int target = Targets.Count;
        for (int i = 0; i < node.TargetCount; i++) Targets.Add(_keptTargets[node.TargetStart + i]);
        node.TargetStart = target;
    }

    /// <summary>
    /// Whether kept nodes that follow one another are copied as one run. Only the side-by-side bench turns it
    /// off, to measure it again.
    /// </summary>
    internal static bool CopiesRuns = true;

    // The run of kept commands waiting to be copied into the list: where it starts in last frame's commands
    // and how many. It must go in before anything else is added to the list or its owners.
    private static int _copyFrom, _copyCount;

    private static void FlushCopies(DrawList list)
    {
        if (_copyCount == 0) return;
        list.AddRange(_kept.AsSpan(_copyFrom, _copyCount));
        _copyCount = 0;
    }

    /// <summary>
    /// Carries a moved node's kept commands over to its new world matrix: what working it out again would add,
    /// as nothing else they were made from changed. Commands drawn with the world matrix as it stands take it;
    /// those of a graphic <paramref name="own"/> that draws its parts inside it are given theirs by it. Its
    /// taps take the clip it now stands in.
    /// </summary>
    private static void Shift(DrawList list, ref Node node, Graphic? own)
    {
        NodesShifted++;
        if (node.LocalMoved)
        {
            node.Local = node.T.LocalMatrix();
            node.LocalMoved = false;
        }
        var world = node.Local * _nodes[node.Parent].World;
        int cmd = list.Count, target = Targets.Count;
        list.AddRange(_kept.AsSpan(node.CmdStart, node.CmdCount));
        if (own is not null) own.CarryOver(list, cmd, world);
        else for (int i = cmd; i < list.Count; i++) list[i].Transform = world;
        Rect? clip = ClipStack.Count > 0 ? ClipStack[^1] : null;
        for (int i = 0; i < node.TargetCount; i++)
        {
            var entry = _keptTargets[node.TargetStart + i];
            entry.Clip = clip;
            Targets.Add(entry);
        }
        node.World = world;
        node.CmdStart = cmd;
        node.TargetStart = target;
        node.Moved = false;
    }

    private static void Keep(DrawList list)
    {
        if (_kept.Length < list.Count) _kept = new DrawCommand[Math.Max(list.Count, _kept.Length * 2)];
        list.Items.CopyTo(_kept);
        // What was kept past this frame's end would hold sprites and texts alive for nothing.
        if (_keptCount > list.Count) Array.Clear(_kept, list.Count, _keptCount - list.Count);
        _keptCount = list.Count;
        if (_keptTargets.Length < Targets.Count) _keptTargets = new RaycastEntry[Math.Max(Targets.Count, _keptTargets.Length * 2)];
        else Array.Clear(_keptTargets, Targets.Count, _keptTargets.Length - Targets.Count);
        Targets.CopyTo(_keptTargets);
    }

    /// <summary>Marks stale the subtree of every node marked since the last pass.</summary>
    private static void MarkStale()
    {
        if (TreeVersion.AllMarked)
        {
            for (int i = 0; i < _nodeCount; i++) _nodes[i].Stale = true;
            TreeVersion.AllMarked = false;
        }
        var marked = TreeVersion.Marked;
        for (int m = 0; m < marked.Count; m++)
        {
            var t = marked[m];
            bool changed = t.WalkChanged;
            t.WalkMarked = t.WalkChanged = false;
            if (t.WalkLayout != TreeVersion.Layout) continue;
            int end = _nodes[t.WalkIndex].End;
            if (changed) for (int i = t.WalkIndex; i < end; i++) _nodes[i].Stale = true;
            else
            {
                _nodes[t.WalkIndex].LocalMoved = true;
                for (int i = t.WalkIndex; i < end; i++) _nodes[i].Moved = true;
            }
        }
        marked.Clear();
    }

    /// <summary>
    /// Lays out the tree as the walk draws it: the nodes in drawing order, each with its subtree's end. With
    /// <paramref name="keep"/>, a node of the last layout under the same parent, neither marked nor below a
    /// node worked out again, keeps what it worked out (its commands are still last frame's), so making,
    /// hiding or showing one object does not work out the whole tree again.
    /// </summary>
    private static void LayOut(bool keep)
    {
        Layouts++;
        _keepFrom = keep ? TreeVersion.Layout : int.MinValue;
        _takeOver = keep && !TreeVersion.Whole && !Canvas.SortDirty;
        TreeVersion.Whole = false;
        (_nodes, _lastNodes) = (_lastNodes, _nodes);
        if (_nodes.Length < _lastNodes.Length) _nodes = new Node[_lastNodes.Length];
        int lastCount = _nodeCount;
        TreeVersion.Layout++;
        foreach (var t in TreeVersion.Marked) t.WalkMarked = t.WalkChanged = false;
        TreeVersion.Marked.Clear();
        TreeVersion.AllMarked = false;
        _layoutVersion = TreeVersion.Value;
        _layoutRootSize = RectTransform.RootSize;
        _layoutMeasurer = GameLoop.Backend.TextMeasurer;
        Canvas.SortIfNeeded();
        _nodeCount = 0;
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var t = canvas.transform;
            // The nodes above a canvas (of another canvas's tree, or of none) feed its matrix and its fade:
            // a change there works every canvas out again.
            for (var p = t.parent; p is not null && p.WalkFeedsLayout != TreeVersion.Layout; p = p.parent)
                p.WalkFeedsLayout = TreeVersion.Layout;
            Add(t, -1, true);
        }
        // The last layout would hold the old tree alive for nothing; cleared, it is ready for the next one.
        Array.Clear(_lastNodes, 0, lastCount);
        _keepFrom = int.MinValue;
        _takeOver = false;
    }

    /// <summary>Stamps the nodes above a laid-out node as the current layout has them (see TreeVersion's stamps).</summary>
    internal static void StampLaidOutAbove(Transform t)
    {
        int stamp = TreeVersion.Layout;
        for (int p = _nodes[t.WalkIndex].Parent; p >= 0; p = _nodes[p].Parent)
        {
            var above = _nodes[p].T;
            if (above.WalkReshaped == stamp) break;
            above.WalkReshaped = stamp;
        }
    }

    /// <summary>
    /// Takes over a subtree of the last layout whose shape did not change, under the same parent: the nodes
    /// as they were, with their places moved, and each kept or stale as laying it out node by node makes it.
    /// </summary>
    private static bool TakeOver(Transform t, int parent)
    {
        if (!_takeOver || t.WalkLayout != _keepFrom || t.WalkReshaped == _keepFrom) return false;
        int from = t.WalkIndex;
        ref var top = ref _lastNodes[from];
        if (!ReferenceEquals(top.T, t) || top.Root || top.Parent < 0 || !ReferenceEquals(_lastNodes[top.Parent].T, _nodes[parent].T)) return false;
        int count = top.End - from, at = _nodeCount, shift = at - from;
        if (at + count > _nodes.Length) Array.Resize(ref _nodes, Math.Max(at + count, _nodes.Length * 2));
        _lastNodes.AsSpan(from, count).CopyTo(_nodes.AsSpan(at, count));
        _nodeCount += count;
        int layout = TreeVersion.Layout;
        for (int i = at; i < at + count; i++)
        {
            ref var node = ref _nodes[i];
            node.Parent = i == at ? parent : node.Parent + shift;
            node.End += shift;
            // A node below one worked out again is worked out again itself, as Kept decides.
            if (!node.Stale && _nodes[node.Parent].Stale) node.Stale = true;
            if (node.Stale) node.Moved = false;
            var nt = node.T;
            nt.WalkIndex = i;
            nt.WalkLayout = layout;
            nt.WalkMarked = nt.WalkChanged = false;
        }
        return true;
    }

    private static void Add(Transform t, int parent, bool isCanvasRoot)
    {
        if (!isCanvasRoot && TakeOver(t, parent)) return;
        NodesLaidOut++;
        var go = t.gameObject;
        // Below a canvas root the walk only reaches children of active objects, so the object's own flag decides.
        if (isCanvasRoot ? !go.activeInHierarchy : !go.activeSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        bool live = false, shifts = !isCanvasRoot, clips = false;
        int graphics = 0, lives = 0;
        Graphic? own = null, liveOne = null;
        ArtHold? hold = null;
        if ((go.Roles & (UiRole.Canvas | UiRole.Graphic | UiRole.ArtHold | UiRole.Clipper)) != 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // A clip's rect follows the world matrix, and so may a graphic of any other kind's drawing.
                if ((c.Role & UiRole.Clipper) != 0 || ((c.Role & UiRole.Graphic) != 0 && !DrawsWithWorldAlone(c))) shifts = false;
                if ((c.Role & UiRole.Clipper) != 0) clips = true;
                if ((c.Role & UiRole.Graphic) != 0 && Unsafe.As<Graphic>(c).isActiveAndEnabled) { graphics++; own = Unsafe.As<Graphic>(c); }
                if (hold is null && (c.Role & UiRole.ArtHold) != 0 && c is ArtHold { isActiveAndEnabled: true } h) hold = h;
                // A nested canvas with its own order draws in its own pass.
                if (!isCanvasRoot && (c.Role & UiRole.Canvas) != 0 && Unsafe.As<Canvas>(c) is { isActiveAndEnabled: true, overrideSorting: true }) return;
                if ((c.Role & UiRole.Graphic) != 0 && Unsafe.As<Graphic>(c) is { isActiveAndEnabled: true, DrawsLive: true } drawsLive)
                {
                    live = true;
                    liveOne = lives++ == 0 ? drawsLive : null;
                }
            }
        }
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _nodeCount++;
        ref var node = ref _nodes[index];
        node = default;
        node.T = t;
        node.Parent = parent;
        node.Root = isCanvasRoot;
        node.Scene = isCanvasRoot ? go.scene : null;
        node.Hold = hold;
        node.Live = live;
        node.LiveOne = liveOne;
        node.Shifts = shifts;
        node.ShiftsItself = !isCanvasRoot && !shifts && !clips && graphics == 1;
        if (node.ShiftsItself) node.Own = own;
        node.Stale = !Kept(ref node, t, parent, isCanvasRoot);
        t.WalkIndex = index;
        t.WalkLayout = TreeVersion.Layout;
        t.WalkMarked = t.WalkChanged = false;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Add(children[i], index, false);
        _nodes[index].End = _nodeCount;
    }

    /// <summary>Takes over what the node worked out in the last layout, when that still holds.</summary>
    private static bool Kept(ref Node node, Transform t, int parent, bool isCanvasRoot)
    {
        if (t.WalkLayout != _keepFrom || t.WalkMarked) return false;
        ref var last = ref _lastNodes[t.WalkIndex];
        if (!ReferenceEquals(last.T, t) || last.Stale || last.Root != isCanvasRoot || !ReferenceEquals(last.Hold, node.Hold)) return false;
        if (parent >= 0 && (last.Parent < 0 || _nodes[parent].Stale || !ReferenceEquals(_lastNodes[last.Parent].T, _nodes[parent].T))) return false;
        node.World = last.World;
        node.Alpha = last.Alpha; node.Interactable = last.Interactable; node.Blocks = last.Blocks;
        node.Clip = last.Clip;
        node.PushesClip = last.PushesClip;
        node.CmdStart = last.CmdStart; node.CmdCount = last.CmdCount;
        node.TargetStart = last.TargetStart; node.TargetCount = last.TargetCount;
        // Marks reach a moved node's whole subtree, so what was below it is marked moved as well.
        node.Moved = last.Moved;
        node.Local = last.Local; node.LocalMoved = last.LocalMoved;
        return true;
    }

    /// <summary>Whether a graphic's commands take the world matrix as their transform and nothing else of it.</summary>
    private static bool DrawsWithWorldAlone(Component c)
    {
        var type = c.GetType();
        return type == typeof(Image) || type == typeof(Text);
    }

    /// <summary>Works a node out from its parent's kept results, as a walk of the whole tree would.</summary>
    private static void WorkOut(DrawList list, ref Node node)
    {
        NodesWorkedOut++;
        var t = node.T;
        Read(Prefetch.Of(t));
        var go = t.gameObject;
        Read(Prefetch.Of(go));
        FetchAheadOf(_readingCount);
        Matrix3x2 world;
        float alpha; bool interactable, blocks;
        if (node.Root)
        {
            world = t.parent is null ? t.LocalMatrix() : t.localToWorldMatrix;
            GroupState(t, out alpha, out interactable, out blocks);
        }
        else
        {
            ref var parent = ref _nodes[node.Parent];
            node.Local = t.LocalMatrix();
            node.LocalMoved = false;
            world = node.Local * parent.World;
            alpha = parent.Alpha; interactable = parent.Interactable; blocks = parent.Blocks;
        }
        var components = go.ComponentList;
        Read(Prefetch.Of(components));
        Read(Prefetch.ItemsOf(components));
        var roles = go.Roles;
        // The roles are fixed per component, so the casts below are known to hold.
        if ((roles & UiRole.CanvasGroup) != 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Role & UiRole.CanvasGroup) != 0 && Unsafe.As<CanvasGroup>(c) is { isActiveAndEnabled: true } g)
                {
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    interactable = g.ignoreParentGroups ? g.interactable : interactable && g.interactable;
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                }
            }
        }
        int cmd = list.Count, target = Targets.Count;
        IClipper? clipper = null;
        if ((roles & (UiRole.Graphic | UiRole.Clipper)) != 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Role & UiRole.Graphic) != 0 && Unsafe.As<Graphic>(c) is { isActiveAndEnabled: true } graphic)
                {
                    Read(Prefetch.Of(graphic));
                    if (alpha > 0f) Populate(graphic, list, world, alpha);
                    if (graphic.raycastTarget && blocks)
                        Targets.Add(new RaycastEntry { Graphic = graphic, Clip = ClipStack.Count > 0 ? ClipStack[^1] : null, Interactable = interactable });
                }
                if (clipper is null && (c.Role & UiRole.Clipper) != 0 && c is Behaviour { isActiveAndEnabled: true }) clipper = (IClipper)c;
            }
        }
        var clipRect = clipper?.ClipRect;
        if (clipRect is { } r)
        {
            if (ClipStack.Count > 0) r = r.Intersect(ClipStack[^1]);
            clipRect = r;
            list.PushClip(r);
        }
        node.World = world;
        node.Alpha = alpha; node.Interactable = interactable; node.Blocks = blocks;
        node.Clip = clipRect;
        node.PushesClip = clipRect is not null;
        node.CmdStart = cmd; node.CmdCount = list.Count - cmd;
        node.TargetStart = target; node.TargetCount = Targets.Count - target;
        node.Stale = node.Moved = false;
    }

    // The objects the last walk read, in the order it read them. The tree changes little from one frame to
    // the next, so while a walk goes on it asks for what the last one read a little further on (see Prefetch).
    private static nint[] _readLast = new nint[2048], _reading = new nint[2048];
    private static int _readLastCount, _readingCount, _fetched;
    private const int FetchAhead = 48, MaxRead = 1 << 16;

    private static void Read(nint address)
    {
        if (_readingCount == _reading.Length)
        {
            if (_reading.Length >= MaxRead) return;
            Array.Resize(ref _reading, _reading.Length * 2);
        }
        _reading[_readingCount++] = address;
    }

    private static void FetchAheadOf(int count)
    {
        int until = Math.Min(_readLastCount, count + FetchAhead);
        if (_fetched >= until) return;
        Prefetch.Lines(_readLast.AsSpan(_fetched, until - _fetched));
        _fetched = until;
    }


    private static void GroupState(Transform t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var p = t.parent; p is not null; p = p.parent)
        {
            var g = p.gameObject.CanvasGroup;
            if (g is null || !g.isActiveAndEnabled) continue;
            alpha *= g.alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups) break;
        }
    }


    /// <summary>Whether every live element of an unchanged node would draw what the last walk kept of it.</summary>
    private static bool LiveAsLastWalk(in Node node)
    {
        // Enabling, disabling, adding or removing a graphic lays the tree out again, so the one found then is the one.
        if (node.LiveOne is { } one) return !one.isActiveAndEnabled || one.DrawsAsLastWalk();
        var components = node.T.gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.Role & UiRole.Graphic) != 0 && Unsafe.As<Graphic>(c) is { isActiveAndEnabled: true, DrawsLive: true } graphic
                && !graphic.DrawsAsLastWalk()) return false;
        }
        return true;
    }

    private static void Populate(Graphic graphic, DrawList list, in Matrix3x2 world, float alpha)
    {
        // One broken element must not take the rest of the screen with it; it is reported once, not every frame.
        try
        {
            graphic.PopulateDraw(list, world, alpha);
            graphic.WalkDrew(true);
        }
        catch (Exception e)
        {
            graphic.WalkDrew(false);
            if (FailedGraphics.Add(graphic)) Log.Exception(e, $"UiFrame: drawing {graphic.GetType().Name} on {graphic.SafeName()} failed");
        }
    }

    public static void Reset()
    {
        Targets.Clear(); ClipStack.Clear(); FailedGraphics.Clear(); Canvas.ResetAll();
        _layoutVersion = int.MinValue;
        TreeVersion.Layout++;
        TreeVersion.Marked.Clear();
        TreeVersion.AllMarked = false;
        _nodeCount = _keptCount = 0;
        _copyCount = 0;
        _keepFrom = int.MinValue;
        Array.Clear(_nodes);
        Array.Clear(_lastNodes);
        // Back to the size it starts with, so a clean start does not depend on how much the last run drew.
        _kept = new DrawCommand[256];
        Array.Clear(_keptTargets);
    }
}
