/*
 * Opens the hero trial, retention chest, bonus gold, gift offer, reward card and permission popups
 * on a game fixture and checks what they show, store and pay. A test usually sets saved
 * preferences and unlocked heroes first, because the popups read them on opening, then opens the
 * popup, taps a button and lets engine time pass before checking the outcome. Results are read
 * back from the profile, the preferences or the popup on top.
 */
using Pibo.Engine;
using Pibo.Sdks.Ads;
using Scenes.Popups;
using RewardPanel = UI.Rewards.RewardPanel;
using Reward = C.GameplayConfig.Reward;
using Utils;
using Xunit;
using ZZ;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

public class TrialAndRewardPopupTests
{
    /// <summary>
    /// The play action is attached through `OnShown`, because the popup instance does not exist yet
    /// when its data is built.
    /// </summary>
    private static TryCharacter OpenTrial(EndGameFixture f, Action? onPlay = null)
    {
        var data = new TryCharacter.TryCharacterData { SceneOpen = C.Scenes.Popups.GameOver };
        data.OnShown = c => ((TryCharacter)c).OnPlayGameNow = onPlay;
        return f.Open<TryCharacter>(C.Scenes.Popups.TryCharacter, data);
    }

    /// <summary>
    /// Hero 5 is the wizard. With 1 and 4 unlocked, the offer is 5 while it is locked; once 5 is
    /// owned too, only 2 and 3 remain to be drawn.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 5 })]
    [InlineData(true, new[] { 2, 3 })]   // the wizard already owned: a video for nothing, so a locked hero instead
    public void The_first_offer_is_the_wizard_while_it_is_locked_and_stores_the_game_over_count(bool wizardOwned, int[] offered)
    {
        using var f = new EndGameFixture();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalShowGameOverCount, 12);
        f.Profile.UnlockCharacter(1);
        f.Profile.UnlockCharacter(4);
        if (wizardOwned) f.Profile.UnlockCharacter(5);
        var trial = OpenTrial(f);
        // The current game-over count is saved under this key. A value above zero is what the next
        // test sets to get the later offers instead of the first one.
        Assert.Equal(12, PlayerPrefs.GetInt(C.PlayerPrefKeys.FirstTryCharacter, 0));
        Assert.Contains(trial.idCharacterTrial, offered);
    }

    [Fact]
    public void Later_offers_draw_among_the_locked_heroes_and_show_one_icon_at_a_time()
    {
        using var f = new EndGameFixture();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.FirstTryCharacter, 3);
        foreach (int hero in new[] { 1, 3, 5 }) f.Profile.UnlockCharacter(hero);
        var seen = new HashSet<int>();
        TryCharacter? trial = null;
        // One draw cannot show the whole pool. If the two locked heroes are equally likely and the
        // draws independent, twelve of them miss one with a chance of 2 × (1/2)^12, about 1 in
        // 2000.
        for (int i = 0; i < 12; i++)
        {
            trial = OpenTrial(f);
            seen.Add(trial.idCharacterTrial);
            // Must hold on every opening, so an icon from an earlier offer may not stay beside the
            // new one.
            Assert.Equal(1, trial.iconParent!.childCount);
            SceneManager.Close(false);
            f.Engine.Frames(3);
        }
        Assert.Equal(new HashSet<int> { 2, 4 }, seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_video_lends_the_hero_and_plays_while_one_closed_early_keeps_the_offer(bool watched)
    {
        using var f = new EndGameFixture(rewardedVideo: true);
        int played = 0;
        var trial = OpenTrial(f, () => played++);
        // The refusal button is hidden at first and appears only after its delay, so the test runs
        // slightly past that time before checking again.
        Assert.False(trial.NoButton!.gameObject.activeSelf);
        f.Engine.Seconds(TryCharacter.NoButtonDelay + 0.1f);
        Assert.True(trial.NoButton.gameObject.activeSelf);

        // The script decides how the video ends and has to be set before the tap that starts it.
        if (watched) AdsSdk.Script.AutoWatch = true;
        else AdsSdk.Script.AutoClose = true;
        f.Tap(trial.YeahButton);
        f.Engine.Seconds(1);
        // A trial value of 0 means no hero is lent. Closing the video early leaves it at 0, does
        // not start a game and keeps the popup open for another try.
        Assert.Equal(watched ? trial.idCharacterTrial : 0, f.Profile.CharacterSkinTrial);
        Assert.Equal(watched ? 1 : 0, played);
        Assert.Equal(!watched, f.Top<TryCharacter>() is not null);
    }

    /// <summary>
    /// A first claim pays 300 and keeps the grant. The second pays 500 under grant 1 or 700 under
    /// grant 2, then sets both the claim count and the grant back to 0.
    /// </summary>
    [Theory]
    // grant, claims so far, gold paid, claims after, grant after
    [InlineData(1, 0, 300, 1, 1)]
    [InlineData(1, 1, 500, 0, 0)]
    [InlineData(2, 0, 300, 1, 2)]
    [InlineData(2, 1, 700, 0, 0)]
    [InlineData(0, 0, 300, 1, 0)]
    public void The_retention_chest_pays_by_grant_and_claim_and_the_second_claim_ends_the_grant(int grant, int claims, int gold, int claimsAfter, int grantAfter)
    {
        using var f = new EndGameFixture();
        PlayerPrefs.SetInt("grant_retention_gift", grant);
        PlayerPrefs.SetInt("claim_retention_gift_count", claims);
        int before = f.Profile.Gold;
        var chest = f.Open<RetentionGift>(C.Scenes.Popups.RetentionGift, new ZZ.Data());
        // The amount shown is compared with the same number as the gold paid below, so label and
        // payout cannot drift apart.
        Assert.Equal(gold.ToString(), chest.ValueText!.Value);
        Assert.Equal(PopupRigs.ChestAnimations[chest.Type], chest.ChestSkeleton!.AnimationName);
        f.Tap(chest.ClaimBtn);
        Assert.Equal(before + gold, f.Profile.Gold);
        Assert.Equal(claimsAfter, UserHelper.GetClaimRetentionGiftCount());
        Assert.Equal(grantAfter, UserHelper.GetGrantRetentionGiftValue());
        Assert.True(f.Engine.Until(() => f.Top<RetentionGift>() is null, 1));
    }

    [Fact]
    public void The_bonus_gold_closes_once_per_tap_and_grants_nothing_itself()
    {
        using var f = new EndGameFixture();
        int gold = f.Profile.Gold;
        // The second round shows that the popup can be opened and closed again after its first
        // use, with gold unchanged after both.
        for (int i = 0; i < 2; i++)
        {
            var bonus = f.Open<BonusGold>(C.Scenes.Popups.BonusGold, new ZZ.Data());
            f.Tap(bonus.buttonClaim);
            Assert.True(f.Engine.Until(() => f.Top<BonusGold>() is null, 1));
        }
        Assert.Equal(gold, f.Profile.Gold);
    }

    [Fact]
    public void The_gift_block_offer_shows_its_reward_and_its_buttons_do_nothing_without_actions()
    {
        using var f = new EndGameFixture();
        // Only the reward is given, with no action for yes or no. The taps must then neither fail
        // nor close the popup, which is still on top a second later.
        var gift = f.Open<ClaimGiftPopups>(C.Scenes.Popups.ClaimGift, new ClaimGiftPopups.Data { Reward = new Reward(2, RewardType.Thunderball) });
        Assert.Equal("x2", gift.GiftAmount!.text);
        Assert.Same(PopupArt.Thunderball(), gift.GiftIcon!.sprite);
        f.Tap(gift.YesBtn);
        f.Tap(gift.NoBtn);
        f.Engine.Seconds(1);
        Assert.Same(gift, f.Top<ClaimGiftPopups>());
    }

    [Theory]
    [InlineData(RewardType.Thunderball, 3, "Thunderball", "3", true)]
    [InlineData(RewardType.Gold, 15, "Gold", "15", false)]
    [InlineData(RewardType.Welcome, 60, "Welcome", "60", true)]
    [InlineData(RewardType.Robinhood, 1, "Robinhood", "1", true)]
    public void A_reward_card_shows_the_types_name_the_amount_and_what_it_does(RewardType type, int amount, string name, string shown, bool described)
    {
        using var f = new EndGameFixture();
        var popup = f.Open<RewardReceive>(C.Scenes.Popups.RewardReceive, new RewardReceive.RewardReceiveData { Title = "T", ButtonTitle = "B", Reward = new Reward(amount, type) });
        // The card is the object that the panel made for this reward type, so it has to be fetched
        // after the popup has opened.
        var card = popup.RwPanel!._rwObj!.GetComponent<UI.Rewards.Reward>()!;
        Assert.Equal(name, card.Name!.Value);
        Assert.Equal(shown, card.Amount!.Value);
        Assert.Equal(described, card.Description!.gameObject.activeSelf);
        if (described) Assert.Equal(TextHelper.GetTextByKey(RewardDescriptions[type]), card.Description.Value);
        // Gold, silver and welcome rewards use the lower panel, others the full height of 1000.
        // Welcome is a mixed case: it has the currency height, yet shows a description and hides
        // the reward text.
        bool currency = type is RewardType.Gold or RewardType.Silver or RewardType.Welcome;
        Assert.Equal(currency ? RewardReceive.CurrencyPanelHeight : 1000, popup.Panel!.sizeDelta.Y);
        Assert.Equal(type != RewardType.Welcome, popup.TextReward!.activeSelf);

        popup.Claim();
        // The popup object is switched off, not destroyed, so its layout has to be put back on
        // closing. Otherwise a booster shown after a gold reward would inherit the low panel or
        // the hidden text.
        Assert.True(f.Engine.Until(() => !popup.gameObject.activeSelf, 2));
        Assert.Equal(1000, popup.Panel.sizeDelta.Y);
        Assert.True(popup.TextReward.activeSelf);
        Assert.Null(popup.RwPanel._rwObj);
    }

    [Fact]
    public void Every_reward_type_has_a_card_and_boosters_take_their_titles_outside_English()
    {
        using var f = new EndGameFixture(language: SystemLanguage.German);
        var panel = new GameObject("panel").AddComponent<RewardPanel>();
        panel._prefabs = RewardPanel.Templates();
        // Walks the enum itself, so a newly added reward type without a card template fails here.
        foreach (var type in Enum.GetValues<RewardType>())
        {
            panel.SetData(new Reward(1, type));
            Assert.NotNull(panel._rwObj);
        }
        Assert.Equal("Donnerball", UI.Rewards.Reward.NameOf(RewardType.Thunderball));
        Assert.Equal("Gold", UI.Rewards.Reward.NameOf(RewardType.Gold));
        // With no templates left, even a known type must raise an error instead of leaving an
        // empty panel.
        panel._prefabs = Array.Empty<RewardPanel.PrefabObj>();
        Assert.Throws<InvalidOperationException>(() => panel.SetData(new Reward(1, RewardType.Gold)));
    }

    [Fact]
    public void The_permission_question_counts_as_refused_when_shown_and_a_yes_is_kept()
    {
        using var f = new EndGameFixture();
        // The count stands at 3 and the game over below makes it 4. The next question is then due
        // at 4 + 10 = 14.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalShowGameOverCount, 3);
        f.Play.TopOut();
        var question = f.WaitFor<RequestPermission>(30);
        // Stored as soon as the question appears, before any tap, so a player who quits without
        // answering is not asked again straight away.
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.PushNotif.HasShowRequestPushNotif, 0));
        Assert.Equal(4 + 10, PlayerPrefs.GetInt(C.PlayerPrefKeys.PushNotif.NextSessionToShowNotif, 0));
        Assert.False(UserHelper.CanShowPushNotifPermission());

        f.Tap(question.YesBtn);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.PushNotif.NeedShowPushNotif, 0));
        Assert.True(f.Engine.Until(() => f.Top<GameOver>() is not null, 5));
    }
}
