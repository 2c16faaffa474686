using System.Globalization;
using System.Security.Cryptography;
using Pibo.Engine;
using Pibo.Sdks.Analytics;
using Pibo.Sdks.GamesServices;

namespace Pibo.Sdks.Attribution;

/// <summary>
/// The attribution SDK on the desktop. Its device id is made once, at random, and kept in a file under the
/// data folder, one per simulated device, so it stays the same from launch to launch. The developer key is
/// taken and never written anywhere. Events, with text values only, go to "analytics/attribution.jsonl"
/// once the SDK has started.
/// </summary>
public static class AttributionSdk
{
    public const string FolderName = "attribution";
    public const string FirstDeviceFile = "device_id";
    public const string SecondDeviceFile = "device_id_2";
    public const string EventFileName = "attribution.jsonl";

    private static readonly EventLogFile Events = new(EventFileName);

    private static readonly Dictionary<string, string> IdsByFile = new(StringComparer.Ordinal);
    private static bool _initialised;

    public static bool IsStarted { get; private set; }
    public static string? AppId { get; private set; }

    /// <summary>For tests: every event sent after this throws with the text, as a broken SDK would.</summary>
    public static string? FailWith { get; set; }

    public static string EventLogPath => Events.FilePath;

    /// <summary>An in-app event; dropped before the SDK has started.</summary>
    public static void SendEvent(string eventName, Dictionary<string, string> eventValues)
    {
        if (FailWith is { } message) throw new InvalidOperationException(message);
        if (!IsStarted) return;
        Events.Append(eventName, new Dictionary<string, string>(eventValues));
    }

    public static void InitSdk(string? devKey, string? appId)
    {
        _initialised = true;
        AppId = appId;
        if (string.IsNullOrEmpty(devKey)) Log.Warning("Attribution: initialised without a developer key");
    }

    public static void StartSdk()
    {
        if (!_initialised)
        {
            Log.Warning("Attribution: start asked for before the SDK was initialised; ignored");
            return;
        }
        IsStarted = true;
    }

    /// <summary>
    /// This device's id once the SDK has started, else null. Null also when the id could not be kept on
    /// disk: an id that would change at the next launch would make this device look like another one.
    /// </summary>
    public static string? GetAttributionId()
    {
        if (!IsStarted) return null;
        var file = SimulatedDevice.IsSecond ? SecondDeviceFile : FirstDeviceFile;
        var path = Path.Combine(Application.persistentDataPath, FolderName, file);
        // Keyed by path: a new data folder is a new install.
        if (IdsByFile.TryGetValue(path, out var id)) return id;
        try { id = ReadId(path) ?? CreateId(path); }
        catch (IOException) { return null; }
        if (id is not null) IdsByFile[path] = id;
        return id;
    }

    /// <summary>The push token the SDK measures uninstalls with; held for this run only and written nowhere.</summary>
    public static string? UninstallToken { get; private set; }

    public static void UpdateServerUninstallToken(string token) => UninstallToken = token;

    /// <summary>Not started, not initialised; the id files stay.</summary>
    public static void Reset()
    {
        UninstallToken = null;
        IdsByFile.Clear();
        _initialised = false;
        IsStarted = false;
        AppId = null;
        FailWith = null;
    }

    private static string? ReadId(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var text = File.ReadAllText(path).Trim();
            if (IsWellFormed(text)) return text;
        }
        catch (Exception e)
        {
            Log.Error($"Attribution: device id file could not be read ({e.Message})");
        }
        try
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"Attribution: device id file was not usable; moved aside to {Path.GetFileName(aside)} and a new id is made");
        }
        catch (Exception e)
        {
            Log.Error($"Attribution: device id file was not usable and could not be moved aside ({e.Message}); no id this run");
            throw new IOException("The device id file is unusable and left in place.", e);
        }
        return null;
    }

    private static string? CreateId(string path)
    {
        var id = NewId();
        try
        {
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e)
        {
            Log.Error($"Attribution: device id could not be kept ({e.Message}); no id this run");
            return null;
        }
    }

    // The shape the service hands out: the creation time in milliseconds, a dash and 19 random digits.
    private static string NewId()
    {
        var digits = new char[19];
        for (int i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        var millis = new DateTimeOffset(WallClock.UtcNow).ToUnixTimeMilliseconds();
        return millis.ToString(CultureInfo.InvariantCulture) + "-" + new string(digits);
    }

    private static bool IsWellFormed(string id)
    {
        var dash = id.IndexOf('-');
        if (dash <= 0 || id.Length - dash - 1 != 19) return false;
        foreach (var c in id.AsSpan(0, dash)) if (!char.IsAsciiDigit(c)) return false;
        foreach (var c in id.AsSpan(dash + 1)) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
