/*
 * Wraps another board random source and writes one line of text for each draw, leaving the
 * sequence of results as the inner source gives it.
 */
using System.Globalization;
using Gameplay;

namespace Pibo.Game.Tests.Board;

/// <summary>Passes every draw to another source and notes it: which draw, its arguments and its result.</summary>
internal sealed class RecordingRandom : IBoardRandom
{
    private readonly IBoardRandom _inner;

    public RecordingRandom(IBoardRandom inner) => _inner = inner;

    public List<string> Draws { get; } = new();

    public int Range(int min, int max) => Note($"Range({min},{max})", _inner.Range(min, max));
    public float Range(float min, float max) => Note($"Range({F(min)},{F(max)})", _inner.Range(min, max));
    public bool Chance01(float chance) => Note($"Chance01({F(chance)})", _inner.Chance01(chance));
    public int WeightedChoice(IList<float> weights) => Note($"WeightedChoice({string.Join(" ", weights.Select(F))})", _inner.WeightedChoice(weights));
    public bool NextBool() => Note("NextBool", _inner.NextBool());
    public int[] ShuffledIndices(int length) => Note($"ShuffledIndices({length})", _inner.ShuffledIndices(length));

    /// <summary>
    /// The inner draw runs before this call, so a draw that throws leaves no entry.
    /// </summary>
    private T Note<T>(string draw, T result)
    {
        // Arrays are written out at once, as in "ShuffledIndices(3)=0,1,2", so later changes to
        // the array cannot alter the record.
        Draws.Add(draw + "=" + (result is int[] order ? string.Join(",", order) : Convert.ToString(result, CultureInfo.InvariantCulture)));
        return result;
    }

    /// <summary>
    /// Arguments are rounded to four decimals, 0.12345678 giving 0.1235; results are not.
    /// </summary>
    private static string F(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);
}
