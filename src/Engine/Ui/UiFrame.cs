using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pibo.Engine;

/// <summary>
/// Walks the canvases in order once per frame: fills the draw list and records, in the same order,
/// the elements that can be tapped. The pointer system reads that list top-most first.
/// </summary>
public static class UiFrame
{
    private static readonly List<RaycastEntry> Targets = new();
    private static readonly List<Rect> ClipStack = new();
    private static readonly HashSet<Graphic> FailedGraphics = new();

    public static IReadOnlyList<RaycastEntry> RaycastTargets => Targets;

    public static void Build(DrawList list)
    {
        list.Clear();
        Walk(list);
    }

    /// <summary>
    /// Records the tap targets of the tree as it stands now, without drawing. The pointer system calls
    /// this while the pointer is down, so a tap reaches what was created or moved since the last drawing.
    /// </summary>
    public static void RefreshTargets() => Walk(null);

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

    private static void Walk(DrawList? list)
    {
        (_readLast, _reading) = (_reading, _readLast);
        _readLastCount = _readingCount;
        _readingCount = 0;
        _fetched = 0;
        Targets.Clear();
        ClipStack.Clear();
        Canvas.SortIfNeeded();
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var t = canvas.transform;
            var world = t.parent is null ? t.LocalMatrix() : t.localToWorldMatrix;
            GroupState(t, out var alpha, out var interactable, out var blocks);
            _owner = canvas.gameObject.scene;
            list?.SetOwner(_owner);
            Visit(list, t, world, alpha, interactable, blocks, true);
        }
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

    private static void Visit(DrawList? list, Transform t, in Matrix3x2 world, float alpha, bool interactable, bool blocks, bool isCanvasRoot)
    {
        Read(Prefetch.Of(t));
        var go = t.gameObject;
        Read(Prefetch.Of(go));
        FetchAheadOf(_readingCount);
        // Below a canvas root the walk only reaches children of active objects, so the object's own flag decides.
        if (isCanvasRoot ? !go.activeInHierarchy : !go.activeSelf || go.IsDestroyed) return;
        var components = go.ComponentList;
        Read(Prefetch.Of(components));
        Read(Prefetch.ItemsOf(components));
        var roles = go.Roles;
        IClipper? clipper = null;
        // The roles are fixed per component, so the casts below are known to hold.
        if ((roles & (UiRole.CanvasGroup | UiRole.Canvas)) != 0)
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
                else if (!isCanvasRoot && (c.Role & UiRole.Canvas) != 0 && Unsafe.As<Canvas>(c) is { isActiveAndEnabled: true, overrideSorting: true }) return;
            }
        }
        // What an art hold's objects draw is held by the hold, inside whatever holds the rest.
        object? outer = null;
        bool held = false;
        if ((roles & UiRole.ArtHold) != 0 && list is not null)
            for (int i = 0; i < components.Count; i++)
                if ((components[i].Role & UiRole.ArtHold) != 0 && components[i] is ArtHold { isActiveAndEnabled: true } hold)
                {
                    (outer, _owner, held) = (_owner, hold, true);
                    list.SetOwner(hold);
                    break;
                }
        if ((roles & (UiRole.Graphic | UiRole.Clipper)) != 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c.Role & UiRole.Graphic) != 0 && Unsafe.As<Graphic>(c) is { isActiveAndEnabled: true } graphic)
                {
                    Read(Prefetch.Of(graphic));
                    if (list is not null && alpha > 0f) Populate(graphic, list, world, alpha);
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
            ClipStack.Add(r);
            list?.PushClip(r);
        }
        var children = t.ChildList;
        Read(Prefetch.Of(children));
        Read(Prefetch.ItemsOf(children));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var childWorld = child.LocalMatrix() * world;
            Visit(list, child, childWorld, alpha, interactable, blocks, false);
        }
        if (clipRect is not null)
        {
            ClipStack.RemoveAt(ClipStack.Count - 1);
            list?.PopClip();
        }
        if (held)
        {
            _owner = outer;
            list!.SetOwner(outer);
        }
    }

    // The scene or art hold the commands being added draw for.
    private static object? _owner;

    private static void Populate(Graphic graphic, DrawList list, in Matrix3x2 world, float alpha)
    {
        // One broken element must not take the rest of the screen with it; it is reported once, not every frame.
        try { graphic.PopulateDraw(list, world, alpha); }
        catch (Exception e)
        {
            if (FailedGraphics.Add(graphic)) Log.Exception(e, $"UiFrame: drawing {graphic.GetType().Name} on {graphic.SafeName()} failed");
        }
    }

    public static void Reset() { Targets.Clear(); ClipStack.Clear(); FailedGraphics.Clear(); Canvas.ResetAll(); }
}
