using Pibo.Game.Tests.Ads;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using UI;
using Utils;
using Xunit;
using ZZ;

namespace Pibo.Game.Tests.Board;

public class BoardSoakTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public BoardSoakTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>Whole games played by a careless bot; PIBO_SOAK_GAMES sets how many.</summary>
    private static int Games => int.TryParse(Environment.GetEnvironmentVariable("PIBO_SOAK_GAMES"), out int n) && n > 0 ? n : 200;

    /// <summary>
    /// A bot plays whole games headless with random legal moves, boosters and skills, at levels from the
    /// first to the twentieth, taking or declining the continue, and answering the gift popup. After every
    /// turn the board must rest in a sound state, the score must not have fallen, and nothing may be logged
    /// as an error.
    /// </summary>
    [Fact]
    public void A_bot_plays_whole_games_and_the_board_stays_sound()
    {
        using var board = new BoardFixture(step: 0.25f, seed: 2024);
        var bot = new BoardBot(2024);
        board.StartGame();
        int games = 0, turns = 0, boosters = 0, skills = 0, continues = 0, lastScore = 0, lines = 0, specials = 0, best = 0;
        var skins = Enum.GetValues<MainCharacter.Skin>();

        // A game stalls when the board rests with nothing to drag, or when no turn is taken for a long time.
        const int StallFrames = 4000;
        int framesSinceTurn = 0;
        while (games < Games)
        {
            Assert.True(++framesSinceTurn < StallFrames, $"game {games + 1} stalled: no turn for {StallFrames} frames\n" + BoardInvariants.Draw(board.Game));
            var game = board.Game;
            if (SceneManager.Top() is ClaimGiftPopups gift)
            {
                if (bot.Next(2) == 0) gift.Yes(); else gift.No();
                board.Engine.Frames(4);
                continue;
            }
            switch (game.State)
            {
                case GameController.GameState.Ready when !game.IsBusy:
                    BoardInvariants.Check(game);
                    Assert.True(game.GetScore() >= lastScore, "the score fell");
                    lastScore = game.GetScore();
                    turns++;
                    framesSinceTurn = 0;
                    int roll = bot.Next(20);
                    if (roll == 0 && bot.PickBooster() is var booster && game.CanPlayBooster(booster))
                    {
                        game.PlayBooster(booster);
                        boosters++;
                    }
                    else if (roll == 1 && game.Hero!.IsActive)
                    {
                        game.TapHeroSkill();
                        skills++;
                    }
                    else if (bot.TryPickMove(game, out var block, out int column))
                    {
                        board.Move(block, column);
                    }
                    else Assert.Fail($"game {games + 1} stalled: the board rests with no block to move\n" + BoardInvariants.Draw(game));
                    break;
                case GameController.GameState.Waiting when board.Continues.Count > continues && !game.IsBusy:
                    continues = board.Continues.Count;
                    if (bot.Next(2) == 0) game.DoOneMoreChance();
                    else NextGame();
                    break;
                case GameController.GameState.Init when !game.IsBusy:
                    NextGame();
                    break;
            }
            board.Engine.Frames();
            Assert.DoesNotContain(board.Game.Blocks, b => b.BoardPosition.y > 10);
        }

        _output.WriteLine($"{games} games, {turns} turns, {boosters} boosters, {skills} skills, {continues} continues offered, {lines} rows cleared, {specials} special clears, best {best}");
        Assert.Equal(0, board.Engine.LogLines.ErrorCount);
        Assert.True(boosters > 0 && skills > 0 && continues > 0, $"boosters {boosters}, skills {skills}, continues {continues}");

        void NextGame()
        {
            games++;
            lines += board.Game.LineCleared;
            specials += board.Game.SpecialBlockClear;
            best = Math.Max(best, board.Game.GetScore());
            board.Game.TrackGameOverDetail();
            board.Ads.RewardedAdReady = bot.Next(2) == 0;
            board.Profile.SetCurrentChacracterSkin((int)skins[bot.Next(skins.Length)]);
            board.Game.Restart();
            Assert.True(board.RunUntilReady(600), "a new game did not start\n" + BoardInvariants.Draw(board.Game));
            framesSinceTurn = 0;
            lastScore = 0;
            if (bot.Next(2) == 0) board.Game.SetProgressForTests(bot.Next(9000) + 150, score: 0);
        }
    }
}
