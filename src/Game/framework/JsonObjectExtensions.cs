using System.Collections;
using System.Globalization;

namespace Utils;

/// <summary>Reads fields out of a tree parsed by <see cref="JsonTree"/>.</summary>
public static class JsonObjectExtensions
{
    /// <summary>The value under key; null when it is missing or jsonObj is not an object.</summary>
    public static object? parseJsonKey(this object? jsonObj, string key) =>
        jsonObj is IDictionary<string, object?> fields && fields.TryGetValue(key, out var value) ? value : null;

    /// <summary>The field's text form; "" when it is missing.</summary>
    public static string parseJsonString(this object? jsonObj, string fieldName) =>
        jsonObj.parseJsonKey(fieldName).ToJsonText() ?? "";

    public static string tryParseJsonString(this object? jsonObj, string fieldName) => jsonObj.parseJsonString(fieldName);

    /// <summary>
    /// For fields the content always provides: a null, non-object or keyless jsonObj, or a null value,
    /// raises an error to the caller.
    /// </summary>
    public static int parseJsonInt(this object? jsonObj, string fieldName)
    {
        var value = ((IDictionary<string, object?>)jsonObj!)[fieldName];
        return MathfExtensions.parseInt(value.ToJsonText() ?? throw new NullReferenceException($"JSON field '{fieldName}' is null"));
    }

    /// <summary>For fields the content always provides: a missing value raises an error to the caller.</summary>
    public static float parseJsonFloat(this object? jsonObj, string fieldName) =>
        MathfExtensions.parseFloat(jsonObj.parseJsonKey(fieldName).ToJsonText() ?? throw new NullReferenceException($"JSON field '{fieldName}' is missing"));

    /// <summary>The converted elements of an array field, in order; null when the field is missing or not an array.</summary>
    public static List<T>? parseJsonObjList<T>(this object? jsonObj, string fieldName, Func<object?, T> conversion)
    {
        if (jsonObj.parseJsonKey(fieldName) is not IList elements) return null;
        var result = new List<T>(elements.Count);
        foreach (var element in elements) result.Add(conversion(element));
        return result;
    }

    /// <summary>A text as it is, a number in plain invariant form ("12", "0.25").</summary>
    public static string? ToJsonText(this object? value) => value switch
    {
        null => null,
        string text => text,
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
