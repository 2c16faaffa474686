namespace Pibo.Engine;

/// <summary>A part of a game object.</summary>
public abstract class Component : Object
{
    private GameObject? _gameObject;

    /// <summary>What the UI walk does with this component, found once when it is made.</summary>
    internal readonly UiRole Role;
    /// <summary>This component as a behaviour, or null: the activation walks read it rather than test every component's type.</summary>
    internal readonly Behaviour? AsBehaviour;

    protected Component()
    {
        AsBehaviour = this as Behaviour;
        Role = (this is Graphic ? UiRole.Graphic : 0) | (this is CanvasGroup ? UiRole.CanvasGroup : 0)
            | (this is Canvas ? UiRole.Canvas : 0) | (this is IClipper ? UiRole.Clipper : 0) | (this is ArtHold ? UiRole.ArtHold : 0);
    }

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform transform => gameObject.transform;
    internal Transform? AttachedTransform => _gameObject?.transform;
    public RectTransform rectTransform => gameObject.transform as RectTransform
        ?? throw new InvalidOperationException($"{gameObject.name} has no rect transform");

    internal virtual void Attach(GameObject go)
    {
        _gameObject = go;
        name = go.name;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) { gameObject.DestroyNow(); return; }
        if (this is Behaviour b && gameObject.activeInHierarchy) b.OnObjectDeactivated();
        DestroyComponent();
        gameObject.RemoveComponent(this);
    }

    internal virtual void DestroyComponent()
    {
        IsDestroyed = true;
        IsDestroyPending = true;
        OnComponentDestroyed();
    }

    /// <summary>Called once when the component goes, whether or not it ever woke.</summary>
    protected virtual void OnComponentDestroyed() { }
}

/// <summary>The kinds of component the UI walk looks at; a component of none of them is passed over.</summary>
[Flags]
internal enum UiRole : byte
{
    Graphic = 1,
    CanvasGroup = 2,
    Canvas = 4,
    Clipper = 8,
    ArtHold = 16,
}
