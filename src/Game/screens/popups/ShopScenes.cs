namespace Scenes.Popups;

/// <summary>The selling popups and the sticker album, registered as scenes.</summary>
public static class ShopScenes
{
    public static void Register()
    {
        Shop.Register();
        OfferScenes.Register();
        BuyBooster.Register();
        DailySubscriptionReward.Register();
        IAPSubscription.Register();
        StickerCollectionScene.Register();
    }
}
