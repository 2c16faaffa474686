using System.Globalization;
using System.Text.Json;
using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>The stand-ins' own files in the data folder: JSON written atomically, and unreadable files kept aside.</summary>
public static class StandInFiles
{
    public static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    /// <summary>
    /// Reads the file as <typeparamref name="T"/>; null when there is none. An unreadable file is moved aside
    /// and logged under <paramref name="what"/>, and null is returned; when it cannot even be moved aside an
    /// <see cref="IOException"/> is raised, so nothing writes over it.
    /// </summary>
    public static T? Read<T>(string path, string what) where T : class
    {
        if (!File.Exists(path)) return null;
        Exception failure;
        try
        {
            if (JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) is { } value) return value;
            failure = new InvalidDataException("the file is empty");
        }
        catch (Exception e) when (e is JsonException or IOException or NotSupportedException)
        {
            failure = e;
        }
        MoveAside(path, failure, what);
        return null;
    }

    public static void Write<T>(string path, T value) => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(value, Json));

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
