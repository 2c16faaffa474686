namespace Gameplay;

/// <summary>A whole-number pair: a board cell (column, row) or a block size (cells, 1).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public override string ToString() => "(" + x + ", " + y + ")";
}
