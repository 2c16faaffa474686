using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Pibo.Engine.Tweening;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// One hint object: on the block to move, a pulsing outline with an arrow sliding the way to go; at the
/// destination, the block's ghost. Every live hint object is kept in one registry so all can be cleared.
/// </summary>
public class HintEffect : Behaviour
{
    public const float ArrowSeconds = 0.6f;
    public const float ArrowDelay = 0.3f;

    private static readonly List<GameObject> _objs = new();

    internal SkeletonAnimation? _skeleton;
    /// <summary>The arrow; the block hides it while it is dragged.</summary>
    public GameObject? _arrow;

    /// <summary>The hint objects alive now.</summary>
    public static int LiveObjectCount
    {
        get
        {
            int count = 0;
            foreach (var obj in _objs) if (Object.Alive(obj)) count++;
            return count;
        }
    }

    protected override void Awake() => _arrow?.SetActive(false);

    /// <summary>The outline over a block of the cell count, with the arrow showing a move of the column shift.</summary>
    public void Init(int cells, int shift)
    {
        EffectRigs.PlayFromSetup(_skeleton, EffectRigs.HintActAnimation(cells));
        if (_arrow is null) return;
        _arrow.SetActive(true);
        var arrow = _arrow.transform;
        float travel;
        if (shift < 0) travel = shift * Block.GameSizePerUnit + (1 - cells) * 60f;
        else
        {
            arrow.localRotation = 180;
            travel = shift * Block.GameSizePerUnit + (cells - 1) * 60f;
        }
        arrow.DOLocalMoveX(travel, ArrowSeconds).SetRelative().SetLoops(-1, LoopType.Restart).SetDelay(ArrowDelay);
    }

    /// <summary>The ghost of a block of the cell count.</summary>
    public void Init2(int cells) => EffectRigs.PlayFromSetup(_skeleton, EffectRigs.HintIdleAnimation(cells));

    public static void AddObjects(GameObject obj)
    {
        if (!_objs.Contains(obj)) _objs.Add(obj);
    }

    /// <summary>Destroys at once every registered hint object still there, and forgets them all.</summary>
    public static void RemoveAllObjects()
    {
        foreach (var obj in _objs)
            if (Object.Alive(obj)) Object.DestroyImmediate(obj);
        _objs.Clear();
    }
}
