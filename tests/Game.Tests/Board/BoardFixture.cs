using System.Numerics;
using Framework.Service;
using Data;
using Framework.Service.Ads;
using Pibo.Game.Tests.Ads;
using Profile;
using Gameplay;
using Xunit;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using ZZ;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

/// <summary>
/// A headless board: the engine with a fixed step, the board built on a canvas as the play screen lays it
/// out, fresh stand-in services, and seeded draws. Helpers lay blocks by hand, make moves and run time.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public BoardFixture(bool passTutorial = true, bool zeroLengthEffects = true, float step = 1f / 60f, int seed = 7)
    {
        Engine = new HeadlessEngine(step);
        PersistenceFixture.SetKey(PersistenceFixture.TestKey);
        G.ForgetServices();
        SceneManager.OnSceneOpen = null;
        Scenes.Popups.BoardPopupScenes.Register();
        TrackingManager.Reset();
        Haptics.Reset();
        AdsService.ResetEvents();
        EffectController.ZeroLengthEffects = zeroLengthEffects;
        XRandom.Reseed(seed);
        Pibo.Engine.Random.InitState(seed);
        Ads = AdsStandIn.CreateService();
        G.AdsService = Ads;
        G.SQLiteHelper = new SQLiteHelper(G.DatabaseName);
        G.CreateAudioPlayer();
        Profile = G.CreateProfileService();
        var init = Profile.Init();
        while (init.MoveNext()) { }
        SavedGame = G.CreateGameDataService();
        if (passTutorial) Profile.PassTutorial(true);
        // A player well past the first days, so rows follow the shown level.
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, "20200101000000");

        var canvas = GameObject.CreateUI("Canvas");
        canvas.rectTransform!.Stretch();
        canvas.AddComponent<Canvas>();
        Game = BoardBuilder.Build(canvas.rectTransform!);
        Effects = Game.EffectController!;
        Effects.Journal = new List<string>();
        Game.OnGameOver += (score, _) => GameOvers.Add(score);
        Game.OnOMC += (score, _) => Continues.Add(score);
    }

    public HeadlessEngine Engine { get; }
    public GameController Game { get; }
    public EffectController Effects { get; }
    public AdsService Ads { get; }
    public ProfileService Profile { get; }
    public GameDataService SavedGame { get; private set; }

    /// <summary>Makes the saved-game service anew from the file on disk, as the next launch would.</summary>
    public void ReloadSavedGame()
    {
        Pibo.Engine.Object.DestroyImmediate(SavedGame.gameObject);
        SavedGame = G.CreateGameDataService();
    }
    public List<int> GameOvers { get; } = new();
    public List<int> Continues { get; } = new();

    /// <summary>Sets the board up as the play screen does when it is activated, with one frame for the hero.</summary>
    public void Setup(bool forcePlayTutorial = false)
    {
        Game.Setup(forcePlayTutorial);
        Engine.Frames(2);
    }

    /// <summary>Set-up, start and the first turn.</summary>
    public void StartGame(bool forcePlayTutorial = false)
    {
        Setup(forcePlayTutorial);
        Game.Init();
        Game.startTimer();
        Assert.True(RunUntilReady(), "the first turn did not end in Ready");
    }

    /// <summary>An empty board in Ready, with no game started, for scenarios laid by hand.</summary>
    public void EmptyBoard()
    {
        Setup();
        Game.SetStateForTests(GameController.GameState.Ready);
    }

    /// <summary>Puts blocks on the board as a restored game would, and rebuilds the matrix.</summary>
    public List<Block> Lay(params BlockGenerator.BlockData[] blocks)
    {
        var made = Game.AddBlocksForTests(blocks.ToList());
        return made;
    }

    public static BlockGenerator.BlockData At(int x, int y, int cells, BlockType type = BlockType.NormalA, bool ice = false, bool shackle = false, int bomb = 0) =>
        new(type, cells, new Vector2Int(x, y)) { IsIceBlock = ice, IsShackleBlock = shackle, BomCountdown = bomb };

    /// <summary>A row of eight 1-cell blocks but for the given columns.</summary>
    public static IEnumerable<BlockGenerator.BlockData> RowBut(int y, params int[] gaps)
    {
        for (int x = 0; x < 8; x++)
            if (!gaps.Contains(x)) yield return At(x, y, 1, (BlockType)(1 + x % 3));
    }

    /// <summary>Drags a block to a column through the board's own handlers, and releases it.</summary>
    public void Move(Block block, int column)
    {
        var data = new PointerEventData { position = new Vector2(540, 900) };
        Game.onBeginDrag(block, data);
        data.position = new Vector2(540 + (column - block.BoardPosition.x) * Block.GameSizePerUnit, 900);
        Game.onDrag(block, data);
        Game.onEndDrag(block, data);
    }

    public bool RunUntilReady(float maxSeconds = 60f) =>
        Engine.Until(() => Game.State == GameController.GameState.Ready && !Game.IsBusy, maxSeconds);

    public bool RunUntilSettled(float maxSeconds = 60f) =>
        Engine.Until(() => Game.State != GameController.GameState.Waiting && !Game.IsBusy, maxSeconds);

    public Block? At(int column, int row) => Game.BlockAt(column, row);

    /// <summary>
    /// An empty board in Ready with row 1 full but for column 7 and a 1-cell block on column 6 of row 2
    /// that completes row 1 when it slides right. With <paramref name="frozen"/> the turn brings no new row
    /// and no top-up, so the board afterwards follows from the scenario alone.
    /// </summary>
    public Block ClearableRow(bool frozen = true, int blockCount = 0, params BlockGenerator.BlockData[] row1)
    {
        EmptyBoard();
        Game.SetProgressForTests(blockCount, freezeCount: frozen ? 1 : 0);
        var cells = row1.Length > 0 ? row1 : RowBut(1, 7).ToArray();
        Lay(cells);
        return Lay(At(6, 2, 1, BlockType.NormalB))[0];
    }

    /// <summary>
    /// Rows 1 to <paramref name="rows"/> and the hidden row laid as the scripted plain rows, a 4-cell block at
    /// column 0 and a 3-cell block at column 4, with every later row drawn the same way.
    /// </summary>
    public ScriptedRandom PlainStack(int rows, int blockCount = 0, int scriptedRows = 40)
    {
        EmptyBoard();
        var random = new ScriptedRandom().PlainRows(scriptedRows);
        Game.Random = random;
        Game.SetProgressForTests(blockCount);
        for (int y = 0; y <= rows; y++) Lay(At(0, y, 4), At(4, y, 3));
        return random;
    }

    /// <summary>The 3-cell block of the top plain row: it can always slide right by one without anything falling.</summary>
    public Block TopSlider(int rows) => At(rows == 0 ? 4 : 4, rows)!;

    /// <summary>Slides the block and runs the turn to its end.</summary>
    public void MoveAndSettle(Block block, int column)
    {
        Move(block, column);
        Assert.Equal(GameController.GameState.Waiting, Game.State);
        Assert.True(RunUntilReady(), "the turn did not end in Ready");
    }

    /// <summary>Runs frames until the popup of that kind is the top of the stack.</summary>
    public T WaitForPopup<T>() where T : Controller
    {
        Assert.True(Engine.Until(() => SceneManager.Top() is T, 30), "no " + typeof(T).Name + " popup opened");
        return (T)SceneManager.Top()!;
    }

    public int CountJournal(string prefix) => Effects.Journal!.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        ForgetGameState();
        Engine.Dispose();
    }

    /// <summary>Drops every service and static hook a game leaves behind, so the next test starts clean.</summary>
    internal static void ForgetGameState()
    {
        EffectController.ZeroLengthEffects = false;
        G.ForgetServices();
        AdsStandIn.Forget();
        G.ForgetDataServices();
        G.ForgetCloudDataHelper();
        PersistenceFixture.SetKey(null);
        SceneManager.OnSceneOpen = null;
        TrackingManager.Reset();
        // A popup left open at a test's end keeps its time-scale request in the class-wide list.
        TimeScaler.Reset();
    }
}
