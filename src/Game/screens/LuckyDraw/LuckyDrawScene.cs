/*
 * Builds the lucky-draw wheel, its prize popup and the button widget in code. Register gives
 * MetaKit.RegisterView a name, a size, a title key and a layout method for each view; RegisterView
 * supplies the panel, the title ribbon and the close cross, and Build or BuildReward adds the
 * rest. The layout methods hold no state: they create the objects and store them in the
 * controller's public fields, through which the controller reaches them later.
 * LuckyDrawButtonBuilder.Create works the same way for the widget, but is called directly with a
 * parent and returns the finished component.
 */
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Scenes.Popups;
using UI;
using Color = Pibo.Engine.Color;

namespace Scenes;

/// <summary>
/// The view "LuckyDraw" (the wheel with its slots, pointer, two rings of bulbs, the message and the watch
/// button) and the popup "LuckyDrawReward" (the prize, double it for a video, or take it).
/// </summary>
public static class LuckyDrawScene
{
    public static readonly Vector2 PanelSize = new(1000, 1560);
    public static readonly Vector2 RewardPanelSize = new(820, 960);
    /// <summary>
    /// Height of the wheel's centre above the panel's centre; the bulbs, the wheel, the hub and the
    /// pointer all use it, so they stay aligned when it changes.
    /// </summary>
    private const float WheelY = 130;

    /// <summary>
    /// The scene names must agree with the controllers; LuckyDrawReward.SceneName returns the same
    /// constant as is used here.
    /// </summary>
    public static void Register()
    {
        MetaKit.RegisterView<LuckyDraw>(C.Scenes.Popups.LuckyDraw, PanelSize, "luckydraw.title", "CloseBtn", Build);
        MetaKit.RegisterView<LuckyDrawReward>(C.Scenes.Popups.LuckyDrawReward, RewardPanelSize, "luckydraw.reward.title", "CloseBtn", BuildReward);
    }

    private static void Build(LuckyDraw view, RectTransform panel, XButton close)
    {
        view.CloseBtn = close;

        var lights = MetaKit.Box(panel, "Light", new Vector2(0, WheelY), new Vector2(960, 960));
        var light = lights.gameObject.AddComponent<LuckyDrawLight>();
        // The chase switches these two containers, while LuckyDrawLight.Reset switches the single
        // bulbs collected below. A lit bulb shows only while both it and its container are active.
        light._white = MetaKit.Box(lights, "White", Vector2.Zero, lights.sizeDelta).gameObject;
        light._yellow = MetaKit.Box(lights, "Yellow", Vector2.Zero, lights.sizeDelta).gameObject;
        var white = new List<GameObject?>();
        var yellow = new List<GameObject?>();
        for (int i = 0; i < LuckyDrawArt.BulbCount; i++)
        {
            // Even bulbs are white and odd ones yellow; the colours alternate all the way round
            // only if BulbCount is even.
            bool isYellow = i % 2 == 1;
            var at = LuckyDrawArt.OnCircle(360f / LuckyDrawArt.BulbCount * i, LuckyDrawArt.BulbRadius);
            // The unlit bulb goes to the bottom of the sibling order, under both containers, so
            // its lit twin at the same point covers it and uncovers it when switched off.
            MetaKit.Picture(lights, "Bulb" + i, LuckyDrawArt.Bulb(false, isYellow), at).transform.SetSiblingIndex(0);
            var lit = MetaKit.Picture(isYellow ? light._yellow.transform : light._white.transform, "Lit" + i, LuckyDrawArt.Bulb(true, isYellow), at);
            (isYellow ? yellow : white).Add(lit.gameObject);
        }
        light._whiteLights = white.ToArray();
        light._yellowLights = yellow.ToArray();
        view.Light = light;

        var wheel = MetaKit.Picture(panel, "Wheel", LuckyDrawArt.Wheel(), new Vector2(0, WheelY));
        view.Wheel = wheel.transform;
        // A child of the panel and not of the wheel, so it stays still while the wheel turns.
        view.Center = MetaKit.Box(panel, "Center", new Vector2(0, WheelY), new Vector2(10, 10));
        // One index picks the angle, the starting prize and the place in view.Slots, so PrizeIds
        // needs at least SlotCount entries. The slots are children of the wheel and turn with it.
        for (int i = 0; i < LuckyDrawArt.SlotCount; i++)
        {
            float angle = LuckyDrawArt.SlotAngle(i);
            var slotRect = MetaKit.Box(wheel.transform, "Slot" + i, LuckyDrawArt.OnCircle(angle, LuckyDrawArt.SlotRadius), new Vector2(150, 200));
            // The prize faces out from the hub, so it stands upright under the pointer.
            slotRect.localRotation = angle;
            var slot = slotRect.gameObject.AddComponent<SlotItem>();
            var icon = MetaKit.Picture(slotRect, "Image", LuckyDrawArt.Prize(LuckyDrawArt.PrizeIds[i]), new Vector2(0, 20));
            // Shrunk by scale and not by size, because SlotItem.Init calls SetNativeSize, which
            // would overwrite a size set here.
            icon.rectTransform!.localScale = new Vector2(0.7f);
            slot.Image = icon.gameObject.AddComponent(new XStaticImage { Img = icon, SpriteKeys = LuckyDrawArt.PrizeKeys() });
            slot.Text = MetaKit.XLabel(slotRect, "Text", new Vector2(0, -62), new Vector2(140, 56), 44, Color.white, bold: true);
            view.Slots.Add(slot);
        }
        // Also outside the wheel, so it does not turn; its centre lies 20 units beyond the rim at
        // the top.
        MetaKit.Picture(panel, "Pointer", LuckyDrawArt.Pointer(), new Vector2(0, WheelY + LuckyDrawArt.WheelRadius + 20));

        view.Msg = MetaKit.XLabel(panel, "Msg", new Vector2(0, -450), new Vector2(800, 80), 56, PopupArt.PlumDeep, bold: true);

        var watch = MetaKit.Box(panel, "WatchAdBtn", new Vector2(0, -620), new Vector2(360, 130));
        var skeleton = MetaKit.Box(watch, "WatchAdsSkeleton", Vector2.Zero, new Vector2(360, 130)).gameObject.AddComponent<SkeletonAnimation>();
        skeleton.skeletonDataAsset = LuckyDrawArt.IconRig;
        // The enum member's name is used as the animation's name in the rig, so renaming the
        // member breaks the lookup.
        skeleton.AnimationName = LuckyDrawButton.ButtonState.Button_watch_video_disable.ToString();
        skeleton.loop = true;
        // The skeleton lets taps through; the transparent image on the parent box is the button's
        // hit area.
        skeleton.raycastTarget = false;
        view.WatchAdsSkeleton = skeleton;
        var hit = watch.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        view.WatchAdBtn = watch.gameObject.AddComponent(new XButton { OptButton = watch.gameObject.AddComponent<Button>(), OptImage = hit });
        PopupLayout.Keyed(MetaKit.Fit(MetaKit.Label(watch, "Label", new Vector2(-30, 2), new Vector2(240, 80), 44, Color.white, bold: true)), "luckydraw.watch.button");
    }

    private static void BuildReward(LuckyDrawReward popup, RectTransform panel, XButton close)
    {
        popup.CloseBtn = close;
        // Created before the icon so that it is drawn behind it.
        MetaKit.Picture(panel, "Glow", MetaArt.OpenBurst(), new Vector2(0, 170)).rectTransform!.localScale = new Vector2(1.6f);
        // The first prize is only a starting picture; OnActive replaces it with the one won. The
        // scale of 1.5 survives the SetNativeSize call there.
        var icon = MetaKit.Picture(panel, "Icon", LuckyDrawArt.Prize(LuckyDrawArt.PrizeIds[0]), new Vector2(0, 170));
        icon.rectTransform!.localScale = new Vector2(1.5f);
        popup.Icon = icon.gameObject.AddComponent(new XStaticImage { Img = icon, SpriteKeys = LuckyDrawArt.PrizeKeys() });
        popup.RewardValueText = MetaKit.XLabel(panel, "RewardValueText", new Vector2(0, -40), new Vector2(500, 110), 88, PopupArt.OrangeDeep, bold: true);
        popup.WatchAdsBtn = MetaKit.Pill(panel, "WatchAdsBtn", new Vector2(0, -200), new Vector2(460, 140), PopupArt.Green, "luckydraw.double.button", 52);
        var noThanks = MetaKit.Box(panel, "NoThank", new Vector2(0, -360), new Vector2(400, 110));
        // The group sits on a box around the button, so one alpha fades the pill and its label
        // together. LuckyDrawReward.OnActive sets it to 0 and later fades it in.
        popup.NoThankCanvasGroup = noThanks.gameObject.AddComponent<CanvasGroup>();
        popup.NoThankBtn = MetaKit.Pill(noThanks, "NoThankBtn", Vector2.Zero, new Vector2(360, 100), PopupArt.Grey, "common.no_thanks.button", 40);
    }
}

/// <summary>The lucky-draw button widget as the home and play screens place it: the icon, its label, a glow and the no-video bubble.</summary>
public static class LuckyDrawButtonBuilder
{
    public static readonly Vector2 Size = new(200, 230);

    /// <summary>
    /// Builds the widget under the parent, centred at the given point, and fills its fields before
    /// returning it; the parts are created from back to front, glow first and bubble last.
    /// </summary>
    public static LuckyDrawButton Create(Transform parent, string name, Vector2 at)
    {
        var root = MetaKit.Box(parent, name, at, Size);
        var widget = root.gameObject.AddComponent<LuckyDrawButton>();
        var glow = MetaKit.Picture(root, "Highlight", MetaArt.OpenBurst(), new Vector2(0, 20));
        glow.color = Color.white.WithAlpha(0.7f);
        widget.Highlights = new GameObject?[] { glow.gameObject };

        var icon = MetaKit.Box(root, "Render", new Vector2(0, 20), new Vector2(170, 170)).gameObject.AddComponent<SkeletonAnimation>();
        icon.skeletonDataAsset = LuckyDrawArt.IconRig;
        // Here too the member's name, spelling included, has to match an animation in the rig.
        icon.AnimationName = LuckyDrawButton.ButtonState.icon_luckydraw_dissible.ToString();
        icon.loop = true;
        icon.raycastTarget = false;
        widget.Render = icon;

        var label = MetaKit.Box(root, "CountDownBoard", new Vector2(0, -82), new Vector2(180, 60));
        label.gameObject.AddComponent<Image>().sprite = PopupArt.Pill(180, 60, PopupArt.PlumDeep);
        widget.LuckyDrawCountDown = MetaKit.XLabel(label, "LuckyDrawCountDown", new Vector2(0, 2), new Vector2(160, 50), 36, Color.white, bold: true);

        // Both looks are see-through: the icon shows the state, and a disabled tap still reaches the widget.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var clear = MetaArt.Clear();
        widget.LuckyDrawBtn = root.gameObject.AddComponent(new XButton
        {
            OptButton = root.gameObject.AddComponent<Button>(), OptImage = hit, OptSpriteNormal = clear, OptSpriteDisable = clear,
        });

        // The bubble is 150 high and centred at 200, so it spans 125 to 275 and clears the
        // widget's top edge at 115.
        var bubble = MetaKit.Picture(root, "NoAdsPopup", MetaArt.Bubble(), new Vector2(0, 200));
        widget.PopupText = MetaKit.XLabel(bubble.transform, "PopupText", new Vector2(0, 14), new Vector2(340, 90), 36, PopupArt.Ink);
        widget.NoAdsPopup = bubble.gameObject;
        // Starts hidden; the widget keeps the object in NoAdsPopup so that it can be shown later.
        bubble.gameObject.SetActive(false);
        return widget;
    }
}
