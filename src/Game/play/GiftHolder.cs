using Pibo.Engine;
using static C.GameplayConfig;

namespace UI;

/// <summary>
/// The holder of gift rewards kept for later, as far as the play screen's wiring needs it: its two events
/// and hiding. The holder's look and its claim flow come with the gift-block rewards.
/// </summary>
public class GiftHolder : Behaviour
{
    public event Action<List<Reward>>? OnClaimGiftBlockRewards;
    public event Action<bool>? OnHideBlockRewards;

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Raised by the holder's claim; here for the screen's wiring.</summary>
    internal void RaiseClaim(List<Reward> rewards) => OnClaimGiftBlockRewards?.Invoke(rewards);

    internal void RaiseHide(bool hide) => OnHideBlockRewards?.Invoke(hide);
}
