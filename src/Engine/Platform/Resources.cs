namespace Pibo.Engine;

/// <summary>A packaged text file, such as a data table.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public string name { get; }
    public string text { get; }
    public byte[] bytes => System.Text.Encoding.UTF8.GetBytes(text);
}

/// <summary>A named builder of objects, registered under its resource path.</summary>
public sealed class Template
{
    // Which template built each living copy, so a copy can be copied again (Object.Instantiate).
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameObject, Template> BuiltBy = new();

    private readonly Func<Transform?, GameObject> _build;
    public Template(string path, Func<Transform?, GameObject> build) { Path = path; _build = build; }
    public string Path { get; }
    public string name => System.IO.Path.GetFileName(Path);

    /// <summary>Builds a new copy under the parent.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var copy = _build(parent);
        BuiltBy.AddOrUpdate(copy, this);
        return copy;
    }

    /// <summary>The template that built the object, when it is the root of a copy.</summary>
    public static Template? Of(GameObject go) => BuiltBy.TryGetValue(go, out var template) ? template : null;
}

/// <summary>
/// Resources by path: text assets from the assets folder ("Data/Text" finds Data/Text.txt, .csv or .json),
/// sprites from the art registry, templates from the template registry. Results and misses are cached.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<Sprite>> SpriteMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), object?> Cache = new();
    private static readonly string[] TextExtensions = { "", ".txt", ".csv", ".json", ".bytes" };

    public static int LoadCount { get; private set; }

    public static void RegisterSprite(string path, Func<Sprite> make) { SpriteMakers[path] = make; Cache.Remove((path, typeof(Sprite))); }
    public static void RegisterSprite(string path, Sprite sprite) => RegisterSprite(path, () => sprite);
    public static void RegisterTemplate(string path, Func<Transform?, GameObject> build)
    {
        Templates[path] = new Template(path, build);
        Cache.Remove((path, typeof(Template)));
    }

    public static T? Load<T>(string path) where T : class
    {
        var key = (path, typeof(T));
        if (Cache.TryGetValue(key, out var hit)) return hit as T;
        LoadCount++;
        object? found = null;
        try { found = Find<T>(path); }
        catch (Exception e) { Log.Warning($"Resource '{path}' could not be loaded: {e.Message}"); }
        Cache[key] = found;
        return found as T;
    }

    private static object? Find<T>(string path)
    {
        if (typeof(T) == typeof(TextAsset)) return LoadText(path);
        if (typeof(T) == typeof(Sprite)) return SpriteMakers.TryGetValue(path, out var make) ? make() : null;
        if (typeof(T) == typeof(Template)) return Templates.GetValueOrDefault(path);
        return null;
    }

    private static TextAsset? LoadText(string path)
    {
        foreach (var ext in TextExtensions)
        {
            var full = System.IO.Path.Combine(Application.assetsPath, path + ext);
            if (File.Exists(full)) return new TextAsset(System.IO.Path.GetFileName(path), File.ReadAllText(full));
        }
        return null;
    }

    /// <summary>Forgets cached results (not the registries), for a test that changes assets.</summary>
    public static void UnloadUnusedAssets() => Cache.Clear();

    public static void Reset()
    {
        SpriteMakers.Clear(); Templates.Clear(); Cache.Clear(); LoadCount = 0;
    }
}
