/*
 * Checks what a GameSession counts, stores and reports over launches, pauses, changes of focus and
 * quitting. Each test sets the clock through PlatformFixture, creates a profile, writes any
 * PlayerPrefs an earlier run would have left and only then starts the session. Time then moves in
 * two ways: Engine.Seconds runs frames, while setting Now jumps the clock without any. Results are
 * read from the recorded analytics events, the ad calls, PlayerPrefs and the session's own
 * counters.
 */
using System.Globalization;
using Pibo.Engine;
using Utils;
using Xunit;
using ZTracking;
using SessionKeys = C.PlayerPrefKeys.GameSession;

namespace Pibo.Game.Tests.Services;

public class GameSessionTests
{
    private static readonly DateTime JoinDay = new(2026, 12, 20);

    /// <summary>
    /// The profile and the preferences of an earlier run must be in place before this is called, so
    /// that the session finds them when it begins.
    /// </summary>
    private static GameSession StartSession(PlatformFixture f)
    {
        var session = new GameObject(GameSession.ObjectName).AddComponent<GameSession>();
        session.Init();
        return session;
    }

    [Fact]
    public void The_first_launch_reports_only_a_session_start_ten_seconds_after_it_begins()
    {
        using var f = new PlatformFixture(new DateTime(2026, 12, 26, 21, 15, 0));
        f.CreateProfile();
        StartSession(f);
        // 9.5 seconds and then one more put the checks on either side of the ten-second mark.
        f.Engine.Seconds(9.5f);
        Assert.Empty(f.Analytics.Named("SESSION_START_MAIN"));

        f.Engine.Seconds(1f);
        var start = Assert.Single(f.Analytics.Named("SESSION_START_MAIN"));
        // The event carries only the hour, 21 for a clock that starts at 21:15.
        Assert.Equal("21", RecordingAnalytic.Text(start, "TIME_OF_DAY"));
        Assert.Empty(f.Analytics.Named("SESSION_END_MAIN"));
        Assert.Empty(f.Analytics.Named("DAY_1_RETURN"));
        Assert.Empty(f.Analytics.Named("GAME_SESSION_ONLINE_OFFLINE"));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.TotalSessionCount));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.OpenGameCount));
        Assert.Equal(-1, G.ProfileService!.SessionBestScore);
    }

    /// <summary>
    /// Days after joining, and whether the return event is due: the day of joining is too early and
    /// two days later is too late.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_later_launch_reports_the_previous_end_and_the_day_one_return_only_on_the_day_after_joining(int daysAfterJoining, bool dayOneReturn)
    {
        using var f = new PlatformFixture(JoinDay.AddDays(daysAfterJoining).AddHours(9));
        f.CreateProfile();
        PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, JoinDay.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        // Together with the durations below, this is what a run that had started would leave
        // behind, so the new launch has an end to report.
        PlayerPrefs.SetInt(SessionKeys.IsStarting, 1);
        PlayerPrefs.SetFloat(SessionKeys.Duration, 42.3f);
        PlayerPrefs.SetFloat(SessionKeys.TotalDuration, 100f);

        StartSession(f);
        f.Engine.Seconds(10.5f);

        // The event rounds up: 42.3 seconds are sent as 43.
        Assert.Equal("43", RecordingAnalytic.Text(Assert.Single(f.Analytics.Named("SESSION_END_MAIN")), "DURATION"));
        var returns = f.Analytics.Named("DAY_1_RETURN");
        Assert.Equal(dayOneReturn ? 1 : 0, returns.Count);
        // The earlier total of 100 and the last run's 42.3 make 142.3, sent as 142, so this value
        // is not rounded up as the session's duration is.
        if (dayOneReturn) Assert.Equal("142", RecordingAnalytic.Text(returns[0], "DAY_0_TIME_SPEND"));
        Assert.Equal(dayOneReturn ? 1 : 0, PlayerPrefs.GetInt(C.PlayerPrefKeys.IsTrackDay1Return));
        Assert.Equal(142.3f, PlayerPrefs.GetFloat(SessionKeys.TotalDuration), 3);
        // Back to zero once it has been added to the total, so the next launch cannot add the same
        // run again.
        Assert.Equal(0f, PlayerPrefs.GetFloat(SessionKeys.Duration));
    }

    [Fact]
    public void A_second_launch_on_the_day_after_joining_reports_no_second_day_one_return()
    {
        using var f = new PlatformFixture(JoinDay.AddDays(1).AddHours(9));
        f.CreateProfile();
        PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, JoinDay.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        // The day is right for the event, so only this mark from the earlier launch can hold it
        // back.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.IsTrackDay1Return, 1);
        StartSession(f);
        f.Engine.Seconds(11f);
        Assert.Empty(f.Analytics.Named("DAY_1_RETURN"));
    }

    [Fact]
    public void Leaving_in_the_evening_and_coming_back_next_morning_sends_the_time_counted_online_and_offline()
    {
        using var f = new PlatformFixture(new DateTime(2026, 12, 26, 21, 0, 0));
        f.CreateProfile();
        var session = StartSession(f);
        f.Engine.Seconds(5f);
        // The five seconds so far count as online and those from here on as offline.
        Application.SimulateOffline = true;
        f.Engine.Seconds(3f);
        f.LoseFocus();
        f.GainFocus();
        // Leaving and returning at once on the same evening sends nothing, and the counters run
        // on.
        Assert.Empty(f.Analytics.Named("GAME_SESSION_ONLINE_OFFLINE"));

        f.Engine.Seconds(1f);
        f.LoseFocus();
        // Read while the game is out of focus, because the return sends the counters and sets them
        // to zero.
        var counted = (session.OnlineTime, session.OfflineTime);
        // Lower bounds only, since the exact count depends on which frames the counter ticks; the
        // exact values are compared with the report below.
        Assert.True(counted.OnlineTime >= 5 && counted.OfflineTime >= 3, counted.ToString());
        f.Now = new DateTime(2026, 12, 27, 8, 0, 0);
        f.GainFocus();

        var report = Assert.Single(f.Analytics.Named("GAME_SESSION_ONLINE_OFFLINE"));
        Assert.Equal(counted, ((float)report["ONLINE"], (float)report["OFFLINE"]));
        Assert.Equal((0f, 0f), (session.OnlineTime, session.OfflineTime));
    }

    /// <summary>
    /// Nine minutes are too short and ten are just enough, so the limit itself counts. In the last
    /// row the preference is 0, and even thirty minutes bring no ad.
    /// </summary>
    [Theory]
    [InlineData(9, 1, 0)]
    [InlineData(10, 1, 1)]
    [InlineData(30, 0, 0)]
    public void Coming_back_after_long_enough_shows_one_interstitial_even_when_focus_and_resume_both_arrive(int minutesAway, int fromBackground, int interstitials)
    {
        using var f = new PlatformFixture(new DateTime(2026, 12, 26, 12, 0, 0));
        // The same rank and finished tutorial in every row leave only the minutes and the
        // preference to decide the result.
        f.CreateProfile(rank: 4, passedTutorial: true);
        var ads = f.UseAds();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.EnableAdFrequenceFromBackground, fromBackground);
        StartSession(f);

        // Pause and loss of focus both arrive, as do resume and focus on the way back, so the
        // session hears of one absence twice and must still show a single ad.
        Application.SetPaused(true);
        f.LoseFocus();
        f.Now += TimeSpan.FromMinutes(minutesAway);
        Application.SetPaused(false);
        f.GainFocus();

        Assert.Equal(interstitials, ads.Count("ShowInterstitial"));
    }

    /// <summary>
    /// The first culture is current when the exit time is stored, the second when it is read. Day
    /// and month change places between some of them, so day 26 would be taken for a month if the
    /// text followed the culture.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "en-US")]
    [InlineData("en-US", "ja-JP")]
    [InlineData("de-DE", "ru-RU")]
    public void An_exit_time_stored_before_a_change_of_culture_still_counts_the_minutes_away(string leftIn, string backIn)
    {
        // The current culture belongs to the thread and not to the fixture, so it is put back in
        // the finally block or it would leak into other tests.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            using var f = new PlatformFixture(new DateTime(2026, 12, 26, 12, 0, 0));
            f.CreateProfile(rank: 4, passedTutorial: true);
            var ads = f.UseAds();
            PlayerPrefs.SetInt(C.PlayerPrefKeys.EnableAdFrequenceFromBackground, 1);
            StartSession(f);

            CultureInfo.CurrentCulture = new CultureInfo(leftIn);
            f.LoseFocus();
            CultureInfo.CurrentCulture = new CultureInfo(backIn);
            // Well past the ten minutes an ad needs, so a missing ad means that the stored time
            // was misread.
            f.Now += TimeSpan.FromMinutes(15);
            f.GainFocus();

            Assert.Equal(1, ads.Count("ShowInterstitial"));
            Assert.DoesNotContain(f.Lines, l => l.StartsWith("Failed to check canShowAds", StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The rows write one and the same moment in the style of three cultures, and each must read
    /// back to the same value.
    /// </summary>
    [Theory]
    [InlineData("en-US", "12/26/2026 18:30:00")]
    [InlineData("de-DE", "26.12.2026 18:30:00")]
    [InlineData("ja-JP", "2026/12/26 18:30:00")]
    public void A_time_kept_in_the_current_culture_by_an_earlier_version_still_reads(string culture, string stored)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(new DateTime(2026, 12, 26, 18, 30, 0), UserHelper.ParseLocalTime(stored));
            // Text that is no time must throw; a silent default would pass for a real exit time.
            Assert.Throws<FormatException>(() => UserHelper.ParseLocalTime("yesterday"));
        }
        finally
        {
            CultureInfo.CurrentCulture = old;
        }
    }

    [Fact]
    public void Counting_goes_on_after_a_pause_with_one_routine_however_often_the_game_is_paused()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        var session = StartSession(f);
        f.Engine.Seconds(3f);
        float before = session.DurationInSeconds;

        Application.SetPaused(true);
        // Frames still run during the pause, so an unchanged count shows that the counter itself
        // has stopped.
        f.Engine.Seconds(3f);
        Assert.Equal(before, session.DurationInSeconds);

        // Each resume is cut short after one frame. If a resume started a new routine while an old
        // one lived on, several would be counting by the end.
        for (int i = 0; i < 3; i++)
        {
            Application.SetPaused(false);
            f.Engine.Frames();
            Application.SetPaused(true);
            f.Engine.Frames();
        }
        Application.SetPaused(false);
        f.Engine.Seconds(5f);
        float counted = session.DurationInSeconds - before;
        // One routine counts about five seconds, with up to two more allowed for the short resumes
        // and the edges. Four routines side by side would give about twenty.
        Assert.InRange(counted, 5f, 7f);
    }

    [Fact]
    public void The_pause_popup_stops_the_count()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        var session = StartSession(f);
        f.Engine.Seconds(2f);
        float before = session.DurationInSeconds;
        // A registered scale of 0 has the effect of the pause popup: frames run on but game time
        // stands still.
        int pause = TimeScaler.Register(0f);
        f.Engine.Seconds(4f);
        Assert.Equal(before, session.DurationInSeconds);
        // The scale is registered with a static class, so it has to be taken back or time would
        // stay stopped after this test.
        TimeScaler.Unregister(ref pause);
    }

    [Fact]
    public void Quitting_stores_the_run_for_the_next_launch()
    {
        using var f = new PlatformFixture(new DateTime(2026, 12, 26, 12, 0, 0));
        f.CreateProfile();
        var session = StartSession(f);
        f.Engine.Seconds(4f);
        // Written after the session has begun, so the right sum comes out only if the stored total
        // is read when the game quits. A run of 4 seconds would make it 14.
        PlayerPrefs.SetFloat(C.PlayerPrefKeys.TotalDurationCount, 10f);
        GameLoop.Shutdown();

        Assert.Equal(session.DurationInSeconds, PlayerPrefs.GetFloat(SessionKeys.Duration));
        Assert.Equal(10f + session.DurationInSeconds, PlayerPrefs.GetFloat(C.PlayerPrefKeys.TotalDurationCount));
        // Read back through the same parser the game uses for stored times; a second's difference
        // is allowed.
        Assert.Equal(f.Now, UserHelper.ParseLocalTime(PlayerPrefs.GetString(SessionKeys.LastExitIn)), TimeSpan.FromSeconds(1));
    }
}
