/*
 * Plays the end of a game, the pause popup and the notification question through the game's real
 * startup, with a saved player. Each test writes the save, starts the game up to a ready board,
 * brings on a popup by topping out or tapping pause, and then taps buttons by name while waiting
 * for the scene that should follow. Shown texts are compared with the table of the language the
 * player was saved with, and outcomes are read from the profile, the time scale and the permission
 * state.
 */
using Gameplay;
using Pibo.Engine;
using Pibo.Sdks.Permissions;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>The end of a game, the pause popup and the permission question as the running game joins them.</summary>
public class EndGameRealStartupTests
{
    /// <summary>
    /// Saved data has to be in place before the game starts and reads it, so the extra writes in
    /// before run after the standard player is written and ahead of RunToFirstScreen.
    /// </summary>
    private static RealGameFixture ReturningPlayer(SystemLanguage language, Action<RealGameFixture>? before = null)
    {
        var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;   // no continue offer and no interstitial before the popups
        before?.Invoke(f);
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.RealSeconds(4);
        return f;
    }

    /// <summary>
    /// Looks the key up in the named language's table, not the one in use, so a popup shown in
    /// another language fails the test. It needs the data service of the started game.
    /// </summary>
    private static string Text(SystemLanguage language, string key) => TextHelper.TableFor(G.DataService!, language)![key];

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.German)]
    public void A_lost_game_ends_in_the_results_popup_in_the_players_language_and_its_replay_starts_the_next_game(SystemLanguage language)
    {
        using var f = ReturningPlayer(language);
        f.TopOut(score: 640);
        var popup = (GameOver)f.WaitForScene(C.Scenes.Popups.GameOver, 30);
        Assert.NotNull(popup.OnReplay);
        f.RealSeconds(2.5f);
        var texts = f.Texts();
        foreach (var key in new[] { "gameover.title", "gameover.yourscore.text", "gameover.replay.button", "home.rank.text" })
            Assert.Contains(Text(language, key), texts);
        Assert.Contains("640", texts);
        // The best score is expected to be the 640 just reached, which holds only while the saved
        // player has no higher one.
        Assert.Contains(string.Format(Text(language, "gameover.best.text"), 640), texts);

        f.Tap("ReplayBt");
        f.WaitForScene(C.Scenes.Gameplay, 10);
        f.WaitForBoard();
        Assert.Equal(0, f.Board.GetScore());
        // Read from the popup kept from before the replay, so the count covers its whole life,
        // including the tap that left it.
        Assert.Equal(1, popup.TryCharacterChecks);
    }

    [Fact]
    public void A_game_that_crosses_a_rank_shows_its_reward_and_grants_it_when_claimed()
    {
        // One game has to be enough to lift the player from rank 1 to rank 2, so the saved
        // experience must stay close below that step.
        using var f = ReturningPlayer(SystemLanguage.German, r => r.WriteProfile(p => { p.Exp = 490; p.Rank = 1; }));
        // Taken before the game ends, so the last check shows that neither the game nor the
        // claimed reward changed the gold.
        int gold = G.ProfileService!.Gold;
        f.TopOut();
        f.WaitForScene(C.Scenes.Popups.GameOver, 30);
        var reward = (RewardReceive)f.WaitForScene(C.Scenes.Popups.RewardReceive, 20);
        f.RealSeconds(0.5f);
        Assert.Contains(Text(SystemLanguage.German, "newrank.title") + ": 2", f.Texts());
        Assert.Contains(Text(SystemLanguage.German, "omc.continue.button"), f.Texts());
        f.Tap("Claim");
        f.Until(() => !reward.gameObject.activeSelf, "the reward popup did not close");
        Assert.Equal(2, G.ProfileService.Rank);
        // The claimed rank no longer waits among the unlocked ones, so its reward is not left to
        // be claimed again.
        Assert.Empty(G.ProfileService.GetAllRankUnlocked());
        // An absolute amount, unlike the gold, so it also depends on what the saved player starts
        // with.
        Assert.Equal(2, G.ProfileService.AmountSkillScratching);
        Assert.Equal(gold, G.ProfileService.Gold);
    }

    [Fact]
    public void The_pause_button_stops_game_time_shows_the_popup_in_the_players_language_and_resume_lets_it_run()
    {
        using var f = ReturningPlayer(SystemLanguage.German);
        f.Tap("PauseBt");
        var pause = (Pause)f.WaitForScene(C.Scenes.Popups.Pause);
        Assert.NotNull(pause.OnReplay);
        Assert.Equal(0f, Time.timeScale);
        var texts = f.Texts();
        foreach (var key in new[] { "pause.title", "pause.resume.button", "pause.restart.button", "pause.home.button", "menu.music.text", "menu.hint.text", "menu.howtoplay.button" })
            Assert.Contains(Text(SystemLanguage.German, key), texts);
        // Restart asks first, and a no leads back to the pause popup, not into the game; time runs
        // again only once that popup is closed.
        f.Tap("RestartBtn");
        f.WaitForScene(C.Scenes.Popups.YesNo);
        Assert.Contains(Text(SystemLanguage.German, "htp.content.text2"), f.Texts());
        f.Tap("NoBtn");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Tap("CloseBtn");
        f.WaitForScene(C.Scenes.Gameplay);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_popup_shown_again_opens_as_a_screen_while_an_object_coming_on_at_the_play_screens_root_does_not()
    {
        using var f = ReturningPlayer(SystemLanguage.English);
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Tap("CloseBtn");
        f.WaitForScene(C.Scenes.Gameplay);
        // Lets the opening state of the earlier screens run out, so that a true value later can
        // only come from what happens next.
        f.RealSeconds(5);
        Assert.False(ScreenOpening.Now);

        // As the play screen's effects kept for reuse come and go in play.
        var effect = new GameObject("Effect");
        effect.SetActive(false);
        f.RealSeconds(0.1f);
        effect.SetActive(true);
        Assert.False(ScreenOpening.Now);

        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        // Has to be read as soon as the popup is up: the state is a short window, and 1.1 s later
        // it is expected to be over.
        Assert.True(ScreenOpening.Now);
        Assert.False(ScreenOpening.Loading);
        f.RealSeconds(1.1f);
        Assert.False(ScreenOpening.Now);
    }

    [Fact]
    public void A_yes_to_the_permission_question_asks_the_system_and_the_results_follow()
    {
        // With this count saved before startup, the question comes ahead of the results when the
        // game ends.
        using var f = ReturningPlayer(SystemLanguage.English, r => r.WriteSetting(C.PlayerPrefKeys.TotalShowGameOverCount, 3));
        f.TopOut();
        f.WaitForScene(C.Scenes.Popups.RequestPermission, 30);
        Assert.Contains(Text(SystemLanguage.English, "permission.content.text"), f.Texts());
        f.Tap("YesBtn");
        f.Until(() => NotificationPermission.IsPromptShown, "the system's prompt did not come");
        // The results open while the system's prompt is still unanswered, so the game does not
        // wait for the player's choice.
        f.WaitForScene(C.Scenes.Popups.GameOver, 10);
        // The system's prompt stands above every scene; its "Allow" is tapped where it is drawn.
        f.Engine.Tap(Pibo.Engine.Testing.HeadlessEngine.CenterOf(GameObject.Find(NotificationPermission.AllowButtonName)!));
        Assert.False(NotificationPermission.IsPromptShown);
        Assert.Equal(NotificationPermission.Status.Granted, NotificationPermission.Current);
        // Once granted, the game must not put its own question again.
        Assert.False(UserHelper.CanShowPushNotifPermission());
    }
}
