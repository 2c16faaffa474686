/*
 * Contract through which TrackingHelper drives its back-ends: Init comes first, then events and
 * payments, in registration order for every call.
 */
namespace ZTracking;

/// <summary>One analytics back-end.</summary>
public interface IAnalytic
{
    void Init();
    void LogEvent(string eventName);
    void LogEvent(string eventName, Dictionary<string, object> parameters);
    void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null);
}
