using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class CsvParsingTests
{
    private static Dictionary<string, string> Read(string csv, int valueColumn = 1)
    {
        var map = new Dictionary<string, string>();
        CSVParsing.parseCsvToDictionary(new TextAsset("table", csv), 0, valueColumn, map);
        return map;
    }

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
        for (int i = 0; i < expectedPairs.Length; i += 2) expected[expectedPairs[i]] = expectedPairs[i + 1];
        Assert.Equal(expected, Read(csv));
    }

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
        var grid = CSVParsing.SplitCsvGrid("a,b,c\nd");
        Assert.Equal(4, grid.GetLength(0));
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal("d", grid[0, 1]);
        Assert.Null(grid[1, 1]);
    }

    [Fact]
    public void A_table_narrower_than_the_asked_column_fills_nothing_and_says_so()
    {
        using var engine = new HeadlessEngine();
        var map = new Dictionary<string, string>();

        CSVParsing.parseCsvToDictionary(new TextAsset("narrow", "k,en\nk2,en2"), 0, 7, map);

        Assert.Empty(map);
        Assert.True(engine.LogLines.Contains("CSVParsing: table 'narrow' has no column 7"));
    }
}
