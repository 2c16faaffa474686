using System.Collections;
using System.Numerics;
using Pibo.Engine;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The play screen's effect hub. The board waits on the durations these operations return and on the
/// callbacks they make, so every one of them returns or calls back even when it draws nothing; the
/// visuals come with the play screen. <see cref="ZeroLengthEffects"/> runs every effect at zero length.
/// </summary>
public class EffectController : Behaviour
{
    private const float ComboSeconds = 0.5f;
    private const float BestScoreSeconds = 2.8f;
    private const float StartGameSeconds = 3.5f;
    private const float BoosterBallFlightSeconds = 1f + 0.56f + 0.72f + 0.2f;
    private const float ElectricSkillLeadSeconds = 2.09f + 0.11f + 0.2f;
    private const float ScratchFirstSeconds = 0.667f;
    private const float ScratchSecondSeconds = 1.667f;
    private const float BomExplosionTailSeconds = 0.3f;
    private static readonly Vector2 HintArrowOffset = new(0, 0);

    private readonly List<GameObject> _hintObjects = new();
    private Block? _hintedBlock;

    /// <summary>Every effect lasts no time at all: durations are 0 and callbacks come on the next frame.</summary>
    public static bool ZeroLengthEffects { get; set; }

    /// <summary>The effect's length, or 0 while effects are switched to zero length.</summary>
    public static float Length(float seconds) => ZeroLengthEffects ? 0f : seconds;

    public MainCharacter? Hero;
    /// <summary>The board's block area; hint ghosts are placed among the blocks.</summary>
    public RectTransform? BlockZone;

    /// <summary>When set, each effect adds a line saying what it played, for tests.</summary>
    internal List<string>? Journal;

    public bool IsWarning { get; private set; }
    public bool IsFreezeShown { get; private set; }
    public bool IsStartGameShown { get; private set; }

    public float ShowEffectClearRow(int rowIdx, List<Block> blocks, int multipleCombo, int scoreMultiply, int level)
    {
        if (Journal is not null) Note("ClearRow " + rowIdx + " x" + multipleCombo);
        return Length(DestroyBlockInSeconds);
    }

    public float PlayEffectCombo(int comboCount)
    {
        if (Journal is not null) Note("Combo " + comboCount);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.Combo, 0.8f);
        return Length(ComboSeconds);
    }

    public float PlayBestScoreEffect(int bestScore)
    {
        if (Journal is not null) Note("BestScore " + bestScore);
        return Length(BestScoreSeconds);
    }

    public float PlayStartGameEffect(int score)
    {
        try
        {
            if (Journal is not null) Note("StartGame " + score);
            IsStartGameShown = true;
        }
        catch (Exception e) { Log.Exception(e, "EffectController: start game effect failed"); }
        return Length(StartGameSeconds);
    }

    public void PlayLevelUpEffect(int level)
    {
        if (Journal is not null) Note("LevelUp " + level);
    }

    public void PlayWarningEffect(bool isWarning) => IsWarning = isWarning;

    public void ShowHintEffect(Block target, int deltaX)
    {
        RemoveHintEffectIfAny();
        if (!Object.Alive(target)) return;
        var arrow = GameObject.CreateUI("HintArrow");
        var arrowRect = arrow.rectTransform!;
        arrowRect.anchorMin = arrowRect.anchorMax = Vector2.Zero;
        arrowRect.pivot = new Vector2(0.5f, 0.5f);
        arrowRect.sizeDelta = new Vector2(BoardArt.Cell * 0.7f, BoardArt.Cell * 0.7f);
        arrowRect.anchoredPosition = new Vector2(target.Size.x * BoardArt.Cell * 0.5f, BoardArt.Cell * 0.5f) + HintArrowOffset;
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.sprite = BoardArt.HintArrow(deltaX < 0);
        arrowImage.raycastTarget = false;
        var effect = arrow.AddComponent<HintEffect>();
        effect._arrow = arrow;

        var ghost = GameObject.CreateUI("HintGhost", BlockZone != null ? BlockZone : target.transform.parent);
        var ghostRect = ghost.rectTransform!;
        ghostRect.anchorMin = ghostRect.anchorMax = Vector2.Zero;
        ghostRect.pivot = Vector2.Zero;
        ghostRect.sizeDelta = new Vector2(target.Size.x * BoardArt.Cell, BoardArt.Cell);
        ghostRect.anchoredPosition = Block.AnchorFor(target.BoardPosition.x + deltaX, target.BoardPosition.y);
        var ghostImage = ghost.AddComponent<Image>();
        ghostImage.sprite = BoardArt.HintGhost(target.Size.x);
        ghostImage.raycastTarget = false;
        ghostRect.SetAsFirstSibling();

        target.AddHintEffect(arrow, ghost);
        _hintedBlock = target;
        _hintObjects.Add(arrow);
        _hintObjects.Add(ghost);
        if (Journal is not null) Note("Hint " + target.BoardPosition + " " + deltaX);
    }

    public void RemoveHintEffectIfAny()
    {
        if (Object.Alive(_hintedBlock)) _hintedBlock!.RemoveHintEffect();
        _hintedBlock = null;
        foreach (var obj in _hintObjects)
            if (Object.Alive(obj)) Object.DestroyImmediate(obj);
        _hintObjects.Clear();
    }

    public void ShowLightingEffect(Block lightingBlock, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        if (Journal is not null) Note("Lighting " + blocks.Count);
        StartCoroutine(LightingLands(0f, lightingBlock, blocks, onComplete));
    }

    public void ShowEndLighting(float x, float y, int cellCount)
    {
        if (Journal is not null) Note("EndLighting " + cellCount);
    }

    public float ShowLightingBooster(Block? target, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        if (target is null) return Length(LightingBoosterInSeconds);
        if (Journal is not null) Note("LightingBooster " + blocks.Count);
        StartCoroutine(LightingLands(Length(BoosterBallFlightSeconds), target, blocks, onComplete));
        return Length(LightingBoosterInSeconds);
    }

    public float ShowScratchingBooster(List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (Journal is not null) Note("Scratching " + blocks.Count);
        StartCoroutine(ScratchReaches(blocks, onEachBlock));
        return Length(ScratchingBoosterInSeconds);
    }

    public float ShowPurringBooster(List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (Journal is not null) Note("Purring " + blocks.Count);
        return Length(PurringBoosterInSeconds);
    }

    public float ShowPurringShackle(Vector2 startPoint, List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (Journal is not null) Note("PurringShackle " + blocks.Count);
        return Length(PurringBoosterInSeconds);
    }

    public float ShowBomAutoExplosion(List<Vector2> points, List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (Journal is not null) Note("BomAutoExplosion " + blocks.Count);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.IceWindFly);
        StartCoroutine(EachAfter(Length(BomAutoExplosionInSeconds), blocks, onEachBlock, 0f));
        return Length(BomExplosionInSeconds);
    }

    public float ShowBomExplosion(List<Block> bombs, List<Block> blocks, Action<Block>? onEachBlock)
    {
        if (Journal is not null) Note("BomExplosion " + blocks.Count);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.IceWindFly);
        StartCoroutine(EachAfter(Length(BomExplosionInSeconds - BomExplosionTailSeconds), blocks, onEachBlock, Length(BomExplosionTailSeconds)));
        return Length(BomExplosionInSeconds);
    }

    public void ShowGiftBlockReward(List<Block> giftBlocks)
    {
        if (giftBlocks.Count == 0 || !Object.Alive(giftBlocks[0])) return;
        if (Journal is not null) Note("GiftReward " + giftBlocks[0].GetGiftData()?.Type);
        G.AudioPlayer?.PlaySound(C.AudioIds.Sound.GiftBlockClear);
    }

    /// <summary>The skill-ready effect; it puts the hero into its skill-ready pose.</summary>
    public void ShowSkill(MainCharacter.Skin skin)
    {
        if (skin == MainCharacter.Skin.Character_Default) return;
        if (Journal is not null) Note("Skill " + skin);
        Hero?.SetState(MainCharacter.CharacterState.Action1, true);
    }

    public void PlayElectricSkill(Block? target, List<Block>? blocks, Action<List<Block>>? onComplete)
    {
        if (target is null || blocks is null) return;
        if (Journal is not null) Note("ElectricSkill " + blocks.Count);
        StartCoroutine(ElectricSkill(target, blocks, onComplete));
    }

    public void PlayFreezeSkill()
    {
        if (Journal is not null) Note("FreezeSkill");
        IsFreezeShown = true;
        Hero?.SetState(MainCharacter.CharacterState.Idle, true);
    }

    public void BreakFreezeSkill()
    {
        if (Journal is not null) Note("BreakFreeze");
        IsFreezeShown = false;
    }

    public void Stop()
    {
        StopAllCoroutines();
        IsStartGameShown = false;
    }

    private IEnumerator LightingLands(float lead, Block lightingBlock, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        yield return Wait(lead + Length(LightingEffectTime * 0.5f));
        blocks.Add(lightingBlock);
        Call(onComplete, blocks);
    }

    private IEnumerator ElectricSkill(Block target, List<Block> blocks, Action<List<Block>>? onComplete)
    {
        Hero?.SetState(MainCharacter.CharacterState.Action2, true);
        yield return Wait(Length(ElectricSkillLeadSeconds));
        Hero?.SetState(MainCharacter.CharacterState.Action3, true);
        yield return LightingLands(0f, target, blocks, onComplete);
        Hero?.SetState(MainCharacter.CharacterState.Idle, true);
    }

    private IEnumerator ScratchReaches(List<Block> blocks, Action<Block>? onEachBlock)
    {
        yield return Wait(Length(ScratchFirstSeconds));
        yield return Wait(Length(ScratchSecondSeconds));
        foreach (var block in blocks) Call(onEachBlock, block);
    }

    private IEnumerator EachAfter(float seconds, List<Block> blocks, Action<Block>? onEachBlock, float tail)
    {
        yield return Wait(seconds);
        foreach (var block in blocks) Call(onEachBlock, block);
        if (tail > 0) yield return Wait(tail);
    }

    // A zero wait still hands over to the next frame, so a callback never runs inside the call that asked for it.
    private static object? Wait(float seconds) => seconds > 0 ? new WaitForSeconds(seconds) : null;

    private static void Call<T>(Action<T>? callback, T value)
    {
        try { callback?.Invoke(value); }
        catch (Exception e) { Log.Exception(e, "EffectController: effect callback failed"); }
    }

    private void Note(string line) => Journal!.Add(line);
}
