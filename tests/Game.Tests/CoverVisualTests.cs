/*
 * Drives the block covers and the ice bomb through their animations in a headless engine. A test
 * adds a block through EffectFixture, lets frames or seconds pass, and compares the animation on
 * track 0 with the expected name, which carries the block's width. Time advances only when a test
 * asks for it, so the order of waiting and asserting matters: state read straight after a call
 * shows its immediate effect, and state read after the wait shows what the end of the animation
 * caused.
 */
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Xunit;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

/// <summary>The covers over a block (ice, chain, snowflakes) and the ice bomb, on the game's own block templates.</summary>
public sealed class CoverVisualTests : IDisposable
{
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives null if the component, its skeleton or a current animation on track 0 is missing, so a
    /// comparison with a name fails plainly and Assert.Null can mean that nothing plays.
    /// </summary>
    private static string? Playing(Component? c) => c?.GetComponent<SkeletonAnimation>()?.AnimationState.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void Ice_forms_rests_and_breaks_away_with_its_animations_per_width()
    {
        // The last number is the width in cells and selects the animation set, hence "ice3_start"
        // below.
        var block = _f.AddGameBlock(0, 2, 3, ice: true);
        _f.Engine.Frames();
        var ice = block.GetComponentInChildren<IceBlockEffect>()!;
        Assert.True(ice.IsInited);
        Assert.Equal("ice3_start", Playing(ice));

        // The small extra time carries the clock past the end of the animation, so the check does
        // not hang on the exact frame in which it finishes.
        _f.Engine.Seconds(CoverRigs.IceStartSeconds + 0.05f);
        Assert.Equal(IceBlockEffect.AnimType.idle, ice.CurrentAnimType);
        Assert.Equal("ice3_idle", Playing(ice));

        block.DestroyIt(false);
        Assert.Equal("ice3_end", Playing(ice));
        // The block stops counting as iced as soon as the ice begins to break, while the cover
        // itself lives on until its end animation is over. The block stays active throughout: this
        // DestroyIt call uses up the ice and not the block.
        Assert.False(block.IsIceBlock);
        _f.Engine.Seconds(CoverRigs.IceEndSeconds + 0.05f);
        Assert.False(Object.Alive(ice));
        Assert.True(block.IsActive);
    }

    [Fact]
    public void A_chain_loops_until_it_bursts_and_then_goes()
    {
        var block = _f.AddGameBlock(2, 2, 4, shackle: true);
        // Two and a half idle lengths land in the middle of a repeat, so an idle that played once
        // and stopped would be noticed.
        _f.Engine.Seconds(CoverRigs.ChainIdleSeconds * 2.5f);
        var chain = block.GetComponentInChildren<ShackleBlockEffect>()!;
        Assert.Equal("anim_cell_4_idle", Playing(chain));
        Assert.True(chain.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.Loop);

        block.BreakChain();
        Assert.Equal("anim_cell_4_explosive", Playing(chain));
        _f.Engine.Seconds(CoverRigs.ChainBurstSeconds + 0.05f);
        Assert.False(Object.Alive(chain));
    }

    [Fact]
    public void Covers_told_to_go_before_they_started_stay_until_their_block_goes_back_to_its_pool()
    {
        // The cover of a block in the hidden row starts only once the block has risen.
        var block = _f.AddGameBlock(0, 0, 2, ice: true, shackle: true);
        var ice = block.GetComponentInChildren<IceBlockEffect>()!;
        var chain = block.GetComponentInChildren<ShackleBlockEffect>()!;
        // Both ways of removing the ice are tried before it has started. A full second later it
        // still exists and is not inited, though the block no longer counts as iced.
        ice.SelfDestroy();
        block.DestroyIt(false);
        _f.Engine.Seconds(1f);
        Assert.False(ice.IsInited);
        Assert.True(Object.Alive(ice));
        Assert.False(block.IsIceBlock);

        // Returning the block to its pool is what clears the covers. Any left behind would come
        // back with the block when it is handed out again.
        _f.Recycle(block, handOutAgain: false);

        Assert.False(Object.Alive(ice));
        Assert.False(Object.Alive(chain));
        // The search includes inactive objects, so a cover that was merely hidden would be found
        // too.
        Assert.Empty(block.GetComponentsInChildren<IceBlockEffect>(true));
    }

    [Theory]
    [InlineData(SnowFlakesEffect.AnimType.snowflakes_Freeze, "snowflakes_2")]
    [InlineData(SnowFlakesEffect.AnimType.snowflakes_DestroyBlock, "snowflakes_block_2_explosive")]
    public void A_snowflake_burst_calls_back_once_before_it_goes(SnowFlakesEffect.AnimType type, string animation)
    {
        var block = _f.AddGameBlock(0, 2, 2);
        var flakes = BlockTemplates.SnowFlakes.Instantiate(block.transform).GetComponent<SnowFlakesEffect>()!;
        int calls = 0;
        bool aliveAtCall = false;
        // The callback records whether the effect is still alive, because that can be seen only at
        // the time of the call; by the asserts below the effect is gone.
        flakes.Init(2, type, () =>
        {
            calls++;
            aliveAtCall = Object.Alive(flakes);
        });
        Assert.Equal(animation, Playing(flakes));

        _f.Engine.Seconds(CoverRigs.FlakesSeconds + 0.1f);

        Assert.Equal(1, calls);
        Assert.True(aliveAtCall);
        Assert.False(Object.Alive(flakes));
    }

    [Fact]
    public void A_snowflake_burst_of_no_kind_plays_nothing_and_stays()
    {
        var block = _f.AddGameBlock(0, 2, 2);
        var flakes = BlockTemplates.SnowFlakes.Instantiate(block.transform).GetComponent<SnowFlakesEffect>()!;
        int calls = 0;
        // With the kind none there is no animation whose end could trigger the callback or the
        // removal, so the caller keeps a live object and gets no call.
        flakes.Init(2, SnowFlakesEffect.AnimType.none, () => calls++);
        _f.Engine.Seconds(2f);
        Assert.Equal(0, calls);
        Assert.True(Object.Alive(flakes));
        Assert.Null(Playing(flakes));
    }

    /// <summary>
    /// After init the counter is 6 but the text says 5, and the first count down brings the two
    /// together. Reaching 0 leaves the last text standing: "set 1, count down" ends at 0 and still
    /// shows 1. The check step lowers a counter of 6 to 5 but leaves 4 as it is.
    /// </summary>
    [Theory]
    [InlineData("init", 6, "5")]
    [InlineData("init, count down", 5, "5")]
    [InlineData("set 1, count down", 0, "1")]
    [InlineData("set 3, set 0", 0, "3")]
    [InlineData("set 6, check", 5, "5")]
    [InlineData("set 4, check", 4, "4")]
    public void The_bomb_counter_shows_what_it_counts_down_to_but_never_zero(string steps, int counter, string shown)
    {
        var bomb = _f.AddGameBlock(1, 2, 2, Block.BlockType.Bomb)._bomBlock!;
        foreach (var step in steps.Split(", "))
        {
            // The first word selects the action and the second is read by "set" alone, so "count
            // down" is handled as "count".
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "init": bomb.Init(2); break;
                case "count": bomb.CountDownBom(); break;
                case "set": bomb.SetBomCountdown(int.Parse(parts[1])); break;
                case "check": bomb.CheckBlockBomInit(); break;
            }
        }
        Assert.Equal(counter, bomb.GetBomCountdown());
        Assert.Equal(shown, bomb.CounterText!.text);
        Assert.Equal(counter <= 0, bomb.IsBomExplosion());
    }

    [Fact]
    public void A_bomb_idles_and_explodes_once_however_often_it_is_told()
    {
        var block = _f.AddGameBlock(1, 2, 3, Block.BlockType.Bomb);
        var bomb = block._bomBlock!;
        var look = bomb.GetComponentInChildren<SkeletonAnimation>();
        Assert.Equal("block_cell_3_idle", look!.AnimationState.GetCurrent(0)!.Animation.Name);
        int destroyed = 0;
        // The handler is attached before the first SelfDestroy so that no call is missed.
        bomb.OnDestroy = () => destroyed++;

        bomb.SelfDestroy();
        bomb.SelfDestroy();
        Assert.Equal("block_cell_3_explosive", look.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.False(bomb.CounterText!.gameObject.activeSelf);
        _f.Engine.Seconds(CoverRigs.BombBurstSeconds + 0.1f);
        // The third call comes after the burst has ended, unlike the second, which fell within it.
        // Neither may run the handler again, so the count stays at 1.
        bomb.SelfDestroy();
        _f.Engine.Seconds(1f);

        Assert.Equal(1, destroyed);
    }
}
