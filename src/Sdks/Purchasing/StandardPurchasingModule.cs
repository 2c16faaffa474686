namespace Pibo.Sdks.Purchasing;

/// <summary>
/// The purchasing module and the store it sells through. On the desktop that is the desktop store, which needs
/// what a real store keeps on its own servers: its signing key and its product catalogue.
/// </summary>
public sealed class StandardPurchasingModule
{
    private StandardPurchasingModule(DesktopStoreSettings settings) => Settings = settings;

    public static StandardPurchasingModule Instance(DesktopStoreSettings settings) => new(settings);

    public DesktopStoreSettings Settings { get; }

    /// <summary>The desktop store answers as the Google Play store.</summary>
    public AppStore appStore => AppStore.GooglePlay;

    /// <summary>The package's own pretend billing; the desktop store is used only when this is off.</summary>
    public bool useMockBilling { get; set; } = true;
}

/// <param name="SigningKey">the store's private key: PKCS#8, Base64</param>
/// <param name="CataloguePath">the catalogue file: titles and prices of the products</param>
public sealed record DesktopStoreSettings(string SigningKey, string CataloguePath);
