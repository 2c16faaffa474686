using System.Globalization;
using Utils;
using Pibo.Engine;

namespace Data;

/// <summary>
/// One weekly reminder: the weekdays it fires on (1 Sunday to 7 Saturday), its time of day, and the
/// alternative texts in the player's language, one of which is drawn each time it is scheduled.
/// </summary>
public sealed class LocalNotification
{
    public const string EnglishContents = "contents";

    public LocalNotification(List<int> daysOfWeek, int hour, int minute, List<string> contents)
    {
        DaysOfWeek = daysOfWeek;
        Hour = hour;
        Minute = minute;
        Contents = contents;
    }

    /// <summary>Reads a record of "Data/LocalNotifications" with its texts in <paramref name="language"/>.</summary>
    public LocalNotification(object? node, SystemLanguage language)
    {
        DaysOfWeek = node.parseJsonObjList("days_of_week", ParseWeekday) ?? new List<int>();
        var time = DigitDates.Parse(node.parseJsonString("hh_mm"), "HH:mm");
        Hour = time.Hour;
        Minute = time.Minute;
        // A language whose list is missing gets the English texts rather than a reminder with nothing to say.
        Contents = node.parseJsonObjList(ContentsKeyFor(language), t => t.ToJsonText() ?? "")
            ?? node.parseJsonObjList(EnglishContents, t => t.ToJsonText() ?? "")
            ?? new List<string>();
    }

    public List<int> DaysOfWeek { get; }
    public int Hour { get; }
    public int Minute { get; }
    public List<string> Contents { get; }

    /// <summary>
    /// The content list for a profile language: five languages have their own, the rest read English;
    /// an unknown profile language follows the device's language.
    /// </summary>
    public static string ContentsKeyFor(SystemLanguage language)
    {
        if (language == SystemLanguage.Unknown) language = Application.systemLanguage;
        return language switch
        {
            SystemLanguage.French => "contentsFrench",
            SystemLanguage.Japanese => "contentsJapanese",
            SystemLanguage.ChineseSimplified => "contentsChinese",
            SystemLanguage.Russian => "contentsRussian",
            SystemLanguage.German => "contentsGerman",
            _ => EnglishContents,
        };
    }

    // Weekdays come as numbers or as texts; either way they must be whole numbers.
    private static int ParseWeekday(object? day) =>
        int.Parse(day.ToJsonText() ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
}
