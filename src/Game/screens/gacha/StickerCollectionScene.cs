/*
 * Registers the builder for the sticker album, which lays out the scroll view, the page panels,
 * the dots and the close button, then hands them to the StickerCollection controller through its
 * public fields. The builder first registers the sticker and cell templates, because its last step
 * loads the cell template by path. It creates empty pages only; StickerCollection.OnActive clones
 * a cell into them for each sticker, and StickerItem fills that cell in.
 */
using System.Numerics;
using Gacha;
using Pibo.Engine;
using Scenes.Popups;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>The album's scene: pages of a 3 × 4 grid in a horizontal scroll view, the dots, the close button.</summary>
public static class StickerCollectionScene
{
    public const string CellTemplate = StickerTemplates.Folder + "StickerItem";
    private static readonly Vector2 Cell = new(300, 330);
    private const float PageWidth = 1080, PageHeight = 1440;

    public static void Register() => SceneManagement.Register(C.Scenes.StickerCollection, _ => SceneRoot.Create<StickerCollection>(C.Scenes.StickerCollection, album =>
    {
        StickerTemplates.EnsureRegistered();
        RegisterCell();
        var canvas = SceneRoot.AddCanvas(album, "Canvas", 20);
        var root = canvas.transform;
        var background = GameObject.CreateUI("Background", root);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().sprite = GachaArt.Backdrop();

        PopupLayout.Keyed(MetaKit.Fit(MetaKit.Label(root, "Title", new Vector2(0, 820), new Vector2(800, 120), 76, GachaArt.Ink, bold: true)), "sticker.title");
        album.CloseButton = MetaKit.Button(root, "CloseButton", PopupArt.CloseCross(), new Vector2(440, 840), new Vector2(120, 120));

        var viewport = MetaKit.Box(root, "ScrollView", new Vector2(0, -20), new Vector2(PageWidth, PageHeight));
        // At alpha 0.001 the image is practically invisible and lets the backdrop show, yet the
        // viewport still has a graphic over its whole area for pointer input to land on.
        viewport.gameObject.AddComponent<Image>().color = Color.white.WithAlpha(0.001f);
        viewport.gameObject.AddComponent<RectMask2D>();
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.viewport = viewport;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        // Uses the same bound as the page loop in StickerCollection.OnActive, so each page index
        // has a panel: 47 stickers give 3 + 1 = 4 pages and 48 give 4 + 1 = 5. The minimum of 4
        // matches the four dots.
        int pages = Math.Max(4, (G.DataService?.StickerData.Count ?? 0) / StickerCollection.PerPage + 1);
        var content = MetaKit.Box(viewport, "Content", Vector2.Zero, new Vector2(PageWidth * pages, PageHeight));
        // Anchor and pivot both sit at the middle of the left edge, so position zero lines the
        // first page up with the viewport and further pages run to the right.
        content.anchorMin = content.anchorMax = new Vector2(0, 0.5f);
        content.pivot = new Vector2(0, 0.5f);
        scroll.content = content;
        album.scrollView = scroll;
        var panels = new RectTransform[pages];
        for (int p = 0; p < pages; p++)
        {
            // Positions are page centres measured from the content's left edge: 540 for page 0,
            // 1620 for page 1.
            var page = MetaKit.Box(content, "Page" + p, new Vector2(PageWidth * (p + 0.5f), 0), new Vector2(PageWidth, PageHeight));
            page.anchorMin = page.anchorMax = new Vector2(0, 0.5f);
            var grid = page.gameObject.AddComponent<GridLayoutGroup>();
            // Three columns take 3 × 300 + 2 × 30 = 960 of the 1080 width; four rows take 4 × 330
            // + 3 × 24 + 16 = 1408 of the 1440 height. A larger cell, gap or PerPage must still
            // fit these.
            grid.cellSize = Cell;
            grid.spacing = new Vector2(30, 24);
            grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
            grid.constraintCount = 3;
            grid.childAlignment = TextAnchor.UpperCenter;
            grid.padding = new RectOffset(0, 0, 16, 0);
            panels[p] = page;
        }
        album.ListPanel = panels;

        album.SpriteIndicatorSelected = Dot(true);
        album.SpriteIndicatorNomal = Dot(false);
        album.imgIndicator = new Image[4];
        // The centres fall at -105, -35, 35 and 105, symmetric about the middle. The index order
        // matters, as UpdateDots marks a dot by its index.
        for (int i = 0; i < 4; i++)
            album.imgIndicator[i] = MetaKit.Picture(root, "Dot" + i, album.SpriteIndicatorNomal, new Vector2(-105 + i * 70, -800), new Vector2(44, 44));
        album.CellTemplate = Resources.Load<Template>(CellTemplate);
    }));

    /// <summary>
    /// Both states share a 44 × 44 canvas and differ in radius and colour, so swapping the sprite
    /// leaves the dot's centre in place.
    /// </summary>
    private static Sprite Dot(bool selected) => new("album_dot_" + selected, 44, 44, new VectorArt()
        .Circle(new Vector2(22, 22), selected ? 20 : 14, selected ? PopupArt.Orange : PopupArt.Grey, Color.white, 4));

    private static readonly Sprite CellCard = new("album_cell", 300, 330, new VectorArt()
        .RoundedRect(new Rect(0, 0, 300, 330), 36, Color.white, PopupArt.Cream, PopupArt.OrangeLight, 6));

    /// <summary>
    /// Does nothing when the path already loads, so building the scene again keeps the existing
    /// template.
    /// </summary>
    private static void RegisterCell()
    {
        if (Resources.Load<Template>(CellTemplate) is not null) return;
        Resources.RegisterTemplate(CellTemplate, parent =>
        {
            var go = GameObject.CreateUI("StickerItem", parent);
            go.rectTransform!.sizeDelta = Cell;
            go.AddComponent<Image>().sprite = CellCard;
            var item = go.AddComponent<StickerItem>();
            // Created before the other children, so the rays are drawn behind them. They stay
            // inactive until SetIconIsNew(true).
            var rays = MetaKit.Picture(go.transform, "RayLight", GachaArt.Rays(), new Vector2(0, 20), new Vector2(300, 300));
            rays.gameObject.AddComponent<Utils.Rotator>().Speed = 25;
            rays.gameObject.SetActive(false);
            item.RayLight = rays.gameObject;
            // The side is 400 × 0.6 = 240 at (0, 20), the size and place InitByID gives an owned
            // sticker, so both states line up. InitByID also sets the silhouette of the cell's own
            // id and switches it on.
            var locked = MetaKit.Picture(go.transform, "StickerLock", StickerArt.Silhouette(1)!, new Vector2(0, 20), new Vector2(StickerTemplates.TemplateSize, StickerTemplates.TemplateSize) * StickerItem.OwnedScale);
            locked.gameObject.SetActive(false);
            item.StickerLock = locked;
            item.StickerName = MetaKit.Fit(MetaKit.Label(go.transform, "StickerName", new Vector2(0, -136), new Vector2(200, 50), 40, GachaArt.Ink, bold: true));
            var badge = MetaKit.Picture(go.transform, "IconNew", GachaArt.NewBadge(), new Vector2(86, 130), new Vector2(126, 63));
            PopupLayout.Keyed(MetaKit.Fit(MetaKit.Label(badge.transform, "Label", new Vector2(0, 2), new Vector2(110, 50), 34, Color.white, bold: true)), "gacha.new");
            badge.gameObject.SetActive(false);
            item.IconNew = badge.gameObject;
            // Each cell carries the entries for ids 1 to StickerArt.Count, because its id is known
            // only when InitByID searches this list. An id outside that range finds no entry and
            // shows neither picture nor silhouette.
            for (int id = 1; id <= StickerArt.Count; id++)
                item.Stickers.Add(new StickerItem.StickerInfo { Id = id, Template = StickerTemplates.Get(id), LockedSprite = StickerArt.Silhouette(id) });
            return go;
        });
    }
}
