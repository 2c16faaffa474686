namespace Pibo.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load in progress. Completes in the scene phase of a later frame.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, int frames)
    {
        SceneName = sceneName; Mode = mode; FramesLeft = frames;
    }
    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal int FramesLeft;
    public Scene? Scene { get; internal set; }
    internal bool IsUnload;
    internal new void Complete() => base.Complete();
    internal new void SetProgress(float p) => base.SetProgress(p);
}

/// <summary>
/// Scenes by name: a scene is a builder registered under its name. Loading a scene creates a new
/// scene and runs its builder into it. A single load first destroys every object that is not persistent.
/// </summary>
public static class SceneManagement
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<SceneLoadOperation> Pending = new();
    private static int _nextHandle = 1;
    private static Scene? _active;
    private static Scene? _building;

    /// <summary>Frames an asynchronous load takes before it completes; progress moves towards 0.9 on the way.</summary>
    public static int AsyncLoadFrames { get; set; } = 2;

    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad", 0);

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>New objects go into the scene being built, else the active scene.</summary>
    internal static Scene ActiveSceneForNewObjects => _building ?? _active ?? EnsureDefaultScene();

    public static Scene GetActiveScene() => _active ?? EnsureDefaultScene();
    public static int sceneCount => Loaded.Count;
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    public static void SetActiveScene(Scene scene) { if (Loaded.Contains(scene)) _active = scene; }

    private static Scene EnsureDefaultScene()
    {
        var s = new Scene("Untitled", _nextHandle++);
        Loaded.Add(s);
        _active = s;
        return s;
    }

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static void Unregister(string name) => Builders.Remove(name);

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Loaded) if (s.name == name) return s;
        return null;
    }

    internal static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Loaded) yield return s;
        yield return PersistentScene;
    }

    /// <summary>Loads at once. An unknown name raises an error the caller can handle.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        return Build(name, mode, builder);
    }

    /// <summary>Loads over the next frames. An unknown name raises at once.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered");
        var op = new SceneLoadOperation(name, mode, Math.Max(1, AsyncLoadFrames));
        Pending.Add(op);
        return op;
    }

    public static SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, 1) { IsUnload = true };
        Pending.Add(op);
        return op;
    }

    public static SceneLoadOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.name);

    /// <summary>Unloads at once: destroys the scene's objects.</summary>
    public static void UnloadScene(Scene scene)
    {
        if (!Loaded.Contains(scene)) return;
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.isLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene) _active = Loaded.Count > 0 ? Loaded[0] : null;
        try { sceneUnloaded?.Invoke(scene); } catch (Exception e) { Log.Exception(e, "sceneUnloaded handler"); }
    }

    private static Scene Build(string name, LoadSceneMode mode, Action<Scene> builder)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var old in Loaded.ToArray()) UnloadScene(old);
        var scene = new Scene(name, _nextHandle++);
        Loaded.Add(scene);
        if (mode == LoadSceneMode.Single) { _active = scene; Time.MarkLevelLoaded(); }
        var outer = _building;
        _building = scene;
        try { builder(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{name}' failed"); }
        finally { _building = outer; }
        ScreenOpening.Loaded();
        try { sceneLoaded?.Invoke(scene, mode); } catch (Exception e) { Log.Exception(e, "sceneLoaded handler"); }
        // A full load is a loading frame anyway: collecting here frees the old scene and the start-up's
        // garbage at once and hands it back, instead of a collection landing in the middle of play.
        if (mode == LoadSceneMode.Single) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return scene;
    }

    /// <summary>Advances the asynchronous operations; called once per frame by the loop.</summary>
    internal static void RunPending()
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            var op = Pending[i];
            if (op.IsUnload)
            {
                var s = GetSceneByName(op.SceneName);
                if (s is not null) UnloadScene(s);
                op.Complete();
                continue;
            }
            op.FramesLeft--;
            if (op.FramesLeft > 0 || !op.allowSceneActivation)
            {
                op.SetProgress(Math.Min(0.9f, op.progress + 0.9f / Math.Max(1, AsyncLoadFrames)));
                continue;
            }
            if (Builders.TryGetValue(op.SceneName, out var builder)) op.Scene = Build(op.SceneName, op.Mode, builder);
            op.Complete();
        }
        Pending.RemoveAll(op => op.isDone);
    }

    public static void Reset()
    {
        foreach (var s in Loaded.ToArray()) UnloadScene(s);
        foreach (var root in PersistentScene.Roots.ToArray()) root.DestroyNow();
        Loaded.Clear();
        Pending.Clear();
        Builders.Clear();
        PersistentScene = new Scene("DontDestroyOnLoad", 0);
        _active = null;
        _building = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        AsyncLoadFrames = 2;
    }
}
