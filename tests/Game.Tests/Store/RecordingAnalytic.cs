/*
 * Keeps analytics calls in memory, in the order they arrive, so that a test can read them back.
 */
using ZTracking;

namespace Pibo.Game.Tests.Store;

/// <summary>An analytics back-end that keeps what it was sent.</summary>
internal sealed class RecordingAnalytic : IAnalytic
{
    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();
    public List<(string Product, string ProductId, double Price, string Currency, string Transaction)> Payments { get; } = new();

    public void Init() { }

    public void LogEvent(string eventName) => Events.Add((eventName, new Dictionary<string, object>()));

    /// <summary>
    /// Stores a copy of the dictionary, so a caller that later changes or reuses its own does not
    /// alter the recorded event.
    /// </summary>
    public void LogEvent(string eventName, Dictionary<string, object> parameters) => Events.Add((eventName, new Dictionary<string, object>(parameters)));

    /// <summary>
    /// The quantity and otherParameters are not recorded, so no test can assert on them here.
    /// </summary>
    public void LogPayment(string productName, string productId, double quantity, double price, string currency, string transactionId,
        Dictionary<string, object>? otherParameters = null) => Payments.Add((productName, productId, price, currency, transactionId));
}
