using Gameplay;

namespace Pibo.Game.Tests.Board;

/// <summary>
/// Board draws taken from scripts: integer ranges and weighted choices from queues (the lowest value once a
/// queue is empty), every chance refused unless scripted, true for truth values and shuffles left in order.
/// </summary>
internal sealed class ScriptedRandom : IBoardRandom
{
    public Queue<int> Ranges { get; } = new();
    public Queue<int> Choices { get; } = new();
    public Queue<bool> Chances { get; } = new();

    public int Range(int min, int max) => Ranges.Count > 0 ? Ranges.Dequeue() : min;
    public float Range(float min, float max) => min;
    public bool Chance01(float chance) => Chances.Count > 0 && Chances.Dequeue();
    public int WeightedChoice(IList<float> weights) => Choices.Count > 0 ? Choices.Dequeue() : 0;
    public bool NextBool() => true;
    public int[] ShuffledIndices(int length) => Enumerable.Range(0, length).ToArray();

    /// <summary>
    /// Scripts plain rows of a 4-cell block at column 0 and a 3-cell block at column 4, column 7 left empty,
    /// so that stacked rows never fall or clear.
    /// </summary>
    public ScriptedRandom PlainRows(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Choices.Enqueue(0);      // one empty cell
            Choices.Enqueue(3);      // a 4-cell block
            Choices.Enqueue(2);      // then a 3-cell block
            Ranges.Enqueue(1);       // both NormalA
            Ranges.Enqueue(1);
            Ranges.Enqueue(3);       // three swaps: [empty, 4, 3] → [4, empty, 3] → [4, 3, empty] → unchanged
            Ranges.Enqueue(0); Ranges.Enqueue(1);
            Ranges.Enqueue(1); Ranges.Enqueue(2);
            Ranges.Enqueue(0); Ranges.Enqueue(0);
        }
        return this;
    }
}
