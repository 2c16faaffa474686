using System.Globalization;

namespace Pibo.Engine;

/// <summary>
/// The desktop's language in the engine's numbering. On Linux the locale variables decide, in the order the
/// C library reads them (LC_ALL, LC_MESSAGES, LANG); elsewhere, or when none is set, the current UI culture.
/// A language the list does not have, and the plain "C" locale, read as English.
/// </summary>
public static class SystemLocale
{
    private static readonly string[] LinuxVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian, ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian, ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian, ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian, ["nn"] = SystemLanguage.Norwegian, ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese, ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["bs"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>The language and the setting it came from, such as "LANG=ja_JP.UTF-8".</summary>
    public static (SystemLanguage Language, string Source) Detect(Func<string, string?> environment, CultureInfo uiCulture, bool linux)
    {
        if (linux)
        {
            foreach (var variable in LinuxVariables)
                if (environment(variable) is { Length: > 0 } value)
                    return (FromLocaleName(value), variable + "=" + value);
        }
        var name = uiCulture.Name;
        return (FromLocaleName(name), "UI culture " + (name.Length > 0 ? name : "(invariant)"));
    }

    /// <summary>
    /// A POSIX locale ("ja_JP.UTF-8", "sr_RS@latin") or a culture name ("zh-Hant-TW"): its language, with
    /// Chinese split by script or region.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return SystemLanguage.English;
        var name = locale.Trim();
        int cut = name.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) name = name[..cut];
        var parts = name.Split('_', '-');
        var code = parts[0];
        if (code.Equals("zh", StringComparison.OrdinalIgnoreCase)) return ChineseOf(parts);
        return ByCode.TryGetValue(code, out var language) ? language : SystemLanguage.English;
    }

    private static SystemLanguage ChineseOf(string[] parts)
    {
        foreach (var part in parts.AsSpan(1))
        {
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase) || part.Equals("TW", StringComparison.OrdinalIgnoreCase)
                || part.Equals("HK", StringComparison.OrdinalIgnoreCase) || part.Equals("MO", StringComparison.OrdinalIgnoreCase))
                return SystemLanguage.ChineseTraditional;
        }
        return SystemLanguage.ChineseSimplified;
    }
}
