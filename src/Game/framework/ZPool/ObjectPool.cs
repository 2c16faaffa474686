using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace ZPool;

/// <summary>
/// The idle copies of one template, on its own object under the persistent root "ZPools". Spawns take the
/// copy returned last; idle copies are trimmed every 90 s of game time and all dropped when focus is lost.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    public const float ClearPoolInterval = 90.0f;
    public const float LifeTimeInSeconds = 61.0f;
    // A trim never takes a pool below this many idle copies; smaller pools are not worth trimming at all.
    private const int IdleCopiesKeptByTrim = 2;

    private static GameObject? _pools;
    private static readonly Dictionary<Template, ObjectPool> PoolsByTemplate = new();
    // Shared by every spawn and return; each call works on its own range, so a listener may spawn again.
    private static readonly List<IPoolListener> Listeners = new();
    private static readonly List<Poolable> Trimmed = new();

    // Idle copies in the order they came back: the front has been idle longest, spawns take from the end.
    private readonly List<Poolable> _availableObjects = new();
    private float _timer;

    public Template? Template { get; private set; }
    /// <summary>Copies made, minus copies this pool has destroyed.</summary>
    public int InstanceCount { get; private set; }
    public int IdleCount => _availableObjects.Count;

    /// <summary>The root object of every pool.</summary>
    public static GameObject Pools
    {
        get
        {
            if (!Object.Alive(_pools))
            {
                _pools = new GameObject("ZPools");
                PoolsByTemplate.Clear();
            }
            return _pools!;
        }
    }

    /// <summary>The living pool of the template, if it has one.</summary>
    public static ObjectPool? For(Template template) =>
        PoolsByTemplate.TryGetValue(template, out var pool) && Object.Alive(pool) ? pool : null;

    public static ObjectPool GetPool(Template template)
    {
        var root = Pools;
        var poolObject = new GameObject(template.name + " Pool", false, root.transform);
        Object.DontDestroyOnLoad(root);
        var pool = poolObject.AddComponent<ObjectPool>();
        pool.Template = template;
        PoolsByTemplate[template] = pool;
        return pool;
    }

    /// <summary>A copy ready for use: the last returned idle copy, else a new one.</summary>
    public GameObject GetObject()
    {
        while (_availableObjects.Count > 0)
        {
            var idle = _availableObjects[^1];
            _availableObjects.RemoveAt(_availableObjects.Count - 1);
            idle.IsIdle = false;
            // An idle copy left under its scene (DontReparent) goes when that scene does.
            if (!Object.Alive(idle)) { InstanceCount--; continue; }
            idle.gameObject.SetActive(true);
            return Spawned(idle);
        }
        return Adopt(Template!.Instantiate(transform));
    }

    /// <summary>Takes a freshly built copy of the template as this pool's own and hands it out.</summary>
    internal GameObject Adopt(GameObject copy)
    {
        if (copy.transform.parent != transform) copy.transform.SetParent(transform, false);
        var poolable = copy.GetComponent<Poolable>() ?? copy.AddComponent<Poolable>();
        poolable.Pool = this;
        InstanceCount++;
        return Spawned(poolable);
    }

    public void AddObject(Poolable copy)
    {
        if (copy.IsIdle || !Object.Alive(copy)) return;
        Notify(copy.gameObject, spawn: false);
        if (!copy.DontReparent) copy.transform.SetParent(transform, false);
        copy.gameObject.SetActive(false);
        copy.IsIdle = true;
        copy.ReturnedAt = Time.TimeAsDouble;
        _availableObjects.Add(copy);
    }

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer <= ClearPoolInterval) return;
        _timer -= ClearPoolInterval;
        if (_availableObjects.Count > IdleCopiesKeptByTrim) Trim();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        Trimmed.AddRange(_availableObjects);
        _availableObjects.Clear();
        DestroyTrimmed();
    }

    private void Trim()
    {
        var now = Time.TimeAsDouble;
        int count = 0;
        while (_availableObjects.Count - count > IdleCopiesKeptByTrim)
        {
            var copy = _availableObjects[count];
            if (Object.Alive(copy) && now - copy.ReturnedAt <= LifeTimeInSeconds) break;
            count++;
        }
        if (count == 0) return;
        for (int i = 0; i < count; i++) Trimmed.Add(_availableObjects[i]);
        _availableObjects.RemoveRange(0, count);
        DestroyTrimmed();
    }

    private void DestroyTrimmed()
    {
        for (int i = 0; i < Trimmed.Count; i++)
        {
            Trimmed[i].IsIdle = false;
            if (Object.Alive(Trimmed[i])) Object.DestroyImmediate(Trimmed[i].gameObject);
            InstanceCount--;
        }
        Trimmed.Clear();
    }

    private static GameObject Spawned(Poolable copy)
    {
        copy.SpawnCount++;
        Notify(copy.gameObject, spawn: true);
        return copy.gameObject;
    }

    private static void Notify(GameObject copy, bool spawn)
    {
        int start = Listeners.Count;
        copy.GetComponents(Listeners);
        int end = Listeners.Count;
        for (int i = start; i < end; i++)
        {
            try
            {
                if (spawn) Listeners[i].OnSpawn();
                else Listeners[i].OnRecycle();
            }
            catch (Exception e) { Log.Exception(e, spawn ? "ObjectPool: OnSpawn failed" : "ObjectPool: OnRecycle failed"); }
        }
        Listeners.RemoveRange(start, end - start);
    }
}
