/*
 * Passes events and payments to the second analytics SDK once a coroutine has started it with a
 * well-formed key. The didInit flag links the two halves: start sets it, and the logging methods
 * do nothing while it is false. SDK calls go through guard, so an exception becomes a log line.
 */
using System.Collections;
using Framework;
using Pibo.Engine;
using Pibo.Sdks.Analytics;
using Utils;
using ZTask;

namespace ZTracking;

/// <summary>
/// The second analytics service: texts only. It starts with the API key of the deployment; a key of the
/// wrong shape leaves it off for the run, which one log line says.
/// </summary>
public sealed class FlurryAnalytic : IAnalytic
{
    public const string ApiKeySetting = "flurry_api_key";
    private const int VerboseLogLevel = 2;

    private bool didInit;

    public bool DidInit => didInit;

    public void Init() => TaskManager.StartCoroutine(start());

    private IEnumerator start()
    {
        // A null result means there is no usable key: the SDK is not started and didInit stays
        // false.
        var key = DeploymentSettings.GetWellFormed(ApiKeySetting, IsWellFormedKey, "the second analytics service stays off");
        if (key is not null) guard("start", () =>
        {
            SecondAnalyticsSdk.SetVersionName(Application.version);
            SecondAnalyticsSdk.Start(key, crashReporting: true, logEnabled: true, VerboseLogLevel);
            // Set last, so an exception from either SDK call above leaves the flag false and later
            // events are skipped.
            didInit = true;
        });
        yield return null;
    }

    /// <summary>20 upper-case letters and digits.</summary>
    public static bool IsWellFormedKey(string key) => key.Length == 20 && key.All(c => char.IsAsciiDigit(c) || char.IsAsciiLetterUpper(c));

    public void LogEvent(string eventName)
    {
        if (didInit) guard("LogEvent", () => SecondAnalyticsSdk.LogEvent(eventName));
    }

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        // The conversion to texts runs inside the lambda, so an exception from a value's own text
        // conversion is logged by guard too.
        if (didInit) guard("LogEvent", () => SecondAnalyticsSdk.LogEvent(eventName, TextParameters.From(parameters)));
    }

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        // The SDK takes a whole quantity. Math.Round sends halves to the even neighbour, so 1.5
        // and 2.5 both become 2. The otherParameters map is not forwarded.
        if (didInit) guard("LogPayment", () =>
            SecondAnalyticsSdk.LogPayment(productName, productId, (int)Math.Round(quantity), price, currency, transactionId, null));
    }

    private static void guard(string call, Action action)
    {
        try { action(); }
        catch (Exception e) { UserHelper.DebugLog("FlurryAnalytic: " + call + " failed. Error: " + e.Message, true); }
    }
}
