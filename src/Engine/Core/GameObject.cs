using System.Numerics;

namespace Pibo.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a transform and components.</summary>
public sealed class GameObject : Object
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", bool ui = false, Transform? parent = null)
    {
        this.name = name;
        transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        scene = parent?.gameObject.scene ?? SceneManagement.ActiveSceneForNewObjects;
        if (parent is not null) transform.SetParent(parent, false);
        else scene?.AddRoot(this);
    }

    /// <summary>A UI object with a rect transform under the given parent.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, true, parent);

    public Transform transform { get; private set; }
    public RectTransform? rectTransform => transform as RectTransform;
    public Scene? scene
    {
        get => _scene;
        internal set
        {
            if (ReferenceEquals(_scene, value)) return;
            _scene = value;
            // The walk reads the scene of a canvas that starts a pass, and of nothing else.
            TreeVersion.Counted();
            if ((Roles & UiRole.Canvas) != 0 || transform.WalkFeedsLayout == TreeVersion.Layout) TreeVersion.Whole = true;
        }
    }
    private Scene? _scene;
    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";
    public bool IsPersistent { get; private set; }
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The components as the list itself, for the per-frame walks.</summary>
    internal List<Component> ComponentList => _components;
    /// <summary>The UI roles of the components together, so the walk passes over plain objects at once.</summary>
    internal UiRole Roles { get; private set; }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            if (!LeanRoundTrip) return ActiveUpTheTree();
            // Up the chain in one loop rather than a call per level: active itself and not destroyed, all the way up.
            for (var go = this; ; )
            {
                if (!go._activeSelf || go.IsDestroyed) return false;
                var parent = go.transform.parent;
                if (parent is null) return true;
                go = parent.gameObject;
            }
        }
    }

    private bool ActiveUpTheTree() => _activeSelf && (transform.parent?.gameObject.ActiveUpTheTree() ?? true) && !IsDestroyed;

    /// <summary>
    /// Whether activation and reparenting take their lean paths: the hierarchy's active state in one loop, a
    /// component's behaviour read from a field, a child looked for from the end of its parent's list. The
    /// results are the same either way; only the turn's bench turns it off, to measure it again.
    /// </summary>
    internal static bool LeanRoundTrip = true;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        TreeVersion.Reshaped(transform);
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        bool lean = LeanRoundTrip;
        if (nowActive)
        {
            // Awake and OnEnable of every behaviour of this object, then of the children.
            for (int i = 0; i < _components.Count; i++)
                if (BehaviourOf(_components[i], lean) is { IsDestroyed: false } b) b.OnObjectActivated();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
                if (BehaviourOf(_components[i], lean) is { IsDestroyed: false } b) b.OnObjectDeactivated();
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child._activeSelf && !child.IsDestroyed) child.PropagateActive(nowActive);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static Behaviour? BehaviourOf(Component c, bool lean) => lean ? c.AsBehaviour : c as Behaviour;

    internal void MarkPersistent()
    {
        if (IsPersistent) return;
        IsPersistent = true;
        scene?.RemoveRoot(this);
        scene = SceneManagement.PersistentScene;
        scene.AddRoot(this);
        SetSceneRecursive(this, scene);
    }

    internal static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.transform.ChildList) SetSceneRecursive(c.gameObject, scene);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {name}");
        if (component is Transform t)
        {
            // Swapping a plain transform for a rect transform keeps the place in the tree.
            transform.ReplaceWith(t);
            _components[0] = t;
            transform = t;
            t.Attach(this);
            return component;
        }
        _components.Add(component);
        Roles |= component.Role;
        TreeVersion.Reshaped(transform);
        component.Attach(this);
        if (component is Behaviour b) b.OnAdded();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>As GetComponent, for the UI kinds the walks look up at every level: an object without one is not searched.</summary>
    internal CanvasGroup? CanvasGroup => (Roles & UiRole.CanvasGroup) == 0 ? null : GetComponent<CanvasGroup>();
    internal Canvas? Canvas => (Roles & UiRole.Canvas) == 0 ? null : GetComponent<Canvas>();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The same into a list the caller keeps, which is cleared first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in transform.ChildList) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        TreeVersion.Reshaped(transform);
        UiRole roles = 0;
        for (int i = 0; i < _components.Count; i++) roles |= _components[i].Role;
        Roles = roles;
    }

    /// <summary>Finds an active object by name among every loaded scene's roots and their children.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var scene in SceneManagement.AllScenes())
            foreach (var root in scene.Roots)
            {
                var found = root.transform.FindDeep(name);
                if (found is not null && found.gameObject.activeInHierarchy) return found.gameObject;
            }
        return null;
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, deepest first, as the engines this stands in for do it.
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].gameObject.DestroyNow();
        if (activeInHierarchy)
            for (int i = 0; i < _components.Count; i++)
                if (BehaviourOf(_components[i], LeanRoundTrip) is { IsDestroyed: false } b) b.OnObjectDeactivated();
        for (int i = _components.Count - 1; i >= 0; i--) _components[i].DestroyComponent();
        IsDestroyed = true;
        if (transform.parent is null) scene?.RemoveRoot(this);
        else transform.DetachFromParent();
        World.NotifyDestroyed(this);
    }

    /// <summary>Builds a full path of names from the root, for logs and tests.</summary>
    public string Path()
    {
        var parts = new List<string>();
        for (var t = transform; t is not null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    public Vector2 WorldPosition => transform.position;
}
