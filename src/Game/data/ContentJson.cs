using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Pibo.Engine;

namespace Data;

/// <summary>
/// Typed reads of fields out of the packaged content's JSON: a text field in its plain text form,
/// numbers read with the invariant culture whatever the device's language.
/// </summary>
public static class ContentJson
{
    /// <summary>Parses a whole JSON text; damaged text raises a <see cref="JsonReaderException"/>.</summary>
    public static JToken Parse(string text)
    {
        // Dates stay texts: "hh_mm" and friends are read by their own formats.
        using var reader = new JsonTextReader(new StringReader(text))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        var root = JToken.ReadFrom(reader);
        if (reader.Read()) throw new JsonReaderException("Text after the JSON value.");
        return root;
    }

    /// <summary>The value under key; null when it is missing, JSON null, or node is not an object.</summary>
    public static JToken? Key(JToken? node, string key) =>
        node is JObject obj && obj.TryGetValue(key, StringComparison.Ordinal, out var value) && value.Type != JTokenType.Null
            ? value
            : null;

    /// <summary>The field's text form; "" when it is missing.</summary>
    public static string String(JToken? node, string key) => TextOf(Key(node, key)) ?? "";

    /// <summary>A field the content always provides; a missing one raises an error to the caller.</summary>
    public static int Int(JToken? node, string key) =>
        int.TryParse(Required(node, key), NumberStyles.Any, CultureInfo.InvariantCulture, out var number) ? number : 0;

    /// <summary>A field the content always provides; a missing one raises an error to the caller.</summary>
    public static float Float(JToken? node, string key) =>
        float.TryParse(Required(node, key), NumberStyles.Any, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)
            ? number
            : 0f;

    /// <summary>The converted elements of an array field, in order; null when it is missing or not an array.</summary>
    public static List<T>? List<T>(JToken? node, string key, Func<JToken, T> conversion)
    {
        if (Key(node, key) is not JArray elements) return null;
        var result = new List<T>(elements.Count);
        foreach (var element in elements) result.Add(conversion(element));
        return result;
    }

    /// <summary>
    /// The records of an array field, in order, leaving out (and logging) each element that cannot be read,
    /// so one damaged entry does not cost the others; empty when the field is missing or not an array.
    /// </summary>
    public static List<T> Records<T>(JToken? node, string key, Func<JToken, T> conversion, string assetPath)
    {
        var result = new List<T>();
        if (Key(node, key) is not JArray elements)
        {
            Log.Warning($"DataService: '{assetPath}' has no list \"{key}\"");
            return result;
        }
        for (int i = 0; i < elements.Count; i++)
        {
            try { result.Add(conversion(elements[i])); }
            catch (Exception e) { Log.Warning($"DataService: skipped entry {i} of '{assetPath}': {e.Message}"); }
        }
        return result;
    }

    /// <summary>A text as it is, a number in plain invariant form ("12", "0.25"), anything else as compact JSON.</summary>
    public static string? TextOf(JToken? value) => value switch
    {
        null => null,
        JValue { Value: null } => null,
        JValue { Value: string text } => text,
        JValue { Value: IFormattable number } => number.ToString(null, CultureInfo.InvariantCulture),
        JValue plain => plain.Value!.ToString(),
        _ => value.ToString(Formatting.None),
    };

    private static string Required(JToken? node, string key) =>
        TextOf(Key(node, key)) ?? throw new FormatException($"the field \"{key}\" is missing");
}
