/*
 * Compares JsonMembers with Newtonsoft's JObject by running both on the same input, so the
 * expected result is whatever the object model gives and none is written out by hand. On the
 * reading side each text must either be refused by both, or give the same names and the same
 * outcome for a text cast and an int cast of each name. On the writing side the two outputs must
 * match character for character.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Pibo.Engine.Tests;

// Receipts used to be read through the library's object model and its casts; they stay here as the measure.
public class JsonMembersTests
{
    /// <summary>
    /// Used both ways: escaped by hand inside one of the JSON texts below, and raw as a text to be
    /// written.
    /// </summary>
    private const string Odd = "a\"b\\c/d<e>f&g'h+i\u007f\u0080é\u2028€\U0001F600\n\t\r\b\f\u0001 ü日本";

    /// <summary>
    /// In the entry built from Odd the backslash is replaced first; done later, it would double the
    /// backslashes that the other replacements add. The two deep entries nest 71 and 63 levels
    /// counting the outer object, so a depth limit of 64 falls between them.
    /// </summary>
    public static TheoryData<string> Objects => new()
    {
        "{}",
        "{\"Store\": \"GooglePlay\", \"TransactionID\": \"DSK.1-2\", \"Payload\": \"{\\\"json\\\":\\\"{}\\\"}\"}",
        "{\"n\": 12, \"f\": 1.50, \"g\": 2.5, \"h\": -3.5, \"e\": 1e3, \"neg\": -0, \"big\": 123456789012345678901234567890}",
        "{\"over\": 2147483648, \"under\": -2147483649, \"max\": 2147483647, \"text\": \"42\", \"bad\": \"4x\", \"space\": \" 7 \"}",
        "{\"t\": true, \"f\": false, \"z\": null, \"u\": undefined}",
        "{\"when\": \"2026-12-27T13:04:05Z\", \"local\": \"2026-12-27T13:04:05+02:00\", \"day\": \"2026-12-27\"}",
        "{\"a\": 1, \"a\": \"two\"}",
        "{\"a\": \"one\", \"a\": null}",
        "{\"a\": \"one\", \"a\": {\"b\": 2}}",
        "{\"a\": [1, [2, {\"c\": 3}]], \"d\": \"kept\", \"o\": {}}",
        "// first\n{ /* in */ \"a\": /* before */ \"b\" // trailing\n } // after\n",
        "{\"é\": \"" + Odd.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\t", "\\t").Replace("\r", "\\r")
            .Replace("\b", "\\b").Replace("\f", "\\f").Replace("\u0001", "\\u0001") + "\", \"esc\": \"\\u0041\\n\"}",
        "{'single': 'quotes', unquoted: 1}",
        "{\"a\": 1,}",
        "{\"a\": NaN, \"b\": Infinity}",
        "{\"hex\": 0x1F}",
        "{\"a\": new Date(1), \"b\": new Date(new Date(2), [3]), \"c\": \"after\"}",
        "{\"a\": \"one\", \"a\": new Date(1)}",
        "{\"a\": new Date(1}",
        "", "   ", "null", "[]", "\"text\"", "7",
        "{", "{\"a\"", "{\"a\":", "{\"a\": 1", "{\"a\": [1, 2", "{\"a\": {\"b\": 1}", "{\"a\": [1}",
        "{\"a\": 1} {\"b\": 2}", "{\"a\": 1} x", "{\"a\": 1}]", "{\"a\" 1}", "{\"a\": 01}", "{\"a\": \"open}",
        "{\"deep\": " + new string('[', 70) + new string(']', 70) + "}",
        "{\"deep\": " + new string('[', 62) + new string(']', 62) + ", \"b\": 1}",
    };

    // What a cast gave: the value, or the kind of failure.
    private static string Outcome(Func<object?> read)
    {
        // A failure is reduced to its exception type, so messages may differ but the kind may not:
        // "4x" read as an int must give a FormatException on both sides.
        try { return "value " + (read() ?? "null"); }
        catch (Exception e) { return e.GetType().Name; }
    }

    [Theory]
    [MemberData(nameof(Objects))]
    public void Members_read_and_cast_as_the_object_model_gave_them(string text)
    {
        // Stays null when the object model refuses the text, which turns the case into a check
        // that JsonMembers refuses it too.
        JObject? old = null;
        try { old = JObject.Parse(text); }
        catch (JsonException) { }
        if (old is null)
        {
            Assert.ThrowsAny<JsonException>(() => JsonMembers.Read(text));
            return;
        }
        var members = JsonMembers.Read(text);
        // Both lists are sorted, so the order of the members is not compared, only which names
        // there are.
        Assert.Equal(old.Properties().Select(p => p.Name).Order(StringComparer.Ordinal), members.Keys.Order(StringComparer.Ordinal));
        // The added name is in none of the texts, so each readable one also checks the lookup of
        // an absent member.
        foreach (var name in members.Keys.Append("missing"))
        {
            Assert.Equal(Outcome(() => (string?)old[name]), Outcome(() => JsonMembers.Text(members, name)));
            Assert.Equal(Outcome(() => (int?)old[name]), Outcome(() => JsonMembers.Int(members, name)));
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData(Odd, "plain")]
    [InlineData("</script>", null)]
    [InlineData("\u0000\u001f\u007f\ud800", "\udfff")]
    public void Texts_are_written_as_the_object_model_wrote_them(string first, string? second)
    {
        // The third name is built from the first text, so names go through the same escaping check
        // as values; the added "x" keeps it from being empty when the text is.
        var old = new JObject { ["Email"] = first, ["Feedback"] = second, [first + "x"] = "z" }.ToString(Formatting.None);
        Assert.Equal(old, JsonMembers.WriteTexts(("Email", first), ("Feedback", second), (first + "x", "z")));
    }
}
