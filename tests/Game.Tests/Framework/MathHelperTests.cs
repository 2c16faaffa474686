/*
 * Holds the rounding, angle, curve and colour helpers to tables of worked results. The helpers are
 * called directly, with no engine.
 */
using System.Numerics;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class MathHelperTests
{
    /// <summary>
    /// 0.49999997 is the float just below 0.5, and 8388609 is 2^23 + 1, where floats no longer hold
    /// fractions. Adding 0.5 and taking the floor would turn them into 1 and 8388610.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.4f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(-2.6f, -3)]
    [InlineData(0.49999997f, 0)]
    [InlineData(8388609f, 8388609)]
    public void RoundToInt_rounds_to_nearest_and_halves_to_even(float number, int expected) =>
        Assert.Equal(expected, MathHelper.RoundToInt(number));

    [Theory]
    [InlineData(1.01f, 2)]
    [InlineData(2f, 2)]
    [InlineData(-1.5f, -1)]
    [InlineData(-0.2f, 0)]
    public void RoundUpToInt_is_the_ceiling(float number, int expected) =>
        Assert.Equal(expected, MathHelper.RoundUpToInt(number));

    /// <summary>
    /// Length has no effect. Opposite vectors give 180 and not -180, and a zero vector, which has
    /// no direction, gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, 1, 1, 45)]
    [InlineData(1, 0, 1, -1, -45)]
    [InlineData(1, 0, -1, 0, 180)]
    [InlineData(2, 0, 5, 0, 0)]
    [InlineData(0, 0, 1, 0, 0)]
    public void AngleTo_is_signed_counter_clockwise_positive(float x1, float y1, float x2, float y2, float degrees) =>
        Assert.Equal(degrees, MathHelper.AngleTo(new Vector2(x1, y1), new Vector2(x2, y2)), 3);

    /// <summary>
    /// With control point (2, 2) and end (4, 0), t = 0.5 gives 0.5 * (2, 2) + 0.25 * (4, 0) = (2,
    /// 1). At t = 2 the weights are -4 and 4, which gives (8, -8), past the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 2f, 1f)]
    [InlineData(1f, 4f, 0f)]
    [InlineData(2f, 8f, -8f)]
    public void Bezier_point_follows_the_quadratic_curve_without_clamping(float t, float x, float y)
    {
        var p = MathHelper.GetPositionWithBezier(new Vector3(0, 0, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0), t);
        Assert.Equal(new Vector3(x, y, 0), p);
    }

    /// <summary>
    /// Digits seven and eight are the alpha, so 80 gives 128. A lone seventh digit is ignored and
    /// alpha stays 255.
    /// </summary>
    [Theory]
    [InlineData("f79f47", 255)]
    [InlineData("F79F47", 255)]
    [InlineData("#f79f47", 255)]
    [InlineData("0xf79f47", 255)]
    [InlineData("f79f4780", 128)]
    [InlineData("#F79F4780", 128)]
    [InlineData("f79f478", 255)]
    public void HexToColor_reads_six_or_eight_digits(string hex, int alpha)
    {
        var c = ColorUtility.HexToColor(hex);
        Assert.Equal(new Color(247 / 255f, 159 / 255f, 71 / 255f, alpha / 255f), c);
    }

    [Theory]
    [InlineData("f79f4")]
    [InlineData("zz9f47")]
    public void HexToColor_of_bad_text_raises(string hex) =>
        Assert.ThrowsAny<Exception>(() => ColorUtility.HexToColor(hex));

    [Fact]
    public void ColorToHex_writes_six_upper_case_digits_and_round_trips()
    {
        // The alpha of 0.5 must leave no trace in the six digits.
        var c = new Color(247 / 255f, 159 / 255f, 71 / 255f, 0.5f);
        Assert.Equal("F79F47", ColorUtility.ColorToHex(c));
        Assert.Equal("F79F47", ColorUtility.ColorToHex(ColorUtility.HexToColor("f79f47")));
    }
}
