using System.Globalization;
using Newtonsoft.Json;

namespace ZUserData;

/// <summary>
/// Every stored or sent record goes through here, with the serializer's own defaults, so the stored form
/// does not change when someone sets process-wide serializer defaults.
/// </summary>
public static class JsonService
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        // As the plain deserialize call does: trailing text after the record is an error, not ignored.
        CheckAdditionalContent = true,
        ContractResolver = new PlainContractResolver(),
    });

    public static string ToJson(object? obj, bool isPrettyPrint)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = isPrettyPrint ? Formatting.Indented : Formatting.None })
            Serializer.Serialize(writer, obj);
        return text.ToString();
    }

    public static T? ToObject<T>(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json));
        return Serializer.Deserialize<T>(reader);
    }
}
