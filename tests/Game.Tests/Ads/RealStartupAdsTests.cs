/*
 * Plays the game from its real start-up through a RealGameFixture and checks that advertisements,
 * scenes and analytics work together. A test first writes the player, settings or configuration it
 * needs, because the start-up has to find them, then runs to the first screen and waits until the
 * formats it uses are loaded. From there it taps named objects or calls the service, and lets
 * frames or real seconds pass. Results are read from the unit the SDK shows, the scene on top, the
 * draw list, and the files in which the analytics services keep one JSON object per line.
 */
using Framework.Service.Ads;
using Gameplay;
using Newtonsoft.Json.Linq;
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Pibo.Sdks.Analytics;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.Cloud;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;
using static Pibo.Game.Tests.Analytics.AnalyticsFixture;

namespace Pibo.Game.Tests.Ads;

/// <summary>Advertisements and their analytics in the game as the desktop app starts it.</summary>
public sealed class RealStartupAdsTests
{
    /// <summary>
    /// A service that has written nothing has no file, which Lines turns into an empty list, so a
    /// missing event fails the assertion on it and not the reading.
    /// </summary>
    private static List<JObject> Events(string path, string name) => Lines(path).Where(l => (string)l["event"]! == name).ToList();

    [Fact]
    public void The_start_up_starts_the_advertisements_and_wires_the_helper_the_texts_and_the_analytics_forwarding()
    {
        using var game = new RealGameFixture();
        game.RunToFirstScreen();

        Assert.True(game.Ads.DidStartLoadAd());
        Assert.NotNull(AdsRewardHelper.Instance);
        Assert.NotNull(AdsSdk.Texts);
        Assert.True(SocialSdk.IsInitialized);
        // The four services a player's machine reports to.
        Assert.Equal(4, TrackingManager.Analytics.Count);
        // The nine advertisement events the start-up forwards to analytics, once each.
        Assert.All(new[]
        {
            AdsService.OnBannerLoadedEvent, AdsService.OnBannerFailedEvent, AdsService.OnBannerLeaveAppEvent,
            AdsService.OnInterstitialClosedEvent, AdsService.OnInterstitialShowingEvent, AdsService.OnInterstitialLeaveAppEvent,
            AdsService.OnRewardedAdReceivedRewardEvent, AdsService.OnRewardedAdShowingEvent, AdsService.OnRewardedAdClosedEvent,
        }, e => Assert.Equal(1, e.Count));
        Assert.Contains(Events(BackEndAnalyticsSdk.LogPath, "SCREEN_VIEW"), l => l["parameters"]!.ToString().Contains("src_gameplay"));
    }

    [Fact]
    public void A_returning_player_earns_the_continue_with_a_watched_video_and_closes_the_game_over_interstitial_with_its_button()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        game.RunToFirstScreen();
        // Both must be there before the game ends, since the play-through below needs the video
        // for the continue and the interstitial for the end.
        game.Until(() => game.Ads.IsRewardedAdLoaded() && game.Ads.IsInterstitialLoaded(), "no video and interstitial loaded", 20);
        game.Until(() => game.Board is { State: GameController.GameState.Ready, IsBusy: false }, "the board never got ready");

        game.TopOut();
        game.WaitForScene(C.Scenes.Popups.OMC, 20);
        game.Tap("ContinueBtn");
        game.Until(() => AdsSdk.ShowingUnit is { Format: AdFormat.Rewarded }, "no video on the screen", 2);
        // The video has to run its full length before the reward is earned; the extra 0.2 s keeps
        // the tap on the close button clear of that limit.
        game.RealSeconds(AdsSdk.Script.RewardedSeconds + 0.2f);
        game.Tap("AdCloseButton");
        game.Until(() => SceneManager.Top() is GameplayController && game.Board is { State: GameController.GameState.Ready, IsBusy: false },
            "the game did not go on after the video", 20);
        // Either sign is accepted as proof that the continue was granted.
        Assert.True(game.Board.IsUseOMC || game.Board.OneMoreChanceRow > 0);

        // With the continue spent, the second end of the game is expected to lead to the
        // interstitial without another offer.
        game.TopOut();
        game.Until(() => AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial }, "no interstitial at the game's end", 20);
        // The close button is tapped only once the countdown has run out.
        game.RealSeconds(AdsSdk.Script.InterstitialCountdownSeconds + 0.1f);
        game.Tap("AdCloseButton");
        // The results may come only after the interstitial is closed, which is why this wait
        // follows the tap.
        game.WaitForScene(C.Scenes.Popups.GameOver, 5);

        foreach (var name in new[] { "ShowRewardedAd", "CompleteRewardedAd", "CloseRewardedAd", "ShowInterstitial", "CloseInterstitial" })
            Assert.Single(Events(AttributionSdk.EventLogPath, name));
        // One for the video and one for the interstitial.
        Assert.Equal(2, Events(SecondAnalyticsSdk.LogPath, "ShowAds").Count);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_at_the_game_s_end_lets_the_game_over_popup_come_at_once()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        game.RunToFirstScreen();
        game.Until(() => game.Ads.IsInterstitialLoaded(), "no interstitial loaded", 20);
        game.Until(() => game.Board is { State: GameController.GameState.Ready, IsBusy: false }, "the board never got ready");
        // Set after the load and before the game ends, so the failure strikes the interstitial
        // shown at the end.
        AdsSdk.Script.FailNextShow(AdFormat.Interstitial, "-23");

        game.TopOut();
        // Either popup may come first here; the continue offer is declined so that both paths meet
        // at the results.
        game.Until(() => SceneManager.Top() is OMC or GameOver, "neither the continue offer nor the results came", 20);
        if (SceneManager.Top() is OMC) game.Tap("CloseBtn");
        // Well inside the 45 s that an interstitial which never reports back is given.
        game.WaitForScene(C.Scenes.Popups.GameOver, 10);
        Assert.Null(AdsSdk.ShowingUnit);
    }

    [Fact]
    public void Banner_interstitial_and_rewarded_impressions_reach_player_modelling()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        game.WriteProfile(p => p.Rank = 4);
        game.WriteSetting(C.PlayerPrefKeys.UseGameTune, 1);
        // A remote configuration that keeps player modelling on.
        var project = JObject.Parse(File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", RemoteConfig.ProjectFileName)));
        project["enable_gametune_android"] = "true";
        RemoteConfig.ProjectPath = Path.Combine(game.DataDir, "remote_config_project.json");
        File.WriteAllText(RemoteConfig.ProjectPath, project.ToString());
        // The path is static and would reach later tests. Being declared after the game, this is
        // undone before the game is disposed.
        using var restore = new Restore(() => RemoteConfig.ProjectPath = null);
        game.RunToFirstScreen();
        game.Until(() => game.Ads.IsRewardedAdLoaded() && game.Ads.IsInterstitialLoaded() && AdsSdk.IsBannerShowing(AdsService.BANNER_ID),
            "the three formats did not load", 20);
        // Videos and interstitials now finish and close by themselves, so a few frames are enough
        // and no taps are needed.
        AdsSdk.Script.AutoWatch = true;
        AdsSdk.Script.AutoClose = true;
        game.Ads.ShowRewardedAd();
        game.Engine.Frames(3);
        game.Ads.ShowInterstitial(false);
        game.Engine.Frames(3);

        // Whole lines are compared and each must occur once, so an impression counted twice fails
        // as well.
        foreach (var line in new[] { "AddBannerImpression", "AddInterstitialImpression", "AddRewardImpression" })
            Assert.Single(game.LogLines, l => l == line);
    }

    /// <summary>
    /// Runs an action on disposal, so a using declaration undoes a static change even when an
    /// assertion fails.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void A_tap_on_the_banner_of_the_play_screen_is_reported_with_the_screen_and_the_default_cost()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        game.RunToFirstScreen();
        game.Until(() => AdsSdk.IsBannerShowing(AdsService.BANNER_ID), "no banner on the play screen", 20);

        game.Tap("BannerAd");
        game.Engine.Frames(2);

        var click = Assert.Single(Events(BackEndAnalyticsSdk.LogPath, "ClickBannerAd"));
        // The back-end keeps parameters as a list of small maps, each with a name and a value
        // under its type, such as name "cpc_value" and double 0.01. The name is tested first
        // because a parameter of another type has no "string" or "double" key to read.
        var typed = click["parameters"]!.ToObject<List<Dictionary<string, object>>>()!;
        Assert.Contains(typed, p => (string)p["name"] == "screen_name" && (string)p["string"] == "src_gameplay");
        Assert.Contains(typed, p => (string)p["name"] == "cpc_value" && Convert.ToDouble(p["double"]) == 0.01);
        // The attribution service stores values as text, so the same cost is compared as "0.01".
        Assert.Equal("0.01", (string)Assert.Single(Events(AttributionSdk.EventLogPath, "ClickBannerAd"))["parameters"]!["cpc_value"]!);
    }

    [Fact]
    public void A_tap_on_an_interstitial_is_reported_once_with_its_network_and_cost_and_leaves_it_showing()
    {
        using var game = new RealGameFixture();
        game.RunToFirstScreen();
        game.Until(() => game.Ads.IsInterstitialLoaded(), "no interstitial loaded", 20);
        game.Ads.ShowInterstitial(false);
        game.Engine.Frames(2);

        game.Tap("AdOverlay");
        game.Engine.Frames(2);

        var click = Assert.Single(Events(BackEndAnalyticsSdk.LogPath, "ClickInterstitialAd"));
        var typed = click["parameters"]!.ToObject<List<Dictionary<string, object>>>()!;
        // Only the presence of the network and the cost is checked, not their values.
        Assert.Contains(typed, p => (string)p["name"] == "ad_network");
        Assert.Contains(typed, p => (string)p["name"] == "cpc_value");
        Assert.Single(Events(AttributionSdk.EventLogPath, "ClickInterstitialAd"));
        // Unlike the close button, a tap on the advertisement itself must not end it.
        Assert.True(AdsSdk.ShowingUnit is { Format: AdFormat.Interstitial });
    }

    [Fact]
    public void The_advertisement_s_card_is_given_clear_from_the_start_at_the_place_and_size_the_overlay_draws_it()
    {
        using var game = new RealGameFixture();
        game.RunToFirstScreen();
        game.Until(() => game.Ads.IsInterstitialLoaded(), "no interstitial loaded", 20);
        var art = AdArt.Card(880, 1100);
        // Reads the draw list of the last frame, so a frame has to run before each call for a
        // change to be seen.
        List<DrawCommand> Cards() => GameLoop.LastDrawList.Items.ToArray().Where(c => c.Kind == DrawCommandKind.Sprite && c.Sprite == art).ToList();

        game.Engine.Frames();
        var clear = Assert.Single(Cards());
        // The card is drawn with zero alpha: it is in the draw list but cannot be seen.
        Assert.Equal(0f, clear.Color.a);
        Assert.Equal(880f, clear.Rect.width);
        Assert.Equal(1100f, clear.Rect.height);

        // Its art is the overlay's own, at the same size, so the texture made ahead is the one drawn.
        game.Ads.ShowInterstitial(false);
        game.Engine.Frames(2);
        var shown = Cards();
        // The invisible card stays in the list next to the visible one, and alpha tells them
        // apart.
        Assert.Equal(2, shown.Count);
        var drawn = Assert.Single(shown, c => c.Color.a > 0);
        Assert.Equal((clear.Rect, clear.Transform), (drawn.Rect, drawn.Transform));
        Assert.Single(shown, c => c.Color.a == 0);
    }

    [Theory]
    [InlineData("ja_JP.UTF-8", "広告", "閉じるまで5秒")]
    [InlineData("ru_RU.UTF-8", "Реклама", "Закрыть через 5")]
    [InlineData("en_US.UTF-8", "Advertisement", "Close in 5")]
    public void An_interstitial_speaks_the_player_s_language(string locale, string label, string countdown)
    {
        using var game = new RealGameFixture(locale);
        game.RunToFirstScreen();
        game.Until(() => game.Ads.IsInterstitialLoaded(), "no interstitial loaded", 10);

        game.Ads.ShowInterstitial(false);
        // Two frames in, the countdown still stands at its first number, 5, which the expected
        // texts contain.
        game.Engine.Frames(2);

        var texts = game.Texts();
        Assert.Contains(label, texts);
        Assert.Contains(countdown, texts);
    }
}
