using Gameplay;
using UI;
using Xunit;

namespace Pibo.Game.Tests.Board;

public class BoardSoakTests
{
    [Fact]
    public void Smoke_three_games()
    {
        using var board = new BoardFixture(step: 0.25f);
        board.StartGame();
        var bot = new BoardBot(1);
        int games = 0, turns = 0;
        while (games < 3 && turns < 5000)
        {
            if (board.Game.State == GameController.GameState.Ready)
            {
                BoardInvariants.Check(board.Game);
                if (!bot.TryPickMove(board.Game, out var block, out int column)) break;
                board.Move(block, column);
                turns++;
                Assert.True(board.RunUntilSettled(600), "turn did not end");
            }
            if (board.Game.State == GameController.GameState.Init)
            {
                games++;
                board.Game.TrackGameOverDetail();
                board.Game.Restart();
                Assert.True(board.RunUntilReady(600));
            }
            else if (board.Game.State == GameController.GameState.Waiting)
            {
                board.Game.DoOneMoreChance();
                Assert.True(board.RunUntilReady(600));
            }
        }
        Assert.Equal(3, games);
    }
}
