namespace Pibo.Sdks.Purchasing;

/// <summary>A product as the store knows it, with the receipt of its latest purchase when there is one.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase)
    {
        this.definition = definition;
        this.metadata = metadata;
        this.availableToPurchase = availableToPurchase;
    }

    public ProductDefinition definition { get; }
    public ProductMetadata metadata { get; }
    public bool availableToPurchase { get; }
    public string? transactionID { get; internal set; }
    /// <summary>The signed receipt of the purchase being delivered, or of what is owned; null otherwise.</summary>
    public string? receipt { get; internal set; }
    public bool hasReceipt => !string.IsNullOrEmpty(receipt);

    public override string ToString() => $"{definition.id} ({definition.type}, {metadata.localizedPriceString})";
}
