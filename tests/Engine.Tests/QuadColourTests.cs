/*
 * Checks how QuadColour turns a float colour into bytes, above all that the result of Set does not
 * depend on the colours set before it. Each run feeds one kept instance and compares it after
 * every step with a new instance given only that colour.
 */
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class QuadColourTests
{
    private static readonly Color Cream = new(1f, 0.95f, 0.85f, 1f);

    /// <summary>
    /// The runs change one channel at a time and include values where comparing floats misleads: -0
    /// equals 0 although the bits differ, and NaN does not equal itself.
    /// </summary>
    public static TheoryData<string, Color[]> Runs => new()
    {
        { "the same colour again", new[] { Cream, Cream } },
        { "only the alpha changes", new[] { Cream, Cream.WithAlpha(0.5f) } },
        { "only the red changes", new[] { Cream, new Color(0.2f, 0.95f, 0.85f, 1f) } },
        { "only the green changes", new[] { Cream, new Color(1f, 0.2f, 0.85f, 1f) } },
        { "only the blue changes", new[] { Cream, new Color(1f, 0.95f, 0.2f, 1f) } },
        { "back to the colour before last", new[] { Cream, Color.black, Cream } },
        { "minus zero after zero", new[] { new Color(0f, 0f, 0f, 0f), new Color(-0f, 0f, -0f, -0f) } },
        { "out of range, then in range", new[] { new Color(2f, -1f, 0.5f, 3f), new Color(0.5f, 0.5f, 0.5f, 0.5f) } },
        { "not a number twice", new[] { new Color(float.NaN, 0.5f, 0.5f, 1f), new Color(float.NaN, 0.5f, 0.5f, 1f) } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_colour_gives_the_bytes_it_gives_alone(string what, Color[] colours)
    {
        var kept = new QuadColour();
        for (int k = 0; k < colours.Length; k++)
        {
            kept.Set(colours[k]);
            var alone = new QuadColour();
            alone.Set(colours[k]);
            Assert.True(alone.Packed == kept.Packed, $"{what}, colour {k}: {kept.Packed:x8} instead of {alone.Packed:x8}");
        }
    }

    [Fact]
    public void The_bytes_are_premultiplied_and_rounded()
    {
        var c = new QuadColour();
        c.Set(new Color(1f, 0.5f, 0f, 0.5f));
        // Red is 1 * 0.5 * 255 = 127.5, rounded to 128; green is 0.5 * 0.5 * 255 = 63.75, rounded
        // to 64; alpha is 127.5, again 128.
        Assert.Equal((128, 64, 0, 128), (c.R, c.G, c.B, c.A));
    }
}
