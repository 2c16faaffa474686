namespace Pibo.Sdks.Purchasing;

public enum ProductType { Consumable, NonConsumable, Subscription }
