using Gameplay;
using Pibo.Engine;
using Scenes;
using UI;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

public class HeroPickerTests
{
    private static MetaFixture OnHome(Action<MetaFixture>? profile = null, bool rewardedVideo = false) =>
        new(rewardedVideo: rewardedVideo, screen: C.Scenes.Home, beforeScreen: f =>
        {
            f.Profile.ResetDailyRewardIfAny();
            f.Profile.ClaimDailyReward(0);   // no offer in the way
            profile?.Invoke(f);
        });

    private static CharacterSelect Picker(MetaFixture f)
    {
        var picker = f.Home.CharacterSelect!;
        f.Tap(f.Home.OpenSpecialCharacterBtn);
        f.Engine.Seconds(CharacterSelect.SlideSeconds + 0.1f);
        return picker;
    }

    private static void PageTo(MetaFixture f, CharacterSelect picker, int hero)
    {
        picker.SnapScroll!.GoToScreen(hero);
        Assert.True(f.Engine.Until(() => !picker.SnapScroll.IsMoving, 5));
        f.Engine.Seconds(0.6f);
        Assert.Equal(hero, picker.LastPageIdx);
    }

    private static bool Shown(XButton? button) => button!.gameObject.activeSelf;

    [Fact]
    public void The_picker_slides_up_on_the_chosen_hero_with_locked_cards_grey_and_the_default_hero_owned()
    {
        using var f = OnHome();
        var picker = Picker(f);
        Assert.InRange(((RectTransform)picker.transform).WorldRect().yMax, 1300, 1920);
        Assert.Equal(0, picker.LastPageIdx);
        Assert.False(picker.Items[0]!.IsLocked);
        Assert.All(picker.Items.Skip(1), card => Assert.True(card!.IsLocked && card.board!.Grey && card.Character!.Grey));
        Assert.Equal(CharacterSelect.FrontScale, picker.Items[0]!.transform.localScale.X, 3);
        Assert.Equal(CharacterSelect.BackScale, picker.Items[3]!.transform.localScale.X, 3);
        Assert.Equal("", picker.Desc!.Value);
        Assert.True(Shown(picker.SelectBt) && !Shown(picker.BuyBt) && !Shown(picker.TryBt));
        Assert.Equal(("Selected", false), (picker.SelectBt!.Text, picker.SelectBt.Enable));

        PageTo(f, picker, 2);
        Assert.Equal(CharacterSelect.FrontScale, picker.Items[2]!.transform.localScale.X, 3);
        Assert.Equal(CharacterSelect.BackScale, picker.Items[0]!.transform.localScale.X, 3);
        Assert.Equal("Every 3 levels, turns 2 blocks into lightning blocks.", picker.Desc.Value);
        Assert.True(!Shown(picker.SelectBt) && Shown(picker.BuyBt) && Shown(picker.TryBt));
        Assert.Equal("500", picker.BuyBt!.Text);

        f.Tap(picker.SelectBt);   // hidden, and the hero is locked: nothing
        Assert.Equal(0, f.Profile.CurrentCharacterSkin);
        f.Tap(picker.CloseBt);
        f.Engine.Seconds(CharacterSelect.SlideSeconds + 0.1f);
        Assert.True(((RectTransform)picker.transform).WorldRect().yMax < 0);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Buying_takes_exactly_the_price_and_one_gold_short_sends_the_player_to_the_shop(int gold, bool bought)
    {
        using var f = OnHome(p => p.Profile.AddGold(gold));
        var picker = Picker(f);
        PageTo(f, picker, (int)MainCharacter.Skin.Qoli_Magician);
        int selections = 0;
        picker.OnSelectCharacter += _ => selections++;
        f.Tap(picker.BuyBt);
        Assert.Equal(bought ? 0 : gold, f.Profile.Gold);
        Assert.Equal(bought, f.Profile.IsCharacterUnlocked(4));
        Assert.Equal(bought ? 4 : 0, f.Profile.CurrentCharacterSkin);
        Assert.Equal(bought ? 1 : 0, selections);
        if (bought)
        {
            Assert.False(picker.Items[4]!.IsLocked);
            Assert.Equal(("Selected", false), (picker.SelectBt!.Text, picker.SelectBt.Enable));
            f.Engine.Seconds(0.3f);
            Assert.Equal(MainCharacter.Skin.Qoli_Magician, (MainCharacter.Skin)f.Profile.CurrentCharacterSkin);
            f.Tap(picker.BuyBt);   // owned now: a second buy takes nothing
            Assert.Equal(0, f.Profile.Gold);
        }
        else
            Assert.True(f.Engine.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Popups.Shop, 5), "the shop did not open");
    }

    [Fact]
    public void Selecting_the_chosen_hero_while_another_is_lent_ends_the_trial_and_keeps_the_hero()
    {
        using var f = OnHome(p =>
        {
            p.Profile.UnlockCharacter(1);
            p.Profile.SetCurrentChacracterSkin(1);
            p.Profile.SetChacracterSkinTrial(3);
        });
        var picker = Picker(f);
        Assert.Equal(1, picker.LastPageIdx);
        Assert.Equal(("Select", true), (picker.SelectBt!.Text, picker.SelectBt.Enable));
        f.Tap(picker.SelectBt);
        Assert.Equal((1, 0), (f.Profile.CurrentCharacterSkin, f.Profile.CharacterSkinTrial));
        Assert.Equal(("Selected", false), (picker.SelectBt.Text, picker.SelectBt.Enable));

        PageTo(f, picker, 0);
        f.Tap(picker.SelectBt);
        Assert.Equal(0, f.Profile.CurrentCharacterSkin);
        Assert.True(picker.Items[0]!.stick!.activeSelf);
        Assert.False(picker.Items[1]!.stick!.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]     // watched: the trial hero plays a game at once
    [InlineData(true, false)]    // closed early: nothing changes
    [InlineData(false, false)]   // no video: a bubble says so
    public void Trying_a_locked_hero_for_a_video_starts_a_game_with_it(bool video, bool watched)
    {
        using var f = OnHome(rewardedVideo: video);
        var picker = Picker(f);
        PageTo(f, picker, (int)MainCharacter.Skin.Character_King);
        f.NextVideo(watched);
        f.Tap(picker.TryBt);
        f.Engine.Seconds(1);
        Assert.Equal(watched ? 3 : 0, f.Profile.CharacterSkinTrial);
        Assert.False(f.Profile.IsCharacterUnlocked(3));
        Assert.Equal(!video, picker.popupNoAds!.activeSelf);
        Assert.Equal(video ? 1 : 0, f.Taps("btn_try_cha_popup_home"));
        Assert.Equal(watched, f.Engine.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Gameplay, 3));
    }
}
