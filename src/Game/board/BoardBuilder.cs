/*
 * Creates the board's UI objects under one stretched root and connects their components by plain
 * field assignment. Build makes the pieces first and the GameController last, because the
 * controller's fields point at those pieces; BuildTutorial and BuildTips do the same for their own
 * controllers. Two coordinate systems are in use: children of the stretched holders are placed
 * from the canvas corner, while children of the masked zone are placed from the corner of row 1,
 * so the two differ by BoardOrigin. Overlays that are not wanted at the start are switched off
 * before Build returns.
 */
using System.Numerics;
using Pibo.Engine;
using UI;

namespace Gameplay;

/// <summary>
/// Lays out the board part of the play screen and wires the board engine's references, as the screen's
/// scene would: the plate, the masked block area with its drag highlight, the next-row strip, the hero,
/// the effect hub, the idle hint, the tutorial's hand and masks, the tips overlay and the skill helper.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Where the bottom-left corner of row 1 sits on the 1080 × 1920 canvas.</summary>
    public static readonly Vector2 BoardOrigin = new(60, 330);
    /// <summary>
    /// Eight columns, numbered 0 to 7, so column c starts at c * Block.GameSizePerUnit from the
    /// board's left edge.
    /// </summary>
    public const float BoardWidth = 8 * Block.GameSizePerUnit;
    /// <summary>
    /// Ten rows counted from 1: row r starts at (r - 1) * Block.GameSizePerUnit above the board's
    /// bottom edge, so row 10 ends exactly at this height.
    /// </summary>
    public const float BoardHeight = 10 * Block.GameSizePerUnit;
    /// <summary>
    /// Same units as BoardOrigin. It places the tutorial's upper mask so that its slide ends at the
    /// canvas top.
    /// </summary>
    private const float CanvasHeight = 1920;
    // How far the tutorial slides its upper mask up when the guided move begins.
    private const float TutorialMaskSlide = 780;

    /// <summary>Builds the board under the canvas root and returns its engine, set up but not started.</summary>
    public static GameController Build(RectTransform canvasRoot)
    {
        var root = GameObject.CreateUI("Board", canvasRoot);
        var rootRect = root.rectTransform!;
        // The positions below are canvas positions only because this root covers the whole canvas;
        // moving or shrinking it would shift the entire board.
        rootRect.Stretch();

        var plate = Anchored("BoardPlate", rootRect, BoardOrigin, new Vector2(BoardWidth, BoardHeight));
        plate.gameObject.AddComponent<Image>().sprite = BoardArt.BoardPlate();

        // Same rect as the plate, but a separate object, so that only what sits under it is
        // clipped to the board.
        var mask = Anchored("BoardMask", rootRect, BoardOrigin, new Vector2(BoardWidth, BoardHeight));
        mask.gameObject.AddComponent<RectMask2D>();
        // Fills the mask exactly, so its local (0, 0) is the corner of row 1. The highlight, the
        // blocks and the tutorial's markers share this origin and can use the same cell
        // arithmetic.
        var zone = Anchored("BlockZone", mask, Vector2.Zero, new Vector2(BoardWidth, BoardHeight));

        // One column wide and as tall as the board to begin with. It is created before Blocks
        // under the same zone, which makes it the earlier sibling.
        var highlightRect = Anchored("DragHighlight", zone, Vector2.Zero, new Vector2(Block.GameSizePerUnit, BoardHeight));
        var highlightImage = highlightRect.gameObject.AddComponent<Image>();
        highlightImage.sprite = BoardArt.Highlight();
        highlightImage.type = Image.Type.Sliced;
        // The highlight lies within the area where blocks are dragged, so it must not take the
        // touches meant for them.
        highlightImage.raycastTarget = false;
        var highlight = highlightRect.gameObject.AddComponent<BlockDragHighlight>();
        highlight._target = highlightRect;
        highlight._rect = highlightRect;

        // This child, not the object named BlockZone, is what the generator and the effect hub
        // receive. Both must get the same rect, or effects would be placed in another space than
        // the blocks they belong to.
        var blockZone = Anchored("Blocks", zone, Vector2.Zero, new Vector2(BoardWidth, BoardHeight));
        var generator = root.AddComponent<BlockGenerator>();
        generator._blockPrefabs = BlockTemplates.BlockPrefabs();
        generator._blockZone = blockZone;

        // Reaches 10 units past the board on both sides and spans y 268 to 312, which leaves 18
        // units free below row 1 at 330.
        var tray = Anchored("NextRowTray", rootRect, BoardOrigin + new Vector2(-10, -62), new Vector2(BoardWidth + 20, 44));
        var trayImage = tray.gameObject.AddComponent<Image>();
        trayImage.sprite = BoardArt.PreviewTray();
        trayImage.type = Image.Type.Sliced;
        trayImage.raycastTarget = false;
        // A zero-size point at the middle of the tray: halfway across the board, and at y 330 - 40
        // = 290, which equals the tray's 268 plus half its height of 44.
        var strip = Anchored("NextRow", rootRect, BoardOrigin + new Vector2(BoardWidth / 2, -40), Vector2.Zero);
        strip.pivot = new Vector2(0.5f, 0.5f);
        var preview = root.AddComponent<NextLoadRow>();
        preview._prefab = BlockTemplates.PreviewBar;
        preview._parent = strip;
        preview._normalSprite = BoardArt.PreviewBar("normal");
        preview._iceSprite = BoardArt.PreviewBar("ice");
        preview._shackleSprite = BoardArt.PreviewBar("shackle");
        preview._bomSprite = BoardArt.PreviewBar("bomb");

        var hero = MainCharacterBuilder.Create(rootRect, "Hero");
        var heroRect = (RectTransform)hero.transform;
        // The x works out to 60 + 150 - 540 = -330. That is 210 from the canvas's left edge only
        // while the hero's rect is anchored at the horizontal centre, 540 being half of 1080. The
        // y puts it 18 units above the board.
        heroRect.anchoredPosition = new Vector2(BoardOrigin.X + 150 - 540, BoardOrigin.Y + BoardHeight + 18);
        heroRect.localScale = new Vector2(0.42f, 0.42f);

        var effects = root.AddComponent<EffectController>();
        effects.Hero = hero;
        effects.BlockZone = blockZone;

        var hint = root.AddComponent<Hint>();

        // The skill helper's shade and hand start inactive, and the shade also starts fully
        // transparent. The controller receives both below as _backer and _hand.
        var backer = GameObject.CreateUI("SkillBacker", rootRect);
        backer.rectTransform!.Stretch();
        var backerImage = backer.AddComponent<Image>();
        backerImage.sprite = BoardArt.Shade();
        backerImage.color = Color.black with { a = 0f };
        backer.SetActive(false);
        var skillHand = Anchored("SkillHand", rootRect, new Vector2(250, BoardOrigin.Y + BoardHeight + 20), new Vector2(110, 110));
        skillHand.gameObject.AddComponent<Image>().sprite = BoardArt.PointingHand();
        skillHand.gameObject.SetActive(false);

        var tutorial = BuildTutorial(rootRect, zone);
        var tips = BuildTips(rootRect);

        // Added after everything it refers to exists. Its fields are filled only once AddComponent
        // has returned, so code that runs during the add cannot rely on them.
        var controller = root.AddComponent<GameController>();
        controller.BlockGenerator = generator;
        controller.MainCanvasRect = canvasRoot;
        controller.EffectController = effects;
        controller.NextLoadRow = preview;
        controller.Highlight = highlight;
        controller.TipController = tips;
        controller.TutorialController = tutorial;
        controller.Hint = hint;
        controller._mcAnim = hero;
        controller._backer = backerImage;
        controller._hand = skillHand.gameObject;
        return controller;
    }

    private static TutorialController BuildTutorial(RectTransform root, RectTransform zone)
    {
        var holder = GameObject.CreateUI("Tutorial", root);
        holder.rectTransform!.Stretch();
        var tutorial = holder.AddComponent<TutorialController>();

        // The upper mask dims the empty rows and the HUD while the lesson opens; its 780-unit slide then takes
        // it wholly off the top, so no band of it is left across the screen.
        var top = Anchored("BackerTop", holder.rectTransform!, new Vector2(0, CanvasHeight - TutorialMaskSlide), new Vector2(1080, 1400));
        // The rect spans y 1140 to 2540. Slid up by 780, its lower edge arrives at 1920, the
        // canvas top; a change to the slide moves the starting edge with it.
        top.gameObject.AddComponent<Image>().sprite = BoardArt.Shade();
        top.gameObject.GetComponent<Image>()!.color = Color.black with { a = 0.55f };
        top.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var phase1 = GameObject.CreateUI("Phase1UI", holder.transform);
        var phase2 = GameObject.CreateUI("Phase2UI", holder.transform);
        phase2.rectTransform!.Stretch();
        // The lower mask belongs to the lesson panel, which only a tutorial game shows.
        var bottom = Anchored("BackerBot", phase2.rectTransform!, new Vector2(0, -1400 + BoardOrigin.Y), new Vector2(1080, 1400));
        // The lower mask spans y -1070 to 330, so its upper edge meets the bottom of row 1 and the
        // blocks stay undimmed.
        var bottomImage = bottom.gameObject.AddComponent<Image>();
        bottomImage.sprite = BoardArt.Shade();
        bottomImage.color = Color.black with { a = 0.55f };
        bottomImage.raycastTarget = false;
        phase2.SetActive(false);

        // In the empty upper rows of the lesson's board, clear of the HUD's panels.
        var textRect = Anchored("Instruction", holder.rectTransform!, new Vector2(90, BoardOrigin.Y + 7.5f * Block.GameSizePerUnit), new Vector2(900, 120));
        // The label starts 7.5 cells above the board's bottom, which is halfway up row 8.
        var text = textRect.gameObject.AddComponent<Text>();
        text.fontSize = 44;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        // A label needs its text before it wakes.
        textRect.gameObject.SetActive(false);
        var xText = textRect.gameObject.AddComponent<XText>();
        xText.Text = text;
        textRect.gameObject.SetActive(true);

        // Two cells wide for the guided 2-cell block; GuidedCell4 below is the 4-cell counterpart.
        // Both sit in the zone and not in the holder, so hiding the holder would not hide them.
        var highlightRect = Anchored("GuidedCell", zone, Vector2.Zero, new Vector2(2 * Block.GameSizePerUnit, Block.GameSizePerUnit));
        var highlightImage = highlightRect.gameObject.AddComponent<Image>();
        highlightImage.sprite = BoardArt.Highlight();
        highlightImage.type = Image.Type.Sliced;
        highlightImage.raycastTarget = false;
        var highlight4 = Anchored("GuidedCell4", zone, Vector2.Zero, new Vector2(4 * Block.GameSizePerUnit, Block.GameSizePerUnit));
        highlight4.gameObject.AddComponent<Image>().sprite = BoardArt.Highlight();

        var handRect = Anchored("TutorialHand", holder.rectTransform!, Vector2.Zero, new Vector2(110, 110));
        // Moves the reference point to 33 units from the left and 99 from the bottom of the
        // 110-unit picture. From here on the hand's position refers to that point and no longer to
        // its corner.
        handRect.pivot = new Vector2(0.3f, 0.9f);
        var handImage = handRect.gameObject.AddComponent<Image>();
        handImage.sprite = BoardArt.PointingHand();
        handImage.raycastTarget = false;
        var handGroup = handRect.gameObject.AddComponent<CanvasGroup>();
        // The hand is drawn over the block the player is being asked to drag, so touches have to
        // pass through it.
        handGroup.blocksRaycasts = false;

        // The guided move: the 2-cell block at column 4 of row 5 slides to column 3.
        var start = Anchored("HandStart", zone, new Vector2(5 * Block.GameSizePerUnit, 4.5f * Block.GameSizePerUnit), Vector2.Zero);
        // Two cells starting at column 4 have their centre at 5 cells, and starting at column 3 at
        // 4 cells. The height of 4.5 cells is the middle of row 5. These markers are in the zone's
        // space while the hand is in the holder's, so their anchored positions cannot be copied to
        // the hand directly.
        var end = Anchored("HandEnd", zone, new Vector2(4 * Block.GameSizePerUnit, 4.5f * Block.GameSizePerUnit), Vector2.Zero);
        var cell0 = Anchored("HighlightAt0", zone, Vector2.Zero, Vector2.Zero);
        var cell1 = Anchored("HighlightAt1", zone, Vector2.Zero, Vector2.Zero);
        // The bottom-left corner of the guided block's destination: column 3, and row 5, which
        // starts 4 cells up.
        var cell2 = Anchored("HighlightAt2", zone, new Vector2(3 * Block.GameSizePerUnit, 4 * Block.GameSizePerUnit), Vector2.Zero);

        tutorial._phase1UI = phase1;
        tutorial._phase2UI = phase2;
        tutorial._backerTop = top;
        tutorial._backerBot = bottom;
        tutorial._blockHand = handRect.gameObject;
        tutorial._blockHandGroup = handGroup;
        tutorial._phase1Text = xText;
        tutorial._blockHighlight = highlightRect.gameObject;
        tutorial._block4Highlight = highlight4.gameObject;
        // Order matters: the start comes first, then the end. In the next list, too, a marker is
        // known only by its index, so index 2 must remain the guided destination.
        tutorial._movePhase3Position = new List<Transform> { start, end };
        tutorial._highlightPosition = new List<Transform> { cell0, cell1, cell2 };
        top.gameObject.SetActive(false);
        handRect.gameObject.SetActive(false);
        highlightRect.gameObject.SetActive(false);
        highlight4.gameObject.SetActive(false);
        return tutorial;
    }

    private static TipController BuildTips(RectTransform root)
    {
        var holder = GameObject.CreateUI("Tips", root);
        holder.rectTransform!.Stretch();
        var tips = holder.AddComponent<TipController>();

        var backgrounds = GameObject.CreateUI("Backgrounds", holder.transform);
        backgrounds.rectTransform!.Stretch();
        var shade = backgrounds.AddComponent<Image>();
        shade.sprite = BoardArt.Shade();
        shade.color = Color.black with { a = 0.6f };
        // Shade and text get separate groups, so their alphas can be changed independently. The
        // close button is outside both and does not fade with either.
        tips.Backgrounds = backgrounds.AddComponent<CanvasGroup>();

        var texts = GameObject.CreateUI("Texts", holder.transform);
        texts.rectTransform!.Stretch();
        var label = Anchored("Tip", texts.rectTransform!, new Vector2(90, 900), new Vector2(900, 300));
        var text = label.gameObject.AddComponent<Text>();
        text.text = "Slide a block sideways.\nFill a row to clear it!";
        // Passed in as a finished instance, so the key is already set when the component joins the
        // object.
        label.gameObject.AddComponent(new LocalizeText { KeyText = "gameplay.tips.text" });
        text.fontSize = 52;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        tips.Texts = texts.AddComponent<CanvasGroup>();

        var close = Anchored("TipClose", holder.rectTransform!, new Vector2(880, 1700), new Vector2(120, 120));
        close.gameObject.AddComponent<Image>().sprite = BoardArt.CloseButton();
        tips.CloseBtn = close.gameObject.AddComponent<XButton>();
        // Both groups start transparent, so activating the holder alone shows only the close
        // button; the alphas have to be raised as well.
        tips.Backgrounds.alpha = 0f;
        tips.Texts.alpha = 0f;
        // Hidden until a second game shows it, so it cannot catch the board's touches meanwhile.
        holder.SetActive(false);
        return tips;
    }

    /// <summary>A child rect anchored at its parent's bottom-left, with its own bottom-left at the position.</summary>
    private static RectTransform Anchored(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        // With both anchors on one point, sizeDelta is the actual size and not a margin. Changing
        // the pivot afterwards keeps the position but shifts the rect by pivot times size.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }
}
