using System.Globalization;

namespace ZTracking;

/// <summary>The parameter map as texts, for the services that take nothing else.</summary>
internal static class TextParameters
{
    public static Dictionary<string, string> From(Dictionary<string, object>? parameters)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (parameters is null) return texts;
        foreach (var (key, value) in parameters) texts[key] = Text(value);
        return texts;
    }

    /// <summary>A value's text form, the same on every machine: 0.99 stays "0.99", true is "True".</summary>
    public static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
