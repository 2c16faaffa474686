using Gameplay;
using Pibo.Game.Tests.Board;
using UI;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests;

/// <summary>The board's waits against the effects' real callback times, at full effect length.</summary>
public class GameplayEffectWaitTests
{
    private static BoardFixture LightningBoard(out List<Block> plain)
    {
        var board = new BoardFixture(zeroLengthEffects: false);
        board.EmptyBoard();
        plain = board.Lay(At(0, 1, 1), At(1, 1, 2, BlockType.NormalB), At(3, 1, 1, BlockType.Lighting), At(4, 1, 2, BlockType.NormalC));
        return board;
    }

    [Fact]
    public void The_lightning_booster_turn_goes_on_only_after_its_bolt_has_struck()
    {
        using var board = LightningBoard(out _);
        // The bolt flies 2.48 s, then strikes for half the lightning time: later than the board's nominal wait.
        float strikesAt = LightingEffect.StrikeAt + C.GameplayConfig.LightingEffectTime * 0.5f;
        float start = Pibo.Engine.Time.time;
        board.Game.PlayBooster(BoosterType.Lightning);
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready && !board.Game.IsBusy, 30));
        Assert.True(Pibo.Engine.Time.time - start >= strikesAt, "the board was ready before the bolt had struck");
        BoardInvariants.Check(board.Game);
    }

    [Fact]
    public void A_callback_the_stopped_hub_will_never_make_does_not_hold_the_turn_for_ever()
    {
        using var board = LightningBoard(out _);
        board.Game.PlayBooster(BoosterType.Lightning);
        board.Engine.Frames(2);
        board.Effects.Stop();   // drops the bolt's strike and its callback
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready && !board.Game.IsBusy, 15),
            "the board waited for a callback that could not come: " + board.Game.State + " busy " + board.Game.IsBusy);
    }
}
