/*
 * Builds the daily reward popup and its calendar tile in code. Register comes first: it stores
 * BuildItem and BuildOpenEffect under their template paths and hands Build to MetaKit as the
 * popup's builder. Build then fills the DailyReward fields with the controls it creates, loads the
 * effect template by its path and adds the two dialogs, both inactive. Tiles come later, when
 * DailyRewardItemList.fillData copies the item template once per record and the list's OnItemAdded
 * brings each copy to Place.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using UI.DailyReward;
using Color = Pibo.Engine.Color;
using CalendarItem = UI.DailyReward.DailyRewardItem;

namespace Scenes;

/// <summary>
/// The popup "DailyReward": the month's calendar as a grid of tiles, the countdown to midnight, a claim
/// button, and the receive and come-back-later dialogs over it. Also registers the tile template and the
/// calendar's icons under their resource paths.
/// </summary>
public static class DailyRewardScene
{
    public static readonly Vector2 PanelSize = new(1000, 1560);
    public const string OpenEffectPath = "Prefabs/DailyRewardOpenEffect";
    /// <summary>
    /// With the five rows used in Build and Place this gives 35 cells, enough for a month of 31
    /// days. A 36th tile would fall on row 5, below the grid.
    /// </summary>
    private const int Columns = 7;
    /// <summary>
    /// Distance between tile centres. BuildItem makes tiles of 128 by 168, so neighbours stand 8
    /// apart sideways and 10 apart vertically; change the two sizes together.
    /// </summary>
    private static readonly Vector2 TileStep = new(136, 178);

    /// <summary>
    /// Passes the builders as delegates, so no tile, effect or popup is built by this method
    /// itself. The paths are the same constants that fillData and Build look up, so a lookup made
    /// before this has run has no registration to find.
    /// </summary>
    public static void Register()
    {
        foreach (var (path, make) in MetaArt.DailyIcons) Resources.RegisterSprite(path, make);
        Resources.RegisterTemplate(DailyRewardItemList.ItemTemplatePath, BuildItem);
        Resources.RegisterTemplate(OpenEffectPath, BuildOpenEffect);
        MetaKit.RegisterView<DailyReward>(C.Scenes.Popups.DailyReward, PanelSize, "dailyreward.title", "CloseBtn", Build);
    }

    /// <summary>
    /// The dialogs are added last, after everything their shades have to cover, including the
    /// effects box.
    /// </summary>
    private static void Build(DailyReward popup, RectTransform panel, XButton close)
    {
        popup.CloseBtn = close;
        popup.MonthText = MetaKit.XLabel(panel, "MonthText", new Vector2(0, 620), new Vector2(800, 80), 56, PopupArt.OrangeDeep, bold: true);

        var grid = MetaKit.Box(panel, "Calendar", new Vector2(0, 90), new Vector2(Columns * TileStep.X, 5 * TileStep.Y));
        var list = grid.gameObject.AddComponent<DailyRewardItemList>();
        // fillData builds its prototype under Parent, so the tiles' positions from Place are
        // relative to the grid.
        list.Parent = grid;
        popup.DailyRewardItemList = list;
        // The list adds the days in order; each lands on its cell of the month's grid.
        list.OnItemAdded += item => Place(item, list.Count - 1);

        PopupLayout.Keyed(MetaKit.Label(panel, "NextTimeTitle", new Vector2(0, -420), new Vector2(800, 60), 40), "dailyreward.next.text");
        popup.NextTimeText = MetaKit.XLabel(panel, "NextTimeText", new Vector2(0, -480), new Vector2(400, 70), 52, PopupArt.PlumDeep, bold: true);
        popup.ClaimRewardBtn = MetaKit.Pill(panel, "ClaimRewardBtn", new Vector2(0, -640), new Vector2(420, 140), PopupArt.Green, "newreward.claim.button", 56);

        var effects = MetaKit.Box(panel, "Effects", Vector2.Zero, PanelSize);
        popup._effectParent = effects;
        popup._openRewardEffectPrefab = Resources.Load<Template>(OpenEffectPath);

        popup.ComebackLaterDialog = ComebackLater(panel, popup);
        popup.ReceiveDialog = Receive(panel, popup);
    }

    /// <summary>
    /// Centres the grid on its parent: column 3 and row 2 get offset zero. Index 0 lands at (-408,
    /// 356), the top left; index 30, the 31st day, is row 4, column 2 and lands at (-136, -356).
    /// The 2 is the middle of five rows and must follow the 5 in Build if the row count changes.
    /// </summary>
    private static void Place(CalendarItem item, int index)
    {
        if (item.transform is not RectTransform rect) return;
        int row = index / Columns, column = index % Columns;
        rect.anchoredPosition = new Vector2((column - (Columns - 1) / 2f) * TileStep.X, (2 - row) * TileStep.Y);
    }

    /// <summary>
    /// Returns the shade, not the inner panel, so switching that one object shows or hides the
    /// whole dialog. The OK button is stored on the popup as a side effect.
    /// </summary>
    private static GameObject ComebackLater(RectTransform panel, DailyReward popup)
    {
        var shade = Cover(panel, "ComebackLaterDialog");
        var box = MetaKit.Picture(shade.transform, "Panel", PopupArt.Panel(780, 520), Vector2.Zero);
        var text = MetaKit.Fit(MetaKit.Label(box.transform, "Text", new Vector2(0, 70), new Vector2(680, 240), 48));
        PopupLayout.Keyed(text, "dailyreward.comeback.text");
        popup.OKBtn = MetaKit.Pill(box.transform, "OKBtn", new Vector2(0, -160), new Vector2(320, 120), PopupArt.Green, "ok");
        shade.SetActive(false);
        return shade;
    }

    private static GameObject Receive(RectTransform panel, DailyReward popup)
    {
        var shade = Cover(panel, "ReceiveDialog");
        var box = MetaKit.Picture(shade.transform, "Panel", PopupArt.Panel(700, 700), Vector2.Zero);
        MetaKit.Picture(box.transform, "Glow", MetaArt.OpenBurst(), new Vector2(0, 90)).rectTransform!.localScale = new Vector2(1.3f);
        var icon = MetaKit.Picture(box.transform, "DialogIcon", MetaArt.Combo(1), new Vector2(0, 90));
        // The wrapper refers to this same Image and its rect, so what the popup sets through
        // DialogIcon changes the picture drawn here.
        popup.DialogIcon = icon.gameObject.AddComponent(new XImage { Image = icon, RectTransform = icon.rectTransform });
        popup.DialogValueText = MetaKit.XLabel(box.transform, "DialogValueText", new Vector2(0, -80), new Vector2(400, 90), 72, PopupArt.OrangeDeep, bold: true);
        popup.DialogClaimBtn = MetaKit.Pill(box.transform, "DialogClaimBtn", new Vector2(0, -230), new Vector2(360, 130), PopupArt.Green, "newreward.claim.button");
        // Wraps the label the button already owns instead of adding a second one. Pill must
        // therefore return a button with its OptText set, or this line throws.
        popup.ButtonDialogClaimText = popup.DialogClaimBtn.OptText!.gameObject.AddComponent(new XText { Text = popup.DialogClaimBtn.OptText });
        shade.SetActive(false);
        return shade;
    }

    // A dialog over the whole popup: its shade takes every tap, so only the dialog's own button answers.
    private static GameObject Cover(RectTransform panel, string name)
    {
        // Takes the root's size rather than PanelSize, so the shade is not bounded by the panel.
        var shade = MetaKit.Box(panel, name, Vector2.Zero, RectTransform.RootSize);
        var image = shade.gameObject.AddComponent<Image>();
        image.sprite = PopupArt.Wash();
        image.color = Color.black.WithAlpha(0.55f);
        return shade.gameObject;
    }

    /// <summary>
    /// Sets up the item's references that fillData relies on when it copies the prototype. The
    /// parent may be null.
    /// </summary>
    private static GameObject BuildItem(Transform? parent)
    {
        var root = GameObject.CreateUI("DailyRewardItem", parent);
        var rect = root.rectTransform!;
        rect.sizeDelta = new Vector2(128, 168);
        var background = root.AddComponent<Image>();
        background.sprite = MetaArt.Tile(MetaArt.TileLook.Normal);
        var item = root.AddComponent<CalendarItem>();
        // Background and the button's OptImage share one Image, so a change made through either
        // shows on the same tile.
        item.Background = root.AddComponent(new XImage { Image = background, RectTransform = rect });
        item.Button = root.AddComponent(new XButton { OptButton = root.AddComponent<Button>(), OptImage = background });
        item._normalBackgroundSprite = MetaArt.Tile(MetaArt.TileLook.Normal);
        item._todayBackgroundSprite = MetaArt.Tile(MetaArt.TileLook.Today);
        item._lockBackgroundSprite = MetaArt.Tile(MetaArt.TileLook.Locked);

        // The icon's holder shrinks it to the tile; the icon itself squashes and hops on today's tile.
        var holder = MetaKit.Box(root.transform, "IconHolder", new Vector2(0, 10), new Vector2(170, 170));
        // 170 * 0.55 is 93.5, which fits the tile's width of 128. With the shrink on the holder,
        // the icon's own scale stays free for its animation.
        holder.localScale = new Vector2(0.55f);
        var icon = MetaKit.Picture(holder, "Icon", MetaArt.Combo(1), Vector2.Zero);
        item.IconImage = icon.gameObject.AddComponent(new XImage { Image = icon, RectTransform = icon.rectTransform });
        item.DayText = MetaKit.OneLine(MetaKit.XLabel(root.transform, "DayText", new Vector2(0, 62), new Vector2(120, 40), 28, PopupArt.Ink, bold: true));
        // Occupies the same rectangle as DayText, so the two captions are readable only when one
        // of them is hidden.
        item.TodayText = MetaKit.OneLine(MetaKit.XLabel(root.transform, "TodayText", new Vector2(0, 62), new Vector2(120, 40), 28, Color.white, bold: true));
        PopupLayout.Keyed(item.TodayText.Text!, "dailyreward.today.text");
        item.ValueText = MetaKit.OneLine(MetaKit.XLabel(root.transform, "ValueText", new Vector2(0, -58), new Vector2(120, 44), 34, PopupArt.OrangeDeep, bold: true));
        item.Tick = MetaKit.Picture(root.transform, "Tick", MetaArt.Tick(), new Vector2(36, 4)).gameObject;
        item.Tick.SetActive(false);
        return root;
    }

    /// <summary>
    /// Starts its own animation while being built, so whoever creates it has nothing to play or
    /// clean up. It needs a real parent, despite the nullable parameter.
    /// </summary>
    private static GameObject BuildOpenEffect(Transform? parent)
    {
        var burst = MetaKit.Picture(parent!, "DailyRewardOpenEffect", MetaArt.OpenBurst(), Vector2.Zero);
        var rect = burst.rectTransform!;
        rect.localScale = new Vector2(0.3f);
        rect.DOScale(1.4f, 0.7f).SetEase(Ease.OutBack);
        burst.DOFade(0, 0.75f).SetEase(Ease.InQuad);
        // 0.8 seconds is just past the longer tween, the fade of 0.75, so the burst has vanished
        // before its object goes.
        Pibo.Engine.Object.Destroy(burst.gameObject, 0.8f);
        return burst.gameObject;
    }
}
