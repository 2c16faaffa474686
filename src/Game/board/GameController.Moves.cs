using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// Moves: a block dragged sideways within its row into free cells; a release in another column is a move.
public partial class GameController
{
    private const float CloneAlpha = 0.35f;
    private const string SpareCloneName = "spare drag copy";
    // The last drag's copy, hidden, and the name last given to a copy with the block name it came from.
    private GameObject? _spareClone;
    private string? _cloneNameOf, _cloneName;

    /// <summary>The leftmost column the block's left end can reach in its row.</summary>
    public int getLeftColumnEmpty(Block block)
    {
        var row = _blockMatrix[block.BoardPosition.y];
        for (int c = block.BoardPosition.x - 1; c >= 0; c--)
            if (row[c] is not null) return c + 1;
        return 0;
    }

    /// <summary>The rightmost column the block's left end can reach: its right end stops before a block or at column 7.</summary>
    public int getRightColumnEmpty(Block block)
    {
        var row = _blockMatrix[block.BoardPosition.y];
        int w = block.Size.x, i = block.BoardPosition.x;
        while (i + 1 <= 7 && i + w <= 7 && row[i + w] is null) i++;
        return i;
    }

    /// <summary>Whether the player can drag any block on the board to another column.</summary>
    private bool hasMoveLeft()
    {
        fillBlocksInBoard();
        foreach (var block in _blocks)
        {
            if (block.BoardPosition.y < 1 || !block.CanMove) continue;
            if (getLeftColumnEmpty(block) < block.BoardPosition.x || getRightColumnEmpty(block) > block.BoardPosition.x) return true;
        }
        return false;
    }

    public bool canPutBlockAtPosition(Block block, Vector2 anchorPosition)
    {
        float column = anchorPosition.X / Block.GameSizePerUnit;
        return column >= getLeftColumnEmpty(block) && column <= getRightColumnEmpty(block);
    }

    public void onBeginDrag(Block block, PointerEventData? eventData)
    {
        if (_gameState != GameState.Ready) return;
        var tutorial = TutorialController;
        if (tutorial is not null && tutorial.CanPlay)
        {
            tutorial.OnDrag(true);
            if (block.EnablePhase != (int)tutorial.TutorialStep || tutorial.TutorialStep == TutorialStep.Phase1Playing) return;
        }
        if (!_blocks.Contains(block))
        {
            block.ForceDestroy();
            return;
        }
        Highlight?.Hide();
        destroyClone();
        _currentBlock = _heldBlock = block;
        Hint?.ResetTime();
        _startPositionX = pointerBoardX(eventData);
        _startAnchorPosition = block.AnchorPosition;
        Highlight?.Show(block, block.BoardPosition.x);
        block.SetActiveHintEffect(false);
        _blockClone = makeClone(block);
        block.SetActiveHintEffect(true);
    }

    public void onDrag(Block block, PointerEventData? eventData)
    {
        if (_gameState != GameState.Ready) return;
        var tutorial = TutorialController;
        if (tutorial is not null && tutorial.CanPlay && block.EnablePhase != (int)tutorial.TutorialStep) return;
        if (block != _currentBlock) return;
        float x = _startAnchorPosition.X + (pointerBoardX(eventData) - _startPositionX);
        x = Math.Clamp(x, getLeftColumnEmpty(block) * Block.GameSizePerUnit, getRightColumnEmpty(block) * Block.GameSizePerUnit);
        block.SetAnchorPosition(new Vector2(x, _startAnchorPosition.Y));
        Highlight?.Show(block, (int)Math.Round(x / Block.GameSizePerUnit, MidpointRounding.ToEven));
        Hint?.ResetTime();
    }

    public void onEndDrag(Block block, PointerEventData? eventData)
    {
        if (block == _heldBlock) _heldBlock = null;
        EffectController?.RemoveHintEffectIfAny();
        var tutorial = TutorialController;
        bool tutorialRuns = tutorial is not null && tutorial.CanPlay;
        if (tutorialRuns)
        {
            tutorial!.OnDrag(false);
            if (block.EnablePhase != (int)tutorial.TutorialStep) return;
        }
        Highlight?.Hide();
        destroyClone();
        if (_gameState != GameState.Ready) return;

        var anchor = block.AnchorPosition;
        if (!canPutBlockAtPosition(block, anchor))
        {
            block.updateGamePosition();
            _currentBlock = null;
            Hint?.ResetTime();
            return;
        }
        int target = (int)Math.Round(anchor.X / Block.GameSizePerUnit, MidpointRounding.ToEven);
        bool allowed = true;
        if (tutorialRuns && C.TutorialConfig.LimitPositions.TryGetValue((int)tutorial!.TutorialStep, out int limit)) allowed = target == limit;
        if (allowed && target != block.BoardPosition.x)
        {
            block.BoardPosition = block.BoardPosition with { x = target };
            block.updateGamePosition();
            fillBlocksInBoard();
            StartCoroutine(checkDropBlockAndNewTurn(true, true));
            PlaySound(C.AudioIds.Sound.DropBlock);
            if (tutorialRuns) tutorial!.UpdateTutorialStep(tutorial.TutorialStep + 1);
        }
        else
        {
            block.updateGamePosition();
        }
        Hint?.ResetTime();
    }

    /// <summary>The pointer's horizontal position on the board, in canvas units from the screen's centre line.</summary>
    private float pointerBoardX(PointerEventData? eventData)
    {
        if (eventData is null) return 0f;
        float viewportX = eventData.position.X / RectTransform.RootSize.X;
        float canvasWidth = MainCanvasRect is not null ? MainCanvasRect.size.X : RectTransform.RootSize.X;
        return (viewportX - 0.5f) * canvasWidth;
    }

    /// <summary>A translucent copy of the block left at its start cell while it is dragged.</summary>
    private GameObject makeClone(Block block)
    {
        if (block.Type != Block.BlockType.Lighting && block.transform is RectTransform from && Object.Alive(_spareClone) && _spareClone!.transform.parent is not null)
            return reuseClone(_spareClone, block, from);
        var clone = GameObject.CreateUI(cloneName(block), block.transform.parent);
        var rect = clone.rectTransform!;
        if (block.transform is RectTransform source)
        {
            rect.anchorMin = source.anchorMin;
            rect.anchorMax = source.anchorMax;
            rect.pivot = source.pivot;
            rect.sizeDelta = source.sizeDelta;
        }
        rect.localPosition = block.transform.localPosition;
        var image = clone.AddComponent<Image>();
        image.sprite = block._graphic?.sprite;
        image.raycastTarget = false;
        if (block.Type == Block.BlockType.Lighting) clone.AddComponent<CanvasGroup>().alpha = CloneAlpha;
        else image.color = image.color with { a = CloneAlpha };
        return clone;
    }

    /// <summary>
    /// The copy of an earlier drag made over for this block, as a new one would be: last under the block's
    /// parent, its rect, place and picture the block's. Only plain copies come back (no fade group), so every
    /// other setting of theirs is the one a new copy gets.
    /// </summary>
    private GameObject reuseClone(GameObject clone, Block block, RectTransform source)
    {
        _spareClone = null;
        clone.name = cloneName(block);
        var parent = block.transform.parent;
        if (clone.transform.parent != parent) clone.transform.SetParent(parent, false);
        if (parent is not null && clone.transform.GetSiblingIndex() != parent.childCount - 1) clone.transform.SetAsLastSibling();
        var rect = clone.rectTransform!;
        rect.anchorMin = source.anchorMin;
        rect.anchorMax = source.anchorMax;
        rect.pivot = source.pivot;
        rect.sizeDelta = source.sizeDelta;
        rect.localPosition = block.transform.localPosition;
        clone.GetComponent<Image>()!.sprite = block._graphic?.sprite;
        clone.SetActive(true);
        return clone;
    }

    private string cloneName(Block block)
    {
        var name = block.gameObject.name;
        if (!ReferenceEquals(name, _cloneNameOf)) (_cloneNameOf, _cloneName) = (name, name + " (drag copy)");
        return _cloneName!;
    }

    /// <summary>Takes the copy off the board; a plain one is kept hidden, under another name, for the next drag.</summary>
    private void destroyClone()
    {
        var clone = _blockClone;
        _blockClone = null;
        if (!Object.Alive(clone)) return;
        if (clone!.GetComponent<CanvasGroup>() is not null || clone.GetComponent<Image>() is null || Object.Alive(_spareClone))
        {
            Object.DestroyImmediate(clone);
            return;
        }
        clone.SetActive(false);
        clone.name = SpareCloneName;
        _spareClone = clone;
    }
}
