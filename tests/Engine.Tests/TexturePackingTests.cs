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

    // Steps on one space, asked as a full page or as plain shelves: 'P' places W x H and expects it at X, Y; 'F' expects no room for W x H; 'R' gives back W x H at X, Y.
    public static TheoryData<string, int, int, bool, (char, int, int, int, int)[]> FullPageScripts => new()
    {
        // Effects made a step larger one after another, each opening a taller shelf: the page reaches its
        // bottom with room beside the last shelf, which the next one takes by making that shelf taller.
        { "growing effects, packed full", 1024, 512, true, new[] { ('P', 93, 108, 0, 0), ('P', 138, 138, 0, 108), ('P', 108, 108, 93, 0),
            ('P', 158, 158, 0, 246), ('R', 108, 108, 93, 0), ('P', 203, 203, 158, 246), ('P', 203, 200, 361, 246), ('P', 40, 40, 0, 449) } },
        { "growing effects, shelves kept", 1024, 512, false, new[] { ('P', 93, 108, 0, 0), ('P', 138, 138, 0, 108), ('P', 108, 108, 93, 0),
            ('P', 158, 158, 0, 246), ('R', 108, 108, 93, 0), ('F', 203, 203, 0, 0) } },
        // A low one goes beside a tall one once no shelf of its height can be opened, on the lowest shelf that takes it.
        { "low beside tall, packed full", 256, 128, true, new[] { ('P', 100, 100, 0, 0), ('P', 256, 28, 0, 100), ('P', 40, 20, 100, 0),
            ('P', 116, 90, 140, 0), ('F', 1, 1, 0, 0) } },
        { "low beside tall, shelves kept", 256, 128, false, new[] { ('P', 100, 100, 0, 0), ('P', 256, 28, 0, 100), ('F', 40, 20, 0, 0) } },
        // The last shelf grows only into rows the page has, and only where it has room across.
        { "growth stops at the bottom", 256, 128, true, new[] { ('P', 256, 100, 0, 0), ('P', 100, 20, 0, 100), ('F', 50, 29, 0, 0),
            ('P', 50, 28, 100, 100), ('P', 100, 10, 150, 100), ('F', 7, 1, 0, 0), ('P', 6, 28, 250, 100) } },
        // While a new shelf fits, places are those of plain shelves.
        { "room left, same as plain", 256, 128, true, new[] { ('P', 60, 40, 0, 0), ('P', 60, 10, 0, 40), ('P', 60, 40, 60, 0), ('P', 60, 19, 0, 50), ('P', 60, 20, 120, 0) } },
    };

    [Theory]
    [MemberData(nameof(FullPageScripts))]
    public void A_full_page_takes_what_fits_beside_its_shelves(string name, int width, int height, bool full, (char, int, int, int, int)[] steps)
    {
        var space = new ShelfSpace(width, height);
        for (int i = 0; i < steps.Length; i++)
        {
            var (op, w, h, x, y) = steps[i];
            if (op == 'R') { space.Release(x, y, w, h); continue; }
            (int X, int Y) at;
            bool placed = full ? space.TryPlaceFull(w, h, out at) : space.TryPlace(w, h, out at);
            Assert.True(op == 'P' == placed, $"{name}: step {i} ({w}x{h}) placed {placed}");
            if (placed) Assert.True((x, y) == at, $"{name}: step {i} ({w}x{h}) at {at}, expected {(x, y)}");
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    [InlineData(true, 3)]
    [InlineData(false, 4)]
    public void Room_handed_out_stays_inside_the_page_and_never_overlaps(bool sorted, int seed)
    {
        // Sprites come and go as in play, a page packed until nothing more fits.
        var random = new System.Random(seed);
        var space = new ShelfSpace(SpritePages.PageWidth, SpritePages.PageHeight, sorted);
        var live = new List<(int X, int Y, int W, int H)>();
        int placed = 0, refused = 0;
        for (int step = 0; step < 4000; step++)
        {
            if (live.Count > 0 && random.Next(3) == 0)
            {
                var gone = live[random.Next(live.Count)];
                live.Remove(gone);
                space.Release(gone.X, gone.Y, gone.W, gone.H);
                continue;
            }
            int w = 8 + random.Next(SpritePages.MaxSlotWidth - 8), h = 8 + (int)(Math.Pow(random.NextDouble(), 2) * (SpritePages.MaxSlotHeight - 8));
            // As a page is asked: first as plain shelves, then as a full page.
            (int X, int Y) at;
            if (!(random.Next(2) == 0 ? space.TryPlace(w, h, out at) : space.TryPlaceFull(w, h, out at)) && !space.TryPlaceFull(w, h, out at)) { refused++; continue; }
            var cell = (at.X, at.Y, w, h);
            Assert.True(at.X >= 0 && at.Y >= 0 && at.X + w <= space.Width && at.Y + h <= space.Height, $"{cell} leaves the page");
            Assert.DoesNotContain(live, c => Overlap(c, cell));
            live.Add(cell);
            placed++;
        }
        Assert.True(placed > 100 && refused > 100, $"{placed} placed, {refused} refused: the page was not filled");
    }

    [Theory]
    // The first page has room only packed full: a page with room on plain shelves is taken first.
    [InlineData(true, true, 1, 0, 400)]
    [InlineData(true, false, 1, 0, 400)]
    // No page has room on plain shelves: the first that takes it packed full, in play; none while a screen opens.
    [InlineData(false, true, 0, 300, 0)]
    [InlineData(false, false, -1, 0, 0)]
    public void A_sprite_goes_packed_full_on_a_page_only_when_none_has_room_on_its_shelves(bool secondHasRoom, bool packFull, int page, int x, int y)
    {
        static SpritePages.Page Page() => new() { Space = new ShelfSpace(SpritePages.PageWidth, SpritePages.PageHeight) };
        var first = Page();
        Assert.True(first.Space.TryPlace(300, 200, out _) && first.Space.TryPlace(1024, 312, out _));
        var second = Page();
        Assert.True(second.Space.TryPlace(1024, secondHasRoom ? 400 : 480, out _) && (secondHasRoom || second.Space.TryPlace(1024, 32, out _)));
        var pages = new List<SpritePages.Page> { first, second };

        var found = SpritePages.WithRoom(pages, new HashSet<SpritePages.Page>(), 100, 60, packFull, out var at);

        Assert.Same(page < 0 ? null : pages[page], found);
        if (found is not null) Assert.Equal((x, y), at);
        // A page being compacted is passed over.
        Assert.Null(SpritePages.WithRoom(pages, new HashSet<SpritePages.Page> { first, second }, 100, 60, packFull, out _));
    }
}
