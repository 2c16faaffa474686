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
    private static readonly Color Wall = Color.Hex("F7D9B9");
    private static readonly Color WallTop = Color.Hex("FCEBD8");
    private static readonly Color Floor = Color.Hex("C98B55");
    private static readonly Color FloorTop = Color.Hex("DDA36D");
    private static readonly Color Leaf = Color.Hex("5BB56A");
    private static readonly Color LeafDeep = Color.Hex("3E8A4C");

    public static Sprite Room() => MetaArt.Cached("home_room", 1080, 1920, () =>
    {
        var art = new VectorArt()
            .RoundedRect(new Rect(0, 720, 1080, 1200), 0, Wall, WallTop)
            .RoundedRect(new Rect(0, 0, 1080, 740), 0, Floor, FloorTop)
            .RoundedRect(new Rect(0, 720, 1080, 30), 0, WoodDeep, Wood);
        for (int x = 0; x < 1080; x += 180) art.RoundedRect(new Rect(x, 0, 6, 720), 0, WoodDeep.WithAlpha(0.25f));
        // The window with the sky, a cloud and the sun.
        art.RoundedRect(new Rect(640, 1120, 340, 380), 26, Wood, Color.Hex("D08A4A"), WoodDeep, 8)
           .RoundedRect(new Rect(664, 1144, 292, 332), 16, Color.Hex("9ED8F7"), Color.Hex("D6F0FF"))
           .Circle(new Vector2(890, 1400), 44, GoldLight, Gold, 4)
           .Ellipse(new Rect(690, 1210, 150, 60), Color.white.WithAlpha(0.9f))
           .Ellipse(new Rect(734, 1240, 110, 60), Color.white.WithAlpha(0.9f))
           .RoundedRect(new Rect(805, 1144, 10, 332), 4, Wood)
           .RoundedRect(new Rect(664, 1305, 292, 10), 4, Wood);
        // The shelf with books and a fish bowl.
        art.RoundedRect(new Rect(250, 1330, 330, 24), 8, Wood, Color.Hex("D08A4A"), WoodDeep, 4)
           .RoundedRect(new Rect(276, 1354, 44, 120), 6, Coral, null, Ink.WithAlpha(0.3f), 3)
           .RoundedRect(new Rect(326, 1354, 36, 100), 6, Teal, null, Ink.WithAlpha(0.3f), 3)
           .RoundedRect(new Rect(368, 1354, 40, 132), 6, Plum, null, Ink.WithAlpha(0.3f), 3)
           .Circle(new Vector2(500, 1410), 56, Color.Hex("BFE6FA").WithAlpha(0.85f), Color.white, 4)
           .Polygon(Orange, new(470, 1402), new(490, 1418), new(470, 1430))
           .Ellipse(new Rect(486, 1400, 44, 30), Orange);
        // The lamp and the plant on the floor line.
        art.RoundedRect(new Rect(192, 740, 16, 330), 6, Ink.WithAlpha(0.7f))
           .Ellipse(new Rect(150, 728, 100, 26), Ink.WithAlpha(0.7f))
           .Polygon(GoldLight, new(130, 1060), new(270, 1060), new(234, 1170), new(166, 1170))
           .Ellipse(new Rect(900, 740, 120, 40), Color.Hex("A0522D"))
           .RoundedRect(new Rect(910, 740, 100, 110), 18, Coral, Color.Hex("FF9AA9"), Ink.WithAlpha(0.3f), 4);
        foreach (var (x, y, w, h) in new[] { (890f, 830f, 70f, 170f), (950f, 840f, 70f, 200f), (920f, 870f, 60f, 210f) })
            art.Ellipse(new Rect(x, y, w, h), Leaf, LeafDeep, 4);
        // The rug the hero stands on.
        art.Ellipse(new Rect(190, 500, 700, 200), Color.Hex("E9967A"), Color.Hex("F4B9A4"))
           .Ellipse(new Rect(250, 525, 580, 150), Color.Hex("F4B9A4"), Color.Hex("FAD3C4"));
        return art;
    });

    public enum Icon { Menu, Score, Rate, NoAds, Heroes, Plus }

    /// <summary>A round cream button with its glyph.</summary>
    public static Sprite IconButton(Icon icon) => MetaArt.Cached("home_icon_" + icon, 150, 150, () =>
    {
        var c = new Vector2(75, 75);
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

    private static VectorArt Gear(VectorArt art, Vector2 c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-d.Y, d.X) * 9;
            art.Polygon(PlumDeep, c + d * 30 - side, c + d * 48 - side, c + d * 48 + side, c + d * 30 + side);
        }
        return art.Circle(c, 34, PlumDeep).Circle(c, 14, Cream);
    }

    /// <summary>The bubble over the hero: a heart in a little cloud.</summary>
    public static Sprite HeartBubble() => MetaArt.Cached("home_heart_bubble", 170, 150, () => new VectorArt()
        .Polygon(Color.white, new(40, 34), new(70, 40), new(30, 0))
        .Ellipse(new Rect(0, 24, 170, 126), Color.white, Orange, 5)
        .Polygon(Coral, Heart(new Vector2(85, 84), 70)));

    public static Sprite BestPlate() => MetaArt.Cached("home_best_plate", 460, 100, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 460, 100), 50, Cream, Color.white, OrangeDeep, 6)
        .Polygon(Gold, EffectArt.Star(new Vector2(56, 50), 30, 13, 5, 0)));

    public static Sprite HeroCard() => MetaArt.Cached("home_hero_card", 520, 640, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 520, 640), 50, Color.Hex("FDE7CF"), Color.white, OrangeDeep, 10)
        .Ellipse(new Rect(90, 60, 340, 90), Color.Hex("F4B9A4")));

    public static Sprite Padlock() => MetaArt.Cached("home_padlock", 120, 140, () => new VectorArt()
        .Ring(new Vector2(60, 80), 40, 0.7f, SilverDeep, 0, 180)
        .RoundedRect(new Rect(10, 0, 100, 86), 18, Gold, GoldLight, GoldDeep, 5)
        .Circle(new Vector2(60, 48), 12, Ink).RoundedRect(new Rect(55, 20, 10, 26), 4, Ink));
}
