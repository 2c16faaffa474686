/*
 * Triggers level-up banners through the fixture's effect controller, then advances engine time and
 * inspects the LevelUp component that appears. Each test gets its own fixture, which owns the
 * engine and is disposed afterwards. Timings are cumulative within a test, so changing one wait
 * shifts every later check.
 */
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class LevelUpBannerTests : IDisposable
{
    private readonly EffectFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_level_slams_in_pulses_and_the_second_line_fades_in_as_the_banner_rises()
    {
        _f.Effects.PlayLevelUpEffect(7);
        var banner = Assert.Single(_f.Named("LevelUp")).GetComponent<LevelUp>()!;
        var level = banner.LevelText!;
        var description = banner.DescriptionText!;

        Assert.Equal(LevelUpEffect.BannerPosition, banner.gameObject.rectTransform!.anchoredPosition);
        Assert.Equal("Level 7!", level.Value);
        Assert.Equal("Tougher rows ahead. Keep it up!", description.Value);
        Assert.Equal(10f, level.transform.localScale.X);
        Assert.False(description.gameObject.activeSelf);
        // Taken before any time passes, as the reference for the rise checked at the end.
        float startY = banner.transform.localPosition.Y;

        // Checkpoints fall at 0.25, 0.5, 0.6, 0.7 and 1.15 s. The level is still transparent at
        // 0.25, opaque at normal size by 0.5, at its pulse peak at 0.6 and back to 1 at 0.7.
        _f.Engine.Seconds(0.25f);
        Assert.Equal(0f, level.Text!.color.a, 2);
        _f.Engine.Seconds(0.25f);
        Assert.Equal(1f, level.Text.color.a, 2);
        Assert.Equal(1f, level.transform.localScale.X, 2);
        _f.Engine.Seconds(0.1f);
        Assert.Equal(LevelUp.PulseScale, level.transform.localScale.X, 2);
        Assert.True(description.gameObject.activeSelf);
        _f.Engine.Seconds(0.1f);
        Assert.Equal(1f, level.transform.localScale.X, 2);
        _f.Engine.Seconds(0.45f);
        Assert.Equal(1f, description.Text!.color.a, 2);
        Assert.True(banner.transform.localPosition.Y > startY + 40);
    }

    [Fact]
    public void Two_level_changes_within_two_seconds_show_two_banners_each_removed_two_seconds_after_it_came()
    {
        _f.Effects.PlayLevelUpEffect(2);
        _f.Engine.Seconds(1f);
        _f.Effects.PlayLevelUpEffect(3);
        var banners = _f.Named("LevelUp");
        Assert.Equal(2, banners.Count);

        // The banners are now 2.02 and 1.02 s old, so only the first has gone; the extra 0.02
        // steps clear of the boundary. One more second takes the second to 2.02.
        _f.Engine.Seconds(1.02f);
        Assert.True(banners[0].IsDestroyed);
        Assert.False(banners[1].IsDestroyed);
        _f.Engine.Seconds(1f);
        Assert.True(banners[1].IsDestroyed);
    }

    /// <summary>
    /// {1} has no matching argument, so the pattern comes back unchanged instead of throwing.
    /// Doubled braces follow normal format rules and collapse to single ones.
    /// </summary>
    [Theory]
    [InlineData("Level {0}!", 4, "Level 4!")]
    [InlineData("Level up!", 4, "Level up!")]
    [InlineData("Level {1}", 4, "Level {1}")]
    [InlineData("{0} {{ }}", 12, "12 { }")]
    public void A_pattern_takes_the_level_and_one_that_is_no_format_shows_as_it_stands(string pattern, int level, string shown) =>
        Assert.Equal(shown, LevelUp.Format(pattern, level));

    [Fact]
    public void The_banner_speaks_the_players_language()
    {
        // The language is switched before the effect plays, since the banner's text is checked
        // without any further update.
        _f.Speak(SystemLanguage.Russian);
        _f.Effects.PlayLevelUpEffect(5);

        var banner = Assert.Single(_f.Named("LevelUp")).GetComponent<LevelUp>()!;
        Assert.Equal("Уровень 5!", banner.LevelText!.Value);
    }

    [Fact]
    public void Level_changes_at_zero_length_show_nothing()
    {
        EffectController.ZeroLengthEffects = true;
        _f.Effects.PlayLevelUpEffect(4);
        Assert.Empty(_f.Named("LevelUp"));
        // The call is still journalled even though no banner object is created.
        Assert.Equal(["LevelUp 4"], _f.Effects.Journal!);
    }
}
