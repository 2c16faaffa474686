using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;
using ZTask;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The scratching booster: a paw rises from its button to the middle of the screen and strikes; a scratch
/// flies to each chosen block after its own short delay, a glow lights up under the block as it lands and a
/// burst follows. Every block is called back 2.334 s after the start.
/// </summary>
public sealed class ScratchingEffect : Behaviour
{
    public const float RiseSeconds = 0.667f;
    public const float StrikeSeconds = 1.667f;
    /// <summary>When every chosen block is called back.</summary>
    public const float CallbackAt = RiseSeconds + StrikeSeconds;
    public const float StreakSeconds = 1f;
    public const float MinDelay = 0.2f;
    public const float MaxDelay = 0.7f;
    public const float BurstLife = 1f;
    private const string Owner = "ScratchingEffect";

    internal Template? _scratchingBoosterPrefab;
    internal Template? _scratchingLaunchPrefab;
    internal Template? _scratchingExplosivePrefab;
    internal Template? _glowPrefab;
    internal Transform? _boosterParentUnder;
    internal Transform? _boosterParentAbove;
    internal Transform? _scratchingBtnTransform;

    /// <summary>Starts the visual and returns at once; each entry of the list is called back once, gone or not.</summary>
    public void Play(List<Block> affectBlocks, Action<Block>? onComplete) => PlayWith(this, affectBlocks, onComplete);

    /// <summary>
    /// The visual with its look taken from <paramref name="visuals"/>, or none when that is gone. The timing
    /// runs on the shared task runner, so a look hidden or removed early never swallows the callbacks.
    /// </summary>
    internal static void PlayWith(ScratchingEffect? visuals, List<Block> affectBlocks, Action<Block>? onComplete) =>
        TaskManager.StartCoroutine(Claw(Object.Alive(visuals) ? visuals : null, BlockLife.Of(affectBlocks), onComplete));

    private static IEnumerator Claw(ScratchingEffect? visuals, List<BlockLife> blocks, Action<Block>? onComplete)
    {
        double start = Time.TimeAsDouble;
        var top = EffectSpace.FromWorldUnits(0, 1);
        var claw = EffectPieces.Create(visuals?._scratchingBoosterPrefab, visuals?._boosterParentAbove, Owner);
        var skeleton = claw?.GetComponentInChildren<SkeletonAnimation>();
        if (claw is not null)
        {
            if (Object.Alive(visuals!._scratchingBtnTransform)) claw.transform.position = visuals._scratchingBtnTransform!.position;
            skeleton?.AnimationState.SetAnimation(0, BoosterRigs.StartScratching, false);
            DOTween.Sequence().Append(claw.transform.DOMove(top, RiseSeconds).SetEase(Ease.InCubic)).SetTarget(claw.transform);
        }
        yield return EffectClock.Until(start, RiseSeconds);

        if (Object.Alive(claw))
        {
            skeleton?.AnimationState.SetAnimation(0, BoosterRigs.ActionScratching, false);
            top = claw!.transform.position;
        }
        foreach (var life in blocks)
        {
            if (!life.Exists) continue;
            float delay = XRandom.Range(MinDelay, MaxDelay);
            var aim = life.AimPoint;
            Streak(visuals, top, aim, delay);
            TaskManager.StartCoroutine(Glow(visuals, life, delay + StreakSeconds, aim));
        }
        if (Object.Alive(claw)) Object.Destroy(claw, StrikeSeconds);
        yield return EffectClock.Until(start, CallbackAt);

        foreach (var life in blocks)
            if (!life.Reused) EffectPieces.Call(onComplete, life.Block!, Owner);
    }

    private static void Streak(ScratchingEffect? visuals, Vector2 from, Vector2 aim, float delay)
    {
        var streak = EffectPieces.CreateAimed(visuals?._scratchingLaunchPrefab, visuals?._boosterParentAbove, from, aim, Owner);
        if (streak is null) return;
        streak.transform.DOMove(aim, StreakSeconds).SetEase(Ease.InCubic).SetDelay(delay)
            .OnStart(() => { if (Object.Alive(streak)) streak.SetActive(true); });
        Object.Destroy(streak, delay + StreakSeconds);
    }

    // Lands with the block's scratch and lasts at least until the callbacks, then bursts.
    private static IEnumerator Glow(ScratchingEffect? visuals, BlockLife life, float landsAfter, Vector2 aim)
    {
        yield return new WaitForSeconds(landsAfter);
        if (!life.Exists) yield break;
        var block = life.Block!;
        var glow = EffectPieces.CreateOn(visuals?._glowPrefab, block, behind: true, Owner);
        EffectRigs.PlayFromSetup(glow?.GetComponentInChildren<SkeletonAnimation>(), BoosterRigs.ScratchGlowAnimation(life.Cells));
        float untilCallbacks = landsAfter < StrikeSeconds ? StrikeSeconds - landsAfter : 0f;
        yield return new WaitForSeconds(untilCallbacks + C.GameplayConfig.DestroyBlockInSeconds * 0.74f);
        if (Object.Alive(glow)) Object.DestroyImmediate(glow);
        EffectPieces.Burst(visuals?._scratchingExplosivePrefab, visuals?._boosterParentUnder, aim, BurstLife, Owner);
    }
}
