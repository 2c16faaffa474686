using System.Globalization;
using Pibo.Engine;

namespace Pibo.Sdks;

/// <summary>Where the stand-ins keep their files (under the data folder), and how they set a bad one aside.</summary>
public static class SdkFiles
{
    public static string PathOf(params string[] parts) =>
        Path.Combine(new[] { Application.persistentDataPath }.Concat(parts).ToArray());

    /// <summary>
    /// A file or folder of a stand-in's own folder. The polls ask for the same few paths every second, so
    /// they are kept per data folder, and a look that finds nothing new allocates nothing.
    /// </summary>
    public static string PathOf(string folder, string name)
    {
        var root = Application.persistentDataPath;
        lock (KnownPaths)
        {
            if (!ReferenceEquals(root, _knownRoot)) { KnownPaths.Clear(); _knownRoot = root; }
            if (KnownPaths.TryGetValue((folder, name), out var known)) return known;
            var path = Path.Combine(root, folder, name);
            // Names made afresh each time (a dated report) are not worth keeping.
            if (KnownPaths.Count < MaxKnownPaths) KnownPaths[(folder, name)] = path;
            return path;
        }
    }

    private const int MaxKnownPaths = 32;
    private static readonly Dictionary<(string Folder, string Name), string> KnownPaths = new();
    private static string? _knownRoot;

    /// <summary>
    /// Moves an unreadable file out of the way, so it is neither read again nor overwritten, and says so.
    /// False when it could not be moved; the caller then leaves it alone.
    /// </summary>
    public static bool MoveAside(string path, string what, string problem, string? intoFolder = null)
    {
        var stamp = WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = intoFolder is null
            ? path + ".damaged-" + stamp
            : Path.Combine(intoFolder, Path.GetFileName(path));
        try
        {
            if (intoFolder is not null) Directory.CreateDirectory(intoFolder);
            File.Move(path, aside, true);
            Log.Error($"{what}: {Path.GetFileName(path)} could not be read ({problem}); moved aside to {Path.GetRelativePath(Application.persistentDataPath, aside)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}: {Path.GetFileName(path)} could not be read ({problem}) nor moved aside ({e.Message})");
            return false;
        }
    }

    /// <summary>Appends one line; a failure is logged once per call and lost.</summary>
    public static void AppendLine(string path, string line, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what}: cannot write {Path.GetFileName(path)}: {e.Message}");
        }
    }
}
