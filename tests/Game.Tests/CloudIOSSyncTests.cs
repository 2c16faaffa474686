/*
 * Tests IOSSync by playing the native side by hand: a test starts a pull or push, then calls the
 * completion callbacks on GKNativeExtensions itself. A pull fetches the list of games, loads them
 * one after another and ends with a single completion flag. The constructor records received texts
 * and completion flags in lists, so tests can assert order and count as well as values. The native
 * state is static, so the fixture resets it before and after each test.
 */
using System.Text;
using Profile;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class CloudIOSSyncTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the fixture has reset the static native state
    /// before the IOSSync below is created.
    /// </summary>
    private readonly CloudFixture _f = new();
    private readonly IOSSync _sync = new();
    private readonly List<string> _received = new();
    private readonly List<bool> _completions = new();

    public CloudIOSSyncTests()
    {
        _sync.OnReceiveData += (name, text) => _received.Add(name + "=" + text);
        _sync.OnReceiveDataCompleted += _completions.Add;
    }

    public void Dispose() => _f.Dispose();

    private static SavedGameDataGameCenter Game(string name) => new() { name = name, deviceName = "phone", modificationDate = 1.5 };

    /// <summary>
    /// The refused second call reports false through the completion event before it returns, while
    /// the first fetch is still marked as running and has reported nothing.
    /// </summary>
    [Fact]
    public void A_fetch_asked_for_while_one_runs_ends_that_pull_at_once_with_false()
    {
        Assert.True(_sync.Pull());
        Assert.False(_sync.Pull());

        Assert.Equal([false], _completions);
        Assert.True(GKNativeExtensions.isRunningFetchGames);
    }

    [Fact]
    public void Each_saved_game_is_loaded_in_turn_and_one_without_bytes_is_passed_over()
    {
        _sync.Pull();
        GKNativeExtensions.fetchSavesCompleteCalled([Game("empty"), Game("profile")]);
        Assert.Equal("empty", GKNativeExtensions.LoadRequest!.name);

        // Empty bytes count as an answer without data: nothing is received and the pull goes on.
        // Moving to the next game takes engine frames, hence the Frames call before the next
        // LoadRequest is checked.
        GKNativeExtensions.loadCompleteCalled([]);
        _f.Engine.Frames(2);
        Assert.Equal("profile", GKNativeExtensions.LoadRequest!.name);
        Assert.Empty(_completions);

        GKNativeExtensions.loadCompleteCalled(Encoding.UTF8.GetBytes("{\"Gold\":3}"));
        _f.Engine.Frames(2);

        Assert.Equal(["profile={\"Gold\":3}"], _received);
        // One true for the whole pull, although one of the two games had no data.
        Assert.Equal([true], _completions);
        Assert.True(_f.Logged("Got saved games!"));
        Assert.True(_f.Logged("Length:2"));
    }

    [Fact]
    public void An_empty_fetch_answer_ends_the_pull_with_false()
    {
        _sync.Pull();
        GKNativeExtensions.fetchSavesCompleteCalled([]);

        Assert.Equal([false], _completions);
        Assert.False(GKNativeExtensions.isRunningFetchGames);
    }

    /// <summary>
    /// The second push is refused because the first has not been answered. It returns false and
    /// logs the failure but raises no OnPushCompleted, so the one true in the list belongs to the
    /// first push, once the native side confirms it.
    /// </summary>
    [Fact]
    public void A_refused_save_reports_no_success_and_logs_no_save()
    {
        var ended = new List<bool>();
        _sync.OnPushCompleted += (_, written) => ended.Add(written);
        Assert.True(_sync.Push("profile", "{}"));
        Assert.False(_sync.Push("profile", "{}"));

        Assert.True(_f.Logged("Failed to save profile"));
        Assert.False(_f.Logged("Saved profile"));
        Assert.Empty(ended);
        GKNativeExtensions.saveCompleteCalled(Game("profile"));
        Assert.True(_f.Logged("Saved profile"));
        Assert.Equal([true], ended);
        Assert.True(_f.Logged("SaveName: profile"));
    }

    /// <summary>
    /// The record names DeviceB while the fixture's player is DeviceA, which makes the conflict.
    /// The fetch answer starts the load at once, so the load can be answered without a frame in
    /// between.
    /// </summary>
    [Fact]
    public void The_coordinator_works_over_this_back_end_as_well()
    {
        var helper = CloudFixture.Start(_sync);
        helper.CheckSyncData();
        GKNativeExtensions.fetchSavesCompleteCalled([Game(CloudFixture.RecordName)]);
        GKNativeExtensions.loadCompleteCalled(Encoding.UTF8.GetBytes(CloudFixture.Record(CloudFixture.DeviceB)));
        _f.Engine.Frames(2);

        Assert.True(helper.IsConflict());
        Assert.Equal(CloudFixture.DeviceB, helper.CloudProfile!.DeviceId);
    }
}
