using BenchmarkDotNet.Attributes;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Framework;
using BlockData = Gameplay.BlockGenerator.BlockData;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Board.Bench;

/// <summary>
/// The board's costs: one whole turn resolved with every effect at zero length, one generated row, one
/// row put on the board, and one idle-hint search on a full board. The board is built without a canvas,
/// so the figures are the board's and the engine's frame work without drawing; each frame is a second
/// of game time, so every wait of the turn ends on the frame after it began, with one fixed step a
/// frame as at 60 frames a second.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private HeadlessEngine _engine = null!;
    private GameController _game = null!;
    private readonly List<BlockData> _turnBoard = new();
    private readonly List<Block> _hintBlocks = new();
    private Action<Hint.HintData> _onHint = null!;
    private int _hints;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine(step: 1f);
        // A second a frame would run eight fixed steps a frame; one is what a 60 fps frame runs.
        GameLoop.MaxFixedStepsPerFrame = 1;
        Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor("save_file_key"), "pibo-bench-key-0123456789ABCDEFG");
        DeploymentSettings.Reload();
        G.AdsService = new AdsService();
        // A video is always ready, so a topped-out board goes through the continue offer.
        Pibo.Sdks.Ads.AdsSdk.Script.FillNow(Pibo.Sdks.Ads.AdFormat.Rewarded, AdsService.REWARDED_AD_ID);
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        profile.PassTutorial(true);
        G.CreateGameDataService();
        EffectController.ZeroLengthEffects = true;
        XRandom.Reseed(42);

        var root = GameObject.CreateUI("BenchRoot");
        root.rectTransform!.Stretch();
        _game = BoardBuilder.Build(root.rectTransform!);
        _game.Setup(false);
        _engine.Frames(2);
        _game.SetStateForTests(GameController.GameState.Ready);

        // Rows 0 to 3 full but for column 7, and one block on top that drops down the gap and clears row 1.
        for (int y = 0; y <= 3; y++)
            for (int x = 0; x < 7; x++)
                _turnBoard.Add(new BlockData((BlockType)(1 + (x + y) % 3), 1, new Vector2Int(x, y)));
        _turnBoard.Add(new BlockData(BlockType.NormalB, 1, new Vector2Int(6, 4)));
        _onHint = _ => _hints++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EffectController.ZeroLengthEffects = false;
        G.ForgetDataServices();
        _engine.Dispose();
    }

    /// <summary>
    /// Laying the turn's board, one frame with it, taking it off and one frame more: the part of
    /// <see cref="WholeTurn"/> that is not the turn. A block on the board always lives a frame or more.
    /// </summary>
    [Benchmark]
    public int LayAndClearBoard()
    {
        var blocks = _game.AddBlocksForTests(_turnBoard);
        _engine.Frames();
        _game.ClearBoardForTests();
        _engine.Frames();
        return blocks.Count;
    }

    /// <summary>
    /// Whether the blocks' skeletons step every frame, as on screen. A turn spans some 80 frames, each of
    /// which steps every live block; without that the figure is the turn's own work.
    /// </summary>
    [Params(true, false)]
    public bool AnimatedBlocks { get; set; }

    /// <summary>A move that clears a row: gravity, the clear and its score, a new row, the final settle, back to Ready.</summary>
    [Benchmark]
    public int WholeTurn()
    {
        var laid = _game.AddBlocksForTests(_turnBoard);
        if (!AnimatedBlocks) StillSkeletons();
        var mover = laid[^1];
        _game.onBeginDrag(mover, null);
        mover.SetAnchorPosition(Block.AnchorFor(7, 4));
        _game.onEndDrag(mover, null);
        int frames = 0;
        while ((_game.State != GameController.GameState.Ready || _game.IsBusy) && frames < 200)
        {
            _engine.Frames();
            if (!AnimatedBlocks) StillSkeletons();
            frames++;
        }
        _game.ClearBoardForTests();
        _engine.Frames();
        return frames;
    }

    /// <summary>The random row alone: its draws, specials, shuffle and layout, at level 12.</summary>
    [Benchmark]
    public int GenerateRow()
    {
        _game.SetProgressForTests(2550);
        return _game.generatorDataForNewRow(false).Count;
    }

    /// <summary>A row put on the board, its blocks taken from their pools, the matrix and the preview, with a frame on and a frame off.</summary>
    [Benchmark]
    public int NewRow()
    {
        _game.newRow(false, false, 0);
        int count = _game.Blocks.Count;
        _engine.Frames();
        _game.ClearBoardForTests();
        _engine.Frames();
        return count;
    }

    private void StillSkeletons()
    {
        foreach (var block in _game.Blocks)
            if (block._renderAnim is { } anim) anim.UpdateMode = Pibo.Engine.Skeletal.SkeletonUpdateMode.Manual;
    }

    [IterationSetup(Target = nameof(HintSearchOnFullBoard))]
    public void LayFullBoard()
    {
        _game.ClearBoardForTests();
        _hintBlocks.Clear();
        _game.SetProgressForTests(2550);
        for (int y = 0; y <= 9; y++)
        {
            var row = _game.generatorDataForNewRow(false);
            for (int i = 0; i < row.Count; i++) row[i] = row[i] with { Position = row[i].Position with { y = y } };
            _hintBlocks.AddRange(_game.AddBlocksForTests(new List<BlockData>(row)));
        }
    }

    /// <summary>The idle hint's search over ten occupied rows.</summary>
    [Benchmark]
    public int HintSearchOnFullBoard()
    {
        _hints = 0;
        _game.Hint!.Search(_hintBlocks, _onHint);
        return _hints;
    }
}
