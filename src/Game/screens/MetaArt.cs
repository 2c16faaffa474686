using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Color = Pibo.Engine.Color;
using RewardType = C.GameplayConfig.RewardType;

namespace Scenes;

/// <summary>
/// The pictures of the home and meta screens, drawn in code in the play screen's palette and built once:
/// panels, pills and tabs, calendar tiles and their reward icons, chart bars, the prize wheel and its bulbs.
/// </summary>
public static class MetaArt
{
    public static readonly Color Ink = Color.Hex("3B2A20");
    public static readonly Color Cream = Color.Hex("FFF6E8");
    public static readonly Color Orange = Color.Hex("F39A3D");
    public static readonly Color OrangeDeep = Color.Hex("D9731F");
    public static readonly Color OrangeLight = Color.Hex("FFC27A");
    public static readonly Color Green = Color.Hex("5BB56A");
    public static readonly Color Plum = Color.Hex("8E6BD8");
    public static readonly Color PlumDeep = Color.Hex("5A4F86");
    public static readonly Color Teal = Color.Hex("79E6C8");
    public static readonly Color Coral = Color.Hex("F2607A");
    public static readonly Color Grey = Color.Hex("B8B0A8");
    public static readonly Color GreyDeep = Color.Hex("8A8078");
    public static readonly Color Gold = Color.Hex("FFC93C");
    public static readonly Color GoldDeep = Color.Hex("E0A21A");
    public static readonly Color GoldLight = Color.Hex("FFF0A8");
    public static readonly Color Sky = Color.Hex("7FC8F8");

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    private static Sprite Cached(string name, float width, float height, Func<VectorArt> draw)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var sprite)) Made[name] = sprite = new Sprite(name, width, height, draw());
            return sprite;
        }
    }

    private static string Key(Vector2 size) => (int)size.X + "x" + (int)size.Y;

    // --- frames, pills, tabs -----------------------------------------------------------------

    public static Sprite Panel(Vector2 size) => Cached("meta_panel_" + Key(size), size.X, size.Y, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, size.X, size.Y), 56, Cream, gradientTop: Color.white, stroke: Orange, strokeWidth: 10));

    public static Sprite Pill(Vector2 size, Color fill) => Cached("meta_pill_" + Key(size) + "_" + fill, size.X, size.Y, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, size.X, size.Y), size.Y / 2, fill, stroke: Ink.WithAlpha(0.3f), strokeWidth: 6));

    /// <summary>A chart tab, orange when chosen and cream otherwise.</summary>
    public static Sprite Tab(bool selected) => Cached("meta_tab_" + selected, 250, 100, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 250, 100), 50, selected ? Orange : Cream, selected ? OrangeLight : Color.white, selected ? OrangeDeep : Grey, 6));

    public static Sprite Ribbon(float width) => Cached("meta_ribbon_" + (int)width, width, 130, () => new VectorArt()
        .Polygon(OrangeDeep, new(0, 20), new(60, 20), new(60, 100), new(0, 100), new(24, 60))
        .Polygon(OrangeDeep, new(width - 60, 20), new(width, 20), new(width - 24, 60), new(width, 100), new(width - 60, 100))
        .RoundedRect(new Rect(40, 14, width - 80, 110), 30, Orange, OrangeLight, OrangeDeep, 6));

    public static Sprite CloseCross() => Cached("meta_close", 110, 110, () => new VectorArt()
        .Circle(new Vector2(55, 55), 50, Coral, Color.white, 6)
        .Polyline(Color.white, 12, new Vector2(36, 36), new Vector2(74, 74))
        .Polyline(Color.white, 12, new Vector2(36, 74), new Vector2(74, 36)));

    /// <summary>A see-through cover that takes every tap beneath it.</summary>
    public static Sprite Shade() => Cached("meta_shade", 16, 16, () => new VectorArt().RoundedRect(new Rect(0, 0, 16, 16), 0, Color.black.WithAlpha(0.55f)));

    /// <summary>Nothing to see: for hit areas whose look is drawn by something else.</summary>
    public static Sprite Clear() => Cached("meta_clear", 16, 16, () => new VectorArt());

    /// <summary>A speech bubble whose tail points down.</summary>
    public static Sprite Bubble() => Cached("meta_bubble", 380, 150, () => new VectorArt()
        .Polygon(Color.white, new(170, 34), new(210, 34), new(190, 0))
        .RoundedRect(new Rect(0, 30, 380, 120), 40, Color.white, stroke: Orange, strokeWidth: 5));

    // --- chart --------------------------------------------------------------------------------

    public static Sprite Bar() => Cached("meta_bar", 90, 400, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 90, 400), 20, Plum, Color.Hex("B9A6F2")));

    public static Sprite ChartFrame(Vector2 size) => Cached("meta_chart_" + Key(size), size.X, size.Y, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, size.X, size.Y), 36, Color.Hex("F4E9DA"), stroke: Grey.WithAlpha(0.6f), strokeWidth: 4)
        .RoundedRect(new Rect(30, 96, size.X - 60, 4), 2, Grey));

    // --- daily calendar -----------------------------------------------------------------------

    public enum TileLook { Normal, Today, Locked }

    public static Sprite Tile(TileLook look) => Cached("meta_tile_" + look, 128, 168, () => look switch
    {
        TileLook.Today => new VectorArt().RoundedRect(new Rect(0, 0, 128, 168), 24, Gold, GoldLight, OrangeDeep, 6),
        TileLook.Locked => new VectorArt().RoundedRect(new Rect(0, 0, 128, 168), 24, Color.Hex("DDD6CE"), Color.Hex("EEE9E3"), Grey, 5),
        _ => new VectorArt().RoundedRect(new Rect(0, 0, 128, 168), 24, Cream, Color.white, OrangeLight, 5),
    });

    public static Sprite Tick() => Cached("meta_tick", 70, 70, () => new VectorArt()
        .Circle(new Vector2(35, 35), 32, Green, Color.white, 5)
        .Polyline(Color.white, 9, new Vector2(18, 36), new Vector2(30, 22), new Vector2(52, 48)));

    /// <summary>The calendar's icon paths and what each shows; every day's record names one of these.</summary>
    public static readonly (string Path, Func<Sprite> Make)[] DailyIcons =
    {
        ("DailyReward/icon_silver", () => BoosterArt.RewardIcon(RewardType.Silver)),
        ("DailyReward/icon_gold", () => BoosterArt.RewardIcon(RewardType.Gold)),
        ("DailyReward/icon_thunderball", () => BoosterArt.RewardIcon(RewardType.Thunderball)),
        ("DailyReward/icon_purring", () => BoosterArt.RewardIcon(RewardType.Purring)),
        ("DailyReward/icon_scratching", () => BoosterArt.RewardIcon(RewardType.Scratching)),
        ("DailyReward/icon_combo1", () => Combo(1, true)),
        ("DailyReward/icon_combo2", () => Combo(2, false)),
        ("DailyReward/icon_combo3", () => Combo(3, false)),
        ("DailyReward/icon_combo4", () => Combo(4, true)),
    };

    /// <summary>A gift box tied with a ribbon, with a star for each step of the combo.</summary>
    public static Sprite Combo(int level, bool lightning) => Cached("meta_combo_" + level, 120, 120, () =>
    {
        var box = level >= 4 ? Plum : level == 1 ? Coral : level == 2 ? Teal : Sky;
        var art = new VectorArt()
            .RoundedRect(new Rect(14, 8, 92, 72), 12, box, Color.white.WithAlpha(0.3f), Ink.WithAlpha(0.4f), 4)
            .RoundedRect(new Rect(8, 66, 104, 26), 10, box, Color.white.WithAlpha(0.45f), Ink.WithAlpha(0.4f), 4)
            .RoundedRect(new Rect(52, 8, 16, 84), 4, GoldLight)
            .Ellipse(new Rect(30, 88, 30, 24), GoldLight, GoldDeep, 3)
            .Ellipse(new Rect(60, 88, 30, 24), GoldLight, GoldDeep, 3);
        if (lightning) art.Polygon(Gold, new(28, 60), new(20, 40), new(28, 40), new(22, 22), new(38, 46), new(30, 46));
        return art;
    });

    public static Sprite OpenBurst() => Cached("meta_open_burst", 220, 220, () =>
    {
        var art = new VectorArt();
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5, b = a + 0.16f;
            art.Polygon(GoldLight.WithAlpha(0.9f), new(110, 110),
                new(110 + 108 * MathF.Cos(a), 110 + 108 * MathF.Sin(a)), new(110 + 108 * MathF.Cos(b), 110 + 108 * MathF.Sin(b)));
        }
        return art.Circle(new Vector2(110, 110), 40, Color.white.WithAlpha(0.9f));
    });
}
