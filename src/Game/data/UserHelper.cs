using System.Globalization;
using Pibo.Engine;

namespace Utils;

/// <summary>The game's debug log; the named settings values join this class later.</summary>
public static partial class UserHelper
{
    /// <summary>Writes a time-stamped line to the engine's log. Never throws.</summary>
    public static void DebugLog(string message, bool uploadToCrashlytics = false)
    {
        try
        {
            if (uploadToCrashlytics) HandToCrashReporter(message);
            Log.Info(WallClock.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " - " + message);
        }
        catch (Exception e)
        {
            try { Log.Info("Failed to log. " + e.Message); }
            catch { /* logging never throws */ }
        }
    }

    // The crash reporter's log is handed the message here once the service locator offers crash reporting;
    // until then an upload only writes the local line.
    private static void HandToCrashReporter(string message) { }
}
