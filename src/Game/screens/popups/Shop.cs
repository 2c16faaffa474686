/*
 * Runs one selling popup from activation to hiding: OnActive resets the state of an opening,
 * OnShown hooks the taps and fills balances and prices, and OnHidden unhooks them again. A tap on
 * a row reaches onBuy, which sends the two local packs to exchange and, when online, the other
 * products to PurchaseFlow, whose answer returns through onStoreGranted or unsubscribeAll. Both
 * paths end in showSuccessBox, which redraws the balances. Restoring has its own pair of store
 * callbacks guarded by _restoreSubscribed, while _isProcessingPurchase blocks only a second
 * exchange.
 */
using System.Globalization;
using Framework.Service;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Utils;
using ZTask;
using ZZ;
using static C.ShopConfig;

namespace Scenes.Popups;

/// <summary>
/// The popup "Shop": the store's gold packs, the removal of advertisements, the promotion pack in its window,
/// the seven-day bundle, and the two exchanges inside the game, silver for gold and gold for silver. The
/// store rows buy through the purchase flow, granting inside the store's answer; the exchanges settle at once
/// and show their box half a second later.
/// </summary>
public partial class Shop : Controller
{
    public class Data : ZZ.Data
    {
        public int Score;
        public bool UseGold;
    }

    public const float PromotionExtraHeight = 450;

    public Action? OnContinue;
    public Action<int>? OnClose;

    public XButton? CloseBtn, RestoreBtn, SubscriptionBtn;
    public List<ShopButton> ShopBts = new();
    public List<ShopButton> ShopLocalizePriceBts = new();
    public XText? sliverText, goldText, DayText, HourText, MinuteText, SubscriptionPriceText;
    public RectTransform? scrollContentRect;
    /// <summary>
    /// Height of the scroll content without the promotion row. It must be set before OnActive runs,
    /// because showPromotionRow computes the new height from it and not from the current one.
    /// </summary>
    public float ContentRectOriginialSizeY;
    public GameObject? buttonPackagePromo;
    public SkeletonAnimation? SubscriptionSkeleton;

    private int _removeAdsPackageIdx;
    private double _currentCountDownValueInSeconds;
    private bool _isProcessingPurchase;
    private bool _hasShowNEC;
    /// <summary>
    /// Id of the exchange last begun. showSuccessBox compares its product with this to tell an
    /// exchange from a store grant, then empties it.
    /// </summary>
    private string _exchangeProduct = "";
    private Data? _data;
    private readonly PurchaseFlow _flow;
    private readonly Action<bool> _restoreSuccess;
    private readonly Action<string?> _restoreFailed;
    private bool _restoreSubscribed;

    public Shop()
    {
        // A failed purchase runs unsubscribeAll, so it drops the restore callbacks together with
        // the purchase ones.
        _flow = new PurchaseFlow("Shop", grantNextFrame: false, onGranted: onStoreGranted, onFailed: unsubscribeAll);
        // Kept in fields so that unsubscribeRestore hands the store the same delegates that
        // onRestore registered.
        _restoreSuccess = onRestoreSuccess;
        _restoreFailed = onRestoreFailed;
    }

    /// <summary>An exchange is between its tap and its box.</summary>
    public bool IsProcessingPurchase => _isProcessingPurchase;
    internal PurchaseFlow Flow => _flow;

    public override string SceneName() => C.Scenes.Popups.Shop;

    protected override void OnEnable() => LocalizeTexts.RefreshAll();

    public override void OnActive(ZZ.Data? data)
    {
        // A missing payload, or one of another type, leaves the payload of the earlier opening in
        // place.
        if (data is Data payload) _data = payload;
        // An exchange whose box never opened (the shop hid first) left its lock set; its grant is already in.
        _isProcessingPurchase = false;
        // An index into ShopBts, taken from the last matching row; when none matches, the previous
        // index is kept.
        int removeAds = ShopBts.FindLastIndex(b => b.PackageId == IAPPackage.Pack05);
        if (removeAds >= 0) _removeAdsPackageIdx = removeAds;
        RestoreBtn?.gameObject.SetActive(false);
        showPromotionRow();
        _currentCountDownValueInSeconds = PromotionCountdown.SecondsLeft();
        PromotionCountdown.Show(_currentCountDownValueInSeconds, DayText, HourText, MinuteText);
        TaskManager.DoNextFrame(refreshSubscriptionButton);
    }

    public override void OnShown()
    {
        // Each += here needs its removal in OnHidden. Without it a second opening of the same
        // popup would call onBuy twice for one tap.
        foreach (var row in ShopBts) row.OnClick += onBuy;
        if (G.IAPService is { } store && !store.IsInitialized()) store.CheckAndReInitIAP();
        if (CloseBtn is not null) CloseBtn.OnClicked += onClose;
        if (RestoreBtn is not null) RestoreBtn.OnClicked += onRestore;
        if (SubscriptionBtn is not null) SubscriptionBtn.OnClicked += openSubscription;
        refreshDisplay();
    }

    public override void OnHidden()
    {
        foreach (var row in ShopBts) row.OnClick -= onBuy;
        // Clears the whole listener list of the button, including handlers that other code may
        // have added, unlike the rows above, which lose only onBuy.
        CloseBtn?.RemoveAllListeners();
        RestoreBtn?.RemoveAllListeners();
        SubscriptionBtn?.RemoveAllListeners();
        unsubscribeAll();
    }

    protected override void Update() => _flow.Tick(Time.deltaTime);

    /// <summary>
    /// Step returns the seconds still left, and they are stored for the next fixed step, so the
    /// field carries the countdown between calls.
    /// </summary>
    protected override void FixedUpdate() =>
        _currentCountDownValueInSeconds = PromotionCountdown.Step(_currentCountDownValueInSeconds, Time.fixedDeltaTime, DayText, HourText, MinuteText);

    #region Display

    private void showPromotionRow()
    {
        bool promotion = UserHelper.IsInIAPPromotionDay();
        buttonPackagePromo?.SetActive(promotion);
        // Working from the original height keeps repeated calls from adding up: an original 1800
        // gives 2250 with the promotion and 1800 again without it, however often this runs.
        if (scrollContentRect is not null)
            scrollContentRect.sizeDelta = new System.Numerics.Vector2(scrollContentRect.sizeDelta.X, ContentRectOriginialSizeY + (promotion ? PromotionExtraHeight : 0));
    }

    private void refreshDisplay()
    {
        var profile = G.ProfileService;
        var inv = CultureInfo.InvariantCulture;
        sliverText?.Value = (profile?.Silver ?? 0).ToString(inv);
        goldText?.Value = (profile?.Gold ?? 0).ToString(inv);
        // The order matters: refreshPrices enables and whitens its rows, and refreshRemoveAdsRow
        // then dims the advertisement row again if it is already owned. Swapped, an owned row in
        // both lists would look buyable.
        refreshPrices();
        refreshRemoveAdsRow();
    }

    private void refreshPrices()
    {
        foreach (var row in ShopLocalizePriceBts)
        {
            // The list can still hold rows whose engine object has been destroyed; those are
            // passed over.
            if (!Pibo.Engine.Object.Alive(row)) continue;
            if (row.Button is not null)
            {
                row.Button.Enable = true;
                row.Button.Color = Color.white;
            }
            var price = G.IAPService?.GetLocalizedPrice(row.PackageId) ?? "";
            if (row.PriceText is null) continue;
            row.PriceText.Color = Color.white;
            // The subscription's price is set into a translated sentence, while other rows show
            // the bare price, which is empty when there is no store service.
            row.PriceText.Value = row.PackageId == IAPPackage.PackSubscription
                ? SubscriptionButton.Format(TextHelper.GetTextByKey("membership.buy.button"), price)
                : price;
        }
    }

    private void refreshRemoveAdsRow()
    {
        // Guards the lookup when the list is empty or shorter than the remembered index.
        if (_removeAdsPackageIdx < 0 || _removeAdsPackageIdx >= ShopBts.Count) return;
        var row = ShopBts[_removeAdsPackageIdx];
        bool removed = G.ProfileService?.IsRemoveAds ?? false;
        if (row.Button is not null)
        {
            row.Button.Enable = !removed;
            row.Button.Color = removed ? Color.white.WithAlpha(0.75f) : Color.white;
        }
        if (row.PriceText is null) return;
        row.PriceText.Color = removed ? Color.white.WithAlpha(0.85f) : Color.white;
        // The ?? belongs to the price branch alone, so an owned row reads as purchased even
        // without a store service.
        row.PriceText.Value = removed ? TextHelper.GetTextByKey("shop.purchased") : G.IAPService?.GetLocalizedPrice(row.PackageId) ?? "";
    }

    private void refreshSubscriptionButton() => SubscriptionButton.Refresh(SubscriptionBtn, SubscriptionSkeleton, SubscriptionPriceText);

    #endregion

    #region Buying

    private void onBuy(ShopButton row)
    {
        var id = row.PackageId;
        // Handled before the offline check because an exchange only moves balances in the profile
        // and needs no store.
        if (id is IAPPackage.PackLocal01 or IAPPackage.PackLocal02)
        {
            exchange(id);
            return;
        }
        if (PurchaseFlow.IsOffline)
        {
            MessageBoxes.ShowOffline();
            return;
        }
        bool subscription = id == IAPPackage.PackSubscription;
        // The subscription registers for the store's answers even before the store is initialised;
        // other products register only once it is. Begin is called in both cases.
        if (subscription || (G.IAPService?.IsInitialized() ?? false)) _flow.Subscribe();
        _flow.Begin(id, subscription);
    }

    /// <summary>The store granted this shop's product: its box half a second later, then the answers go.</summary>
    private void onStoreGranted(string productId)
    {
        if (productId == IAPPackage.PackSubscription) TaskManager.DoNextFrame(refreshSubscriptionButton);
        // The callbacks are dropped at once below, while the box waits; the product id is captured
        // here, so the box doesn't depend on the flow still being subscribed.
        TaskManager.DoSecondsAfter(() => showSuccessBox(productId), PurchaseFlow.SuccessBoxDelay);
        _flow.Unsubscribe();
    }

    private void exchange(string id)
    {
        // The lock is held from here until the success box, so quick taps during the delay can't
        // pay twice.
        if (_isProcessingPurchase) return;
        var profile = G.ProfileService;
        if (profile is null || !IAP.TryGetValue(id, out var row)) return;
        _isProcessingPurchase = true;
        _exchangeProduct = id;
        // The cast cuts off any fraction, so a price of 99.9 would count as 99.
        int price = (int)row.Price;
        // The type names what the player receives, so payment is checked in the other currency: a
        // SLIVER row costs gold. With a price of 50, a balance of 50 passes and 49 is refused.
        bool enough = row.TypeAmountIAP == TypeAmountIAP.SLIVER ? profile.Gold >= price : profile.Silver >= price;
        if (!enough)
        {
            _isProcessingPurchase = false;
            showNotEnough(row.TypeAmountIAP, price, row.Amount);
            return;
        }
        if (row.TypeAmountIAP == TypeAmountIAP.SLIVER)
        {
            profile.AddSilver(row.Amount);
            profile.ConsumeGold(price);
            TrackingManager.TrackResourceEarn("shop", 0, row.Amount);
            TrackingManager.TrackResourceSpend("exchange_silver", price, 0);
        }
        else
        {
            profile.AddGold(row.Amount);
            profile.ConsumeSilver(price);
            TrackingManager.TrackResourceEarn("shop", row.Amount, 0);
            TrackingManager.TrackResourceSpend("exchange_gold", 0, price);
        }
        TaskManager.DoSecondsAfter(() => showSuccessBox(id), PurchaseFlow.SuccessBoxDelay);
    }

    private void showNotEnough(TypeAmountIAP type, int price, int amount)
    {
        // Lets one such box be open at a time; the flag is released when the box is hidden.
        if (_hasShowNEC) return;
        _hasShowNEC = true;
        var key = type == TypeAmountIAP.GOLDBYSLIVER ? "shop.buy_not_successful.content2" : "shop.buy_not_successful.content";
        MessageBoxes.Show(TextHelper.GetTextByKey("shop.buy_not_successful.title"),
            SubscriptionButton.Format(TextHelper.GetTextByKey(key), price, amount), useOkButton: true, onHidden: () => _hasShowNEC = false);
    }

    /// <summary>The box after a grant or an exchange, named by what was bought.</summary>
    private void showSuccessBox(string productId)
    {
        // This runs from a delayed task, which can outlive the popup.
        if (IsDestroyed) return;
        bool exchanged = productId == _exchangeProduct;
        if (exchanged)
        {
            _exchangeProduct = "";
            // A shop hidden before its box opens no box; its next activation releases the lock.
            if (!gameObject.activeInHierarchy) return;
        }
        _isProcessingPurchase = false;
        // Store grants get here even when the shop is hidden, since only exchanges return early
        // above.
        refreshDisplay();
        if (productId == IAPPackage.PackPromotion) showPromotionRow();
        MessageBoxes.Show(TextHelper.GetTextByKey("shop.buy_successful.title"), SuccessMessage(productId), useOkButton: true);
    }

    /// <summary>The success box's message for a product of the shop.</summary>
    internal static string SuccessMessage(string productId)
    {
        // These two products have fixed messages and return before the table lookup, so they need
        // no row there. Any other id without a row gives an empty message.
        if (productId == IAPPackage.PackBundle1) return TextHelper.GetTextByKey("membership.purchased_successfully_2");
        if (productId == IAPPackage.PackSubscription) return TextHelper.GetTextByKey("membership.purchased_successfully_1");
        if (!IAP.TryGetValue(productId, out var row)) return "";
        // The two local packs are matched by id first, and the remaining products by the type of
        // their row, so a local pack never reaches the inner switch.
        string key = productId switch
        {
            IAPPackage.PackLocal01 => "shop.buy_successful.content1",
            IAPPackage.PackLocal02 => "shop.buy_successful.content2",
            _ => row.TypeAmountIAP switch
            {
                TypeAmountIAP.GOLD or TypeAmountIAP.GOLDBYSLIVER => "shop.buy_iap_successful.content2",
                TypeAmountIAP.SLIVER => "shop.buy_iap_successful.content1",
                TypeAmountIAP.REMOVEADS => "shop.buy_removeads_successful.content",
                _ => "",
            },
        };
        return key.Length == 0 ? "" : SubscriptionButton.Format(TextHelper.GetTextByKey(key), row.Amount);
    }

    private void openSubscription(XButton _) =>
        SceneManager.View(C.Scenes.Popups.IAPFullSubscription, false, true, new ZZ.Data
        {
            OnHidden = _ =>
            {
                // A purchase made in the popup above can change balances and ownership, so the
                // shop redraws once that popup is hidden.
                refreshDisplay();
                TaskManager.DoNextFrame(refreshSubscriptionButton);
            },
        }, true);

    private void onClose(XButton _)
    {
        // Progress is handed over for upload before the popup closes.
        G.CloudDataHelper?.PushDataToCloud();
        SceneManager.Close(true);
    }

    #endregion

    #region Restore

    private void onRestore(XButton _)
    {
        if (PurchaseFlow.IsOffline)
        {
            MessageBoxes.ShowOffline();
            return;
        }
        // The flag keeps repeated taps from registering the callbacks again while an earlier
        // restore still waits for its answer.
        if (G.IAPService is { } store && store.IsInitialized() && !_restoreSubscribed)
        {
            store.SetRestoreFailedCallback(_restoreFailed);
            store.SetRestoreTransactionSuccessCallback(_restoreSuccess);
            _restoreSubscribed = true;
        }
        // A profile already marked as restored gets the success box without asking the store
        // again.
        if (G.ProfileService?.IsRestoreIAP ?? false)
        {
            TaskManager.DoSecondsAfter(showRestoreBox, 0.1f);
            return;
        }
        SceneManager.Loading(true);
        // Armed before the request goes out, so an answer that arrives at once finds the flow
        // armed; both answers disarm it.
        _flow.Arm();
        G.IAPService?.RestoreTransactions();
    }

    private void onRestoreSuccess(bool _)
    {
        _flow.Disarm();
        TaskManager.DoSecondsAfter(showRestoreBox, PurchaseFlow.SuccessBoxDelay);
        unsubscribeRestore();
    }

    private void onRestoreFailed(string? _)
    {
        _flow.Disarm();
        unsubscribeAll();
        MessageBoxes.ShowPurchaseFailed();
    }

    private void showRestoreBox()
    {
        refreshDisplay();
        MessageBoxes.Show(TextHelper.GetTextByKey("noads.congratulations.text"), TextHelper.GetTextByKey("noads.restore_successfully.text"), useOkButton: true);
    }

    private void unsubscribeRestore()
    {
        // Lowering the flag makes repeated calls harmless, which matters because a failure and the
        // later OnHidden both come through here.
        if (!_restoreSubscribed) return;
        _restoreSubscribed = false;
        G.IAPService?.RemoveRestoreFailedCallback(_restoreFailed);
        G.IAPService?.RemoveRestoreTransactionSuccessCallback(_restoreSuccess);
    }

    private void unsubscribeAll()
    {
        _flow.Unsubscribe();
        unsubscribeRestore();
    }

    #endregion
}
