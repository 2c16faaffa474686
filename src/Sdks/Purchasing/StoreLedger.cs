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

        internal static Purchase Read(JsonMap o) => new()
        {
            ProductId = StandInFiles.Field(o, nameof(ProductId), "", StandInFiles.Text),
            TransactionId = StandInFiles.Field(o, nameof(TransactionId), "", StandInFiles.Text),
            PurchaseDate = StandInFiles.Field(o, nameof(PurchaseDate), default, JsonText.ReadTime),
            ExpiryDate = StandInFiles.Field<DateTime?>(o, nameof(ExpiryDate), null, t => JsonText.ReadTime(t)),
            Receipt = StandInFiles.Field(o, nameof(Receipt), "", StandInFiles.Text),
        };

        internal JsonMap ToJson() => new()
        {
            [nameof(ProductId)] = ProductId, [nameof(TransactionId)] = TransactionId, [nameof(PurchaseDate)] = PurchaseDate,
            [nameof(ExpiryDate)] = ExpiryDate, [nameof(Receipt)] = Receipt,
        };
    }

    public static string PathOf => Path.Combine(Application.persistentDataPath, FolderName, FileName);

    /// <summary>The ledger; an unreadable file is moved aside and the store starts with an empty one.</summary>
    public static StoreLedger Load()
    {
        var ledger = StandInFiles.Read(PathOf, "Store: " + FileName, Read) ?? new StoreLedger();
        ledger.Owned = ledger.Owned?.FindAll(p => p is not null) ?? new();
        ledger.Subscriptions = ledger.Subscriptions?.FindAll(p => p is not null) ?? new();
        ledger.Unconfirmed = ledger.Unconfirmed?.FindAll(p => p is not null) ?? new();
        return ledger;
    }

    public void Save() => StandInFiles.Write(PathOf, new JsonMap
    {
        [nameof(Owned)] = Json(Owned), [nameof(Subscriptions)] = Json(Subscriptions), [nameof(Unconfirmed)] = Json(Unconfirmed),
    });

    private static JsonItem Json(List<Purchase>? list) => list is null ? JsonItem.Null() : new JsonList(list.Select(p => p?.ToJson()));

    private static StoreLedger Read(JsonMap o) => new()
    {
        Owned = StandInFiles.Field(o, nameof(Owned), new(), t => StandInFiles.List(t, Purchase.Read)),
        Subscriptions = StandInFiles.Field(o, nameof(Subscriptions), new(), t => StandInFiles.List(t, Purchase.Read)),
        Unconfirmed = StandInFiles.Field(o, nameof(Unconfirmed), new(), t => StandInFiles.List(t, Purchase.Read)),
    };

    public bool OwnsForGood(string productId) => Owned.Exists(p => p.ProductId == productId);

    public Purchase? RunningSubscription(string productId, DateTime now) =>
        Subscriptions.FindLast(p => p.ProductId == productId && p.ExpiryDate > now);

    public Purchase? LatestSubscription(string productId) => Subscriptions.FindLast(p => p.ProductId == productId);
}
