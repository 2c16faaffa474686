/*
 * Prints calls through a logger that Init creates; while that field is still null, the logging
 * methods do nothing, so a call made before Init is dropped without an error.
 */
using ZLog;

namespace ZTracking;

/// <summary>The back-end of runs inside the editor: every call printed to the console.</summary>
public sealed class ConsoleLogAnalytic : IAnalytic
{
    private LogColor? _log;

    public void Init()
    {
        _log = new LogColor("Tracking");
        _log.LogYellow("ConsoleLogAnalytic has init");
    }

    public void LogEvent(string eventName) => _log?.LogGreen(eventName);

    public void LogEvent(string eventName, Dictionary<string, object> parameters)
    {
        if (_log is null) return;
        _log.LogGreen(eventName + " with params: ");
        // One line per pair, in the map's own order, after the header line; an empty map leaves
        // the header alone.
        foreach (var (key, value) in parameters) _log.Log(string.Format("{0} : {1}", key, value));
    }

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null) =>
        _log?.LogGreen("buy: " + productName + " with id: " + productId);
}
