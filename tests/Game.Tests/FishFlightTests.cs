/*
 * Flies pooled fish effects on an engine that the tests step by hand, and checks where each flight
 * is at chosen times. A test clones a template through Spawn, starts JumpToTarget and then
 * advances time with Until or Seconds. The end of a flight shows in two ways: OnComplete fires on
 * landing, and the Poolable turns idle once the fish is back in its pool. xUnit creates a new
 * instance of the class for each test, so no test shares its fixture with another.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;
using ZPool;

namespace Pibo.Game.Tests;

/// <summary>The pooled fish flights: their steps, their landing and their return to the pool.</summary>
public sealed class FishFlightTests : IDisposable
{
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    private T Spawn<T>(string template, Vector3 at) where T : Component
    {
        var go = Assets.Clone(BoosterTemplates.Load(template))!;
        // Only X and Y are kept. Where puts Z back as 0, so a point must have Z 0 to compare
        // equal.
        go.transform.position = new Vector2(at.X, at.Y);
        return go.GetComponent<T>()!;
    }

    private static Vector3 Where(Component c) => new(c.transform.position, 0);

    [Fact]
    public void The_two_step_flight_hops_one_unit_aside_and_half_down_then_swings_to_its_target_half_a_second_later()
    {
        var from = new Vector3(300, 500, 0);
        var target = new Vector3(854, 1845, 0);
        var fish = Spawn<GenerateFishEffect>(BoosterTemplates.Fish(Effect.Type.GENERATE_GOLD_FISH), from);
        int landed = 0;
        fish.OnComplete += () => landed++;

        fish.JumpToTarget(4f, from, target, 0f, 1, useCanvas: true, isPlayOneStep: false);
        // The hop ends at (300 + 130, 500 - 65) = (430, 435). The comparison is exact, so a step
        // has to land on that very point.
        Assert.True(_f.Engine.Until(() => Where(fish) == from + new Vector3(130, -65, 0), 2f));
        // Stays inside the half-second pause between the two steps, so the fish must still be at
        // the hop's end.
        _f.Engine.Seconds(0.45f);
        Assert.Equal(from + new Vector3(130, -65, 0), Where(fish));

        Assert.True(_f.Engine.Until(() => landed == 1, 5f));
        Assert.Equal(target, Where(fish));
        Assert.Equal(0f, fish.Icon!.color.a, 3);
        // Gives the fish time to reach its pool, and a second landing time to show up in the
        // count.
        _f.Engine.Seconds(0.3f);
        Assert.True(fish.GetComponent<Poolable>()!.IsIdle);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void One_step_leaves_from_where_the_fish_stands_half_a_second_after_the_call_whatever_the_delay()
    {
        var stands = new Vector3(700, 900, 0);
        var fish = Spawn<GenerateFishEffect>(BoosterTemplates.Fish(Effect.Type.GENERATE_SILVER_FISH), stands);

        // The start point (0, 0, 0) and the delay of 3 differ from what the flight should use, so
        // obeying either would fail the checks below.
        fish.JumpToTarget(4f, new Vector3(0, 0, 0), new Vector3(200, 1500, 0), 3f, 0, useCanvas: true, isPlayOneStep: true);
        // Ends one step before the half second; the two steps after it end one step past it.
        _f.Engine.Seconds(0.5f - _f.Step);
        Assert.Equal(stands, Where(fish));
        _f.Engine.Seconds(2 * _f.Step);
        Assert.NotEqual(stands, Where(fish));
    }

    [Fact]
    public void The_random_hop_flies_its_one_step_and_finishes_instead_of_waiting_for_a_second_step_it_cannot_have()
    {
        var from = new Vector3(900, 600, 0);
        var target = new Vector3(700, 1200, 0);
        var coin = Spawn<GenerateFishEffect>(BoosterTemplates.Fish(Effect.Type.COLLECT_GOLD), from);
        int landed = 0;
        coin.OnComplete += () => landed++;

        coin.JumpToTarget(3f, from, target, 0f);

        Assert.True(_f.Engine.Until(() => landed == 1, 3f));
        Assert.Equal(target, Where(coin));
        Assert.True(_f.Engine.Until(() => coin.GetComponent<Poolable>()!.IsIdle, 1f));
    }

    [Fact]
    public void The_high_arc_lands_once_and_its_handlers_do_not_survive_the_pool()
    {
        var from = new Vector3(200, 700, 0);
        var fish = Spawn<GenerateFishEffect2>(BoosterTemplates.Fish2, from);
        int landed = 0;
        fish.OnComplete += () => landed++;
        fish.JumpToTarget(6f, from, new Vector3(900, 900, 0), 0.2f);
        Assert.True(_f.Engine.Until(() => fish.GetComponent<Poolable>()!.IsIdle, 5f));
        Assert.Equal(1, landed);

        var again = Spawn<GenerateFishEffect2>(BoosterTemplates.Fish2, from);
        // Without the same instance coming back, the unchanged count below would prove nothing
        // about its old handlers.
        Assert.Same(fish, again);
        again.JumpToTarget(6f, from, new Vector3(900, 900, 0), 0f);
        Assert.True(_f.Engine.Until(() => again.GetComponent<Poolable>()!.IsIdle, 5f));
        Assert.Equal(1, landed);
    }

    [Fact]
    public void Init_sends_a_flying_fish_back_to_its_pool_after_its_duration()
    {
        var fish = Spawn<GenerateFishEffect>(BoosterTemplates.Fish(Effect.Type.GENERATE_HEART), new Vector3(100, 100, 0));
        // Set before Init, so that the return is timed with 0.3 seconds.
        fish.Duration = 0.3f;
        fish.Init();
        fish.JumpToTarget(0.5f, new Vector3(100, 100, 0), new Vector3(1000, 1800, 0), 0f, 1, useCanvas: true, isPlayOneStep: false);
        _f.Engine.Seconds(0.3f + _f.Step);
        Assert.True(fish.GetComponent<Poolable>()!.IsIdle);
    }
}
