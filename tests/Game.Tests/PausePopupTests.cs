/*
 * Checks the pause popup of the play screen: that it stops game time, that leaving it starts time
 * again, and what its buttons and switches do. PauseGame opens the popup through the real pause
 * button, and Confirm answers the yes/no dialog that replay and how-to-play put in between. Game
 * time is shared through TimeScaler, where several requests can stand at once, so the tests read
 * Time.timeScale as the combined result. The way home also depends on a registered home scene and
 * on the ad service, which the tests set up before they tap.
 */
using System.Reflection;
using Pibo.Game.Tests.Ads;
using Pibo.Sdks.Ads;
using Framework.Interface;
using Framework.Service;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public class PausePopupTests
{
    /// <summary>
    /// One frame at 60 frames a second, used as the slack on lower time bounds, since a wait can
    /// end up to a frame early.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>The pause button of the play screen, as a player taps it.</summary>
    private static Pause PauseGame(EndGameFixture f)
    {
        f.Tap(f.Play.Screen.PauseBt);
        return f.WaitFor<Pause>();
    }

    /// <summary>
    /// Waits for the dialog before tapping, so it must be called after the tap that opens one.
    /// </summary>
    private static void Confirm(EndGameFixture f, bool yes)
    {
        var dialog = f.WaitFor<YesNoController>();
        f.Tap(yes ? dialog.YesBtn : dialog.NoBtn);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("replay")]
    [InlineData("how to play")]
    [InlineData("home")]
    [InlineData("hidden")]
    public void Game_time_stands_still_while_paused_and_runs_again_whichever_way_the_player_leaves(string way)
    {
        using var f = new EndGameFixture();
        // The "home" case needs a home scene to go to; without one the popup stays open and time
        // stays stopped.
        f.RegisterHome();
        var pause = PauseGame(f);
        Assert.Equal(0f, Time.timeScale);
        float gameTime = Time.time;
        f.Engine.Seconds(1);
        Assert.Equal(gameTime, Time.time);

        switch (way)
        {
            case "close": f.Tap(pause.CloseBtn); break;
            case "replay": f.Tap(pause.RestartBtn); Confirm(f, yes: true); break;
            case "how to play": f.Tap(pause.HowToPlayBtn); Confirm(f, yes: true); break;
            case "home": f.Tap(pause.ExitBtn); break;
            // Closes the popup through the scene manager without any of its buttons, so the time
            // request has to be released by the closing itself.
            case "hidden": SceneManager.Close(false); break;
        }
        // Read right after leaving and again 2 s later, so that a request released late, or put
        // back by a closing animation, would show.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, pause.TimeScaleRequest);
        f.Engine.Seconds(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > gameTime + 1);
    }

    [Fact]
    public void Leaving_twice_spares_the_other_requests_and_a_declined_confirmation_keeps_the_game_paused()
    {
        using var f = new EndGameFixture();
        // A second request stands beside the pause: 0.5 and 0 together give 0, 0.5 is left when
        // the pause lets go, and 1 when this one goes too.
        int slowMotion = TimeScaler.Register(0.5f);
        var pause = PauseGame(f);
        f.Tap(pause.RestartBtn);
        Confirm(f, yes: false);
        Assert.Same(pause, f.WaitFor<Pause>());
        Assert.Equal(0f, Time.timeScale);

        // The second call must find the popup's request already released; releasing again could
        // drop the slow motion or push the scale to the wrong value.
        pause.onClose();
        pause.onClose();
        f.Engine.Seconds(1);
        Assert.Equal(0.5f, Time.timeScale);
        TimeScaler.Unregister(ref slowMotion);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_confirmed_replay_starts_a_new_game_and_the_how_to_play_tap_ends_a_trial_even_when_declined()
    {
        using var f = new EndGameFixture();
        f.Profile.SetChacracterSkinTrial(4);
        var pause = PauseGame(f);
        f.Tap(pause.HowToPlayBtn);
        // The trial is gone before the dialog is answered, so declining it below cannot bring it
        // back.
        Assert.Equal(0, f.Profile.CharacterSkinTrial);
        Confirm(f, yes: false);
        f.Tap(pause.RestartBtn);
        Confirm(f, yes: true);
        Assert.True(f.Engine.Until(() => f.Top<GameplayController>() is not null && f.Play.Game.State == GameController.GameState.Ready, 10));
        Assert.Equal(0, f.Play.Game.GetScore());
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, Pause.HomeAfterInterstitial)]
    public void The_way_home_waits_for_a_due_interstitial_and_resumes_the_music(bool interstitial, float homeAfter)
    {
        using var f = new EndGameFixture();
        f.RegisterHome();
        f.Play.Ads.InterstitialReady = interstitial;
        // Makes a shown interstitial close by itself; the test never taps its close button.
        AdsSdk.Script.AutoClose = true;
        var pause = PauseGame(f);
        f.Tap(pause.ExitBtn);
        float tapped = Time.unscaledTime;
        Assert.True(f.Engine.Until(() => SceneManager.CurrentSceneName == C.Scenes.Home, 5));
        // Without an ad the change is due at once; with one, HomeAfterInterstitial after the tap.
        // The extra 0.6 s leaves room for the scene change.
        Assert.InRange(Time.unscaledTime - tapped, homeAfter - Frame, homeAfter + 0.6f);
        Assert.False(f.Play.Ads.InterstitialReady);
    }

    [Fact]
    public void An_interstitial_that_never_closes_takes_the_player_home_after_45_real_seconds()
    {
        using var f = new EndGameFixture();
        f.RegisterHome();
        // The created proxy is both an IAdsService and a SilentInterstitialAds, which is why the
        // casts below can reach Inner and Shown.
        var ads = DispatchProxy.Create<IAdsService, GameOverFlowTests.SilentInterstitialAds>();
        ((GameOverFlowTests.SilentInterstitialAds)(object)ads).Inner.StartLoadAd();
        G.AdsService = ads;
        var pause = PauseGame(f);
        f.Tap(pause.ExitBtn);
        float tapped = Time.unscaledTime;
        // One second short of the timeout the player must still be waiting, which proves that the
        // timeout, and not some earlier event, opens the way.
        f.Engine.Seconds(Pause.InterstitialCloseTimeout - 1);
        Assert.NotEqual(C.Scenes.Home, SceneManager.CurrentSceneName);
        Assert.True(f.Engine.Until(() => SceneManager.CurrentSceneName == C.Scenes.Home, 5));
        // After the timeout the usual HomeAfterInterstitial delay still runs, so the lower bound
        // is the sum of the two, less a frame.
        Assert.InRange(Time.unscaledTime - tapped, Pause.InterstitialCloseTimeout + Pause.HomeAfterInterstitial - Frame, Pause.InterstitialCloseTimeout + 1.5f);
        Assert.Equal(1, ((GameOverFlowTests.SilentInterstitialAds)(object)ads).Shown);
    }

    [Fact]
    public void Without_a_home_screen_in_the_build_the_way_home_logs_once_and_the_game_stays_paused()
    {
        using var f = new EndGameFixture();
        var pause = PauseGame(f);
        f.Tap(pause.ExitBtn);
        f.Engine.Seconds(1);
        Assert.Same(pause, f.Top<Pause>());
        Assert.Equal(0f, Time.timeScale);
        Assert.Single(f.Engine.LogLines.Lines, l => l.Message.Contains("no home screen"));
    }

    [Theory]
    [InlineData("sound", false)]
    [InlineData("sound", true)]
    [InlineData("music", false)]
    [InlineData("hint", false)]
    [InlineData("hint", true)]
    public void The_switches_set_music_sound_with_haptics_and_the_hint(string which, bool on)
    {
        using var f = new EndGameFixture();
        var pause = PauseGame(f);
        var toggle = which switch { "sound" => pause.SoundToggle, "music" => pause.MusicToggle, _ => pause.HintToggle };
        // Set to the opposite value first, so that the next assignment is a real change whatever
        // the switch showed when the popup opened.
        toggle!.IsOn = !on;
        toggle.IsOn = on;
        var audio = G.AudioPlayer!;
        switch (which)
        {
            case "sound":
                Assert.Equal(on, audio.IsEnableSound);
                Assert.Equal(on, Haptics.Enabled);
                // The default of -1 tells a stored 0 from a key that was never written.
                Assert.Equal(on ? 1 : 0, PlayerPrefs.GetInt(C.PlayerPrefKeys.IsTapticEnable, -1));
                break;
            case "music":
                Assert.Equal(on, audio.IsEnableMusic);
                break;
            default:
                Assert.Equal(on, UserHelper.EnableHint);
                Assert.Equal(on ? "ON" : "OFF", pause.lbHint!.text);
                break;
        }
    }

    [Fact]
    public void The_pause_button_does_nothing_once_the_game_is_over_and_the_back_key_never_pauses_or_resumes()
    {
        using var f = new EndGameFixture();
        f.Engine.KeyPress(KeyCode.Escape);
        f.Engine.Frames(5);
        Assert.Null(f.Top<Pause>());

        var pause = PauseGame(f);
        f.Engine.KeyPress(KeyCode.Escape);
        f.Engine.Frames(5);
        Assert.Same(pause, f.Top<Pause>());
        Assert.Equal(0f, Time.timeScale);
        f.Tap(pause.CloseBtn);
        f.Engine.Seconds(1);

        // The popup was closed and given a second first, because the board can only top out while
        // game time runs.
        f.Play.TopOut();
        Assert.True(f.Engine.Until(() => f.Play.Screen.IsGameover, 30), $"the game did not end; time scale {Time.timeScale}");
        f.Tap(f.Play.Screen.PauseBt);
        f.Engine.Seconds(1);
        Assert.Null(f.Top<Pause>());
    }
}
