namespace Pibo.Sdks.Purchasing;

/// <summary>Starts the store with its listener; the answer comes frames later, on the main thread.</summary>
public static class StorePurchasing
{
    public static void Initialize(IStoreListener listener, ConfigurationBuilder builder) => DesktopStore.Instance.Initialize(listener, builder);
}
