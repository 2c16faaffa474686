using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class GlyphCoverageTests
{
    [Theory]
    // page width, most rows, the rows reached one after another, the rows held after each
    [InlineData(512, 512, new[] { 10, 64 }, new[] { 64, 64 })]
    [InlineData(512, 512, new[] { 65, 129, 130 }, new[] { 128, 256, 256 })]
    [InlineData(512, 512, new[] { 300 }, new[] { 512 })]
    [InlineData(512, 512, new[] { 40, 512 }, new[] { 64, 512 })]
    // A glyph larger than a start page gets a larger page: it grows past 512 rows too.
    [InlineData(1024, 1024, new[] { 600 }, new[] { 1024 })]
    public void Rows_double_until_the_lowest_glyph_fits_and_never_pass_the_page(int width, int maxHeight, int[] bottoms, int[] heights)
    {
        var coverage = new GlyphCoverage(width, maxHeight);
        Assert.Equal(GlyphCoverage.FirstRows, coverage.Height);
        for (int i = 0; i < bottoms.Length; i++)
        {
            coverage.Reach(bottoms[i]);
            Assert.Equal(heights[i], coverage.Height);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => coverage.Reach(maxHeight + 1));
    }

    /// <summary>
    /// Glyphs put on a page that grows under them, a few at a time as an atlas gets them, leave every level
    /// as a page made full-size at once holds it, and as the levels worked out afresh from the first one.
    /// </summary>
    [Fact]
    public unsafe void A_page_that_grows_holds_every_level_as_a_full_page_and_a_fresh_box_filter_do()
    {
        const int size = 512;
        var grown = new GlyphCoverage(size, size);
        var full = new GlyphCoverage(size, size);
        full.Reach(size);
        var shelves = new ShelfSpace(size, size);
        var random = new System.Random(19);
        var rects = new (int, int, int, int)[grown.LevelCount];
        bool grewAfterLevels = false;
        for (int batch = 0; batch < 16; batch++)
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = 0, y1 = 0;
            for (int g = 0; g < 8; g++)
            {
                int w = random.Next(3, 40), h = random.Next(3, 24);
                if (!shelves.TryPlace(w, h, out var at)) break;
                if (grown.Reach(at.Y + h)) grewAfterLevels |= batch > 0;
                var bitmap = new byte[w * h];
                random.NextBytes(bitmap);
                fixed (byte* b = bitmap)
                {
                    grown.Put(b, at.X, at.Y, w, h);
                    full.Put(b, at.X, at.Y, w, h);
                }
                x0 = Math.Min(x0, at.X); y0 = Math.Min(y0, at.Y); x1 = Math.Max(x1, at.X + w); y1 = Math.Max(y1, at.Y + h);
            }
            if (x1 == 0) break;
            grown.Propagate(x0, y0, x1, y1, rects);
            full.Propagate(x0, y0, x1, y1, rects);
        }
        Assert.True(grown.Height is > GlyphCoverage.FirstRows and < size && grewAfterLevels, $"the glyphs filled {grown.Height} rows");

        var fresh = FreshLevels(full);
        var freshGrown = FreshLevels(grown);
        for (int l = 0; l < grown.LevelCount; l++)
        {
            int w = grown.LevelWidth(l), rows = grown.LevelHeight(l);
            Assert.Equal(w, full.LevelWidth(l));
            Assert.True(fresh[l].AsSpan().SequenceEqual(full.Level(l)), $"level {l} differs from the fresh box filter");
            Assert.True(freshGrown[l].AsSpan().SequenceEqual(grown.Level(l)), $"level {l} of the grown page differs from the fresh box filter");
            // Levels a single row high on the shorter page (text drawn at a few hundredths of its size) sum
            // fewer rows than a square page's; every level above them holds the same texels.
            if (grown.Height >> l >= 1)
                Assert.True(full.Level(l).AsSpan(0, w * rows).SequenceEqual(grown.Level(l)), $"level {l} of the grown page differs from the full page");
        }
    }

    // Each level the mean of the four texels beneath it, the whole level at once.
    private static byte[][] FreshLevels(GlyphCoverage c)
    {
        var levels = new byte[c.LevelCount][];
        levels[0] = c.Level(0).ToArray();
        for (int l = 1; l < c.LevelCount; l++)
        {
            int bw = c.LevelWidth(l - 1), bh = c.LevelHeight(l - 1), w = c.LevelWidth(l), h = c.LevelHeight(l);
            var big = levels[l - 1];
            levels[l] = new byte[w * h];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < 2; dy++)
                        for (int dx = 0; dx < 2; dx++)
                            sum += big[Math.Min(2 * y + dy, bh - 1) * bw + Math.Min(2 * x + dx, bw - 1)];
                    levels[l][y * w + x] = (byte)((sum + 2) >> 2);
                }
        }
        return levels;
    }
}
