namespace Gameplay;

/// <summary>
/// The seeded draws of the board: row generation, gift rewards, targets of boosters and skills. The game
/// draws from <see cref="XRandomSource"/>; a test can put a recording source in its place.
/// </summary>
public interface IBoardRandom
{
    /// <summary>min ≤ r &lt; max.</summary>
    int Range(int min, int max);
    float Range(float min, float max);
    bool Chance01(float chance);
    int WeightedChoice(IList<float> weights);
    bool NextBool();
    int[] ShuffledIndices(int length);
}
