using Newtonsoft.Json.Linq;

namespace Data;

/// <summary>The prizes of the lucky-draw wheel; the wheel gives its slot i to item i.</summary>
public sealed class LuckyDraw
{
    public LuckyDraw(IReadOnlyList<LuckyObject> items) { Items = items; }

    public LuckyDraw(JToken node, string assetPath) : this(ContentJson.Records(node, "list", element => new LuckyObject(element), assetPath)) { }

    public IReadOnlyList<LuckyObject> Items { get; }

    public sealed class LuckyObject
    {
        public LuckyObject(string id, int value, float weight) { Id = id; Value = value; Weight = weight; }

        public LuckyObject(JToken node) : this(ContentJson.String(node, "id"), ContentJson.Int(node, "value"), ContentJson.Float(node, "weight")) { }

        public string Id { get; }
        public int Value { get; }
        public float Weight { get; }
    }
}
