/*
 * Opens the game-over popup in a started game and checks what it offers by itself and what its
 * buttons do. OpenGameOver returns only after the popup has made its one choice between a hero's
 * trial and a review, so a test can look at the outcome or tap at once. The theory feeds that
 * choice through saved settings, rank and ad supply. The other tests tap a button and read the
 * result from the profile, the store, the share sheet, the page opener or the leaderboard overlay.
 */
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Pibo.Sdks.GamesServices;
using Pibo.Sdks.Pages;
using Pibo.Sdks.Share;
using Profile;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>The game-over popup's buttons and the trial or review it offers once the rank bar is done.</summary>
public class GameOverButtonsTests
{
    /// <summary>
    /// A review is recognised by this exact log line. If the wording changed, the cases that expect
    /// a review would fail, while those that expect none would go on passing.
    /// </summary>
    private const string Review = "Native iOS review request wasn't performed due to incompatible platform.";

    private static GameOver OpenGameOver(ShopFixture f, int score = 1234, int level = 5)
    {
        var popup = f.Open<GameOver>(C.Scenes.Popups.GameOver, new GameOver.GameOverData { Score = score, Level = level, BlockCount = 0 });
        // The choice is made only when the rank bar is done; a test that looked earlier would find
        // neither an offer nor a review.
        f.Game.Until(() => popup.TryCharacterChecks == 1, "the rank bar never finished", 20);
        f.Settle();
        return popup;
    }

    /// <summary>
    /// The last three figures before the expected values are the hero flag, the counter and the
    /// level. Counter 5 is refused at level 6 and accepted at level 7. The first offer skips that
    /// rule: with firstOfferShown at 0, counter 0 and level 1 are enough at rank 5. A hero flag of
    /// 0 leads to a review and is set to 1, so that it no longer blocks the next time.
    /// </summary>
    [Theory]
    [InlineData("rank 3 or below", 3, true, 1, 0, 1, 9, 9, false, true, 1)]
    [InlineData("hero 1 first seen unlocked", 5, true, 1, 0, 0, 9, 1, false, true, 1)]
    [InlineData("the first offer", 5, true, 1, 0, 1, 0, 1, true, false, 1)]
    [InlineData("every hero unlocked", 6, true, 5, 1, 1, 9, 9, false, true, 1)]
    [InlineData("counter 5 at level 6", 5, true, 1, 1, 1, 5, 6, false, true, 1)]
    [InlineData("counter 5 at level 7", 5, true, 1, 1, 1, 5, 7, true, false, 1)]
    [InlineData("no video loaded", 5, false, 1, 0, 1, 9, 9, false, true, 1)]
    public void The_trial_of_a_locked_hero_is_offered_by_its_rules_and_otherwise_a_review_is_asked_for(
        string situation, int rank, bool video, int heroesUnlocked, int firstOfferShown, int heroFromRankFlag, int counter, int level,
        bool offered, bool reviewed, int flagAfter)
    {
        using var f = new ShopFixture(profile: p =>
        {
            p.Rank = rank;
            // Heroes are added from 1 upwards, so a value of 5 gives heroes 1 to 5, the case where
            // none is left to try.
            for (int hero = 1; hero <= heroesUnlocked; hero++) p.ListCharacterUnlocked.Add(hero);
        }, beforeStart: g =>
        {
            g.WriteSetting(C.PlayerPrefKeys.FirstTryCharacter, firstOfferShown);
            g.WriteSetting(C.PlayerPrefKeys.HasUseCharacterFromRankReward, heroFromRankFlag);
            g.WriteSetting(C.PlayerPrefKeys.TotalGameOverCountForTryCharacter, counter);
            // A review is due whenever asked: the first request was made long ago.
            g.WriteSetting(C.PlayerPrefKeys.TotalGameCount, 5);
            g.WriteSetting(C.PlayerPrefKeys.Rate.HasShowRate, 1);
            // A fill rate of 0 leaves the popup without a video, and then no trial may be offered.
            AdsSdk.Script.FillRate = video ? 1 : 0;
        });
        f.Game.RealSeconds(3);
        OpenGameOver(f, level: level);

        Assert.True(offered == (SceneManager.Top()?.SceneName() == C.Scenes.Popups.TryCharacter), situation);
        Assert.Equal(reviewed, f.Game.LogLines.Contains(Review));
        // An offer starts the counter again from 0, while a review leaves it as it was: 5 stays 5
        // at level 6.
        Assert.Equal(offered ? 0 : counter, UserHelper.GetGameOverTryCharacterCount());
        Assert.Equal(flagAfter, PlayerPrefs.GetInt(C.PlayerPrefKeys.HasUseCharacterFromRankReward, -1));
    }

    [Fact]
    public void Remove_ads_is_bought_on_the_next_frame_and_the_button_is_off_before_its_box_opens()
    {
        using var f = new ShopFixture();
        var popup = OpenGameOver(f);
        Assert.True(popup.RemoveAdsBt!.Enable);
        f.Tap("GameOver/Canvas/RemoveAdsBt");
        f.Settle();
        Assert.True(f.Profile.IsRemoveAds);
        Assert.False(popup.RemoveAdsBt.Enable);
        Assert.Equal((TextHelper.GetTextByKey("shop.buy_successful.title"), TextHelper.GetTextByKey("shop.buy_removeads_successful.content")), f.Boxes.Single());
        // Nothing may be left unconfirmed: the purchase has to be closed with the store as well as
        // granted in the profile.
        Assert.Empty(ShopFixture.Store.UnconfirmedTransactions);
    }

    [Fact]
    public void A_player_without_ads_sees_the_remove_ads_button_off_from_the_start()
    {
        using var f = new ShopFixture(profile: p => p.IsRemoveAds = true);
        Assert.False(OpenGameOver(f).RemoveAdsBt!.Enable);
    }

    [Fact]
    public void Share_copies_the_score_and_the_store_page_and_rate_opens_the_store_page_of_the_settings()
    {
        using var f = new ShopFixture();
        OpenGameOver(f, score: 4321);
        f.Tap("GameOver/Canvas/ShareBt");
        var text = TextHelper.GetTextByKey("content_share_gameover").Replace("{0}", "4321");
        // The sheet gets the text alone and the text with the link on a second line; the clipboard
        // gets the second form.
        Assert.Equal((text, text + "\n" + C.Link.LinkShareApp), ShareSheet.Shared.Single());
        Assert.Equal(text + "\n" + C.Link.LinkShareApp, Clipboard.text);

        f.Tap("GameOver/Canvas/RateBt");
        Assert.Equal(C.Link.LinkRateApp, PageOpener.Opened.Single());
        Assert.StartsWith("https://", C.Link.LinkRateApp);
    }

    [Fact]
    public void The_leaderboard_opens_at_once_when_signed_in_and_after_the_login_otherwise()
    {
        using var f = new ShopFixture();
        OpenGameOver(f);
        // Signing out first makes the tap go through the login.
        G.LeaderboardService!.Logout();
        f.Tap("GameOver/Canvas/ScoreBt");
        // Hands over the login's answer now, so that the leaderboard can follow within the short
        // wait below.
        f.Game.GamesServices.DeliverNow();
        f.Settle(0.2f);
        Assert.True(LeaderboardOverlay.IsShowing);
    }

    [Fact]
    public void While_the_shop_is_open_over_it_only_the_shop_answers_purchases()
    {
        using var f = new ShopFixture();
        var popup = OpenGameOver(f);
        f.Tap("GameOver/Canvas/ShopBt");
        var shop = (Scenes.Popups.Shop)f.Game.WaitForScene(C.Scenes.Popups.Shop);
        // The popup lets go of the purchase events while the shop is open. If both listened, one
        // sale would be answered twice.
        Assert.False(popup.Flow.IsSubscribed);
        f.Tap("Row_" + C.ShopConfig.IAPPackage.Pack05 + "/BuyBt");
        f.Settle();
        Assert.Single(f.Boxes);
        f.Tap("OKBt");
        f.Settle();
        f.Tap("CloseBtn");
        f.Settle();
        Assert.Equal(C.Scenes.Popups.GameOver, SceneManager.Top()?.SceneName());
        Assert.True(popup.Flow.IsSubscribed);
        // The pack bought in the shop removes the ads, and the popup's button shows it after the
        // return although the popup did not handle the sale.
        Assert.False(popup.RemoveAdsBt!.Enable);
        // Still the shop's box alone: listening again does not make the popup answer the earlier
        // sale.
        Assert.Single(f.Boxes);
    }
}
