/*
 * Runs Home and the views it leads to inside the whole game, with real scenes, texts and saved
 * settings. HomeLaunch writes a returning player's settings, and ToHome starts the game and steers
 * its random choice of first screen to Home. The tests then tap controls by their object names and
 * read results from the profile, the log and the texts on screen. Settings must be written before
 * the start, and a relaunch has to go through ToHome again, since the first screen is drawn anew.
 */
using Pibo.Engine;
using Scenes;
using Scenes.Popups;
using UI;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Meta;

/// <summary>Home and its screens as the running game opens and joins them.</summary>
public class HomeRealStartupTests
{
    /// <summary>
    /// A returning player's launch whose first-screen draw comes out for Home: until the first screen opens, the
    /// engine's draws restart each frame from a seed whose first draws are all low.
    /// </summary>
    private static RealGameFixture HomeLaunch(SystemLanguage language = SystemLanguage.English, int launches = 4)
    {
        // With launches at 0 the daily reward stays away. The default of 4 lets it open on entry.
        var f = new RealGameFixture();
        f.WriteReturningPlayer(language);
        f.WriteSetting(C.PlayerPrefKeys.Version104OpenDate, "20200101000000");   // first opened long ago: Home can be drawn
        f.WriteSetting(C.PlayerPrefKeys.OpenGameCount, launches);
        ToHome(f);
        return f;
    }

    /// <summary>
    /// Starts the game itself, so it is called on a fixture that is not running yet or has just
    /// been relaunched.
    /// </summary>
    private static void ToHome(RealGameFixture f)
    {
        // Looks for a seed whose first six draws from 0 to 99 are all 19 or less. One seed in
        // about 15,625 does that, so the search ends early. It works only as long as the engine's
        // generator draws as System.Random does for the same seed.
        int seed = Enumerable.Range(0, int.MaxValue).First(s =>
        {
            var random = new System.Random(s);
            return Enumerable.Range(0, 6).All(_ => random.Next(0, 100) <= 19);
        });
        f.Start();
        // Reseeding on each check keeps the coming draws low however many the startup has already
        // used. Gameplay also ends the wait, so a draw that went wrong fails below with its log
        // lines and not with a timeout.
        f.Until(() =>
        {
            Pibo.Engine.Random.InitState(seed);
            return SceneManager.Top() is { } top && top.SceneName() is C.Scenes.Home or C.Scenes.Gameplay && !SceneManager.ActiveShield();
        }, "no first screen opened", 40);
        Assert.True(SceneManager.Top() is Home, "the launch did not draw Home: " + string.Join(" | ", f.LogLines.Where(l => l.Contains("first-screen"))));
    }

    /// <summary>
    /// Reads the expected text from the game's own table, which exists only once the game has
    /// started. An unknown key throws.
    /// </summary>
    private static string Text(SystemLanguage language, string key) => TextHelper.TableFor(G.DataService!, language)![key];

    [Fact]
    public void A_drawn_launch_opens_Home_with_the_music_and_every_control_of_the_screen_joined()
    {
        using var f = HomeLaunch();
        var home = (Home)SceneManager.Top()!;
        f.RealSeconds(0.3f);
        Assert.Equal(1, f.PlaysOf(C.AudioIds.Music.BgMusic));
        // A control that lost its link to the screen would show up here as null or without a
        // listener.
        foreach (var button in new[] { home.PlayBtn, home.RateBtn, home.MenuBtn, home.ScoreBtn, home.NoAdsBtn, home.GoldBtn, home.OpenSpecialCharacterBtn })
            Assert.True(button!.ListenerCount > 0, button.gameObject.name + " has no listener");
        Assert.Same(home.LuckyDrawBtnUI!.LuckyDrawBtn, home.LuckyDrawBtn);
        Assert.Equal(2, home.LuckyDrawBtn!.ListenerCount);   // the wheel, and the bubble of a disabled tap
        Assert.NotNull(AdsRewardHelper.Instance);
        Assert.DoesNotContain(f.LogLines, l => l.Contains("does not have yet"));
    }

    [Fact]
    public void The_days_reward_opens_on_entry_in_the_players_language_and_is_granted_once()
    {
        using var f = HomeLaunch(SystemLanguage.Japanese);
        var daily = (DailyReward)f.WaitForScene(C.Scenes.Popups.DailyReward, 5);
        // Gives the popup time to finish opening, so that the snapshot of texts below holds its
        // labels.
        f.RealSeconds(1.2f);
        var texts = f.Texts();
        foreach (var key in new[] { "dailyreward.title", "dailyreward.next.text", "dailyreward.today.text", "newreward.claim.button" })
            Assert.Contains(Text(SystemLanguage.Japanese, key), texts);
        // The month comes from the engine's clock, so the check holds in whatever month the game
        // runs.
        Assert.Contains(MonthNames.Of(f.Engine.Clock.Now, SystemLanguage.Japanese), texts);

        f.Tap("ClaimRewardBtn");
        f.Until(() => daily.ReceiveDialog!.activeSelf, "the gift did not open");
        f.Tap("DialogClaimBtn");
        f.WaitForScene(C.Scenes.Home);
        Assert.Equal(100, G.ProfileService!.Silver);
        Assert.Contains("100", f.Texts());   // Home's silver label came back with the new amount
    }

    [Fact]
    public void Quitting_with_the_gift_open_loses_nothing_and_the_next_launch_offers_the_same_day()
    {
        using var f = HomeLaunch();
        var daily = (DailyReward)f.WaitForScene(C.Scenes.Popups.DailyReward, 5);
        f.Tap("ClaimRewardBtn");
        f.Until(() => daily.ReceiveDialog!.activeSelf, "the gift did not open");
        // Ends the run between the opening of the gift and its claim, the moment when a reward
        // could be lost or paid twice.
        f.Relaunch();
        ToHome(f);
        // The popup of the first run is gone with it, so the variable has to take the new one.
        daily = (DailyReward)f.WaitForScene(C.Scenes.Popups.DailyReward, 5);
        Assert.Equal(0, G.ProfileService!.Silver);
        Assert.Equal(UI.DailyReward.DailyRewardItem.ItemState.Today, daily.DailyRewardItemList!.GetItem(0).State);
        f.Tap("ClaimRewardBtn");
        f.Until(() => daily.ReceiveDialog!.activeSelf, "the gift did not open");
        f.Tap("DialogClaimBtn");
        f.WaitForScene(C.Scenes.Home);
        Assert.Equal(100, G.ProfileService.Silver);
    }

    [Fact]
    public void A_spin_from_Home_plays_a_video_turns_the_wheel_and_the_prize_is_granted_on_close()
    {
        using var f = HomeLaunch(launches: 0);   // a first launch: no daily reward in the way
        Pibo.Sdks.Ads.AdsSdk.Script.AutoWatch = true;
        // The spin starts with a video, so one must be loaded before the button is tapped.
        f.Until(() => f.Ads.IsRewardedAdLoaded(), "no video loaded", 20);
        f.RealSeconds(0.2f);
        f.Tap("LuckyDrawBtnUI");
        f.Until(() => SceneManager.Top() is LuckyDraw, "the wheel did not open");
        var wheel = (LuckyDraw)SceneManager.Top()!;
        f.Until(() => wheel.IsSpinning, "the wheel did not spin");
        var prize = (LuckyDrawReward)f.WaitForScene(C.Scenes.Popups.LuckyDrawReward, 25);
        // Read while the prize is still on show. The grant comes when that popup closes, so these
        // are the amounts from before it.
        int gold = G.ProfileService!.Gold, lightning = G.ProfileService.AmountSkillLightning;
        f.Tap("LuckyDrawReward/Canvas/Panel/CloseBtn");
        f.WaitForScene(C.Scenes.Popups.LuckyDraw);
        var slot = wheel.LuckySlot!;
        // The slot is left to chance, so a rise in any one of the four kinds of prize is enough.
        bool gotSomething = G.ProfileService.Gold > gold || G.ProfileService.AmountSkillLightning > lightning
            || G.ProfileService.AmountSkillPurring > 0 || G.ProfileService.AmountSkillScratching > 0;
        Assert.True(gotSomething, $"nothing was granted for {slot.Id}");
        Assert.Contains(Text(SystemLanguage.English, "luckydraw.title"), f.Texts());
        Assert.Equal(1, wheel.WatchAdsSpinCount);
    }

    [Fact]
    public void The_pause_popups_way_home_leads_to_Home()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        // With no ad to fill the break, nothing can come between the pause popup and Home.
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;   // no interstitial on the way
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Tap("ExitBtn");
        // The cast also checks that the scene's controller really is Home.
        var home = (Home)f.WaitForScene(C.Scenes.Home, 10);
        f.RealSeconds(1);
        Assert.Contains(Text(SystemLanguage.English, "home.play.button"), f.Texts());
        f.Tap("ScoreBtn");
        f.WaitForScene(C.Scenes.Statistics);
        f.RealSeconds(0.6f);
        // No game has been finished, so the lifetime score reads 0 behind its translated label.
        Assert.Contains(Text(SystemLanguage.English, "statistic.lifetime_score") + ": 0", f.Texts());
        Assert.NotNull(home);
    }
}
