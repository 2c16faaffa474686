/*
 * Pins down the profile's progression rules: experience to rank, the queue of unclaimed rank
 * rewards, what each reward type grants, and the daily calendar. xUnit builds a new instance for
 * each case, so every case starts with its own fixture and profile and disposes them afterwards.
 * AddExp fills the reward queue and ClaimRewardForRank empties it, while the daily tests move the
 * fixture's clock with On between calls.
 */
using Profile;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

public sealed class RanksTests : IDisposable
{
    private readonly ProfileFixture _f = new();
    private readonly ProfileService _profile;

    public RanksTests() => _profile = _f.CreateProfile();

    public void Dispose() => _f.Dispose();

    #region Experience and ranks

    /// <summary>
    /// Ladder thresholds belong to the lower rank: 500 is still rank 1, and 270000 still 39. Beyond
    /// 270000 the rank is 40 plus the whole ten thousands past it, so 335000 gives 40 + 6 = 46, and
    /// there a full ten thousand already counts for the next rank: 280000 is 41.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(500f, 1)]
    [InlineData(501f, 2)]
    [InlineData(1500f, 2)]
    [InlineData(1501f, 3)]
    [InlineData(270000f, 39)]
    [InlineData(270000.5f, 40)]
    [InlineData(279999f, 40)]
    [InlineData(280000f, 41)]
    [InlineData(335000f, 46)]
    public void The_rank_of_an_experience_follows_the_ladder_and_ten_thousand_a_rank_beyond_it(float exp, int rank) =>
        Assert.Equal(rank, ProfileService.calcRankForExp(exp));

    /// <summary>
    /// In the third case 1600 has already queued ranks 2 and 3, so only 4, 5 and 6 may follow when
    /// the total reaches 6600.
    /// </summary>
    [Theory]
    [InlineData(400, 1200, 3, new[] { 2, 3 })]
    [InlineData(400, 50, 1, new int[0])]
    [InlineData(1600, 5000, 6, new[] { 4, 5, 6 })]
    public void Experience_raises_the_rank_one_step_at_a_time_and_queues_each_reward(int first, int second, int rank, int[] queued)
    {
        _profile.AddExp(first);
        // The copy matters: GetAllRankUnlocked hands out the live list, whose length would grow
        // with the second AddExp and make Skip drop the new entries too.
        var before = _profile.GetAllRankUnlocked().ToArray();
        _profile.AddExp(second);

        Assert.Equal(rank, _profile.Rank);
        Assert.Equal(first + second, _profile.Exp);
        Assert.Equal(queued, _profile.GetAllRankUnlocked().Skip(before.Length));
        Assert.True(_f.ProfileSaver.IsSavePending);
    }

    /// <summary>
    /// Unlike AddExp, SetExp leaves the queue empty although it passes four rank-ups, and a lower
    /// value changes neither rank nor experience.
    /// </summary>
    [Fact]
    public void Setting_experience_only_ever_raises_the_rank_and_queues_no_reward()
    {
        _profile.SetExp(6000);
        Assert.Equal((5, 6000), (_profile.Rank, _profile.Exp));
        _profile.SetExp(100);
        Assert.Equal((5, 6000), (_profile.Rank, _profile.Exp));
        Assert.Empty(_profile.GetAllRankUnlocked());
    }

    #endregion

    #region Rewards

    /// <summary>
    /// The gold rows above 40 fit 35 + 5 * ((rank - 40) / 5) in whole numbers, so 73 gives 35 + 5 *
    /// 6 = 65; ranks 50 and 60 are exceptions at 30.
    /// </summary>
    [Theory]
    [InlineData(1, 3, RewardType.Thunderball)]
    [InlineData(4, 1, RewardType.Robinhood)]
    [InlineData(40, 70, RewardType.Gold)]
    [InlineData(41, 35, RewardType.Gold)]
    [InlineData(44, 35, RewardType.Gold)]
    [InlineData(45, 40, RewardType.Gold)]
    [InlineData(49, 40, RewardType.Gold)]
    [InlineData(50, 30, RewardType.Gold)]
    [InlineData(51, 45, RewardType.Gold)]
    [InlineData(59, 50, RewardType.Gold)]
    [InlineData(60, 30, RewardType.Gold)]
    [InlineData(73, 65, RewardType.Gold)]
    public void Each_rank_has_its_reward_from_the_table_and_gold_beyond_it(int rank, int amount, RewardType type) =>
        Assert.Equal(new Reward(amount, type), _profile.GetRewardForRank(rank));

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void There_is_no_reward_below_rank_one(int rank) =>
        Assert.Throws<InvalidOperationException>(() => _profile.GetRewardForRank(rank));

    [Fact]
    public void A_pending_rank_reward_is_granted_once_and_rank_one_never_through_the_queue()
    {
        _profile.AddExp(6000);
        // Experience queues ranks from 2 up, here 2 to 5, so rank 1 is put in by hand to show that
        // being queued is not enough for it.
        _profile.GetAllRankUnlocked().Insert(0, 1);

        Assert.Throws<InvalidOperationException>(() => _profile.ClaimRewardForRank(1));
        _profile.ClaimRewardForRank(5);
        Assert.Equal(10, _profile.Gold);
        Assert.Equal([1, 2, 3, 4], _profile.GetAllRankUnlocked());

        // Rank 5 has left the queue and rank 9 was never reached; both claims must throw before
        // touching gold or queue.
        Assert.Throws<InvalidOperationException>(() => _profile.ClaimRewardForRank(5));
        Assert.Throws<InvalidOperationException>(() => _profile.ClaimRewardForRank(9));
        Assert.Equal(10, _profile.Gold);
        Assert.Equal([1, 2, 3, 4], _profile.GetAllRankUnlocked());
    }

    [Theory]
    [InlineData(RewardType.Silver, 20, "silver 20")]
    [InlineData(RewardType.Gold, 15, "gold 15")]
    [InlineData(RewardType.Welcome, 60, "gold 60")]
    [InlineData(RewardType.Thunderball, 3, "lightning 3 unlocked 1")]
    [InlineData(RewardType.Scratching, 2, "scratching 2 unlocked 2")]
    [InlineData(RewardType.Purring, 1, "purring 1 unlocked 3")]
    [InlineData(RewardType.Robinhood, 1, "hero 1 chosen 1")]
    [InlineData(RewardType.Warrior, 1, "")]
    public void A_reward_grants_what_its_type_names(RewardType type, int amount, string granted)
    {
        _profile.ClaimReward(new Reward(amount, type));
        Assert.Equal(granted, Describe(_profile));
    }

    /// <summary>
    /// Lists only values that differ from a new profile's, in a fixed order, so an unwanted grant
    /// shows up as extra words. Three Thunderballs read "lightning 3 unlocked 1": the amount and
    /// the booster it unlocks.
    /// </summary>
    private static string Describe(ProfileService p)
    {
        var parts = new List<string>();
        if (p.Silver != 0) parts.Add("silver " + p.Silver);
        if (p.Gold != 0) parts.Add("gold " + p.Gold);
        if (p.AmountSkillLightning != 0) parts.Add("lightning " + p.AmountSkillLightning);
        if (p.AmountSkillScratching != 0) parts.Add("scratching " + p.AmountSkillScratching);
        if (p.AmountSkillPurring != 0) parts.Add("purring " + p.AmountSkillPurring);
        foreach (var id in p.UnlockBoosters) parts.Add("unlocked " + id);
        foreach (var id in p.CharacterUnlocked) parts.Add("hero " + id);
        if (p.CurrentCharacterSkin != 0) parts.Add("chosen " + p.CurrentCharacterSkin);
        return string.Join(" ", parts);
    }

    #endregion

    #region Daily reward

    private void On(int year, int month, int day, int hour = 10) => _f.SetNow(new DateTime(year, month, day, hour, 0, 0));

    /// <summary>
    /// The item follows the number of claims, not the date: after item 0, item 1 is offered on the
    /// 6th and still on the 9th, so missed days skip nothing.
    /// </summary>
    [Fact]
    public void The_calendar_gives_one_item_per_claimed_day_and_restarts_each_month()
    {
        On(2026, 12, 3);
        _profile.ResetDailyRewardIfAny();
        Assert.True(_profile.NeedShowDailyReward());
        Assert.Equal(0, _profile.GetDailyRewardIdToday());

        On(2026, 12, 5);
        _profile.ClaimDailyReward(0);
        On(2026, 12, 5, 23);
        Assert.True(_profile.IsClaimDailyRewardToday());
        Assert.False(_profile.NeedShowDailyReward());
        Assert.Equal(0, _profile.GetDailyRewardIdToday());

        On(2026, 12, 6);
        Assert.True(_profile.NeedShowDailyReward());
        Assert.Equal(1, _profile.GetDailyRewardIdToday());
        On(2026, 12, 9);
        Assert.Equal(1, _profile.GetDailyRewardIdToday());
        _profile.ClaimDailyReward(1);

        On(2027, 1, 2);
        _profile.ResetDailyRewardIfAny();
        Assert.Equal(-1, _profile.LastClaimDailyRewardItemId);
        Assert.Equal(0, _profile.GetDailyRewardIdToday());
        Assert.True(_profile.NeedShowDailyReward());
    }

    [Fact]
    public void Within_a_month_the_restart_check_changes_nothing()
    {
        On(2026, 12, 3);
        _profile.ResetDailyRewardIfAny();
        _profile.ClaimDailyReward(0);
        // Losing focus comes before the second check so that a save pending at the end could only
        // come from that check.
        _f.LoseFocus();

        On(2026, 12, 28);
        _profile.ResetDailyRewardIfAny();
        Assert.Equal(0, _profile.LastClaimDailyRewardItemId);
        Assert.False(_f.ProfileSaver.IsSavePending);
    }

    /// <summary>
    /// Day and month match the last claim and only the year differs. The first two assertions run
    /// before the reset, so the claim check itself must take the year into account.
    /// </summary>
    [Fact]
    public void A_player_back_after_exactly_a_year_gets_a_new_calendar_and_today_is_not_taken()
    {
        On(2025, 12, 31);
        _profile.ResetDailyRewardIfAny();
        _profile.ClaimDailyReward(30);

        On(2026, 12, 31);
        Assert.False(_profile.IsClaimDailyRewardToday());
        Assert.True(_profile.NeedShowDailyReward());
        _profile.ResetDailyRewardIfAny();
        Assert.Equal(0, _profile.GetDailyRewardIdToday());
    }

    #endregion
}
