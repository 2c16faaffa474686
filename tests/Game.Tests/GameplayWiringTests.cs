/*
 * Checks what the play screen shows and stores when the board's events fire. Each test opens its
 * own headless screen through GameplayFixture, raises events with Raise or plays a real top-out
 * with TopOut, runs engine frames and then reads the screen, its level bar, the profile or the
 * saved game. Nothing moves between frames, so a test must advance the engine before it can see a
 * later step. The second class raises no events: it lets a ready board idle and measures what a
 * frame allocates.
 */
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using UI;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

public class GameplayWiringTests
{
    /// <summary>
    /// The step is the target divided by 8 in whole numbers, but at least 1. So 800 climbs by 100
    /// in eight steps, 7 climbs by 1 in seven, and 20 climbs by 2 (20 / 8 cut down) in ten.
    /// </summary>
    [Theory]
    [InlineData(800, new[] { 100, 200, 300, 400, 500, 600, 700, 800 })]
    [InlineData(7, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(20, new[] { 2, 4, 6, 8, 10, 12, 14, 16, 18, 20 })]
    public void The_score_counts_up_in_eighths_every_80_ms_of_real_time(int target, int[] steps)
    {
        using var play = new GameplayFixture();
        play.Raise("OnUpdateScore", 0);
        Assert.Equal(0, play.Screen.ShownScore);
        Time.timeScale = 0;   // the pause popup holds game time; the count-up runs on
        var shown = new List<int>();
        play.Raise("OnUpdateScore", target);
        // The first step is shown inside the raise itself, before a frame runs, so it is recorded
        // here and the clock starts after it.
        shown.Add(play.Screen.ShownScore);
        float start = Time.unscaledTime, last = start;
        // The limit of 5 unscaled seconds makes a stalled count-up fail on the comparison below
        // instead of looping for ever. Scaled time would not do, as it stands still here.
        while (play.Screen.ShownScore < target && Time.unscaledTime - start < 5)
        {
            play.Engine.Frames();
            if (play.Screen.ShownScore != shown[^1])
            {
                shown.Add(play.Screen.ShownScore);
                last = Time.unscaledTime;
            }
        }
        Assert.Equal(steps, shown);
        // With the first step at time zero, n steps have n - 1 gaps of 80 ms. For 800 that is
        // seven gaps, 0.56 s, accepted from 0.559 to 0.594 s because a step can only be seen at a
        // frame.
        Assert.InRange(last - start, (steps.Length - 1) * 0.08f - 0.001f, (steps.Length - 1) * 0.08f + 0.034f);
        Assert.Equal(target.ToString(), play.Screen.levelProcess!.ShownScore);
    }

    [Fact]
    public void A_new_game_resets_the_shown_score_at_once_and_overlapping_count_ups_end_at_the_newest_target()
    {
        using var play = new GameplayFixture();
        play.Raise("OnUpdateScore", 300);
        play.Engine.Seconds(0.1f);
        // A target of 0 arrives while the count to 300 is still running and must show without a
        // frame in between.
        play.Raise("OnUpdateScore", 0);
        Assert.Equal(0, play.Screen.ShownScore);

        play.Raise("OnUpdateScore", 50);
        // No frame runs between the two raises, so the count to 50 has not finished when the one
        // to 800 begins. The checks below bound the values and fix the last one; they do not
        // demand that the values only rise.
        play.Raise("OnUpdateScore", 800);
        var shown = new List<int> { play.Screen.ShownScore };
        for (int i = 0; i < 90; i++)
        {
            play.Engine.Frames();
            if (shown[^1] != play.Screen.ShownScore) shown.Add(play.Screen.ShownScore);
        }
        Assert.All(shown, value => Assert.InRange(value, 0, 800));
        Assert.Equal(800, shown[^1]);
    }

    [Fact]
    public void The_best_score_is_stored_step_by_step_as_the_shown_score_passes_it()
    {
        using var play = new GameplayFixture();
        play.Profile.SetBestScore(350);
        play.Raise("OnUpdateScore", 0);
        var bests = new List<int>();
        // The count-up shows 100, 200 and 300 first, which stay below the best of 350 and store
        // nothing. The first stored value is therefore 400, and each later step of 100 is stored
        // in turn.
        play.Raise("OnUpdateScore", 800);
        for (int i = 0; i < 60; i++)
        {
            if (bests.Count == 0 || bests[^1] != play.Profile.BestScore) bests.Add(play.Profile.BestScore);
            play.Engine.Frames();
        }
        Assert.Equal(new[] { 350, 400, 500, 600, 700, 800 }, bests);
        Assert.Equal("800", play.Screen.BestScoreText!.Value);
    }

    [Fact]
    public void The_saved_game_is_filled_while_playing_and_cleared_once_the_game_is_over()
    {
        using var play = new GameplayFixture();
        play.SavedGame.SaveGame();
        var saved = play.SavedGame.GetGameData();
        Assert.True(saved.HasSaved);
        Assert.NotEmpty(saved.Blocks!);

        play.TopOut();
        // The top-out plays out over frames, so the second save has to wait until the screen
        // reports the game as over.
        Assert.True(play.Engine.Until(() => play.Screen.IsGameover, 30));
        play.SavedGame.SaveGame();
        Assert.False(play.SavedGame.GetGameData().HasSaved);
    }

    [Fact]
    public void Each_board_event_has_the_screen_as_its_one_handler_while_shown_and_none_once_hidden()
    {
        using var play = new GameplayFixture();
        var game = play.Game;
        var counts = play.HandlerCounts();
        foreach (var name in new[] { "OnGameOver", "OnOMC", "OnUpdateScore", "OnLoadBlockCount", "OnUpdateBlockCount", "OnUpdateCoin",
                     "OnClaimGiftBlocks", "OnClaimFreeGoldGiftBlocks", "OnSaveGiftBlocks", "OnGiftBlocksShow", "OnTutorialCompleted",
                     "OnShowBoosterHelper", "OnShowBoosterNotif", "OnShowBoardPopup" })
            Assert.True(counts[name] == 1, name + " has " + counts[name] + " handlers");

        play.Screen.OnHidden();
        // Wider than the list of names above: HandlerCounts reflects over the public instance
        // events of the board, so a handler left on an event missing from that list is caught too.
        Assert.All(play.HandlerCounts(), pair => Assert.True(pair.Value == 0, pair.Key + " kept " + pair.Value + " handlers"));
        Assert.Null(play.SavedGame.OnSaving);
    }

    [Fact]
    public void The_skill_reminder_bubble_pops_once_per_event()
    {
        using var play = new GameplayFixture();
        var bubble = play.Screen.boardPopup!;
        play.Raise("OnShowBoardPopup");
        Assert.True(bubble.activeSelf);
        Assert.Equal(0f, bubble.transform.localScale.X);
        // The bubble starts at scale 0, must be full size after 1.9 s and back at 0 after another
        // 3.3 s. The object stays active throughout, so its scale is what shows that it has gone.
        play.Engine.Seconds(1.5f + 0.3f + 0.1f);
        Assert.Equal(1f, bubble.transform.localScale.X, 2);
        play.Engine.Seconds(3f + 0.3f);
        Assert.Equal(0f, bubble.transform.localScale.X, 2);
        Assert.True(bubble.activeSelf);
    }

    /// <summary>
    /// Level 1 takes 50 blocks: 25 fill half, 50 open level 2 with an empty bar, and 51 leave one
    /// block of level 2's 100, a fill of 0.01. From a total of 46950, where level 50 begins, each
    /// level tested takes 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 25, 1, 0.5f)]
    [InlineData(0, 1, 50, 2, 0f)]
    [InlineData(0, 1, 51, 2, 0.01f)]
    [InlineData(46900, 49, 50, 50, 0f)]
    [InlineData(46950, 50, 5000, 51, 0f)]
    [InlineData(51950, 51, 5000, 52, 0f)]
    public void The_level_bar_counts_cleared_blocks_into_levels(int blocks, int level, int increase, int shownLevel, float fill)
    {
        using var play = new GameplayFixture();
        var bar = play.Screen.levelProcess!;
        // The two events order their arguments differently: loading takes blocks then level,
        // updating takes level, blocks, then the increase. All are ints passed through
        // DynamicInvoke, so a swap would go unnoticed by the compiler.
        play.Raise("OnLoadBlockCount", blocks, level);
        play.Raise("OnUpdateBlockCount", level, blocks, increase);
        // One block a frame at most: the 10 ms step is shorter than a frame.
        play.Engine.Frames(increase + 2);
        Assert.Equal(shownLevel, bar.ShownLevel);
        Assert.Equal(fill, bar.ShownFill, 3);
    }

    [Fact]
    public void A_restored_game_far_beyond_the_table_shows_its_share_of_5000_and_bad_updates_change_nothing()
    {
        using var play = new GameplayFixture();
        var bar = play.Screen.levelProcess!;
        // Level 51 begins at 51950, so a total of 53950 is 2000 blocks into it: 2000 / 5000 = 0.4.
        play.Raise("OnLoadBlockCount", 46950 + 7000, 51);
        Assert.Equal(0.4f, bar.ShownFill, 3);
        // A zero increase, a negative total and a negative load must each be ignored, leaving the
        // fill and level as loaded.
        play.Raise("OnUpdateBlockCount", 51, 53950, 0);
        play.Raise("OnUpdateBlockCount", 51, -1, 10);
        play.Raise("OnLoadBlockCount", -1, 3);
        play.Engine.Seconds(0.5f);
        Assert.Equal(0.4f, bar.ShownFill, 3);
        Assert.Equal(51, bar.ShownLevel);
    }

    [Fact]
    public void Replay_from_the_game_over_popup_starts_a_fresh_game_on_the_same_screen()
    {
        using var play = new GameplayFixture();
        play.TopOut();
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
        Assert.Equal(Vacuum.AnimSuckName, play.Screen.Vacuum!.CurrentAnimation);
        play.Engine.Seconds(1);

        play.Top<GameOver>()!.Replay();
        // The popup must have closed and the board be idle again before the state is read, since
        // the new game is set up over several frames.
        Assert.True(play.Engine.Until(() => play.Top<GameplayController>() is not null && play.Game.State == GameController.GameState.Ready && !play.Game.IsBusy, 30));

        Assert.False(play.Screen.IsGameover);
        Assert.Equal(0, play.Game.GetScore());
        Assert.Equal(0, play.Screen.ShownScore);
        Assert.Equal(1, play.Screen.levelProcess!.ShownLevel);
        Assert.Equal(Vacuum.AnimIdleName, play.Screen.Vacuum.CurrentAnimation);
        Assert.False(play.Screen._blockALLRaycast!.activeSelf);
        // The gift holder is closed: no offer, its panel slid shut.
        Assert.False(play.Screen.GiftHolder!.IsOffering);
        play.Engine.Seconds(GiftHolder.SlideSeconds + 0.1f);
        Assert.Equal(0f, ((RectTransform)play.Screen.GiftHolder.transform).sizeDelta.X);
    }
}

public class GameplaySteadyFrameTests
{
    [Fact]
    public void A_ready_board_with_the_hero_idling_allocates_nothing_per_frame()
    {
        // Between turns the screen only breathes: the hero's idle loop, the HUD and the board. Garbage made
        // every frame there would bring collections into the middle of play.
        using var play = new GameplayFixture(zeroLengthEffects: false);
        // The opening rows settle, the start banner goes and the advertisement service has asked for its first loads.
        play.Engine.Seconds(global::Framework.Service.Ads.AdsService.FirstRewardedLoadDelay + 1);
        Assert.True(play.Game is { State: GameController.GameState.Ready, IsBusy: false });
        var perFrame = new List<long>();
        for (int i = 0; i < 240; i++)
        {
            play.Engine.Frames();
            perFrame.Add(GameLoop.LastFrame.AllocatedBytes);
        }
        // Checked frame by frame and not as a sum or average, so a single allocating frame among
        // the 240 fails the test.
        Assert.All(perFrame, bytes => Assert.Equal(0, bytes));
    }
}
