using System.Globalization;
using Pibo.Engine;

namespace Framework;

/// <summary>
/// Settings that differ per deployment (SDK keys, unit ids, the save-file key, addresses), read once from
/// "deployment.json" in the assets folder. An environment variable "PIBO_" + the key in upper case
/// (PIBO_SAVE_FILE_KEY for "save_file_key") wins over the file. Values are never logged.
/// </summary>
public static class DeploymentSettings
{
    public const string FileName = "deployment.json";
    public const string EnvironmentPrefix = "PIBO_";

    private static Dictionary<string, string>? _values;

    public static string FilePath => Path.Combine(Application.assetsPath, FileName);

    /// <summary>The value for the key, or null when neither the environment nor the file has one.</summary>
    public static string? Get(string key)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariableFor(key));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        _values ??= ReadFile();
        return _values.TryGetValue(key, out var value) ? value : null;
    }

    /// <summary>
    /// The value when it has the shape its service expects; otherwise null and one warning that names the
    /// key (never the value) and what follows from it, such as "advertisements stay off".
    /// </summary>
    public static string? GetWellFormed(string key, Func<string, bool> isWellFormed, string consequence)
    {
        var value = Get(key);
        if (value is not null && isWellFormed(value)) return value;
        Log.Warning($"Deployment settings: \"{key}\" is {(value is null ? "missing" : "not of the expected shape")}; {consequence}");
        return null;
    }

    public static string EnvironmentVariableFor(string key) => EnvironmentPrefix + key.ToUpperInvariant();

    /// <summary>Reads the file again on the next lookup (after the assets folder or the file changed).</summary>
    public static void Reload() => _values = null;

    private static Dictionary<string, string> ReadFile()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path))
        {
            Log.Warning($"Deployment settings: {path} not found; only environment overrides apply");
            return values;
        }
        try
        {
            Read(File.ReadAllText(path), values);
        }
        catch (Exception e)
        {
            values.Clear();
            Log.Error($"Deployment settings: {path} could not be read ({e.GetType().Name}); only environment overrides apply");
        }
        return values;
    }

    /// <summary>The file's single values; a null, an object or a list gives none.</summary>
    internal static void Read(string text, Dictionary<string, string> values)
    {
        foreach (var (key, value) in JsonMembers.Read(text))
            if (value is not null && value != JsonMembers.Nested)
                values[key] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
    }
}
