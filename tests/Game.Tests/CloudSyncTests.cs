/*
 * Checks how AndroidSync pushes, pulls and deletes cloud saved games, and how the helper started
 * by CloudFixture cleans up old ones. The tests arrange the cloud through the fixture: they store
 * saved games, script a failure or sign the client out. They then start an operation, whose bool
 * result tells whether it was accepted, and call Settle so that the pending answers arrive before
 * events, log lines and stored files are examined. Asserting on the outcome before Settle would
 * look at work still under way.
 */
using Pibo.Sdks.GamesServices;
using Profile;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class CloudSyncTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// fixture, and Dispose ends it before the next case here begins. That order matters because
    /// the client and its script are reached through static members of CloudFixture.
    /// </summary>
    private readonly CloudFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(SavedGameOperation.Open, "Error opening Saved Game: TimeoutError")]
    [InlineData(SavedGameOperation.Commit, "Error Saving: TimeoutError")]
    public void A_failed_write_is_logged_and_frees_the_back_end_for_the_next_push(SavedGameOperation failing, string warning)
    {
        var sync = new AndroidSync();
        // The scripted failure covers a single request, so the second push needs no further setup:
        // it is accepted and "second" is what ends up stored.
        CloudFixture.Client.Script.FailNext(failing, SavedGameRequestStatus.TimeoutError);

        Assert.True(sync.Push("slot", "first"));
        _f.Settle();
        Assert.True(_f.Logged(warning));
        Assert.False(sync.IsProcessing);
        Assert.Null(_f.ReadSavedGame("slot"));

        Assert.True(sync.Push("slot", "second"));
        _f.Settle();
        Assert.Equal("second", _f.ReadSavedGame("slot"));
    }

    [Theory]
    [InlineData(SavedGameOperation.Open, "Error opening Saved Game: InternalError")]
    [InlineData(SavedGameOperation.Read, "Error Saving: InternalError")]
    [InlineData(null, "No Data saved to the cloud")]
    public void A_saved_game_that_gives_nothing_still_counts_toward_the_end_of_the_pull(SavedGameOperation? failing, string logged)
    {
        // a_slot is the one that yields nothing. When a failure is scripted it holds "lost", which
        // must not turn up in received; in the null case it is stored empty and nothing is made to
        // fail.
        CloudFixture.PutSavedGame("a_slot", failing is null ? "" : "lost");
        CloudFixture.PutSavedGame("b_slot", "kept");
        var sync = new AndroidSync();
        var received = new List<string>();
        var completions = new List<bool>();
        sync.OnReceiveData += (name, text) => received.Add(name + "=" + text);
        sync.OnReceiveDataCompleted += completions.Add;
        if (failing is { } op) CloudFixture.Client.Script.FailNext(op);

        Assert.True(sync.Pull());
        _f.Settle();

        // b_slot arrives alone, yet the completion fires exactly once and with true. A pull that
        // counted delivered texts instead of finished reads would wait for a second text here.
        Assert.Equal(["b_slot=kept"], received);
        Assert.Equal([true], completions);
        Assert.True(_f.Logged(logged));
    }

    [Theory]
    [InlineData(false, "Cloud save: the cloud holds no saved game yet", false)]
    [InlineData(true, "Error opening Saved Game: InternalError", true)]
    public void An_empty_cloud_is_no_warning_but_a_failed_list_is(bool failing, string logged, bool warned)
    {
        var sync = new AndroidSync();
        var completions = new List<bool>();
        sync.OnReceiveDataCompleted += completions.Add;
        if (failing) CloudFixture.Client.Script.FailNext(SavedGameOperation.Fetch);

        Assert.True(sync.Pull());
        _f.Settle();

        // Both cases complete with false, so a listener cannot tell them apart; the difference
        // shows in the log, where the failed Fetch leaves a warning and the empty cloud does not.
        Assert.Equal([false], completions);
        Assert.True(_f.Logged(logged));
        Assert.Equal(warned, _f.Engine.LogLines.Lines.Any(l => l.Level == Pibo.Engine.LogLevel.Warning));
    }

    [Fact]
    public void A_pull_started_during_the_reads_of_another_ends_once_all_of_its_own_reads_are_in()
    {
        CloudFixture.PutSavedGame("a_slot", "1");
        CloudFixture.PutSavedGame("b_slot", "2");
        var sync = new AndroidSync();
        int received = 0;
        var receivedAtCompletion = new List<int>();
        sync.OnReceiveData += (_, _) => received++;
        sync.OnReceiveDataCompleted += _ => receivedAtCompletion.Add(received);

        Assert.True(sync.Pull());
        Assert.False(sync.Pull());
        // IsProcessing drops before the reads of the first pull are in. Waiting for just that
        // moment lets the next Pull be accepted while those reads are still running.
        Assert.True(_f.Engine.Until(() => !sync.IsProcessing));
        Assert.True(sync.Pull());
        _f.Settle();

        // Two accepted pulls of two slots give 2 + 2 = 4 texts. The single entry shows that the
        // overtaken first pull raises no completion of its own, and that the later one reports
        // after all four texts.
        Assert.Equal([4], receivedAtCompletion);
    }

    [Fact]
    public void A_pull_asks_nothing_of_a_signed_out_client()
    {
        CloudFixture.Client.SignOut();
        var sync = new AndroidSync();

        Assert.False(sync.Pull());
        Assert.False(sync.Push("slot", "x"));
        // The false results alone would not prove that no request went out, so the queue of the
        // script is checked as well.
        Assert.Equal(0, CloudFixture.Client.Script.PendingCount);
    }

    [Fact]
    public void Delete_removes_the_saved_game_and_logs_when_it_cannot()
    {
        CloudFixture.PutSavedGame("old_slot", "x");
        var sync = new AndroidSync();

        Assert.True(sync.Delete("old_slot"));
        _f.Settle();
        Assert.False(File.Exists(_f.CloudFile("old_slot")));

        CloudFixture.Client.SignOut();
        sync.Delete("old_slot");
        _f.Settle();
        Assert.True(_f.Logged("Failed to delete save game"));
    }

    [Fact]
    public void Cleaning_deletes_every_other_cached_saved_game_once_the_record_is_known()
    {
        // The gold value identifies the record that wins: of those built with 100, 50 and 10, the
        // pull settles on the one with 100, hence gold 1, although it is not stored under
        // RecordName.
        CloudFixture.PutSavedGame("profile_old", CloudFixture.Record(CloudFixture.DeviceB, 100, gold: 1));
        CloudFixture.PutSavedGame("profile_older", CloudFixture.Record(CloudFixture.DeviceB, 50, gold: 2));
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, 10, gold: 3));
        var helper = CloudFixture.Start();
        _f.Pull();
        Assert.Equal(1, helper.getLastCloudData()!.Gold);

        helper.cleanData();
        _f.Settle();

        Assert.False(File.Exists(_f.CloudFile("profile_old")));
        Assert.False(File.Exists(_f.CloudFile("profile_older")));
        // Cleaning goes by name and not by which record won. profile_old supplied the last cloud
        // data and is deleted all the same, while the game under RecordName survives with its gold
        // of 3.
        Assert.Equal(3, _f.ReadRecord()!.Gold);
        Assert.True(_f.Logged("Debug: clean profile_old"));
        Assert.Null(helper.getLastCloudData());
    }
}
