using System.Globalization;
using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.Cloud;

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>Where a value came from: the fetched project, or nowhere (the key is not defined).</summary>
public enum ValueSource { StaticValue, DefaultValue, RemoteValue }

/// <summary>How the last fetch ended.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    /// <summary>When a throttled fetch may be tried again (UTC).</summary>
    public DateTime ThrottledEndTime { get; internal set; }
    /// <summary>When the values now fetched were taken from the server (UTC).</summary>
    public DateTime FetchTime { get; internal set; }
}

/// <summary>One remote value as text, read as a truth value or a number on demand.</summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueWords = { "1", "true", "t", "yes", "y", "on" };
    private static readonly string[] FalseWords = { "0", "false", "f", "no", "n", "off", "" };

    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    public string StringValue { get; }
    public ValueSource Source { get; }

    /// <summary>Raises a format error for any text that is not one of the truth words.</summary>
    public bool BooleanValue
    {
        get
        {
            if (TrueWords.Contains(StringValue, StringComparer.OrdinalIgnoreCase)) return true;
            if (FalseWords.Contains(StringValue, StringComparer.OrdinalIgnoreCase)) return false;
            throw new FormatException($"'{StringValue}' is not a truth value");
        }
    }

    public double DoubleValue => double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The number rounded to the nearest whole one, halves to the even neighbour.</summary>
    public long LongValue => Convert.ToInt64(DoubleValue);
}

/// <summary>
/// The remote configuration. The project is a JSON object of keys and values, "assets/remote_config.json"
/// unless <see cref="ProjectPath"/> names another file. A fetch reads it (it needs the network), keeps the
/// values and the fetch time in "remote_config/cache.json", and serves that cache while it is younger than
/// the cache age asked for. More than <see cref="MaxFetchesPerHour"/> server fetches in an hour are throttled.
/// Fetched values take effect when activated.
/// </summary>
public static class RemoteConfig
{
    public const string ProjectFileName = "remote_config.json";
    public const string CacheFolder = "remote_config";
    public const string CacheFileName = "cache.json";
    public const int MaxFetchesPerHour = 5;
    private const string What = "Remote config";

    private static Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private static Dictionary<string, string> _active = new(StringComparer.Ordinal);

    /// <summary>The project file; null for the packaged one.</summary>
    public static string? ProjectPath { get; set; }

    public static RemoteConfigScript Script { get; private set; } = new();
    public static ConfigInfo Info { get; private set; } = new();

    public static string CachePath => SdkFiles.PathOf(CacheFolder, CacheFileName);
    private static string Project => ProjectPath ?? Path.Combine(Application.assetsPath, ProjectFileName);

    /// <summary>Fetches, or serves the cache when it is younger than the cache age; the outcome is in <see cref="Info"/>.</summary>
    public static SdkTask<bool> FetchAsync(TimeSpan cacheExpiration)
    {
        bool pending = Script.PendingNext, fail = Script.FailNext;
        Script.PendingNext = Script.FailNext = false;
        Script.FetchCount++;
        Script.LastCacheAge = cacheExpiration;
        return SdkTask<bool>.Later(Script.DelayFrames, () =>
        {
            if (pending) return End(LastFetchStatus.Pending);
            if (fail) return End(LastFetchStatus.Failure, FetchFailureReason.Error);
            return Fetch(cacheExpiration);
        });
    }

    /// <summary>Makes the fetched values the active ones; true when they changed anything.</summary>
    public static SdkTask<bool> ActivateAsync() => SdkTask<bool>.Later(1, () =>
    {
        bool changed = !_fetched.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(_active.OrderBy(p => p.Key, StringComparer.Ordinal));
        _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
        return changed;
    });

    public static ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var text) ? new ConfigValue(text, ValueSource.RemoteValue) : new ConfigValue("", ValueSource.StaticValue);

    public static void Reset()
    {
        _fetched = new Dictionary<string, string>(StringComparer.Ordinal);
        _active = new Dictionary<string, string>(StringComparer.Ordinal);
        Script = new RemoteConfigScript();
        Info = new ConfigInfo();
        ProjectPath = null;
    }

    private static bool Fetch(TimeSpan cacheAge)
    {
        var now = WallClock.UtcNow;
        var cache = ReadCache();
        if (cache is { Values: { } cached } && now - cache.FetchTime < cacheAge)
        {
            _fetched = cached;
            Info.FetchTime = cache.FetchTime;
            return End(LastFetchStatus.Success);
        }
        if (Application.internetReachability == NetworkReachability.NotReachable)
            return End(LastFetchStatus.Failure, FetchFailureReason.Error);

        var recent = (cache?.Fetches ?? new List<DateTime>()).Where(t => now - t < TimeSpan.FromHours(1)).OrderBy(t => t).ToList();
        if (recent.Count >= MaxFetchesPerHour)
        {
            Info.ThrottledEndTime = recent[^MaxFetchesPerHour] + TimeSpan.FromHours(1);
            return End(LastFetchStatus.Failure, FetchFailureReason.Throttled);
        }

        var values = ReadProject();
        if (values is null) return End(LastFetchStatus.Failure, FetchFailureReason.Error);
        recent.Add(now);
        _fetched = values;
        Info.FetchTime = now;
        WriteCache(new Cache(now, values, recent));
        return End(LastFetchStatus.Success);
    }

    private static bool End(LastFetchStatus status, FetchFailureReason reason = FetchFailureReason.Invalid)
    {
        Info.LastFetchStatus = status;
        Info.LastFetchFailureReason = reason;
        return status == LastFetchStatus.Success;
    }

    private static Dictionary<string, string>? ReadProject()
    {
        var path = Project;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path)) as JsonMap
                       ?? throw new FormatException("the project is not a JSON object");
            return ReadValues(root);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            // The project is packaged (or named on the command line), so it is reported, not moved.
            Log.Error($"{What}: the project {path} could not be read ({e.Message}); the fetch fails");
            return null;
        }
    }

    private static Dictionary<string, string> ReadValues(JsonMap values)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, node) in values)
        {
            result[key] = node?.Type switch
            {
                null or JsonKind.Null => "",
                JsonKind.String => JsonText.Text(node)!,
                JsonKind.Boolean => (bool)node! ? "true" : "false",
                JsonKind.Raw => JsonText.Number(node),
                _ => throw new FormatException($"the value of '{key}' is not a single value"),
            };
        }
        return result;
    }

    private sealed record Cache(DateTime FetchTime, Dictionary<string, string>? Values, List<DateTime> Fetches);

    private static Cache? ReadCache()
    {
        var path = CachePath;
        if (!File.Exists(path)) return null;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path)) as JsonMap ?? throw new FormatException("not a JSON object");
            var fetchTime = ParseTime(root["fetch_time"]);
            var values = root["values"] is JsonMap v ? ReadValues(v) : throw new FormatException("no values");
            var fetches = (root["fetches"] as JsonList ?? new JsonList()).Select(ParseTime).ToList();
            return new Cache(fetchTime, values, fetches);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            SdkFiles.MoveAside(path, What, e.Message);
            return null;
        }
    }

    private static DateTime ParseTime(JsonItem? node) =>
        DateTime.ParseExact(JsonText.Text(node) ?? throw new FormatException("a time is missing"), "O", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private static void WriteCache(Cache cache)
    {
        var values = new JsonMap();
        foreach (var (key, value) in cache.Values!) values[key] = value;
        var root = new JsonMap
        {
            ["fetch_time"] = cache.FetchTime.ToString("O", CultureInfo.InvariantCulture),
            ["values"] = values,
            ["fetches"] = new JsonList(cache.Fetches.Select(t => (JsonItem)t.ToString("O", CultureInfo.InvariantCulture))),
        };
        try { AtomicFile.WriteAllText(CachePath, JsonText.Write(root, indented: true)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{What}: the cache could not be written ({e.Message}); the next run fetches again");
        }
    }
}

/// <summary>What a test (or a tester) can make the next fetch do.</summary>
public sealed class RemoteConfigScript
{
    /// <summary>Frames between a fetch and its answer.</summary>
    public int DelayFrames { get; set; } = 5;
    /// <summary>The next fetch ends still pending.</summary>
    public bool PendingNext { get; set; }
    /// <summary>The next fetch fails for an unknown reason.</summary>
    public bool FailNext { get; set; }
    public int FetchCount { get; internal set; }
    public TimeSpan? LastCacheAge { get; internal set; }
}
