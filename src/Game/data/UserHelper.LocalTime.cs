using System.Globalization;
using Pibo.Engine;

namespace Utils;

public static partial class UserHelper
{
    /// <summary>
    /// A local date and time as the session, best-score and player-modelling keys keep it: always in the
    /// invariant culture's general form, so a change of the system's culture cannot make it unreadable.
    /// </summary>
    public static string FormatLocalTime(DateTime time) => time.ToString("G", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads such a text back. Texts written before they were kept in the invariant form are in the
    /// current culture's form, so that is tried second; anything else raises a format error.
    /// </summary>
    public static DateTime ParseLocalTime(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)) return time;
        return DateTime.Parse(text, CultureInfo.CurrentCulture);
    }

    /// <summary>Stores the local time under the key and flushes.</summary>
    public static void SetLocalTime(string key, DateTime time) => WriteString(key, FormatLocalTime(time));
}
