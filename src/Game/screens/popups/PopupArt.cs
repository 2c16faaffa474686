/*
 * Draws the popup pictures from vector shapes in code and keeps the finished sprites for reuse.
 * Each public drawing method passes a name, a size and a drawing function to Cached, which runs
 * the function only when the name is new. Shapes are painted in the order they are added, so later
 * ones cover earlier ones, and y grows upwards from the lower edge. The popups that ask for the
 * same name share one sprite, so a caller should scale or tint its own image and leave the sprite
 * alone.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using static C.GameplayConfig;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The flat vector art of the popups, in the play screen's palette: panels, ribbons, buttons, switches,
/// the currency fish, the booster and reward icons, the chest, the rank badge and the cat's faces.
/// Each sprite is drawn once and shared.
/// </summary>
public static class PopupArt
{
    /// <summary>
    /// In the drawings below, the deep tones serve mainly for outlines and shaded parts, and the
    /// light ones for the upper end of a gradient.
    /// </summary>
    public static readonly Color Ink = Color.Hex("3B2A20");
    public static readonly Color Cream = Color.Hex("FFF6E8");
    public static readonly Color Orange = Color.Hex("F39A3D");
    public static readonly Color OrangeDeep = Color.Hex("D9731F");
    public static readonly Color OrangeLight = Color.Hex("FFC27A");
    public static readonly Color Green = Color.Hex("5BB56A");
    public static readonly Color GreenLight = Color.Hex("8ED69A");
    public static readonly Color Plum = Color.Hex("8E6BD8");
    public static readonly Color PlumDeep = Color.Hex("5A4F86");
    public static readonly Color Teal = Color.Hex("79E6C8");
    public static readonly Color Coral = Color.Hex("F2607A");
    public static readonly Color Grey = Color.Hex("B8B0A8");
    public static readonly Color Gold = Color.Hex("FFC93C");
    public static readonly Color GoldDeep = Color.Hex("E0A21A");
    public static readonly Color GoldLight = Color.Hex("FFF0A8");
    public static readonly Color Silver = Color.Hex("C9D3E6");
    public static readonly Color SilverDeep = Color.Hex("8C99B3");
    public static readonly Color Wood = Color.Hex("B8743A");
    public static readonly Color WoodDeep = Color.Hex("7A4A26");

    /// <summary>
    /// Sprites by name. The name has to carry whatever changes the drawing, such as size, colour or
    /// state, or a second variant would get the first one's picture. Entries stay for the life of
    /// the program, so a caller with endlessly varying sizes would make it grow.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Both measures are part of the name, so panels of different sizes get their own sprite and
    /// the corner radius of 56 is not stretched.
    /// </summary>
    public static Sprite Panel(float width, float height) => Cached($"popup_panel_{width}x{height}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), 56, Cream, gradientTop: Color.white, stroke: Orange, strokeWidth: 10));

    /// <summary>The title ribbon across a panel's top edge.</summary>
    public static Sprite Ribbon(float width) => Cached("popup_ribbon_" + width, width, 150, () => new VectorArt()
        .Polygon(OrangeDeep, new(0, 30), new(70, 30), new(70, 110), new(0, 110), new(30, 70))
        .Polygon(OrangeDeep, new(width, 30), new(width - 30, 70), new(width, 110), new(width - 70, 110), new(width - 70, 30))
        .RoundedRect(new Rect(40, 14, width - 80, 122), 30, Orange, OrangeLight, Ink.WithAlpha(0.25f), 6));

    /// <summary>The band across the top of the screen behind a popup's rank bar and currencies.</summary>
    public static Sprite TopStrip() => Cached("popup_top_strip", 1080, 250, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 1080, 290), 44, PlumDeep, Plum.WithAlpha(0.95f), Color.white.WithAlpha(0.5f), 5));

    /// <summary>
    /// A radius of half the height makes the ends full half circles. The colour's name is in the
    /// key, since pills of one size come in several colours.
    /// </summary>
    public static Sprite Pill(float width, float height, Color fill) => Cached($"popup_pill_{width}x{height}_{fill.Name}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), height / 2, fill, Lighter(fill), Ink.WithAlpha(0.3f), 6));

    /// <summary>A dark full-screen wash.</summary>
    public static Sprite Wash() => Cached("popup_wash", 16, 16, () => new VectorArt().RoundedRect(new Rect(0, 0, 16, 16), 0, Color.white));

    /// <summary>
    /// Two strokes between 35 and 75 cross at 55, the centre of the disc.
    /// </summary>
    public static Sprite CloseCross() => Cached("popup_close", 110, 110, () => new VectorArt()
        .Circle(new Vector2(55, 55), 50, Coral, Color.white, 6)
        .Polyline(Color.white, 12, new(35, 35), new(75, 75))
        .Polyline(Color.white, 12, new(35, 75), new(75, 35)));

    public static Sprite SwitchTrack(bool on) => Cached("popup_switch_" + (on ? "on" : "off"), 170, 84, () =>
    {
        var art = new VectorArt().RoundedRect(new Rect(0, 0, 170, 84), 42, on ? Green : Grey, on ? GreenLight : Color.Hex("D6D0CA"), Ink.WithAlpha(0.3f), 5);
        // The knob sits at 42 when off and at 170 - 42 = 128 when on. With its radius of 32 that
        // leaves a margin of 10 at either end of the track.
        float x = on ? 128 : 42;
        return art.Circle(new Vector2(x, 42), 32, Color.white, Ink.WithAlpha(0.25f), 4);
    });

    /// <summary>The round icon beside a switch: a note for music, a speaker for sound, a bulb for hints.</summary>
    public static Sprite SwitchIcon(string kind) => Cached("popup_switch_icon_" + kind, 96, 96, () =>
    {
        var art = new VectorArt().Circle(new Vector2(48, 48), 44, Plum, Color.white, 5);
        // The bulb is the default case: "hint" reaches it, and so does any unknown kind, which is
        // then cached under its own name.
        return kind switch
        {
            "music" => art.Circle(new Vector2(38, 32), 12, Color.white).Circle(new Vector2(64, 38), 12, Color.white)
                .Polyline(Color.white, 7, new(48, 32), new(48, 72), new(74, 78), new(74, 38)),
            "sound" => art.Polygon(Color.white, new(24, 38), new(38, 38), new(56, 22), new(56, 74), new(38, 58), new(24, 58))
                .Polyline(Color.white, 6, new(64, 34), new(70, 48), new(64, 62)),
            _ => art.Circle(new Vector2(48, 56), 20, Color.white).RoundedRect(new Rect(38, 22, 20, 16), 4, Color.white),
        };
    });

    /// <summary>A fish of silver or of gold, the game's two currencies.</summary>
    public static Sprite Fish(bool gold) => Cached("popup_fish_" + (gold ? "gold" : "silver"), 120, 90, () =>
    {
        // Both currencies have one shape and differ only in these two colours. The tail is painted
        // first, so the body hides its tip.
        var fill = gold ? Gold : Silver;
        var deep = gold ? GoldDeep : SilverDeep;
        return new VectorArt()
            .Polygon(deep, new(10, 14), new(36, 45), new(10, 76))
            .Ellipse(new Rect(26, 12, 88, 66), fill, deep, 5, Color.white)
            .Circle(new Vector2(92, 52), 6, Ink)
            .Polyline(deep, 4, new(58, 24), new(66, 45), new(58, 66));
    });

    /// <summary>
    /// The smaller, paler disc over the larger one leaves a plum rim 16 wide, and the bolt comes
    /// last so that it lies on top.
    /// </summary>
    public static Sprite Thunderball() => Cached("popup_thunderball", 160, 160, () => new VectorArt()
        .Circle(new Vector2(80, 80), 72, Plum, PlumDeep, 6)
        .Circle(new Vector2(80, 80), 56, Color.Hex("B9A2F2"))
        .Polygon(Gold, new(92, 140), new(52, 76), new(78, 76), new(66, 20), new(108, 90), new(82, 90)));

    public static Sprite Scratching() => Cached("popup_scratching", 160, 160, () =>
    {
        var art = new VectorArt().Circle(new Vector2(80, 80), 72, Coral, Color.Hex("B8434F"), 6);
        // Three parallel claw marks start at x 44, 72 and 100, and each runs 22 to the right on
        // its way down.
        for (int i = 0; i < 3; i++)
        {
            float x = 44 + i * 28;
            art.Polyline(Color.white, 12, new(x, 120), new(x + 22, 40));
        }
        return art;
    });

    /// <summary>
    /// The heart's points come from Heart, centred slightly below the middle of the disc.
    /// </summary>
    public static Sprite Purring() => Cached("popup_purring", 160, 160, () => new VectorArt()
        .Circle(new Vector2(80, 80), 72, Teal, Color.Hex("2BB3A3"), 6)
        .Polygon(Color.white, Heart(new Vector2(80, 74), 76))
        .Circle(new Vector2(122, 122), 12, Color.white).Circle(new Vector2(38, 120), 8, Color.white));

    /// <summary>A wrapped present, the welcome gift.</summary>
    public static Sprite Present() => Cached("popup_present", 170, 170, () => new VectorArt()
        .RoundedRect(new Rect(22, 10, 126, 104), 12, Coral, Color.Hex("FF9AA9"), Ink.WithAlpha(0.3f), 5)
        .RoundedRect(new Rect(12, 100, 146, 36), 10, Color.Hex("E2404F"), Coral, Ink.WithAlpha(0.3f), 5)
        .RoundedRect(new Rect(74, 10, 22, 126), 4, Gold)
        .Ellipse(new Rect(44, 128, 42, 34), Gold, GoldDeep, 4)
        .Ellipse(new Rect(84, 128, 42, 34), Gold, GoldDeep, 4));

    /// <summary>A pile of fish coins, bigger for a bigger amount.</summary>
    public static Sprite CoinPile(int size) => Cached("popup_coins_" + size, 220, 120, () =>
    {
        var art = new VectorArt();
        // Size 3 gives nine coins. Whole-number division puts five in the bottom row at y 22 and
        // four in the next at y 48, shifted by 17 so that they rest between the coins below. Rows
        // are drawn from the bottom up, so upper coins overlap lower ones.
        int coins = 3 + size * 2;
        for (int i = 0; i < coins; i++)
        {
            float x = 40 + (i % 5) * 34 + (i / 5) * 17;
            float y = 22 + (i / 5) * 26;
            art.Ellipse(new Rect(x - 26, y - 16, 52, 32), Gold, GoldDeep, 4, GoldLight);
        }
        return art;
    });

    /// <summary>
    /// The chest comes as two sprites so that the lid can be placed apart from the base. Both are
    /// 300 wide with a body of 280 starting at 10, and this must stay equal for their edges to line
    /// up.
    /// </summary>
    public static Sprite ChestBase() => Cached("popup_chest_base", 300, 180, () => new VectorArt()
        .RoundedRect(new Rect(10, 0, 280, 170), 20, Wood, Color.Hex("D08A4A"), WoodDeep, 8)
        .RoundedRect(new Rect(10, 110, 280, 26), 6, Gold, GoldLight, GoldDeep, 4)
        .RoundedRect(new Rect(126, 74, 48, 64), 10, Gold, GoldLight, GoldDeep, 4)
        .Circle(new Vector2(150, 100), 8, WoodDeep));

    /// <summary>
    /// The gold band lies on the lower edge, where the lid meets the base, and covers part of the
    /// rounded corners there.
    /// </summary>
    public static Sprite ChestLid() => Cached("popup_chest_lid", 300, 120, () => new VectorArt()
        .RoundedRect(new Rect(10, 0, 280, 116), 50, Wood, Color.Hex("D08A4A"), WoodDeep, 8)
        .RoundedRect(new Rect(10, 0, 280, 26), 6, Gold, GoldLight, GoldDeep, 4));

    /// <summary>The rank badge: a gold star on a plum disc; the number sits on it.</summary>
    public static Sprite RankBadge() => Cached("popup_rank_badge", 130, 130, () => new VectorArt()
        .Circle(new Vector2(65, 65), 60, Plum, Color.white, 6)
        .Polygon(Gold, EffectArt.Star(new Vector2(65, 65), 52, 26, 5, 0)));

    /// <summary>
    /// The null means no gradient, so the back stays flat behind the shaded fill. It has the same
    /// rounding rule as BarFill, and the two match in outline when given equal sizes.
    /// </summary>
    public static Sprite BarBack(float width, float height) => Cached($"popup_bar_back_{width}x{height}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), height / 2, PlumDeep, null, Color.white.WithAlpha(0.7f), 4));

    public static Sprite BarFill(float width, float height) => Cached($"popup_bar_fill_{width}x{height}", width, height, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, width, height), height / 2, Teal, Color.Hex("C8FFF0")));

    /// <summary>The cat's face: smiling for the first question, sad after a "no".</summary>
    public static Sprite CatFace(bool sad) => Cached("popup_cat_" + (sad ? "sad" : "happy"), 260, 230, () =>
    {
        // Ears come before the head so that the head covers their bases, and the muzzle and nose
        // lie over the head. Both moods share these parts, and only the eyes, brows and mouth
        // differ.
        var fur = Orange;
        var art = new VectorArt()
            .Polygon(fur, new(30, 120), new(96, 196), new(54, 226))
            .Polygon(fur, new(230, 120), new(206, 226), new(164, 196))
            .Polygon(Color.Hex("F7A1A8"), new(52, 150), new(84, 190), new(62, 206))
            .Polygon(Color.Hex("F7A1A8"), new(208, 150), new(198, 206), new(176, 190))
            .Ellipse(new Rect(14, 6, 232, 196), fur, Ink, 6, OrangeLight)
            .Ellipse(new Rect(84, 26, 92, 70), Cream)
            .Polygon(Color.Hex("E86F7E"), new(118, 88), new(142, 88), new(130, 74));
        // As y grows upwards, a mouth whose middle point is higher, 62 between two 50s, turns down
        // and looks sad; the happy one dips to 52 between two 66s. The sad face also gets slanted
        // brows and a pale blue drop under one eye.
        if (sad)
        {
            art.Polyline(Ink, 7, new(62, 116), new(96, 130))
               .Polyline(Ink, 7, new(164, 130), new(198, 116))
               .Circle(new Vector2(80, 104), 9, Ink).Circle(new Vector2(180, 104), 9, Ink)
               .Polygon(Color.Hex("8ECBF2"), new(70, 92), new(80, 62), new(90, 92))
               .Polyline(Ink, 6, new(106, 50), new(130, 62), new(154, 50));
        }
        else
        {
            art.Polyline(Ink, 7, new(62, 112), new(80, 126), new(98, 112))
               .Polyline(Ink, 7, new(162, 112), new(180, 126), new(198, 112))
               .Polyline(Ink, 6, new(106, 66), new(130, 52), new(154, 66));
        }
        // The whiskers are common to both moods and are added last, over the head.
        return art.Polyline(Ink, 4, new(20, 86), new(70, 80)).Polyline(Ink, 4, new(240, 86), new(190, 80));
    });

    /// <summary>The icon of a reward type; heroes are shown by their own portrait instead.</summary>
    public static Sprite? IconOf(RewardType type) => type switch
    {
        RewardType.Silver => Fish(false),
        RewardType.Gold => Fish(true),
        RewardType.Thunderball => Thunderball(),
        RewardType.Scratching => Scratching(),
        RewardType.Purring => Purring(),
        RewardType.Welcome => Present(),
        _ => null,
    };

    /// <summary>A firework's spark and a confetto.</summary>
    public static Sprite Spark(Color colour) => Cached("popup_spark_" + colour.Name, 40, 40, () => new VectorArt()
        .Polygon(colour, EffectArt.Star(new Vector2(20, 20), 19, 7, 4, 0)));

    /// <summary>
    /// Size is fixed, so the colour's name alone tells these sprites apart.
    /// </summary>
    public static Sprite Confetto(Color colour) => Cached("popup_confetto_" + colour.Name, 30, 16, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 30, 16), 5, colour));

    /// <summary>
    /// Three discs of falling radius and rising opacity imitate a soft falloff without a blur. A
    /// diameter of 100 gives radii of 50, 36 and 20, the innermost in white.
    /// </summary>
    public static Sprite Glow(Color colour, float diameter) => Cached($"popup_glow_{colour.Name}_{diameter}", diameter, diameter, () => new VectorArt()
        .Circle(new Vector2(diameter / 2, diameter / 2), diameter / 2, colour.WithAlpha(0.35f))
        .Circle(new Vector2(diameter / 2, diameter / 2), diameter * 0.36f, colour.WithAlpha(0.55f))
        .Circle(new Vector2(diameter / 2, diameter / 2), diameter * 0.2f, Color.white.WithAlpha(0.8f)));

    /// <summary>
    /// Returns the outline of a heart as 32 points around the given centre. The curve spans 32
    /// units across and is scaled by width / 34, so the result is a little narrower than asked: 76
    /// gives about 71.5.
    /// </summary>
    internal static Vector2[] Heart(Vector2 centre, float width)
    {
        var points = new List<Vector2>();
        for (int i = 0; i < 32; i++)
        {
            // The angle stops one step short of a full turn, so the first point is not repeated at
            // the end. Step 0 gives (0, 5), the notch between the lobes, and step 16 gives (0,
            // -17), the tip.
            float t = MathF.PI * 2 * i / 32;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            points.Add(centre + new Vector2(x, y) * (width / 34f));
        }
        return points.ToArray();
    }

    /// <summary>
    /// Moves each channel 35 per cent of the way to white, so 0.2 becomes 0.48 and 1 stays 1; the
    /// result cannot leave the range of a valid input. Alpha is kept.
    /// </summary>
    private static Color Lighter(Color c) => new(c.r + (1 - c.r) * 0.35f, c.g + (1 - c.g) * 0.35f, c.b + (1 - c.b) * 0.35f, c.a);

    /// <summary>
    /// Looks the name up and draws only on a miss. On a hit the size and the drawing function are
    /// ignored, which is why the name must determine both.
    /// </summary>
    private static Sprite Cached(string name, float width, float height, Func<VectorArt> draw)
    {
        // The lock is held while drawing, so two threads asking for the same name cannot both
        // create it. If the drawing throws, nothing is stored and the next request tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite(name, width, height, draw());
            return sprite;
        }
    }
}
