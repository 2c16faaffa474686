/*
 * Runs the whole start-up through StartupFixture and checks which services on the static G exist
 * at each step. The hook G.StepStarting is called as a step begins, so a test can take a snapshot
 * there or throw to make that step fail. Present turns the service fields of G into a list of
 * names, which the tests compare with what each step should have left behind.
 */
using Framework.Service;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class ServiceLocatorTests
{
    [Fact]
    public void EachServiceIsAbsentUntilItsStepAndPresentAfter()
    {
        using var f = new StartupFixture();
        var seen = new List<string>();
        // The hook runs before the step's own work, so each entry lists what the earlier steps
        // made: GameDataService is still missing from the entry that bears its name.
        G.StepStarting = step => seen.Add(step + ":" + string.Join(",", Present()));
        Assert.Empty(Present());
        f.Start();
        f.RunToFirstScreen();

        Assert.Equal("GameDataService:CrashlyticService", seen[1]);
        // AudioPlayer and ProfileService appear between two neighbouring entries, so they come
        // without a step name of their own.
        Assert.Equal("DataService:CrashlyticService,GameDataService,AudioPlayer,ProfileService", seen[2]);
        Assert.Equal("AdsService:CrashlyticService,GameDataService,AudioPlayer,ProfileService,DataService", seen[3]);
        Assert.StartsWith("FirebaseService:", seen[^1]);
        Assert.Equal(15, seen.Count);
        // Steps and services are not one to one: 15 steps are announced and 16 services are
        // present at the end.
        Assert.Equal(16, Present().Count);
    }

    /// <summary>
    /// Each row names the step to break, the stage that should log the failure and a service that
    /// the same stage would have made later.
    /// </summary>
    [Theory]
    [InlineData("DataService", "G.Init", "AdsService")]
    [InlineData("CrashlyticService", "G.Init", "ProfileService")]
    [InlineData("SQLiteHelper", "G.InitUnimportantService", "GameTuneService")]
    public void AFailingStepIsLoggedLeavesItsLaterServicesAbsentAndTheStartUpGoesOn(string failing, string stage, string absent)
    {
        using var f = new StartupFixture();
        G.StepStarting = step =>
        {
            // Throwing from the hook fails the step before its service is made, with no need for a
            // broken service.
            if (step == failing) throw new InvalidOperationException("the " + step + " broke");
        };
        f.Start();
        f.RunToFirstScreen();

        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("Start-up: " + stage + " stopped at a failing step", StringComparison.Ordinal)
            && l.Message.Contains("the " + failing + " broke", StringComparison.Ordinal));
        Assert.DoesNotContain(absent, Present());
        // These two lines come from further on in the start-up, so finding them shows that the
        // failure ended only its own stage.
        Assert.Contains("Game is Ready", f.Lines);
        Assert.Contains("Open next scene", f.Lines);
    }

    [Fact]
    public void TheBackEndCheckRunsOnceAndTellsTheServicesThatWaitForIt()
    {
        using var f = new StartupFixture();
        f.Start();
        f.RunToFirstScreen();

        Assert.Single(f.Lines, l => l.StartsWith("Firebase: initialising", StringComparison.Ordinal));
        // The fetch may end on a later frame, so the engine is run until it has completed or the
        // limit is reached.
        Assert.True(f.Engine.Until(() => ((RemoteConfigService)G.RemoteConfigService!).IsFetchDataCompleted(), 2f));
        Assert.True(TrackingManager.IsFirebaseAnalyticsEnabled);
        // The crash reporter keeps uploads from its start on.
        UserHelper.DebugLog("after the check", true);
        Assert.Contains("after the check", File.ReadAllText(Pibo.Sdks.Cloud.CrashReporter.LogPath));
        Assert.True(((LocalNotificationService)G.LocalNotificationService!).Notifications.Count > 0);
    }

    /// <summary>
    /// Lists the services that are not null, in a fixed order. The step test compares the joined
    /// names as exact text, so moving a line here breaks it, and a new service needs a line here
    /// and a higher count there.
    /// </summary>
    private static List<string> Present()
    {
        var present = new List<string>();
        void add(string name, object? service)
        {
            if (service is not null) present.Add(name);
        }
        add("CrashlyticService", G.CrashlyticService);
        add("GameDataService", G.GameDataService);
        add("AudioPlayer", G.AudioPlayer);
        add("ProfileService", G.ProfileService);
        add("DataService", G.DataService);
        add("AdsService", G.AdsService);
        add("LeaderboardService", G.LeaderboardService);
        add("CloudDataHelper", G.CloudDataHelper);
        add("SQLiteHelper", G.SQLiteHelper);
        add("IAPService", G.IAPService);
        add("RemoteConfigService", G.RemoteConfigService);
        add("LocalNotificationService", G.LocalNotificationService);
        add("RealtimeDatabaseService", G.RealtimeDatabaseService);
        add("PushNotificationService", G.PushNotificationService);
        add("AssetBundleManager", G.AssetBundleManager);
        add("GameTuneService", G.GameTuneService);
        return present;
    }
}
