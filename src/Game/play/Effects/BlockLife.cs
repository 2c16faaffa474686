using System.Numerics;
using Pibo.Engine;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// A block as an effect found it. Blocks are pooled, so the same object can come back as another row's block
/// while an effect still runs; such a block counts as gone, as does one destroyed or back in its pool.
/// </summary>
public readonly struct BlockLife
{
    private readonly int _spawn;

    private BlockLife(Block? block, int spawn)
    {
        Block = block;
        _spawn = spawn;
    }

    public Block? Block { get; }

    public static BlockLife Of(Block? block) => new(block, Object.Alive(block) ? block!.SpawnCount : 0);

    public static List<BlockLife> Of(IEnumerable<Block>? blocks)
    {
        var lives = new List<BlockLife>();
        if (blocks is not null) foreach (var block in blocks) lives.Add(Of(block));
        return lives;
    }

    /// <summary>The block is still the one the effect was given, on the board or on its way off it.</summary>
    public bool Exists => Object.Alive(Block) && Block!.SpawnCount == _spawn && !Block.IsInPool;

    /// <summary>The pool has handed the block out again: it now belongs to something else.</summary>
    public bool Reused => Object.Alive(Block) && Block!.SpawnCount != _spawn;

    public int Cells => Block is null ? 1 : CoverRigs.Cells(Block.Size.x);

    public Vector2 AimPoint => Block is null ? Vector2.Zero : EffectSpace.AimPoint(Block);
}
