/*
 * Pins the constants and tables the game is built on: product identifiers, scene names, preference
 * keys, product maps, the tutorial board and the outside links. ConstantsTests compares static
 * data with literal values, so a deliberate change to a constant must be repeated in the
 * expectations. LinkTests reads addresses that come from a deployment file, so its tests first set
 * up a fixture that supplies the file and collects the log.
 */
using Xunit;
using static C.ShopConfig;

namespace Pibo.Game.Tests;

public class ConstantsTests
{
    /// <summary>
    /// The expected texts are spelled out instead of being built from the constants, so an
    /// accidental edit shows up here. Odd spellings such as "ConfimSyncSaveGame" are part of the
    /// pinned value.
    /// </summary>
    [Theory]
    [InlineData(IAPPackage.Pack01, "game.puzzle.quomblevard.extend.p1")]
    [InlineData(IAPPackage.Pack05, "game.puzzle.quomblevard.extend.p5")]
    [InlineData(IAPPackage.PackLocal02, "local.p2")]
    [InlineData(IAPPackage.PackSubscription, "game.puzzle.quomblevard.extend.subscription7days")]
    [InlineData(IAPPackage.PackBundle1, "game.puzzle.quomblevard.extend.bundle1")]
    [InlineData(C.Scenes.GachaMachine, "Gacha")]
    [InlineData(C.Scenes.Popups.Shop, "Shop")]
    [InlineData(C.Scenes.Popups.ConfimSyncSaveGame, "ConfimSyncSaveGame")]
    [InlineData(C.PlayerPrefKeys.ReOpenIAPPromotionDate, "ReOpen_IAP_Promotion_Date")]
    [InlineData(C.PlayerPrefKeys.CrossPromo.HasShowCrossPromo, "key_is_show_cross_promo")]
    [InlineData(C.AudioIds.Sound.EarnCoins, "earn_fishes")]
    public void Names_are_the_exact_texts_stores_and_files_use(string constant, string expected) =>
        Assert.Equal(expected, constant);

    [Fact]
    public void The_product_maps_split_plain_products_from_packages()
    {
        // The sequences are compared in order, so moving an entry within a product map fails this
        // test just as adding or removing one does.
        Assert.Equal(
            [IAPPackage.Pack01, IAPPackage.Pack02, IAPPackage.Pack03, IAPPackage.Pack04, IAPPackage.Pack05,
             IAPPackage.PackLocal01, IAPPackage.PackLocal02, IAPPackage.PackPromotion],
            IAP.Keys);
        Assert.Equal([IAPPackage.PackSubscription, IAPPackage.PackBundle1], BundleIAP.Keys);
        Assert.Equal(new PriceIAP(20, 5000f, TypeAmountIAP.GOLDBYSLIVER), IAP[IAPPackage.PackLocal02]);
        Assert.Equal(7, BundleIAP[IAPPackage.PackBundle1].DurationInDay);
    }

    /// <summary>
    /// Amounts and kinds are two parallel lists matched by position: Bundle1 pairs its last amount,
    /// 500, with GOLD, while Subscription pairs 50 with GOLD_BY_DURATION. None must give an empty
    /// list and not null, since the items are enumerated.
    /// </summary>
    [Theory]
    [InlineData(BundleType.Bundle1, new[] { 1, 3, 3, 3, 500 },
        new[] { TypeAmountIAP.REMOVEADS_BY_DURATION, TypeAmountIAP.THUNDER_BOOSTER, TypeAmountIAP.SCRATCHING_BOOSTER, TypeAmountIAP.PURRING_BOOSTER, TypeAmountIAP.GOLD })]
    [InlineData(BundleType.Subscription, new[] { 1, 1, 1, 1, 50 },
        new[] { TypeAmountIAP.REMOVEADS_BY_DURATION, TypeAmountIAP.THUNDER_BOOSTER_BY_DURATION, TypeAmountIAP.SCRATCHING_BOOSTER_BY_DURATION, TypeAmountIAP.PURRING_BOOSTER_BY_DURATION, TypeAmountIAP.GOLD_BY_DURATION })]
    [InlineData(BundleType.None, new int[0], new TypeAmountIAP[0])]
    public void A_package_builds_its_items_from_its_type(BundleType type, int[] amounts, TypeAmountIAP[] kinds)
    {
        // The first two arguments are the same in each case, so the differences between the item
        // lists can come from the type alone.
        var package = new BundlePackageIAP(3, 1.5f, type);
        Assert.Equal(amounts, package.BundleItems.Select(i => i.Amount));
        Assert.Equal(kinds, package.BundleItems.Select(i => i.TypeAmountIAP));
    }

    [Fact]
    public void The_tutorial_board_has_one_lightning_block_and_one_draggable_block()
    {
        // Flattening the rows keeps each row key beside its block. The tuples below can then check
        // the row as well as the block: row 9 for the lightning block, row 4 for the draggable
        // one.
        var blocks = C.TutorialConfig.TutorialDatas.SelectMany(row => row.Value.Select(b => (row.Key, b))).ToList();
        var lightning = Assert.Single(blocks, x => x.b.Type == 5);
        Assert.Equal((9, new C.TutorialConfig.Data(2, 2, 0, 5)), lightning);
        var draggable = Assert.Single(blocks, x => x.b.EnablePhase != 0);
        Assert.Equal((4, new C.TutorialConfig.Data(2, 4, 6, 0)), draggable);
    }

    [Fact]
    public void Tutorial_rows_fit_the_board_without_overlapping_blocks()
    {
        foreach (var (key, row) in C.TutorialConfig.TutorialDatas)
        {
            // One flag per column, made anew for each row, because blocks can collide only within
            // their own row.
            var taken = new bool[C.GameplayConfig.Columns];
            foreach (var block in row)
                for (int x = block.PosX; x < block.PosX + block.Cell; x++)
                {
                    // The bound is tested before the flag is read, so a block that sticks out on
                    // the right fails with the row and column in the message instead of an index
                    // exception. A block with PosX 2 and Cell 3 claims columns 2, 3 and 4; a
                    // second block starting at 4 would fail there.
                    Assert.True(x < taken.Length && !taken[x], $"row {key} column {x}");
                    taken[x] = true;
                }
        }
    }

    [Fact]
    public void Only_the_playing_steps_of_the_tutorial_limit_the_drop_column()
    {
        // The whole dictionary is compared, so a limit added for another step, such as 3 or 5,
        // fails as surely as a changed column.
        Assert.Equal(new Dictionary<int, int> { [2] = 3, [4] = 3, [6] = 3, [8] = 1 }, C.TutorialConfig.LimitPositions);
    }
}

public class LinkTests
{
    [Fact]
    public void The_shipped_deployment_file_holds_every_outside_address()
    {
        using var f = new ContentFixture();
        // The reload has to follow the fixture, which points Application.assetsPath at the
        // repository's assets folder. Settings read earlier could stem from another test's folder.
        global::Framework.DeploymentSettings.Reload();
        var links = new[]
        {
            C.Link.LinkRealTimeDatabaseFeedback, C.Link.LinkShareApp, C.Link.LinkRateApp, C.Link.LinkQoliX, C.Link.LinkGostrelApp,
            C.Link.LinkFivelApp, C.Link.LinkPrivacyPolicy, C.Link.LinkTermOfUse, C.Link.LinkFanpage,
        };
        Assert.All(links, link => Assert.StartsWith("https://", link));
        Assert.Equal(C.Link.LinkQoliX, C.Link.LinkCrossPromo);
        // This check belongs after the links have been read, since a bad address is logged on
        // reading. Counting all levels but Info catches errors as well as warnings.
        Assert.Equal(0, f.Engine.LogLines.Lines.Count(l => l.Level != Pibo.Engine.LogLevel.Info));
        global::Framework.DeploymentSettings.Reload();
    }

    /// <summary>
    /// The javascript address and the relative path are treated like a missing key: the link yields
    /// nothing to open and the log names the key. The https address comes back unchanged and
    /// without a log line about it.
    /// </summary>
    [Theory]
    [InlineData("{\"link_share_app\":\"https://shop.example.org/pibo\"}", "https://shop.example.org/pibo", false)]
    [InlineData("{\"link_share_app\":\"javascript:alert(1)\"}", "", true)]
    [InlineData("{\"link_share_app\":\"store/pibo\"}", "", true)]
    [InlineData("{}", "", true)]
    public void An_address_comes_from_the_deployment_and_a_bad_one_opens_nothing(string file, string expected, bool warned)
    {
        using var f = new PersistenceFixture();
        f.WriteDeploymentFile(file);
        Assert.Equal(expected, C.Link.LinkShareApp);
        Assert.Equal(warned, f.Engine.LogLines.Contains("\"link_share_app\""));
    }
}
