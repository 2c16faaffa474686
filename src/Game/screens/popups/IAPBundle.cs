using Utils;
using static C.ShopConfig;

namespace Scenes.Popups;

/// <summary>The offer "IAPBundle": the seven-day bundle of ad removal, boosters and gold.</summary>
public class IAPBundle : OfferPopup
{
    public class Data : ZZ.Data { }

    public override string SceneName() => C.Scenes.Popups.IAPBundle;
    protected override string ProductId => IAPPackage.PackBundle1;
    protected override string SuccessMessage => TextHelper.GetTextByKey("membership.purchased_successfully_2");
    protected override bool ClosesAnimated => true;
}
