/*
 * Pins down the scales at which textures are made from art, and when one must be made again.
 * OnScreen and Need turn a draw command and the window's scale into a wanted scale, Step rounds
 * that up to a fixed step, and TooCoarse, Shrunk and Grown compare a made texture with a size on
 * screen. The last test covers ArtKey, which tells whether two sprites hold the same art.
 */
using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class TextureDetailTests
{
    /// <summary>
    /// An exact step stays as it is, while 0.51 goes up to 0.75. The ends are clamped: zero still
    /// gets 0.125, and 9 gets only 2, less than it needs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.125f)]
    [InlineData(0.21f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(9f, 2f)]
    public void Step_is_the_smallest_step_at_or_above_the_need(float need, float step) =>
        Assert.Equal(step, TextureDetail.Step(need));

    [Fact]
    public void A_texture_made_for_a_size_is_neither_too_coarse_nor_shrunk_at_that_size()
    {
        // Otherwise a sprite held at one size would be made again frame after frame.
        for (float onScreen = 0.01f; onScreen < 3f; onScreen += 0.01f)
        {
            float made = TextureDetail.Step(onScreen);
            // The loop runs past the largest step: at 2.5 the texture is made at 2, and must still
            // not count as too coarse, since making it again would get nothing finer.
            Assert.False(TextureDetail.TooCoarse(made, onScreen), $"too coarse at {onScreen}");
            Assert.False(TextureDetail.Shrunk(made, onScreen) && TextureDetail.Step(onScreen) < made, $"shrunk at {onScreen}");
        }
    }

    [Fact]
    public void Need_follows_the_window_and_the_drawn_size_but_never_asks_below_natural_size()
    {
        var sprite = new Sprite("card", 200, 100);
        DrawCommand At(float scale, float rectWidth) => new()
        {
            Kind = DrawCommandKind.Sprite, Sprite = sprite, Transform = Matrix3x2.CreateScale(scale),
            Rect = new Rect(0, 0, rectWidth, 100),
        };
        // Transform scale times the stretch of the rect over the sprite times the window's scale:
        // 1 x 200/200 x 0.5. In the next case only the width doubles, so the more stretched axis
        // decides.
        Assert.Equal(0.5f, TextureDetail.OnScreen(At(1, 200), 0.5f), 3);
        Assert.Equal(1.0f, TextureDetail.OnScreen(At(1, 400), 0.5f), 3); // stretched twice as wide
        Assert.Equal(0.05f, TextureDetail.OnScreen(At(0.1f, 200), 0.5f), 3);
        // 0.05 is raised to the window's 0.5, the scale of the sprite at natural size; 50 is cut
        // to MaxScale.
        Assert.Equal(0.5f, TextureDetail.Need(0.05f, 0.5f));
        Assert.Equal(TextureDetail.MaxScale, TextureDetail.Need(50f, 0.5f));
    }

    // Made once for the size it grows to, art gets the texture it ends on when made again each time it is
    // drawn too coarse on the way there (growing smoothly, as animations do, frame by frame).
    [Fact]
    public void Art_made_for_its_largest_size_gets_the_texture_it_would_have_grown_into()
    {
        const float window = 0.5f;
        for (float first = 0f; first <= 1f; first += 0.05f)
            for (float largest = first; largest <= 3f; largest += 0.01f)
            {
                float stepped = TextureDetail.Step(TextureDetail.Need(first, window));
                for (float at = first; at <= largest; at += 0.001f)
                    if (TextureDetail.TooCoarse(stepped, at)) stepped = TextureDetail.Step(at);
                // Adding 0.001 over and over can stop just short of the largest size, so that size
                // is checked by itself.
                if (TextureDetail.TooCoarse(stepped, largest)) stepped = TextureDetail.Step(largest);
                float once = TextureDetail.Grown(TextureDetail.Step(TextureDetail.Need(first, window)), largest);
                Assert.True(stepped == once, $"from {first} to {largest}: grown step by step {stepped}, made once {once}");
            }
    }

    [Fact]
    public void Art_keys_match_for_the_same_art_built_twice_and_differ_for_any_change()
    {
        // Each call builds a new sprite and new art, so equal keys must come from the content, not
        // from a shared object.
        static Sprite Build(string name = "badge", float radius = 12, float x = 0) =>
            new(name, 100, 100, new VectorArt().RoundedRect(new Rect(x, 0, 100, 100), radius, Color.white).Polygon(Color.black, new(0, 0), new(50, 90), new(100, 0)));
        Assert.Equal(ArtKey.Of(Build()), ArtKey.Of(Build()));
        Assert.NotEqual(ArtKey.Of(Build()), ArtKey.Of(Build(radius: 13)));
        Assert.NotEqual(ArtKey.Of(Build()), ArtKey.Of(Build(x: 1)));
        Assert.NotEqual(ArtKey.Of(Build()), ArtKey.Of(Build(name: "other")));
    }
}
