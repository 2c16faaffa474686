/*
 * Checks the shipped localisation data rather than the lookup code. One test compares a collected
 * list of keys with the loaded tables, one reads the raw CSV, and one loads the notification texts
 * once per language. Problems are gathered in a list and asserted at the end, so a single run
 * reports them together instead of stopping at the first.
 */
using System.Text.RegularExpressions;
using Data;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>The shipped texts: every key the game looks up is there, in every language, with its placeholders.</summary>
public class TextKeysTests
{
    private static readonly SystemLanguage[] Languages =
    {
        SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Russian, SystemLanguage.ChineseSimplified,
        SystemLanguage.French, SystemLanguage.German, SystemLanguage.Korean,
    };

    /// <summary>
    /// Empty lines and lines starting with # are skipped; of the rest, only the part before the
    /// first tab is the key. A newly used key is covered only after it is added to that file.
    /// </summary>
    private static IEnumerable<string> CollectedKeys() =>
        File.ReadLines(Path.Combine(ContentFixture.RepositoryRoot, "tests", "Game.Tests", "TextKeys.txt"))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t')[0]);

    [Fact]
    public void Every_key_the_game_uses_has_a_text_in_all_seven_languages()
    {
        using var f = new ContentFixture();
        var content = f.Load();
        var missing = new List<string>();
        foreach (var key in CollectedKeys())
            foreach (var language in Languages)
            {
                TextHelper.CurrentLanguage = () => language;
                // The language's own table must hold it: the English fallback would hide a missing translation.
                if (!TextHelper.TableFor(content, language)!.ContainsKey(key) || TextHelper.GetTextByKey(key).Trim().Length == 0)
                    missing.Add($"{key} ({language})");
            }
        Assert.True(missing.Count == 0, "No text for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Each_row_of_the_table_is_a_key_and_seven_texts_with_the_placeholders_of_the_English_one()
    {
        var text = File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", "Data", "TextLocaliza.csv"));
        var grid = CSVParsing.SplitCsvGrid(text);
        var seen = new HashSet<string>();
        var faults = new List<string>();
        // The grid is indexed column first, then row: column 0 holds the key, column 1 the English
        // text, and columns 1 to 7 the seven languages.
        for (int row = 0; row < grid.GetLength(1); row++)
        {
            var key = grid[0, row];
            // A null key marks a row without content, so it is passed over rather than reported.
            if (key is null) continue;
            if (!seen.Add(key)) faults.Add($"{key}: listed twice");
            var english = Placeholders(grid[1, row] ?? "");
            for (int column = 1; column <= 7; column++)
            {
                var cell = grid[column, row];
                if (string.IsNullOrWhiteSpace(cell)) faults.Add($"{key}: column {column} is empty");
                else if (!Placeholders(cell).SetEquals(english) || !FormatsCleanly(cell)) faults.Add($"{key}: column {column} \"{cell}\"");
            }
            // Column 8 exists only if some row is that wide, hence the size check first. Text
            // there often means an unquoted comma has split a cell in two.
            if (grid.GetLength(0) > 8 && !string.IsNullOrEmpty(grid[8, row])) faults.Add($"{key}: more than seven texts");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Notification_texts_carry_the_numbers_only_where_the_scheduler_fills_them()
    {
        using var f = new ContentFixture();
        var faults = new List<string>();
        // Maps each record index to the different text counts seen across the languages; a set of
        // one means the languages agree.
        var counts = new Dictionary<int, HashSet<int>>();
        foreach (var language in Languages)
        {
            TextHelper.CurrentLanguage = () => language;
            // A new service is loaded after each language switch, so the records are read under
            // that language and not carried over from the previous one.
            var content = new DataService();
            f.Run(content.Init());
            for (int record = 0; record < content.LocalNotificationsData.Count; record++)
            {
                var texts = content.LocalNotificationsData[record].Contents;
                (counts.TryGetValue(record, out var seen) ? seen : counts[record] = new HashSet<int>()).Add(texts.Count);
                for (int i = 0; i < texts.Count; i++)
                {
                    // The scheduler fills {0} in the first two texts of the second reminder and sends all others as they are.
                    bool filled = record == 1 && i < 2;
                    var expected = filled ? new HashSet<string> { "{0}" } : new HashSet<string>();
                    if (!Placeholders(texts[i]).SetEquals(expected) || (filled ? !FormatsCleanly(texts[i]) : texts[i].Contains('{')))
                        faults.Add($"{language} record {record} text {i}: \"{texts[i]}\"");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // If one language had 5 texts and another 4 for the same record, its set would be {4, 5}
        // and `Single` would fail.
        Assert.All(counts.Values, c => Assert.Single(c));
    }

    /// <summary>
    /// Returns a set, so order and repetition do not matter: "{1} of {0}" matches "{0} of {1}".
    /// Only plain numbered placeholders count; one with a format, such as {0:N0}, is not found.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Three arguments are supplied, so {0} to {2} pass. A {3} or an unpaired brace throws, which
    /// the placeholder comparison alone could miss.
    /// </summary>
    private static bool FormatsCleanly(string text)
    {
        try { string.Format(text, 1, 2, 3); return true; }
        catch (FormatException) { return false; }
    }
}
