/*
 * Runs the booster effects against a fixture with simulated time and looks at what they put in the
 * scene: glows attached to blocks, flying pieces, bursts, sounds and callbacks. Each test starts
 * an effect, steps the engine to a chosen moment and then searches for objects by name. Befall
 * changes a block while an effect is running, to see whether the effect still treats it as its
 * target. Because the checks depend on timing, a change to an effect's durations can call for new
 * waits here.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using Xunit;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

/// <summary>The scratching, purring and ice-bomb visuals: what they lay on which block, and whom they call back.</summary>
public sealed class BoosterVisualTests : IDisposable
{
    /// <summary>
    /// Stretches the ice bomb's timing in these tests: 1.2 s becomes 1.2 × 1.35 = 1.62 s.
    /// </summary>
    private const float Speed = 1.35f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case has its own
    /// fixture and disposes of it.
    /// </summary>
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>What may become of a block while an effect runs on it.</summary>
    public enum Fate { Stays, Destroyed, BackInPool, HandedOutAgain }

    /// <summary>
    /// Stays has no branch because nothing is to happen. DestroyImmediate removes the block at
    /// once, so the effect meets a dead block on its very next step.
    /// </summary>
    private void Befall(Block block, Fate fate)
    {
        switch (fate)
        {
            case Fate.Destroyed: Object.DestroyImmediate(block.gameObject); break;
            case Fate.BackInPool: _f.Recycle(block, handOutAgain: false); break;
            case Fate.HandedOutAgain: _f.Recycle(block, handOutAgain: true); break;
        }
    }

    /// <summary>
    /// A destroyed block must not be searched, so it counts as having no such child. The checks can
    /// then treat it like a block that never got a glow.
    /// </summary>
    private static GameObject? ChildNamed(Block block, string name) =>
        Object.Alive(block) ? EffectFixture.Named(block.transform, name).FirstOrDefault() : null;

    private static string? Playing(GameObject? go) => go?.GetComponent<SkeletonAnimation>()?.AnimationState.GetCurrent(0)?.Animation.Name;

    /// <summary>
    /// The glow needs the block to be in its place still, but the callback also comes for a
    /// destroyed or pooled block. A block handed out again gets neither, since it now serves as
    /// another block.
    /// </summary>
    [Theory]
    [InlineData(Fate.Stays, true, true)]
    [InlineData(Fate.Destroyed, false, true)]
    [InlineData(Fate.BackInPool, false, true)]
    [InlineData(Fate.HandedOutAgain, false, false)]
    public void A_scratch_glows_under_each_block_still_there_and_calls_back_every_block_but_a_reused_one(Fate fate, bool glows, bool calledBack)
    {
        var kept = _f.AddGameBlock(0, 2, 2);
        var other = _f.AddGameBlock(4, 3, 3);
        var called = new List<Block>();
        _f.Effects.ShowScratchingBooster([kept, other], called.Add);
        // The fate strikes at 0.3 s, with the effect under way; 2.1 s more bring the time to 2.4
        // s.
        _f.Engine.Seconds(0.3f);
        Befall(other, fate);

        // Every streak has landed by 2.37 s, and the glows last past the callbacks at 2.334 s.
        _f.Engine.Seconds(2.1f);
        var glow = ChildNamed(kept, "ScratchingGlow");
        Assert.NotNull(glow);
        // The first child lies beneath its siblings, which puts this glow under the block's own
        // picture.
        Assert.Same(glow!.transform, kept.transform.GetChild(0));
        Assert.Equal("glow_cell_02", Playing(glow));
        Assert.Equal(glows, ChildNamed(other, "ScratchingGlow") is not null);
        Assert.Equal(calledBack ? new[] { kept, other } : new[] { kept }, called);

        _f.Engine.Seconds(1.5f);
        Assert.Null(ChildNamed(kept, "ScratchingGlow"));
        // There is one burst for each block that glowed, so a lost block lowers the count from 2
        // to 1.
        Assert.Equal(glows ? 2 : 1, _f.Named("ScratchingExplosive").Count);
    }

    [Fact]
    public void The_paw_rises_from_its_button_to_strike_over_the_board_even_with_nothing_to_scratch()
    {
        int calls = 0;
        _f.Effects.ShowScratchingBooster([], _ => calls++);
        _f.Engine.Frames();
        var paw = _f.Named("ScratchingBooster").Single();
        Assert.Equal("start_scratching", Playing(paw));

        // When the rise is over the paw must be in its striking place and already in its second
        // animation. With no targets it launches nothing.
        _f.Engine.Seconds(ScratchingEffect.RiseSeconds);
        Assert.Equal(EffectSpace.FromWorldUnits(0, 1), paw.transform.position);
        Assert.Equal("action_scratching", Playing(paw));
        Assert.Empty(_f.Named("ScratchingLaunch"));

        _f.Engine.Seconds(ScratchingEffect.StrikeSeconds + 0.1f);
        Assert.Empty(_f.Named("ScratchingBooster"));
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// The number of bursts does not grow with the width: 2 cells give none, 3 cells give three and
    /// 4 cells give two.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    public void Five_butterflies_fly_to_a_purred_block_whose_glow_shakes_and_bursts_by_its_width(int cells, int pieceBursts)
    {
        var block = _f.AddGameBlock(1, 2, cells);
        var broken = new List<Block>();
        _f.Effects.ShowPurringBooster([block], broken.Add);
        // The butterflies leave one after another within the first 0.8 s and are gone on arrival.
        var butterflies = new HashSet<GameObject>();
        // Butterflies come and go, so one look would miss some. Looking on each frame and
        // collecting them in a set counts each object once, however many frames it lives.
        for (int i = 0; i < 50; i++)
        {
            _f.Engine.Frames();
            butterflies.UnionWith(_f.Named("PurringMoveEffect"));
        }
        Assert.Equal(5, butterflies.Count);
        var glow = ChildNamed(block, "PurringGlow");
        Assert.NotNull(glow);
        // This glow is the last child and so lies on top of the block, unlike the scratching glow.
        Assert.Same(glow!.transform, block.transform.GetChild(block.transform.childCount - 1));
        Assert.Equal("glow_" + cells + "_cell", Playing(glow));

        // The wait stops on the frame of the callback, so the bursts are counted just as they
        // appear and the glow must already be gone.
        Assert.True(_f.Engine.Until(() => broken.Count == 1, 2f));
        Assert.Null(ChildNamed(block, "PurringGlow"));
        // The starting burst is gone by then (it lasts 1 s); these are where the block comes apart.
        Assert.Equal(pieceBursts, _f.Named("PurringExplosive").Count);
        _f.Engine.Seconds(1.5f);
        Assert.Empty(_f.Named("PurringMoveEffect"));
        Assert.Single(broken);
    }

    [Theory]
    [InlineData(Fate.Destroyed)]
    [InlineData(Fate.HandedOutAgain)]
    public void A_block_gone_before_its_purr_glows_gets_no_glow_and_no_break(Fate fate)
    {
        var block = _f.AddGameBlock(1, 2, 3);
        var broken = new List<Block>();
        _f.Effects.ShowPurringBooster([block], broken.Add);
        // The fate strikes before a single frame has run. A reused block is alive, so being alive
        // is not enough for the effect to go on with it.
        Befall(block, fate);

        _f.Engine.Seconds(2.5f);

        Assert.Empty(broken);
        Assert.Empty(_f.Named("PurringGlow"));
    }

    [Fact]
    public void Each_exploding_bomb_sends_a_gust_to_its_own_blocks_and_each_frozen_block_gets_snowflakes_then_its_callback()
    {
        var blocks = Enumerable.Range(0, 4).Select(i => _f.AddGameBlock(i * 2, 2 + i % 2, 2)).ToList();
        var starts = new List<Vector2> { new(100, 1500), new(900, 1500) };
        var called = new List<Block>();
        _f.Effects.ShowBomAutoExplosion(starts, blocks, called.Add);
        _f.Engine.Frames();

        var gusts = _f.Named("AirIceMove");
        Assert.Equal(4, gusts.Count);
        // One frame has already run, so this wait ends one step short of 1.62 s, when no callback
        // may have come. The three frames after it pass that moment.
        _f.Engine.Seconds(1.2f * Speed - 2 * _f.Step);
        Assert.Empty(called);
        _f.Engine.Frames(3);

        Assert.Equal(blocks, called);
        Assert.All(blocks, b => Assert.Equal("snowflakes_2", Playing(ChildNamed(b, "BomSnowFlakes"))));
        // Four gusts share one wind sound.
        Assert.Single(_f.PlaysOf(C.AudioIds.Sound.IceWindFly));
        _f.Engine.Seconds(0.4f);
        Assert.Empty(_f.Named("BomSnowFlakes"));
        Assert.Empty(_f.Named("AirIceMove"));
    }

    [Fact]
    public void Gusts_fly_from_the_bomb_whose_group_a_block_is_in()
    {
        var blocks = Enumerable.Range(0, 4).Select(i => _f.AddGameBlock(i * 2, 2, 2)).ToList();
        var starts = new List<Vector2> { new(100, 1500), new(900, 1500) };
        // The callback is optional: without one the gusts and snowflakes must still run and
        // disappear.
        _f.Effects.ShowBomAutoExplosion(starts, blocks, null);
        _f.Engine.Frames();

        // A gust turns from its start toward its block: the angle tells which start it left.
        var turns = _f.Named("AirIceMove").Select(g => g.transform.localRotation).ToList();
        // Blocks are grouped in list order: with four blocks and two bombs, indices 0 to 2 belong
        // to the first bomb and index 3 to the second.
        var expected = blocks.Select((b, i) => EffectController.BeamRotation(starts[i < 3 ? 0 : 1], EffectSpace.AimPoint(b))).ToList();
        // Both sides are sorted, so the order in which the scene search returns the gusts does not
        // matter.
        Assert.Equal(expected.Order(), turns.Order());

        _f.Engine.Seconds(2f);
        Assert.Empty(_f.Named("BomSnowFlakes"));
    }

    [Fact]
    public void Two_cleared_bombs_with_one_block_to_destroy_send_one_streak_and_one_callback_at_0_7_s()
    {
        var bombs = new List<Block> { _f.AddGameBlock(0, 2, 1, Block.BlockType.Bomb), _f.AddGameBlock(5, 2, 1, Block.BlockType.Bomb) };
        var victim = _f.AddGameBlock(2, 4, 3);
        var called = new List<Block>();

        _f.Effects.ShowBomExplosion(bombs, [victim], called.Add);
        _f.Engine.Frames();

        Assert.Single(_f.Named("LightStreaks"));
        // One frame ran before the clock started, so its step is added to the measured time.
        _f.AssertAt(0.7f, _f.Step + _f.SecondsUntil(() => called.Count > 0));
        Assert.Equal([victim], called);
    }
}
