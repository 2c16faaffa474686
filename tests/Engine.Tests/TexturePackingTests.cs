using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class TexturePackingTests
{
    private static bool Overlap((int X, int Y, int W, int H) a, (int X, int Y, int W, int H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    public static TheoryData<string, (int, int)[]> GlyphSets => new()
    {
        // A few glyphs taller than the line (accented capitals, brackets): the case that overran a fixed-size atlas.
        { "few tall", new[] { (40, 70), (38, 71), (20, 75) } },
        { "one", new[] { (12, 12) } },
        { "with empty glyphs", new[] { (0, 0), (30, 40), (0, 0), (25, 41) } },
        { "many mixed", Enumerable.Range(0, 600).Select(i => (10 + i * 7 % 40, 12 + i * 13 % 50)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(GlyphSets))]
    public void Every_glyph_lies_inside_the_atlas_with_its_border_and_none_overlap(string name, (int, int)[] sizes)
    {
        const int pad = 4;
        var at = new (int X, int Y)[sizes.Length];
        var (width, height) = ShelfPacker.Pack(sizes, pad, at);
        var cells = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w == 0 || h == 0) continue;
            var cell = (at[i].X - pad, at[i].Y - pad, w + 2 * pad, h + 2 * pad);
            Assert.True(cell.Item1 >= 0 && cell.Item2 >= 0 && cell.Item1 + cell.Item3 <= width && cell.Item2 + cell.Item4 <= height, $"{name}: glyph {i} leaves the atlas");
            Assert.DoesNotContain(cells, c => Overlap(c, cell));
            cells.Add(cell);
        }
        Assert.True(width <= ShelfPacker.MaxWidth && (width & (width - 1)) == 0, $"{name}: width {width} is not a power of two");
    }

    [Fact]
    public void Shelf_space_hands_out_disjoint_room_until_full_and_reuses_room_given_back()
    {
        var space = new ShelfSpace(256, 128);
        var given = new List<(int X, int Y, int W, int H)>();
        while (space.TryPlace(60, 40, out var at)) given.Add((at.X, at.Y, 60, 40));
        Assert.Equal(12, given.Count); // four a shelf, three shelves
        for (int i = 0; i < given.Count; i++)
            for (int j = i + 1; j < given.Count; j++) Assert.False(Overlap(given[i], given[j]));

        var back = given[5];
        space.Release(back.X, back.Y, back.W, back.H);
        Assert.True(space.TryPlace(50, 35, out var reused));
        Assert.Equal((back.X, back.Y), reused);
        // Room far taller than asked is kept for something that fills it better.
        space.Release(given[0].X, given[0].Y, given[0].W, given[0].H);
        Assert.False(space.TryPlace(60, 10, out _));
        Assert.False(space.TryPlace(300, 10, out _));
    }

    [Fact]
    public void A_page_kept_as_the_spare_starts_with_all_its_room_free()
    {
        // An emptied page is kept and used again; shelves or room given back left over from its last use
        // would waste it or hand out the same room twice.
        var space = new ShelfSpace(256, 128);
        Assert.True(space.TryPlace(200, 100, out _));
        space.Release(0, 0, 200, 100);
        space.Reset();
        Assert.True(space.TryPlace(256, 128, out var whole));
        Assert.Equal((0, 0), whole);
        Assert.False(space.TryPlace(10, 10, out _));
    }
}
