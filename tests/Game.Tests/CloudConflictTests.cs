/*
 * Checks when a saved cloud record counts as a conflict with this device, and what applying or
 * ignoring it does. Records are placed in the saved-game store, the helper is started and a pull
 * brings them into its cache; IsConflict then compares device ids. ApplyProfile copies the cloud
 * side into the local profile and settings, and saving the profile pushes a new record. Pull and
 * push finish only after the fixture has pulled or settled, so the checks come after those calls.
 */
using Pibo.Engine;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.GamesServices;
using Profile;
using Utils;
using Xunit;
using ZTracking;
using ZUserData;

namespace Pibo.Game.Tests;

public sealed class CloudConflictTests
{
    /// <summary>
    /// Only the ids decide: the gold differs in all three cases, yet equal ids give no conflict. A
    /// local id of "None" is compared like any other.
    /// </summary>
    [Theory]
    [InlineData(CloudFixture.DeviceA, CloudFixture.DeviceB, true)]
    [InlineData(CloudFixture.DeviceA, CloudFixture.DeviceA, false)]
    [InlineData("None", CloudFixture.DeviceB, true)]
    public void A_record_from_another_device_id_is_a_conflict(string localId, string cloudId, bool conflict)
    {
        using var f = new CloudFixture(deviceId: localId, profile: p => p.Gold = 7);
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(cloudId, gold: 900));
        // The raw bytes are kept to show that merely finding or not finding a conflict leaves the
        // stored record untouched.
        var before = File.ReadAllBytes(f.CloudFile(CloudFixture.RecordName));
        var helper = CloudFixture.Start();
        f.Pull();

        Assert.Equal(conflict, helper.IsConflict());
        f.Settle();
        // Both sides are filled in only for a conflict; otherwise both profiles stay null.
        Assert.Equal(conflict ? 900 : null, helper.CloudProfile?.Gold);
        Assert.Equal(conflict ? 7 : null, helper.CurrentProfile?.Gold);
        Assert.Equal(conflict ? localId : null, helper.CurrentProfile?.DeviceId);
        Assert.Equal(before, File.ReadAllBytes(f.CloudFile(CloudFixture.RecordName)));
    }

    [Fact]
    public void The_second_device_switch_turns_the_first_devices_record_into_a_conflict()
    {
        using var f = new CloudFixture(deviceId: null);
        new AppsFlyerAnalytic().Init();
        var firstId = UserHelper.AppsflyerId;
        CloudFixture.Start();
        Assert.True(CloudFixture.Helper.PushDataToCloud());
        f.Settle();

        // The next launch, as the second device.
        SimulatedDevice.IsSecond = true;
        AttributionSdk.Reset();
        new AppsFlyerAnalytic().Init();
        var secondId = UserHelper.AppsflyerId;
        var helper = CloudFixture.Start();
        f.Pull();

        Assert.NotEqual(firstId, secondId);
        Assert.True(helper.IsConflict());
        Assert.Equal(firstId, helper.CloudProfile!.DeviceId);
        Assert.Equal(secondId, helper.CurrentProfile!.DeviceId);
    }

    /// <summary>
    /// The gold tells which record was kept: stamps 200 then 100 keep the first, 100 then 200 the
    /// second, and equal stamps the first.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1)]
    [InlineData(100, 200, 2)]
    [InlineData(100, 100, 1)]
    public void The_cache_keeps_the_newer_record_of_a_name_and_the_first_on_a_tie(long firstStamp, long secondStamp, int keptGold)
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, firstStamp, gold: 1));
        var helper = CloudFixture.Start();
        // The first record must be pulled before the second replaces it in the store, or the cache
        // would have nothing to compare.
        f.Pull();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, secondStamp, gold: 2));
        f.Pull();

        Assert.True(helper.IsConflict());
        Assert.Equal(keptGold, helper.CloudProfile!.Gold);
    }

    [Fact]
    public void Applying_the_cloud_side_takes_its_progress_and_purchases_and_pushes_it_as_this_device()
    {
        var cloud = new CloudData
        {
            DeviceId = CloudFixture.DeviceB, TimeStamp = 1_700_000_000, Gold = 900, Silver = 80, Rank = 2, Exp = 55,
            Stickers = [4, 1], Characters = [3], UnlockBoosters = [2], Booster1 = 1, Booster2 = 2, Booster3 = 3,
            HasPassTutorial = true, CurrentCharacterSkin = 3,
            PrefLastTimeBuySubscriptionIAP = "20261201120000", PrefHasSubscriptionIAP = 1, PrefRemoveAdsSubscriptionIAP = 1,
            PrefLastTimeBuyBundle1IAP = "20261202120000", PrefRemoveAdsBundleIAP = 1, PrefTotalGameCount = 99, PrefTotalOpenGameCount = 77,
        };
        // Rank 9 is higher than the cloud's 2, which shows that applying replaces values and does
        // not keep the larger one. Play times and language are not taken from the cloud and must
        // survive.
        using var f = new CloudFixture(profile: p => { p.Rank = 9; p.PlayTimes = 12; p.Language = SystemLanguage.German; });
        CloudFixture.PutSavedGame(CloudFixture.RecordName, JsonService.ToJson(cloud, false), asSecondDevice: true);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 5);
        var helper = CloudFixture.Start();
        f.Pull();
        Assert.True(helper.IsConflict());

        helper.ApplyProfile(helper.CloudProfile!);
        f.Settle();

        var profile = f.Profile;
        Assert.Equal((900, 80, 2, 55, 3), (profile.Gold, profile.Silver, profile.Rank, profile.Exp, profile.CurrentCharacterSkin));
        // The booster numbers do not follow the order of this tuple: the second is purring and the
        // third is scratching, so amounts 1, 2, 3 read as 1, 3, 2.
        Assert.Equal((1, 3, 2), (profile.AmountSkillLightning, profile.AmountSkillScratching, profile.AmountSkillPurring));
        Assert.Equal([4, 1], profile.CurrentStickers.Select(s => s.Id));
        Assert.Equal((12, SystemLanguage.German), (profile.PlayTimes, profile.Language));
        Assert.Equal("20261201120000", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP));
        Assert.Equal(1, PlayerPrefs.GetInt(C.PlayerPrefKeys.RemoveAdsBundleIAP));
        // The cloud's game count of 99 is left out, so the local 5 stays.
        Assert.Equal(5, PlayerPrefs.GetInt(C.PlayerPrefKeys.TotalGameCount));

        // The push the profile's save made carries the applied purchases, this device's id and a new stamp.
        var pushed = f.ReadRecord()!;
        // The record came from the other device with an older stamp; the push replaces both, so
        // that this device now owns it.
        Assert.Equal((CloudFixture.DeviceA, CloudFixture.NowStamp), (pushed.DeviceId, pushed.TimeStamp));
        Assert.Equal((900, 80, 2, 55f), (pushed.Gold, pushed.Silver, pushed.Rank, pushed.Exp));
        Assert.Equal([4, 1], pushed.Stickers);
        Assert.Equal(("20261202120000", 1, 1), (pushed.PrefLastTimeBuyBundle1IAP, pushed.PrefRemoveAdsBundleIAP, pushed.PrefHasSubscriptionIAP));

        // The stored record now carries this device's id, so pulling it again ends the conflict.
        f.Pull();
        Assert.False(helper.IsConflict());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    public void A_cloud_record_never_writes_an_unreadable_purchase_date_into_the_settings(string? date)
    {
        // Editing the record as JSON lets the null case leave the fields out altogether, which
        // differs from storing an empty text.
        var record = Newtonsoft.Json.Linq.JObject.Parse(CloudFixture.Record(CloudFixture.DeviceB, gold: 900));
        if (date is null)
        {
            record.Remove(nameof(CloudData.PrefLastTimeBuySubscriptionIAP));
            record.Remove(nameof(CloudData.PrefLastTimeBuyBundle1IAP));
        }
        else
        {
            record[nameof(CloudData.PrefLastTimeBuySubscriptionIAP)] = date;
            record[nameof(CloudData.PrefLastTimeBuyBundle1IAP)] = date;
        }
        using var f = new CloudFixture();
        // Only the bundle date exists locally, so both outcomes are covered: a stored date is
        // kept, and a missing one is not created.
        PlayerPrefs.SetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP, "20261224100000");
        CloudFixture.PutSavedGame(CloudFixture.RecordName, record.ToString(Newtonsoft.Json.Formatting.None), asSecondDevice: true);
        var helper = CloudFixture.Start();
        f.Pull();
        Assert.True(helper.IsConflict());

        helper.ApplyProfile(helper.CloudProfile!);
        f.Settle();

        // A bad date does not stop the rest of the record from being applied.
        Assert.Equal(900, f.Profile.Gold);
        Assert.Equal("20261224100000", PlayerPrefs.GetString(C.PlayerPrefKeys.LastTimeBuyBundle1IAP));
        Assert.True(UserHelper.IsInIAPBundle1Time);
        Assert.False(PlayerPrefs.HasKey(C.PlayerPrefKeys.LastTimeBuySubscriptionIAP));
        Assert.False(UserHelper.IsInIAPSubscriptionTime);
    }

    [Fact]
    public void With_cloud_save_off_nothing_is_pulled_pushed_compared_or_applied()
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, gold: 900));
        var helper = CloudFixture.Start();
        // The foreign record is pulled while cloud save is still on, so the answer of no conflict
        // below comes from the setting and not from an empty cache.
        f.Pull();
        UserHelper.SetUseCloudSave(false);

        Assert.False(helper.CheckSyncData());
        Assert.False(helper.PushDataToCloud());
        Assert.False(helper.IsConflict());
        helper.ApplyProfile(new CloudData { DeviceId = CloudFixture.DeviceB, Gold = 900 });
        f.Settle();

        // The local gold shows that nothing was applied, and the stored 900 that nothing was
        // pushed over it.
        Assert.Equal(0, f.Profile.Gold);
        Assert.Equal(900, f.ReadRecord()!.Gold);
    }
}
