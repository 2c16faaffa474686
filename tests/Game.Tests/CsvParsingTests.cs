/*
 * Tests CSVParsing at three levels: splitting one record into fields, building a grid, and filling
 * a dictionary from a key column and a value column. The splitter is held against a regular
 * expression that serves as the reference, first on chosen odd records, then on generated ones and
 * on the game's own text table. ReferenceFields and SplitCsvLine must agree field for field,
 * including on badly quoted input, so a change to the splitter's rules also needs a change to the
 * pattern.
 */
using System.Text;
using System.Text.RegularExpressions;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public partial class CsvParsingTests
{
    /// <summary>
    /// Column 0 holds the keys, and the value column can be chosen. The parser adds to the map it
    /// is given, so a new one is made for each call.
    /// </summary>
    private static Dictionary<string, string> Read(string csv, int valueColumn = 1)
    {
        var map = new Dictionary<string, string>();
        CSVParsing.parseCsvToDictionary(new TextAsset("table", csv), 0, valueColumn, map);
        return map;
    }

    /// <summary>
    /// The first of two equal keys wins, and rows with an empty key or an empty value are left out.
    /// A quote that is never closed stays in the text and does not swallow the next row. A line
    /// break inside quotes is kept but becomes a plain \n, and a leading byte order mark is not
    /// part of the key.
    /// </summary>
    [Theory]
    [InlineData("k,\"a, b\"", new[] { "k", "a, b" })]
    [InlineData("k,\"say \"\"hi\"\"\"", new[] { "k", "say \"hi\"" })]
    [InlineData("k,\"line one\nline two\"\nk2,v2", new[] { "k", "line one\nline two", "k2", "v2" })]
    [InlineData("k,first\nk,second\nk2,\"\"", new[] { "k", "first" })]
    [InlineData("k,v\r\nk2,\"x\r\ny\"\r\n", new[] { "k", "v", "k2", "x\ny" })]
    [InlineData("k,,b\n,orphan\nk2,a\"\"b", new[] { "k2", "a\"b" })]
    [InlineData("k,\"never closed\nk2,v2", new[] { "k", "\"never closed", "k2", "v2" })]
    [InlineData("\uFEFFk,v", new[] { "k", "v" })]
    public void Table_rows_become_entries(string csv, string[] expectedPairs)
    {
        var expected = new Dictionary<string, string>();
        // The expectation is a flat list of key and value in turn, so i is a key and i + 1 its
        // value; the list must have an even length.
        for (int i = 0; i < expectedPairs.Length; i += 2) expected[expectedPairs[i]] = expectedPairs[i + 1];
        Assert.Equal(expected, Read(csv));
    }

    /// <summary>
    /// A lone \r after "b" yields one more field, an empty one, so a caller who splits lines on \n
    /// alone gets a spare field from text with \r\n endings.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a,b\r", new[] { "a", "b", "" })]
    [InlineData("", new string[0])]
    [InlineData("\"q,1\",\"\",x", new[] { "q,1", "", "x" })]
    public void One_record_splits_into_its_fields(string line, string[] fields) =>
        Assert.Equal(fields, CSVParsing.SplitCsvLine(line));

    [Fact]
    public void Grid_has_a_spare_column_and_row_and_null_where_a_record_is_short()
    {
        // Three columns and two rows give a grid of 4 by 3, indexed by column first. "d" is
        // therefore at [0, 1], and [1, 1] is null because the second record has no second field.
        var grid = CSVParsing.SplitCsvGrid("a,b,c\nd");
        Assert.Equal(4, grid.GetLength(0));
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal("d", grid[0, 1]);
        Assert.Null(grid[1, 1]);
    }

    [Fact]
    public void A_table_narrower_than_the_asked_column_fills_nothing_and_says_so()
    {
        // The engine is created first so that its log can catch the message about the missing
        // column.
        using var engine = new HeadlessEngine();
        var map = new Dictionary<string, string>();

        CSVParsing.parseCsvToDictionary(new TextAsset("narrow", "k,en\nk2,en2"), 0, 7, map);

        Assert.Empty(map);
        Assert.True(engine.LogLines.Contains("CSVParsing: table 'narrow' has no column 7"));
    }

    // The field pattern the table was first read with; the hand-written splitter must give exactly its fields.
    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")*)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture)]
    private static partial Regex ReferenceFieldPattern();

    /// <summary>
    /// Matches replaces a split: each match is one field together with its optional comma, and the
    /// group x holds the field without the outer quotes. Doubled quotes are left to whatever the
    /// pattern captures.
    /// </summary>
    private static string[] ReferenceFields(string line) =>
        ReferenceFieldPattern().Matches(line).Select(m => m.Groups["x"].Value).ToArray();

    [Theory]
    [InlineData("\"a\"b\"")]           // text after a closing quote
    [InlineData("\"a\"\"")]            // the field runs out inside a doubled quote
    [InlineData("\"a\"\"b\"\"c")]    // never closed on its own, two doubled quotes
    [InlineData("\"abc")]              // never closed, no doubled quote
    [InlineData("\"\"\"\"")]            // a doubled quote, then the end
    [InlineData("a\"b,\"c\"d\"\"e\",")]
    [InlineData("\r\r,\n,\"\r\",\r")]
    [InlineData(",,,")]
    [InlineData("\",\"")]
    [InlineData("\"")]
    [InlineData("x,\"\"\"\"\"\",\"\"\",y")]
    public void Odd_records_split_as_the_field_pattern_splits_them(string line) =>
        Assert.Equal(ReferenceFields(line), CSVParsing.SplitCsvLine(line));

    [Fact]
    public void Every_short_record_of_commas_quotes_line_ends_and_text_splits_as_the_field_pattern()
    {
        // All records up to six characters over the characters that matter, then longer random ones.
        const string alphabet = ",\"\r\na";
        var line = new StringBuilder();
        void Check()
        {
            var text = line.ToString();
            Assert.True(ReferenceFields(text).SequenceEqual(CSVParsing.SplitCsvLine(text)), $"record {Escape(text)}");
        }
        // Builds all records of the given length by appending a character, recursing and taking
        // the character off again. The shared builder must be back to its former length after each
        // round, or later records would carry leftovers.
        void All(int length)
        {
            if (length == 0) { Check(); return; }
            foreach (char c in alphabet) { line.Append(c); All(length - 1); line.Length--; }
        }
        // Five characters at lengths 0 to 6 make 1 + 5 + 25 + 125 + 625 + 3125 + 15625 = 19531
        // records.
        for (int length = 0; length <= 6; length++) All(length);

        // The fixed seed yields the same sequence on each run, so a failing record can be
        // reproduced. Lengths run from 7 to 39, as the upper bound of Next is exclusive, and so
        // start where the exhaustive part stops.
        var random = new System.Random(19);
        for (int i = 0; i < 2000; i++)
        {
            line.Clear();
            int length = random.Next(7, 40);
            for (int j = 0; j < length; j++) line.Append(alphabet[random.Next(alphabet.Length)]);
            Check();
        }
    }

    [Fact]
    public void The_real_text_table_splits_as_the_field_pattern_splits_it()
    {
        var text = File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", "Data", "TextLocaliza.csv"));
        var lines = text.Replace("\r\n", "\n").Split('\n');

        // Guards against a nearly empty table, with which the comparison below would pass while
        // proving little.
        Assert.True(lines.Length > 50);
        // Line by line, and the whole text as one record, so quoted fields over several lines are split too.
        foreach (var line in lines.Append(text))
            Assert.True(ReferenceFields(line).SequenceEqual(CSVParsing.SplitCsvLine(line)), $"record {Escape(line)}");
    }

    /// <summary>
    /// Makes line ends visible, so that a failure message shows the record on one line.
    /// </summary>
    private static string Escape(string text) => text.Replace("\r", "\\r").Replace("\n", "\\n");
}
