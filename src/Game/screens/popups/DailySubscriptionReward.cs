/*
 * Displays the items of the subscription bundle and, on the claim button, adds them to the
 * player's profile. OnActive and claim both read the same Package, so the amounts shown are the
 * amounts granted. The button works from OnShown until OnHidden. A claim grants the items, stores
 * the time and closes the popup; the stored time is written here but not read.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using UI;
using Utils;
using ZZ;
using static C.ShopConfig;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>The subscription's daily items, claimed at most once a day while it runs.</summary>
public class DailySubscriptionReward : Controller
{
    public XButton? ClaimBtn;
    public XText? GoldValueText, ThunderValueText, ScratchingValueText, PurringValueText;

    public override string SceneName() => C.Scenes.Popups.DailySubscriptionReward;

    /// <summary>
    /// Looked up at each use and null when the shop table has no subscription bundle, which both
    /// callers check for.
    /// </summary>
    private static BundlePackageIAP? Package => BundleIAP.GetValueOrDefault(IAPPackage.PackSubscription);

    public override void OnActive(ZZ.Data? data)
    {
        if (Package is not { } package) return;
        var inv = CultureInfo.InvariantCulture;
        foreach (var item in package.BundleItems)
        {
            // Picks the label by item type; a type without a label here gives null and the item is
            // passed over.
            var text = item.TypeAmountIAP switch
            {
                TypeAmountIAP.GOLD_BY_DURATION => GoldValueText,
                TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION => ThunderValueText,
                TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION => ScratchingValueText,
                TypeAmountIAP.PURRING_BOOSTER_BY_DURATION => PurringValueText,
                _ => null,
            };
            text?.Value = item.Amount.ToString(inv);
        }
    }

    public override void OnShown()
    {
        if (ClaimBtn is not null) ClaimBtn.OnClicked += claim;
    }

    public override void OnHidden() => ClaimBtn?.RemoveAllListeners();

    private void claim(XButton _)
    {
        // With the bundle or the profile missing, nothing is granted and no time is stored; the
        // popup just closes.
        if (Package is { } package && G.ProfileService is { } profile)
        {
            foreach (var item in package.BundleItems)
            {
                // Gold also maps to None here, because it is handled by its own branch below; any
                // other unmatched type is skipped.
                var booster = item.TypeAmountIAP switch
                {
                    TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION => BoosterType.Lightning,
                    TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION => BoosterType.Scratching,
                    TypeAmountIAP.PURRING_BOOSTER_BY_DURATION => BoosterType.Purring,
                    _ => BoosterType.None,
                };
                if (item.TypeAmountIAP == TypeAmountIAP.GOLD_BY_DURATION)
                {
                    profile.AddGold(item.Amount);
                    TrackingManager.TrackResourceEarn("daily_subscription_iap", item.Amount, 0);
                }
                else if (booster != BoosterType.None)
                {
                    profile.UnlockBooster((int)booster);
                    // The setter takes a total, so the present amount is added in: owning 2 and
                    // receiving 3 stores 5.
                    profile.SetAmountBooster(booster, profile.AmountOf(booster) + item.Amount);
                }
            }
            // Written once, after the whole bundle is granted, as fourteen digits from year down
            // to second, with the invariant culture so that the player's locale does not change
            // the format.
            PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeClaimDailySubscriptionReward, WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
            PlayerPrefs.Save();
        }
        SceneManager.Close(true);
    }

    public static void Register() => PopupLayout.Register<DailySubscriptionReward>(C.Scenes.Popups.DailySubscriptionReward, new Vector2(880, 860), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "membership.daily.title");
        // The order gold, thunder, scratching, purring must match the assignment of values to the
        // popup's labels below, or amounts would appear under the wrong pictures.
        var icons = new[] { PopupArt.Fish(true), PopupArt.Thunderball(), PopupArt.Scratching(), PopupArt.Purring() };
        var values = new XText[4];
        for (int i = 0; i < 4; i++)
        {
            // Four columns 200 apart, centred on the panel: x is -300, -100, 100 and 300.
            var at = new Vector2(-300 + i * 200, 90);
            var picture = PopupLayout.Picture(panel, "Item" + i, icons[i], at);
            // The scale is 140 over the longer side but at most 1, so a picture of 140 or less
            // keeps its own size and is not enlarged.
            picture.localScale = new Vector2(Math.Min(1f, 140 / Math.Max(icons[i].Width, icons[i].Height)));
            values[i] = PopupWidgets.Keep(PopupLayout.Text(panel, "Value" + i, at + new Vector2(0, -110), new Vector2(180, 70), 48, PopupArt.Ink, bold: true));
        }
        (popup.GoldValueText, popup.ThunderValueText, popup.ScratchingValueText, popup.PurringValueText) = (values[0], values[1], values[2], values[3]);
        popup.ClaimBtn = PopupLayout.PillButton(panel, "ClaimBtn", new Vector2(0, -250), new Vector2(440, 150), PopupArt.Green, 56);
        PopupLayout.Keyed(popup.ClaimBtn.OptText!, "newreward.claim.button");
    });
}
