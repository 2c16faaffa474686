using Pibo.Engine;

namespace Pibo.Sdks.Purchasing;

/// <summary>
/// The store's record of this player, "store/ledger.json" in the data folder: items owned for good,
/// subscriptions with their end, and purchases not yet confirmed by the game, which are delivered again at
/// every start until they are. Every change is one atomic write.
/// </summary>
internal sealed class StoreLedger
{
    public const string FolderName = "store";
    public const string FileName = "ledger.json";

    public List<Purchase> Owned { get; set; } = new();
    public List<Purchase> Subscriptions { get; set; } = new();
    public List<Purchase> Unconfirmed { get; set; } = new();

    public sealed class Purchase
    {
        public string ProductId { get; set; } = "";
        public string TransactionId { get; set; } = "";
        public DateTime PurchaseDate { get; set; }
        /// <summary>For a subscription: when it ends; it does not renew.</summary>
        public DateTime? ExpiryDate { get; set; }
        public string Receipt { get; set; } = "";
    }

    public static string PathOf => Path.Combine(Application.persistentDataPath, FolderName, FileName);

    /// <summary>The ledger; an unreadable file is moved aside and the store starts with an empty one.</summary>
    public static StoreLedger Load()
    {
        var ledger = StandInFiles.Read<StoreLedger>(PathOf, "Store: " + FileName) ?? new StoreLedger();
        ledger.Owned = ledger.Owned?.FindAll(p => p is not null) ?? new();
        ledger.Subscriptions = ledger.Subscriptions?.FindAll(p => p is not null) ?? new();
        ledger.Unconfirmed = ledger.Unconfirmed?.FindAll(p => p is not null) ?? new();
        return ledger;
    }

    public void Save() => StandInFiles.Write(PathOf, this);

    public bool OwnsForGood(string productId) => Owned.Exists(p => p.ProductId == productId);

    public Purchase? RunningSubscription(string productId, DateTime now) =>
        Subscriptions.FindLast(p => p.ProductId == productId && p.ExpiryDate > now);

    public Purchase? LatestSubscription(string productId) => Subscriptions.FindLast(p => p.ProductId == productId);
}
