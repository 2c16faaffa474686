/*
 * Plays whole runs of the game through RealGameFixture and judges them by what they leave behind:
 * settings, log lines, the analytics file and the push folders. A test prepares any stored state
 * first, runs to the first screen, then lets seconds pass so that background work can finish.
 * Relaunch starts a further run on the same stored data, which is how effects that reach from one
 * run into the next are checked. The helpers at the top change the focus, read reported events and
 * deliver push messages.
 */
using System.Text.Json.Nodes;
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Cloud;
using Pibo.Sdks.Notifications;
using Utils;
using Xunit;
using ZTracking;
using ZZ;

namespace Pibo.Game.Tests.Services;

/// <summary>Sessions, reminders, the back-end, remote configuration, push and player modelling in the game as it runs.</summary>
public class PlatformRealGameTests
{
    /// <summary>
    /// Frames run after each change so that the game notices the loss before the focus returns.
    /// Losing focus is what makes it schedule its reminders.
    /// </summary>
    private static void LoseAndRegainFocus(RealGameFixture game)
    {
        game.Engine.Backend.HasFocus = false;
        game.Engine.Frames();
        game.Engine.Backend.HasFocus = true;
        game.Engine.Frames();
    }

    private static List<string> Events(RealGameFixture game, string name)
    {
        // The file holds one JSON object per line and outlives a relaunch, so counts cover the
        // earlier runs of a test too. A missing file counts as no events.
        var path = Path.Combine(game.DataDir, "analytics", "second_analytics.jsonl");
        if (!File.Exists(path)) return new List<string>();
        return File.ReadAllLines(path).Where(l => JsonNode.Parse(l)!["event"]!.GetValue<string>() == name).ToList();
    }

    private static void DropPush(RealGameFixture game, string name, string from)
    {
        // The game looks into this folder about once a second, so callers let 1.1 seconds pass
        // before checking the outcome.
        var inbox = Path.Combine(game.DataDir, "push", "inbox");
        Directory.CreateDirectory(inbox);
        File.WriteAllText(Path.Combine(inbox, name), "{\"from\": \"" + from + "\"}");
    }

    [Theory]
    [InlineData("en_US.UTF-8", "contents")]
    [InlineData("ja_JP.UTF-8", "contentsJapanese")]
    public void A_reminder_falling_due_over_the_play_screen_shows_on_top_in_the_players_language(string locale, string contentsKey)
    {
        using var game = new RealGameFixture(locale);
        Assert.Equal(C.Scenes.Gameplay, game.RunToFirstScreen().SceneName());
        LoseAndRegainFocus(game);

        var now = game.Engine.Clock.Now;
        // LastOccurrence looks back from now, and entries repeat weekly, so seven days later is
        // the next time: an entry last due yesterday comes up in six days. The earliest of these
        // is the one to wait for.
        var next = ReminderPlugin.Instance.Schedule.Select(e => (Entry: e, At: ReminderPlugin.LastOccurrence(e, now).AddDays(7)))
            .MinBy(e => e.At);
        // Starting two seconds early makes the reminder fall due while the game is running; three
        // seconds then carry it about one second past that moment.
        game.Engine.Clock.Now = next.At.AddSeconds(-2);
        game.RealSeconds(3f);

        Assert.Equal(("Pibo", next.Entry.Text), ReminderToast.Showing);
        var texts = game.Texts();
        // The last two texts being the reminder's title and body is what shows that it lies on top
        // of the play screen.
        Assert.Equal(new[] { "Pibo", next.Entry.Text }, texts.TakeLast(2));
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", "Data", "LocalNotifications.json")))!;
        var inLanguage = root["list"]!.AsArray().SelectMany(r => r![contentsKey]!.AsArray().Select(t => t!.GetValue<string>())).ToList();
        // A text with a placeholder is scheduled already filled in, so only the part before {0}
        // can be compared with the content file.
        Assert.Contains(inLanguage, t => t == next.Entry.Text || (t.Contains("{0}") && next.Entry.Text.StartsWith(t[..t.IndexOf("{0}")], StringComparison.Ordinal)));

        game.RealSeconds(5.5f);
        Assert.Null(ReminderToast.Showing);
        Assert.Equal(C.Scenes.Gameplay, SceneManager.Top()!.SceneName());
    }

    [Fact]
    public void The_running_game_has_crash_reporting_the_remote_configuration_push_sessions_and_reminders_wired()
    {
        using var game = new RealGameFixture();
        game.RunToFirstScreen();
        game.RealSeconds(10.5f);

        Assert.NotNull(UserHelper.CrashReporterLog);
        Assert.Contains("FirebasePushNotificationService Initialize", File.ReadAllText(CrashReporter.LogPath));
        Assert.True(G.RemoteConfigService!.IsFetchDataCompleted());
        Assert.Equal("pibo-desktop-banner", G.RemoteConfigService.GetAdConfigurationData()!.Admob_Banner_AUID);
        Assert.True(PlayerPrefs.HasKey(C.PlayerPrefKeys.InstanceIdToken));
        Assert.NotNull(GameObject.Find(GameSession.ObjectName)?.GetComponent<GameSession>());
        Assert.NotNull(GameObject.Find(NotificationHelper.ObjectName)?.GetComponent<NotificationHelper>());
        Assert.NotNull(G.DataService!.InitializeLocalNotifications);
        Assert.Single(Events(game, "SESSION_START_MAIN"));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.TotalSessionCount));

        DropPush(game, "stranger.json", "someone-else");
        DropPush(game, "ours.json", "pibo-desktop-sender");
        // Both messages are handled in one look, but only the one from the expected sender may
        // raise the flag; the other is set aside under rejected.
        game.RealSeconds(1.1f);
        Assert.Equal(1, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "push", "rejected", "stranger.json")));
        Assert.True(File.Exists(Path.Combine(game.DataDir, "push", "done", "ours.json")));

        // Leaving the game runs a scheduling pass, which uses the plugin class setting, so the
        // logs are searched for the configured values only after it.
        LoseAndRegainFocus(game);
        var secrets = new[] { LocalNotificationService.PluginClassSetting, GameTuneService.ProjectIdSetting, FirebasePushNotificationService.SenderIdSetting }
            .Select(key => DeploymentSettings.Get(key)!).ToList();
        var crashLog = File.ReadAllText(CrashReporter.LogPath);
        Assert.All(secrets, secret =>
        {
            Assert.DoesNotContain(game.LogLines, l => l.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, crashLog);
        });
    }

    [Fact]
    public void A_push_message_makes_the_next_run_fetch_afresh_and_that_fetch_uses_it_up()
    {
        using var game = new RealGameFixture();
        game.RunToFirstScreen();
        game.RealSeconds(1f);
        // Without a waiting push message the fetch accepts cached values up to the usual age. The
        // message that follows changes only the stored flag, which the next run reads.
        Assert.Equal(RemoteConfigService.CacheAge, RemoteConfig.Script.LastCacheAge);
        DropPush(game, "news.json", "pibo-desktop-sender");
        game.RealSeconds(1.1f);

        game.Relaunch();
        game.RunToFirstScreen();
        game.RealSeconds(1f);
        // An age of zero forces a fresh fetch. The flag is back at 0 afterwards, so one message
        // causes one forced fetch and not one in each later run.
        Assert.Equal(TimeSpan.Zero, RemoteConfig.Script.LastCacheAge);
        Assert.Equal(0, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
    }

    [Fact]
    public void The_day_after_joining_the_return_is_reported_once_with_the_first_days_play()
    {
        using var game = new RealGameFixture(clock: new DateTime(2026, 12, 26, 20, 0, 0));
        game.RunToFirstScreen();
        game.RealSeconds(12f);
        Assert.Empty(Events(game, "DAY_1_RETURN"));

        game.Relaunch();
        // Only 13 hours have passed since 20:00, so the return goes by the calendar date and not
        // by 24 full hours. The clock is moved before the run starts, so that start-up already
        // sees the new day.
        game.Engine.Clock.Now = new DateTime(2026, 12, 27, 9, 0, 0);
        game.RunToFirstScreen();
        game.RealSeconds(10.5f);
        var report = Assert.Single(Events(game, "DAY_1_RETURN"));
        // The first run lasted at least the 12 seconds waited above, and the report has to carry
        // that time over from the earlier run.
        Assert.True(int.Parse(JsonNode.Parse(report)!["parameters"]!["DAY_0_TIME_SPEND"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture) >= 12, report);
        Assert.Single(Events(game, "SESSION_END_MAIN"));

        game.Relaunch();
        game.RunToFirstScreen();
        game.RealSeconds(10.5f);
        // The third run is still on the second day, so a count of one shows that the report is
        // remembered across runs.
        Assert.Single(Events(game, "DAY_1_RETURN"));
    }

    [Fact]
    public void A_player_above_rank_three_with_player_modelling_on_is_asked_and_the_answers_kept()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        // Rank and switch are written before the start because the service decides while starting;
        // rank 5 lies above the limit of three.
        game.WriteProfile(p => p.Rank = 5);
        game.WriteSetting(C.PlayerPrefKeys.UseGameTune, 1);
        game.RunToFirstScreen();
        game.RealSeconds(1f);

        Assert.True(((GameTuneService)G.GameTuneService!).DidInit);
        Assert.NotEqual("None", UserHelper.AskedGameTuneTime);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.AskedGameSpeed));
        // A ratio of 1 is also what a normal answer gives, so the asked flag checked before it is
        // the sign that the question was put.
        Assert.Equal(1f, UserHelper.GameSpeedRatio);
        Assert.Contains(game.LogLines, l => l.StartsWith("SetLevelDifficulty ", StringComparison.Ordinal));
    }
}
