using System.Globalization;
using Pibo.Engine;
using UI;
using Utils;
using static C.ShopConfig;

namespace Framework.Service;

/// <summary>
/// What each store product gives, one rule per product of <see cref="C.ShopConfig"/>: gold packs and the
/// promotion their gold, the remove-ads product the removal of advertisements, the bundle and the
/// subscription their package and buy dates. The purchase service grants by it what no screen takes; the
/// selling screens grant through <see cref="GrantDelivered"/> with the id the store delivered.
/// </summary>
public static class PurchaseGrant
{
    public const string SourceShop = "shop";
    public const string SourceBundle = "bundle_iap";
    public const string SourceSubscription = "subscription_iap";

    /// <summary>
    /// Grants the oldest delivered purchase of the product that waits for its screen, saves it, and completes
    /// it with the store. False when none waits (nothing is granted then).
    /// </summary>
    public static bool GrantDelivered(string productId) => G.IAPService is IAPService service && service.GrantAwaiting(productId);

    /// <summary>Applies the product's rule to the profile and the settings; false, granting nothing, for an id of no rule.</summary>
    internal static bool Apply(string productId)
    {
        var profile = G.ProfileService;
        if (profile is null) return false;
        if (BundleIAP.TryGetValue(productId, out var package))
        {
            var source = package.Type == BundleType.Subscription ? SourceSubscription : SourceBundle;
            GrantPackage(profile, package, source);
            TrackingManager.LogPurchase(productId, (int)package.Price);
            var now = WallClock.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            if (package.Type == BundleType.Subscription)
            {
                PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP, now);
                PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeClaimDailySubscriptionReward, now);
            }
            else PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, now);
            PlayerPrefs.Save();
            return true;
        }
        if (!IAP.TryGetValue(productId, out var row)) return false;
        switch (row.TypeAmountIAP)
        {
            case TypeAmountIAP.REMOVEADS:
                profile.SetRemoveAds(true);
                G.AdsService?.HideBanner();
                break;
            case TypeAmountIAP.GOLD:
                profile.AddGold(row.Amount);
                TrackingManager.TrackResourceEarn(SourceShop, row.Amount, 0);
                if (productId == IAPPackage.PackPromotion) UserHelper.UpdateLastTimeEndIAPPromotion();
                break;
            default:
                // The exchanges inside the game are no store products.
                return false;
        }
        TrackingManager.LogPurchase(productId, (int)row.Price);
        return true;
    }

    private static void GrantPackage(Profile.ProfileService profile, BundlePackageIAP package, string source)
    {
        bool subscription = package.Type == BundleType.Subscription;
        foreach (var item in package.BundleItems)
        {
            switch (item.TypeAmountIAP)
            {
                case TypeAmountIAP.GOLD or TypeAmountIAP.GOLD_BY_DURATION:
                    profile.AddGold(item.Amount);
                    TrackingManager.TrackResourceEarn(source, item.Amount, 0);
                    break;
                case TypeAmountIAP.REMOVEADS_BY_DURATION:
                    if (subscription) UserHelper.SetRemoveAdsBySubscriptionIAP(true);
                    else UserHelper.SetRemoveAdsByBundleIAP(true);
                    G.AdsService?.HideBanner();
                    break;
                case TypeAmountIAP.THUNDER_BOOSTER or TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION:
                    AddBoosters(profile, BoosterType.Lightning, item.Amount);
                    break;
                case TypeAmountIAP.SCRATCHING_BOOSTER or TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION:
                    AddBoosters(profile, BoosterType.Scratching, item.Amount);
                    break;
                case TypeAmountIAP.PURRING_BOOSTER or TypeAmountIAP.PURRING_BOOSTER_BY_DURATION:
                    AddBoosters(profile, BoosterType.Purring, item.Amount);
                    break;
            }
        }
    }

    private static void AddBoosters(Profile.ProfileService profile, BoosterType type, int amount)
    {
        profile.UnlockBooster((int)type);
        int owned = type switch
        {
            BoosterType.Lightning => profile.AmountSkillLightning,
            BoosterType.Scratching => profile.AmountSkillScratching,
            _ => profile.AmountSkillPurring,
        };
        profile.SetAmountBooster(type, owned + amount);
    }
}
