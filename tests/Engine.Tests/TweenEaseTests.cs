/*
 * Checks the easing curves at points whose values can be worked out by hand, and the unit in which
 * an elastic period is given. KnownPoints supplies rows of ease, time, expected value, overshoot
 * or amplitude, and period, which the theory passes straight to Easing.Evaluate. The last test
 * goes through running tweens instead, because the period in seconds has meaning only together
 * with a duration.
 */
using Pibo.Engine.Testing;
using Pibo.Engine.Tweening;
using Xunit;

namespace Pibo.Engine.Tests;

public class TweenEaseTests
{
    private const float Back = Easing.DefaultOvershoot;

    public static TheoryData<Ease, float, double, float, float> KnownPoints()
    {
        var data = new TheoryData<Ease, float, double, float, float>();
        // Both ends are pinned for each ease but Unset, so a value added to the enum is covered
        // here without a new row.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            if (ease == Ease.Unset) continue;
            data.Add(ease, 0f, 0, Back, 0);
            data.Add(ease, 1f, 1, Back, 0);
        }
        data.Add(Ease.Linear, 0.5f, 0.5, Back, 0);
        data.Add(Ease.InSine, 0.5f, 1 - Math.Sqrt(0.5), Back, 0);
        data.Add(Ease.OutSine, 0.5f, Math.Sqrt(0.5), Back, 0);
        // An in-out curve at a quarter is half the in curve at a half: (1 - 0.7071) / 2 = 0.1464.
        data.Add(Ease.InOutSine, 0.25f, (1 - Math.Sqrt(0.5)) / 2, Back, 0);
        data.Add(Ease.InQuad, 0.5f, 0.25, Back, 0);
        data.Add(Ease.OutQuad, 0.5f, 0.75, Back, 0);
        data.Add(Ease.InOutQuad, 0.25f, 0.125, Back, 0);
        data.Add(Ease.InOutQuad, 0.75f, 0.875, Back, 0);
        data.Add(Ease.InCubic, 0.5f, 0.125, Back, 0);
        data.Add(Ease.OutCubic, 0.5f, 0.875, Back, 0);
        data.Add(Ease.InOutCubic, 0.25f, 0.0625, Back, 0);
        data.Add(Ease.InQuart, 0.5f, 0.0625, Back, 0);
        data.Add(Ease.OutQuart, 0.5f, 0.9375, Back, 0);
        data.Add(Ease.InOutQuart, 0.75f, 0.96875, Back, 0);
        data.Add(Ease.InQuint, 0.5f, 0.03125, Back, 0);
        data.Add(Ease.OutQuint, 0.5f, 0.96875, Back, 0);
        data.Add(Ease.InOutQuint, 0.25f, 0.015625, Back, 0);
        // Two to the power 10 * (0.5 - 1) is 1/32, or 0.03125.
        data.Add(Ease.InExpo, 0.5f, 0.03125, Back, 0);
        data.Add(Ease.OutExpo, 0.5f, 0.96875, Back, 0);
        data.Add(Ease.InOutExpo, 0.25f, 0.015625, Back, 0);
        data.Add(Ease.InOutExpo, 0.5f, 0.5, Back, 0);
        data.Add(Ease.InCirc, 0.5f, 1 - Math.Sqrt(0.75), Back, 0);
        data.Add(Ease.OutCirc, 0.5f, Math.Sqrt(0.75), Back, 0);
        data.Add(Ease.InOutCirc, 0.5f, 0.5, Back, 0);
        data.Add(Ease.InBack, 0.5f, -0.0876975, Back, 0);
        data.Add(Ease.OutBack, 0.5f, 1.0876975, Back, 0);
        // The standard overshoot peaks 10% past the end.
        data.Add(Ease.OutBack, 0.580104f, 1.1, Back, 0);
        // The mirror image of the out curve's peak: 1 - 0.580104 = 0.419896, and 1 - 1.1 = -0.1.
        data.Add(Ease.InBack, 0.419896f, -0.1, Back, 0);
        // With no overshoot the curve falls back to a cubic: 1 - 0.5 cubed = 0.875.
        data.Add(Ease.OutBack, 0.5f, 0.875, 0f, 0);
        data.Add(Ease.InOutBack, 0.5f, 0.5, Back, 0);
        data.Add(Ease.InElastic, 0.5f, -0.015625, 1f, 0.3f);
        data.Add(Ease.OutElastic, 0.5f, 1.015625, 1f, 0.3f);
        // A period of zero must give the same value as 0.3 in the row above.
        data.Add(Ease.OutElastic, 0.5f, 1.015625, 1f, 0f);
        data.Add(Ease.InOutElastic, 0.5f, 0.5, Back, 0);
        data.Add(Ease.OutBounce, 0.25f, 0.47265625, Back, 0);
        data.Add(Ease.OutBounce, 0.5f, 0.765625, Back, 0);
        data.Add(Ease.OutBounce, 0.8f, 0.94, Back, 0);
        // One minus the out bounce at the same point: 1 - 0.765625. The in-out row below halves it
        // again.
        data.Add(Ease.InBounce, 0.5f, 0.234375, Back, 0);
        data.Add(Ease.InOutBounce, 0.25f, 0.1171875, Back, 0);
        data.Add(Ease.InOutBounce, 0.5f, 0.5, Back, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Ease_passes_through_known_points(Ease ease, float t, double expected, float overshootOrAmplitude, float period) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t, overshootOrAmplitude, period), 4);

    [Fact]
    public void Elastic_period_is_read_in_seconds_of_the_tween()
    {
        // Two steps of 0.25 s bring the first tween to its middle, four bring the second to its
        // own. A period of 0.6 s in 2 s is the same share as 0.3 s in 1 s, so both must read
        // 1.015625 there.
        using var engine = new HeadlessEngine(step: 0.25f);
        float a = 0, b = 0;
        DOTween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.OutElastic, 1f, 0.3f);
        DOTween.To(() => b, v => b = v, 1f, 2f).SetEase(Ease.OutElastic, 1f, 0.6f);
        engine.Frames(2);
        Assert.Equal(1.015625, a, 4);
        engine.Frames(2);
        Assert.Equal(1.015625, b, 4);
    }
}
