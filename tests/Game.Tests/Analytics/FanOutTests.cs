/*
 * Checks how one tracked event spreads to the analytics services, in what form each of them writes
 * it, and what a failing service does to the rest. The tests start either a TrackingHelper of
 * their own or the static TrackingManager, which hands an event to each registered back-end in
 * turn. The outcome is read back from the JSON lines in each service's file and from the engine's
 * log. Back-ends can be added only before the start, so a test that wants another set resets the
 * manager first.
 */
using Framework;
using Pibo.Engine;
using Pibo.Sdks.Analytics;
using Pibo.Sdks.Attribution;
using Utils;
using Xunit;
using ZTracking;
using static Pibo.Game.Tests.Analytics.AnalyticsFixture;

namespace Pibo.Game.Tests.Analytics;

public sealed class FanOutTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a fresh fixture, and
    /// disposing it resets the static tracking state for the next one.
    /// </summary>
    private readonly AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_back_end_is_registered_once_and_never_after_the_start()
    {
        var helper = new TrackingHelper();
        var first = new RecordingAnalytic();
        helper.AddAnalytic(first);
        helper.AddAnalytic(first);
        // Events logged before the start are dropped and not kept for later, as the last assertion
        // shows.
        helper.LogEvent("before");
        helper.Init();
        helper.AddAnalytic(new RecordingAnalytic());
        helper.LogEvent("after");

        Assert.Equal([first], helper.Analytics);
        Assert.Equal(["after"], first.Names);
    }

    [Fact]
    public void A_player_machine_reports_to_the_four_services_in_order_and_the_editor_to_the_console_alone()
    {
        _f.StartServices();
        Assert.Equal([typeof(FlurryAnalytic), typeof(FacebookAnalytic), typeof(AppsFlyerAnalytic), typeof(FirebaseAnalytic)],
            TrackingManager.Analytics.Select(a => a.GetType()));
        // Assert.All also passes on an empty list; the type check above is what guarantees that
        // there is a service to look at here.
        Assert.All(TrackingManager.Analytics.OfType<FlurryAnalytic>(), a => Assert.True(a.DidInit));
        Assert.All(TrackingManager.Analytics.OfType<AppsFlyerAnalytic>(), a => Assert.True(a.DidInit));

        // The manager has already started and would take no other back-ends without this.
        TrackingManager.Reset();
        TrackingManager.Init(inEditor: true);
        Assert.IsType<ConsoleLogAnalytic>(Assert.Single(TrackingManager.Analytics));
        // Cleared so that the comparison below sees only what the tap logs: a heading with the
        // event's name, then a line for its parameter.
        _f.Engine.LogLines.Clear();
        TrackingManager.TrackTapButton("btn_play_home");
        Assert.Equal(["Tracking: <color=green>BUTTON_TAP with params: </color>", "Tracking: BUTTON_ID : btn_play_home"],
            _f.Engine.LogLines.Lines.Select(l => l.Message));
    }

    [Fact]
    public void A_payment_reaches_each_service_as_that_service_takes_it_and_never_the_back_end()
    {
        _f.StartServices();

        TrackingManager.LogPayment("100 gold", "game.puzzle.quomblevard.extend.p1", 1, 0.99, "EUR", "T-1");

        var attribution = Assert.Single(Lines(AttributionSdk.EventLogPath));
        Assert.Equal("af_purchase", (string)attribution["event"]!);
        // This service takes values as text, so the quantity 1 is "1", while the second service
        // below keeps it as a JSON integer.
        Assert.Equal("1", (string)attribution["parameters"]!["af_quantity"]!);
        Assert.Equal("0.99", (string)attribution["parameters"]!["af_revenue"]!);
        Assert.Equal("EUR", (string)attribution["parameters"]!["af_currency"]!);
        Assert.Equal("game.puzzle.quomblevard.extend.p1", (string)attribution["parameters"]!["af_content_id"]!);

        var second = Assert.Single(Lines(SecondAnalyticsSdk.LogPath));
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Integer, second["quantity"]!.Type);
        Assert.Equal(1, (int)second["quantity"]!);
        Assert.Equal(0.99, (double)second["price"]!);

        var social = Assert.Single(Lines(SocialSdk.LogPath));
        Assert.Equal("purchase", (string)social["event"]!);
        Assert.Equal(0.99, (double)social["amount"]!, 5);
        Assert.Equal("EUR", (string)social["currency"]!);
        // The amount and currency are fields of their own for this service, so they must not turn
        // up again among the parameters. The order of the names is checked too.
        Assert.Equal(["productName", "productId", "quantity", "transactionId"],
            ((Newtonsoft.Json.Linq.JObject)social["parameters"]!).Properties().Select(p => p.Name));

        // Lines gives an empty list for a missing file as well, so this holds whether or not the
        // back-end has made one.
        Assert.Empty(Lines(BackEndAnalyticsSdk.LogPath));
    }

    [Fact]
    public void The_back_end_types_integers_as_64_bit_truth_values_as_text_and_an_empty_map_as_a_plain_event()
    {
        _f.StartServices();

        TrackingManager.AddAnalytic(new RecordingAnalytic());   // too late: ignored
        // Calls each service directly, so each file gets "typed" as its first line and "bare" as
        // its second, which the indexes below rely on.
        foreach (var analytic in TrackingManager.Analytics)
        {
            analytic.LogEvent("typed", new Dictionary<string, object> { ["on"] = true, ["off"] = false, ["count"] = 7, ["big"] = 5_000_000_000L, ["half"] = 0.5f });
            analytic.LogEvent("bare", new Dictionary<string, object>());
        }

        var backEnd = Lines(BackEndAnalyticsSdk.LogPath);
        var typed = backEnd[0]["parameters"]!.ToObject<List<Dictionary<string, object>>>()!;
        // 7 and 5,000,000,000 both come out as "long", true as the text "True", and the float 0.5
        // as a double, which holds it exactly.
        Assert.Equal(["name:on string:True", "name:off string:False", "name:count long:7", "name:big long:5000000000", "name:half double:0.5"],
            typed.Select(p => string.Join(" ", p.Select(kv => kv.Key + ":" + kv.Value))));
        Assert.Equal("bare", (string)backEnd[1]["event"]!);
        Assert.Empty(backEnd[1]["parameters"]!);

        foreach (var texts in new[] { Lines(AttributionSdk.EventLogPath), Lines(SecondAnalyticsSdk.LogPath) })
        {
            Assert.Equal("True", (string)texts[0]["parameters"]!["on"]!);
            Assert.Equal("7", (string)texts[0]["parameters"]!["count"]!);
            Assert.Empty(texts[1]["parameters"]!);
        }
        var social = Lines(SocialSdk.LogPath);
        // The social service alone is checked for keeping the JSON types, where the two above
        // turned the same values into text.
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Boolean, social[0]["parameters"]!["on"]!.Type);
        Assert.Equal(Newtonsoft.Json.Linq.JTokenType.Integer, social[0]["parameters"]!["count"]!.Type);
    }

    /// <summary>
    /// Pairs the text expected in the log with the switch that makes that service throw. The last
    /// one is recognised by its message and not by a class name.
    /// </summary>
    public static TheoryData<string, Action<string?>> BrokenServices => new()
    {
        { "FlurryAnalytic", m => SecondAnalyticsSdk.FailWith = m },
        { "FacebookAnalytic", m => SocialSdk.FailWith = m },
        { "AppsFlyerAnalytic", m => AttributionSdk.FailWith = m },
        { "Failed to log data.", m => BackEndAnalyticsSdk.FailWith = m },
    };

    [Theory]
    [MemberData(nameof(BrokenServices))]
    public void A_service_that_throws_is_logged_and_the_others_still_get_the_event(string loggedAs, Action<string?> breakIt)
    {
        _f.StartServices();
        // Broken only after the start, so it is the sending of the event that fails and not the
        // set-up.
        breakIt("the service is down");

        TrackingManager.TrackTapButton("btn_play_home");

        Assert.True(_f.Engine.LogLines.Contains(loggedAs), "no line names the failing service");
        Assert.True(_f.Engine.LogLines.Contains("the service is down"));
        var reached = new[] { SecondAnalyticsSdk.LogPath, SocialSdk.LogPath, AttributionSdk.EventLogPath, BackEndAnalyticsSdk.LogPath }
            .Count(path => Lines(path).Any(l => (string)l["event"]! == "BUTTON_TAP"));
        // Four services less the broken one. A service without a file counts as not reached.
        Assert.Equal(3, reached);
    }

    [Fact]
    public void A_file_that_cannot_be_written_costs_one_warning_and_the_others_go_on()
    {
        _f.StartServices();
        // Opening a folder as a file fails, which makes each write of this service fail without
        // touching the others.
        Directory.CreateDirectory(SocialSdk.LogPath);   // a folder where the file should be

        TrackingManager.TrackTapButton("btn_play_home");
        TrackingManager.TrackTapButton("btn_menu_home");

        // Two events fail to be written but only one warning is allowed, so a lasting fault does
        // not fill the log.
        Assert.Single(_f.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Analytics: cannot write", StringComparison.Ordinal));
        Assert.Equal(2, Lines(BackEndAnalyticsSdk.LogPath).Count);
    }

    [Theory]
    [InlineData("673PAVL4KT7BBOKJ2A0")]      // one short
    [InlineData("673pavl4kt7bbokj2a0x")]     // lower case
    public void A_second_analytics_key_of_the_wrong_shape_leaves_that_service_off_and_is_never_logged(string key)
    {
        var variable = DeploymentSettings.EnvironmentVariableFor(FlurryAnalytic.ApiKeySetting);
        // An environment variable belongs to the whole process, so the finally block clears it
        // even when an assertion fails, and later tests do not inherit the bad key.
        Environment.SetEnvironmentVariable(variable, key);
        try
        {
            _f.StartServices();
            TrackingManager.TrackTapButton("btn_play_home");

            Assert.False(TrackingManager.Analytics.OfType<FlurryAnalytic>().Single().DidInit);
            Assert.Empty(Lines(SecondAnalyticsSdk.LogPath));
            // The other services are not held up by the one that stayed off.
            Assert.Single(Lines(BackEndAnalyticsSdk.LogPath));
            Assert.True(_f.Engine.LogLines.Contains("\"flurry_api_key\" is not of the expected shape; the second analytics service stays off"));
            // Case is ignored so that a key logged after a change of case would be found too.
            Assert.DoesNotContain(_f.Engine.LogLines.Lines, l => l.Message.Contains(key, StringComparison.OrdinalIgnoreCase));
        }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }
}
