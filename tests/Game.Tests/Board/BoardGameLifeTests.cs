/*
 * Follows a game through its whole life: start, resume from a save, saving, the one-more-chance
 * continue, game over with its analytics and statistics, and restart. Saved games are set up
 * either by filling the service's data object or by writing encrypted JSON and reloading the
 * service, and Game.Init then picks them up. To let the service save the running board, a test
 * must first connect SavedGame.OnSaving to Game.SaveGame. The last tests check that blocks and
 * effects of an earlier state leave nothing behind.
 */
using Pibo.Game.Tests.Ads;
using Data;
using Gameplay;
using Pibo.Engine;
using Utils;
using ZTracking;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;
using State = Gameplay.MainCharacter.CharacterState;

namespace Pibo.Game.Tests.Board;

public class BoardGameLifeTests
{
    /// <summary>
    /// With a best score of 250 the board is still empty after 3 seconds and the journal holds
    /// "StartGame 250"; with none, rows are already there and no such line is written.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(250, true)]
    public void A_new_game_shows_the_best_score_first_when_there_is_one(int best, bool banner)
    {
        using var board = new BoardFixture();
        if (best > 0) board.Profile.SetBestScore(best);
        board.Setup();
        board.Game.Init();
        board.Engine.Seconds(3f);
        Assert.Equal(banner, board.Game.Blocks.Count == 0);   // the rows wait out the 3.5 s banner
        Assert.Equal(banner ? 1 : 0, board.CountJournal("StartGame " + best));
        Assert.True(board.RunUntilReady());
        // The opening rows are random, so only the minimum for the level is certain.
        Assert.True(board.Game.getCurrentRowCount() >= board.Game.getMinRowCountForLevel());
        Assert.Equal(1, UserHelper.GetGameCount());
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint!._showHintInSeconds);
    }

    [Fact]
    public void A_saved_game_comes_back_with_its_counters_blocks_and_hidden_row()
    {
        using var board = new BoardFixture();
        // The test edits the service's own data object, so Init sees these values without a reload
        // from disk.
        var saved = board.SavedGame.GetGameData();
        saved.HasSaved = true;
        saved.CurrentScore = 1200;
        saved.BlockCount = 700;
        saved.UseOMCCount = 1;
        saved.GameDuration = 95.5f;
        // Action3 is a skill in mid-cast, which cannot be picked up halfway; the hero comes back
        // in Action1 instead.
        saved.CharacterState = (int)State.Action3;
        saved.LastLevelActiveSkill = 6;
        saved.lineClear = 17;
        saved.Blocks = new List<GameData.Block>();
        // Ten rows from the hidden row 0 up to row 9, two blocks each, give the 20 blocks expected
        // below. Column 7 stays open, so no row is full and nothing clears on resuming.
        for (int y = 0; y <= 9; y++)
        {
            saved.Blocks.Add(new GameData.Block { Type = (int)BlockType.NormalB, CellCount = 4, PositionX = 0, PositionY = y });
            saved.Blocks.Add(new GameData.Block { Type = y == 3 ? (int)BlockType.Bomb : (int)BlockType.NormalC, CellCount = 3, PositionX = 4, PositionY = y, BomCountdown = y == 3 ? 2 : 0, IsIceBlock = y == 0 });
        }
        var loads = new List<(int, int)>();
        board.Game.OnLoadBlockCount += (count, level) => loads.Add((count, level));
        board.Profile.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_King);
        board.Setup();

        // Writing the file before Init lets the later checks tell whether resuming left the
        // snapshot on disk.
        board.SavedGame.save();
        board.Game.Init();
        Assert.True(board.RunUntilReady());
        // Until a newer save replaces it, the snapshot stays on disk: a crash now resumes the same game.
        Assert.True(board.SavedGame.HasSaved);
        Assert.Contains("\"HasSaved\":true,", ProfileFixture.ReadJson(C.FilePaths.GameData));
        Assert.Contains("\"CurrentScore\":1200,", ProfileFixture.ReadJson(C.FilePaths.GameData));

        // The level follows from the block count: 700 blocks give level 6, and the event is raised
        // once with both.
        Assert.Equal([(700, 6)], loads);
        Assert.Equal(6, board.Game.Level);
        Assert.Equal(1200, board.Game.GetScore());
        Assert.Equal(20, board.Game.Blocks.Count);
        // The countdown is still the saved 2, so resuming does not count as a turn for the bomb.
        Assert.Equal(2, board.At(4, 3)!.GetBomCountdown());
        Assert.True(board.At(4, 0)!.IsIceBlock);
        Assert.Equal(2, board.Game.NextLoadRow!.Bars.Count);
        Assert.Equal(State.Action1, board.Game.Hero!.State);   // a skill mid-cast is offered again
        Assert.True(board.Game.isSkillAvailable);
        Assert.Equal(6, board.Game.Hero.LastLevelActiveSkill);
        Assert.Equal(17, board.Game.LineCleared);
        Assert.Equal(1, board.Game.UseOneMoreChanceCount);
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// Resuming alone must not use up the snapshot. SaveGame replaces it with the current board,
    /// and Restart clears the flag both in memory and in the file.
    /// </summary>
    [Fact]
    public void A_resumed_game_keeps_its_snapshot_until_a_newer_save_or_the_end_of_the_game()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = false;
        var saved = board.SavedGame.GetGameData();
        saved.HasSaved = true;
        saved.CurrentScore = 300;
        saved.Blocks = [new GameData.Block { Type = (int)BlockType.NormalA, CellCount = 2, PositionX = 0, PositionY = 1 }];
        board.Setup();
        // The service calls this hook to have the board fill in the data whenever it saves.
        board.SavedGame.OnSaving = board.Game.SaveGame;
        board.Game.Init();
        Assert.True(board.RunUntilReady());
        Assert.True(board.SavedGame.HasSaved);

        board.SavedGame.SaveGame();
        var newer = ProfileFixture.ReadJson(C.FilePaths.GameData);
        Assert.Contains("\"HasSaved\":true,", newer);
        // The text goes on into a first block, so an empty block list would fail here.
        Assert.Contains($"\"Blocks\":[{{\"Type\":", newer);

        board.Game.Restart();
        Assert.False(board.SavedGame.HasSaved);
        Assert.Contains("\"HasSaved\":false,", ProfileFixture.ReadJson(C.FilePaths.GameData));
    }

    /// <summary>
    /// Each row is a label for the failure message and the JSON of one block that breaks a single
    /// rule. Three cells from column 6 would reach column 8 when the last is 7, and the pair at
    /// column 2 of row 1 overlaps the 4-cell block that the test puts at columns 0 to 3.
    /// </summary>
    public static TheoryData<string, string> DamagedBlocks => new()
    {
        { "a missing block", "null" },
        { "no cells", """{"Type":1,"CellCount":0,"PositionX":0,"PositionY":1}""" },
        { "five cells", """{"Type":2,"CellCount":5,"PositionX":0,"PositionY":2}""" },
        { "an unknown kind", """{"Type":9,"CellCount":1,"PositionX":0,"PositionY":3}""" },
        { "the empty kind", """{"Type":0,"CellCount":1,"PositionX":0,"PositionY":3}""" },
        { "past the right edge", """{"Type":1,"CellCount":3,"PositionX":6,"PositionY":1}""" },
        { "above the board", """{"Type":1,"CellCount":1,"PositionX":0,"PositionY":11}""" },
        { "over another block", """{"Type":3,"CellCount":2,"PositionX":2,"PositionY":1}""" },
    };

    /// <summary>A saved game with one block that cannot be placed comes back without that block only.</summary>
    [Theory]
    [MemberData(nameof(DamagedBlocks))]
    public void A_block_of_a_saved_game_that_cannot_be_placed_is_left_out_and_the_rest_comes_back(string what, string damaged)
    {
        using var board = new BoardFixture();
        // The damaged entry is second, so the warning must name index 1 and the two entries after
        // it must still load. A rejected block may claim no cells: the five-cell one at (0,2)
        // would otherwise cover the bomb at (1,2).
        WriteSavedGame(board, """{"Type":1,"CellCount":4,"PositionX":0,"PositionY":1}""", damaged,
            """{"Type":6,"CellCount":1,"PositionX":1,"PositionY":2,"BomCountdown":3}""", """{"Type":3,"CellCount":2,"PositionX":0,"PositionY":3}""");
        board.Setup();

        board.Game.Init();
        Assert.True(board.RunUntilReady());

        Assert.True(board.At(0, 1) is { Size.x: 4 }, what + "\n" + BoardInvariants.Draw(board.Game));
        Assert.Equal(3, board.At(1, 2)!.GetBomCountdown());
        Assert.True(board.At(0, 3) is { Size.x: 2, Type: BlockType.NormalC });
        // Row 0 is left out of the count, because the hidden row is not part of this save.
        Assert.Equal(3, board.Game.Blocks.Count(b => b.BoardPosition.y >= 1));
        Assert.Equal(500, board.Game.GetScore());
        Assert.Single(board.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Saved game: block 1 cannot be placed", StringComparison.Ordinal));
        // As long as some blocks can be used, the file is not set aside as damaged.
        Assert.Empty(Directory.GetFiles(board.Engine.DataPath, "*.damaged-*"));
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// With no usable block the save cannot be resumed. The score of 500 is dropped too, and the
    /// unreadable file is copied aside before a new game can overwrite it.
    /// </summary>
    [Fact]
    public void A_saved_game_with_no_block_that_can_be_placed_starts_a_new_game_and_keeps_the_file_aside()
    {
        using var board = new BoardFixture();
        WriteSavedGame(board, "null", """{"Type":9,"CellCount":7,"PositionX":-1,"PositionY":1}""");
        // The raw text is read before Init, so the copy can be compared with the file exactly as
        // it was, still encrypted.
        var file = File.ReadAllText(C.FilePaths.GameData);
        board.Setup();
        board.SavedGame.OnSaving = board.Game.SaveGame;

        board.Game.Init();
        Assert.True(board.RunUntilReady());

        Assert.Equal(0, board.Game.GetScore());
        Assert.True(board.Game.getCurrentRowCount() >= board.Game.getMinRowCountForLevel());
        var aside = Assert.Single(Directory.GetFiles(board.Engine.DataPath, "*.damaged-*"));
        Assert.Equal(file, File.ReadAllText(aside));
        // The quit save writes the new game, not an empty board over the old one.
        board.SavedGame.SaveGame();
        Assert.DoesNotContain("\"Blocks\":[]", ProfileFixture.ReadJson(C.FilePaths.GameData));
        Assert.Equal(file, File.ReadAllText(aside));
    }

    /// <summary>A saved game of score 500 whose blocks are the given JSON texts, written as the game writes it, and loaded.</summary>
    private static void WriteSavedGame(BoardFixture board, params string[] blocks) => WriteSavedGameJson(board,
        "{\"HasSaved\":true,\"UseOMCCount\":0,\"HasBreakBestScore\":false,\"CurrentScore\":500,\"Level\":1," +
        "\"Blocks\":[" + string.Join(",", blocks) + "],\"GameDuration\":30.0,\"TotalGiftCount\":0,\"BlockCount\":10}");

    /// <summary>
    /// The fixture has already created its saved-game service by now, so the file is written first
    /// and the service then made anew to read it.
    /// </summary>
    private static void WriteSavedGameJson(BoardFixture board, string json)
    {
        File.WriteAllText(C.FilePaths.GameData, ZUserData.EncryptionUtil.Encrypt(json));
        board.ReloadSavedGame();
    }

    /// <summary>
    /// Damaged counters do not cost the player the game: one valid block is enough to resume, and
    /// each bad value is replaced on its own. The lowest possible block count becomes 0, which
    /// gives level 1, and the unknown character state 99 becomes Idle.
    /// </summary>
    [Fact]
    public void The_counters_of_a_saved_game_come_back_in_their_ranges_with_one_warning()
    {
        using var board = new BoardFixture();
        WriteSavedGameJson(board, "{\"HasSaved\":true,\"UseOMCCount\":-3,\"HasBreakBestScore\":false,\"CurrentScore\":-40,\"Level\":1," +
            "\"Blocks\":[{\"Type\":1,\"CellCount\":4,\"PositionX\":0,\"PositionY\":1}],\"GameDuration\":\"NaN\",\"TotalGiftCount\":-2," +
            "\"BlockCount\":-2147483648,\"CharacterState\":99,\"LastLevelActiveSkill\":-1,\"lineClear\":-7}");
        board.Setup();

        board.Game.Init();
        Assert.True(board.RunUntilReady());

        Assert.Equal((0, 0, 1, 0), (board.Game.GetScore(), board.Game.BlockCount, board.Game.Level, board.Game.UseOneMoreChanceCount));
        Assert.Equal(0, board.Game.LineCleared);
        Assert.Equal(MainCharacter.CharacterState.Idle, board.Game.Hero!.State);
        var warning = Assert.Single(board.Engine.LogLines.Lines, l => l.Level == LogLevel.Warning);
        // All eight names stand in one message, in a fixed order that differs from the order in
        // the JSON; a change to the order of the range checks shows up here.
        Assert.Equal("Saved game: values out of range, brought into range: CurrentScore, BlockCount, TotalGiftCount, LastLevelActiveSkill, lineClear, UseOMCCount, GameDuration, CharacterState", warning.Message);
    }

    /// <summary>
    /// SaveGame fills the object it is given. In a tutorial it must leave that object untouched, so
    /// that an earlier save is not overwritten.
    /// </summary>
    [Fact]
    public void Saving_writes_the_board_and_a_tutorial_game_is_never_saved()
    {
        using var board = new BoardFixture();
        board.PlainStack(2, blockCount: 60);
        // This fills row 1, but no turn is run, so the row is not cleared before it is saved.
        board.Lay(At(7, 1, 1, BlockType.Bomb));
        var data = new GameData();

        board.Game.SaveGame(data);

        Assert.True(data.HasSaved);
        Assert.Equal(2, data.Level);
        Assert.Equal(60, data.BlockCount);
        // Rows 0 to 2 with two blocks each, and the bomb: the hidden row is saved as well.
        Assert.Equal(7, data.Blocks!.Count);
        var bomb = data.Blocks.Single(b => b.Type == (int)BlockType.Bomb);
        Assert.Equal((1, 7, 1, 6), (bomb.CellCount, bomb.PositionX, bomb.PositionY, bomb.BomCountdown));
        Assert.Equal((int)State.Idle, data.CharacterState);

        // The second fixture replaces the shared services, so the first board must not be used
        // from here on.
        using var tutorial = new BoardFixture(passTutorial: false);
        tutorial.StartGame();
        var untouched = new GameData();
        tutorial.Game.SaveGame(untouched);
        Assert.False(untouched.HasSaved);
        Assert.Null(untouched.Blocks);
    }

    /// <summary>
    /// The wait is counted from the end of the turn: after 50 seconds nothing is saved, and after
    /// 64 the 62 have passed.
    /// </summary>
    [Fact]
    public void The_turn_end_restarts_the_pending_save_which_fills_the_snapshot_62_seconds_later()
    {
        using var board = new BoardFixture();
        board.SavedGame.OnSaving = board.Game.SaveGame;
        board.PlainStack(3);
        board.MoveAndSettle(board.TopSlider(3), 5);
        board.Engine.Seconds(50);
        Assert.False(board.SavedGame.HasSaved);
        board.Engine.Seconds(14);
        Assert.True(board.SavedGame.HasSaved);
        // Rows 0 to 3 hold eight blocks, and the new row of the turn adds two.
        Assert.Equal(10, board.SavedGame.GetGameData().Blocks!.Count);
    }

    /// <summary>
    /// Without a rewarded video no continue is offered, so a stack that is too high leads straight
    /// to game over. Restart then resets score, block count and level at once, while the play time
    /// keeps growing.
    /// </summary>
    [Fact]
    public void A_restart_after_game_over_starts_anew_and_the_timer_runs_on()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = false;
        board.StartGame();
        // With rows 0 to 9 laid, the new row of a single turn is enough to push the stack over the
        // limit.
        board.PlainStack(9, blockCount: 300);
        board.Game.SetProgressForTests(300, score: 900);
        board.Move(board.TopSlider(9), 5);
        Assert.True(board.Engine.Until(() => board.GameOvers.Count == 1, 30));
        Assert.Equal(GameController.GameState.Init, board.Game.State);
        float duration = board.Game.GameDurationInSeconds;
        var scores = new List<int>();
        var loads = new List<(int, int)>();
        board.Game.OnUpdateScore += scores.Add;
        board.Game.OnLoadBlockCount += (c, l) => loads.Add((c, l));

        board.Game.Restart();

        // The handlers were added after the game over, so these lists hold only what Restart
        // itself raised: one score update and one load.
        Assert.Equal([0], scores);
        Assert.Equal([(0, 1)], loads);
        Assert.Equal(1, board.Game.Level);
        Assert.True(board.RunUntilReady());
        Assert.True(board.Game.GameDurationInSeconds > duration);   // the timer never stopped
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// The same full stack as for a game over, but with a video ready OnOMC is raised instead.
    /// DoOneMoreChance removes everything above the hidden row and then refills the board.
    /// </summary>
    [Fact]
    public void The_continue_clears_rows_one_to_ten_and_refills_six_rows_waiting_throughout()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        board.PlainStack(9);
        board.Move(board.TopSlider(9), 5);
        Assert.True(board.Engine.Until(() => board.Continues.Count == 1, 30));
        // Taken before the continue, so that the very same hidden blocks can be recognised
        // afterwards.
        var hidden = board.Game.Blocks.Where(b => b.BoardPosition.y == 0).ToList();

        board.Game.DoOneMoreChance();
        board.Engine.Frames(2);
        Assert.Equal(hidden, board.Game.Blocks.ToList());   // the hidden next row stays
        Assert.True(board.Game.IsUseOMC);
        // The limit of 6000 frames, 100 seconds at the fixed step, keeps a refill that never ends
        // from hanging the test.
        int frames = 0;
        while (board.Game.State != GameController.GameState.Ready && frames++ < 6000)
        {
            // The state is checked on each frame, because a short slip into another state in
            // mid-refill would not show at the end.
            Assert.Equal(GameController.GameState.Waiting, board.Game.State);
            board.Engine.Frames();
        }
        Assert.True(board.RunUntilReady());

        Assert.Equal(6, board.Game.getCurrentRowCount());
        Assert.False(board.Game.IsUseOMC);
        Assert.Equal(2, board.Game.OneMoreChanceRow);   // two of the five checks with a minimum of 5 are spent
        Assert.Equal(0, board.Game.TotalGiftBlockCount);
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// The detail event is sent for each finished game; the first and the seventh add one of their
    /// own after it, and the second adds none.
    /// </summary>
    [Theory]
    [InlineData(1, "FIRST_GAMEOVER")]
    [InlineData(2, null)]
    [InlineData(7, "SEVEN_GAME_PLAYED")]
    public void A_finished_game_is_recorded_in_analytics_the_session_best_and_the_statistics(int games, string? countEvent)
    {
        using var board = new BoardFixture();
        var events = new RecordingAnalytic();
        // The back-end is registered before Init and before the game is tracked, or it would miss
        // the events.
        TrackingManager.AddAnalytic(events);
        TrackingManager.Init();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, games);
        board.ClearableRow(blockCount: 140);
        board.Game.SetProgressForTests(140, score: 321);

        board.Game.TrackGameOverDetail();

        Assert.Equal(countEvent is null ? ["GAMEOVER_DETAIL"] : ["GAMEOVER_DETAIL", countEvent], events.Names);
        Assert.Equal(321, board.Profile.SessionBestScore);
        Assert.Equal(321, G.SQLiteHelper!.GetTodayBestScore());
    }

    /// <summary>An analytics back-end that fails must not cost the player the statistics of the game, nor the next back-end its events.</summary>
    [Fact]
    public void A_failing_analytics_back_end_does_not_skip_the_session_best_the_statistics_or_the_next_back_end()
    {
        using var board = new BoardFixture();
        var after = new RecordingAnalytic();
        // The failing back-end is registered first, so the second gets its events only if the
        // failure is caught for each back-end separately.
        TrackingManager.AddAnalytic(new RecordingAnalytic { Fail = true });
        TrackingManager.AddAnalytic(after);
        TrackingManager.Init();
        PlayerPrefs.SetInt(C.PlayerPrefKeys.TotalGameCount, 1);
        board.EmptyBoard();
        board.Game.SetProgressForTests(0, score: 55);

        board.Game.TrackGameOverDetail();

        Assert.Equal(55, board.Profile.SessionBestScore);
        Assert.Equal(55, G.SQLiteHelper!.GetTodayBestScore());
        Assert.Equal(["GAMEOVER_DETAIL", "FIRST_GAMEOVER"], after.Names);
        // The message contains the class name RecordingAnalytic, so renaming the nested class
        // breaks this check.
        Assert.True(board.Engine.LogLines.Contains("Analytics: RecordingAnalytic failed on GAMEOVER_DETAIL. Error: analytics back-end is down"));
        // The failure must be handled where the event is sent and not reach the handler around the
        // whole of TrackGameOverDetail, which would skip the statistics.
        Assert.False(board.Engine.LogLines.Contains("Failed TrackGameOverDetail with error: "));
    }

    /// <summary>A game cut short mid-lightning must not leave the next game's first turn waiting for it.</summary>
    [Fact]
    public void A_restart_mid_lightning_leaves_nothing_of_the_old_game_behind()
    {
        // Effects keep their real length here; at zero length the lightning would be over before
        // the restart could interrupt it.
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.StartGame();
        var target = board.Game.getAvailableBlocks()[0];
        board.Game.PlayBooster(UI.BoosterType.Lightning);
        board.Engine.Seconds(0.5f);
        Assert.True(board.Game.NeedCheckGiftAndBomBlock);
        Assert.True(board.Game.LightingCount > 0);

        board.Game.Restart();

        // Checked before another frame runs, so Restart itself must clear the flag and the count.
        Assert.False(board.Game.NeedCheckGiftAndBomBlock);
        Assert.Equal(0, board.Game.LightingCount);
        Assert.True(board.RunUntilReady(), "the new game's first turn waited for the old game's lightning");
        // Ten more seconds give late callbacks of the old lightning time to arrive and disturb the
        // new game.
        board.Engine.Seconds(10);
        Assert.Equal(GameController.GameState.Ready, board.Game.State);
        BoardInvariants.Check(board.Game);
    }

    /// <summary>Where two blocks claim one cell the earlier gives way; with ice it must still leave the screen.</summary>
    [Fact]
    public void A_block_that_gives_way_in_the_rebuild_leaves_the_screen_even_with_ice()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // Columns 2 to 4 here and columns 4 to 5 below share cell (4,1). A hit would only take the
        // ice off this block, so giving way has to remove it outright.
        var earlier = board.Lay(At(2, 1, 3, BlockType.NormalA, ice: true))[0];
        var later = board.Lay(At(4, 1, 2, BlockType.NormalB))[0];

        Assert.Equal([later], board.Game.Blocks);
        Assert.False(earlier.IsActive);
        Assert.Equal([later], board.Game.BlockGenerator!.GetAllBlocks());
        Assert.Equal(later, board.At(4, 1));
        // The whole block gives way, not just the shared cell, so column 2 is empty as well.
        Assert.Null(board.At(2, 1));
    }

    /// <summary>
    /// A stray is known to the generator but not to the board. The end of a turn compares the two
    /// and takes away what only the generator has.
    /// </summary>
    [Fact]
    public void A_stray_block_object_is_taken_off_the_screen_at_the_end_of_a_turn()
    {
        using var board = new BoardFixture();
        board.PlainStack(3);
        // NewBlocks only creates the object; unlike Lay it does not add it to the board's blocks.
        var stray = board.Game.BlockGenerator!.NewBlocks([At(7, 1, 1)])[0];
        var slider = board.TopSlider(3);
        board.MoveAndSettle(slider, 5);
        Assert.False(stray.IsActive);
        Assert.DoesNotContain(stray, board.Game.BlockGenerator.GetAllBlocks());
        // Only strays go: every block of the board stays, turn after turn, also with two strays at once.
        Assert.Equal(board.Game.Blocks.OrderBy(b => b.GetHashCode()), board.Game.BlockGenerator.GetAllBlocks().OrderBy(b => b.GetHashCode()));
        var strays = board.Game.BlockGenerator.NewBlocks([At(7, 2, 1), At(6, 3, 1)]);
        board.MoveAndSettle(slider, 4);
        Assert.All(strays, s => Assert.False(s.IsActive));
        Assert.All(board.Game.Blocks, b => Assert.True(b.IsActive));
        // Both lists are sorted by hash code, so they are compared by content and not by the order
        // each one keeps.
        Assert.Equal(board.Game.Blocks.OrderBy(b => b.GetHashCode()), board.Game.BlockGenerator.GetAllBlocks().OrderBy(b => b.GetHashCode()));
    }

    /// <summary>
    /// Notes event names in the order they arrive, whichever LogEvent overload is called. With Fail
    /// set it throws before noting, so a failed event leaves no name behind.
    /// </summary>
    private sealed class RecordingAnalytic : IAnalytic
    {
        public bool Fail;
        public List<string> Names { get; } = new();
        public void Init() { }
        public void LogEvent(string eventName) => Note(eventName);
        public void LogEvent(string eventName, Dictionary<string, object> parameters) => Note(eventName);
        public void LogPayment(string productName, string productId, double quantity, double price, string currency, string transactionId, Dictionary<string, object>? otherParameters = null) { }

        private void Note(string name)
        {
            if (Fail) throw new InvalidOperationException("analytics back-end is down");
            Names.Add(name);
        }
    }
}
