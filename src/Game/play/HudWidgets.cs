/*
 * Builds the play screen's widgets from code and hands each one back to the caller, keeping no
 * reference itself. A widget's root is switched off before its component is added, its children
 * and references are filled in, and only then is it switched on, so the component does not wake
 * with half its fields empty. Placement goes through Centred, sprites through Picture, taps
 * through Button and text through Label. Animated parts take their skeletons from HudRigs. A gift
 * box is given its holder as an argument, so a holder it should know has to be built first.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using UI;
using Utils;
using static C.GameplayConfig;

namespace Gameplay;

/// <summary>
/// Lays out the play screen's booster buttons, gift holder, gift box and booster helper, and wires their
/// references as the screen's scene would. Each widget is built asleep and woken once wired.
/// </summary>
public static class HudWidgets
{
    /// <summary>
    /// Becomes the name of the bubble's game object, so code that finds the bubble by name depends
    /// on it.
    /// </summary>
    public const string LockBubbleName = "LockPopup";
    public const string NoAdsBubbleName = "PopupAdsNotAvailable";
    public const string NoAdsTextKey = "luckydraw.adsnotavailable";
    private static readonly Color Ink = EffectArt.Ink;

    /// <summary>
    /// The centre is read against the parent as Centred explains: from the bottom-left corner of a
    /// fully stretched parent, otherwise from the parent's middle.
    /// </summary>
    public static ButtonBooster Booster(RectTransform parent, string name, BoosterType type, Vector2 centre)
    {
        var root = Centred(name, parent, centre, PlayLayout.BoosterSize);
        root.gameObject.SetActive(false);
        var booster = root.gameObject.AddComponent<ButtonBooster>();
        booster.typeBooster = type;
        booster.BoosterBt = Button(root.gameObject, Picture(root.gameObject, HudArt.BoosterPill(), raycast: true));

        var icon = Centred("Icon", root, new Vector2(-58, 2), new Vector2(100, 100));
        // The thunderball is the starting sprite whatever the type passed in; the list below
        // supplies the sprites for all three skills, and its order matters to code that picks by
        // index.
        booster.iconSkill = Picture(icon.gameObject, BoosterArt.RewardIcon(C.GameplayConfig.RewardType.Thunderball));
        booster.listIconSkill = new Sprite?[]
        {
            BoosterArt.RewardIcon(RewardType.Thunderball), BoosterArt.RewardIcon(RewardType.Scratching), BoosterArt.RewardIcon(RewardType.Purring),
        };
        // Shares the icon's centre, so the burst plays around the icon. Only the asset is set,
        // with no animation name, so nothing is chosen to play at this point.
        var burst = Centred("BuyEffect", root, new Vector2(-58, 2), new Vector2(160, 160));
        booster.effectBuyBooster = burst.gameObject.AddComponent<SkeletonAnimation>();
        booster.effectBuyBooster.skeletonDataAsset = HudRigs.BuyBooster;

        booster.TextAmountSkill = Label(root, "TextAmountSkill", "0", new Vector2(42, 2), new Vector2(110, 80), 52, Ink);
        // Sits on the same spot as the amount text, and neither of the two is hidden here.
        var lockIcon = Centred("IconLock", root, new Vector2(42, 2), new Vector2(52, 60));
        booster.iconLock = Picture(lockIcon.gameObject, BoosterArt.Padlock());

        var buy = Centred("BuyBt", root, new Vector2(98, 20), new Vector2(52, 52));
        // The badge takes raycasts of its own, apart from the pill's, so buying and using the
        // booster are separate taps.
        booster.BuyBt = Button(buy.gameObject, Picture(buy.gameObject, HudArt.PlusBadge(), raycast: true));

        // Starts hidden with an empty text; whoever shows it fills TextPopup first.
        var bubble = Centred(LockBubbleName, root, new Vector2(0, 132), new Vector2(340, 150));
        Picture(bubble.gameObject, HudArt.Bubble(340, 150));
        booster.TextPopup = Label(bubble, "TextPopup", "", new Vector2(0, 10), new Vector2(310, 110), 30, Ink);
        booster.Popup = bubble.gameObject;
        bubble.gameObject.SetActive(false);

        root.gameObject.SetActive(true);
        return booster;
    }

    /// <summary>The holder's panel opens to the right from its left edge.</summary>
    public static GiftHolder Holder(RectTransform parent, Vector2 leftMiddle)
    {
        var root = GameObject.CreateUI("GiftHolder", parent).rectTransform!;
        // Both anchors at zero make leftMiddle count from the parent's bottom-left corner. With
        // the pivot on the left edge, a wider sizeDelta moves only the right edge.
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.pivot = new Vector2(0, 0.5f);
        root.anchoredPosition = leftMiddle;
        root.sizeDelta = GiftHolder.ClosedSize;
        root.gameObject.SetActive(false);
        var holder = root.gameObject.AddComponent<GiftHolder>();
        holder._panel = root;
        // The content below has the open size from the start, so the mask is what cuts off the
        // part that reaches beyond the closed panel.
        root.gameObject.AddComponent<RectMask2D>();
        holder.Button = Button(root.gameObject, Picture(root.gameObject, HudArt.HolderPanel(), raycast: true));

        var content = GameObject.CreateUI("P1", root).rectTransform!;
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = GiftHolder.OpenSize;
        holder._p1 = content.gameObject;
        // The left-middle anchor is passed explicitly here and for the content's other children,
        // so their x counts from the content's left edge; left out, Centred would measure from its
        // middle.
        var icon = Centred("Icon", content, new Vector2(70, 0), new Vector2(96, 96), new Vector2(0, 0.5f));
        holder._imageIcons = new Image?[] { Picture(icon.gameObject, BoosterArt.RewardIcon(RewardType.Gold)) };
        var types = Enum.GetValues<RewardType>();
        // Indexed by the number of the reward type, so those numbers must run from 0 without gaps;
        // a value at or above the count would throw in the loop below.
        holder._sprites = new Sprite?[types.Length];
        foreach (var type in types) holder._sprites[(int)type] = BoosterArt.RewardIcon(type);
        holder.Rw1Count = Label(content, "Rw1Count", "", new Vector2(170, 0), new Vector2(110, 70), 46, Color.white, new Vector2(0, 0.5f));
        var clock = Centred("Clock", content, new Vector2(262, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        Picture(clock.gameObject, HudArt.Clock());
        holder.Timer = Label(content, "Timer", "10", new Vector2(330, 0), new Vector2(100, 60), 38, Color.white, new Vector2(0, 0.5f));
        // An empty, hidden object: it only gives _p2 something to refer to.
        var second = GameObject.CreateUI("P2", root);
        holder._p2 = second;
        second.SetActive(false);

        var sparkles = Centred("AnimParticle", content, new Vector2(120, 0), new Vector2(300, 120), new Vector2(0, 0.5f));
        holder.AnimParticle = sparkles.gameObject.AddComponent<SkeletonAnimation>();
        holder.AnimParticle.skeletonDataAsset = HudRigs.HolderSparkles;
        // The loop flag and animation name are set while the holder still sleeps. The sparkles are
        // a child of the content and both are switched off, so both must be on before they show.
        holder.AnimParticle.loop = true;
        holder.AnimParticle.AnimationName = HudRigs.Sparkle;
        sparkles.gameObject.SetActive(false);
        content.gameObject.SetActive(false);

        root.gameObject.SetActive(true);
        return holder;
    }

    /// <summary>
    /// The holder may be null and is stored as given.
    /// </summary>
    public static GiftBox Box(RectTransform parent, Vector2 centre, GiftHolder? holder)
    {
        var root = Centred("GiftBox", parent, centre, new Vector2(190, 92));
        root.gameObject.SetActive(false);
        var box = root.gameObject.AddComponent<GiftBox>();
        var hit = root.gameObject.AddComponent<Image>();
        // An invisible tap area over the whole root: the button needs an Image, and the box itself
        // is drawn by a skeleton.
        hit.color = new Color(1, 1, 1, 0);
        box.GiftBoxButton = Button(root.gameObject, hit);
        var look = Centred("Box", root, new Vector2(-28, -2), new Vector2(150, 120));
        // Shrinks the box without touching the rig's measures: 150 by 120 comes out as 117 by
        // 93.6.
        look.localScale = new Vector2(0.78f);
        box.GiftBoxSkeleton = look.gameObject.AddComponent<SkeletonAnimation>();
        box.GiftBoxSkeleton.skeletonDataAsset = HudRigs.GiftBox;
        var tag = Centred("AmountTag", root, new Vector2(52, -18), new Vector2(96, 44));
        Picture(tag.gameObject, HudArt.AmountTag());
        var amount = Label(tag, "AmountGiftText", "", Vector2.Zero, new Vector2(90, 40), 32, EffectArt.GoldLight);
        // Keeps the inner Text, not the XText wrapper that the booster's and holder's labels are
        // stored as.
        box.AmountGiftText = amount.Text;

        var bubble = Centred(NoAdsBubbleName, root, new Vector2(-60, 130), new Vector2(320, 130));
        Picture(bubble.gameObject, HudArt.Bubble(320, 130));
        // The message is looked up once, while the box is built, and stays as it was then.
        Label(bubble, "Text", TextHelper.GetTextByKey(NoAdsTextKey), new Vector2(0, 12), new Vector2(290, 90), 32, Ink);
        box.PopupAdsNotAvailable = bubble.gameObject;
        bubble.gameObject.SetActive(false);
        box.GiftHolder = holder;
        root.gameObject.SetActive(true);
        return box;
    }

    /// <summary>The helper's dimmer over the whole screen and the hand that points at the lightning button.</summary>
    public static (Image Backer, GameObject Hand) BoosterHelper(RectTransform root, Vector2 lightningButton)
    {
        // Created before the hand, so it comes earlier among the root's children and the hand lies
        // over it. It starts both switched off and at alpha 0, so showing it takes both changes.
        // Its raycasts are on so that it catches taps while it is up.
        var backer = GameObject.CreateUI("BoosterBacker", root);
        backer.rectTransform!.Stretch();
        var image = Picture(backer, HudArt.Dimmer(), raycast: true);
        image.color = Color.black with { a = 0f };
        backer.SetActive(false);

        var hand = Centred("BoosterHand", root, lightningButton + new Vector2(60, 110), new Vector2(110, 110));
        Picture(hand.gameObject, BoardArt.PointingHand());
        hand.localRotation = 150;
        // Sways between the offsets (60, 110) and (40, 80) from the button, 0.45 s each way; -1
        // loops means without end. The tween is set up once here, before the hand is hidden.
        hand.DOAnchorPos(lightningButton + new Vector2(40, 80), 0.45f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        hand.gameObject.SetActive(false);
        return (image, hand.gameObject);
    }

    private static RectTransform Centred(string name, RectTransform parent, Vector2 at, Vector2 size, Vector2? anchor = null)
    {
        var rect = GameObject.CreateUI(name, parent).rectTransform!;
        // An explicit anchor wins. Otherwise a parent stretched over its whole area is measured
        // from its bottom-left corner, and any other parent from its middle: the booster's icon at
        // (-58, 2) lies left of the button's centre. The parent's anchors must therefore be final
        // before children are added.
        rect.anchorMin = rect.anchorMax = anchor ?? (parent.anchorMin == Vector2.Zero && parent.anchorMax == Vector2.One ? Vector2.Zero : new Vector2(0.5f, 0.5f));
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so decorations do not take the taps meant for the button
    /// beneath them.
    /// </summary>
    private static Image Picture(GameObject go, Sprite sprite, bool raycast = false)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.raycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// The image is set on the button before it is attached, so the component has it from its first
    /// moment.
    /// </summary>
    private static XButton Button(GameObject go, Image image) => go.AddComponent(new XButton { OptImage = image });

    /// <summary>
    /// Repeats the widgets' pattern on a small scale: the label's own object sleeps until the Text
    /// is styled and wrapped. Inside a sleeping widget it still waits for the root to be switched
    /// on.
    /// </summary>
    private static XText Label(RectTransform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color colour, Vector2? anchor = null)
    {
        var rect = Centred(name, parent, at, size, anchor);
        rect.gameObject.SetActive(false);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = colour;
        label.raycastTarget = false;
        label.resizeTextForBestFit = true;
        // Text shrinks to fit its box, down to 22 at the least. The Min keeps the lower bound from
        // passing the upper one: size 52 gives 22 to 52, while a size of 18 would give 18 to 18.
        label.resizeTextMinSize = Math.Min(22, fontSize);
        label.resizeTextMaxSize = fontSize;
        var widget = rect.gameObject.AddComponent(new XText { Text = label });
        rect.gameObject.SetActive(true);
        return widget;
    }
}
