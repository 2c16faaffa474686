/*
 * Tests the lightning, scratching and purring boosters and the electric hero skill on small boards
 * laid by hand. The usual path is to lay the blocks, fix or record the random draws, and call
 * Play, which starts the booster, waits until the game is ready again and checks the board's
 * invariants. Tests that measure time or overlapping turns call PlayBooster themselves. Results
 * are read from the remaining blocks, the counters in GameOverData and the fixture's journal.
 */
using Pibo.Game.Tests.Ads;
using Gameplay;
using Pibo.Engine;
using UI;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardBoosterTests
{
    /// <summary>
    /// Runs one booster from start to rest. The booster must be allowed on the laid board, or the
    /// first check fails.
    /// </summary>
    private static void Play(BoardFixture board, BoosterType type)
    {
        Assert.True(board.Game.CanPlayBooster(type));
        board.Game.PlayBooster(type);
        // The state must change within the call, before any frame runs, so that the player cannot
        // move while the booster works.
        Assert.Equal(GameController.GameState.Waiting, board.Game.State);
        Assert.True(board.RunUntilReady(), "the booster did not settle");
        board.Engine.Seconds(3);   // the booster's own tail
        BoardInvariants.Check(board.Game);
        // Using a booster puts the hint timer back to its full time.
        Assert.Equal(Hint.ResetSeconds, board.Game.Hint!._showHintInSeconds);
    }

    [Fact]
    public void Lightning_picks_one_target_uniformly_among_the_lightning_targets()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // Passes the draws on to the real generator and writes them down, so the range can be
        // checked while the result stays random.
        var recording = new RecordingRandom(XRandomSource.Instance);
        board.Game.Random = recording;
        board.Lay(At(0, 1, 1), At(1, 1, 1, BlockType.Gift), At(2, 1, 1, BlockType.Bomb), At(3, 1, 1, ice: true),
            At(4, 1, 1, shackle: true), At(5, 1, 2, BlockType.NormalB), At(7, 1, 1, BlockType.Lighting));

        Play(board, BoosterType.Lightning);

        // Three of the seven blocks qualify, those at columns 0, 5 and 7, so the draw runs over
        // indices 0 to 2. Only the start of the entry is compared because the number drawn differs
        // from run to run.
        Assert.StartsWith("Range(0,3)=", recording.Draws[0]);   // the plain blocks and the lighting block
        Assert.Equal(1, board.Game.GameOverData.NumThunderballUsed);
        Assert.Equal(1, board.CountJournal("LightingBooster"));
    }

    [Fact]
    public void Lightning_and_scratching_are_refused_on_a_board_of_gifts_bombs_ice_and_shackles()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // The ice and shackled blocks are of a plain kind. Only their covers keep lightning and
        // purring off them, while scratching goes by colour and may still be played.
        board.Lay(At(0, 1, 1, BlockType.Gift), At(1, 1, 1, BlockType.Bomb), At(2, 1, 3, ice: true), At(5, 1, 1, shackle: true));
        Assert.False(board.Game.CanPlayBooster(BoosterType.Lightning));
        Assert.False(board.Game.CanPlayBooster(BoosterType.Purring));
        Assert.True(board.Game.CanPlayBooster(BoosterType.Scratching));   // ice and shackled blocks still have a colour
        Assert.True(board.Game.CanPlayBooster(BoosterType.None));
    }

    [Fact]
    public void Lightning_next_to_another_lighting_block_sets_it_off_with_the_plain_lighting()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var random = new ScriptedRandom();
        board.Game.Random = random;
        board.Lay(At(2, 1, 1), At(3, 1, 1, BlockType.Lighting), At(4, 1, 1));
        random.Ranges.Enqueue(0);   // the block at column 2

        Play(board, BoosterType.Lightning);

        Assert.Equal(1, board.CountJournal("LightingBooster"));
        // The space after the word matters: it keeps this count from taking in the LightingBooster
        // entry counted above.
        Assert.Equal(1, board.CountJournal("Lighting "));
        // The row went whole; the board was topped up with new rows.
        Assert.Equal(board.Game.getMinRowCountForLevel(), board.Game.getCurrentRowCount());
    }

    /// <summary>
    /// BoosterType.None marks the row that uses the hero's skill instead of a booster.
    /// </summary>
    public static TheoryData<string, BoosterType> EmptyingPlays => new()
    {
        { "lightning through a row of three", BoosterType.Lightning },
        { "scratching the only colour", BoosterType.Scratching },
        { "the electric skill on the last block", BoosterType.None },
        { "lightning leaving only a chained block", BoosterType.Lightning },
    };

    /// <summary>
    /// A booster or a skill that leaves the player nothing to drag tops the board up as a move's turn
    /// does; before, the game waited in Ready with an empty board for ever.
    /// </summary>
    [Theory]
    [MemberData(nameof(EmptyingPlays))]
    public void A_play_that_leaves_nothing_to_drag_tops_the_board_up_to_the_level_minimum(string board_, BoosterType booster)
    {
        using var board = new BoardFixture(seed: 11);
        // The electric skill comes with this skin, so the skin is chosen before the skill is
        // tapped.
        if (booster == BoosterType.None) board.Profile.SetCurrentChacracterSkin((int)Gameplay.MainCharacter.Skin.Character_Robinhood);
        board.EmptyBoard();
        var random = new ScriptedRandom();
        // The names select the layouts. In the last one lightning cannot choose the shackled
        // blocks, so it hits the single block in row 2 and leaves only blocks that cannot be
        // dragged.
        var laid = board_ switch
        {
            "lightning through a row of three" => board.Lay(At(2, 1, 1), At(3, 1, 1, BlockType.Lighting), At(4, 1, 1)),
            "scratching the only colour" => board.Lay(At(0, 1, 2), At(4, 1, 1), At(1, 2, 1)),
            "the electric skill on the last block" => board.Lay(At(5, 1, 1)),
            _ => board.Lay(At(0, 1, 4, shackle: true), At(4, 1, 2, shackle: true), At(0, 2, 1)),
        };
        // Makes the first integer draw 0, the first candidate. Later draws come from the real
        // generator, so the new rows are ordinary ones.
        random.Ranges.Enqueue(0);
        board.Game.Random = new ScriptedThenReal(random);

        if (booster == BoosterType.None)
        {
            // The hero's state and the availability flag are set by hand, in place of playing
            // until the skill is charged.
            board.Game.Hero!.SetState(Gameplay.MainCharacter.CharacterState.Action1, true);
            board.Game.isSkillAvailable = true;
            board.Game.TapHeroSkill();
            Assert.True(board.RunUntilReady(), "the skill did not settle");
        }
        else Play(board, booster);

        Assert.True(board.RunUntilReady());
        // The bot looks for a legal move, so finding one proves that a block can be dragged, which
        // a row count alone does not.
        Assert.True(new BoardBot(1).TryPickMove(board.Game, out _, out _), "nothing to drag:\n" + BoardInvariants.Draw(board.Game));
        Assert.True(board.Game.getCurrentRowCount() >= board.Game.getMinRowCountForLevel(), BoardInvariants.Draw(board.Game));
        BoardInvariants.Check(board.Game);
        Assert.Equal(0, board.Engine.LogLines.ErrorCount);
    }

    /// <summary>The first draws from a script, the new rows from the real generator.</summary>
    private sealed class ScriptedThenReal(ScriptedRandom script) : IBoardRandom
    {
        private readonly IBoardRandom _real = XRandomSource.Instance;
        /// <summary>
        /// Takes from the queue until it is empty and then goes over to the real generator for
        /// good, unless more is queued. The other draws are real from the start.
        /// </summary>
        public int Range(int min, int max) => script.Ranges.Count > 0 ? script.Ranges.Dequeue() : _real.Range(min, max);
        public float Range(float min, float max) => _real.Range(min, max);
        public bool Chance01(float chance) => _real.Chance01(chance);
        public int WeightedChoice(IList<float> weights) => _real.WeightedChoice(weights);
        public bool NextBool() => _real.NextBool();
        public int[] ShuffledIndices(int length) => _real.ShuffledIndices(length);
    }

    [Fact]
    public void Lightning_that_hits_a_gift_claims_it_at_the_end_of_the_lightning()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // With no rewarded ad ready, the gift is paid out at once through the free-gift event,
        // here as 20 silver.
        board.Ads.RewardedAdReady = false;
        var random = new ScriptedRandom();
        board.Game.Random = random;
        // The plain block is the one target lightning may choose. The gift is hit because it lies
        // in the same row.
        board.Lay(At(2, 1, 1), At(3, 1, 1, BlockType.Gift));
        board.Game.SetProgressForTests(0, totalGiftCount: 1);
        int free = 0;
        board.Game.OnClaimFreeGoldGiftBlocks += _ => free++;

        Play(board, BoosterType.Lightning);

        Assert.Equal(1, free);
        Assert.Equal(20, board.Profile.Silver);
        Assert.False(board.Game.NeedCheckGiftAndBomBlock);
    }

    [Fact]
    public void Scratching_picks_a_colour_and_clears_it_except_for_the_ice_it_melts()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // The script is left empty and its integer draw comes out as 0, as the recorded entry
        // below shows.
        var recording = new RecordingRandom(new ScriptedRandom());
        board.Game.Random = recording;
        board.Lay(At(0, 1, 1, BlockType.NormalA), At(1, 1, 1, BlockType.NormalC), At(2, 1, 1, BlockType.NormalA, ice: true), At(3, 1, 2, BlockType.NormalC));

        Play(board, BoosterType.Scratching);

        Assert.Equal("Range(0,2)=0", recording.Draws[0]);   // A and C, whatever their numbers
        // Colour A was drawn: the block at column 0 goes, the one at column 2 loses its ice but
        // stays, and both C blocks are untouched.
        Assert.Equal("(1,1) (2,1) (3,1)", string.Join(" ", board.Game.Blocks.Select(b => b.BoardPosition).OrderBy(p => p.x).Select(p => $"({p.x},{p.y})")));
        Assert.DoesNotContain(board.Game.Blocks, b => b.IsIceBlock);
        Assert.Equal(1, board.Game.GameOverData.NumScratchUsed);
    }

    [Fact]
    public void Scratching_a_shackled_colour_breaks_the_chain_and_splits_a_large_block_of_another_colour()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Game.Random = new ScriptedRandom();
        board.Lay(At(0, 1, 1, BlockType.NormalA, shackle: true), At(1, 1, 4, BlockType.NormalB));
        double start = Time.TimeAsDouble, end = 0;
        board.Game.OnLoadBlockCount += (_, _) => { };

        // Called directly and not through Play, whose three extra seconds would spoil the measured
        // time.
        board.Game.PlayBooster(BoosterType.Scratching);
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready, 30));
        end = Time.TimeAsDouble;

        Assert.DoesNotContain(board.Game.Blocks, b => b.Type == BlockType.NormalA);
        Assert.All(board.Game.Blocks, b => Assert.InRange(b.Size.x, 1, 2));
        // Splitting must neither lose nor add cells: the block of 4 becomes pieces of 1 or 2 that
        // still add up to 4.
        Assert.Equal(4, board.Game.Blocks.Sum(b => b.Size.x));
        // The shortest time allowed is the sum of the three stages: scratching, destroying and the
        // purring that splits the large block.
        var t = C.GameplayConfig.ScratchingBoosterInSeconds + C.GameplayConfig.DestroyBlockInSeconds + C.GameplayConfig.PurringBoosterInSeconds;
        Assert.True(end - start >= t, $"the booster waited {end - start:0.00} s, less than {t:0.00} s");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Purring_splits_every_large_plain_block(bool largeBlocks, int split)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // Widths 1 and 2 do not count as large, so with these blocks alone purring is refused and
        // the test ends early.
        board.Lay(At(0, 1, 2), At(2, 1, 1, BlockType.NormalC));
        if (largeBlocks) board.Lay(At(4, 1, 4, BlockType.NormalB), At(0, 2, 3, BlockType.NormalC, ice: true), At(4, 2, 4, BlockType.NormalC));
        Assert.Equal(largeBlocks, board.Game.CanPlayBooster(BoosterType.Purring));
        if (!largeBlocks) return;

        Play(board, BoosterType.Purring);

        // Two plain blocks of width 4 were laid, so 2 minus those still whole is the number that
        // were split.
        Assert.Equal(split, 2 - board.Game.Blocks.Count(b => b.Size.x == 4));
        Assert.Single(board.Game.Blocks, b => b.Size.x == 3 && b.IsIceBlock);   // an ice block is left whole
        Assert.Equal(1, board.Game.GameOverData.NumPurrUsed);
    }

    /// <summary>
    /// The lightning booster starts a settling turn of its own, and the end of its lightning starts another;
    /// with the effect's real lengths they overlap. Only one may settle the board, so the row that the
    /// falling block completes clears and scores once.
    /// </summary>
    [Fact]
    public void The_lightning_boosters_two_settling_turns_never_settle_the_board_together()
    {
        using var board = new BoardFixture(zeroLengthEffects: false);
        board.EmptyBoard();
        var random = new ScriptedRandom();
        board.Game.Random = random;
        // Row 1 is full but for column 7, with ice at column 5. Once lightning has taken row 2,
        // the block at (7, 3) drops into the gap and completes row 1.
        board.Lay(RowBut(1, 7).Select(d => d.Position.x == 5 ? At(5, 1, 1, ice: true) : d).ToArray());
        var target = board.Lay(At(5, 2, 1, BlockType.NormalB))[0];
        board.Lay(At(6, 2, 2, BlockType.NormalC), At(7, 3, 1, BlockType.NormalB));
        // The draw is an index into the available blocks, so the target's place is looked up
        // instead of being written as a fixed number.
        random.Ranges.Enqueue(board.Game.getAvailableBlocks().IndexOf(target));
        int most = 0, turns = 0;
        // The event reports how many turns are running at that moment. The highest value is kept,
        // so a single overlap is enough to fail the test.
        board.Game.TurnStartedForTests += atOnce =>
        {
            turns++;
            most = Math.Max(most, atOnce);
        };

        board.Game.PlayBooster(BoosterType.Lightning);
        // Ready alone could hold between the two turns, so the wait also asks for an idle game and
        // a row clear in the journal.
        Assert.True(board.Engine.Until(() => board.Game.State == GameController.GameState.Ready && !board.Game.IsBusy && board.CountJournal("ClearRow") > 0, 60));
        // Leaves a late second turn time to start and, if it wrongly settled the board again, to
        // show up in the counts below.
        board.Engine.Seconds(10);

        Assert.Equal(2, turns);
        Assert.Equal(1, most);
        Assert.Equal(1, board.CountJournal("ClearRow"));
        Assert.Equal(8, board.Game.GetScore());
        Assert.Equal(GameController.GameState.Ready, board.Game.State);
        BoardInvariants.Check(board.Game);
    }
}
