using System.Globalization;

namespace Utils;

/// <summary>Numbers from text with the invariant culture, whatever language the device uses.</summary>
public static class MathfExtensions
{
    /// <summary>The number a text holds; 0 for anything else, an unreadable text or one out of range.</summary>
    public static float parseFloat(object? value) =>
        value is string text
        && float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number)
        && float.IsFinite(number)
            ? number
            : 0f;

    /// <summary>The whole number a text holds; 0 for anything else, an unreadable text or one out of range.</summary>
    public static int parseInt(object? value) =>
        value is string text && int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var number)
            ? number
            : 0;
}
