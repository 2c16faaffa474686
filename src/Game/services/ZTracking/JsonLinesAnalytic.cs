/*
 * Turns events and payments into dictionaries that one writer stamps with the time and appends to
 * a text file as JSON. The file is opened and closed for each record, so Init has nothing to
 * prepare. A failed write sets a flag that makes this instance drop all later records.
 */
using System.Text.Json;
using Pibo.Engine;

namespace ZTracking;

/// <summary>The desktop's analytics back-end: one JSON object per event, appended to a file in the data folder.</summary>
public sealed class JsonLinesAnalytic : IAnalytic
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private bool _failed;

    /// <summary>
    /// A null path selects the default file in the data folder; a given path is used as it is.
    /// </summary>
    public JsonLinesAnalytic(string? path = null) => _path = path ?? Path.Combine(Application.persistentDataPath, FileName);

    public void Init() { }

    public void LogEvent(string eventName) => write(new Dictionary<string, object> { ["event"] = eventName });

    public void LogEvent(string eventName, Dictionary<string, object> parameters) =>
        write(new Dictionary<string, object> { ["event"] = eventName, ["parameters"] = parameters });

    public void LogPayment(string productName, string productId, double quantity, double price, string currency,
        string transactionId, Dictionary<string, object>? otherParameters = null) =>
        write(new Dictionary<string, object>
        {
            ["event"] = "payment", ["product"] = productName, ["product_id"] = productId, ["quantity"] = quantity,
            ["price"] = price, ["currency"] = currency, ["transaction_id"] = transactionId,
            ["parameters"] = otherParameters ?? new Dictionary<string, object>(),
        });

    private void write(Dictionary<string, object> record)
    {
        if (_failed) return;
        try
        {
            // Added to the dictionary the caller has just built, never to the game's own parameter
            // map. The invariant culture keeps digits and calendar the same on every machine.
            record["time"] = WallClock.Now.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            // The serializer's default output is unindented and escapes line breaks inside
            // strings, so a record stays on one line and the added newline ends it.
            File.AppendAllText(_path, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One warning, then analytics goes quiet rather than filling the log.
            _failed = true;
            Log.Warning("Analytics: cannot write " + _path + ": " + e.Message);
        }
    }
}
