using System.Numerics;
using Pibo.Engine;
using static Gameplay.EffectArt;

namespace Gameplay;

/// <summary>
/// The look of the HUD widgets around the board: the booster pills with their count, lock and plus badge, the
/// bubbles, the gift holder's panel and clock, and the gift box. Cream cards with orange rims, as the rest of
/// the HUD; each sprite is drawn once.
/// </summary>
public static class HudArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A booster button: a cream pill with an orange rim and a round well on the left for the icon.</summary>
    public static Sprite BoosterPill() => Cached("booster_pill", () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 220, 92), 46, OrangeDeep)
        .RoundedRect(new Rect(5, 7, 210, 81), 40, Cream, gradientTop: Color.white)
        .Circle(new Vector2(52, 47), 44, Orange.WithAlpha(0.25f)), 220, 92);

    /// <summary>The small green "+" badge that buys more of a booster.</summary>
    public static Sprite PlusBadge() => Cached("plus_badge", () => new VectorArt()
        .Circle(new Vector2(26, 26), 25, Color.Hex("2F8F4A"))
        .Circle(new Vector2(26, 27), 21, Color.Hex("4CC46A"), Color.white, 3)
        .RoundedRect(new Rect(14, 23, 24, 8), 3, Color.white)
        .RoundedRect(new Rect(22, 15, 8, 24), 3, Color.white), 52, 52);

    /// <summary>A speech bubble pointing down at what it explains.</summary>
    public static Sprite Bubble(float width, float height) => Cached("bubble_" + width + "x" + height, () => new VectorArt()
        .Polygon(Ink, new Vector2(width / 2 - 22, 24), new Vector2(width / 2 + 22, 24), new Vector2(width / 2, 0))
        .RoundedRect(new Rect(0, 18, width, height - 18), 28, Ink)
        .RoundedRect(new Rect(4, 22, width - 8, height - 26), 24, Cream, gradientTop: Color.white)
        .Polygon(Cream, new Vector2(width / 2 - 16, 26), new Vector2(width / 2 + 16, 26), new Vector2(width / 2, 6)), width, height);

    /// <summary>The gift holder's panel: a teal card that slides open to the right.</summary>
    public static Sprite HolderPanel() => Cached("holder_panel", () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 402, 123), 40, TealDeep)
        .RoundedRect(new Rect(5, 7, 392, 112), 36, Teal, gradientTop: TealLight)
        .RoundedRect(new Rect(250, 22, 136, 80), 30, TealDeep.WithAlpha(0.5f)), 402, 123) ;

    /// <summary>A little clock beside the holder's countdown.</summary>
    public static Sprite Clock() => Cached("clock", () => new VectorArt()
        .Circle(new Vector2(20, 20), 19, Cream, Ink, 3)
        .Polyline(Ink, 3, new Vector2(20, 20), new Vector2(20, 32))
        .Polyline(Ink, 3, new Vector2(20, 20), new Vector2(29, 16)), 40, 40);

    /// <summary>The gift box's body: a coral box with a gold ribbon.</summary>
    public static Sprite GiftBoxBody() => Cached("gift_box_body", () => new VectorArt()
        .RoundedRect(new Rect(6, 0, 108, 76), 12, Color.Hex("C8455E"))
        .RoundedRect(new Rect(10, 4, 100, 68), 10, Coral, gradientTop: CoralLight)
        .RoundedRect(new Rect(50, 0, 20, 76), 4, Gold, gradientTop: GoldLight), 120, 76);

    /// <summary>The gift box's lid with its bow, drawn apart so it can pop.</summary>
    public static Sprite GiftBoxLid() => Cached("gift_box_lid", () => new VectorArt()
        .Ellipse(new Rect(22, 26, 40, 30), Gold, GoldDeep, 4)
        .Ellipse(new Rect(66, 26, 40, 30), Gold, GoldDeep, 4)
        .RoundedRect(new Rect(0, 0, 128, 32), 10, Color.Hex("C8455E"))
        .RoundedRect(new Rect(4, 4, 120, 24), 8, Coral, gradientTop: CoralLight)
        .RoundedRect(new Rect(54, 0, 20, 32), 4, Gold, gradientTop: GoldLight)
        .Circle(new Vector2(64, 36), 9, GoldDeep), 128, 60);

    /// <summary>The amount's tag under the gift box.</summary>
    public static Sprite AmountTag() => Cached("amount_tag", () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 96, 44), 22, Ink)
        .RoundedRect(new Rect(3, 3, 90, 38), 19, Color.Hex("5A4F86")), 96, 44);

    /// <summary>A round button of the top bar with its mark: cream, orange rim, as the pause button.</summary>
    public static Sprite RoundButton(string name, Func<VectorArt, VectorArt> mark) => Cached("round_" + name, () => mark(new VectorArt()
        .Circle(new Vector2(55, 55), 50, Cream, Orange, 6)), 110, 110);

    public static Sprite GachaIcon() => RoundButton("gacha", a => a
        .Circle(new Vector2(55, 66), 28, Color.Hex("BFE7FF"), Ink, 4)
        .Circle(new Vector2(46, 70), 8, Coral).Circle(new Vector2(62, 62), 8, Gold).Circle(new Vector2(58, 76), 7, Teal)
        .RoundedRect(new Rect(30, 22, 50, 26), 6, Coral, stroke: Ink, strokeWidth: 4)
        .Circle(new Vector2(55, 35), 6, Cream));

    public static Sprite DiscountIcon() => RoundButton("discount", a => a
        .Polygon(Coral, new Vector2(24, 60), new Vector2(50, 86), new Vector2(88, 86), new Vector2(88, 46), new Vector2(62, 22))
        .Circle(new Vector2(76, 74), 6, Cream)
        .Circle(new Vector2(46, 60), 6, Color.white).Circle(new Vector2(64, 44), 6, Color.white)
        .Polyline(Color.white, 5, new Vector2(42, 42), new Vector2(68, 64)));

    public static Sprite ShopIcon() => Cached("shop_plus", () => new VectorArt()
        .Circle(new Vector2(30, 30), 29, Color.Hex("2F8F4A"))
        .Circle(new Vector2(30, 31), 25, Color.Hex("4CC46A"), Color.white, 3)
        .RoundedRect(new Rect(16, 26, 28, 10), 4, Color.white)
        .RoundedRect(new Rect(25, 17, 10, 28), 4, Color.white), 60, 60);

    /// <summary>The dimmer the booster helper lays over the screen.</summary>
    public static Sprite Dimmer() => BoardArt.Shade();

    private static Sprite Cached(string name, Func<VectorArt> draw, float width, float height)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite("hud/" + name, width, height, draw());
            return sprite;
        }
    }
}
