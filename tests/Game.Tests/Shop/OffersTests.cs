/*
 * Buys or claims each offer through its own popup in a started game and checks the gold, the
 * boosters, the stored dates and the look of the popup afterwards. A test sets its balance and
 * dates through ShopFixture, opens the popup, taps its button, lets the game settle and then reads
 * the profile and the preferences. The booster tests also follow the way into the shop and back
 * when gold is short. The subscription and promotion tests rest on saved time stamps, which decide
 * whether an offer is active.
 */
using System.Globalization;
using Pibo.Engine;
using Scenes.Popups;
using UI;
using Utils;
using Xunit;
using ZZ;
using static C.ShopConfig;

namespace Pibo.Game.Tests.Shop;

/// <summary>The booster purchase, the subscription's daily items and the offers' own states, from the real start-up.</summary>
public class OffersTests
{
    /// <summary>
    /// The prices follow from the rows: lightning takes 60 - 0 = 60 and purring 150 - 10 = 140.
    /// Scratching costs 100, so 99 gold is one short and nothing changes.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.Lightning, 60, 0, 0, 3)]
    [InlineData(BoosterType.Purring, 150, 10, 2, 5)]
    [InlineData(BoosterType.Scratching, 99, 99, 0, 0)]
    public void Three_boosters_cost_their_price_raise_the_count_by_three_and_a_short_balance_opens_the_shop(
        BoosterType type, int gold, int goldAfter, int owned, int ownedAfter)
    {
        using var f = new ShopFixture(gold, profile: p =>
        {
            // Purring is the only type whose row starts with boosters owned; a row that does so
            // for another type needs its own line here.
            if (type == BoosterType.Purring) p.AmountSkillPurring = owned;
        });
        bool bought = false, coinsUpdated = false;
        f.Open<BuyBooster>(C.Scenes.Popups.BuyBooster, new BuyBooster.BuyBoosterData
        {
            Type = type, OnBuyBoosterSuccess = () => bought = true, OnUpdateCoin = () => coinsUpdated = true,
        });
        f.Tap("Panel/BuyBt");
        f.Settle();
        Assert.Equal(goldAfter, f.Profile.Gold);
        Assert.Equal(ownedAfter, f.Profile.AmountOf(type));
        // A count that rose stands for a sale, so the success callback must have run in exactly
        // those cases.
        Assert.Equal(ownedAfter > owned, bought);
        if (ownedAfter == owned)
        {
            // Short: the shop opened over the popup, which stays; once gold is bought, it sells.
            Assert.Equal(C.Scenes.Popups.Shop, SceneManager.Top()?.SceneName());
            f.Tap("Row_" + IAPPackage.Pack01 + "/BuyBt");
            f.Settle();
            f.Tap("OKBt");
            f.Settle();
            f.Tap("CloseBtn");
            f.Settle();
            // The gold was bought in the shop, so this callback is how the popup's opener learns
            // of the new balance.
            Assert.True(coinsUpdated);
            Assert.Equal(C.Scenes.Popups.BuyBooster, SceneManager.Top()?.SceneName());
            f.Tap("Panel/BuyBt");
            f.Settle();
            // 99 gold and the pack's 100 make 199, and the price of 100 leaves 99 with 3 boosters.
            Assert.Equal((99 + 100 - 100, 3), (f.Profile.Gold, f.Profile.AmountOf(type)));
        }
    }

    [Fact]
    public void The_play_screens_empty_booster_opens_its_purchase_and_the_bought_boosters_show_on_the_button()
    {
        // Booster 2 is the scratching one. It is unlocked but none is owned, so its button shows a
        // plus sign in place of a count, and 100 gold is exactly the price of three.
        using var f = new ShopFixture(gold: 100, profile: p => p.UnlockBoosters.Add(2));
        f.Game.WaitForBoard();
        var button = f.Game.Gameplay.ScratchingBt!;
        Assert.Equal("+", button.TextAmountSkill!.Value);
        f.Engine.Tap(Pibo.Engine.Testing.HeadlessEngine.CenterOf(button.BoosterBt!.gameObject));
        var popup = (BuyBooster)f.Game.WaitForScene(C.Scenes.Popups.BuyBooster);
        Assert.Equal(TextHelper.GetTextByKey("booster_title_2"), popup.TitleText!.Value);
        f.Tap("Panel/BuyBt");
        f.Settle();
        Assert.Equal((0, 3), (f.Profile.Gold, f.Profile.AmountSkillScratching));
        Assert.Equal("3", button.TextAmountSkill.Value);
        Assert.Equal(1, f.Game.PlaysOf(C.AudioIds.Sound.BuyBoosterSuccess));
    }

    [Fact]
    public void The_daily_subscription_reward_grants_its_items_once_and_records_its_gold_and_the_claim()
    {
        using var f = new ShopFixture();
        var reward = f.Open<DailySubscriptionReward>(C.Scenes.Popups.DailySubscriptionReward);
        // The labels announce 50 gold and one of each booster, the same amounts the claim has to
        // add below.
        Assert.Equal(("50", "1", "1", "1"), (reward.GoldValueText!.Value, reward.ThunderValueText!.Value, reward.ScratchingValueText!.Value, reward.PurringValueText!.Value));
        f.Tap("ClaimBtn");
        f.Settle();
        Assert.Equal((50, 1, 1, 1), (f.Profile.Gold, f.Profile.AmountSkillLightning, f.Profile.AmountSkillScratching, f.Profile.AmountSkillPurring));
        Assert.True(f.Profile.IsBoosterUnlocked(1) && f.Profile.IsBoosterUnlocked(2) && f.Profile.IsBoosterUnlocked(3));
        // Fourteen digits match the yyyyMMddHHmmss form of the saved dates. Only the form is
        // checked, since the moment of the claim varies.
        Assert.Matches(@"^\d{14}$", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeClaimDailySubscriptionReward, ""));
        Assert.NotEqual(C.Scenes.Popups.DailySubscriptionReward, SceneManager.Top()?.SceneName());
        var analytics = File.ReadAllText(Path.Combine(f.Game.DataDir, "analytics", "back_end.jsonl"));
        Assert.Contains("daily_subscription_iap", analytics);
    }

    [Fact]
    public void A_subscribed_player_sees_the_grey_buy_button_with_the_subscribed_text_and_buying_it_stores_both_dates()
    {
        using var f = new ShopFixture();
        var offer = f.Open<IAPFullSubscription>(C.Scenes.Popups.IAPFullSubscription);
        Assert.True(offer.BuyBt!.Enable);
        Assert.Equal(ShopArt.BuyAnimation, offer.BuySkeleton!.AnimationState.GetCurrent(0)?.Animation.Name);
        // The popup holds one description per language and must show exactly one; two active at
        // once would overlap.
        Assert.Single(new[] { offer.DescriptionEng, offer.DescriptionRusi, offer.DescriptionJapan, offer.DescriptionChinese, offer.DescriptionFrench, offer.DescriptionGerman }, d => d!.activeSelf);
        f.Tap("Panel/BuyBt");
        f.Settle();
        // The purchase hands out the daily 50 gold and booster itself.
        Assert.Equal((50, 1), (f.Profile.Gold, f.Profile.AmountSkillLightning));
        var bought = PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP, "");
        Assert.Matches(@"^\d{14}$", bought);
        // Both dates carry the same stamp, so the day's reward is recorded as claimed together
        // with the purchase.
        Assert.Equal(bought, PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeClaimDailySubscriptionReward, ""));
        Assert.Equal((TextHelper.GetTextByKey("noads.congratulations.text"), TextHelper.GetTextByKey("membership.purchased_successfully_1")), f.Boxes.Single());

        Assert.True(UserHelper.IsInIAPSubscriptionTime);
        Assert.False(offer.BuyBt.Enable);
        Assert.Equal(ShopArt.BuyDisabledAnimation, offer.BuySkeleton.AnimationState.GetCurrent(0)?.Animation.Name);
        Assert.Equal(TextHelper.GetTextByKey("noads.subscribed.text"), offer.PriceText!.Value);
    }

    [Fact]
    public void The_promotion_offer_counts_down_in_days_hours_and_minutes_and_its_purchase_ends_the_window()
    {
        // The window lasts 3 days. Opened 20 h 55 min 30 s ago, it has 2 days, 3 h, 4 min and 30 s
        // left, shown as 2, 03 and 04. The spare 30 s keep the minute from changing while the
        // popup opens, and 60 s later it reads 03.
        using var f = new ShopFixture(promotion: true, beforeStart: g => g.WriteSetting(C.PlayerPrefKeys.Version104OpenDate,
            g.Engine.Clock.Now.AddHours(-20).AddMinutes(-55).AddSeconds(-30).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)));
        var offer = f.Open<IAPPromo>(C.Scenes.Popups.IAPPromo);
        Assert.Equal(("2", "03", "04"), (offer.DayText!.Value, offer.HourText!.Value, offer.MinuteText!.Value));
        f.Game.GameSeconds(60);
        Assert.Equal(("2", "03", "03"), (offer.DayText.Value, offer.HourText.Value, offer.MinuteText.Value));
        f.Tap("Panel/BuyBt");
        f.Settle();
        Assert.Equal(500, f.Profile.Gold);
        // More than two days were left, so it is the purchase that ends the window and not the
        // clock.
        Assert.False(UserHelper.IsInIAPPromotionDay());
        f.Tap("OKBt");
        f.Settle();
        Assert.NotEqual(C.Scenes.Popups.IAPPromo, SceneManager.Top()?.SceneName());
    }

    [Fact]
    public void The_subscription_offers_buy_button_only_runs_its_openers_action()
    {
        using var f = new ShopFixture();
        var offer = f.Open<IAPSubscription>(C.Scenes.Popups.IAPSubscription);
        // Tapped before any action is set, the button must do nothing and must not throw; only the
        // second tap counts as a run.
        f.Tap("Panel/BuyBt");
        int runs = 0;
        offer.OnSubscriptionClicked = () => runs++;
        f.Tap("Panel/BuyBt");
        Assert.Equal(1, runs);
        // The popup sells nothing itself, so the gold stays at 0 even after the action has run.
        Assert.Equal(0, f.Profile.Gold);
        Assert.Equal(SubscriptionButton.PriceLabel(), offer.PriceText!.Value);
    }
}
