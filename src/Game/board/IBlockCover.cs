namespace Gameplay;

/// <summary>A layer laid over a block (ice, shackles, snow) that goes when the block goes back to its pool.</summary>
public interface IBlockCover
{
}
