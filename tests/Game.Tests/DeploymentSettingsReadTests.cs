/*
 * Holds DeploymentSettings.Read to the results of parsing the same text with JObject. Each sample
 * text goes through both readers, which turn any exception into null, and the test then compares
 * first whether they failed and then the key and value pairs.
 */
using System.Globalization;
using Framework;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Pibo.Game.Tests;

// The file used to be loaded whole into the library's object model; that reading stays here as the measure.
public class DeploymentSettingsReadTests
{
    private static Dictionary<string, string>? OldRead(string text)
    {
        try
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // Objects, arrays, constructors, null and undefined are left out, as only a JValue
            // with a value passes. The parser has already let the last of several equal keys win,
            // so "one" followed by null leaves no entry at all. Values become invariant text of
            // their parsed type: 1.50 gives "1.5" and true gives "True".
            foreach (var (key, token) in JObject.Parse(text))
                if (token is JValue { Value: not null } value)
                    values[key] = Convert.ToString(value.Value, CultureInfo.InvariantCulture) ?? "";
            return values;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Read fills the dictionary it is given, so when it throws, the entries stored up to then are
    /// dropped and only the failure counts.
    /// </summary>
    private static Dictionary<string, string>? NewRead(string text)
    {
        try
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            DeploymentSettings.Read(text, values);
            return values;
        }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Each string is one test case. They cover value types, repeated keys, comments, loose syntax,
    /// roots that are not objects, cut-off text, trailing content and deep nesting, where a
    /// hand-driven reader could part from the parser.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        "{}",
        "{\"save_file_key\": \"abc\", \"ads_app_id\": \"ca-app-pub-1~2\"}",
        "{\"n\": 12, \"f\": 1.50, \"e\": 1e3, \"neg\": -0, \"big\": 123456789012345678901234567890, \"tiny\": 5e-324}",
        "{\"t\": true, \"f\": false, \"z\": null, \"u\": undefined}",
        "{\"when\": \"2026-12-27T13:04:05Z\", \"local\": \"2026-12-27T13:04:05+02:00\", \"day\": \"2026-12-27\"}",
        "{\"a\": 1, \"a\": \"two\"}",
        "{\"a\": \"one\", \"a\": null}",
        "{\"a\": \"one\", \"a\": {\"b\": 2}}",
        "{\"a\": \"one\", \"a\": [1, [2, {\"c\": 3}]], \"d\": \"kept\"}",
        "{\"nested\": {\"x\": {\"y\": [1, 2, {\"z\": null}]}}, \"after\": 5}",
        "// a comment first\n{ /* inside */ \"a\": /* before */ \"b\" // trailing\n } // after\n",
        "{\"\u00e9t\u00e9\": \"caf\u00e9 \u65e5\u672c \U0001F600\", \"esc\": \"\\u0041\\n\\t\\\"\"}",
        "{'single': 'quotes', unquoted: 1}",
        "{\"a\": 1,}",
        "{\"a\": NaN, \"b\": Infinity, \"c\": -Infinity}",
        "{\"hex\": 0x1F}",
        "{\"a\": new Date(1)}",
        "{\"a\": \"one\", \"a\": new Date(1), \"b\": \"two\"}",
        "",
        "   ",
        "null",
        "[]",
        "[{\"a\": 1}]",
        "\"text\"",
        "7",
        "{",
        "{\"a\"",
        "{\"a\":",
        "{\"a\": 1",
        "{\"a\": [1, 2",
        "{\"a\": {\"b\": 1}",
        "{\"a\": [1}",
        "{\"a\": 1} {\"b\": 2}",
        "{\"a\": 1} x",
        "{\"a\": 1}]",
        "{\"a\" 1}",
        "{\"a\": 01}",
        "{\"a\": \"unterminated}",
        new string('[', 70) + new string(']', 70),
        "{\"deep\": " + new string('[', 70) + new string(']', 70) + "}",
        "{\"deep\": " + new string('[', 62) + new string(']', 62) + ", \"b\": 1}",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_file_gives_what_the_object_model_gave(string text)
    {
        var old = OldRead(text);
        var read = NewRead(text);
        // Both must fail or both succeed; the kind of exception is not compared. The
        // null-forgiving read below relies on this check.
        Assert.Equal(old is null, read is null);
        // Sorting by key takes the order of insertion out of the comparison.
        if (old is not null) Assert.Equal(old.OrderBy(p => p.Key, StringComparer.Ordinal), read!.OrderBy(p => p.Key, StringComparer.Ordinal));
    }
}
