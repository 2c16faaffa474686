/*
 * Checks what a tap on the hero does for several skins, and when it does nothing. Offering builds
 * a board whose hero is ready, and TapHero taps and waits until the board is at rest and sound. A
 * skill may change blocks, spare coming rows or just be used up, so the tests look at the blocks,
 * the freeze count, the effects journal and the flag that records a used skill. The vacuum is
 * started directly on the game and checked against the clock.
 */
using Gameplay;
using Utils;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;
using Skin = Gameplay.MainCharacter.Skin;
using State = Gameplay.MainCharacter.CharacterState;

namespace Pibo.Game.Tests.Board;

public class BoardSkillTests
{
    /// <summary>A board in Ready whose hero, of the given skin, offers its skill.</summary>
    private static BoardFixture Offering(Skin skin, Action<BoardFixture> lay, bool zeroLengthEffects = true)
    {
        // The skin goes into the profile before the board is set up, and the hero is touched only
        // afterwards.
        var board = new BoardFixture(zeroLengthEffects: zeroLengthEffects);
        board.Profile.SetCurrentChacracterSkin((int)skin);
        board.EmptyBoard();
        lay(board);
        // The hero's state matters as well as the flag: the first test below shows that a tap on
        // an idle hero is refused even while isSkillAvailable is true.
        board.Game.Hero!.SetState(State.Action1, true);
        board.Game.isSkillAvailable = true;
        return board;
    }

    /// <summary>
    /// Waits twice on purpose. The skill may leave delayed steps behind after the board first
    /// reports Ready; six seconds let them run, and the second wait covers a turn they may have
    /// started. Only then are the invariants checked.
    /// </summary>
    private static void TapHero(BoardFixture board)
    {
        board.Game.TapHeroSkill();
        Assert.True(board.RunUntilReady(), "the skill did not settle");
        board.Engine.Seconds(6);
        Assert.True(board.RunUntilReady());
        BoardInvariants.Check(board.Game);
    }

    /// <summary>
    /// Tries the two refusals one at a time: first a ready hero in the Waiting state, then the
    /// Ready state with an idle hero. The skill must stay available, so a refused tap costs the
    /// player nothing.
    /// </summary>
    [Fact]
    public void A_tap_while_a_turn_runs_or_while_the_skill_is_not_offered_does_nothing()
    {
        using var board = Offering(Skin.Character_Robinhood, b => b.Lay(At(0, 1, 1), At(2, 1, 1)));
        board.Game.SetStateForTests(GameController.GameState.Waiting);
        board.Game.TapHeroSkill();
        board.Game.SetStateForTests(GameController.GameState.Ready);
        board.Game.Hero!.SetState(State.Idle, true);
        board.Game.TapHeroSkill();

        Assert.True(board.Game.isSkillAvailable);
        Assert.Equal(2, board.Game.Blocks.Count);
        Assert.False(UserHelper.HasUseCharacterSkill);
    }

    /// <summary>
    /// The readiness goes, but the skill is not recorded as used and the game never leaves Ready.
    /// No turn runs, so a few frames are enough here instead of TapHero.
    /// </summary>
    [Fact]
    public void The_default_hero_only_spends_the_readiness()
    {
        using var board = Offering(Skin.Character_Default, b => b.Lay(At(0, 1, 1)));
        board.Game.TapHeroSkill();
        board.Engine.Frames(5);
        Assert.False(board.Game.isSkillAvailable);
        Assert.False(UserHelper.HasUseCharacterSkill);
        Assert.Equal(GameController.GameState.Ready, board.Game.State);
        Assert.Single(board.Game.Blocks);
    }

    /// <summary>
    /// One of the three blocks is a gift, and no block is turned. Unlike with the default hero, the
    /// skill still counts as used and its readiness is spent.
    /// </summary>
    [Fact]
    public void The_king_with_too_few_targets_turns_nothing_and_the_board_settles()
    {
        using var board = Offering(Skin.Character_King, b => b.Lay(At(0, 1, 1), At(2, 1, 1), At(4, 1, 1, BlockType.Gift)));
        TapHero(board);
        Assert.Equal(3, board.Game.Blocks.Count);
        Assert.Equal(0, board.CountJournal("ElectricSkill"));
        Assert.True(UserHelper.HasUseCharacterSkill);
        Assert.False(board.Game.isSkillAvailable);
    }

    [Fact]
    public void The_warrior_turns_two_different_blocks_to_lightning()
    {
        using var board = Offering(Skin.Character_Warrior, b => b.Lay(At(0, 1, 1), At(2, 1, 1), At(4, 1, 1), At(6, 1, 1), At(0, 3, 1, ice: true), At(0, 2, 1)));
        var recording = new RecordingRandom(XRandomSource.Instance);
        board.Game.Random = recording;
        TapHero(board);
        // Six blocks are laid but five indices are shuffled: the iced block is not a candidate.
        // Taking targets from shuffled indices is what keeps the two from being the same block.
        Assert.Equal("ShuffledIndices(5)", recording.Draws[0].Split('=')[0]);
        Assert.Equal(2, board.CountJournal("ElectricSkill"));
        // An upper bound, because the draws are not scripted here: the two lightning blocks leave
        // at most four of the six, and they may take others with them.
        Assert.True(board.Game.Blocks.Count <= 4);
    }

    [Fact]
    public void The_wizard_spares_the_next_two_moves_their_new_row()
    {
        using var stacked = new BoardFixture();
        stacked.Profile.SetCurrentChacracterSkin((int)Skin.Qoli_Wizard);
        stacked.PlainStack(3);
        stacked.Game.Hero!.SetState(State.Action1, true);
        stacked.Game.TapHeroSkill();
        Assert.True(stacked.RunUntilReady());
        Assert.Equal(2, stacked.Game.FreezeCount);
        Assert.True(stacked.Effects.IsFreezeShown);
        var slider = stacked.TopSlider(3);

        // The block slides between columns 5 and 4, moves that complete no row, so the row count
        // changes only when a new row comes up. The first two moves use up the freeze and leave 3
        // rows; the third brings the fourth.
        stacked.MoveAndSettle(slider, 5);
        stacked.MoveAndSettle(slider, 4);
        Assert.Equal(3, stacked.Game.getCurrentRowCount());
        Assert.False(stacked.Effects.IsFreezeShown);
        stacked.MoveAndSettle(slider, 5);
        Assert.Equal(4, stacked.Game.getCurrentRowCount());
    }

    [Fact]
    public void The_vacuum_sweeps_the_visible_rows_from_the_top_and_leaves_the_hidden_row()
    {
        // Effects keep their real length here, since the test looks at the board halfway through
        // the sweep.
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.PlainStack(9);
        var hidden = board.Game.Blocks.Where(b => b.BoardPosition.y == 0).ToList();
        var top = board.At(0, 9)!;
        var bottom = board.At(0, 1)!;

        board.Game.VacuumCleanAllBlock();
        // At 1.45 s the top row must have shrunk to nothing while row 1 has not, which proves the
        // order from the top down. By 4.45 s row 1 is gone too.
        board.Engine.Seconds(1.45f);
        Assert.Equal(0f, top.transform.localScale.X);         // row 9 left within 0.6 s and flew 1 s more
        Assert.NotEqual(0f, bottom.transform.localScale.X);
        board.Engine.Seconds(3f);
        Assert.Equal(0f, bottom.transform.localScale.X);
        // Row 0 must still sit exactly on its anchors, so the sweep may not move the hidden blocks
        // even for a moment that it does not undo.
        Assert.All(hidden, b => Assert.Equal(Block.AnchorFor(b.BoardPosition.x, 0), b.AnchorPosition));
        Assert.Equal(20, board.Game.Blocks.Count);   // the blocks stay on the board until it is cleared
    }
}
