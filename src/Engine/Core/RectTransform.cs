using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A UI transform: anchors in the parent's rect, a pivot, an anchored position and a size delta.
/// The rect is in local space with the pivot at the origin, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;
    private Rect _rect;
    private int _rectVersion = -1;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin != value) Resized(); _anchorMin = value; } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax != value) Resized(); _anchorMax = value; } }
    public Vector2 pivot { get => _pivot; set { if (_pivot != value) Resized(); _pivot = value; } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => TreeVersion.Move(ref _anchoredPosition, value, this); }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) Resized(); _sizeDelta = value; } }

    private void Resized()
    {
        LayoutChanged();
        TreeVersion.Mark(this);
    }

    /// <summary>The canvas size used when a rect transform has no rect parent.</summary>
    public static Vector2 RootSize = new(1080, 1920);
    private static Vector2 _rootSizeSeen = RootSize;

    private Rect ParentRect => parent is RectTransform p ? p.rect : new Rect(0, 0, RootSize.X, RootSize.Y);

    public Vector2 size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.width * (anchorMax.X - anchorMin.X), pr.height * (anchorMax.Y - anchorMin.Y)) + sizeDelta;
        }
    }

    /// <summary>
    /// A rect depends on every rect above it, so it is kept until something that can change any rect changes
    /// (anchors, pivot, size or a parent anywhere): a walk of the tree then works each one out once, not once per
    /// descendant.
    /// </summary>
    public Rect rect
    {
        get
        {
            if (RootSize != _rootSizeSeen) { _rootSizeSeen = RootSize; LayoutChanged(); }
            if (_rectVersion == LayoutVersion) return _rect;
            var s = size;
            _rect = new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
            _rectVersion = LayoutVersion;
            return _rect;
        }
    }

    /// <summary>The local position follows the anchors; setting it moves the anchored position.</summary>
    public override Vector2 localPosition
    {
        get => AnchorReference() + anchoredPosition;
        set => anchoredPosition = value - AnchorReference();
    }

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var aMin = new Vector2(pr.x + pr.width * anchorMin.X, pr.y + pr.height * anchorMin.Y);
        var aMax = new Vector2(pr.x + pr.width * anchorMax.X, pr.y + pr.height * anchorMax.Y);
        return aMin + (aMax - aMin) * pivot;
    }

    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var pr = ParentRect;
        if (horizontal) sizeDelta = new Vector2(value - pr.width * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, value - pr.height * (anchorMax.Y - anchorMin.Y));
    }

    /// <summary>Stretches to fill the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = rect; var m = localToWorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        float x0 = c[0].X, y0 = c[0].Y, x1 = x0, y1 = y0;
        for (int i = 1; i < 4; i++)
        {
            x0 = Math.Min(x0, c[i].X); y0 = Math.Min(y0, c[i].Y);
            x1 = Math.Max(x1, c[i].X); y1 = Math.Max(y1, c[i].Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = InverseTransformPoint(world);
        return rect.Contains(local);
    }
}
