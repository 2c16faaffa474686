/*
 * Checks the event names and parameters that TrackingManager sends to a recording back-end. A
 * typical test gets the recorder from StartRecording, calls a Track or Log method and reads the
 * event back by name. Two tests add the back-end themselves, because they need control over what
 * happens before Init. The clock and the stored preferences decide several results, so tests that
 * depend on the date first call Restart to get a fixture with a chosen time.
 */
using Pibo.Engine;
using Pibo.Sdks.Analytics;
using UI;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Analytics;

public sealed class VocabularyTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart swaps it; Dispose then releases whichever fixture is current.
    /// </summary>
    private AnalyticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The edges differ: 30 s still belongs to 0.5, while 60 s already gives 1.5. Plain rounding up
    /// to half minutes would give 1.0 for 60 and fail here.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(30, 0.5f)]
    [InlineData(31, 1.0f)]
    [InlineData(60, 1.5f)]
    [InlineData(91, 2.0f)]
    public void Durations_fall_in_half_minute_buckets(int seconds, float bucket)
    {
        var events = _f.StartRecording();
        TrackingManager.TrackSessionEnd(seconds);
        Assert.Equal(bucket, events.Last("SESSION_END_MAIN")["DURATION_RANGE_MINUTES"]);
        Assert.Equal(seconds, events.Last("SESSION_END_MAIN")["DURATION"]);
    }

    /// <summary>
    /// The expected ranges fit a count from zero, running from n / 3 * 3 + 1 in whole numbers: 2
    /// gives 1_3, 3 gives 4_6, and 10 gives 3 * 3 + 1 = 10, so 10_12.
    /// </summary>
    [Theory]
    [InlineData(2, "1_3")]
    [InlineData(3, "4_6")]
    [InlineData(10, "10_12")]
    public void Ranks_and_levels_fall_in_buckets_of_three(int n, string bucket)
    {
        var events = _f.StartRecording();
        TrackingManager.TrackRankProgression(n);
        TrackingManager.TrackFirstGameOver(61, 500, n);
        Assert.Equal(bucket, events.Last("RANK_PROGRESSION")["RANK_RANGE"]);
        Assert.Equal(bucket, events.Last("FIRST_GAMEOVER")["LEVEL_RANGE"]);
    }

    /// <summary>
    /// What counts is the calendar date, not elapsed time: 22:00 to 07:00 is nine hours yet marks a
    /// new day. In the last two rows the day of the month drops (31 to 1, 26 to 1), so a check for
    /// a larger day number would fail.
    /// </summary>
    [Theory]
    [InlineData("2026-12-26 08:00", "2026-12-26 23:59", 1, 0)]
    [InlineData("2026-01-31 22:00", "2026-02-01 07:00", 1, 1)]
    [InlineData("2026-12-26 08:00", "2027-01-01 00:01", 1, 1)]
    public void The_first_session_of_each_local_day_is_marked(string first, string second, int firstFlag, int secondFlag)
    {
        Restart(first);
        var events = _f.StartRecording();
        TrackingManager.TrackSessionStart(8);
        Assert.Equal(firstFlag, events.Last("SESSION_START_MAIN")["FIRST_SS_OF_DAY"]);
        // The hour comes from the argument, not the clock: the second row starts at 22:00 and
        // still expects 8.
        Assert.Equal(8, events.Last("SESSION_START_MAIN")["TIME_OF_DAY"]);

        // Only the clock moves here; the same fixture keeps the day stored by the first session.
        _f.Engine.Clock.Now = DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture);
        TrackingManager.TrackSessionStart(9);
        Assert.Equal(secondFlag, events.Last("SESSION_START_MAIN")["FIRST_SS_OF_DAY"]);
    }

    [Fact]
    public void Reports_before_the_start_are_dropped_and_touch_no_setting()
    {
        // StartRecording is not used, since the back-end has to be in place while tracking has not
        // yet started.
        TrackingManager.AddAnalytic(_f.Events);
        TrackingManager.TrackSessionStart(8);
        TrackingManager.LogPurchase("game.puzzle.quomblevard.extend.p1", 0);
        TrackingManager.TrackTapButton("btn_play_home");

        Assert.Empty(_f.Events.Events);
        // A dropped report must leave no mark. Had the early purchase set FirstIAP, the purchase
        // after Init would send no FIRST_IAP event.
        Assert.False(PlayerPrefs.HasKey(C.PlayerPrefKeys.GameSession.SessionOfDay));
        Assert.False(PlayerPrefs.HasKey(C.PlayerPrefKeys.FirstIAP));

        TrackingManager.Init(inEditor: true);
        TrackingManager.LogPurchase("game.puzzle.quomblevard.extend.p1", 0);
        Assert.Equal(["LOG_PURCHASE", "FIRST_IAP"], _f.Events.Names);
    }

    /// <summary>
    /// Worked days: 14 left in November + 26 = 40; 9 + 28 + 3 = 40; 4 + 28 + 8 = 40. Part days are
    /// cut off, so 23:59 on the joining day gives 0.
    /// </summary>
    [Theory]
    [InlineData("20261116", "2026-12-26 10:00", 40)]   // across the end of November
    [InlineData("20260122", "2026-03-03 00:30", 40)]   // across a short February
    [InlineData("20261226", "2026-12-26 23:59", 0)]
    [InlineData(null, "2018-03-08 12:00", 40)]         // no join date: 27 January 2018
    public void The_first_purchase_counts_whole_days_since_joining_and_a_second_sends_only_the_purchase(string? joined, string now, int days)
    {
        // Comes first because it replaces _f; a recorder taken earlier would belong to the
        // discarded fixture.
        Restart(now);
        if (joined is not null) PlayerPrefs.SetString(C.PlayerPrefKeys.JoinDate, joined);
        var events = _f.StartRecording();

        TrackingManager.LogPurchase("game.puzzle.quomblevard.extend.p5", 4);
        TrackingManager.LogPurchase("game.puzzle.quomblevard.extend.p1", 0);

        // FIRST_IAP follows its own purchase event, and the stored flag keeps the second purchase
        // from sending another.
        Assert.Equal(["LOG_PURCHASE", "FIRST_IAP", "LOG_PURCHASE"], events.Names);
        var first = events.Last("FIRST_IAP");
        Assert.Equal(days, first["DAYS_FROM_FIRST_LAUNCH"]);
        Assert.Equal("game.puzzle.quomblevard.extend.p5", first["CONTENT_ID"]);
        Assert.Equal(4, first["PRICE"]);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.FirstIAP));
    }

    [Fact]
    public void A_banner_click_on_the_play_screen_names_it_and_the_default_cost_and_unknown_scenes_send_no_view()
    {
        // Disposed when the method ends, so before the test class disposes _f and its engine.
        using var scenes = new SceneFixture();
        scenes.RegisterScreen(C.Scenes.Gameplay);
        scenes.RegisterView("Nowhere");
        TrackingManager.Reset();
        TrackingManager.AddAnalytic(_f.Events);
        TrackingManager.Init(inEditor: true);

        scenes.OpenScreen(C.Scenes.Gameplay);
        scenes.OpenView("Nowhere");
        TrackingManager.TrackClickBannerAd("a0a7cda424bd8f56");

        // No Track call was made for the screen: opening it sent SCREEN_VIEW. The unknown view
        // added no event, and the click below still names the play screen.
        Assert.Equal(["SCREEN_VIEW", "ClickBannerAd"], _f.Events.Names);
        Assert.Equal("src_gameplay", _f.Events.Last("SCREEN_VIEW")["SCREEN_ID"]);
        var click = _f.Events.Last("ClickBannerAd");
        Assert.Equal("src_gameplay", click["screen_name"]);
        Assert.Equal(0.01f, click["cpc_value"]);
        Assert.Equal("a0a7cda424bd8f56", click["ad_network"]);
    }

    [Fact]
    public void Advertisement_events_carry_the_action_and_the_last_known_network()
    {
        var events = _f.StartRecording();
        // With no network seen yet, an empty one is reported as "Unknown". The interstitial then
        // supplies a network, which the close with an empty argument reuses.
        TrackingManager.TrackShowRewardedAd("");
        TrackingManager.TrackShowInterstitial("32775407dedd6fd8");
        TrackingManager.TrackCloseInterstitial("");

        Assert.Equal(["ShowRewardedAd", "ShowAds", "ShowInterstitial", "ShowAds", "CloseInterstitial"], events.Names);
        Assert.Equal("Unknown", events.Last("ShowRewardedAd")["ad_network"]);
        Assert.Equal("", events.Last("ShowInterstitial")["action_name"]);
        // ShowAds is logged by name only, so its parameters are null; Last would throw if the
        // event were missing.
        Assert.Null(events.Last("ShowAds"));
        Assert.Equal("32775407dedd6fd8", events.Last("CloseInterstitial")["ad_network"]);
    }

    /// <summary>
    /// None still sends a BUTTON_TAP event, only with an empty id.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Lightning, "btn_lightn_booster_gameplay")]
    [InlineData(BoosterType.Purring, "btn_purr_booster_gameplay")]
    [InlineData(BoosterType.None, "")]
    public void A_booster_tap_names_its_button_and_any_other_type_an_empty_id(BoosterType booster, string id)
    {
        var events = _f.StartRecording();
        TrackingManager.TrackTapButtonBooster(booster);
        Assert.Equal(id, events.Last("BUTTON_TAP")["BUTTON_ID"]);
    }

    [Fact]
    public void The_user_properties_go_to_the_back_end_alone_with_the_attribution_id_once_known()
    {
        Application.version = "1.0.5";
        _f.StartRecording();
        TrackingManager.enableFirebaseAnalytics();
        Assert.Equal("android_1.0.5", BackEndAnalyticsSdk.UserProperties["install_version"]);
        Assert.Equal("android_1.0.5", UserHelper.InstalVersion);
        // The key is left out, not sent empty, while the id is unknown. Once it is set,
        // AddUserProperties passes it on.
        Assert.False(BackEndAnalyticsSdk.UserProperties.ContainsKey("appsflyer_id"));

        UserHelper.SetAppsflyerId("1766745600000-1234567890123456789");
        TrackingManager.AddUserProperties();
        Assert.Equal("1766745600000-1234567890123456789", BackEndAnalyticsSdk.UserProperties["appsflyer_id"]);
        // The properties must not show up as events at the recording back-end.
        Assert.Empty(_f.Events.Events);
    }

    /// <summary>
    /// Disposes the old fixture before making the next, because the engine keeps its state in
    /// statics and two fixtures must not overlap.
    /// </summary>
    private void Restart(string now)
    {
        _f.Dispose();
        _f = new AnalyticsFixture(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
    }
}
