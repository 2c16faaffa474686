using System.Numerics;
using Pibo.Engine;
using Scenes.Popups;
using Color = Pibo.Engine.Color;
using static Scenes.Popups.PopupArt;

namespace Scenes;

/// <summary>
/// The pictures only the home and meta screens show, drawn in code in the popups' palette and built once:
/// chart tabs and bars, calendar tiles with their icons and tick, the burst of an opened gift, a speech
/// bubble, and the see-through hit area of a button whose look is drawn by something else.
/// </summary>
public static class MetaArt
{
    public static readonly Color GreyDeep = Color.Hex("8A8078");
    public static readonly Color Sky = Color.Hex("7FC8F8");

    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    internal static Sprite Cached(string name, float width, float height, Func<VectorArt> draw)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(name, out var sprite)) Made[name] = sprite = new Sprite(name, width, height, draw());
            return sprite;
        }
    }

    /// <summary>Nothing to see: for hit areas whose look is drawn by something else.</summary>
    public static Sprite Clear() => Cached("meta_clear", 16, 16, () => new VectorArt());

    /// <summary>A speech bubble whose tail points down.</summary>
    public static Sprite Bubble() => Cached("meta_bubble", 380, 150, () => new VectorArt()
        .Polygon(Color.white, new(170, 34), new(210, 34), new(190, 0))
        .RoundedRect(new Rect(0, 30, 380, 120), 40, Color.white, stroke: Orange, strokeWidth: 5));

    /// <summary>A chart tab, orange when chosen and cream otherwise.</summary>
    public static Sprite Tab(bool selected) => Cached("meta_tab_" + selected, 250, 100, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 250, 100), 50, selected ? Orange : Cream, selected ? OrangeLight : Color.white, selected ? OrangeDeep : Grey, 6));

    // --- chart --------------------------------------------------------------------------------

    public static Sprite Bar() => Cached("meta_bar", 90, 400, () => new VectorArt()
        .RoundedRect(new Rect(0, 0, 90, 400), 20, Plum, Color.Hex("B9A6F2")));

    public static Sprite ChartFrame(Vector2 size) => Cached($"meta_chart_{size.X}x{size.Y}", size.X, size.Y, () => new VectorArt()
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
        ("DailyReward/icon_silver", () => Fish(false)),
        ("DailyReward/icon_gold", () => Fish(true)),
        ("DailyReward/icon_thunderball", Thunderball),
        ("DailyReward/icon_purring", Purring),
        ("DailyReward/icon_scratching", Scratching),
        ("DailyReward/icon_combo1", () => Combo(1)),
        ("DailyReward/icon_combo2", () => Combo(2)),
        ("DailyReward/icon_combo3", () => Combo(3)),
        ("DailyReward/icon_combo4", () => Combo(4)),
    };

    /// <summary>A present in the combo's colour, with one star for each step of the combo.</summary>
    public static Sprite Combo(int level) => Cached("meta_combo_" + level, 170, 170, () =>
    {
        var box = level switch { 1 => Coral, 2 => Teal, 3 => Sky, _ => Plum };
        var art = new VectorArt()
            .RoundedRect(new Rect(22, 10, 126, 104), 12, box, Color.white.WithAlpha(0.35f), Ink.WithAlpha(0.3f), 5)
            .RoundedRect(new Rect(12, 100, 146, 36), 10, box, Color.white.WithAlpha(0.5f), Ink.WithAlpha(0.3f), 5)
            .RoundedRect(new Rect(74, 10, 22, 126), 4, Gold)
            .Ellipse(new Rect(44, 128, 42, 34), Gold, GoldDeep, 4)
            .Ellipse(new Rect(84, 128, 42, 34), Gold, GoldDeep, 4);
        for (int i = 0; i < level; i++)
            art.Polygon(GoldLight, Gameplay.EffectArt.Star(new Vector2(44 + i * 28 + (4 - level) * 14, 56), 14, 6, 5, 0));
        return art;
    });

    /// <summary>Rays and a light: the burst of an opened gift and the glow behind a prize.</summary>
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
