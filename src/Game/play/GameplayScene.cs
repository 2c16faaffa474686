/*
 * Builds the play screen's object tree in code. Register ties the scene name to Build, which
 * receives the controller and adds the backdrop, the board, the display, the bubble and the
 * boosters, storing the references the controller works with. WireEffects runs last, because it
 * hands those finished widgets to the effects as start and end points. Sibling order under the
 * canvas root decides what covers what, so the order of creation matters. The small helpers at the
 * end place things by their lower left corner, except labels, which hang from the bottom centre of
 * their parent.
 */
using System.Numerics;
using Pibo.Engine;
using Scenes;
using Scenes.Popups;
using UI;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Gameplay;

/// <summary>
/// The play screen's scene: the backdrop, the board with its hero and effects, and the heads-up display
/// above it (pause, silver and gold, the level bar with the score, the best score, the vacuum), with the
/// controller's references wired as the scene would set them.
/// </summary>
public static class GameplayScene
{
    private static readonly Color Ink = Color.Hex("3B2A20");
    private static readonly Color CardFill = Color.Hex("FFF6E8");
    private static readonly Color CardEdge = Color.Hex("F39A3D");
    private static readonly Color BarBack = Color.Hex("5A4F86");
    private static readonly Color BarFill = Color.Hex("79E6C8");
    private static readonly Color Silver = Color.Hex("C9D3E6");
    private static readonly Color Gold = Color.Hex("FFC93C");

    /// <summary>Registers the screen and the popups it opens.</summary>
    public static void Register()
    {
        // Hands over a factory, so the object tree is built when the scene is asked for and not at
        // registration.
        SceneManagement.Register(C.Scenes.Gameplay, _ => SceneRoot.Create<GameplayController>(C.Scenes.Gameplay, Build));
        OMC.Register();
        GameOver.Register();
        RequestPermission.Register();
        DialogScenes.Register();
    }

    /// <summary>
    /// Fills the controller's public references, which OnActive and OnShown depend on, so it has to
    /// finish before either runs.
    /// </summary>
    private static void Build(GameplayController controller)
    {
        var canvas = SceneRoot.AddCanvas(controller, "Canvas");
        var root = canvas.rectTransform!;
        var backdrop = GameObject.CreateUI("Backdrop", root);
        backdrop.rectTransform!.Stretch();
        var image = backdrop.AddComponent<Image>();
        image.sprite = BoardArt.PlayBackdrop();
        // The backdrop covers the whole canvas and is for looking at only, so it is kept from
        // catching taps.
        image.raycastTarget = false;

        // The board comes before the display because the lucky-draw button is placed relative to
        // the hero, which is reached through the board's effect controller.
        var game = BoardBuilder.Build(root);
        controller.GameController = game;
        controller.EffectController = game.EffectController;

        var hud = GameObject.CreateUI("Hud", root).rectTransform!;
        hud.Stretch();
        // Index 1 puts the display straight above the backdrop and below whatever the board
        // builder added to the root, although it was created later.
        hud.SetSiblingIndex(1);

        controller.PauseBt = IconButton(hud, "PauseBt", new Vector2(40, 1790), PauseArt());
        var lucky = LuckyDrawButtonBuilder.Create(hud, "LuckyDrawBtnUI", PlayLayout.LuckyDrawButton - new Vector2(540, 960));
        lucky.transform.localScale = new Vector2(PlayLayout.LuckyDrawScale);
        // Its label hangs down to the hero's ears, so it stands just above the hero (still below the board's shades).
        if (game.EffectController?.Hero?.transform is { parent: { } heroLayer } hero)
        {
            // Passing false keeps the local position and scale, so they now count from the hero's
            // layer instead of the display.
            lucky.transform.SetParent(heroLayer, false);
            // The new child starts at the end of the layer and is moved next to the hero: with the
            // hero at index 2, it goes to 3.
            lucky.transform.SetSiblingIndex(hero.GetSiblingIndex() + 1);
        }
        controller.LuckyDrawBtnUI = lucky;
        controller.LuckyDrawBtn = lucky.LuckyDrawBtn;
        controller.GachaBt = GachaButton(hud);
        controller.DiscountBtn = IconButton(hud, "DiscountBtn", PlayLayout.DiscountButton - new Vector2(55, 55), HudArt.DiscountIcon());
        // The name also forms the object names, here SliverBoard and SliverText, and the coin
        // sprite's name.
        controller.SliverText = Pill(hud, "Sliver", new Vector2(560, 1800), Silver);
        controller.GoldText = Pill(hud, "Gold", new Vector2(810, 1800), Gold);
        controller.ShopBt = IconButton(hud, "ShopBt", PlayLayout.ShopButton - new Vector2(30, 30), HudArt.ShopIcon());

        controller.levelProcess = LevelBar(hud);
        var best = Card(hud, "BoarBestScore", new Vector2(800, 1580), new Vector2(240, 180));
        Localized(Label(best, "Title", "BEST", new Vector2(0, 120), new Vector2(240, 50), 36, CardEdge), "gameplay.best.text");
        controller.BestScoreText = XLabel(best, "BestScoreText", "0", new Vector2(0, 30), new Vector2(240, 80), 60, Ink);
        controller.BoarBestScore = best;
        // The same object as levelProcess: updateUI scales it through this reference and shifts it
        // through the other.
        controller.BoarScore = controller.levelProcess.transform;

        controller.Vacuum = VacuumWidget(hud);

        // Hangs from the root and not from the display, which lies under the board; being added
        // later, it is drawn over the board.
        var bubble = Card(root, "BoardPopup", new Vector2(300, 1680), new Vector2(300, 110));
        var reminder = Label(bubble, "Text", "Tap Pibo!", new Vector2(0, 20), new Vector2(300, 70), 44, Ink);
        // One line in the bubble: "Tippe auf Pibo!" shrinks rather than spilling out on two.
        reminder.horizontalOverflow = HorizontalWrapMode.Overflow;
        reminder.resizeTextForBestFit = true;
        reminder.resizeTextMinSize = 26;
        reminder.resizeTextMaxSize = 44;
        Localized(reminder, "gameplay.skill_reminder.text");
        // Starts switched off; onShowBoardPopup turns it on and animates its scale.
        bubble.gameObject.SetActive(false);
        controller.boardPopup = bubble.gameObject;

        var blocker = GameObject.CreateUI("_blockALLRaycast", root);
        blocker.rectTransform!.Stretch();
        // Fully transparent, yet still an image over the whole screen that can catch taps while it
        // is active. It starts switched off.
        blocker.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        blocker.SetActive(false);
        controller._blockALLRaycast = blocker;

        // The bar stands above the board, so the bubbles its buttons pop reach over the board.
        var bar = GameObject.CreateUI("BoosterBar", root).rectTransform!;
        bar.Stretch();
        controller.LightingBt = HudWidgets.Booster(bar, "LightingBt", BoosterType.Lightning, PlayLayout.LightingButton);
        controller.ScratchingBt = HudWidgets.Booster(bar, "ScratchingBt", BoosterType.Scratching, PlayLayout.ScratchingButton);
        controller.PurringBt = HudWidgets.Booster(bar, "PurringBt", BoosterType.Purring, PlayLayout.PurringButton);
        // The holder slides out over the board's top row, so it stands above the board.
        controller.GiftHolder = HudWidgets.Holder(root, PlayLayout.GiftHolder);
        // The box is given the holder, so the holder has to be built first.
        controller.GiftBox = HudWidgets.Box(bar, PlayLayout.GiftBox, controller.GiftHolder);
        (controller._backer, controller._hand) = HudWidgets.BoosterHelper(root, PlayLayout.LightingButton);
        // Has to come last: it reads the references set above, and any not yet set would be passed
        // on as null.
        WireEffects(controller);
    }

    // The reward cards fly to the HUD's own counters and the boosters' visuals start from their buttons.
    private static void WireEffects(GameplayController controller)
    {
        // Without an effect controller there is nothing to wire. Below, a missing widget gives a
        // null target instead of an exception.
        if (controller.EffectController is not { } effects) return;
        effects.LightingButton = controller.LightingBt?.transform;
        effects.ScratchingButton = controller.ScratchingBt?.transform;
        effects.PurringButton = controller.PurringBt?.transform;
        effects._giftBlockRwEffectThunderball = controller.LightingBt?.iconSkill?.transform;
        effects._giftBlockRwEffectScratching = controller.ScratchingBt?.iconSkill?.transform;
        effects._giftBlockRwEffectPurring = controller.PurringBt?.iconSkill?.transform;
        // The counter's text and its icon are siblings inside the pill, so the path goes up to the
        // board and down by name. Renaming "Icon" in Pill would leave this target null.
        effects._giftBlockRwEffectSilver = controller.SliverText?.transform.parent?.Find("Icon");
        effects._giftBlockRwEffectGold = controller.GoldText?.transform.parent?.Find("Icon");
        effects._giftBoxEffectBegin = controller.GiftBox?.transform;
        if (controller.GiftHolder?.transform is RectTransform holder)
        {
            // An empty object of zero size that serves only as a landing point. It is anchored to
            // the holder's left edge at mid height and set half the open width to the right, so it
            // marks the middle of the opened holder whatever its present width.
            var middle = GameObject.CreateUI("CardTarget", holder).rectTransform!;
            middle.anchorMin = middle.anchorMax = new Vector2(0, 0.5f);
            middle.anchoredPosition = new Vector2(GiftHolder.OpenSize.X / 2, 0);
            middle.sizeDelta = Vector2.Zero;
            effects._giftBlockRwEffectTarget2 = middle;
        }
    }

    private static LevelProcess LevelBar(RectTransform hud)
    {
        var card = Card(hud, "LevelProcess", new Vector2(330, 1580), new Vector2(440, 180));
        var bar = card.gameObject.AddComponent<LevelProcess>();
        bar.textLevel = Label(card, "textLevel", "Level 1", new Vector2(0, 128), new Vector2(440, 44), 34, CardEdge);
        bar.textScore = Label(card, "textScore", "0", new Vector2(0, 52), new Vector2(440, 80), 70, Ink);
        // The corner radius of 17 is half the height of 34, which makes the ends of the bar fully
        // round.
        var back = Anchored("BarBack", card, new Vector2(30, 16), new Vector2(380, 34));
        back.gameObject.AddComponent<Image>().sprite = new Sprite("level_bar_back", 380, 34,
            new VectorArt().RoundedRect(new Rect(0, 0, 380, 34), 17, BarBack));
        // Inset by 4 on each side of the back: 380 less 8 gives 372, and 34 less 8 gives 26.
        // Changing one size means changing the other.
        var fill = Anchored("process", back, new Vector2(4, 4), new Vector2(372, 26));
        var fillImage = fill.gameObject.AddComponent<Image>();
        fillImage.sprite = new Sprite("level_bar_fill", 372, 26, new VectorArt().RoundedRect(new Rect(0, 0, 372, 26), 13, BarFill, Color.Hex("C8FFF0")));
        // The fill amount has an effect only on a filled image. At 0 the bar starts empty, and
        // LevelProcess reaches it through the process field.
        fillImage.type = Image.Type.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0;
        fillImage.raycastTarget = false;
        bar.process = fillImage;
        return bar;
    }

    /// <summary>
    /// Puts body and swirl under one holder, which carries the Vacuum component and is what the
    /// controller refers to.
    /// </summary>
    private static Vacuum VacuumWidget(RectTransform hud)
    {
        var holder = Anchored("Vacuum", hud, new Vector2(480, 1478), new Vector2(120, 110));
        var body = Anchored("Body", holder, Vector2.Zero, new Vector2(120, 110));
        // Shapes are drawn in order, so later ones cover earlier ones: the pupils have to follow
        // the whites, and they sit 2 units to their right.
        var art = new VectorArt()
            .RoundedRect(new Rect(28, 40, 64, 66), 22, Color.Hex("7F6BEA"), Color.Hex("B0A3FF"), Ink, 4)
            .RoundedRect(new Rect(12, 0, 96, 48), 20, Color.Hex("5E4BC4"), Color.Hex("8E7DDB"), Ink, 4)
            .Ellipse(new Rect(26, 8, 68, 22), Ink)
            .Circle(new Vector2(48, 80), 8, Color.white).Circle(new Vector2(72, 80), 8, Color.white)
            .Circle(new Vector2(50, 80), 4, Ink).Circle(new Vector2(74, 80), 4, Ink);
        body.gameObject.AddComponent<Image>().sprite = new Sprite("vacuum", 120, 110, art);
        body.GetComponent<Image>()!.raycastTarget = false;
        var swirl = Anchored("Swirl", holder, new Vector2(60, -6), new Vector2(90, 90));
        // Anchored sets the pivot to the lower left corner. Moving it to the centre makes turning
        // or scaling act about the middle, and the position then names that middle: halfway across
        // the 120 wide holder and 6 below its bottom edge.
        swirl.pivot = new Vector2(0.5f, 0.5f);
        swirl.anchoredPosition = new Vector2(60, -6);
        var swirlImage = swirl.gameObject.AddComponent<Image>();
        swirlImage.sprite = new Sprite("vacuum_swirl", 90, 90, new VectorArt()
            .Ring(new Vector2(45, 45), 42, 0.8f, Color.white.WithAlpha(0.7f), 0, 250)
            .Ring(new Vector2(45, 45), 26, 0.7f, Color.white.WithAlpha(0.5f), 90, 300));
        swirlImage.raycastTarget = false;
        // Starts hidden; the Vacuum component is given the object itself so that it can be
        // switched.
        swirl.gameObject.SetActive(false);
        var vacuum = holder.gameObject.AddComponent<Vacuum>();
        vacuum.vacuum = body;
        vacuum.swirl = swirl.gameObject;
        return vacuum;
    }

    /// <summary>
    /// Takes the button's size from the sprite, so the tap area matches the picture's rectangle.
    /// The point given is the lower left corner.
    /// </summary>
    private static XButton IconButton(RectTransform parent, string name, Vector2 at, Sprite sprite)
    {
        var rect = Anchored(name, parent, at, sprite.size);
        var img = rect.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        var button = rect.gameObject.AddComponent<Button>();
        return rect.gameObject.AddComponent(new XButton { OptButton = button, OptImage = img });
    }

    private static XButton GachaButton(RectTransform hud)
    {
        // The layout point is the button's centre; taking off half of 110 in each direction gives
        // the corner that Anchored expects.
        var rect = Anchored("GachaBt", hud, PlayLayout.GachaButton - new Vector2(55, 55), new Vector2(110, 110));
        var hit = rect.gameObject.AddComponent<Image>();
        // An invisible image takes the taps, while the skeleton in the child object does the
        // drawing. The controller looks for that skeleton among the children, so it has to stay
        // below this object.
        hit.color = new Color(1, 1, 1, 0);
        var look = GameObject.CreateUI("Machine", rect).rectTransform!;
        look.sizeDelta = new Vector2(110, 110);
        var skeleton = look.gameObject.AddComponent<Pibo.Engine.Skeletal.SkeletonAnimation>();
        skeleton.skeletonDataAsset = HudRigs.Gacha;
        skeleton.loop = true;
        skeleton.AnimationName = HudRigs.GachaIdle;
        var button = rect.gameObject.AddComponent(new XButton { OptImage = hit });
        // Stays hidden until updateUI finds the gacha bundle on the disk.
        rect.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// The two bars cover 36 to 50 and 60 to 74, leaving a gap of 10 centred on the disc's middle
    /// at 55.
    /// </summary>
    private static Sprite PauseArt() => new("hud_pause", 110, 110, new VectorArt()
        .Circle(new Vector2(55, 55), 50, CardFill, CardEdge, 6)
        .RoundedRect(new Rect(36, 30, 14, 50), 6, Ink)
        .RoundedRect(new Rect(60, 30, 14, 50), 6, Ink));

    /// <summary>
    /// Builds a rounded board with a coin at the left and returns the number's text. WireEffects
    /// relies on both being direct children of the board.
    /// </summary>
    private static XText Pill(RectTransform parent, string name, Vector2 at, Color coin)
    {
        var rect = Anchored(name + "Board", parent, at, new Vector2(230, 90));
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("hud_pill", 230, 90,
            new VectorArt().RoundedRect(new Rect(0, 0, 230, 90), 45, BarBack.WithAlpha(0.85f), null, Color.white.WithAlpha(0.6f), 4));
        var icon = Anchored("Icon", rect, new Vector2(8, 9), new Vector2(72, 72));
        icon.gameObject.AddComponent<Image>().sprite = new Sprite("hud_coin_" + name, 72, 72, new VectorArt()
            .Circle(new Vector2(36, 36), 33, coin, Ink.WithAlpha(0.5f), 4)
            .Circle(new Vector2(36, 36), 20, coin, Color.white.WithAlpha(0.6f), 3));
        // The label's centre lies 40 right of the board's middle, at 155, so its width of 150 runs
        // from 80, where the icon ends, to the right edge at 230.
        return XLabel(rect, name + "Text", "0", new Vector2(40, 0), new Vector2(150, 90), 46, Color.white);
    }

    private static RectTransform Card(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rect = Anchored(name, parent, at, size);
        // The sprite's name carries its size, such as hud_card_240x180, so cards of different
        // sizes do not share a name.
        rect.gameObject.AddComponent<Image>().sprite = new Sprite("hud_card_" + (int)size.X + "x" + (int)size.Y, size.X, size.Y,
            new VectorArt().RoundedRect(new Rect(0, 0, size.X, size.Y), 36, CardFill, Color.white, CardEdge, 8));
        return rect;
    }

    /// <summary>The label shows its key's text in the player's language from the moment it wakes.</summary>
    private static void Localized(Text label, string key) => label.gameObject.AddComponent(new LocalizeText { KeyText = key });

    /// <summary>
    /// The point is measured from the bottom centre of the parent to the bottom centre of the
    /// label: (0, 30) centres it across the parent, 30 above the lower edge.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color colour)
    {
        var rect = Anchored(name, parent, at, size);
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0);
        rect.pivot = new Vector2(0.5f, 0);
        // Set again after Anchored, because the anchors and pivot it is measured from have just
        // changed.
        rect.anchoredPosition = at;
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = colour;
        // Taps are left to whatever lies behind the text.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Adds the XText to the label's own object, so its transform's parent is the card or pill that
    /// holds it.
    /// </summary>
    private static XText XLabel(RectTransform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color colour)
    {
        var label = Label(parent, name, text, at, size, fontSize, colour);
        return label.gameObject.AddComponent(new XText { Text = label });
    }

    /// <summary>
    /// With anchors and pivot at zero, the point is the distance between the lower left corners of
    /// parent and child. The pause button at (40, 1790), 110 by 110, covers x from 40 to 150 and y
    /// from 1790 to 1900.
    /// </summary>
    private static RectTransform Anchored(string name, RectTransform parent, Vector2 at, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return rect;
    }
}
