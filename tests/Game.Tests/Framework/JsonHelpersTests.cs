/*
 * Pins down how the JSON helpers read fields from a parsed tree. JsonTree.Parse turns text into
 * dictionaries, lists and plain values, and the extension methods look up a key and convert what
 * they find. Conversions run through UnderGerman, where use of the device's culture would change
 * the results. An absent field reads as empty text but raises in the number readers, while number
 * text that cannot be read gives 0.
 */
using System.Globalization;
using Newtonsoft.Json;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class JsonHelpersTests
{
    /// <summary>
    /// The date is there to show that it stays text; Json.NET's default settings would turn it into
    /// a DateTime.
    /// </summary>
    private const string Content = """
        {
          "id": 7, "name": "Sticker", "ratio": 0.25, "ratioText": "0.25", "big": "1,000", "nothing": null,
          "cells": [1, 2, 3], "nested": { "a": 1 }, "date": "2018-01-27T00:00:00"
        }
        """;

    private static object? Tree() => JsonTree.Parse(Content);

    /// <summary>Runs under a device language whose decimal separator is a comma.</summary>
    private static void UnderGerman(Action check)
    {
        // Restored in finally, so a failed assertion does not leave the German culture to later
        // code on this thread.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { check(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("id", "7")]
    [InlineData("name", "Sticker")]
    [InlineData("ratio", "0.25")]
    [InlineData("date", "2018-01-27T00:00:00")]
    [InlineData("nothing", "")]
    [InlineData("missing", "")]
    public void parseJsonString_gives_the_text_form_or_empty(string field, string expected) =>
        UnderGerman(() => Assert.Equal(expected, Tree().parseJsonString(field)));

    [Fact]
    public void parseJsonKey_is_null_for_anything_but_an_object_holding_the_key()
    {
        Assert.Null(Tree().parseJsonKey("missing"));
        Assert.Null(((object?)null).parseJsonKey("id"));
        // The root is an array, which has no keys to look up.
        Assert.Null(JsonTree.Parse("[1]").parseJsonKey("id"));
        Assert.Equal("", JsonObjectExtensions.tryParseJsonString(null, "id"));
    }

    /// <summary>
    /// Text may carry group commas, outer spaces, parentheses for a negative or a fraction of zero,
    /// so "12.00" is 12. A real fraction gives 0 and is not rounded: 12.5 becomes 0, not 12.
    /// 3000000000 is above int.MaxValue (2147483647) and also gives 0.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"12\"", 12)]
    [InlineData("12.5", 0)]
    [InlineData("\"1,000\"", 1000)]
    [InlineData("\"12.00\"", 12)]
    [InlineData("\" -4 \"", -4)]
    [InlineData("\"(5)\"", -5)]
    [InlineData("\"3000000000\"", 0)]
    [InlineData("\"twelve\"", 0)]
    [InlineData("\"\"", 0)]
    [InlineData("true", 0)]
    public void parseJsonInt_reads_whole_numbers_with_invariant_rules(string json, int expected) =>
        UnderGerman(() => Assert.Equal(expected, JsonTree.Parse("{\"v\":" + json + "}").parseJsonInt("v")));

    /// <summary>
    /// Under invariant rules the comma only groups digits, so "0,25" reads as 025, which is 25.
    /// 1e40 is beyond the largest float, about 3.4e38, and gives 0 instead of infinity.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("\"0.25\"", 0.25f)]
    [InlineData("\"1,000.5\"", 1000.5f)]
    [InlineData("\"1e3\"", 1000f)]
    [InlineData("\"0,25\"", 25f)]
    [InlineData("\"1e40\"", 0f)]
    [InlineData("\"abc\"", 0f)]
    public void parseJsonFloat_reads_numbers_the_same_on_every_device_language(string json, float expected) =>
        UnderGerman(() => Assert.Equal(expected, JsonTree.Parse("{\"v\":" + json + "}").parseJsonFloat("v")));

    [Fact]
    public void Number_readers_give_zero_for_values_that_are_not_text()
    {
        // The readers accept text only: even a boxed number gives 0.
        Assert.Equal(0f, MathfExtensions.parseFloat(0.25));
        Assert.Equal(0f, MathfExtensions.parseFloat(null));
        Assert.Equal(0, MathfExtensions.parseInt(12L));
    }

    [Fact]
    public void Int_and_float_fields_the_content_must_provide_raise_when_they_are_not_there()
    {
        // The exception tells what was wrong: no tree, a root that is not an object, a missing key
        // or a null value.
        Assert.Throws<NullReferenceException>(() => JsonObjectExtensions.parseJsonInt(null, "id"));
        Assert.Throws<InvalidCastException>(() => JsonTree.Parse("[1]").parseJsonInt("id"));
        Assert.Throws<KeyNotFoundException>(() => Tree().parseJsonInt("missing"));
        Assert.Throws<NullReferenceException>(() => Tree().parseJsonInt("nothing"));
        // The float reader raises NullReferenceException for a missing key, where the int reader
        // raises KeyNotFoundException.
        Assert.Throws<NullReferenceException>(() => Tree().parseJsonFloat("missing"));
    }

    [Fact]
    public void parseJsonObjList_converts_an_array_in_order_and_is_null_otherwise()
    {
        var tree = Tree();
        Assert.Equal(new[] { 1, 2, 3 }, tree.parseJsonObjList("cells", v => Convert.ToInt32(v, CultureInfo.InvariantCulture)));
        Assert.Null(tree.parseJsonObjList("nested", v => v));
        Assert.Null(tree.parseJsonObjList("missing", v => v));
        // The converter is needed only once there is an element: null raises for three cells but
        // passes for the empty array below.
        Assert.Throws<NullReferenceException>(() => tree.parseJsonObjList<int>("cells", null!));
        Assert.Empty(JsonTree.Parse("{\"v\":[]}").parseJsonObjList<int>("v", null!)!);
    }

    [Fact]
    public void A_serialised_record_reads_back_as_a_tree_of_plain_values()
    {
        var text = JsonConvert.SerializeObject(new
        {
            Name = "daily", Amount = 3, Ratio = 1.5, On = true, Missing = (string?)null,
            Days = new[] { 1, 2 }, Reward = new { Type = 2 }, When = new DateTime(2018, 1, 27),
        });

        var tree = Assert.IsType<Dictionary<string, object?>>(JsonTree.Parse(text));

        // The keys come back in the order in which they were written.
        Assert.Equal(new[] { "Name", "Amount", "Ratio", "On", "Missing", "Days", "Reward", "When" }, tree.Keys);
        Assert.Equal("daily", tree["Name"]);
        // JSON integers arrive as long, so the expected value must be 3L; a boxed int 3 would not
        // be equal.
        Assert.Equal(3L, tree["Amount"]);
        Assert.Equal(1.5, tree["Ratio"]);
        Assert.Equal(true, tree["On"]);
        Assert.Null(tree["Missing"]);
        Assert.Equal(new List<object?> { 1L, 2L }, tree["Days"]);
        Assert.Equal(2, tree["Reward"].parseJsonInt("Type"));
        Assert.Equal("2018-01-27T00:00:00", tree["When"]);
    }

    /// <summary>
    /// Empty text raises as well instead of giving null, and so does a second root value after a
    /// complete first one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\":")]
    [InlineData("[1, 2")]
    [InlineData("{} {}")]
    [InlineData("{\"a\" 1}")]
    public void Damaged_text_raises_a_reader_error(string text) =>
        Assert.Throws<JsonReaderException>(() => JsonTree.Parse(text));
}
