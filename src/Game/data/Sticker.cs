using Newtonsoft.Json.Linq;

namespace Data;

/// <summary>One sticker of the album.</summary>
public sealed class Sticker
{
    public Sticker(int id, string name) { Id = id; Name = name; }

    public Sticker(JToken node) : this(ContentJson.Int(node, "id"), ContentJson.String(node, "name")) { }

    public int Id { get; }
    public string Name { get; }
}
