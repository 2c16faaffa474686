/*
 * Serves two jobs that meet only through the caller: an idle countdown that raises an event, and a
 * search for useful sideways moves. The search copies the live blocks into fakes, lists the free
 * shifts of each movable one, then plays every shift on a private grid and reports those that end
 * in a full row. Its stages share the grid and the fake lists, so they must run in that order, and
 * a callback must not start another search on the same instance. The real blocks are only read.
 */
using System.Collections;
using Pibo.Engine;
using Utils;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The idle hint: counts the player's idle seconds, and searches a simulated copy of the board for the
/// sideways moves that make a block fall and complete a row.
/// </summary>
public class Hint : Behaviour
{
    public const float ResetSeconds = 30f;
    private const int Rows = 11;
    private const int Columns = 8;

    /// <summary>One move found.</summary>
    public sealed class HintData
    {
        public HintData(Block target, int deltaX)
        {
            Target = target;
            DeltaX = deltaX;
        }

        public Block Target { get; }
        /// <summary>Columns to move, negative to the left.</summary>
        public int DeltaX { get; }
    }

    /// <summary>One block of the simulated board.</summary>
    public sealed class FakeBlock
    {
        public Block BaseBlock = null!;
        public Vector2Int Position;
        public int Width;
        public readonly List<int> Steps = new();
        public int Step = -1;

        /// <summary>
        /// Adds the step under trial to the column only; falls are written to Position, so the
        /// result combines shift and fall.
        /// </summary>
        public Vector2Int GetNextPosition() =>
            Step >= 0 && Step < Steps.Count ? Position with { x = Position.x + Steps[Step] } : Position;
    }

    private readonly FakeBlock?[][] _board = NewBoard();
    private readonly List<FakeBlock> _fakeBlocks = new();
    private readonly Stack<FakeBlock> _spareFakeBlocks = new();
    private readonly List<FakeBlock> _rowBlocks = new();

    /// <summary>
    /// Seconds left before the hint fires; zero or less means stopped until a reset.
    /// </summary>
    public float _showHintInSeconds = 5f;

    public event Action? OnShowHint;

    public void Init() => ResetTime();

    public void ResetTime() => _showHintInSeconds = ResetSeconds;

    /// <summary>Counts idle seconds; once they run out the hint fires, and not again until the next reset.</summary>
    public void TakeTime(float seconds)
    {
        if (_showHintInSeconds <= 0 || !(G.ProfileService?.HasPassTutorial ?? false)) return;
        _showHintInSeconds -= seconds;
        if (_showHintInSeconds > 0) return;
        // Stopped before the event is raised, so a handler that calls ResetTime starts a fresh
        // countdown that is not overwritten here.
        _showHintInSeconds = -1;
        Log.Info("Show hint");
        OnShowHint?.Invoke();
    }

    /// <summary>Reports every row-completing move of the given blocks, in list order, between two end-of-frame waits.</summary>
    public IEnumerator GetHint(List<Block> blocks, Action<HintData> callback)
    {
        yield return WaitForEndOfFrame.Instance;
        Search(blocks, callback);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>The search itself, within the call.</summary>
    public void Search(List<Block> blocks, Action<HintData> callback)
    {
        // Each stage catches its own failure, and the next still runs on whatever was prepared; an
        // exception thrown by the callback ends the remaining trials.
        try { MakeFakeBlocks(blocks); }
        catch (Exception e) { UserHelper.DebugLog("Hint: Failed to make fake blocks. " + e.Message, true); }
        UserHelper.DebugLog("Hint: Complete create fake blocks", true);

        try { FindSteps(); }
        catch (Exception e) { UserHelper.DebugLog("Hint: Failed to calculate matrix. " + e.Message, true); }
        UserHelper.DebugLog("Hint: Complete calculate matrix", true);

        try { TryEveryStep(callback); }
        catch (Exception e) { UserHelper.DebugLog("Hint: Failed to move block to complete row. " + e.Message, true); }
        UserHelper.DebugLog("Hint: Complete move block to complete row", true);
    }

    private void MakeFakeBlocks(List<Block> blocks)
    {
        // Fakes of the previous search are reused, so every field is set again below. A reported
        // HintData holds the real block and is unaffected.
        foreach (var fake in _fakeBlocks) _spareFakeBlocks.Push(fake);
        _fakeBlocks.Clear();
        foreach (var block in blocks)
        {
            if (!Object.Alive(block) || !block.IsActive) continue;
            var fake = _spareFakeBlocks.Count > 0 ? _spareFakeBlocks.Pop() : new FakeBlock();
            fake.BaseBlock = block;
            fake.Position = block.BoardPosition;
            fake.Width = block.Size.x;
            fake.Steps.Clear();
            fake.Step = -1;
            _fakeBlocks.Add(fake);
        }
    }

    private void FindSteps()
    {
        fillBlocksInBoard();
        foreach (var fake in _fakeBlocks)
        {
            if (fake.BaseBlock.BoardPosition.y < 1 || !fake.BaseBlock.CanMove) continue;
            var row = _board[fake.Position.y];
            int x = fake.Position.x;
            // Walks outward until a block or the edge stops it. With width 2 at column 3 in an
            // otherwise empty row, this adds -1, -2, -3, and the next loop tests columns 5, 6, 7
            // and adds 1, 2, 3.
            for (int c = x - 1; c >= 0 && row[c] is null; c--) fake.Steps.Add(c - x);
            for (int b = 0; x + b + fake.Width <= 7 && row[x + b + fake.Width] is null; b++) fake.Steps.Add(b + 1);
        }
    }

    private void TryEveryStep(Action<HintData> callback)
    {
        foreach (var fake in _fakeBlocks)
        {
            for (int s = 0; s < fake.Steps.Count; s++)
            {
                fake.Step = s;
                fillBlocksInBoard();
                // A shift after which nothing falls is not reported. The falling block may be
                // another one that lost its support, and only one row settles, so chain falls are
                // not followed.
                if (canDropBlock())
                {
                    // The fall changed only positions, so the grid must be rebuilt before rows are
                    // checked.
                    fillBlocksInBoard();
                    if (checkCompleteRow()) callback(new HintData(fake.BaseBlock, fake.Steps[s]));
                }
                // Undoes the simulated falls of all fakes, so the next step starts from the real
                // layout.
                foreach (var other in _fakeBlocks) other.Position = other.BaseBlock.BoardPosition;
            }
            fake.Step = -1;
        }
    }

    /// <summary>Lets the lowest row that can move settle; false when no block can fall.</summary>
    private bool canDropBlock()
    {
        for (int y = 1; y < Rows; y++)
        {
            travel(y);
            bool fell = false;
            foreach (var fake in _rowBlocks)
            {
                // Blocks of one row cover different columns, so their falls can be measured on the
                // same unrefreshed grid.
                int drop = calcBlockDrop(fake);
                if (drop <= 0) continue;
                fake.Position = fake.Position with { y = fake.Position.y - drop };
                fell = true;
            }
            if (fell) return true;
        }
        return false;
    }

    private int calcBlockDrop(FakeBlock fake)
    {
        var next = fake.GetNextPosition();
        int drop = 0;
        // Row 1 is the lowest landing row. From row 4, with rows 3 and 2 free and row 1 blocked,
        // the drop is 2.
        for (int y = next.y - 1; y >= 1; y--)
        {
            if (!canPutBlock(next.x, fake.Width, _board[y])) break;
            drop++;
        }
        return drop;
    }

    private static bool canPutBlock(int x, int width, FakeBlock?[] row)
    {
        // Columns past the right edge are ignored, but x must not be negative; the steps found
        // never go below column 0.
        for (int c = x; c < x + width && c < Columns; c++)
            if (row[c] is not null) return false;
        return true;
    }

    private bool checkCompleteRow()
    {
        for (int y = 1; y < Rows; y++)
            if (isRowComplete(y)) return true;
        return false;
    }

    private bool isRowComplete(int y)
    {
        var row = _board[y];
        for (int c = 0; c < Columns; c++)
            if (row[c] is null) return false;
        return true;
    }

    private void travel(int y)
    {
        _rowBlocks.Clear();
        var row = _board[y];
        for (int c = 0; c < Columns; c++)
        {
            var fake = row[c];
            // A block of width 3 fills three cells but is listed once.
            if (fake is not null && !_rowBlocks.Contains(fake)) _rowBlocks.Add(fake);
        }
    }

    private void fillBlocksInBoard()
    {
        foreach (var row in _board) Array.Clear(row);
        foreach (var fake in _fakeBlocks)
        {
            var next = fake.GetNextPosition();
            // Rows outside 0 to 9 are not drawn, so the top grid row stays empty.
            if (next.y < 0 || next.y > 9) continue;
            for (int c = next.x; c < next.x + fake.Width; c++)
                if (c >= 0 && c <= 7) _board[next.y][c] = fake;
        }
    }

    private static FakeBlock?[][] NewBoard()
    {
        var board = new FakeBlock?[Rows][];
        for (int y = 0; y < Rows; y++) board[y] = new FakeBlock?[Columns];
        return board;
    }
}
