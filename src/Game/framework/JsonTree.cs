using System.Globalization;
using Newtonsoft.Json;

namespace Utils;

/// <summary>
/// Reads JSON text into a tree of plain values: a dictionary from key to value for each object, a list for
/// each array, long or double for numbers, string, bool and null. Damaged text raises a <see cref="JsonReaderException"/>.
/// </summary>
public static class JsonTree
{
    public static object? Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            Culture = CultureInfo.InvariantCulture,
        };
        if (!ReadSkippingComments(reader)) throw new JsonReaderException("No JSON value in the text.");
        var root = ReadValue(reader);
        if (ReadSkippingComments(reader)) throw new JsonReaderException($"Text after the JSON value at position {reader.LinePosition}.");
        return root;
    }

    private static object? ReadValue(JsonTextReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var obj = new Dictionary<string, object?>(StringComparer.Ordinal);
                while (ReadSkippingComments(reader) && reader.TokenType == JsonToken.PropertyName)
                {
                    var key = (string)reader.Value!;
                    if (!ReadSkippingComments(reader)) break;
                    obj[key] = ReadValue(reader);
                }
                if (reader.TokenType != JsonToken.EndObject) throw new JsonReaderException("Unterminated JSON object.");
                return obj;
            case JsonToken.StartArray:
                var list = new List<object?>();
                while (ReadSkippingComments(reader) && reader.TokenType != JsonToken.EndArray)
                    list.Add(ReadValue(reader));
                if (reader.TokenType != JsonToken.EndArray) throw new JsonReaderException("Unterminated JSON array.");
                return list;
            case JsonToken.Integer:
                // Integers too large for a long arrive as big integers; the tree keeps numbers as long or double.
                return reader.Value is long l ? l : (object)Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
            case JsonToken.Float:
            case JsonToken.String:
            case JsonToken.Boolean:
                return reader.Value;
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            default:
                throw new JsonReaderException($"Unexpected JSON token {reader.TokenType}.");
        }
    }

    private static bool ReadSkippingComments(JsonTextReader reader)
    {
        while (reader.Read())
            if (reader.TokenType != JsonToken.Comment) return true;
        return false;
    }
}
