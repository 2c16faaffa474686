/*
 * Drives the running game from its real start-up to the first screen, then exercises the store,
 * the leaderboard, the code-redeeming database and the gacha screen through the services on `G`.
 * Each test builds its own fixture with a Japanese returning player, so the texts it looks for are
 * Japanese. Nothing answers at once: a test issues a request, then waits with `Until` or lets some
 * time run before it reads the result. One test also relaunches the game within the same fixture
 * to follow an unfinished sale into later sessions.
 */
using Framework.Service;
using Gacha;
using Pibo.Engine;
using Pibo.Sdks;
using Pibo.Sdks.GamesServices;
using Pibo.Sdks.Purchasing;
using Xunit;
using ZZ;
using static C.ShopConfig;

namespace Pibo.Game.Tests.Store;

/// <summary>The store, the leaderboard, the realtime database and the gacha bundle in the running game, after the real start-up.</summary>
public class StoreRealStartupTests
{
    private static RealGameFixture Japanese()
    {
        var f = new RealGameFixture(locale: "ja_JP.UTF-8");
        f.WriteReturningPlayer(SystemLanguage.Japanese);
        return f;
    }

    [Fact]
    public void The_running_games_store_sells_through_its_dialog_in_the_players_language()
    {
        using var f = Japanese();
        f.RunToFirstScreen();
        Assert.True(G.IAPService!.IsInitialized());
        Assert.NotNull(StandInUi.Texts);
        Assert.Equal("$0.99", G.IAPService.GetLocalizedPrice(IAPPackage.Pack01));

        // This call only opens the confirmation dialog; gold is paid after the tap on "Buy" below,
        // so the texts can be read in between.
        G.IAPService.BuyProductId(IAPPackage.Pack01);
        f.Until(() => StoreDialog.IsShowing, "the store's dialog did not open");
        f.RealSeconds(0.1f);
        var texts = f.Texts();
        foreach (var shown in new[] { "購入の確認", "100 ゴールド", "$0.99", "購入", "キャンセル", "支払いを拒否" }) Assert.Contains(shown, texts);

        f.Engine.TapOn("Buy");
        f.Until(() => G.ProfileService!.Gold == 100, "the gold pack was not granted");
        // A sale leaves this list once the game has confirmed it. If it stayed here, the next
        // start would find it again as a left-over sale.
        Assert.Empty(DesktopStore.Instance.UnconfirmedTransactions);
        Assert.Contains("IAPService: " + IAPPackage.Pack01 + " granted", f.LogLines);
    }

    [Fact]
    public void A_gold_pack_sold_just_before_the_game_closed_is_granted_once_at_the_next_starts()
    {
        using var f = Japanese();
        f.RunToFirstScreen();
        DesktopStore.Instance.Script.AnswerWithoutDialog = StoreAnswer.Buy;
        // The sale is recorded but the game is not told of it, which stands for a shutdown between
        // paying and granting. That is why gold is still 0 below.
        DesktopStore.Instance.Script.DeliverSales = false;
        G.IAPService!.BuyProductId(IAPPackage.Pack02);
        f.Until(() => DesktopStore.Instance.UnconfirmedTransactions.Count == 1, "the sale was not recorded");
        Assert.Equal(0, G.ProfileService!.Gold);

        // The first launch completes the left-over sale and raises gold from 0 to 500. The second
        // must find nothing to complete: gold at 1000 would mean the sale had been granted twice.
        for (int launch = 0; launch < 2; launch++)
        {
            f.Relaunch();
            f.RunToFirstScreen();
            f.Until(() => DesktopStore.Instance.UnconfirmedTransactions.Count == 0, "the left-over sale was not completed");
            Assert.Equal(500, G.ProfileService!.Gold);
        }
    }

    [Fact]
    public void A_new_best_score_reaches_the_leaderboard_window_with_its_title_in_the_players_language()
    {
        using var f = Japanese();
        f.RunToFirstScreen();
        G.ProfileService!.SetBestScore(777);
        f.GamesServices.DeliverNow();
        G.LeaderboardService!.ShowLeaderboard();
        Assert.True(LeaderboardOverlay.IsShowing);
        f.RealSeconds(0.1f);
        var texts = f.Texts();
        Assert.Contains("ランキング", texts);
        Assert.Contains("777", texts);
        f.Engine.TapOn("Close");
        f.RealSeconds(0.1f);
        Assert.False(LeaderboardOverlay.IsShowing);
    }

    [Fact]
    public void After_the_start_the_gacha_bundle_is_fetched_and_Gacha_opens_in_the_players_language()
    {
        using var f = Japanese();
        f.RunToFirstScreen();
        f.Until(() => G.AssetBundleManager!.IsDownLoadedSticker(), "the gacha bundle was not fetched");
        Assert.NotNull(G.AssetBundleManager!.GetGachaAsset());
        SceneManager.View(C.Scenes.GachaMachine, true, true, null, true);
        f.WaitForScene(C.Scenes.GachaMachine);
        f.RealSeconds(0.5f);
        Assert.Contains("ステッカーマシン", f.Texts());
        f.Engine.TapOn("ButtonBack");
        // Two conditions are needed: another scene must be on top, and the shield must be gone, so
        // a half-finished closing does not count.
        f.Until(() => SceneManager.Top() is not GachaMachine && !SceneManager.ActiveShield(), "the back button did not close Gacha");
    }

    [Fact]
    public void The_running_games_database_redeems_a_code_once_and_answers_in_the_players_language()
    {
        using var f = Japanese();
        // The data is on disk before the start-up, so the code HELLO, worth 300, exists by the
        // time the game looks it up.
        Directory.CreateDirectory(Path.Combine(f.DataDir, "realtime_db"));
        File.WriteAllText(Path.Combine(f.DataDir, "realtime_db", "database.json"), """{"Redeem": {"CodeForRedeem": {"HELLO": 300}}}""");
        f.RunToFirstScreen();
        var answers = new List<string>();
        var database = G.RealtimeDatabaseService!;
        database.OnRedeemSuccess += code => answers.Add("won " + code);
        database.OnRedeemFail += message => answers.Add(message);
        database.Redeem("HELLO");
        // The second request goes out without waiting for the first answer. The first must still
        // win 300, and the second must get the Japanese refusal, in that order.
        database.Redeem("HELLO");
        f.Until(() => answers.Count == 2, "the lookups were not answered");
        Assert.Equal(["won 300", "このコードは無効です。"], answers);
    }
}
