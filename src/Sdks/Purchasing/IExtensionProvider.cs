namespace Pibo.Sdks.Purchasing;

public interface IExtensionProvider
{
    T GetExtension<T>() where T : class, IStoreExtension;
}

public interface IStoreExtension { }

/// <summary>Restore on the Google Play store: owned items and running subscriptions are delivered again.</summary>
public interface IGooglePlayStoreExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool> callback);
}

/// <summary>Restore on the other stores, and the introductory-price data of subscriptions by store-specific id.</summary>
public interface IAppleExtensions : IStoreExtension
{
    void RestoreTransactions(Action<bool> callback);
    Dictionary<string, string> GetIntroductoryPriceDictionary();
}

public interface ITransactionHistoryExtensions : IStoreExtension
{
    /// <summary>The store's description of the last failed purchase; null when none failed.</summary>
    PurchaseFailureDescription? GetLastPurchaseFailureDescription();
}

public sealed record PurchaseFailureDescription(string productId, PurchaseFailureReason reason, string message);
