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

    /// <summary>Runs the board until it is ready again, then checks that no callback was given up on.</summary>
    private static void Settles(BoardFixture board)
    {
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready && !board.Game.IsBusy, 30),
            "the board never settled: " + board.Game.State);
        board.Engine.Seconds(3);
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready && !board.Game.IsBusy, 30));
        BoardInvariants.Check(board.Game);
        Assert.False(board.Engine.LogLines.Contains("effect callbacks never came"));
        Assert.Equal(0, board.Engine.LogLines.ErrorCount);
    }

    [Theory]
    [InlineData(BoosterType.Scratching)]
    [InlineData(BoosterType.Purring)]
    public void A_booster_at_full_effect_length_settles_after_its_visual_has_acted(BoosterType type)
    {
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.EmptyBoard();
        var laid = board.Lay(At(0, 1, 3), At(3, 1, 4), At(0, 2, 4), At(5, 2, 1), At(0, 3, 3)).Select(b => (Block: b, Life: b.SpawnCount)).ToList();

        board.Game.PlayBooster(type);
        Settles(board);

        // Scratching takes every block of the one colour there is; purring breaks every block of 3 and 4 cells.
        // What the board holds afterwards may be new rows, made from the same pooled blocks in a later life.
        var taken = laid.Where(l => type == BoosterType.Scratching || l.Block.Size.x > 2 || l.Block.SpawnCount != l.Life).ToList();
        Assert.Equal(type == BoosterType.Scratching ? 5 : 4, taken.Count);
        Assert.All(taken, l => Assert.False(board.Game.Blocks.Contains(l.Block) && l.Block.SpawnCount == l.Life, "a block the booster took is still on the board"));
        Assert.DoesNotContain(board.Game.BlockGenerator!.GetAllBlocks(), b => !board.Game.Blocks.Contains(b));
    }

    [Fact]
    public void Exploding_bombs_at_full_effect_length_freeze_their_blocks_before_the_turn_goes_on()
    {
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.PlainStack(2);
        board.Game.SetProgressForTests(0, freezeCount: 1);
        board.Lay(At(0, 3, 1, BlockType.Bomb), At(1, 3, 1, BlockType.Bomb));
        board.At(0, 3)!.SetBomCountdown(0);
        board.At(1, 3)!.SetBomCountdown(0);

        board.Move(board.TopSlider(2), 5);
        Settles(board);

        Assert.Equal(4, board.Game.Blocks.Count(b => b.IsIceBlock));
        Assert.DoesNotContain(board.Game.Blocks, b => b.Type == BlockType.Bomb);
    }

    [Theory]
    [InlineData(MainCharacter.Skin.Character_Warrior)]
    [InlineData(MainCharacter.Skin.Qoli_Wizard)]
    public void A_skill_at_full_effect_length_settles_with_the_hero_back_at_rest(MainCharacter.Skin skin)
    {
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.Profile.SetCurrentChacracterSkin((int)skin);
        board.EmptyBoard();
        board.Lay(At(0, 1, 1), At(2, 1, 1), At(4, 1, 1), At(6, 1, 1), At(0, 2, 2));
        board.Engine.Frames(2);
        board.Game.Hero!.SetState(MainCharacter.CharacterState.Action1, true);
        board.Game.isSkillAvailable = true;

        board.Game.TapHeroSkill();
        Settles(board);

        Assert.Equal(MainCharacter.CharacterState.Idle, board.Game.Hero!.State);
        if (skin == MainCharacter.Skin.Qoli_Wizard) Assert.True(board.Effects.IsFreezeShown);
        else
        {
            // Two blocks turned to lightning and struck, each taking its neighbours with it.
            Assert.Equal(2, board.CountJournal("ElectricSkill"));
            Assert.True(board.Game.Blocks.Count <= 3);
        }
    }
}
