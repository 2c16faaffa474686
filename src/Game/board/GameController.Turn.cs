using System.Collections;
using Framework.Service;
using Pibo.Engine;
using Profile;
using UI;
using Utils;
using static C.GameplayConfig;

namespace Gameplay;

// The turn: gravity, row clears, a new row, the top-up to the level's minimum, and the loss in the top row.
public partial class GameController
{
    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;
    private readonly List<Block> _passAffected = new();
    // The turn's waits, made once and used turn after turn.
    private WaitForSeconds? _waitBeforeNewRow, _waitBeforeLoseCheck, _waitRowFall, _waitSettle, _waitSettleFull, _waitRowFlash;
    private WaitForSeconds? _waitLightning, _waitShackleBreak, _waitShackles, _waitShake, _waitCleared, _waitRise, _waitRiseEnd;

    /// <summary>
    /// The turn routine. Only one turn settles the board at a time: a turn started while another runs
    /// (the settling turns of a booster's or a skill's lightning) waits for it, so passes never run twice
    /// over the same rows.
    /// </summary>
    public IEnumerator checkDropBlockAndNewTurn(bool isNewTurn, bool enableMinRowLogic)
    {
        _gameState = GameState.Waiting;
        while (_turnRunning) yield return null;
        setTurnRunning(true);
        _gameState = GameState.Waiting;

        while (_lightingCount > 0) yield return null;
        while (_isBreaking) yield return null;

        int preScore = _score;
        int streakScore = _score;

        while (canDropBlock())
        {
            yield return dropBlockAndCheckCompleteRows(false);
            scoringStreakAfterPass(isNewTurn, ref streakScore);
        }

        if (isNewTurn)
        {
            if (_freezeCount == 0)
            {
                yield return WaitForSeconds.Reuse(ref _waitBeforeNewRow, MoveBlockInSecondDelay);
                yield return newTurn();
                countdownBlockBom();
            }
            yield return checkBlockBomAutoExplosion();
            if (_bomBlocksAutoExplosion.Count > 0)
            {
                yield return dropBlockAndCheckCompleteRows(false);
                scoringStreakAfterPass(isNewTurn, ref streakScore);
            }
        }

        int rowCount = getCurrentRowCount();
        int minRow = getMinRowCountForLevel();
        bool tutorialTurn = TutorialController is { CanPlay: true };
        // A booster or a skill may clear every row, or leave only blocks that cannot be dragged: such a
        // settling turn tops the board up as a normal turn does, or the player would have nothing to move.
        if (!enableMinRowLogic && !tutorialTurn && !hasMoveLeft()) enableMinRowLogic = true;
        if (enableMinRowLogic)
        {
            while ((canDropBlock() || rowCount < minRow) && _freezeCount == 0)
            {
                while (_lightingCount > 0) yield return null;
                while (_isBreaking) yield return null;
                yield return dropBlockAndCheckCompleteRows(true);
                scoringStreakAfterPass(isNewTurn, ref streakScore);
                rowCount = getCurrentRowCount();
                minRow = getMinRowCountForLevel();
                if (_useOneMoreChanceCount > 0 && _oneMoreChanceRow < 5)
                {
                    _oneMoreChanceRow++;
                    minRow = 5;
                }
                // A pass that cleared rows leaves the blocks above them hanging until the next pass; rising
                // then would count only the rows still filled and could lift the top ones off the board.
                if (rowCount < minRow && !canDropBlock())
                {
                    // One more than the shortfall; the counts are taken again in the next round.
                    for (int i = 0, n = minRow - rowCount + 1; i < n; i++) yield return newTurn();
                }
            }
        }

        while (canDropBlock() || checkRowCanComplete())
        {
            yield return dropBlockAndCheckCompleteRows(false);
            scoringStreakAfterPass(isNewTurn, ref streakScore);
        }

        yield return endOfTurn(isNewTurn, preScore);
    }

    private IEnumerator endOfTurn(bool isNewTurn, int preScore)
    {
        if (_freezeCount > 0)
        {
            _freezeCount--;
            if (_freezeCount == 0) EffectController?.BreakFreezeSkill();
        }
        G.GameDataService?.CheckManualSaveGame();

        int n = getCurrentRowCount();
        var profile = G.ProfileService;
        if (profile is not null)
        {
            if (n == RowShowBooster && !UserHelper.HasUseBooster && profile.AmountSkillLightning > 0) OnShowBoosterHelper?.Invoke();
            if (n == RowShowBoosterNotif && profile.IsBoosterUnlocked((int)BoosterType.Lightning)) OnShowBoosterNotif?.Invoke(boosterToNotify(profile));
        }
        if (isNewTurn && _score == preScore) endScoringStreak();

        if (n == RowShowScareAnim)
        {
            EffectController?.PlayWarningEffect(false);
            _mcAnim?.warningScaring();
        }
        else if (n == RowShowCryingAnim)
        {
            EffectController?.PlayWarningEffect(true);
            _mcAnim?.warningNearlyDie();
        }
        else
        {
            _mcAnim?.SetState(MainCharacter.CharacterState.Idle);
            EffectController?.PlayWarningEffect(false);
        }

        yield return WaitForSeconds.Reuse(ref _waitBeforeLoseCheck, 0.01f);
        _isUseOMC = false;

        if (isLose())
        {
            _mcAnim?.SetState(MainCharacter.CharacterState.Panic);
            stopBoardRoutines();
            if (_useOneMoreChanceCount < MaxOMCTime && G.AdsService?.IsRewardedAdLoaded() == true) notifOMC();
            else notifGameOver();
            yield break;
        }

        var tutorial = TutorialController;
        bool tutorialRuns = tutorial is not null && tutorial.CanPlay;
        if (tutorialRuns && tutorial!.TutorialStep == TutorialStep.Phase2Completed)
        {
            tutorial.UpdateTutorialStep(TutorialStep.Phase3Playing);
            yield return newTurn();
            yield return newTurn();
            setTurnRunning(false);
            _gameState = GameState.Ready;
        }
        else
        {
            setTurnRunning(false);
            _gameState = GameState.Ready;
            if (tutorialRuns && tutorial!.TutorialStep == TutorialStep.Phase3Completed)
            {
                tutorial.UpdateTutorialStep(TutorialStep.Phase4Playing);
                if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
            }
            if (!tutorialRuns) checkAndRemoveGhostBlockIfAny();
        }
        _comboCount = 0;
    }

    private static BoosterType boosterToNotify(ProfileService profile)
    {
        if (profile.AmountSkillLightning > 0) return BoosterType.Lightning;
        if (profile.AmountSkillScratching > 0 && profile.IsBoosterUnlocked((int)BoosterType.Scratching)) return BoosterType.Scratching;
        if (profile.AmountSkillPurring > 0 && profile.IsBoosterUnlocked((int)BoosterType.Purring)) return BoosterType.Purring;
        return BoosterType.None;
    }

    private void notifOMC()
    {
        _gameState = GameState.Waiting;
        OnOMC?.Invoke(_score, false);
    }

    private void notifGameOver()
    {
        _gameState = GameState.Init;
        G.GameDataService?.ClearGameData();
        OnGameOver?.Invoke(_score, true);
    }

    public IEnumerator delayCheckDropBlockAndNewTurn(float delayInSeconds)
    {
        yield return new WaitForSeconds(delayInSeconds);
        yield return checkDropBlockAndNewTurn(false, false);
    }

    /// <summary>One pass of gravity and row clearing.</summary>
    public IEnumerator dropBlockAndCheckCompleteRows(bool waitFullTime)
    {
        fillBlocksInBoard();
        yield return EndOfFrame;

        // The matrix is rebuilt after a row where blocks fell, or when the routine has waited since the last
        // rebuild (other code may have changed the board meanwhile). After a row where nothing fell and
        // nothing ran but the row's own search, a rebuild would give the same matrix.
        bool rebuilt = false;
        for (int y = 0; y < RowCount; y++)
        {
            travel(y, _rowScratch);
            bool fell = false;
            foreach (var block in _rowScratch)
            {
                int drop = calcBlockDrop(block);
                if (drop <= 0) continue;
                block.MoveDown(drop);
                fell = true;
            }
            if (fell || !rebuilt) fillBlocksInBoard();
            rebuilt = true;
            if (fell)
            {
                yield return WaitForSeconds.Reuse(ref _waitRowFall, MoveBlockInSeconds * 0.05f);
                rebuilt = false;
            }
        }

        yield return waitFullTime
            ? WaitForSeconds.Reuse(ref _waitSettleFull, MoveBlockInSeconds * 0.6f + MoveBlockInSeconds * 0.25f)
            : WaitForSeconds.Reuse(ref _waitSettle, MoveBlockInSeconds * 0.6f);

        fillBlocksInBoard();
        _rowIdxScratch.Clear();
        _blockToDestroys = checkCompleteRow(_rowIdxScratch);
        _affectBlockLightingToDestroys.Clear();
        int multiplier = comboStep(_rowIdxScratch.Count);
        if (_rowIdxScratch.Count == 0) yield break;

        if (_rowIdxScratch.Count > 1) StartCoroutine(delayPlayTapticFeedback(_rowIdxScratch.Count - 1));
        foreach (int row in _rowIdxScratch) playEffectDestroyRow(row, getBlocksInRow(row), multiplier);
        yield return WaitForSeconds.Reuse(ref _waitRowFlash, DestroyBlockInSeconds * 0.2f);

        _hasShackleBlock = false;
        _lightingEffectTime = 0f;
        // Without a lighting block among them the routine would end at once having done nothing.
        if (hasBlockOfType(_blockToDestroys, Block.BlockType.Lighting)) StartCoroutine(checkLightingBlock(_blockToDestroys, null, 0));
        if (_lightingEffectTime > 0f)
        {
            PlaySound(C.AudioIds.Sound.StartLightning);
            yield return WaitForSeconds.Reuse(ref _waitLightning, _lightingEffectTime * 0.2f);
        }
        if (_hasShackleBlock && canBreakBlocks()) yield return WaitForSeconds.Reuse(ref _waitShackleBreak, PurringBoosterInSeconds * 1.5f);

        _passAffected.Clear();
        _passAffected.AddRange(_blockToDestroys);
        _passAffected.AddRange(_affectBlockLightingToDestroys);
        yield return checkGiftBlock(_passAffected);
        yield return WaitForSeconds.Reuse(ref _waitShackles, checkShackleBlock(_blockToDestroys));
        yield return checkBomBlock(_passAffected);

        destroyBlocks(_blockToDestroys, false);
        yield return WaitForSeconds.Reuse(ref _waitShake, DestroyBlockInSeconds * 0.25f);

        if (_comboCount > 1)
        {
            _comboTime++;
            EffectController?.PlayEffectCombo(_comboCount);
        }
        yield return WaitForSeconds.Reuse(ref _waitCleared, DestroyBlockInSeconds * 0.48f + _lightingEffectTime * 0.4f);

        scoringStep(multiplier);
        fillBlocksInBoard();
    }

    private static bool hasBlockOfType(List<Block> blocks, Block.BlockType type)
    {
        foreach (var block in blocks)
            if (block.Type == type) return true;
        return false;
    }

    /// <summary>Raises every block by one row and brings in a new hidden row.</summary>
    public IEnumerator newTurn()
    {
        checkBlockBomInit();
        yield return EndOfFrame;

        foreach (var block in _blocks)
            if (block.BoardPosition.y >= 1 && block.BoardPosition.y <= TopRow) block.MoveUp();
        foreach (var block in _blocks)
        {
            if (block.BoardPosition.y != 0) continue;
            block.BoardPosition = block.BoardPosition with { y = 1 };
            if (block.IsIceBlock) block.InitIceEffect();
        }

        var tutorial = TutorialController;
        bool tutorialRuns = tutorial is not null && tutorial.CanPlay;
        if (tutorialRuns && C.TutorialConfig.TutorialDatas.ContainsKey(_currentRowIdxTutorial + 1))
        {
            _currentRowIdxTutorial++;
            newRow(false, true, _currentRowIdxTutorial);
        }
        else
        {
            newRow(false, false, 0);
        }

        yield return WaitForSeconds.Reuse(ref _waitRise, MoveBlockInSeconds * 0.55f);
        if (!(tutorialRuns && tutorial!.TutorialStep <= TutorialStep.Phase1Completed)) PlaySound(C.AudioIds.Sound.SuckUpBlock);
        yield return WaitForSeconds.Reuse(ref _waitRiseEnd, MoveBlockInSeconds * 0.44f);
    }

    private float playEffectDestroyRow(int rowIdx, List<Block> blocks, int multipleCombo)
    {
        var sounds = C.AudioIds.Sound.CompleteRows;
        var volumes = C.AudioIds.Sound.CompleteRowVolumes;
        if (Random.NextBool()) G.AudioPlayer?.PlaySound(sounds[0], volumes[0]);
        else G.AudioPlayer?.PlaySound(sounds[1], volumes[1]);
        Haptics.MediumImpact();
        return EffectController?.ShowEffectClearRow(rowIdx, blocks, multipleCombo, getScoreMultiplyPerLevel(_level), _level) ?? 0f;
    }

    private static IEnumerator delayPlayTapticFeedback(int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return new WaitForSeconds(0.1f);
            Haptics.MediumImpact();
        }
    }
}
