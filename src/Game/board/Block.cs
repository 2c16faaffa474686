using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Utils;
using ZPool;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;
using Random = Pibo.Engine.Random;

namespace Gameplay;

/// <summary>
/// One block on the board: its kind, width and cell, its ice and shackle covers, its bomb and gift reward.
/// It shows and animates what the board tells it and forwards the player's touches to the board.
/// </summary>
public class Block : Behaviour, IPoolListener, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public enum BlockType
    {
        Empty = 0,
        NormalA = 1,
        NormalB = 2,
        NormalC = 3,
        Gift = 4,
        Lighting = 5,
        Bomb = 6,
    }

    public const int GameSizePerUnit = 120;
    private const float VacuumTopY = 1123f;
    private const float ActChance = 0.2f;
    private static readonly string?[,,] AnimNames = new string?[5, 7, 2];

    public Action<Block, PointerEventData?>? OnBeginDragCB;
    public Action<Block, PointerEventData?>? OnDragCB;
    public Action<Block, PointerEventData?>? OnEndDragCB;

    // Set by the block's template.
    internal RectTransform? _rect;
    internal SkeletonAnimation? _renderAnim;
    internal Image? _graphic;
    internal Template? _iceBlockEffectPrefab;
    internal Template? _shackleBlockEffectPrefab;
    internal Template? _snowFlakesEffectPrefab;
    internal BomBlock? _bomBlock;

    private GameObject? _hintObj;
    private GameObject? _hintObj2;
    private HintEffect? _hintEffComp;
    private Vector2Int _size;
    private Vector2Int _boardPosition;
    private Reward? giftData;
    private BlockType _type;
    private int _enablePhase;
    private bool _isIceBlock;
    private IceBlockEffect? _iceBlockEffect;
    private bool _isShackleBlock;
    private ShackleBlockEffect? _shackleBlockEffect;
    private bool _checkedShackleBlock;
    private bool _isActive;
    /// <summary>The number of the board's last stray check that found this block in its list.</summary>
    internal int GhostCheck;
    /// <summary>Game time at which the face plays its next animation; below zero when none is due.</summary>
    private float _nextAnimAt = -1;
    private bool _animHandlerRegistered;
    private Tween? _move;
    // The slide and the shake are made once and made again for every move of every life; the block keeps
    // them nowhere else, so no one holds a life of theirs that has ended.
    private Tweener? _slide, _shake;
    private TweenCallback? _returnToPool;
    private Action<TrackEntry>? _changeAnim;
    private Poolable? _poolable;

    public Vector2Int Size => _size;

    /// <summary>How many times the block's pool has handed it out; an effect that outlives one life sees it change.</summary>
    public int SpawnCount => Pooled()?.SpawnCount ?? 0;
    /// <summary>The block is back in its pool, waiting for its next life.</summary>
    public bool IsInPool => Pooled()?.IsIdle ?? false;

    /// <summary>The leftmost cell; writing it places the block there at once.</summary>
    public Vector2Int BoardPosition
    {
        get => _boardPosition;
        set
        {
            _boardPosition = value;
            updateGamePosition();
        }
    }

    public BlockType Type { get => _type; set => _type = value; }
    public int EnablePhase { get => _enablePhase; set => _enablePhase = value; }
    public bool IsIceBlock { get => _isIceBlock; set => _isIceBlock = value; }
    public bool IsShackleBlock { get => _isShackleBlock; set => _isShackleBlock = value; }
    public bool CheckedShackleBlock { get => _checkedShackleBlock; set => _checkedShackleBlock = value; }
    public bool IsActive { get => _isActive; set => _isActive = value; }
    public Vector2 AnchorPosition => _rect?.anchoredPosition ?? Vector2.Zero;
    public bool CanMove => _isActive && !_isShackleBlock;

    /// <summary>The anchored position of a cell: its bottom-left corner, with the hidden row one cell below the board.</summary>
    public static Vector2 AnchorFor(int column, int row) => new(column * GameSizePerUnit, row * GameSizePerUnit - GameSizePerUnit);

    public void Init(Vector2Int position, Vector2Int size, BlockType type, int enablePhase, bool isIceBlock, bool isShackleBlock)
    {
        _boardPosition = position;
        updateGamePosition();
        _isIceBlock = isIceBlock;
        _isShackleBlock = isShackleBlock;
        _checkedShackleBlock = false;
        _size = size;
        _type = type;
        _enablePhase = enablePhase;

        if (_renderAnim is not null && type != BlockType.Lighting && type != BlockType.Bomb)
        {
            if (!_animHandlerRegistered)
            {
                _renderAnim.AnimationState.Complete += _changeAnim ??= changeAnim;
                _animHandlerRegistered = true;
            }
            _renderAnim.AnimationState.SetAnimation(0, getAnimName(false), false);
        }
        if (_renderAnim is not null && type == BlockType.Bomb) _bomBlock?.Init(size.x);
        if (isIceBlock) createBlockIce();
        if (isShackleBlock)
        {
            _shackleBlockEffect = CreateCover<ShackleBlockEffect>(_shackleBlockEffectPrefab, Vector2.Zero);
            StartCoroutine(initShackleEffect(0f));
        }
    }

    /// <summary>The cell animation name, such as "cell_3_2_idle" or "cell_1_gift_act".</summary>
    public string getAnimName(bool isAct) => AnimName(_type, _size.x, isAct);

    /// <summary>The cell animation of a kind and width, such as "cell_3_2_idle" or "cell_1_gift_act".</summary>
    public static string AnimName(BlockType type, int cells, bool isAct)
    {
        int c = Math.Clamp(cells, 0, 4), t = Math.Clamp((int)type, 0, 6), act = isAct ? 1 : 0;
        // Every block asks for its next animation every second or so; the names are made once.
        return AnimNames[c, t, act] ??= "cell_" + c + "_" + (type == BlockType.Gift ? "gift" : t.ToString(System.Globalization.CultureInfo.InvariantCulture)) + "_" + (isAct ? "act" : "idle");
    }

    public void InitIceEffect()
    {
        if (isActiveAndEnabled) StartCoroutine(initIceEffect(MoveBlockInSeconds));
    }

    public void SetBlockIce()
    {
        _isIceBlock = true;
        showEffectSnowFlakes(SnowFlakesEffect.AnimType.snowflakes_Freeze);
        createBlockIce();
    }

    public void SetBlockDestroyByBom()
    {
        try
        {
            showEffectSnowFlakes(SnowFlakesEffect.AnimType.snowflakes_DestroyBlock);
            _renderAnim!.gameObject.SetActive(false);
        }
        catch (NullReferenceException e)
        {
            Log.Exception(e, "SetBlockDestroyByBom");
        }
    }

    public int GetBomCountdown() => _type == BlockType.Bomb && _bomBlock is not null ? _bomBlock.Countdown : 0;

    public void SetBomCountdown(int value) => _bomBlock?.SetBomCountdown(value);

    public bool IsBlockBomExplosion() => _bomBlock is null || _bomBlock.Countdown <= 0;

    public void DestroyBlockBom()
    {
        if (_bomBlock is null) return;
        _bomBlock.OnDestroy = ReturnToPool;
        _bomBlock.SelfDestroy();
    }

    public void CountdownBlockBom()
    {
        if (_bomBlock is not null && _boardPosition.y >= 1) _bomBlock.CountDownBom();
    }

    public void CheckBlockBomInit()
    {
        if (_bomBlock is not null && _boardPosition.y >= 1) _bomBlock.CheckBlockBomInit();
    }

    public Reward? GetGiftData() => giftData;

    public void SetGiftData(Reward? data) => giftData = data;

    public void updateGamePosition()
    {
        if (_rect is null) return;
        _move?.Kill();
        _move = null;
        _rect.anchoredPosition = AnchorFor(_boardPosition.x, _boardPosition.y);
    }

    public void SetAnchorPosition(Vector2 position)
    {
        if (_rect is null) return;
        _move?.Kill();
        _move = null;
        _rect.anchoredPosition = position;
    }

    public void MoveUp()
    {
        _boardPosition = _boardPosition with { y = _boardPosition.y + 1 };
        SlideTo(MoveBlockInSeconds * 0.9f);
    }

    public void MoveDown(int rowCount)
    {
        _boardPosition = _boardPosition with { y = _boardPosition.y - rowCount };
        SlideTo(MoveBlockInSeconds * 0.7f)?.SetEase(Ease.OutBounce, 1.6f);
    }

    public void MoveToVacuum(float timeDelay)
    {
        if (_rect is null) return;
        _move?.Kill();
        float x = Random.Range(207, 508);
        _move = _rect.DOAnchorPos(new Vector2(x, VacuumTopY), timeDelay + 1f).SetEase(Ease.InExpo).OnComplete(() =>
        {
            G.AudioPlayer?.PlaySound(C.AudioIds.Sound.SuckUpBlock);
            transform.localScale = Vector2.Zero;
        });
        DOVirtual.DelayedCall(timeDelay, () =>
        {
            if (!_isActive || _graphic is null) return;
            // In real time like the wait before it, so a slowed or stopped game clock leaves the fade alone.
            _graphic.DOFade(0.3f, 1f).SetEase(Ease.InExpo).SetUpdate(true);
            _graphic.transform.DOScale(new Vector2(0.8f, 0.8f), 1f).SetEase(Ease.InExpo).SetUpdate(true);
        }, ignoreTimeScale: true).SetTarget(this);
    }

    public void AddHintEffect(GameObject hintObj, GameObject hintObj2)
    {
        _hintObj = hintObj;
        _hintObj2 = hintObj2;
        _hintEffComp = hintObj.GetComponent<HintEffect>();
        hintObj.transform.SetParent(transform, false);
    }

    public void RemoveHintEffect() => removeHintObjIfAny();

    public void SetActiveHintEffect(bool isActive)
    {
        if (Object.Alive(_hintObj)) _hintObj!.SetActive(isActive);
    }

    public void BreakChain()
    {
        _isShackleBlock = false;
        if (Object.Alive(_shackleBlockEffect)) _shackleBlockEffect!.SelfDestroy();
        _shackleBlockEffect = null;
    }

    /// <summary>A row clear: an ice block loses only its ice unless <paramref name="forceAll"/>.</summary>
    public void DestroyIt(bool forceAll)
    {
        if (_isIceBlock && !forceAll)
        {
            LoseIce();
            return;
        }
        if (_isShackleBlock) BreakChain();
        if (_type == BlockType.Bomb && _bomBlock is not null)
        {
            _bomBlock.OnDestroy = ReturnToPool;
            _bomBlock.SelfDestroy();
            return;
        }
        if (_rect is null)
        {
            ReturnToPool();
            return;
        }
        _move?.Kill();
        _move = _rect.DOShakeAnchorPos(ref _shake, DestroyBlockInSeconds * 0.74f, new Vector2(45f, 0f), 33, 180f, false, true)
            .OnComplete(_returnToPool ??= ReturnToPool);
    }

    public void ForceDestroy()
    {
        if (_isIceBlock)
        {
            LoseIce();
            return;
        }
        if (_type == BlockType.Bomb && _bomBlock is not null)
        {
            _bomBlock.OnDestroy = ReturnToPool;
            _bomBlock.SelfDestroy();
            return;
        }
        ReturnToPool();
    }

    public void DestroyItLighting()
    {
        if (_isIceBlock)
        {
            LoseIce();
            return;
        }
        if (_isShackleBlock) BreakChain();
        bool bomb = _type == BlockType.Bomb && _bomBlock is not null;
        if (bomb) _bomBlock!.SelfDestroy();
        if (_graphic is not null) _graphic.gameObject.SetActive(false);
        if (_renderAnim is not null) _renderAnim.gameObject.SetActive(false);
        if (bomb) _bomBlock!.OnDestroy = ReturnToPool;
        else Assets.Destroy(gameObject, DestroyBlockInSeconds * 0.33f);
    }

    /// <summary>Gives the block back to its pool at once, whatever it wears; used where it must not linger.</summary>
    internal void RemoveNow() => ReturnToPool();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isShackleBlock) return;
        OnBeginDragCB?.Invoke(this, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_isShackleBlock) return;
        if (_hintEffComp is not null && Object.Alive(_hintEffComp._arrow)) _hintEffComp._arrow!.SetActive(false);
        OnDragCB?.Invoke(this, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isShackleBlock) return;
        OnEndDragCB?.Invoke(this, eventData);
    }

    public void OnSpawn()
    {
        transform.localScale = Vector2.One;
        _checkedShackleBlock = false;
        _isActive = true;
        if (_graphic is not null)
        {
            _graphic.gameObject.SetActive(true);
            _graphic.color = Color.white;
            _graphic.transform.localScale = Vector2.One;
        }
        if (_renderAnim is not null) _renderAnim.gameObject.SetActive(true);
    }

    public void OnRecycle()
    {
        _isActive = false;
        if (_renderAnim is not null && _animHandlerRegistered)
        {
            _renderAnim.AnimationState.Complete -= _changeAnim;
            _animHandlerRegistered = false;
        }
        // A block back in its pool plays nothing, so the next life does not mix from the last one's animation.
        _renderAnim?.AnimationState.ClearTracks();
        // Every cover goes, also one told to go before it had started (its flag already cleared), so the
        // block's next life starts bare.
        RemoveCovers();
        _iceBlockEffect = null;
        _shackleBlockEffect = null;
        _isIceBlock = _isShackleBlock = false;
        removeHintObjIfAny();
        // A block back in its pool keeps no move, shake or fade of its past life.
        _move?.Kill();
        _move = null;
        if (DOTween.IsTweeningAny(this, _rect, _graphic, _graphic?.transform))
        {
            DOTween.Kill(this);
            if (_rect is not null) DOTween.Kill(_rect);
            if (_graphic is not null)
            {
                DOTween.Kill(_graphic);
                DOTween.Kill(_graphic.transform);
            }
        }
        OnBeginDragCB = OnDragCB = OnEndDragCB = null;
    }

    private void RemoveCovers()
    {
        // One walk below the block finds the covers of all three kinds; they go kind by kind (ice, shackles,
        // snow), each kind in the order the tree holds them. A cover inside one destroyed before it is already
        // gone and is passed over. The list is kept for the next block, taken while in use in case a cover's
        // destruction sends another block back, so none is made each time.
        var found = CoverScratch ?? new List<IBlockCover>();
        CoverScratch = null;
        gameObject.GetComponentsInChildren(true, found);
        if (found.Count > 0)
        {
            DestroyCovers<IceBlockEffect>(found);
            DestroyCovers<ShackleBlockEffect>(found);
            DestroyCovers<SnowFlakesEffect>(found);
            found.Clear();
        }
        CoverScratch = found;
    }

    private static List<IBlockCover>? CoverScratch;

    private static void DestroyCovers<T>(List<IBlockCover> found) where T : Behaviour
    {
        foreach (var cover in found)
            if (cover is T t && !t.IsDestroyed) Object.DestroyImmediate(t.gameObject);
    }

    private Poolable? Pooled() => _poolable ??= GetComponent<Poolable>();

    private Tweener? SlideTo(float seconds)
    {
        if (_rect is null) return null;
        _move?.Kill();
        var tween = _rect.DOAnchorPos(ref _slide, AnchorFor(_boardPosition.x, _boardPosition.y), seconds);
        _move = tween;
        return tween;
    }

    private void removeHintObjIfAny()
    {
        if (Object.Alive(_hintObj)) Object.DestroyImmediate(_hintObj);
        if (Object.Alive(_hintObj2)) Object.DestroyImmediate(_hintObj2);
        _hintObj = _hintObj2 = null;
        _hintEffComp = null;
    }

    private void LoseIce()
    {
        _isIceBlock = false;
        if (Object.Alive(_iceBlockEffect)) _iceBlockEffect!.SelfDestroy();
        _iceBlockEffect = null;
    }

    private void ReturnToPool()
    {
        if (Object.Alive(this)) Assets.Destroy(gameObject);
    }

    private void createBlockIce()
    {
        _iceBlockEffect = CreateCover<IceBlockEffect>(_iceBlockEffectPrefab, new Vector2(0f, -7f));
        if (_boardPosition.y >= 1 && isActiveAndEnabled) StartCoroutine(initIceEffect(0f));
    }

    private T? CreateCover<T>(Template? template, Vector2 anchored) where T : Behaviour
    {
        if (template is null) return null;
        var cover = template.Instantiate(transform);
        if (cover.transform is RectTransform rect) rect.anchoredPosition = anchored;
        return cover.GetComponent<T>();
    }

    private IEnumerator initIceEffect(float delay)
    {
        if (_iceBlockEffect is null || _iceBlockEffect.IsInited) yield break;
        if (delay > 0) yield return new WaitForSeconds(delay);
        try
        {
            if (Object.Alive(_iceBlockEffect)) _iceBlockEffect!.Init(_size.x);
        }
        catch (Exception)
        {
            UserHelper.DebugLog("Failed to init ice block effect.", true);
        }
    }

    private IEnumerator initShackleEffect(float delay)
    {
        if (_shackleBlockEffect is null || _shackleBlockEffect.IsInited) yield break;
        if (delay > 0) yield return new WaitForSeconds(delay);
        try
        {
            if (Object.Alive(_shackleBlockEffect)) _shackleBlockEffect!.Init(_size.x);
        }
        catch (Exception)
        {
            UserHelper.DebugLog("Failed to init shackle block effect.", true);
        }
    }

    private void showEffectSnowFlakes(SnowFlakesEffect.AnimType kind)
    {
        try
        {
            if (!_isActive || _snowFlakesEffectPrefab is null) return;
            var burst = _snowFlakesEffectPrefab.Instantiate(transform);
            if (!Object.Alive(this) || !Object.Alive(burst)) return;
            if (burst.transform is RectTransform rect) rect.anchoredPosition = Vector2.Zero;
            var effect = burst.GetComponent<SnowFlakesEffect>();
            effect?.Init(_size.x, kind, kind == SnowFlakesEffect.AnimType.snowflakes_DestroyBlock ? onBlockDestroyByBomComplete : null);
        }
        catch (Exception)
        {
            Log.Error("showEffectSnowFlakes Error.");
        }
    }

    private void onBlockDestroyByBomComplete()
    {
        if (_isActive) DestroyIt(false);
    }

    private void changeAnim(TrackEntry entry)
    {
        // The next face animation follows after a short random pause of game time. A timer rather than a
        // routine: every block on the board passes through here about once a second, and a routine would
        // make garbage each time.
        if (_isActive && isActiveAndEnabled) _nextAnimAt = Time.time + XRandom.Range(0.2f, 1f);
    }

    protected override void Update()
    {
        if (_nextAnimAt < 0 || Time.time < _nextAnimAt) return;
        _nextAnimAt = -1;
        if (_renderAnim is null || _type == BlockType.Lighting || _type == BlockType.Bomb) return;
        _renderAnim.AnimationState.SetAnimation(0, getAnimName(RandomHelper.Chance01(ActChance)), false);
    }

    // A paused animation dies with the block's activity, as a routine would.
    protected override void OnDisable() => _nextAnimAt = -1;
}
