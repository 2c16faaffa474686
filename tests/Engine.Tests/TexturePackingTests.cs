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

    // The sprites a home screen keeps after a game, toured screens closed (from a smoke session's end): 2.8
    // pages' worth of room on three part-filled pages, which a page fewer holds when packed tallest first.
    private static readonly (int, int)[] HomeSprites = { (298, 98), (488, 83), (83, 83), (83, 83), (83, 83), (83, 83), (83, 83), (93, 83), (238, 58), (83, 83), (68, 53), (133, 53), (73, 73), (148, 25), (153, 30), (173, 173), (46, 46), (98, 38), (178, 58), (398, 63), (68, 53), (63, 63), (388, 83), (44, 86), (173, 123), (68, 48), (128, 58), (138, 28), (178, 158), (68, 83), (68, 173), (64, 40), (158, 153), (83, 83), (158, 153), (78, 34), (83, 34), (198, 148), (188, 33), (68, 78), (61, 61), (103, 118), (183, 133), (228, 173), (148, 48), (43, 158), (123, 88), (158, 118), (48, 123), (178, 173), (158, 118), (58, 243), (188, 168), (248, 83), (218, 83), (218, 83) };

    public static TheoryData<string, (int, int)[], int> PageSets => new()
    {
        { "home sprites", HomeSprites, 2 },
        { "none", Array.Empty<(int, int)>(), 0 },
        { "one page of squares", Enumerable.Repeat((128, 128), 32).ToArray(), 1 },
        { "a square more", Enumerable.Repeat((128, 128), 33).ToArray(), 2 },
        // Low sprites share the shelves that tall ones opened: no shelf of its own for each height.
        { "mixed heights", Enumerable.Range(0, 48).Select(i => (120, 100 - 2 * i)).ToArray(), 1 },
        { "larger than a page", new[] { (10, 10), (2000, 10) }, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(PageSets))]
    public void Sprites_given_tallest_first_fill_as_few_pages_as_their_shelves_allow(string name, (int, int)[] sizes, int pages)
    {
        var sorted = sizes.OrderByDescending(s => s.Item2).ThenByDescending(s => s.Item1);
        Assert.True(pages == SpritePages.PagesFor(sorted), name);
    }
}
