using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Pibo.Sdks.Ads;
using Xunit;

namespace Pibo.Game.Tests.Ads;

/// <summary>The advertisement stand-in on its own: readiness, loads, the overlays a player sees and their notices.</summary>
public sealed class AdsSdkTests : IDisposable
{
    private const string Unit = "00000000000000a1";
    private readonly HeadlessEngine _engine = new();
    private readonly List<string> _notices = new();

    public AdsSdkTests()
    {
        // AdsSdk is static, so units and script settings from an earlier test would carry over.
        // LoadSeconds is set after the reset, as is done again in the test that resets in the
        // middle of a load.
        AdsSdk.Reset();
        AdsSdk.Script.LoadSeconds = 1;
        AdsSdk.OnSdkInitializedEvent += () => _notices.Add("ready");
        AdsSdk.OnInterstitialLoadedEvent += u => _notices.Add("loaded");
        AdsSdk.OnInterstitialLoadFailedEvent += (u, code) => _notices.Add("failed " + code);
        AdsSdk.OnInterstitialDisplayedEvent += u => _notices.Add("displayed");
        AdsSdk.OnInterstitialClickedEvent += u => _notices.Add("clicked");
        AdsSdk.OnInterstitialHiddenEvent += u => _notices.Add("hidden");
        AdsSdk.OnRewardedAdDisplayedEvent += u => _notices.Add("displayed");
        AdsSdk.OnRewardedAdReceivedRewardEvent += (u, label, amount) => _notices.Add("reward");
        AdsSdk.OnRewardedAdHiddenEvent += u => _notices.Add("hidden");
        AdsSdk.OnBannerClickedEvent += u => _notices.Add("banner clicked");
    }

    /// <summary>
    /// SimulateOffline is static too; left on by the offline row, it would make loads in later
    /// tests fail with no network.
    /// </summary>
    public void Dispose()
    {
        AdsSdk.Reset();
        Application.SimulateOffline = false;
        _engine.Dispose();
    }

    /// <summary>
    /// Only begins initialisation. The SDK reports ready some frames later, so callers step the
    /// engine before relying on it.
    /// </summary>
    private void Start(string key = AdsStandIn.SdkKey)
    {
        AdsSdk.SetSdkKey(key);
        AdsSdk.InitializeSdk();
    }

    [Theory]
    [InlineData(AdsStandIn.SdkKey, true)]
    [InlineData("short", false)]
    [InlineData(AdsStandIn.SdkKey + "!", false)]
    public void The_SDK_is_ready_a_few_frames_after_a_well_formed_key_and_never_after_another(string key, bool ready)
    {
        Start(key);
        // Brackets the moment of readiness: not yet after InitFrames, but there within two frames
        // more. A malformed key must give no notice at all, not even an error.
        _engine.Frames(AdsSdk.Script.InitFrames);
        Assert.False(AdsSdk.IsInitialized);
        _engine.Frames(2);
        Assert.Equal(ready, AdsSdk.IsInitialized);
        Assert.Equal(ready ? ["ready"] : [], _notices);
    }

    [Theory]
    [InlineData(false, 1.0, "loaded")]
    [InlineData(false, 0.0, "failed no fill")]
    [InlineData(true, 1.0, "failed no network")]
    public void A_load_answers_after_its_delay_filled_or_with_its_error(bool offline, double fill, string notice)
    {
        Start();
        _engine.Frames(5);
        // Set after the start and before the load. The offline row keeps a fill rate of 1, so its
        // failure can only come from the network.
        AdsSdk.Script.FillRate = fill;
        Application.SimulateOffline = offline;
        AdsSdk.LoadInterstitial(Unit);
        // With a one-second load, 0.9 s is still loading and 1.1 s has answered.
        _engine.Seconds(0.9f);
        Assert.Equal(AdUnitState.Loading, AdsSdk.StateOf(Unit));
        _engine.Seconds(0.2f);
        Assert.Equal(["ready", notice], _notices);
        Assert.Equal(notice == "loaded", AdsSdk.IsInterstitialReady(Unit));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loads_started_apart_each_answer_after_their_own_delay_also_after_a_reset_mid_load(bool resetMidLoad)
    {
        Start();
        _engine.Frames(5);
        if (resetMidLoad)
        {
            // This load is half done when the reset comes; what is left of it must not disturb the
            // timing of the loads started afterwards.
            AdsSdk.LoadInterstitial("00000000000000b2");
            _engine.Seconds(0.5f);
            AdsSdk.Reset();
            AdsSdk.Script.LoadSeconds = 1;
            Start();
            _engine.Frames(5);
        }
        AdsSdk.LoadInterstitial(Unit);
        _engine.Seconds(0.5f);
        AdsSdk.LoadRewardedAd("00000000000000c3");
        // The first load is now 1.1 s old and ready, the second only 0.6 s and still loading.
        // Another half second brings the second to 1.1 s. A delay shared between loads would fail
        // one of these checks.
        _engine.Seconds(0.6f);
        Assert.Equal(AdUnitState.Ready, AdsSdk.StateOf(Unit));
        Assert.Equal(AdUnitState.Loading, AdsSdk.StateOf("00000000000000c3"));
        _engine.Seconds(0.5f);
        Assert.Equal(AdUnitState.Ready, AdsSdk.StateOf("00000000000000c3"));
    }

    [Fact]
    public void An_interstitial_takes_every_tap_counts_its_close_down_in_real_time_and_closes_with_its_button()
    {
        int beneath = 0;
        var canvas = GameObject.CreateUI("GameCanvas");
        canvas.rectTransform!.Stretch();
        // A full-screen button on a high sorting order: the advertisement has to lie above even
        // this to keep taps from the game.
        canvas.AddComponent<Canvas>().sortingOrder = 1000;
        var button = GameObject.CreateUI("GameButton", canvas.transform);
        button.rectTransform!.Stretch();
        button.AddComponent<Image>();
        button.AddComponent<Button>().onClick.AddListener(() => beneath++);
        Start();
        _engine.Frames(5);
        AdsSdk.Script.FillNow(AdFormat.Interstitial, Unit);

        AdsSdk.ShowInterstitial(Unit);
        Time.timeScale = 0;   // the game's pause does not hold the countdown
        _engine.Seconds(AdsSdk.Script.InterstitialCountdownSeconds - 0.2f);
        Assert.Null(GameObject.Find("AdCloseButton"));
        // Lands before the close button exists, so it counts as a click on the advertisement and
        // must not reach the game's button.
        _engine.Tap(new Vector2(540, 960));
        _engine.Seconds(0.3f);
        Assert.NotNull(GameObject.Find("AdCloseButton"));
        Time.timeScale = 1;

        _engine.TapOn("AdCloseButton");
        _engine.Frames(2);
        Assert.Equal(["ready", "loaded", "displayed", "clicked", "hidden"], _notices);
        Assert.Equal(0, beneath);
        Assert.Null(AdsSdk.ShowingUnit);
        // Shows that the game's button did work all along, so the zero above came from the overlay
        // and not from a dead button.
        _engine.Tap(new Vector2(540, 960));
        Assert.Equal(1, beneath);
    }

    /// <summary>
    /// The two rows lie on either side of the video's end: 15.2 s has passed it and 14.5 s has not.
    /// The close button works in both, so only the time watched decides the reward.
    /// </summary>
    [Theory]
    [InlineData(15.2f, true)]
    [InlineData(14.5f, false)]
    public void A_rewarded_video_earns_its_reward_at_its_end_before_the_hidden_notice_and_an_early_close_earns_none(float watched, bool rewarded)
    {
        Start();
        AdsSdk.Script.FillNow(AdFormat.Rewarded, Unit);
        _engine.Frames(5);
        AdsSdk.ShowRewardedAd(Unit);
        _engine.Frames(1);
        Assert.NotNull(GameObject.Find("AdCloseButton"));   // the close is always there

        _engine.Seconds(watched);
        _engine.TapOn("AdCloseButton");
        _engine.Frames(2);

        // There is no "loaded" here because the constructor listens for load notices of
        // interstitials only.
        Assert.Equal(rewarded ? ["ready", "displayed", "reward", "hidden"] : ["ready", "displayed", "hidden"], _notices);
    }

    [Fact]
    public void A_new_banner_replaces_the_old_and_a_tap_on_it_is_a_click()
    {
        Start();
        _engine.Frames(5);
        AdsSdk.CreateBanner(Unit, BannerPosition.BottomCenter);
        AdsSdk.ShowBanner(Unit);
        _engine.Seconds(1.1f);
        // The same unit is created again while its banner is up. ShowBanner is not called a second
        // time, yet the new banner must be showing once its own one-second load is over.
        AdsSdk.CreateBanner(Unit, BannerPosition.BottomCenter);
        _engine.Seconds(1.1f);

        var strips = AdsSdk.AllUnits.Count(u => u.Format == AdFormat.Banner);
        Assert.Equal(1, strips);
        Assert.True(AdsSdk.IsBannerShowing(Unit));
        _engine.TapOn("BannerAd");
        _engine.Frames(1);
        Assert.Contains("banner clicked", _notices);
    }

    [Fact]
    public void The_test_screen_shows_each_unit_with_its_state_and_last_error()
    {
        Start();
        _engine.Frames(5);
        AdsSdk.Script.FillRate = 0;
        AdsSdk.LoadInterstitial(Unit);
        // FillNow makes this unit ready although the fill rate is 0, so the screen has one failed
        // and one ready unit to list.
        AdsSdk.Script.FillNow(AdFormat.Rewarded, "00000000000000a2");
        _engine.Seconds(1.2f);

        AdsSdk.ShowMediationDebugger();
        _engine.Frames(1);

        var texts = new List<string?>();
        // Reads the text from the draw list of the last frame, which is why a frame must run after
        // the screen is opened.
        foreach (var command in GameLoop.LastDrawList.Items)
            if (command.Kind == DrawCommandKind.Text) texts.Add(command.Text);
        Assert.Contains("SDK: Ready", texts);
        Assert.Contains("Fill rate: 0%", texts);
        Assert.Contains(texts, t => t!.StartsWith("Interstitial  " + Unit + "\nFailed (no fill)", StringComparison.Ordinal));
        Assert.Contains(texts, t => t!.StartsWith("Rewarded video  00000000000000a2\nReady", StringComparison.Ordinal));
    }
}
