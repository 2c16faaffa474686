/*
 * Draws the pictures of the selling popups as vector art and assembles the animated buy button
 * from them. Each picture method passes a name, a size and a drawing function to Cached, which
 * draws on the first request and returns the same sprite afterwards. BuildBuyButton puts both
 * button faces and the shine into one skeleton, whose two animations choose the look. Since the
 * name alone identifies a cached picture, it must contain every argument that changes the drawing.
 */
using Gameplay;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The shop's and the offers' pictures, in the popups' palette: a row card, the remove-ads badge, the
/// exchange arrows, a membership crown, and the buy button's skeleton with its two looks.
/// </summary>
public static class ShopArt
{
    /// <summary>
    /// Taken from the enum members with nameof, so renaming a member renames the animation with it
    /// at compile time.
    /// </summary>
    public const string BuyAnimation = nameof(IAPFullSubscription.ButtonState.button_buy_per_weel);
    public const string BuyDisabledAnimation = nameof(IAPFullSubscription.ButtonState.button_buy_per_weel_disable);

    /// <summary>
    /// Shared by all pictures and touched only inside the lock in Cached.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly Color Hidden = new(1, 1, 1, 0);

    /// <summary>
    /// Static fields are initialised in the order they are written, so Cache and Hidden, which the
    /// builder uses, should stay above this one.
    /// </summary>
    public static readonly SkeletonDataAsset BuyButton = new("shop_buy_button", BuildBuyButton);

    /// <summary>
    /// The size is part of the name, so each size has its own sprite: 440 by 860 is stored as
    /// shop_row_440x860. A caller that animates the size would leave one entry per step.
    /// </summary>
    public static Sprite Row(float width, float height) => Cached($"shop_row_{width}x{height}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), 34, Color.white, PopupArt.Cream, PopupArt.OrangeLight, 5));

    /// <summary>The promotion's card: warm, with a gold edge.</summary>
    public static Sprite PromoRow(float width, float height) => Cached($"shop_promo_{width}x{height}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), 40, PopupArt.Coral, Color.Hex("FF9AA9"), PopupArt.Gold, 8));

    /// <summary>A screen with a play mark, struck through: no more advertisements.</summary>
    public static Sprite NoAds() => Cached("shop_noads", 140, 140, () => new VectorArt()
        .Circle(new Vector2(70, 70), 62, Color.white, PopupArt.Coral, 10)
        .RoundedRect(new Rect(32, 44, 76, 54), 10, PopupArt.Plum)
        .Polygon(Color.white, new(60, 56), new(86, 71), new(60, 86))
        .Polyline(PopupArt.Coral, 12, new(30, 30), new(110, 110)));

    /// <summary>Two arrows, one each way: one currency for the other.</summary>
    public static Sprite Exchange() => Cached("shop_exchange", 80, 80, () => new VectorArt()
        .Circle(new Vector2(40, 40), 38, PopupArt.Plum, Color.white, 4)
        .Polygon(Color.white, new(16, 46), new(46, 46), new(46, 56), new(62, 42), new(46, 28), new(46, 38), new(16, 38))
        .Polygon(Color.white, new(64, 30), new(34, 30), new(34, 20), new(18, 34), new(34, 48), new(34, 38), new(64, 38)));

    /// <summary>The membership's crown on a plum disc.</summary>
    public static Sprite Crown() => Cached("shop_crown", 150, 150, () => new VectorArt()
        .Circle(new Vector2(75, 75), 70, PopupArt.PlumDeep, PopupArt.Gold, 6)
        .Polygon(PopupArt.Gold, new(30, 48), new(120, 48), new(130, 110), new(100, 80), new(75, 118), new(50, 80), new(20, 110))
        .RoundedRect(new Rect(30, 40, 90, 16), 4, PopupArt.GoldDeep));

    /// <summary>The buy button's face, gold while it can be bought and grey once subscribed.</summary>
    public static Sprite BuyFace(bool enabled) => Cached("shop_buy_face_" + enabled, 560, 150, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 560, 150), 75, enabled ? PopupArt.GoldDeep : Color.Hex("8E8882"))
        .RoundedRect(new Rect(0, 8, 560, 142), 71, enabled ? PopupArt.Gold : PopupArt.Grey, enabled ? PopupArt.GoldLight : Color.Hex("D6D0CA"), PopupArt.Ink.WithAlpha(0.3f), 6));

    /// <summary>
    /// A slanted translucent band, as tall as the button face, that BuildBuyButton sweeps across
    /// it.
    /// </summary>
    public static Sprite Shine() => Cached("shop_shine", 90, 150, () => new VectorArt()
        .Polygon(Color.white.WithAlpha(0.7f), new(30, 0), new(70, 0), new(60, 150), new(20, 150)));

    /// <summary>The round icons of the game-over popup's buttons: "share", "score", "rate", "shop", "noads".</summary>
    public static Sprite RoundIcon(string kind) => Cached("shop_round_" + kind, 150, 150, () =>
    {
        // Any kind not listed, "noads" included, falls to plum here and to the struck-out screen
        // below. An unknown kind therefore still gives a picture, cached under its own name.
        var fill = kind switch { "share" => PopupArt.Teal, "score" => PopupArt.Gold, "rate" => PopupArt.Coral, "shop" => PopupArt.Green, _ => PopupArt.Plum };
        // The darker disc sits 6 units lower in y than the coloured one and shows as a rim along
        // that edge.
        var art = new VectorArt()
            .Circle(new Vector2(75, 70), 70, Color.Lerp(fill, PopupArt.Ink, 0.3f))
            .Circle(new Vector2(75, 76), 68, fill, PopupArt.Ink.WithAlpha(0.3f), 5);
        var white = Color.white;
        return kind switch
        {
            "share" => art.Polyline(white, 10, new(48, 84), new(48, 52), new(102, 52), new(102, 84))
                .Polyline(white, 10, new(75, 60), new(75, 112))
                .Polygon(white, new(56, 100), new(75, 122), new(94, 100)),
            "score" => art.Polygon(white, new(48, 112), new(102, 112), new(96, 80), new(86, 70), new(64, 70), new(54, 80))
                .RoundedRect(new Rect(69, 48, 12, 24), 3, white).RoundedRect(new Rect(54, 40, 42, 12), 4, white),
            "rate" => art.Polygon(white, EffectArt.Star(new Vector2(75, 78), 44, 20, 5, 0)),
            "shop" => art.RoundedRect(new Rect(44, 42, 62, 52), 10, white)
                .Polyline(white, 8, new(58, 94), new(60, 110), new(90, 110), new(92, 94)),
            _ => art.RoundedRect(new Rect(42, 56, 66, 46), 8, white)
                .Polygon(fill, new(66, 66), new(88, 79), new(66, 92))
                .Polyline(PopupArt.Coral, 10, new(38, 40), new(112, 114)),
        };
    });

    /// <summary>
    /// The buying loop lasts 1.6 seconds. The face swells to 1.04 at 0.8 and is back at 1 by the
    /// end, so it repeats without a jump. The shine starts at x -230 and moves 460, ending at 230
    /// after 0.7 seconds; it fades in over the first 0.1 and out over the last 0.1, then stays
    /// invisible until the loop restarts. The disabled animation sets face, scale and alpha itself,
    /// so nothing of the buying look remains after a switch.
    /// </summary>
    private static SkeletonData BuildBuyButton() =>
        new SkeletonDataBuilder("shop_buy_button")
            .Bone("root")
            .Bone("face", "root")
            .Bone("shine", "root", x: -230)
            .Slot("face", "face", "on")
            .Slot("shine", "shine", "shine", Hidden)
            .Attachment("face", "on", BuyFace(true))
            .Attachment("face", "off", BuyFace(false))
            .Attachment("shine", "shine", Shine())
            .Animation(BuyAnimation, 1.6f, a => a
                .Attachment("face", 0, "on")
                .Scale("face", 0, 1, 1, Curve.Smooth).Scale("face", 0.8f, 1.04f, 1.04f, Curve.Smooth).Scale("face", 1.6f, 1, 1)
                .Translate("shine", 0, 0, 0).Translate("shine", 0.7f, 460, 0)
                .Alpha("shine", 0, 0).Alpha("shine", 0.1f, 0.8f).Alpha("shine", 0.6f, 0.8f).Alpha("shine", 0.7f, 0))
            .Animation(BuyDisabledAnimation, 1f, a => a
                .Attachment("face", 0, "off").Scale("face", 0, 1, 1).Alpha("shine", 0, 0))
            .Build();

    private static Sprite Cached(string name, float width, float height, Func<VectorArt> draw)
    {
        // The lookup and the drawing share one lock, so two threads asking for the same name can't
        // draw it twice. The size counts only on the first request: a later call with the same
        // name and another size gets the first sprite.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite(name, width, height, draw());
            return sprite;
        }
    }
}
