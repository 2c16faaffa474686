using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>One saved game as its file holds it: the data (Base64 in the file) and the metadata beside it.</summary>
internal sealed class StoredSavedGame
{
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public byte[]? CoverImage { get; set; }
    public long PlayedTimeMs { get; set; }
    public DateTime LastModifiedUtc { get; set; }
    public string Device { get; set; } = "";
    public byte[] Data { get; set; } = [];

    public static StoredSavedGame New(string name) => new() { Name = name };

    // Names as they stand in the file.
    public JsonMap ToJson() => new()
    {
        ["name"] = Name, ["description"] = Description, ["coverImage"] = Bytes(CoverImage), ["playedTimeMs"] = PlayedTimeMs,
        ["lastModifiedUtc"] = LastModifiedUtc, ["device"] = Device, ["data"] = Bytes(Data),
    };

    // Base64 stands in the file as it is: its '+' is not escaped like a text's.
    private static JsonItem Bytes(byte[]? bytes) => bytes is null ? JsonItem.Null() : JsonItem.Raw("\"" + Convert.ToBase64String(bytes) + "\"");

    /// <summary>The saved game of a file; members it does not know are skipped, a member of the wrong kind raises.</summary>
    public static StoredSavedGame Read(JsonMap o)
    {
        var game = new StoredSavedGame();
        foreach (var (name, value) in o)
        {
            bool isNull = JsonText.IsNull(value);
            switch (name)
            {
                case "name": game.Name = JsonText.Text(value)!; break;
                case "description": game.Description = JsonText.Text(value)!; break;
                case "coverImage": game.CoverImage = isNull ? null : Convert.FromBase64String(JsonText.Text(value)!); break;
                case "playedTimeMs": game.PlayedTimeMs = JsonText.Long(value); break;
                case "lastModifiedUtc": game.LastModifiedUtc = JsonText.ReadTime(value); break;
                case "device": game.Device = JsonText.Text(value)!; break;
                case "data": game.Data = isNull ? null! : Convert.FromBase64String(JsonText.Text(value)!); break;
            }
        }
        return game;
    }
}
