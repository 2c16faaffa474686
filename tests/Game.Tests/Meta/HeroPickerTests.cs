/*
 * Checks the hero picker on the Home screen: its slide, its cards and buttons, and what buying,
 * selecting and trying a hero do to the profile. OnHome builds Home with the day's reward already
 * claimed, Picker opens the panel and waits out its slide, and PageTo brings a hero to the front,
 * since the buttons act on the hero in front. The last two tests work the panel step by step
 * instead, because they switch on the static ArtHold.ArtMadeLater, which makes a slide wait for
 * its art. They must switch it off again at the end.
 */
using Gameplay;
using Pibo.Engine;
using Scenes;
using UI;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

public class HeroPickerTests
{
    /// <summary>
    /// The optional profile action runs after the claim and before Home is shown, so the screen and
    /// its picker start from what it sets.
    /// </summary>
    private static MetaFixture OnHome(Action<MetaFixture>? profile = null, bool rewardedVideo = false) =>
        new(rewardedVideo: rewardedVideo, screen: C.Scenes.Home, beforeScreen: f =>
        {
            f.Profile.ResetDailyRewardIfAny();
            f.Profile.ClaimDailyReward(0);   // no offer in the way
            profile?.Invoke(f);
        });

    /// <summary>
    /// Returns once the slide is over. This relies on the art not being held back, so the tests
    /// that hold it tap the button themselves.
    /// </summary>
    private static CharacterSelect Picker(MetaFixture f)
    {
        var picker = f.Home.CharacterSelect!;
        f.Tap(f.Home.OpenSpecialCharacterBtn);
        f.Engine.Seconds(CharacterSelect.SlideSeconds + 0.1f);
        return picker;
    }

    /// <summary>
    /// The hero's number is also its page. The snap has to stop first, and the further 0.6 seconds
    /// lets the picker settle on the page before LastPageIdx is read.
    /// </summary>
    private static void PageTo(MetaFixture f, CharacterSelect picker, int hero)
    {
        picker.SnapScroll!.GoToScreen(hero);
        Assert.True(f.Engine.Until(() => !picker.SnapScroll.IsMoving, 5));
        f.Engine.Seconds(0.6f);
        Assert.Equal(hero, picker.LastPageIdx);
    }

    /// <summary>
    /// A button missing from the picker throws here and fails the test, so it cannot pass for a
    /// hidden one.
    /// </summary>
    private static bool Shown(XButton? button) => button!.gameObject.activeSelf;

    [Fact]
    public void The_picker_slides_up_on_the_chosen_hero_with_locked_cards_grey_and_the_default_hero_owned()
    {
        using var f = OnHome();
        var picker = Picker(f);
        // The panel's top edge tells where it is: between 1300 and 1920 it is up, and under 0 the
        // whole panel lies below the screen.
        Assert.InRange(((RectTransform)picker.transform).WorldRect().yMax, 1300, 1920);
        Assert.Equal(0, picker.LastPageIdx);
        Assert.False(picker.Items[0]!.IsLocked);
        // Only hero 0 is owned in a fresh profile. The other cards must be locked, with both the
        // board and the figure grey.
        Assert.All(picker.Items.Skip(1), card => Assert.True(card!.IsLocked && card.board!.Grey && card.Character!.Grey));
        Assert.Equal(CharacterSelect.FrontScale, picker.Items[0]!.transform.localScale.X, 3);
        Assert.Equal(CharacterSelect.BackScale, picker.Items[3]!.transform.localScale.X, 3);
        Assert.Equal("", picker.Desc!.Value);
        Assert.True(Shown(picker.SelectBt) && !Shown(picker.BuyBt) && !Shown(picker.TryBt));
        // The owned hero is already the chosen one, so the button names that state and cannot be
        // pressed.
        Assert.Equal(("Selected", false), (picker.SelectBt!.Text, picker.SelectBt.Enable));

        PageTo(f, picker, 2);
        Assert.Equal(CharacterSelect.FrontScale, picker.Items[2]!.transform.localScale.X, 3);
        // The scales must swap with the page: the card that was in front shrinks as card 2 grows.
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
        // The price is 500, so 500 gold leaves 0, while 499 buys nothing and stays at 499.
        using var f = OnHome(p => p.Profile.AddGold(gold));
        var picker = Picker(f);
        PageTo(f, picker, (int)MainCharacter.Skin.Qoli_Magician);
        int selections = 0;
        // Counts the event to show that buying also selects the hero, and does so once.
        picker.OnSelectCharacter += _ => selections++;
        f.Tap(picker.BuyBt);
        Assert.Equal(bought ? 0 : gold, f.Profile.Gold);
        Assert.Equal(bought, f.Profile.IsCharacterUnlocked(4));
        Assert.Equal(bought ? 4 : 0, f.Profile.CurrentCharacterSkin);
        Assert.Equal(bought ? 1 : 0, selections);
        if (bought)
        {
            Assert.False(picker.Items[4]!.IsLocked);
            // After the purchase the select button takes over and is already spent, with no
            // separate tap to choose the hero.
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
        // Hero 1 is owned and chosen while hero 3 is only lent, so the profile holds two different
        // heroes at once.
        using var f = OnHome(p =>
        {
            p.Profile.UnlockCharacter(1);
            p.Profile.SetCurrentChacracterSkin(1);
            p.Profile.SetChacracterSkinTrial(3);
        });
        var picker = Picker(f);
        // The picker opens on the player's own hero, not on the lent one.
        Assert.Equal(1, picker.LastPageIdx);
        // While the trial runs, the chosen hero can be selected again. That tap is what ends the
        // trial.
        Assert.Equal(("Select", true), (picker.SelectBt!.Text, picker.SelectBt.Enable));
        f.Tap(picker.SelectBt);
        // A trial value of 0 means that no hero is lent.
        Assert.Equal((1, 0), (f.Profile.CurrentCharacterSkin, f.Profile.CharacterSkinTrial));
        Assert.Equal(("Selected", false), (picker.SelectBt.Text, picker.SelectBt.Enable));

        PageTo(f, picker, 0);
        f.Tap(picker.SelectBt);
        Assert.Equal(0, f.Profile.CurrentCharacterSkin);
        // The mark on the cards has to move along with the choice, from card 1 to card 0.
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
        // Sets how the next video ends, so it has to come before the tap that starts one.
        f.NextVideo(watched);
        f.Tap(picker.TryBt);
        f.Engine.Seconds(1);
        // A trial only lends the hero: number 3 goes into the trial slot and stays locked in the
        // profile.
        Assert.Equal(watched ? 3 : 0, f.Profile.CharacterSkinTrial);
        Assert.False(f.Profile.IsCharacterUnlocked(3));
        Assert.Equal(!video, picker.popupNoAds!.activeSelf);
        // The tap is reported only when there is a video to show. Without one, the bubble is the
        // whole answer.
        Assert.Equal(video ? 1 : 0, f.Taps("btn_try_cha_popup_home"));
        // Until gives false when the three seconds run out, so the rows without a watched video
        // also prove that no game starts.
        Assert.Equal(watched, f.Engine.Until(() => SceneManager.Top()?.SceneName() == C.Scenes.Gameplay, 3));
    }
    /// <summary>
    /// The ways the picker opens and closes. Steps: open and close tap the buttons; wait lets a whole slide
    /// pass, half half of one; art is the renderer telling that the panel's art, made again, is ready;
    /// renderer puts one in (art then comes from workers, so a slide waits for it).
    /// </summary>
    [Theory]
    [InlineData("open wait", true)]
    [InlineData("open wait close wait", false)]
    [InlineData("open half close wait", false)]
    [InlineData("open wait close half open wait", true)]
    [InlineData("open wait close wait open wait", true)]
    [InlineData("renderer open wait", false)]        // its art is not ready: it waits below the screen
    [InlineData("renderer open wait art wait", true)]
    [InlineData("renderer open close art wait", false)]
    [InlineData("renderer open wait art wait close wait open wait art wait", true)]
    public void The_picker_is_out_only_while_shown_and_slides_up_once_its_art_is_ready(string steps, bool up)
    {
        using var f = OnHome();
        var picker = f.Home.CharacterSelect!;
        var hold = picker.GetComponent<ArtHold>()!;
        var rect = (RectTransform)picker.transform;
        Assert.False(picker.gameObject.activeSelf);
        // The flag is static and outlives the fixture. Left on after a failed assertion, it would
        // hold back the slides of later tests.
        try
        {
            foreach (var step in steps.Split(' '))
            {
                switch (step)
                {
                    case "renderer": ArtHold.ArtMadeLater = true; break;
                    case "open": f.Tap(f.Home.OpenSpecialCharacterBtn); break;
                    case "close": f.Tap(picker.CloseBt); break;
                    // Plays the renderer's part by reporting the art as ready. In the row that
                    // closes first, this late report must not bring the panel back up.
                    case "art": hold.Prepared(waiting: false); break;
                    case "wait": f.Engine.Seconds(CharacterSelect.SlideSeconds + 0.1f); break;
                    // Leaves the panel in the middle of its slide, so that the next tap has to
                    // turn it around.
                    case "half": f.Engine.Seconds(CharacterSelect.SlideSeconds / 2); break;
                }
                // Never seen before its art is ready: until then it stays below the screen.
                if (picker.SlideWaits) Assert.True(rect.WorldRect().yMax < 0, $"{step}: the panel moved before its art was ready");
            }
            if (up)
            {
                Assert.True(picker.gameObject.activeSelf);
                Assert.InRange(rect.WorldRect().yMax, 1300, 1920);
            }
            else
            {
                // "renderer open wait" ends here with the panel active but below the screen, and
                // "open wait close wait" ends here with it inactive.
                Assert.True(rect.WorldRect().yMax < 0);
                // Closed, it is put away; still waiting for its art, it is out but not seen.
                Assert.Equal(picker.SlideWaits, picker.gameObject.activeSelf);
            }
        }
        finally { ArtHold.ArtMadeLater = false; }
    }

    [Fact]
    public void A_picker_whose_art_never_says_ready_slides_up_after_the_longest_wait()
    {
        using var f = OnHome();
        var picker = f.Home.CharacterSelect!;
        try
        {
            ArtHold.ArtMadeLater = true;
            f.Tap(f.Home.OpenSpecialCharacterBtn);
            // At 80 percent of the longest wait the panel must still be held. The remaining 20
            // percent plus one slide then has to bring it up with no report from the art.
            f.Engine.Seconds(CharacterSelect.ArtWaitSeconds * 0.8f);
            Assert.True(picker.SlideWaits);
            f.Engine.Seconds(CharacterSelect.ArtWaitSeconds * 0.2f + CharacterSelect.SlideSeconds + 0.1f);
            Assert.False(picker.SlideWaits);
            Assert.InRange(((RectTransform)picker.transform).WorldRect().yMax, 1300, 1920);
        }
        finally { ArtHold.ArtMadeLater = false; }
    }
}
