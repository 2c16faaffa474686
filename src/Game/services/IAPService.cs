/*
 * Connects the game to the store library, which calls back into this object as its listener.
 * Initialize leads through initializePurchasing to OnInitialized or OnInitializeFailed, and the
 * buy methods work only after the first of these. A purchase then comes back through
 * ProcessPurchase or OnPurchaseFailed. ProcessPurchase either grants at once or parks the purchase
 * in _awaitingGrant, where the selling screen collects it with GrantAwaiting. The restore and
 * remove-ads flags, set before a delivery, decide whether it counts as a payment and whether
 * contents are handed out.
 */
using System.Collections;
using System.Globalization;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks;
using Pibo.Sdks.Purchasing;
using Utils;
using static C.ShopConfig;

namespace Framework.Service;

/// <summary>
/// The store: the eight products, their prices, purchases, the subscription's expiry, one restore per
/// profile, and the answers to the selling screens. It grants only what a receipt signed by the store proves,
/// once per transaction, and completes a purchase with the store only after its grant has been saved, so a
/// purchase interrupted anywhere is delivered again and granted exactly once.
/// </summary>
public class IAPService : BaseService, IIAPService, IStoreListener
{
    public const string DeveloperPayloadSetting = "developer_payload";
    public const string SigningKeySetting = "store_signing_key";
    public const string CatalogueFile = "store_catalogue.json";
    /// <summary>
    /// Prefix of the settings keys that hold the store's last known price texts; OnInitialized
    /// writes them and GetLocalizedPrice reads them, also before the store has answered.
    /// </summary>
    private const string PricePrefix = "price-";

    /// <summary>The store's products, declared in this order.</summary>
    public static readonly IReadOnlyList<(string Id, ProductType Type)> Products =
    [
        (IAPPackage.Pack01, ProductType.Consumable),
        (IAPPackage.Pack02, ProductType.Consumable),
        (IAPPackage.Pack03, ProductType.Consumable),
        (IAPPackage.Pack04, ProductType.Consumable),
        (IAPPackage.Pack05, ProductType.NonConsumable),
        (IAPPackage.PackPromotion, ProductType.Consumable),
        (IAPPackage.PackSubscription, ProductType.Subscription),
        (IAPPackage.PackBundle1, ProductType.Consumable),
    ];

    /// <summary>
    /// These three are static and outlive a service object, which is why ResetCallbacks exists.
    /// OnRestoreTransactionSuccess belongs to the object and goes with it. Whether
    /// OnPurchaseCoinSuccess is null also steers ProcessPurchase: with a handler the purchase waits
    /// for a screen, without one it is granted there.
    /// </summary>
    public static Action<string>? OnPurchaseCoinSuccess;
    public static Action<string>? OnPurchaseCoinFailed;
    public static Action<string?>? OnRestoreFailed;
    public Action<bool>? OnRestoreTransactionSuccess;

    /// <summary>
    /// Becomes true in OnInitialized once the extensions have been fetched, and is not cleared
    /// afterwards; a later CheckAndReInitIAP then does nothing.
    /// </summary>
    private bool _isInitialized;
    /// <summary>
    /// True from the start of initializePurchasing until the store answers or the call throws. Each
    /// of those ways out has to clear it, or no later attempt could begin.
    /// </summary>
    private bool _isIniting;
    /// <summary>
    /// The product last asked for by a buy method. The failure handlers are told this id, and it is
    /// kept after the purchase ends.
    /// </summary>
    private string _currentSkuId = "";
    private IStoreController? _controller;
    private ITransactionHistoryExtensions? _transactionHistoryExtensions;
    private IGooglePlayStoreExtensions? _googlePlayStoreExtensions;
    private IAppleExtensions? _appleExtensions;
    private bool _isGooglePlayStoreSelected;
    /// <summary>
    /// True while a purchase of Pack05 or the subscription started by a buy method is open. It
    /// tells such a purchase from one delivered again at a later start, which must not be reported
    /// as a new payment.
    /// </summary>
    private bool _processingRemoveAds;
    /// <summary>
    /// True between RestoreTransactions and OnTransactionsRestored. Deliveries in that time are
    /// recorded but bring no pack contents and no payment report.
    /// </summary>
    private bool _restoreInProgress;
    private readonly string developerPayload = Framework.DeploymentSettings.Get(DeveloperPayloadSetting) ?? "";

    /// <summary>Delivered purchases a selling screen took; each waits for that screen's grant.</summary>
    private readonly List<(string ProductId, Product Product, string Transaction)> _awaitingGrant = new();

    /// <summary>Forgets the class-wide answers, so a new run starts without the last one's screens.</summary>
    public static void ResetCallbacks()
    {
        OnPurchaseCoinSuccess = null;
        OnPurchaseCoinFailed = null;
        OnRestoreFailed = null;
    }

    public override IEnumerator Initialize()
    {
        // The store's dialog shows words of the player's language, from the game's text table.
        StandInUi.Texts = StandInTexts.Lookup;
        if (!_isInitialized) initializePurchasing();
        yield return WaitForEndOfFrame.Instance;
    }

    public void Update() { }

    /// <summary>
    /// Both parts are needed: OnInitialized stores the controller before it fetches the extensions,
    /// so a controller alone does not mean that the start succeeded.
    /// </summary>
    public bool IsInitialized() => _isInitialized && _controller is not null;

    /// <summary>
    /// Declares the products and hands this object to the store as listener. The result comes
    /// through OnInitialized or OnInitializeFailed, so returning from here does not mean the store
    /// is ready.
    /// </summary>
    private void initializePurchasing()
    {
        if (_isIniting)
        {
            log("IAPService: an initialisation is already under way");
            return;
        }
        _isIniting = true;
        try
        {
            var settings = new DesktopStoreSettings(Framework.DeploymentSettings.Get(SigningKeySetting) ?? "",
                Path.Combine(Application.assetsPath, CatalogueFile));
            var module = StandardPurchasingModule.Instance(settings);
            module.useMockBilling = false;
            var builder = ConfigurationBuilder.Instance(module);
            // Decides which extension RestoreTransactions uses; both the platform and the chosen
            // store must match, otherwise the Apple extension is taken.
            _isGooglePlayStoreSelected = Application.platform == RuntimePlatform.Android && module.appStore == AppStore.GooglePlay;
            foreach (var (id, type) in Products) builder.AddProduct(id, type);
            StorePurchasing.Initialize(this, builder);
        }
        catch (Exception e)
        {
            // An exception here means that neither listener method may come to clear the flag, so
            // it is cleared by hand to let CheckAndReInitIAP try again.
            _isIniting = false;
            log("IAPService Billing failed to initialize! " + e.Message);
        }
    }

    public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        log("IAPService Billing success to initialize!");
        _controller = controller;
        _isIniting = false;
        try
        {
            _appleExtensions = extensions.GetExtension<IAppleExtensions>();
            _transactionHistoryExtensions = extensions.GetExtension<ITransactionHistoryExtensions>();
            _googlePlayStoreExtensions = extensions.GetExtension<IGooglePlayStoreExtensions>();
            // Set before the products are read, so an exception in the loop below is logged but
            // leaves buying possible. If fetching an extension throws, this line is not reached
            // and the service stays uninitialised.
            _isInitialized = true;
            var introductory = _appleExtensions.GetIntroductoryPriceDictionary();
            foreach (var product in controller.products.all)
            {
                if (!product.availableToPurchase) continue;
                // Saved for each available product, bought or not, before the checks that follow.
                // A product that is unavailable now keeps the price text of an earlier run.
                PlayerPrefs.SetString(PricePrefix + product.definition.id, product.metadata.localizedPriceString);
                PlayerPrefs.Save();
                // From here on only an owned subscription matters; the other products leave the
                // loop at one of the next checks.
                if (!product.hasReceipt)
                {
                    log("the product should have a valid receipt");
                    continue;
                }
                if (product.definition.type != ProductType.Subscription)
                {
                    log("the product is not a subscription product");
                    continue;
                }
                if (!checkIfProductIsAvailableForSubscriptionManager(product.receipt!))
                {
                    log("This product is not available for SubscriptionManager class, only products that are purchase by 1.19+ SDK can use this class.");
                    continue;
                }
                // A product without an introductory price leaves introJson null, which is passed
                // on as it is.
                introductory.TryGetValue(product.definition.storeSpecificId, out var introJson);
                var info = new SubscriptionManager(product, introJson).getSubscriptionInfo();
                logSubscription(info);
                // Only a definite True ends the subscription; any other result leaves the player's
                // benefits in place.
                if (info.isExpired() == Result.True) subscriptionEnded(controller);
            }
            log("IAPService: products read");
        }
        catch (Exception e)
        {
            log("IAPService: failed to read the products. " + e.Message);
        }
    }

    private static void logSubscription(SubscriptionInfo info)
    {
        var inv = CultureInfo.InvariantCulture;
        log("product id is: " + info.getProductId());
        log("purchase date is: " + info.getPurchaseDate().ToString(inv));
        log("subscription next billing date is: " + info.getExpireDate().ToString(inv));
        log("is subscribed? " + info.isSubscribed());
        log("is expired? " + info.isExpired());
        log("is cancelled? " + info.isCancelled());
        log("product is in free trial peroid? " + info.isFreeTrial());
        log("product is auto renewing? " + info.isAutoRenewing());
        log("subscription remaining valid time until next billing date is: " + info.getRemainingTime().ToString(null, inv));
        log("is this product in introductory price period? " + info.isIntroductoryPricePeriod());
        log("the product introductory localized price is: " + info.getIntroductoryPrice());
        log("the product introductory price period is: " + info.getIntroductoryPricePeriod().ToString(null, inv));
        log("the number of product introductory price period cycles is: " + info.getIntroductoryPricePeriodCycles().ToString(inv));
    }

    /// <summary>
    /// The subscription's removal of advertisements ends with it; a removal bought for good (or redeemed)
    /// stays, since the subscription shares the profile's flag with it.
    /// </summary>
    private static void subscriptionEnded(IStoreController controller)
    {
        PlayerPrefs.SetInt(C.PlayerPrefKeys.HasSubscriptionIAP, 0);
        PlayerPrefs.Save();
        // Ownership is read from the receipt of Pack05; a product the store does not know counts
        // as not owned.
        bool ownsRemoveAds = controller.products.WithID(IAPPackage.Pack05)?.hasReceipt ?? false;
        if (!ownsRemoveAds) G.ProfileService?.SetRemoveAds(false);
        // Must follow the change of the flag above, since NeedShowAds is read from the same
        // profile. Without a profile, advertisements are taken as needed.
        G.AdsService?.SetAutoLoadAndShowBanner(G.ProfileService?.NeedShowAds ?? true);
    }

    /// <summary>Whether the subscription state can be read from the receipt.</summary>
    public static bool checkIfProductIsAvailableForSubscriptionManager(string receipt)
    {
        // The receipt is JSON packed in text, layer by layer. For "GooglePlay" the path is
        // Payload, then its "json", then that record's "developerPayload", and each layer is a
        // string that has to be parsed again. A break at any layer gives false, so OnInitialized
        // skips the product and neither reads nor ends its subscription.
        try
        {
            var unified = JsonMembers.Read(receipt);
            if (!unified.ContainsKey("Store") || !unified.ContainsKey("Payload"))
            {
                log("The product receipt does not contain enough information");
                return false;
            }
            var store = JsonMembers.Text(unified, "Store");
            var payload = JsonMembers.Text(unified, "Payload");
            if (payload is null) return false;
            switch (store)
            {
                case "GooglePlay":
                    var wrapper = JsonMembers.Read(payload);
                    if (!wrapper.ContainsKey("json"))
                    {
                        log("The product receipt does not contain enough information, the 'json' field is missing");
                        return false;
                    }
                    // A "json" member without text is read as an empty record, so it fails at the
                    // developerPayload step below and not with an exception here.
                    var record = JsonMembers.Read(JsonMembers.Text(wrapper, "json") ?? "{}");
                    Dictionary<string, object?>? inner = null;
                    // Has its own catch so that an unreadable developerPayload gets its own log
                    // line instead of the general one at the end. The variable then stays null and
                    // the next test returns false.
                    try { inner = JsonMembers.Read(JsonMembers.Text(record, "developerPayload") ?? ""); }
                    catch (Newtonsoft.Json.JsonException) { }
                    if (inner is null)
                    {
                        log("The product receipt does not contain enough information, the 'developerPayload' field is missing");
                        return false;
                    }
                    // Only the presence of the two members is tested; their values do not matter
                    // here.
                    if (!inner.ContainsKey("is_free_trial") || !inner.ContainsKey("has_introductory_price_trial"))
                    {
                        log("The product receipt does not contain enough information, the product is not purchased using 1.19 or later");
                        return false;
                    }
                    return true;
                // For these stores the name is enough, and the payload is not looked into beyond
                // being present. Any other name, or none, gives false.
                case "AppleAppStore" or "AmazonApps" or "MacAppStore":
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException)
        {
            log("The product receipt does not contain enough information");
            return false;
        }
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        // Cleared whatever the reason, so that CheckAndReInitIAP can start again. The reason
        // itself only chooses the log line.
        _isIniting = false;
        log("IAPService Billing failed to initialize!");
        switch (error)
        {
            case InitializationFailureReason.PurchasingUnavailable: log("Billing disabled!"); break;
            case InitializationFailureReason.NoProductsAvailable: log("No products available for purchase!"); break;
            case InitializationFailureReason.AppNotKnown: log("Is your App correctly uploaded on the relevant publisher console?"); break;
        }
    }

    /// <summary>Starts again when the network is there, nothing has succeeded yet and no start is under way.</summary>
    public void CheckAndReInitIAP()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable || _isInitialized) return;
        initializePurchasing();
    }

    /// <summary>
    /// Looks first for the store's own text, then in the bundle table, then in the single-item
    /// table. The fallback is a plain dollar amount without padding: a table price of 1.99 gives
    /// "$1.99", a price of 2 gives "$2", and an unknown id gives "$0".
    /// </summary>
    public string GetLocalizedPrice(string skuId)
    {
        var stored = PlayerPrefs.GetString(PricePrefix + skuId, "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        float price = BundleIAP.TryGetValue(skuId, out var package) ? package.Price : IAP.TryGetValue(skuId, out var row) ? row.Price : 0f;
        return string.Format(CultureInfo.InvariantCulture, "${0}", price);
    }

    /// <summary>
    /// Needs a started store. Otherwise it only tries to start the store and returns; the request
    /// is not remembered, so the caller has to ask again. When the store is ready, the outcome
    /// arrives later through ProcessPurchase or OnPurchaseFailed, not as a return value.
    /// </summary>
    public void BuyProductId(string skuId)
    {
        if (!_isInitialized || _controller is null)
        {
            log("IAPService BuyProductID FAIL. Not initialized.");
            CheckAndReInitIAP();
            return;
        }
        _currentSkuId = skuId;
        log("IAPService: buying " + skuId);
        _controller.InitiatePurchase(skuId, developerPayload);
        _processingRemoveAds = string.Equals(skuId, IAPPackage.Pack05, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works like BuyProductId but sends no developer payload, and marks the subscription instead
    /// of Pack05 as the purchase in progress.
    /// </summary>
    public void BuySubscriptionId(string skuId)
    {
        if (_isInitialized && _controller is not null)
        {
            _currentSkuId = skuId;
            _controller.InitiatePurchase(skuId);
            _processingRemoveAds = string.Equals(skuId, IAPPackage.PackSubscription, StringComparison.Ordinal);
            return;
        }
        log("IAPService BuySubscriptionID FAIL. Not initialized.");
        CheckAndReInitIAP();
    }

    /// <summary>
    /// Every purchase the store delivers: new, left over from an earlier run, or restored. Only a receipt the
    /// store signed for this product counts; a transaction granted before is completed without a second grant.
    /// What a selling screen takes waits for its grant; anything else is granted here by the product's rule.
    /// </summary>
    public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs purchaseEvent)
    {
        var product = purchaseEvent.purchasedProduct;
        var id = product.definition.id;
        log("IAPService Purchase OK: " + id);
        try
        {
            if (!ReceiptCheck.TryVerify(product.receipt, id, out var transaction, out var problem))
            {
                // Left unconfirmed: a real purchase refused by mistake is not lost with the store.
                log("IAPService: the purchase of " + id + " is refused: " + problem);
                OnPurchaseCoinFailed?.Invoke(_currentSkuId);
                return PurchaseProcessingResult.Pending;
            }
            var profile = G.ProfileService;
            // Without a profile it cannot be known whether the transaction was granted, nor can a
            // grant be saved. Pending leaves the purchase with the store for a later delivery.
            if (profile is null)
            {
                log("IAPService: no profile to grant " + id + " to yet; it waits");
                return PurchaseProcessingResult.Pending;
            }
            // Reached when a run ended after the grant was saved but before the store was told.
            // The screens still hear of success, but nothing is put in _awaitingGrant for this
            // delivery, so their call to GrantAwaiting finds no entry from it to grant.
            if (profile.IsPurchaseGranted(transaction))
            {
                log("IAPService: " + id + " was granted before; completing it");
                OnPurchaseCoinSuccess?.Invoke(id);
                return PurchaseProcessingResult.Complete;
            }
            // Runs before the branches below, so the subscription flag and the removal of
            // advertisements take effect whichever way the contents are granted.
            applyServicePart(product);
            if (_restoreInProgress)
            {
                // A restore gives back what is owned, never the contents of a pack a second time.
                bool saved = profile.SavePurchaseGrant(transaction);
                OnPurchaseCoinSuccess?.Invoke(id);
                return saved ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
            }
            // The handler list is copied to a local, so a screen that unsubscribes between the
            // test and the call cannot turn it into null.
            if (OnPurchaseCoinSuccess is { } screens)
            {
                // Must come before the call to the screens: a handler may call GrantAwaiting
                // straight away, and that looks for this entry.
                _awaitingGrant.Add((id, product, transaction));
                screens(id);
                // Pending even if a screen has already granted the purchase during the call,
                // because GrantAwaiting itself confirms it with the store.
                return PurchaseProcessingResult.Pending;
            }
            PurchaseGrant.Apply(id);
            log("IAPService: " + id + " granted");
            // Completes only when the save succeeds; otherwise the store keeps the purchase and
            // can deliver it again.
            return profile.SavePurchaseGrant(transaction) ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
        }
        finally
        {
            // In a finally block so that each way out, an exception included, ends the marked
            // purchase and the next delivery is not mistaken for it.
            _processingRemoveAds = false;
        }
    }

    /// <summary>What the service itself does for a delivered product, before any screen hears of it.</summary>
    private void applyServicePart(Product product)
    {
        // The two products that remove advertisements are reported as payments only if a buy
        // method started them. The rest are reported on any delivery that gets this far outside a
        // restore.
        switch (product.definition.id)
        {
            case IAPPackage.PackSubscription:
                log("ProcessPurchase PackSubscription");
                if (_processingRemoveAds && !_restoreInProgress) trackPayment(product);
                PlayerPrefs.SetInt(C.PlayerPrefKeys.HasSubscriptionIAP, 1);
                PlayerPrefs.Save();
                removeAds();
                break;
            case IAPPackage.Pack05:
                log("ProcessPurchase Remove Ads");
                removeAds();
                if (_processingRemoveAds && !_restoreInProgress) trackPayment(product);
                break;
            default:
                if (!_restoreInProgress) trackPayment(product);
                break;
        }
    }

    /// <summary>The selling screen's grant of a purchase it took: once, saved, then completed with the store.</summary>
    internal bool GrantAwaiting(string productId)
    {
        // Takes the oldest entry for the product. If the same pack was delivered twice, the first
        // call grants the first transaction and the second call the next.
        int at = _awaitingGrant.FindIndex(a => a.ProductId == productId);
        if (at < 0)
        {
            log("IAPService: no delivered purchase of " + productId + " waits for a grant");
            return false;
        }
        var (_, product, transaction) = _awaitingGrant[at];
        // Removed before the grant, so a repeated call, such as a second tap, cannot take the same
        // entry again.
        _awaitingGrant.RemoveAt(at);
        var profile = G.ProfileService;
        // The purchase has not been confirmed at this point, so it stays open with the store.
        if (profile is null) return false;
        // Checked again because the store may have delivered one transaction twice while it
        // waited. The first entry grants it; the second only confirms it and returns false.
        if (profile.IsPurchaseGranted(transaction))
        {
            _controller?.ConfirmPendingPurchase(product);
            return false;
        }
        PurchaseGrant.Apply(productId);
        log("IAPService: " + productId + " granted");
        // Confirming comes after a successful save and not before, since a confirmed purchase is
        // not delivered again. The result is true either way: it says that the contents were
        // handed out, not that they were saved.
        if (profile.SavePurchaseGrant(transaction)) _controller?.ConfirmPendingPurchase(product);
        return true;
    }

    private static void removeAds()
    {
        G.ProfileService?.SetRemoveAds(true);
        G.AdsService?.HideBanner();
    }

    /// <summary>Reports a store payment; the receipt itself is never logged nor sent.</summary>
    private static void trackPayment(Product product)
    {
        // Reporting must not disturb the purchase, so exceptions end here and ProcessPurchase
        // carries on with the grant.
        try
        {
            var inv = CultureInfo.InvariantCulture;
            var metadata = product.metadata;
            double price = (double)metadata.localizedPrice;
            log(metadata.localizedTitle);
            log(product.definition.storeSpecificId);
            log(price.ToString(inv));
            log(metadata.isoCurrencyCode);
            log(product.transactionID ?? "");
            var sku = product.definition.storeSpecificId;
            // The catalogue price from the game's own tables, unlike the localized price above,
            // does not depend on the player's currency. GameTuneService gets this one, and the
            // payment tracking gets the localized one with its currency code. A product in neither
            // table counts as 0.
            double catalogue = BundleIAP.TryGetValue(sku, out var package) ? package.Price : IAP.TryGetValue(sku, out var row) ? row.Price : 0f;
            // Rounding removes the noise of widening a float to a double: 1.99f becomes about
            // 1.99000001 and is sent on as 1.99.
            G.GameTuneService?.AddIAP(Math.Round(catalogue, 2));
            TrackingManager.LogPayment(metadata.localizedTitle, sku, 1, price, metadata.isoCurrencyCode, product.transactionID ?? "", null);
        }
        catch (Exception e)
        {
            log("Failed to tracking purchase " + e);
            log(product.ToString());
        }
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason failureReason)
    {
        if (_transactionHistoryExtensions?.GetLastPurchaseFailureDescription() is { } description)
            log("Purchase failure description message: " + description.message);
        // Handlers get the id last asked for by a buy method, not the id of the product passed in.
        OnPurchaseCoinFailed?.Invoke(_currentSkuId);
        _processingRemoveAds = false;
    }

    /// <summary>Once per profile, online and initialised; owned items come back through the purchase handler.</summary>
    public void RestoreTransactions()
    {
        // A missing profile counts as already restored, because the success could not be recorded
        // in it.
        if (!_isInitialized || _controller is null || (G.ProfileService?.IsRestoreIAP ?? true)
            || Application.internetReachability == NetworkReachability.NotReachable) return;
        log("RestoreTransactions");
        // Set before the store is asked, since owned items may reach ProcessPurchase before the
        // final callback and must already be treated as restored.
        _restoreInProgress = true;
        if (_isGooglePlayStoreSelected) _googlePlayStoreExtensions?.RestoreTransactions(OnTransactionsRestored);
        else _appleExtensions?.RestoreTransactions(OnTransactionsRestored);
    }

    private void OnTransactionsRestored(bool success)
    {
        log("Transactions restored." + (success ? "True" : "False"));
        // Cleared before the handlers run, so a purchase started from one of them is treated as a
        // normal one.
        _restoreInProgress = false;
        if (success)
        {
            log("restoreSuccessEvent");
            OnRestoreTransactionSuccess?.Invoke(true);
            // Recorded only on success, so a failed restore can be tried again.
            G.ProfileService?.SetRestoreIAP(true);
        }
        else
        {
            log("restoreFailedEvent: ");
            OnRestoreFailed?.Invoke(null);
        }
    }

    public void SetPurchaseSuccessCallback(Action<string> callback) => Add(ref OnPurchaseCoinSuccess, callback);
    public void SetPurchaseFailedCallback(Action<string> callback) => Add(ref OnPurchaseCoinFailed, callback);
    public void SetRestoreFailedCallback(Action<string?> callback) => Add(ref OnRestoreFailed, callback);
    public void SetRestoreTransactionSuccessCallback(Action<bool> callback) => Add(ref OnRestoreTransactionSuccess, callback);
    public void RemovePurchaseSuccessCallback(Action<string> callback) => Remove(ref OnPurchaseCoinSuccess, callback);
    public void RemovePurchaseFailedCallback(Action<string> callback) => Remove(ref OnPurchaseCoinFailed, callback);
    public void RemoveRestoreTransactionSuccessCallback(Action<bool> callback) => Remove(ref OnRestoreTransactionSuccess, callback);
    public void RemoveRestoreFailedCallback(Action<string?> callback) => Remove(ref OnRestoreFailed, callback);

    // The handler lists are replaced by compare-and-swap, so screens may subscribe from any thread.
    private static void Add<T>(ref T? field, T handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            // Delegates are immutable, so a change builds a new list and swaps it in only if the
            // field still holds the one that was read. If two threads both read list H and the
            // first stores H+A, the second's swap fails; it reads H+A and stores H+A+B, and no
            // handler is lost. Adding the same handler twice makes it run twice.
            current = field;
            updated = (T?)Delegate.Combine(current, handler);
        } while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }

    private static void Remove<T>(ref T? field, T handler) where T : Delegate
    {
        T? current, updated;
        do
        {
            current = field;
            // Removing the last handler gives null, after which ProcessPurchase grants new
            // purchases itself instead of parking them for a screen. A handler that is not in the
            // list changes nothing.
            updated = (T?)Delegate.Remove(current, handler);
        } while (Interlocked.CompareExchange(ref field, updated, current) != current);
    }

    private static void log(string message) => UserHelper.DebugLog(message, true);
}
