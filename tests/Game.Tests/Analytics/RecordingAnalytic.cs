/*
 * Keeps what the tracking code reports so that tests can assert on it. Both LogEvent overloads
 * funnel into Note, which appends to Events in call order, while LogPayment fills a list of its
 * own.
 */
using ZTracking;

namespace Pibo.Game.Tests.Analytics;

/// <summary>A back-end that keeps every call it gets.</summary>
internal sealed class RecordingAnalytic : IAnalytic
{
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();
    public readonly List<(string ProductId, double Price, string Currency)> Payments = new();

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// Takes the newest event of that name and throws if there is none. An event logged by name
    /// alone gives null here, despite the non-null return type.
    /// </summary>
    public Dictionary<string, object> Last(string name) => Events.Last(e => e.Name == name).Parameters!;

    public void Init() { }
    public void LogEvent(string eventName) => Note(eventName, null);
    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Note(eventName, parameters);

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null)
    {
        Payments.Add((productId, price, currency));
    }

    private void Note(string name, Dictionary<string, object>? parameters)
    {
        Events.Add((name, parameters));
    }
}
