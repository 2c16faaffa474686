/*
 * Runs the push service against a back end in which a message is a JSON file dropped into the
 * push/inbox folder of the fixture's data directory. A test starts the service, lets engine time
 * pass, and reads the outcome from PlayerPrefs, the log and the folder the file ended up in. An
 * accepted message moves to "done" and sets the force-fetch flag, which the remote config service
 * later clears. The order of start-up calls matters: Initialize has to run to its end and
 * completedResolveDependencies has to follow before the inbox is read.
 */
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.Cloud;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Services;

public class PushMessageTests
{
    /// <summary>
    /// Calls completedResolveDependencies by hand once Initialize has ended; a test that wants the
    /// service to stay idle has to build it without this helper.
    /// </summary>
    private static FirebasePushNotificationService Subscribed(PlatformFixture f)
    {
        var push = new FirebasePushNotificationService();
        f.RunToEnd(push.Initialize());
        push.completedResolveDependencies();
        return push;
    }

    /// <summary>
    /// Creates the folder first because File.WriteAllText does not; creating an existing folder is
    /// harmless, so several drops in a row work.
    /// </summary>
    private static void Drop(PlatformFixture f, string name, string json)
    {
        var inbox = f.DataFile("push", "inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, name), json);
    }

    /// <summary>
    /// A folder that does not exist yet counts as empty. Directory.GetFiles promises no order, so a
    /// caller expecting several names has to sort them.
    /// </summary>
    private static string[] Files(PlatformFixture f, string folder) =>
        Directory.Exists(f.DataFile("push", folder)) ? Directory.GetFiles(f.DataFile("push", folder)).Select(p => Path.GetFileName(p)).ToArray() : Array.Empty<string>();

    [Fact]
    public void Two_messages_from_our_sender_leave_one_forced_fetch_which_the_next_successful_fetch_uses_up()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        Subscribed(f);
        Drop(f, "a.json", "{\"from\": \"pibo-desktop-sender\", \"data\": {\"news\": \"1\"}}");
        // Has no "data" at all and is still accepted, so the sender decides and not the content.
        Drop(f, "b.json", "{\"from\": \"pibo-desktop-sender\"}");
        f.Engine.Seconds(1.2f);

        // The value is 1 after two messages because it is a flag and not a count.
        Assert.Equal(1, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
        Assert.Equal(new[] { "a.json", "b.json" }, Files(f, "done").OrderBy(n => n));
        Assert.Empty(Files(f, "inbox"));

        var remote = new RemoteConfigService();
        remote.completedResolveDependencies();
        f.Engine.Frames(20);
        // A cache age of zero means that no cached values were acceptable, which is how the forced
        // fetch shows.
        Assert.Equal(TimeSpan.Zero, RemoteConfig.Script.LastCacheAge);
        Assert.Equal(0, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
    }

    /// <summary>
    /// The rows are a wrong sender, a missing sender, JSON that breaks off, and valid JSON that is
    /// an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"from\": \"someone-else\"}", "unknown sender")]
    [InlineData("{\"data\": {}}", "unknown sender")]
    [InlineData("{\"from\": ", "could not be read")]
    [InlineData("[1, 2]", "could not be read")]
    public void A_message_from_another_sender_or_unreadable_is_refused_set_aside_and_logged(string json, string logged)
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        Subscribed(f);
        Drop(f, "m.json", json);
        f.Engine.Seconds(1.2f);

        Assert.Equal(0, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
        Assert.Equal(new[] { "m.json" }, Files(f, "rejected"));
        Assert.Empty(Files(f, "inbox"));
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Message.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void The_token_reaches_the_attribution_sdk_and_no_log_line()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        // Connects the crash reporter's log, so the last assertion covers that file as well as the
        // engine's log.
        UserHelper.CrashReporterLog = CrashReporter.Log;
        Subscribed(f);
        f.Engine.Seconds(1.2f);

        var token = File.ReadAllText(f.DataFile("push", "token"));
        Assert.Equal(token, AttributionSdk.UninstallToken);
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, File.ReadAllText(CrashReporter.LogPath));
    }

    [Fact]
    public void Offline_no_message_is_taken_until_the_network_is_back()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        Application.SimulateOffline = true;
        Subscribed(f);
        Drop(f, "a.json", "{\"from\": \"pibo-desktop-sender\"}");
        f.Engine.Seconds(2f);
        Assert.Equal(new[] { "a.json" }, Files(f, "inbox"));
        // The token is held back offline too, not just the messages.
        Assert.Null(AttributionSdk.UninstallToken);

        Application.SimulateOffline = false;
        f.Engine.Seconds(1.2f);
        Assert.Empty(Files(f, "inbox"));
        Assert.Equal(1, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
    }

    [Fact]
    public void Nothing_is_taken_before_the_back_end_check_has_ended()
    {
        using var f = new PlatformFixture();
        f.CreateProfile();
        // Leaves out completedResolveDependencies on purpose, then waits 2 seconds where 1.2 are
        // enough for a subscribed service.
        var push = new FirebasePushNotificationService();
        f.RunToEnd(push.Initialize());
        Drop(f, "a.json", "{\"from\": \"pibo-desktop-sender\"}");
        f.Engine.Seconds(2f);
        Assert.Equal(new[] { "a.json" }, Files(f, "inbox"));
    }
}
