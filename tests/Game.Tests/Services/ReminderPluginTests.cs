/*
 * Checks the weekly reminder plugin through the native bridge, from the arithmetic of due times to
 * the toast and the files on disk. Most tests start the fixture's clock at 10:59:40 on a Saturday,
 * so a reminder set for 11:00 falls due after 20 seconds of engine time. A delivered reminder
 * appears as a toast and as one JSON line in the delivered file, while the schedule is kept in a
 * file of its own that outlives a reset of the bridge.
 */
using Pibo.Engine;
using Pibo.Sdks.Notifications;
using Xunit;

namespace Pibo.Game.Tests.Services;

public class ReminderPluginTests
{
    // A Saturday: weekday 7 in the plugin's numbering.
    internal static readonly DateTime Saturday = new(2026, 12, 26, 10, 59, 40);

    /// <summary>
    /// Finds the plugin by class name and passes the arguments by position, so their order here has
    /// to match what SetNotification expects. Weekdays run from 1 for Sunday to 7 for Saturday.
    /// </summary>
    private static int Set(int id, int weekday, int hour, int minute, string text = "Come back!") =>
        NativeBridge.FindClass(ReminderPlugin.Name).CallStatic<int>("SetNotification", NativeBridge.CurrentActivity, id, "Pibo", text, weekday, hour, minute);

    /// <summary>
    /// At 10:59:40 on Saturday the 26th, 10:30 has already passed and gives the same day, but 11:00
    /// is still ahead and gives the 19th, a week earlier.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 30, "2026-12-26 10:30")]
    [InlineData(7, 11, 0, "2026-12-19 11:00")]
    [InlineData(1, 8, 0, "2026-12-20 08:00")]
    [InlineData(6, 23, 59, "2026-12-25 23:59")]
    public void A_weekly_entry_last_fell_due_on_its_weekday_at_its_time(int weekday, int hour, int minute, string expected)
    {
        var entry = new ReminderPlugin.Entry(0, weekday, hour, minute, "", "");
        Assert.Equal(expected, ReminderPlugin.LastOccurrence(entry, Saturday).ToString("yyyy-MM-dd HH:mm"));
    }

    [Fact]
    public void Setting_answers_the_highest_id_in_use_plus_one_and_keeps_the_schedule_on_disk()
    {
        using var f = new PlatformFixture(Saturday);
        Assert.Equal(1, Set(0, 2, 9, 0));
        Assert.Equal(8, Set(7, 3, 9, 0));
        // Still 8, because id 7 remains the highest. Once 7 is cancelled the highest is 3, and the
        // next answer is 4.
        Assert.Equal(8, Set(3, 4, 9, 0));
        NativeBridge.FindClass(ReminderPlugin.Name).CallStatic("CancelPendingNotification", NativeBridge.CurrentActivity, 7);
        Assert.Equal(4, Set(0, 5, 9, 0));

        NativeBridge.Reset();
        // Entry 0 appears once with weekday 5, since setting an id again replaces its earlier
        // entry.
        Assert.Equal(new[] { (0, 5), (3, 4) }, ReminderPlugin.Instance.Schedule.Select(e => (e.Id, e.Weekday)));
        Assert.Throws<TypeLoadException>(() => NativeBridge.FindClass("org.example.Missing"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Set(1, 8, 9, 0));
    }

    [Fact]
    public void A_reminder_falling_due_while_the_game_runs_shows_for_five_seconds_and_is_recorded()
    {
        using var f = new PlatformFixture(Saturday);
        Set(0, 7, 11, 0, "Pibo misses you!");
        Set(1, 7, 12, 0, "Not yet");
        // The clock now reads 10:59:55, five seconds early; the next ten seconds carry it past
        // 11:00.
        f.Engine.Seconds(15f);
        Assert.Null(ReminderToast.Showing);

        f.Engine.Seconds(10f);
        Assert.Equal(("Pibo", "Pibo misses you!"), ReminderToast.Showing);
        Assert.Equal(ReminderToast.SortingOrder, GameObject.Find(ReminderToast.ObjectName)!.GetComponent<Canvas>()!.sortingOrder);
        f.Engine.Seconds(5.5f);
        Assert.Null(ReminderToast.Showing);

        var delivered = File.ReadAllLines(ReminderPlugin.DeliveredPath);
        Assert.Single(delivered);
        Assert.Contains("\"text\":\"Pibo misses you!\"", delivered[0]);
    }

    [Fact]
    public void Reminders_falling_due_in_one_look_are_delivered_in_the_order_of_their_ids()
    {
        using var f = new PlatformFixture(Saturday);
        Set(5, 7, 11, 0, "five");
        Set(2, 7, 11, 0, "two");
        // Was due 59 minutes before it was set, so it must not be delivered late.
        Set(9, 7, 10, 0, "long past");
        f.Engine.Seconds(25f);

        var delivered = File.ReadAllLines(ReminderPlugin.DeliveredPath);
        // Cuts each line from after its opening brace to the first comma, which relies on "id"
        // being the first property.
        Assert.Equal(new[] { "\"id\":2", "\"id\":5" }, delivered.Select(l => l[1..l.IndexOf(',')]));
    }

    [Fact]
    public void A_damaged_schedule_is_moved_aside_and_the_plugin_starts_afresh()
    {
        using var f = new PlatformFixture(Saturday);
        Directory.CreateDirectory(Path.GetDirectoryName(ReminderPlugin.SchedulePath)!);
        // Well-formed JSON with a text where the id should be a number, so damage covers wrong
        // types too. The answer 3 below is id 2 plus one, as expected from an empty schedule.
        File.WriteAllText(ReminderPlugin.SchedulePath, "[{\"id\": \"zero\"}]");
        Assert.Equal(3, Set(2, 1, 9, 0));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(ReminderPlugin.SchedulePath)!, "schedule.json.damaged-*"));
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Notifications: schedule.json", StringComparison.Ordinal));
    }
}
