/*
 * Tests the praise line shown at game over, first as data and then as an animation. LinesFor
 * supplies a language's list and PickLine draws from it, so the draw test compares observed shares
 * with the list's own contents. The last test plays the effect in a headless engine and samples
 * its scale and sound at chosen moments.
 */
using Gameplay;
using Pibo.Engine;
using Xunit;
using Random = Pibo.Engine.Random;

namespace Pibo.Game.Tests;

public sealed class PraiseTextTests
{
    [Theory]
    [InlineData(SystemLanguage.English, "Nice Moves!", 8)]
    [InlineData(SystemLanguage.Korean, "Nice Moves!", 8)]
    [InlineData(SystemLanguage.Spanish, "Nice Moves!", 8)]
    [InlineData(SystemLanguage.Unknown, "Nice Moves!", 8)]
    [InlineData(SystemLanguage.German, "Schöne Züge!", 7)]
    [InlineData(SystemLanguage.Russian, "сумасшедший!", 8)]
    [InlineData(SystemLanguage.Japanese, " いいスライド!", 8)]
    [InlineData(SystemLanguage.ChineseSimplified, "漂亮动作", 8)]
    [InlineData(SystemLanguage.French, "Jolis coups!", 8)]
    public void Each_language_draws_from_its_own_list_and_the_rest_read_english(SystemLanguage language, string second, int count)
    {
        var lines = GameOverTextEffect.LinesFor(language);
        Assert.Equal(count, lines.Count);
        Assert.Equal(second, lines[1]);
    }

    [Theory]
    [InlineData(SystemLanguage.Russian, "устрашающий!")]
    [InlineData(SystemLanguage.French, "Incroyable!")]
    [InlineData(SystemLanguage.German, null)]
    public void Every_entry_is_drawn_and_a_repeated_line_twice_as_often(SystemLanguage language, string? repeated)
    {
        // A fixed seed makes the 8000 draws repeatable, so the tolerance below cannot fail by
        // chance from run to run.
        Random.InitState(7);
        var lines = GameOverTextEffect.LinesFor(language);
        var counts = new Dictionary<string, int>();
        const int draws = 8000;
        for (int i = 0; i < draws; i++)
        {
            var line = GameOverTextEffect.PickLine(language);
            counts[line] = counts.GetValueOrDefault(line) + 1;
        }

        Assert.Equal(lines.Distinct().Order(), counts.Keys.Order());
        foreach (var (line, n) in counts)
        {
            // A line's expected share is its number of entries over the list length. In the French
            // list of 8, a line entered twice should reach 0.25 and may lie between 0.2125 and
            // 0.2875.
            double share = (double)n / draws, expected = (double)lines.Count(l => l == line) / lines.Count;
            Assert.InRange(share, expected * 0.85, expected * 1.15);
        }
        if (repeated is not null) Assert.Equal(2, lines.Count(l => l == repeated));
    }

    [Fact]
    public void The_line_pops_in_with_its_sound_holds_and_shrinks_away()
    {
        using var f = new EffectFixture();
        f.Speak(SystemLanguage.German);
        var go = f.Effects.PlayGameOverTextEffect()!;
        var text = go.GetComponent<GameOverTextEffect>()!.effectText!;
        f.Engine.Frames();

        Assert.Contains(text.text, GameOverTextEffect.LinesFor(SystemLanguage.German));
        Assert.Equal(0f, text.transform.localScale.X);
        // The waits add up: silent at 0.45 s, sound by 0.55 s, full size at 0.85 s and still at
        // 2.1 s, and gone by 2.45 s.
        f.Engine.Seconds(0.45f);
        Assert.Empty(f.PlaysOf(C.AudioIds.Sound.NoMoreMove));
        f.Engine.Seconds(0.1f);
        Assert.Single(f.PlaysOf(C.AudioIds.Sound.NoMoreMove));
        f.Engine.Seconds(0.3f);
        Assert.Equal(1f, text.transform.localScale.X, 2);
        f.Engine.Seconds(1.25f);
        Assert.Equal(1f, text.transform.localScale.X, 2);
        f.Engine.Seconds(0.35f);
        Assert.Equal(0f, text.transform.localScale.X, 2);
    }
}
