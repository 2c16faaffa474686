using BenchmarkDotNet.Attributes;

namespace Pibo.Board.Bench;

/// <summary>
/// One row-clearing turn at 60 frames a second, against as many idle frames of the same board: each laid
/// and cleared the same way, so <see cref="Turn"/> minus <see cref="IdleFrames"/> is the turn's own work
/// (the drag, gravity, the clear and its score, the new row, the blocks' slides and shakes, the settle, and
/// drawing again what they move and make) with the standing board's frames taken out. Effects, the HUD and
/// saves are not part of it (see <see cref="TurnRig"/>). <see cref="Drawn"/> false puts the board under no
/// canvas: the board's logic alone.
/// </summary>
[MemoryDiagnoser]
public class TurnBenchmarks
{
    private TurnRig _rig = null!;
    private int _frames;

    [Params(true, false)]
    public bool Drawn { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rig = new TurnRig(Drawn);
        _frames = _rig.Play(_rig.Lay());
        _rig.Clear();
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    /// <summary>The board laid, the move and every frame until the board is ready again, the board cleared.</summary>
    [Benchmark]
    public int Turn()
    {
        int frames = _rig.Play(_rig.Lay());
        _rig.Clear();
        return frames;
    }

    /// <summary>The same board laid, as many frames as the turn takes standing still, the board cleared.</summary>
    [Benchmark(Baseline = true)]
    public int IdleFrames()
    {
        _rig.Lay();
        _rig.Idle(_frames);
        _rig.Clear();
        return _frames;
    }
}
