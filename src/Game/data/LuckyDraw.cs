/*
 * Builds the lucky-draw prizes from the records under "list" in a JSON node, each record giving
 * one LuckyObject its id, value and weight.
 */
using Utils;

namespace Data;

/// <summary>The prizes of the lucky-draw wheel; the wheel gives its slot i to item i.</summary>
public sealed class LuckyDraw
{
    /// <summary>
    /// Keeps the given list itself, not a copy, so later changes to it show in Items.
    /// </summary>
    public LuckyDraw(IReadOnlyList<LuckyObject> items) { Items = items; }

    public LuckyDraw(object? node, string assetPath) : this(ContentJson.Records(node, "list", element => new LuckyObject(element), assetPath)) { }

    public IReadOnlyList<LuckyObject> Items { get; }

    public sealed class LuckyObject
    {
        public LuckyObject(string id, int value, float weight) { Id = id; Value = value; Weight = weight; }

        public LuckyObject(object? node) : this(node.parseJsonString("id"), node.parseJsonInt("value"), node.parseJsonFloat("weight")) { }

        public string Id { get; }
        public int Value { get; }
        public float Weight { get; }
    }
}
