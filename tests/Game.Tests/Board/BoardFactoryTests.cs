/*
 * Tests how the block generator chooses the reward of a gift block. Each test replaces the
 * generator's random source with a scripted one, mostly wrapped in a recorder that notes each draw
 * as its weights and the index returned. The recorded weights show which rewards were possible,
 * whatever the script then picked. The source is replaced after EmptyBoard, so set-up draws stay
 * out of the record.
 */
using Gameplay;
using Pibo.Engine;
using UI;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests.Board;

public class BoardFactoryTests
{
    [Fact]
    public void With_the_scratching_and_purring_boosters_locked_a_gift_is_gold_or_a_thunderball()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var recording = new RecordingRandom(new ScriptedRandom());
        var factory = board.Game.BlockGenerator!;
        factory.Random = recording;
        factory.generateGiftData();
        // Index 1 is gold and index 2 a thunderball; the last two weights are zero while both
        // boosters are locked. The result 0 is only what the script returns with nothing queued.
        Assert.Equal("WeightedChoice(0 0.9 0.05 0 0)=0", recording.Draws[0]);
    }

    [Fact]
    public void After_a_booster_gift_the_next_two_gifts_cannot_be_boosters()
    {
        using var board = new BoardFixture();
        board.Profile.UnlockBooster((int)BoosterType.Scratching);
        board.Profile.UnlockBooster((int)BoosterType.Purring);
        board.EmptyBoard();
        var scripted = new ScriptedRandom();
        var recording = new RecordingRandom(scripted);
        var factory = board.Game.BlockGenerator!;
        factory.Random = recording;
        // One choice is used up per gift: thunderball, gold, gold, thunderball.
        scripted.Choices.Enqueue(2);   // a thunderball
        scripted.Choices.Enqueue(1);
        scripted.Choices.Enqueue(1);
        scripted.Choices.Enqueue(2);

        var rewards = Enumerable.Range(0, 4).Select(_ => factory.generateGiftData()).ToList();

        Assert.Equal([RewardType.Thunderball, RewardType.Gold, RewardType.Gold, RewardType.Thunderball], rewards.Select(r => r.Type));
        // Gold gifts also draw an amount, so the weighted choices are filtered out before they are
        // indexed by gift.
        var weights = recording.Draws.Where(d => d.StartsWith("WeightedChoice")).ToList();
        // The thunderball just given sets weights 2 to 4 to zero for the next two gifts; the
        // fourth has them back.
        Assert.Equal("WeightedChoice(0 0.9 0 0 0)=1", weights[1]);
        Assert.Equal("WeightedChoice(0 0.9 0 0 0)=1", weights[2]);
        Assert.Equal("WeightedChoice(0 0.9 0.05 0.03 0.02)=2", weights[3]);
    }

    [Fact]
    public void In_the_first_four_days_the_first_days_weights_apply()
    {
        using var board = new BoardFixture();
        // This replaces the fixture's date of 2020, which would put the player far past the first
        // days.
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, WallClock.Now.AddDays(-1).ToString(Utils.UserHelper.DateFormat, System.Globalization.CultureInfo.InvariantCulture));
        board.Profile.UnlockBooster((int)BoosterType.Scratching);
        board.Profile.UnlockBooster((int)BoosterType.Purring);
        board.EmptyBoard();
        var recording = new RecordingRandom(new ScriptedRandom());
        board.Game.BlockGenerator!.Random = recording;
        board.Game.BlockGenerator.generateGiftData();
        Assert.Equal("WeightedChoice(0 0.8 0.1 0.05 0.05)=0", recording.Draws[0]);
    }

    [Fact]
    public void A_gold_gift_picks_one_of_the_gold_amounts()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var scripted = new ScriptedRandom();
        scripted.Choices.Enqueue(1);
        // The queued 3 is the index into GoldFishGiftValue, not the amount itself.
        scripted.Ranges.Enqueue(3);
        board.Game.BlockGenerator!.Random = scripted;
        Assert.Equal(new Reward(GiftBlock.GoldFishGiftValue[3], RewardType.Gold), board.Game.BlockGenerator.generateGiftData());
    }
}
