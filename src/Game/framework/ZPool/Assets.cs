using Pibo.Engine;
using Object = Pibo.Engine.Object;
using ZTask;

namespace ZPool;

/// <summary>
/// Resources loaded once by path, and copies of templates: through the template's pool when its objects
/// carry a <see cref="Poolable"/>, built anew otherwise. Removing a pooled copy gives it back to its pool.
/// </summary>
public static class Assets
{
    // Keyed by path and type, so one path asked for as two kinds of asset gives each, not a cast error.
    private static readonly Dictionary<(string Path, Type Type), object?> _resourceCache = new();
    // Whether a template's objects carry a Poolable; learnt from the first copy, which the builder makes.
    private static readonly Dictionary<Template, bool> TemplateIsPooled = new();
    private static Scene? _cacheRun;

    public static T? GetAsset<T>(string assetName) where T : class
    {
        ForgetPreviousEngineRun();
        var key = (assetName, typeof(T));
        if (!_resourceCache.TryGetValue(key, out var asset))
        {
            asset = Resources.Load<T>(assetName);
            _resourceCache[key] = asset;
        }
        return asset as T;
    }

    public static GameObject? Instantiate(string assetName) => Clone(GetAsset<Template>(assetName));

    public static T? Instantiate<T>(string assetName) where T : class => Clone<T>(GetAsset<Template>(assetName));

    public static GameObject? Clone(Template? template) => Clone<GameObject>(template);

    /// <summary>A copy of the template as a <typeparamref name="T"/>; null when a copy cannot be one.</summary>
    public static T? Clone<T>(Template? template) where T : class
    {
        if (template is null) return null;
        if (!Poolable.CopiesCanBe<T>())
        {
            Log.Warning($"Assets: a copy of '{template.Path}' is a GameObject, not a {typeof(T).Name}");
            return null;
        }
        try
        {
            ForgetPreviousEngineRun();
            return CopyOf(template) as T;
        }
        catch (Exception e)
        {
            Log.Error($"Assets: could not copy '{template.Path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Gives a pooled copy back to its pool; destroys anything else at the end of the frame.</summary>
    public static void Destroy(Object? obj)
    {
        if (!Object.Alive(obj)) return;
        if (obj is GameObject go && go.GetComponent<Poolable>() is { } poolable) poolable.ReturnToPool();
        else Object.Destroy(obj);
    }

    /// <summary>The same after <paramref name="delay"/> seconds of game time, if the object is still there.</summary>
    public static void Destroy(Object? obj, float delay)
    {
        if (!Object.Alive(obj)) return;
        var poolable = (obj as GameObject)?.GetComponent<Poolable>();
        var spawnCount = poolable?.SpawnCount ?? 0;
        AfterSeconds(delay, () =>
        {
            // Returned meanwhile, and perhaps handed out again: the copy is no longer the caller's to remove.
            if (poolable is not null && (poolable.IsIdle || poolable.SpawnCount != spawnCount)) return;
            Destroy(obj);
        });
    }

    public static void ClearAllCacheAssets()
    {
        Resources.UnloadUnusedAssets();
        _resourceCache.Clear();
    }

    private static GameObject CopyOf(Template template)
    {
        var pool = ObjectPool.For(template);
        if (pool is not null) return pool.GetObject();
        if (TemplateIsPooled.TryGetValue(template, out var pooled))
            return pooled ? Poolable.GetPooledInstance<GameObject>(template)! : template.Instantiate();
        var first = template.Instantiate();
        pooled = first.GetComponent<Poolable>() is not null;
        TemplateIsPooled[template] = pooled;
        return pooled ? ObjectPool.GetPool(template).Adopt(first) : first;
    }

    // A new engine run (a fresh persistent scene) registers its resources and templates anew.
    private static void ForgetPreviousEngineRun()
    {
        if (_cacheRun == SceneManagement.PersistentScene) return;
        _cacheRun = SceneManagement.PersistentScene;
        _resourceCache.Clear();
        TemplateIsPooled.Clear();
    }

    private static void AfterSeconds(float seconds, Action action) => TaskManager.DoSecondsAfter(action, seconds);
}
