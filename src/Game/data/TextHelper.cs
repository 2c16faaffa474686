using Data;
using Pibo.Engine;

namespace Utils;

/// <summary>The one way to a user-visible text: by its dotted key, in the player's language.</summary>
public static class TextHelper
{
    /// <summary>The player's language. English until the profile takes this over with its own setting.</summary>
    public static Func<SystemLanguage> CurrentLanguage { get; set; } = English;

    /// <summary>Where the language tables come from: the content service once it exists.</summary>
    public static Func<DataService?> Content { get; set; } = NoContent;

    /// <summary>
    /// The key's text in the player's language, else in English, else the empty text; a backslash followed
    /// by n becomes a line break. Never raises.
    /// </summary>
    public static string GetTextByKey(string? key)
    {
        if (key is null || Content() is not { } content) return "";
        var table = TableFor(content, CurrentLanguage());
        if (table is not null && table.TryGetValue(key, out var text)) return WithLineBreaks(text);
        return GetTextDefaultByKey(key);
    }

    /// <summary>The key's English text, or the empty text.</summary>
    public static string GetTextDefaultByKey(string? key)
    {
        if (key is null || Content() is not { } content) return "";
        return content.TextEN.TryGetValue(key, out var text) ? WithLineBreaks(text) : "";
    }

    /// <summary>The table of a language; null for a language the game does not offer, which reads English.</summary>
    public static Dictionary<string, string>? TableFor(DataService content, SystemLanguage language) => language switch
    {
        SystemLanguage.English => content.TextEN,
        SystemLanguage.Japanese => content.TextJA,
        SystemLanguage.Russian => content.TextRU,
        SystemLanguage.ChineseSimplified => content.TextCN,
        SystemLanguage.French => content.TextFR,
        SystemLanguage.German => content.TextDE,
        SystemLanguage.Korean => content.TextKOR,
        _ => null,
    };

    /// <summary>Back to English and no tables, as at a fresh start.</summary>
    public static void Reset()
    {
        CurrentLanguage = English;
        Content = NoContent;
    }

    // The tables are written by hand, where a line break is typed as the two characters \ and n.
    private static string WithLineBreaks(string text) =>
        text.Contains("\\n", StringComparison.Ordinal) ? text.Replace("\\n", "\n", StringComparison.Ordinal) : text;

    private static SystemLanguage English() => SystemLanguage.English;
    private static DataService? NoContent() => null;
}
