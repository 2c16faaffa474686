using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// Places the active children of its object, once per frame in LateUpdate. A group inside another group
/// is laid out by the outer one right after its own size is set, so nested groups settle in one frame.
/// Children get top-left anchors; positions count from the top-left of the inner (padded) area.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement
{
    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public float preferredWidth => PreferredSize(0);
    public float preferredHeight => PreferredSize(1);

    /// <summary>The size the group would like along an axis, padding included.</summary>
    protected abstract float PreferredSize(int axis);

    /// <summary>Sizes and places the children.</summary>
    protected abstract void Arrange();

    protected override void LateUpdate()
    {
        if (IsDrivenByParent()) return;
        ApplyLayout();
    }

    /// <summary>Fits its own size (when a size fitter asks), places the children, then lays out the groups among them.</summary>
    public void ApplyLayout()
    {
        if (gameObject.transform is not RectTransform) return;
        if (GetComponent<ContentSizeFitter>() is { isActiveAndEnabled: true } fitter) fitter.Fit();
        Arrange();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (go.activeInHierarchy && go.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true } inner) inner.ApplyLayout();
        }
    }

    private bool IsDrivenByParent() =>
        transform.parent?.gameObject.GetComponent<LayoutGroup>() is { isActiveAndEnabled: true };

    protected RectTransform Rect => rectTransform;

    /// <summary>The rect minus the padding.</summary>
    protected Vector2 InnerSize
    {
        get
        {
            var s = rectTransform.rect.size;
            return new Vector2(s.X - padding.horizontal, s.Y - padding.vertical);
        }
    }

    protected float PaddingStart(int axis) => axis == 0 ? padding.left : padding.top;
    protected float PaddingTotal(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>0 puts children at the start of an axis (left, top), 0.5 in the middle, 1 at the end.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Whether the child takes part in the layout.</summary>
    protected static bool IsLaidOut(Transform child, out RectTransform rt)
    {
        rt = (child as RectTransform)!;
        return rt is not null && child.gameObject.activeSelf && !child.gameObject.IsDestroyed && !LayoutUtility.IgnoresLayout(rt);
    }

    protected int LaidOutCount()
    {
        int n = 0;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (IsLaidOut(children[i], out _)) n++;
        return n;
    }

    /// <summary>Gives a child its place along one axis: <paramref name="pos"/> from the left or down from the top.</summary>
    protected static void PlaceChild(RectTransform child, int axis, float pos, float size)
    {
        var corner = new Vector2(0, 1);
        if (child.anchorMin != corner || child.anchorMax != corner)
        {
            var keep = child.size;
            child.anchorMin = corner;
            child.anchorMax = corner;
            child.sizeDelta = keep;
        }
        var pivot = child.pivot;
        if (axis == 0)
        {
            child.sizeDelta = child.sizeDelta with { X = size };
            child.anchoredPosition = child.anchoredPosition with { X = pos + size * pivot.X };
        }
        else
        {
            child.sizeDelta = child.sizeDelta with { Y = size };
            child.anchoredPosition = child.anchoredPosition with { Y = -(pos + size * (1 - pivot.Y)) };
        }
    }

    protected static float OnAxis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
