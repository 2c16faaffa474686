namespace Pibo.Sdks.Purchasing;

public sealed class PurchaseEventArgs
{
    internal PurchaseEventArgs(Product product) => purchasedProduct = product;

    public Product purchasedProduct { get; }
}
