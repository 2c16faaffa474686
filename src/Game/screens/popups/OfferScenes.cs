/*
 * Builds the contents of the three store offers. Register passes PopupLayout one builder per
 * offer, and each builder creates the widgets and stores them in the popup's fields, which the
 * popup code later fills and listens to. Frame, Contents, Description and Buy hold the parts the
 * offers share; the subscription makes its own buy button, because a skeleton draws it. Item lists
 * and amounts come from the shop configuration, so a changed package changes its picture here
 * without new layout code.
 */
using Utils;
using System.Numerics;
using Pibo.Engine;
using static C.ShopConfig;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>The scenes of the three store offers: the bundle, the promotion and the full subscription.</summary>
public static class OfferScenes
{
    private static readonly Vector2 PanelSize = new(900, 1180);

    public static void Register()
    {
        PopupLayout.Register<IAPBundle>(C.Scenes.Popups.IAPBundle, PanelSize, (popup, panel) =>
        {
            Frame(popup, panel, "iap.bundle.title", PopupArt.Present());
            // The package is looked up by key, so a bundle missing from the configuration fails
            // while this scene is being built.
            Contents(panel, new Vector2(0, 40), BundleIAP[IAPPackage.PackBundle1]);
            Description(panel, "iap.bundle.content.text", new Vector2(0, -200));
            Buy(popup, panel, new Vector2(0, -420));
        });

        PopupLayout.Register<IAPPromo>(C.Scenes.Popups.IAPPromo, PanelSize, (popup, panel) =>
        {
            Frame(popup, panel, "iap.promotion.title", PopupArt.CoinPile(3));
            var amount = PopupLayout.Text(panel, "Amount", new Vector2(0, 40), new Vector2(600, 120), 100, PopupArt.GoldDeep, bold: true);
            amount.text = IAP[IAPPackage.PackPromotion].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Description(panel, "iap.promotion.content.text", new Vector2(0, -70));
            var clock = PopupLayout.Picture(panel, "Countdown", PopupArt.Pill(620, 150, PopupArt.Coral), new Vector2(0, -230));
            PopupLayout.Keyed(PopupLayout.Text(clock, "Ends", new Vector2(0, 40), new Vector2(560, 50), 30, Color.white, bold: true), "iap.promotion.ends.text");
            (popup.DayText, popup.HourText, popup.MinuteText) = Shop.Countdown(clock, new Vector2(0, -22));
            Buy(popup, panel, new Vector2(0, -430));
        });

        PopupLayout.Register<IAPFullSubscription>(C.Scenes.Popups.IAPFullSubscription, PanelSize, (popup, panel) =>
        {
            Frame(popup, panel, "membership.title", ShopArt.Crown());
            Contents(panel, new Vector2(0, 40), BundleIAP[IAPPackage.PackSubscription]);
            // The six descriptions have the same key, place and size and differ only in name and
            // field. They cover one another exactly, so just one may be active at a time or the
            // texts overprint.
            popup.DescriptionEng = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionEng");
            popup.DescriptionRusi = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionRusi");
            popup.DescriptionJapan = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionJapan");
            popup.DescriptionChinese = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionChinese");
            popup.DescriptionFrench = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionFrench");
            popup.DescriptionGerman = Description(panel, "membership.content.text", new Vector2(0, -190), "DescriptionGerman");

            // The buy button is the skeleton's face with the price over it.
            var buy = GameObject.CreateUI("BuyBt", panel).rectTransform!;
            buy.anchoredPosition = new Vector2(0, -390);
            buy.sizeDelta = new Vector2(560, 150);
            var hit = buy.gameObject.AddComponent<Image>();
            // Practically invisible, yet still an image that can take the click; the look of the
            // button comes from the skeleton above it.
            hit.color = Color.white.WithAlpha(0.001f);
            popup.BuySkeleton = PopupRigs.Graphic(buy, "BuySkeleton", ShopArt.BuyButton, Vector2.Zero, new Vector2(560, 150));
            popup.BuySkeleton.AnimationName = ShopArt.BuyAnimation;
            popup.BuySkeleton.loop = true;
            // Created after the skeleton because later siblings draw on top; in the other order
            // the button's face would hide the price.
            var price = PopupLayout.Text(buy, "PriceText", new Vector2(0, 6), new Vector2(500, 100), 50, Color.white, bold: true);
            price.resizeTextForBestFit = true;
            price.resizeTextMinSize = 26;
            price.resizeTextMaxSize = 50;
            popup.PriceText = price.gameObject.AddComponent(new XText { Text = price });
            // No text is handed to this button, unlike the pill buttons, so the price is reached
            // through PriceText alone.
            popup.BuyBt = buy.gameObject.AddComponent(new XButton { OptButton = buy.gameObject.AddComponent<Button>(), OptImage = hit });

            popup.TermBt = Link(panel, "TermBt", "setting.terms.button", new Vector2(-200, -530));
            popup.PrivacyBt = Link(panel, "PrivacyBt", "setting.privacy.button", new Vector2(200, -530));
        });
    }

    /// <summary>
    /// Adds the title, close button and picture that the offers have in common, and stores the
    /// close button where OfferPopup attaches its handler.
    /// </summary>
    private static void Frame(OfferPopup popup, RectTransform panel, string titleKey, Sprite picture)
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), titleKey);
        popup.CloseBtn = PopupLayout.CloseButton(panel, "CloseBtn");
        var art = PopupLayout.Picture(panel, "Picture", picture, new Vector2(0, 320));
        // Scales the longer side to 260 but never enlarges beyond 1.6. The present, 170 by 170,
        // gets about 1.53; the coin pile, 220 wide, gets about 1.18.
        art.localScale = new Vector2(Math.Min(1.6f, 260 / Math.Max(picture.Width, picture.Height)));
    }

    /// <summary>What a package holds, one icon and count per item.</summary>
    private static void Contents(RectTransform panel, Vector2 at, BundlePackageIAP package)
    {
        var items = package.BundleItems;
        // Centres the row on the given point. Three items stand 190 apart at -190, 0 and 190; with
        // five, 780 / 5 gives a step of 156 and the row starts at -312. An empty package divides
        // to infinity, the minimum picks 190, and the loop draws nothing.
        float step = Math.Min(190, 780f / items.Count), x0 = -step * (items.Count - 1) / 2;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Boosters given by number and by duration share an icon, and ad removal shows no
            // count. Any other kind falls through to the gold fish with a bare number, so a new
            // kind of item needs its own case here to look different.
            var (icon, count) = item.TypeAmountIAP switch
            {
                TypeAmountIAP.REMOVEADS_BY_DURATION => (ShopArt.NoAds(), ""),
                TypeAmountIAP.THUNDER_BOOSTER or TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION => (PopupArt.Thunderball(), "x" + item.Amount),
                TypeAmountIAP.SCRATCHING_BOOSTER or TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION => (PopupArt.Scratching(), "x" + item.Amount),
                TypeAmountIAP.PURRING_BOOSTER or TypeAmountIAP.PURRING_BOOSTER_BY_DURATION => (PopupArt.Purring(), "x" + item.Amount),
                _ => (PopupArt.Fish(true), item.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            };
            var picture = PopupLayout.Picture(panel, "Item" + i, icon, at + new Vector2(x0 + i * step, 30));
            // Shrinks large icons only: a booster of 160 gets 130 / 160, about 0.81, while the
            // fish, 120 wide, keeps its size.
            picture.localScale = new Vector2(Math.Min(1f, 130 / Math.Max(icon.Width, icon.Height)));
            PopupLayout.Text(panel, "ItemCount" + i, at + new Vector2(x0 + i * step, -70), new Vector2(170, 60), 40, PopupArt.Ink, bold: true).text = count;
        }
    }

    /// <summary>
    /// Returns the object and not the text, so that a popup can switch a whole description on or
    /// off; callers with a single description ignore the result.
    /// </summary>
    private static GameObject Description(RectTransform panel, string key, Vector2 at, string name = "Description")
    {
        var text = PopupLayout.Text(panel, name, at, new Vector2(780, 130), 38, PopupArt.Ink);
        // Translations differ in length, so the size may fall from 38 to 22 before the text
        // outgrows its box.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 38;
        PopupLayout.Keyed(text, key);
        return text.gameObject;
    }

    private static void Buy(OfferPopup popup, RectTransform panel, Vector2 at)
    {
        popup.BuyBt = PopupLayout.PillButton(panel, "BuyBt", at, new Vector2(520, 150), PopupArt.Green, 54);
        // The price is written into the pill's own label: OfferPopup.OnActive sets PriceText to
        // the store's localized price, so the label needs no text key.
        popup.PriceText = popup.BuyBt.OptText!.gameObject.AddComponent(new XText { Text = popup.BuyBt.OptText });
    }

    private static XButton Link(RectTransform panel, string name, string key, Vector2 at)
    {
        // Shrinks to its box: a long word ("Конфиденциальность") would otherwise break in the middle.
        var text = MetaKit.Fit(PopupLayout.Text(panel, name, at, new Vector2(340, 60), 30, PopupArt.PlumDeep));
        PopupLayout.Keyed(text, key);
        // The text itself is the click area of the link, as there is no image behind it, so it has
        // to take raycasts.
        text.raycastTarget = true;
        return text.gameObject.AddComponent(new XButton { OptButton = text.gameObject.AddComponent<Button>() });
    }
}
