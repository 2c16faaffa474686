namespace Pibo.Sdks.Purchasing;

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }
