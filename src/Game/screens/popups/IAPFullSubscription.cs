/*
 * Fills the subscription offer and keeps its buy button in step with the player's state. OnActive
 * picks the description and price, then leaves the button to refreshBuyButton on the next frame;
 * AfterGrant schedules the same refresh after a purchase. OnShown and OnHidden extend the base
 * popup's with the two page buttons and the ad banner, which is hidden while the offer is up.
 */
using Utils;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Sdks.Pages;
using ZTask;
using static C.ShopConfig;

namespace Scenes.Popups;

/// <summary>
/// The offer "IAPFullSubscription": the seven-day subscription with its description in the player's language,
/// a buy button that turns grey while the player is subscribed, and the terms and privacy pages.
/// </summary>
public class IAPFullSubscription : OfferPopup
{
    public class FullSubscriptionData : ZZ.Data { }

    /// <summary>The buy button's animation names.</summary>
    public enum ButtonState { button_buy_per_weel = 0, button_buy_per_weel_disable = 1 }

    public SkeletonAnimation? BuySkeleton;
    public GameObject? DescriptionEng, DescriptionRusi, DescriptionJapan, DescriptionChinese, DescriptionFrench, DescriptionGerman;
    public XButton? TermBt, PrivacyBt;

    public override string SceneName() => C.Scenes.Popups.IAPFullSubscription;
    protected override string ProductId => IAPPackage.PackSubscription;
    protected override bool IsSubscription => true;
    protected override string SuccessMessage => TextHelper.GetTextByKey("membership.purchased_successfully_1");
    protected override bool ClosesAnimated => false;

    public override void OnActive(ZZ.Data? data)
    {
        // English serves every language not listed. A listed language whose panel is unset gets no
        // description, since the loop below shows only the chosen one.
        var shown = TextHelper.CurrentLanguage() switch
        {
            SystemLanguage.Russian => DescriptionRusi,
            SystemLanguage.Japanese => DescriptionJapan,
            SystemLanguage.ChineseSimplified => DescriptionChinese,
            SystemLanguage.French => DescriptionFrench,
            SystemLanguage.German => DescriptionGerman,
            _ => DescriptionEng,
        };
        foreach (var panel in new[] { DescriptionEng, DescriptionRusi, DescriptionJapan, DescriptionChinese, DescriptionFrench, DescriptionGerman })
            panel?.SetActive(panel == shown);
        PriceText?.Value = SubscriptionButton.PriceLabel();
        TaskManager.DoNextFrame(refreshBuyButton);
    }

    public override void OnShown()
    {
        base.OnShown();
        // These handlers are added on each showing, so OnHidden has to remove them or one tap
        // would open the page several times.
        if (TermBt is not null) TermBt.OnClicked += _ => OpenTerm();
        if (PrivacyBt is not null) PrivacyBt.OnClicked += _ => OpenPrivacy();
        if (G.ProfileService?.NeedShowAds ?? false) G.AdsService?.HideBanner();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        TermBt?.RemoveAllListeners();
        PrivacyBt?.RemoveAllListeners();
        // Asked again rather than remembered from OnShown: if ads are no longer needed by the time
        // the popup closes, the banner stays hidden.
        if (G.ProfileService?.NeedShowAds ?? false) G.AdsService?.ShowBanner();
    }

    protected override void AfterGrant() => TaskManager.DoNextFrame(refreshBuyButton);

    private void refreshBuyButton()
    {
        // The call comes a frame after it was scheduled, and the popup may have been destroyed in
        // between.
        if (IsDestroyed) return;
        SubscriptionButton.Refresh(BuyBt, BuySkeleton, PriceText);
    }

    public void OpenTerm() => PageOpener.Open(C.Link.LinkTermOfUse);

    public void OpenPrivacy() => PageOpener.Open(C.Link.LinkPrivacyPolicy);
}
