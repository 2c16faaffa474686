/*
 * Holds an id and a name fixed at construction, either given directly or read from a JSON node.
 */
using Utils;

namespace Data;

/// <summary>One sticker of the album.</summary>
public sealed class Sticker
{
    public Sticker(int id, string name) { Id = id; Name = name; }

    public Sticker(object? node) : this(node.parseJsonInt("id"), node.parseJsonString("name")) { }

    public int Id { get; }
    public string Name { get; }
}
