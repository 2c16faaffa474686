/*
 * Covers the back-end check of FirebaseService, the forwarding of log lines by CrashlyticService
 * and the files CrashReporter writes. The check is scripted through CloudApp.Script, and Told
 * proxies stand in for the services that wait for it, writing their names to one shared list. The
 * logging tests send lines through UserHelper.DebugLog, whose CrashReporterLog hook they point at
 * the service, and then compare the local lines with the reporter's file. Each test works inside
 * its own PlatformFixture.
 */
using System.Collections;
using System.Reflection;
using Framework.Interface;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Cloud;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Services;

public class BackEndTests
{
    /// <summary>A dependant of the back-end check that writes down when it is told.</summary>
    public class Told : DispatchProxy
    {
        /// <summary>
        /// Shared by all proxies so that the order between them can be seen. Being static it
        /// outlives a test, so it has to be cleared before use.
        /// </summary>
        public static readonly List<string> Order = new();
        public string Name = "";

        /// <summary>
        /// DispatchProxy.Create builds a type that derives from Told and implements T, and it takes
        /// no constructor arguments, so the name is set afterwards. The cast goes through object
        /// because the compiler allows no direct cast from T to Told.
        /// </summary>
        public static T Create<T>(string name) where T : class
        {
            var proxy = DispatchProxy.Create<T, Told>();
            ((Told)(object)proxy).Name = name;
            return proxy;
        }

        /// <summary>
        /// Calls to the proxied interface all land here, and only the one that ends the check is
        /// noted. A method that returns a routine gets an empty one, which ends at once when it is
        /// run.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // The suffix marks a call made once analytics is on. The expected lists hold bare
            // names, so they also require the dependants to be told before analytics is enabled.
            if (targetMethod!.Name == "completedResolveDependencies")
                Order.Add(Name + (TrackingManager.IsFirebaseAnalyticsEnabled ? " after analytics" : ""));
            return targetMethod.ReturnType == typeof(IEnumerator) ? Array.Empty<object>().GetEnumerator() : null;
        }
    }

    /// <summary>
    /// An available status needs no fix, and each other status is given one attempt. The last row
    /// has a fix that fails and no push service, and the remaining dependants must still be told.
    /// </summary>
    [Theory]
    [InlineData(DependencyStatus.Available, true, true, 0)]
    [InlineData(DependencyStatus.UnavilableMissing, false, true, 1)]
    [InlineData(DependencyStatus.UnavailableUpdating, true, true, 1)]
    [InlineData(DependencyStatus.UnavailableOther, false, false, 1)]
    public void Once_the_check_has_ended_the_dependants_are_told_in_order_whatever_the_fix_did(DependencyStatus status, bool fixWorks, bool withPush, int fixes)
    {
        using var f = new PlatformFixture();
        Told.Order.Clear();
        CloudApp.Script.Status = status;
        CloudApp.Script.FixSucceeds = fixWorks;
        G.CrashlyticService = Told.Create<ICrashlyticService>("crash");
        G.RemoteConfigService = Told.Create<IRemoteConfigService>("remote");
        G.PushNotificationService = withPush ? Told.Create<IPushNotificationService>("push") : null;

        new FirebaseService().CheckAndResolveDependencies();
        // Two frames are too few for the check to answer, which shows that nobody is told from
        // inside the call itself. The ten that follow leave room for the check and a fix.
        f.Engine.Frames(2);
        Assert.Empty(Told.Order);
        f.Engine.Frames(10);

        Assert.Equal(withPush ? new[] { "crash", "remote", "push" } : new[] { "crash", "remote" }, Told.Order);
        Assert.True(TrackingManager.IsFirebaseAnalyticsEnabled);
        Assert.Equal((1, fixes), (CloudApp.Script.CheckCount, CloudApp.Script.FixCount));
        Assert.Single(f.Lines, l => l.StartsWith("Firebase: initialising", StringComparison.Ordinal));
    }

    [Fact]
    public void Lines_reach_the_crash_reporter_only_after_the_check_and_its_own_line_never_does()
    {
        using var f = new PlatformFixture();
        var crash = new CrashlyticService();
        f.RunToEnd(crash.Initialize());
        // Connected before the check has ended, so it is the service that must hold back the first
        // line, not a missing hook.
        UserHelper.CrashReporterLog = crash.LogMessage;

        UserHelper.DebugLog("before the check", true);
        crash.completedResolveDependencies();
        UserHelper.DebugLog("after the check", true);
        // Without the second argument a line stays local even after the check.
        UserHelper.DebugLog("local only");

        // Cuts each line after its first space, which drops the stamp in front of the message. A
        // line with no space is kept whole, since IndexOf gives -1 and the cut starts at 0.
        var reported = File.ReadAllLines(CrashReporter.LogPath).Select(l => l[(l.IndexOf(' ') + 1)..]);
        Assert.Equal(new[] { "after the check" }, reported);
        Assert.Contains("before the check", f.Lines);
        Assert.Contains("CrashlyticService enableInitialized", f.Lines);
    }

    [Fact]
    public void A_reporter_that_throws_gives_one_local_line_per_message_and_never_calls_itself()
    {
        using var f = new PlatformFixture();
        var crash = new CrashlyticService();
        UserHelper.CrashReporterLog = crash.LogMessage;
        crash.completedResolveDependencies();
        CrashReporter.ThrowOnLog = new IOException("reporter down");
        // Drops the lines logged during set-up, so that the exact comparison below sees only what
        // the two messages caused.
        f.Engine.LogLines.Clear();

        UserHelper.DebugLog("one", true);
        UserHelper.DebugLog("two", true);

        var failures = f.Lines.Where(l => l.Contains("reporter down", StringComparison.Ordinal)).ToList();
        // Two messages give two failure lines. If a failure line were itself sent to the reporter,
        // it would fail again and add more.
        Assert.Equal(2, failures.Count);
        Assert.Equal(new[] { "one", "two" }, f.Lines.Where(l => !l.Contains("reporter down", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_unhandled_exception_leaves_a_report_with_its_stack_and_the_latest_lines()
    {
        using var f = new PlatformFixture();
        CrashReporter.Log("the board was full");
        Exception thrown;
        // The exception has to be thrown, not just constructed, because its stack trace is filled
        // in only then; the check for this method's name depends on it.
        try { throw new InvalidOperationException("the cat sat on the keyboard"); }
        catch (Exception e) { thrown = e; }

        var path = CrashReporter.WriteReport(thrown);

        Assert.Equal(f.DataFile("crash"), Path.GetDirectoryName(path));
        Assert.Matches(@"^report-\d{8}T\d{9}Z\.txt$", Path.GetFileName(path));
        var report = File.ReadAllText(path!);
        Assert.Contains("the cat sat on the keyboard", report);
        Assert.Contains(nameof(An_unhandled_exception_leaves_a_report_with_its_stack_and_the_latest_lines), report);
        Assert.Contains("the board was full", report);
    }

    [Fact]
    public void The_crash_log_keeps_the_latest_lines_only()
    {
        using var f = new PlatformFixture();
        // More than the upper bound checked below, so the log must have been cut at least once.
        int lines = CrashReporter.MaxLines * 2 + 7;
        for (int i = 0; i < lines; i++) CrashReporter.Log("line " + i);

        var kept = File.ReadAllLines(CrashReporter.LogPath);
        // A range, because the log may grow by half before it is cut. With a MaxLines of 200, 407
        // lines are written and 200 to 300 may remain.
        Assert.InRange(kept.Length, CrashReporter.MaxLines, CrashReporter.MaxLines * 3 / 2);
        Assert.EndsWith("line " + (lines - 1), kept[^1]);
        // Resetting plays the part of a restart: the last old line must now be second from the
        // end, so the file is continued and not begun anew.
        CrashReporter.Reset();
        CrashReporter.Log("after a restart");
        Assert.EndsWith("line " + (lines - 1), File.ReadAllLines(CrashReporter.LogPath)[^2]);
    }
}
