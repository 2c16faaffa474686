namespace Pibo.Sdks.Purchasing;

/// <summary>What the store calls back, always on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);
    void OnInitializeFailed(InitializationFailureReason error);
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent);
    void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason);
}
