using System.Numerics;
using Gameplay;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// What the board waits on: each effect operation's returned length and the time its callbacks come,
/// at the default game speed (1.35), with a fixed step of 1/60 s, and all of it at zero length.
/// </summary>
public sealed class EffectTimingTests
{
    private const float Speed = 1.35f;
    private const float LightingTime = 2f / Speed;

    /// <summary>An operation run on three blocks: it counts its callbacks and gives back what it returned.</summary>
    private delegate float? Operation(EffectController fx, Block target, List<Block> blocks, Action called);

    /// <summary>When the last callback may come, from the start: a moment, or a window where the visual draws its delays.</summary>
    private delegate (float Earliest, float Latest) Timing(EffectController fx, Block target, List<Block> blocks);

    private static Timing At(float seconds) => (_, _, _) => (seconds, seconds);

    private static readonly Dictionary<string, (Operation Run, float? Returns, Timing? CallsAt, int Calls)> Cases = new()
    {
        ["ShowEffectClearRow"] = ((fx, _, blocks, _) => fx.ShowEffectClearRow(1, blocks, 2, 1, 1), 1.5f / Speed, null, 0),
        ["PlayEffectCombo"] = ((fx, _, _, _) => fx.PlayEffectCombo(3), 0.5f, null, 0),
        ["PlayBestScoreEffect"] = ((fx, _, _, _) => fx.PlayBestScoreEffect(900), 2.8f, null, 0),
        ["PlayStartGameEffect"] = ((fx, _, _, _) => fx.PlayStartGameEffect(900), 3.5f, null, 0),
        ["ShowLightingEffect"] = ((fx, target, blocks, called) => { fx.ShowLightingEffect(target, blocks, _ => called()); return null; },
            null, At(LightingTime * 0.5f), 1),
        ["ShowLightingBooster"] = ((fx, target, blocks, called) => fx.ShowLightingBooster(target, blocks, _ => called()),
            2 * Speed, At(1f + 0.56f + 0.72f + 0.2f + LightingTime * 0.5f), 1),
        ["PlayElectricSkill"] = ((fx, target, blocks, called) => { fx.PlayElectricSkill(target, blocks, _ => called()); return null; },
            null, ElectricStrike, 1),
        ["ShowScratchingBooster"] = ((fx, _, blocks, called) => fx.ShowScratchingBooster(blocks, _ => called()), 2 * Speed, At(0.667f + 1.667f), 3),
        ["ShowPurringBooster"] = ((fx, _, blocks, called) => fx.ShowPurringBooster(blocks, _ => called()), 1.2f * Speed,
            (_, _, blocks) => PurrBreaks(PlayLayout.PurringButton, blocks), 3),
        ["ShowPurringShackle"] = ((fx, _, blocks, called) => fx.ShowPurringShackle(Vector2.Zero, blocks, _ => called()), 1.2f * Speed,
            (_, _, blocks) => PurrBreaks(Vector2.Zero, blocks), 3),
        ["ShowBomAutoExplosion"] = ((fx, _, blocks, called) => fx.ShowBomAutoExplosion([Vector2.Zero], blocks, _ => called()), 1.2f * Speed, At(1.2f * Speed), 3),
        ["ShowBomExplosion"] = ((fx, target, blocks, called) => fx.ShowBomExplosion([target], blocks, _ => called()), 1.2f * Speed, At(0.7f), 3),
    };

    /// <summary>
    /// The electric skill strikes after the wind-up (2.09 s), the cast (0.11 s), the orb's flight plus 0.1 s and its
    /// pulse (0.2 s); the orb leaves half a world unit below the hero at 100 world units a second (200 layout units
    /// each) on a curve bent 3 world units sideways. The strike then reports half the lightning time later.
    /// </summary>
    private static (float, float) ElectricStrike(EffectController fx, Block target, List<Block> _)
    {
        var from = fx.Hero!.transform.position + new Vector2(0, -100);
        var aim = target.transform.position + new Vector2(target.Size.x * 60f, 60f);
        var bend = new Vector2(from.X < aim.X ? from.X + 600 : from.X - 600, aim.Y + (from.Y - aim.Y) / 3);
        float flight = (Vector2.Distance(from, bend) + Vector2.Distance(bend, aim)) / 20000f;
        float at = 2.09f + 0.11f + flight + 0.1f + 0.2f + LightingTime * 0.5f;
        return (at, at);
    }

    /// <summary>
    /// A purred block breaks when its glow ends: the glow starts at G = 0.15 s + its drawn delay d (0.05 s up to
    /// 0.2 × its index + 0.1 s) + the butterflies' flight F (80 world units a second, bent one world unit to the
    /// right), shakes, waits max(P − G, 0.5) × 0.5 and shakes again for 0.25 s. The last block's window bounds the last callback.
    /// </summary>
    private static (float, float) PurrBreaks(Vector2 from, List<Block> blocks)
    {
        float p = 1.2f * Speed, earliest = 0, latest = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var aim = blocks[i].transform.position + new Vector2(blocks[i].Size.x * 60f, 60f);
            var bend = new Vector2(from.X + 200, (from.Y - aim.Y) / 3 + aim.Y);
            float flight = (Vector2.Distance(from, bend) + Vector2.Distance(bend, aim)) / 16000f;
            float Break(float d)
            {
                float g = 0.15f + d + flight;
                return g + Math.Max(p - g, 0.5f) * 0.5f + 0.25f;
            }
            earliest = Math.Max(earliest, Break(0.05f));
            latest = Math.Max(latest, Break(0.2f * i + 0.1f));
        }
        return (earliest, latest);
    }

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_operation_returns_its_length_and_calls_back_once_on_time(string name)
    {
        using var f = new EffectFixture();
        var (run, returns, callsAt, calls) = Cases[name];
        int called = 0;
        var (target, blocks) = Blocks(f);
        var window = callsAt?.Invoke(f.Effects, target, blocks);

        float? returned = run(f.Effects, target, blocks, () => called++);

        Assert.Equal(returns, returned.HasValue ? MathF.Round(returned.Value, 4) : null, FloatOrNull);
        // Each hand-over from one step's wait to the next may cost a frame: the strike after a bolt or a cast,
        // and the butterflies' and the glow's steps of a purr.
        int handOvers = name switch { "ShowLightingBooster" or "PlayElectricSkill" => 1, "ShowPurringBooster" or "ShowPurringShackle" => 5, _ => 0 };
        if (window is var (earliest, latest))
        {
            float seconds = f.SecondsUntil(() => called == calls);
            Assert.InRange(seconds, earliest - 1e-4f, latest + (1 + handOvers) * f.Step + 1e-4f);
        }
        f.Engine.Seconds(1.5f);
        Assert.Equal(calls, called);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void At_zero_length_every_operation_returns_zero_and_calls_back_on_the_next_frame(string name)
    {
        using var f = new EffectFixture(zeroLength: true);
        var (run, returns, _, calls) = Cases[name];
        int called = 0;

        var (target, blocks) = Blocks(f);
        float? returned = run(f.Effects, target, blocks, () => called++);

        if (returns.HasValue) Assert.Equal(0f, returned);
        Assert.Equal(0, called);
        f.Engine.Frames();
        Assert.Equal(calls, called);
        f.Engine.Frames(5);
        Assert.Equal(calls, called);
    }

    [Fact]
    public void The_booster_and_bomb_lengths_follow_the_game_speed()
    {
        using var f = new EffectFixture();
        var block = f.AddBlock(0, 1);
        Assert.Equal(2.7f, f.Effects.ShowLightingBooster(block, [], null), 3);
        Assert.Equal(2.7f, f.Effects.ShowScratchingBooster([], null), 3);
        Assert.Equal(1.62f, f.Effects.ShowPurringBooster([], null), 3);
        Assert.Equal(1.62f, f.Effects.ShowPurringShackle(Vector2.Zero, [], null), 3);
        Assert.Equal(1.62f, f.Effects.ShowBomAutoExplosion([], [], null), 3);
        Assert.Equal(1.62f, f.Effects.ShowBomExplosion([], [], null), 3);
    }

    private static (Block Target, List<Block> Blocks) Blocks(EffectFixture f) =>
        (f.AddBlock(3, 2, 2), new List<Block> { f.AddBlock(0, 2, 2), f.AddBlock(5, 2, 3), f.AddBlock(3, 3, 1) });

    private static readonly IEqualityComparer<float?> FloatOrNull = EqualityComparer<float?>.Create(
        (a, b) => a.HasValue == b.HasValue && (!a.HasValue || MathF.Abs(a.Value - b!.Value) < 1e-3f), v => 0);
}
