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

    private static readonly Dictionary<string, (Operation Run, float? Returns, float? CallsAt, int Calls)> Cases = new()
    {
        ["ShowEffectClearRow"] = ((fx, _, blocks, _) => fx.ShowEffectClearRow(1, blocks, 2, 1, 1), 1.5f / Speed, null, 0),
        ["PlayEffectCombo"] = ((fx, _, _, _) => fx.PlayEffectCombo(3), 0.5f, null, 0),
        ["PlayBestScoreEffect"] = ((fx, _, _, _) => fx.PlayBestScoreEffect(900), 2.8f, null, 0),
        ["PlayStartGameEffect"] = ((fx, _, _, _) => fx.PlayStartGameEffect(900), 3.5f, null, 0),
        ["ShowLightingEffect"] = ((fx, target, blocks, called) => { fx.ShowLightingEffect(target, blocks, _ => called()); return null; },
            null, LightingTime * 0.5f, 1),
        ["ShowLightingBooster"] = ((fx, target, blocks, called) => fx.ShowLightingBooster(target, blocks, _ => called()),
            2 * Speed, 1f + 0.56f + 0.72f + 0.2f + LightingTime * 0.5f, 1),
        ["PlayElectricSkill"] = ((fx, target, blocks, called) => { fx.PlayElectricSkill(target, blocks, _ => called()); return null; },
            null, 2.09f + 0.11f + 0.2f + LightingTime * 0.5f, 1),
        ["ShowScratchingBooster"] = ((fx, _, blocks, called) => fx.ShowScratchingBooster(blocks, _ => called()), 2 * Speed, 0.667f + 1.667f, 3),
        ["ShowPurringBooster"] = ((fx, _, blocks, called) => fx.ShowPurringBooster(blocks, _ => called()), 1.2f * Speed, 0.6f * Speed, 3),
        ["ShowPurringShackle"] = ((fx, _, blocks, called) => fx.ShowPurringShackle(Vector2.Zero, blocks, _ => called()), 1.2f * Speed, 0.6f * Speed, 3),
        ["ShowBomAutoExplosion"] = ((fx, _, blocks, called) => fx.ShowBomAutoExplosion([Vector2.Zero], blocks, _ => called()), 1.2f * Speed, 1.2f * Speed, 3),
        ["ShowBomExplosion"] = ((fx, target, blocks, called) => fx.ShowBomExplosion([target], blocks, _ => called()), 1.2f * Speed, 1.2f * Speed - 0.3f, 3),
    };

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_operation_returns_its_length_and_calls_back_once_on_time(string name)
    {
        using var f = new EffectFixture();
        var (run, returns, callsAt, calls) = Cases[name];
        int called = 0;

        float? returned = Run(f, run, () => called++);

        Assert.Equal(returns, returned.HasValue ? MathF.Round(returned.Value, 4) : null, FloatOrNull);
        // A strike that follows a bolt or a skill starts on the frame the bolt lands: one frame more of slack.
        int handOvers = name is "ShowLightingBooster" or "PlayElectricSkill" ? 1 : 0;
        if (callsAt is float at) f.AssertAt(at, f.SecondsUntil(() => called == calls), handOvers);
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

        float? returned = Run(f, run, () => called++);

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

    private static float? Run(EffectFixture f, Operation run, Action called)
    {
        var target = f.AddBlock(3, 2, 2);
        var blocks = new List<Block> { f.AddBlock(0, 2, 2), f.AddBlock(5, 2, 3), f.AddBlock(3, 3, 1) };
        return run(f.Effects, target, blocks, called);
    }

    private static readonly IEqualityComparer<float?> FloatOrNull = EqualityComparer<float?>.Create(
        (a, b) => a.HasValue == b.HasValue && (!a.HasValue || MathF.Abs(a.Value - b!.Value) < 1e-3f), v => 0);
}
