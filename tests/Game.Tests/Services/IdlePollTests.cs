using System.Diagnostics;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks;
using Pibo.Sdks.Notifications;
using Xunit;

namespace Pibo.Game.Tests.Services;

/// <summary>
/// The SDK dispatcher passes by a poll in frames where the poll says it has nothing to do; what the polls do
/// must still happen in the very frame it did when every poll was called every frame.
/// </summary>
public class IdlePollTests
{
    // 20 s before a reminder on Saturdays at 11:00 falls due.
    private static readonly DateTime Saturday = ReminderPluginTests.Saturday;

    /// <summary>Runs the scenario with polls passed by or not, and answers the frame, from its start, the awaited thing happened in (-1: never).</summary>
    private static int FrameOf(bool skips, Func<PlatformFixture, Func<bool>> scenario)
    {
        SdkDispatcher.SkipsIdlePolls = skips;
        try
        {
            using var f = new PlatformFixture(Saturday);
            f.CreateProfile();
            int start = Time.frameCount;
            var happened = scenario(f);
            for (int i = 0; i < 30 * 60; i++)
            {
                if (happened()) return Time.frameCount - start;
                f.Engine.Frames();
            }
            return -1;
        }
        finally { SdkDispatcher.SkipsIdlePolls = true; }
    }

    private static void AssertSameFrame(Func<PlatformFixture, Func<bool>> scenario)
    {
        int every = FrameOf(false, scenario), skipping = FrameOf(true, scenario);
        Assert.NotEqual(-1, every);
        Assert.Equal(every, skipping);
    }

    // Frames after the push service subscribes at which a message is dropped into the inbox: around the first
    // and the second one-second look.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(59)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(125)]
    public void A_message_dropped_into_the_inbox_is_taken_in_the_same_frame(int dropAfter) => AssertSameFrame(f =>
    {
        var push = new FirebasePushNotificationService();
        f.RunToEnd(push.Initialize());
        push.completedResolveDependencies();
        f.Engine.Frames(dropAfter);
        var inbox = f.DataFile("push", "inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "m.json"), "{\"from\": \"pibo-desktop-sender\"}");
        return () => Directory.GetFiles(inbox).Length == 0;
    });

    // The wall clock as a test sets it: left to run, moved to just before the reminder at some frame, or set
    // back first; the reminder shows in the same frame.
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 19.99)]
    [InlineData(40, 19.5)]
    [InlineData(2, -3600)]
    public void A_reminder_falling_due_shows_in_the_same_frame(int movedAt, double bySeconds) => AssertSameFrame(f =>
    {
        NativeBridge.FindClass(ReminderPlugin.Name).CallStatic<int>("SetNotification", NativeBridge.CurrentActivity, 0, "Pibo", "Come back!", 7, 11, 0);
        if (movedAt >= 0)
        {
            f.Engine.Frames(movedAt);
            f.Now = f.Now.AddSeconds(bySeconds);
            if (bySeconds < 0)
            {
                f.Engine.Frames(5);
                f.Now = Saturday.AddSeconds(19.9);
            }
        }
        return () => ReminderToast.Showing is not null;
    });

    // A poll's waits against the frame's unscaled time and steady-clock reading (seconds after the wait began).
    [Theory]
    [InlineData("time", 4.5, true)]
    [InlineData("time", 4.0, true)]
    [InlineData("time", 4.99, true)]
    [InlineData("time", 5.0, false)]
    [InlineData("time", 3.5, false)]   // more than the slack before: a clock started again
    [InlineData("steady", 0.5, true)]
    [InlineData("steady", 0.9, false)]
    [InlineData("steady on a clock set by hand", 0.5, false)]
    [InlineData("woken", 4.5, false)]
    [InlineData("none", 4.5, false)]
    public void A_poll_is_idle_only_while_its_wait_holds(string wait, double at, bool idle)
    {
        var old = WallClock.Source;
        try
        {
            var poll = new SdkPoll(() => { });
            long since = 1_000_000;
            WallClock.Source = wait.EndsWith("by hand", StringComparison.Ordinal) ? new FixedWallClock(Saturday) : new SystemWallClock();
            if (wait is "time" or "woken") poll.WaitUntil(5f, 1f);
            if (wait.StartsWith("steady", StringComparison.Ordinal)) poll.WaitSteady(since, TimeSpan.FromSeconds(0.9));
            if (wait == "woken") poll.Wake();
            bool steady = wait.StartsWith("steady", StringComparison.Ordinal);
            float time = steady ? 100f : (float)at;
            long reading = since + (steady ? (long)Math.Round(at * Stopwatch.Frequency) : 0);
            Assert.Equal(idle, poll.IsIdle(time, reading));
        }
        finally { WallClock.Source = old; }
    }
}
