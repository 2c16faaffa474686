/*
 * Builds the effect sprites once as static fields that rigs can attach to their effect slots.
 * Simple shapes are chained in place, while Aura and SnowflakeArt compute theirs in loops; both
 * kinds of sprite are named through Art. Later shapes cover earlier ones, and several drawings use
 * that for outlines and for hiding joins.
 */
using System.Numerics;
using Pibo.Engine;
using static Gameplay.HeroPalette;
using static Gameplay.HeroShapes;

namespace Gameplay;

/// <summary>The little things that fly around the hero: glows, sparks, snowflakes, tears, sleepy Zs, hearts, notes, sweat and a rain cloud.</summary>
internal static class HeroFxArt
{
    public static readonly Sprite SparkAura = Aura("aura_spark", Spark);
    public static readonly Sprite IceAura = Aura("aura_ice", Ice);

    public static readonly Sprite Bolt = Art("bolt", 120, 180, new VectorArt()
        .Poly(Spark, SparkDark, 6, SparkLight, V(70, 176), V(20, 84), V(56, 84), V(36, 4), V(104, 108), V(66, 108), V(96, 176)));

    public static readonly Sprite Spark4 = Art("spark", 80, 80, new VectorArt()
        .Poly(SparkLight, SparkDark, 3, null, Star(V(40, 40), 36, 9, 4)));

    public static readonly Sprite Snowflake = Art("snowflake", 120, 120, SnowflakeArt(60, 54, 8));
    public static readonly Sprite SmallSnowflake = Art("snowflake_small", 70, 70, SnowflakeArt(35, 31, 6));

    public static readonly Sprite Tear = Art("tear", 40, 60, new VectorArt()
        .Poly(TearBlue, IceDark, 3, TearLight, Drop(V(20, 58), 34, 54))
        .Circle(V(14, 18), 5, Color.white));

    public static readonly Sprite Sweat = Art("sweat", 44, 66, new VectorArt()
        .Poly(TearLight, IceDark, 4, null, Drop(V(22, 64), 38, 60)));

    public static readonly Sprite Zzz = Art("zzz", 150, 130, new VectorArt()
        .Polyline(Sleep, 9, V(10, 50), V(50, 50), V(10, 10), V(50, 10))
        .Polyline(Sleep, 8, V(70, 86), V(100, 86), V(70, 56), V(100, 56))
        .Polyline(Sleep, 7, V(116, 122), V(140, 122), V(116, 98), V(140, 98)));

    public static readonly Sprite Heart = Art("heart", 110, 100, new VectorArt()
        .Poly(HeartPink, Ink, 5, HeartLight, HeroShapes.Heart(V(55, 50), 100))
        .Circle(V(34, 66), 9, Color.white.WithAlpha(0.8f)));

    public static readonly Sprite SmallHeart = Art("heart_small", 60, 56, new VectorArt()
        .Poly(HeartPink, Ink, 4, HeartLight, HeroShapes.Heart(V(30, 28), 52)));

    /// <summary>
    /// The stem is stroked in ink at 14 and again in violet at 8, leaving a 3 unit outline on each
    /// side. The note's head comes last to cover the foot of the stem at (62, 30).
    /// </summary>
    public static readonly Sprite Note = Art("note", 90, 120, new VectorArt()
        .Polyline(Ink, 14, V(62, 30), V(62, 110), V(84, 96))
        .Polyline(NoteViolet, 8, V(62, 30), V(62, 110), V(84, 96))
        .Ellipse(new Rect(14, 8, 54, 40), NoteViolet, Ink, 5));

    public static readonly Sprite Sparkle = Art("sparkle", 70, 70, new VectorArt()
        .Poly(StarGold, Ink, 3, SparkLight, Star(V(35, 35), 32, 9, 4)));

    /// <summary>
    /// The rain is drawn first so the cloud hides the upper ends of the streaks. The last ellipse
    /// has no outline: it paints over the ink lines where the two puffs overlap the base, so the
    /// cloud reads as one shape.
    /// </summary>
    public static readonly Sprite RainCloud = Art("rain_cloud", 220, 150, new VectorArt()
        .Polyline(TearBlue, 7, V(60, 40), V(50, 10))
        .Polyline(TearBlue, 7, V(110, 40), V(100, 6))
        .Polyline(TearBlue, 7, V(160, 40), V(150, 10))
        .Ellipse(new Rect(10, 40, 200, 70), Cloud, Ink, 5, CloudLight)
        .Circle(V(80, 104), 40, CloudLight, Ink, 5)
        .Circle(V(140, 100), 32, CloudLight, Ink, 5)
        .Ellipse(new Rect(16, 46, 188, 44), CloudLight));

    private static Sprite Art(string name, float width, float height, VectorArt art) => new("hero/" + name, width, height, art);

    /// <summary>A soft glow that fades out from the middle, in rings.</summary>
    private static Sprite Aura(string name, Color glow)
    {
        var art = new VectorArt();
        // The discs go from largest to smallest, radius 250 down to 70, with alpha rising from
        // 0.12 to 0.37. They overlap, so opacity builds up toward the middle: with ordinary
        // blending it is 0.12 at the rim and about 0.82 where six discs lie on each other.
        for (int i = 0; i < 6; i++)
        {
            float r = 250 - i * 36;
            art.Circle(V(250, 250), r, glow.WithAlpha(0.12f + i * 0.05f));
        }
        return Art(name, 500, 500, art);
    }

    private static VectorArt SnowflakeArt(float c, float r, float width)
    {
        var art = new VectorArt();
        var centre = V(c, c);
        // Three full lines through the centre, at 90, 150 and 210 degrees, make six dark arms.
        // They are 5 wider than the light arms, leaving a 2.5 rim on each side, and must be
        // finished before the light pass or they would cover it.
        for (int i = 0; i < 3; i++)
        {
            float t = (90 + i * 60) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(t), MathF.Sin(t)) * r;
            art.Polyline(IceDark, width + 5, centre - d, centre + d);
        }
        for (int i = 0; i < 6; i++)
        {
            float t = (90 + i * 60) * MathF.PI / 180;
            // Here d has length 1, unlike in the loop above, so the reach is multiplied in where
            // it is needed.
            var d = new Vector2(MathF.Cos(t), MathF.Sin(t));
            var side = new Vector2(-d.Y, d.X);
            // The barbs meet 62% of the way out and open toward the centre. For the large flake's
            // upward arm, the tip is at (60, 93.5) and the barbs end near (48, 81.6) and (72,
            // 81.6).
            var tip = centre + d * r * 0.62f;
            art.Polyline(IceLight, width * 0.7f, tip + (side - d) * r * 0.22f, tip, tip + (-side - d) * r * 0.22f);
            art.Polyline(IceLight, width, centre, centre + d * r);
        }
        // The hub goes last to cover the spot where the arms cross.
        return art.Circle(centre, r * 0.16f, IceLight, IceDark, 3);
    }
}
