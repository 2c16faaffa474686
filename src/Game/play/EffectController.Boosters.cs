using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;
using Sound = C.AudioIds.Sound;

namespace Gameplay;

/// <summary>
/// The booster, hero-skill, ice-bomb and gift operations of the hub. Each booster, skill and bomb hands its
/// work to its visual and returns the length the board may wait for; the visuals run on their own, and the
/// callbacks they make belong to the game that asked, so a restart drops them.
/// </summary>
public partial class EffectController
{
    // Set on the play scene, like the hub's other references; EnsureSetUp fills in what the scene leaves unset.
    internal ScratchingEffect? _scratchingEffect;
    internal PurringEffect? _purringEffect;
    internal BomExplosionEffect? _bomExplosionEffect;
    internal ElectricSkillEffect? _electricSkillEffect;
    internal FreezeSkillEffect? _freezeSkillEffect;
    internal Template? _giftBlockRwEffectPrefab;
    internal Transform? _giftBlockRwEffectParent;
    internal Transform? _giftBlockRwEffectTarget1, _giftBlockRwEffectTarget2;
    internal Transform? _giftBlockRwEffectSilver, _giftBlockRwEffectGold, _giftBlockRwEffectThunderball,
        _giftBlockRwEffectScratching, _giftBlockRwEffectPurring;
    internal Transform? _giftBoxEffectBegin;

    /// <summary>The booster buttons the boosters' visuals start from; without them they start where the screen puts them.</summary>
    public Transform? LightingButton, ScratchingButton, PurringButton;

    private GiftBlockEffect? _giftBlockEffect;
    // The tracked card waits over the board with no timer of its own; a newer card or a restart removes it.
    private bool _giftCardWaits;

    public const float CardToCentreShare = 0.9f;
    public const float CardCentreScale = 1.1f;
    public const float CardHolderScale = 0.57f;
    public const float CardPulseSeconds = 0.3f;

    /// <summary>The reward card in flight or waiting, while there is one.</summary>
    public GiftBlockEffect? GiftCard => Object.Alive(_giftBlockEffect) ? _giftBlockEffect : null;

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
        if (ZeroLengthEffects) EachLater(0f, blocks, onEachBlock);
        else ScratchingEffect.PlayWith(_scratchingEffect, blocks, ThisGame(onEachBlock));
        return Length(ScratchingBoosterInSeconds);
    }

    public float ShowPurringBooster(List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("Purring " + blocks.Count);
        if (ZeroLengthEffects) EachLater(0f, blocks, onEachBlock);
        else if (Object.Alive(_purringEffect)) _purringEffect!.Play(blocks, ThisGame(onEachBlock));
        else PurringEffect.PlayWith(null, EffectSpace.FromWorldUnits(0, 0), blocks, ThisGame(onEachBlock));
        return Length(PurringBoosterInSeconds);
    }

    public float ShowPurringShackle(Vector2 startPoint, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("PurringShackle " + blocks.Count);
        if (ZeroLengthEffects) EachLater(0f, blocks, onEachBlock);
        else PurringEffect.PlayWith(_purringEffect, startPoint, blocks, ThisGame(onEachBlock));
        return Length(PurringBoosterInSeconds);
    }

    public float ShowBomAutoExplosion(List<Vector2> points, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("BomAutoExplosion " + blocks.Count);
        if (ZeroLengthEffects)
        {
            EffectSound.Play(Sound.IceWindFly);
            EachLater(0f, blocks, onEachBlock);
        }
        else BomExplosionEffect.PlayAutoWith(_bomExplosionEffect, points, blocks, ThisGame(onEachBlock));
        return Length(BomExplosionInSeconds);
    }

    public float ShowBomExplosion(List<Block> bombs, List<Block> blocks, Action<Block>? onEachBlock)
    {
        EnsureSetUp();
        if (Journal is not null) Note("BomExplosion " + blocks.Count);
        if (ZeroLengthEffects)
        {
            EffectSound.Play(Sound.IceWindFly);
            EachLater(0f, blocks, onEachBlock);
        }
        else BomExplosionEffect.PlayExplosionWith(_bomExplosionEffect, bombs, blocks, ThisGame(onEachBlock));
        return Length(BomExplosionInSeconds);
    }

    /// <summary>The skill-ready pose of a hero with a skill: the archer, warrior and king, or the magician and wizard.</summary>
    public void ShowSkill(MainCharacter.Skin skin)
    {
        EnsureSetUp();
        if (skin is < MainCharacter.Skin.Character_Robinhood or > MainCharacter.Skin.Qoli_Wizard) return;
        if (Journal is not null) Note("Skill " + skin);
        if (skin <= MainCharacter.Skin.Character_King)
        {
            if (Object.Alive(_electricSkillEffect)) _electricSkillEffect!.Active();
            else ElectricSkillEffect.Pose(Hero, MainCharacter.CharacterState.Action1, false);
        }
        else if (Object.Alive(_freezeSkillEffect)) _freezeSkillEffect!.Active();
        else ElectricSkillEffect.Pose(Hero, MainCharacter.CharacterState.Action1, false);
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
        int generation = _generation;
        ElectricSkillEffect.PlayWith(Object.Alive(_electricSkillEffect) ? _electricSkillEffect : null, target, blocks, onComplete,
            StrikeOfThisGame(), () => generation == _generation && !IsDestroyed);
    }

    public void PlayFreezeSkill()
    {
        EnsureSetUp();
        if (Journal is not null) Note("FreezeSkill");
        IsFreezeShown = true;
        if (!ZeroLengthEffects && Object.Alive(_freezeSkillEffect)) _freezeSkillEffect!.Play();
        else ElectricSkillEffect.Pose(Hero, MainCharacter.CharacterState.Idle, true);
    }

    public void BreakFreezeSkill()
    {
        if (Journal is not null) Note("BreakFreeze");
        IsFreezeShown = false;
        if (!ZeroLengthEffects && Object.Alive(_freezeSkillEffect)) _freezeSkillEffect!.Break();
    }

    /// <summary>A restart: the freeze of the game it ends breaks, and a card waiting over the board goes.</summary>
    private void StopBoosterVisuals()
    {
        if (IsFreezeShown && Object.Alive(_freezeSkillEffect)) _freezeSkillEffect!.Stop();
        IsFreezeShown = false;
        if (_giftCardWaits) ClearGiftBlockReward();
    }

    /// <summary>The opened gift block bursts and its reward card flies to the board's centre, where it waits.</summary>
    public void ShowGiftBlockReward(List<Block>? giftBlocks)
    {
        EnsureSetUp();
        if (giftBlocks is null || giftBlocks.Count == 0 || !Object.Alive(giftBlocks[0])) return;
        var block = giftBlocks[0];
        if (Journal is not null) Note("GiftReward " + block.GetGiftData()?.Type);
        EffectSound.Play(Sound.GiftBlockClear);
        if (ZeroLengthEffects) return;
        if (block.GetGiftData() is Reward reward && NewCard(reward, block.transform.position, waits: true) is { } card)
        {
            var t = card.transform;
            t.localScale = Vector2.Zero;
            float m = MoveGiftBlockToCenterInSeconds * CardToCentreShare;
            t.DOMove(PositionOf(_giftBlockRwEffectTarget1), m);
            t.DOScale(CardCentreScale, m);
        }
        Create(_explosionEffectPrefab, block.transform);
    }

    /// <summary>The waiting card flies into the gift holder and goes.</summary>
    public void MoveGiftBlockRewardToCache(List<Reward>? rewards)
    {
        if (GiftCard is not { } card) return;
        if (Journal is not null) Note("GiftToHolder");
        _giftCardWaits = false;
        float m = MoveGiftBlockToCenterInSeconds;
        card.transform.DOMove(PositionOf(_giftBlockRwEffectTarget2), m);
        card.transform.DOScale(CardHolderScale, m);
        Object.Destroy(card.gameObject, m);
    }

    /// <summary>The card goes at once: a video failed, or the reward was claimed while none was loaded.</summary>
    public void ClearGiftBlockReward()
    {
        _giftCardWaits = false;
        if (GiftCard is not { } card) return;
        if (Journal is not null) Note("GiftCleared");
        Object.DestroyImmediate(card.gameObject);
        _giftBlockEffect = null;
    }

    /// <summary>The card flies to the HUD counter of the first reward; with no card alive one starts at the gift holder.</summary>
    public void MoveRewardGiftBlockToInventory(List<Reward>? rewards)
    {
        EnsureSetUp();
        if (rewards is null || rewards.Count == 0) return;
        if (Journal is not null) Note("GiftToInventory " + rewards[0].Type);
        if (ZeroLengthEffects) return;
        var card = GiftCard ?? NewCard(rewards[0], PositionOf(_giftBlockRwEffectTarget2), waits: false);
        _giftCardWaits = false;
        if (card is not null) FlyToSlot(card.transform, rewards[0].Type, MoveGiftBlockToCenterInSeconds);
    }

    /// <summary>A new card from the gift holder to the HUD counter of the first reward.</summary>
    public void MoveRewardGiftBlockHolderToInventory(List<Reward>? rewards)
    {
        EnsureSetUp();
        if (rewards is null || rewards.Count == 0) return;
        if (Journal is not null) Note("GiftHolderToInventory " + rewards[0].Type);
        if (ZeroLengthEffects) return;
        if (NewCard(rewards[0], PositionOf(_giftBlockRwEffectTarget2), waits: false) is { } card)
            FlyToSlot(card.transform, rewards[0].Type, MoveGiftBlockToCenterInSeconds);
    }

    /// <summary>A gold card of the amount from the gift box to the gold counter; it is not the tracked card.</summary>
    public void ShowGiftBoxReward(int amount)
    {
        EnsureSetUp();
        if (Journal is not null) Note("GiftBox " + amount);
        if (ZeroLengthEffects) return;
        var go = Create(_giftBlockRwEffectPrefab, _giftBlockRwEffectParent);
        if (go is null) return;
        go.GetComponent<GiftBlockEffect>()?.Init(new Reward(amount, RewardType.Gold));
        go.transform.position = PositionOf(_giftBoxEffectBegin);
        Fly(go.transform, PositionOf(_giftBlockRwEffectGold), MoveGiftBoxToTargetInSeconds, currency: true);
    }

    private GiftBlockEffect? NewCard(Reward reward, Vector2 at, bool waits)
    {
        // A card still waiting over the board would otherwise stay there for good once it is no longer tracked.
        if (_giftCardWaits && GiftCard is { } older) Object.DestroyImmediate(older.gameObject);
        _giftCardWaits = false;
        var go = Create(_giftBlockRwEffectPrefab, _giftBlockRwEffectParent);
        var card = go?.GetComponent<GiftBlockEffect>();
        _giftBlockEffect = card;
        if (card is null) return null;
        card.Init(reward);
        go!.transform.position = at;
        _giftCardWaits = waits;
        return card;
    }

    private void FlyToSlot(Transform card, RewardType type, float seconds) => Fly(card, PositionOf(type switch
    {
        RewardType.Gold => _giftBlockRwEffectGold,
        RewardType.Thunderball => _giftBlockRwEffectThunderball,
        RewardType.Scratching => _giftBlockRwEffectScratching,
        RewardType.Purring => _giftBlockRwEffectPurring,
        _ => _giftBlockRwEffectSilver,
    }), seconds, currency: type is RewardType.Silver or RewardType.Gold);

    /// <summary>Flies a card to a counter, pulses it there with its sound and removes it.</summary>
    private static void Fly(Transform card, Vector2 to, float seconds, bool currency)
    {
        float rest = currency ? 0.64f : 1f, pulse = currency ? 0.84f : 1.2f;
        string sound = currency ? Sound.EarnCoins : Sound.AddBooster;
        card.DOMove(to, seconds);
        card.DOScale(rest, seconds).OnComplete(() => EffectSound.Play(sound));
        card.DOScale(pulse, CardPulseSeconds).SetDelay(seconds);
        card.DOScale(rest, CardPulseSeconds).SetDelay(seconds + CardPulseSeconds);
        Object.Destroy(card.gameObject, seconds + 2 * CardPulseSeconds);
    }

    private Vector2 PositionOf(Transform? target) =>
        Object.Alive(target) ? target!.position : (Object.Alive(_giftBlockRwEffectParent) ? _giftBlockRwEffectParent!.position : transform.position);

    /// <summary>Wraps a per-block callback so that it runs, guarded, only for the game that asked for it.</summary>
    private Action<Block>? ThisGame(Action<Block>? onEachBlock)
    {
        if (onEachBlock is null) return null;
        int generation = _generation;
        return block =>
        {
            if (generation == _generation && !IsDestroyed) Guarded(() => onEachBlock(block));
        };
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
