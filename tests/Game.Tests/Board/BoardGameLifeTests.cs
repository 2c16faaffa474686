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
        Assert.True(board.Game.getCurrentRowCount() >= board.Game.getMinRowCountForLevel());
        Assert.Equal(1, UserHelper.GetGameCount());
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint!._showHintInSeconds);
    }

    [Fact]
    public void A_saved_game_comes_back_with_its_counters_blocks_and_hidden_row()
    {
        using var board = new BoardFixture();
        var saved = board.SavedGame.GetGameData();
        saved.HasSaved = true;
        saved.CurrentScore = 1200;
        saved.BlockCount = 700;
        saved.UseOMCCount = 1;
        saved.GameDuration = 95.5f;
        saved.CharacterState = (int)State.Action3;
        saved.LastLevelActiveSkill = 6;
        saved.lineClear = 17;
        saved.Blocks = new List<GameData.Block>();
        for (int y = 0; y <= 9; y++)
        {
            saved.Blocks.Add(new GameData.Block { Type = (int)BlockType.NormalB, CellCount = 4, PositionX = 0, PositionY = y });
            saved.Blocks.Add(new GameData.Block { Type = y == 3 ? (int)BlockType.Bomb : (int)BlockType.NormalC, CellCount = 3, PositionX = 4, PositionY = y, BomCountdown = y == 3 ? 2 : 0, IsIceBlock = y == 0 });
        }
        var loads = new List<(int, int)>();
        board.Game.OnLoadBlockCount += (count, level) => loads.Add((count, level));
        board.Profile.SetCurrentChacracterSkin((int)MainCharacter.Skin.Character_King);
        board.Setup();

        board.Game.Init();
        Assert.False(board.SavedGame.HasSaved);   // cleared at once; the next save writes it anew
        Assert.True(board.RunUntilReady());

        Assert.Equal([(700, 6)], loads);
        Assert.Equal(6, board.Game.Level);
        Assert.Equal(1200, board.Game.GetScore());
        Assert.Equal(20, board.Game.Blocks.Count);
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

    [Fact]
    public void Saving_writes_the_board_and_a_tutorial_game_is_never_saved()
    {
        using var board = new BoardFixture();
        board.PlainStack(2, blockCount: 60);
        board.Lay(At(7, 1, 1, BlockType.Bomb));
        var data = new GameData();

        board.Game.SaveGame(data);

        Assert.True(data.HasSaved);
        Assert.Equal(2, data.Level);
        Assert.Equal(60, data.BlockCount);
        Assert.Equal(7, data.Blocks!.Count);
        var bomb = data.Blocks.Single(b => b.Type == (int)BlockType.Bomb);
        Assert.Equal((1, 7, 1, 6), (bomb.CellCount, bomb.PositionX, bomb.PositionY, bomb.BomCountdown));
        Assert.Equal((int)State.Idle, data.CharacterState);

        using var tutorial = new BoardFixture(passTutorial: false);
        tutorial.StartGame();
        var untouched = new GameData();
        tutorial.Game.SaveGame(untouched);
        Assert.False(untouched.HasSaved);
        Assert.Null(untouched.Blocks);
    }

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
        Assert.Equal(10, board.SavedGame.GetGameData().Blocks!.Count);
    }

    [Fact]
    public void A_restart_after_game_over_starts_anew_and_the_timer_runs_on()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = false;
        board.StartGame();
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

        Assert.Equal([0], scores);
        Assert.Equal([(0, 1)], loads);
        Assert.Equal(1, board.Game.Level);
        Assert.True(board.RunUntilReady());
        Assert.True(board.Game.GameDurationInSeconds > duration);   // the timer never stopped
        BoardInvariants.Check(board.Game);
    }

    [Fact]
    public void The_continue_clears_rows_one_to_ten_and_refills_six_rows_waiting_throughout()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        board.PlainStack(9);
        board.Move(board.TopSlider(9), 5);
        Assert.True(board.Engine.Until(() => board.Continues.Count == 1, 30));
        var hidden = board.Game.Blocks.Where(b => b.BoardPosition.y == 0).ToList();

        board.Game.DoOneMoreChance();
        board.Engine.Frames(2);
        Assert.Equal(hidden, board.Game.Blocks.ToList());   // the hidden next row stays
        Assert.True(board.Game.IsUseOMC);
        int frames = 0;
        while (board.Game.State != GameController.GameState.Ready && frames++ < 6000)
        {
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

    [Theory]
    [InlineData(1, "FIRST_GAMEOVER")]
    [InlineData(2, null)]
    [InlineData(7, "SEVEN_GAME_PLAYED")]
    public void A_finished_game_is_recorded_in_analytics_the_session_best_and_the_statistics(int games, string? countEvent)
    {
        using var board = new BoardFixture();
        var events = new RecordingAnalytic();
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
        Assert.True(board.Engine.LogLines.Contains("Analytics: RecordingAnalytic failed on GAMEOVER_DETAIL. Error: analytics back-end is down"));
        Assert.False(board.Engine.LogLines.Contains("Failed TrackGameOverDetail with error: "));
    }

    /// <summary>A game cut short mid-lightning must not leave the next game's first turn waiting for it.</summary>
    [Fact]
    public void A_restart_mid_lightning_leaves_nothing_of_the_old_game_behind()
    {
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.StartGame();
        var target = board.Game.getAvailableBlocks()[0];
        board.Game.PlayBooster(UI.BoosterType.Lightning);
        board.Engine.Seconds(0.5f);
        Assert.True(board.Game.NeedCheckGiftAndBomBlock);
        Assert.True(board.Game.LightingCount > 0);

        board.Game.Restart();

        Assert.False(board.Game.NeedCheckGiftAndBomBlock);
        Assert.Equal(0, board.Game.LightingCount);
        Assert.True(board.RunUntilReady(), "the new game's first turn waited for the old game's lightning");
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
        var earlier = board.Lay(At(2, 1, 3, BlockType.NormalA, ice: true))[0];
        var later = board.Lay(At(4, 1, 2, BlockType.NormalB))[0];

        Assert.Equal([later], board.Game.Blocks);
        Assert.False(earlier.IsActive);
        Assert.Equal([later], board.Game.BlockGenerator!.GetAllBlocks());
        Assert.Equal(later, board.At(4, 1));
        Assert.Null(board.At(2, 1));
    }

    [Fact]
    public void A_stray_block_object_is_taken_off_the_screen_at_the_end_of_a_turn()
    {
        using var board = new BoardFixture();
        board.PlainStack(3);
        var stray = board.Game.BlockGenerator!.NewBlocks([At(7, 1, 1)])[0];
        board.MoveAndSettle(board.TopSlider(3), 5);
        Assert.False(stray.IsActive);
        Assert.DoesNotContain(stray, board.Game.BlockGenerator.GetAllBlocks());
    }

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
