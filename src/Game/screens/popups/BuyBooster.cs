/*
 * Sells a fixed quantity of one booster, chosen by the payload that OnActive stores in _data and
 * turns into title, description, price and icon. A click on the buy button runs buy, which either
 * opens the shop or takes the gold, adds the boosters and closes the popup. The success callback
 * waits for OnHidden, with _isBuySuccess carrying the result from one to the other.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using UI;
using Utils;
using ZZ;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

/// <summary>
/// The popup "BuyBooster": three of one booster for gold. Short of gold, the shop opens over it and this
/// popup stays, so the player can buy once the gold is in.
/// </summary>
public class BuyBooster : Controller
{
    /// <summary>
    /// The payload an opener must pass. OnUpdateCoin runs when the shop opened from here is hidden,
    /// whether or not gold was bought; OnBuyBoosterSuccess runs once this popup is hidden after a
    /// purchase.
    /// </summary>
    public class BuyBoosterData : ZZ.Data
    {
        public BoosterType Type;
        public Action? OnUpdateCoin;
        public Action? OnBuyBoosterSuccess;
    }

    public const int Quantity = 3;

    public XButton? CloseBt, BuyBt;
    public XText? TitleText, QuantityText, DescriptionText, PriceText;
    public XImage? Icon;
    public Sprite?[] _boosterSprites = new Sprite?[3];

    private int _quantity = Quantity;
    private bool _isBuySuccess;
    private BuyBoosterData? _data;

    public override string SceneName() => C.Scenes.Popups.BuyBooster;

    /// <summary>
    /// Throws on a null payload, and the cast fails on a payload of another type, so the popup
    /// can't open without knowing its booster.
    /// </summary>
    public override void OnActive(ZZ.Data? data)
    {
        _data = (BuyBoosterData)(data ?? throw new ArgumentNullException(nameof(data), "The booster purchase needs its payload."));
        _quantity = Quantity;
        // The enum's number picks both texts and icon: 1 reads "booster_title_1" and sprite 0. A
        // number outside 1 to 3 leaves the icon unchanged.
        int number = (int)_data.Type;
        var inv = CultureInfo.InvariantCulture;
        TitleText?.Value = TextHelper.GetTextByKey("booster_title_" + number.ToString(inv));
        DescriptionText?.Value = TextHelper.GetTextByKey("booster_description_" + number.ToString(inv));
        PriceText?.Value = Price.ToString(inv);
        QuantityText?.Value = string.Format(inv, "x{0}", _quantity);
        if (number >= 1 && number <= _boosterSprites.Length) Icon?.SetSprite(_boosterSprites[number - 1]);
    }

    /// <summary>
    /// A type without a listed price costs int.MaxValue, so any lower balance takes the shop branch
    /// in buy instead of getting boosters for nothing.
    /// </summary>
    private int Price => C.GameplayConfig.BoosterPrices.TryGetValue((int)(_data?.Type ?? BoosterType.None), out var price) ? price : int.MaxValue;

    public override void OnShown()
    {
        if (CloseBt is not null) CloseBt.OnClicked += _ => SceneManager.Close(true);
        if (BuyBt is not null) BuyBt.OnClicked += buy;
    }

    public override void OnHidden()
    {
        CloseBt?.RemoveAllListeners();
        BuyBt?.RemoveAllListeners();
        if (!_isBuySuccess || _data?.OnBuyBoosterSuccess is not { } bought) return;
        // Cleared before the callback runs, so a later hide without a purchase doesn't report this
        // one again.
        _isBuySuccess = false;
        bought();
    }

    private void buy(XButton _)
    {
        var profile = G.ProfileService;
        if (profile is null || _data is null || _data.Type == BoosterType.None) return;
        // Read once, so the check, the charge and the tracking use the same amount.
        int price = Price;
        if (profile.Gold < price)
        {
            // Copied to a local so the shop's callback keeps this opening's action even if _data
            // is replaced meanwhile.
            var onUpdateCoin = _data.OnUpdateCoin;
            SceneManager.View(C.Scenes.Popups.Shop, false, false, new Shop.Data { OnHidden = _ => onUpdateCoin?.Invoke() }, true);
            return;
        }
        // Must be set before Close, since OnHidden reads it to decide whether to report success.
        _isBuySuccess = true;
        profile.ConsumeGold(price);
        // Raised, not set: boosters that landed meanwhile (a reward, a restore) stay.
        profile.SetAmountBooster(_data.Type, profile.AmountOf(_data.Type) + _quantity);
        TrackingManager.TrackResourceSpend(_data.Type.ToString(), price, 0);
        SceneManager.Close(true);
    }

    public static void Register() => PopupLayout.Register<BuyBooster>(C.Scenes.Popups.BuyBooster, new Vector2(860, 980), (popup, panel) =>
    {
        popup.TitleText = PopupWidgets.Keep(PopupLayout.Ribbon(panel, "TitleText"));
        popup.CloseBt = PopupLayout.CloseButton(panel, "CloseBt");
        // The order is tied to the BoosterType numbers, as OnActive reads index number - 1.
        popup._boosterSprites = new Sprite?[] { PopupArt.Thunderball(), PopupArt.Scratching(), PopupArt.Purring() };
        var icon = PopupLayout.Picture(panel, "Icon", PopupArt.Thunderball(), new Vector2(0, 210));
        icon.localScale = new Vector2(1.5f);
        popup.Icon = icon.gameObject.AddComponent(new XImage { Image = icon.GetComponent<Image>(), RectTransform = icon });
        popup.QuantityText = PopupWidgets.Keep(PopupLayout.Text(panel, "QuantityText", new Vector2(130, 120), new Vector2(200, 90), 64, PopupArt.Coral, bold: true));
        var description = PopupLayout.Text(panel, "DescriptionText", new Vector2(0, -40), new Vector2(740, 170), 40, PopupArt.Ink);
        description.resizeTextForBestFit = true;
        description.resizeTextMinSize = 24;
        description.resizeTextMaxSize = 40;
        popup.DescriptionText = PopupWidgets.Keep(description);
        popup.BuyBt = PopupLayout.PillButton(panel, "BuyBt", new Vector2(0, -300), new Vector2(440, 150), PopupArt.Green, 58);
        // Wraps the buy button's own label, so the price OnActive writes appears on the button.
        // The label then moves 40 to the left to make room for the fish at x = 120.
        popup.PriceText = popup.BuyBt.OptText!.gameObject.AddComponent(new XText { Text = popup.BuyBt.OptText });
        popup.BuyBt.OptText.rectTransform!.anchoredPosition = new Vector2(-40, 4);
        PopupLayout.Picture((RectTransform)popup.BuyBt.transform, "Fish", PopupArt.Fish(true), new Vector2(120, 2)).localScale = new Vector2(0.6f);
    });

}
