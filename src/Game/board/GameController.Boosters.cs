/*
 * Runs the three boosters as coroutines that take blocks off the board and then let it settle.
 * PlayBooster wraps the chosen routine in counted, which keeps _actionsRunning raised until the
 * routine ends. A routine sets the state to Waiting, picks its targets, removes them from _blocks
 * and shows the effect. It then rebuilds the matrix with fillBlocksInBoard before it starts
 * checkDropBlockAndNewTurn; that order matters, because the matrix still holds the removed blocks
 * until then. Lightning and shackle handling is shared with the special-block code of the same
 * class.
 */
using System.Collections;
using Pibo.Engine;
using UI;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// Boosters on the board: lightning, scratching and purring, each ending with a settling turn.
public partial class GameController
{
    /// <summary>Whether the booster would find something to act on now.</summary>
    public bool CanPlayBooster(BoosterType type) => type switch
    {
        BoosterType.Lightning => getAvailableBlocks().Count > 0,
        BoosterType.Scratching => findAvailableBlockTypes().Count > 0,
        BoosterType.Purring => canBreakBlocks(),
        _ => true,
    };

    /// <summary>
    /// Does not ask CanPlayBooster first; the routines cope with an empty board themselves. None
    /// has no case here, so it only removes the hint effect.
    /// </summary>
    public void PlayBooster(BoosterType type)
    {
        EffectController?.RemoveHintEffectIfAny();
        switch (type)
        {
            case BoosterType.Lightning: StartCoroutine(counted(playThunderball())); break;
            case BoosterType.Scratching: StartCoroutine(counted(playScratching())); break;
            case BoosterType.Purring: StartCoroutine(counted(playPurring())); break;
        }
    }

    /// <summary>Lightning targets: live blocks on the board that are not gifts or bombs, without ice or shackle.</summary>
    public List<Block> getAvailableBlocks()
    {
        // A new list, so callers can remove blocks from _blocks while they work through the
        // result.
        var found = new List<Block>();
        foreach (var block in _blocks)
            if (block.BoardPosition.y >= 1 && block.IsActive && block.Type != BlockType.Gift && block.Type != BlockType.Bomb
                && !block.IsIceBlock && !block.IsShackleBlock) found.Add(block);
        return found;
    }

    /// <summary>The plain colours on the board, in the order they first occur.</summary>
    public List<BlockType> findAvailableBlockTypes()
    {
        // The 3 is only a starting capacity. Iced and shackled blocks count too, so a colour found
        // only under ice can still be picked.
        var types = new List<BlockType>(3);
        foreach (var block in _blocks)
            if (block.IsActive && block.BoardPosition.y >= 1 && isPlain(block.Type) && !types.Contains(block.Type)) types.Add(block.Type);
        return types;
    }

    /// <summary>
    /// Includes iced and shackled blocks; playScratching treats the two differently.
    /// </summary>
    public List<Block> getBlocksByType(BlockType type)
    {
        var found = new List<Block>();
        foreach (var block in _blocks)
            if (block.IsActive && block.BoardPosition.y >= 1 && block.Type == type) found.Add(block);
        return found;
    }

    private IEnumerator playThunderball()
    {
        _gameOverData.NumThunderballUsed++;
        // Lets onLightingComplete look for gifts and bombs among the blocks this strike hits.
        _needCheckGiftAndBomBlock = true;
        _gameState = GameState.Waiting;

        var targets = getAvailableBlocks();
        if (targets.Count == 0)
        {
            yield return settleAfterBooster(2f);
            yield break;
        }
        var target = targets[Random.Range(0, targets.Count)];
        // checkLightingBlock acts only on blocks of this type, so the change has to come before
        // the call.
        target.Type = BlockType.Lighting;
        _blocks.Remove(target);
        // While this is above 0, the first destroyLightingBlocks to finish its shackle wait resets
        // it and schedules a settling turn.
        _lightingType = 1;
        // Cleared so that the value read after the strike comes from this strike alone.
        _hasShackleBlockBooster = false;

        yield return checkLightingBlock(new List<Block> { target }, null, 1);

        bool hasShackle = _hasShackleBlockBooster && canBreakBlocks();
        PlaySound(C.AudioIds.Sound.StartLightning);
        yield return new WaitForSeconds(DestroyBlockInSeconds);

        if (hasShackle)
        {
            // A freed shackle splits a large block and puts its pieces down after 1.1 times
            // PurringBoosterInSeconds, so the rebuild and the turn are held back for longer than
            // that.
            float delay = PurringBoosterInSeconds * 1.4f;
            DoSecondsAfterInThisGame(() =>
            {
                fillBlocksInBoard();
                StartCoroutine(checkDropBlockAndNewTurn(false, false));
            }, delay);
            yield return new WaitForSeconds(delay);
        }
        else
        {
            yield return settleAfterBooster(2f);
        }
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    private IEnumerator playScratching()
    {
        _gameState = GameState.Waiting;
        var colours = findAvailableBlockTypes();
        _gameOverData.NumScratchUsed++;
        if (colours.Count == 0)
        {
            yield return settleAfterBooster(2f);
            yield break;
        }
        var colour = colours[Random.Range(0, colours.Count)];
        var affected = getBlocksByType(colour);
        bool anyShackled = false;
        // Iced blocks stay in _blocks and so keep their cells when the matrix is rebuilt; the
        // others give theirs up.
        foreach (var block in affected)
        {
            anyShackled |= block.IsShackleBlock;
            if (!block.IsIceBlock) _blocks.Remove(block);
        }
        // Asked after the removal, so blocks that are about to vanish do not count as breakable.
        // The extra wait leaves room for the splits.
        float delay = anyShackled && canBreakBlocks() ? PurringBoosterInSeconds : 0f;

        if (EffectController is not null) EffectController.ShowScratchingBooster(affected, onScratchingComplete);
        else foreach (var block in affected) onScratchingComplete(block);
        // The two waits add up to one ScratchingBoosterInSeconds, with the sound at three quarters
        // of it.
        yield return new WaitForSeconds(ScratchingBoosterInSeconds * 0.75f);
        PlaySound(C.AudioIds.Sound.Freezing);
        yield return new WaitForSeconds(ScratchingBoosterInSeconds * 0.25f);
        yield return new WaitForSeconds(DestroyBlockInSeconds + delay);

        fillBlocksInBoard();
        StartCoroutine(checkDropBlockAndNewTurn(false, false));
        yield return EndOfFrame;
        yield return new WaitForSeconds(2f);
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    private void onScratchingComplete(Block block)
    {
        if (!Object.Alive(this)) return;
        StartCoroutine(checkGiftBlock(new List<Block> { block }));
        if (!Object.Alive(block) || !block.IsActive) return;
        // Before DestroyIt, because freeing the chain and finding the effect's starting point need
        // the block still alive.
        checkShackleBlock(new List<Block> { block });
        block.DestroyIt(false);
    }

    private IEnumerator playPurring()
    {
        _gameState = GameState.Waiting;
        _gameOverData.NumPurrUsed++;
        var victims = findAvailableBreakBlocks();
        _breakingCount++;
        // The pieces are worked out from the victims' colours and cells, so this must come before
        // the victims are destroyed.
        var pieces = breakBlocks(victims);
        foreach (var victim in victims) _blocks.Remove(victim);

        EffectController?.ShowPurringBooster(victims, null);
        PlaySound(C.AudioIds.Sound.QoliPurringkillSkill);
        yield return new WaitForSeconds(PurringBoosterInSeconds * 0.9f);

        // The old blocks go first because the pieces take over their cells. In units of
        // PurringBoosterInSeconds, pieces appear at 0.9, the turn starts at 1.2 and the routine
        // ends at 1.8.
        forceDestroyBlocks(victims);
        putPieces(pieces);
        yield return new WaitForSeconds(PurringBoosterInSeconds * 0.3f);

        fillBlocksInBoard();
        if (_breakingCount > 0) _breakingCount--;
        StartCoroutine(checkDropBlockAndNewTurn(false, false));
        yield return new WaitForSeconds(PurringBoosterInSeconds * 0.6f);
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    /// <summary>Runs a booster's or a skill's routine, counted as running until it ends.</summary>
    private IEnumerator counted(IEnumerator routine)
    {
        // The game's id is kept because a new game may begin meanwhile: a booster started in game
        // 3 that ends in game 4 leaves the new game's count alone.
        _actionsRunning++;
        int game = _gameId;
        yield return routine;
        if (game == _gameId && _actionsRunning > 0) _actionsRunning--;
    }

    /// <summary>Rebuilds the matrix, starts the settling turn and waits the booster's tail.</summary>
    private IEnumerator settleAfterBooster(float tail)
    {
        fillBlocksInBoard();
        // Started but not waited for, so the tail runs beside the turn and the booster counts as
        // running at least that long.
        StartCoroutine(checkDropBlockAndNewTurn(false, false));
        yield return new WaitForSeconds(tail);
    }
}
