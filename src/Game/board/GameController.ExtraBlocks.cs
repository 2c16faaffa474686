/*
 * Resolves what special blocks do to the board once they are cleared, hit or expired. Lightning
 * enters through checkLightingBlock, which finds the neighbours in _blockMatrix, takes them out of
 * _blocks and starts an effect; the effect's callback, onLightingComplete, then hands gifts, bombs
 * and shackles to their own routines and destroys what was hit. Shackles, bombs and purring draw
 * their victims from one test, isBreakable. Blocks leave _blocks before their animation plays,
 * while the matrix keeps the old layout until fillBlocksInBoard runs. Without an EffectController
 * the callbacks are called directly, so the board still moves on.
 */
using System.Collections;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using Utils;
using ZZ;
using static C.GameplayConfig;
using BlockData = Gameplay.BlockGenerator.BlockData;
using BlockType = Gameplay.Block.BlockType;
using Object = Pibo.Engine.Object;
using EngineRandom = Pibo.Engine.Random;

namespace Gameplay;

// Special blocks: lightning and its chains, gifts, ice, shackles and their breaks, and the ice bombs.
public partial class GameController
{
    /// <summary>
    /// Silver per gift block: three gifts cleared together give 60.
    /// </summary>
    private const int GiftSilver = 20;
    private readonly List<Block> _candidateScratch = new();

    // ----- Lightning -----

    public IEnumerator checkLightingBlock(List<Block> blocks, List<Block>? ignoreLightingBlocks, int lightingType)
    {
        // Taking them out of the row blocks as well leaves their destruction to the lightning code
        // instead of the ordinary clearing.
        var lightingBlocks = findDestroyBlocksByType(BlockType.Lighting, blocks, true);
        var ignore = ignoreLightingBlocks;
        if (ignore is not null)
            foreach (var ignored in ignore) lightingBlocks.Remove(ignored);
        else ignore = new List<Block>();
        if (lightingBlocks.Count == 0) yield break;

        _lightingEffectTime = LightingEffectTime * 0.4f;
        // The same list is passed down the whole chain and grows as it goes, so a lightning block
        // fires once. If A hits B and B's neighbours include A, A is already listed and the chain
        // ends there.
        ignore.AddRange(lightingBlocks);

        foreach (var lighting in lightingBlocks)
        {
            if (!_affectBlockLightingToDestroys.Contains(lighting)) _affectBlockLightingToDestroys.Add(lighting);
            var affected = findLightingAffectBlocks(lighting);
            // Has to be read before the callback runs, since that frees the chains.
            // playThunderball looks at the booster flag after the strike to decide how long to
            // wait.
            if (lighting.IsShackleBlock || AnyShackled(affected)) _hasShackleBlock = _hasShackleBlockBooster = true;

            // Kind 0 is the plain lightning, also used for chains: it starts its effect and goes
            // on without waiting. Kinds 1 and 2, the booster and the electric skill, register
            // their callback and hold the routine until it has come or been given up.
            switch (lightingType)
            {
                case 0:
                    _specialBlockClear++;
                    _lightingCount++;
                    EffectController?.ShowLightingEffect(lighting, affected, onLightingComplete);
                    if (EffectController is null) onLightingComplete(affected);
                    break;
                case 1:
                    _lightingCount++;
                    // With no hub, ?. skips the arguments too, so expectLightingCallback is not
                    // called and no callback is left owing.
                    EffectController?.ShowLightingBooster(lighting, affected, expectLightingCallback(lighting, affected));
                    if (EffectController is null) onLightingComplete(affected);
                    yield return waitForEffectCallbacks(LightingBoosterInSeconds * 1.1f);
                    break;
                case 2:
                    _lightingCount++;
                    EffectController?.PlayElectricSkill(lighting, affected, expectLightingCallback(lighting, affected));
                    if (EffectController is null) onLightingComplete(affected);
                    yield return waitForEffectCallbacks(ElectricSkillInSeconds + DestroyBlockInSeconds);
                    break;
            }

            // The chain: lighting blocks among the hit ones go off in turn, with the plain lighting.
            for (int i = 0; i < affected.Count; i++)
            {
                var hit = affected[i];
                if (hit.Type != BlockType.Lighting && !_affectBlockLightingToDestroys.Contains(hit)) _affectBlockLightingToDestroys.Add(hit);
                // The call takes the whole list, so the first round fires all new lightning blocks
                // in it. Later rounds find them in ignore and end at once.
                yield return checkLightingBlock(affected, ignore, 0);
            }
        }
    }

    /// <summary>The blocks of a kind, from the last to the first; with forceRemove they leave the pass's row blocks.</summary>
    private List<Block> findDestroyBlocksByType(BlockType blockType, List<Block> blocks, bool forceRemove)
    {
        var found = new List<Block>();
        // Walking backwards keeps the index right even if the caller passes _blockToDestroys
        // itself, because a removal then only shifts entries already visited.
        for (int i = blocks.Count - 1; i >= 0; i--)
        {
            if (i >= blocks.Count) continue;
            var block = blocks[i];
            if (block.Type != blockType) continue;
            found.Add(block);
            if (forceRemove) _blockToDestroys.Remove(block);
        }
        return found;
    }

    /// <summary>The blocks a lighting block hits; they leave the board, except ice blocks, which only lose their ice later.</summary>
    private List<Block> findLightingAffectBlocks(Block block)
    {
        // The neighbours come from the matrix, which is not changed here. A second strike before
        // the next rebuild can therefore return a block that was already hit, and the destroying
        // code has to check for that.
        var near = findNearBlocks(block);
        foreach (var hit in near)
        {
            if (!hit.IsIceBlock) _blocks.Remove(hit);
            _blockToDestroys.Remove(hit);
        }
        return near;
    }

    /// <summary>Left and right neighbours, then the cells above (up to row 9) and below (down to row 1).</summary>
    internal List<Block> findNearBlocks(Block block)
    {
        // For a 3-cell block at column 2 of row 5 this looks at columns 1 and 5 of row 5, then at
        // columns 2 to 4 of rows 6 and 4. Diagonal cells are not touched, and the order of the
        // result follows the order of the checks.
        var near = new List<Block>();
        int x = block.BoardPosition.x, y = block.BoardPosition.y, w = block.Size.x;
        int stage = 0;
        try
        {
            if (x >= 1) AddCell(near, _blockMatrix[y][x - 1]);
            stage = 1;
            if (x + w <= 7) AddCell(near, _blockMatrix[y][x + w]);
            stage = 2;
            if (y <= 8) AddRowSpan(near, _blockMatrix[y + 1], x, w);
            stage = 3;
            if (y >= 2) AddRowSpan(near, _blockMatrix[y - 1], x, w);
        }
        catch (Exception)
        {
            // Whatever was found before the failure is still returned. The digits show the
            // completed steps: 1,1,0,0 means left and right were done and the row above failed.
            G.CrashlyticService?.LogMessage("findNearBlocks error: " + (stage >= 1 ? 1 : 0) + "," + (stage >= 2 ? 1 : 0) + "," + (stage >= 3 ? 1 : 0) + ",0");
        }
        return near;
    }

    private static void AddCell(List<Block> near, Block? cell)
    {
        // A wide block fills several cells of the matrix, so the same block can turn up more than
        // once in a row.
        if (cell is not null && !near.Contains(cell)) near.Add(cell);
    }

    private static void AddRowSpan(List<Block> near, Block?[] row, int x, int w)
    {
        // Cut off at the last column, so a span that runs past the board's edge does not read
        // outside the row.
        for (int c = x; c < x + w && c < ColumnCount; c++) AddCell(near, row[c]);
    }

    private static bool AnyShackled(List<Block> blocks)
    {
        foreach (var block in blocks)
            if (block.IsShackleBlock) return true;
        return false;
    }

    /// <summary>The lightning has landed; the list holds the hit blocks and, last, the lighting block.</summary>
    private void onLightingComplete(List<Block> affectBlocks)
    {
        // An effect can end after this controller has been destroyed, and no coroutine may be
        // started then.
        if (!Object.Alive(this)) return;
        if (_needCheckGiftAndBomBlock)
        {
            var gifts = new List<Block>();
            var bombs = new List<Block>();
            foreach (var block in affectBlocks)
            {
                if (block.Type == BlockType.Gift) gifts.Add(block);
                else if (block.Type == BlockType.Bomb) bombs.Add(block);
            }
            if (gifts.Count > 0)
            {
                // Gifts go before bombs, and the first strike with gifts clears the flag, so later
                // strikes of the pass do not start another reward. Bombs leave it set.
                _needCheckGiftAndBomBlock = false;
                StartCoroutine(checkGiftBlock(gifts));
            }
            else if (bombs.Count > 0)
            {
                StartCoroutine(checkBomBlock(bombs));
            }
        }
        StartCoroutine(destroyLightingBlocks(affectBlocks));
    }

    private IEnumerator destroyLightingBlocks(List<Block> blocks)
    {
        // The chains are freed first, while the blocks still exist. The wait is 0 when no shackle
        // was freed.
        yield return new WaitForSeconds(checkShackleBlock(blocks));
        if (_lightingCount > 0) _lightingCount--;
        foreach (var block in blocks)
        {
            // Two strikes may have hit the same block, so the later one skips what is already
            // gone.
            if (!Object.Alive(block) || !block.IsActive) continue;
            EffectController?.ShowEndLighting(block.AnchorPosition.X, block.AnchorPosition.Y, block.Size.x);
            block.DestroyItLighting();
        }
        if (_lightingType > 0)
        {
            // Reset before the turn is scheduled, so when several strikes end close together only
            // the first to arrive here starts it. At 0 this method starts no turn at all.
            _lightingType = 0;
            fillBlocksInBoard();
            StartCoroutine(delayCheckDropBlockAndNewTurn(DestroyBlockInSeconds * 0.5f));
        }
    }

    // ----- Gifts -----

    private IEnumerator checkGiftBlock(List<Block> blocks)
    {
        // Picked out before the frame's wait, since the caller goes on to destroy these blocks.
        var gifts = new List<Block>();
        foreach (var block in blocks)
            if (block.Type == BlockType.Gift) gifts.Add(block);
        yield return EndOfFrame;
        if (gifts.Count == 0 || _totalGiftBlockCount <= 0) yield break;

        // Kept at 0 or above: with one gift left on the count and two cleared, it ends at 0. Once
        // it is 0, further gifts give nothing.
        _totalGiftBlockCount = Math.Max(_totalGiftBlockCount - gifts.Count, 0);
        int silver = GiftSilver * gifts.Count;
        G.ProfileService?.AddSilver(silver);
        _gameOverData.NumSilver += silver;
        _gameOverData.NumGiftBlockClaim += gifts.Count;
        OnUpdateCoin?.Invoke();

        // Without a loaded rewarded ad, or without an ads service, the first gift becomes 1 gold.
        // That falls under the small-gold case below, which needs no ad.
        if (G.AdsService?.IsRewardedAdLoaded() != true) gifts[0].SetGiftData(new Reward(1, RewardType.Gold));
        EffectController?.ShowGiftBlockReward(gifts);
        // The first gift decides the reward for the whole group; a gift without data counts as 1
        // gold.
        var reward = gifts[0].GetGiftData() ?? new Reward(1, RewardType.Gold);
        bool smallGold = reward.Type == RewardType.Gold && reward.Amount <= 2;
        if (!smallGold) OnGiftBlocksShow?.Invoke();

        if (smallGold)
        {
            yield return new WaitForSeconds(MoveGiftBlockToCenterInSeconds + 0.1f);
            // Silver went straight into the profile above, but gold is only added to the game's
            // tally here; the event passes the gift block on to its listeners.
            OnClaimFreeGoldGiftBlocks?.Invoke(gifts[0]);
            _gameOverData.NumGold += reward.Amount;
        }
        else if (UserHelper.NeedShowFirstTimeClaimGiftBlock)
        {
            yield return new WaitForSeconds(MoveGiftBlockToCenterInSeconds + 0.6f);
            // The popup works by callbacks, so the routine checks this flag once a frame and
            // continues only when OnHidden has set it. Yes leads to the ad, No stores the gift for
            // later.
            bool closed = false;
            var data = new ClaimGiftPopups.Data
            {
                Reward = reward,
                OnYes = () =>
                {
                    showRewardAdsForGiftBlock(gifts);
                    SceneManager.Close(false);
                },
                OnNo = () =>
                {
                    saveGiftBlockForUseLater(gifts);
                    SceneManager.Close(true);
                },
                OnShown = _ => UserHelper.ClaimedFirstTimeGiftBlock(),
                OnHidden = _ => closed = true,
            };
            SceneManager.View(C.Scenes.Popups.ClaimGift, false, true, data, true);
            while (!closed) yield return null;
        }
        else
        {
            yield return new WaitForSeconds(MoveGiftBlockToCenterInSeconds + 0.3f);
            saveGiftBlockForUseLater(gifts);
        }
    }

    private void showRewardAdsForGiftBlock(List<Block> giftblock) => OnClaimGiftBlocks?.Invoke(giftblock);

    private void saveGiftBlockForUseLater(List<Block> giftblock) => OnSaveGiftBlocks?.Invoke(giftblock);

    // ----- Shackles -----

    /// <summary>Frees the chains of the shackled blocks given and splits a large block for each; returns the seconds to wait.</summary>
    private float checkShackleBlock(List<Block> blocks)
    {
        // Collected once for the whole call, so targets can be handed out one by one below.
        var breakables = findAvailableBreakBlocks();
        if (blocks.Count == 0) return 0f;
        float t = 0f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var shackled = blocks[i];
            // The flag stops a block from being handled twice when several effects report it. If
            // nothing can be broken, the block is passed over unmarked and its chain is not freed
            // here.
            if (!Object.Alive(shackled) || !shackled.IsShackleBlock || shackled.CheckedShackleBlock || !canBreakBlocks()) continue;
            shackled.CheckedShackleBlock = true;
            _specialBlockClear++;
            // The first chain costs 1.2 times PurringBoosterInSeconds and further ones 0.25 more:
            // three chains give 1.7.
            t = t > 0f ? t + PurringBoosterInSeconds * 0.25f : PurringBoosterInSeconds * 1.2f;
            var point = EffectPoint(shackled);
            shackled.BreakChain();
            if (breakables.Count > 0)
            {
                var target = breakables[0];
                // Taken off the list so that two chains do not split the same block. The splits
                // run side by side and are not waited for here; the returned time is for the
                // caller to wait.
                breakables.RemoveAt(0);
                StartCoroutine(playShackleBlockEffect(point, target));
            }
        }
        return t;
    }

    /// <summary>Where effects start from a block: its centre line, slightly above its middle, in canvas units.</summary>
    private static Vector2 EffectPoint(Block block) =>
        block.transform.position + new Vector2(block.Size.x * Block.GameSizePerUnit * 0.5f, Block.GameSizePerUnit * 0.5f);

    /// <summary>
    /// Same test as findAvailableBreakBlocks, but it stops at the first match and builds no list.
    /// </summary>
    public bool canBreakBlocks()
    {
        foreach (var block in _blocks)
            if (isBreakable(block)) return true;
        return false;
    }

    /// <summary>
    /// The result is a fresh list in the order of _blocks, so callers may draw from it and shorten
    /// it freely.
    /// </summary>
    public List<Block> findAvailableBreakBlocks()
    {
        var found = new List<Block>();
        foreach (var block in _blocks)
            if (isBreakable(block)) found.Add(block);
        return found;
    }

    /// <summary>3 or 4 cells, on the board, plain, bare and live: the blocks that a shackle, a bomb or purring acts on.</summary>
    private static bool isBreakable(Block block) =>
        block.Size.x >= 3 && block.Size.x <= 4 && block.BoardPosition.y >= 1 && isPlain(block.Type)
        && !block.IsIceBlock && !block.IsShackleBlock && block.IsActive;

    /// <summary>
    /// Defined by exclusion: a new block type counts as a plain colour unless it is added here.
    /// </summary>
    private static bool isPlain(BlockType type) => type is not (BlockType.Gift or BlockType.Lighting or BlockType.Bomb);

    private IEnumerator playShackleBlockEffect(Vector2 shackleBlockPos, Block breakBlock)
    {
        _gameState = GameState.Waiting;
        var single = new List<Block> { breakBlock };
        // Everything up to the first wait prepares the swap: the pieces are computed from the
        // living block, the break is counted, and the block leaves _blocks so that nothing else
        // picks it.
        var pieces = breakBlocks(single);
        _breakingCount++;
        _blocks.Remove(breakBlock);
        EffectController?.ShowPurringShackle(shackleBlockPos, single, null);
        PlaySound(C.AudioIds.Sound.QoliPurringkillSkill);
        yield return new WaitForSeconds(PurringBoosterInSeconds * 1.1f);

        // The large block must be gone before its pieces appear in the same cells. No settling
        // turn is started here; that is left to whoever freed the shackle.
        forceDestroyBlocks(single);
        putPieces(pieces);
        yield return new WaitForSeconds(PurringBoosterInSeconds * 0.4f);

        fillBlocksInBoard();
        if (_breakingCount > 0) _breakingCount--;
    }

    /// <summary>Creates split pieces on the board, with their handlers, each giving a little shake.</summary>
    private void putPieces(List<BlockData> pieces)
    {
        if (BlockGenerator is null) return;
        // A list shared across calls: emptied before use so that no older blocks are added again,
        // and afterwards so that it keeps no references.
        _newBlocks.Clear();
        BlockGenerator.NewBlocks(pieces, _newBlocks);
        _blocks.AddRange(_newBlocks);
        fillBlocksInBoard();
        updateZIndexForBlockBom();
        foreach (var piece in _newBlocks)
        {
            // Pieces are new blocks without handlers, and the player could not drag them
            // otherwise.
            installDragHandlers(piece);
            if (piece.transform is RectTransform rect) rect.DOShakeAnchorPos(0.5f, new Vector2(10f, 0f), 30, 90f, false, true);
        }
        _newBlocks.Clear();
    }

    /// <summary>Cuts each block into pieces of 1 or 2 cells of its colour, in place.</summary>
    public static List<BlockData> breakBlocks(List<Block> availableBlocks)
    {
        var pieces = new List<BlockData>();
        foreach (var block in availableBlocks)
        {
            int left = block.Size.x, x = block.BoardPosition.x;
            while (left > 0)
            {
                // The upper bound of Range is exclusive, so it draws 1 or 2, and Min keeps the
                // last piece inside the block. A 4-cell block at column 2 with draws 2, 1, 2
                // becomes 2 cells at column 2, 1 at column 4 and 1 at column 5.
                int cells = Math.Min(left, EngineRandom.Range(1, 3));
                pieces.Add(new BlockData(block.Type, cells, new Vector2Int(x, block.BoardPosition.y)));
                left -= cells;
                x += cells;
            }
        }
        return pieces;
    }

    // ----- Bombs -----

    private IEnumerator checkBomBlock(List<Block> blocks)
    {
        // Each run keeps its own bombs: a lightning's bomb step may run beside the pass's.
        var bombs = new List<Block>();
        // Chosen before the frame's wait, because a bomb that was hit may no longer be active
        // after it.
        foreach (var block in blocks)
            if (block.BoardPosition.y >= 1 && block.IsActive && block.Type == BlockType.Bomb) bombs.Add(block);
        _bomBlocks = bombs;
        yield return EndOfFrame;
        if (bombs.Count == 0) yield break;
        // Counts once per run, however many bombs went off in it.
        _specialBlockClear++;
        yield return destroyBlockByBom(bombs);
    }

    private IEnumerator destroyBlockByBom(List<Block> listBlockBom)
    {
        // Pairs bombs with random large blocks. A picked block leaves the candidates, so two bombs
        // never share a victim, and the pairing stops when the candidates run out.
        var candidates = findAvailableBreakBlocks();
        var victims = new List<Block>();
        foreach (var bomb in listBlockBom)
        {
            if (candidates.Count == 0) break;
            int pick = EngineRandom.Range(0, candidates.Count);
            victims.Add(candidates[pick]);
            candidates.RemoveAt(pick);
            bomb.DestroyBlockBom();
        }
        // Victims and bombs leave the board list before the explosion plays, so a rebuild during
        // the effect gives their cells no owner.
        foreach (var victim in victims) _blocks.Remove(victim);
        foreach (var bomb in listBlockBom) _blocks.Remove(bomb);
        if (victims.Count > 0 && EffectController is not null)
            yield return new WaitForSeconds(EffectController.ShowBomExplosion(listBlockBom, victims, onBomExplosionComplete));
        else if (victims.Count > 0)
        {
            // With no hub to report back, the hits are applied at once and only the end of the
            // frame is waited for.
            foreach (var victim in victims) onBomExplosionComplete(victim);
            yield return EndOfFrame;
        }
        else yield return EndOfFrame;
    }

    private void onBomExplosionComplete(Block block)
    {
        PlaySound(C.AudioIds.Sound.IceBreak);
        // The effect may report after the block has been destroyed or switched off by something
        // else.
        if (Object.Alive(block) && block.IsActive) block.SetBlockDestroyByBom();
    }

    /// <summary>
    /// Bombs below row 1 are not on the board, so their countdown stands still.
    /// </summary>
    private void countdownBlockBom()
    {
        foreach (var block in _blocks)
            if (block.BoardPosition.y >= 1 && block.Type == BlockType.Bomb) block.CountdownBlockBom();
    }

    private void checkBlockBomInit()
    {
        foreach (var block in _blocks)
            if (block.BoardPosition.y >= 1 && block.Type == BlockType.Bomb) block.CheckBlockBomInit();
    }

    private IEnumerator checkBlockBomAutoExplosion()
    {
        // Collected first and removed afterwards, since _blocks cannot be changed while it is
        // being enumerated. The positions are noted now because the bombs are destroyed before the
        // freezing effect needs them.
        _bomBlocksAutoExplosion.Clear();
        var positions = new List<Vector2>();
        foreach (var block in _blocks)
        {
            if (!Object.Alive(block) || block.BoardPosition.y < 1 || block.Type != BlockType.Bomb || !block.IsBlockBomExplosion()) continue;
            _bomBlocksAutoExplosion.Add(block);
            positions.Add(EffectPoint(block));
        }
        if (_bomBlocksAutoExplosion.Count > 0)
        {
            foreach (var bomb in _bomBlocksAutoExplosion) _blocks.Remove(bomb);
            destroyBlocks(_bomBlocksAutoExplosion, false);
            // The wait applies only when something is being frozen; a bomb that finds no large
            // block just disappears.
            if (freezeBlock(positions)) yield return waitForEffectCallbacks(BomAutoExplosionInSeconds);
        }
        yield return EndOfFrame;
    }

    /// <summary>Each exploding bomb freezes up to three large plain blocks; false when there were none to freeze.</summary>
    private bool freezeBlock(List<Vector2> listPositionBlockBom)
    {
        // Drawn without putting back, across all bombs: with three per bomb, two bombs and four
        // candidates, the first bomb takes three and the second one. Victims stay in _blocks,
        // since they turn to ice and keep their cells.
        var candidates = findAvailableBreakBlocks();
        var victims = new List<Block>();
        for (int p = 0; p < listPositionBlockBom.Count; p++)
        {
            for (int k = 0; k < AmountBlockFreezeByBom && candidates.Count > 0; k++)
            {
                int pick = EngineRandom.Range(0, candidates.Count);
                victims.Add(candidates[pick]);
                candidates.RemoveAt(pick);
            }
        }
        if (victims.Count == 0) return false;
        if (EffectController is not null)
        {
            // Raised before the effect starts, so a callback that comes at once still finds its
            // own count to take down.
            _effectCallbacksDue += victims.Count;
            EffectController.ShowBomAutoExplosion(listPositionBlockBom, victims, block =>
            {
                _effectCallbacksDue--;
                onBomAutoExplosionComplete(block);
            });
        }
        else foreach (var victim in victims) onBomAutoExplosionComplete(victim);
        return true;
    }

    // The board's own waits are nominal; an effect may call back later than they end. The turn goes on only
    // once every callback it was promised has come, or a grace time has shown that one never will (the hub
    // drops its callbacks when it is stopped).
    private const float EffectCallbackGraceSeconds = 2f;
    /// <summary>
    /// Rises by one per frozen block and per booster or skill strike, and falls as the callbacks
    /// come. waitForEffectCallbacks sets it to 0 when it stops waiting.
    /// </summary>
    private int _effectCallbacksDue;

    // A strike the hub will never make still has to take its blocks off, or the lighting count keeps the board busy.
    private readonly List<Action> _missedStrikes = new();

    private Action<List<Block>> expectLightingCallback(Block lighting, List<Block> affected)
    {
        if (EffectController is null) return onLightingComplete;
        _effectCallbacksDue++;
        // Shared by the two functions below: whichever runs first does the work, and the other
        // then does nothing.
        bool done = false;
        Action missed = () =>
        {
            if (done) return;
            done = true;
            // A copy with the lightning block last, the layout onLightingComplete is given by the
            // effect, so that the lightning block is destroyed too.
            var blocks = new List<Block>(affected) { lighting };
            onLightingComplete(blocks);
        };
        _missedStrikes.Add(missed);
        return blocks =>
        {
            // A callback that comes after the strike was made up for returns here, before it can
            // lower a count that was already reset.
            if (done) return;
            done = true;
            _missedStrikes.Remove(missed);
            _effectCallbacksDue--;
            onLightingComplete(blocks);
        };
    }

    private IEnumerator waitForEffectCallbacks(float nominalSeconds)
    {
        if (nominalSeconds > 0f) yield return new WaitForSeconds(nominalSeconds);
        float grace = 0f;
        // Grace begins after the nominal time, so a callback that never comes delays the turn by
        // about 2 seconds and does not block it.
        while (_effectCallbacksDue > 0 && grace < EffectCallbackGraceSeconds)
        {
            yield return null;
            grace += Time.deltaTime;
        }
        if (_effectCallbacksDue > 0)
            Log.Warning("Board: " + _effectCallbacksDue + " effect callbacks never came; the turn goes on without them");
        _effectCallbacksDue = 0;
        if (_missedStrikes.Count == 0) yield break;
        // Copied and cleared before running, because the strikes start further routines that could
        // add to the list while it is being walked.
        var missed = _missedStrikes.ToArray();
        _missedStrikes.Clear();
        foreach (var strike in missed) strike();
    }

    private void onBomAutoExplosionComplete(Block block)
    {
        PlaySound(C.AudioIds.Sound.IceBreak);
        // Turns the block to ice in place, so it keeps its cells. A block lost during the effect
        // is left out.
        if (Object.Alive(block) && block.IsActive) block.SetBlockIce();
    }
}
