/*
 * Checks the JSON text that the cloud coordinator writes for a player's profile and accepts back
 * from a saved game. Two tests fill or leave a profile, push it through the coordinator, let
 * engine frames pass and compare the stored saved game with literal JSON. Another parses the same
 * literal and serialises it again, and the last plants unusable text in the cloud and pulls it.
 * Field order, number format and defaults are all part of the comparison, so renaming or
 * reordering a field of the record breaks these tests.
 */
using System.Text;
using Pibo.Engine;
using Profile;
using Xunit;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class CloudDataJsonTests
{
    /// <summary>
    /// TimeStamp is the fixture's fixed clock, 2026-12-26 10:00 UTC, in Unix seconds, so it changes
    /// whenever that clock does. The two bundle values are what a push writes when those
    /// preferences were never set.
    /// </summary>
    private const string FullRecord =
        "{\"DeviceId\":\"1766700000000-1111111111111111111\",\"TimeStamp\":1798279200,\"Gold\":120,\"Silver\":4500," +
        "\"BestScore\":98765,\"Rank\":7,\"Exp\":1234.0,\"Stickers\":[3,12,7],\"Characters\":[2,5],\"UnlockBoosters\":[1,3]," +
        "\"Booster1\":4,\"Booster2\":5,\"Booster3\":6,\"HasPassTutorial\":true," +
        "\"PrefLastTimeBuySubscriptionIAP\":\"20261220093000\",\"PrefHasSubscriptionIAP\":1,\"PrefRemoveAdsSubscriptionIAP\":1," +
        "\"PrefLastTimeBuyBundle1IAP\":\"20180127000000\",\"PrefRemoveAdsBundleIAP\":0," +
        "\"PrefTotalGameCount\":42,\"PrefTotalOpenGameCount\":17,\"CurrentCharacterSkin\":2}";

    /// <summary>
    /// Exp goes in as 1234.9 and comes out as 1234.0, so the fraction is dropped, not rounded.
    /// Purring maps to Booster2 and scratching to Booster3, against the order of the assignments
    /// below. PlayTimes is set although the record has no field for it, which shows that it stays
    /// out.
    /// </summary>
    [Fact]
    public void The_pushed_saved_game_holds_the_record_json_byte_for_byte()
    {
        using var f = new CloudFixture(profile: p =>
        {
            p.Gold = 120; p.Silver = 4500; p.BestScore = 98765; p.Rank = 7; p.Exp = 1234.9f;
            p.Stickers = [new(3), new(12), new(7)]; p.ListCharacterUnlocked = [2, 5]; p.UnlockBoosters = [1, 3];
            p.AmountSkillLightning = 4; p.AmountSkillScratching = 6; p.AmountSkillPurring = 5;
            p.CurrentCharacterSkin = 2; p.PlayTimes = 3;
        });
        PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP, "20261220093000");
        PlayerPrefs.SetInt(C.PlayerPrefKeys.HasSubscriptionIAP, 1);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.RemoveAdsSubscriptionIAP, 1);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 42);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.OpenGameCount, 17);
        CloudFixture.Start();

        Assert.True(CloudFixture.Helper.PushDataToCloud());
        f.Settle();

        // Reads the raw bytes, since the fixture's reader would hand back decoded text. The read
        // is requested inside the open callback, and the single DeliverNow call answers both.
        byte[]? stored = null;
        var client = CloudFixture.Client;
        client.SavedGame.OpenWithAutomaticConflictResolution(CloudFixture.RecordName, Pibo.Sdks.GamesServices.DataSource.ReadCacheOrNetwork,
            Pibo.Sdks.GamesServices.ConflictResolutionStrategy.UseMostRecentlySaved,
            (_, m) => client.SavedGame.ReadBinaryData(m!, (_, bytes) => stored = bytes));
        client.Script.DeliverNow();
        Assert.Equal(Encoding.UTF8.GetBytes(FullRecord), stored);
        Assert.True(f.Logged("Data: " + FullRecord));
    }

    /// <summary>
    /// Rank starts at 1 while the other numbers start at 0, and empty lists must appear as [] and
    /// not as null. HasPassTutorial is true because the fixture passes the tutorial by default.
    /// </summary>
    [Fact]
    public void A_fresh_profile_gives_empty_lists_and_the_default_purchase_values()
    {
        using var f = new CloudFixture();
        CloudFixture.Start();
        CloudFixture.Helper.PushDataToCloud();
        f.Settle();

        Assert.Equal(
            "{\"DeviceId\":\"1766700000000-1111111111111111111\",\"TimeStamp\":1798279200,\"Gold\":0,\"Silver\":0,\"BestScore\":0," +
            "\"Rank\":1,\"Exp\":0.0,\"Stickers\":[],\"Characters\":[],\"UnlockBoosters\":[],\"Booster1\":0,\"Booster2\":0,\"Booster3\":0," +
            "\"HasPassTutorial\":true,\"PrefLastTimeBuySubscriptionIAP\":\"20180127000000\",\"PrefHasSubscriptionIAP\":0," +
            "\"PrefRemoveAdsSubscriptionIAP\":0,\"PrefLastTimeBuyBundle1IAP\":\"20180127000000\",\"PrefRemoveAdsBundleIAP\":0," +
            "\"PrefTotalGameCount\":0,\"PrefTotalOpenGameCount\":0,\"CurrentCharacterSkin\":0}",
            f.ReadSavedGame(CloudFixture.RecordName));
    }

    [Fact]
    public void The_record_reads_back_field_for_field()
    {
        var data = JsonService.ToObject<CloudData>(FullRecord)!;

        Assert.Equal(1798279200L, data.TimeStamp);
        Assert.Equal([3, 12, 7], data.Stickers);
        Assert.Equal((4, 5, 6), (data.Booster1, data.Booster2, data.Booster3));
        // Serialising back to the identical string covers the fields not asserted one by one: a
        // field lost or altered in parsing would change the text.
        Assert.Equal(FullRecord, JsonService.ToJson(data, false));
    }

    /// <summary>
    /// The cases go from text that is no JSON, through JSON of the wrong shape, to an object
    /// without a DeviceId and one whose TimeStamp is not a number. Each must leave CloudProfile
    /// null and raise no conflict.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"Gold\":500}")]
    [InlineData("{\"DeviceId\":\"x\",\"TimeStamp\":\"soon\"}")]
    public void A_text_that_is_no_record_is_never_taken_for_the_cloud_side(string text)
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, text, asSecondDevice: true);
        CloudFixture.Start();
        f.Pull();

        Assert.False(CloudFixture.Helper.IsConflict());
        Assert.Null(CloudFixture.Helper.CloudProfile);
    }
}
