namespace Pibo.Sdks.Purchasing;

public interface IStoreController
{
    ProductCollection products { get; }
    void InitiatePurchase(string productId, string payload);
    void InitiatePurchase(string productId);
    /// <summary>Finishes a purchase the game answered as pending; it is then delivered no more.</summary>
    void ConfirmPendingPurchase(Product product);
}
