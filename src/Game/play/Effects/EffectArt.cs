using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// The look of the board's effects: one warm palette (orange, cream, teal, gold) that reads on the dark
/// board, and the flat vector sprites of flashes, bolts, glows, banners, the hint marks and the warning
/// frame. Each sprite is drawn once and shared.
/// </summary>
public static class EffectArt
{
    public const float Cell = Block.GameSizePerUnit;
    /// <summary>A beam sprite this tall, scaled by |B − A| / 120 × √2 × 0.5, reaches from A exactly to B.</summary>
    public static readonly float BeamLength = Cell * MathF.Sqrt(2f);

    public static readonly Color Ink = Color.Hex("3B2A20");
    public static readonly Color Cream = Color.Hex("FFF6E8");
    public static readonly Color Orange = Color.Hex("F39A3D");
    public static readonly Color OrangeLight = Color.Hex("FFC27A");
    public static readonly Color OrangeDeep = Color.Hex("D9731F");
    public static readonly Color Teal = Color.Hex("2BB3A3");
    public static readonly Color TealLight = Color.Hex("86E3D6");
    public static readonly Color TealDeep = Color.Hex("1C8478");
    public static readonly Color Gold = Color.Hex("FFD24A");
    public static readonly Color GoldLight = Color.Hex("FFF0A8");
    public static readonly Color GoldDeep = Color.Hex("E0A21A");
    public static readonly Color Coral = Color.Hex("F2607A");
    public static readonly Color CoralLight = Color.Hex("FF9AA9");
    public static readonly Color Plum = Color.Hex("8E6BD8");
    public static readonly Color PlumLight = Color.Hex("B9A2F2");
    public static readonly Color Alarm = Color.Hex("FF5A5F");

    /// <summary>Bottom, top and edge colours of a banner plate.</summary>
    public readonly record struct Tint(Color Bottom, Color Top, Color Edge);

    /// <summary>The combo plates, from the smallest multiplier to the largest.</summary>
    public static readonly Tint[] ComboTints =
    {
        new(Teal, TealLight, TealDeep),
        new(Orange, OrangeLight, OrangeDeep),
        new(Coral, CoralLight, Color.Hex("C8455E")),
        new(Plum, PlumLight, Color.Hex("6A4DB5")),
        new(TealDeep, Teal, Color.Hex("12594F")),
        new(GoldDeep, Gold, Color.Hex("B07A0E")),
        new(Color.Hex("E8465A"), Coral, Color.Hex("A8283A")),
        new(Color.Hex("6A4DB5"), Coral, Ink),
    };

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The flash over a cleared row: a bright cream band that glows at its edges.</summary>
    public static Sprite RowFlash() => Cached("row_flash", () =>
    {
        float w = 8 * Cell;
        return new VectorArt()
            .RoundedRect(new Rect(0, 0, w, Cell), 30, GoldLight.WithAlpha(0.35f))
            .RoundedRect(new Rect(8, 10, w - 16, Cell - 20), 26, Cream.WithAlpha(0.75f), gradientTop: Color.white.WithAlpha(0.95f))
            .RoundedRect(new Rect(40, Cell / 2 - 6, w - 80, 12), 6, Color.white);
    }, 8 * Cell, Cell);

    /// <summary>A bolt crackling across a block of the given width; two frames that flicker.</summary>
    public static Sprite BlockBolt(int cells, bool second) => Cached("bolt_" + cells + (second ? "_b" : "_a"), () =>
    {
        float w = cells * Cell;
        int segments = cells * 4;
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float up = (i & 1) == 0 ? 1 : -1;
            if (second) up = -up;
            float swing = i == 0 || i == segments ? 0 : 24 + 8 * ((i * 7) % 3);
            points[i] = new Vector2(12 + (w - 24) * i / segments, Cell / 2 + up * swing);
        }
        return new VectorArt()
            .RoundedRect(new Rect(4, 4, w - 8, Cell - 8), 26, Gold.WithAlpha(0.18f))
            .Polyline(Gold.WithAlpha(0.45f), 26, points)
            .Polyline(Gold, 13, points)
            .Polyline(Color.white, 5, points);
    }, cells * Cell, Cell);

    /// <summary>The beam from one block to another: a jagged bolt up the sprite, its foot at the bottom.</summary>
    public static Sprite Beam(bool second) => Cached(second ? "beam_b" : "beam_a", () =>
    {
        const int segments = 6;
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float side = (i & 1) == 0 ? 1 : -1;
            if (second) side = -side;
            float swing = i == 0 || i == segments ? 0 : 10;
            points[i] = new Vector2(24 + side * swing, BeamLength * i / segments);
        }
        return new VectorArt()
            .Polyline(Gold.WithAlpha(0.4f), 22, points)
            .Polyline(Gold, 11, points)
            .Polyline(Color.white, 4, points);
    }, 48, BeamLength);

    /// <summary>The glow laid over a block struck by lightning, a little larger than the block.</summary>
    public static Sprite StrikeGlow(int cells) => Cached("strike_glow_" + cells, () =>
    {
        float w = cells * Cell + 24;
        return new VectorArt()
            .RoundedRect(new Rect(0, 0, w, Cell + 24), 34, Gold.WithAlpha(0.22f))
            .RoundedRect(new Rect(8, 8, w - 16, Cell + 8), 28, Color.clear, stroke: Gold, strokeWidth: 10)
            .RoundedRect(new Rect(14, 14, w - 28, Cell - 4), 24, Color.clear, stroke: Color.white.WithAlpha(0.85f), strokeWidth: 4);
    }, cells * Cell + 24, Cell + 24);

    /// <summary>The flash where a block was struck away: a golden star with a white heart.</summary>
    public static Sprite StrikeBurst() => Cached("strike_burst", () => new VectorArt()
        .Circle(new Vector2(110, 110), 100, Gold.WithAlpha(0.25f))
        .Polygon(Gold, Star(new Vector2(110, 110), 104, 40, 8, 0))
        .Polygon(GoldLight, Star(new Vector2(110, 110), 64, 28, 8, 22.5f))
        .Circle(new Vector2(110, 110), 26, Color.white), 220, 220);

    /// <summary>A rosette behind a combo word, in the colours of its multiplier.</summary>
    public static Sprite ComboBurst(int tier) => Cached("combo_burst_" + tier, () =>
    {
        var t = ComboTints[tier];
        return new VectorArt()
            .Polygon(t.Top.WithAlpha(0.55f), Star(new Vector2(200, 200), 196, 150, 16, 0))
            .Polygon(t.Bottom.WithAlpha(0.65f), Star(new Vector2(200, 200), 160, 124, 16, 11.25f));
    }, 400, 400, family: "combo_burst");

    /// <summary>The ribbon a combo word sits on.</summary>
    public static Sprite ComboPlate(int tier) => Cached("combo_plate_" + tier, () =>
    {
        var t = ComboTints[tier];
        return Ribbon(new VectorArt(), 640, 150, t);
    }, 640, 150);

    /// <summary>The round badge that carries the multiplier, such as x4.</summary>
    public static Sprite TimesBadge() => Cached("times_badge", () => new VectorArt()
        .Circle(new Vector2(60, 60), 56, Ink)
        .Ellipse(new Rect(10, 12, 100, 100), Cream, gradientTop: Color.white), 120, 120);

    /// <summary>A four-pointed twinkle.</summary>
    public static Sprite Sparkle(Color colour) => Cached("sparkle_" + colour.Name, () => new VectorArt()
        .Polygon(colour, Star(new Vector2(40, 40), 38, 10, 4, 0))
        .Circle(new Vector2(40, 40), 8, Color.white), 80, 80);

    /// <summary>The crown over the new-best-score ribbon, its three tips pearled.</summary>
    public static Sprite Crown() => Cached("crown", () =>
    {
        var o = new Vector2(14, 0);
        return new VectorArt()
            .Polygon(GoldDeep, o + new Vector2(14, 20), o + new Vector2(186, 20), o + new Vector2(200, 118), o + new Vector2(146, 70),
                o + new Vector2(100, 140), o + new Vector2(54, 70), o + new Vector2(0, 118))
            .Polygon(Gold, o + new Vector2(22, 28), o + new Vector2(178, 28), o + new Vector2(188, 104), o + new Vector2(146, 60),
                o + new Vector2(100, 126), o + new Vector2(54, 60), o + new Vector2(12, 104))
            .RoundedRect(new Rect(o.X + 14, 8, 172, 26), 10, GoldDeep, gradientTop: Gold)
            .Circle(o + new Vector2(100, 60), 13, Coral)
            .Circle(o + new Vector2(0, 118), 12, Cream)
            .Circle(o + new Vector2(100, 140), 12, Cream)
            .Circle(o + new Vector2(200, 118), 12, Cream);
    }, 228, 156);

    /// <summary>The gold ribbon of the new-best-score banner.</summary>
    public static Sprite BestPlate() => Cached("best_plate", () =>
        Ribbon(new VectorArt(), 660, 150, new Tint(GoldDeep, Gold, Color.Hex("B07A0E"))), 660, 150);

    /// <summary>A rounded pill for the labels of the start-of-game banner.</summary>
    public static Sprite Pill(string name, float width, float height, Color bottom, Color top, Color edge) => Cached("pill_" + name, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), height / 2, edge)
        .RoundedRect(new Rect(6, 8, width - 12, height - 12), (height - 12) / 2, bottom, gradientTop: top)
        .RoundedRect(new Rect(height / 2, height - 26, width - height, 9), 4.5f, Color.white.WithAlpha(0.35f)), width, height);

    /// <summary>The round orange badge behind GO.</summary>
    public static Sprite GoBadge() => Cached("go_badge", () => new VectorArt()
        .Circle(new Vector2(170, 170), 166, OrangeDeep)
        .Ellipse(new Rect(16, 24, 308, 304), Orange, gradientTop: OrangeLight)
        .Polygon(Cream.WithAlpha(0.9f), Star(new Vector2(60, 270), 22, 7, 4, 0)), 340, 340);

    /// <summary>The ribbon behind the level-up banner.</summary>
    public static Sprite LevelRibbon() => Cached("level_ribbon", () =>
        Ribbon(new VectorArt(), 760, 170, new Tint(TealDeep, Teal, Color.Hex("12594F"))), 760, 170);

    /// <summary>The hint arrow, pointing left; turned about for a move to the right.</summary>
    public static Sprite HintArrow() => Cached("hint_arrow", () => new VectorArt()
        .Polygon(Ink, new Vector2(0, 40), new Vector2(46, 80), new Vector2(46, 56), new Vector2(100, 56),
            new Vector2(100, 24), new Vector2(46, 24), new Vector2(46, 0))
        .Polygon(Cream, new Vector2(10, 40), new Vector2(40, 67), new Vector2(40, 50), new Vector2(94, 50),
            new Vector2(94, 30), new Vector2(40, 30), new Vector2(40, 13)), 100, 80);

    /// <summary>The pulsing outline the hint lays over the block to move.</summary>
    public static Sprite HintGlow(int cells) => Cached("hint_glow_" + cells, () =>
    {
        float w = cells * Cell + 12;
        return new VectorArt()
            .RoundedRect(new Rect(0, 0, w, Cell + 12), 30, Color.clear, stroke: TealLight.WithAlpha(0.55f), strokeWidth: 12)
            .RoundedRect(new Rect(6, 6, w - 12, Cell), 26, Color.clear, stroke: Color.white, strokeWidth: 5);
    }, cells * Cell + 12, Cell + 12);

    /// <summary>The ghost of the block at its destination: a see-through tile with a bright rim.</summary>
    public static Sprite HintGhost(int cells) => Cached("hint_ghost_" + cells, () =>
    {
        float w = cells * Cell;
        return new VectorArt()
            .RoundedRect(new Rect(6, 6, w - 12, Cell - 12), 24, Cream.WithAlpha(0.35f), stroke: Cream, strokeWidth: 5);
    }, cells * Cell, Cell);

    /// <summary>The danger frame over the board: a red glow along the edges, clear in the middle.</summary>
    public static Sprite WarningFrame(float width, float height) => Cached("warning_" + width + "x" + height, () =>
    {
        var art = new VectorArt();
        for (int i = 0; i < 4; i++)
        {
            float inset = i * 9;
            art.RoundedRect(new Rect(inset, inset, width - 2 * inset, height - 2 * inset), 36, Color.clear,
                stroke: Alarm.WithAlpha(0.8f - i * 0.22f), strokeWidth: 12);
        }
        return art;
    }, width, height);

    /// <summary>The lightning booster's ball of light with its bolt.</summary>
    public static Sprite LightningBall() => Cached("lightning_ball", () => new VectorArt()
        .Circle(new Vector2(80, 80), 78, Gold.WithAlpha(0.3f))
        .Circle(new Vector2(80, 80), 60, Gold, GoldDeep, 6)
        .Circle(new Vector2(80, 86), 44, GoldLight)
        .Polygon(Ink, new Vector2(92, 132), new Vector2(52, 76), new Vector2(76, 76), new Vector2(64, 28),
            new Vector2(108, 88), new Vector2(84, 88))
        .Polygon(Color.white, new Vector2(88, 122), new Vector2(60, 82), new Vector2(80, 82), new Vector2(70, 42),
            new Vector2(100, 84), new Vector2(80, 84)), 160, 160);

    /// <summary>The rays of the burst over an opened gift block.</summary>
    public static Sprite Rays() => Cached("rays", () => new VectorArt()
        .Polygon(Gold.WithAlpha(0.8f), Star(new Vector2(130, 130), 128, 34, 12, 0))
        .Polygon(Cream, Star(new Vector2(130, 130), 80, 26, 6, 15)), 260, 260, later: RaysLaterScale);

    /// <summary>The rays at their largest in a rank-up's burst, where the game-over banner shows them smaller.</summary>
    public const float RaysLaterScale = 2.7f;

    /// <summary>A plain ring, for shock waves.</summary>
    public static Sprite Ring(Color colour) => Cached("ring_" + colour.Name, () => new VectorArt()
        .Ring(new Vector2(100, 100), 98, 0.84f, colour), 200, 200);

    /// <summary>Points of a star, counter-clockwise, starting straight up turned by <paramref name="turn"/> degrees.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points, float turn)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float angle = (90 + turn + i * 180f / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            result[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return result;
    }

    private static VectorArt Ribbon(VectorArt art, float w, float h, Tint t)
    {
        float tail = 60;
        // Folded tails behind the plate, then the plate with its shine.
        art.Polygon(t.Edge, new Vector2(0, 18), new Vector2(tail + 10, 18), new Vector2(tail + 10, h - 38), new Vector2(0, h - 38), new Vector2(26, (h - 20) / 2))
           .Polygon(t.Edge, new Vector2(w - tail - 10, 18), new Vector2(w, 18), new Vector2(w - 26, (h - 20) / 2), new Vector2(w, h - 38), new Vector2(w - tail - 10, h - 38))
           .RoundedRect(new Rect(tail - 20, 8, w - 2 * tail + 40, h - 16), 34, t.Edge)
           .RoundedRect(new Rect(tail - 12, 16, w - 2 * tail + 24, h - 30), 28, t.Bottom, gradientTop: t.Top)
           .RoundedRect(new Rect(tail + 14, h - 44, w - 2 * tail - 28, 12), 6, Color.white.WithAlpha(0.35f));
        return art;
    }

    private static Sprite Cached(string name, Func<VectorArt> draw, float width, float height, string? family = null, float later = 0f)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite("effect/" + name, width, height, draw()) { Family = family, LaterScale = later };
            return sprite;
        }
    }
}
