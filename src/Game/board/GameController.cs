using System.Collections;
using Pibo.Engine;
using UI;
using Utils;
using ZPool;
using ZTask;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The board engine: one game from the first row to game over. It owns the list of live blocks and the
/// 11 × 8 matrix rebuilt from it, the game's counters, the move state, and the events through which the
/// play screen learns what happened. Every wait is a routine of this component, in game time.
/// </summary>
public partial class GameController : Behaviour
{
    public enum GameState
    {
        Init = 0,
        Ready = 1,
        Waiting = 2,
    }

    public const int RowCount = 11;
    public const int ColumnCount = 8;
    private const int TopRow = 10;

    // The play screen's parts, set where the screen is built.
    public BlockGenerator? BlockGenerator;
    public RectTransform? MainCanvasRect;
    public EffectController? EffectController;
    public NextLoadRow? NextLoadRow;
    public BlockDragHighlight? Highlight;
    public TipController? TipController;
    public TutorialController? TutorialController;
    public Hint? Hint;
    internal MainCharacter? _mcAnim;
    internal Image? _backer;
    internal GameObject? _hand;

    /// <summary>The seeded draws of the rows, boosters and skills.</summary>
    public IBoardRandom Random { get; set; } = XRandomSource.Instance;

    private readonly List<Block> _blocks = new();
    private readonly Block?[][] _blockMatrix = NewMatrix();
    private GameState _gameState = GameState.Init;

    private int _level = 1;
    private int _score;
    private int _blockCount;
    private bool _hasBreakBestScore;
    private bool _hasBreakDailyBestScore;
    private bool _hasBreakSessionBestScore;
    private float _dailyBestScore;
    private int _comboCount;
    private int _comboTime;
    private int _lineCleared;
    private int _specialBlockClear;
    private int _scoringTime;
    private bool didAnimSmile;
    private bool didAnimKissFirstTime;
    private bool didAnimKissSecondTime;
    private float _gameDurationInSeconds;
    private int _useOneMoreChanceCount;
    private int _oneMoreChanceRow;
    private bool _isUseOMC;
    private int _freezeCount;
    private int _lightingCount;
    private int _breakingCount;
    private List<Block> _blockToDestroys = new();
    private List<Block> _affectBlockLightingToDestroys = new();
    private float _lightingEffectTime;
    private bool _hasShackleBlock;
    private bool _hasShackleBlockBooster;
    private int _lightingType = -1;
    private bool _needCheckGiftAndBomBlock;
    private List<Block> _bomBlocks = new();
    private readonly List<Block> _bomBlocksAutoExplosion = new();
    private int _noSpecialBlockRow;
    private int _noIceBlockRow;
    private int _noShackleBlockRow;
    private int _noBoomBlockRow;
    private int _noGiftBlockRow;
    private int _needToGenerateEasyBlockCount;
    private int _generateIceAndShackleBlockLevelOffset;
    private int _additionLevelDifficuty;
    private int _totalGiftBlockCount;
    public bool isShowingGiftBlockRewards;
    private int _currentRowIdxTutorial = 4;
    private bool _isFocus = true;
    private MainCharacter.Skin _mcSkin;
    public bool isSkillAvailable;
    private float _countDownToShowTapMePopUp;
    public bool runTimer;
    /// <summary>A cloud-conflict dialog opened by the board is up; the cloud record's confirm restarts the game.</summary>
    public bool displayingConflictPopup => _cloudConflict.Showing;
    private readonly Scenes.Popups.CloudConflict _cloudConflict;
    private TrackingManager.GameOverData _gameOverData = new();
    private Block? _currentBlock;
    // The block under the player's finger from press to release; no idle time counts meanwhile.
    private Block? _heldBlock;
    private float _startPositionX;
    private System.Numerics.Vector2 _startAnchorPosition;
    private GameObject? _blockClone;

    // Which game the timed actions were scheduled in, so a restart drops the ones still pending.
    private int _gameId;
    private bool _turnRunning;
    private int _settlingTurns;
    // Boosters and skills still running their own routine; their lightning may have settled the board already.
    private int _actionsRunning;
    private BoardTimer? _timer;
    private readonly Action<Block, PointerEventData?> _beginDragHandler;
    private readonly Action<Block, PointerEventData?> _dragHandler;
    private readonly Action<Block, PointerEventData?> _endDragHandler;
    private readonly Action<bool> _cloudHandler;
    private readonly Action _showHintHandler;
    private readonly List<Block> _rowScratch = new();
    private readonly List<Block> _foundScratch = new();
    private int _ghostCheck;
    private readonly List<int> _rowIdxScratch = new();

    public event Action<int, bool>? OnGameOver;
    public event Action<int, bool>? OnOMC;
    public event Action<int>? OnUpdateScore;
    public event Action<int, int, int>? OnUpdateBlockCount;
    public event Action<int, int>? OnLoadBlockCount;
    public event Action? OnUpdateCoin;
    public event Action<List<Block>>? OnSaveGiftBlocks;
    public event Action<List<Block>>? OnClaimGiftBlocks;
    public event Action<Block>? OnClaimFreeGoldGiftBlocks;
    public event Action? OnGiftBlocksShow;
    public event Action? OnTutorialCompleted;
    public event Action? OnShowBoosterHelper;
    public event Action<BoosterType>? OnShowBoosterNotif;
    public event Action? OnShowBoardPopup;
#pragma warning disable CS0067 // declared for the play screen, never raised
    public event Action<int>? OnRestartGame;
    public event Action<bool>? OnStartVacuum;
#pragma warning restore CS0067

    public GameController()
    {
        _beginDragHandler = onBeginDrag;
        _dragHandler = onDrag;
        _endDragHandler = onEndDrag;
        _cloudHandler = onCloudDataSyncCompleted;
        _cloudConflict = new Scenes.Popups.CloudConflict(Restart);
        _showHintHandler = onShowHint;
    }

    public GameState State => _gameState;
    public int Level => _level;
    public int BlockCount => _blockCount;
    public bool IsBreakBestScore => _hasBreakBestScore;
    public TrackingManager.GameOverData GameOverData => _gameOverData;

    public int GetScore() => _score;
    public bool IsGameNotReady() => _gameState != GameState.Ready;

    /// <summary>The live blocks, in the order they were added.</summary>
    public IReadOnlyList<Block> Blocks => _blocks;
    /// <summary>The block covering a cell, as the matrix was last rebuilt.</summary>
    public Block? BlockAt(int column, int row) => _blockMatrix[row][column];
    public int Score => _score;
    public int ComboCount => _comboCount;
    public int ComboTime => _comboTime;
    public int LineCleared => _lineCleared;
    public int SpecialBlockClear => _specialBlockClear;
    public int FreezeCount => _freezeCount;
    public int UseOneMoreChanceCount => _useOneMoreChanceCount;
    public int TotalGiftBlockCount => _totalGiftBlockCount;
    public float GameDurationInSeconds => _gameDurationInSeconds;
    /// <summary>A turn, a lighting, a break, a booster or a skill is still running.</summary>
    public bool IsBusy => _turnRunning || _lightingCount > 0 || _isBreaking || _actionsRunning > 0;
    internal MainCharacter? Hero => _mcAnim;

    /// <summary>A break of a block into pieces is running; a turn waits for every one of them.</summary>
    private bool _isBreaking => _breakingCount > 0;

    protected override void Awake()
    {
        _timer = gameObject.AddComponent<BoardTimer>();
    }

    public void Setup(bool forcePlayTutorial)
    {
        _gameState = GameState.Init;
        for (int y = 0; y < RowCount; y++) _blockMatrix[y] = new Block?[ColumnCount];
        clearBoard();
        resetValues();
        NextLoadRow?.Clear();
        if (TipController is not null)
        {
            if (UserHelper.GetGameCount() < 3) TipController.Init();
            else
            {
                Object.Destroy(TipController.gameObject);
                TipController = null;
            }
        }
        if (TutorialController is not null)
        {
            TutorialController.Setup(forcePlayTutorial);
            TutorialController.OnTutorialCompleted = notifTutorialCompleted;
            TutorialController.OnPhase1Completed = onTutorialPhase1Completed;
            TutorialController.OnShowHighlight = onShowTutorialHighlight;
        }
        TaskManager.DoNextFrame(initMC);
        if (Hint is not null)
        {
            Hint.OnShowHint -= _showHintHandler;
            Hint.OnShowHint += _showHintHandler;
        }
    }

    private void resetValues()
    {
        _level = 1;
        _score = 0;
        _blockCount = 0;
        _hasBreakBestScore = _hasBreakDailyBestScore = _hasBreakSessionBestScore = false;
        _comboCount = _comboTime = _lineCleared = _specialBlockClear = _scoringTime = 0;
        didAnimSmile = didAnimKissFirstTime = didAnimKissSecondTime = false;
        _gameDurationInSeconds = 0;
        _useOneMoreChanceCount = _oneMoreChanceRow = 0;
        _isUseOMC = false;
        _freezeCount = 0;
        _blockToDestroys = new List<Block>();
        _affectBlockLightingToDestroys = new List<Block>();
        _lightingEffectTime = 0;
        _hasShackleBlock = _hasShackleBlockBooster = false;
        _noSpecialBlockRow = _noIceBlockRow = _noShackleBlockRow = _noBoomBlockRow = _noGiftBlockRow = 0;
        _totalGiftBlockCount = 0;
        isShowingGiftBlockRewards = false;
        _currentRowIdxTutorial = 4;
        _isFocus = true;

        // What a game's effects were still doing when it ended must not reach the next game: lighting and
        // breaks cut short would hold its first turn, and a booster's flag would change its lightning.
        _lightingCount = 0;
        _breakingCount = 0;
        _lightingType = -1;
        _needCheckGiftAndBomBlock = false;
        setTurnRunning(false);
        _actionsRunning = 0;
        _gameId++;

        var profile = G.ProfileService;
        _additionLevelDifficuty = UserHelper.AdditionLevelDifficuty;
        _dailyBestScore = G.SQLiteHelper?.GetTodayBestScore() ?? 0;
        int trial = profile?.CharacterSkinTrial ?? 0;
        _mcSkin = (MainCharacter.Skin)(trial != (int)MainCharacter.Skin.Character_Default ? trial : profile?.CurrentCharacterSkin ?? 0);
        TaskManager.DoNextFrame(initMC);
        _mcAnim?.SetState(MainCharacter.CharacterState.Idle, true);
        _generateIceAndShackleBlockLevelOffset = profile?.HasPassTutorial == true ? 0 : 4;
        _gameOverData = new TrackingManager.GameOverData();
    }

    private void initMC()
    {
        if (!Object.Alive(this) || _mcAnim is null) return;
        _mcAnim.OnActiveSkill = onActiveSkill;
        _mcAnim.Init(_mcSkin);
    }

    private void clearBoard()
    {
        foreach (var block in _blocks)
            if (Object.Alive(block)) Assets.Destroy(block.gameObject);
        ClearMatrix();
        _blocks.Clear();
    }

    // ----- Board queries, on the matrix as last rebuilt -----

    private void travel(int rowIdx, List<Block> into)
    {
        into.Clear();
        var row = _blockMatrix[rowIdx];
        Block? last = null;
        for (int c = 0; c < ColumnCount; c++)
        {
            var block = row[c];
            if (block is null || block == last || into.Contains(block)) continue;
            into.Add(block);
            last = block;
        }
    }

    /// <summary>The row's blocks, left to right, each once.</summary>
    public List<Block> getBlocksInRow(int rowIdx)
    {
        var blocks = new List<Block>(ColumnCount);
        travel(rowIdx, blocks);
        return blocks;
    }

    public bool isEmptyRow(int rowId)
    {
        var row = _blockMatrix[rowId];
        for (int c = 0; c < ColumnCount; c++)
            if (row[c] is not null) return false;
        return true;
    }

    /// <summary>Occupied rows among 1 to 10; the hidden row is not counted.</summary>
    public int getCurrentRowCount()
    {
        int count = 0;
        for (int y = 1; y <= TopRow; y++)
            if (!isEmptyRow(y)) count++;
        return count;
    }

    public bool isLose() => !isEmptyRow(TopRow);

    public bool isRowComplete(int rowIdx)
    {
        var row = _blockMatrix[rowIdx];
        for (int c = 0; c < ColumnCount; c++)
            if (row[c] is null) return false;
        return true;
    }

    public bool checkRowCanComplete()
    {
        for (int y = 1; y <= TopRow; y++)
            if (isRowComplete(y)) return true;
        return false;
    }

    public static bool canPutBlock(Block block, Block?[] r)
    {
        int x = block.BoardPosition.x, end = x + block.Size.x;
        for (int c = Math.Max(x, 0); c < end && c < ColumnCount; c++)
            if (r[c] is not null) return false;
        return true;
    }

    /// <summary>How many rows the block can fall; a block never falls below row 1.</summary>
    public int calcBlockDrop(Block block)
    {
        int y = block.BoardPosition.y;
        if (y < 2) return 0;
        int drop = 0;
        for (int row = y - 1; row >= 1; row--)
        {
            if (!canPutBlock(block, _blockMatrix[row])) break;
            drop++;
        }
        return drop;
    }

    /// <summary>Whether any block can fall: a block of rows 2 to 10 over a row with room for it.</summary>
    public bool canDropBlock()
    {
        fillBlocksInBoard();
        // A block falls when the row below has room for it, so the first such block decides; row 1 never falls.
        for (int y = 2; y <= TopRow; y++)
        {
            var row = _blockMatrix[y];
            var below = _blockMatrix[y - 1];
            Block? last = null;
            for (int c = 0; c < ColumnCount; c++)
            {
                var block = row[c];
                if (block is null || block == last) continue;
                if (canPutBlock(block, below)) return true;
                last = block;
            }
        }
        return false;
    }

    /// <summary>Collects the full rows bottom up and their blocks; ice blocks stay on the board.</summary>
    public List<Block> checkCompleteRow(List<int> rowIdxs)
    {
        var result = _blockToDestroys;
        result.Clear();
        for (int y = 1; y <= TopRow; y++)
        {
            if (!isRowComplete(y)) continue;
            _lineCleared++;
            rowIdxs.Add(y);
            var row = _blockMatrix[y];
            for (int c = 0; c < ColumnCount; c++)
            {
                var block = row[c]!;
                if (result.Contains(block)) continue;
                result.Add(block);
                if (!block.IsIceBlock) _blocks.Remove(block);
            }
        }
        return result;
    }

    // ----- Board maintenance -----

    /// <summary>
    /// Rebuilds the matrix from the list. Gone or inactive blocks leave the list; where two blocks claim a
    /// cell the earlier one gives way, and it leaves the screen at once, ice and all, so it cannot linger.
    /// </summary>
    public void fillBlocksInBoard()
    {
    restart:
        ClearMatrix();
        for (int i = 0; i < _blocks.Count; i++)
        {
            var block = _blocks[i];
            if (!Object.Alive(block))
            {
                _blocks.RemoveAt(i);
                goto restart;
            }
            if (!block.IsActive)
            {
                _blocks.RemoveAt(i);
                block.RemoveNow();
                goto restart;
            }
            int y = block.BoardPosition.y, x = block.BoardPosition.x;
            if (y < 0 || y > TopRow) continue;
            for (int c = Math.Max(x, 0); c < x + block.Size.x && c < ColumnCount; c++)
            {
                var earlier = _blockMatrix[y][c];
                if (earlier is not null)
                {
                    _blocks.Remove(earlier);
                    earlier.RemoveNow();
                    goto restart;
                }
                _blockMatrix[y][c] = block;
            }
        }
    }

    private static void destroyBlocks(List<Block> blocks, bool forceAll)
    {
        for (int i = 0; i < blocks.Count; i++)
            if (Object.Alive(blocks[i])) blocks[i].DestroyIt(forceAll);
    }

    private static void forceDestroyBlocks(List<Block> blocks)
    {
        for (int i = 0; i < blocks.Count; i++)
            if (Object.Alive(blocks[i])) blocks[i].ForceDestroy();
    }

    /// <summary>Bombs are drawn over their neighbours.</summary>
    private void updateZIndexForBlockBom()
    {
        foreach (var block in _blocks)
            if (block.Type == Block.BlockType.Bomb) block.transform.SetAsLastSibling();
    }

    /// <summary>Takes off the screen every block object in the block area that the board no longer owns.</summary>
    private void checkAndRemoveGhostBlockIfAny()
    {
        if (BlockGenerator is null) return;
        _foundScratch.Clear();
        BlockGenerator.GetAllBlocks(_foundScratch);
        // Counts alone can balance a stray against a missing block, so each one found is looked up: the
        // board's blocks carry this check's number, so a look-up costs one comparison, not a walk of the list.
        int check = ++_ghostCheck;
        foreach (var block in _blocks) block.GhostCheck = check;
        foreach (var found in _foundScratch)
            if (found.GhostCheck != check) found.RemoveNow();
        _foundScratch.Clear();
    }

    private void installDragHandlers(Block block)
    {
        block.OnBeginDragCB = _beginDragHandler;
        block.OnDragCB = _dragHandler;
        block.OnEndDragCB = _endDragHandler;
    }

    private void ClearMatrix()
    {
        for (int y = 0; y < RowCount; y++) Array.Clear(_blockMatrix[y]);
    }

    /// <summary>Stops every routine of the board; the one-second timer runs on its own host and goes on.</summary>
    private void stopBoardRoutines()
    {
        setTurnRunning(false);
        _actionsRunning = 0;
        _effectCallbacksDue = 0;
        _missedStrikes.Clear();
        StopAllCoroutines();
    }

    private static Block?[][] NewMatrix()
    {
        var matrix = new Block?[RowCount][];
        for (int y = 0; y < RowCount; y++) matrix[y] = new Block?[ColumnCount];
        return matrix;
    }

    private void PlaySound(string id) => G.AudioPlayer?.PlaySound(id);

    /// <summary>Runs a timed action only if it still belongs to the game that scheduled it.</summary>
    private void DoSecondsAfterInThisGame(Action action, float seconds)
    {
        int game = _gameId;
        TaskManager.DoSecondsAfter(() =>
        {
            if (game == _gameId && Object.Alive(this)) action();
        }, seconds);
    }

    /// <summary>The host of the one-second timer, so stopping the board's routines leaves the timer running.</summary>
    private sealed class BoardTimer : Behaviour
    {
        public Coroutine? Running;

        public void Begin(IEnumerator routine)
        {
            if (Running is { IsDone: false }) return;
            Running = StartCoroutine(routine);
        }
    }
}
