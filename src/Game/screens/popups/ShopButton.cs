using Pibo.Engine;

namespace Scenes.Popups;

/// <summary>One row of the shop, bound to a product id; a tap on its button reports the row.</summary>
public class ShopButton : Behaviour
{
    public XButton? Button;
    public string PackageId = "";
    public XText? PriceText;
    public string Key = "";
    public GameObject? Coin;

    public event Action<ShopButton>? OnClick;

    protected override void Awake()
    {
        if (Button is not null) Button.OnClicked += tapped;
    }

    protected override void OnDestroy() => Button?.RemoveAllListeners();

    private void tapped(XButton _) => OnClick?.Invoke(this);
}
