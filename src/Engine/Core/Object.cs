namespace Pibo.Engine;

/// <summary>Base of everything that can be destroyed: game objects and their components.</summary>
public abstract class Object
{
    public string name { get; set; } = "";
    /// <summary>True once destroyed (at the end of the frame for a deferred destroy).</summary>
    public bool IsDestroyed { get; internal set; }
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

    internal abstract void DestroyNow();

    /// <summary>A destroyed object compares as missing, like the engines this stands in for.</summary>
    public static bool Alive(Object? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => $"{name} ({GetType().Name})";
}
