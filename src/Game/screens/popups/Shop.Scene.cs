/*
 * Builds the shop popup in code: fixed parts on the panel, and a masked viewport in which one
 * column of rows scrolls. Rows appear in the order they are created, and the content height is
 * computed here from their number, so a new row must be counted as well. Each row with a price
 * goes through PriceButton, which files its widget in ShopBts. Rows sold for store prices are also
 * added to ShopLocalizePriceBts, while the two exchanges write their price from the IAP table at
 * once.
 */
using Utils;
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using static C.ShopConfig;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

// The shop's scene: the title, the balances, the membership banner, and a scrolling column of rows, the
// promotion first while its window is open, then the gold packs, the removal of advertisements, the bundle
// and the two exchanges.
public partial class Shop
{
    private static readonly Vector2 PanelSize = new(960, 1720);
    /// <summary>
    /// PromoHeight is chosen so that the promotion row and the one gap it adds to the column
    /// together take exactly PromotionExtraHeight.
    /// </summary>
    private const float RowWidth = 860, RowHeight = 150, Spacing = 20, PromoHeight = PromotionExtraHeight - Spacing;
    /// <summary>
    /// Each pack is paired with the number of the coin pile drawn for it; the order here is the
    /// order on screen.
    /// </summary>
    private static readonly (string Id, int Pile)[] GoldPacks =
    {
        (IAPPackage.Pack01, 0), (IAPPackage.Pack02, 1), (IAPPackage.Pack03, 2), (IAPPackage.Pack04, 3),
    };

    public static void Register() => PopupLayout.Register<Shop>(C.Scenes.Popups.Shop, PanelSize, (shop, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "shop.title");
        shop.CloseBtn = PopupLayout.CloseButton(panel, "CloseBtn");
        shop.sliverText = PopupWidgets.Keep(PopupLayout.Counter(panel, "sliverText", false, new Vector2(-170, 700)));
        shop.goldText = PopupWidgets.Keep(PopupLayout.Counter(panel, "goldText", true, new Vector2(170, 700)));

        LayMembership(shop, panel);

        var viewport = GameObject.CreateUI("Viewport", panel).rectTransform!;
        viewport.anchoredPosition = new Vector2(0, -200);
        viewport.sizeDelta = new Vector2(900, 1200);
        // An all but invisible image gives the viewport a surface of its own, so a drag can also
        // begin in the gaps between the rows.
        viewport.gameObject.AddComponent<Image>().color = Color.white.WithAlpha(0.001f);
        // Rows scrolled beyond the viewport are clipped here, so they do not run over the
        // membership banner above or the foot of the panel.
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport;

        var content = GameObject.CreateUI("Content", viewport).rectTransform!;
        // Anchor and pivot both sit at the top centre, so a change of the content's height moves
        // its lower end and the first row stays at the top.
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1);
        content.pivot = new Vector2(0.5f, 1);
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = Spacing;
        // The column has one Spacing of padding above and below, which the height further down
        // counts as 2 * Spacing.
        column.padding = new RectOffset(0, 0, (int)Spacing, (int)Spacing);
        column.childAlignment = TextAnchor.UpperCenter;
        scroll.content = content;
        shop.scrollContentRect = content;

        // Laid before the other rows because the column follows creation order. It is left out of
        // the row count, so the height stored below is the one without the promotion.
        shop.buttonPackagePromo = LayPromotion(shop, content);
        int rows = 0;
        foreach (var (id, pile) in GoldPacks)
        {
            var amount = IAP[id].Amount.ToString(CultureInfo.InvariantCulture);
            StoreRow(shop, content, id, PopupArt.CoinPile(pile), amount, keyed: null);
            rows++;
        }
        StoreRow(shop, content, IAPPackage.Pack05, ShopArt.NoAds(), "", keyed: "shop.removeads.text");
        StoreRow(shop, content, IAPPackage.PackBundle1, PopupArt.Present(), "", keyed: "iap.bundle.title");
        ExchangeRow(shop, content, IAPPackage.PackLocal01, gives: false);
        ExchangeRow(shop, content, IAPPackage.PackLocal02, gives: true);
        // Counts the four rows laid singly above and must change with them; one row missed would
        // leave the content 150 + 20 = 170 too short to scroll fully into view.
        rows += 4;
        // Eight rows give 8 * 150 + 7 * 20 + 2 * 20 = 1380. That is 180 more than the 1200 high
        // viewport, so the column scrolls even without the promotion.
        shop.ContentRectOriginialSizeY = rows * RowHeight + (rows - 1) * Spacing + 2 * Spacing;
        content.sizeDelta = new Vector2(RowWidth, shop.ContentRectOriginialSizeY);

        shop.RestoreBtn = PopupLayout.PillButton(panel, "RestoreBtn", new Vector2(0, -830), new Vector2(420, 100), PopupArt.Plum, 38);
        PopupLayout.Keyed(shop.RestoreBtn.OptText!, "setting.restore_purchase.button");
        shop.RestoreBtn.gameObject.SetActive(false);
    });


    /// <summary>
    /// Lays the banner on the panel and not in the column, so it stays in view while the rows
    /// scroll. The whole picture is the button, which is why its image is set to receive taps.
    /// </summary>
    private static void LayMembership(Shop shop, RectTransform panel)
    {
        var banner = PopupLayout.Picture(panel, "SubscriptionBtn", ShopArt.Row(RowWidth, 170), new Vector2(0, 510));
        banner.GetComponent<Image>()!.raycastTarget = true;
        var button = banner.gameObject.AddComponent<Button>();
        shop.SubscriptionBtn = banner.gameObject.AddComponent(new XButton { OptButton = button, OptImage = banner.GetComponent<Image>() });
        PopupLayout.Picture(banner, "Crown", ShopArt.Crown(), new Vector2(-340, 0)).localScale = new Vector2(0.85f);
        var title = PopupLayout.Text(banner, "MembershipTitle", new Vector2(-110, 30), new Vector2(300, 70), 44, PopupArt.PlumDeep, bold: true);
        // Best fit lets a long translation shrink from 44 down to 24 instead of overflowing its
        // box; the line and the price below are treated the same way with their own limits.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 24;
        title.resizeTextMaxSize = 44;
        PopupLayout.Keyed(title, "membership.title");
        var line = PopupLayout.Text(banner, "MembershipText", new Vector2(-110, -36), new Vector2(320, 70), 26, PopupArt.Ink);
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 16;
        line.resizeTextMaxSize = 26;
        PopupLayout.Keyed(line, "membership.content.text");
        // The animated button is created before the price text, so the price is drawn over it.
        shop.SubscriptionSkeleton = PopupRigs.Graphic(banner, "SubscriptionSkeleton", ShopArt.BuyButton, new Vector2(250, 0), new Vector2(320, 110));
        shop.SubscriptionSkeleton.transform.localScale = new Vector2(0.55f, 0.72f);
        shop.SubscriptionSkeleton.AnimationName = ShopArt.BuyAnimation;
        shop.SubscriptionSkeleton.loop = true;
        var price = PopupLayout.Text(banner, "SubscriptionPriceText", new Vector2(250, 4), new Vector2(290, 80), 36, Color.white, bold: true);
        price.resizeTextForBestFit = true;
        price.resizeTextMinSize = 20;
        price.resizeTextMaxSize = 36;
        shop.SubscriptionPriceText = PopupWidgets.Keep(price);
        // The price is written at build time from SubscriptionButton, not through a key, so a
        // refresh of the translated texts does not touch it.
        shop.SubscriptionPriceText.Value = SubscriptionButton.PriceLabel();
    }

    /// <summary>
    /// Lays the promotion row and returns its object, which Register keeps in buttonPackagePromo so
    /// that the row can be shown or hidden as a whole. The countdown texts go to the shop's fields
    /// without a value, and the price is left to the widget listed in ShopLocalizePriceBts.
    /// </summary>
    private static GameObject LayPromotion(Shop shop, RectTransform content)
    {
        var row = Row(content, "PromotionRow", PromoHeight, ShopArt.PromoRow(RowWidth, PromoHeight));
        var title = PopupLayout.Text(row, "PromoTitle", new Vector2(0, 160), new Vector2(760, 80), 52, Color.white, bold: true);
        PopupLayout.Keyed(title, "iap.promotion.title");
        PopupLayout.Picture(row, "Coins", PopupArt.CoinPile(2), new Vector2(-230, 40)).localScale = new Vector2(1.3f);
        var amount = PopupLayout.Text(row, "PromoAmount", new Vector2(140, 70), new Vector2(400, 80), 60, Color.white, bold: true);
        // The amount comes from the same IAP entry as the package id on the button, so the label
        // and the purchase cannot name different packs. The invariant culture keeps the format the
        // same on every device.
        amount.text = IAP[IAPPackage.PackPromotion].Amount.ToString(CultureInfo.InvariantCulture);
        var line = PopupLayout.Text(row, "PromoText", new Vector2(140, 0), new Vector2(460, 60), 30, Color.white);
        PopupLayout.Keyed(line, "iap.promotion.content.text");
        var ends = PopupLayout.Text(row, "PromoEnds", new Vector2(-200, -120), new Vector2(360, 60), 30, Color.white, bold: true);
        PopupLayout.Keyed(ends, "iap.promotion.ends.text");
        (shop.DayText, shop.HourText, shop.MinuteText) = Countdown(row, new Vector2(-200, -170));
        var buy = PriceButton(shop, row, IAPPackage.PackPromotion, new Vector2(240, -150), new Vector2(300, 120));
        shop.ShopLocalizePriceBts.Add(buy);
        return row.gameObject;
    }

    /// <summary>Days, hours and minutes of a countdown as "2 d 03:04".</summary>
    internal static (XText Day, XText Hour, XText Minute) Countdown(RectTransform parent, Vector2 at)
    {
        // The pieces are placed by fixed offsets from the given point: day -110, unit -50, hour
        // 30, colon 80, minute 130. With the promotion's x of -200 they land at -310, -250, -170,
        // -120 and -70. Only the day unit is translated; the three returned texts are for the
        // caller to fill.
        var day = PopupWidgets.Keep(PopupLayout.Text(parent, "DayText", at + new Vector2(-110, 0), new Vector2(90, 60), 44, Color.white, bold: true));
        PopupLayout.Keyed(PopupLayout.Text(parent, "DayUnit", at + new Vector2(-50, 0), new Vector2(60, 60), 34, Color.white), "iap.promotion.days.text");
        var hour = PopupWidgets.Keep(PopupLayout.Text(parent, "HourText", at + new Vector2(30, 0), new Vector2(80, 60), 44, Color.white, bold: true));
        PopupLayout.Text(parent, "Colon", at + new Vector2(80, 0), new Vector2(30, 60), 44, Color.white, bold: true).text = ":";
        var minute = PopupWidgets.Keep(PopupLayout.Text(parent, "MinuteText", at + new Vector2(130, 0), new Vector2(80, 60), 44, Color.white, bold: true));
        return (day, hour, minute);
    }

    /// <summary>
    /// Lays a row sold for a store price. With a key the title is translated and the amount is
    /// ignored; with null the title is the amount, followed by a fish picture.
    /// </summary>
    private static void StoreRow(Shop shop, RectTransform content, string id, Sprite icon, string amount, string? keyed)
    {
        var row = Row(content, "Row_" + id, RowHeight, ShopArt.Row(RowWidth, RowHeight));
        var picture = PopupLayout.Picture(row, "Icon", icon, new Vector2(-320, 0));
        // The smaller of the two ratios wins, so the icon keeps its proportions and neither side
        // passes the 170 by 130 box. An icon of 85 by 130 gives 2 and 1, so it stays at 1; one of
        // 85 by 65 is doubled.
        float fit = Math.Min(170 / icon.Width, 130 / icon.Height);
        picture.localScale = new Vector2(fit);
        var title = PopupLayout.Text(row, "Title", new Vector2(-60, 0), new Vector2(340, 100), 50, PopupArt.Ink, bold: true);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 26;
        title.resizeTextMaxSize = 50;
        if (keyed is not null) PopupLayout.Keyed(title, keyed);
        else
        {
            title.text = amount;
            PopupLayout.Picture(row, "Fish", PopupArt.Fish(true), new Vector2(40, 0)).localScale = new Vector2(0.55f);
            // The number gives way to the fish at x 40. At its first place the title reached from
            // -230 to 110 and would run under the picture; moved and narrowed, it spans -210 to
            // -10.
            title.rectTransform!.anchoredPosition = new Vector2(-110, 0);
            title.rectTransform.sizeDelta = new Vector2(200, 100);
        }
        var buy = PriceButton(shop, row, id, new Vector2(270, 0), new Vector2(260, 110));
        shop.ShopLocalizePriceBts.Add(buy);
    }

    /// <summary>An exchange row: what it gives on the left, what it costs on the button.</summary>
    private static void ExchangeRow(Shop shop, RectTransform content, string id, bool gives)
    {
        var price = IAP[id];
        var row = Row(content, "Row_" + id, RowHeight, ShopArt.Row(RowWidth, RowHeight));
        PopupLayout.Picture(row, "Icon", PopupArt.Fish(gives), new Vector2(-320, 0));
        var title = PopupLayout.Text(row, "Title", new Vector2(-140, 0), new Vector2(220, 100), 50, PopupArt.Ink, bold: true);
        title.text = price.Amount.ToString(CultureInfo.InvariantCulture);
        PopupLayout.Picture(row, "Exchange", ShopArt.Exchange(), new Vector2(30, 0));
        var buy = PriceButton(shop, row, id, new Vector2(270, 0), new Vector2(260, 110));
        // The price is an amount of game currency and is written here once; this row is therefore
        // not added to ShopLocalizePriceBts. The cast drops any fraction, so 2.9 would show as 2.
        buy.PriceText!.Value = ((int)price.Price).ToString(CultureInfo.InvariantCulture);
        // The number moves 30 to the left to make room for the fish at x 72 on the same button.
        buy.PriceText.Text!.rectTransform!.anchoredPosition = new Vector2(-30, 4);
        PopupLayout.Picture((RectTransform)buy.Button!.transform, "Fish", PopupArt.Fish(!gives), new Vector2(72, 0)).localScale = new Vector2(0.5f);
    }

    private static RectTransform Row(RectTransform content, string name, float height, Sprite card)
    {
        // The position is left at zero because the column's layout group places the row; only the
        // size is given here, and it has to agree with the height counted in Register.
        var row = PopupLayout.Picture(content, name, card, Vector2.Zero);
        row.sizeDelta = new Vector2(RowWidth, height);
        return row;
    }

    /// <summary>
    /// Lays the buy button and attaches its ShopButton to the row, not to the pill. The widget is
    /// created with its button, package id and price text already set. It is added to ShopBts here,
    /// while the caller decides whether it also belongs in ShopLocalizePriceBts.
    /// </summary>
    private static ShopButton PriceButton(Shop shop, RectTransform row, string id, Vector2 at, Vector2 size)
    {
        var pill = PopupLayout.PillButton(row, "BuyBt", at, size, PopupArt.Green, 42);
        var text = pill.OptText!;
        var widget = row.gameObject.AddComponent(new ShopButton
        {
            Button = pill, PackageId = id, PriceText = text.gameObject.AddComponent(new XText { Text = text }),
        });
        shop.ShopBts.Add(widget);
        return widget;
    }
}
