namespace Utils;

/// <summary>Chances, weighted choices and shuffles drawn from <see cref="XRandom"/>.</summary>
public static class RandomHelper
{
    /// <summary>True when a draw from 0 to total is at most chance.</summary>
    public static bool Chance(float chance, float total) => XRandom.Range(0f, total) <= chance;

    /// <summary>A probability from 0 to 1: 1 or more always holds, below 0 never.</summary>
    public static bool Chance01(float chance) => Chance(chance, 1f);

    /// <summary>An index chosen with a chance proportional to its weight.</summary>
    public static int WeightedChoice(IList<float> weights)
    {
        if (weights is null || weights.Count < 1) throw new InvalidOperationException();
        int count = weights.Count;
        if (count == 1) return 0;

        float sum = 0f;
        for (int i = 0; i < count; i++) sum += weights[i];
        if (sum <= 0f) return XRandom.Range(0, count);

        float u = XRandom.NextFloat();
        // The same draws as ShuffledIndices, without a new array for every choice the rows make.
        Span<int> order = count <= 64 ? stackalloc int[count] : new int[count];
        Shuffle(order);
        float r = sum * u;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            if (r < weights[i]) return i;
            r -= weights[i];
        }
        // Float rounding can leave r at or above the last weight.
        return XRandom.Range(0, count);
    }

    public static T WeightedChoice<T>(IList<T> list, IList<float> weights) => list[WeightedChoice(weights)];

    /// <summary>The indices 0 to length − 1 in a random order.</summary>
    public static int[] ShuffledIndices(int length)
    {
        var order = new int[length];
        Shuffle(order);
        return order;
    }

    private static void Shuffle(Span<int> order)
    {
        int length = order.Length;
        for (int i = 0; i < length; i++) order[i] = i;
        for (int i = 0; i < length; i++)
        {
            int j = XRandom.Range(0, length);
            (order[i], order[j]) = (order[j], order[i]);
        }
    }
}
