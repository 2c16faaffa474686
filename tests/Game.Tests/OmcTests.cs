/*
 * Plays the continue offer that follows a topped-out board and checks how it ends: by countdown,
 * by the outcome of a video, or by closing. OpenOffer brings the popup up on a fixture with a
 * rewarded video loaded; the tests then advance the engine and read the popup, the play screen and
 * the game state. Video outcomes come from AdsSdk.Script, which either finishes the video by
 * itself or leaves the test to tap the ad's close button.
 */
using Pibo.Game.Tests.Ads;
using Pibo.Sdks.Ads;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class OmcTests
{
    /// <summary>Tops the board out with a video loaded and waits for the popup.</summary>
    private static OMC OpenOffer(GameplayFixture play)
    {
        play.TopOut(score: 900);
        Assert.True(play.Engine.Until(() => play.Top<OMC>() is { IsShown: true }, 30), "no continue offer");
        return play.Top<OMC>()!;
    }

    [Fact]
    public void The_countdown_runs_in_real_seconds_even_with_game_time_stopped_and_then_ends_the_game()
    {
        using var play = new GameplayFixture(rewardedVideo: true);
        var omc = OpenOffer(play);
        Assert.Equal("5", omc.CountdownText!.text);
        Assert.Equal("Score: 900", omc.Score!.text);
        // With game time stopped, a countdown fed by scaled time would hang at 5 and the loop
        // below would give up after 10 real seconds.
        Time.timeScale = 0;

        var digits = new List<(string digit, float at)>();
        float start = Time.unscaledTime;
        while (play.Top<OMC>() is not null && Time.unscaledTime - start < 10)
        {
            play.Engine.Frames();
            // A digit is stored when it differs from the last one, with the time it was first
            // seen, so entry i belongs at i seconds: 5 at 0 s, 4 at 1 s, down to 0 at 5 s.
            if (digits.Count == 0 || digits[^1].digit != omc.CountdownText.text) digits.Add((omc.CountdownText.text, Time.unscaledTime - start));
        }
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, digits.Select(d => d.digit));
        for (int i = 1; i < digits.Count; i++) Assert.InRange(digits[i].at, i - 0.05f, i + 0.05f);
        Assert.Null(play.Top<OMC>());
        Assert.InRange(Time.unscaledTime - start, 6f - 0.05f, 6f + 0.6f);   // closed at 6 s, then the popup's own close
        Time.timeScale = 1;
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
        Assert.Equal(1, UserHelper.GetGameOverCount());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continue_tap_waits_for_the_video_and_its_outcome_decides(bool watched)
    {
        using var play = new GameplayFixture(rewardedVideo: true);
        var omc = OpenOffer(play);
        if (watched) AdsSdk.Script.AutoWatch = true;
        else AdsSdk.Script.AutoClose = true;
        // Digits change on whole seconds, so after 3.2 s the popup has passed 5, 4 and 3 and shows
        // 2.
        play.Engine.Seconds(3.2f);
        Assert.Equal("2", omc.CountdownText!.text);
        omc.Continue();
        play.Engine.Seconds(1f);
        if (watched)
        {
            Assert.True(play.Engine.Until(() => play.Top<GameplayController>() is not null && play.Game.State == GameController.GameState.Ready && !play.Game.IsBusy, 30));
            Assert.False(play.Screen.IsOMC);
            Assert.False(play.Screen.IsGameover);
            Assert.True(play.Game.IsUseOMC || play.Game.OneMoreChanceRow > 0);
            Assert.Equal(UI.Vacuum.AnimIdleName, play.Screen.Vacuum!.CurrentAnimation);
        }
        else
        {
            Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
            Assert.True(play.Screen.IsGameover);
        }
        // Both outcomes must clear the two callbacks; one left behind could be called by a later
        // video.
        Assert.Null(play.RewardHelper.OnWatchAdsSuccess);
        Assert.Null(play.RewardHelper.OnWatchAdsFailed);
    }

    [Fact]
    public void A_continue_tap_with_no_video_ready_stops_the_countdown_from_ending_the_game_and_close_still_does()
    {
        using var play = new GameplayFixture(rewardedVideo: true);
        var omc = OpenOffer(play);
        play.Ads.RewardedAdReady = false;
        omc.Continue();
        // Eight seconds is past the 6 s at which an untouched countdown closes the popup. The
        // digits still run down to 0, but the tap has taken away their power to end the game.
        play.Engine.Seconds(8f);
        Assert.Same(omc, play.Top<OMC>());
        Assert.Equal("0", omc.CountdownText!.text);
        omc.Close();
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
    }

    [Fact]
    public void A_video_watched_through_the_advertisement_service_continues_the_game()
    {
        using var play = new GameplayFixture(rewardedVideo: true);
        var omc = OpenOffer(play);
        int successes = 0;
        omc.OnContinue += () => successes++;
        omc.Continue();
        Assert.True(play.Engine.Until(() => AdsSdk.ShowingUnit is not null, 1), "no video on the screen");
        play.Engine.Seconds(AdsSdk.Script.RewardedSeconds);
        Assert.Equal(0, successes);   // watched, but not closed yet
        play.Engine.TapOn("AdCloseButton");
        play.Engine.Frames(3);
        Assert.Equal(1, successes);
    }
}
