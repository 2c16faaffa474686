/*
 * Checks the random helpers by the share of each outcome over many draws and by the number and
 * kind of draws they take. XRandom is one shared generator, so tests that depend on its sequence
 * reseed it first. The draws taken matter because one more or one fewer would shift every later
 * value from the same seed. PrioritisedRandomGenerator is given its seed directly.
 */
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class RandomHelperTests
{
    private const int Seed = 20261226;

    /// <summary>How often each index comes out of many draws, as fractions.</summary>
    private static double[] Shares(int count, int draws, Func<int> draw)
    {
        var hits = new int[count];
        // An index outside the expected count raises here, so the bounds are checked as well.
        for (int i = 0; i < draws; i++) hits[draw()]++;
        return hits.Select(h => h / (double)draws).ToArray();
    }

    /// <summary>The draw leaves the shared generator where the replay of its primitive draws does.</summary>
    private static void AssertConsumesLike(Action draw, Action replay)
    {
        XRandom.Reseed(Seed);
        draw();
        // One further draw shows the generator's position: it matches the replay's when both have
        // consumed the same draws.
        int afterDraw = XRandom.NextInt();
        XRandom.Reseed(Seed);
        replay();
        Assert.Equal(XRandom.NextInt(), afterDraw);
    }

    [Fact]
    public void A_seeded_generator_repeats_its_sequence()
    {
        static List<double> Sequence()
        {
            XRandom.Reseed(Seed);
            var values = new List<double>();
            for (int i = 0; i < 20; i++)
                values.AddRange(new double[] { XRandom.NextInt(), XRandom.NextFloat(), XRandom.Range(0, 9), XRandom.NextBool() ? 1 : 0 });
            return values;
        }
        Assert.Equal(Sequence(), Sequence());
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    public void Integer_ranges_exclude_the_maximum_and_reach_every_other_value(int min, int max)
    {
        XRandom.Reseed(Seed);
        var seen = new HashSet<int>();
        // With at most six possible values, 2000 draws leave practically no chance of missing one.
        for (int i = 0; i < 2000; i++) seen.Add(XRandom.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Fact]
    public void Integer_range_edges()
    {
        // Equal bounds return that bound, although the maximum is otherwise excluded.
        Assert.Equal(5, XRandom.Range(5, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => XRandom.Range(2, 1));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 3f)]
    [InlineData(4f, 4f)]
    public void Float_draws_stay_in_their_range(float min, float max)
    {
        XRandom.Reseed(Seed);
        for (int i = 0; i < 2000; i++)
        {
            var f = XRandom.NextFloat();
            // 0.99999994 is the largest float below 1, so 1 itself must not come out.
            Assert.InRange(f, 0f, 0.99999994f);
            var r = XRandom.Range(min, max);
            // Equal bounds would make the half-open range empty, so there the value has to be min
            // itself.
            Assert.True(min == max ? r == min : r >= min && r < max, $"{r} outside [{min}, {max})");
        }
    }

    /// <summary>
    /// Chances above 1 hold on each draw and negative ones on none.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(1.5f, 1.0)]
    [InlineData(-0.1f, 0.0)]
    [InlineData(0.3f, 0.3)]
    public void Chance01_holds_about_as_often_as_its_probability(float chance, double expected)
    {
        XRandom.Reseed(Seed);
        int hits = 0;
        for (int i = 0; i < 20000; i++) if (RandomHelper.Chance01(chance)) hits++;
        // For a chance of 0.3 the standard deviation over 20000 draws is about 0.003, so the
        // tolerance leaves more than four of them.
        Assert.Equal(expected, hits / 20000.0, 1.5e-2);
    }

    [Fact]
    public void Chance_compares_a_draw_from_zero_to_the_total()
    {
        XRandom.Reseed(Seed);
        int hits = 0;
        for (int i = 0; i < 20000; i++) if (RandomHelper.Chance(25f, 100f)) hits++;
        Assert.Equal(0.25, hits / 20000.0, 1.5e-2);
    }

    /// <summary>
    /// Weights need not add up to 1: 3, 0 and 1 give 3/4, 0 and 1/4. When they are all zero, each
    /// index is equally likely.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.4f, 0.4f, 0.1f, 0.1f }, new[] { 0.4, 0.4, 0.1, 0.1 })]
    [InlineData(new[] { 0f, 1f }, new[] { 0.0, 1.0 })]
    [InlineData(new[] { 0f, 0f }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { 3f, 0f, 1f }, new[] { 0.75, 0.0, 0.25 })]
    public void WeightedChoice_picks_each_index_in_proportion_to_its_weight(float[] weights, double[] expected)
    {
        XRandom.Reseed(Seed);
        var shares = Shares(weights.Length, 40000, () => RandomHelper.WeightedChoice(weights));
        for (int i = 0; i < weights.Length; i++)
        {
            Assert.Equal(expected[i], shares[i], 1.5e-2);
            // The tolerance above would let a few hits through, so a zero weight beside positive
            // ones is held to exactly none.
            if (weights[i] == 0 && weights.Sum() > 0) Assert.Equal(0, shares[i]);
        }
    }

    [Fact]
    public void WeightedChoice_draws_a_float_then_the_shuffle_and_nothing_for_one_weight()
    {
        var four = new[] { 0.4f, 0.4f, 0.1f, 0.1f };
        // Four weights cost one float and then four index draws for the shuffle.
        AssertConsumesLike(
            () => RandomHelper.WeightedChoice(four),
            () => { XRandom.NextFloat(); for (int i = 0; i < 4; i++) XRandom.Range(0, 4); });
        // Zero weights leave nothing to weigh, so a single index draw decides.
        AssertConsumesLike(() => RandomHelper.WeightedChoice(new[] { 0f, 0f, 0f }), () => XRandom.Range(0, 3));
        AssertConsumesLike(() => Assert.Equal(0, RandomHelper.WeightedChoice(new[] { 5f })), () => { });
    }

    [Fact]
    public void WeightedChoice_without_weights_is_an_invalid_operation()
    {
        Assert.Throws<InvalidOperationException>(() => RandomHelper.WeightedChoice(null!));
        Assert.Throws<InvalidOperationException>(() => RandomHelper.WeightedChoice(Array.Empty<float>()));
    }

    [Fact]
    public void WeightedChoice_of_a_list_returns_the_element_at_the_chosen_index()
    {
        XRandom.Reseed(Seed);
        Assert.Equal("b", RandomHelper.WeightedChoice(new[] { "a", "b", "c" }, new[] { 0f, 1f, 0f }));
        // The weights choose index 1, which the one-element list does not have.
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomHelper.WeightedChoice(new List<string> { "a" }, new[] { 0f, 1f }));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    public void ShuffledIndices_is_a_permutation_drawing_one_index_per_element(int length)
    {
        XRandom.Reseed(Seed);
        for (int round = 0; round < 50; round++)
            Assert.Equal(Enumerable.Range(0, length), RandomHelper.ShuffledIndices(length).Order());
        // Each element draws from the whole length, not from a shrinking rest, and length 0 draws
        // nothing.
        AssertConsumesLike(() => RandomHelper.ShuffledIndices(length), () => { for (int i = 0; i < length; i++) XRandom.Range(0, length); });
    }

    [Fact]
    public void Prioritised_generator_picks_keys_by_priority_and_never_those_without()
    {
        // Only 6 and 2 count, so "common" should come up 6 / 8 = 0.75 of the time. The -4 must not
        // lower that total.
        var priorities = new Dictionary<string, int> { ["common"] = 6, ["rare"] = 2, ["never"] = 0, ["negative"] = -4 };
        var generator = new PrioritisedRandomGenerator<string>(priorities, Seed);
        var hits = new Dictionary<string, int>();
        for (int i = 0; i < 40000; i++)
        {
            var key = generator.GetRandom();
            hits[key] = hits.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(new[] { "common", "rare" }, hits.Keys.Order());
        Assert.Equal(0.75, hits["common"] / 40000.0, 1.5e-2);
    }

    [Fact]
    public void Prioritised_generator_without_a_positive_priority_fails_on_lookup()
    {
        // The constructor accepts priorities without a positive one; the error comes with the
        // first GetRandom.
        var generator = new PrioritisedRandomGenerator<int>(new Dictionary<int, int> { [1] = 0 });
        Assert.Throws<ArgumentOutOfRangeException>(() => generator.GetRandom());
    }
}
