using Pibo.Engine.Tweening;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// Where a tween's time falls (the loop, the position in it, whether it has ended) must stay what the
/// division and rounding down always gave, bit for bit, also where a shortcut decides instead.
/// </summary>
public class TweenLoopEdgeTests
{
    /// <summary>What a tween adds to a time before placing it, for float frame steps that fall a hair short.</summary>
    private const double Epsilon = 1e-6;

    /// <summary>The placing by division: the loop is the quotient rounded down, the position the rest.</summary>
    private static (int Loop, double Position, bool Ends) ByDivision(double loopDuration, int loopCount, double local)
    {
        if (loopDuration <= 0) return (loopCount > 0 ? loopCount - 1 : 0, 0, true);
        double loops = Math.Floor((local + Epsilon) / loopDuration);
        if (loopCount > 0 && loops >= loopCount) return (loopCount - 1, loopDuration, true);
        return (loops > int.MaxValue ? int.MaxValue : (int)loops, Math.Max(0, local - loops * loopDuration), false);
    }

    // Loop lengths as the game makes them (float seconds widened), awkward ones, and the extremes.
    private static readonly double[] Durations =
    {
        0.8f * 0.74f, 0.4f * 0.7f, 0.4f * 0.9f, 1f / 3f, 1.0, 1.0 / 3.0, 0.1, 2.5, 1e-7, 1e-300,
        double.Epsilon, double.MaxValue, double.PositiveInfinity, 0, -1, double.NaN,
    };

    private static readonly int[] LoopCounts = { 1, 3, -1, 0 };

    /// <summary>Times around the start, the first loop's end (where the shortcut stops), the second's, and odd ones.</summary>
    private static IEnumerable<double> TimesFor(double d)
    {
        yield return 0;
        yield return -0.0;
        yield return 1e-300;
        yield return double.NaN;
        yield return double.PositiveInfinity;
        foreach (double edge in new[] { d - Epsilon, d, d * 0.5, 2 * d - Epsilon, 2 * d, 3 * d - Epsilon })
        {
            if (!double.IsFinite(edge) || edge < 0) continue;
            double at = edge;
            for (int i = 0; i < 3; i++) at = Math.BitDecrement(at);
            for (int i = 0; i < 7; i++, at = Math.BitIncrement(at))
                if (at >= 0) yield return at;
        }
        // A frame clock's sums, as a tween at 60 frames a second sees them.
        double clock = 0;
        for (int f = 0; f < 200; f++)
        {
            clock += 1f / 60f;
            yield return clock;
        }
    }

    [Fact]
    public void A_time_is_placed_in_its_loop_exactly_as_the_division_places_it()
    {
        var wrong = new List<string>();
        int cases = 0;
        foreach (double d in Durations)
            foreach (int count in LoopCounts)
                foreach (double local in TimesFor(d))
                {
                    Tween.LoopAt(d, count, local, out int loop, out double position, out bool ends);
                    var want = ByDivision(d, count, local);
                    cases++;
                    if (loop != want.Loop || BitConverter.DoubleToInt64Bits(position) != BitConverter.DoubleToInt64Bits(want.Position) || ends != want.Ends)
                        wrong.Add($"duration {d:R} x{count} at {local:R}: loop {loop}, position {position:R}, ends {ends}; the division gives {want.Loop}, {want.Position:R}, {want.Ends}");
                }
        Assert.True(cases > 1000);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Take(20)));
    }
}
