/*
 * Runs the start-up sequence through StartupFixture and checks what the platform services have
 * done once the first screen is up. Conditions such as language, offline mode or a failing
 * back-end check are set between creating the fixture and calling Start, because start-up acts on
 * them. After RunToFirstScreen a further second lets work finish that the first screen does not
 * wait for. Results are read from the services in G, the stored settings, the log and the reminder
 * plugin.
 */
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Cloud;
using Pibo.Sdks.Notifications;
using Utils;
using Xunit;
using ZTracking;

namespace Pibo.Game.Tests.Services;

public class PlatformStartupTests
{
    [Fact]
    public void The_start_up_turns_on_crash_reporting_applies_the_remote_configuration_and_listens_for_push()
    {
        using var f = new StartupFixture();
        f.Start();
        f.RunToFirstScreen();
        f.Engine.Seconds(1f);

        Assert.True(((CrashlyticService)G.CrashlyticService!).IsInitialized);
        Assert.True(G.RemoteConfigService!.IsFetchDataCompleted());
        // The value comes from the fetched configuration; the offline test stores 12 under the
        // same key to show that it then stays untouched.
        Assert.Equal(10, PlayerPrefs.GetInt("ad_frequency_duration"));
        Assert.True(PlayerPrefs.HasKey(C.PlayerPrefKeys.InstanceIdToken));
        var reported = File.ReadAllText(CrashReporter.LogPath);
        Assert.Contains("FirebasePushNotificationService Initialize", reported);
        // The crash log receives only selected messages: this line belongs to the ordinary log,
        // where the test of the failing back-end check finds it.
        Assert.DoesNotContain("End G.Init()", reported);
        Assert.NotNull(GameObject.Find(GameSession.ObjectName)?.GetComponent<GameSession>());

        var inbox = Path.Combine(f.Engine.DataPath, "push", "inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, "news.json"), "{\"from\": \"pibo-desktop-sender\"}");
        f.Engine.Seconds(1.1f);
        Assert.Equal(1, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
    }

    [Theory]
    [InlineData(SystemLanguage.English, "contents")]
    [InlineData(SystemLanguage.Japanese, "contentsJapanese")]
    public void Leaving_the_game_schedules_the_weeks_reminders_in_the_players_language(SystemLanguage language, string contentsKey)
    {
        using var f = new StartupFixture();
        // The profile has to exist before Start, since the language stored in it decides which
        // texts the reminders use.
        StartupFixture.WriteProfile(passedTutorial: false, language);
        f.Start();
        f.RunToFirstScreen();

        f.Engine.Backend.HasFocus = false;
        f.Engine.Frames();

        var records = G.DataService!.LocalNotificationsData;
        int ids = records.Sum(r => r.DaysOfWeek.Count);
        var scheduled = ReminderPlugin.Instance.Schedule;
        // Ids run without a gap from 0 to one less than the number of weekdays in the records. A
        // best-score reminder would add one more, so this also relies on no recent best score
        // being stored.
        Assert.Equal(Enumerable.Range(0, ids), scheduled.Select(e => e.Id));
        Assert.Equal(ids, PlayerPrefs.GetInt(RemoteConfigKeys.TotalNotificationKey));
        var texts = ContentTexts(contentsKey);
        Assert.All(scheduled, e => Assert.Contains(texts, t => e.Text == t || (t.Contains("{0}") && e.Text.StartsWith(t[..t.IndexOf("{0}")], StringComparison.Ordinal))));
    }

    /// <summary>
    /// Reads the content file directly, so that the expected texts do not depend on the game's own
    /// choice of language.
    /// </summary>
    private static List<string> ContentTexts(string key)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", "Data", "LocalNotifications.json")))!;
        return root["list"]!.AsArray().SelectMany(r => r![key]!.AsArray().Select(t => t!.GetValue<string>())).ToList();
    }

    [Fact]
    public void A_back_end_check_that_cannot_start_is_logged_and_nothing_waits_on_it()
    {
        using var f = new StartupFixture();
        // The exception has to be in place before Start, which begins the check. Reaching the
        // first screen and the end of G.Init shows that the failure holds nothing up.
        CloudApp.Script.ThrowOnCheck = new InvalidOperationException("no suite here");
        f.Start();
        f.RunToFirstScreen();
        f.Engine.Seconds(1f);

        Assert.Contains("Failed to initFirebase. Error: no suite here", f.Lines);
        Assert.Contains("End G.Init()", f.Lines);
        Assert.False(((CrashlyticService)G.CrashlyticService!).IsInitialized);
        // Remote configuration depends on the check, so after its failure no fetch is even tried.
        Assert.Equal(0, RemoteConfig.Script.FetchCount);
    }

    [Fact]
    public void Offline_the_game_starts_with_the_stored_configuration()
    {
        using var f = new StartupFixture();
        Application.SimulateOffline = true;
        PlayerPrefs.SetInt("ad_frequency_duration", 12);
        f.Start();
        f.RunToFirstScreen();
        f.Engine.Seconds(1f);

        Assert.False(G.RemoteConfigService!.IsFetchDataCompleted());
        // An online start puts 10 here, so 12 proves that the failed fetch left the stored value
        // alone.
        Assert.Equal(12, PlayerPrefs.GetInt("ad_frequency_duration"));
        Assert.Contains("Fetch failed for unknown reason", f.Lines);
    }
}
