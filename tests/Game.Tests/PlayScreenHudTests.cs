/*
 * Taps the play screen's buttons in prepared situations and checks which popup, if any, comes to
 * the top. Probes stand in for the real popups, so RegisterProbes must run before the screen
 * opens; TopProbe then names the one on top. The guard theory sets up its situation, taps, and
 * goes on to check the flag that keeps a second popup from opening. The last test registers no
 * probes and meets the real popups instead.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Testing;
using UI;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>The play screen's HUD buttons: what each opens, and when a tap does nothing.</summary>
public sealed class PlayScreenHudTests
{
    private static readonly string[] Popups =
    {
        C.Scenes.Popups.Pause, C.Scenes.Popups.Shop, C.Scenes.GachaMachine, C.Scenes.Popups.LuckyDraw, C.Scenes.Popups.IAPPromo,
        C.Scenes.Popups.DailyReward, C.Scenes.Popups.IAPBundle, C.Scenes.Popups.RetentionGift,
    };

    /// <summary>The popups as probes; the entry chain has offered its promotion today already, so it opens none.</summary>
    private static void RegisterProbes()
    {
        // The call list is static, so entries from an earlier test would upset the count of shown
        // popups below.
        SceneProbe.Calls.Clear();
        PlayerPrefs.SetString(C.PlayerPrefKeys.showPromotionPopupTime, WallClock.Now.ToString(System.Globalization.CultureInfo.CurrentCulture));
        PopupProbes.Register(Popups);
    }

    private static void Tap(GameplayFixture play, Component button) => play.Engine.Tap(HeadlessEngine.CenterOf(button.gameObject));

    /// <summary>
    /// Fourteen digits, year first and seconds last, in a culture-free form; the promotion
    /// preferences are written this way, unlike the popup time above, which uses the current
    /// culture.
    /// </summary>
    private static string Stamp(DateTime at) => at.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when the top is anything but a probe, the play screen itself included, so null
    /// means that no probed popup opened.
    /// </summary>
    private static string? TopProbe() => (SceneManager.Top() as SceneProbe)?.Name;

    /// <summary>
    /// A null in the last column means the tap must open nothing. "ready" changes nothing for most
    /// buttons, but for DiscountBtn it also records a promotion that has just ended, which is why
    /// nothing opens there.
    /// </summary>
    public static TheoryData<string, string, string?> Guards => new()
    {
        { "PauseBt", "ready", C.Scenes.Popups.Pause },
        { "PauseBt", "board busy", null },
        { "PauseBt", "popup open", null },
        { "PauseBt", "game over", null },
        { "PauseBt", "continue offer", null },
        { "ShopBt", "ready", C.Scenes.Popups.Shop },
        { "ShopBt", "board busy", null },
        { "ShopBt", "game over", null },
        { "LuckyDrawBtn", "ready", C.Scenes.Popups.LuckyDraw },
        { "LuckyDrawBtn", "continue offer", null },
        { "DiscountBtn", "promotion day", C.Scenes.Popups.IAPPromo },
        { "DiscountBtn", "ready", null },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void A_hud_button_opens_its_popup_only_when_its_guards_allow(string buttonName, string situation, string? opens)
    {
        // The lucky-draw button is enabled only while a rewarded video is loaded.
        using var play = new GameplayFixture(rewardedVideo: situation == "continue offer" || buttonName == "LuckyDrawBtn", beforeOpening: _ => RegisterProbes());
        var screen = play.Screen;
        var button = buttonName switch
        {
            "PauseBt" => screen.PauseBt!, "ShopBt" => screen.ShopBt!, "LuckyDrawBtn" => screen.LuckyDrawBtn!, _ => screen.DiscountBtn!,
        };
        switch (situation)
        {
            case "board busy": play.Game.SetStateForTests(GameController.GameState.Waiting); break;
            // Only the flag is set and no popup is really opened, so a null from TopProbe shows
            // that the flag alone blocks the tap.
            case "popup open": screen._isOpenPopup = true; break;
            // The game has ended, or the board has topped out with a video to offer: the tap comes before their popups.
            case "game over":
                // Topping out leads to two different states: without a rewarded video the game
                // ends, while with one loaded the screen offers to continue. The fixture's
                // rewardedVideo argument above picks between them.
                play.TopOut();
                Assert.True(play.Engine.Until(() => screen.IsGameover, 10));
                break;
            case "continue offer":
                play.TopOut();
                Assert.True(play.Engine.Until(() => screen.IsOMC, 10));
                break;
            case "promotion day": PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, Stamp(WallClock.Now.AddHours(-1))); break;
            // A promotion window has just ended.
            case "ready" when buttonName == "DiscountBtn": PlayerPrefs.SetString("Last_Time_End_IAP_Promotion_Date", Stamp(WallClock.Now)); break;
        }
        // Shows the button even where the screen hides it, so that a null result comes from the
        // guard and not from a tap on nothing.
        button.gameObject.SetActive(true);

        Tap(play, button);
        play.Engine.Seconds(1f);

        Assert.Equal(opens, TopProbe());
        if (opens is null) return;
        // The discount offer sets no flag; the others allow one popup at a time.
        bool flagged = opens != C.Scenes.Popups.IAPPromo;
        Assert.Equal(flagged, screen._isOpenPopup);
        if (!flagged) return;
        // With a popup open, a tap on pause must not add a second OnShown call. Closing the popup
        // must then clear the flag, or the buttons would stay blocked.
        Tap(play, screen.PauseBt!);
        play.Engine.Seconds(0.5f);
        Assert.Equal(1, SceneProbe.Calls.Count(c => c.EndsWith(".OnShown", StringComparison.Ordinal)));
        SceneManager.Close(false);
        play.Engine.Seconds(1f);
        Assert.False(screen._isOpenPopup);
    }

    /// <summary>
    /// Un-passes the tutorial before opening and grants three Thunderball rewards, so the booster
    /// has something to spend. After the taps the count must still be 3, and the gift box must not
    /// even show its bubble.
    /// </summary>
    [Fact]
    public void While_the_tutorial_game_plays_the_hud_boosters_and_gift_box_ignore_taps()
    {
        using var play = new GameplayFixture(waitForBoard: false, beforeOpening: p =>
        {
            RegisterProbes();
            p.Profile.PassTutorial(false);
            p.Profile.ClaimReward(new C.GameplayConfig.Reward(3, C.GameplayConfig.RewardType.Thunderball));
        });
        play.Engine.Seconds(2f);
        var screen = play.Screen;
        Assert.True(screen.LightingBt!.IsTutorialActive);
        Assert.True(screen.GiftBox!.IsTutorialActive);

        foreach (var button in new Component[] { screen.PauseBt!, screen.ShopBt!, screen.LuckyDrawBtn!, screen.LightingBt!, screen.GiftBox! })
        {
            Tap(play, button);
            play.Engine.Seconds(0.3f);
        }

        Assert.Null(TopProbe());
        Assert.Equal(3, play.Profile.AmountSkillLightning);
        Assert.False(screen.GiftBox.IsBubbleShown);
    }

    /// <summary>
    /// The shop's tap must leave the popup flag clear. Were it set with nothing open, the pause tap
    /// that follows would be ignored and the wait for the real pause popup would fail.
    /// </summary>
    [Fact]
    public void A_popup_that_is_not_built_yet_opens_nothing_says_so_once_and_keeps_the_other_buttons_working()
    {
        using var play = new GameplayFixture();
        var log = play.Engine.LogLines;

        Tap(play, play.Screen.ShopBt!);
        play.Engine.Seconds(0.5f);

        Assert.Single(log.Lines, l => l.Message.Contains("the popup \"Shop\" is not built yet"));
        Assert.False(play.Screen._isOpenPopup);
        Tap(play, play.Screen.PauseBt!);
        Assert.True(play.Engine.Until(() => play.Top<Scenes.Popups.Pause>() is not null, 3));
    }
}
