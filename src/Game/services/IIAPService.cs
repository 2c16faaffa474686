/*
 * Carries purchases and restores between the store and the selling screens: calls start the work,
 * and the outcome arrives through callbacks. PurchaseGrant.GrantDelivered needs the concrete
 * IAPService behind this interface; with another implementation it returns false and grants
 * nothing.
 */
namespace Framework.Interface;

/// <summary>In-app purchases: the store's products and prices, buying, restoring, and the answers to the selling screens.</summary>
public interface IIAPService : IService
{
    void Update();
    bool IsInitialized();
    void BuyProductId(string skuId);
    void BuySubscriptionId(string skuId);
    string GetLocalizedPrice(string skuId);
    void CheckAndReInitIAP();
    void RestoreTransactions();
    void SetPurchaseSuccessCallback(Action<string> callback);
    void SetPurchaseFailedCallback(Action<string> callback);
    /// <summary>
    /// The message may be null, so a handler must cope without one.
    /// </summary>
    void SetRestoreFailedCallback(Action<string?> callback);
    void SetRestoreTransactionSuccessCallback(Action<bool> callback);
    void RemovePurchaseSuccessCallback(Action<string> callback);
    void RemovePurchaseFailedCallback(Action<string> callback);
    void RemoveRestoreTransactionSuccessCallback(Action<bool> callback);
    void RemoveRestoreFailedCallback(Action<string?> callback);
}
