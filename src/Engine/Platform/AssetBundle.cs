using Newtonsoft.Json;

namespace Pibo.Engine;

/// <summary>
/// A bundle of content shipped apart from the application: one JSON file with the bundle's name, the scenes
/// it carries and named data assets. The code of a bundled scene ships with the application as a scene
/// script; loading the bundle registers its scenes, so they can be opened by name until it is unloaded.
/// </summary>
public sealed class AssetBundle
{
    public const string Format = "pibo-bundle/1";

    private static readonly List<AssetBundle> Loaded = new();
    private static readonly Dictionary<string, Action<Scene, AssetBundle>> SceneScripts = new(StringComparer.Ordinal);

    private readonly Dictionary<string, string> _assets;
    private readonly string[] _scenes;

    private AssetBundle(string name, string[] scenes, Dictionary<string, string> assets)
    {
        this.name = name;
        _scenes = scenes;
        _assets = assets;
    }

    public string name { get; }
    public bool isLoaded { get; private set; } = true;

    /// <summary>The code that builds a bundled scene from its bundle; registered by the application at start.</summary>
    public static void RegisterSceneScript(string sceneName, Action<Scene, AssetBundle> build) => SceneScripts[sceneName] = build;

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded;

    /// <summary>True while a loaded bundle carries the scene.</summary>
    public static bool ProvidesScene(string sceneName)
    {
        foreach (var bundle in Loaded)
            if (Array.IndexOf(bundle._scenes, sceneName) >= 0) return true;
        return false;
    }

    /// <summary>
    /// Reads and loads the bundle at the path. Null when there is no file there; an unreadable bundle, or one
    /// whose name or scenes are already loaded, raises an <see cref="InvalidDataException"/>.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (!File.Exists(path)) return null;
        var bundle = Parse(File.ReadAllBytes(path), Path.GetFileName(path));
        foreach (var other in Loaded)
        {
            if (other.name == bundle.name) throw new InvalidDataException($"The bundle '{bundle.name}' is already loaded.");
            foreach (var scene in bundle._scenes)
                if (Array.IndexOf(other._scenes, scene) >= 0)
                    throw new InvalidDataException($"The scene '{scene}' is already loaded from '{other.name}'.");
        }
        foreach (var scene in bundle._scenes)
        {
            if (SceneManagement.IsRegistered(scene))
                throw new InvalidDataException($"The scene '{scene}' is already part of the application.");
        }
        foreach (var scene in bundle._scenes) SceneManagement.Register(scene, s => bundle.Build(scene, s));
        Loaded.Add(bundle);
        return bundle;
    }

    public string[] GetAllScenePaths() => (string[])_scenes.Clone();

    /// <summary>A data asset of the bundle as text, or null when it has none by that name.</summary>
    public TextAsset? LoadAsset(string assetName) =>
        isLoaded && _assets.TryGetValue(assetName, out var text) ? new TextAsset(assetName, text) : null;

    /// <summary>Forgets the bundle and its scenes; with <paramref name="unloadAllLoadedObjects"/> the loaded copies of its scenes go too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!isLoaded) return;
        isLoaded = false;
        Loaded.Remove(this);
        foreach (var scene in _scenes)
        {
            SceneManagement.Unregister(scene);
            if (unloadAllLoadedObjects && SceneManagement.GetSceneByName(scene) is { } loaded) SceneManagement.UnloadScene(loaded);
        }
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in Loaded.ToArray()) bundle.Unload(unloadAllObjects);
    }

    private void Build(string sceneName, Scene scene)
    {
        if (!SceneScripts.TryGetValue(sceneName, out var script))
            throw new InvalidOperationException($"The application has no script for the bundled scene '{sceneName}'.");
        script(scene, this);
    }

    private static AssetBundle Parse(byte[] bytes, string fileName)
    {
        try
        {
            var root = JsonText.Parse(new StreamReader(new MemoryStream(bytes)).ReadToEnd(), keepText: true) as JsonMap;
            if (root is null || JsonText.Text(root["format"]) != Format)
                throw new InvalidDataException("not a bundle of format " + Format);
            var name = JsonText.Text(root["name"] ?? throw new KeyNotFoundException("the bundle names no name"));
            if (string.IsNullOrEmpty(name)) throw new InvalidDataException("the bundle has no name");
            var scenes = new List<string>();
            foreach (var scene in root["scenes"] as JsonList ?? throw new InvalidOperationException("the bundle lists no scenes"))
                scenes.Add(JsonText.Text(scene) is { Length: > 0 } s ? s : throw new InvalidDataException("a scene has no name"));
            var assets = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root["assets"] is { } list)
                foreach (var (assetName, asset) in list as JsonMap ?? throw new InvalidOperationException("the assets are not an object"))
                    assets[assetName] = JsonText.WrittenText(asset!);
            return new AssetBundle(name, scenes.ToArray(), assets);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"The bundle file '{fileName}' cannot be read: {e.Message}", e);
        }
    }
}
