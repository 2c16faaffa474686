/*
 * Compares DigitDates with DateTime.TryParseExact under the invariant culture, so the runtime
 * supplies the expected answers. SameAsRuntime makes the comparison for listed edge cases, random
 * texts and formats of other shapes. Only the Parse test states its own results.
 */
using System.Globalization;
using Utils;
using Xunit;

namespace Game.Tests.Framework;

/// <summary>The digit-date reader against the runtime's exact parse, which it stands in for.</summary>
public class DigitDatesTests
{
    /// <summary>
    /// Each listed text is tried with every format here, so a text that suits one also tests
    /// refusal by another.
    /// </summary>
    public static readonly string[] Formats = [UserHelper.DateFormat, TrackingManager.DateFormat, "HH:mm"];

    private static void SameAsRuntime(string? text, string format)
    {
        bool expected = DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var want);
        bool actual = DigitDates.TryParse(text, format, out var got);
        Assert.True(expected == actual, $"\"{text}\" as {format}: runtime {expected}, here {actual}");
        // When both refuse the text there is no value to compare.
        if (!expected) return;
        // A time alone falls on today for both; the day itself is not compared, so midnight cannot split them.
        if (format.Contains('y')) Assert.Equal(want, got);
        else Assert.Equal(want.TimeOfDay, got.TimeOfDay);
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(want.Kind, got.Kind);
    }

    /// <summary>
    /// Covers leap days (29 February exists in 2024 but not in 2023), year 0, month 13, 31 April,
    /// hour 24, wrong lengths and digits outside ASCII. In C# "\0" is a single NUL, so "\020180127"
    /// is a NUL followed by eight digits.
    /// </summary>
    [Theory]
    [InlineData("20180127"), InlineData("20240229"), InlineData("20230229"), InlineData("00010101"), InlineData("00000101"),
     InlineData("99991231"), InlineData("20181301"), InlineData("20180100"), InlineData("20180431"), InlineData("2018012"),
     InlineData("201801270"), InlineData(" 20180127"), InlineData("20180127 "), InlineData("20180127\0"), InlineData("20180127\0\0"),
     InlineData("\020180127"), InlineData("2018-127"), InlineData("+2018012"), InlineData("２０１８０１２７"), InlineData("2018\u0661127"),
     InlineData("20200101000000"), InlineData("20200101235959"), InlineData("20200101240000"), InlineData("20200101126000"),
     InlineData("20200101120060"), InlineData("2020010112000"), InlineData("20200101 120000"), InlineData("20200101120000\0"),
     InlineData("09:05"), InlineData("23:59"), InlineData("24:00"), InlineData("9:05"), InlineData("09:5"), InlineData("09:60"),
     InlineData("09-05"), InlineData("09:05:00"), InlineData("09 :05"), InlineData("0905"), InlineData("09:05\0"), InlineData(":"),
     InlineData(""), InlineData(null)]
    public void Reads_what_the_runtime_reads_and_refuses_what_it_refuses(string? text)
    {
        foreach (var format in Formats) SameAsRuntime(text, format);
    }

    [Fact]
    public void Agrees_with_the_runtime_on_random_texts_near_the_formats()
    {
        // The constant seed makes a failing text come up again on the next run.
        var random = new Random(19);
        // Forty of the 47 characters are ASCII digits, so most picks still look like part of a
        // date.
        const string alphabet = "0123456789012345678901234567890123456789: -+\0a٣";
        for (int n = 0; n < 20000; n++)
        {
            var format = Formats[n % Formats.Length];
            // Next(-1, 2) gives -1, 0 or 1: one character short, the exact length or one too many.
            var chars = new char[Math.Max(0, format.Length + random.Next(-1, 2))];
            // About one character in four comes from the alphabet; the others follow the format,
            // with ':' in its place and digits elsewhere. Min covers the extra character of a text
            // longer than its format.
            for (int i = 0; i < chars.Length; i++)
                chars[i] = random.Next(4) == 0 ? alphabet[random.Next(alphabet.Length)] : format[Math.Min(i, format.Length - 1)] == ':' ? ':' : (char)('0' + random.Next(10));
            SameAsRuntime(new string(chars), format);
        }
    }

    [Theory]
    [InlineData("yyyy-MM-dd", "2018-01-27"), InlineData("O", "2018-01-27T10:00:00.0000000Z"), InlineData("yyMMdd", "180127"),
     InlineData("HHmm", "1000"), InlineData("mm", "10"), InlineData("yyyyMM", "201801")]
    public void Other_formats_go_to_the_runtimes_parse(string format, string text) => SameAsRuntime(text, format);

    [Fact]
    public void Parse_throws_as_the_runtime_does()
    {
        Assert.Equal(new DateTime(2018, 1, 27), DigitDates.Parse(TrackingManager.DefaultJoinDate, TrackingManager.DateFormat));
        // Seven digits, one short of a full date.
        Assert.Throws<FormatException>(() => DigitDates.Parse("2018013", TrackingManager.DateFormat));
        Assert.Throws<ArgumentNullException>(() => DigitDates.Parse(null!, TrackingManager.DateFormat));
    }
}
