using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace Pibo.Engine;

/// <summary>
/// The top-level members of a JSON object, read token by token as the library's loose object parse reads
/// them: the reader's defaults (ISO times become times, numbers longs, big integers or doubles), comments
/// skipped, a name given again taking its last value. An object, list or constructor member stands as <see cref="Nested"/>.
/// Used where only a few flat members are wanted, so the library's object model stays unloaded.
/// </summary>
public static class JsonMembers
{
    /// <summary>The value of a member that is an object, a list or a constructor.</summary>
    public static readonly object Nested = new();

    /// <summary>The members; anything but one whole object is a <see cref="JsonReaderException"/>.</summary>
    public static Dictionary<string, object?> Read(string text)
    {
        var members = new Dictionary<string, object?>(StringComparer.Ordinal);
        using var reader = new JsonTextReader(new StringReader(text));
        if (!NextContent(reader) || reader.TokenType != JsonToken.StartObject) throw new JsonReaderException("the text is not a JSON object");
        while (true)
        {
            if (!NextContent(reader)) throw CutShort();
            if (reader.TokenType == JsonToken.EndObject) break;
            var name = (string)reader.Value!;
            if (!NextContent(reader)) throw CutShort();
            if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray or JsonToken.StartConstructor)
            {
                // Skipped whole; a text cut short inside it ends the object's own read below.
                reader.Skip();
                members[name] = Nested;
            }
            else members[name] = reader.Value;
        }
        // Only comments may follow; the reader refuses anything else.
        while (reader.Read()) { }
        return members;
    }

    /// <summary>
    /// A member as text, as the object model's text cast gives it: null when missing or null, numbers,
    /// booleans and times in the invariant form; an object or list is an <see cref="ArgumentException"/>.
    /// </summary>
    public static string? Text(Dictionary<string, object?> members, string name) =>
        members.GetValueOrDefault(name) switch
        {
            null => null,
            var v when v == Nested => throw new ArgumentException($"'{name}' is not a single value"),
            BigInteger big => big.ToString(CultureInfo.InvariantCulture),
            var v => Convert.ToString(v, CultureInfo.InvariantCulture),
        };

    /// <summary>
    /// A member as a whole number, as the object model's number cast gives it: null when missing or null,
    /// a text or a fraction converted (a text that is no number a <see cref="FormatException"/>, out of range an
    /// <see cref="OverflowException"/>); a time, an object or a list is an <see cref="ArgumentException"/>.
    /// </summary>
    public static int? Int(Dictionary<string, object?> members, string name) =>
        members.GetValueOrDefault(name) switch
        {
            null => null,
            var v when v == Nested => throw new ArgumentException($"'{name}' is not a single value"),
            DateTime => throw new ArgumentException($"'{name}' is a time, not a number"),
            BigInteger big => (int)big,
            var v => Convert.ToInt32(v, CultureInfo.InvariantCulture),
        };

    /// <summary>An object of texts on one line, escaped by the library's writer as its object model writes them.</summary>
    public static string WriteTexts(params (string Name, string? Value)[] members)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            foreach (var (name, value) in members)
            {
                writer.WritePropertyName(name);
                writer.WriteValue(value);
            }
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    private static bool NextContent(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }

    private static JsonReaderException CutShort() => new("the text ends inside the object");
}
