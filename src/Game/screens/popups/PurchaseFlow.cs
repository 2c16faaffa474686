using Framework.Service;
using Pibo.Engine;
using Utils;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// One selling popup's purchase: the offline check, the blocking overlay, the 20 s time-out in game time, the
/// store's answer and the grant. What is granted is what the store delivered, by that product's rule, once per
/// purchase: an answer for the product this popup is buying is granted here (at once, or on the next frame)
/// and the popup is told so it can show its success box; an answer for anything else, such as a purchase
/// delivered late or a second answer, is granted by its rule only when it still waits, and opens no box.
/// </summary>
internal sealed class PurchaseFlow
{
    public const float TimeOutSeconds = 20f;
    public const float SuccessBoxDelay = 0.5f;

    private readonly string _owner;
    private readonly bool _grantNextFrame;
    private readonly Action<string> _onGranted;
    private readonly Action? _onFailed;
    private readonly Action<string> _success;
    private readonly Action<string> _failure;
    private bool _subscribed;
    private string? _pendingGrant;

    /// <param name="owner">the popup, for the log</param>
    /// <param name="grantNextFrame">grant in the next <see cref="Tick"/> rather than inside the answer</param>
    /// <param name="onGranted">the popup's part once its product is granted: the success box and what follows</param>
    /// <param name="onFailed">the popup's part after a failure answer, besides the failure box</param>
    public PurchaseFlow(string owner, bool grantNextFrame, Action<string> onGranted, Action? onFailed = null)
    {
        _owner = owner;
        _grantNextFrame = grantNextFrame;
        _onGranted = onGranted;
        _onFailed = onFailed;
        _success = onSuccess;
        _failure = onFailure;
    }

    /// <summary>The product this popup is buying; empty when none.</summary>
    public string PackageIAP { get; private set; } = "";
    /// <summary>The time-out is armed.</summary>
    public bool NeedHideLoadingWhenTimeOut { get; private set; }
    /// <summary>Seconds of game time left before the time-out.</summary>
    public float TimeOut { get; private set; }
    /// <summary>A success waits to be granted on the next frame.</summary>
    public bool IsPurchasedSuccess => _pendingGrant is not null;
    public bool IsSubscribed => _subscribed;

    public static bool IsOffline => Application.internetReachability == NetworkReachability.NotReachable;

    /// <summary>Adds this popup's success and failure answers to the purchase service, once.</summary>
    public void Subscribe()
    {
        if (_subscribed || G.IAPService is not { } store) return;
        store.SetPurchaseSuccessCallback(_success);
        store.SetPurchaseFailedCallback(_failure);
        _subscribed = true;
    }

    public void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (G.IAPService is not { } store) return;
        store.RemovePurchaseSuccessCallback(_success);
        store.RemovePurchaseFailedCallback(_failure);
    }

    /// <summary>The failure answer, for a popup that also hears restore failures.</summary>
    public Action<string?> FailureAnswer => id => _failure(id ?? "");

    /// <summary>
    /// Starts buying the product: offline, only the offline message opens; otherwise the overlay shows, the
    /// time-out is armed and the store is asked. False when nothing was started.
    /// </summary>
    public bool Begin(string productId, bool subscription)
    {
        if (IsOffline)
        {
            MessageBoxes.ShowOffline();
            return false;
        }
        PackageIAP = productId;
        SceneManager.Loading(true);
        Arm();
        UserHelper.DebugLog(_owner + ": buying " + productId, true);
        if (G.IAPService is not { } store)
        {
            UserHelper.DebugLog(_owner + ": no purchase service; the purchase waits for its time-out", true);
            return true;
        }
        if (subscription) store.BuySubscriptionId(productId);
        else store.BuyProductId(productId);
        return true;
    }

    /// <summary>Shows the overlay and arms the time-out, for a restore.</summary>
    public void Arm()
    {
        TimeOut = TimeOutSeconds;
        NeedHideLoadingWhenTimeOut = true;
    }

    /// <summary>Hides the overlay and disarms the time-out.</summary>
    public void Disarm()
    {
        if (NeedHideLoadingWhenTimeOut) SceneManager.Loading(false);
        NeedHideLoadingWhenTimeOut = false;
    }

    /// <summary>Once per frame: the time-out's countdown in game time and a grant left for this frame.</summary>
    public void Tick(float deltaTime)
    {
        if (_pendingGrant is { } pending)
        {
            _pendingGrant = null;
            grant(pending);
        }
        if (!NeedHideLoadingWhenTimeOut || TimeOut <= 0) return;
        TimeOut -= deltaTime;
        if (TimeOut > 0) return;
        // The answers stay subscribed, so a late success is still granted as the popup's own.
        NeedHideLoadingWhenTimeOut = false;
        SceneManager.Loading(false);
        UserHelper.DebugLog(_owner + ": no answer from the store for " + PackageIAP + " within " + TimeOutSeconds + " s", true);
        MessageBoxes.ShowOffline();
    }

    /// <summary>A popup leaving before its next frame grants what it was given, so nothing paid is lost.</summary>
    public void FlushPendingGrant()
    {
        if (_pendingGrant is not { } pending) return;
        _pendingGrant = null;
        grant(pending);
    }

    private void onSuccess(string productId)
    {
        if (PackageIAP.Length == 0 || productId != PackageIAP)
        {
            // Not this popup's purchase: granted by its rule when it still waits, without a box.
            if (PurchaseGrant.GrantDelivered(productId)) UserHelper.DebugLog(_owner + ": " + productId + " arrived unasked and was granted by its rule", true);
            return;
        }
        Disarm();
        if (_grantNextFrame) _pendingGrant = productId;
        else grant(productId);
    }

    private void grant(string productId)
    {
        if (productId == PackageIAP) PackageIAP = "";
        if (!PurchaseGrant.GrantDelivered(productId))
        {
            UserHelper.DebugLog(_owner + ": nothing of " + productId + " waits for a grant; no box", true);
            return;
        }
        _onGranted(productId);
    }

    private void onFailure(string productId)
    {
        if (PackageIAP.Length == 0) return;
        UserHelper.DebugLog(_owner + ": the purchase of " + PackageIAP + " failed", true);
        PackageIAP = "";
        Disarm();
        _onFailed?.Invoke();
        MessageBoxes.ShowPurchaseFailed();
    }
}
