using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using ZTask;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The lightning booster's bolt: it leaves the booster button, rises to the middle of the screen, wiggles,
/// dives onto the chosen block and pulses, then hands over to the board's lightning strike.
/// </summary>
public sealed class LightingEffect : Behaviour
{
    public const float RiseSeconds = 1f;
    public const float WiggleWait = 0.56f;
    public const float DiveSeconds = 0.8f;
    public const float DiveWait = 0.72f;
    public const float PulseSeconds = 0.1f;
    public const float PulseWait = 0.2f;
    public const float DiveScale = 0.6f;
    public const float PulseScale = 0.9f;
    /// <summary>From the start to the hand-over to the strike.</summary>
    public const float StrikeAt = RiseSeconds + WiggleWait + DiveWait + PulseWait;
    /// <summary>The point the bolt rises to, in world units from the screen's centre.</summary>
    public static readonly Vector2 RisePoint = new(0, 1);

    private static readonly (float Angle, float Seconds)[] Wiggle =
        { (20, 0.035f), (-20, 0.07f), (10, 0.0525f), (-10, 0.0525f), (0, 0.02625f) };
    private const float WigglePause = 0.0875f;

    internal Template? _lightingBoosterPrefab;
    internal Transform? _boosterParentAbove;
    internal Transform? _lightingBtnTransform;

    /// <summary>
    /// Starts the bolt and returns at once. A missing target shows nothing and calls nothing back; otherwise
    /// <paramref name="onDestroyAnim"/> gets the three values when the bolt has landed.
    /// </summary>
    public void Play(Block? targetBlock, List<Block> affectBlocks, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? onDestroyAnim) =>
        PlayWith(this, targetBlock, affectBlocks, onComplete, onDestroyAnim);

    /// <summary>
    /// The bolt with its look taken from <paramref name="visuals"/>, or none when that is gone. The timing runs
    /// on the shared task runner, not on this component, so hiding or removing the bolt's look can never
    /// swallow the strike and the board's callback that follows it.
    /// </summary>
    internal static void PlayWith(LightingEffect? visuals, Block? targetBlock, List<Block> affectBlocks, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? onDestroyAnim)
    {
        if (!Object.Alive(targetBlock)) return;
        TaskManager.StartCoroutine(Bolt(Object.Alive(visuals) ? visuals : null, targetBlock!, affectBlocks, onComplete, onDestroyAnim));
    }

    private static IEnumerator Bolt(LightingEffect? visuals, Block target, List<Block> affected, Action<List<Block>>? onComplete,
        Action<Block, List<Block>, Action<List<Block>>?>? onDestroyAnim)
    {
        double start = Time.TimeAsDouble;
        var aim = EffectSpace.AimPoint(target);
        var bolt = CreateBolt(visuals);
        if (bolt is not null)
        {
            DOTween.Sequence()
                .Append(bolt.DOMove(EffectSpace.FromWorldUnits(RisePoint.X, RisePoint.Y), RiseSeconds).SetEase(Ease.InCubic))
                .Join(bolt.DOScale(1, RiseSeconds).SetEase(Ease.InCubic))
                .SetTarget(bolt);
        }
        yield return EffectClock.Until(start, RiseSeconds);

        if (Object.Alive(bolt))
        {
            var wiggle = DOTween.Sequence();
            foreach (var (angle, seconds) in Wiggle) wiggle.Append(bolt!.DOLocalRotate(angle, seconds).SetEase(Ease.Linear));
            wiggle.AppendInterval(WigglePause).SetLoops(2, LoopType.Restart).SetTarget(bolt);
        }
        yield return EffectClock.Until(start, RiseSeconds + WiggleWait);

        // A block removed meanwhile still gets its strike where it stood, so the board hears back.
        if (Object.Alive(target)) aim = EffectSpace.AimPoint(target);
        if (Object.Alive(bolt))
        {
            DOTween.Sequence()
                .Append(bolt!.DOMove(aim, DiveSeconds).SetEase(Ease.InCubic))
                .Join(bolt!.DOScale(DiveScale, DiveSeconds).SetEase(Ease.InCubic))
                .SetTarget(bolt);
        }
        yield return EffectClock.Until(start, RiseSeconds + WiggleWait + DiveWait);

        if (Object.Alive(bolt))
        {
            DOTween.Sequence()
                .Append(bolt!.DOScale(PulseScale, PulseSeconds).SetEase(Ease.InCubic))
                .Append(bolt!.DOScale(DiveScale, PulseSeconds).SetEase(Ease.InCubic))
                .SetTarget(bolt);
        }
        yield return EffectClock.Until(start, StrikeAt);

        if (Object.Alive(bolt)) Object.Destroy(bolt!.gameObject, C.GameplayConfig.LightingEffectTime * 0.7f);
        try { onDestroyAnim?.Invoke(target, affected, onComplete); }
        catch (Exception e) { Log.Exception(e, "LightingEffect: the strike after the bolt failed"); }
    }

    private static Transform? CreateBolt(LightingEffect? visuals)
    {
        if (visuals?._lightingBoosterPrefab is not { } template) return null;
        try
        {
            var bolt = template.Instantiate(visuals._boosterParentAbove).transform;
            if (Object.Alive(visuals._lightingBtnTransform)) bolt.position = visuals._lightingBtnTransform!.position;
            return bolt;
        }
        catch (Exception e)
        {
            Log.Exception(e, "LightingEffect: the bolt could not be made");
            return null;
        }
    }
}
