namespace Pibo.Sdks.Analytics;

/// <summary>
/// The second analytics service on the desktop. It takes texts only: every event lands in
/// "analytics/second_analytics.jsonl" with text parameters, payments with their own typed fields.
/// Until it has been started with a key it records nothing.
/// </summary>
public static class SecondAnalyticsSdk
{
    public const string FileName = "second_analytics.jsonl";
    public const string PaymentEvent = "payment";

    private static readonly EventLogFile File = new(FileName);

    public static string? VersionName { get; private set; }
    public static bool IsStarted { get; private set; }
    public static bool CrashReporting { get; private set; }
    public static int LogLevel { get; private set; }

    /// <summary>For tests: every call after this throws with the text, as a broken SDK would.</summary>
    public static string? FailWith { get; set; }

    public static string LogPath => File.FilePath;

    public static void SetVersionName(string versionName)
    {
        ThrowIfFailing();
        VersionName = versionName;
    }

    /// <summary>Starts the service; the key is checked by the caller and kept by nobody.</summary>
    public static void Start(string apiKey, bool crashReporting, bool logEnabled, int logLevel)
    {
        ThrowIfFailing();
        if (string.IsNullOrEmpty(apiKey)) throw new ArgumentException("An API key is needed.", nameof(apiKey));
        CrashReporting = crashReporting;
        LogLevel = logEnabled ? logLevel : 0;
        IsStarted = true;
    }

    public static void LogEvent(string eventName) => LogEvent(eventName, new Dictionary<string, string>());

    public static void LogEvent(string eventName, IDictionary<string, string> parameters)
    {
        ThrowIfFailing();
        if (!IsStarted) return;
        File.Append(eventName, new Dictionary<string, string>(parameters));
    }

    public static void LogPayment(string productName, string productId, int quantity, double price, string currency,
        string transactionId, IDictionary<string, string>? parameters)
    {
        ThrowIfFailing();
        if (!IsStarted) return;
        File.Append(PaymentEvent, new Dictionary<string, string>(parameters ?? new Dictionary<string, string>()),
        [
            new("product_name", productName), new("product_id", productId), new("quantity", quantity),
            new("price", price), new("currency", currency), new("transaction_id", transactionId),
        ]);
    }

    public static void Reset()
    {
        VersionName = null;
        IsStarted = false;
        CrashReporting = false;
        LogLevel = 0;
        FailWith = null;
    }

    private static void ThrowIfFailing()
    {
        if (FailWith is { } message) throw new InvalidOperationException(message);
    }
}
