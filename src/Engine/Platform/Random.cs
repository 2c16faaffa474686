namespace Pibo.Engine;

/// <summary>The engine's own random generator, beside the game's seeded one. Seedable so tests can pin draws.</summary>
public static class Random
{
    private static System.Random _random = new();

    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>An integer from min up to but not including max; min itself when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>A float from 0 to 1.</summary>
    public static float value => (float)_random.NextDouble();

    public static void Reset() => _random = new System.Random();
}
