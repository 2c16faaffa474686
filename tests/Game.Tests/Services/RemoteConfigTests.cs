/*
 * Follows remote config values from a project file, through the fetch and its cache, into
 * PlayerPrefs. A test first seeds PlayerPrefs, the project file, the cache or the fetch script,
 * then calls Fetch, and finally looks at the stored settings, the log and the cache age the fetch
 * asked for. Seeding has to come before Fetch, because that one call runs the service from start
 * to applied values. The clock is fixed, so the ages of cached values and the stamp on a gift can
 * be worked out exactly.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Framework;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Cloud;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Services;

public class RemoteConfigTests
{
    private static readonly DateTime Now = new(2026, 12, 26, 10, 0, 0);

    /// <summary>A project with the packaged values, changed or without some keys.</summary>
    private static string Project(PlatformFixture f, Dictionary<string, string?> changes)
    {
        // Starts from the packaged file so that keys a test does not name keep their normal
        // values.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", RemoteConfig.ProjectFileName)))!.AsObject();
        foreach (var (key, value) in changes)
        {
            // Null removes the key, which is how a test gets a missing value; anything else is
            // written as a JSON string, numbers included.
            if (value is null) root.Remove(key);
            else root[key] = value;
        }
        var path = f.DataFile("project.json");
        File.WriteAllText(path, root.ToJsonString());
        // Points the fetch at the copy, so this has to happen before Fetch. The packaged file
        // itself is never written to.
        RemoteConfig.ProjectPath = path;
        return path;
    }

    /// <summary>
    /// Takes the service through its start-up and then gives the fetch 20 frames to finish and
    /// apply its values. Callers can assert straight after it returns.
    /// </summary>
    private static RemoteConfigService Fetch(PlatformFixture f)
    {
        var service = new RemoteConfigService();
        f.RunToEnd(service.Initialize());
        service.completedResolveDependencies();
        f.Engine.Frames(20);
        return service;
    }

    [Fact]
    public void The_packaged_project_sets_todays_defaults_and_keeps_the_advertisement_ids()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        var service = Fetch(f);

        Assert.True(service.IsFetchDataCompleted());
        Assert.Equal("pibo-desktop-interstitial", service.GetAdConfigurationData()!.Admob_Interstitial_AUID);
        // The capital Y in "padding_banner_Y_value" is part of the key, although the x key is in
        // lower case.
        Assert.Equal((1, 5, 15, 5, 1, 1), (PlayerPrefs.GetInt("use_padding_banner"), PlayerPrefs.GetInt("padding_banner_x_value"),
            PlayerPrefs.GetInt("padding_banner_Y_value"), PlayerPrefs.GetInt("game_over_count_show_rate"), PlayerPrefs.GetInt("enable_ads"),
            PlayerPrefs.GetInt("enable_reward_ads")));
        Assert.Equal((1, 0, 0, 0, 0, 10), (PlayerPrefs.GetInt("use_cloud_save"), PlayerPrefs.GetInt("enable_ad_frequence"),
            PlayerPrefs.GetInt("enable_ad_frequency_from_background"), PlayerPrefs.GetInt("use_gametune"), PlayerPrefs.GetInt("banner_type"),
            PlayerPrefs.GetInt("ad_frequency_duration")));
        Assert.Contains("Remote config: UseGameTune = False", f.Lines);
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12, 13.5 gives 14 and -0.5 gives 0. The last
    /// three rows cannot be used, as text, as nothing, and as a number too large for an int, so the
    /// seeded 99 stays.
    /// </summary>
    [Theory]
    [InlineData("12.5", 12)]
    [InlineData("13.5", 14)]
    [InlineData("-0.5", 0)]
    [InlineData("25", 25)]
    [InlineData("soon", 99)]
    [InlineData("", 99)]
    [InlineData("1e12", 99)]
    public void A_number_is_rounded_halves_to_even_and_a_bad_one_keeps_the_stored_value(string remote, int stored)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetInt("ad_frequency_duration", 99);
        Project(f, new() { ["ad_frequency_duration_android"] = remote });
        Fetch(f);
        Assert.Equal(stored, PlayerPrefs.GetInt("ad_frequency_duration"));
    }

    /// <summary>
    /// An empty text counts as false here, whereas an empty number keeps the stored value. Only an
    /// unknown word or a missing key leaves the setting alone.
    /// </summary>
    [Theory]
    [InlineData("YES", 1)]
    [InlineData("on", 1)]
    [InlineData("off", 0)]
    [InlineData("F", 0)]
    [InlineData("", 0)]
    [InlineData("maybe", 7)]
    [InlineData(null, 7)]
    public void A_truth_value_is_read_in_any_case_and_a_bad_or_missing_one_keeps_the_stored_value_without_stopping_the_rest(string? remote, int stored)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        // Seeded with 7 because no truth value is stored as 7, so a kept value cannot be mistaken
        // for a written one.
        PlayerPrefs.SetInt("enable_ads", 7);
        // The remote key and the stored key differ in name. The second setting shows that a bad
        // first one does not end the pass.
        Project(f, new() { ["zurur_enable_ads_android"] = remote, ["ad_frequency_duration_android"] = "20" });
        var service = Fetch(f);

        Assert.Equal(stored, PlayerPrefs.GetInt("enable_ads"));
        Assert.Equal(20, PlayerPrefs.GetInt("ad_frequency_duration"));
        Assert.True(service.IsFetchDataCompleted());
        // A kept value has to be explained in the log by its remote key, in quotes.
        if (stored == 7) Assert.Contains(f.Lines, l => l.Contains("\"zurur_enable_ads_android\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_forced_fetch_skips_the_cache_and_stays_forced_until_a_fetch_succeeds(bool throttled, int forcedAfter)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey, 1);
        // Lists as many recent fetches as an hour allows, so the server refuses the next one.
        if (throttled) WriteCache(f, fetchedHoursAgo: 1, recentFetches: RemoteConfig.MaxFetchesPerHour);
        Fetch(f);

        // Zero in both rows: the flag changes the age that is asked for, even when the fetch is
        // then throttled. Only a successful fetch clears the flag.
        Assert.Equal(TimeSpan.Zero, RemoteConfig.Script.LastCacheAge);
        Assert.Equal(forcedAfter, PlayerPrefs.GetInt(RemoteConfigKeys.ForceFetchRemoteConfigKey));
        Assert.Equal(throttled, f.Lines.Any(l => l.StartsWith("Fetch throttled until ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The cache holds 33 and the project file 10, so the stored number tells which one was used:
    /// five hours old is served from the cache, seven hours old is fetched again.
    /// </summary>
    [Theory]
    [InlineData(5, 33)]
    [InlineData(7, 10)]
    public void Values_younger_than_six_hours_are_served_from_the_cache_without_asking_the_server(double fetchedHoursAgo, int minutes)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        WriteCache(f, fetchedHoursAgo, recentFetches: 0, durationMinutes: "33");
        Fetch(f);
        Assert.Equal(RemoteConfigService.CacheAge, RemoteConfig.Script.LastCacheAge);
        Assert.Equal(minutes, PlayerPrefs.GetInt("ad_frequency_duration"));
    }

    /// <summary>
    /// With a claim under way the stored 5 stays and nothing is stamped. Without one the remote
    /// number replaces it, and a stamp is written only when that number is above zero: 0 gives 0
    /// and no stamp, 2 gives 2 and the time of the fetch.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 5, null)]
    [InlineData(0, 0, 0, null)]
    [InlineData(0, 2, 2, "20261226100000")]
    public void A_remote_retention_gift_is_granted_only_while_none_is_being_claimed(int claimCount, int remoteGrant, int grantAfter, string? stampedAt)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.ClaimRetentionGiftCount, claimCount);
        PlayerPrefs.SetInt("grant_retention_gift", 5);
        Project(f, new() { ["grant_retention_gift_android"] = remoteGrant.ToString(CultureInfo.InvariantCulture) });
        Fetch(f);
        Assert.Equal(grantAfter, PlayerPrefs.GetInt("grant_retention_gift"));
        // Compares the first 14 characters, year to second, and leaves out whatever follows. A
        // missing key becomes null, to match the rows without a stamp.
        Assert.Equal(stampedAt, PlayerPrefs.HasKey(C.PlayerPrefKeys.LastTimeGrantRetentionGift) ? PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeGrantRetentionGift)[..14] : null);
    }

    [Fact]
    public void The_instance_id_token_is_stored_and_written_to_no_log_line()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        // Connects the crash reporter, so that its file is searched for the token as well.
        UserHelper.CrashReporterLog = CrashReporter.Log;
        Fetch(f);

        var token = PlayerPrefs.GetString(C.PlayerPrefKeys.InstanceIdToken);
        Assert.Equal(File.ReadAllText(InstanceId.FilePath), token);
        Assert.Contains("Get instance id token completed successfully!", f.Lines);
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.Contains(token, StringComparison.Ordinal));
        Assert.DoesNotContain(token, File.ReadAllText(CrashReporter.LogPath));
    }

    [Fact]
    public void Offline_the_fetch_and_the_token_fail_and_every_setting_keeps_its_value()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        Application.SimulateOffline = true;
        // A seeded value that differs from the packaged 10, so a setting applied by mistake would
        // show.
        PlayerPrefs.SetInt("ad_frequency_duration", 44);
        var service = Fetch(f);

        Assert.False(service.IsFetchDataCompleted());
        Assert.Contains("Fetch failed for unknown reason", f.Lines);
        Assert.Contains("Get instance id token encountered an error.", f.Lines);
        Assert.Equal(44, PlayerPrefs.GetInt("ad_frequency_duration"));
        Assert.False(PlayerPrefs.HasKey(C.PlayerPrefKeys.InstanceIdToken));
    }

    [Theory]
    [InlineData("pending", "Latest Fetch call still pending.")]
    [InlineData("fail", "Fetch failed for unknown reason")]
    [InlineData("bad project", "Fetch failed for unknown reason")]
    public void A_pending_or_failed_fetch_is_logged_and_applies_nothing(string how, string line)
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        if (how == "pending") RemoteConfig.Script.PendingNext = true;
        if (how == "fail") RemoteConfig.Script.FailNext = true;
        // Project is called without changes just to redirect the fetch to a copy, which is then
        // overwritten with text that does not parse.
        if (how == "bad project") File.WriteAllText(Project(f, new()), "{ not json");
        var service = Fetch(f);
        Assert.Contains(line, f.Lines);
        Assert.False(service.IsFetchDataCompleted());
        // Nothing was seeded under this key, so its absence proves that no value was applied.
        Assert.False(PlayerPrefs.HasKey("ad_frequency_duration"));
    }

    [Fact]
    public void A_damaged_cache_is_moved_aside_and_the_server_asked_again()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile();
        Directory.CreateDirectory(Path.GetDirectoryName(RemoteConfig.CachePath)!);
        // The JSON breaks off in the middle. The file should be renamed and kept, and the fetch
        // should go on to succeed as if there were no cache.
        File.WriteAllText(RemoteConfig.CachePath, "{\"fetch_time\": 3");
        var service = Fetch(f);
        Assert.True(service.IsFetchDataCompleted());
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(RemoteConfig.CachePath)!, "cache.json.damaged-*"));
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("moved aside", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes the cache as an earlier fetch would have left it. Call it before Fetch, and after the
    /// fixture exists, since the times are counted back from the fixture's clock.
    /// </summary>
    private static void WriteCache(PlatformFixture f, double fetchedHoursAgo, int recentFetches, string durationMinutes = "10")
    {
        var utc = f.Now.ToUniversalTime();
        var values = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", RemoteConfig.ProjectFileName)))!.AsObject();
        values["ad_frequency_duration_android"] = durationMinutes;
        // Places the fetches five minutes apart, going back from now: three of them lie 5, 10 and
        // 15 minutes back. Zero gives an empty list, so nothing is throttled.
        var fetches = new JsonArray(Enumerable.Range(1, recentFetches).Select(i => (JsonNode)utc.AddMinutes(-5 * i).ToString("O", CultureInfo.InvariantCulture)).ToArray());
        var cache = new JsonObject
        {
            ["fetch_time"] = utc.AddHours(-fetchedHoursAgo).ToString("O", CultureInfo.InvariantCulture),
            ["values"] = values,
            ["fetches"] = fetches,
        };
        Directory.CreateDirectory(Path.GetDirectoryName(RemoteConfig.CachePath)!);
        File.WriteAllText(RemoteConfig.CachePath, cache.ToJsonString());
    }
}
