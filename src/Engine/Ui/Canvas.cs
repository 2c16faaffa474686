namespace Pibo.Engine;

/// <summary>A root of drawn UI. Canvases draw in ascending sorting order; ties keep their creation order.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new();
    private static int _nextSerial;
    private int _sortingOrder;
    private bool _overrideSorting;
    internal int Serial;

    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; SortDirty = true; TreeVersion.Changed(); } }
    /// <summary>A nested canvas with this set draws by its own order instead of inside its parent.</summary>
    public bool overrideSorting { get => _overrideSorting; set => TreeVersion.Set(ref _overrideSorting, value); }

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
                if (t.gameObject.Canvas is { isActiveAndEnabled: true }) return false;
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
