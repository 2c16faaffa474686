using System.Globalization;
using Newtonsoft.Json;

namespace ZUserData;

/// <summary>
/// Every stored or sent record goes through here, with the serializer's own defaults, so the stored form
/// does not change when someone sets process-wide serializer defaults.
/// </summary>
public static class JsonService
{
    // Made at its first use only: the records' plain shapes do without it (see PlainRecordJson).
    private static class Stock
    {
        public static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
        {
            // As the plain deserialize call does: trailing text after the record is an error, not ignored.
            CheckAdditionalContent = true,
            ContractResolver = new PlainContractResolver(),
        });
    }

    public static string ToJson(object? obj, bool isPrettyPrint)
    {
        var formatting = isPrettyPrint ? Formatting.Indented : Formatting.None;
        if (Write(obj, formatting, plain: true) is { } text) return text;
        return Write(obj, formatting, plain: false)!;
    }

    public static T? ToObject<T>(string json)
    {
        using (var reader = new JsonTextReader(new StringReader(json)))
            if (PlainRecordJson.TryRead<T>(reader, out var value)) return value;
        using (var reader = new JsonTextReader(new StringReader(json)))
            return Stock.Serializer.Deserialize<T>(reader);
    }

    private static string? Write(object? obj, Formatting formatting, bool plain)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = formatting })
        {
            if (!plain) Stock.Serializer.Serialize(writer, obj);
            else if (!PlainRecordJson.TryWrite(writer, obj)) return null;
        }
        return text.ToString();
    }
}
