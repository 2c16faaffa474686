/*
 * Holds JsonText, with its JsonMap and JsonList values, and FileSettingsStore to the behaviour of
 * System.Text.Json. Most expected results are computed by that library during the test, and
 * compared as exact text because files already on disk must read the same and be written back
 * unchanged. The settings tests each put a file in a headless engine's data folder, open a store
 * on it and look at both the store and the folder afterwards. The others call JsonText directly
 * for escaping, number forms, damaged input, times and member order.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

// The files used to be written and read through System.Text.Json; it stays here as the measure of the old form.
public class JsonTextTests
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private const string OddText = "a\"b\\c/d<e>f&g'h+i`j\u007f\u0080é\u2028€\U0001F600\n\t\r\b\f\u0001 ~ ü日本";

    // The settings file as the old code wrote it.
    private static string OldSettingsText(IEnumerable<(string Key, object Value)> values)
    {
        // The object keeps insertion order, so the entries come out in the order they were given.
        // The tag follows the runtime type of the boxed value: 2f is stored under "f", not "i",
        // though it is whole.
        var root = new JsonObject();
        foreach (var (key, value) in values)
            root[key] = value switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                float f => new JsonObject { ["t"] = "f", ["v"] = f },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        return root.ToJsonString(Indented);
    }

    /// <summary>
    /// The floats include the extremes and values such as 1f / 3, where a different choice of
    /// digits would change the file's bytes. The last entry uses the odd text as a key, so names
    /// are covered as well.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "zero", 0 }, { "min", int.MinValue }, { "max", int.MaxValue }, { "neg", -42 },
        { "tenth", 0.1f }, { "big", 1e20f }, { "nine digits", 123456789f }, { "negative zero", -0f }, { "tiny", float.Epsilon },
        { "largest", float.MaxValue }, { "third", 1f / 3 }, { "whole", 2f },
        { "empty", "" }, { "odd", OddText }, { "json inside", "{\"a\":[1,2]}" }, { OddText, "the key escaped too" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void A_settings_file_written_by_the_old_code_reads_the_same_and_is_written_back_byte_for_byte(string key, object value)
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        // The tested entry sits between two others, so writing the entries back in another order
        // would show. Its key must differ from "first" and "last".
        var values = new[] { ("first", (object)7), (key, value), ("last", "z") };
        var old = OldSettingsText(values);
        File.WriteAllText(path, old);

        var store = new FileSettingsStore(path);
        Assert.True(store.TryGet(key, out var read));
        Assert.Equal(value, read);
        // An int and a float are told apart only by the stored tag, so the type is compared as
        // well as the value.
        Assert.Equal(value.GetType(), read!.GetType());
        store.Save();
        Assert.Equal(old, File.ReadAllText(path));
    }

    [Fact]
    public void An_empty_store_writes_what_the_old_code_wrote()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        // Saving a store without entries must still produce a file, holding an empty object.
        new FileSettingsStore(path).Save();
        Assert.Equal(OldSettingsText([]), File.ReadAllText(path));
    }

    // Each file holds a good entry before the damage: nothing of a damaged file is taken.
    [Theory]
    [InlineData("\"k\": {\"t\": \"i\", \"v\": \"3\"}}")]          // a number stored as text
    [InlineData("\"k\": {\"t\": \"i\", \"v\": 3.5}}")]            // not whole
    [InlineData("\"k\": {\"t\": \"i\", \"v\": 3000000000}}")]     // out of range
    [InlineData("\"k\": {\"t\": \"f\", \"v\": 1e40}}")]           // beyond a float
    [InlineData("\"k\": {\"t\": \"s\", \"v\": 5}}")]              // a number where a text belongs
    [InlineData("\"k\": {\"t\": 1, \"v\": 5}}")]                  // a type that is not a text
    [InlineData("\"other\": {\"t\": \"i\", \"v\": 2}}")]         // a name given twice
    [InlineData("\"k\": {\"t\": \"i\", \"v\": 1}} trailing")]
    [InlineData("\"k\": {\"t\": \"i\", \"v\": 1")]              // cut short
    public void A_damaged_settings_file_is_moved_aside_with_a_log_line_and_the_store_starts_empty(string rest)
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        // The case supplies the rest of the object with its closing brace, or leaves that out to
        // cut the file short. The repeated name in one case clashes with the "other" written here.
        File.WriteAllText(path, "{\"other\": {\"t\": \"i\", \"v\": 1}, " + rest);
        var store = new FileSettingsStore(path);
        // The good entry must be gone too: reading is all or nothing, with no entries kept from
        // before the damage.
        Assert.False(store.HasKey("other"));
        Assert.False(File.Exists(path));
        // The damaged file is kept under a new name that starts with the old one, so its contents
        // are not lost and a later save can't overwrite them.
        Assert.Single(Directory.GetFiles(engine.DataPath, "settings.json.damaged-*"));
        Assert.True(engine.LogLines.Contains("Settings file could not be read"));
    }

    [Theory]
    [InlineData("{\"k\": null, \"n\": {\"t\": \"i\", \"v\": null}, \"u\": {\"t\": \"?\", \"v\": 1}, \"ok\": {\"t\": \"i\", \"v\": 4}}")]
    [InlineData("{\"k\": [], \"n\": {\"v\": 1}, \"ok\": {\"t\": \"i\", \"v\": 4, \"extra\": true}}")]
    public void Entries_the_store_does_not_know_are_skipped_as_before(string text)
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "settings.json");
        File.WriteAllText(path, text);
        var store = new FileSettingsStore(path);
        // Unlike a value of the wrong type, a null entry, a null value, an unknown tag, a missing
        // tag or an array in place of an entry costs only that entry. The good one after them must
        // still load, and an extra member inside it does no harm.
        Assert.True(store.TryGet("ok", out var v));
        Assert.Equal(4, v);
        Assert.False(store.HasKey("k") || store.HasKey("n") || store.HasKey("u"));
        // Skipping entries does not count as damage, so the file stays where it is.
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Texts_are_escaped_as_the_old_writer_escaped_them_in_both_modes()
    {
        // The fixed seed gives the same texts on each run, so a failure can be repeated.
        var random = new System.Random(19);
        char[] pool = ['a', 'Z', '0', ' ', '"', '\\', '/', '<', '>', '&', '\'', '+', '`', '\n', '\r', '\t', '\b', '\f', '\u0000', '\u001f',
            '\u007f', '\u0080', '\u009f', '\u00a0', 'é', '\u00ad', '\u0378', '\u2028', '\u2029', '€', '\ufeff', '\ufffd', '\uffff', '日',
            '\ue000', '\ud83d', '\ude00', '\ud800', '\udfff'];
        for (int n = 0; n < 4000; n++)
        {
            // The upper bound is exclusive, so lengths run from 0 to 11 and the empty text turns
            // up too. Each text serves as both name and value.
            var text = new string(Enumerable.Range(0, random.Next(0, 12)).Select(_ => pool[random.Next(pool.Length)]).ToArray());
            var oldDefault = new JsonObject { [text] = text }.ToJsonString();
            var oldRelaxed = new JsonObject { [text] = text }.ToJsonString(Relaxed);
            var token = new JsonMap { [text] = text };
            Assert.Equal(oldDefault, JsonText.Write(token));
            Assert.Equal(oldRelaxed, JsonText.Write(token, relaxed: true));
        }
    }

    [Theory]
    [InlineData("{\"a\":1.50,\"b\":-0,\"c\":1e3,\"d\":1E+20,\"e\":-12.5e-3,\"f\":123456789012345678901234567890}")]
    [InlineData("[\r\n  1.0,\r\n\t2e5 ,\n 3\r,4.25\r\n]")]
    [InlineData("  {\n\"x\" :\n\n  [ {\"y\": 0.000}, [], {} , null, true, false, \"s\"]\n}\n")]
    [InlineData("7")]
    [InlineData("\"just a text\"")]
    public void Numbers_keep_their_written_form_and_a_value_writes_back_as_the_old_code_wrote_it(string text)
    {
        // A number has to keep its source text through parsing: 1.50 must come back as 1.50 and
        // 1e3 as 1e3, which converting to a double and back would lose. Whitespace from the input
        // is dropped and laid out anew.
        var token = JsonText.Parse(text);
        var old = JsonNode.Parse(text);
        Assert.Equal(old?.ToJsonString(), JsonText.Write(token));
        Assert.Equal(old?.ToJsonString(Indented), JsonText.Write(token, indented: true));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1,")]
    [InlineData("{\"a\":}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("01")]
    [InlineData("1.")]
    [InlineData(".5")]
    [InlineData("[-]")]
    [InlineData("[1e]")]
    [InlineData("0x10")]
    [InlineData("NaN")]
    [InlineData("[Infinity]")]
    [InlineData("{} {}")]
    [InlineData("[1] x")]
    [InlineData("{\"a\":undefined}")]
    public void Damaged_text_is_refused(string text)
    {
        // The type is written in full because System.Text.Json, imported above, has a
        // JsonException of its own. Derived exceptions are accepted.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => JsonText.Parse(text));
    }

    [Theory]
    [InlineData("2026-12-27T13:04:05Z")]
    [InlineData("2026-12-27T13:04:05.1200005Z")]
    [InlineData("2026-12-27T13:04:05.6")]
    [InlineData("2026-01-02T03:04:05+00:00")]
    [InlineData("0001-01-01T00:00:00")]
    public void Times_read_and_write_as_the_old_serializer_did(string iso)
    {
        var old = JsonSerializer.Deserialize<DateTime>("\"" + iso + "\"");
        var read = JsonText.ReadTime(iso);
        Assert.Equal(old, read);
        // DateTime equality compares ticks and ignores Kind, so a UTC time read as unspecified
        // would pass the line above.
        Assert.Equal(old.Kind, read.Kind);
        // Time gives the bare text, so the quotes are added here to match the serializer's output.
        Assert.Equal(JsonSerializer.Serialize(old), "\"" + JsonText.Time(read) + "\"");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_number_JSON_cannot_hold_is_refused_when_written(float value)
    {
        // Building the map is inside the lambda too, so the refusal may come from there or from
        // the writing. The exception must be exactly ArgumentException, not a derived type.
        Assert.Throws<ArgumentException>(() => JsonText.Write(new JsonMap { ["v"] = value }));
    }

    [Fact]
    public void A_name_set_again_keeps_its_place_and_the_order_written_is_the_order_given()
    {
        var o = new JsonMap { ["b"] = 1, ["a"] = "x", ["when"] = new DateTime(2026, 12, 27, 1, 2, 3, DateTimeKind.Utc) };
        // Replaces the value where it stands, so "b" is still written first, though its type
        // changes from number to text.
        o["b"] = "again";
        o["c"] = null;
        o["list"] = new JsonList(new JsonItem?[] { null, 2L, false, JsonItem.Raw("\"a+b\"") });
        Assert.Equal("{\"b\":\"again\",\"a\":\"x\",\"when\":\"2026-12-27T01:02:03Z\",\"c\":null,\"list\":[null,2,false,\"a+b\"]}",
            JsonText.Write(o));
        // An absent name reads as null instead of throwing; a name set to null, such as "c", is
        // still written out.
        Assert.Null(o["none"]);
        Assert.True(JsonText.IsNull(o["c"]));
        // Add refuses a name already present, where the indexer replaces its value.
        Assert.Throws<ArgumentException>(() => o.Add("a", 2));
    }
}
