using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class GlyphStagingTests
{
    /// <summary>Every level of a page made whole from its first, as a from-scratch build would.</summary>
    private static byte[][] WholeChain(byte[] first, int size)
    {
        var levels = new List<byte[]> { first };
        for (int s = size; s > 1; s /= 2)
        {
            int half = s / 2;
            var next = new byte[half * half];
            TexelOps.Halve(levels[^1], s, s, next, half, 1, 0, 0, half, half);
            levels.Add(next);
        }
        return levels.ToArray();
    }

    private static byte[] Coverage(int width, int height, int seed)
    {
        var rng = new System.Random(seed);
        var bytes = new byte[width * height];
        rng.NextBytes(bytes);
        return bytes;
    }

    /// <summary>What a texture would hold: the staged copies written into levels that started clear.</summary>
    private static void Apply(byte[][] texture, int size, List<StagedLevel> staged, int texelBytes)
    {
        foreach (var s in staged)
        {
            int side = Math.Max(1, size >> s.Level);
            for (int row = 0; row < s.Height; row++)
                for (int x = 0; x < s.Width; x++)
                {
                    byte v = s.Data[(row * s.Width + x) * texelBytes];
                    for (int k = 1; k < texelBytes; k++) Assert.Equal(v, s.Data[(row * s.Width + x) * texelBytes + k]);
                    texture[s.Level][(s.Y + row) * side + s.X + x] = v;
                }
            GlyphLevels.Return(s);
        }
    }

    // Batches of glyphs ("x,y,w,h" separated by ';', batches by '|'), odd sizes and places among them.
    [Theory]
    [InlineData(16, "0,0,1,1")]
    [InlineData(16, "3,5,7,9|0,0,2,2|15,15,1,1")]
    [InlineData(32, "1,1,13,11|17,2,9,15;2,20,5,5|30,30,2,2")]
    [InlineData(64, "0,0,64,64|9,9,3,3")]
    [InlineData(8, "7,0,1,8|0,7,8,1|3,3,3,3")]
    public void Staged_copies_of_changed_rectangles_leave_every_level_as_a_whole_build_would(int size, string batches)
    {
        foreach (int texelBytes in new[] { 1, 2 })
        {
            var page = new GlyphLevels(size);
            var texture = Enumerable.Range(0, page.Count).Select(l => new byte[Math.Max(1, size >> l) * Math.Max(1, size >> l)]).ToArray();
            var expected = new byte[size * size];
            int seed = 0;
            foreach (var batch in batches.Split('|'))
            {
                foreach (var glyph in batch.Split(';'))
                {
                    var f = glyph.Split(',').Select(int.Parse).ToArray();
                    var cov = Coverage(f[2], f[3], ++seed);
                    page.Put(cov, f[0], f[1], f[2], f[3]);
                    for (int r = 0; r < f[3]; r++) cov.AsSpan(r * f[2], f[2]).CopyTo(expected.AsSpan((f[1] + r) * size + f[0]));
                }
                var staged = new List<StagedLevel>();
                page.Stage(texelBytes, firstOnly: false, staged);
                Assert.Equal(page.Count, staged.Count);
                Apply(texture, size, staged, texelBytes);
                var whole = WholeChain(expected, size);
                for (int l = 0; l < page.Count; l++)
                {
                    Assert.Equal(whole[l], texture[l]);
                    Assert.Equal(whole[l], page.Level(l).ToArray());
                }
            }
            Assert.False(page.Dirty);
        }
    }

    [Fact]
    public void A_staged_copy_stays_as_it_was_while_the_next_glyphs_are_copied_in()
    {
        // The worker copies the next glyphs into the page while the last copies are still being sent.
        var page = new GlyphLevels(16);
        page.Put(Enumerable.Repeat((byte)200, 16).ToArray(), 4, 4, 4, 4);
        var staged = new List<StagedLevel>();
        page.Stage(1, firstOnly: false, staged);
        var before = staged.Select(s => s.Data.AsSpan(0, s.Texels).ToArray()).ToArray();
        page.Put(Enumerable.Repeat((byte)9, 16).ToArray(), 4, 4, 4, 4);
        var next = new List<StagedLevel>();
        page.Stage(1, firstOnly: false, next);
        for (int i = 0; i < staged.Count; i++) Assert.Equal(before[i], staged[i].Data.AsSpan(0, staged[i].Texels).ToArray());
        Assert.All(before[0], b => Assert.Equal(200, b));
        Assert.All(next[0].Data.AsSpan(0, next[0].Texels).ToArray(), b => Assert.Equal(9, b));
        // Nothing changed since: nothing more to send.
        var none = new List<StagedLevel>();
        page.Stage(1, firstOnly: false, none);
        Assert.Empty(none);
    }

    [Fact]
    public void Without_access_to_the_smaller_levels_only_the_first_is_staged_but_all_are_kept()
    {
        var page = new GlyphLevels(8);
        page.Put(Enumerable.Repeat((byte)255, 4).ToArray(), 0, 0, 2, 2);
        var staged = new List<StagedLevel>();
        page.Stage(1, firstOnly: true, staged);
        Assert.Equal(0, Assert.Single(staged).Level);
        Assert.Equal(255, page.Level(1)[0]);
        Assert.Equal(64, page.Level(2)[0]);
    }

    /// <summary>A page the way the atlas keeps one short: grown as glyphs land lower, its texture then made again from the kept levels.</summary>
    private sealed class ShortPage(int size, int rows)
    {
        public readonly GlyphLevels Levels = new(size, rows);
        public byte[][] Texture = Array.Empty<byte[]>();
        public int TexturesMade;

        public void Grow(int bottom)
        {
            if (!Levels.Grow(bottom) && TexturesMade > 0) return;
            Texture = Enumerable.Range(0, Levels.Count).Select(l => Levels.Level(l).ToArray()).ToArray();
            TexturesMade++;
        }
    }

    /// <summary>Each level of the short page holds the full page's top rows, and the full page is clear below them.</summary>
    private static void AssertTopOf(GlyphLevels full, GlyphLevels page, byte[][]? texture = null)
    {
        Assert.Equal(full.Count, page.Count);
        for (int l = 0; l < full.Count; l++)
        {
            int held = page.LevelWidth(l) * page.LevelHeight(l);
            Assert.Equal(full.Level(l)[..held].ToArray(), page.Level(l).ToArray());
            Assert.True(full.Level(l)[held..].IndexOfAnyExcept((byte)0) < 0, $"level {l} has coverage below the short page's rows");
            if (texture is not null) Assert.Equal(page.Level(l).ToArray(), texture[l]);
        }
    }

    private static (int X, int Y, int W, int H)[] Glyphs(string batch) =>
        batch.Split(';').Select(g => g.Split(',').Select(int.Parse).ToArray()).Select(f => (f[0], f[1], f[2], f[3])).ToArray();

    // Pages of a size starting with some rows; batches of glyphs ("x,y,w,h" by ';', batches by '|'), each
    // landing lower grows the page, by one doubling or several, up to the full square.
    [Theory]
    [InlineData(64, 8, "0,0,5,6|3,7,9,2|10,20,7,30", 64)]
    [InlineData(64, 16, "1,1,6,6;40,14,9,9|0,33,64,2", 64)]
    [InlineData(32, 1, "0,0,1,1|5,1,3,1|2,3,4,1|0,30,32,2", 32)]
    [InlineData(128, 4, "2,2,7,1|60,2,9,60", 64)]
    [InlineData(16, 16, "7,0,1,16|0,7,16,1", 16)]
    public void A_page_grown_under_placed_and_staged_glyphs_equals_a_full_page_at_every_level(int size, int rows, string batches, int endRows)
    {
        foreach (int texelBytes in new[] { 1, 2 })
        {
            var page = new ShortPage(size, rows);
            page.Grow(0);
            var full = new GlyphLevels(size);
            var fullTexture = Enumerable.Range(0, full.Count).Select(l => new byte[full.LevelWidth(l) * full.LevelHeight(l)]).ToArray();
            var expected = new byte[size * size];
            int seed = 0;
            foreach (var batch in batches.Split('|'))
            {
                var glyphs = Glyphs(batch);
                // Placed first, all on the main thread, then copied in and staged as a worker does.
                foreach (var g in glyphs) page.Grow(g.Y + g.H);
                foreach (var g in glyphs)
                {
                    var cov = Coverage(g.W, g.H, ++seed);
                    page.Levels.Put(cov, g.X, g.Y, g.W, g.H);
                    full.Put(cov, g.X, g.Y, g.W, g.H);
                    for (int r = 0; r < g.H; r++) cov.AsSpan(r * g.W, g.W).CopyTo(expected.AsSpan((g.Y + r) * size + g.X));
                }
                var staged = new List<StagedLevel>();
                page.Levels.Stage(texelBytes, firstOnly: false, staged);
                Apply(page.Texture, size, staged, texelBytes);
                var fullStaged = new List<StagedLevel>();
                full.Stage(texelBytes, firstOnly: false, fullStaged);
                Apply(fullTexture, size, fullStaged, texelBytes);
                AssertTopOf(full, page.Levels, page.Texture);
            }
            Assert.Equal(endRows, page.Levels.Rows);
            var whole = WholeChain(expected, size);
            for (int l = 0; l < full.Count; l++) Assert.Equal(whole[l], full.Level(l).ToArray());
            Assert.True(page.Levels.Bytes <= full.Bytes);
        }
    }

    // When the page grows against a round of glyphs: after they were copied in but before the levels were
    // worked out, after staging, or with some of the staged copies sent to the old texture.
    [Theory]
    [InlineData("put", 0)]
    [InlineData("staged", 0)]
    [InlineData("sent", 1)]
    [InlineData("sent", 4)]
    public void A_staging_round_in_flight_while_the_page_grows_ends_right(string when, int sentBefore)
    {
        const int size = 64;
        var page = new ShortPage(size, 8);
        page.Grow(0);
        var full = new GlyphLevels(size);
        var first = Coverage(12, 6, 1);
        page.Levels.Put(first, 3, 1, 12, 6);
        full.Put(first, 3, 1, 12, 6);
        var staged = new List<StagedLevel>();
        if (when == "put") page.Grow(40);
        page.Levels.Stage(1, firstOnly: false, staged);
        full.Stage(1, firstOnly: false, new List<StagedLevel>());
        if (when == "staged") page.Grow(40);
        if (when == "sent")
        {
            Apply(page.Texture, size, staged.GetRange(0, sentBefore), 1);
            staged.RemoveRange(0, sentBefore);
            page.Grow(40);
        }
        // The rest of the round reaches the new, taller texture, then the glyph that grew the page is put on.
        Apply(page.Texture, size, staged, 1);
        AssertTopOf(full, page.Levels, page.Texture);
        var second = Coverage(20, 9, 2);
        page.Levels.Put(second, 30, 31, 20, 9);
        full.Put(second, 30, 31, 20, 9);
        var next = new List<StagedLevel>();
        page.Levels.Stage(1, firstOnly: false, next);
        Apply(page.Texture, size, next, 1);
        full.Stage(1, firstOnly: false, new List<StagedLevel>());
        Assert.Equal(64, page.Levels.Rows);
        Assert.Equal(2, page.TexturesMade);
        AssertTopOf(full, page.Levels, page.Texture);
    }

    [Fact]
    public void A_page_grows_only_when_a_glyph_lands_below_its_rows_and_never_past_its_width()
    {
        var page = new GlyphLevels(32, 4);
        Assert.Equal(32 * 4 + 16 * 2 + 8 + 4 + 2 + 1, page.Bytes);
        Assert.False(page.Grow(4));
        Assert.True(page.Grow(5));
        Assert.Equal(8, page.Rows);
        Assert.True(page.Grow(17));
        Assert.Equal(32, page.Rows);
        Assert.Throws<ArgumentOutOfRangeException>(() => page.Grow(33));
    }
}
