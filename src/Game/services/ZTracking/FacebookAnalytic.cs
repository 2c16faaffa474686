/*
 * Forwards events and purchases to the social SDK, with no started flag of its own, so calls go
 * out whether or not Init has run. SDK calls run as lambdas inside guard, which logs an exception
 * and returns normally.
 */
using Pibo.Sdks.Analytics;
using Utils;

namespace ZTracking;

/// <summary>The social network's app events: parameters keep their types; a payment is a purchase in its currency.</summary>
public sealed class FacebookAnalytic : IAnalytic
{
    /// <summary>Nothing to do: the start-up initialises the social SDK itself.</summary>
    public void Init() { }

    public void LogEvent(string eventName) => guard("LogEvent", () => SocialSdk.LogAppEvent(eventName));

    public void LogEvent(string eventName, Dictionary<string, object> parameters) =>
        guard("LogEvent", () => SocialSdk.LogAppEvent(eventName, null, parameters));

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        var parameters = new Dictionary<string, object>
        {
            ["productName"] = productName,
            ["productId"] = productId,
            ["quantity"] = quantity,
            ["transactionId"] = transactionId,
        };
        // TryAdd keeps the four entries set above: a "quantity" in otherParameters is ignored,
        // while a key not yet present is added.
        if (otherParameters is not null)
            foreach (var (key, value) in otherParameters) parameters.TryAdd(key, value);
        // The price is narrowed to a float for the SDK; the quantity travels only as a parameter.
        guard("LogPayment", () => SocialSdk.LogPurchase((float)price, currency, parameters));
    }

    private static void guard(string call, Action action)
    {
        try { action(); }
        catch (Exception e) { UserHelper.DebugLog("FacebookAnalytic: " + call + " failed. Error: " + e.Message, true); }
    }
}
