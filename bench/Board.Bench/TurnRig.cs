using Framework;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using Utils;
using Profile;
using ZUserData;
using BlockData = Gameplay.BlockGenerator.BlockData;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Board.Bench;

/// <summary>
/// A board under a canvas, drawn as on the play screen but without a window, run at 60 frames a second of
/// game time, with one row-clearing move laid out ready to play: the turn's benchmark and the quick figures
/// both use it. Effects take no time,
/// so the turn is the board's own work; the profile's delayed save does nothing, so no benchmark writes a
/// profile in the middle of its run.
/// </summary>
public sealed class TurnRig : IDisposable
{
    private readonly HeadlessEngine _engine;
    private readonly GameController _game;
    private readonly List<BlockData> _board = new();

    public TurnRig(bool drawn = true)
    {
        _engine = new HeadlessEngine();
        Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentVariableFor("save_file_key"), "pibo-bench-key-0123456789ABCDEFG");
        DeploymentSettings.Reload();
        G.AdsService = new AdsService();
        // A video is always ready, so a topped-out board goes through the continue offer.
        Pibo.Sdks.Ads.AdsSdk.Script.FillNow(Pibo.Sdks.Ads.AdFormat.Rewarded, AdsService.REWARDED_AD_ID);
        var profile = G.CreateProfileService();
        var init = profile.Init();
        while (init.MoveNext()) { }
        profile.PassTutorial(true);
        if (GameObject.Find(ProfileService.DelaySaverObjectName)?.GetComponent<DelaySaver>() is { } saver) saver.Save = () => { };
        EffectController.ZeroLengthEffects = true;
        XRandom.Reseed(42);

        var root = GameObject.CreateUI("BenchRoot");
        root.rectTransform!.Stretch();
        // Under a canvas, as on the play screen: the frames draw the board, and what the turn makes the
        // drawing do again (its moves, the blocks it makes, hides and shows) is part of its cost.
        // Left undrawn only to tell the board's own logic apart from that.
        if (drawn) root.AddComponent<Canvas>();
        _game = BoardBuilder.Build(root.rectTransform!);
        _game.Setup(false);
        _engine.Frames(2);
        _game.SetStateForTests(GameController.GameState.Ready);

        // Rows 0 to 3 full but for column 7, and one block on top that drops down the gap and clears row 1.
        for (int y = 0; y <= 3; y++)
            for (int x = 0; x < 7; x++)
                _board.Add(new BlockData((BlockType)(1 + (x + y) % 3), 1, new Vector2Int(x, y)));
        _board.Add(new BlockData(BlockType.NormalB, 1, new Vector2Int(6, 4)));
    }

    public GameController Game => _game;

    /// <summary>Lays the turn's board and lets it settle for a frame.</summary>
    public Block Lay()
    {
        // Every turn starts where the first did: a new game's progress and the same random draws, so the
        // board does not climb levels (and at last top out) over a run, and each turn plays the same way.
        _game.SetProgressForTests(0);
        _game.SetComboForTests(0);
        _game.SetContinuesForTests(0);
        _game.SetRowCountersForTests(0, 0, 0, 0, 0);
        XRandom.Reseed(42);
        var laid = _game.AddBlocksForTests(_board);
        _engine.Frames();
        return laid[^1];
    }

    /// <summary>Plays the move on a laid board and runs frames until the board is ready again; the frames it took.</summary>
    public int Play(Block mover)
    {
        Move(mover);
        int frames = 0;
        while (Turning && frames < MaxFrames)
        {
            _engine.Frames();
            frames++;
        }
        return frames;
    }

    /// <summary>A turn that has not ended after this many frames is stopped (the board would be stuck).</summary>
    public const int MaxFrames = 600;

    /// <summary>The move alone: the block dragged onto the gap and let go; frames then play the turn.</summary>
    public void Move(Block mover)
    {
        _game.onBeginDrag(mover, null);
        mover.SetAnchorPosition(Block.AnchorFor(7, 4));
        _game.onEndDrag(mover, null);
    }

    /// <summary>True while the move's turn is still playing.</summary>
    public bool Turning => _game.State != GameController.GameState.Ready || _game.IsBusy;

    /// <summary>Runs one frame.</summary>
    public void Frame() => _engine.Frames();

    /// <summary>Takes the blocks off and runs a frame, so the next turn starts from the same empty board.</summary>
    public void Clear()
    {
        _game.ClearBoardForTests();
        _engine.Frames();
    }

    public void Idle(int frames) => _engine.Frames(frames);

    public void Dispose()
    {
        EffectController.ZeroLengthEffects = false;
        G.ForgetDataServices();
        _engine.Dispose();
    }
}
