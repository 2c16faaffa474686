/*
 * Marks the target column of a dragged block: Show moves _target along x to the column, sets _rect
 * to the block's width and activates the object, which Awake and Hide deactivate.
 */
using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>The column marker under the block being dragged.</summary>
public class BlockDragHighlight : Behaviour
{
    internal RectTransform? _target;
    internal RectTransform? _rect;

    protected override void Awake() => gameObject.SetActive(false);

    public void Show(Block block, int col)
    {
        if (_target is not null) _target.anchoredPosition = _target.anchoredPosition with { X = col * Block.GameSizePerUnit };
        if (_rect is not null) _rect.sizeDelta = _rect.sizeDelta with { X = block.Size.x * Block.GameSizePerUnit };
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);
}
