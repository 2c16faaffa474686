using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class TexelWorkTests
{
    [Theory]
    [InlineData(255, 0, 0, 255, 76)]
    [InlineData(0, 255, 0, 255, 150)]
    [InlineData(0, 0, 128, 128, 15)]
    [InlineData(255, 255, 255, 255, 255)]
    [InlineData(0, 0, 0, 0, 0)]
    public void A_grey_texel_is_its_luminance_and_keeps_its_alpha(byte r, byte g, byte b, byte a, byte grey)
    {
        // Two texels, so a loop that stops after the first is caught.
        var texels = new byte[] { r, g, b, a, r, g, b, a };
        TexelOps.Greyscale(texels);
        Assert.Equal(new byte[] { grey, grey, grey, a, grey, grey, grey, a }, texels);
    }

    [Theory]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(8, 1, 4, (8 + 4 + 2 + 1) * 4)]
    [InlineData(1, 1, 1, 4)]
    public void A_chain_of_levels_goes_down_to_one_texel_as_the_library_counts_them(int width, int height, int levels, int bytes)
    {
        Assert.Equal(bytes, TexelOps.ChainBytes(width, height, out int counted));
        Assert.Equal(levels, counted);
    }

    [Fact]
    public void Each_smaller_level_is_the_rounded_mean_of_the_texels_beneath_it()
    {
        // A 4 x 2 image: a black and white checkerboard on the left half, one flat colour on the right.
        byte[] W = { 255, 255, 255, 255 }, K = { 0, 0, 0, 255 }, C = { 10, 20, 31, 200 };
        var image = new[] { W, K, C, C, K, W, C, C }.SelectMany(t => t).ToArray();
        int total = TexelOps.ChainBytes(4, 2, out _);
        var chain = new byte[total];
        TexelOps.MakeChain(image, 4, 2, chain);

        Assert.Equal(image, chain[..32]);
        // 2 x 1: the checkerboard's mean rounds half up, the flat colour stays itself.
        Assert.Equal(new byte[] { 128, 128, 128, 255, 10, 20, 31, 200 }, chain[32..40]);
        // 1 x 1: the mean of those two (each counted twice: the last row is reused when there is only one).
        Assert.Equal(new byte[] { 69, 74, 80, 228 }, chain[40..44]);
    }

    [Fact]
    public void An_odd_last_column_is_left_out_when_halving()
    {
        var image = new byte[] { 0, 0, 0, 0, 100, 100, 100, 100, 255, 255, 255, 255 };
        var chain = new byte[TexelOps.ChainBytes(3, 1, out _)];
        TexelOps.MakeChain(image, 3, 1, chain);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..16]);
    }

    [Theory]
    // The first upload of a frame always goes, even one over the whole budget, so nothing waits for ever.
    [InlineData(100, 0, false, new[] { 150, 10 }, new[] { true, false }, false)]
    [InlineData(100, 0, false, new[] { 40, 50, 20, 10 }, new[] { true, true, false, true }, false)]
    [InlineData(100, 0, false, new[] { 0, 0, 100 }, new[] { true, true, false }, false)]
    // Small uploads stop at the count a frame may take, however few texels they hold.
    [InlineData(100, 3, false, new[] { 1, 1, 1, 1, 1 }, new[] { true, true, true, false, false }, false)]
    [InlineData(100, 1, false, new[] { 150, 1 }, new[] { true, false }, false)]
    [InlineData(100, 2, false, new[] { 60, 60, 10, 10 }, new[] { true, false, true, false }, false)]
    // While a screen opens everything goes.
    [InlineData(100, 0, true, new[] { 150, 150, 150 }, new[] { true, true, true }, false)]
    [InlineData(100, 1, true, new[] { 1, 1, 1 }, new[] { true, true, true }, false)]
    // A frame of play held back (the heap being trimmed) takes nothing, not even its first; an opening still takes all.
    [InlineData(100, 0, false, new[] { 1, 150 }, new[] { false, false }, true)]
    [InlineData(100, 3, false, new[] { 0 }, new[] { false }, true)]
    [InlineData(100, 1, true, new[] { 150, 1 }, new[] { true, true }, true)]
    public void Uploads_go_while_the_frame_stays_under_its_budget(int budget, int uploads, bool opening, int[] texels, bool[] go, bool held)
    {
        var b = uploads > 0 ? new UploadBudget(budget, uploads) : new UploadBudget(budget);
        b.NewFrame(unlimited: opening, held: held);
        Assert.Equal(go, texels.Select(b.TryTake).ToArray());
        // A walker of bands gets no room and no first row in a frame held back.
        if (held && !opening) Assert.True(b.Left == 0 && b.Used);
        // A walker of bands asking what is left gets nothing once the frame's uploads are used up.
        if (!opening && uploads > 0 && go.Count(g => g) >= uploads) Assert.Equal(0, b.Left);
        // The next frame starts afresh.
        b.NewFrame(unlimited: false);
        Assert.True(b.TryTake(budget));
        Assert.False(b.TryTake(1));
    }

    [Fact]
    public void A_retired_texture_is_freed_only_once_the_frames_that_may_draw_it_have_passed()
    {
        var freed = new List<uint>();
        var retired = new RetiredTextures(freed.Add);
        retired.Add(7, frame: 10);
        retired.Add(0, frame: 10); // no texture: nothing to free
        retired.Add(8, frame: 11);
        retired.Sweep(10 + RetiredTextures.Frames - 1);
        Assert.Empty(freed);
        retired.Sweep(10 + RetiredTextures.Frames);
        Assert.Equal(new uint[] { 7 }, freed);
        retired.Sweep(11 + RetiredTextures.Frames);
        Assert.Equal(new uint[] { 7, 8 }, freed);
        // Closing frees what is still waiting, at once.
        retired.Add(9, frame: 20);
        retired.FreeAll();
        Assert.Equal(new uint[] { 7, 8, 9 }, freed);
        Assert.Equal(0, retired.Count);
    }
}
