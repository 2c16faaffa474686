/*
 * Checks when GameTuneService starts, which questions it asks, how the answers become game
 * settings and which reward events it reports. Start does the common work: it stores the rank, the
 * switch and a tester's answers file, initialises the service, then runs frames in which the
 * answers arrive. Tests that need another file, or the moment before the service has started, go
 * through these steps themselves. Outcomes are read from the stored settings, the log and the
 * events file.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.PlayerModelling;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Services;

public class PlayerModellingTests
{
    private static readonly DateTime Now = new(2026, 12, 26, 10, 0, 0);

    /// <summary>
    /// The profile, the switch and the answers file have to be there before Initialize, as the
    /// service acts on them when it starts. The default answers differ from the normal ones, so an
    /// answer that was applied can be told apart: hard gives level 4, easy a speed ratio of 0.75.
    /// </summary>
    private static GameTuneService Start(PlatformFixture f, int rank, string levelAnswer = "hard", string speedAnswer = "easy", int useGameTune = 1)
    {
        f.CreateProfile(rank);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.UseGameTune, useGameTune);
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerModelling.TesterAnswersPath)!);
        File.WriteAllText(PlayerModelling.TesterAnswersPath, new JsonObject
        {
            ["seed"] = 1,
            ["answers"] = new JsonObject { ["level_difficulty_retention"] = levelAnswer, ["game_speed"] = speedAnswer },
        }.ToJsonString());
        var service = new GameTuneService();
        f.RunToEnd(service.Initialize());
        // The end of Initialize does not mean that the service has started; that, and the answers,
        // take some more frames.
        f.Engine.Frames(10);
        return service;
    }

    /// <summary>
    /// A missing file means that nothing has been reported, which is the expected state while the
    /// service is not running.
    /// </summary>
    private static List<JsonObject> Events(PlatformFixture f) =>
        File.Exists(PlayerModelling.EventsPath)
            ? File.ReadAllLines(PlayerModelling.EventsPath).Select(l => JsonNode.Parse(l)!.AsObject()).ToList()
            : new List<JsonObject>();

    /// <summary>
    /// Both conditions are needed: rank 4 is the lowest that passes, and with the switch at 0 it
    /// does not start either.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(4, 0, false)]
    public void Player_modelling_starts_only_above_rank_three_with_the_remote_switch_on(int rank, int useGameTune, bool starts)
    {
        using var f = new PlatformFixture(Now);
        var service = Start(f, rank, useGameTune: useGameTune);
        service.AddInterstitialImpression();

        Assert.Equal(starts, service.DidInit);
        Assert.Equal(starts, PlayerModelling.IsStarted);
        Assert.Equal(starts ? 1 : 0, Events(f).Count);
        // The hard answer gives 4; while no answer is stored, UserHelper falls back to 2.
        Assert.Equal(starts ? 4 : 2, UserHelper.AdditionLevelDifficuty);
    }

    [Theory]
    [InlineData(23.0, false)]
    [InlineData(24.0, true)]
    [InlineData(null, true)]
    [InlineData(-1.0, true)]
    public void The_questions_wait_twenty_four_hours_and_an_unreadable_time_counts_as_long_ago(double? hoursAgo, bool asked)
    {
        using var f = new PlatformFixture(Now);
        // Null and a negative number are not hours but markers: null stands for the stored word
        // None, a negative one for a text that is no time. The two patterns come first so that
        // only real hours reach the last arm.
        string stored = hoursAgo switch
        {
            null => "None",
            < 0 => "sometime",
            { } h => UserHelper.FormatLocalTime(Now.AddHours(-h)),
        };
        PlayerPrefs.SetString(C.PlayerPrefKeys.askedGameTuneTime, stored);
        Start(f, rank: 4);

        // Read straight from the settings, an answer that was never stored shows as 0, not as the
        // 2 that UserHelper would give.
        Assert.Equal(asked ? 4 : 0, PlayerPrefs.GetInt(C.PlayerPrefKeys.AdditionLevelDifficuty));
        // Asking stamps the current time over the old one, which starts the next wait of 24 hours;
        // when nothing is asked the old stamp has to stay.
        Assert.Equal(asked, PlayerPrefs.GetString(C.PlayerPrefKeys.askedGameTuneTime) != stored);
        if (asked) Assert.Equal(Now, UserHelper.ParseLocalTime(PlayerPrefs.GetString(C.PlayerPrefKeys.askedGameTuneTime)), TimeSpan.FromSeconds(1));
    }

    [Fact]
    public void A_game_speed_answer_is_kept_and_later_askings_only_ask_the_level_difficulty()
    {
        using var f = new PlatformFixture(Now);
        var service = Start(f, rank: 4, levelAnswer: "medium", speedAnswer: "easy");
        Assert.Equal(0.75f, PlayerPrefs.GetFloat(C.PlayerPrefKeys.GameSpeedRatio));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.AskedGameSpeed));
        Assert.Equal(2, UserHelper.AdditionLevelDifficuty);

        // Two days take the service past the 24-hour wait, so it asks again. Clearing the log
        // leaves only the lines of this second asking to be searched.
        f.Now = Now.AddDays(2);
        f.Engine.LogLines.Clear();
        service.OnAppStartEvent(new AppStartEvent("again"));
        f.Engine.Frames(10);
        Assert.Contains("askLevelDifficultyQuestion", f.Lines);
        Assert.DoesNotContain("askGameSpeedQuestion", f.Lines);
    }

    /// <summary>
    /// The same words serve both questions, with separate scales: hard adds 4 to the level but
    /// gives a ratio of 0.9, while normal has the highest ratio, 1.0. Matching is case-sensitive,
    /// so HARD counts as normal.
    /// </summary>
    [Theory]
    [InlineData("normal", 0, 1.0f)]
    [InlineData("easy", -2, 0.75f)]
    [InlineData("medium", 2, 0.8f)]
    [InlineData("hard", 4, 0.9f)]
    [InlineData("HARD", 0, 1.0f)]
    [InlineData("", 0, 1.0f)]
    public void Each_answer_has_its_difficulty_and_speed_and_any_other_counts_as_normal(string answer, int level, float speed)
    {
        Assert.Equal(level, GametuneAnswer.additionLevel(answer));
        Assert.Equal(speed, GametuneAnswer.gamespeedRatio(answer));
    }

    [Fact]
    public void Reward_events_carry_their_values_and_a_purchase_its_price_in_cents()
    {
        using var f = new PlatformFixture(Now);
        var service = Start(f, rank: 5);
        service.AddBannerImpression();
        service.AddInterstitialImpression();
        service.AddRewardImpression();
        service.AddIAP(4.99);

        var events = Events(f).Select(e => (e["event"]!.GetValue<string>(), e["attributes"]!["value"]!.GetValue<double>())).ToList();
        // Events are written in the order of the calls, so the values below can be picked by
        // position.
        Assert.Equal(new[] { "banner_ad_watched", "interstitial_ad_watched", "rewarded_ad_watched", "purchased" }, events.Select(e => e.Item1));
        Assert.Equal(0.075, events[0].Item2, 6);
        Assert.Equal(1, events[1].Item2);
        Assert.Equal(2.5, events[2].Item2, 6);
        // The price is reported times one hundred, 4.99 as 499, while the log line keeps the
        // amount as it was passed in.
        Assert.Equal(499, events[3].Item2, 6);
        Assert.Contains("AddIAP: 4.99", f.Lines);
    }

    [Fact]
    public void Reward_events_before_the_service_has_started_are_dropped()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile(rank: 4);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.UseGameTune, 1);
        var service = new GameTuneService();
        f.RunToEnd(service.Initialize());
        // Initialize has ended here but the service has not started yet. The ten frames that
        // follow let it start, and the missing event shows that early ones are not queued. Start
        // would hide this moment by running those frames itself.
        service.AddRewardImpression();
        f.Engine.Frames(10);
        Assert.True(service.DidInit);
        Assert.Empty(Events(f));
    }

    [Fact]
    public void A_damaged_answers_file_of_a_tester_is_moved_aside_and_the_packaged_answers_serve()
    {
        using var f = new PlatformFixture(Now);
        f.CreateProfile(rank: 4);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.UseGameTune, 1);
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerModelling.TesterAnswersPath)!);
        // The file is valid JSON, but the answer is a number where a word is expected, and that is
        // enough to count as damaged.
        File.WriteAllText(PlayerModelling.TesterAnswersPath, "{\"answers\": {\"game_speed\": 3}}");
        f.RunToEnd(new GameTuneService().Initialize());
        f.Engine.Frames(10);

        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PlayerModelling.TesterAnswersPath)!, "answers.json.damaged-*"));
        Assert.Contains(f.Engine.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("moved aside", StringComparison.Ordinal));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.AskedGameSpeed));
        // The packaged answers give a ratio of 1, and the asked flag shows that the question was
        // still put and answered.
        Assert.Equal(1f, PlayerPrefs.GetFloat(C.PlayerPrefKeys.GameSpeedRatio));
    }

    [Fact]
    public void Offline_the_service_does_not_start_and_asks_nothing()
    {
        using var f = new PlatformFixture(Now);
        // Set before Start, since the service looks for a connection while initialising; rank and
        // switch alone would let it start.
        Application.SimulateOffline = true;
        var service = Start(f, rank: 4);
        Assert.False(service.DidInit);
        // None is the state before any asking, so the wait has not begun and a later run online
        // may ask at once.
        Assert.Equal("None", UserHelper.AskedGameTuneTime);
    }
}
