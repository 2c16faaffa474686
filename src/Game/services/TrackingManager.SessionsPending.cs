using System.Globalization;
using Pibo.Engine;

namespace Utils;

// TEMPORARY until the analytics vocabulary lands on main: the session reports, by the names they will have.
public static partial class TrackingManager
{
    public static void TrackSessionStart(int hour) => LogEvent("SESSION_START_MAIN", "TIME_OF_DAY", hour.ToString(CultureInfo.InvariantCulture));
    public static void TrackSessionEnd(int durationInSeconds) => LogEvent("SESSION_END_MAIN", "DURATION", durationInSeconds.ToString(CultureInfo.InvariantCulture));
    public static void TrackDay1Return(int durationInSeconds) => LogEvent("DAY_1_RETURN", "DAY_0_TIME_SPEND", durationInSeconds.ToString(CultureInfo.InvariantCulture));
    public static void TrackGameSessionPlayTime(float online, float offline) =>
        LogEvent("GAME_SESSION_ONLINE_OFFLINE", "ONLINE", online.ToString(CultureInfo.InvariantCulture) + "/" + offline.ToString(CultureInfo.InvariantCulture));

    public static DateTime GetJoinDate() =>
        DateTime.TryParseExact(PlayerPrefs.GetString(C.PlayerPrefKeys.JoinDate, "20180127"), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : new DateTime(2018, 1, 27);
}
