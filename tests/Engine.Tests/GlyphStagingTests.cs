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
    // Pages larger than the rows first held: glyphs further down make every level hold more rows.
    [InlineData(256, "0,0,40,40|3,70,30,50;200,60,50,8|5,200,9,56|255,255,1,1")]
    [InlineData(128, "0,63,4,1|0,64,1,1|127,0,1,128")]
    [InlineData(512, "1,1,30,30;480,20,32,44|7,129,17,33|511,300,1,1")]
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

    // (page side, lowest row a glyph reaches, first-level rows held): the rows held double from the first few.
    [Theory]
    [InlineData(512, 1, 64)]
    [InlineData(512, 64, 64)]
    [InlineData(512, 65, 128)]
    [InlineData(512, 84, 128)]
    [InlineData(512, 183, 256)]
    [InlineData(512, 300, 512)]
    [InlineData(32, 1, 32)]
    [InlineData(1024, 600, 1024)]
    public void A_page_holds_only_the_rows_its_glyphs_reach_at_every_level(int size, int lowest, int rows)
    {
        var page = new GlyphLevels(size);
        Assert.Equal(0, page.Bytes);
        page.Put(new byte[] { 255 }, size - 1, lowest - 1, 1, 1);
        Assert.Equal(rows, page.HeldRows);
        long bytes = 0;
        for (int l = 0; l < page.Count; l++)
        {
            int side = Math.Max(1, size >> l);
            // Each level holds every row over a held row of the first, however it rounds.
            bytes += (long)side * Math.Min(side, (rows + (1 << l) - 1) >> l);
        }
        Assert.Equal(bytes, page.Bytes);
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
}
