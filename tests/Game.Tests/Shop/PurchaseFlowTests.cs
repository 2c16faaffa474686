/*
 * Sends the answers a store can give through the shop and the bundle popup, and checks the gold,
 * the boxes, the waiting overlay and the store's open transactions after each. A test opens the
 * popup, sets the store's script or the offline switch, and only then taps buy, since the script
 * decides how that purchase is answered. Each case in the switch sets the expected gold, box count
 * and last message, which the shared checks at the end compare. The last test follows the bundle's
 * whole package and its closing.
 */
using Framework.Service;
using Pibo.Engine;
using Pibo.Sdks.Purchasing;
using Scenes.Popups;
using Utils;
using Xunit;
using static C.ShopConfig;

namespace Pibo.Game.Tests.Shop;

/// <summary>The purchase flow as the running game's selling popups run it: every answer of the store grants at most once.</summary>
public class PurchaseFlowTests
{
    private const string Shop = "Shop", Bundle = "IAPBundle";

    /// <summary>
    /// The shop lists many products, so its button is found by the row of one pack; the bundle
    /// popup has a single button.
    /// </summary>
    private static void Buy(ShopFixture f, string popup)
    {
        if (popup == Shop) f.Tap("Row_" + IAPPackage.Pack02 + "/BuyBt");
        else f.Tap("Panel/BuyBt");
    }

    /// <summary>The gold a popup's product gives: the shop's pack of 500, the bundle's 500.</summary>
    private const int ProductGold = 500;

    [Theory]
    [InlineData(Shop, "offline")]
    [InlineData(Shop, "success")]
    [InlineData(Shop, "failure")]
    [InlineData(Shop, "time-out, then a late success")]
    [InlineData(Shop, "two answers")]
    [InlineData(Bundle, "offline")]
    [InlineData(Bundle, "success")]
    [InlineData(Bundle, "failure")]
    [InlineData(Bundle, "time-out, then a late success")]
    [InlineData(Bundle, "an unasked success")]
    [InlineData(Bundle, "two answers")]
    public void Each_answer_of_the_store_grants_what_was_delivered_once_and_shows_one_box(string popup, string answer)
    {
        using var f = new ShopFixture();
        f.Open<ZZ.Controller>(popup == Shop ? C.Scenes.Popups.Shop : C.Scenes.Popups.IAPBundle);
        string product = popup == Shop ? IAPPackage.Pack02 : IAPPackage.PackBundle1;
        string successMessage = TextHelper.GetTextByKey(popup == Shop ? "shop.buy_iap_successful.content2" : "membership.purchased_successfully_2").Replace("{0}", "500");
        int expectedGold = 0, expectedBoxes = 1;
        // Starts as the success text; a case that ends otherwise replaces it, and null means that
        // no box is expected.
        string? expectedMessage = successMessage;

        switch (answer)
        {
            case "offline":
                Application.SimulateOffline = true;
                Buy(f, popup);
                f.Settle();
                // Without a network the purchase ends at once, so no waiting overlay may be left
                // on the screen.
                Assert.False(f.OverlayShown);
                expectedMessage = TextHelper.GetTextByKey("noads.network_content.text");
                break;
            case "success":
                Buy(f, popup);
                f.Settle();
                expectedGold = ProductGold;
                break;
            case "failure":
                ShopFixture.Store.Script.FailNextPurchase = PurchaseFailureReason.PaymentDeclined;
                Buy(f, popup);
                f.Settle();
                expectedMessage = TextHelper.GetTextByKey("noads.network_content.text2");
                Assert.Equal(TextHelper.GetTextByKey("purchase.oops.title"), f.Boxes.Single().Title);
                break;
            case "time-out, then a late success":
                // Holding the answer back forces the time-out. After 19 s the overlay still waits
                // without a box, and at 20.5 s it is gone and the network message is shown.
                ShopFixture.Store.Script.Hold = true;
                Buy(f, popup);
                f.Game.GameSeconds(19f);
                Assert.True(f.OverlayShown);
                Assert.Empty(f.Boxes);
                f.Game.GameSeconds(1.5f);
                Assert.False(f.OverlayShown);
                Assert.Equal(TextHelper.GetTextByKey("noads.network_content.text"), f.Boxes.Single().Message);
                // Letting the answer go brings the success after the popup gave up. The player has
                // paid, so the 500 gold is still granted, and the second box reports it.
                ShopFixture.Store.Script.Hold = false;
                f.Settle();
                expectedGold = ProductGold;
                expectedBoxes = 2;
                break;
            case "an unasked success":
                // A sale the popup did not start (the pack of 100 bought elsewhere) is granted by its rule, without a box.
                G.IAPService!.BuyProductId(IAPPackage.Pack01);
                f.Settle();
                expectedGold = 100;
                expectedBoxes = 0;
                expectedMessage = null;
                break;
            case "two answers":
                Buy(f, popup);
                f.Settle();
                // Repeats the success for a product already granted. The gold must stay at 500 and
                // not become 1000, and no second box may open.
                IAPService.OnPurchaseCoinSuccess?.Invoke(product);
                f.Settle();
                expectedGold = ProductGold;
                break;
        }

        Assert.Equal(expectedGold, f.Profile.Gold);
        Assert.Equal(expectedBoxes, f.Boxes.Count);
        // The last box is compared because the time-out case has two: the network message first,
        // then the success.
        if (expectedMessage is not null) Assert.Equal(expectedMessage, f.Boxes[^1].Message);
        Assert.False(f.OverlayShown);
        // Holds for the failed and offline cases too: whatever the answer was, the store must have
        // nothing left to deliver.
        Assert.Empty(ShopFixture.Store.UnconfirmedTransactions);
        // The switch is static and outlives the fixture, so it is put back for the tests that
        // follow.
        Application.SimulateOffline = false;
    }

    [Fact]
    public void The_bundle_grants_its_package_and_its_date_and_closes_once_its_box_is_closed()
    {
        using var f = new ShopFixture();
        f.Open<IAPBundle>(C.Scenes.Popups.IAPBundle);
        f.Tap("Panel/BuyBt");
        f.Settle();
        // The package is 500 gold and three of each booster.
        Assert.Equal((500, 3, 3, 3), (f.Profile.Gold, f.Profile.AmountSkillLightning, f.Profile.AmountSkillScratching, f.Profile.AmountSkillPurring));
        Assert.Matches(@"^\d{14}$", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, ""));
        Assert.Equal(TextHelper.GetTextByKey("noads.congratulations.text"), f.Boxes.Single().Title);
        f.Tap("OKBt");
        f.Settle();
        // Closing the success box closes the bundle popup as well, without a tap on its own close
        // button.
        Assert.DoesNotContain(C.Scenes.Popups.IAPBundle, new[] { ZZ.SceneManager.Top()?.SceneName() });
    }
}
