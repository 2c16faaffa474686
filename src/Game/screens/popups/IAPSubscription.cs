/*
 * Shows the subscription price with a close and a buy button, and leaves the purchase to whoever
 * opened it. Register builds the widgets, OnActive fills in the price, and OnShown and OnHidden
 * attach and remove the button handlers.
 */
using Utils;
using System.Numerics;
using Pibo.Engine;
using ZZ;

namespace Scenes.Popups;

/// <summary>The subscription's price with a buy button that only runs its opener's action.</summary>
public class IAPSubscription : Controller
{
    public class SubscriptionData : ZZ.Data { }

    /// <summary>
    /// Looked up at the moment of the tap, so it may be set after the popup is shown; while it is
    /// null, the buy button does nothing.
    /// </summary>
    public Action? OnSubscriptionClicked;
    public XButton? CloseBtn, BuyBt;
    public XText? PriceText;

    public override string SceneName() => C.Scenes.Popups.IAPSubscription;

    public override void OnActive(ZZ.Data? data) => PriceText?.Value = SubscriptionButton.PriceLabel();

    public override void OnShown()
    {
        if (CloseBtn is not null) CloseBtn.OnClicked += _ => SceneManager.Close(false);
        if (BuyBt is not null) BuyBt.OnClicked += _ => OnSubscriptionClicked?.Invoke();
    }

    public override void OnHidden()
    {
        // OnShown adds its handlers without clearing first, so this removal keeps them from piling
        // up over repeated showings.
        CloseBtn?.RemoveAllListeners();
        BuyBt?.RemoveAllListeners();
    }

    public static void Register() => PopupLayout.Register<IAPSubscription>(C.Scenes.Popups.IAPSubscription, new Vector2(860, 820), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "membership.title");
        popup.CloseBtn = PopupLayout.CloseButton(panel, "CloseBtn");
        PopupLayout.Picture(panel, "Crown", ShopArt.Crown(), new Vector2(0, 170));
        var text = PopupLayout.Text(panel, "Description", new Vector2(0, -30), new Vector2(740, 140), 38, PopupArt.Ink);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = 38;
        PopupLayout.Keyed(text, "membership.content.text");
        popup.BuyBt = PopupLayout.PillButton(panel, "BuyBt", new Vector2(0, -230), new Vector2(520, 150), PopupArt.Gold, 50);
        // The price is written on the buy button's own label, so OnActive's text replaces whatever
        // the button said.
        popup.PriceText = PopupWidgets.Keep(popup.BuyBt.OptText!);
    });
}
