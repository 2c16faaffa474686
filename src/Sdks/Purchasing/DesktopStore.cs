using System.Security.Cryptography;
using Pibo.Engine;

namespace Pibo.Sdks.Purchasing;

/// <summary>
/// The store on the desktop. It sells the catalogue's products through a purchase dialog, signs a receipt for
/// every purchase with its own key, keeps the player's ledger, and delivers each purchase to the game until
/// the game confirms it, again at every start if need be. Every answer reaches the game frames later on the
/// main thread; without the network the store is unavailable.
/// </summary>
public sealed class DesktopStore : IStoreController, IExtensionProvider, IGooglePlayStoreExtensions, IAppleExtensions, ITransactionHistoryExtensions
{
    private static DesktopStore? _instance;

    private readonly AnswerQueue _answers;
    private IStoreListener? _listener;
    private ECDsa? _key;
    private ProductCollection _products = new(new List<Product>());
    private bool _initialized;
    private string? _purchaseInProgress;
    private PurchaseFailureDescription? _lastFailure;

    private DesktopStore()
    {
        Script = new StoreScript();
        _answers = new AnswerQueue("_DesktopStore", "Store", () => Script.Hold);
    }

    public static DesktopStore Instance => _instance ??= new DesktopStore();

    /// <summary>A new store for the next run: nothing initialised, no script, no dialog; the ledger stays.</summary>
    public static void Reset()
    {
        StoreDialog.Close();
        _instance?._key?.Dispose();
        _instance = null;
    }

    public StoreScript Script { get; }

    /// <summary>The product a purchase dialog or scripted answer is open for; null when none.</summary>
    public string? PurchaseInProgress => _purchaseInProgress;

    /// <summary>Purchases the store has sold that the game has not confirmed yet, oldest first.</summary>
    public IReadOnlyList<string> UnconfirmedTransactions => StoreLedger.Load().Unconfirmed.ConvertAll(p => p.TransactionId);

    public ProductCollection products => _products;

    private static bool IsOnline => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>Delivers every waiting answer now, on the calling thread.</summary>
    public void DeliverNow() => _answers.DeliverAll();

    internal void Initialize(IStoreListener listener, ConfigurationBuilder builder)
    {
        if (Script.NoInit) return;
        var failure = Script.TakeInitFailure();
        _answers.Add(() =>
        {
            if (failure is { } reason) { listener.OnInitializeFailed(reason); return; }
            if (builder.Module.useMockBilling)
            {
                Log.Warning("Store: the package's mock billing is on, so the desktop store stays off");
                listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable);
                return;
            }
            if (!IsOnline) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
            if (!TryLoadKey(builder.Module.Settings.SigningKey)) { listener.OnInitializeFailed(InitializationFailureReason.AppNotKnown); return; }
            var catalogue = StoreCatalogue.Load(builder.Module.Settings.CataloguePath);
            var list = new List<Product>();
            foreach (var definition in builder.Products)
            {
                var entry = catalogue.Find(definition.id);
                var metadata = entry is null
                    ? new ProductMetadata("", "", "", "", 0m)
                    : new ProductMetadata(entry.PriceText, entry.Title, entry.Description, entry.Currency, entry.Price);
                list.Add(new Product(definition, metadata, entry is not null));
            }
            if (!list.Exists(p => p.availableToPurchase)) { listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable); return; }
            StoreLedger ledger;
            try { ledger = StoreLedger.Load(); }
            catch (IOException) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
            foreach (var product in list)
            {
                var held = ledger.Owned.FindLast(p => p.ProductId == product.definition.id) ?? ledger.LatestSubscription(product.definition.id);
                if (held is null) continue;
                product.transactionID = held.TransactionId;
                product.receipt = held.Receipt;
            }
            _products = new ProductCollection(list);
            _listener = listener;
            _initialized = true;
            listener.OnInitialized(this, this);
            foreach (var purchase in ledger.Unconfirmed) Deliver(purchase);
        }, Script.DelayFrames);
    }

    public void InitiatePurchase(string productId) => InitiatePurchase(productId, "");

    public void InitiatePurchase(string productId, string payload)
    {
        var product = _products.WithID(productId);
        if (!_initialized || _listener is null) { Fail(product, productId, PurchaseFailureReason.PurchasingUnavailable, "The store is not initialised."); return; }
        if (product is null || !product.availableToPurchase) { Fail(product, productId, PurchaseFailureReason.ProductUnavailable, "The product is not sold."); return; }
        if (_purchaseInProgress is not null) { Fail(product, productId, PurchaseFailureReason.ExistingPurchasePending, "Another purchase is under way."); return; }
        if (Script.TakePurchaseFailure() is { } scripted) { Fail(product, productId, scripted, "The purchase failed."); return; }
        var ledger = StoreLedger.Load();
        if (product.definition.type == ProductType.NonConsumable && ledger.OwnsForGood(productId)
            || product.definition.type == ProductType.Subscription && ledger.RunningSubscription(productId, WallClock.Now) is not null)
        {
            Fail(product, productId, PurchaseFailureReason.DuplicateTransaction, "The player already owns it.");
            return;
        }
        _purchaseInProgress = productId;
        if (Script.AnswerWithoutDialog is { } answer) _answers.Add(() => Answer(product, payload, answer), Script.DelayFrames);
        else StoreDialog.Show(product, choice => Answer(product, payload, choice));
    }

    public void ConfirmPendingPurchase(Product product)
    {
        if (product.transactionID is { } transaction) Confirm(transaction);
    }

    public T GetExtension<T>() where T : class, IStoreExtension => this as T ?? throw new NotSupportedException("The desktop store has no " + typeof(T).Name + ".");

    void IGooglePlayStoreExtensions.RestoreTransactions(Action<bool> callback) => Restore(callback);

    void IAppleExtensions.RestoreTransactions(Action<bool> callback) => Restore(callback);

    public Dictionary<string, string> GetIntroductoryPriceDictionary() => new();

    public PurchaseFailureDescription? GetLastPurchaseFailureDescription() => _lastFailure;

    private void Answer(Product product, string payload, StoreAnswer choice)
    {
        _purchaseInProgress = null;
        switch (choice)
        {
            case StoreAnswer.Cancel:
                Fail(product, product.definition.id, PurchaseFailureReason.UserCancelled, "The player cancelled the purchase.");
                return;
            case StoreAnswer.DeclinePayment:
                Fail(product, product.definition.id, PurchaseFailureReason.PaymentDeclined, "The payment was declined.");
                return;
        }
        if (!IsOnline) { Fail(product, product.definition.id, PurchaseFailureReason.PurchasingUnavailable, "The store cannot be reached."); return; }
        var now = WallClock.Now;
        var transaction = StoreReceipt.NewTransactionId();
        DateTime? expires = product.definition.type == ProductType.Subscription ? now.AddDays(7) : null;
        var purchase = new StoreLedger.Purchase
        {
            ProductId = product.definition.id,
            TransactionId = transaction,
            PurchaseDate = now,
            ExpiryDate = expires,
            Receipt = StoreReceipt.Create(_key!, transaction, product.definition.id, payload, now, expires),
        };
        try
        {
            // Sold and owed in one write: from here on the purchase is delivered until the game confirms it.
            var ledger = StoreLedger.Load();
            ledger.Unconfirmed.Add(purchase);
            if (product.definition.type == ProductType.NonConsumable) ledger.Owned.Add(purchase);
            if (product.definition.type == ProductType.Subscription) ledger.Subscriptions.Add(purchase);
            ledger.Save();
        }
        catch (IOException e)
        {
            Fail(product, product.definition.id, PurchaseFailureReason.Unknown, "The store could not record the purchase: " + e.Message);
            return;
        }
        if (Script.DeliverSales) _answers.Add(() => Deliver(purchase), Script.DelayFrames);
    }

    /// <summary>Hands one purchase to the game; a purchase the game answers complete is confirmed at once.</summary>
    private void Deliver(StoreLedger.Purchase purchase)
    {
        if (_listener is null) return;
        var shared = _products.WithID(purchase.ProductId);
        if (shared is null)
        {
            Log.Warning("Store: a purchase of " + purchase.ProductId + ", which the game no longer lists, stays unconfirmed");
            return;
        }
        shared.transactionID = purchase.TransactionId;
        shared.receipt = purchase.Receipt;
        // Each delivery carries its own copy, so confirming it later confirms this purchase and no other.
        var delivered = new Product(shared.definition, shared.metadata, shared.availableToPurchase)
        {
            transactionID = purchase.TransactionId,
            receipt = purchase.Receipt,
        };
        if (_listener.ProcessPurchase(new PurchaseEventArgs(delivered)) == PurchaseProcessingResult.Complete) Confirm(purchase.TransactionId);
    }

    private static void Confirm(string transaction)
    {
        try
        {
            var ledger = StoreLedger.Load();
            if (ledger.Unconfirmed.RemoveAll(p => p.TransactionId == transaction) > 0) ledger.Save();
        }
        catch (IOException e)
        {
            Log.Error("Store: confirming a purchase failed; it will be delivered again: " + e.Message);
        }
    }

    private void Restore(Action<bool> callback)
    {
        bool fail = Script.TakeRestoreFailure();
        _answers.Add(() =>
        {
            if (fail || !_initialized || !IsOnline) { callback(false); return; }
            StoreLedger ledger;
            try { ledger = StoreLedger.Load(); }
            catch (IOException) { callback(false); return; }
            var now = WallClock.Now;
            foreach (var owned in ledger.Owned) Deliver(owned);
            foreach (var running in ledger.Subscriptions.FindAll(p => p.ExpiryDate > now)) Deliver(running);
            callback(true);
        }, Script.DelayFrames);
    }

    private void Fail(Product? product, string productId, PurchaseFailureReason reason, string message)
    {
        _lastFailure = new PurchaseFailureDescription(productId, reason, message);
        var listener = _listener;
        var failed = product ?? new Product(new ProductDefinition(productId, productId, ProductType.Consumable), new ProductMetadata("", "", "", "", 0m), false);
        if (listener is null) return;
        _answers.Add(() => listener.OnPurchaseFailed(failed, reason), Script.DelayFrames);
    }

    private bool TryLoadKey(string pkcs8)
    {
        if (_key is not null) return true;
        try
        {
            var key = ECDsa.Create();
            SigningKey.Import(key, Convert.FromBase64String(pkcs8));
            _key = key;
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Log.Error("Store: the store's signing key is not a usable P-256 key");
            return false;
        }
    }
}
