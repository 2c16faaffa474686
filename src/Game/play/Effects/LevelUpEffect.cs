/*
 * Clones the banner template on each call, runs the clone's animation as a coroutine on this
 * component and schedules its destruction.
 */
using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>Spawns one level-up banner per level change over the board and removes each 2 s later.</summary>
public sealed class LevelUpEffect : Behaviour
{
    /// <summary>
    /// Counted from the spawn: after the 0.5 s slam, 1.5 s remain for the 1.8 s rise.
    /// </summary>
    public const float LifeSeconds = 2f;
    public static readonly Vector2 BannerPosition = new(0, 400);

    internal Template? _levelUpPrefab;
    internal Transform? _parent;

    public void Active(int level) => active(level);

    public void active(int level)
    {
        if (_levelUpPrefab is null) return;
        var banner = _levelUpPrefab.Instantiate(_parent);
        if (banner.rectTransform is { } rect) rect.anchoredPosition = BannerPosition;
        // A clone without a LevelUp stays unanimated but is still destroyed on time.
        if (banner.GetComponent<LevelUp>() is { } levelUp) StartCoroutine(levelUp.Routine(level));
        Object.Destroy(banner, LifeSeconds);
    }
}
