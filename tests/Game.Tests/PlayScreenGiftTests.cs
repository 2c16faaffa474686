/*
 * Drives the gift holder and the gift box of a running play screen by raising game events, tapping
 * at object centres and stepping engine time. Holder tests go through Offer, which puts a reward
 * on a block, raises the two gift events and returns once the holder is offering. Box tests go
 * through BoxScreen, which stores an amount and a last claim time before the screen opens, because
 * the box works from PlayerPrefs. Video outcomes are scripted through the static AdsSdk.Script,
 * and must be set before the tap that starts the video. Results are then read from the profile's
 * gold, the stored preferences, the journal and the gold counter.
 */
using Gameplay;
using Pibo.Game.Tests.Ads;
using Pibo.Sdks.Ads;
using Pibo.Engine;
using Pibo.Engine.Testing;
using UI;
using Utils;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

/// <summary>The gift blocks' rewards on the play screen: the gift holder's offer, the videos and the grants; the gift box.</summary>
public sealed class PlayScreenGiftTests
{
    /// <summary>
    /// Works out at 0.675 s. The video theory waits this plus 0.5 s, so 1.175 s, before it expects
    /// the gold counter to have caught up with the profile.
    /// </summary>
    private static readonly float M = 0.5f * 1.35f;

    /// <summary>A gift block of the board carrying the reward, kept for later: the holder offers it.</summary>
    private static GiftHolder Offer(GameplayFixture play, Reward reward)
    {
        var block = play.Game.Blocks[0];
        block.SetGiftData(reward);
        play.Raise("OnGiftBlocksShow");
        // The show event comes before the save event, and the block must already carry its reward,
        // since the block is what the save event hands over.
        play.Raise("OnSaveGiftBlocks", new List<Block> { block });
        var holder = play.Screen.GiftHolder!;
        // The offer does not stand at once, so callers get the holder only when its countdown is
        // running. An offer that takes more than 2 s fails here rather than in a later assertion.
        Assert.True(play.Engine.Until(() => holder.IsOffering, 2f));
        return holder;
    }

    private static void TapHolder(GameplayFixture play) => play.Engine.Tap(HeadlessEngine.CenterOf(play.Screen.GiftHolder!.gameObject));

    /// <summary>
    /// The waits add up to 2.5 + 7.6 = 10.1 s, just past the ten-second offer. The tap after that
    /// proves a closed holder neither grants gold nor counts a claim.
    /// </summary>
    [Fact]
    public void An_untouched_offer_counts_down_in_tenths_and_closes_after_ten_seconds_with_its_reward_lost()
    {
        using var play = new GameplayFixture();
        int gold = play.Profile.Gold;
        var holder = Offer(play, new Reward(8, RewardType.Gold));
        Assert.True(play.Game.isShowingGiftBlockRewards);
        Assert.Equal("8", holder.Rw1Count!.Text!.text);

        play.Engine.Seconds(2.5f);
        var shown = holder.Timer!.Text!.text;
        Assert.Matches(@"^\d\.\d$", shown);
        // A label in tenths can differ from the exact time by up to 0.05 when rounded; the extra
        // 0.001 absorbs float error. With 7.5 s left, the range below allows 0.1 s of frame drift
        // either way.
        Assert.Equal(holder.SecondsLeft, float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), 0.051f);
        Assert.InRange(holder.SecondsLeft, 7.4f, 7.6f);
        play.Engine.Seconds(7.6f);

        Assert.False(holder.IsOffering);
        Assert.False(play.Game.isShowingGiftBlockRewards);
        TapHolder(play);
        play.Engine.Seconds(1f);
        Assert.Equal(gold, play.Profile.Gold);
        Assert.Equal(0, play.Game.GameOverData.NumGiftButtonClaim);
    }

    /// <summary>
    /// Columns are the situation, whether the reward is granted, and how many flight entries the
    /// journal should hold. A screen without a video grants as a watched one does; only a video
    /// that fails loses the reward.
    /// </summary>
    public static TheoryData<string, bool, int> Videos => new()
    {
        { "watched", true, 1 },
        { "failed", false, 0 },
        { "no video", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void The_holders_reward_comes_with_a_watched_video_or_at_once_without_one_and_is_lost_with_a_failed_one(string video, bool granted, int cards)
    {
        using var play = new GameplayFixture(rewardedVideo: video != "no video");
        if (video == "watched") AdsSdk.Script.AutoWatch = true;
        if (video == "failed") AdsSdk.Script.AutoClose = true;
        int gold = play.Profile.Gold;
        var holder = Offer(play, new Reward(8, RewardType.Gold));

        TapHolder(play);
        // The second tap must do nothing: the claim count below stays at 1 and the gold rises by
        // 8, not 16.
        TapHolder(play);
        // Both conditions are needed: the video must be off the screen and its success callback
        // cleared, or the gold could be read before the outcome has been handled.
        Assert.True(play.Engine.Until(() => AdsSdk.ShowingUnit is null && play.RewardHelper.OnWatchAdsSuccess is null, 5));
        play.Engine.Frames(2);

        // Granted as soon as it is earned; only the card and the counter wait for the flight.
        Assert.Equal(granted ? gold + 8 : gold, play.Profile.Gold);
        Assert.False(holder.IsOffering);
        Assert.Equal(1, play.Game.GameOverData.NumGiftButtonClaim);
        // The game-over tally counts gold earned by a video only. Without a video the profile
        // still gains 8, but this stays at 0.
        Assert.Equal(video == "watched" ? 8 : 0, play.Game.GameOverData.NumGold);
        play.Engine.Seconds(0.6f);
        // Either journal prefix counts as the one card, so the check holds whichever of the two
        // flights the reward takes.
        Assert.Equal(cards, play.Journal.Count(l => l.StartsWith("GiftHolderToInventory", StringComparison.Ordinal) || l.StartsWith("GiftToInventory", StringComparison.Ordinal)));
        play.Engine.Seconds(M + 0.5f);
        Assert.Equal(play.Profile.Gold.ToString(), play.Screen.GoldText!.Value);
    }

    /// <summary>
    /// Leaves the screen almost at once after the claim, then runs 3 s so that anything still
    /// pending from the flight has time to act. The gold must be there and no error may be logged
    /// by work that outlives its screen.
    /// </summary>
    [Fact]
    public void A_reward_earned_is_kept_when_the_screen_is_left_while_its_card_still_flies()
    {
        using var play = new GameplayFixture();
        int gold = play.Profile.Gold;
        var block = play.Game.Blocks[0];
        block.SetGiftData(new Reward(2, RewardType.Gold));

        play.Raise("OnClaimFreeGoldGiftBlocks", block);
        play.Engine.Frames();
        PopupProbes.LeaveForAnotherScreen();
        play.Engine.Seconds(3f);

        Assert.Equal(gold + 2, play.Profile.Gold);
        Assert.Equal(0, play.Engine.LogLines.ErrorCount);
    }

    /// <summary>
    /// Whole seconds since the Unix epoch, taken from WallClock, in the unit the box's stored claim
    /// time uses.
    /// </summary>
    private static long Now() => (long)(WallClock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// Backdates the last claim by sinceClaim seconds: 700 stores a claim time 700 s ago, which is
    /// past the 600 s wait. The values are written before opening, so the box finds them when it
    /// starts.
    /// </summary>
    private static GameplayFixture BoxScreen(int sinceClaim, bool video = true, int storedAmount = 9) =>
        new(rewardedVideo: video, beforeOpening: p =>
        {
            PlayerPrefs.SetInt(GiftBox.AmountKey, storedAmount);
            PlayerPrefs.SetInt(GiftBox.ClaimTimeKey, (int)(Now() - sinceClaim));
        });

    private static void TapBox(GameplayFixture play) => play.Engine.Tap(HeadlessEngine.CenterOf(play.Screen.GiftBox!.gameObject));

    /// <summary>
    /// Reads the animation playing on track 0; with nothing playing there this throws instead of
    /// returning a name.
    /// </summary>
    private static string BoxAnimation(GiftBox box) => box.GiftBoxSkeleton!.AnimationState.GetCurrent(0)!.Animation.Name;

    /// <summary>
    /// The rows sit on both sides of the limit: 599 s is too early and 600 s is enough, while 4000
    /// s does not help when no video is available.
    /// </summary>
    [Theory]
    [InlineData(599, true, false)]
    [InlineData(600, true, true)]
    [InlineData(4000, false, false)]
    public void The_gift_box_pays_its_gold_for_a_video_600_s_after_the_last_claim(int sinceClaim, bool video, bool pays)
    {
        using var play = BoxScreen(4000, video);
        AdsSdk.Script.AutoWatch = true;
        var box = play.Screen.GiftBox!;
        int gold = play.Profile.Gold;
        // Replaces the 4000 s set at opening while the screen is already up. The 599 row passes
        // only if the box looks at the stored time again when tapped.
        PlayerPrefs.SetInt(GiftBox.ClaimTimeKey, (int)(Now() - sinceClaim));

        TapBox(play);
        Assert.True(play.Engine.Until(() => AdsSdk.ShowingUnit is null && play.RewardHelper.OnWatchAdsSuccess is null, 5));
        play.Engine.Frames(2);

        Assert.Equal(pays ? gold + 9 : gold, play.Profile.Gold);
        // A tap that cannot pay answers with the bubble instead, so the bubble and the payment
        // exclude each other.
        Assert.Equal(!pays, box.IsBubbleShown);
        Assert.Equal(pays ? 1 : 0, play.Journal.Count(l => l == "GiftBox 9"));
        if (!pays) return;
        // After paying 9 the box draws its next amount, from 5 to 14, and stores it together with
        // a new claim time. The two seconds of slack below cover time passing during the test.
        Assert.InRange(box.Amount, 5, 14);
        Assert.Equal(box.Amount, PlayerPrefs.GetInt(GiftBox.AmountKey, 0));
        Assert.InRange(PlayerPrefs.GetInt(GiftBox.ClaimTimeKey, 0), Now() - 2, Now());
        Assert.Equal(GiftBox.IdleAnim, BoxAnimation(box));
        play.Engine.Seconds(1.5f);
        Assert.Equal(play.Profile.Gold.ToString(), play.Screen.GoldText!.Value);
    }

    [Theory]
    [InlineData(100, GiftBox.IdleAnim)]
    [InlineData(600, GiftBox.ActAnim)]
    public void The_box_moves_while_its_offer_stands_and_lights_up_when_it_comes(int sinceClaim, string animation)
    {
        using var play = BoxScreen(sinceClaim);
        var box = play.Screen.GiftBox!;
        Assert.Equal(animation, BoxAnimation(box));
        // Runs to one second past the limit: 501 s for the row starting at 100, 1 s for the row
        // starting at 600. Both must end on the active animation.
        play.Engine.Seconds(600 - sinceClaim + 1);
        Assert.Equal(GiftBox.ActAnim, BoxAnimation(box));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_holder_stands_still_while_the_box_video_plays_and_a_video_closed_early_changes_nothing(bool watched)
    {
        using var play = BoxScreen(700);
        // The holder offers something other than gold, so a change in gold can come only from the
        // box's 9.
        var holder = Offer(play, new Reward(2, RewardType.Scratching));
        var box = play.Screen.GiftBox!;
        int gold = play.Profile.Gold;
        int claimed = PlayerPrefs.GetInt(GiftBox.ClaimTimeKey, 0);

        TapBox(play);
        Assert.True(play.Engine.Until(() => AdsSdk.ShowingUnit is not null, 2), "no video on the screen");
        float left = holder.SecondsLeft;
        // The watched row plays the video for its full rewarded length, the other closes it after
        // 1 s. Both end through the close button, so the time played alone decides the outcome.
        play.Engine.Seconds(watched ? AdsSdk.Script.RewardedSeconds : 1f);
        Assert.True(holder.IsPaused);
        Assert.Equal(left, holder.SecondsLeft);
        TapBox(play);
        play.Engine.TapOn("AdCloseButton");
        Assert.True(play.Engine.Until(() => play.RewardHelper.OnWatchAdsSuccess is null, 2));
        play.Engine.Frames(2);

        Assert.False(holder.IsPaused);
        Assert.True(holder.IsOffering);
        Assert.Equal(watched ? gold + 9 : gold, play.Profile.Gold);
        Assert.Equal(!watched, box.IsAvailable);
        if (watched) return;
        Assert.Equal(9, box.Amount);
        Assert.Equal(claimed, PlayerPrefs.GetInt(GiftBox.ClaimTimeKey, 0));
        Assert.False(box.IsBubbleShown);
    }

    /// <summary>
    /// Pausing twice and resuming once must be enough, so pauses are not counted. The 12 s wait is
    /// longer than a whole offer, which would have run out had the clock kept going. While paused,
    /// IsOffering is false although the offer is not lost.
    /// </summary>
    [Fact]
    public void A_paused_holder_stands_still_and_runs_on_from_where_it_stood()
    {
        using var play = new GameplayFixture();
        var holder = Offer(play, new Reward(2, RewardType.Purring));
        holder.Pause(true);
        holder.Pause(true);
        float left = holder.SecondsLeft;
        play.Engine.Seconds(12f);
        Assert.Equal(left, holder.SecondsLeft);
        Assert.False(holder.IsOffering);

        holder.Pause(false);
        Assert.True(holder.IsOffering);
        play.Engine.Seconds(left + 0.1f);
        Assert.False(holder.IsOffering);
    }

    /// <summary>
    /// Zero counts as a missing amount and is replaced silently, with 1 as the lowest accepted
    /// draw. Amounts such as -3 or 99 count as damaged: they are replaced by 5 to 14 and logged.
    /// Either way the new amount is written back.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 14)]
    [InlineData(-3, 5, 14)]
    [InlineData(99, 5, 14)]
    public void A_missing_or_damaged_stored_amount_is_drawn_anew(int stored, int min, int max)
    {
        using var play = BoxScreen(700, storedAmount: stored);
        var box = play.Screen.GiftBox!;
        Assert.InRange(box.Amount, min, max);
        Assert.Equal(box.Amount, PlayerPrefs.GetInt(GiftBox.AmountKey, 0));
        Assert.Equal(stored != 0, play.Engine.LogLines.Contains("GiftBox: the stored amount"));
    }
}
