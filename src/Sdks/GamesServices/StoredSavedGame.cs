using System.Text.Json.Serialization;

namespace Pibo.Sdks.GamesServices;

/// <summary>One saved game as its file holds it: the data (Base64 in the file) and the metadata beside it.</summary>
internal sealed class StoredSavedGame
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("description")] public string Description { get; set; } = "";
    [JsonPropertyName("coverImage")] public byte[]? CoverImage { get; set; }
    [JsonPropertyName("playedTimeMs")] public long PlayedTimeMs { get; set; }
    [JsonPropertyName("lastModifiedUtc")] public DateTime LastModifiedUtc { get; set; }
    [JsonPropertyName("device")] public string Device { get; set; } = "";
    [JsonPropertyName("data")] public byte[] Data { get; set; } = [];

    public static StoredSavedGame New(string name) => new() { Name = name };
}
