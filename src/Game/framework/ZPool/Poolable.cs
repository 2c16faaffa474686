using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace ZPool;

/// <summary>
/// Marks an object as pooled: a template whose built object carries this is copied through its pool, and
/// each copy knows the pool it goes back to.
/// </summary>
public sealed class Poolable : Component
{
    /// <summary>When set by the template, a returned copy stays under its current parent.</summary>
    public bool DontReparent;
    /// <summary>The level time at which the copy last came back.</summary>
    public float LastTimeReturnToPool;
    /// <summary>The pool this copy belongs to.</summary>
    public ObjectPool? Pool;

    /// <summary>Counts the times this copy was handed out, so a late removal can tell it has a new user.</summary>
    public int SpawnCount { get; internal set; }
    public bool IsIdle { get; internal set; }
    // Game time, which unlike level time does not restart at a scene load; the trim judges idleness by it.
    internal double ReturnedAt;

    /// <summary>A copy of the pooled template from its pool, made when there is none or it was destroyed.</summary>
    public static T? GetPooledInstance<T>(Template template) where T : class
    {
        if (!CopiesCanBe<T>()) return null;
        var pool = ObjectPool.For(template) ?? ObjectPool.GetPool(template);
        return pool.GetObject() as T;
    }

    /// <summary>Copies are game objects; asking for anything else must not take a copy out of its pool.</summary>
    public static bool CopiesCanBe<T>() => typeof(T).IsAssignableFrom(typeof(GameObject));

    public void ReturnToPool()
    {
        if (!Object.Alive(Pool))
        {
            Log.Warning("XXXXWarrning: Object added poolable component, but cannot pool " + gameObject.name);
            Object.Destroy(gameObject);
            return;
        }
        Pool!.AddObject(this);
        LastTimeReturnToPool = Time.timeSinceLevelLoad;
    }
}
