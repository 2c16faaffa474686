using System.Numerics;
using Pibo.Engine;
using static Gameplay.EffectArt;

namespace Gameplay;

/// <summary>
/// The look of the boosters, skills, ice bombs, covers and reward cards, in the effects' palette with an icy
/// blue for the frost: the cat's paw and its scratches, the purring butterflies and glows, gusts and light
/// streaks, the skill orbs, the freeze slab, the bomb, ice and chain pieces, the card and its icons, fish.
/// Each sprite is drawn once and shared.
/// </summary>
public static class BoosterArt
{
    public static readonly Color Ice = Color.Hex("9FDCFF");
    public static readonly Color IceLight = Color.Hex("E4F6FF");
    public static readonly Color IceDeep = Color.Hex("3E8FD6");
    public static readonly Color Navy = Color.Hex("243B6B");
    public static readonly Color Pink = Color.Hex("FF8FC8");
    public static readonly Color PinkLight = Color.Hex("FFD0EA");
    public static readonly Color Blue = Color.Hex("5AA8FF");
    public static readonly Color SilverFish = Color.Hex("C9D3E6");
    public static readonly Color Steel = Color.Hex("8E98B0");
    public static readonly Color SteelDark = Color.Hex("56607A");

    private static readonly Dictionary<string, Sprite> Cache = new();

    // --- scratching ---------------------------------------------------------------------------

    /// <summary>Where the paw's four toes stand on the paw sprite; the claws come out at their tops.</summary>
    public static readonly Vector2[] Toes = { new(58, 146), new(98, 172), new(142, 172), new(182, 146) };
    public const float ToeRadius = 32;

    /// <summary>The cat's paw that rises from the scratching button: fur, toes, pads and toe beans.</summary>
    public static Sprite Paw() => Cached("paw", () =>
    {
        var art = new VectorArt().Ellipse(new Rect(26, 6, 188, 164), OrangeDeep);
        foreach (var toe in Toes) art.Circle(toe, ToeRadius + 6, OrangeDeep);
        art.Ellipse(new Rect(32, 12, 176, 152), Orange, gradientTop: OrangeLight);
        foreach (var toe in Toes) art.Circle(toe, ToeRadius, OrangeLight);
        foreach (var toe in Toes) art.Ellipse(new Rect(toe.X - 16, toe.Y - 18, 32, 34), CoralLight);
        return art
            .Ellipse(new Rect(66, 28, 108, 80), CoralLight, gradientTop: PinkLight)
            .Ellipse(new Rect(90, 76, 34, 16), Color.white.WithAlpha(0.5f));
    }, 240, 220);

    /// <summary>Four claws, one over each toe, drawn apart from the paw so they can spring out.</summary>
    public static Sprite Claws() => Cached("claws", () =>
    {
        var art = new VectorArt();
        foreach (var toe in Toes)
        {
            float x = toe.X, y = toe.Y - 146;
            art.Polygon(Ink, new Vector2(x - 11, y), new Vector2(x + 11, y), new Vector2(x + 3, y + 50), new Vector2(x - 2, y + 60));
            art.Polygon(Cream, new Vector2(x - 7, y + 4), new Vector2(x + 7, y + 4), new Vector2(x + 2, y + 44), new Vector2(x - 2, y + 52));
        }
        return art;
    }, 240, 90);

    /// <summary>Three torn scratch marks, slanted, that flash as the paw strikes.</summary>
    public static Sprite Slashes() => Cached("slashes", () =>
    {
        var art = new VectorArt();
        for (int i = 0; i < 3; i++)
        {
            float dx = i * 56;
            art.Polygon(Orange.WithAlpha(0.55f), new Vector2(20 + dx, 20), new Vector2(46 + dx, 16), new Vector2(116 + dx, 232), new Vector2(100 + dx, 236));
            art.Polygon(Color.white, new Vector2(30 + dx, 26), new Vector2(40 + dx, 24), new Vector2(108 + dx, 226), new Vector2(102 + dx, 228));
        }
        return art;
    }, 260, 250);

    /// <summary>One scratch streak, pointing up: three tapered white lines in an orange haze.</summary>
    public static Sprite ScratchStreak() => Cached("scratch_streak", () =>
    {
        var art = new VectorArt();
        foreach (float x in new[] { 24f, 45f, 66f })
        {
            art.Polygon(OrangeLight, new Vector2(x - 6, 30), new Vector2(x + 6, 30), new Vector2(x + 2, 200), new Vector2(x - 2, 200));
            art.Polygon(Color.white, new Vector2(x - 3, 40), new Vector2(x + 3, 40), new Vector2(x + 1, 196), new Vector2(x - 1, 196));
        }
        return art;
    }, 90, 220);

    /// <summary>The glow under a scratched block: a warm halo a little larger than the block.</summary>
    public static Sprite ScratchGlow(int cells) => Cached("scratch_glow_" + cells, () =>
    {
        float w = cells * Cell + 56, h = Cell + 56;
        return new VectorArt()
            .RoundedRect(new Rect(0, 0, w, h), 46, Orange.WithAlpha(0.28f))
            .RoundedRect(new Rect(12, 12, w - 24, h - 24), 40, Gold.WithAlpha(0.45f))
            .RoundedRect(new Rect(22, 22, w - 44, h - 44), 32, Color.clear, stroke: Color.white.WithAlpha(0.9f), strokeWidth: 6);
    }, cells * Cell + 56, Cell + 56);

    /// <summary>The burst where a scratched block goes: a warm star crossed by three scratches.</summary>
    public static Sprite ScratchBurst() => Cached("scratch_burst", () => new VectorArt()
        .Circle(new Vector2(120, 120), 110, Orange.WithAlpha(0.25f))
        .Polygon(Orange, Star(new Vector2(120, 120), 112, 50, 9, 0))
        .Polygon(GoldLight, Star(new Vector2(120, 120), 70, 34, 9, 20))
        .Polyline(Color.white, 9, new Vector2(70, 60), new Vector2(120, 190))
        .Polyline(Color.white, 9, new Vector2(100, 50), new Vector2(150, 180))
        .Polyline(Color.white, 9, new Vector2(130, 44), new Vector2(178, 166)), 240, 240);

    // --- purring ------------------------------------------------------------------------------

    /// <summary>A butterfly's left wing in blue or gold; the right one is the same, mirrored.</summary>
    public static Sprite Wing(bool gold) => Cached(gold ? "wing_gold" : "wing_blue", () =>
    {
        var (edge, fill, top) = gold ? (GoldDeep, Gold, GoldLight) : (IceDeep, Blue, Ice);
        return new VectorArt()
            .Polygon(edge, new Vector2(60, 40), new Vector2(26, 86), new Vector2(2, 70), new Vector2(4, 40), new Vector2(20, 30))
            .Polygon(edge, new Vector2(60, 36), new Vector2(14, 22), new Vector2(12, 2), new Vector2(34, 4))
            .Polygon(fill, new Vector2(56, 40), new Vector2(26, 80), new Vector2(8, 68), new Vector2(9, 43), new Vector2(22, 35))
            .Polygon(top, new Vector2(56, 36), new Vector2(18, 24), new Vector2(17, 7), new Vector2(34, 9))
            .Circle(new Vector2(24, 58), 7, Color.white.WithAlpha(0.8f));
    }, 62, 90);

    public static Sprite ButterflyBody() => Cached("butterfly_body", () => new VectorArt()
        .Ellipse(new Rect(4, 0, 12, 60), Ink)
        .Polyline(Ink, 3, new Vector2(10, 56), new Vector2(2, 74))
        .Polyline(Ink, 3, new Vector2(10, 56), new Vector2(18, 74)), 20, 76);

    /// <summary>The purr's glow laid over a block: a soft pink veil with a bright rim and little hearts.</summary>
    public static Sprite PurrGlow(int cells) => Cached("purr_glow_" + cells, () =>
    {
        float w = cells * Cell + 20, h = Cell + 20;
        var art = new VectorArt()
            .RoundedRect(new Rect(0, 0, w, h), 32, Pink.WithAlpha(0.32f), gradientTop: PinkLight.WithAlpha(0.5f))
            .RoundedRect(new Rect(6, 6, w - 12, h - 12), 28, Color.clear, stroke: Color.white.WithAlpha(0.9f), strokeWidth: 6);
        for (int i = 0; i < cells; i++) Heart(art, new Vector2(Cell * (i + 0.5f) + 10, h - 34 - 18 * (i % 2)), 13, Color.white.WithAlpha(0.85f));
        return art;
    }, cells * Cell + 20, Cell + 20);

    /// <summary>The pink puff where a purred block comes apart.</summary>
    public static Sprite PurrBurst() => Cached("purr_burst", () =>
    {
        var art = new VectorArt()
            .Circle(new Vector2(90, 90), 84, Pink.WithAlpha(0.3f))
            .Polygon(PinkLight, Star(new Vector2(90, 90), 76, 40, 7, 0))
            .Circle(new Vector2(90, 90), 30, Color.white.WithAlpha(0.9f));
        Heart(art, new Vector2(90, 90), 22, Pink);
        return art;
    }, 180, 180);

    // --- ice bomb -----------------------------------------------------------------------------

    /// <summary>An icy gust, pointing up: a frosty comet with swirls.</summary>
    public static Sprite IceGust() => Cached("ice_gust", () => new VectorArt()
        .Polygon(Ice.WithAlpha(0.35f), new Vector2(50, 230), new Vector2(92, 150), new Vector2(76, 30), new Vector2(50, 0), new Vector2(24, 30), new Vector2(8, 150))
        .Circle(new Vector2(50, 180), 38, IceLight.WithAlpha(0.9f), Ice, 5)
        .Ring(new Vector2(50, 180), 26, 0.75f, IceDeep.WithAlpha(0.8f), 30, 280)
        .Polyline(Color.white.WithAlpha(0.8f), 6, new Vector2(38, 140), new Vector2(30, 80), new Vector2(44, 30))
        .Polyline(Color.white.WithAlpha(0.6f), 5, new Vector2(64, 140), new Vector2(70, 90), new Vector2(58, 44)), 100, 230);

    /// <summary>A streak of light, pointing up: a white core in an ice-blue glow.</summary>
    public static Sprite LightStreak() => Cached("light_streak", () => new VectorArt()
        .Polygon(Ice.WithAlpha(0.4f), new Vector2(36, 260), new Vector2(66, 210), new Vector2(44, 0), new Vector2(28, 0), new Vector2(6, 210))
        .Polygon(Color.white, new Vector2(36, 250), new Vector2(50, 214), new Vector2(38, 20), new Vector2(34, 20), new Vector2(22, 214))
        .Circle(new Vector2(36, 220), 20, Color.white), 72, 260);

    /// <summary>The ice bomb: a round navy shell wrapped in frost, its fuse and a crystal badge for the counter.</summary>
    public static Sprite Bomb() => Cached("bomb_body", () => new VectorArt()
        .Circle(new Vector2(52, 48), 44, Navy)
        .Circle(new Vector2(52, 48), 40, Color.Hex("34548F"), Ice, 4)
        .Ellipse(new Rect(24, 56, 30, 22), Color.white.WithAlpha(0.35f))
        .Polygon(IceLight.WithAlpha(0.55f), new Vector2(14, 40), new Vector2(30, 20), new Vector2(44, 34), new Vector2(58, 14), new Vector2(76, 30), new Vector2(90, 22), new Vector2(92, 46), new Vector2(12, 48))
        .RoundedRect(new Rect(42, 86, 20, 14), 4, Steel, stroke: SteelDark, strokeWidth: 2)
        .Polyline(Color.Hex("C9A44A"), 5, new Vector2(52, 98), new Vector2(60, 108), new Vector2(70, 106)), 104, 112);

    /// <summary>The spark that dances on the bomb's fuse.</summary>
    public static Sprite FuseSpark() => Cached("fuse_spark", () => new VectorArt()
        .Polygon(Gold, Star(new Vector2(20, 20), 19, 7, 5, 0))
        .Circle(new Vector2(20, 20), 6, Color.white), 40, 40);

    /// <summary>The flash of a bursting bomb: a frosty star.</summary>
    public static Sprite FrostFlash() => Cached("frost_flash", () => new VectorArt()
        .Circle(new Vector2(110, 110), 104, Ice.WithAlpha(0.3f))
        .Polygon(IceLight, Star(new Vector2(110, 110), 106, 44, 6, 0))
        .Polygon(Color.white, Star(new Vector2(110, 110), 64, 26, 6, 30))
        .Circle(new Vector2(110, 110), 22, Color.white), 220, 220);

    /// <summary>A snowflake with six arms and little branches.</summary>
    public static Sprite Snowflake() => Cached("snowflake", () =>
    {
        var art = new VectorArt();
        var c = new Vector2(24, 24);
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3 + MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            art.Polyline(Color.white, 4, c - d * 21, c + d * 21);
            foreach (float s in new[] { -1f, 1f })
            {
                var p = c + d * 13 * s;
                var n = new Vector2(-d.Y, d.X);
                art.Polyline(Color.white, 3, p, p + (d * s + n) * 6).Polyline(Color.white, 3, p, p + (d * s - n) * 6);
            }
        }
        return art.Circle(c, 4, IceLight);
    }, 48, 48);

    // --- covers -------------------------------------------------------------------------------

    /// <summary>The ice slab over a block of the width; its frost is drawn apart, in <see cref="IceFrost"/>.</summary>
    public static Sprite IceSlab(int cells) => BoardArt.IceCover(cells);

    /// <summary>Frost lines over the slab and a glint that sweeps across it.</summary>
    public static Sprite IceFrost(int cells) => Cached("ice_frost_" + cells, () =>
    {
        float w = cells * Cell;
        var art = new VectorArt();
        for (int i = 0; i < cells; i++)
        {
            float x = i * Cell;
            art.Polyline(Color.white.WithAlpha(0.55f), 3, new Vector2(x + 30, 30), new Vector2(x + 52, 52), new Vector2(x + 46, 76))
               .Polyline(Color.white.WithAlpha(0.45f), 3, new Vector2(x + 52, 52), new Vector2(x + 80, 58));
        }
        return art;
    }, cells * Cell, Cell);

    public static Sprite IceGlint() => Cached("ice_glint", () => new VectorArt()
        .Polygon(Color.white.WithAlpha(0.7f), new Vector2(14, 0), new Vector2(36, 0), new Vector2(22, 100), new Vector2(0, 100)), 36, 100);

    /// <summary>A shard of broken ice.</summary>
    public static Sprite IceShard() => Cached("ice_shard", () => new VectorArt()
        .Polygon(IceDeep, new Vector2(0, 10), new Vector2(30, 0), new Vector2(44, 28), new Vector2(18, 46))
        .Polygon(IceLight, new Vector2(5, 12), new Vector2(28, 5), new Vector2(38, 26), new Vector2(19, 40)), 44, 46);

    /// <summary>The chain over a shackled block of the width.</summary>
    public static Sprite Chain(int cells) => BoardArt.ShackleCover(cells);

    /// <summary>One steel chain link, flung away when the chain bursts.</summary>
    public static Sprite ChainLink() => Cached("chain_link", () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 44, 26), 13, Color.clear, stroke: SteelDark, strokeWidth: 7)
        .RoundedRect(new Rect(3, 3, 38, 20), 10, Color.clear, stroke: Color.Hex("C9D3E6"), strokeWidth: 3), 44, 26);

    /// <summary>The padlock that pops off a breaking chain.</summary>
    public static Sprite Padlock() => Cached("padlock", () => new VectorArt()
        .Ring(new Vector2(26, 40), 18, 0.6f, Steel, 0, 180)
        .RoundedRect(new Rect(4, 0, 44, 40), 8, Color.Hex("C9A44A"), gradientTop: Color.Hex("F2D27A"), stroke: Color.Hex("8A6A1E"), strokeWidth: 3)
        .Circle(new Vector2(26, 20), 6, Ink), 52, 60);

    // --- skills -------------------------------------------------------------------------------

    /// <summary>The electric skill's orb: a ball of light with its bolt.</summary>
    public static Sprite ElectricOrb() => LightningBall();

    /// <summary>The freeze skill's orb: an ice ball with a snowflake heart.</summary>
    public static Sprite FreezeOrb() => Cached("freeze_orb", () => new VectorArt()
        .Circle(new Vector2(80, 80), 78, Ice.WithAlpha(0.3f))
        .Circle(new Vector2(80, 80), 60, Ice, IceDeep, 6)
        .Circle(new Vector2(80, 86), 44, IceLight)
        .Polyline(IceDeep, 7, new Vector2(80, 50), new Vector2(80, 122))
        .Polyline(IceDeep, 7, new Vector2(49, 68), new Vector2(111, 104))
        .Polyline(IceDeep, 7, new Vector2(49, 104), new Vector2(111, 68))
        .Circle(new Vector2(80, 86), 9, Color.white), 160, 160);

    /// <summary>A twinkle that circles an orb.</summary>
    public static Sprite OrbSpark(bool ice) => Sparkle(ice ? IceLight : GoldLight);

    /// <summary>The slab of ice the freeze lays over the next-row strip, a snowflake badge in its middle.</summary>
    public static Sprite FreezeSlab() => Cached("freeze_slab", () =>
    {
        const float w = 1010, h = 96;
        var art = new VectorArt()
            .RoundedRect(new Rect(0, 0, w, h), 40, IceDeep.WithAlpha(0.85f))
            .RoundedRect(new Rect(6, 8, w - 12, h - 14), 34, Ice.WithAlpha(0.9f), gradientTop: IceLight.WithAlpha(0.95f))
            .RoundedRect(new Rect(40, h - 28, w - 80, 10), 5, Color.white.WithAlpha(0.6f));
        for (float x = 70; x < w - 60; x += 110)
            art.Polyline(Color.white.WithAlpha(0.55f), 4, new Vector2(x, 20), new Vector2(x + 20, 44), new Vector2(x + 12, 64));
        return art.Circle(new Vector2(w / 2, h / 2), 40, IceDeep, Color.white, 5);
    }, 1010, 96);

    // --- reward card and fish -----------------------------------------------------------------

    /// <summary>The reward card: a cream tile with an orange rim and a ribbon for the amount.</summary>
    public static Sprite Card() => Cached("reward_card", () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 170, 200), 30, OrangeDeep)
        .RoundedRect(new Rect(7, 9, 156, 184), 26, Cream, gradientTop: Color.white)
        .RoundedRect(new Rect(14, 12, 142, 56), 22, Orange, gradientTop: OrangeLight), 170, 200);

    /// <summary>The icon of each reward type, by its number: silver, gold, the three boosters, the five heroes, the welcome gift.</summary>
    public static Sprite RewardIcon(C.GameplayConfig.RewardType type) => Cached("reward_icon_" + (int)type, () => type switch
    {
        C.GameplayConfig.RewardType.Silver => Coin(SilverFish, Steel),
        C.GameplayConfig.RewardType.Gold => Coin(Gold, GoldDeep),
        C.GameplayConfig.RewardType.Thunderball => Booster(Gold, GoldDeep, a => a
            .Polygon(Ink, new Vector2(66, 100), new Vector2(38, 58), new Vector2(56, 58), new Vector2(46, 20), new Vector2(78, 66), new Vector2(60, 66))),
        C.GameplayConfig.RewardType.Scratching => Booster(Orange, OrangeDeep, a => a
            .Polyline(Color.white, 8, new Vector2(34, 30), new Vector2(58, 96))
            .Polyline(Color.white, 8, new Vector2(54, 26), new Vector2(78, 92))
            .Polyline(Color.white, 8, new Vector2(74, 30), new Vector2(92, 82))),
        C.GameplayConfig.RewardType.Purring => Booster(Pink, Color.Hex("D8589A"), a => HeartArt(a, new Vector2(60, 58), 26, Color.white)),
        C.GameplayConfig.RewardType.Robinhood => Hat(Color.Hex("4FA34A"), a => a
            .Polygon(Color.Hex("2F7A2C"), new Vector2(18, 40), new Vector2(102, 40), new Vector2(60, 96))
            .Polyline(Coral, 5, new Vector2(78, 70), new Vector2(104, 104))),
        C.GameplayConfig.RewardType.Warrior => Hat(Steel, a => a
            .Ellipse(new Rect(22, 30, 76, 70), Color.Hex("C9D3E6"), SteelDark, 5)
            .RoundedRect(new Rect(54, 36, 12, 60), 4, SteelDark)
            .Polygon(Coral, new Vector2(56, 98), new Vector2(64, 98), new Vector2(72, 116), new Vector2(48, 116))),
        C.GameplayConfig.RewardType.King => Hat(Gold, a => a
            .Polygon(GoldDeep, new Vector2(18, 36), new Vector2(102, 36), new Vector2(106, 96), new Vector2(82, 70), new Vector2(60, 104), new Vector2(38, 70), new Vector2(14, 96))
            .Polygon(Gold, new Vector2(24, 42), new Vector2(96, 42), new Vector2(98, 86), new Vector2(82, 62), new Vector2(60, 94), new Vector2(38, 62), new Vector2(22, 86))
            .Circle(new Vector2(60, 56), 7, Coral)),
        C.GameplayConfig.RewardType.Magician => Hat(Plum, a => a
            .Polygon(Color.Hex("4B3A8C"), new Vector2(16, 34), new Vector2(104, 34), new Vector2(66, 112))
            .Polygon(GoldLight, Star(new Vector2(62, 62), 12, 5, 5, 0))),
        C.GameplayConfig.RewardType.Wizard => Hat(Teal, a => a
            .Polygon(TealDeep, new Vector2(16, 34), new Vector2(104, 34), new Vector2(50, 112))
            .Ring(new Vector2(62, 62), 13, 0.55f, GoldLight, 60, 300)),
        _ => GiftBox(),
    }, 120, 120);

    /// <summary>A fish, gold or silver, facing right.</summary>
    public static Sprite Fish(bool gold) => Cached(gold ? "fish_gold" : "fish_silver", () =>
    {
        var (edge, fill, top) = gold ? (GoldDeep, Gold, GoldLight) : (Steel, SilverFish, Color.white);
        return new VectorArt()
            .Polygon(edge, new Vector2(0, 14), new Vector2(24, 34), new Vector2(0, 54))
            .Ellipse(new Rect(16, 6, 76, 56), edge)
            .Ellipse(new Rect(20, 10, 68, 48), fill, gradientTop: top)
            .Circle(new Vector2(72, 40), 6, Ink)
            .Circle(new Vector2(74, 42), 2, Color.white);
    }, 96, 68);

    /// <summary>A red heart.</summary>
    public static Sprite HeartIcon() => Cached("heart", () => HeartArt(new VectorArt(), new Vector2(36, 32), 30, Coral), 72, 72);

    /// <summary>A coin, gold or silver, with a fish stamped on it.</summary>
    public static Sprite CoinIcon(bool gold) => Cached(gold ? "coin_gold" : "coin_silver", () => gold ? Coin(Gold, GoldDeep) : Coin(SilverFish, Steel), 120, 120);

    private static VectorArt Coin(Color fill, Color edge) => new VectorArt()
        .Circle(new Vector2(60, 60), 52, edge)
        .Circle(new Vector2(60, 62), 46, fill, Color.white.WithAlpha(0.6f), 4)
        .Polygon(edge, new Vector2(30, 48), new Vector2(42, 62), new Vector2(30, 76))
        .Ellipse(new Rect(38, 46, 50, 32), edge)
        .Circle(new Vector2(76, 64), 4, Color.white);

    private static VectorArt Booster(Color fill, Color edge, Func<VectorArt, VectorArt> mark) => mark(new VectorArt()
        .Circle(new Vector2(60, 60), 54, edge)
        .Circle(new Vector2(60, 62), 48, fill, Color.white.WithAlpha(0.55f), 4));

    private static VectorArt Hat(Color backing, Func<VectorArt, VectorArt> hat) => hat(new VectorArt()
        .Circle(new Vector2(60, 60), 56, backing.WithAlpha(0.35f))
        .Ellipse(new Rect(14, 20, 92, 28), Orange, OrangeDeep, 4));

    private static VectorArt GiftBox() => new VectorArt()
        .RoundedRect(new Rect(16, 10, 88, 68), 10, Coral, gradientTop: CoralLight, stroke: Color.Hex("C8455E"), strokeWidth: 4)
        .RoundedRect(new Rect(8, 70, 104, 26), 8, Coral, gradientTop: CoralLight, stroke: Color.Hex("C8455E"), strokeWidth: 4)
        .RoundedRect(new Rect(52, 10, 16, 86), 4, Gold)
        .Ellipse(new Rect(28, 92, 34, 22), Gold, GoldDeep, 3)
        .Ellipse(new Rect(58, 92, 34, 22), Gold, GoldDeep, 3);

    private static void Heart(VectorArt art, Vector2 c, float r, Color colour) => HeartArt(art, c, r, colour);

    private static VectorArt HeartArt(VectorArt art, Vector2 c, float r, Color colour) => art
        .Circle(c + new Vector2(-r * 0.45f, r * 0.2f), r * 0.55f, colour)
        .Circle(c + new Vector2(r * 0.45f, r * 0.2f), r * 0.55f, colour)
        .Polygon(colour, c + new Vector2(-r * 0.98f, r * 0.05f), c + new Vector2(r * 0.98f, r * 0.05f), c + new Vector2(0, -r));

    private static Sprite Cached(string name, Func<VectorArt> draw, float width, float height)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var sprite)) Cache[name] = sprite = new Sprite("booster/" + name, width, height, draw());
            return sprite;
        }
    }
}
