/*
 * Checks that SideBySide.For runs an action once for each index below the count, on several
 * threads at once, and gathers failures into one AggregateException.
 */
using Xunit;

namespace Pibo.Engine.Tests;

public class SideBySideTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(37)]
    [InlineData(1000)]
    public void Every_index_runs_exactly_once(int count)
    {
        var calls = new int[Math.Max(count, 1)];
        // Interlocked keeps the count right even if two threads were handed the same index.
        SideBySide.For(count, i => Interlocked.Increment(ref calls[i]));
        Assert.All(calls.Take(count), c => Assert.Equal(1, c));
    }

    [Fact]
    public void A_negative_count_runs_nothing()
    {
        SideBySide.For(-3, _ => throw new InvalidOperationException("must not run"));
    }

    [Fact]
    public void Work_runs_side_by_side()
    {
        if (Environment.ProcessorCount < 2) return;
        // Each index waits for the other: run one after the other, the first would give up.
        using var both = new Barrier(2);
        var met = new bool[2];
        // SignalAndWait returns false on timeout, so a one-by-one run fails the check after 30
        // seconds instead of hanging.
        SideBySide.For(2, i => met[i] = both.SignalAndWait(TimeSpan.FromSeconds(30)));
        Assert.Equal(new[] { true, true }, met);
    }

    [Fact]
    public void Failures_come_back_together_after_every_index_ran()
    {
        int ran = 0;
        var e = Assert.Throws<AggregateException>(() => SideBySide.For(20, i =>
        {
            Interlocked.Increment(ref ran);
            if (i % 5 == 0) throw new InvalidOperationException("index " + i);
        }));
        Assert.Equal(20, ran);
        // Of 0 to 19, the multiples of five throw. Ordinal order compares text, which puts "index
        // 5" after "index 15".
        Assert.Equal(new[] { "index 0", "index 10", "index 15", "index 5" },
            e.InnerExceptions.Select(x => x.Message).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Nested_loops_on_pool_threads_finish()
    {
        var cells = new int[8, 8];
        // Each cell holds its own row-major position, so reading the grid in order must give 0 to
        // 63.
        SideBySide.For(8, row => SideBySide.For(8, column => cells[row, column] = row * 8 + column));
        Assert.Equal(Enumerable.Range(0, 64), cells.Cast<int>());
    }
}
