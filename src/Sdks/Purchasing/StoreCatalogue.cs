using System.Text.Json;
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
    }

    public Entry? Find(string id) => Products.Find(p => p.Id == id);

    /// <summary>The catalogue file; an unreadable one sells nothing, and says so.</summary>
    public static StoreCatalogue Load(string path)
    {
        try
        {
            var catalogue = JsonSerializer.Deserialize<StoreCatalogue>(File.ReadAllText(path), StandInFiles.Json);
            if (catalogue?.Products is { } products)
            {
                catalogue.Products = products.FindAll(p => p is not null && p.Id.Length > 0);
                return catalogue;
            }
            Log.Error("Store: the catalogue " + Path.GetFileName(path) + " lists no products");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("Store: the catalogue " + Path.GetFileName(path) + " cannot be read: " + e.Message);
        }
        return new StoreCatalogue();
    }
}
