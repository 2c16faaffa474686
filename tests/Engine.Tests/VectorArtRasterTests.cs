using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>The CPU rasteriser that makes sprite textures: coverage, blending and the image layout the renderer expects.</summary>
public class VectorArtRasterTests
{
    private const uint HalfRed = 255 | 128u << 24;

    private static (byte R, byte G, byte B, byte A) At(SoftCanvas c, int x, int y)
    {
        int i = (y * c.Width + x) * 4;
        return (c.Pixels[i], c.Pixels[i + 1], c.Pixels[i + 2], c.Pixels[i + 3]);
    }

    [Theory]
    [InlineData(0f, 0f, 8f, 8f)]
    [InlineData(0.5f, 0.5f, 7.5f, 7.5f)]  // edges through texel centres: each centre still belongs to one triangle
    [InlineData(1.25f, 0.75f, 6.1f, 7.9f)]
    public void Two_triangles_sharing_a_diagonal_cover_each_texel_once(float x0, float y0, float x1, float y1)
    {
        var canvas = new SoftCanvas(8, 8);
        Vector2 a = new(x0, y0), b = new(x1, y0), c = new(x1, y1), d = new(x0, y1);
        canvas.Draw(new[] { new SoftTriangle(a, HalfRed, b, HalfRed, c, HalfRed), new SoftTriangle(a, HalfRed, c, HalfRed, d, HalfRed) }, 0, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                // A centre on the outline is in on the left and top edges only (y runs up).
                bool inside = x + 0.5f >= x0 && x + 0.5f < x1 && y + 0.5f > y0 && y + 0.5f <= y1;
                // Drawn twice, half red would pile up to three quarters; a seam would leave a texel clear.
                Assert.Equal(inside ? (byte)128 : (byte)0, At(canvas, x, y).A);
            }
    }

    [Fact]
    public void Colour_blends_by_its_alpha_and_alpha_adds_up_so_the_image_is_premultiplied()
    {
        var canvas = new SoftCanvas(2, 2);
        var full = new SoftTriangle[] { new(new(0, 0), HalfRed, new(4, 0), HalfRed, new(0, 4), HalfRed) };
        canvas.Draw(full, 0, 2);
        Assert.Equal((128, 0, 0, 128), At(canvas, 0, 0));
        uint opaqueBlue = 255u << 16 | 255u << 24, halfBlue = 255u << 16 | 128u << 24;
        canvas.Draw(new SoftTriangle[] { new(new(0, 0), halfBlue, new(4, 0), halfBlue, new(0, 4), halfBlue) }, 0, 2);
        Assert.Equal((64, 0, 128, 192), At(canvas, 0, 0));
        canvas.Draw(new SoftTriangle[] { new(new(0, 0), opaqueBlue, new(4, 0), opaqueBlue, new(0, 4), opaqueBlue) }, 0, 2);
        Assert.Equal((0, 0, 255, 255), At(canvas, 0, 0));
    }

    [Fact]
    public void Corner_colours_blend_across_the_triangle()
    {
        var canvas = new SoftCanvas(64, 1);
        uint black = 255u << 24, white = 0xFFFFFFFF;
        canvas.Draw(new SoftTriangle[] { new(new(0, -10), black, new(64, -10), white, new(0, 10), black), new(new(64, -10), white, new(64, 10), white, new(0, 10), black) }, 0, 1);
        var values = Enumerable.Range(0, 64).Select(x => (int)At(canvas, x, 0).R).ToArray();
        Assert.InRange(values[0], 0, 4);
        Assert.InRange(values[63], 251, 255);
        Assert.Equal(values.OrderBy(v => v), values);
    }

    [Fact]
    public void Art_is_drawn_bottom_up_with_a_clear_border_and_soft_edges()
    {
        // A red square over the lower half of a 20 x 20 sprite, rasterised at 1 texel per unit.
        var art = new VectorArt().RoundedRect(new Rect(0, 0, 20, 10), 0, new Color(1, 0, 0, 1));
        var made = new VectorRasterizer().Rasterize(20, 20, 1, art.Shapes.ToArray(), 1f);
        int pad = VectorRasterizer.Padding;
        Assert.Equal((20 + 2 * pad, 20 + 2 * pad), (made.Width, made.Height));
        byte Alpha(int x, int y) => made.Pixels[(y * made.Width + x) * 4 + 3];
        Assert.Equal(255, Alpha(pad + 10, pad + 2));        // row 0 is the bottom: the square is there
        Assert.Equal(0, Alpha(pad + 10, pad + 15));         // and not in the upper half
        Assert.Equal(0, Alpha(0, 0));                       // the border stays clear
        Assert.Equal(255, made.Pixels[((pad + 2) * made.Width + pad + 10) * 4]);
    }

    [Fact]
    public void Small_art_leaves_no_managed_copy_of_its_triangles_behind()
    {
        // Rings and a stroked ellipse of many segments: some hundreds of triangles, 36 bytes each, under
        // the band size. Frames allocate nothing, so garbage made while a screen's art is rasterised stays
        // resident until the next screen; the rasteriser's own buffers are all it may grow.
        var art = new VectorArt()
            .Ellipse(new Rect(2, 2, 150, 120), new Color(0.2f, 0.6f, 1, 0.8f), new Color(0, 0, 0, 1), 3)
            .Ring(new Vector2(80, 60), 55, 0.6f, new Color(1, 0.5f, 0, 0.7f))
            .Ring(new Vector2(80, 60), 30, 0.3f, new Color(0, 1, 0.5f, 0.6f));
        var shapes = art.Shapes.ToArray();
        var rasterizer = new VectorRasterizer();
        rasterizer.Rasterize(160, 130, 1, shapes, 1f).Dispose();
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var made = rasterizer.Rasterize(160, 130, 1, shapes, 1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(made.Width * made.Height <= VectorRasterizer.BandTexels);
        Assert.InRange(allocated, 0, 1024);
    }

    [Fact]
    public void Art_drawn_in_bands_on_several_threads_matches_art_drawn_whole()
    {
        // A fan of translucent slivers with blended corner colours: overlaps, shared edges and every band boundary.
        var triangles = new List<SoftTriangle>();
        var hub = new Vector2(61.3f, 47.9f);
        for (int i = 0; i < 40; i++)
        {
            float t0 = i * MathF.Tau / 40, t1 = (i + 1) * MathF.Tau / 40;
            triangles.Add(new SoftTriangle(hub, 0x80FF8040, hub + new Vector2(MathF.Cos(t0) * 70, MathF.Sin(t0) * 55), 0xC02040FF,
                hub + new Vector2(MathF.Cos(t1) * 70, MathF.Sin(t1) * 55), 0x6040FF20));
        }
        var all = triangles.ToArray();
        using var whole = new SoftCanvas(128, 97);
        whole.Draw(all, 0, whole.Height);
        using var banded = new SoftCanvas(128, 97);
        Parallel.For(0, 5, b => banded.Draw(all, b * 20, Math.Min(banded.Height, (b + 1) * 20)));
        Assert.Equal(whole.Pixels.ToArray(), banded.Pixels.ToArray());
    }

    /// <summary>Translucent slivers with blended corner colours fanned over a <paramref name="width"/> × <paramref name="height"/> area.</summary>
    private static SoftTriangle[] Fan(float width, float height)
    {
        var hub = new Vector2(width * 0.48f, height * 0.49f);
        var triangles = new SoftTriangle[40];
        for (int i = 0; i < triangles.Length; i++)
        {
            float t0 = i * MathF.Tau / 40, t1 = (i + 1) * MathF.Tau / 40;
            triangles[i] = new SoftTriangle(hub, 0x80FF8040, hub + new Vector2(MathF.Cos(t0) * width * 0.55f, MathF.Sin(t0) * height * 0.57f), 0xC02040FF,
                hub + new Vector2(MathF.Cos(t1) * width * 0.55f, MathF.Sin(t1) * height * 0.57f), 0x6040FF20);
        }
        return triangles;
    }

    [Theory]
    [InlineData(64, 49, 98)]     // one strip: the whole supersampled image at once
    [InlineData(64, 49, 2)]      // the thinnest strip, one row of texels
    [InlineData(64, 49, 7)]      // an odd row count is taken down to whole texels
    [InlineData(64, 49, 30)]     // strips that do not divide the height: the last one runs past the image
    [InlineData(420, 333, 64)]   // large art: strips drawn on several threads
    public void Art_drawn_in_strips_matches_art_drawn_whole_and_halved(int width, int height, int stripRows)
    {
        var triangles = Fan(width * VectorRasterizer.Supersample, height * VectorRasterizer.Supersample);
        using var whole = new SoftCanvas(width * 2, height * 2);
        whole.Draw(triangles, 0, whole.Height);
        var expected = new byte[width * height * 4];
        var ss = whole.Pixels;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int k = 0; k < 4; k++)
                {
                    int a = ((2 * y) * whole.Width + 2 * x) * 4 + k, b = a + whole.Width * 4;
                    expected[(y * width + x) * 4 + k] = (byte)((ss[a] + ss[a + 4] + ss[b] + ss[b + 4] + 2) >> 2);
                }
        using var made = VectorRasterizer.Resolve(triangles, width, height, stripRows);
        Assert.Equal(expected, made.Span.ToArray());
    }

    [Fact]
    public void Large_art_is_drawn_in_strips_no_larger_than_the_limit_and_small_art_whole()
    {
        // The play screen's backdrop at half scale, with its border.
        int rows = VectorRasterizer.StripRows(544, 964);
        Assert.InRange(rows * 544 * VectorRasterizer.Supersample * 4, 1, VectorRasterizer.StripBytes);
        Assert.Equal(0, rows % VectorRasterizer.Supersample);
        Assert.Equal(100 * VectorRasterizer.Supersample, VectorRasterizer.StripRows(120, 100));
    }
}
