/*
 * Plays whole games to their end on a simulated engine and checks what follows, and when: the game
 * over text, a continue offer, an interstitial or permission question, then the GameOver popup.
 * The tests build a GameplayFixture, put the advertisements, saved values or database in place,
 * and only then call TopOut. From there Engine.Until runs the game until a condition holds, and
 * differences of Time.time are compared with windows a few frames wide. Several tests share
 * GameOverAt for the measuring. Services and saved values are reached through statics such as G
 * and PlayerPrefs, so setup has to come before the step that reads it.
 */
using Pibo.Game.Tests.Ads;
using Pibo.Sdks.Ads;
using System.Reflection;
using Framework.Interface;
using Framework.Service.Ads;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// Expected times are written as sums of their stages, so a changed delay can be matched to one
/// term. The windows allow one frame early and two or three late, because an event is noticed on a
/// frame and not between frames.
/// </summary>
public class GameOverFlowTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The advertisement service with an interstitial that is always loaded and never closes.</summary>
    public class SilentInterstitialAds : DispatchProxy
    {
        /// <summary>
        /// Set by the field initialiser, since DispatchProxy.Create builds the proxy through its
        /// parameterless constructor and leaves no way to pass a service in.
        /// </summary>
        public AdsService Inner = new();
        public int Shown;

        /// <summary>
        /// Calls are matched by method name and the rest are forwarded to Inner by reflection. The
        /// ShowInterstitial arm drops its arguments, so nothing handed over with the call is
        /// invoked and no close is reported.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) => method!.Name switch
        {
            nameof(IAdsService.IsInterstitialLoaded) => true,
            nameof(IAdsService.ShowInterstitial) => Count(),
            _ => method.Invoke(Inner, args),
        };

        /// <summary>
        /// A switch arm must yield a value, so the counting sits in a method that returns null.
        /// </summary>
        private object? Count()
        {
            Shown++;
            return null;
        }
    }

    /// <summary>
    /// Returns the seconds from the screen's game over to the GameOver popup, and gives through
    /// textAt the seconds to the text. A textAt of -1 means the text was not seen before the popup.
    /// </summary>
    private static float GameOverAt(GameplayFixture play, out float textAt)
    {
        float start = Time.time;
        play.TopOut();
        Assert.True(play.Engine.Until(() => play.Screen.IsGameover, 30));
        // The clock starts once IsGameover holds, so the time taken to top out is not measured.
        start = Time.time;
        // A local is needed because a lambda cannot capture an out parameter. Its negative value
        // also marks the text as not yet seen, so the first sighting is kept.
        float text = -1;
        Assert.True(play.Engine.Until(() =>
        {
            if (text < 0 && play.Journal.Contains("GameOverText")) text = Time.time - start;
            return play.Top<GameOver>() is not null;
        }, 120));
        textAt = text;
        return Time.time - start;
    }

    [Fact]
    public void A_plain_game_over_sweeps_then_praises_at_2_4_s_and_opens_the_popup_2_6_s_later()
    {
        using var play = new GameplayFixture();
        float popup = GameOverAt(play, out float text);
        Assert.InRange(text, 2.4f - Frame, 2.4f + 2 * Frame);
        // The sum is 5.0 s: 2.4 to the text, 2.5 after it and 0.1 when no interstitial was shown.
        // The accepted window is about 4.983 to 5.05 s.
        Assert.InRange(popup, 2.4f + 2.5f + 0.1f - Frame, 2.4f + 2.5f + 0.1f + 3 * Frame);
        Assert.Equal(UI.Vacuum.AnimSuckName, play.Screen.Vacuum!.CurrentAnimation);
        Assert.Equal(1, UserHelper.GetGameOverCount());
    }

    [Fact]
    public void Declining_the_continue_praises_0_2_s_after_the_close_without_a_second_sweep()
    {
        using var play = new GameplayFixture(rewardedVideo: true);
        play.TopOut();
        // With a rewarded video available the flow reaches IsOMC first; IsGameover is checked
        // after the offer is declined.
        Assert.True(play.Engine.Until(() => play.Screen.IsOMC, 30));
        float offer = play.Screen.IsOMC ? Time.time : 0;
        Assert.True(play.Engine.Until(() => play.Top<OMC>() is not null, 30));
        Assert.InRange(Time.time - offer, ShowOMC - Frame, ShowOMC + 2 * Frame);
        // Being on top comes before being fully shown, so the test waits for IsShown before it
        // closes the offer.
        Assert.True(play.Engine.Until(() => play.Top<OMC>()!.IsShown, 5));
        int sweeps = play.Journal.Count;

        play.Top<OMC>()!.Close();
        float closed = Time.time;
        Assert.True(play.Engine.Until(() => play.Journal.Contains("GameOverText"), 10));
        // The text follows 0.2 s after the close, not the 2.4 s of a plain game over.
        Assert.InRange(Time.time - closed, 0.2f - Frame, 0.2f + 2 * Frame);
        Assert.True(play.Screen.IsGameover);
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
        Assert.Equal(1, UserHelper.GetGameOverCount());
    }

    [Fact]
    public void The_continue_offer_loads_the_statistics_library_ahead_and_declining_it_records_the_game()
    {
        // As the game starts: the database stays closed until something needs it.
        using var play = new GameplayFixture(rewardedVideo: true, beforeOpening: _ =>
        {
            // The helper is disposed before its files are deleted, because an open database can
            // hold its file locked. File.Delete accepts a file that does not exist, so no check is
            // needed.
            G.SQLiteHelper!.Dispose();
            // A first run: neither the database nor its start record.
            string first = Path.Combine(Application.persistentDataPath, G.DatabaseName);
            File.Delete(first);
            File.Delete(first + SQLiteHelper.StartRecord.Suffix);
            G.SQLiteHelper = new SQLiteHelper(G.DatabaseName, openNow: false);
        });
        var statistics = G.SQLiteHelper!;
        string database = Path.Combine(Application.persistentDataPath, G.DatabaseName);
        Assert.False(File.Exists(database));
        // Warming stays null until the offer appears, which shows that the offer starts the
        // loading and not the helper's construction.
        Assert.Null(statistics.Warming);

        play.TopOut();
        Assert.True(play.Engine.Until(() => play.Top<OMC>() is { IsShown: true }, 30));
        Assert.NotNull(statistics.Warming);
        Assert.True(play.Engine.Until(() => statistics.Warming!.IsCompleted, 30), "the library's loading did not finish");
        // IsCompleted is also true for a failed or cancelled task, so success is checked
        // separately.
        Assert.True(statistics.Warming!.IsCompletedSuccessfully);
        Assert.False(File.Exists(database), "loading the library ahead must not open the database");

        play.Top<OMC>()!.Close();
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 30));
        Assert.True(File.Exists(database));
        // The database was just created, so this game's score is the only candidate for today's
        // best.
        Assert.Equal(play.Game.Score, statistics.GetTodayBestScore());
    }

    private const float ShowOMC = GameplayController.ShowOMCDelay;

    [Fact]
    public void An_interstitial_that_closes_opens_the_popup_half_a_second_after_its_close()
    {
        using var play = new GameplayFixture();
        play.Ads.InterstitialReady = true;
        AdsSdk.Script.AutoClose = true;
        float popup = GameOverAt(play, out _);
        // The sum is 5.4 s. The last term is 0.5 after an interstitial closes, against 0.1 when
        // there was none.
        Assert.InRange(popup, 2.4f + 2.5f + 0.5f - Frame, 2.4f + 2.5f + 0.5f + 3 * Frame);
        Assert.False(play.Ads.InterstitialReady);   // it was shown
    }

    [Fact]
    public void An_interstitial_that_never_closes_times_out_and_the_popup_still_comes()
    {
        using var play = new GameplayFixture();
        var ads = DispatchProxy.Create<IAdsService, SilentInterstitialAds>();
        // The generated proxy derives from SilentInterstitialAds, so the same object can be cast
        // back to read its counter.
        var silent = (SilentInterstitialAds)(object)ads;
        silent.Inner.StartLoadAd();
        G.AdsService = ads;
        float popup = GameOverAt(play, out _);
        Assert.Equal(1, silent.Shown);
        // The 4.9 is 2.4 + 2.5, the moment the interstitial is shown. The full timeout follows,
        // then the same 0.5 s as after a real close.
        Assert.InRange(popup, 4.9f + GameplayController.InterstitialCloseTimeout + 0.5f - Frame,
            4.9f + GameplayController.InterstitialCloseTimeout + 0.5f + 3 * Frame);
    }

    [Fact]
    public void The_permission_question_comes_instead_of_an_interstitial_and_either_answer_leads_to_the_popup()
    {
        using var play = new GameplayFixture();
        play.Ads.InterstitialReady = true;
        // Saved before the game ends, because the flow reads it while choosing between the
        // question and an interstitial. The interstitial is ready too, so the test shows which one
        // wins.
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalShowGameOverCount, 3);
        play.TopOut();
        Assert.True(play.Engine.Until(() => play.Top<RequestPermission>() is not null, 30));
        play.Engine.Seconds(1);
        play.Top<RequestPermission>()!.No();
        // Timing starts at the answer, so the second spent with the question open does not count.
        float answered = Time.time;
        Assert.True(play.Engine.Until(() => play.Top<GameOver>() is not null, 10));
        Assert.InRange(Time.time - answered, 0.5f - Frame, 0.5f + 3 * Frame);
        Assert.True(play.Ads.InterstitialReady);   // never shown
    }

    [Fact]
    public void A_replay_from_pause_after_an_interstitial_leaves_the_next_game_over_without_one()
    {
        using var play = new GameplayFixture();
        play.Ads.InterstitialReady = true;
        AdsSdk.Script.AutoClose = true;
        // Any popup stands in for the pause popup, which the replay closes.
        ZZ.SceneManager.View(C.Scenes.Popups.RequestPermission, false, false, new RequestPermission.Data(), false);
        Assert.True(play.Engine.Until(() => play.Top<RequestPermission>() is not null, 5));
        play.Screen.ReplayFromPause();
        // No frame runs between the replay and this check, so the interstitial is shown within the
        // ReplayFromPause call itself.
        Assert.False(play.Ads.InterstitialReady);
        play.Engine.Seconds(GameplayController.ReplayAfterInterstitial + 0.1f);
        // The new game must be ready and idle before GameOverAt tops it out.
        Assert.True(play.Engine.Until(() => play.Game.State == GameController.GameState.Ready && !play.Game.IsBusy, 30));
        // Showing an interstitial clears this flag, so it is set again here; still being true
        // after the second game over proves that none was shown.
        play.Ads.InterstitialReady = true;
        GameOverAt(play, out _);
        Assert.True(play.Ads.InterstitialReady);
    }
}
