using System.Globalization;
using System.Collections;
using Newtonsoft.Json.Linq;
using Pibo.Engine;

namespace Pibo.Sdks.Analytics;

/// <summary>
/// What one analytics service received, one JSON object a line under "analytics/" in the data folder:
/// the time, the event and its parameters as that service types them. A file that cannot be written
/// costs one warning; the game goes on and later lines are tried again.
/// </summary>
public sealed class EventLogFile
{
    public const string FolderName = "analytics";

    private readonly object _gate = new();
    private readonly string _fileName;
    private bool _warned;

    public EventLogFile(string fileName) => _fileName = fileName;

    /// <summary>Where the lines go, in the current data folder.</summary>
    public string FilePath => Path.Combine(Application.persistentDataPath, FolderName, _fileName);

    /// <summary>Appends one line: time, event, parameters, then any further fields of that service.</summary>
    public void Append(string eventName, object parameters, IEnumerable<KeyValuePair<string, object>>? extra = null)
    {
        var line = new Dictionary<string, object>
        {
            ["time"] = WallClock.Now.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture),
            ["event"] = eventName,
            ["parameters"] = parameters,
        };
        if (extra is not null)
            foreach (var (key, value) in extra) line[key] = value;
        string text;
        try { text = JsonText.Write(ToJson(line), relaxed: true) + "\n"; }
        catch (Exception e) when (e is NotSupportedException or ArgumentException)
        {
            Log.Warning("Analytics: an event of " + _fileName + " could not be written as JSON (" + e.Message + "); dropped");
            return;
        }
        lock (_gate)
        {
            var path = FilePath;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (_warned) return;
                _warned = true;
                Log.Warning("Analytics: cannot write " + path + " (" + e.Message + "); its events are lost until it can be written");
            }
        }
    }

    // The values the services hand over: texts, numbers, booleans, times, and maps and lists of them.
    private static JToken ToJson(object? value) => value switch
    {
        null => JValue.CreateNull(),
        JToken token => token,
        string or bool or DateTime or decimal => new JValue(value),
        char c => new JValue(c.ToString()),
        Enum e => new JValue(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)),
        _ when value.GetType().IsPrimitive && value is not (IntPtr or UIntPtr) => new JValue(value),
        IDictionary map => Map(map),
        IEnumerable list => new JArray(list.Cast<object?>().Select(ToJson)),
        _ => throw new NotSupportedException($"a {value.GetType().Name} is not a value an event carries"),
    };

    private static JObject Map(IDictionary map)
    {
        var o = new JObject();
        foreach (DictionaryEntry entry in map) o[Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!] = ToJson(entry.Value);
        return o;
    }
}
