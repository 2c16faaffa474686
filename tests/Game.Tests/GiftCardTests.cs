/*
 * Follows the reward card from its creation to its end, using EffectFixture to run the effects
 * without a whole play screen. A card appears over a cleared gift block, waits at the board's
 * centre as the tracked GiftCard, and then flies to a HUD counter or into the gift holder. The
 * tests start a flight, advance the engine to just before or after its expected arrival, and
 * compare position, scale, sound and whether the card still exists.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

/// <summary>The reward card's flights: to the board's centre, the gift holder and the HUD counters.</summary>
public sealed class GiftCardTests : IDisposable
{
    /// <summary>
    /// 0.675 s, the time the tests allow a card to reach its counter or the holder. The gift box's
    /// card gets twice that, 1.35 s.
    /// </summary>
    private const float M = 0.5f * 1.35f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each has its own effects and
    /// no cards left from another; Dispose ends them.
    /// </summary>
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    private List<GameObject> Cards() => _f.Named("GiftBlockRewardEffect");

    private Block GiftBlock(Reward reward)
    {
        var block = _f.AddBlock(2, 3, 1, Block.BlockType.Gift);
        block.SetGiftData(reward);
        return block;
    }

    [Fact]
    public void A_cleared_gift_shows_its_card_over_the_block_growing_to_the_board_centre_where_it_waits()
    {
        var block = GiftBlock(new Reward(3, RewardType.Thunderball));
        _f.Effects.ShowGiftBlockReward([block]);
        var card = Cards().Single();
        Assert.Equal(block.transform.position, card.transform.position);
        Assert.Equal(Vector2.Zero, card.transform.localScale);
        Assert.Equal("x3", card.GetComponentInChildren<Text>()!.text);

        // The extra 2 s go well past the arrival, which proves that the card stays at the centre
        // until something moves it.
        _f.Engine.Seconds(M + 2f);

        Assert.Equal(PlayLayout.BoardCentre, card.transform.position);
        Assert.Equal(new Vector2(1.1f), card.transform.localScale);
        Assert.Same(card, _f.Effects.GiftCard!.gameObject);
    }

    /// <summary>
    /// Robinhood and Welcome fly to the silver slot but play the booster sound, not the coin sound
    /// that Silver has there.
    /// </summary>
    public static TheoryData<RewardType, string, string> Slots => new()
    {
        { RewardType.Thunderball, "GiftSlotLighting", C.AudioIds.Sound.AddBooster },
        { RewardType.Scratching, "GiftSlotScratching", C.AudioIds.Sound.AddBooster },
        { RewardType.Purring, "GiftSlotPurring", C.AudioIds.Sound.AddBooster },
        { RewardType.Gold, "GiftSlotGold", C.AudioIds.Sound.EarnCoins },
        { RewardType.Silver, "GiftSlotSilver", C.AudioIds.Sound.EarnCoins },
        { RewardType.Robinhood, "GiftSlotSilver", C.AudioIds.Sound.AddBooster },
        { RewardType.Welcome, "GiftSlotSilver", C.AudioIds.Sound.AddBooster },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_reward_flies_to_its_counter_with_its_sound_and_an_icon_of_its_own(RewardType type, string slot, string sound)
    {
        _f.Effects.ShowGiftBlockReward([GiftBlock(new Reward(8, type))]);
        _f.Engine.Seconds(1f);
        var card = Cards().Single();

        _f.Effects.MoveRewardGiftBlockToInventory([new Reward(8, type)]);
        // Just after arrival the card must still exist at its slot; 0.7 s later it must be gone.
        _f.Engine.Seconds(M + 0.05f);

        Assert.Equal(_f.Named(slot).Single().transform.position, card.transform.position);
        Assert.Single(_f.PlaysOf(sound));
        Assert.Same(BoosterArt.RewardIcon(type), card.GetComponent<GiftBlockEffect>()!._icon!.sprite);
        _f.Engine.Seconds(0.7f);
        Assert.Empty(Cards());
        // The icon check above compares against whatever RewardIcon returns, so the log is
        // searched as well for a report of a missing icon.
        Assert.DoesNotContain(_f.Engine.LogLines.Lines, l => l.Message.Contains("no icon"));
    }

    [Fact]
    public void With_no_card_alive_the_card_starts_at_the_gift_holder_and_shrinks_to_the_coin_size()
    {
        // No gift was shown first, so there is no waiting card to move and a new one has to be
        // made at the holder.
        _f.Effects.MoveRewardGiftBlockToInventory([new Reward(5, RewardType.Gold)]);
        var card = Cards().Single();
        Assert.Equal(PlayLayout.GiftHolderCentre, card.transform.position);

        // One step before arrival the card is still in flight, with its scale almost down to its
        // final size.
        _f.Engine.Seconds(M - _f.Step);
        Assert.InRange(card.transform.localScale.X, 0.64f, 0.67f);
        _f.Engine.Seconds(0.05f);
        Assert.Equal(PlayLayout.GoldCounter, card.transform.position);
    }

    [Fact]
    public void A_card_kept_for_later_flies_into_the_holder_and_goes()
    {
        _f.Effects.ShowGiftBlockReward([GiftBlock(new Reward(2, RewardType.Scratching))]);
        _f.Engine.Seconds(1f);
        var card = Cards().Single();

        // The list is empty, yet the card still flies: the waiting card is what gets moved,
        // whatever the list holds.
        _f.Effects.MoveGiftBlockRewardToCache([]);
        _f.Engine.Seconds(M - 0.05f);
        Assert.InRange(Vector2.Distance(PlayLayout.GiftHolderCentre, card.transform.position), 0f, 20f);
        Assert.InRange(card.transform.localScale.X, 0.57f, 0.62f);
        _f.Engine.Seconds(0.1f);
        Assert.Empty(Cards());
        Assert.Null(_f.Effects.GiftCard);
    }

    [Theory]
    [InlineData("a newer card")]
    [InlineData("a restart")]
    [InlineData("a failed video")]
    public void A_card_waiting_over_the_board_never_stays_behind(string what)
    {
        _f.Effects.ShowGiftBlockReward([GiftBlock(new Reward(1, RewardType.Purring))]);
        _f.Engine.Seconds(1f);
        var waiting = Cards().Single();

        switch (what)
        {
            case "a newer card": _f.Effects.ShowGiftBlockReward([GiftBlock(new Reward(4, RewardType.Gold))]); break;
            case "a restart": _f.Effects.Stop(); break;
            case "a failed video": _f.Effects.ClearGiftBlockReward(); break;
        }
        _f.Engine.Seconds(5f);

        // The variable still refers to the card after the engine has destroyed it, so Alive is
        // asked instead of testing for null. Only the newer card may remain afterwards.
        Assert.False(Object.Alive(waiting));
        Assert.Equal(what == "a newer card" ? 1 : 0, Cards().Count);
    }

    [Fact]
    public void The_gift_box_card_flies_from_the_box_to_the_gold_counter_untracked()
    {
        _f.Effects.ShowGiftBlockReward([GiftBlock(new Reward(3, RewardType.Thunderball))]);
        _f.Engine.Seconds(1f);

        _f.Effects.ShowGiftBoxReward(12);
        // Two cards with the same object name exist now, so the text x12 tells the box's card from
        // the waiting x3.
        var box = Cards().Single(c => c.GetComponentInChildren<Text>()!.text == "x12");
        Assert.Equal(PlayLayout.GiftBox, box.transform.position);
        _f.Engine.Seconds(1.35f + 0.05f);

        Assert.Equal(PlayLayout.GoldCounter, box.transform.position);
        Assert.Single(_f.PlaysOf(C.AudioIds.Sound.EarnCoins));
        // The waiting card is still the tracked one, so the box's card neither replaced it nor
        // cleared it.
        Assert.Equal("x3", _f.Effects.GiftCard!.GetComponentInChildren<Text>()!.text);
        _f.Engine.Seconds(0.7f);
        Assert.False(Object.Alive(box));
    }
}
