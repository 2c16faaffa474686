/*
 * Tests the simulated games services that the other cloud tests rely on: timing of answers, file
 * storage, snapshot rules, scripted failures and sign-in. Requests are queued and answered through
 * callbacks, either after some engine frames or at once through DeliverNow. The Open, Commit and
 * Fetch helpers wrap that into plain calls that return the answer. A write always goes through
 * Open first, because a commit needs an open snapshot and closes it.
 */
using System.Text;
using Pibo.Engine;
using Pibo.Sdks.GamesServices;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class CloudStandInTests : IDisposable
{
    private readonly CloudFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static SavedGameClient SavedGame => CloudFixture.Client.SavedGame;
    private static GamesServicesScript Script => CloudFixture.Client.Script;

    /// <summary>
    /// A failed open that yields no metadata throws here, so a test stops at the cause instead of
    /// at a later null.
    /// </summary>
    private static SavedGameMetadata Open(string name)
    {
        SavedGameMetadata? opened = null;
        SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseMostRecentlySaved,
            (_, m) => opened = m);
        Script.DeliverNow();
        return opened ?? throw new InvalidOperationException("not opened");
    }

    /// <summary>
    /// The answer is captured by the callback, which has run by the time DeliverNow returns. A
    /// failed commit is returned as a status and not thrown, so tests can assert it.
    /// </summary>
    private static (SavedGameRequestStatus Status, SavedGameMetadata? Metadata) Commit(SavedGameMetadata open, SavedGameMetadataUpdate update, string data)
    {
        (SavedGameRequestStatus, SavedGameMetadata?) result = default;
        SavedGame.CommitUpdate(open, update, Encoding.UTF8.GetBytes(data), (s, m) => result = (s, m));
        Script.DeliverNow();
        return result;
    }

    private static List<SavedGameMetadata> Fetch()
    {
        var list = new List<SavedGameMetadata>();
        SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (_, games) => list = games);
        Script.DeliverNow();
        return list;
    }

    /// <summary>
    /// The request is made at frame 3, so the answer is due at frame 3 plus DelayFrames. The five
    /// frames run below must cover that delay. The thread check matters because game code touches
    /// engine state in these callbacks.
    /// </summary>
    [Fact]
    public void Answers_come_on_the_main_thread_frames_after_the_request_never_inside_it()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        _f.Engine.Frames(3);
        int answeredFrame = -1, answeredThread = -1;
        SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (_, _) =>
        {
            answeredFrame = Time.frameCount;
            answeredThread = Environment.CurrentManagedThreadId;
        });
        Assert.Equal(-1, answeredFrame);

        _f.Engine.Frames(5);

        Assert.Equal(3 + Script.DelayFrames, answeredFrame);
        Assert.Equal(mainThread, answeredThread);
    }

    [Fact]
    public void An_idle_client_allocates_nothing_per_frame()
    {
        SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (_, _) => { });
        // These frames let the request be answered and the queue empty, so the next single frame
        // measures the idle client alone.
        _f.Engine.Frames(10);

        _f.Engine.Frames();

        Assert.Equal(0, GameLoop.LastFrame.AllocatedBytes);
    }

    /// <summary>
    /// Hold stops the frame-driven delivery and keeps the request in PendingCount; DeliverNow
    /// ignores it.
    /// </summary>
    [Fact]
    public void Held_answers_wait_until_delivered_now()
    {
        Script.Hold = true;
        bool answered = false;
        SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (_, _) => answered = true);
        _f.Engine.Frames(10);
        Assert.False(answered);
        Assert.Equal(1, Script.PendingCount);

        Script.DeliverNow();

        Assert.True(answered);
    }

    /// <summary>
    /// The hook throws after the temporary file is written and before it takes the old file's
    /// place, the moment at which a direct overwrite would already have lost the old data.
    /// </summary>
    [Fact]
    public void A_commit_replaces_the_file_atomically_and_a_failed_write_leaves_the_old_one()
    {
        Commit(Open("slot"), SavedGameMetadataUpdate.Empty, "old");
        var path = _f.CloudFile("slot");
        var before = File.ReadAllBytes(path);
        AtomicFile.FailAfterTempWrite = _ => throw new IOException("disk pulled");

        var (status, _) = Commit(Open("slot"), SavedGameMetadataUpdate.Empty, "new");

        Assert.Equal(SavedGameRequestStatus.InternalError, status);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The hook is static, so it has to be cleared or it would fail writes made after this test
        // too.
        AtomicFile.FailAfterTempWrite = null;
        Assert.Equal("old", _f.ReadSavedGame("slot"));
        Assert.True(_f.Logged("Games services: saved game slot could not be written: disk pulled"));
    }

    /// <summary>
    /// An empty update must leave description, cover and played time alone, while device name and
    /// modification time always follow the latest commit. The clock moves on an hour and the device
    /// changes so that stale values would show. Both the commit's own answer and a fresh listing
    /// are checked, as they could disagree.
    /// </summary>
    [Fact]
    public void A_commit_with_no_metadata_change_keeps_description_cover_and_played_time()
    {
        var cover = new byte[] { 0x89, 0x50, 0x4E, 0x47 };
        Commit(Open("slot"), new SavedGameMetadataUpdate.Builder().WithUpdatedDescription("Rank 7").WithUpdatedPngCoverImage(cover)
            .WithUpdatedPlayedTime(TimeSpan.FromMinutes(95)).Build(), "first");
        _f.Engine.Clock.Advance(TimeSpan.FromHours(1));
        SimulatedDevice.IsSecond = true;

        var (status, written) = Commit(Open("slot"), SavedGameMetadataUpdate.Empty, "second");

        Assert.Equal(SavedGameRequestStatus.Success, status);
        var listed = Assert.Single(Fetch());
        foreach (var m in new[] { written!, listed })
        {
            Assert.Equal(("Rank 7", TimeSpan.FromMinutes(95)), (m.Description, m.TotalTimePlayed));
            Assert.Equal(cover, m.CoverImage);
            Assert.Equal((SimulatedDevice.SecondDeviceName, CloudFixture.Now.AddHours(1)), (m.DeviceName, m.LastModifiedTimestamp));
            Assert.False(m.IsOpen);
        }
        Assert.Equal("second", _f.ReadSavedGame("slot"));
    }

    /// <summary>
    /// Listing the games is what moves the damaged file aside, under its own name plus a .damaged-
    /// suffix. The slot is then free, and a later commit writes a new file without touching the one
    /// kept.
    /// </summary>
    [Fact]
    public void An_unreadable_saved_game_is_moved_aside_never_written_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_f.CloudFile("slot"))!);
        File.WriteAllText(_f.CloudFile("slot"), "{ half a file");

        Assert.Empty(Fetch());
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_f.CloudFile("slot"))!, "slot.savedgame.damaged-*"));
        Assert.Equal("{ half a file", File.ReadAllText(aside));
        Assert.True(_f.Logged("Games services: saved game slot.savedgame could not be read"));

        Commit(Open("slot"), SavedGameMetadataUpdate.Empty, "fresh");
        Assert.Equal("fresh", _f.ReadSavedGame("slot"));
        Assert.Equal("{ half a file", File.ReadAllText(aside));
    }

    /// <summary>
    /// Covers an empty name, a parent folder, a path separator, a space and a non-ASCII letter.
    /// Names become file names under the cloud folder, so a separator or parent folder could lead
    /// out of it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("slot name")]
    [InlineData("profile_\u00e9")]
    public void A_name_the_service_would_refuse_is_answered_as_bad_input(string name)
    {
        // Starts as Success so that an answer that never comes fails the test.
        var status = SavedGameRequestStatus.Success;
        SavedGame.OpenWithAutomaticConflictResolution(name, DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseMostRecentlySaved,
            (s, _) => status = s);
        Script.DeliverNow();

        Assert.Equal(SavedGameRequestStatus.BadInputError, status);
    }

    /// <summary>
    /// The first commit closes the snapshot, so reusing it for a commit or a read gives
    /// BadInputError. A caller has to open the slot again for further work.
    /// </summary>
    [Fact]
    public void A_closed_snapshot_cannot_be_committed_or_read()
    {
        var open = Open("slot");
        Commit(open, SavedGameMetadataUpdate.Empty, "one");

        Assert.Equal(SavedGameRequestStatus.BadInputError, Commit(open, SavedGameMetadataUpdate.Empty, "two").Status);
        var status = SavedGameRequestStatus.Success;
        SavedGame.ReadBinaryData(open, (s, _) => status = s);
        Script.DeliverNow();
        Assert.Equal(SavedGameRequestStatus.BadInputError, status);
    }

    [Fact]
    public void A_scripted_failure_hits_only_the_next_request_of_its_kind()
    {
        // Both opens are queued before anything is delivered, yet the failure is used up by the
        // first: the list reads TimeoutError, then Success.
        Script.FailNext(SavedGameOperation.Open, SavedGameRequestStatus.TimeoutError);
        var statuses = new List<SavedGameRequestStatus>();
        for (int i = 0; i < 2; i++)
            SavedGame.OpenWithAutomaticConflictResolution("slot", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseMostRecentlySaved,
                (s, _) => statuses.Add(s));
        Script.DeliverNow();

        Assert.Equal([SavedGameRequestStatus.TimeoutError, SavedGameRequestStatus.Success], statuses);
    }

    /// <summary>
    /// The fixture signs the player in, so the test signs out first. The fetch is queued behind the
    /// failing sign-in and answered in the same delivery, which shows that the failed attempt
    /// opened no access.
    /// </summary>
    [Fact]
    public void Signed_out_requests_are_refused_and_a_failed_sign_in_stays_signed_out()
    {
        CloudFixture.Client.SignOut();
        Script.SignInResult = SignInStatus.NetworkError;
        var signIn = SignInStatus.Success;
        CloudFixture.Client.Authenticate(s => signIn = s);
        var fetched = SavedGameRequestStatus.Success;
        SavedGame.FetchAllSavedGames(DataSource.ReadCacheOrNetwork, (s, _) => fetched = s);
        Script.DeliverNow();

        Assert.Equal(SignInStatus.NetworkError, signIn);
        Assert.False(CloudFixture.Client.IsAuthenticated);
        Assert.Equal(SavedGameRequestStatus.AuthenticationError, fetched);
    }
}
