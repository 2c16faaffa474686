/*
 * Sends the session events under literal names and reads the join date from the settings. Reports
 * with one parameter share logPending, while the play time builds its own dictionary because it
 * has two. Nothing is sent until IsInitialized is true.
 */
using System.Globalization;
using Pibo.Engine;

namespace Utils;

// TEMPORARY until the analytics vocabulary lands on main: the session reports, by the names they will have.
public static partial class TrackingManager
{
    public static void TrackSessionStart(int hour) => logPending("SESSION_START_MAIN", "TIME_OF_DAY", hour);
    public static void TrackSessionEnd(int durationInSeconds) => logPending("SESSION_END_MAIN", "DURATION", durationInSeconds);
    public static void TrackDay1Return(int durationInSeconds) => logPending("DAY_1_RETURN", "DAY_0_TIME_SPEND", durationInSeconds);

    public static void TrackGameSessionPlayTime(float online, float offline)
    {
        if (IsInitialized) _helper.LogEvent("GAME_SESSION_ONLINE_OFFLINE", new Dictionary<string, object> { ["ONLINE"] = online, ["OFFLINE"] = offline });
    }

    /// <summary>
    /// The text must match the pattern exactly: eight digits with dashes between them fail to parse
    /// and give the fixed date instead of an exception.
    /// </summary>
    public static DateTime GetJoinDate() =>
        DateTime.TryParseExact(PlayerPrefs.GetString(C.PlayerPrefKeys.JoinDate, "20180127"), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : new DateTime(2018, 1, 27);

    private static void logPending(string name, string key, object value)
    {
        if (IsInitialized) _helper.LogEvent(name, new Dictionary<string, object> { [key] = value });
    }
}
