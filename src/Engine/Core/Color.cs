namespace Pibo.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>A short text naming exactly this colour, the same in every culture, for art names and keys:
    /// "#rrggbbaa" when every component is a whole byte, else the components as written back exactly.</summary>
    public string Name
    {
        get
        {
            if (Byte(r, out int rb) && Byte(g, out int gb) && Byte(b, out int bb) && Byte(a, out int ab))
                return $"#{rb:x2}{gb:x2}{bb:x2}{ab:x2}";
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            return string.Join("/", r.ToString("R", inv), g.ToString("R", inv), b.ToString("R", inv), a.ToString("R", inv));
        }
    }

    // Whole when the component is exactly what a byte over 255 gives (as Hex makes it), so two names never meet.
    private static bool Byte(float component, out int value)
    {
        value = (int)MathF.Round(component * 255f);
        return value is >= 0 and <= 255 && value / 255f == component;
    }

    public static Color Hex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return new Color(P(0) / 255f, P(2) / 255f, P(4) / 255f, s.Length >= 8 ? P(6) / 255f : 1f);
    }

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
