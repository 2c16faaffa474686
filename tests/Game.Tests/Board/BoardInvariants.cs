using Gameplay;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests.Board;

/// <summary>What must hold of the board whenever it rests: the matrix is the block list, nothing overlaps or leaves the board.</summary>
internal static class BoardInvariants
{
    public static void Check(GameController game)
    {
        var cells = new Block?[GameController.RowCount, GameController.ColumnCount];
        foreach (var block in game.Blocks)
        {
            Assert.True(Pibo.Engine.Object.Alive(block) && block.IsActive, "a gone block is in the list");
            var p = block.BoardPosition;
            Assert.InRange(block.Size.x, 1, 4);
            Assert.InRange(p.y, 0, 10);
            Assert.True(p.x >= 0 && p.x + block.Size.x <= 8, $"block {p} width {block.Size.x} leaves the board");
            for (int c = p.x; c < p.x + block.Size.x; c++)
            {
                Assert.True(cells[p.y, c] is null, $"two blocks share cell ({c}, {p.y})");
                cells[p.y, c] = block;
            }
        }
        for (int y = 0; y < GameController.RowCount; y++)
            for (int x = 0; x < GameController.ColumnCount; x++)
                Assert.True(cells[y, x] == game.BlockAt(x, y), $"the matrix differs from the list at ({x}, {y})");
    }

    /// <summary>
    /// The board as text, top row first, one character a cell: "." empty, "a" to "c" plain, "g" gift,
    /// "l" lightning, "o" bomb; upper case for ice, "#" for a chained block. The hidden row is the last.
    /// </summary>
    public static string Draw(GameController game)
    {
        var text = new System.Text.StringBuilder();
        text.Append($"state {game.State}, busy {game.IsBusy}, frozen {game.FreezeCount}, score {game.GetScore()}\n");
        for (int y = GameController.RowCount - 1; y >= 0; y--)
        {
            text.Append(y.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
            for (int x = 0; x < GameController.ColumnCount; x++)
            {
                var block = game.Blocks.FirstOrDefault(b => b.BoardPosition.y == y && x >= b.BoardPosition.x && x < b.BoardPosition.x + b.Size.x);
                text.Append(block is null ? '.' : Cell(block));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    private static char Cell(Block block)
    {
        if (block.IsShackleBlock) return '#';
        char c = block.Type switch
        {
            Block.BlockType.NormalA => 'a',
            Block.BlockType.NormalB => 'b',
            Block.BlockType.NormalC => 'c',
            Block.BlockType.Gift => 'g',
            Block.BlockType.Lighting => 'l',
            Block.BlockType.Bomb => 'o',
            _ => '?',
        };
        return block.IsIceBlock ? char.ToUpperInvariant(c) : c;
    }
}
