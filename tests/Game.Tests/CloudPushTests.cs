/*
 * Tests when the cloud coordinator may push the local record, and what a pull reports afterwards.
 * The main danger covered is a push that is dropped, fails or comes too early and then overwrites
 * or masks a record from another device. Requests are answered some frames later, so a test calls
 * the coordinator, lets the fixture settle and then reads the saved game or asks IsConflict.
 * IsConflict is more than a query: after a pull that brought data but no record under the game's
 * name, calling it starts a push.
 */
using Pibo.Sdks.GamesServices;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class CloudPushTests
{
    /// <summary>
    /// Reasons for a push to do nothing. CloudSaveOff switches the setting off after start-up,
    /// while OffAtStartUp has it off during Init and on again before the push.
    /// </summary>
    public enum Idle { NoDeviceId, CloudSaveOff, OffAtStartUp, NotSignedIn, BackEndBusy, PullListing }

    [Theory]
    [InlineData(Idle.NoDeviceId)]
    [InlineData(Idle.CloudSaveOff)]
    [InlineData(Idle.OffAtStartUp)]
    [InlineData(Idle.NotSignedIn)]
    [InlineData(Idle.BackEndBusy)]
    [InlineData(Idle.PullListing)]
    public void A_push_that_does_nothing_does_not_report_success(Idle why)
    {
        using var f = new CloudFixture(signedIn: why != Idle.NotSignedIn, deviceId: why == Idle.NoDeviceId ? null : CloudFixture.DeviceA);
        if (why == Idle.OffAtStartUp) UserHelper.SetUseCloudSave(false);
        var helper = CloudFixture.Start();
        if (why == Idle.OffAtStartUp) UserHelper.SetUseCloudSave(true);
        if (why == Idle.CloudSaveOff) UserHelper.SetUseCloudSave(false);
        // This push takes its record before the gold is added, so it stores Gold 0 and the check
        // for 55 below still tells the two pushes apart.
        if (why == Idle.BackEndBusy) Assert.True(helper.PushDataToCloud());
        if (why == Idle.PullListing) Assert.True(helper.CheckSyncData());

        f.Profile.AddGold(55);
        Assert.False(helper.PushDataToCloud());
        f.Settle();

        // In the cases where nothing was stored the record is null, which also differs from 55.
        Assert.NotEqual(55, f.ReadRecord()?.Gold);
        // Of these reasons, only being off at start-up is logged as an error; the others are
        // refused without that line.
        Assert.Equal(why == Idle.OffAtStartUp, f.Logged("Failed to Push data to cloud. Error: "));
    }

    /// <summary>
    /// The other device's record is 60 seconds older than the test clock. A dropped push that still
    /// counted as a local save would look newer, so the conflict must survive it.
    /// </summary>
    [Fact]
    public void A_push_dropped_during_a_pull_does_not_hide_the_other_devices_record()
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, timeStamp: CloudFixture.NowStamp - 60));
        var helper = CloudFixture.Start();

        Assert.True(helper.CheckSyncData());
        Assert.False(helper.PushDataToCloud());
        f.Settle();

        Assert.True(helper.IsConflict());
        Assert.Equal(CloudFixture.DeviceB, f.ReadRecord()!.DeviceId);
    }

    /// <summary>
    /// The push returns true because it was started; the scripted failure arrives later. Settling
    /// before the pull lets the failed push finish first.
    /// </summary>
    [Theory]
    [InlineData(SavedGameOperation.Open)]
    [InlineData(SavedGameOperation.Commit)]
    public void A_push_that_fails_on_its_way_does_not_hide_the_other_devices_record(SavedGameOperation failing)
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, timeStamp: CloudFixture.NowStamp - 60));
        var helper = CloudFixture.Start();
        CloudFixture.Client.Script.FailNext(failing);

        Assert.True(helper.PushDataToCloud());
        f.Settle();
        f.Pull();

        Assert.True(helper.IsConflict());
    }

    /// <summary>
    /// Until the tutorial is passed a push is refused, so the 900 gold in the cloud stays. Once it
    /// is passed, a pull brings that record up as a conflict for the player to decide.
    /// </summary>
    [Fact]
    public void A_fresh_install_does_not_push_over_the_cloud_record_before_the_tutorial_has_compared_it()
    {
        using var f = new CloudFixture(tutorialPassed: false);
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, gold: 900), asSecondDevice: true);
        var helper = CloudFixture.Start();

        Assert.False(helper.PushDataToCloud());
        f.Settle();
        Assert.Equal(900, f.ReadRecord()!.Gold);

        f.Profile.PassTutorial(true);
        f.Pull();
        Assert.True(helper.IsConflict());
        Assert.Equal(900, helper.CloudProfile!.Gold);
    }

    [Fact]
    public void A_push_writes_the_record_and_reports_it()
    {
        using var f = new CloudFixture();
        var helper = CloudFixture.Start();
        f.Profile.AddGold(31);

        Assert.True(helper.PushDataToCloud());
        // Nothing is written in the same frame. This check does not hurry the push along either:
        // with no file present the reader returns null before it would deliver pending answers.
        Assert.Null(f.ReadRecord());
        f.Settle();

        Assert.Equal((CloudFixture.DeviceA, 31), (f.ReadRecord()!.DeviceId, f.ReadRecord()!.Gold));
        Assert.True(f.Logged("PushDataToCloud"));
    }

    /// <summary>
    /// An empty cloud ends the pull with false on OnPullFinished and nothing on
    /// OnReceiveDataCompleted. The second Settle gives a push started by IsConflict time to show
    /// up, so the null record proves there was none.
    /// </summary>
    [Fact]
    public void A_pull_that_finds_no_saved_game_pushes_nothing_and_passes_on_nothing()
    {
        using var f = new CloudFixture();
        var helper = CloudFixture.Start();
        var completions = new List<bool>();
        var finished = new List<bool>();
        helper.OnReceiveDataCompleted += completions.Add;
        helper.OnPullFinished += finished.Add;

        Assert.True(f.Pull());
        Assert.False(helper.IsConflict());
        f.Settle();

        Assert.Empty(completions);
        Assert.Equal([false], finished);
        Assert.Null(f.ReadRecord());
        Assert.True(f.Logged("onFetchSaveGameCompleted - status FAILED"));
    }

    /// <summary>
    /// Here the pull succeeds with a game under another name. The record is still missing after the
    /// pull and appears only after IsConflict has been called and frames have passed.
    /// </summary>
    [Fact]
    public void A_pull_with_data_but_no_record_under_the_games_name_pushes_the_local_record()
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame("profile_game.other", CloudFixture.Record(CloudFixture.DeviceB), asSecondDevice: true);
        var helper = CloudFixture.Start();
        f.Pull();
        Assert.Null(f.ReadRecord());

        Assert.False(helper.IsConflict());
        f.Settle();

        Assert.Equal(CloudFixture.DeviceA, f.ReadRecord()!.DeviceId);
    }

    /// <summary>
    /// OnPullFinished follows the pull's own result, even before the tutorial, while
    /// OnReceiveDataCompleted needs both conditions. In the second row finished is [true] but
    /// completions stays empty.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Only_a_successful_pull_after_the_tutorial_is_passed_on(bool tutorialPassed, bool hasSavedGame, bool passedOn)
    {
        using var f = new CloudFixture(tutorialPassed: tutorialPassed);
        if (hasSavedGame) CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB));
        var helper = CloudFixture.Start();
        var completions = new List<bool>();
        var finished = new List<bool>();
        helper.OnReceiveDataCompleted += completions.Add;
        helper.OnPullFinished += finished.Add;

        f.Pull();

        Assert.Equal(passedOn ? [true] : [], completions);
        Assert.Equal([hasSavedGame], finished);
    }

    /// <summary>
    /// Invoking a multicast delegate directly stops at the first exception, so handlers have to be
    /// called one at a time with the error caught. The throwing handler is added first because
    /// handlers run in order of subscription.
    /// </summary>
    [Fact]
    public void A_failing_handler_does_not_keep_the_others_from_the_answer()
    {
        using var f = new CloudFixture();
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB));
        var helper = CloudFixture.Start();
        int answered = 0;
        helper.OnReceiveDataCompleted += _ => throw new InvalidOperationException("screen gone");
        helper.OnReceiveDataCompleted += _ => answered++;

        f.Pull();

        Assert.Equal(1, answered);
        Assert.True(f.Logged("Failed to handle cloud data. Error: screen gone"));
    }
}
