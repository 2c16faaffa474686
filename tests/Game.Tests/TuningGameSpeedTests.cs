/*
 * Checks how the stored speed ratio shapes the gameplay timings. These are static values built
 * once from the preference, so a test stores the ratio first, calls `ResetForTests` to rebuild
 * them, and then reads them inside a live engine.
 */
using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;
using static C.GameplayConfig;

namespace Pibo.Game.Tests;

public sealed class TuningGameSpeedTests : IDisposable
{
    /// <summary>
    /// The expected values are rounded to three decimals, which can put them off by 0.0005; this
    /// tolerance allows for that.
    /// </summary>
    private const float Close = 0.001f;

    // Later tests read the timings too, so leave them built from the default ratio.
    public void Dispose()
    {
        using var engine = new HeadlessEngine();
        ResetForTests();
    }

    /// <summary>
    /// Speed is 1.35 times the ratio, and no stored ratio counts as 1. At 0.75 it is 1.0125: a
    /// block move takes 0.4 / 1.0125 = 0.395 s, while a booster lasts 2 × 1.0125 = 2.025 s.
    /// </summary>
    [Theory]
    [InlineData(null, 1.35f, 0.185f, 0.296f, 1.111f, 1.481f, 2.7f, 2.025f, 1.62f, 1.35f)]
    [InlineData(1.0f, 1.35f, 0.185f, 0.296f, 1.111f, 1.481f, 2.7f, 2.025f, 1.62f, 1.35f)]
    [InlineData(0.75f, 1.0125f, 0.247f, 0.395f, 1.481f, 1.975f, 2.025f, 1.519f, 1.215f, 1.0125f)]
    [InlineData(0.9f, 1.215f, 0.206f, 0.329f, 1.235f, 1.646f, 2.43f, 1.823f, 1.458f, 1.215f)]
    public void Moves_shrink_and_effects_grow_with_the_stored_speed(
        float? ratio, float speed, float moveDelay, float move, float destroy, float lightingEffect,
        float boosterAndFreeze, float electric, float bomb, float giftBox)
    {
        using var engine = new HeadlessEngine();
        // Has to come before the reset, which is the moment the ratio is read.
        if (ratio is float r) PlayerPrefs.SetFloat(C.PlayerPrefKeys.GameSpeedRatio, r);
        ResetForTests();

        Assert.Equal(speed, RealGameSpeed, Close);
        Assert.Equal(moveDelay, MoveBlockInSecondDelay, Close);
        Assert.Equal(move, MoveBlockInSeconds, Close);
        Assert.Equal(destroy, DestroyBlockInSeconds, Close);
        Assert.Equal(lightingEffect, LightingEffectTime, Close);
        Assert.Equal(boosterAndFreeze, LightingBoosterInSeconds, Close);
        Assert.Equal(boosterAndFreeze, ScratchingBoosterInSeconds, Close);
        Assert.Equal(boosterAndFreeze, FreezeSkillInSeconds, Close);
        Assert.Equal(electric, ElectricSkillInSeconds, Close);
        Assert.Equal(bomb, BomExplosionInSeconds, Close);
        Assert.Equal(bomb, BomAutoExplosionInSeconds, Close);
        Assert.Equal(bomb, PurringBoosterInSeconds, Close);
        Assert.Equal(giftBox, MoveGiftBoxToTargetInSeconds, Close);
        Assert.Equal(giftBox * 0.5f, MoveGiftBlockToCenterInSeconds, Close);
    }

    [Fact]
    public void A_ratio_stored_after_the_timings_were_built_changes_nothing_until_the_next_run()
    {
        using var engine = new HeadlessEngine();
        ResetForTests();
        var move = MoveBlockInSeconds;
        var freeze = FreezeSkillInSeconds;

        PlayerPrefs.SetFloat(C.PlayerPrefKeys.GameSpeedRatio, 0.75f);

        // Compared without a tolerance: the values must be the very same ones, not merely close.
        Assert.Equal(move, MoveBlockInSeconds);
        Assert.Equal(freeze, FreezeSkillInSeconds);
    }
}
