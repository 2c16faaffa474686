using System.Collections;
using System.Numerics;
using Pibo.Engine;
using ZTask;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;
using Sound = C.AudioIds.Sound;

namespace Gameplay;

/// <summary>
/// The booster, hero-skill, ice-bomb and gift operations of the hub. The lightning booster flies its bolt
/// into the board's lightning; the others keep their durations and call back at their set times, with
/// their own visuals still to come.
/// </summary>
public partial class EffectController
{
    /// <summary>The scratch reaches every block about 2.3 s after the booster starts.</summary>
    public const float ScratchReachSeconds = 0.667f + 1.667f;
    /// <summary>The electric skill strikes after the hero's wind-up (2.09 s), the throw (0.11 s) and the orb's landing (0.2 s).</summary>
    public const float ElectricSkillLeadSeconds = 2.09f + 0.11f + 0.2f;
    public const float ElectricWindUpSeconds = 2.09f;
    public const float BomExplosionTailSeconds = 0.3f;
    /// <summary>The share of the purring duration at which a purred block breaks.</summary>
    public const float PurringBreakShare = 0.5f;

    public float ShowLightingBooster(Block? target, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        EnsureSetUp();
        if (!Object.Alive(target)) return Length(LightingBoosterInSeconds);
        if (Journal is not null) Note("LightingBooster " + blocks.Count);
        if (ZeroLengthEffects) Strike(target!, blocks, onComplete);
        else LightingEffect.PlayWith(Object.Alive(_lightingEffect) ? _lightingEffect : null, target, blocks, onComplete, StrikeOfThisGame());
        return Length(LightingBoosterInSeconds);
    }

    // The bolt flies on after a restart, but its strike and callback belong to the game that used it.
    private Action<Block, List<Block>, Action<List<Block>>?> StrikeOfThisGame()
    {
        int generation = _generation;
        return (target, blocks, onComplete) =>
        {
            if (generation == _generation && !IsDestroyed) Strike(target, blocks, onComplete);
        };
    }

    public float ShowScratchingBooster(List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("Scratching " + blocks.Count);
        EachLater(Length(ScratchReachSeconds), blocks, onEachBlock);
        return Length(ScratchingBoosterInSeconds);
    }

    public float ShowPurringBooster(List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("Purring " + blocks.Count);
        EachLater(Length(PurringBoosterInSeconds * PurringBreakShare), blocks, onEachBlock);
        return Length(PurringBoosterInSeconds);
    }

    public float ShowPurringShackle(Vector2 startPoint, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("PurringShackle " + blocks.Count);
        EachLater(Length(PurringBoosterInSeconds * PurringBreakShare), blocks, onEachBlock);
        return Length(PurringBoosterInSeconds);
    }

    public float ShowBomAutoExplosion(List<Vector2> points, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("BomAutoExplosion " + blocks.Count);
        EffectSound.Play(Sound.IceWindFly);
        EachLater(Length(BomAutoExplosionInSeconds), blocks, onEachBlock);
        return Length(BomExplosionInSeconds);
    }

    public float ShowBomExplosion(List<Block> bombs, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("BomExplosion " + blocks.Count);
        EffectSound.Play(Sound.IceWindFly);
        // The blocks break 0.3 s before the returned length, which the board waits.
        EachLater(Length(BomExplosionInSeconds - BomExplosionTailSeconds), blocks, onEachBlock);
        return Length(BomExplosionInSeconds);
    }

    /// <summary>The opened gift block bursts with its sound; the reward card's flight is still to come.</summary>
    public void ShowGiftBlockReward(List<Block>? giftBlocks)
    {
        EnsureSetUp();
        if (giftBlocks is null || giftBlocks.Count == 0 || !Object.Alive(giftBlocks[0])) return;
        var block = giftBlocks[0];
        if (Journal is not null) Note("GiftReward " + block.GetGiftData()?.Type);
        EffectSound.Play(Sound.GiftBlockClear);
        if (!ZeroLengthEffects) Create(_explosionEffectPrefab, block.transform);
    }

    /// <summary>The skill-ready effect: heroes with a skill go into their skill-ready pose.</summary>
    public void ShowSkill(MainCharacter.Skin skin)
    {
        EnsureSetUp();
        if (skin is < MainCharacter.Skin.Character_Robinhood or > MainCharacter.Skin.Qoli_Wizard) return;
        if (Journal is not null) Note("Skill " + skin);
        Hero?.SetState(MainCharacter.CharacterState.Action1, true);
    }

    public void PlayElectricSkill(Block? target, List<Block>? blocks, Action<List<Block>>? onComplete)
    {
        EnsureSetUp();
        if (target is null || blocks is null) return;
        if (Journal is not null) Note("ElectricSkill " + blocks.Count);
        if (ZeroLengthEffects)
        {
            Strike(target, blocks, onComplete);
            return;
        }
        TaskManager.StartCoroutine(ElectricSkill(_generation, target, blocks, onComplete));
    }

    private IEnumerator ElectricSkill(int generation, Block target, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        double start = Time.TimeAsDouble;
        EffectSound.Play(Sound.Wizard);
        Pose(MainCharacter.CharacterState.Action2, true);
        yield return EffectClock.Until(start, ElectricWindUpSeconds);
        if (generation != _generation) yield break;
        Pose(MainCharacter.CharacterState.Action3, true);
        yield return EffectClock.Until(start, ElectricSkillLeadSeconds);
        if (generation != _generation || IsDestroyed) yield break;
        EffectSound.Play(Sound.StartLightning);
        Pose(MainCharacter.CharacterState.Idle, false);
        Strike(target, blocks, onComplete);
    }

    public void PlayFreezeSkill()
    {
        EnsureSetUp();
        if (Journal is not null) Note("FreezeSkill");
        IsFreezeShown = true;
        Pose(MainCharacter.CharacterState.Idle, true);
    }

    public void BreakFreezeSkill()
    {
        if (Journal is not null) Note("BreakFreeze");
        IsFreezeShown = false;
    }

    private void Pose(MainCharacter.CharacterState state, bool force)
    {
        if (Object.Alive(Hero)) Hero!.SetState(state, force);
    }

    /// <summary>Calls back once per block, in list order, after the seconds; the blocks are the ones asked for now.</summary>
    private void EachLater(float seconds, List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (onEachBlock is null || blocks.Count == 0) return;
        var chosen = new List<Block>(blocks);
        Later(seconds, () =>
        {
            foreach (var block in chosen) Guarded(() => onEachBlock(block));
        });
    }
}
