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
/// The purr breaking big blocks: a burst at the start, then for each chosen block five butterflies that fly
/// to it, a glow on the block that shakes twice, and small bursts where the block comes apart. It starts at
/// the purring button for the booster, and at a broken chain's block for a shackle.
/// </summary>
public sealed class PurringEffect : Behaviour
{
    public const float StartWait = 0.15f;
    public const float ButterflySpeed = 80f;
    public const float BurstLife = 1f;
    public const float ShakeSeconds = 0.5f;
    public const float LastShakeWait = 0.25f;
    public const float MinShakeGap = 0.5f;
    /// <summary>World units between the small bursts where a block comes apart.</summary>
    public const float PieceSpacing = 0.6f;
    private const string Owner = "PurringEffect";

    internal Template? _moveEffectPrefab;
    internal Template? _explosivePrefab;
    internal Template? _glowPrefab;
    internal Transform? _boosterParentUnder;
    internal Transform? _boosterParentAbove;
    internal Transform? _purringBtnTransform;
    internal int _totalButterflies = 5;
    private Action<Block>? _onBreak;

    /// <summary>The purring booster: from the purring button.</summary>
    public void Play(List<Block> affectBlocks, Action<Block>? onBreak)
    {
        var from = Object.Alive(_purringBtnTransform) ? _purringBtnTransform!.position : EffectSpace.FromWorldUnits(0, 0);
        Play(from, affectBlocks, onBreak);
    }

    /// <summary>The purr from a world point, such as a broken chain's block.</summary>
    public void Play(Vector2 from, List<Block> affectBlocks, Action<Block>? onBreak) => PlayWith(this, from, affectBlocks, onBreak);

    /// <summary>The visual with its look taken from <paramref name="visuals"/>, or none; the timing runs on the shared task runner.</summary>
    internal static void PlayWith(PurringEffect? visuals, Vector2 from, List<Block> affectBlocks, Action<Block>? onBreak)
    {
        visuals = Object.Alive(visuals) ? visuals : null;
        // The latest start's callback serves every block of the component still breaking.
        if (visuals is not null) visuals._onBreak = onBreak;
        TaskManager.StartCoroutine(Main(visuals, onBreak, from, BlockLife.Of(affectBlocks)));
    }

    private static IEnumerator Main(PurringEffect? visuals, Action<Block>? onBreak, Vector2 from, List<BlockLife> blocks)
    {
        EffectPieces.Burst(visuals?._explosivePrefab, visuals?._boosterParentAbove, from, BurstLife, Owner);
        yield return new WaitForSeconds(StartWait);
        for (int i = 0; i < blocks.Count; i++)
        {
            if (!blocks[i].Exists) continue;
            float delay = XRandom.Range(0.05f, 0.2f * i + 0.1f);
            TaskManager.StartCoroutine(Butterflies(visuals, onBreak, from, delay, blocks[i]));
        }
    }

    private static IEnumerator Butterflies(PurringEffect? visuals, Action<Block>? onBreak, Vector2 from, float delay, BlockLife life)
    {
        yield return new WaitForSeconds(delay);
        var aim = life.AimPoint;
        string anim = XRandom.NextBool() ? BoosterRigs.ButterflyBlue : BoosterRigs.ButterflyGold;
        float flight = 0f;
        int count = visuals?._totalButterflies ?? 5;
        for (int k = 0; k < count; k++)
        {
            float r = XRandom.Range(0.1f, 0.15f);
            var butterfly = EffectPieces.Create(visuals?._moveEffectPrefab, visuals?._boosterParentAbove, Owner)?.GetComponent<PurringMoveEffect>();
            if (butterfly is null)
            {
                // Without a look the flight still takes its time.
                flight = Math.Max(flight, PurringMoveEffect.FlightTime(ButterflySpeed, from, aim));
                continue;
            }
            butterfly.gameObject.SetActive(true);
            butterfly.transform.position = from;
            butterfly.JumpToTarget(ButterflySpeed, from, aim, r * k, anim);
            flight = Math.Max(flight, butterfly.GetMovingTime());
        }
        yield return new WaitForSeconds(flight);
        TaskManager.StartCoroutine(Glow(visuals, onBreak, 0f, aim, life, delay + flight));
    }

    private static IEnumerator Glow(PurringEffect? visuals, Action<Block>? onBreak, float delay, Vector2 aim, BlockLife life, float total)
    {
        yield return delay > 0 ? new WaitForSeconds(delay) : null;
        if (!life.Exists) yield break;
        var block = life.Block!;
        var glow = EffectPieces.CreateOn(visuals?._glowPrefab, block, behind: false, Owner);
        EffectRigs.PlayFromSetup(glow?.GetComponentInChildren<SkeletonAnimation>(), BoosterRigs.PurrGlowAnimation(life.Cells));
        Shake(glow);
        total = delay + total + StartWait;
        yield return new WaitForSeconds(Math.Max(C.GameplayConfig.PurringBoosterInSeconds - total, MinShakeGap) * 0.5f);
        if (Object.Alive(glow)) Shake(glow);
        yield return new WaitForSeconds(LastShakeWait);
        if (Object.Alive(glow)) Object.DestroyImmediate(glow);
        // Reused blocks are someone else's now: their break is not this purr's to report.
        if (!life.Reused) EffectPieces.Call(visuals is not null ? visuals._onBreak : onBreak, block, Owner);
        int cells = life.Cells;
        foreach (int j in cells == 3 ? new[] { -1, 0, 1 } : cells == 4 ? new[] { -1, 1 } : Array.Empty<int>())
        {
            var at = aim + new Vector2(PieceSpacing * j * EffectSpace.LayoutUnitsPerWorldUnit, 0);
            EffectPieces.Burst(visuals?._explosivePrefab, visuals?._boosterParentAbove, at, BurstLife, Owner);
        }
    }

    private static void Shake(GameObject? glow)
    {
        if (glow is null) return;
        glow.transform.DOShakePosition(ShakeSeconds, new Vector2(10, 0), 30, 90, false, true);
    }
}
