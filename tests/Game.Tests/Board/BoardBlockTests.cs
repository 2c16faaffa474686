/*
 * Tests single blocks on a board: where they stand, what they animate, how ice, bombs and covers
 * behave, and what is left of them after a trip through the pool. A test makes a BoardFixture,
 * empties the board, lays the blocks it needs with At and Lay, and acts on the returned blocks
 * directly. Anything that takes time shows only after the fixture's engine has been stepped. Row 0
 * is the hidden row below the visible board, and several rules differ there.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using static Pibo.Game.Tests.Board.BoardFixture;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardBlockTests
{
    [Theory]
    [InlineData(3, 0, 360, -120)]
    [InlineData(0, 10, 0, 1080)]
    [InlineData(7, 1, 840, 0)]
    public void A_block_stands_at_its_cells_bottom_left_corner(int x, int y, float ax, float ay)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // A cell is 120 units wide and high and row 1 stands at height 0: (3, 0) lies at x = 3 *
        // 120 = 360 and y = (0 - 1) * 120 = -120.
        var block = board.Lay(At(x, y, 1))[0];
        Assert.Equal(new Vector2(ax, ay), block.AnchorPosition);
    }

    [Theory]
    [InlineData(BlockType.NormalB, 4, "cell_4_2_idle")]
    [InlineData(BlockType.Gift, 2, "cell_2_gift_idle")]
    [InlineData(BlockType.NormalA, 1, "cell_1_1_idle")]
    public void A_plain_or_gift_block_starts_with_its_idle_cell_animation(BlockType type, int cells, string animation)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, cells, type))[0];
        // The name is built from the width and then the kind: a NormalB block of 4 cells plays
        // cell_4_2_idle, while a gift has the word gift in place of the number.
        Assert.Equal(animation, block._renderAnim!.AnimationState.GetCurrent(0)?.Animation.Name);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_fade_into_the_vacuum_runs_in_real_time_whatever_the_game_clock_does(float timeScale)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2))[0];
        var image = block._graphic!;
        Time.timeScale = timeScale;
        // After 0.45 s the image must still be opaque, and after 1.55 s in all it has reached
        // alpha 0.3 and scale 0.8. The case with time scale 0 would never get there on game time.
        block.MoveToVacuum(0.5f);
        board.Engine.Seconds(0.45f);
        Assert.Equal(1f, image.color.a, 3);
        board.Engine.Seconds(1.1f);
        Assert.Equal(0.3f, image.color.a, 3);
        Assert.Equal(0.8f, image.transform.localScale.X, 3);
        // The time scale is static, so it is put back to normal before the board is disposed.
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(BlockType.Lighting)]
    [InlineData(BlockType.Bomb)]
    public void Lighting_and_bomb_blocks_play_no_cell_animation(BlockType type)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2, type))[0];
        // Five seconds leave time for an idle animation that starts late, which a check right
        // after laying would miss.
        board.Engine.Seconds(5);
        Assert.Null(block._renderAnim!.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void A_plain_block_keeps_its_idle_life_going_between_idle_and_act()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 3, BlockType.NormalC))[0];
        var seen = new HashSet<string>();
        // Looks at the animation every 5 frames, 3000 frames in all, so that both the idle and the
        // act turn up. Comparing whole sets also fails on any third animation.
        for (int i = 0; i < 600; i++)
        {
            board.Engine.Frames(5);
            if (block._renderAnim!.AnimationState.GetCurrent(0) is { } entry) seen.Add(entry.Animation.Name);
        }
        Assert.Equal(new HashSet<string> { "cell_3_3_idle", "cell_3_3_act" }, seen);
    }

    [Theory]
    [InlineData(false, true, false)]   // a row clear takes only the ice
    [InlineData(true, false, false)]   // forced: the block goes, ice and all
    public void DestroyIt_on_an_ice_block_removes_only_the_ice_unless_forced(bool forceAll, bool stays, bool ice)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2, ice: true))[0];
        block.DestroyIt(forceAll);
        // Removal takes DestroyBlockInSeconds, so the state is read half a second after that time.
        board.Engine.Seconds(DestroyBlockInSeconds + 0.5f);
        Assert.Equal(stays, block.IsActive);
        Assert.Equal(ice, block.IsIceBlock);
    }

    [Fact]
    public void ForceDestroy_on_an_ice_block_removes_only_the_ice()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2, ice: true))[0];
        // Checked without stepping the engine: the ice flag must drop within the call itself.
        // Despite its name, this call spares an ice block, unlike DestroyIt with forceAll set.
        block.ForceDestroy();
        Assert.True(block.IsActive);
        Assert.False(block.IsIceBlock);
    }

    [Fact]
    public void The_bomb_countdown_belongs_to_bombs_on_the_board()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var plain = board.Lay(At(0, 1, 1))[0];
        var hidden = board.Lay(At(3, 0, 1, BlockType.Bomb))[0];
        var bomb = board.Lay(At(5, 1, 1, BlockType.Bomb, bomb: 3))[0];
        Assert.Equal(0, plain.GetBomCountdown());
        Assert.Equal(3, bomb.GetBomCountdown());
        Assert.Equal("3", bomb._bomBlock!.CounterText!.text);
        // This bomb lies in the hidden row, where a countdown call must not use up a turn. Its
        // count reads 6 and its label 5 afterwards, so the two are checked apart. The bomb in row
        // 1 goes from 3 to 2 with the same call.
        hidden.CountdownBlockBom();
        hidden.CheckBlockBomInit();
        Assert.Equal(6, hidden.GetBomCountdown());
        Assert.Equal("5", hidden._bomBlock!.CounterText!.text);
        bomb.CountdownBlockBom();
        Assert.Equal(2, bomb.GetBomCountdown());
    }

    [Fact]
    public void An_ice_block_of_the_hidden_row_gets_its_cover_at_once_but_starts_it_only_after_rising()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 0, 2, ice: true))[0];
        var cover = block.GetComponentInChildren<IceBlockEffect>()!;
        board.Engine.Seconds(2);
        Assert.False(cover.IsInited);
        // Moving the block to row 1 and calling InitIceEffect stands in for the rise of a row. The
        // cover is not started at half of MoveBlockInSeconds but is at one and a half times it, so
        // it waits for the move to end.
        block.BoardPosition = new Vector2Int(0, 1);
        block.InitIceEffect();
        board.Engine.Seconds(MoveBlockInSeconds * 0.5f);
        Assert.False(cover.IsInited);
        board.Engine.Seconds(MoveBlockInSeconds);
        Assert.True(cover.IsInited);
    }

    [Fact]
    public void A_block_reused_from_its_pool_starts_clean()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2, BlockType.NormalA, ice: true, shackle: true))[0];
        // The hint arrow, the scale and the faded colour are set here so that the reused block has
        // something to be cleaned of, besides its ice and shackle.
        board.Effects.ShowHintEffect(block, 1);
        block.transform.localScale = new Vector2(0.3f, 0.3f);
        block._graphic!.color = Color.white with { a = 0.2f };
        block.RemoveNow();
        board.Engine.Frames(2);

        // Same kind and width as before, so the request is served from the same pool, but at
        // another position.
        var again = board.Lay(At(4, 2, 2, BlockType.NormalA))[0];

        // Without this check a newly made block would pass the rest of the test and prove nothing
        // about cleaning.
        Assert.Same(block, again);
        Assert.Equal(Vector2.One, again.transform.localScale);
        Assert.Equal(Color.white, again._graphic!.color);
        Assert.False(again.IsIceBlock || again.IsShackleBlock || again.CheckedShackleBlock);
        // Passing true includes inactive children, so a cover that was merely hidden instead of
        // removed is found too.
        Assert.Null(again.GetComponentInChildren<IceBlockEffect>(true));
        Assert.Null(again.GetComponentInChildren<ShackleBlockEffect>(true));
        Assert.Null(again.transform.Find("HintArrow"));
    }

    /// <summary>Notes in a shared log when the object it sits on is destroyed.</summary>
    private sealed class GoneRecorder : Behaviour
    {
        public List<string>? Log;
        public string Label = "";
        /// <summary>
        /// Without a log the recorder does nothing, so it may exist before Log is assigned.
        /// </summary>
        protected override void OnComponentDestroyed() => Log?.Add(Label);
    }

    /// <summary>
    /// Covers made on a block, then changed as the row says: "nest" puts the shackle cover inside the ice
    /// cover (it goes with its holder, before it), "hide" deactivates every cover.
    /// </summary>
    [Theory]
    [InlineData("ice", "", "ice")]
    [InlineData("shackle", "", "shackle")]
    [InlineData("freeze", "", "ice snow")]
    [InlineData("bomb", "", "snow")]
    [InlineData("freeze shackle", "", "ice shackle snow")]
    [InlineData("freeze shackle bomb", "", "ice shackle snow snow")]
    [InlineData("freeze shackle bomb", "hide", "ice shackle snow snow")]
    [InlineData("freeze shackle", "nest", "shackle ice snow")]
    [InlineData("bomb shackle ice", "", "ice shackle snow")]
    [InlineData("", "", "")]
    public void A_block_going_back_to_its_pool_destroys_its_covers_ice_first_then_shackles_then_snow(string covers, string change, string gone)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        var block = board.Lay(At(0, 1, 2, BlockType.NormalA))[0];
        // Covers are made in the order the row names them. Making them as snow, shackle, ice
        // ("bomb shackle ice") still has to end in "ice shackle snow", which shows that the order
        // of removal goes by kind and not by age.
        foreach (var cover in covers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (cover)
            {
                case "ice": block._iceBlockEffectPrefab!.Instantiate(block.transform); break;
                case "shackle": block._shackleBlockEffectPrefab!.Instantiate(block.transform); break;
                // SetBlockIce adds an ice cover and snow, while SetBlockDestroyByBom adds snow
                // only. That is why "freeze shackle bomb" expects snow twice.
                case "freeze": block.SetBlockIce(); break;
                case "bomb": block.SetBlockDestroyByBom(); break;
            }
        }
        // The covers are gathered before the change below, which moves or hides them, so the
        // arrays hold what was made whatever happens next.
        var ice = block.GetComponentsInChildren<IceBlockEffect>(true);
        var shackles = block.GetComponentsInChildren<ShackleBlockEffect>(true);
        var snow = block.GetComponentsInChildren<SnowFlakesEffect>(true);
        switch (change)
        {
            case "nest": shackles[0].transform.SetParent(ice[0].transform, false); break;
            case "hide":
                foreach (var c in ice.Concat<Behaviour>(shackles).Concat(snow)) c.gameObject.SetActive(false);
                break;
        }
        var log = new List<string>();
        // Puts a recorder on each cover's own object. The recorders write to one shared list, so
        // the order of its entries is the order of destruction.
        void Watch(IEnumerable<Behaviour> found, string label)
        {
            foreach (var c in found)
            {
                var recorder = c.gameObject.AddComponent<GoneRecorder>();
                recorder.Log = log;
                recorder.Label = label;
            }
        }
        Watch(ice, "ice");
        Watch(shackles, "shackle");
        Watch(snow, "snow");
        // Kept from before the removal, to check at the end that clearing the covers has not taken
        // the block's own image with them.
        var graphic = block._graphic!;

        block.RemoveNow();
        // The covers' destruction and the return to the pool are given two frames to finish before
        // the log is read.
        board.Engine.Frames(2);

        Assert.Equal(gone, string.Join(" ", log));
        Assert.Null(block.GetComponentInChildren<IceBlockEffect>(true));
        Assert.Null(block.GetComponentInChildren<ShackleBlockEffect>(true));
        Assert.Null(block.GetComponentInChildren<SnowFlakesEffect>(true));
        Assert.False(graphic.IsDestroyed);
        Assert.Same(block.transform, graphic.transform.parent);
    }

    /// <summary>
    /// NormalA maps to A, Gift to D, Lighting to E and Bomb to F, followed by the width. Empty has
    /// no letter of its own and falls back to A.
    /// </summary>
    [Theory]
    [InlineData(BlockType.NormalA, 3, "block_A_3")]
    [InlineData(BlockType.Gift, 1, "block_D_1")]
    [InlineData(BlockType.Lighting, 1, "block_E_1")]
    [InlineData(BlockType.Bomb, 3, "block_F_3")]
    [InlineData(BlockType.Empty, 2, "block_A_2")]
    public void The_template_key_names_the_kind_letter_and_the_width(BlockType type, int cells, string key) =>
        Assert.Equal(key, BlockGenerator.convertBlockKey(type, cells));

    [Fact]
    public void A_missing_template_is_an_invalid_operation()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // A width of 5 has no template, and asking for one must throw at once rather than hand
        // back a missing block.
        Assert.Throws<InvalidOperationException>(() => board.Game.BlockGenerator!.NewBlocks([At(0, 1, 5)]));
    }
}
