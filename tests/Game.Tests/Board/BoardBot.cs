using Gameplay;
using UI;

namespace Pibo.Game.Tests.Board;

/// <summary>Plays random legal moves, boosters and skills, as a careless player would.</summary>
internal sealed class BoardBot
{
    private readonly System.Random _random;

    public BoardBot(int seed) => _random = new System.Random(seed);

    /// <summary>Picks a movable block and a column it can reach other than its own; false when none can move.</summary>
    public bool TryPickMove(GameController game, out Block block, out int column)
    {
        var movable = new List<(Block, int)>();
        foreach (var b in game.Blocks)
        {
            if (b.BoardPosition.y < 1 || !b.CanMove) continue;
            int left = game.getLeftColumnEmpty(b), right = game.getRightColumnEmpty(b);
            for (int c = left; c <= right; c++)
                if (c != b.BoardPosition.x) movable.Add((b, c));
        }
        if (movable.Count == 0)
        {
            block = null!;
            column = 0;
            return false;
        }
        (block, column) = movable[_random.Next(movable.Count)];
        return true;
    }

    public BoosterType PickBooster() => (BoosterType)_random.Next(1, 4);

    public int Next(int max) => _random.Next(max);
}
