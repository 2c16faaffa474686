using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class SharedShelvesTests
{
    private sealed class Page(int size)
    {
        public readonly GlyphLevels Levels = new(size);
        public bool Freed;
    }

    private const int Padding = FontAtlas.GlyphPadding;

    /// <summary>Glyph sizes of display titles at 48 to 128 px, a few each, as a growing title asks for them.</summary>
    private static readonly (int Atlas, int W, int H)[] Glyphs =
    [
        (0, 30, 40), (0, 34, 35), (0, 12, 38), (1, 43, 43), (1, 41, 50), (0, 29, 41), (2, 51, 52), (2, 55, 49),
        (3, 94, 80), (3, 80, 86), (3, 75, 89), (1, 9, 44), (2, 60, 61), (3, 88, 90), (3, 97, 79), (3, 70, 91),
        (3, 81, 88), (3, 79, 85), (3, 90, 92), (0, 33, 39), (3, 62, 87), (3, 85, 84), (2, 1, 1),
    ];

    private static byte[] Coverage(int width, int height, int seed)
    {
        var bytes = new byte[width * height];
        new System.Random(seed).NextBytes(bytes);
        // Glyphs are ink inside clear corners more often than not; a clear edge row keeps that in the mix.
        for (int x = 0; x < width; x++) bytes[x] = 0;
        return bytes;
    }

    private static void StageAll(IEnumerable<GlyphLevels> pages)
    {
        foreach (var p in pages)
        {
            var staged = new List<StagedLevel>();
            p.Stage(1, firstOnly: false, staged);
            foreach (var s in staged) GlyphLevels.Return(s);
        }
    }

    [Fact]
    public void Glyphs_on_shared_rows_sample_in_the_first_three_levels_as_on_pages_of_their_own()
    {
        const int size = 512;
        var rows = new SharedRows<Page>(s => new Page(s), p => p.Freed = true);
        var users = Enumerable.Range(0, 4).Select(_ => new object()).ToArray();
        var shelves = users.Select(u => new SharedShelves<Page>(rows, u)).ToArray();
        // What each atlas had before: pages of its own, filled shelf by shelf.
        var own = users.Select(_ => new List<(ShelfSpace Space, GlyphLevels Levels)>()).ToArray();
        var placed = new List<(int Atlas, GlyphLevels Own, int OwnX, int OwnY, GlyphLevels Shared, int X, int Y, int W, int H)>();
        int seed = 0;
        foreach (var (atlas, w, h) in Glyphs)
        {
            int pw = w + 2 * Padding, ph = h + 2 * Padding;
            (int X, int Y) at = default;
            var mine = own[atlas].FirstOrDefault(p => p.Space.TryPlace(pw, ph, out at));
            if (mine.Space is null)
            {
                mine = (new ShelfSpace(size, size), new GlyphLevels(size));
                own[atlas].Add(mine);
                Assert.True(mine.Space.TryPlace(pw, ph, out at));
            }
            var (page, x, y) = shelves[atlas].Place(pw, ph, size);
            Assert.Equal(at.X, x);
            Assert.Equal(at.Y % SharedRows<Page>.Align, y % SharedRows<Page>.Align);
            var cov = Coverage(w, h, ++seed);
            mine.Levels.Put(cov, at.X + Padding, at.Y + Padding, w, h);
            page.Levels.Put(cov, x + Padding, y + Padding, w, h);
            placed.Add((atlas, mine.Levels, at.X + Padding, at.Y + Padding, page.Levels, x + Padding, y + Padding, w, h));
        }
        // Four atlases that had five pages of their own now share fewer.
        Assert.Equal(5, own.Sum(o => o.Count));
        Assert.Equal(2, rows.PageCount);
        StageAll(own.SelectMany(o => o.Select(p => p.Levels)));
        StageAll(rows.Pages.Select(p => p.Page.Levels));

        foreach (var g in placed)
            for (int level = 0; level <= 2; level++)
            {
                var mine = g.Own.Level(level);
                var shared = g.Shared.Level(level);
                int side = size >> level;
                // Every texel a bilinear lookup inside the glyph's box reads at this level, wrapping at the edges.
                for (int ty = (g.OwnY >> level) - 1; ty <= (g.OwnY + g.H - 1 >> level) + 1; ty++)
                    for (int tx = (g.OwnX >> level) - 1; tx <= (g.OwnX + g.W - 1 >> level) + 1; tx++)
                    {
                        int sy = ty + (g.Y - g.OwnY >> level);
                        byte expected = mine[(ty + side) % side * side + (tx + side) % side];
                        byte got = shared[(sy + side) % side * side + (tx + side) % side];
                        Assert.True(expected == got, $"atlas {g.Atlas} glyph at ({g.OwnX}, {g.OwnY}) level {level} texel ({tx}, {ty}): {got}, on a page of its own {expected}");
                    }
            }
    }

    [Fact]
    public void Shelves_get_rows_that_start_alike_modulo_four_and_no_two_overlap()
    {
        var rows = new SharedRows<Page>(s => new Page(s), p => p.Freed = true);
        var taken = new List<(Page Page, int Row, int Height)>();
        var user = new object();
        // (height, row of the imagined shelf)
        foreach (var (height, imagined) in new[] { (48, 0), (44, 48), (57, 0), (101, 57), (200, 158), (90, 3), (9, 1), (100, 2) })
        {
            var (page, row) = rows.Take(user, 512, height, imagined);
            Assert.Equal(imagined % 4, row % 4);
            Assert.InRange(row + height, height, 512);
            foreach (var t in taken.Where(t => t.Page == page))
                Assert.True(row >= t.Row + t.Height || row + height <= t.Row, $"rows {row}+{height} overlap {t.Row}+{t.Height}");
            taken.Add((page, row, height));
        }
        // 649 rows asked for and at most 3 lost to each start: two pages, the second made once the first was full.
        Assert.Equal(2, rows.PageCount);
        // Another size has pages of its own.
        Assert.NotSame(taken[0].Page, rows.Take(user, 1024, 10, 0).Page);
    }

    [Fact]
    public void A_shared_page_is_freed_when_its_last_user_leaves_and_not_before()
    {
        var rows = new SharedRows<Page>(s => new Page(s), p => p.Freed = true);
        var a = new SharedShelves<Page>(rows, "a");
        var b = new SharedShelves<Page>(rows, "b");
        var first = a.Place(60, 50, 512).Page;
        Assert.Same(first, b.Place(60, 40, 512).Page);
        // A user that reached a second page of its own layout still shares the real one.
        for (int i = 0; i < 80; i++) a.Place(100, 100, 512);
        Assert.True(a.ImaginedPages > 1);
        var pages = rows.Pages.Select(p => p.Page).ToArray();
        a.Clear();
        Assert.False(first.Freed);
        Assert.All(pages.Where(p => p != first), p => Assert.True(p.Freed));
        Assert.Equal(1, rows.PageCount);
        b.Clear();
        Assert.True(first.Freed);
        Assert.Equal(0, rows.PageCount);
        // After leaving, a layout starts again from nothing.
        var again = a.Place(60, 50, 512);
        Assert.Equal((0, 0), (again.X, again.Y));
    }

    [Fact]
    public void Shelves_opened_after_the_first_compile_nothing_on_the_thread_that_places()
    {
        // A display atlas places its first glyphs as a screen opens and more in play, where code compiled
        // for the first time costs the frame: growing its layout past a few shelves must run nothing new.
        var rows = new SharedRows<Page>(s => new Page(s), p => p.Freed = true);
        var opening = new SharedShelves<Page>(rows, "opening");
        var inPlay = new SharedShelves<Page>(rows, "in play");
        // The opening: two shelves on a page, a glyph onto one of them, a second shared page.
        opening.Place(80, 90, 512);
        opening.Place(70, 60, 512);
        opening.Place(60, 88, 512);
        for (int i = 0; i < 6; i++) opening.Place(120, 100, 512);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        // Play: a title's glyphs onto dozens of shelves over several pages of its own and several shared ones.
        for (int i = 0; i < 60; i++) inPlay.Place(75 + i % 7 * 9, 60 + i % 5 * 11, 512);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(inPlay.ImaginedPages > 1);
        Assert.True(rows.PageCount > 2);
        Assert.Equal(0, compiled);
    }
}
