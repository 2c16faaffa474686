namespace Pibo.Engine;

/// <summary>A root of drawn UI. Canvases draw in ascending sorting order; ties keep their creation order.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new();
    private static int _nextSerial;
    private int _sortingOrder;
    internal int Serial;

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; SortDirty = true; } }
    /// <summary>A nested canvas with this set draws by its own order instead of inside its parent.</summary>
    public bool overrideSorting { get; set; }

    internal static bool SortDirty;
    internal static IReadOnlyList<Canvas> All => Live;

    protected override void OnEnable() { Serial = _nextSerial++; Live.Add(this); SortDirty = true; }
    protected override void OnDisable() { Live.Remove(this); }

    /// <summary>Whether this canvas starts its own drawing pass rather than drawing inside an outer canvas.</summary>
    internal bool IsRootCanvas
    {
        get
        {
            if (overrideSorting) return true;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { isActiveAndEnabled: true }) return false;
            return true;
        }
    }

    internal static void SortIfNeeded()
    {
        if (!SortDirty) return;
        Live.Sort(static (a, b) => a._sortingOrder != b._sortingOrder ? a._sortingOrder.CompareTo(b._sortingOrder) : a.Serial.CompareTo(b.Serial));
        SortDirty = false;
    }

    internal static void ResetAll() { Live.Clear(); SortDirty = false; }
}

/// <summary>Fades and gates a subtree: alpha multiplies down the tree, and it can stop taps.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    public float alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }
}

/// <summary>Something that cuts the drawing and the taps of its subtree to a rectangle.</summary>
public interface IClipper
{
    /// <summary>The canvas-space rectangle of the cut, or null for none.</summary>
    Rect? ClipRect { get; }
}

/// <summary>A drawn UI element. It puts its commands into the draw list and can be a target for taps.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether taps can hit this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>Adds this element's commands; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    public abstract void PopulateDraw(DrawList list, in System.Numerics.Matrix3x2 world, float alpha);

    /// <summary>Whether a canvas-space point hits this element; by default its rect.</summary>
    public virtual bool Raycast(System.Numerics.Vector2 canvasPoint) =>
        gameObject.transform is RectTransform rt && rt.ContainsWorldPoint(canvasPoint);
}
