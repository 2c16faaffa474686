using System.Globalization;

namespace Utils;

/// <summary>
/// Reads the game's fixed all-digit date formats ("yyyyMMdd", "yyyyMMddHHmmss", "HH:mm") with the same results
/// as the runtime's exact parse in the invariant culture. That parse opens the culture's collator (some
/// 600 KB of text-sorting tables and code, kept for the run) although these formats compare no text; this
/// reads the digits itself. Any other format goes to the runtime's parse.
/// </summary>
public static class DigitDates
{
    /// <summary>As <see cref="DateTime.TryParseExact(string, string, IFormatProvider, DateTimeStyles, out DateTime)"/> with the invariant culture and no styles.</summary>
    public static bool TryParse(string? text, string format, out DateTime date)
    {
        if (!IsDigitFormat(format))
            return DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
        date = default;
        if (text is null) return false;
        var s = text.AsSpan();
        if (s.Length != format.Length) return false;
        int year = -1, month = -1, day = -1, hour = 0, minute = 0, second = 0;
        for (int i = 0; i < format.Length;)
        {
            char f = format[i];
            if (f == ':')
            {
                if (s[i] != ':') return false;
                i++;
                continue;
            }
            int width = f == 'y' ? 4 : 2, value = 0;
            for (int k = i; k < i + width; k++)
            {
                if (!char.IsAsciiDigit(s[k])) return false;
                value = value * 10 + (s[k] - '0');
            }
            switch (f)
            {
                case 'y': year = value; break;
                case 'M': month = value; break;
                case 'd': day = value; break;
                case 'H': hour = value; break;
                case 'm': minute = value; break;
                default: second = value; break;
            }
            i += width;
        }
        if (hour > 23 || minute > 59 || second > 59) return false;
        if (year < 0)
        {
            // A time alone falls on today, as the runtime's parse has it.
            var today = DateTime.Now;
            date = new DateTime(today.Year, today.Month, today.Day, hour, minute, second);
            return true;
        }
        if (year < 1 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        date = new DateTime(year, month, day, hour, minute, second);
        return true;
    }

    /// <summary>As <see cref="DateTime.ParseExact(string, string, IFormatProvider)"/> with the invariant culture.</summary>
    public static DateTime Parse(string text, string format)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TryParse(text, format, out var date)) return date;
        throw new FormatException($"\"{text}\" is not a date of the form {format}");
    }

    // Formats made only of whole yyyy, MM, dd, HH, mm and ss fields, ':' between them; each field at most once,
    // and a date has all three of its fields or none.
    private static bool IsDigitFormat(string format)
    {
        bool y = false, mo = false, d = false, h = false, mi = false, s = false;
        for (int i = 0; i < format.Length;)
        {
            char f = format[i];
            if (f == ':') { i++; continue; }
            int width = f == 'y' ? 4 : 2;
            if (i + width > format.Length || (i + width < format.Length && format[i + width] == f)) return false;
            for (int k = i; k < i + width; k++)
                if (format[k] != f) return false;
            ref bool seen = ref y;
            switch (f)
            {
                case 'y': seen = ref y; break;
                case 'M': seen = ref mo; break;
                case 'd': seen = ref d; break;
                case 'H': seen = ref h; break;
                case 'm': seen = ref mi; break;
                case 's': seen = ref s; break;
                default: return false;
            }
            if (seen) return false;
            seen = true;
            i += width;
        }
        return format.Length > 0 && y == mo && mo == d && (y || h);
    }
}
