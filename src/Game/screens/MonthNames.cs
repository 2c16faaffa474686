using System.Globalization;
using Pibo.Engine;

namespace Utils;

/// <summary>The full name of a month as the player's language writes it; Korean and any other language read English.</summary>
public static class MonthNames
{
    public static CultureInfo CultureOf(SystemLanguage language) => CultureInfo.GetCultureInfo(language switch
    {
        SystemLanguage.ChineseSimplified => "zh-CN",
        SystemLanguage.Japanese => "ja-JP",
        SystemLanguage.Russian => "ru-RU",
        SystemLanguage.French => "fr-FR",
        SystemLanguage.German => "de-DE",
        _ => "en-US",
    });

    public static string Of(DateTime date, SystemLanguage language) => date.ToString("MMMM", CultureOf(language));

    /// <summary>This month's name in the language of the texts the player reads.</summary>
    public static string ThisMonth() => Of(WallClock.Now, TextHelper.CurrentLanguage());
}
