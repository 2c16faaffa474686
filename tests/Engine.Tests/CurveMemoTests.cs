using Pibo.Engine.Skeletal;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// A bezier keeps the heights it worked out, by time, in a small table shared by every curve of the thread.
/// Whatever was asked before, an answer must be bit for bit the one worked out afresh.
/// </summary>
public class CurveMemoTests
{
    private static readonly Curve[] Curves =
    {
        Curve.Smooth, Curve.EaseIn, Curve.EaseOut,
        Curve.Bezier(0.1f, 2f, 0.9f, -1f),   // overshoots both ways
        Curve.Bezier(0.42f, 0f, 0.58f, 0.5f), // Smooth's timing, another height: must never borrow Smooth's answer
        Curve.Bezier(0.42f, 0.3f, 0.58f, 1f),
    };

    public enum Order { Once, Repeated, AllCurvesAtEachTime, Interleaved, AfterCrowdingOut }

    [Theory]
    [InlineData(Order.Once)]
    [InlineData(Order.Repeated)]
    [InlineData(Order.AllCurvesAtEachTime)]
    [InlineData(Order.Interleaved)]
    [InlineData(Order.AfterCrowdingOut)]
    public void Every_answer_matches_one_worked_out_afresh(Order order)
    {
        var times = new List<float> { 1e-7f, 0.001f, 0.25f, 0.5f, 0.5f + 6e-8f, 0.75f, 0.999999f };
        var rng = new System.Random(19);
        for (int i = 0; i < 300; i++) times.Add((float)rng.NextDouble() * 0.999f + 0.0005f);

        void Check(Curve c, float t) =>
            Assert.Equal(BitConverter.SingleToInt32Bits(c.Bisect(t)), BitConverter.SingleToInt32Bits(c.Evaluate(t)));

        switch (order)
        {
            case Order.Once:
                foreach (var c in Curves) foreach (var t in times) Check(c, t);
                break;
            case Order.Repeated:
                foreach (var c in Curves) foreach (var t in times) { Check(c, t); Check(c, t); Check(c, t); }
                break;
            case Order.AllCurvesAtEachTime:
                foreach (var t in times) foreach (var c in Curves) Check(c, t);
                break;
            case Order.Interleaved:
                for (int i = 0; i < 2000; i++) Check(Curves[rng.Next(Curves.Length)], times[rng.Next(times.Count)]);
                break;
            case Order.AfterCrowdingOut:
                foreach (var t in times) Check(Curve.Smooth, t);
                for (int i = 0; i < 5000; i++) Check(Curve.EaseIn, (float)rng.NextDouble());
                foreach (var t in times) Check(Curve.Smooth, t);
                break;
        }
    }

    [Fact]
    public void Threads_never_see_each_others_answers()
    {
        // Two curves with the same timing but other heights, asked at the same times on two threads at once.
        var a = Curve.Bezier(0.42f, 0f, 0.58f, 1f);
        var b = Curve.Bezier(0.42f, 1f, 0.58f, 0f);
        var failures = 0;
        void Run(Curve c)
        {
            for (int round = 0; round < 200; round++)
                for (int i = 1; i < 64; i++)
                {
                    float t = i / 64f;
                    if (c.Evaluate(t) != c.Bisect(t)) Interlocked.Increment(ref failures);
                }
        }
        Parallel.Invoke(() => Run(a), () => Run(b), () => Run(a), () => Run(b));
        Assert.Equal(0, failures);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Ends_stay_pinned(float t, float expected)
    {
        foreach (var c in Curves) Assert.Equal(expected, c.Evaluate(t));
    }
}
