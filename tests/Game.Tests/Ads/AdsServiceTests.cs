/*
 * Runs the advertisement service against a scripted SDK on a headless engine, and checks when it
 * loads, shows, retries and reports. Most tests build an AdsFixture, steer the SDK through Script,
 * let the engine run for some frames or seconds, then read unit states from AdsSdk, load counts
 * from Loads and AllLoads, and messages from the engine's log. Script and the service's events are
 * static, so a test sets what it needs itself, and the registration tests reset the events around
 * their work. Time passes only as the engine is stepped, which is what lets delays be checked to a
 * tenth of a second.
 */
using Framework;
using Framework.Interface;
using Framework.Service.Ads;
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Xunit;
using static Pibo.Game.Tests.Ads.AdsFixture;

namespace Pibo.Game.Tests.Ads;

public sealed class AdsServiceTests
{
    /// <summary>
    /// Read anew at each use, so a test compares with the ids the service holds at that moment and
    /// not with ones captured when the class was first touched.
    /// </summary>
    private static string Splash => AdsService.INTERSTITIAL_AD_ID_SPLASH;
    private static string Regular => AdsService.INTERSTITIAL_AD_ID;
    private static string Rewarded => AdsService.REWARDED_AD_ID;
    private static string Banner => AdsService.BANNER_ID;

    [Fact]
    public void Failed_loads_back_off_2_to_64_s_each_format_on_its_own_and_after_a_success_start_again_at_2_s()
    {
        // With a fill rate of 0 the loads are answered by a failure, so each unit keeps retrying.
        using var f = new AdsFixture(fillRate: 0);
        string[] units = [Banner, Splash, Rewarded];
        // Holds, per unit, the engine time at which each load was noticed; its length doubles as
        // the number of loads already accounted for.
        var loads = units.ToDictionary(u => u, _ => new List<float>());
        void watch(float seconds)
        {
            // A load asked for before the watch (the interstitial's first, at the start) counts from now.
            var seen = units.ToDictionary(u => u, u => loads[u].Count);
            // The frame count is rounded up so the whole span is covered. Counts are sampled after
            // each frame, so a recorded time can be late by up to a step, which the tolerances
            // below allow for.
            for (int i = 0; i < (int)Math.Ceiling(seconds / f.Engine.Step); i++)
            {
                f.Engine.Frames();
                foreach (var unit in units)
                    for (int now = Loads(unit); seen[unit] < now; seen[unit]++) loads[unit].Add(Time.time);
            }
        }
        // Seven gaps need 2+4+8+16+32+64+64 = 190 s of back-off and 7 × 0.5 s of failing loads,
        // 193.5 s in all, so 200 s beyond the banner's delay is enough.
        watch(AdsService.BannerLoadDelay + 200);

        foreach (var unit in units)
        {
            // Each gap is the back-off plus the half second the failing load took.
            var gaps = loads[unit].Zip(loads[unit].Skip(1), (a, b) => b - a - LoadSeconds).Take(7).ToList();
            // Zip stops at the shorter list, so without this count a unit that retried too seldom
            // would pass the next check.
            Assert.Equal(7, gaps.Count);
            // The second 64 shows that the back-off stops doubling there.
            Assert.All(gaps.Zip(new float[] { 2, 4, 8, 16, 32, 64, 64 }), g => Assert.InRange(g.First, g.Second - 0.05f, g.Second + 0.1f));
        }

        Script.FillRate = 1;
        // 70 s outlasts the longest wait a unit can be in: 64 s of back-off and half a second of
        // loading.
        Assert.True(f.Engine.Until(() => units.All(u => AdsSdk.StateOf(u) == AdUnitState.Ready), 70));
        Script.FillRate = 0;
        // The loads made while waiting were not watched. Padding the list to the current count
        // keeps the next watch from recording them, while the three loads asked for below still
        // count as new. The zeros are only fillers and are not among the last two entries read
        // later.
        foreach (var unit in units) loads[unit] = Enumerable.Repeat(0f, Loads(unit)).ToList();
        Script.Expire(Splash);
        Script.Expire(Rewarded);
        f.Ads.LoadBanner();
        f.Ads.LoadInterstitial();
        f.Ads.LoadRewardedAd();
        // The asked load fails after 0.5 s and its retry starts at about 2.5 s. A third would
        // start near 7 s, so the last two entries are the asked load and its first retry.
        watch(4);
        foreach (var unit in units)
        {
            var again = loads[unit].TakeLast(2).ToList();
            Assert.InRange(again[1] - again[0] - LoadSeconds, 2 - 0.05f, 2 + 0.1f);
        }
    }

    [Fact]
    public void A_player_without_advertisements_gets_nothing_loaded_whatever_is_asked()
    {
        using var f = new AdsFixture(removedAds: true);
        f.Engine.Seconds(20);
        f.Ads.ShowRewardedAd();
        f.Ads.ShowInterstitial(true);
        f.Ads.LoadBanner();
        f.Ads.ShowBanner();
        f.Engine.Seconds(5);

        // The start itself still runs and is reported; it is the loads that are held back.
        Assert.True(f.Ads.DidStartLoadAd());
        Assert.Equal(0, AllLoads);
        Assert.False(f.Ads.IsRewardedAdLoaded());
        Assert.Null(AdsSdk.ShowingUnit);
    }

    [Fact]
    public void Advertisements_removed_mid_run_stop_further_loads_and_a_loaded_video_stays_ready()
    {
        using var f = new AdsFixture();
        Assert.True(f.UntilReady(Rewarded));
        Assert.True(f.UntilReady(Banner));
        f.Profile.SetRemoveAds(true);
        // Taken after the removal, so any load asked for later shows up as a difference.
        int before = AllLoads;
        Assert.True(f.Ads.IsRewardedAdLoaded());

        Script.AutoClose = true;
        f.Ads.ShowRewardedAd();   // its close would reload
        f.Ads.LoadBanner();
        f.Engine.Seconds(10);

        Assert.Equal(before, AllLoads);
        // The video was used up by the showing and not replaced, so the unchanged load count is
        // not just the result of nothing having happened.
        Assert.False(f.Ads.IsRewardedAdLoaded());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Interstitials_are_the_start_screen_unit_until_2_s_after_it_is_left(bool passedTutorial)
    {
        using var f = new AdsFixture(passedTutorial: passedTutorial);
        f.Engine.Seconds(1);
        // Before the tutorial is passed the regular unit loads, but readiness still asks the start screen's.
        Assert.Equal(AdUnitState.Ready, AdsSdk.StateOf(passedTutorial ? Splash : Regular));
        Assert.Equal(passedTutorial, f.Ads.IsInterstitialLoaded());

        f.Ads.PassAdFrequencyInLoadingScene();
        // Leaving the start screen asks for nothing at once; the one regular load in the untaught
        // case is the one from the start.
        Assert.Equal(passedTutorial ? 0 : 1, Loads(Regular));
        f.Engine.Seconds(AdsService.RegularInterstitialDelay - 0.1f);
        Assert.Equal(passedTutorial ? 0 : 1, Loads(Regular));
        // Goes 0.1 s past the delay and then leaves time for the load to be answered.
        f.Engine.Seconds(0.2f + LoadSeconds);
        // One load in both cases: the first for a player past the tutorial, and for the other no
        // second load of a unit that is already there.
        Assert.Equal(1, Loads(Regular));
        Assert.True(f.Ads.IsInterstitialLoaded());
        Assert.Equal(Regular, f.Ads.CurrentInterstitialUnit);
    }

    [Theory]
    [InlineData(true, 1.0, true)]
    [InlineData(false, 1.0, false)]
    [InlineData(true, 0.0, false)]
    public void A_forced_interstitial_shows_as_soon_as_it_loads_and_a_failed_load_drops_the_request(bool forced, double fill, bool shown)
    {
        using var f = new AdsFixture(fillRate: fill);
        f.Ads.ShowInterstitial(forced);   // the first load is still on its way
        Assert.True(f.Logged("can not show, now force load interstitial"));
        // In the failing case the load fails at 0.5 s and the retry starts at about 2.5 s and
        // fills at about 3 s. The test runs 0.6 + 3 = 3.6 s, so a request wrongly kept would have
        // shown by then.
        f.Engine.Seconds(LoadSeconds + 0.1f);
        Script.FillRate = 1;   // the retry after a failure fills, and must not show
        f.Engine.Seconds(3);

        Assert.Equal(shown, AdsSdk.ShowingUnit is not null);
        // Showing uses the interstitial up; when none was shown, the load or its retry has left
        // one ready.
        Assert.Equal(!shown, f.Ads.IsInterstitialLoaded());
    }

    [Fact]
    public void A_failed_display_names_the_unit_and_the_code_and_reloads_at_once()
    {
        using var f = new AdsFixture();
        Assert.True(f.UntilReady(Splash));
        var heard = new List<string>();
        f.Ads.AddInterstitialLoadFailedEvent(heard.Add);
        Script.FailNextShow(AdFormat.Interstitial, "-23");

        f.Ads.ShowInterstitial(false);
        f.Engine.Frames(2);

        // The listener gets one text, made of the unit, " - " and the SDK's code, hence the two
        // dashes before 23.
        Assert.Equal([Splash + " - -23"], heard);
        // The first load and the reload. No back-off is waited for, since only two frames have
        // passed.
        Assert.Equal(2, Loads(Splash));
        Assert.Equal(AdUnitState.Loading, AdsSdk.StateOf(Splash));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Banner_hide_and_show_in_one_frame_leave_it_as_the_last_asked(bool hideFirst)
    {
        using var f = new AdsFixture();
        Assert.True(f.Engine.Until(() => AdsSdk.IsBannerShowing(Banner), AdsService.BannerLoadDelay + 2));
        if (hideFirst)
        {
            f.Ads.HideBanner();
            f.Ads.ShowBanner();
        }
        else
        {
            f.Ads.ShowBanner();
            f.Ads.HideBanner();
        }
        // No frame runs between the two calls above, so both are pending together when the engine
        // goes on.
        f.Engine.Frames(2);
        Assert.Equal(hideFirst, AdsSdk.IsBannerShowing(Banner));
    }

    [Fact]
    public void The_banner_switch_loads_only_when_it_turns_on_and_then_7_s_later()
    {
        using var f = new AdsFixture();
        f.Engine.Seconds(AdsService.BannerLoadDelay + 1);
        Assert.Equal(1, Loads(Banner));
        // The switch is already on after the start, so this is no change and must not load again.
        f.Ads.SetAutoLoadAndShowBanner(true);
        f.Engine.Seconds(AdsService.BannerLoadDelay + 1);
        Assert.Equal(1, Loads(Banner));

        f.Ads.SetAutoLoadAndShowBanner(false);
        Assert.True(AdsSdk.IsBannerShowing(Banner));   // off neither hides nor removes it
        f.Ads.SetAutoLoadAndShowBanner(true);
        // Stops 0.1 s short of the delay and then steps 0.1 s past it, which pins the load to the
        // delay on both sides.
        f.Engine.Seconds(AdsService.BannerLoadDelay - 0.1f);
        Assert.Equal(1, Loads(Banner));
        f.Engine.Seconds(0.2f);
        Assert.Equal(2, Loads(Banner));
    }

    [Fact]
    public void The_SDK_ready_notice_starts_loading_once_and_a_second_start_does_nothing()
    {
        using var f = new AdsFixture();
        f.Ads.StartLoadAd();
        var init = f.Ads.Initialize();
        // Drains the initialisation coroutine by hand, on top of the explicit start above, so that
        // loading is asked to start more than once.
        while (init.MoveNext()) { }
        // Waits past the first video's delay, so that a doubled start would show as a second load.
        f.Engine.Seconds(AdsService.FirstRewardedLoadDelay + 1);

        Assert.True(f.Ads.DidStartLoadAd());
        Assert.Single(f.Engine.LogLines.Lines, l => l.Message.EndsWith("Start Load Ad.", StringComparison.Ordinal));
        Assert.Equal(1, Loads(Rewarded));
        Assert.Equal(1, Loads(Splash));
    }

    [Fact]
    public void An_SDK_that_never_reports_ready_is_said_once_and_nothing_is_shown()
    {
        // Set in the hook because the SDK must already be silent when the service starts to wait
        // for it.
        using var f = new AdsFixture(before: () => Script.NeverInitialize = true);
        // The extra 30 s give a repeated warning time to appear.
        f.Engine.Seconds(AdsService.SdkReadyTimeoutSeconds + 30);
        f.Ads.ShowRewardedAd();
        f.Ads.ShowInterstitial(true);

        Assert.Single(f.Engine.LogLines.Lines, l => l.Message.Contains("Advertisements: the SDK has not reported ready after 30 s", StringComparison.Ordinal));
        Assert.False(f.Ads.DidStartLoadAd());
        Assert.Equal(0, AllLoads);
    }

    [Theory]
    [InlineData(AdsService.SdkKeySetting, "short-key")]
    [InlineData(AdsService.BannerIdSetting, "A0A7CDA424BD8F56")]
    [InlineData(AdsService.RewardedIdSetting, "932327ecfd764a1")]
    public void A_deployment_setting_of_the_wrong_shape_is_named_and_leaves_advertisements_off(string setting, string value)
    {
        using var f = new AdsFixture(before: () =>
        {
            // Replaces one good value and reloads, so the service meets the bad one when it reads
            // its settings.
            Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor(setting), value);
            DeploymentSettings.Reload();
        });
        f.Engine.Seconds(AdsService.FirstRewardedLoadDelay + 2);

        Assert.False(f.Ads.IsConfigured);
        Assert.False(AdsSdk.IsInitialized);
        Assert.Equal(0, AllLoads);
        Assert.True(f.Logged($"\"{setting}\" is not of the expected shape; advertisements stay off"));
        // The message names the setting only; the rejected value must stay out of the log.
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.Contains(value, StringComparison.Ordinal));
    }

    [Fact]
    public void No_unit_id_or_key_reaches_the_log_through_loads_shows_closes_and_failures()
    {
        using var f = new AdsFixture();
        Assert.True(f.UntilReady(Rewarded));
        Script.AutoClose = true;
        Script.FailNextLoad(AdFormat.Interstitial, AdErrorCode.NoFill);
        f.Ads.ShowInterstitial(false);
        f.Engine.Frames(3);
        f.Ads.ShowRewardedAd();
        f.Engine.Seconds(3);

        // These two lines prove that the closes were logged, under descriptive names. Without them
        // the search below would also pass on an empty log.
        Assert.True(f.Logged("onInterstitialClosed start-screen interstitial"));
        Assert.True(f.Logged("onRewardedAdClosed: rewarded video"));
        foreach (var secret in new[] { AdsStandIn.SdkKey, Banner, Splash, Regular, Rewarded })
            Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Delegates are equal when both target and method are, so two recorders give two different
    /// handlers, and the same recorder gives equal ones each time.
    /// </summary>
    public sealed class Recorder
    {
        public readonly List<string> Heard = new();
        public void Hear(string text) => Heard.Add(text);
    }

    [Fact]
    public void A_handler_runs_as_often_as_added_a_removal_takes_one_and_threads_may_add_and_remove_at_once()
    {
        var e = new AdEvent("test");
        var recorder = new Recorder();
        e.Add(recorder.Hear);
        e.Add(new Recorder().Hear);
        e.Add(recorder.Hear);
        e.Remove(new Recorder().Hear);   // another object's: not registered here
        // Takes one of the two equal registrations, which leaves this recorder once and the other
        // recorder once.
        e.Remove(recorder.Hear);
        e.Raise("unit");
        Assert.Equal(["unit"], recorder.Heard);
        Assert.Equal(2, e.Count);

        // Swapped whole lists: no registration is lost when threads add and remove at once.
        Parallel.For(0, 1000, _ => e.Add(recorder.Hear));
        Assert.Equal(1002, e.Count);
        // 500 removals and 500 additions cancel out. The recorder starts with 1001 registrations,
        // so each removal finds one whatever the order.
        Parallel.For(0, 1000, i => { if (i % 2 == 0) e.Remove(recorder.Hear); else e.Add(recorder.Hear); });
        Assert.Equal(1002, e.Count);
    }

    public static TheoryData<string, string, string> Registrations()
    {
        var data = new TheoryData<string, string, string>();
        (string suffix, string field)[] pairs =
        [
            ("BannerLoadedEvent", nameof(AdsService.OnBannerLoadedEvent)), ("BannerLoadFailedEvent", nameof(AdsService.OnBannerFailedEvent)),
            ("BannerLeaveAppEvent", nameof(AdsService.OnBannerLeaveAppEvent)), ("InterstitialLoadedEvent", nameof(AdsService.OnInterstitialLoadedEvent)),
            ("InterstitialLoadFailedEvent", nameof(AdsService.OnInterstitialFailedEvent)), ("InterstitialCloseEvent", nameof(AdsService.OnInterstitialClosedEvent)),
            ("InterstitialShowingEvent", nameof(AdsService.OnInterstitialShowingEvent)), ("InterstitialLeaveAppEvent", nameof(AdsService.OnInterstitialLeaveAppEvent)),
            ("RewardedAdLoadedEvent", nameof(AdsService.OnRewardedAdLoadedEvent)), ("RewardedAdLoadFailedEvent", nameof(AdsService.OnRewardedAdFailedEvent)),
            ("RewardedAdReceivedRewardEvent", nameof(AdsService.OnRewardedAdReceivedRewardEvent)), ("RewardedAdClosedEvent", nameof(AdsService.OnRewardedAdClosedEvent)),
            ("RewardedAdShowingEvent", nameof(AdsService.OnRewardedAdShowingEvent)), ("RewardFailedToShowEvent", nameof(AdsService.OnRewardedAdFailedToShowEvent)),
        ];
        // The method names are plain text looked up by reflection, so a renamed method breaks the
        // test when it runs, not when it compiles.
        foreach (var (suffix, field) in pairs) data.Add("Add" + suffix, "Remove" + suffix, field);
        return data;
    }

    [Theory]
    [MemberData(nameof(Registrations))]
    public void Each_registration_reaches_its_own_event(string add, string remove, string field)
    {
        AdsService.ResetEvents();
        var e = (AdEvent)typeof(AdsService).GetField(field)!.GetValue(null)!;
        var recorder = new Recorder();
        Action<string> handler = recorder.Hear;
        // Adding and removing go through two different service objects, because the registrations
        // live in static events and not in the instance.
        typeof(IAdsService).GetMethod(add)!.Invoke(new AdsService(), [handler]);
        Assert.Equal(1, e.Count);
        e.Raise("unit");
        typeof(IAdsService).GetMethod(remove)!.Invoke(new AdsService(), [handler]);
        Assert.Equal(0, e.Count);
        Assert.Equal(["unit"], recorder.Heard);
        AdsService.ResetEvents();
    }
}
