using System.Globalization;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>The stand-ins' own files in the data folder: JSON written atomically, and unreadable files kept aside.</summary>
public static class StandInFiles
{
    /// <summary>
    /// Reads the file's object through <paramref name="read"/>; null when there is none. An unreadable file is moved aside
    /// and logged under <paramref name="what"/>, and null is returned; when it cannot even be moved aside an
    /// <see cref="IOException"/> is raised, so nothing writes over it.
    /// </summary>
    public static T? Read<T>(string path, string what, Func<JsonMap, T> read) where T : class
    {
        if (!File.Exists(path)) return null;
        Exception failure;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path));
            if (root is JsonMap o) return read(o);
            failure = JsonText.IsNull(root) ? new InvalidDataException("the file is empty") : new InvalidDataException("not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
        {
            failure = e;
        }
        MoveAside(path, failure, what);
        return null;
    }

    public static void Write(string path, JsonMap value) => AtomicFile.WriteAllText(path, JsonText.Write(value, indented: true));

    /// <summary>
    /// A member of a stand-in's object, its name in any case: <paramref name="fallback"/> when it is missing,
    /// null for JSON's null where <typeparamref name="T"/> allows it, else what <paramref name="read"/> makes of it.
    /// </summary>
    public static T Field<T>(JsonMap o, string name, T fallback, Func<JsonItem, T> read)
    {
        var token = JsonText.AnyCase(o, name);
        if (token is null) return fallback;
        if (JsonText.IsNull(token) && default(T) is null) return default!;
        return read(token);
    }

    public static string Text(JsonItem token) => JsonText.Text(token)!;

    /// <summary>A list of objects; a null item stays null, as the owner's normalising expects.</summary>
    public static List<T> List<T>(JsonItem token, Func<JsonMap, T> read) where T : class =>
        (token as JsonList ?? throw new InvalidOperationException("a list is not a JSON array"))
        .Select(item => JsonText.IsNull(item) ? null! : read(item as JsonMap ?? throw new InvalidOperationException("an item is not an object")))
        .ToList();

    public static void MoveAside(string path, Exception failure, string what)
    {
        string aside;
        try
        {
            aside = AtomicFile.MoveAside(path);
        }
        catch (Exception e)
        {
            Log.Error($"{what} could not be read ({failure.Message}) nor moved aside ({e.Message}); it is left as it is");
            throw new IOException($"{what} is unreadable and left in place.", e);
        }
        Log.Error($"{what} could not be read ({failure.Message}); moved aside to {Path.GetFileName(aside)}");
    }
}
