/*
 * Checks how the rank bar moves from the experience held before a game to that held after it, on a
 * headless engine. Each test calls Init while the profile still has the old experience, adds the
 * gain, then calls UpdateRank to start the animation. Neither call is given the experience, so
 * this order decides what counts as before and after. Time passes only through the engine's
 * Frames, Seconds and Until.
 */
using Pibo.Engine;
using UI;
using Xunit;

namespace Pibo.Game.Tests;

public class RankBarTests
{
    private const float Frame = 1f / 60f;

    private static RankProcess Bar()
    {
        var canvas = GameObject.CreateUI("RankCanvas");
        canvas.AddComponent<Canvas>();
        return RankProcess.Create(canvas.rectTransform!, "rankProcess", System.Numerics.Vector2.Zero);
    }

    /// <summary>
    /// Fill is the progress inside a rank: rank 2 runs from 500 to 1500, so 1200 gives 700 / 1000 =
    /// 0.7.
    /// </summary>
    [Theory]
    // start exp, gained, rank shown at once, rank and fill at the end, seconds to the completion
    [InlineData(0, 500, "1", "1", 1.0f, 0.8f)]          // the threshold itself still belongs to rank 1
    [InlineData(0, 501, "1", "2", 0.001f, 5f)]          // one past it: rank 2, nearly empty
    [InlineData(1000, 200, "2", "2", 0.7f, 0.8f)]       // the same rank: the bar only grows
    [InlineData(1400, 1200, "3", "4", 0.04f, 5f)]       // two ranks at once still show one step
    [InlineData(279000, 1500, "40", "41", 0.05f, 5f)]   // past the table every rank is 10000
    public void The_bar_moves_from_before_the_game_to_after_it(int start, int gained, string shownAtOnce, string rankAtEnd, float fillAtEnd, float completesAfter)
    {
        using var f = new EndGameFixture();
        if (start > 0) f.Profile.AddExp(start);
        var bar = Bar();
        f.Engine.Frames(1);
        bar.Init(false);
        float before = bar.ShownFill;
        int completions = 0;
        bar.OnComplete = () => completions++;

        f.Profile.AddExp(gained);
        bar.UpdateRank();
        float started = Time.time;
        Assert.Equal(shownAtOnce, bar.ShownRank);
        Assert.Equal(before, bar.ShownFill, 3);
        Assert.True(f.Engine.Until(() => completions > 0, 10));
        Assert.InRange(Time.time - started, completesAfter - Frame, completesAfter + 2 * Frame);
        Assert.Equal(rankAtEnd, bar.ShownRank);
        Assert.Equal(fillAtEnd, bar.ShownFill, 3);
        // Six seconds outlast the longest run, 5 s, so a completion raised twice would be counted
        // by now.
        f.Engine.Seconds(6);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_rank_up_fills_the_bar_once_then_starts_the_new_rank_from_empty()
    {
        using var f = new EndGameFixture();
        var bar = Bar();
        f.Engine.Frames(1);
        bar.Init(false);
        f.Profile.AddExp(1700);
        bar.UpdateRank();
        // The extra 0.05 s is about three frames and carries into the later waits, so each check
        // lands just after its phase has ended.
        f.Engine.Seconds(RankProcess.RankUpFillSeconds + 0.05f);
        Assert.Equal(1f, bar.ShownFill, 3);
        Assert.Equal("2", bar.ShownRank);   // one below the new rank 3
        f.Engine.Seconds(RankProcess.RankUpStepSeconds - RankProcess.RankUpFillSeconds);
        Assert.Equal("3", bar.ShownRank);
        Assert.True(bar.ShownFill < 0.1f);
        f.Engine.Seconds(RankProcess.RankUpFillSeconds);
        Assert.Equal(RankProcess.Fill(3, 1700), bar.ShownFill, 3);
    }

    /// <summary>
    /// OnComplete stays unset here, so the end of the animation must cope with a null callback.
    /// </summary>
    [Fact]
    public void Without_an_owner_listening_the_animation_still_ends_quietly()
    {
        using var f = new EndGameFixture();
        var bar = Bar();
        f.Engine.Frames(1);
        bar.Init(true);
        f.Profile.AddExp(900);
        bar.UpdateRank();
        f.Engine.Seconds(6);
        Assert.Equal("2", bar.ShownRank);
        Assert.Equal(0, f.Engine.LogLines.ErrorCount);
    }
}
