using Pibo.Engine;

namespace Utils;

/// <summary>The one shared generator behind every random decision of the board and its effects. Main thread only.</summary>
public static class XRandom
{
    // The largest float below 1: a double just under 1 would otherwise round up to 1 and break [0, 1).
    private const float LargestBelowOne = 0.99999994f;

    private static System.Random _random = new(unchecked((int)WallClock.UtcNow.Ticks));

    /// <summary>Starts a known sequence, to replay a board in tests or when chasing a report.</summary>
    public static void Reseed(int seed) => _random = new System.Random(seed);

    public static bool NextBool() => _random.Next(0, 2) == 1;

    /// <summary>0 to 2,147,483,646.</summary>
    public static int NextInt() => _random.Next();

    /// <summary>In [0, 1).</summary>
    public static float NextFloat()
    {
        var value = (float)_random.NextDouble();
        return value < 1f ? value : LargestBelowOne;
    }

    /// <summary>min ≤ r &lt; max; min when they are equal; min above max raises an argument-out-of-range error.</summary>
    public static int Range(int min, int max) => _random.Next(min, max);

    public static float Range(float min, float max) => min + (max - min) * NextFloat();
}
