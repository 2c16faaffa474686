/*
 * Tests how PanelCover finds the quads, or the parts of them, that a later opaque panel hides, and
 * how OpaqueArt finds the opaque rectangle of a sprite's art. A culling test builds a list of draw
 * commands, runs Find over it with the view's matrix, and only then asks Hides, Hole or Bands
 * about commands by their index in that same list. The expected numbers rest on the sheet's opaque
 * rectangle drawn in by a margin of 4 window pixels, which is 16 canvas units at this view's
 * scale. The case tables carry a text that names the failing row.
 */
using System.Numerics;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class PanelCoverTests
{
    // The canvas at a quarter of its size (0.25 window pixels a unit, y flipped), as CanvasView maps it.
    private static readonly CanvasView View = new(370, 480);
    private static readonly Color Cream = new(1f, 0.95f, 0.85f, 1f), Orange = new(1f, 0.6f, 0.2f, 1f);

    private static Sprite Art(string name, float width, float height, Action<VectorArt> draw)
    {
        var art = new VectorArt();
        draw(art);
        return new Sprite(name, width, height, art);
    }

    // A popup's sheet: rounded, opaque, with an opaque rim (its opaque rectangle reaches the arcs' middles: 16.4 units in).
    private static readonly Sprite Sheet = Art("sheet", 900, 1200, a => a.RoundedRect(new Rect(0, 0, 900, 1200), 56, Cream, Color.white, Orange, 10));
    /// <summary>
    /// The rim is 60 wide and half transparent, so only the fill 60 units in is opaque. Placed at x
    /// 90 and with the margin, that starts at 90 + 60 + 16 = 166, which is why a tile at 130 stays
    /// drawn and one at 170 is hidden.
    /// </summary>
    private static readonly Sprite SheetThinRim = Art("sheet_rim", 900, 1200, a => a.RoundedRect(new Rect(0, 0, 900, 1200), 56, Cream, stroke: Orange.WithAlpha(0.5f), strokeWidth: 60));
    /// <summary>
    /// At 0.9 alpha no part of the fill is opaque, so a sheet of this art must hide nothing.
    /// </summary>
    private static readonly Sprite Veil = Art("veil", 900, 1200, a => a.RoundedRect(new Rect(0, 0, 900, 1200), 56, Cream.WithAlpha(0.9f)));
    private static readonly Sprite Card = Art("card", 100, 100, a => a.RoundedRect(new Rect(0, 0, 100, 100), 8, Cream));
    private static readonly Sprite Tile = new("tile", 100, 100, new VectorArt().Circle(new Vector2(50, 50), 50, Orange));

    /// <summary>
    /// With no sprite given the quad takes Tile, so an untextured command can't be made here;
    /// Backdrop and Dim build theirs directly for that reason.
    /// </summary>
    private static DrawCommand Quad(Rect rect, Sprite? sprite = null, float alpha = 1f, float fill = 1f, Matrix3x2? transform = null, bool sliced = false) => new()
    {
        Kind = DrawCommandKind.Sprite, Rect = rect, Color = new Color(1, 1, 1, alpha), Fill = fill, Sliced = sliced,
        Transform = transform ?? Matrix3x2.Identity, Sprite = sprite ?? Tile,
    };

    // The sheet in the canvas: x 90..990, y 360..1560; its quads' pixels are kept off its edge by the margin (16 units here).
    private static readonly Rect Placed = new(90, 360, 900, 1200);
    private static DrawCommand Panel(Sprite? art = null, float alpha = 1f, float fill = 1f, Matrix3x2? transform = null, bool sliced = false) =>
        Quad(Placed, art ?? Sheet, alpha, fill, transform, sliced);
    /// <summary>
    /// Spans x 200..800 and y 500..1100, well within the sheet's opaque part less the margin
    /// (122.4..957.6 by 392.4..1527.6). When it stays drawn, the cause is the sheet or the order,
    /// not the tile's place.
    /// </summary>
    private static readonly DrawCommand Inside = Quad(new Rect(200, 500, 600, 600));
    /// <summary>
    /// The clip spans the whole canvas and cuts nothing off, so the cases with it test only what an
    /// open clip does.
    /// </summary>
    private static readonly DrawCommand Push = new() { Kind = DrawCommandKind.PushClip, Clip = new Rect(0, 0, 1080, 1920) };
    private static readonly DrawCommand Pop = new() { Kind = DrawCommandKind.PopClip };

    /// <summary>
    /// The numbers are the indexes Hides must report. The tile over the smoothed rim starts at x
    /// 110, past the opaque edge at 106.4 but short of 122.4. The small card's opaque part less the
    /// margin is x 517.4..542.6 and would hold its tile at 520..540, so the card's size, 15 window
    /// pixels, is what rules it out. The ninth card spans x 730..1070, y 1290..1910 and hides the
    /// second tile; with eight cards nothing lies over that tile.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int[]> Lists => new()
    {
        { "a tile under the sheet", new[] { Inside, Panel() }, new[] { 0 } },
        { "a tile under the sheet, inside a clip", new[] { Push, Inside, Pop, Panel() }, new[] { 1 } },
        { "a tile under a dimmed backdrop and the sheet", new[] { Inside, Quad(new Rect(0, 0, 1080, 1920), alpha: 0.6f), Panel() }, new[] { 0 } },
        { "a tile drawn after the sheet", new[] { Panel(), Inside }, new int[0] },
        { "a tile partly past the sheet's side", new[] { Quad(new Rect(95, 500, 100, 100)), Panel() }, new int[0] },
        { "a tile in the sheet's rounded corner", new[] { Quad(new Rect(92, 1530, 26, 26)), Panel() }, new int[0] },
        { "a tile within the sheet but over its smoothed rim", new[] { Quad(new Rect(110, 500, 100, 100)), Panel() }, new int[0] },
        { "a tile just inside the margin", new[] { Quad(new Rect(124, 394, 100, 100)), Panel() }, new[] { 0 } },
        { "a tile in a translucent rim", new[] { Quad(new Rect(130, 500, 100, 100)), Panel(SheetThinRim) }, new int[0] },
        { "a tile within a translucent rim", new[] { Quad(new Rect(170, 500, 100, 100)), Panel(SheetThinRim) }, new[] { 0 } },
        { "a sheet of translucent art", new[] { Inside, Panel(Veil) }, new int[0] },
        { "a sheet fading in", new[] { Inside, Panel(alpha: 0.99f) }, new int[0] },
        { "a sheet partly filled", new[] { Inside, Panel(fill: 0.9f) }, new int[0] },
        { "a sheet turned a little", new[] { Inside, Panel(transform: Matrix3x2.CreateRotation(0.01f, new Vector2(540, 960))) }, new int[0] },
        { "a sheet scaling in, axis-aligned", new[] { Quad(new Rect(400, 800, 200, 200)), Panel(transform: Matrix3x2.CreateScale(0.8f, new Vector2(540, 960))) }, new[] { 0 } },
        { "a sheet drawn sliced", new[] { Inside, Panel(sliced: true) }, new int[0] },
        { "a sheet inside a clip", new[] { Inside, Push, Panel(), Pop }, new int[0] },
        { "a sheet after a pop with no clip open", new[] { Inside, Pop, Panel() }, new[] { 0 } },
        { "a card too small to be worth checking", new[] { Quad(new Rect(520, 940, 20, 20)), Quad(new Rect(500, 920, 60, 60), Card) }, new int[0] },
        { "round art has no opaque rectangle", new[] { Quad(new Rect(520, 940, 20, 20)), Quad(new Rect(90, 360, 900, 900), Tile) }, new int[0] },
        { "two tiles and two sheets", new[] { Inside, Panel(), Quad(new Rect(300, 600, 100, 100)), Quad(new Rect(0, 0, 50, 50)), Panel() }, new[] { 0, 2 } },
        // Eight panels are kept: the first of nine found gives way, the others still hide what lies under them.
        { "tiles under the first and the last of nine cards", new[] { Quad(new Rect(60, 60, 100, 100)), Quad(new Rect(800, 1400, 100, 100)) }.Concat(Cards(9)).ToArray(), new[] { 1 } },
        { "tiles under the first and the last of eight cards", new[] { Quad(new Rect(60, 60, 100, 100)), Quad(new Rect(800, 1400, 100, 100)) }.Concat(Cards(8)).ToArray(), new[] { 0 } },
    };

    // Cards in rows of three from the canvas's corner, each a ninth of it.
    private static IEnumerable<DrawCommand> Cards(int count) =>
        Enumerable.Range(0, count).Select(k => Quad(new Rect(k % 3 * 360 + 10, k / 3 * 640 + 10, 340, 620), Card));

    [Theory]
    [MemberData(nameof(Lists))]
    public void Quads_wholly_under_a_later_opaque_panel_are_not_drawn(string what, DrawCommand[] items, int[] hidden)
    {
        var cover = new PanelCover();
        cover.Find(items, View.CanvasToWindow, View.CanvasPixels);
        // Clip commands are left out, as they paint nothing. A quad's own transform stands to the
        // left of the view's because System.Numerics applies the leftmost factor first.
        var found = Enumerable.Range(0, items.Length)
            .Where(i => items[i].Kind == DrawCommandKind.Sprite && cover.Hides(i, items[i].Transform * View.CanvasToWindow, items[i].Rect))
            .ToArray();
        Assert.True(hidden.SequenceEqual(found), $"{what}: hidden [{string.Join(", ", found)}]");
    }

    /// <summary>
    /// A border of 0.2 grows the quad from x 130..230 to 110..250, and 110 is short of 122.4, where
    /// the covered part starts. Its lowest y goes from 420 to 400, still above 392.4, so the side
    /// alone decides.
    /// </summary>
    [Theory]
    // The texture's clear border, as a share of the quad, pushes it past the panel's opaque rectangle.
    [InlineData(0f, true)]
    [InlineData(0.2f, false)]
    public void A_quad_counts_with_its_texture_border(float pad, bool hidden)
    {
        var items = new[] { Quad(new Rect(130, 420, 100, 100)), Panel() };
        var cover = new PanelCover();
        cover.Find(items, View.CanvasToWindow, View.CanvasPixels);
        Assert.Equal(hidden, cover.Hides(0, View.CanvasToWindow, items[0].Rect, pad, pad));
    }

    /// <summary>
    /// The callback tells Find which commands are really drawn. Were the sheet at index 1 counted
    /// all the same, the tile would be dropped with nothing painted over it.
    /// </summary>
    [Fact]
    public void A_panel_whose_texture_is_not_made_yet_covers_nothing()
    {
        var items = new[] { Inside, Panel() };
        var cover = new PanelCover();
        cover.Find(items, View.CanvasToWindow, View.CanvasPixels, drawn: i => i != 1);
        Assert.False(cover.Hides(0, View.CanvasToWindow, items[0].Rect));
    }

    // An opaque backdrop over the whole canvas (an advertisement's), untextured.
    private static readonly DrawCommand Backdrop = new()
    {
        Kind = DrawCommandKind.Sprite, Rect = new Rect(0, 0, 1080, 1920), Color = Color.white, Fill = 1, Transform = Matrix3x2.Identity,
    };

    /// <summary>
    /// The number is what Find returns: the index drawing can start from. In the first row Hides
    /// doesn't report tile 0 although a sheet lies over it, because that sheet comes before the
    /// start at 2 and no longer counts. In the last row the clip keeps the backdrop from counting,
    /// so drawing starts at 0 and the sheet still hides the tile.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int, int[]> UnderBackdrops => new()
    {
        // Drawing starts at the backdrop; a sheet under it covers nothing, one over it what lies between.
        { "a sheet under the backdrop", new[] { Inside, Panel(), Backdrop, Inside }, 2, new int[0] },
        { "a sheet over the backdrop", new[] { Inside, Backdrop, Inside, Panel() }, 1, new[] { 0, 2 } },
        { "a backdrop inside a clip hides no sheet", new[] { Inside, Panel(), Push, Backdrop, Pop, Inside }, 0, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(UnderBackdrops))]
    public void Only_panels_after_the_last_backdrop_over_the_canvas_count(string what, DrawCommand[] items, int first, int[] hidden)
    {
        var cover = new PanelCover();
        Assert.True(first == cover.Find(items, View.CanvasToWindow, View.CanvasPixels), $"{what}: where drawing starts");
        var found = Enumerable.Range(0, items.Length)
            .Where(i => items[i].Kind == DrawCommandKind.Sprite && cover.Hides(i, items[i].Transform * View.CanvasToWindow, items[i].Rect))
            .ToArray();
        Assert.True(hidden.SequenceEqual(found), $"{what}: hidden [{string.Join(", ", found)}]");
    }

    public static TheoryData<string, float, float, float, float> Placings => new()
    {
        // What, turn (radians), horizontal scale (negative: mirrored), the texture's clear border across and up.
        { "upright", 0f, 1f, 0f, 0f },
        { "upright, with a clear border", 0f, 1f, 0.1f, 0.25f },
        { "turned, with a clear border", 0.5f, 1f, 0.1f, 0.25f },
        { "mirrored and turned the other way", -2f, -1.5f, 0.2f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Placings))]
    public void A_quads_corners_are_its_grown_rectangle_in_the_order_sent_and_its_bounds_hold_all_four(string what, float turn, float scaleX, float padX, float padY)
    {
        var rect = new Rect(200, 500, 300, 120);
        // The scale and the turn are both about (350, 560), the rectangle's centre, so the quad
        // stays in place while its corners move around it.
        var m = Matrix3x2.CreateScale(scaleX, 1f, new Vector2(350, 560)) * Matrix3x2.CreateRotation(turn, new Vector2(350, 560)) * View.CanvasToWindow;
        // The sprite's unit square (y up) grown by the border: left top, left bottom, right bottom, right top, as
        // the vertices go, each the very numbers a vertex worked out on its own would have.
        Vector2 At(float fx, float fy) => Vector2.Transform(new Vector2(rect.x + fx * rect.width, rect.y + fy * rect.height), m);
        // Upright with the 0.1 by 0.25 border, the left edge is 200 - 0.1 * 300 = 170 units, or 50
        // + 170 * 0.25 = 92.5 window pixels. The y flip puts LeftTop, at canvas y 650, at the
        // smallest window y: 480 - 650 * 0.25 = 317.5.
        var expected = new[] { At(-padX, 1 + padY), At(-padX, -padY), At(1 + padX, -padY), At(1 + padX, 1 + padY) };
        var q = PanelCover.Corners.Of(m, rect, padX, padY);
        // Compared without a tolerance, so Corners.Of has to arrive at exactly the floats that
        // Vector2.Transform gives.
        Assert.True(expected.SequenceEqual(new[] { q.LeftTop, q.LeftBottom, q.RightBottom, q.RightTop }), $"{what}: corners {q}");
        Assert.True(PanelCover.Bounds(q, out var box), what);
        // With a turn or a mirroring scale the named corners no longer sit where their names say,
        // so the bounds have to be taken over all four.
        Assert.True(box == new PanelCover.Box(expected.Min(p => p.X), expected.Min(p => p.Y), expected.Max(p => p.X), expected.Max(p => p.Y)), $"{what}: bounds {box}");
    }

    /// <summary>
    /// An infinite scale leaves corners that no box can bound. Bounds says so by returning false,
    /// and a caller must check that before it uses the box.
    /// </summary>
    [Fact]
    public void A_quad_whose_corners_are_not_finite_has_no_bounds()
    {
        var q = PanelCover.Corners.Of(Matrix3x2.CreateScale(float.PositiveInfinity, 1f) * View.CanvasToWindow, new Rect(200, 500, 300, 120), 0, 0);
        Assert.False(PanelCover.Bounds(q, out _));
    }

    public static TheoryData<string, Sprite> Arts => new()
    {
        { "opaque rim", Sheet },
        { "translucent rim", SheetThinRim },
        { "pill", Art("pill", 600, 160, a => a.RoundedRect(new Rect(0, 0, 600, 160), 80, Orange, Cream)) },
        { "square corners", Art("square", 300, 200, a => a.RoundedRect(new Rect(0, 0, 300, 200), 0, Orange)) },
        { "a sheet over a shadow, art past the sprite", Art("layers", 400, 300, a => a
            .RoundedRect(new Rect(-20, -20, 440, 100), 10, Color.black.WithAlpha(0.3f))
            .RoundedRect(new Rect(10, 10, 380, 320), 40, Cream, stroke: Color.black.WithAlpha(0.25f), strokeWidth: 6)
            .Ellipse(new Rect(100, 100, 50, 50), Orange.WithAlpha(0.4f))) },
    };

    [Theory]
    [MemberData(nameof(Arts))]
    public void Every_texel_of_the_opaque_rectangle_is_opaque(string what, Sprite sprite)
    {
        var inner = OpaqueArt.Inner(sprite);
        Assert.True(inner is not null, what);
        var r = inner!.Value;
        foreach (float scale in new[] { 0.25f, 0.5f, 1f })
        {
            var made = new VectorRasterizer().RasterizeImage(sprite, scale);
            int pad = VectorRasterizer.Padding;
            float kx = made.ArtWidth / sprite.Width, ky = made.ArtHeight / sprite.Height;
            // Texels whose centres lie a texel or more within the rectangle: a bilinear sample two texels in
            // reads only those. The renderer keeps its quads further in than that (its margin).
            int x0 = pad + (int)MathF.Ceiling(r.x * kx + 0.5f), x1 = pad + (int)MathF.Floor(r.xMax * kx - 1.5f);
            // A texel's centre is at y + 0.5 and must lie a texel in, so y >= r.y * ky + 0.5,
            // rounded up. For the sheet at 0.25 texels a unit r.y * ky is 4.1, so row 5 is the
            // first, its centre at 5.5. Adding pad skips the border around the art.
            int y0 = pad + (int)MathF.Ceiling(r.y * ky + 0.5f), y1 = pad + (int)MathF.Floor(r.yMax * ky - 1.5f);
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                Assert.True(made.Pixels[(y * made.Width + x) * 4 + 3] == 255, $"{what} at {scale}: texel ({x - pad}, {y - pad}) of {r}");
            made.Dispose();
        }
    }

    /// <summary>
    /// The pill shows the choice: cutting its ends off leaves 440 * 160, more than the 553 * 113 at
    /// the arcs' middles. For the sheet the middles win, 867 * 1167 against 900 * 1088. Overlapping
    /// sheets aren't joined: the larger one is taken alone.
    /// </summary>
    public static TheoryData<string, Sprite, Rect> Rectangles => new()
    {
        // Cut at the arcs' middles (56 * (1 - 1/sqrt 2) in), larger than cutting the corners off along or across.
        { "opaque rim", Sheet, new Rect(16.402f, 16.402f, 867.196f, 1167.196f) },
        { "translucent rim: the fill within it, its corners square", SheetThinRim, new Rect(60, 60, 780, 1080) },
        { "square corners", Art("square", 300, 200, a => a.RoundedRect(new Rect(0, 0, 300, 200), 0, Orange)), new Rect(0, 0, 300, 200) },
        { "a pill: its ends cut off", Art("pill", 600, 160, a => a.RoundedRect(new Rect(0, 0, 600, 160), 80, Orange)), new Rect(80, 0, 440, 160) },
        { "art past the sprite's edge", Art("wide", 300, 200, a => a.RoundedRect(new Rect(-50, 0, 400, 200), 0, Orange)), new Rect(0, 0, 300, 200) },
        { "the larger of two sheets", Art("two", 300, 300, a => a.RoundedRect(new Rect(0, 0, 100, 100), 0, Orange).RoundedRect(new Rect(50, 50, 200, 200), 0, Cream)), new Rect(50, 50, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void The_opaque_rectangle_is_the_largest_the_art_allows(string what, Sprite sprite, Rect expected)
    {
        var r = OpaqueArt.Inner(sprite);
        Assert.True(r is { } got && MathF.Abs(got.x - expected.x) < 0.01f && MathF.Abs(got.y - expected.y) < 0.01f
                    && MathF.Abs(got.width - expected.width) < 0.01f && MathF.Abs(got.height - expected.height) < 0.01f, $"{what}: {r}");
    }

    // A dimming backdrop over the whole canvas, untextured; the sheet's opaque rectangle with the margin in the
    // backdrop's unit square: x 122.4..957.6 of 1080, y 392.4..1527.6 of 1920.
    private static DrawCommand Dim(Rect? rect = null, float fill = 1f, Matrix3x2? transform = null, Sprite? sprite = null) => new()
    {
        Kind = DrawCommandKind.Sprite, Rect = rect ?? new Rect(0, 0, 1080, 1920), Color = new Color(0, 0, 0, 0.6f), Fill = fill,
        Transform = transform ?? Matrix3x2.Identity, Sprite = sprite,
    };

    /// <summary>
    /// Each array is the hole's left, bottom, right and top as shares of the backdrop's own
    /// rectangle; null means no hole. In the second row the backdrop is 960 high, so the bottom is
    /// 392.4 / 960 = 0.409, and the top stops at 1 because the sheet reaches on above it.
    /// </summary>
    public static TheoryData<string, DrawCommand[], float[]?> Holes => new()
    {
        { "a backdrop under the sheet", new[] { Dim(), Panel() }, new[] { 122.4f / 1080, 392.4f / 1920, 957.6f / 1080, 1527.6f / 1920 } },
        { "a backdrop reaching into the sheet from below", new[] { Dim(new Rect(0, 0, 1080, 960)), Panel() }, new[] { 122.4f / 1080, 392.4f / 960, 957.6f / 1080, 1f } },
        { "a backdrop after the sheet", new[] { Panel(), Dim() }, null },
        { "a backdrop beside the sheet", new[] { Dim(new Rect(0, 0, 1080, 300)), Panel() }, null },
        { "a textured backdrop", new[] { Dim(sprite: Tile), Panel() }, null },
        { "a backdrop partly filled", new[] { Dim(fill: 0.5f), Panel() }, null },
        { "a turned backdrop", new[] { Dim(transform: Matrix3x2.CreateRotation(0.01f, new Vector2(540, 960))), Panel() }, null },
        { "a backdrop under a sheet fading in", new[] { Dim(), Panel(alpha: 0.5f) }, null },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void A_backdrop_is_drawn_around_the_part_a_later_panel_hides(string what, DrawCommand[] items, float[]? hole)
    {
        var cover = new PanelCover();
        cover.Find(items, View.CanvasToWindow, View.CanvasPixels);
        // The backdrop is item 0 except in the row where the sheet comes first, so the first
        // item's sprite tells its index.
        int dim = items[0].Sprite == Sheet ? 1 : 0;
        bool found = cover.Hole(dim, items[dim], items[dim].Transform * View.CanvasToWindow, out var got);
        Assert.True(found == hole is not null, $"{what}: {(found ? got.ToString() : "no hole")}");
        if (hole is null) return;
        var want = new[] { got.x, got.y, got.xMax, got.yMax };
        for (int k = 0; k < 4; k++) Assert.True(MathF.Abs(want[k] - hole[k]) < 1e-4f, $"{what}: {got}");
    }

    // Window pixels a quad through bands may still paint must lie outside the overlap it was spared: every pixel it
    // can touch (its bounds, a pixel to spare, within the scissor) is in exactly one band or wholly within the
    // panel's opaque rectangle with the margin (x 80.6..289.4 of the window, y 98.1..381.9 here).
    private static readonly DrawCommand Shade = Quad(new Rect(0, 0, 1080, 1920), Card, alpha: 0.7f);
    /// <summary>
    /// Covers x 65..305 and y 155..430 of the window. It starts below the hidden part's top at
    /// 98.1, so no band is needed there; the two sides and the foot past 381.9 make three.
    /// </summary>
    private static readonly DrawCommand Board = Quad(new Rect(60, 200, 960, 1100), Card);
    private static readonly PixelRect Window = View.CanvasPixels;

    /// <summary>
    /// The last number is the count of bands: 0 means nothing of the quad shows, -1 that Bands
    /// returned false and the quad is drawn whole. The clip's rows 100..300 lie between 98.1 and
    /// 381.9, so only the bands to the left and right remain. The sliver overlaps by 500 - 392.4 =
    /// 107.6 units, 27 window pixels, and is still drawn whole.
    /// </summary>
    public static TheoryData<string, DrawCommand[], int, PixelRect?, int> Banded => new()
    {
        { "a shade over the whole canvas under the sheet", new[] { Shade, Panel() }, 0, null, 4 },
        { "the board reaching past the sheet's foot", new[] { Board, Panel() }, 0, null, 3 },
        { "a shade within a clip", new[] { Shade, Panel() }, 0, new PixelRect(0, 100, 370, 200), 2 },
        { "a shade turned a little", new[] { Quad(new Rect(0, 0, 1080, 1920), Card, transform: Matrix3x2.CreateRotation(0.05f, new Vector2(540, 960))), Panel() }, 0, null, 4 },
        { "a quad wholly within the sheet: nothing shows", new[] { Quad(new Rect(200, 500, 600, 900), Card), Panel() }, 0, null, 0 },
        { "a shade under the second of two sheets", new[] { Panel(), Shade, Panel() }, 1, null, 4 },
        { "a shade after the sheet", new[] { Panel(), Shade }, 1, null, -1 },
        { "a quad overlapping the sheet by a sliver", new[] { Quad(new Rect(0, 0, 1080, 500), Card), Panel() }, 0, null, -1 },
        { "a quad beside the sheet", new[] { Quad(new Rect(0, 0, 1080, 300), Card), Panel() }, 0, null, -1 },
        { "a clip beside the sheet", new[] { Shade, Panel() }, 0, new PixelRect(0, 0, 370, 90), -1 },
        { "a sheet fading in", new[] { Shade, Panel(alpha: 0.5f) }, 0, null, -1 },
        { "a quad at infinity", new[] { Quad(new Rect(0, 0, float.PositiveInfinity, 1920), Card), Panel() }, 0, null, -1 },
    };

    [Theory]
    [MemberData(nameof(Banded))]
    public void A_large_quad_under_a_panel_is_drawn_through_bands_around_the_part_it_hides(string what, DrawCommand[] items, int index, PixelRect? clip, int expected)
    {
        var cover = new PanelCover();
        cover.Find(items, View.CanvasToWindow, View.CanvasPixels);
        var scissor = clip ?? Window;
        var m = items[index].Transform * View.CanvasToWindow;
        // Four slots, one for each side of the hidden part. A lambda can't capture a span, so the
        // bands are read in plain loops below.
        Span<PixelRect> bands = stackalloc PixelRect[4];
        bool banded = cover.Bands(index, m, items[index].Rect, 0, 0, scissor, bands, out int count);
        Assert.True(expected == (banded ? count : -1), $"{what}: {(banded ? count + " bands" : "drawn whole")}");
        if (!banded) return;

        // The quad's corners in the window: every pixel whose centre lies within them is one it paints.
        var corners = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }
            .Select(f => Vector2.Transform(new Vector2(items[index].Rect.x + f.X * items[index].Rect.width, items[index].Rect.y + f.Y * items[index].Rect.height), m))
            .ToArray();
        // M31 is the view's shift to the right. The y flip turns the larger canvas y into the
        // smaller window y, so 1527.6 gives Y0 = 98.1.
        var opaque = (X0: View.CanvasToWindow.M31 + 122.4f * 0.25f, X1: View.CanvasToWindow.M31 + 957.6f * 0.25f,
            Y0: 480 - 1527.6f * 0.25f, Y1: 480 - 392.4f * 0.25f);
        for (int y = 0; y < 480; y++)
        for (int x = 0; x < 370; x++)
        {
            int inBands = 0;
            for (int k = 0; k < count; k++)
                if (x >= bands[k].X && x < bands[k].X + bands[k].Width && y >= bands[k].Y && y < bands[k].Y + bands[k].Height) inBands++;
            bool inScissor = x >= scissor.X && x < scissor.X + scissor.Width && y >= scissor.Y && y < scissor.Y + scissor.Height;
            // A pixel in two bands would be blended twice, and a translucent quad would show a
            // seam there.
            Assert.True(inBands <= (inScissor ? 1 : 0), $"{what}: pixel ({x}, {y}) in {inBands} bands");
            if (inBands == 1 || !inScissor || !Within(corners, x + 0.5f, y + 0.5f)) continue;
            // The pixel's whole square has to lie in the opaque part, not just its centre.
            Assert.True(x >= opaque.X0 && x + 1 <= opaque.X1 && y >= opaque.Y0 && y + 1 <= opaque.Y1, $"{what}: pixel ({x}, {y}) left undrawn outside the sheet");
        }
    }

    /// <summary>
    /// The point is in the convex quad when its cross products with the four edges don't differ in
    /// sign. The first sign found is the reference, because the y flip reverses the way the corners
    /// turn. For corners (0,0), (2,0), (2,2), (0,2) the point (1,1) gives 2 each time and is
    /// inside; (3,1) gives 2, then -2, and is outside.
    /// </summary>
    private static bool Within(Vector2[] quad, float x, float y)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            float cross = (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
            // Math.Sign throws on NaN, so the corners must be finite; the quad at infinity isn't
            // banded and never gets here.
            int s = Math.Sign(cross);
            // A point on an edge's line gives 0 and tells no side, so it counts as inside unless
            // another edge rules it out.
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
