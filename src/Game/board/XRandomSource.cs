/*
 * Forwards each draw unchanged, the ranges and the coin toss to XRandom and the chance, weighted
 * and shuffle draws to RandomHelper, and keeps no state, so one shared Instance can serve all
 * callers.
 */
using Utils;

namespace Gameplay;

/// <summary>The board's draws from the game's one seeded generator.</summary>
public sealed class XRandomSource : IBoardRandom
{
    public static readonly XRandomSource Instance = new();

    public int Range(int min, int max) => XRandom.Range(min, max);
    public float Range(float min, float max) => XRandom.Range(min, max);
    public bool Chance01(float chance) => RandomHelper.Chance01(chance);
    public int WeightedChoice(IList<float> weights) => RandomHelper.WeightedChoice(weights);
    public bool NextBool() => XRandom.NextBool();
    public int[] ShuffledIndices(int length) => RandomHelper.ShuffledIndices(length);
}
