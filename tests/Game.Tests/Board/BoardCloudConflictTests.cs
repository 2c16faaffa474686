/*
 * Checks how a game in progress meets a cloud record written by another device. WithConflict signs
 * in, stores that record, prepares a game with a score, arms the conflict check and runs it; each
 * test then answers the choice popup and its confirmation and compares board and profile with what
 * was there before. Cloud, device and attribution state is static, so the helper resets it before
 * use.
 */
using Gameplay;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.GamesServices;
using Scenes.Popups;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Board;

public class BoardCloudConflictTests
{
    /// <summary>A board whose armed conflict check meets the other device's record in the cloud.</summary>
    private static BoardFixture WithConflict()
    {
        var board = new BoardFixture();
        GamesServicesClient.Reset();
        SimulatedDevice.Reset();
        AttributionSdk.Reset();
        UserHelper.SetAppsflyerId(CloudFixture.DeviceA);
        CloudFixture.SignIn();
        CloudFixture.Start();
        // Gold of 77 marks the cloud's record, so finding it in the profile later proves that this
        // record was applied.
        CloudFixture.PutSavedGame(CloudFixture.RecordName, CloudFixture.Record(CloudFixture.DeviceB, gold: 77), asSecondDevice: true);
        board.PlainStack(3);
        board.Game.SetProgressForTests(60, score: 410);
        // Arming has to come before CheckSyncData, because a check that is not armed opens no
        // popup.
        board.Game.ArmCloudConflictCheck();
        G.CloudDataHelper!.CheckSyncData();
        board.Engine.Frames(12);
        return board;
    }

    [Fact]
    public void Taking_the_clouds_progress_applies_it_and_starts_a_new_game()
    {
        using var board = WithConflict();
        var choice = board.WaitForPopup<ProgressSyncSaveGame>();
        Assert.True(board.Game.displayingConflictPopup);
        board.Engine.Seconds(1);
        choice.UseCloud();
        var confirm = board.WaitForPopup<ConfimSyncSaveGame>();
        board.Engine.Seconds(1);

        confirm.Confirm();
        Assert.True(board.RunUntilReady());

        Assert.False(board.Game.displayingConflictPopup);
        Assert.Equal(77, board.Profile.Gold);
        // The old game stood at 410 points, so score 0 at level 1 can only come from a new game.
        Assert.Equal(0, board.Game.GetScore());
        Assert.Equal(1, board.Game.Level);
    }

    [Fact]
    public void Keeping_this_devices_progress_leaves_the_board_and_asks_once_per_arming()
    {
        using var board = WithConflict();
        var blocks = board.Game.Blocks.ToList();
        var choice = board.WaitForPopup<ProgressSyncSaveGame>();
        board.Engine.Seconds(1);
        choice.UseLocal();
        var confirm = board.WaitForPopup<ConfimSyncSaveGame>();
        board.Engine.Seconds(1);
        confirm.Confirm();
        board.Engine.Seconds(1);

        Assert.False(board.Game.displayingConflictPopup);
        Assert.Equal(410, board.Game.GetScore());
        // The same block objects in the same order show that the board was kept, not rebuilt from
        // a save.
        Assert.Equal(blocks, board.Game.Blocks.ToList());

        G.CloudDataHelper!.CheckSyncData();
        board.Engine.Seconds(2);
        Assert.Null(SceneManager.Top());   // the check disarmed itself at the first conflict
    }
}
