using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;
using ZPool;
using ZTask;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The play screen's effect hub. It turns board events into visuals and sounds: the row-clear flash with
/// its score popups, lightning, the combo, best-score and start-of-game banners, the praise text, the idle
/// hint, the danger flash and the level-up banner. Operations that the board may wait on return their
/// nominal length. Callbacks run on the shared task runner, apart from the visuals, so a visual that is
/// missing, hidden or removed early never keeps the board waiting; <see cref="Stop"/> drops the pending
/// ones, since they belong to a game that is over.
/// </summary>
public partial class EffectController : Behaviour
{
    public const float ComboBannerLife = 1.4f;
    public const float ComboBannerRise = 180f;
    public const float BestScoreBannerLife = 2.9f;
    public const float BestScoreBannerRise = 200f;
    public const float StartGameBannerLife = 3.6f;
    public const float GameOverTextLife = 2.6f;
    public const float ScorePopupLifeFactor = 1.02f;
    public const float PlusMoveSeconds = 0.8f;
    public const float PlusMoveMaxDelay = 0.3f;
    public const int PlusMoveSparks = 2;
    public const int PlusMoveSpread = 370;
    public const string HintArrowName = "HintArrow";
    public const string HintGhostName = "HintGhost";

    // Set on the play scene; whatever the scene leaves unset gets the game's own art (see EnsureSetUp).
    internal Template? _clearRowEffect;
    internal Transform? _clearRowEffParent;
    internal Template? _scoreRowEffect;
    internal readonly Template?[] _lightingEffects = new Template?[EffectRigs.MaxCells];
    internal Template? _highLightEffect;
    internal Template? _actLightingEffect;
    internal Template? _endLightingEffect;
    internal Transform? _endLightingParent;
    internal Template? _comboEffectPrefab, _comboEffectRussianPrefab, _comboEffectJapanesePrefab, _comboEffectChinesePrefab,
        _comboEffectJFrenchPrefab, _comboEffectGermanPrefab, _comboEffectKoreanPrefab;
    internal Transform? _comboEffectParent;
    internal Template? _startGameEffectPrefab;
    internal Template? _bestScoreEffectPrefab, _bestScoreEffectRussianPrefab, _bestScoreEffectJapanesePrefab, _bestScoreEffectChinesePrefab,
        _bestScoreEffectFrenchPrefab, _bestScoreEffectGermanPrefab, _bestScoreEffectKoreanPrefab;
    internal Template? _gameOverTextEffectPrefab;
    internal Transform? _gameOverTextEffectParent;
    internal Template? _plusMoveEffectPrefab;
    internal Transform? _plusMoveEffectParent;
    internal Transform? _plusMoveEffectTarget;
    internal WarningEffect? _warningEffect;
    internal Template? _hintPrefab;
    internal LightingEffect? _lightingEffect;
    internal LevelUpEffect? _levelUpEffect;
    internal Template? _explosionEffectPrefab;

    private GameObject? _startGameObj;
    private Block? _hintBlock;
    // Bumped by Stop and on destruction; a pending callback of an older game is dropped.
    private int _generation;

    /// <summary>The hero the skill effects pose.</summary>
    public MainCharacter? Hero;
    /// <summary>The board's block area; the board effects draw over it in board units.</summary>
    public RectTransform? BlockZone;

    /// <summary>When set, each effect adds a line saying what it played, for tests.</summary>
    internal List<string>? Journal;

    /// <summary>Every effect lasts no time at all: durations are 0, callbacks come on the next frame and timed visuals are skipped.</summary>
    public static bool ZeroLengthEffects { get; set; }

    /// <summary>The effect's length, or 0 while effects are switched to zero length.</summary>
    public static float Length(float seconds) => ZeroLengthEffects ? 0f : seconds;

    public bool IsWarning { get; private set; }
    public bool IsFreezeShown { get; private set; }
    public bool IsStartGameShown => Object.Alive(_startGameObj);

    protected override void Start() => EnsureSetUp();

    protected override void OnDestroy() => _generation++;

    public float ShowEffectClearRow(int rowIdx, List<Block>? blocks, int multipleCombo, int scoreMultiply, int level)
    {
        EnsureSetUp();
        if (Journal is not null) Note("ClearRow " + rowIdx + " x" + multipleCombo);
        if (!ZeroLengthEffects)
        {
            var flash = Create(_clearRowEffect, _clearRowEffParent);
            if (flash is not null)
            {
                if (flash.rectTransform is { } rect) rect.anchoredPosition = new Vector2(0, rowIdx * Block.GameSizePerUnit);
                Object.Destroy(flash, DestroyBlockInSeconds);
            }
            if (blocks is not null)
                foreach (var block in blocks) ShowBlockScore(block, multipleCombo * scoreMultiply * level * block.Size.x);
        }
        return Length(DestroyBlockInSeconds);
    }

    private void ShowBlockScore(Block block, int points)
    {
        // A block gone before its row's flash has nothing left to carry its points.
        if (!Object.Alive(block)) return;
        var popup = Assets.Clone(_scoreRowEffect);
        if (popup is null) return;
        popup.transform.SetParent(block.transform, false);
        popup.transform.localScale = Vector2.One;
        if (popup.rectTransform is { } rect) rect.anchoredPosition = Vector2.Zero;
        float seconds = popup.GetComponent<ScoreBlockEffect>()?.Play(points) ?? ScoreEffectInSeconds;
        Assets.Destroy(popup, seconds * ScorePopupLifeFactor);
    }

    /// <summary>
    /// Lightning on the target and beams from it to each hit block; <see cref="LightingEffectTime"/> × 0.5
    /// later the target joins the same list and the list goes to <paramref name="onComplete"/>.
    /// </summary>
    public void ShowLightingEffect(Block lightingBlock, List<Block>? blocks, Action<List<Block>>? onComplete)
    {
        EnsureSetUp();
        if (Journal is not null) Note("Lighting " + (blocks?.Count ?? 0));
        Strike(lightingBlock, blocks, onComplete);
    }

    /// <summary>The strike itself, also the last step of the lightning booster and the electric skill.</summary>
    private void Strike(Block lightingBlock, List<Block>? blocks, Action<List<Block>>? onComplete)
    {
        var affected = blocks ?? new List<Block>();
        if (!ZeroLengthEffects)
        {
            StrikeBlock(lightingBlock);
            foreach (var block in affected)
            {
                Beam(lightingBlock, block);
                StrikeBlock(block);
            }
        }
        Later(Length(LightingEffectTime * 0.5f), () =>
        {
            affected.Add(lightingBlock);
            onComplete?.Invoke(affected);
        });
    }

    private void StrikeBlock(Block? block)
    {
        if (!Object.Alive(block)) return;
        int cells = Math.Clamp(block!.Size.x, 1, EffectRigs.MaxCells);
        var bolt = Create(_lightingEffects[cells - 1], block.transform);
        if (bolt is not null)
        {
            if (bolt.rectTransform is { } rect) rect.anchoredPosition = Vector2.Zero;
            Object.Destroy(bolt, LightingEffectTime * 0.8f);
        }
        var glow = Create(_highLightEffect, block.transform);
        if (glow is null) return;
        glow.GetComponent<HighlightBlockEffect>()?.Init(cells);
        Object.Destroy(glow, LightingEffectTime * 0.5f);
    }

    private void Beam(Block? from, Block? to)
    {
        if (!Object.Alive(from) || !Object.Alive(to)) return;
        var a = EffectSpace.BoardCentre(from!);
        var b = EffectSpace.BoardCentre(to!);
        var beam = Create(_actLightingEffect, _endLightingParent);
        if (beam is null) return;
        if (beam.rectTransform is { } rect) rect.anchoredPosition = a;
        var t = beam.transform;
        t.localRotation = BeamRotation(a, b);
        t.localScale = new Vector2(1, Vector2.Distance(a, b) / Block.GameSizePerUnit * MathF.Sqrt(2f) * 0.5f);
        Object.Destroy(beam, LightingEffectTime * 0.5f);
    }

    /// <summary>Turns straight up towards b: the unsigned angle to up, negated when b lies to the right.</summary>
    public static float BeamRotation(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float length = d.Length();
        if (length <= 0) return 0;
        float angle = MathF.Acos(Math.Clamp(d.Y / length, -1f, 1f)) * 180f / MathF.PI;
        return a.X < b.X ? -angle : angle;
    }

    /// <summary>The flash where a block struck by lightning stood, from its anchored corner and width.</summary>
    public void ShowEndLighting(float x, float y, int cellCount)
    {
        EnsureSetUp();
        if (Journal is not null) Note("EndLighting " + cellCount);
        if (ZeroLengthEffects) return;
        var burst = Create(_endLightingEffect, _endLightingParent);
        if (burst is null) return;
        if (burst.rectTransform is { } rect)
            rect.anchoredPosition = new Vector2(x + cellCount * Block.GameSizePerUnit * 0.5f, y + Block.GameSizePerUnit * 0.5f);
        Object.Destroy(burst, DestroyBlockInSeconds);
    }

    public float PlayEffectCombo(int comboCount)
    {
        EnsureSetUp();
        if (Journal is not null) Note("Combo " + comboCount);
        EffectSound.Play(C.AudioIds.Sound.Combo, C.AudioIds.Sound.ComboVolume);
        if (!ZeroLengthEffects)
        {
            var banner = Create(ComboTemplate(TextHelper.CurrentLanguage()), _comboEffectParent);
            int multiplier = ComboMultiplier(comboCount);
            if (multiplier >= 4) PlayPlusMoveEffect();
            if (banner is not null)
            {
                banner.transform.localPosition += new Vector2(0, ComboBannerRise);
                if (ComboAnimations.TryGetValue(multiplier, out var names) && names.Count > 0
                    && banner.GetComponentInChildren<SkeletonAnimation>() is { } skeleton)
                    skeleton.AnimationState.SetAnimation(0, names[XRandom.Range(0, names.Count)], false);
                Object.Destroy(banner, ComboBannerLife);
            }
        }
        return Length(ComboEffectInSeconds);
    }

    /// <summary>
    /// The score multiplier of a combo count: combo 2 is the first entry; counts past the table take its last
    /// entry, and counts below 2 its first, where a plain lookup would fail in the middle of a turn.
    /// </summary>
    public static int ComboMultiplier(int comboCount) =>
        RowCountToCombo[Math.Clamp(comboCount - 2, 0, RowCountToCombo.Count - 1)];

    /// <summary>Two sparks from the combo banner to the plus-move target, each after its own short delay.</summary>
    private void PlayPlusMoveEffect()
    {
        if (_plusMoveEffectPrefab is null) return;
        var target = Object.Alive(_plusMoveEffectTarget) ? _plusMoveEffectTarget!.position : Vector2.Zero;
        for (int i = 0; i < PlusMoveSparks; i++)
        {
            float delay = XRandom.Range(0f, PlusMoveMaxDelay);
            var spark = Create(_plusMoveEffectPrefab, null);
            if (spark is null) continue;
            float x = XRandom.Range(-PlusMoveSpread, PlusMoveSpread);
            var parent = _plusMoveEffectParent;
            var t = spark.transform;
            DOTween.Sequence()
                .AppendInterval(delay)
                .AppendCallback(() =>
                {
                    if (Object.Alive(parent)) t.SetParent(parent, false);
                    t.localPosition = new Vector2(x, 0);
                })
                .Append(t.DOMove(target, PlusMoveSeconds))
                .AppendCallback(() =>
                {
                    EffectSound.Play(C.AudioIds.Sound.PlusMoveEnd);
                    Object.Destroy(spark);
                })
                .SetTarget(t);
        }
    }

    public float PlayBestScoreEffect(int bestScore)
    {
        EnsureSetUp();
        if (Journal is not null) Note("BestScore " + bestScore);
        if (!ZeroLengthEffects)
        {
            var banner = Create(BestScoreTemplate(TextHelper.CurrentLanguage()), _comboEffectParent);
            if (banner is not null)
            {
                banner.transform.localPosition += new Vector2(0, BestScoreBannerRise);
                Object.Destroy(banner, BestScoreBannerLife);
            }
        }
        return Length(BestScoreEffectInSeconds);
    }

    public float PlayStartGameEffect(int score)
    {
        try
        {
            EnsureSetUp();
            if (Journal is not null) Note("StartGame " + score);
            if (!ZeroLengthEffects)
            {
                _startGameObj = (_startGameEffectPrefab ?? throw new InvalidOperationException("no start-of-game banner template")).Instantiate(_comboEffectParent);
                UserHelper.DebugLog("start to PlayStartGameEffect.", true);
                var banner = _startGameObj.GetComponent<StartGameEffect>() ?? throw new InvalidOperationException("the start-of-game banner has no StartGameEffect");
                banner.Play(score);
                Object.Destroy(_startGameObj, StartGameBannerLife);
            }
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to PlayStartGameEffect. Error: " + e.Message, true);
        }
        return Length(StartGameEffectInSeconds);
    }

    /// <summary>The praise line of a finished game; it removes itself 2.6 s after it was made.</summary>
    public GameObject? PlayGameOverTextEffect()
    {
        EnsureSetUp();
        if (Journal is not null) Note("GameOverText");
        var text = Create(_gameOverTextEffectPrefab, _gameOverTextEffectParent);
        if (text is null) return null;
        text.GetComponent<GameOverTextEffect>()?.Play();
        Object.Destroy(text, Length(GameOverTextLife));
        return text;
    }

    /// <summary>The hint for one move: an arrow on the block and its ghost where the move would put it.</summary>
    public void ShowHintEffect(Block target, int deltaX)
    {
        EnsureSetUp();
        RemoveHintEffectIfAny();
        if (!Object.Alive(target)) return;
        if (Journal is not null) Note("Hint " + target.BoardPosition + " " + deltaX);
        var arrow = Create(_hintPrefab, null);
        var ghost = Create(_hintPrefab, null);
        if (arrow is null || ghost is null)
        {
            if (arrow is not null) Object.DestroyImmediate(arrow);
            if (ghost is not null) Object.DestroyImmediate(ghost);
            return;
        }
        arrow.name = HintArrowName;
        ghost.name = HintGhostName;
        _hintBlock = target;
        int cells = target.Size.x;
        target.AddHintEffect(arrow, ghost);
        arrow.GetComponent<HintEffect>()?.Init(cells, deltaX);
        ghost.GetComponent<HintEffect>()?.Init2(cells);

        var g = ghost.transform;
        g.SetParent(target.transform.parent, false);
        g.SetAsFirstSibling();
        g.position = target.transform.position;
        g.localPosition += new Vector2((cells * 0.5f + deltaX) * Block.GameSizePerUnit, Block.GameSizePerUnit * 0.5f);
        HintEffect.AddObjects(arrow);
        HintEffect.AddObjects(ghost);
    }

    public void RemoveHintEffectIfAny()
    {
        if (Object.Alive(_hintBlock)) _hintBlock!.RemoveHintEffect();
        _hintBlock = null;
        HintEffect.RemoveAllObjects();
    }

    public void PlayWarningEffect(bool isWarning)
    {
        EnsureSetUp();
        IsWarning = isWarning;
        if (!Object.Alive(_warningEffect)) return;
        if (isWarning) _warningEffect!.Warning();
        else _warningEffect!.StopWarning();
    }

    public void PlayLevelUpEffect(int level)
    {
        EnsureSetUp();
        if (Journal is not null) Note("LevelUp " + level);
        if (!ZeroLengthEffects && Object.Alive(_levelUpEffect)) _levelUpEffect!.active(level);
    }

    /// <summary>
    /// Stops the hub's own routines, drops every callback still due, removes the start-of-game banner and a
    /// reward card waiting over the board, and breaks the freeze of the game that ends.
    /// </summary>
    public void Stop()
    {
        _generation++;
        StopAllCoroutines();
        StopBoosterVisuals();
        if (Object.Alive(_startGameObj)) Object.DestroyImmediate(_startGameObj);
        _startGameObj = null;
    }

    private Template? ComboTemplate(SystemLanguage language) => language switch
    {
        SystemLanguage.French => _comboEffectJFrenchPrefab,
        SystemLanguage.German => _comboEffectGermanPrefab,
        SystemLanguage.Japanese => _comboEffectJapanesePrefab,
        SystemLanguage.Korean => _comboEffectKoreanPrefab,
        SystemLanguage.Russian => _comboEffectRussianPrefab,
        SystemLanguage.ChineseSimplified => _comboEffectChinesePrefab,
        _ => null,
    } ?? _comboEffectPrefab;

    private Template? BestScoreTemplate(SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => _bestScoreEffectRussianPrefab,
        SystemLanguage.Japanese => _bestScoreEffectJapanesePrefab,
        SystemLanguage.ChineseSimplified => _bestScoreEffectChinesePrefab,
        SystemLanguage.French => _bestScoreEffectFrenchPrefab,
        SystemLanguage.German => _bestScoreEffectGermanPrefab,
        SystemLanguage.Korean => _bestScoreEffectKoreanPrefab,
        _ => null,
    } ?? _bestScoreEffectPrefab;

    /// <summary>A copy of the template under the parent; null, logged, when there is none or it fails to build.</summary>
    private static GameObject? Create(Template? template, Transform? parent)
    {
        if (template is null) return null;
        try { return template.Instantiate(Object.Alive(parent) ? parent : null); }
        catch (Exception e)
        {
            Log.Exception(e, "EffectController: could not make '" + template.Path + "'");
            return null;
        }
    }

    /// <summary>Runs the action after the seconds of game time on the shared task runner, unless Stop came first.</summary>
    private void Later(float seconds, Action action)
    {
        int generation = _generation;
        TaskManager.StartCoroutine(LaterRoutine(seconds, generation, action));
    }

    private IEnumerator LaterRoutine(float seconds, int generation, Action action)
    {
        yield return Wait(seconds);
        if (generation != _generation) yield break;
        Guarded(action);
    }

    // A zero wait still hands over to the next frame, so a callback never runs inside the call that asked for it.
    private static object? Wait(float seconds) => seconds > 0 ? new WaitForSeconds(seconds) : null;

    private static void Guarded(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "EffectController: effect callback failed"); }
    }

    private void Note(string line) => Journal!.Add(line);
}
