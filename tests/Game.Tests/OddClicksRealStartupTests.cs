using Pibo.Engine;
using Scenes;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>A player's odd clicks on the running game: double taps, taps during a transition, the back key.</summary>
public class OddClicksRealStartupTests
{
    /// <summary>A returning player on Home, reached by the pause popup's way home, with no advertisement in the way.</summary>
    private static RealGameFixture OnHome()
    {
        var f = new RealGameFixture();
        f.WriteReturningPlayer();
        Pibo.Sdks.Ads.AdsSdk.Script.FillRate = 0;
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.Tap("PauseBt");
        f.WaitForScene(C.Scenes.Popups.Pause);
        f.Tap("ExitBtn");
        f.WaitForScene(C.Scenes.Home, 10);
        f.RealSeconds(1);
        return f;
    }

    [Theory]
    [InlineData("MenuBtn", C.Scenes.Popups.Settings)]
    [InlineData("ScoreBtn", C.Scenes.Statistics)]
    [InlineData("GoldBtn", C.Scenes.Popups.Shop)]
    [InlineData("NoAdsBtn", C.Scenes.Popups.Shop)]
    public void A_double_tap_on_a_Home_button_opens_its_screen_once_and_one_close_leads_back(string button, string scene)
    {
        using var f = OnHome();
        int depth = SceneManager.StackCount;
        f.Tap(button);
        f.Tap(button);
        f.WaitForScene(scene);
        f.RealSeconds(1);
        Assert.Equal(scene, SceneManager.Top()!.SceneName());
        Assert.Equal(depth + 1, SceneManager.StackCount);
        SceneManager.Close(false);
        f.WaitForScene(C.Scenes.Home);
        f.RealSeconds(1);
        Assert.Equal(depth, SceneManager.StackCount);
        Assert.True(SceneManager.Top() is Home);
    }
}
