using System.Numerics;
using Pibo.Engine;
using Scenes.Popups;
using Color = Pibo.Engine.Color;

namespace Gacha;

/// <summary>
/// The capsule machine's pictures, drawn in code in one palette: the glass bowl, the red body with its price
/// window, slot and tray, the knob, the six lights, the capsules in four colours, the coin and its trail,
/// the result board's rays and the "new" badge, and the buttons around the machine. The colours are the popups' palette.
/// </summary>
public static class GachaArt
{
    public static readonly Color Ink = PopupArt.Ink;
    public static readonly Color Cream = PopupArt.Cream;
    public static readonly Color Sand = Color.Hex("FDE9C9");
    public static readonly Color Orange = PopupArt.Orange;
    public static readonly Color OrangeLight = PopupArt.OrangeLight;
    public static readonly Color Red = Color.Hex("E2504A");
    public static readonly Color RedDeep = Color.Hex("B8343A");
    public static readonly Color RedLight = Color.Hex("F47C6C");
    public static readonly Color Glass = Color.Hex("DDF4FF");
    public static readonly Color Gold = PopupArt.Gold;
    public static readonly Color GoldDeep = PopupArt.GoldDeep;
    public static readonly Color GoldLight = PopupArt.GoldLight;
    public static readonly Color Green = PopupArt.Green;
    public static readonly Color Plum = PopupArt.Plum;
    public static readonly Color Night = Color.Hex("2B2340");

    /// <summary>Capsule colours 0 to 3: red, blue, green, yellow.</summary>
    public static readonly Color[] CapsuleColours = { Color.Hex("F25F5C"), Color.Hex("5BB5F0"), Color.Hex("7ED957"), Color.Hex("FFD24A") };

    public const float BowlRadius = 330;
    public const float CapsuleRadius = 58;

    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string name, float w, float h, Func<VectorArt> draw)
    {
        if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite("gacha_" + name, w, h, draw());
        return sprite;
    }

    private static Vector2 P(float x, float y) => new(x, y);

    public static Sprite Backdrop() => Cached("backdrop", 64, 64, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 64, 64), 0, Sand, gradientTop: Color.Hex("FFD9A8")));

    /// <summary>The glass bowl: a clear dome with a rim and a shine.</summary>
    public static Sprite Bowl() => Cached("bowl", 700, 700, () => new VectorArt()
        .Circle(P(350, 350), 346, Ink.WithAlpha(0.35f))
        .Circle(P(350, 350), 338, Color.Hex("EAF8FF"), Color.white, 10)
        .Circle(P(350, 350), 300, Glass.WithAlpha(0.6f))
        .Ring(P(350, 350), 290, 0.9f, Color.white.WithAlpha(0.75f), 110, 160)
        .Circle(P(230, 520), 22, Color.white.WithAlpha(0.9f)));

    /// <summary>The shine over the capsules, drawn in front of them.</summary>
    public static Sprite BowlShine() => Cached("bowl_shine", 700, 700, () => new VectorArt()
        .Ring(P(350, 350), 320, 0.94f, Color.white.WithAlpha(0.55f), 100, 170)
        .Ring(P(350, 350), 260, 0.95f, Color.white.WithAlpha(0.35f), 115, 150));

    /// <summary>The machine's body under the bowl: the red stand with a collar, the price window, the slot and the tray.</summary>
    public static Sprite Body() => Cached("body", 720, 620, () => new VectorArt()
        .RoundedRect(new Rect(40, 0, 640, 560), 56, RedDeep)
        .RoundedRect(new Rect(48, 12, 624, 540), 50, Red, gradientTop: RedLight, stroke: Ink.WithAlpha(0.5f), strokeWidth: 8)
        .RoundedRect(new Rect(0, 520, 720, 100), 40, Orange, gradientTop: OrangeLight, stroke: Ink.WithAlpha(0.5f), strokeWidth: 8)
        // Price window.
        .RoundedRect(new Rect(96, 330, 220, 130), 24, Night, stroke: Ink, strokeWidth: 6)
        // Coin slot.
        .RoundedRect(new Rect(140, 250, 130, 44), 20, Ink)
        .RoundedRect(new Rect(186, 262, 40, 20), 8, Color.Hex("6B5546"))
        // Tray.
        .RoundedRect(new Rect(210, 40, 300, 150), 40, Ink.WithAlpha(0.85f))
        .RoundedRect(new Rect(224, 52, 272, 126), 34, Color.Hex("5A1F24")));

    /// <summary>The knob: a round plate with a handle bar across it.</summary>
    public static Sprite Knob() => Cached("knob", 220, 220, () => new VectorArt()
        .Circle(P(110, 110), 104, Ink.WithAlpha(0.5f))
        .Circle(P(110, 110), 96, Gold, GoldDeep, 8)
        .Circle(P(110, 110), 60, GoldLight)
        .RoundedRect(new Rect(20, 88, 180, 44), 22, Cream, stroke: Ink.WithAlpha(0.6f), strokeWidth: 6));

    public static Sprite Led(bool lit) => Cached(lit ? "led_on" : "led_off", 70, 70, () => lit
        ? new VectorArt().Circle(P(35, 35), 34, GoldLight.WithAlpha(0.45f)).Circle(P(35, 35), 22, Gold, Color.white, 5).Circle(P(28, 42), 6, Color.white)
        : new VectorArt().Circle(P(35, 35), 20, Color.Hex("7A3A30"), Ink.WithAlpha(0.5f), 4));

    /// <summary>A capsule of colour 0 to 3: a coloured top half over a white bottom half, with a band and a shine.</summary>
    public static Sprite Capsule(int colour) => Cached("capsule_" + colour, 128, 128, () =>
    {
        var c = CapsuleColours[Math.Clamp(colour, 0, 3)];
        return new VectorArt()
            .Circle(P(64, 64), 62, Ink.WithAlpha(0.55f))
            .Circle(P(64, 64), 56, Color.white)
            .Ring(P(64, 64), 56, 0, c, 0, 180)
            .RoundedRect(new Rect(8, 58, 112, 12), 6, Color.Lerp(c, Ink, 0.25f))
            .Circle(P(44, 92), 12, Color.white.WithAlpha(0.75f));
    });

    /// <summary>The silver coin that flies into the slot.</summary>
    public static Sprite Coin() => Cached("coin", 90, 90, () => new VectorArt()
        .Circle(P(45, 45), 43, Color.Hex("8C99B3"))
        .Circle(P(45, 45), 36, Color.Hex("E8EDF6"), Color.Hex("C9D3E6"), 6)
        .Polygon(Color.Hex("8C99B3"), P(22, 45), P(46, 58), P(60, 45), P(46, 32))
        .Polygon(Color.Hex("8C99B3"), P(58, 45), P(72, 56), P(72, 34)));

    /// <summary>One copy of the coin's trail.</summary>
    public static Sprite Trail() => Cached("trail", 90, 90, () => new VectorArt()
        .Circle(P(45, 45), 30, Color.Hex("E8EDF6").WithAlpha(0.8f))
        .Circle(P(45, 45), 16, Color.white));

    /// <summary>The rays behind a won sticker.</summary>
    public static Sprite Rays() => Cached("rays", 600, 600, () =>
    {
        var art = new VectorArt();
        for (int i = 0; i < 12; i++)
        {
            float a0 = (i * 30 - 7) * MathF.PI / 180, a1 = (i * 30 + 7) * MathF.PI / 180;
            art.Polygon(GoldLight.WithAlpha(0.28f), P(300, 300), P(300 + 300 * MathF.Cos(a0), 300 + 300 * MathF.Sin(a0)), P(300 + 300 * MathF.Cos(a1), 300 + 300 * MathF.Sin(a1)));
        }
        return art.Circle(P(300, 300), 170, GoldLight.WithAlpha(0.18f)).Circle(P(300, 300), 120, Color.white.WithAlpha(0.22f));
    });

    public static Sprite NewBadge() => Cached("new", 180, 90, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 180, 90), 45, RedDeep)
        .RoundedRect(new Rect(4, 6, 172, 80), 40, Red, gradientTop: RedLight, stroke: Color.white, strokeWidth: 6));

    public static Sprite Spark(Color colour) => Cached("spark_" + colour.Name, 60, 60, () =>
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float angle = (90 + i * 45) * MathF.PI / 180, r = i % 2 == 0 ? 30 : 8;
            points[i] = P(30 + r * MathF.Cos(angle), 30 + r * MathF.Sin(angle));
        }
        return new VectorArt().Polygon(colour, points);
    });

    public static Sprite Confetti(Color colour) => Cached("confetti_" + colour.Name, 24, 36, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 24, 36), 5, colour));

    public static Sprite Pill(float width, float height, Color fill) => Cached($"pill_{width}x{height}_{fill.Name}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), height / 2, fill.WithAlpha(0.9f), stroke: Ink.WithAlpha(0.35f), strokeWidth: 5));

    public static Sprite RoundButton(Color fill) => Cached("round_" + fill.Name, 140, 140, () => new VectorArt()
        .Circle(P(70, 66), 64, Color.Lerp(fill, Ink, 0.35f))
        .Circle(P(70, 72), 62, fill, Ink.WithAlpha(0.35f), 5));

    public static Sprite BackArrow() => Cached("back", 80, 80, () => new VectorArt()
        .Polygon(Color.white, P(8, 40), P(40, 72), P(40, 52), P(72, 52), P(72, 28), P(40, 28), P(40, 8)));

    public static Sprite Plus() => Cached("plus", 60, 60, () => new VectorArt()
        .RoundedRect(new Rect(22, 4, 16, 52), 6, Color.white)
        .RoundedRect(new Rect(4, 22, 52, 16), 6, Color.white));

    /// <summary>The album icon: a book with a sticker on its cover.</summary>
    public static Sprite Album() => Cached("album", 100, 100, () => new VectorArt()
        .RoundedRect(new Rect(14, 8, 72, 84), 10, Plum, stroke: Color.white, strokeWidth: 5)
        .RoundedRect(new Rect(14, 8, 14, 84), 6, Color.Hex("5A4F86"))
        .Circle(P(56, 54), 20, Gold, Color.white, 4));

    /// <summary>The wide draw button.</summary>
    public static Sprite DrawButton() => Cached("draw", 520, 150, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 520, 142), 70, Color.Hex("3F8F4C"))
        .RoundedRect(new Rect(0, 8, 520, 142), 70, Green, gradientTop: Color.Hex("8ED69A"), stroke: Ink.WithAlpha(0.35f), strokeWidth: 6));

    public static Sprite Board() => Cached("board", 64, 64, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 64, 64), 0, Night, gradientTop: Color.Hex("4A3B6E")));
}
