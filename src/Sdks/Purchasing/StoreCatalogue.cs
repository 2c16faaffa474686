using Newtonsoft.Json;
using Pibo.Engine;

namespace Pibo.Sdks.Purchasing;

/// <summary>The store's own description of the products it sells: title, price, currency and price text.</summary>
internal sealed class StoreCatalogue
{
    public List<Entry> Products { get; set; } = new();

    public sealed class Entry
    {
        public string Id { get; set; } = "";
        public string Title { get; set; } = "";
        public string Description { get; set; } = "";
        public decimal Price { get; set; }
        public string Currency { get; set; } = "";
        public string PriceText { get; set; } = "";

        internal static Entry Read(JsonMap o) => new()
        {
            Id = StandInFiles.Field(o, nameof(Id), "", StandInFiles.Text),
            Title = StandInFiles.Field(o, nameof(Title), "", StandInFiles.Text),
            Description = StandInFiles.Field(o, nameof(Description), "", StandInFiles.Text),
            Price = StandInFiles.Field(o, nameof(Price), 0m, JsonText.Decimal),
            Currency = StandInFiles.Field(o, nameof(Currency), "", StandInFiles.Text),
            PriceText = StandInFiles.Field(o, nameof(PriceText), "", StandInFiles.Text),
        };
    }

    public Entry? Find(string id) => Products.Find(p => p.Id == id);

    /// <summary>The catalogue file; an unreadable one sells nothing, and says so.</summary>
    public static StoreCatalogue Load(string path)
    {
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path));
            var products = JsonText.IsNull(root) ? null
                : StandInFiles.Field<List<Entry>?>(root as JsonMap ?? throw new InvalidDataException("not a JSON object"), nameof(Products), null,
                    t => StandInFiles.List(t, Entry.Read));
            if (products is not null)
            {
                // An entry without an id (or with a null one) sells nothing.
                var catalogue = new StoreCatalogue { Products = products.FindAll(p => p is { Id.Length: > 0 }) };
                return catalogue;
            }
            Log.Error("Store: the catalogue " + Path.GetFileName(path) + " lists no products");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error("Store: the catalogue " + Path.GetFileName(path) + " cannot be read: " + e.Message);
        }
        return new StoreCatalogue();
    }
}
