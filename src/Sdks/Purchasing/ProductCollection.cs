namespace Pibo.Sdks.Purchasing;

public sealed class ProductCollection
{
    private readonly List<Product> _all;

    internal ProductCollection(List<Product> all) => _all = all;

    public IReadOnlyList<Product> all => _all;

    public Product? WithID(string id) => _all.Find(p => p.definition.id == id);
}
