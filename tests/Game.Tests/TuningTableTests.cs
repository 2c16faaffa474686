/*
 * Pins the numbers of the gameplay tables: level lists, row weights, thresholds, rank rewards,
 * gift weights and combo banners. Some tests compare single entries with known values; others
 * check the shape of a whole table, such as keys without gaps, weights that sum to one or
 * thresholds that rise. `ByLevel` does the lookups by level, and the last tests make sure the
 * shared static tables cannot be changed at run time.
 */
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

public class TuningTableTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows below pass a table's name and this turns
    /// it back into the table. A new list needs a case here, or the test throws.
    /// </summary>
    private static IReadOnlyList<int> LevelList(string name) => name switch
    {
        nameof(MinRowPerLevel) => MinRowPerLevel,
        nameof(RowNeedToGenerateSpecialBlocks) => RowNeedToGenerateSpecialBlocks,
        nameof(RowNeedToGenerateGiftBlocks) => RowNeedToGenerateGiftBlocks,
        nameof(RowNeedToGenerateEasyBlocks) => RowNeedToGenerateEasyBlocks,
        nameof(ScoreMultiplyPerLevels) => ScoreMultiplyPerLevels,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Levels outside a list are clamped. For `MinRowPerLevel`, level 0 gives 3 just like level 1,
    /// and level 500 gives 7, the last entry.
    /// </summary>
    [Theory]
    [InlineData(nameof(MinRowPerLevel), 1, 3)]
    [InlineData(nameof(MinRowPerLevel), 6, 5)]
    [InlineData(nameof(MinRowPerLevel), 7, 6)]
    [InlineData(nameof(MinRowPerLevel), 13, 7)]
    [InlineData(nameof(MinRowPerLevel), 18, 7)]
    [InlineData(nameof(MinRowPerLevel), 500, 7)]
    [InlineData(nameof(MinRowPerLevel), 0, 3)]
    [InlineData(nameof(RowNeedToGenerateSpecialBlocks), 1, 7)]
    [InlineData(nameof(RowNeedToGenerateSpecialBlocks), 4, 6)]
    [InlineData(nameof(RowNeedToGenerateSpecialBlocks), 12, 5)]
    [InlineData(nameof(RowNeedToGenerateSpecialBlocks), 13, 5)]
    [InlineData(nameof(RowNeedToGenerateGiftBlocks), 1, 10)]
    [InlineData(nameof(RowNeedToGenerateGiftBlocks), 60, 10)]
    [InlineData(nameof(RowNeedToGenerateEasyBlocks), 3, 7)]
    [InlineData(nameof(RowNeedToGenerateEasyBlocks), 8, 6)]
    [InlineData(nameof(RowNeedToGenerateEasyBlocks), 9, 6)]
    [InlineData(nameof(ScoreMultiplyPerLevels), 13, 1)]
    [InlineData(nameof(ScoreMultiplyPerLevels), 14, 1)]
    public void Level_lists_take_their_last_entry_past_the_end(string table, int level, int expected) =>
        Assert.Equal(expected, ByLevel(LevelList(table), level));

    /// <summary>
    /// The tables are keyed by level, with the same clamping: 42 reads the entry of 41 and 0 that
    /// of 1 in the first table, while 99 reads the entry of 35 in the second.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0.4f, 0.4f, 0.1f, 0.1f)]
    [InlineData(false, 21, 0.05f, 0.25f, 0.25f, 0.45f)]
    [InlineData(false, 41, 0.05f, 0.1f, 0.3f, 0.55f)]
    [InlineData(false, 42, 0.05f, 0.1f, 0.3f, 0.55f)]
    [InlineData(false, 0, 0.4f, 0.4f, 0.1f, 0.1f)]
    [InlineData(true, 1, 0.3f, 0.3f, 0.2f, 0.2f)]
    [InlineData(true, 14, 0.58f, 0.2f, 0.12f, 0.1f)]
    [InlineData(true, 15, 0.6f, 0.2f, 0.1f, 0.1f)]
    [InlineData(true, 20, 0.6f, 0.2f, 0.1f, 0.1f)]
    [InlineData(true, 21, 0.6f, 0.2f, 0.15f, 0.05f)]
    [InlineData(true, 34, 0.75f, 0.1f, 0.1f, 0.05f)]
    [InlineData(true, 35, 0.8f, 0.1f, 0.05f, 0.05f)]
    [InlineData(true, 99, 0.8f, 0.1f, 0.05f, 0.05f)]
    public void Row_weights_by_level_stop_at_the_last_key(bool emptyCells, int level, float w1, float w2, float w3, float w4)
    {
        var table = emptyCells ? EmptyBlockGeneratorWeights : BlockGeneratorWeights;
        Assert.Equal([w1, w2, w3, w4], ByLevel(table, level));
    }

    [Theory]
    [InlineData(false, 41)]
    [InlineData(true, 35)]
    public void Every_level_of_the_row_weights_has_four_weights_that_sum_to_one(bool emptyCells, int lastLevel)
    {
        var table = emptyCells ? EmptyBlockGeneratorWeights : BlockGeneratorWeights;
        // Sorted keys must equal 1 to the last level with no gap, since a missing level would have
        // no weights of its own.
        Assert.Equal(Enumerable.Range(1, lastLevel), table.Keys.Order());
        foreach (var (level, weights) in table)
        {
            Assert.Equal(4, weights.Count);
            // Floats such as 0.58, 0.2, 0.12 and 0.1 need not add up to exactly 1, hence the small
            // margin.
            Assert.True(Math.Abs(weights.Sum() - 1f) < 1e-5f, $"level {level} sums to {weights.Sum()}");
        }
    }

    [Fact]
    public void Level_and_rank_thresholds_rise_from_zero_to_their_last_entry()
    {
        Assert.Equal(50, ScoreNeedToUpLevels.Count);
        Assert.Equal(46950, ScoreNeedToUpLevels[^1]);
        Assert.Equal(40, ExpNeedToUnlockNextRank.Count);
        Assert.Equal(81000, ExpNeedToUnlockNextRank[20]);
        Assert.Equal(100000, ExpNeedToUnlockNextRank[22]);
        Assert.Equal(270000, ExpNeedToUnlockNextRank[^1]);
        foreach (var table in new[] { ScoreNeedToUpLevels, ExpNeedToUnlockNextRank })
        {
            Assert.Equal(0, table[0]);
            // Strictly rising: two equal neighbours would make a level or rank that is passed the
            // moment it is reached.
            for (int i = 1; i < table.Count; i++) Assert.True(table[i] > table[i - 1], $"entry {i} does not rise");
        }
    }

    /// <summary>
    /// The expected reward is a new object, so the comparison goes by amount and type, not by
    /// reference.
    /// </summary>
    [Theory]
    [InlineData(1, 3, RewardType.Thunderball)]
    [InlineData(4, 1, RewardType.Robinhood)]
    [InlineData(20, 50, RewardType.Gold)]
    [InlineData(35, 2, RewardType.Purring)]
    [InlineData(40, 70, RewardType.Gold)]
    public void Rank_rewards_match_the_ladder(int rank, int amount, RewardType type) =>
        Assert.Equal(new Reward(amount, type), RewardRanks[rank]);

    /// <summary>
    /// Rank 40 is the last with a reward. Code that looks up a higher rank must expect the key to
    /// be absent.
    /// </summary>
    [Fact]
    public void Rank_rewards_cover_ranks_1_to_40_only()
    {
        Assert.Equal(Enumerable.Range(1, 40), RewardRanks.Keys.Order());
        Assert.False(RewardRanks.ContainsKey(41));
    }

    /// <summary>
    /// Inserting or reordering enum members would shift these numbers and give values already saved
    /// another meaning.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Silver, 0)]
    [InlineData(RewardType.Thunderball, 2)]
    [InlineData(RewardType.Robinhood, 5)]
    [InlineData(RewardType.Wizard, 9)]
    [InlineData(RewardType.Welcome, 10)]
    public void Reward_types_keep_their_stored_numbers(RewardType type, int number) =>
        Assert.Equal(number, (int)type);

    /// <summary>
    /// Weights and types are separate lists joined by position: index 1 is gold, with a weight of
    /// 0.9. Adding a type means adding a weight at the same place in both weight lists and
    /// rebalancing their sums.
    /// </summary>
    [Fact]
    public void Gift_block_weights_pair_with_their_reward_types_and_sum_to_one()
    {
        foreach (var weights in new[] { GiftBlockRewardWeights, GiftBlockRewardWeightsFirst4Day })
        {
            Assert.Equal(GiftBlockRewardType.Count, weights.Count);
            Assert.True(Math.Abs(weights.Sum() - 1f) < 1e-5f);
        }
        Assert.Equal(RewardType.Gold, GiftBlockRewardType[1]);
        Assert.Equal(0.9f, GiftBlockRewardWeights[1]);
    }

    [Fact]
    public void Combo_multipliers_each_have_a_banner_animation()
    {
        // Both directions count: a combo without a banner fails, and so does a banner without a
        // combo.
        Assert.Equal(RowCountToCombo.Order(), ComboAnimations.Keys.Order());
        // `Single` also requires the highest combo to have exactly one animation to choose from.
        Assert.Equal("Mind-blowing_32", ComboAnimations[RowCountToCombo[^1]].Single());
    }

    [Fact]
    public void Tables_refuse_writes()
    {
        AssertNoWrites(MinRowPerLevel);
        AssertNoWrites(BlockGeneratorWeights[1]);
        AssertNoWrites(RewardRanks);
        AssertNoWrites(C.ShopConfig.IAP);
    }

    /// <summary>
    /// A plain array also implements `IList` and would accept the write, failing the test; a
    /// read-only wrapper throws. The entry is written back onto itself, so even a write that
    /// succeeds leaves the shared table unchanged for other tests.
    /// </summary>
    private static void AssertNoWrites<T>(IReadOnlyList<T> list)
    {
        if (list is IList<T> writable) Assert.Throws<NotSupportedException>(() => writable[0] = writable[0]);
    }

    private static void AssertNoWrites<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> map) where TKey : notnull
    {
        // Takes an existing entry, so the map must not be empty, and assigns the same value again
        // for the same reason as above.
        var (key, value) = map.First();
        if (map is IDictionary<TKey, TValue> writable) Assert.Throws<NotSupportedException>(() => writable[key] = value);
    }
}
