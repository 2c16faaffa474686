using Pibo.Engine;

namespace Pibo.Sdks.Analytics;

/// <summary>
/// The social network's app events on the desktop. Parameters keep their types; a purchase is an amount
/// in a currency with its parameters. Lines go to "analytics/social.jsonl". Like the real service it
/// refuses events until it has been initialised.
/// </summary>
public static class SocialSdk
{
    public const string FileName = "social.jsonl";
    public const string PurchaseEvent = "purchase";

    private static readonly EventLogFile File = new(FileName);

    public static bool IsInitialized { get; private set; }

    /// <summary>For tests: every call after this throws with the text, as a broken SDK would.</summary>
    public static string? FailWith { get; set; }

    public static string LogPath => File.FilePath;

    public static void Init()
    {
        ThrowIfFailing();
        IsInitialized = true;
        Log.Info("Social SDK: initialised");
    }

    public static void LogAppEvent(string eventName, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        CheckReady();
        File.Append(eventName, parameters ?? new Dictionary<string, object>(),
            valueToSum is { } value ? [new("value_to_sum", value)] : null);
    }

    public static void LogPurchase(float amount, string currency, Dictionary<string, object>? parameters = null)
    {
        CheckReady();
        File.Append(PurchaseEvent, parameters ?? new Dictionary<string, object>(), [new("amount", amount), new("currency", currency)]);
    }

    public static void Reset()
    {
        IsInitialized = false;
        FailWith = null;
    }

    private static void CheckReady()
    {
        ThrowIfFailing();
        if (!IsInitialized) throw new InvalidOperationException("The social SDK has not been initialised.");
    }

    private static void ThrowIfFailing()
    {
        if (FailWith is { } message) throw new InvalidOperationException(message);
    }
}
