/*
 * Runs the start, resume, restart, continue and end of a board game as coroutines over state
 * shared with the rest of the controller: the block list, the cell matrix, the score and the
 * counters. Init picks one of three start routines, and each puts blocks on the board and then
 * hands over to checkDropBlockAndNewTurn to settle them. SaveGame writes the fields that
 * loadGameFromData reads back, so the two must be changed together. Block positions live in the
 * blocks themselves, so fillBlocksInBoard has to run after blocks are added or removed and before
 * the matrix is read.
 */
using System.Collections;
using Data;
using Pibo.Engine;
using Utils;
using static C.GameplayConfig;
using BlockData = Gameplay.BlockGenerator.BlockData;
using Object = Pibo.Engine.Object;

namespace Gameplay;

// Starting a game (tutorial, restored or new), saving it, restarting it, the continue, and the record of a finished game.
public partial class GameController
{
    /// <summary>
    /// Handle of the running continue, kept so that a second call of DoOneMoreChance can stop the
    /// first.
    /// </summary>
    private Coroutine? _oneMoreChanceRoutine;

    /// <summary>
    /// The order of the tests sets the priority: a playable tutorial wins over a saved game, and a
    /// saved game over a new one. Only one start routine is launched.
    /// </summary>
    public void Init()
    {
        var tutorial = TutorialController;
        if (tutorial is not null && tutorial.CanPlay)
        {
            // The tutorial gets its controller before Play, so its steps can already reach the
            // board.
            tutorial.SetGameController(this);
            tutorial.Play();
            StartCoroutine(newGameTutorial());
        }
        else if (G.GameDataService is { HasSaved: true } saved)
        {
            // The snapshot stays on disk until a newer save replaces it or the game ends, so a crash in
            // the resumed game before its next save loses nothing.
            StartCoroutine(loadGameFromData(saved.GetGameData()));
        }
        else
        {
            StartCoroutine(newGame());
        }
    }

    private IEnumerator newGameTutorial()
    {
        yield return EndOfFrame;
        // Lays six tutorial rows in all: this one, then five more, with the shared row index
        // raised before each so that every call gets the next index.
        newRow(true, true, _currentRowIdxTutorial);
        for (int i = 0; i < 5; i++)
        {
            _currentRowIdxTutorial++;
            newRow(false, true, _currentRowIdxTutorial);
        }
        yield return checkDropBlockAndNewTurn(false, true);
        // A tutorial counts as a game too, but only once its first turn has settled.
        UserHelper.AddGameCount();
    }

    private IEnumerator newGame()
    {
        yield return EndOfFrame;
        UserHelper.DebugLog("Play new Game effect", true);
        // A missing profile counts as a best score of 0, which skips both the opening effect and
        // the wait for it.
        int best = G.ProfileService?.BestScore ?? 0;
        if (best > 0)
        {
            EffectController?.PlayStartGameEffect(best);
            yield return new WaitForSeconds(StartGameEffectInSeconds);
        }
        yield return EndOfFrame;
        UserHelper.DebugLog("Start new Game", true);
        newRow(true, false, 0);
        newRow(false, false, 0);
        // Waiting here keeps the game count, the tip and the hint timer back until the opening
        // rows have settled.
        yield return checkDropBlockAndNewTurn(true, true);

        int count = UserHelper.AddGameCount();
        // The tip appears in the second counted game only, and only for a player whose profile
        // says the tutorial was passed.
        if (count == 2 && (G.ProfileService?.HasPassTutorial ?? false)) TipController?.Show();
        disableCharacterSkillHelper();
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    /// <summary>
    /// Rebuilds a game in stages spread over several frames: check the record, restore the numbers,
    /// create the blocks, place them, then start a turn. The game count is left alone, because the
    /// game was counted when it began.
    /// </summary>
    private IEnumerator loadGameFromData(GameData gameData)
    {
        // Read before the first wait: a save during the restore fills the service's snapshot in place.
        var saved = Snapshot(gameData);
        // Repairs the copy, not the service's record. A character state that is no defined enum
        // value is to become Idle, and the names of the repaired values come back for the log.
        var outOfRange = saved.BringIntoRange(MaxOMCTime, state => Enum.IsDefined((MainCharacter.CharacterState)state), (int)MainCharacter.CharacterState.Idle);
        if (outOfRange.Count > 0) Log.Warning("Saved game: values out of range, brought into range: " + string.Join(", ", outOfRange));
        var records = new List<BlockData>();
        // The blocks are checked before any field of the controller is written, so falling back to
        // a new game starts from untouched state.
        if (!placeableBlocks(saved.Blocks, records))
        {
            // Nothing of the board survives; the file is kept aside for whoever looks into it.
            G.GameDataService?.SetAside("unplaceable");
            yield return newGame();
            yield break;
        }

        yield return EndOfFrame;
        _score = saved.CurrentScore;
        _blockCount = saved.BlockCount;
        // The level is worked out from the block count rather than taken from the saved Level, so
        // the two cannot disagree after a restore.
        _level = levelFromBlockCount(_blockCount);
        OnLoadBlockCount?.Invoke(_blockCount, _level);
        _useOneMoreChanceCount = saved.UseOMCCount;
        _hasBreakBestScore = saved.HasBreakBestScore;
        _gameDurationInSeconds = saved.GameDuration;
        _totalGiftBlockCount = saved.TotalGiftCount;
        if (_mcAnim is not null)
        {
            _mcAnim.LastLevelActiveSkill = saved.LastLevelActiveSkill;
            var state = (MainCharacter.CharacterState)saved.CharacterState;
            // A character saved in Action2 or Action3 resumes in Action1; every other state is
            // restored as it was.
            if (state is MainCharacter.CharacterState.Action2 or MainCharacter.CharacterState.Action3) state = MainCharacter.CharacterState.Action1;
            _mcAnim.SetState(state);
            // Read after SetState, since the restored state decides it. An active skill is offered
            // again at once, with the pop-up countdown already at zero.
            if (_mcAnim.isActiveSkill)
            {
                _countDownToShowTapMePopUp = 0;
                isSkillAvailable = true;
            }
        }

        yield return EndOfFrame;
        // Without a generator the list is empty and the restore goes on with no blocks.
        var restored = BlockGenerator?.NewBlocks(records) ?? new List<Block>();
        _blocks.AddRange(restored);
        updateZIndexForBlockBom();

        yield return EndOfFrame;
        placeRestoredBlocks(restored);
        notifScoreUpdate();

        yield return EndOfFrame;
        // Started without being waited for, so the restore finishes while the turn settles the
        // board.
        StartCoroutine(checkDropBlockAndNewTurn(false, true));
        _lineCleared = saved.lineClear;
        _comboTime = saved.comboTimes;
        _specialBlockClear = saved.specialBlockClear;
        if (Hint is not null) Hint._showHintInSeconds = Hint.ResetSeconds;
    }

    /// <summary>
    /// The saved blocks that fit on the board, in their order; each one that cannot be placed (missing,
    /// of no known kind or width, off the board, over an earlier one) is skipped with a warning. False
    /// when none is left.
    /// </summary>
    private static bool placeableBlocks(List<GameData.Block>? saved, List<BlockData> into)
    {
        if (saved is null) return false;
        // Cells claimed by the blocks accepted so far, indexed row first, then column.
        var taken = new bool[RowCount, ColumnCount];
        for (int i = 0; i < saved.Count; i++)
        {
            GameData.Block? b = saved[i];
            // The arms are tried in order, so the position test can rely on a width of 1 to 4. On
            // a board of 8 columns a block 3 wide may start at column 5 at most, as it then covers
            // 5, 6 and 7.
            string? fault = b switch
            {
                null => "it is missing",
                _ when b.Type < (int)Block.BlockType.NormalA || b.Type > (int)Block.BlockType.Bomb => $"its kind {b.Type} is unknown",
                _ when b.CellCount < 1 || b.CellCount > 4 => $"its width {b.CellCount} is not 1 to 4",
                _ when b.PositionY < 0 || b.PositionY >= RowCount || b.PositionX < 0 || b.PositionX > ColumnCount - b.CellCount =>
                    $"it lies off the board at column {b.PositionX}, row {b.PositionY}",
                _ => null,
            };
            // Only a block inside the board gets here, which keeps the indexes into the taken
            // cells in range.
            if (fault is null)
            {
                // Stops at the first clash: a block at column 2 with width 3 looks at 2, 3 and 4,
                // and if 3 is taken the warning names column 3.
                for (int x = b!.PositionX; x < b.PositionX + b.CellCount && fault is null; x++)
                    if (taken[b.PositionY, x]) fault = $"it overlaps another block at column {x}, row {b.PositionY}";
            }
            if (fault is not null)
            {
                Log.Warning($"Saved game: block {i} cannot be placed ({fault}); it is left out");
                continue;
            }
            // Cells are claimed only after every test has passed, so a skipped block never pushes
            // out a later one.
            for (int x = b!.PositionX; x < b.PositionX + b.CellCount; x++) taken[b.PositionY, x] = true;
            into.Add(new BlockData((Block.BlockType)b.Type, b.CellCount, new Vector2Int(b.PositionX, b.PositionY))
            {
                IsIceBlock = b.IsIceBlock,
                IsShackleBlock = b.IsShackleBlock,
                BomCountdown = b.BomCountdown,
            });
        }
        return into.Count > 0;
    }

    /// <summary>
    /// Expects the blocks to be in the block list already. The matrix is filled before its row 0,
    /// the hidden next row, is handed to the preview.
    /// </summary>
    private void placeRestoredBlocks(List<Block> restored)
    {
        foreach (var block in restored) installDragHandlers(block);
        fillBlocksInBoard();
        NextLoadRow?.FillData(_blockMatrix[0]);
    }

    /// <summary>Lays blocks on the board as a restored game does, for scenarios set up by hand.</summary>
    internal List<Block> AddBlocksForTests(List<BlockData> records)
    {
        // Needs a generator, and the records are not checked here: the caller must give positions
        // on the board that do not overlap.
        var made = BlockGenerator!.NewBlocks(records);
        _blocks.AddRange(made);
        updateZIndexForBlockBom();
        placeRestoredBlocks(made);
        return made;
    }

    internal void SetStateForTests(GameState state) => _gameState = state;

    /// <summary>Takes every block off the board at once.</summary>
    internal void ClearBoardForTests()
    {
        clearBoard();
        NextLoadRow?.Clear();
    }

    internal void SetComboForTests(int comboCount) => _comboCount = comboCount;

    internal void SetContinuesForTests(int used) => _useOneMoreChanceCount = used;

    internal int OneMoreChanceRow => _oneMoreChanceRow;

    internal bool NeedCheckGiftAndBomBlock => _needCheckGiftAndBomBlock;

    internal bool HasBreakDailyBestScore => _hasBreakDailyBestScore;

    internal bool IsUseOMC => _isUseOMC;

    internal void SetOneMoreChanceForTests() => _isUseOMC = true;

    internal int LightingCount => _lightingCount;

    internal void SetRowCountersForTests(int noSpecial, int noGift, int noIce, int noShackle, int noBomb)
    {
        _noSpecialBlockRow = noSpecial;
        _noGiftBlockRow = noGift;
        _noIceBlockRow = noIce;
        _noShackleBlockRow = noShackle;
        _noBoomBlockRow = noBomb;
    }

    internal (int Special, int Gift, int Ice, int Shackle, int Bomb, int Easy) RowCounters =>
        (_noSpecialBlockRow, _noGiftBlockRow, _noIceBlockRow, _noShackleBlockRow, _noBoomBlockRow, _needToGenerateEasyBlockCount);

    internal bool HasBreakSessionBestScore => _hasBreakSessionBestScore;

    /// <summary>Raised with the number of turns settling the board at once, each time one begins, for tests.</summary>
    internal event Action<int>? TurnStartedForTests;

    /// <summary>
    /// Counts turns that begin before the board comes to rest: two starts in a row report 1 and
    /// then 2, while a stop between them makes the second report 1 again. The count rises only
    /// while someone listens, because the argument is not evaluated without a subscriber.
    /// </summary>
    private void setTurnRunning(bool running)
    {
        if (running) TurnStartedForTests?.Invoke(++_settlingTurns);
        else _settlingTurns = 0;
        _turnRunning = running;
    }

    internal int ComboStepForTests(int fullRows) => comboStep(fullRows);

    /// <summary>Puts the game's progress where a scenario needs it: the level follows the block count.</summary>
    internal void SetProgressForTests(int blockCount, int score = 0, int totalGiftCount = 0, int freezeCount = 0)
    {
        _blockCount = blockCount;
        _level = levelFromBlockCount(blockCount);
        _score = score;
        _totalGiftBlockCount = totalGiftCount;
        _freezeCount = freezeCount;
    }

    /// <summary>
    /// Copies the record with a block list of its own. The block entries are shared with the
    /// source, which is enough because SaveGame assigns a new list instead of editing the old
    /// entries.
    /// </summary>
    private static GameData Snapshot(GameData source) => new()
    {
        HasSaved = source.HasSaved,
        UseOMCCount = source.UseOMCCount,
        HasBreakBestScore = source.HasBreakBestScore,
        CurrentScore = source.CurrentScore,
        Level = source.Level,
        Blocks = source.Blocks is null ? null : new List<GameData.Block>(source.Blocks),
        GameDuration = source.GameDuration,
        TotalGiftCount = source.TotalGiftCount,
        BlockCount = source.BlockCount,
        CharacterState = source.CharacterState,
        LastLevelActiveSkill = source.LastLevelActiveSkill,
        lineClear = source.lineClear,
        specialBlockClear = source.specialBlockClear,
        comboTimes = source.comboTimes,
    };

    /// <summary>Fills the saved-game record; a tutorial game is never saved.</summary>
    public void SaveGame(GameData gameData)
    {
        // Leaves before the first write, so during a tutorial the record keeps whatever it held,
        // HasSaved included.
        if (TutorialController is not null && TutorialController.CanPlay) return;
        gameData.HasSaved = true;
        gameData.Level = _level;
        gameData.BlockCount = _blockCount;
        gameData.CurrentScore = _score;
        gameData.UseOMCCount = _useOneMoreChanceCount;
        gameData.HasBreakBestScore = _hasBreakBestScore;
        gameData.GameDuration = _gameDurationInSeconds;
        gameData.TotalGiftCount = _totalGiftBlockCount;
        gameData.comboTimes = _comboTime;
        gameData.specialBlockClear = _specialBlockClear;
        gameData.lineClear = _lineCleared;
        // Without a character the record keeps its earlier state and skill level.
        if (_mcAnim is not null)
        {
            gameData.CharacterState = (int)_mcAnim.State;
            gameData.LastLevelActiveSkill = _mcAnim.LastLevelActiveSkill;
        }
        gameData.Blocks = convertBoardToData();
    }

    /// <summary>
    /// Turns every block in the list into a saved entry, those of the hidden row 0 included, since
    /// the restore fills the next-row preview from them. The countdown is asked of bombs only;
    /// other kinds store 0.
    /// </summary>
    private List<GameData.Block> convertBoardToData()
    {
        var blocks = new List<GameData.Block>(_blocks.Count);
        foreach (var block in _blocks)
        {
            blocks.Add(new GameData.Block
            {
                Type = (int)block.Type,
                CellCount = block.Size.x,
                PositionX = block.BoardPosition.x,
                PositionY = block.BoardPosition.y,
                IsIceBlock = block.IsIceBlock,
                IsShackleBlock = block.IsShackleBlock,
                BomCountdown = block.Type == Block.BlockType.Bomb ? block.GetBomCountdown() : 0,
            });
        }
        return blocks;
    }

    /// <summary>Throws the current game away and starts a new one.</summary>
    public void Restart()
    {
        try
        {
            // The saved game goes first, so that an error in a later step does not leave the
            // abandoned game to be resumed.
            G.GameDataService?.ClearGameData();
            clearBoard();
            DestroyChildren(BlockGenerator?.BlockZone);
            NextLoadRow?.Clear();
            resetValues();
            // Raised after the reset, so listeners receive the starting block count and level.
            OnLoadBlockCount?.Invoke(_blockCount, _level);
            // The old board routines are stopped before the new game starts; otherwise they could
            // go on working on its rows.
            stopBoardRoutines();
            EffectController?.Stop();
            StartCoroutine(newGame());
            notifScoreUpdate();
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to restart. Error: " + e.Message, true);
        }
    }

    /// <summary>Destroys every child object of the node; a failure is passed on once the walk is done.</summary>
    private static void DestroyChildren(Transform? transformValue)
    {
        if (transformValue is null) return;
        Exception? failure = null;
        // Walks from the last child to the first, so that a child leaving the list does not shift
        // those still to be visited.
        for (int i = transformValue.childCount - 1; i >= 0; i--)
        {
            // Only the first exception is kept: if children 4 and 2 both fail, the one from child
            // 4 is thrown after the loop.
            try { Object.Destroy(transformValue.GetChild(i).gameObject); }
            catch (Exception e) { failure ??= e; }
        }
        if (failure is not null) throw failure;
    }

    /// <summary>The continue after the rewarded video: the board is swept clean and refilled.</summary>
    public void DoOneMoreChance()
    {
        // A repeated call during the half-second pause cancels the pending refill, so only one
        // turn follows.
        if (_oneMoreChanceRoutine is not null) StopCoroutine(_oneMoreChanceRoutine);
        isShowingGiftBlockRewards = false;
        _totalGiftBlockCount = 0;
        // The count is saved with the game, and any value above 0 marks the game as continued in
        // the analytics.
        _useOneMoreChanceCount++;
        _oneMoreChanceRoutine = StartCoroutine(oneMoreChance());
    }

    private IEnumerator oneMoreChance()
    {
        _mcAnim?.SetState(MainCharacter.CharacterState.Idle);
        _isUseOMC = true;
        clearBoardOMC();
        yield return new WaitForSeconds(0.5f);
        // The swept blocks have already left the block list, so filling the matrix now shows their
        // cells as free before the turn looks for drops.
        fillBlocksInBoard();
        StartCoroutine(checkDropBlockAndNewTurn(false, true));
    }

    /// <summary>Removes every block of rows 1 to 10; the hidden next row stays.</summary>
    private void clearBoardOMC()
    {
        var cleared = new List<Block>();
        for (int y = TopRow; y >= 1; y--)
        {
            // One scratch list serves every row, so its blocks must be dealt with before the next
            // call. Removing them from the board list leaves the list being walked here intact.
            travel(y, _rowScratch);
            foreach (var block in _rowScratch)
            {
                // Guards against meeting the same block twice, so that each is handed to
                // destroyBlocks once.
                if (cleared.Contains(block)) continue;
                cleared.Add(block);
                _blocks.Remove(block);
            }
        }
        destroyBlocks(cleared, true);
    }

    /// <summary>
    /// Drops the fraction: 59.9 seconds count as 59.
    /// </summary>
    public int getGameDurationInSeconds() => (int)Math.Floor(_gameDurationInSeconds);

    /// <summary>
    /// Records the finished game: analytics, the session best, and the statistics rows. Each step is guarded
    /// on its own, so a failing analytics call cannot cost the player the statistics of the game.
    /// </summary>
    public void TrackGameOverDetail()
    {
        int duration = getGameDurationInSeconds();
        Guarded(() => TrackingManager.TrackGameoverDetail(duration, _score, _level, _hasBreakBestScore, _useOneMoreChanceCount > 0, _gameOverData));
        Guarded(() =>
        {
            // Only the first, third, fifth and seventh games send an event of their own; any other
            // count sends nothing here.
            switch (UserHelper.GetGameCount())
            {
                case 1: TrackingManager.TrackFirstGameOver(duration, _score, _level); break;
                case 3: TrackingManager.TrackThirdGameOver(duration, _score, _level); break;
                case 5: TrackingManager.TrackFiveGameOver(duration, _score, _level); break;
                case 7: TrackingManager.TrackSevenGameOver(duration, _score, _level); break;
            }
        });
        Guarded(() =>
        {
            var profile = G.ProfileService;
            // Only a strictly higher score is written; an equal one leaves the session best alone.
            if (profile is not null && _score > profile.SessionBestScore) profile.SessionBestScore = _score;
        });
        Guarded(() => G.SQLiteHelper?.AddGameData(WallClock.Now, _score, _lineCleared, _specialBlockClear, _comboTime));
    }

    /// <summary>
    /// Runs one step and logs its exception instead of passing it on, which lets the next step run.
    /// </summary>
    private static void Guarded(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error("Failed TrackGameOverDetail with error: " + e); }
    }
}
