using System.Globalization;
using Utils;
using static C.ShopConfig;

namespace Framework.Service;

/// <summary>
/// The words on the platform's own windows on the desktop (the store's dialog, the leaderboard), from the
/// game's text table in the player's language; the store's product names are the shop's own names.
/// </summary>
public static class StandInTexts
{
    public const string ProductPrefix = "store.product.";

    public static string? Lookup(string key) =>
        key.StartsWith(ProductPrefix, StringComparison.Ordinal) ? ProductName(key[ProductPrefix.Length..]) : TextHelper.GetTextByKey(key);

    public static string? ProductName(string productId) => productId switch
    {
        IAPPackage.Pack05 => TextHelper.GetTextByKey("shop.removeads.text"),
        IAPPackage.PackPromotion => TextHelper.GetTextByKey("iap.promotion.title"),
        IAPPackage.PackSubscription => TextHelper.GetTextByKey("membership.title"),
        IAPPackage.PackBundle1 => TextHelper.GetTextByKey("iap.bundle.title"),
        _ when IAP.TryGetValue(productId, out var row) && row.TypeAmountIAP == TypeAmountIAP.GOLD =>
            row.Amount.ToString("N0", CultureInfo.CurrentCulture) + " " + TextHelper.GetTextByKey("common.gold.text"),
        _ => null,
    };
}
