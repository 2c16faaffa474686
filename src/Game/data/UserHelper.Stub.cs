/*
 * Logs a message behind the wall-clock time; if that raises, the exception's text is logged
 * instead.
 */
using System.Globalization;
using Pibo.Engine;

namespace Utils;

public static partial class UserHelper
{
    public static void DebugLog(string message, bool upload = false)
    {
        try { Log.Info(WallClock.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " - " + message); }
        catch (Exception e) { Log.Info("Failed to log. " + e.Message); }
    }
}
