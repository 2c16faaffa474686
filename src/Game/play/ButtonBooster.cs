using Pibo.Engine;

namespace UI;

/// <summary>
/// A booster button of the play screen, as far as the screen's wiring needs it: its events, its alert and
/// its refresh. The buttons themselves, with counts, prices and the purchase, come with the booster bar.
/// </summary>
public class ButtonBooster : Behaviour
{
    public BoosterType Type;

    public Action<BoosterType>? OnUseBooster;
    public Action<BoosterType>? OnDisableClicked;
    public Action? OnUpdateCoin;
    public Action? OnBuyBoosterComplete;

    public bool IsAlertOn { get; private set; }
    public bool IsShowTutorial { get; set; }

    public void TurnOnAlert() => IsAlertOn = true;

    public void TurnOffAlert() => IsAlertOn = false;

    /// <summary>Refreshes the count and price from the profile.</summary>
    public void UpdateData() { }
}
