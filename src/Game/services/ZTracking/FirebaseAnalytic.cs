using System.Globalization;
using Pibo.Sdks.Analytics;
using Utils;

namespace ZTracking;

/// <summary>
/// The cloud back-end's analytics: integers as 64-bit integers, fractions as doubles, anything else as its
/// text. It never receives payments.
/// </summary>
public sealed class FirebaseAnalytic : IAnalytic
{
    private bool didInit;

    public bool DidInit => didInit;

    public void Init() => didInit = true;

    /// <summary>Called once the back-end's dependency check has ended; collection is on from the start.</summary>
    public void enableAnalytics() { }

    public void LogEvent(string eventName)
    {
        if (!didInit) return;
        try { BackEndAnalyticsSdk.LogEvent(eventName); }
        catch (Exception e) { failed(e); }
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (!didInit) return;
        try
        {
            if (parameters is null || parameters.Count == 0)
            {
                BackEndAnalyticsSdk.LogEvent(eventName);
                return;
            }
            var typed = new Parameter[parameters.Count];
            int i = 0;
            foreach (var (key, value) in parameters) typed[i++] = ToParameter(key, value);
            BackEndAnalyticsSdk.LogEvent(eventName, typed);
        }
        catch (Exception e) { failed(e); }
    }

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null) { }

    public static Parameter ToParameter(string name, object? value) => value switch
    {
        int or long or uint or ulong => new Parameter(name, Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        // A float goes by its shortest text, so 0.01f arrives as 0.01 and not 0.009999999776482582.
        float f => new Parameter(name, double.Parse(f.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        double or decimal => new Parameter(name, Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        _ => new Parameter(name, TextParameters.Text(value)),
    };

    private static void failed(Exception e) => UserHelper.DebugLog("Failed to log data. " + e.Message, true);
}
