namespace Pibo.Sdks.Purchasing;

public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> _products = new();

    private ConfigurationBuilder(StandardPurchasingModule module) => Module = module;

    public static ConfigurationBuilder Instance(StandardPurchasingModule module) => new(module);

    public StandardPurchasingModule Module { get; }
    public IReadOnlyList<ProductDefinition> Products => _products;

    public ConfigurationBuilder AddProduct(string id, ProductType type)
    {
        _products.RemoveAll(p => p.id == id);
        _products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}
