using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The least block the effects need until the board engine's own block arrives: its kind, width, cell,
/// rectangle and gift reward, and the two hint objects it carries. Delete this file when that block lands.
/// </summary>
public class Block : Behaviour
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

    internal RectTransform? _rect;

    private GameObject? _hintObj;
    private GameObject? _hintObj2;
    private Vector2Int _size = new(1, 1);
    private Vector2Int _boardPosition;
    private C.GameplayConfig.Reward? _giftData;

    public Vector2Int Size => _size;

    public Vector2Int BoardPosition
    {
        get => _boardPosition;
        set
        {
            _boardPosition = value;
            if (_rect is not null) _rect.anchoredPosition = AnchorFor(value.x, value.y);
        }
    }

    public BlockType Type { get; set; }
    public bool IsActive { get; set; }
    public Vector2 AnchorPosition => _rect?.anchoredPosition ?? Vector2.Zero;

    public static Vector2 AnchorFor(int column, int row) => new(column * GameSizePerUnit, row * GameSizePerUnit - GameSizePerUnit);

    public void Init(Vector2Int position, Vector2Int size, BlockType type, int enablePhase, bool isIceBlock, bool isShackleBlock)
    {
        _size = size;
        Type = type;
        IsActive = true;
        BoardPosition = position;
    }

    public C.GameplayConfig.Reward? GetGiftData() => _giftData;
    public void SetGiftData(C.GameplayConfig.Reward? data) => _giftData = data;

    public void AddHintEffect(GameObject hintObj, GameObject hintObj2)
    {
        _hintObj = hintObj;
        _hintObj2 = hintObj2;
        hintObj.transform.SetParent(transform, false);
    }

    public void RemoveHintEffect()
    {
        if (Object.Alive(_hintObj)) Object.DestroyImmediate(_hintObj);
        if (Object.Alive(_hintObj2)) Object.DestroyImmediate(_hintObj2);
        _hintObj = null;
        _hintObj2 = null;
    }
}

/// <summary>A whole-number pair: a board cell (column, row) or a block size (cells, 1).</summary>
public readonly record struct Vector2Int(int x, int y);
