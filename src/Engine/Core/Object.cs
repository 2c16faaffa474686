namespace Pibo.Engine;

/// <summary>Base of everything that can be destroyed: game objects and their components.</summary>
public abstract class Object
{
    public string name { get; set; } = "";
    /// <summary>True once destroyed (at the end of the frame for a deferred destroy).</summary>
    // Counted only: an object or component that goes leaves its node or its object's components, which marks the node.
    public bool IsDestroyed { get => _destroyed; internal set { if (_destroyed == value) return; _destroyed = value; TreeVersion.Counted(); } }
    private bool _destroyed;
    /// <summary>True from the destroy call on, before the frame's deferred destroys have run.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys at the end of the current frame.</summary>
    public static void Destroy(Object? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0) { World.DestroyLater(obj, delaySeconds); return; }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys at once.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    /// <summary>Keeps a root object alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(Object obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.MarkPersistent();
    }

    /// <summary>
    /// A new copy of an object that a template built, made by the same template under the parent.
    /// Objects are copied by rebuilding, so an object built by hand cannot be copied.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        (Template.Of(original) ?? throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied"))
            .Instantiate(parent);

    /// <summary>
    /// A copy of the component's object and its children, under the parent, and in it the component that
    /// matches the original. An object inside a template's copy is copied by building the whole template
    /// again and keeping only that object.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var path = new List<int>();
        var t = original.transform;
        while (Template.Of(t.gameObject) is null)
        {
            if (t.parent is null) throw new InvalidOperationException($"'{original.name}' was not built from a template and cannot be copied");
            path.Add(t.GetSiblingIndex());
            t = t.parent;
        }
        var root = Instantiate(t.gameObject, parent).transform;
        var copy = root;
        for (int i = path.Count - 1; i >= 0; i--) copy = copy.GetChild(path[i]);
        if (copy != root)
        {
            copy.SetParent(parent, false);
            DestroyImmediate(root.gameObject);
        }
        var own = original.gameObject.GetComponents<T>();
        return copy.gameObject.GetComponents<T>()[Array.IndexOf(own, original)];
    }

    internal abstract void DestroyNow();

    /// <summary>A destroyed object compares as missing, like the engines this stands in for.</summary>
    public static bool Alive(Object? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";
}
