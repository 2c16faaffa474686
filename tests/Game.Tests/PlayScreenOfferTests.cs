using System.Globalization;
using Gameplay;
using Pibo.Engine;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>
/// The offers on entering the play screen. The offers' own popups belong to other screens; here each is a
/// probe that says when it was shown, and the test closes it as a player would.
/// </summary>
public sealed class PlayScreenOfferTests
{
    private static readonly string[] Offers =
    {
        C.Scenes.Popups.DailyReward, C.Scenes.Popups.IAPPromo, C.Scenes.Popups.IAPBundle, C.Scenes.Popups.RetentionGift,
    };

    private static void RegisterProbes()
    {
        PopupProbes.Register(Offers);
    }

    private static string Stamp(DateTime at) => at.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>A returning player on the second launch, with the daily reward and a retention gift due.</summary>
    private static void Returning(GameplayFixture play)
    {
        SceneProbe.Calls.Clear();
        RegisterProbes();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.OpenGameCount, 2);
        PlayerPrefs.SetInt("grant_retention_gift", 1);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.ClaimRetentionGiftCount, 0);
    }

    public static TheoryData<string, string[]> Chains => new()
    {
        // The daily reward, then 3 s after it closes the promotion or the bundle, then the retention gift.
        { "first entry", ["DailyReward", "offer", "RetentionGift"] },
        { "within 30 min", [] },
        { "within 24 h", ["DailyReward"] },
        { "bundle running", ["DailyReward", "RetentionGift"] },
        { "tutorial not passed", [] },
        { "screen left", [] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_entry_chain_offers_what_is_due_in_order(string situation, string[] expected)
    {
        using var play = new GameplayFixture(waitForBoard: false, beforeOpening: p =>
        {
            Returning(p);
            var now = WallClock.Now;
            switch (situation)
            {
                case "within 30 min": p.Profile.LastTimeShowDailyReward = now.AddMinutes(-20); break;
                case "within 24 h": PlayerPrefs.SetString(C.PlayerPrefKeys.showPromotionPopupTime, now.AddHours(-2).ToString(CultureInfo.CurrentCulture)); break;
                case "bundle running": PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, Stamp(now.AddDays(-1))); break;
                case "tutorial not passed": p.Profile.PassTutorial(false); break;
            }
        });
        if (situation == "screen left")
        {
            play.Engine.Seconds(0.2f);
            PopupProbes.LeaveForAnotherScreen();
        }

        var shown = new List<string>();
        var times = new List<float>();
        float start = Time.time;
        for (int step = 0; step < 8; step++)
        {
            if (!play.Engine.Until(() => SceneManager.Top() is SceneProbe { Name: var name } && Offers.Contains(name), 8f)) break;
            var probe = (SceneProbe)SceneManager.Top()!;
            shown.Add(probe.Name is "IAPPromo" or "IAPBundle" ? "offer" : probe.Name);
            times.Add(Time.time - start);
            play.Engine.Seconds(1f);
            SceneManager.Close(false);
            start = Time.time;
        }

        Assert.Equal(expected, shown);
        if (situation == "first entry")
        {
            Assert.InRange(times[0], 0.5f, 1.2f);
            Assert.InRange(times[1], 3f, 3.7f);
            Assert.InRange(times[2], 0.5f, 1.2f);
        }
    }
}
