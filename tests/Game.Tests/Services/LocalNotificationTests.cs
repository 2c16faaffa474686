/*
 * Checks how LocalNotificationService turns records into weekly reminders, reading the results
 * from the plugin's schedule and the stored settings. A test opens a PlatformFixture, creates the
 * profile, stores what the pass will read, and lets Service initialise the service on records such
 * as those of TwoRecords. SetupAllNotifications then runs one pass, and Scheduled shows what
 * reached ReminderPlugin. Ids count up from 0 across the records' weekdays, and the stored total
 * is what a later pass or run needs to cancel them.
 */
using Data;
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Notifications;
using Utils;
using Xunit;
using SessionKeys = C.PlayerPrefKeys.GameSession;

namespace Pibo.Game.Tests.Services;

public class LocalNotificationTests
{
    private static readonly DateTime Now = new(2026, 12, 26, 10, 0, 0);

    /// <summary>
    /// Holds 3 + 2 weekdays, so a pass over these records takes ids 0 to 4 and a best-score
    /// reminder, when there is one, gets id 5. Each call builds a new list, so a test can add or
    /// insert records freely.
    /// </summary>
    private static List<LocalNotification> TwoRecords(params string[] secondTexts) => new()
    {
        new LocalNotification(new List<int> { 2, 4, 6 }, 12, 30, new List<string> { "first a", "first b" }),
        new LocalNotification(new List<int> { 1, 7 }, 19, 0, secondTexts.Length > 0 ? secondTexts.ToList() : new List<string> { "second" }),
    };

    private static LocalNotificationService Service(PlatformFixture f, List<LocalNotification> records)
    {
        var service = new LocalNotificationService();
        // Initialize hands back a routine that the engine has to drive; the records count as set
        // only once it has ended.
        f.RunToEnd(service.Initialize(records));
        return service;
    }

    private static IReadOnlyList<ReminderPlugin.Entry> Scheduled => ReminderPlugin.Instance.Schedule;

    [Fact]
    public void A_pass_numbers_the_weekdays_of_every_record_and_puts_a_recent_best_score_last()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBreakHighScore, UserHelper.FormatLocalTime(Now.AddDays(-2)));
        Service(f, TwoRecords()).SetupAllNotifications();

        // Pairs are (id, weekday). The count runs on from the first record (0 to 2) into the
        // second (3 and 4), and the reminder for the score of two days ago takes 5.
        Assert.Equal(new[] { (0, 2), (1, 4), (2, 6), (3, 1), (4, 7), (5, 4) }, Scheduled.Select(e => (e.Id, e.Weekday)));
        Assert.All(Scheduled.Take(3), e => Assert.Equal((12, 30), (e.Hour, e.Minute)));
        Assert.All(Scheduled.Skip(3).Take(2), e => Assert.Equal((19, 0, "second"), (e.Hour, e.Minute, e.Text)));
        var reminder = Scheduled[5];
        Assert.Equal((8, 30), (reminder.Hour, reminder.Minute));
        // The reminder borrows a text of the first record but keeps its own time, 8:30 instead of
        // that record's 12:30.
        Assert.StartsWith("first ", reminder.Text);
        Assert.All(Scheduled, e => Assert.Equal("Pibo", e.Title));
        Assert.Equal(6, PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey));
        Assert.Equal(1, ReminderPlugin.Instance.BadgeClears);
    }

    /// <summary>
    /// The limit is exclusive: a score 6.9 days old still adds a sixth entry, one of exactly 7 days
    /// does not. With null the setting is never written.
    /// </summary>
    [Theory]
    [InlineData(6.9, true)]
    [InlineData(7.0, false)]
    [InlineData(30.0, false)]
    [InlineData(null, false)]
    public void The_best_score_reminder_follows_only_a_best_score_of_the_last_seven_days(double? daysAgo, bool reminder)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        if (daysAgo is { } days) PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBreakHighScore, UserHelper.FormatLocalTime(Now.AddDays(-days)));
        Service(f, TwoRecords()).SetupAllNotifications();
        Assert.Equal(reminder ? 6 : 5, Scheduled.Count);
    }

    [Fact]
    public void An_unreadable_best_score_time_adds_no_reminder_and_says_why()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBreakHighScore, "the other day");
        Service(f, TwoRecords()).SetupAllNotifications();
        Assert.Equal(5, Scheduled.Count);
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Message.Contains("the other day", StringComparison.Ordinal));
    }

    [Fact]
    public void The_second_records_texts_carry_the_best_score_or_the_minutes_played_plus_one()
    {
        using var f = new PlatformFixture(Now);
        var profile = f.CreateProfile();
        profile.SetBestScore(4321);
        PlayerPrefs.SetFloat(SessionKeys.TotalDuration, 125f);
        // Listing weekday 3 twenty-four times gives the second record 24 entries, enough for each
        // of its three texts to turn up.
        var records = new List<LocalNotification>
        {
            new(new List<int> { 2 }, 9, 0, new List<string> { "first {0}" }),
            new(Enumerable.Repeat(3, 24).ToList(), 9, 0, new List<string> { "best {0}", "minutes {0}", "plain {0}" }),
        };
        Service(f, records).SetupAllNotifications();

        Assert.Equal("first {0}", Scheduled[0].Text);
        var second = Scheduled.Skip(1).Select(e => e.Text).ToList();
        // 125 seconds hold 2 full minutes, and one more makes 3. The exact set also shows that no
        // best-score reminder was added, as that would bring in a text of the first record.
        Assert.Equal(new[] { "best 4321", "minutes 3", "plain {0}" }, second.Distinct().OrderBy(t => t));
    }

    [Fact]
    public void Losing_focus_again_cancels_the_last_pass_before_scheduling_the_next()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBreakHighScore, UserHelper.FormatLocalTime(Now.AddDays(-1)));
        G.LocalNotificationService = Service(f, TwoRecords());
        new GameObject(NotificationHelper.ObjectName).AddComponent<NotificationHelper>();

        f.LoseFocus();
        f.GainFocus();
        Assert.Equal(6, Scheduled.Count);

        // With the score time gone the next pass has only five entries, so id 5 would linger here
        // if the earlier pass had not been cancelled first.
        PlayerPrefs.DeleteKey(C.PlayerPrefKeys.LastTimeBreakHighScore);
        f.LoseFocus();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Scheduled.Select(e => e.Id));
        Assert.Equal(5, PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey));
    }

    [Fact]
    public void A_run_killed_after_a_pass_leaves_enough_behind_for_the_next_run_to_cancel_every_id()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        var settings = f.DataFile("settings.json");
        PlayerPrefs.Store = new FileSettingsStore(settings);
        // The last call of the pass fails (a weekday the plugin refuses), so its answer is 0.
        var records = TwoRecords();
        records.Add(new LocalNotification(new List<int> { 9 }, 8, 0, new List<string> { "never" }));
        Service(f, records).SetupAllNotifications();
        Assert.Equal(5, Scheduled.Count);

        // Killed: nothing but what reached the disk is left for the next run.
        PlayerPrefs.Store = new FileSettingsStore(settings);
        // This new service took no part in the pass, so the count has to come from the settings
        // file. A stored 0, the failed call's answer, would leave the five entries scheduled.
        Service(f, TwoRecords()).CancelAllNotifications();
        Assert.Empty(Scheduled);
    }

    [Fact]
    public void A_record_without_texts_schedules_nothing_but_keeps_its_ids()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        var records = TwoRecords();
        records.Insert(0, new LocalNotification(new List<int> { 1, 2 }, 7, 0, new List<string>()));
        Service(f, records).SetupAllNotifications();
        // The record without texts uses up ids 0 and 1 for its two weekdays, so the five real
        // entries start at 2.
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, Scheduled.Select(e => e.Id));
    }

    [Fact]
    public void Before_it_is_initialised_the_service_cancels_and_schedules_nothing_and_a_wrong_plugin_class_is_logged()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        var service = new LocalNotificationService();
        service.AddNotification(TwoRecords()[0]);
        service.SetupAllNotifications();
        Assert.Empty(Scheduled);

        ReminderPlugin.Instance.ThrowOnCall = new InvalidOperationException("plugin broke");
        f.RunToEnd(service.Initialize(TwoRecords()));
        service.SetupAllNotifications();
        Assert.Contains("notification: removeAllBadges error: plugin broke", f.Lines);
        Assert.Contains("notification: SetNotification error: plugin broke", f.Lines);
        // The total counts the ids handed out, not the calls that succeeded: it is 5 although the
        // plugin threw.
        Assert.Equal(5, PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey));
    }
}
