/*
 * Runs effect operations on a headless board and checks when, how often and with which blocks
 * their callbacks come while blocks, bolts or the whole board vanish, a callback throws or the
 * effects are stopped. Each test places blocks through the fixture, starts one operation with a
 * callback that records its call, disturbs it, and then steps the engine's game time. Times count
 * from the start of the operation, and the fixture's time check allows one frame plus one per
 * hand-over.
 */
using Gameplay;
using Pibo.Engine;
using Xunit;
using Object = Pibo.Engine.Object;

namespace Pibo.Game.Tests;

/// <summary>A turn waits for these callbacks, so they must come whatever happens to the visuals meanwhile.</summary>
public sealed class EffectCallbackTests : IDisposable
{
    private const float Speed = 1.35f;
    /// <summary>
    /// A higher speed shortens this time, 2 / 1.35 ≈ 1.48 s, while the booster's returned length of
    /// 2 * Speed grows with it. The strike reports at half of it, about 0.74 s.
    /// </summary>
    private const float LightingTime = 2f / Speed;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's
    /// board. The fixture also changes static state, which Dispose has to put back before the next
    /// case.
    /// </summary>
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("target", 1.2f)]
    [InlineData("target", 2.0f)]
    [InlineData("hit block", 0.1f)]
    [InlineData("bolt", 1.2f)]
    [InlineData("bolt's component", 0.5f)]
    [InlineData("hub hidden", 1.0f)]
    public void The_lightning_booster_still_reports_its_blocks_when_something_goes_early(string removed, float after)
    {
        var target = _f.AddBlock(3, 2, 2);
        var hit = _f.AddBlock(5, 2, 1);
        List<Block>? reported = null;
        _f.Effects.ShowLightingBooster(target, [hit], blocks => reported = blocks);

        _f.Engine.Seconds(after);
        // Each removal happens before StrikeAt, so the strike is still to come. A new InlineData
        // name needs its own case here, since an unmatched one removes nothing.
        switch (removed)
        {
            case "target": Object.Destroy(target.gameObject); break;
            case "hit block": Object.Destroy(hit.gameObject); break;
            case "bolt": Object.Destroy(_f.Named("LightingBooster").Single()); break;
            case "bolt's component": Object.Destroy(_f.Named("LightingEffect").Single()); break;
            case "hub hidden": _f.Board.SetActive(false); break;
        }

        // SecondsUntil counts from its own call, so the time already run is added to compare with
        // the start of the booster.
        float seconds = after + _f.SecondsUntil(() => reported is not null);
        _f.AssertAt(LightingEffect.StrikeAt + LightingTime * 0.5f, seconds, handOvers: 1);
        // Removed blocks are still reported, with the booster's own block after the ones it hit.
        Assert.Equal([hit, target], reported!);
        Assert.Equal(0, _f.Engine.LogLines.ErrorCount);
    }

    [Fact]
    public void The_strike_reports_even_when_every_struck_block_is_gone_at_once()
    {
        var target = _f.AddBlock(3, 2, 2);
        var hits = new List<Block> { _f.AddBlock(1, 2, 2), _f.AddBlock(3, 3, 1) };
        foreach (var block in hits) Object.DestroyImmediate(block.gameObject);
        Object.DestroyImmediate(target.gameObject);
        int calls = 0;

        _f.Effects.ShowLightingEffect(target, hits, _ => calls++);

        // A strike asked for directly has no bolt before it, so it is due after half the lightning
        // time with no hand-over frame.
        _f.AssertAt(LightingTime * 0.5f, _f.SecondsUntil(() => calls == 1));
    }

    [Fact]
    public void A_missing_lightning_booster_visual_keeps_the_bolts_timing()
    {
        _f.Effects._lightingEffect = null;
        var target = _f.AddBlock(0, 1);
        int calls = 0;

        _f.Effects.ShowLightingBooster(target, [], _ => calls++);

        _f.AssertAt(LightingEffect.StrikeAt + LightingTime * 0.5f, _f.SecondsUntil(() => calls == 1), handOvers: 1);
    }

    [Fact]
    public void A_missing_target_shows_no_bolt_and_calls_nothing_back()
    {
        int calls = 0;
        // The returned length stays at 2.7 s even though nothing is shown, so a caller that waits
        // on it waits as usual.
        Assert.Equal(2 * Speed, _f.Effects.ShowLightingBooster(null, [], _ => calls++), 3);
        _f.Engine.Seconds(4f);
        Assert.Equal(0, calls);
        Assert.Empty(_f.Named("LightingBooster"));
    }

    [Fact]
    public void Stop_during_a_lightning_strike_cancels_its_callback()
    {
        int calls = 0;
        _f.Effects.ShowLightingEffect(_f.AddBlock(0, 1), [_f.AddBlock(1, 1)], _ => calls++);
        // Well before the callback is due at about 0.74 s; the 2 s after Stop run past that
        // moment.
        _f.Engine.Seconds(0.2f);

        _f.Effects.Stop();

        _f.Engine.Seconds(2f);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData("ShowLightingBooster")]
    [InlineData("ShowScratchingBooster")]
    [InlineData("ShowBomExplosion")]
    [InlineData("PlayElectricSkill")]
    public void A_restart_drops_the_callbacks_of_the_game_it_ended(string operation)
    {
        // The old game's blocks go back to their pools on a restart and may come back as the new game's.
        var block = _f.AddBlock(2, 2, 2);
        int calls = 0;
        switch (operation)
        {
            case "ShowLightingBooster": _f.Effects.ShowLightingBooster(block, [], _ => calls++); break;
            case "ShowScratchingBooster": _f.Effects.ShowScratchingBooster([block], _ => calls++); break;
            case "ShowBomExplosion": _f.Effects.ShowBomExplosion([block], [block], _ => calls++); break;
            case "PlayElectricSkill": _f.Effects.PlayElectricSkill(block, [], _ => calls++); break;
        }
        // Before the first of them is due: the bomb's streaks land after 0.7 s.
        _f.Engine.Seconds(0.5f);

        _f.Effects.Stop();

        // Together with the first 0.5 s this passes every due time: 0.7 s for the bomb, about 2.33
        // s for the scratching, 3.22 s for the lightning booster and 3.24 s plus the orb's flight
        // for the electric skill.
        _f.Engine.Seconds(4f);
        Assert.Equal(0, calls);
        Assert.Empty(_f.Named("LightingBooster"));
    }

    [Fact]
    public void A_callback_that_fails_is_logged_and_the_other_blocks_are_still_called()
    {
        var blocks = new List<Block> { _f.AddBlock(0, 1), _f.AddBlock(1, 1), _f.AddBlock(2, 1) };
        var called = new List<Block>();

        _f.Effects.ShowScratchingBooster(blocks, block =>
        {
            if (block == blocks[0]) throw new InvalidOperationException("board fault");
            called.Add(block);
        });

        // Reaches two only if the throw for the first block stops neither of the others; otherwise
        // the wait fails after its 10 s limit.
        _f.SecondsUntil(() => called.Count == 2);
        Assert.Equal(blocks.Skip(1), called);
        Assert.True(_f.Engine.LogLines.Contains("EffectController: effect callback failed"));
    }

    [Fact]
    public void Per_block_callbacks_name_the_blocks_asked_for_even_if_the_callers_list_changes()
    {
        var blocks = new List<Block> { _f.AddBlock(0, 1), _f.AddBlock(1, 1) };
        // A copy, because the caller's list is emptied right after the call, before the callbacks
        // are due.
        var asked = blocks.ToList();
        var called = new List<Block>();

        _f.Effects.ShowBomAutoExplosion([], blocks, called.Add);
        blocks.Clear();

        _f.SecondsUntil(() => called.Count == 2);
        Assert.Equal(asked, called);
    }

    [Fact]
    public void The_strike_hands_back_the_same_list_with_the_lightning_block_last()
    {
        var target = _f.AddBlock(3, 2, 2);
        var hits = new List<Block> { _f.AddBlock(1, 2, 2), _f.AddBlock(3, 3, 1) };
        List<Block>? reported = null;

        _f.Effects.ShowLightingEffect(target, hits, blocks => reported = blocks);

        _f.SecondsUntil(() => reported is not null);
        // The strike appends its target to the caller's own list, which grows from two blocks to
        // three, so a caller must not expect its list unchanged.
        Assert.Same(hits, reported);
        Assert.Equal(3, hits.Count);
        Assert.Same(target, hits[^1]);
    }
}
