/*
 * Draws the home screen's sprites from vector shapes. Each public method passes MetaArt.Cached a
 * key, a pixel size and a function that builds the picture, so a new picture needs a key of its
 * own. Coordinates start at the bottom left with y growing upward, and later shapes paint over
 * earlier ones, which makes the order of the calls part of the drawing.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Color = Pibo.Engine.Color;
using static Scenes.Popups.PopupArt;

namespace Scenes;

/// <summary>
/// The home screen's pictures: a cosy room around the hero (wall, window, shelf, lamp, plant, floor and
/// rug), the round icon buttons and the hero picker's cards, in the popups' palette.
/// </summary>
public static class HomeArt
{
    /// <summary>
    /// Each Top colour is passed as the second fill colour beside its base, for the wall and the
    /// floor alike.
    /// </summary>
    private static readonly Color Wall = Color.Hex("F7D9B9");
    private static readonly Color WallTop = Color.Hex("FCEBD8");
    private static readonly Color Floor = Color.Hex("C98B55");
    private static readonly Color FloorTop = Color.Hex("DDA36D");
    private static readonly Color Leaf = Color.Hex("5BB56A");
    private static readonly Color LeafDeep = Color.Hex("3E8A4C");

    /// <summary>
    /// Painted from back to front. The floor overlaps the wall between 560 and 600, and the board
    /// from 580 to 610 hides the edge where they meet. The window's bars come after the sun and
    /// cloud so that they cross in front, and the books stand at 1324, the shelf's 1300 plus its
    /// thickness of 24. Both rug ellipses are centred on x 540, half the width.
    /// </summary>
    public static Sprite Room() => MetaArt.Cached("home_room", 1080, 1920, () =>
    {
        var art = new VectorArt()
            .RoundedRect(new Rect(0, 560, 1080, 1360), 0, Wall, WallTop)
            .RoundedRect(new Rect(0, 0, 1080, 600), 0, Floor, FloorTop)
            .RoundedRect(new Rect(0, 580, 1080, 30), 0, WoodDeep, Wood);
        // Draws six plank seams, at x 0, 180 and so on to 900, each ending at 580 where the board
        // begins.
        for (int x = 0; x < 1080; x += 180) art.RoundedRect(new Rect(x, 0, 6, 580), 0, WoodDeep.WithAlpha(0.25f));
        // The window with the sky, a cloud and the sun.
        art.RoundedRect(new Rect(620, 1150, 360, 400), 26, Wood, Color.Hex("D08A4A"), WoodDeep, 8)
           .RoundedRect(new Rect(644, 1174, 312, 352), 16, Color.Hex("9ED8F7"), Color.Hex("D6F0FF"))
           .Circle(new Vector2(880, 1440), 46, GoldLight, Gold, 4)
           .Ellipse(new Rect(676, 1250, 150, 60), Color.white.WithAlpha(0.9f))
           .Ellipse(new Rect(720, 1280, 110, 60), Color.white.WithAlpha(0.9f))
           .RoundedRect(new Rect(795, 1174, 10, 352), 4, Wood)
           .RoundedRect(new Rect(644, 1345, 312, 10), 4, Wood);
        // The shelf with books and a fish bowl.
        art.RoundedRect(new Rect(80, 1300, 380, 24), 8, Wood, Color.Hex("D08A4A"), WoodDeep, 4)
           .RoundedRect(new Rect(110, 1324, 44, 120), 6, Coral, null, Ink.WithAlpha(0.3f), 3)
           .RoundedRect(new Rect(160, 1324, 36, 100), 6, Teal, null, Ink.WithAlpha(0.3f), 3)
           .RoundedRect(new Rect(202, 1324, 40, 132), 6, Plum, null, Ink.WithAlpha(0.3f), 3)
           .Circle(new Vector2(360, 1380), 56, Color.Hex("BFE6FA").WithAlpha(0.85f), Color.white, 4)
           .Polygon(Orange, new(330, 1372), new(350, 1388), new(330, 1400))
           .Ellipse(new Rect(346, 1370, 44, 30), Orange);
        // The lamp and the plant on the floor line.
        art.RoundedRect(new Rect(128, 600, 16, 420), 6, Ink.WithAlpha(0.7f))
           .Ellipse(new Rect(86, 590, 100, 26), Ink.WithAlpha(0.7f))
           .Polygon(GoldLight, new(60, 1010), new(210, 1010), new(170, 1130), new(100, 1130))
           .Ellipse(new Rect(900, 600, 120, 40), Color.Hex("A0522D"))
           .RoundedRect(new Rect(910, 600, 100, 110), 18, Coral, Color.Hex("FF9AA9"), Ink.WithAlpha(0.3f), 4);
        // Leaves are painted after the pot, whose top is at 710. The first begins at 700, so no
        // gap shows, and the three overlap sideways to read as one plant.
        foreach (var (x, y, w, h) in new[] { (890f, 700f, 70f, 200f), (950f, 720f, 70f, 230f), (920f, 760f, 60f, 250f) })
            art.Ellipse(new Rect(x, y, w, h), Leaf, LeafDeep, 4);
        // The rug the hero stands on.
        art.Ellipse(new Rect(190, 250, 700, 200), Color.Hex("E9967A"), Color.Hex("F4B9A4"))
           .Ellipse(new Rect(250, 275, 580, 150), Color.Hex("F4B9A4"), Color.Hex("FAD3C4"));
        return art;
    });

    /// <summary>
    /// The value's name becomes part of the cache key in IconButton. Plus has no arm of its own in
    /// the switch there: it is drawn by the default, as would be any value added without an arm.
    /// </summary>
    public enum Icon { Menu, Score, Rate, NoAds, Heroes, Plus }

    /// <summary>A round cream button with its glyph.</summary>
    public static Sprite IconButton(Icon icon) => MetaArt.Cached("home_icon_" + icon, 150, 150, () =>
    {
        var c = new Vector2(75, 75);
        // The cream face is 6 smaller in radius and raised by 4, so the orange rim is 2 thick at
        // the top and 10 at the bottom, which gives the button some depth.
        var art = new VectorArt().Circle(c, 70, OrangeDeep).Circle(c + new Vector2(0, 4), 64, Cream, Color.white, 0);
        return icon switch
        {
            Icon.Menu => Gear(art, c),
            Icon.Score => art.RoundedRect(new Rect(38, 40, 18, 40), 5, Plum).RoundedRect(new Rect(66, 40, 18, 70), 5, Teal)
                .RoundedRect(new Rect(94, 40, 18, 54), 5, Coral).RoundedRect(new Rect(32, 34, 86, 6), 3, Ink),
            Icon.Rate => art.Polygon(Gold, EffectArt.Star(c + new Vector2(0, 2), 46, 20, 5, 0)),
            Icon.NoAds => art.RoundedRect(new Rect(36, 50, 78, 54), 10, Plum).Polygon(Color.white, new(66, 62), new(90, 77), new(66, 92))
                .Ring(c, 54, 0.8f, Coral).Polyline(Coral, 10, new(38, 112), new(112, 38)),
            Icon.Heroes => art.Ellipse(new Rect(30, 44, 90, 26), Orange, OrangeDeep, 4)
                .Polygon(Plum, new(44, 62), new(106, 62), new(80, 124)).Polygon(GoldLight, EffectArt.Star(new Vector2(76, 86), 12, 5, 5, 0)),
            _ => art.RoundedRect(new Rect(65, 35, 20, 80), 8, Green).RoundedRect(new Rect(35, 65, 80, 20), 8, Green),
        };
    });

    /// <summary>
    /// Places eight teeth 45 degrees apart. d points outward and side is perpendicular to it with
    /// length 9, so each tooth is 18 wide and runs from 30 to 48 from the centre. For i = 0 and c =
    /// (75, 75) the corners are (105, 66), (123, 66), (123, 84) and (105, 84).
    /// </summary>
    private static VectorArt Gear(VectorArt art, Vector2 c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-d.Y, d.X) * 9;
            art.Polygon(PlumDeep, c + d * 30 - side, c + d * 48 - side, c + d * 48 + side, c + d * 30 + side);
        }
        // The body's radius of 34 covers the teeth's inner corners, about 31.3 from the centre.
        // The middle disc uses the button face's cream, so it looks like a hole.
        return art.Circle(c, 34, PlumDeep).Circle(c, 14, Cream);
    }

    /// <summary>The bubble over the hero: a heart in a little cloud.</summary>
    public static Sprite HeartBubble() => MetaArt.Cached("home_heart_bubble", 170, 150, () => new VectorArt()
        .Polygon(Color.white, new(40, 34), new(70, 40), new(30, 0))
        .Ellipse(new Rect(0, 24, 170, 126), Color.white, Orange, 5)
        .Polygon(Coral, Heart(new Vector2(85, 84), 70)));

    /// <summary>
    /// A corner radius of 50 on a height of 100 gives fully round ends. The star sits in the left
    /// one at mid-height, leaving the rest of the plate free.
    /// </summary>
    public static Sprite BestPlate() => MetaArt.Cached("home_best_plate", 460, 100, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 460, 100), 50, Cream, Color.white, OrangeDeep, 6)
        .Polygon(Gold, EffectArt.Star(new Vector2(56, 50), 30, 13, 5, 0)));

    /// <summary>
    /// The ellipse is centred on x 260, half the card's width, and repeats a rug colour from Room
    /// as the ground under the hero.
    /// </summary>
    public static Sprite HeroCard() => MetaArt.Cached("home_hero_card", 520, 640, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 520, 640), 50, Color.Hex("FDE7CF"), Color.white, OrangeDeep, 10)
        .Ellipse(new Rect(90, 60, 340, 90), Color.Hex("F4B9A4")));

    /// <summary>
    /// The shackle is the upper half of a ring centred at y 80. The body is painted after it and
    /// reaches 86, so it covers the shackle's ends. The keyhole's slot runs up to 46, into the
    /// circle that starts at 36, so the two join.
    /// </summary>
    public static Sprite Padlock() => MetaArt.Cached("home_padlock", 120, 140, () => new VectorArt()
        .Ring(new Vector2(60, 80), 40, 0.7f, SilverDeep, 0, 180)
        .RoundedRect(new Rect(10, 0, 100, 86), 18, Gold, GoldLight, GoldDeep, 5)
        .Circle(new Vector2(60, 48), 12, Ink).RoundedRect(new Rect(55, 20, 10, 26), 4, Ink));
}
