namespace Pibo.Sdks.Analytics;

/// <summary>A typed event parameter of the cloud back-end's analytics: a 64-bit integer, a double or a text.</summary>
public sealed class Parameter
{
    public Parameter(string name, long value) { Name = name; Value = value; }
    public Parameter(string name, double value) { Name = name; Value = value; }
    public Parameter(string name, string value) { Name = name; Value = value; }

    public string Name { get; }
    public object Value { get; }
}

/// <summary>
/// The cloud back-end's analytics on the desktop: events with typed parameters and user properties,
/// written to "analytics/back_end.jsonl" (a user property is a line of the event "user_property").
/// </summary>
public static class BackEndAnalyticsSdk
{
    public const string FileName = "back_end.jsonl";
    public const string UserPropertyEvent = "user_property";

    private static readonly EventLogFile File = new(FileName);
    private static readonly Dictionary<string, string> Properties = new(StringComparer.Ordinal);

    public static bool IsCollectionEnabled { get; private set; } = true;

    /// <summary>For tests: every call after this throws with the text, as a suite that is not ready would.</summary>
    public static string? FailWith { get; set; }

    public static string LogPath => File.FilePath;

    public static IReadOnlyDictionary<string, string> UserProperties => Properties;

    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        ThrowIfFailing();
        IsCollectionEnabled = enabled;
    }

    public static void LogEvent(string name)
    {
        ThrowIfFailing();
        if (IsCollectionEnabled) File.Append(name, Array.Empty<object>());
    }

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        ThrowIfFailing();
        if (!IsCollectionEnabled) return;
        // One entry per parameter, its type named, so the file shows what the service got.
        var typed = new List<Dictionary<string, object>>(parameters.Length);
        foreach (var p in parameters)
            typed.Add(new Dictionary<string, object> { ["name"] = p.Name, [TypeName(p.Value)] = p.Value });
        File.Append(name, typed);
    }

    public static void SetUserProperty(string name, string value)
    {
        ThrowIfFailing();
        Properties[name] = value;
        if (IsCollectionEnabled) File.Append(UserPropertyEvent, new Dictionary<string, string> { [name] = value });
    }

    public static void Reset()
    {
        Properties.Clear();
        IsCollectionEnabled = true;
        FailWith = null;
    }

    private static string TypeName(object value) => value switch
    {
        long => "long",
        double => "double",
        _ => "string",
    };

    private static void ThrowIfFailing()
    {
        if (FailWith is { } message) throw new InvalidOperationException(message);
    }
}
