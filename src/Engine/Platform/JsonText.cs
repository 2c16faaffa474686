using System.Collections;
using System.Globalization;
using System.Text.Encodings.Web;
using Newtonsoft.Json;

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
    /// and numbers kept as written (<see cref="JsonKind.Raw"/>). A name given twice in one object, a number JSON does
    /// not allow, or anything after the value is a <see cref="JsonReaderException"/>. With
    /// <paramref name="keepText"/> every value also keeps the text it was read from (<see cref="WrittenText"/>).
    /// </summary>
    public static JsonItem Parse(string text, bool keepText = false)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            MaxDepth = 64,
        };
        var scan = new Scan(reader, text, keepText);
        if (!scan.Next()) throw new JsonReaderException("the text holds no JSON value");
        var value = scan.Value();
        if (scan.Next()) throw new JsonReaderException($"more text after the JSON value (line {reader.LineNumber})");
        return value;
    }

    /// <summary>The text a value was read from, as it stands in the file (parsed with <c>keepText</c>).</summary>
    public static string WrittenText(JsonItem token) =>
        token.Written ?? throw new InvalidOperationException("the value was read without its text");

    private sealed class Scan(JsonTextReader reader, string text, bool keepText)
    {
        private readonly List<int> _lines = LineStarts(text);
        private int _end;
        private int _start;

        private int End => _lines[reader.LineNumber - 1] + reader.LinePosition;

        /// <summary>The next token other than a comment; where it starts is after the last one's end, its separators and spaces.</summary>
        public bool Next()
        {
            while (true)
            {
                var before = _end;
                if (!reader.Read()) return false;
                _end = End;
                if (reader.TokenType == JsonToken.Comment) continue;
                _start = before;
                while (_start < _end && (char.IsWhiteSpace(text[_start]) || text[_start] is ',' or ':')) _start++;
                return true;
            }
        }

        public JsonItem Value()
        {
            int start = _start;
            var value = Token();
            if (keepText) value.Written = text[start.._end];
            return value;
        }

        private JsonItem Token()
        {
            switch (reader.TokenType)
            {
                case JsonToken.StartObject:
                    var o = new JsonMap();
                    while (Next() && reader.TokenType == JsonToken.PropertyName)
                    {
                        var name = (string)reader.Value!;
                        if (o.ContainsKey(name)) throw new JsonReaderException($"the name '{name}' is given twice (line {reader.LineNumber})");
                        if (!Next()) break;
                        o.Add(name, Value());
                    }
                    return reader.TokenType == JsonToken.EndObject ? o : throw CutShort();
                case JsonToken.StartArray:
                    var a = new JsonList();
                    while (Next() && reader.TokenType != JsonToken.EndArray) a.Add(Value());
                    return reader.TokenType == JsonToken.EndArray ? a : throw CutShort();
                case JsonToken.Integer:
                case JsonToken.Float:
                    // The reader turns numbers into values; the text as written is what JSON holds.
                    var number = text[_start.._end];
                    return IsJsonNumber(number) ? JsonItem.Raw(number)
                        : throw new JsonReaderException($"'{number}' is not a JSON number (line {reader.LineNumber})");
                case JsonToken.String:
                    return (string)reader.Value!;
                case JsonToken.Boolean:
                    return (bool)reader.Value!;
                case JsonToken.Null:
                    return JsonItem.Null();
                default:
                    throw new JsonReaderException($"unexpected {reader.TokenType} (line {reader.LineNumber})");
            }
        }

        private JsonReaderException CutShort() => new($"the text ends inside a value (line {reader.LineNumber})");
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
    public static string Write(JsonItem? token, bool indented = false, bool relaxed = false)
    {
        var encoder = relaxed ? JavaScriptEncoder.UnsafeRelaxedJsonEscaping : JavaScriptEncoder.Default;
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = indented ? Formatting.Indented : Formatting.None })
            WriteToken(writer, token, encoder);
        return text.ToString();
    }

    private static void WriteToken(JsonTextWriter writer, JsonItem? token, JavaScriptEncoder encoder)
    {
        switch (token)
        {
            case null:
                writer.WriteNull();
                break;
            case JsonMap o:
                writer.WriteStartObject();
                foreach (var (name, value) in o)
                {
                    writer.WritePropertyName(encoder.Encode(name), escape: false);
                    WriteToken(writer, value, encoder);
                }
                writer.WriteEndObject();
                break;
            case JsonList a:
                writer.WriteStartArray();
                foreach (var item in a) WriteToken(writer, item, encoder);
                writer.WriteEndArray();
                break;
            case JsonScalar v:
                writer.WriteRawValue(ValueText(v.Value, v.Type, encoder));
                break;
            default:
                throw new ArgumentException($"a {token.Type} cannot be written");
        }
    }

    private static string ValueText(object? value, JsonKind type, JavaScriptEncoder encoder) => value switch
    {
        null => "null",
        _ when type == JsonKind.Raw => (string)value,
        string s => "\"" + encoder.Encode(s) + "\"",
        bool b => b ? "true" : "false",
        float f when float.IsFinite(f) => f.ToString(CultureInfo.InvariantCulture),
        double d when double.IsFinite(d) => d.ToString(CultureInfo.InvariantCulture),
        float or double => throw new ArgumentException($"{value} is not a number JSON can hold"),
        DateTime t => "\"" + Time(t) + "\"",
        IFormattable n when value.GetType().IsPrimitive || value is decimal => n.ToString(null, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"a {value.GetType().Name} cannot be written"),
    };

    /// <summary>
    /// A value the services hand over as a JSON value: texts, numbers, booleans, times, enums (as numbers),
    /// maps and lists of them; anything else is a <see cref="NotSupportedException"/>.
    /// </summary>
    public static JsonItem FromValue(object? value) => value switch
    {
        null => JsonItem.Null(),
        JsonItem token => token,
        string or bool or DateTime or decimal => Scalar(value),
        char c => c.ToString(),
        Enum e => Scalar(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), CultureInfo.InvariantCulture)),
        _ when value.GetType().IsPrimitive && value is not (IntPtr or UIntPtr) => Scalar(value),
        IDictionary map => FromMap(map),
        IEnumerable list => new JsonList(list.Cast<object?>().Select(FromValue)),
        _ => throw new NotSupportedException($"a {value.GetType().Name} is not a value a file holds"),
    };

    private static JsonScalar Scalar(object value) => new(value, value switch
    {
        string => JsonKind.String,
        bool => JsonKind.Boolean,
        DateTime => JsonKind.Date,
        float or double or decimal => JsonKind.Float,
        _ => JsonKind.Integer,
    });

    private static JsonMap FromMap(IDictionary map)
    {
        var o = new JsonMap();
        foreach (DictionaryEntry entry in map) o[Convert.ToString(entry.Key, CultureInfo.InvariantCulture)!] = FromValue(entry.Value);
        return o;
    }

    /// <summary>The ISO form the files have always used: the fraction of a second without trailing zeros, then Z or the offset.</summary>
    public static string Time(DateTime t) =>
        t.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss.FFFFFFF", CultureInfo.InvariantCulture) + t.Kind switch
        {
            DateTimeKind.Utc => "Z",
            DateTimeKind.Local => t.ToString("zzz", CultureInfo.InvariantCulture),
            _ => "",
        };

    /// <summary>Reads a time written by <see cref="Time"/> (or any ISO form): Z gives UTC, an offset local time, none unspecified.</summary>
    public static DateTime ReadTime(JsonItem? token)
    {
        var s = Text(token) ?? throw new FormatException("a time is null");
        if (s.Length < 10 || s[4] != '-' || s[7] != '-') throw new FormatException($"'{s}' is not an ISO time");
        return DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
    }

    /// <summary>True for a missing value and for JSON's null.</summary>
    public static bool IsNull(JsonItem? token) => token is null || token.Type == JsonKind.Null;

    /// <summary>A text; null for a missing value or null; anything else is an <see cref="InvalidOperationException"/>.</summary>
    public static string? Text(JsonItem? token) => IsNull(token) ? null
        : token!.Type == JsonKind.String ? (string)((JsonScalar)token).Value!
        : throw new InvalidOperationException($"a {Kind(token)} where a text belongs");

    public static int Int(JsonItem? token) =>
        int.TryParse(Number(token), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i
            : throw new FormatException($"{Number(token)} is not a whole number in range");

    public static long Long(JsonItem? token) =>
        long.TryParse(Number(token), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) ? l
            : throw new FormatException($"{Number(token)} is not a whole number in range");

    public static float Float(JsonItem? token) =>
        float.TryParse(Number(token), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f
            : throw new FormatException($"{Number(token)} is not a number in range");

    public static decimal Decimal(JsonItem? token) =>
        decimal.TryParse(Number(token), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d
            : throw new FormatException($"{Number(token)} is not a number in range");

    /// <summary>A number's text as written; anything else is an <see cref="InvalidOperationException"/>.</summary>
    public static string Number(JsonItem? token) => token is JsonScalar { Type: JsonKind.Raw, Value: string s }
        ? s
        : throw new InvalidOperationException($"a {Kind(token)} where a number belongs");

    /// <summary>The property named <paramref name="name"/> in any case (the last one, as a typed reader takes it).</summary>
    public static JsonItem? AnyCase(JsonMap o, string name)
    {
        JsonItem? found = null;
        foreach (var (member, value) in o)
            if (string.Equals(member, name, StringComparison.OrdinalIgnoreCase)) found = value;
        return found;
    }

    private static string Kind(JsonItem? token) => token is null ? "missing value" : token.Type switch
    {
        JsonKind.Raw => "number",
        JsonKind.String => "text",
        JsonKind.Boolean => "boolean",
        _ => token.Type.ToString().ToLowerInvariant(),
    };
}
