/*
 * Tests GameDataService, which keeps the snapshot of a game in progress, writes it to a file and
 * decides when to do so. SaveGame hands the snapshot to the OnSaving callback, where the play
 * screen would fill it, and then stores it; the tests put a small recorder in the board's place.
 * The first region checks the file's content and its recovery from damage, the second the timing.
 * CheckManualSaveGame reports a finished turn and sets up a later save: 2 seconds on when more
 * than 120 seconds have passed since the last save, otherwise 62 seconds on, put off again by a
 * further turn.
 */
using Data;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class SavedGameTests : IDisposable
{
    /// <summary>
    /// Compared with the file character by character, so a field added, renamed or reordered in
    /// GameData breaks these tests. That is useful, since the same change alters the format of
    /// players' saved games.
    /// </summary>
    private const string NewGameJson =
        "{\"HasSaved\":false,\"UseOMCCount\":0,\"HasBreakBestScore\":false,\"CurrentScore\":0,\"Level\":0,\"Blocks\":null," +
        "\"GameDuration\":0.0,\"TotalGiftCount\":0,\"BlockCount\":0,\"CharacterState\":0,\"LastLevelActiveSkill\":0," +
        "\"lineClear\":0,\"specialBlockClear\":0,\"comboTimes\":0}";

    // Quarter-second frames keep level time exact, so the 120 s boundary can be hit on the dot.
    private readonly ProfileFixture _f = new(step: 0.25f);
    private readonly GameDataService _service;
    /// <summary>
    /// Holds the level time of each request to the board, not of each file write: saves that skip
    /// OnSaving leave no entry.
    /// </summary>
    private readonly List<float> _saves = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture's engine and data folder exist by
    /// the time the service is created and writes its first file.
    /// </summary>
    public SavedGameTests() => _service = G.CreateGameDataService();

    public void Dispose() => _f.Dispose();

    private static string FileJson => ProfileFixture.ReadJson(C.FilePaths.GameData);

    /// <summary>A play screen whose board marks the game as saved and records when it was asked.</summary>
    private void OpenPlayScreen() => _service.OnSaving = snapshot =>
    {
        _saves.Add(Time.timeSinceLevelLoad);
        snapshot.HasSaved = true;
        snapshot.CurrentScore += 10;
    };

    /// <summary>
    /// Moves on to an absolute level time by running the difference, so targets within a scene must
    /// rise. Level time starts again with a new scene, and the targets with it.
    /// </summary>
    private void At(float levelTime) => _f.Engine.Seconds(levelTime - Time.timeSinceLevelLoad);

    private void TurnAt(float levelTime)
    {
        At(levelTime);
        _service.CheckManualSaveGame();
    }

    private void AssertSavesAt(params float[] times)
    {
        Assert.Equal(times.Length, _saves.Count);
        // A save happens on the first frame at or after its due time. Frames last 0.25 seconds, so
        // it may come that much late; the extra 0.01 absorbs rounding.
        for (int i = 0; i < times.Length; i++) Assert.InRange(_saves[i], times[i], times[i] + 0.26f);
    }

    #region File

    [Fact]
    public void A_first_start_writes_an_empty_snapshot_at_once()
    {
        Assert.Equal(NewGameJson, FileJson);
        Assert.False(_service.HasSaved);
        Assert.Null(_service.GetGameData().Blocks);
        Assert.NotNull(GameObject.Find(GameDataService.ObjectName));
    }

    [Fact]
    public void A_filled_snapshot_is_stored_with_its_blocks_in_order_and_read_back()
    {
        _service.OnSaving = snapshot =>
        {
            snapshot.HasSaved = true;
            snapshot.BlockCount = 640;
            snapshot.GameDuration = 93.5f;
            snapshot.Blocks =
            [
                new GameData.Block { Type = 6, CellCount = 2, PositionX = 3, PositionY = 1, BomCountdown = 4 },
                new GameData.Block { Type = 1, CellCount = 1, PositionX = 0, PositionY = 0, IsIceBlock = true, IsShackleBlock = true },
            ];
        };
        _service.SaveGame();

        Assert.Contains("\"GameDuration\":93.5,\"TotalGiftCount\":0,\"BlockCount\":640,", FileJson);
        Assert.Contains(
            "\"Blocks\":[{\"Type\":6,\"CellCount\":2,\"PositionX\":3,\"PositionY\":1,\"IsIceBlock\":false,\"IsShackleBlock\":false,\"BomCountdown\":4}," +
            "{\"Type\":1,\"CellCount\":1,\"PositionX\":0,\"PositionY\":0,\"IsIceBlock\":true,\"IsShackleBlock\":true,\"BomCountdown\":0}]", FileJson);

        // A second service has nothing in memory from the first, so what it reports was read from
        // the file. Kinds 6 and 1 in that order show that the list is not sorted.
        var next = G.CreateGameDataService();
        Assert.True(next.HasSaved);
        Assert.Equal([6, 1], next.GetGameData().Blocks!.Select(b => b.Type));
    }

    /// <summary>
    /// Of the three ways to write, only SaveGame calls OnSaving; the single recorded entry at the
    /// end proves it for the other two. The plain save stores whatever the live snapshot holds,
    /// here the score of 77 set directly on it.
    /// </summary>
    [Fact]
    public void Clearing_and_the_plain_save_write_at_once_without_asking_the_board()
    {
        OpenPlayScreen();
        _service.SaveGame();
        Assert.True(_service.HasSaved);

        _service.ClearGameData();
        Assert.False(_service.HasSaved);
        Assert.StartsWith("{\"HasSaved\":false,", FileJson);
        _service.GetGameData().CurrentScore = 77;
        _service.save();
        Assert.Contains("\"CurrentScore\":77,", FileJson);
        Assert.Single(_saves);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    public void A_saved_game_that_cannot_be_read_is_moved_aside_and_nothing_is_resumed(string damaged)
    {
        // Overwrites the file that the first service wrote, so the new service starts on damage.
        // It must keep the damaged file under another name and write a fresh empty snapshot in its
        // place.
        File.WriteAllText(C.FilePaths.GameData, damaged);

        var service = G.CreateGameDataService();

        Assert.False(service.HasSaved);
        Assert.NotNull(service.GetGameData());
        Assert.Single(Directory.GetFiles(_f.Engine.DataPath, "*.damaged-*"));
        Assert.Equal(NewGameJson, FileJson);
    }

    [Fact]
    public void A_board_that_fails_to_fill_the_snapshot_leaves_the_last_good_file()
    {
        OpenPlayScreen();
        _service.SaveGame();
        var good = FileJson;
        // The callback spoils the snapshot before it throws. The unchanged file shows that a
        // half-filled snapshot is not written, and the exception stays inside SaveGame, which logs
        // it.
        _service.OnSaving = snapshot =>
        {
            snapshot.CurrentScore = -1;
            throw new InvalidOperationException("board gone");
        };

        _service.SaveGame();

        Assert.Equal(good, FileJson);
        Assert.True(_f.Engine.LogLines.Contains("GameDataService: Failed to fill the saved game. Error: board gone"));
    }

    #endregion

    #region Schedule

    [Fact]
    public void Turns_save_two_seconds_after_the_first_turn_past_two_minutes_else_after_a_quiet_minute()
    {
        OpenPlayScreen();
        // No save has happened yet, so the count starts at 0. The turn at 125 is past 120 and its
        // save falls due at 127.
        TurnAt(125);
        At(126.75f);
        Assert.Empty(_saves);
        At(127.5f);
        AssertSavesAt(127);

        // Turns up to 245 come at most 118 seconds after the save at 127, and each puts the quiet
        // wait off again. The turn at 255 is 128 seconds after it, so a save follows at 257.
        for (float t = 135; t <= 265; t += 10) TurnAt(t);
        AssertSavesAt(127, 257);

        // The last turn, at 265, is only 8 seconds after that save; with no further turn its wait
        // runs out at 265 + 62 = 327.
        At(400);
        AssertSavesAt(127, 257, 327);
    }

    /// <summary>
    /// The limit is strict. At exactly 120 seconds the long wait applies and the save comes at 182;
    /// one frame later, at 120.25, the short one gives 122.25.
    /// </summary>
    [Theory]
    [InlineData(120f, 182f)]
    [InlineData(120.25f, 122.25f)]
    public void A_turn_exactly_two_minutes_after_the_last_save_waits_for_the_quiet_minute(float turnAt, float savedAt)
    {
        OpenPlayScreen();
        TurnAt(turnAt);
        At(savedAt - 0.5f);
        Assert.Empty(_saves);
        At(savedAt + 0.5f);
        AssertSavesAt(savedAt);
    }

    [Fact]
    public void A_paused_game_holds_the_pending_save_but_losing_focus_and_quitting_save_at_once()
    {
        OpenPlayScreen();
        TurnAt(10);
        Time.timeScale = 0;
        // The save would be due at level time 72, but with a time scale of 0 level time stands
        // still, however long the engine runs.
        _f.Engine.Seconds(200);
        Assert.Empty(_saves);

        _f.LoseFocus();
        Assert.Single(_saves);
        Assert.True(_service.HasSaved);

        GameLoop.Shutdown();
        Assert.Equal(2, _saves.Count);
    }

    /// <summary>
    /// Without a play screen the file is written but the last save still counts as 0, so the turn
    /// at 125 saves at 127. With one, losing focus at 100 is a real save; the turn comes 25 seconds
    /// later and waits until 187.
    /// </summary>
    [Theory]
    [InlineData(false, 127f)]
    [InlineData(true, 187f)]
    public void Losing_focus_without_a_play_screen_writes_the_file_and_leaves_the_schedule_alone(bool playScreenOpen, float savedAt)
    {
        if (playScreenOpen) OpenPlayScreen();
        At(100);
        // Removing the file makes its return proof that losing focus wrote it.
        File.Delete(C.FilePaths.GameData);
        _f.LoseFocus();
        Assert.True(File.Exists(C.FilePaths.GameData));
        Assert.Equal(playScreenOpen, _service.HasSaved);

        OpenPlayScreen();
        // Drops the save recorded at 100 in the second row, so that the first entry is the
        // scheduled one in both.
        _saves.Clear();
        TurnAt(125);
        At(400);
        Assert.Equal(savedAt, _saves[0], 0.26f);
    }

    [Fact]
    public void The_last_save_keeps_its_time_when_level_time_restarts_with_a_new_scene()
    {
        SceneManagement.Register("Home", _ => new GameObject("HomeRoot"));
        OpenPlayScreen();
        At(200);
        _service.SaveGame();
        SceneManagement.LoadScene("Home");
        _f.Engine.Frames();
        _saves.Clear();

        // The last save stays at 200 while level time has restarted, so 130 counts as less than
        // two minutes later and the save waits until 192. Had the stored time been reset to 0, a
        // save would have come at 132, which the check at 140 would catch.
        TurnAt(130);
        At(140);
        Assert.Empty(_saves);
        At(200);
        AssertSavesAt(192);
        Assert.False(_service.IsDestroyed);
    }

    #endregion
}
