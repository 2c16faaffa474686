using System.Globalization;
using Pibo.Engine;
using static C.GameplayConfig;

namespace Gameplay;

/// <summary>The reward card: the amount as "x3" and the icon of the reward's type.</summary>
public sealed class GiftBlockEffect : Behaviour
{
    internal Text? _amount;
    internal Image? _icon;
    /// <summary>One icon per reward type, by the type's number, the welcome gift included.</summary>
    internal Sprite?[] _sprites = Array.Empty<Sprite?>();

    public Reward? Reward { get; private set; }

    public void Init(Reward reward)
    {
        Reward = reward;
        if (_amount is not null) _amount.text = "x" + reward.Amount.ToString(CultureInfo.InvariantCulture);
        int index = (int)reward.Type;
        if (_icon is null) return;
        if (index >= 0 && index < _sprites.Length && _sprites[index] is { } sprite) _icon.sprite = sprite;
        else Log.Warning("GiftBlockEffect: no icon for the reward type " + reward.Type);
    }
}
