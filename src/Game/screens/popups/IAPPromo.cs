/*
 * Shows the promotion offer with a running countdown. OnActive reads the seconds left and draws
 * them, then FixedUpdate passes the value through PromotionCountdown.Step and keeps what it
 * returns.
 */
using Utils;
using Pibo.Engine;
using static C.ShopConfig;

namespace Scenes.Popups;

/// <summary>The offer "IAPPromo": the promotion pack of gold, with the time left in the promotion window.</summary>
public class IAPPromo : OfferPopup
{
    public class Data : ZZ.Data { }

    public XText? DayText, HourText, MinuteText;
    private double _currentCountDownValueInSeconds;

    public override string SceneName() => C.Scenes.Popups.IAPPromo;
    protected override string ProductId => IAPPackage.PackPromotion;
    protected override string SuccessMessage => Shop.SuccessMessage(IAPPackage.PackPromotion);
    protected override bool ClosesAnimated => false;

    public override void OnActive(ZZ.Data? data)
    {
        // Read afresh on each activation, so the countdown does not resume from where an earlier
        // showing stopped.
        _currentCountDownValueInSeconds = PromotionCountdown.SecondsLeft();
        PromotionCountdown.Show(_currentCountDownValueInSeconds, DayText, HourText, MinuteText);
        base.OnActive(data);
    }

    /// <summary>
    /// Advances by the fixed time step, so the clock is not read again while the popup is open.
    /// </summary>
    protected override void FixedUpdate() =>
        _currentCountDownValueInSeconds = PromotionCountdown.Step(_currentCountDownValueInSeconds, Time.fixedDeltaTime, DayText, HourText, MinuteText);
}
