/*
 * Drives the popup dialogs as a player would: the fixture opens a scene with its payload, taps
 * buttons and reports which dialog is on top. Results are read from the dialog's own texts, from
 * PlayerPrefs, from the pages PageOpener recorded and from the engine's log. Closing takes some
 * frames, so the tests wait with Until or Seconds before they look at the top scene.
 */
using Pibo.Engine;
using Pibo.Sdks.Pages;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public class DialogTests
{
    /// <summary>
    /// One flag chooses between two buttons. Exactly one of them is active, and the test taps that
    /// one, so each case also proves that the visible button closes the box.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_box_shows_its_texts_and_one_closing_button(bool ok)
    {
        using var f = new EndGameFixture();
        var box = f.Open<MessageBox>(C.Scenes.Popups.MessageBox, new MessageBox.MessageBoxData { Title = "OOPS!!", Message = "Try again", UseOkButton = ok });
        Assert.Equal("OOPS!!", box.Title!.Value);
        Assert.Equal("Try again", box.Msg!.Value);
        Assert.Equal(ok, box.OKBt!.gameObject.activeSelf);
        Assert.Equal(!ok, box.CloseBt!.gameObject.activeSelf);
        f.Tap(ok ? box.OKBt : box.CloseBt);
        Assert.True(f.Engine.Until(() => f.Top<MessageBox>() is null, 2));
    }

    [Fact]
    public void A_confirmation_runs_the_callers_actions_and_without_OnNo_its_no_does_nothing()
    {
        using var f = new EndGameFixture();
        int yes = 0;
        var dialog = f.Open<YesNoController>(C.Scenes.Popups.YesNo, new YesNoController.Data
        {
            Title = "", Description = "Sure?", Yes = "OK", OnYes = () => yes++,
        });
        Assert.Equal("OK", dialog.YesBtn!.Text);
        f.Tap(dialog.NoBtn);
        // A full second leaves time for a closing dialog to go, so finding it still on top shows
        // that No left it open.
        f.Engine.Seconds(1);
        Assert.Same(dialog, f.Top<YesNoController>());
        f.Tap(dialog.YesBtn);
        // The second tap counts as well, because the first neither closes the dialog nor switches
        // its button off.
        f.Tap(dialog.YesBtn);
        Assert.Equal(2, yes);
        Assert.Same(dialog, f.Top<YesNoController>());   // only the caller closes it
    }

    private static Rates OpenRating(EndGameFixture f) => f.Open<Rates>(C.Scenes.Popups.Rate, new Rates.Data());

    [Fact]
    public void Showing_the_rating_already_postpones_the_next_one_even_when_the_player_rates()
    {
        using var f = new EndGameFixture();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalShowGameOverCount, 4);
        var rating = OpenRating(f);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.Rate.HasShowRate, 0));
        // Written on opening, before any tap: with 4 game-overs counted, the next showing is due
        // at 4 + 5 = 9.
        Assert.Equal(4 + 5, PlayerPrefs.GetInt(C.PlayerPrefKeys.Rate.NextSessionToShowRate, 0));
        Assert.Equal("Enjoying Pibo?", rating.TitleText!.Value);
        f.Tap(rating.RateBt);
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.Rate.HasRateApp, 0));
        // The link goes through Uri so that both sides have the same normalised form; comparing
        // whole lists also proves that just one page was opened.
        Assert.Equal(new[] { new Uri(C.Link.LinkRateApp).AbsoluteUri }, PageOpener.Opened);
        Assert.True(f.Engine.Until(() => f.Top<Rates>() is null, 1));
    }

    /// <summary>
    /// The dialog stays open after the first No and uses the same two buttons again with new
    /// meanings: RateBt now leads to feedback and NoBtn closes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_no_turns_the_rating_into_the_sad_cat_whose_yes_opens_feedback_and_whose_no_closes(bool yes)
    {
        using var f = new EndGameFixture();
        var opened = new List<string>();
        SceneManager.OnSceneOpen += c => opened.Add(c.SceneName());
        // Gives the yes case a minimal Feedback scene to open, just a named probe with a canvas.
        SceneManagement.Register(C.Scenes.Popups.Feedback, _ => SceneRoot.Create<SceneProbe>(C.Scenes.Popups.Feedback, p =>
        {
            p.Name = C.Scenes.Popups.Feedback;
            SceneRoot.AddCanvas(p, "Canvas");
        }));
        var rating = OpenRating(f);
        f.Tap(rating.NoBtn);
        f.Engine.Seconds(1);
        Assert.True(rating.IsSecondStep);
        Assert.Equal(Rates.SadTitle, rating.TitleText!.Value);
        Assert.Equal("Ok,sure", rating.YesButtonText!.Value);
        Assert.Same(rating.SpriteCatSad, rating.IconCat!.sprite);

        f.Tap(yes ? rating.RateBt : rating.NoBtn);
        f.Engine.Seconds(1);
        Assert.Null(f.Top<Rates>());
        Assert.Equal(yes, opened.Contains(C.Scenes.Popups.Feedback));
        // Holds for yes too: in the second step RateBt no longer opens the rating link.
        Assert.Empty(PageOpener.Opened);

        // A new opening must begin at the first question again, with nothing kept from the sad
        // step.
        var again = OpenRating(f);
        Assert.False(again.IsSecondStep);
        Assert.Equal("Enjoying Pibo?", again.TitleText!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_cross_promotion_counts_as_declined_until_the_player_opens_the_app(bool open)
    {
        using var f = new EndGameFixture();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalShowGameOverCount, 2);
        var promo = f.Open<CrossPromo>(C.Scenes.Popups.CrossPromo, new CrossPromo.Data());
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.CrossPromo.HasShowCrossPromo, 0));
        // The count of 2 game-overs plus 10 gives 12, stored on opening whatever the player does
        // next.
        Assert.Equal(12, PlayerPrefs.GetInt(C.PlayerPrefKeys.CrossPromo.NextSessionToShowCrosssPromo, 0));
        f.Tap(open ? promo.OpenAppBt : promo.CloseBtn);
        // The fallback is 0 as well, so the declined case passes whether the key holds 0 or was
        // never written.
        Assert.Equal(open ? 1 : 0, PlayerPrefs.GetInt(C.PlayerPrefKeys.CrossPromo.HasClickCrossPromo, 0));
        Assert.Equal(open ? 1 : 0, PageOpener.Opened.Count);
        Assert.True(f.Engine.Until(() => f.Top<CrossPromo>() is null, 1));
    }

    [Fact]
    public void Dialogs_opened_with_a_payload_of_another_type_are_logged_and_stay_shut()
    {
        using var f = new EndGameFixture();
        // A valid payload for another dialog, so each scene listed below has to reject it by its
        // type.
        var wrong = new ClaimGiftPopups.Data();
        foreach (var scene in new[] { C.Scenes.Popups.MessageBox, C.Scenes.Popups.YesNo, C.Scenes.Popups.Rate, C.Scenes.Popups.Pause, C.Scenes.Popups.RewardReceive, C.Scenes.Popups.TryCharacter })
        {
            SceneManager.View(scene, false, true, wrong, false);
            f.Engine.Seconds(1);
            Assert.True(SceneManager.Top() is Gameplay.GameplayController, scene + " opened");
            Assert.True(f.Engine.LogLines.Contains($"SceneManager: opening the scene '{scene}' failed"), scene + " was not logged");
        }
        // Pause is among the scenes tried, so a failed opening must leave neither a stopped clock
        // nor a shield over the game.
        Assert.Equal(1f, Time.timeScale);
        Assert.False(SceneManager.ActiveShield());
    }
}
