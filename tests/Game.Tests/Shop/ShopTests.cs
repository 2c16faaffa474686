/*
 * Plays the shop popup in a started game: exchanges between gold and silver, purchases through the
 * scripted store, and the promotion row. Each test sets the starting balances through ShopFixture,
 * opens the shop, and taps a row by the path that Row returns, or calls the button directly
 * through Press when a box lies over it. Balances change at the tap, but an exchange's success box
 * comes later on the game clock, so these tests move GameSeconds and Settle separately. Results
 * are read from the profile, the shop's labels and the fixture's list of boxes.
 */
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;
using static C.ShopConfig;

namespace Pibo.Game.Tests.Shop;

/// <summary>The shop popup in the running game: its exchanges, its grants per product, its rows.</summary>
public class ShopTests
{
    /// <summary>A row's buy button, the list scrolled to the bottom first for the rows below the fold.</summary>
    private static string Row(string id)
    {
        // Position 0 is the bottom of the list and 1 the top, so each call sets the scroll afresh
        // and does not depend on the row tapped before. If the shop is not the top scene, only the
        // path is returned.
        if (ZZ.SceneManager.Top() is Scenes.Popups.Shop shop && shop.GetComponentInChildren<ScrollRect>() is { } list)
            list.verticalNormalizedPosition = id is IAPPackage.PackLocal01 or IAPPackage.PackLocal02 or IAPPackage.PackBundle1 ? 0 : 1;
        return "Row_" + id + "/BuyBt";
    }

    /// <summary>A row's tap even while a box covers the shop.</summary>
    private static void Press(Scenes.Popups.Shop shop, string id) =>
        shop.ShopBts.Single(b => b.PackageId == id).Button!.OnPointerClick(new PointerEventData());

    /// <summary>
    /// PackLocal01 turns 20 gold into 2000 silver: 35 and 100 become 15 and 2100. PackLocal02 turns
    /// 5000 silver into 20 gold: 3 and 5400 become 23 and 400.
    /// </summary>
    [Theory]
    [InlineData(IAPPackage.PackLocal01, 20, 0, 0, 2000, "shop.buy_successful.content1", "2000")]
    [InlineData(IAPPackage.PackLocal01, 35, 100, 15, 2100, "shop.buy_successful.content1", "2000")]
    [InlineData(IAPPackage.PackLocal02, 0, 5000, 20, 0, "shop.buy_successful.content2", "20")]
    [InlineData(IAPPackage.PackLocal02, 3, 5400, 23, 400, "shop.buy_successful.content2", "20")]
    public void An_exchange_with_enough_settles_at_once_and_its_box_follows_half_a_second_later(
        string id, int gold, int silver, int goldAfter, int silverAfter, string messageKey, string amount)
    {
        using var f = new ShopFixture(gold, silver);
        var shop = f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        f.Tap(Row(id));
        Assert.Equal((goldAfter, silverAfter), (f.Profile.Gold, f.Profile.Silver));
        // The lock is held from the tap until the box has shown, which is what makes the shop
        // ignore the second tap.
        Assert.True(shop.IsProcessingPurchase);
        // A second tap before the box is ignored.
        f.Tap(Row(id));
        Assert.Equal((goldAfter, silverAfter), (f.Profile.Gold, f.Profile.Silver));
        Assert.Empty(f.Boxes);
        // 0.6 game seconds pass the half-second delay; Settle then gives the box real time to
        // open.
        f.Game.GameSeconds(0.6f);
        f.Settle();
        Assert.Equal(TextHelper.GetTextByKey(messageKey).Replace("{0}", amount), f.Boxes.Single().Message);
        Assert.False(shop.IsProcessingPurchase);
        Assert.Equal(goldAfter.ToString(), shop.goldText!.Value);
    }

    /// <summary>
    /// Both balances are one short of the price, 19 of 20 gold and 4999 of 5000 silver, so they fix
    /// the lower edge of what can be bought.
    /// </summary>
    [Theory]
    [InlineData(IAPPackage.PackLocal01, 19, 0, "shop.buy_not_successful.content", "20", "2000")]
    [InlineData(IAPPackage.PackLocal02, 0, 4999, "shop.buy_not_successful.content2", "5000", "20")]
    public void A_short_balance_opens_one_not_enough_box_and_spends_nothing(string id, int gold, int silver, string messageKey, string price, string amount)
    {
        using var f = new ShopFixture(gold, silver);
        var shop = f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        f.Tap(Row(id));
        f.Settle();
        var expected = TextHelper.GetTextByKey(messageKey).Replace("{0}", price).Replace("{1}", amount);
        Assert.Equal((TextHelper.GetTextByKey("shop.buy_not_successful.title"), expected), f.Boxes.Single());
        // A refused exchange must not keep the lock, or the later press could not open its own
        // box.
        Assert.False(shop.IsProcessingPurchase);
        Assert.Equal((gold, silver), (f.Profile.Gold, f.Profile.Silver));

        // The box is still open: no second one.
        Press(shop, id);
        f.Settle();
        Assert.Single(f.Boxes);
        f.Tap("OKBt");
        f.Settle();
        // With the first box dismissed a new refusal may show again, which brings the count of
        // noted boxes to two.
        Press(shop, id);
        f.Settle();
        Assert.Equal(2, f.Boxes.Count);
    }

    /// <summary>
    /// The gold is spent at the first tap, and closing the shop loses only the box. Two exchanges
    /// take 100 gold to 60 and silver to 4000; a lock left over from the first would stop the
    /// second at 80 and 2000.
    /// </summary>
    [Fact]
    public void A_shop_hidden_before_its_exchange_box_releases_the_exchange_lock_when_opened_again()
    {
        using var f = new ShopFixture(gold: 100);
        var shop = f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        f.Tap(Row(IAPPackage.PackLocal01));
        f.CloseTop();
        // A full game second is past the box's delay, so an empty list means that the box was
        // dropped and not just late.
        f.Game.GameSeconds(1f);
        Assert.Empty(f.Boxes);
        Assert.Equal(2000, f.Profile.Silver);

        f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        f.Tap(Row(IAPPackage.PackLocal01));
        Assert.Equal((60, 4000), (f.Profile.Gold, f.Profile.Silver));
    }

    [Theory]
    [InlineData(IAPPackage.Pack01, 100, "shop.buy_iap_successful.content2", "100")]
    [InlineData(IAPPackage.Pack04, 2000, "shop.buy_iap_successful.content2", "2000")]
    [InlineData(IAPPackage.Pack05, 0, "shop.buy_removeads_successful.content", "")]
    [InlineData(IAPPackage.PackBundle1, 500, "membership.purchased_successfully_2", "")]
    public void Each_store_row_grants_its_product_once_with_its_own_message(string id, int gold, string messageKey, string amount)
    {
        using var f = new ShopFixture();
        f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        f.Tap(Row(id));
        f.Settle();
        Assert.Equal(gold, f.Profile.Gold);
        Assert.Equal((TextHelper.GetTextByKey("shop.buy_successful.title"), TextHelper.GetTextByKey(messageKey).Replace("{0}", amount)), f.Boxes.Single());
        // Pack05 and PackBundle1 must switch the ads off, and the two gold packs must leave them
        // on.
        Assert.Equal(id == IAPPackage.Pack05 || id == IAPPackage.PackBundle1, !f.Profile.NeedShowAds);
        // A store may deliver an unconfirmed purchase again, so granting once also needs the
        // transaction to be confirmed.
        Assert.Empty(ShopFixture.Store.UnconfirmedTransactions);
    }

    [Fact]
    public void The_remove_ads_row_of_a_player_without_ads_is_disabled_with_the_purchased_text()
    {
        using var f = new ShopFixture(profile: p => p.IsRemoveAds = true);
        var shop = f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        var row = shop.ShopBts.Single(b => b.PackageId == IAPPackage.Pack05);
        Assert.False(row.Button!.Enable);
        Assert.Equal(TextHelper.GetTextByKey("shop.purchased"), row.PriceText!.Value);
        // The alpha is a float and is compared to two decimals.
        Assert.Equal(0.85f, row.PriceText.Text!.color.a, 2);
        f.Tap(Row(IAPPackage.Pack05));
        f.Settle();
        Assert.Empty(f.Boxes);
    }

    [Fact]
    public void In_the_promotion_window_the_row_shows_with_its_countdown_and_buying_it_ends_the_window()
    {
        // The window opened 1 day, 20:55:30 ago and the labels show 1 day, 03:04 left, which adds
        // up to three days. The 30 seconds beyond the minute leave room for the time the start-up
        // takes.
        using var f = new ShopFixture(promotion: true, beforeStart: g =>
            g.WriteSetting(C.PlayerPrefKeys.Version104OpenDate, g.Engine.Clock.Now.AddDays(-1).AddHours(-20).AddMinutes(-55).AddSeconds(-30).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture)));
        var shop = f.Open<Scenes.Popups.Shop>(C.Scenes.Popups.Shop);
        Assert.True(shop.buttonPackagePromo!.activeSelf);
        // The promotion row makes the scroll content 450 taller; the last check expects that
        // height to be taken back once the row is hidden.
        Assert.Equal(shop.ContentRectOriginialSizeY + 450, shop.scrollContentRect!.sizeDelta.Y);
        Assert.Equal(("1", "03", "04"), (shop.DayText!.Value, shop.HourText!.Value, shop.MinuteText!.Value));

        f.Tap("PromotionRow/BuyBt");
        f.Settle();
        Assert.Equal(500, f.Profile.Gold);
        Assert.False(UserHelper.IsInIAPPromotionDay());
        Assert.False(shop.buttonPackagePromo.activeSelf);
        Assert.Equal(shop.ContentRectOriginialSizeY, shop.scrollContentRect.sizeDelta.Y);
    }
}
