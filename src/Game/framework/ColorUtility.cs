using System.Globalization;
using Pibo.Engine;

namespace Utils;

/// <summary>Colours to and from hexadecimal text such as "F79F47".</summary>
public static class ColorUtility
{
    /// <summary>Red, green and blue as six upper-case hexadecimal digits; alpha is not written.</summary>
    public static string ColorToHex(Color color) =>
        ToByte(color.r).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.g).ToString("X2", CultureInfo.InvariantCulture)
        + ToByte(color.b).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "rrggbb" or "rrggbbaa", with any "0x" or "#" removed first. Short or non-hexadecimal text
    /// raises the text operations' error.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        var digits = hex.Replace("0x", "").Replace("#", "");
        byte r = ParseByte(digits, 0), g = ParseByte(digits, 2), b = ParseByte(digits, 4);
        byte a = digits.Length == 8 ? ParseByte(digits, 6) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static byte ParseByte(string digits, int start) =>
        byte.Parse(digits.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static byte ToByte(float channel) => (byte)Math.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
