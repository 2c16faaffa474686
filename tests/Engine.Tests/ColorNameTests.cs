/*
 * Pins down the text form of a colour, which has two shapes. When the components are whole bytes
 * the name is a hash with eight lowercase hex digits; otherwise it is the four components joined
 * by slashes. The tests check each shape by exact text, then check that nearly equal colours still
 * get separate names.
 */
using System.Globalization;
using Pibo.Engine;
using Xunit;

namespace Pibo.Engine.Tests;

public class ColorNameTests
{
    [Theory]
    [InlineData("FFB43C", "#ffb43cff")]
    [InlineData("2F7FD880", "#2f7fd880")]
    [InlineData("00000000", "#00000000")]
    [InlineData("ffffff", "#ffffffff")]
    public void A_colour_made_of_whole_bytes_is_named_by_them(string hex, string name) =>
        Assert.Equal(name, Color.Hex(hex).Name);

    /// <summary>
    /// None of these fit whole bytes: 0.35 × 255 is 89.25, and 1.2 and -0.1 lie outside the range
    /// of a byte.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1f, 0f, 1f, "0.35/1/0/1")]
    [InlineData(1f, 0.92f, 0.016f, 0.55f, "1/0.92/0.016/0.55")]
    [InlineData(1.2f, 0f, 0f, 1f, "1.2/0/0/1")]
    [InlineData(-0.1f, 0f, 0f, 1f, "-0.1/0/0/1")]
    public void Any_other_colour_is_named_by_its_components_in_every_culture(float r, float g, float b, float a, string name)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a name formatted with the current culture would
            // come out as "0,35/1/0/1" and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(name, new Color(r, g, b, a).Name);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Colours_that_differ_in_any_way_have_different_names()
    {
        // Art is kept under names made with these, so two colours one byte (or less) apart must not share one.
        var near = Color.Hex("80402010");
        var colours = new[]
        {
            near, near with { r = near.r + 1e-6f }, near with { g = MathF.BitIncrement(near.g) }, Color.Hex("81402010"),
            Color.Hex("80402011"), Color.yellow, Color.yellow.WithAlpha(0.35f), Color.Lerp(Color.white, Color.black, 0.5f),
            Color.white, Color.clear, Color.black,
        };
        var names = colours.Select(c => c.Name).ToList();
        // Comparing the two distinct counts, not a fixed number, keeps the test right even if two
        // entries of the list are the same colour.
        Assert.Equal(colours.Distinct().Count(), names.Distinct().Count());
        Assert.All(colours, c => Assert.DoesNotContain("{", c.Name));
    }
}
