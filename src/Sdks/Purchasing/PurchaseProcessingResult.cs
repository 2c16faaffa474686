namespace Pibo.Sdks.Purchasing;

/// <summary>The game's answer to a delivered purchase: finished, or to be delivered again until it is confirmed.</summary>
public enum PurchaseProcessingResult { Complete, Pending }
