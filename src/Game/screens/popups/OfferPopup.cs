using Utils;
using Pibo.Engine;
using ZTask;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// An offer that sells one store product: a price, a buy button and a close button. It answers purchases
/// only while shown, grants on the frame after the store's answer, and closes once its success box does.
/// </summary>
public abstract class OfferPopup : Controller
{
    public XButton? CloseBtn, BuyBt;
    public XText? PriceText;

    private readonly PurchaseFlow _flow;

    protected OfferPopup()
    {
        _flow = new PurchaseFlow(GetType().Name, grantNextFrame: true, onGranted: onGranted);
    }

    internal PurchaseFlow Flow => _flow;

    /// <summary>The product this offer sells.</summary>
    protected abstract string ProductId { get; }
    protected virtual bool IsSubscription => false;
    /// <summary>The success box's message.</summary>
    protected abstract string SuccessMessage { get; }
    /// <summary>Whether the offer closes with its animation after the success box.</summary>
    protected abstract bool ClosesAnimated { get; }

    public override void OnActive(ZZ.Data? data) => PriceText?.Value = G.IAPService?.GetLocalizedPrice(ProductId) ?? "";

    public override void OnShown()
    {
        if (CloseBtn is not null) CloseBtn.OnClicked += close;
        if (BuyBt is not null) BuyBt.OnClicked += buy;
        _flow.Subscribe();
    }

    public override void OnHidden()
    {
        CloseBtn?.RemoveAllListeners();
        BuyBt?.RemoveAllListeners();
        _flow.FlushPendingGrant();
        _flow.Unsubscribe();
    }

    protected override void Update() => _flow.Tick(Time.deltaTime);

    private void close(XButton _) => SceneManager.Close(false);

    private void buy(XButton _) => _flow.Begin(ProductId, IsSubscription);

    /// <summary>What the offer does right after its product was granted, before the box.</summary>
    protected virtual void AfterGrant() { }

    private void onGranted(string productId)
    {
        AfterGrant();
        TaskManager.DoSecondsAfter(() => MessageBoxes.Show(TextHelper.GetTextByKey("noads.congratulations.text"), SuccessMessage, useOkButton: true,
            onHidden: () =>
            {
                if (SceneManager.Top() == this) SceneManager.Close(ClosesAnimated);
            }), PurchaseFlow.SuccessBoxDelay);
    }
}
