using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using ZTask;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// What ice bombs do to other blocks: icy gusts that fly from a bomb whose countdown ran out to the blocks it
/// freezes, and light streaks from cleared bombs to the blocks they destroy. The board decides every block and
/// moment and acts in the per-block callbacks.
/// </summary>
public sealed class BomExplosionEffect : Behaviour
{
    public const float StreakSeconds = 0.7f;
    public const float TailSeconds = 0.3f;
    public const float FlakesLife = 0.3f;
    /// <summary>The board freezes up to this many blocks per bomb and lists them bomb by bomb.</summary>
    public const int BlocksPerBomb = 3;
    private const string Owner = "BomExplosionEffect";

    internal Template? _airIceMovePrefab;
    internal Template? _lightStreaksPrefab;
    internal Template? _snowFlakesPrefab;
    internal Transform? _parent;

    public void PlayBomAutoExplosion(List<Vector2> positionStart, List<Block> affectBlocks, Action<Block>? onComplete) =>
        PlayAutoWith(this, positionStart, affectBlocks, onComplete);

    public void PlayBomExplosion(List<Block> blockBomExplosion, List<Block> affectBlocks, Action<Block>? onComplete) =>
        PlayExplosionWith(this, blockBomExplosion, affectBlocks, onComplete);

    /// <summary>The gusts with their look taken from <paramref name="visuals"/>, or none; the timing runs on the shared task runner.</summary>
    internal static void PlayAutoWith(BomExplosionEffect? visuals, List<Vector2> starts, List<Block> affectBlocks, Action<Block>? onComplete) =>
        TaskManager.StartCoroutine(AutoExplosion(Object.Alive(visuals) ? visuals : null, new List<Vector2>(starts), BlockLife.Of(affectBlocks), onComplete));

    internal static void PlayExplosionWith(BomExplosionEffect? visuals, List<Block> bombs, List<Block> affectBlocks, Action<Block>? onComplete) =>
        TaskManager.StartCoroutine(Explosion(Object.Alive(visuals) ? visuals : null, BlockLife.Of(bombs), BlockLife.Of(affectBlocks), onComplete));

    private static IEnumerator AutoExplosion(BomExplosionEffect? visuals, List<Vector2> starts, List<BlockLife> blocks, Action<Block>? onComplete)
    {
        float d = C.GameplayConfig.BomAutoExplosionInSeconds;
        EffectSound.Play(C.AudioIds.Sound.IceWindFly);
        // Each bomb's gusts go to its own group of blocks; every block gets one, all with the same flight time.
        for (int i = 0; i < blocks.Count && starts.Count > 0; i++)
        {
            if (!blocks[i].Exists) continue;
            var from = starts[Math.Min(i / BlocksPerBomb, starts.Count - 1)];
            Fly(visuals?._airIceMovePrefab, visuals?._parent, from, blocks[i].AimPoint, d, 0f);
        }
        yield return new WaitForSeconds(d);
        if (onComplete is null) yield break;
        foreach (var life in blocks)
        {
            if (life.Exists) Flakes(visuals, life);
            if (!life.Reused) EffectPieces.Call(onComplete, life.Block!, Owner);
        }
        yield return new WaitForSeconds(TailSeconds);
    }

    private static IEnumerator Explosion(BomExplosionEffect? visuals, List<BlockLife> bombs, List<BlockLife> blocks, Action<Block>? onComplete)
    {
        EffectSound.Play(C.AudioIds.Sound.IceWindFly);
        for (int i = 0; i < blocks.Count && i < bombs.Count; i++)
        {
            if (!blocks[i].Exists || !bombs[i].Exists) continue;
            Fly(visuals?._lightStreaksPrefab, visuals?._parent, bombs[i].AimPoint, blocks[i].AimPoint, StreakSeconds, 0f);
        }
        yield return new WaitForSeconds(StreakSeconds);
        if (onComplete is not null)
            foreach (var life in blocks)
                if (!life.Reused) EffectPieces.Call(onComplete, life.Block!, Owner);
        yield return new WaitForSeconds(TailSeconds);
    }

    /// <summary>A hidden piece at the start, turned to the target, that shows as it sets off and goes as it arrives.</summary>
    private static void Fly(Template? template, Transform? parent, Vector2 from, Vector2 to, float seconds, float delay)
    {
        var piece = EffectPieces.CreateAimed(template, parent, from, to, Owner);
        if (piece is null) return;
        piece.transform.DOMove(to, seconds).SetEase(Ease.Linear).SetDelay(delay)
            .OnStart(() => { if (Object.Alive(piece)) piece.SetActive(true); });
        Object.Destroy(piece, delay + seconds);
    }

    private static void Flakes(BomExplosionEffect? visuals, BlockLife life)
    {
        var flakes = EffectPieces.CreateOn(visuals?._snowFlakesPrefab, life.Block!, behind: true, Owner);
        if (flakes is null) return;
        var skeleton = flakes.GetComponentInChildren<SkeletonAnimation>();
        skeleton?.AnimationState.SetAnimation(0, CoverRigs.FreezeFlakesAnimation(life.Cells), true);
        Object.Destroy(flakes, FlakesLife);
    }
}
