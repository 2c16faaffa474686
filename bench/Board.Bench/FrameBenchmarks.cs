using BenchmarkDotNet.Attributes;
using Pibo.Engine;
using Pibo.Engine.Raylib;

namespace Pibo.Board.Bench;

/// <summary>
/// The engine's work in a frame without a window: one frame of a standing board (its behaviours, routines,
/// tweens, the blocks' skeletons, the UI walk and the draw list), which should allocate nothing; and the
/// making of one block's texture from its vector art, which runs on a worker thread when the block is new;
/// and the making of the play screen's two largest textures, the backdrop and the board, as it opens.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private TurnRig _rig = null!;
    private VectorShape[] _blockArt = null!;
    private Sprite _backdrop = null!, _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new TurnRig();
        _rig.Lay();
        _rig.Idle(120);
        _blockArt = new VectorArt()
            .RoundedRect(new Rect(0, 0, 240, 120), 22, new Color(0.95f, 0.42f, 0.45f, 1), new Color(1f, 0.6f, 0.6f, 1), new Color(0.55f, 0.2f, 0.25f, 1), 6)
            .Ellipse(new Rect(70, 50, 24, 24), new Color(0.2f, 0.1f, 0.1f, 1))
            .Ellipse(new Rect(146, 50, 24, 24), new Color(0.2f, 0.1f, 0.1f, 1))
            .Shapes.ToArray();
        _backdrop = Gameplay.BoardArt.PlayBackdrop();
        _board = Gameplay.BoardArt.BoardPlate();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark]
    public void StandingBoardFrame() => _rig.Idle(1);

    /// <summary>A 240 x 120 block at the texel density of a 540 x 960 window.</summary>
    [Benchmark]
    public int RasteriseBlock() => new VectorRasterizer().Rasterize(240, 120, 1, _blockArt, 0.5f).Width;

    /// <summary>The play screen's backdrop at the texel density of a 540 x 960 window.</summary>
    [Benchmark]
    public int RasteriseBackdrop()
    {
        using var made = new VectorRasterizer().RasterizeImage(_backdrop, 0.5f);
        return made.Width;
    }

    /// <summary>The board's plate with its 80 cells at the texel density of a 540 x 960 window.</summary>
    [Benchmark]
    public int RasteriseBoard()
    {
        using var made = new VectorRasterizer().RasterizeImage(_board, 0.5f);
        return made.Width;
    }
}
