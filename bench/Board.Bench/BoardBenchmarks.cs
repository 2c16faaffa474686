using BenchmarkDotNet.Attributes;
using Gameplay;
using Pibo.Engine;
using BlockData = Gameplay.BlockGenerator.BlockData;

namespace Pibo.Board.Bench;

/// <summary>
/// The board's pieces: one generated row, one row put on the board, and one idle-hint search on a full
/// board, on the turn's rig (60 frames a second, effects that take no time, no profile written mid-run).
/// The whole turn is <see cref="TurnBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private TurnRig _rig = null!;
    private GameController _game = null!;
    private readonly List<Block> _hintBlocks = new();
    private Action<Hint.HintData> _onHint = null!;
    private int _hints;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new TurnRig();
        _game = _rig.Game;
        _onHint = _ => _hints++;
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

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
        _rig.Idle(1);
        _rig.Clear();
        return count;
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
