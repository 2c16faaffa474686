namespace Pibo.Sdks.Purchasing;

/// <summary>What the store says of a product, in its own words and currency.</summary>
public sealed record ProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription,
    string isoCurrencyCode, decimal localizedPrice);
