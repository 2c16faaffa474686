namespace Scenes.Popups;

/// <summary>The selling popups, the sticker album, the settings and its feedback and redeem forms, registered as scenes.</summary>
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
        SettingController.Register();
        FeedbackController.Register();
        Redeem.Register();
    }
}
