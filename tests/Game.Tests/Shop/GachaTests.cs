/*
 * Plays the sticker machine in a started game and checks that a draw's money, sticker and counters
 * are settled at the tap while the show merely reveals them. OpenMachine waits for the bundle and
 * opens the scene. A test then taps ButtonSpin, reads the profile at once, and moves game time on
 * by WholeDraw or FirstWord before it looks at the board, the labels or the boxes. Starting
 * balance, stickers and settings go in through the ShopFixture constructor, so they are in place
 * before the machine opens. The candidate rule and the record reader are also called directly,
 * without a game.
 */
using Data;
using Gacha;
using Pibo.Engine;
using Profile;
using Scenes;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Shop;

/// <summary>The sticker machine: what it draws, what a draw costs and pays, and that a draw is settled the moment it is tapped.</summary>
public class GachaTests
{
    /// <summary>From the tap to the result's message: the 8.2 s timeline, the capsule's 2 s rise, 0.4 s of the sticker's pop.</summary>
    private const float WholeDraw = 8.2f + 2f + 0.6f;
    /// <summary>The first-sticker word comes 2 s after the result.</summary>
    private const float FirstWord = WholeDraw + 2.5f;

    /// <summary>The machine of the running game, opened once its bundle is in.</summary>
    private static GachaMachine OpenMachine(ShopFixture f)
    {
        // The machine's art comes out of a fetched bundle, so the asset can be asked for only
        // after this wait, and the scene is opened only once the asset is known to be there.
        f.Game.Until(() => G.AssetBundleManager!.IsDownLoadedSticker(), "the gacha bundle was not fetched");
        Assert.NotNull(G.AssetBundleManager!.GetGachaAsset());
        return f.Open<GachaMachine>(C.Scenes.GachaMachine, fullScreen: true);
    }

    /// <summary>
    /// Gives back an edit for the fixture to run on the starting profile. It adds one entry per id
    /// without looking for duplicates, so the ids passed must be distinct for the sticker counts to
    /// hold.
    /// </summary>
    private static Action<ProfileData> Owning(params int[] ids) => p =>
    {
        foreach (var id in ids) p.Stickers.Add(new ProfileData.Sticker(id));
    };

    /// <summary>
    /// Album ids run from 1 to 40, so AllBut(17) gives 39 ids: 1 to 16 and 18 to 40.
    /// </summary>
    private static int[] AllBut(int missing) => Enumerable.Range(1, 40).Where(i => i != missing).ToArray();

    /// <summary>
    /// Ids 1 to owned count as owned. With 3 owned, 44 repeats still leave all 40 ids, while 45
    /// leave 40 - 3 = 37; with 39 owned, only id 40 is left. A full album has nothing missing, so
    /// even 99 repeats give all 40 and not an empty list.
    /// </summary>
    [Theory]
    [InlineData(3, 44, 40)]
    [InlineData(3, 45, 37)]
    [InlineData(39, 45, 1)]
    [InlineData(40, 99, 40)]
    [InlineData(0, 0, 40)]
    public void The_machine_picks_from_every_sticker_until_more_than_44_repeats_in_a_row_then_only_from_missing_ones(int owned, int repeats, int candidates)
    {
        var content = Enumerable.Range(1, 40).Select(i => new Sticker(i, "s" + i)).ToList();
        var list = GachaDraw.Candidates(content, id => id <= owned, owned, repeats);
        Assert.Equal(candidates, list.Count);
        // A full list of 40 may hold owned ids, so only a narrowed list is checked for holding
        // nothing but missing ones.
        if (candidates < 40) Assert.All(list, id => Assert.True(id > owned));
    }

    [Fact]
    public void A_draw_is_settled_at_the_tap_and_the_show_only_reveals_it()
    {
        using var f = new ShopFixture(silver: 600);
        var machine = OpenMachine(f);
        f.Tap("ButtonSpin");

        // Charged, drawn and saved at once: exactly 600 leaves 0.
        Assert.Equal(0, f.Profile.Silver);
        // The id the machine holds, the one in the profile and the one in the preferences must
        // agree before the show has run.
        int drawn = machine.DrawnStickerId;
        Assert.True(f.Profile.IsStickerUnlocked(drawn));
        Assert.Equal(drawn, PlayerPrefs.GetInt(C.PlayerPrefKeys.Gacha.IDNewSticker, -1));
        Assert.True(machine.isSpin);
        Assert.False(machine.BoardGetSticker!.activeSelf);
        Assert.False(machine.ButtonBack!.gameObject.activeSelf);

        f.Game.GameSeconds(WholeDraw);
        Assert.True(machine.BoardGetSticker.activeSelf);
        Assert.Equal(TextHelper.GetTextByKey("gacha.you_get_a_new_Pibo sticker"), machine.lbMessage!.text);
        Assert.True(machine.NewIconSticker!.activeSelf);
        // The label still reads 600 although the profile has been at 0 since the tap; it catches
        // up when back is tapped.
        Assert.Equal("600", machine.lb1000Sliver!.text);

        // With the board up, back closes the board and not the scene, and it also clears isSpin so
        // that another draw can start.
        f.Tap("ButtonBack");
        Assert.False(machine.BoardGetSticker.activeSelf);
        Assert.Equal("0", machine.lb1000Sliver.text);
        Assert.False(machine.isSpin);
    }

    [Fact]
    public void With_a_complete_album_every_draw_is_a_repeat_worth_one_gold_once_shown_when_its_card_arrives()
    {
        using var f = new ShopFixture(silver: 1300, profile: Owning(Enumerable.Range(1, 40).ToArray()),
            beforeStart: g =>
            {
                // 99 is past the limit of 44, but no sticker is missing, so the draw has to come
                // from the whole album.
                g.WriteSetting(C.PlayerPrefKeys.NumberOfGachaFailed, 99);
                g.WriteSetting(C.PlayerPrefKeys.Gacha.FirstTimeGetSticker, 1);
            });
        var machine = OpenMachine(f);
        f.Tap("ButtonSpin");
        // One tap takes 1300 - 600 = 700 silver, pays 1 gold for the repeat and moves the count
        // from 99 to 100, all before the show.
        Assert.Equal((700, 1, 100), (f.Profile.Silver, f.Profile.Gold, f.Profile.NumberOfGachaFailed));
        // The balance keeps the gold back until the card has flown to it.
        Assert.Equal("0", machine.lbGoldFish!.text);

        f.Game.GameSeconds(WholeDraw);
        Assert.Equal(TextHelper.GetTextByKey("gacha.you_get_a_Pibo sticker"), machine.lbMessage!.text);
        Assert.False(machine.NewIconSticker!.activeSelf);
        f.Game.GameSeconds(2 * C.GameplayConfig.MoveGiftFromOldStickerTargetInSeconds + 1f);
        Assert.Equal("1", machine.lbGoldFish.text);
        Assert.Equal(1, f.Profile.Gold);

        // The machine is put away under the board, and a draw is refused until back is tapped.
        Assert.False(machine.ButtonSpin!.gameObject.activeInHierarchy);
        // The button is inactive, so its handler is called directly. 700 silver would pay for a
        // draw, so an unchanged balance shows that the open board refuses it and not the price.
        machine.OnSpinButtonClick();
        Assert.Equal(700, f.Profile.Silver);
        f.Tap("ButtonBack");
        f.Tap("ButtonSpin");
        Assert.Equal(100, f.Profile.Silver);
    }

    [Fact]
    public void After_45_repeats_the_one_missing_sticker_comes_and_the_count_starts_again()
    {
        // 45 is the first count past the limit, and 17 is the only sticker missing, so the result
        // of this draw is certain. It fills the album to 39 + 1 = 40.
        using var f = new ShopFixture(silver: 600, profile: Owning(AllBut(17)),
            beforeStart: g => g.WriteSetting(C.PlayerPrefKeys.NumberOfGachaFailed, 45));
        var machine = OpenMachine(f);
        f.Tap("ButtonSpin");
        Assert.Equal(17, machine.DrawnStickerId);
        Assert.Equal(0, f.Profile.NumberOfGachaFailed);
        Assert.Equal(40, f.Profile.CurrentStickers.Count);
    }

    [Fact]
    public void Quitting_mid_draw_keeps_the_sticker_and_charges_once()
    {
        using var f = new ShopFixture(silver: 900);
        var machine = OpenMachine(f);
        f.Tap("ButtonSpin");
        int drawn = machine.DrawnStickerId;
        // 3 s falls inside the 8.2 s timeline, so the game is restarted before the result has been
        // shown.
        f.Game.GameSeconds(3f);
        f.Game.Relaunch();
        f.Game.RunToFirstScreen();
        // Read after the restart, these values show what was saved at the tap: 900 - 600 = 300
        // silver and a single sticker.
        Assert.Equal(300, G.ProfileService!.Silver);
        Assert.True(G.ProfileService.IsStickerUnlocked(drawn));
        Assert.Single(G.ProfileService.CurrentStickers);
    }

    [Fact]
    public void Short_of_silver_the_machine_says_so_and_charges_nothing()
    {
        // One silver below the price of 600, the closest balance that must be refused.
        using var f = new ShopFixture(silver: 599);
        var machine = OpenMachine(f);
        f.Tap("ButtonSpin");
        f.Settle();
        Assert.Equal((TextHelper.GetTextByKey("gacha.not.enough.silver"), TextHelper.GetTextByKey("gacha.not_enough_fishes")), f.Boxes.Single());
        Assert.Equal(599, f.Profile.Silver);
        Assert.False(machine.isSpin);
    }

    [Fact]
    public void The_first_sticker_of_a_player_past_the_tutorial_brings_its_word_once_and_leaving_pushes_to_the_cloud()
    {
        // 1200 silver pays for two draws; the second is needed to show that the word does not come
        // again.
        using var f = new ShopFixture(silver: 1200);
        OpenMachine(f);
        f.Tap("ButtonSpin");
        f.Game.GameSeconds(FirstWord);
        f.Settle();
        Assert.Equal(("", TextHelper.GetTextByKey("gacha.first_time")), f.Boxes.Single());
        f.Tap("OKBt");
        f.Settle();
        f.Tap("ButtonBack");
        f.Tap("ButtonSpin");
        f.Game.GameSeconds(FirstWord);
        // The list keeps boxes that were closed, so one entry after the second draw means no new
        // word was shown.
        Assert.Single(f.Boxes);

        // The first tap closes the board and the second leaves the machine, which is what sends
        // the data to the cloud.
        f.Tap("ButtonBack");
        f.Tap("ButtonBack");
        f.Settle();
        Assert.Contains("PushDataToCloud", f.Game.LogLines);
    }

    public static TheoryData<string, string> Rigs => new()
    {
        { "firework", GachaRigs.GetItem }, { "firework", GachaRigs.GetSticker }, { "particle", GachaRigs.Drift },
        { "buy", Scenes.Popups.ShopArt.BuyAnimation }, { "buy", Scenes.Popups.ShopArt.BuyDisabledAnimation },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void The_celebrations_and_the_buy_button_have_their_animations(string rig, string animation)
    {
        // Any rig name other than the two listed falls through to the buy button, so a new rig in
        // the data needs its own arm here.
        var asset = rig switch { "firework" => GachaRigs.Firework, "particle" => GachaRigs.Particle, _ => Scenes.Popups.ShopArt.BuyButton };
        Assert.NotNull(asset.GetSkeletonData(quiet: true)?.FindAnimation(animation));
    }

    /// <summary>
    /// The cases are no text, cut-off JSON, an empty capsule list, a capsule without y, and
    /// stickers given as a word and not a list. Each must give null and not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{")]
    [InlineData("{\"capsules\": [], \"stickers\": [1]}")]
    [InlineData("{\"capsules\": [{\"x\": 1}], \"stickers\": [1]}")]
    [InlineData("{\"capsules\": [{\"x\": 1, \"y\": 2}], \"stickers\": \"all\"}")]
    public void A_damaged_machine_record_is_read_as_none(string? json) => Assert.Null(GachaScene.ReadRecord(json));

    [Fact]
    public void A_bundle_with_a_damaged_record_opens_a_resting_machine_that_takes_no_draw()
    {
        var damaged = "{\"format\": \"pibo-bundle/1\", \"name\": \"scene_gacha\", \"scenes\": [\"Gacha\"], \"assets\": {\"gacha_machine\": {\"stickers\": [1]}}}";
        var digestKey = global::Framework.DeploymentSettings.EnvironmentVariableFor(global::Framework.Service.AssetBundleManager.DigestSetting("scene_gacha"));
        // The expected digest is set to that of the damaged text, so the bundle is accepted as a
        // file and the failure is left to the reading of its machine record, which has no
        // capsules.
        Environment.SetEnvironmentVariable(digestKey, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(damaged))));
        try
        {
            using var f = new ShopFixture(silver: 600, beforeStart: g =>
            {
                // Written before the game starts, so the damaged bundle is already in the data
                // folder when the game looks for it.
                var file = Path.Combine(g.DataDir, "AssetBundles", "Android", "scene_gacha");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, damaged);
            });
            var machine = OpenMachine(f);
            Assert.True(machine.Unavailable!.activeInHierarchy);
            Assert.Contains(TextHelper.GetTextByKey("gacha.unavailable"), f.Game.Texts());
            f.Tap("ButtonSpin");
            Assert.Equal(600, f.Profile.Silver);
            Assert.False(machine.isSpin);
            Assert.Contains(f.Game.LogLines, l => l.StartsWith("Gacha: the bundle's machine record is damaged", StringComparison.Ordinal));
        }
        finally
        {
            // Environment variables belong to the whole process. Without this clean-up, which runs
            // even after a failed assertion, later tests would still expect the damaged bundle's
            // digest.
            Environment.SetEnvironmentVariable(digestKey, null);
            global::Framework.DeploymentSettings.Reload();
        }
    }

    [Fact]
    public void The_shipped_machine_record_places_ten_capsules_and_carries_all_forty_stickers()
    {
        var bundle = File.ReadAllText(Path.Combine(ContentFixture.RepositoryRoot, "assets", "bundle-server", "AssetBundles", "Android", "scene_gacha"));
        var record = GachaScene.ReadRecord(Newtonsoft.Json.Linq.JObject.Parse(bundle)["assets"]![GachaScene.ArtAsset]!.ToString());
        Assert.NotNull(record);
        Assert.Equal(10, record!.Capsules.Count);
        // The comparison covers order as well as content: the ids must be listed from 1 up to 40
        // without a gap.
        Assert.Equal(Enumerable.Range(1, 40), record.Stickers);
        Assert.All(Enumerable.Range(1, 40), id => Assert.NotNull(StickerArt.Picture(id)));
    }
}
