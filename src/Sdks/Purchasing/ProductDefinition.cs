namespace Pibo.Sdks.Purchasing;

public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);
