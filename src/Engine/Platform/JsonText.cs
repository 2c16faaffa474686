using System.Globalization;
using System.Text.Encodings.Web;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Pibo.Engine;

/// <summary>
/// The settings file and the stand-ins' files, read and written through the records' JSON library (one JSON
/// library in the process is some megabytes less resident). The text keeps the form these files always had:
/// numbers exactly as written, names and texts escaped as before (every character outside printable ASCII,
/// and the HTML-sensitive ones, as \uXXXX; with <c>relaxed</c> only what JSON needs), dates in the ISO form
/// with the fraction trimmed.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// The value of <paramref name="text"/>: objects, arrays, texts, booleans, nulls (as a null-typed value)
    /// and numbers kept as written (<see cref="JRaw"/>). A name given twice in one object, a number JSON does
    /// not allow, or anything after the value is a <see cref="JsonReaderException"/>.
    /// </summary>
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = 64,
        };
        var lines = LineStarts(text);
        if (!NextToken(reader)) throw new JsonReaderException("the text holds no JSON value");
        var value = ReadValue(reader, text, lines);
        if (NextToken(reader)) throw new JsonReaderException($"more text after the JSON value (line {reader.LineNumber})");
        return value;
    }

    private static bool NextToken(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }

    private static JToken ReadValue(JsonTextReader reader, string text, List<int> lines)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var o = new JObject();
                while (NextToken(reader) && reader.TokenType == JsonToken.PropertyName)
                {
                    var name = (string)reader.Value!;
                    if (o.ContainsKey(name)) throw new JsonReaderException($"the name '{name}' is given twice (line {reader.LineNumber})");
                    if (!NextToken(reader)) break;
                    o.Add(name, ReadValue(reader, text, lines));
                }
                return reader.TokenType == JsonToken.EndObject ? o : throw CutShort(reader);
            case JsonToken.StartArray:
                var a = new JArray();
                while (NextToken(reader) && reader.TokenType != JsonToken.EndArray) a.Add(ReadValue(reader, text, lines));
                return reader.TokenType == JsonToken.EndArray ? a : throw CutShort(reader);
            case JsonToken.Integer:
            case JsonToken.Float:
                return new JRaw(NumberText(reader, text, lines));
            case JsonToken.String:
                return new JValue((string)reader.Value!);
            case JsonToken.Boolean:
                return new JValue((bool)reader.Value!);
            case JsonToken.Null:
                return JValue.CreateNull();
            default:
                throw new JsonReaderException($"unexpected {reader.TokenType} (line {reader.LineNumber})");
        }
    }

    private static JsonReaderException CutShort(JsonTextReader reader) => new($"the text ends inside a value (line {reader.LineNumber})");

    // The reader turns numbers into values; the text as written is found back from where the token ends.
    private static string NumberText(JsonTextReader reader, string text, List<int> lines)
    {
        int end = lines[reader.LineNumber - 1] + reader.LinePosition;
        int start = end;
        while (start > 0 && text[start - 1] is (>= '0' and <= '9') or '-' or '+' or '.' or 'e' or 'E') start--;
        var number = text[start..end];
        bool separated = start == 0 || char.IsWhiteSpace(text[start - 1]) || text[start - 1] is ',' or ':' or '[';
        if (!separated || !IsJsonNumber(number)) throw new JsonReaderException($"'{number}' is not a JSON number (line {reader.LineNumber})");
        return number;
    }

    private static List<int> LineStarts(string text)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            if (text[i] is '\n' or '\r') starts.Add(i + 1);
        }
        return starts;
    }

    private static bool IsJsonNumber(string s)
    {
        int i = 0;
        if (i < s.Length && s[i] == '-') i++;
        if (i >= s.Length) return false;
        if (s[i] == '0') i++;
        else if (s[i] is >= '1' and <= '9') while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        else return false;
        if (i < s.Length && s[i] == '.')
        {
            if (++i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        }
        if (i < s.Length && s[i] is 'e' or 'E')
        {
            if (++i < s.Length && s[i] is '+' or '-') i++;
            if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
            while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        }
        return i == s.Length;
    }

    /// <summary>The text of <paramref name="token"/>, two-space indented or on one line.</summary>
    public static string Write(JToken? token, bool indented = false, bool relaxed = false)
    {
        var encoder = relaxed ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : JavaScriptEncoder.Default;
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = indented ? Formatting.Indented : Formatting.None })
            WriteToken(writer, token, encoder);
        return text.ToString();
    }

    private static void WriteToken(JsonTextWriter writer, JToken? token, JavaScriptEncoder encoder)
    {
        switch (token)
        {
            case null:
                writer.WriteNull();
                break;
            case JObject o:
                writer.WriteStartObject();
                foreach (var p in o.Properties())
                {
                    writer.WritePropertyName(encoder.Encode(p.Name), escape: false);
                    WriteToken(writer, p.Value, encoder);
                }
                writer.WriteEndObject();
                break;
            case JArray a:
                writer.WriteStartArray();
                foreach (var item in a) WriteToken(writer, item, encoder);
                writer.WriteEndArray();
                break;
            case JValue v:
                writer.WriteRawValue(ValueText(v.Value, v.Type, encoder));
                break;
            default:
                throw new ArgumentException($"a {token.Type} cannot be written");
        }
    }

    private static string ValueText(object? value, JTokenType type, JavaScriptEncoder encoder) => value switch
    {
        null => "null",
        _ when type == JTokenType.Raw => (string)value,
        string s => "\"" + encoder.Encode(s) + "\"",
        bool b => b ? "true" : "false",
        float f when float.IsFinite(f) => f.ToString(CultureInfo.InvariantCulture),
        double d when double.IsFinite(d) => d.ToString(CultureInfo.InvariantCulture),
        float or double => throw new ArgumentException($"{value} is not a number JSON can hold"),
        DateTime t => "\"" + Time(t) + "\"",
        IFormattable n when value.GetType().IsPrimitive || value is decimal => n.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"a {value.GetType().Name} cannot be written"),
    };

    /// <summary>The ISO form the files have always used: the fraction of a second without trailing zeros, then Z or the offset.</summary>
    public static string Time(DateTime t) =>
        t.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF", CultureInfo.InvariantCulture) + t.Kind switch
        {
            DateTimeKind.Utc => "Z",
            DateTimeKind.Local => t.ToString("zzz", CultureInfo.InvariantCulture),
            _ => "",
        };

    /// <summary>Reads a time written by <see cref="Time"/> (or any ISO form): Z gives UTC, an offset local time, none unspecified.</summary>
    public static DateTime ReadTime(JToken? token)
    {
        var s = Text(token) ?? throw new FormatException("a time is null");
        if (s.Length < 10 || s[4] != '-' || s[7] != '-') throw new FormatException($"'{s}' is not an ISO time");
        return DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    /// <summary>True for a missing value and for JSON's null.</summary>
    public static bool IsNull(JToken? token) => token is null || token.Type == JTokenType.Null;

    /// <summary>A text; null for a missing value or null; anything else is an <see cref="InvalidOperationException"/>.</summary>
    public static string? Text(JToken? token) => IsNull(token) ? null
        : token!.Type == JTokenType.String ? (string)((JValue)token).Value!
        : throw new InvalidOperationException($"a {Kind(token)} where a text belongs");

    public static int Int(JToken? token) =>
        int.TryParse(Number(token), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i
            : throw new FormatException($"{Number(token)} is not a whole number in range");

    public static long Long(JToken? token) =>
        long.TryParse(Number(token), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l
            : throw new FormatException($"{Number(token)} is not a whole number in range");

    public static float Float(JToken? token) =>
        float.TryParse(Number(token), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f
            : throw new FormatException($"{Number(token)} is not a number in range");

    public static decimal Decimal(JToken? token) =>
        decimal.TryParse(Number(token), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d
            : throw new FormatException($"{Number(token)} is not a number in range");

    /// <summary>A number's text as written; anything else is an <see cref="InvalidOperationException"/>.</summary>
    public static string Number(JToken? token) => token is JValue { Type: JTokenType.Raw, Value: string s }
        ? s
        : throw new InvalidOperationException($"a {Kind(token)} where a number belongs");

    /// <summary>The property named <paramref name="name"/> in any case (the last one, as a typed reader takes it).</summary>
    public static JToken? AnyCase(JObject o, string name)
    {
        JToken? found = null;
        foreach (var p in o.Properties())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) found = p.Value;
        return found;
    }

    private static string Kind(JToken? token) => token is null ? "missing value" : token.Type switch
    {
        JTokenType.Raw => "number",
        JTokenType.String => "text",
        JTokenType.Boolean => "boolean",
        _ => token.Type.ToString().ToLowerInvariant(),
    };
}
