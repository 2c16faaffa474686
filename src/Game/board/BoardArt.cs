/*
 * Draws the board's sprites as vector shapes and keeps them in one dictionary. Each public method
 * builds a key from its arguments and passes it to Cached with a delegate that does the drawing,
 * which runs only if the key is new. Shapes are painted in the order they are added, with later
 * ones on top, and y grows upwards. Sprites that span cells are cells times Cell wide, so bodies,
 * covers and ghosts line up when laid over each other.
 */
using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>
/// The board's look: one soft palette and the vector sprites of the blocks, their covers, the preview bars,
/// the drag highlight and the hint marks. Each sprite is made once per kind and width.
/// </summary>
public static class BoardArt
{
    public const float Cell = Block.GameSizePerUnit;
    /// <summary>
    /// Margin on each side of a tile, so two neighbouring blocks show a gap of 10 units between
    /// their bodies.
    /// </summary>
    private const float Inset = 5f;
    private const float Radius = 24f;

    public static readonly Color BoardBack = Color.Hex("2F2A4A");
    public static readonly Color BoardCell = Color.Hex("3A3459");
    public static readonly Color BoardFrame = Color.Hex("5A4F86");
    public static readonly Color Ink = Color.Hex("2B2340");
    public static readonly Color Cheek = Color.Hex("FF8FA8");
    public static readonly Color FlakeDestroy = Color.Hex("FFD2DA");

    /// <summary>
    /// Bottom and Top are the ends of the body's gradient; Edge is the rim that shows below it.
    /// </summary>
    private sealed record Palette(Color Bottom, Color Top, Color Edge);

    private static readonly Palette Coral = new(Color.Hex("F2607A"), Color.Hex("FF9AA9"), Color.Hex("C8455E"));
    private static readonly Palette Mint = new(Color.Hex("2FBF9C"), Color.Hex("79E6C8"), Color.Hex("1E9479"));
    private static readonly Palette Lavender = new(Color.Hex("7F6BEA"), Color.Hex("B0A3FF"), Color.Hex("5E4BC4"));
    private static readonly Palette Gold = new(Color.Hex("F5A623"), Color.Hex("FFD772"), Color.Hex("C97F0C"));
    private static readonly Palette Electric = new(Color.Hex("2E7BEF"), Color.Hex("7DB6FF"), Color.Hex("1C58B8"));
    private static readonly Palette Frost = new(Color.Hex("3E5F93"), Color.Hex("7C9FD4"), Color.Hex("2A4370"));

    private static readonly Color Ribbon = Color.Hex("E8465A");
    private static readonly Color Bolt = Color.Hex("FFE14D");
    /// <summary>
    /// The ice colours are translucent because the cover lies over a block that must stay
    /// recognisable.
    /// </summary>
    private static readonly Color IceFill = Color.Hex("BFEFFF").WithAlpha(0.30f);
    private static readonly Color IceTop = Color.Hex("F2FCFF").WithAlpha(0.50f);
    private static readonly Color IceEdge = Color.Hex("FFFFFF").WithAlpha(0.9f);
    private static readonly Color Chain = Color.Hex("A9B1C4");
    private static readonly Color ChainDark = Color.Hex("5F677B");
    private static readonly Color BarNormal = Color.Hex("D9D2FF");
    private static readonly Color BarIce = Color.Hex("8FE2FF");
    private static readonly Color BarShackle = Color.Hex("A9B1C4");
    private static readonly Color BarBomb = Color.Hex("FF7A5C");

    /// <summary>
    /// One dictionary for all sprites, so a key has to be unique across the methods of this class.
    /// Access goes through Cached, which holds the lock.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The body of a block: a rounded tile in the colour of its kind, lit from above.</summary>
    public static Sprite BlockBody(Block.BlockType type, int cells) => Cached("body_" + (int)type + "_" + cells, () =>
    {
        var p = PaletteOf(type);
        float w = cells * Cell;
        // The edge tile starts at y 2 and the body at y 8, so 6 units of the edge colour stay
        // visible underneath as a rim. The pale strip is 12 high, ends 19 units below the top and
        // is inset 14 further on each side, which gives the light from above.
        var art = new VectorArt()
            .RoundedRect(new Rect(Inset, Inset - 3, w - 2 * Inset, Cell - 2 * Inset), Radius, p.Edge)
            .RoundedRect(new Rect(Inset, Inset + 3, w - 2 * Inset, Cell - 2 * Inset - 3), Radius, p.Bottom, p.Top)
            .RoundedRect(new Rect(Inset + 14, Cell - Inset - 26, w - 2 * Inset - 28, 12), 6, Color.white.WithAlpha(0.28f));
        // Comes after the gloss so that the ribbon covers it.
        if (type == Block.BlockType.Gift) GiftRibbon(art, w);
        return new Sprite("block_" + (int)type + "_" + cells, w, Cell, art);
    });

    /// <summary>A friendly face for the plain and gift blocks; the blink swaps the eyes.</summary>
    public static Sprite Eyes(bool closed) => Cached(closed ? "eyes_closed" : "eyes", () =>
    {
        // Both states use the same 72 by 28 canvas with the eyes centred on x 16 and x 56, so
        // swapping the attachment for a blink does not shift the face.
        var art = new VectorArt();
        if (closed)
        {
            art.Polyline(Ink, 5, new Vector2(6, 14), new Vector2(16, 10), new Vector2(26, 14));
            art.Polyline(Ink, 5, new Vector2(46, 14), new Vector2(56, 10), new Vector2(66, 14));
        }
        else
        {
            art.Ellipse(new Rect(8, 4, 16, 20), Ink).Ellipse(new Rect(48, 4, 16, 20), Ink);
            // The glints sit 3 units right of and 4 above each eye's centre, so both eyes catch
            // the light from the same side.
            art.Circle(new Vector2(19, 18), 3.5f, Color.white).Circle(new Vector2(59, 18), 3.5f, Color.white);
        }
        return new Sprite(closed ? "eyes_closed" : "eyes", 72, 28, art);
    });

    /// <summary>
    /// The cheeks run from x -10 to 4 and from 36 to 50, so they reach 10 units past either side of
    /// the 40-wide size given to the sprite.
    /// </summary>
    public static Sprite Mouth() => Cached("mouth", () =>
        new Sprite("mouth", 40, 24, new VectorArt()
            .Ellipse(new Rect(-10, 6, 14, 9), Cheek.WithAlpha(0.8f)).Ellipse(new Rect(36, 6, 14, 9), Cheek.WithAlpha(0.8f))
            .Polyline(Ink, 4, new Vector2(10, 16), new Vector2(15, 10), new Vector2(20, 14), new Vector2(25, 10), new Vector2(30, 16))));

    /// <summary>The lightning bolt of a lightning block.</summary>
    public static Sprite BoltIcon() => Cached("bolt", () =>
        new Sprite("bolt", 60, 84, new VectorArt()
            .Polygon(Color.Hex("C98A00"), new(34, 84), new(6, 38), new(28, 38), new(20, 0), new(56, 50), new(32, 50), new(44, 84))
            .Polygon(Bolt, new(33, 80), new(10, 41), new(30, 41), new(24, 8), new(51, 47), new(29, 47), new(40, 80))));

    /// <summary>The ice bomb: a round frosty bomb with a snowflake and a fuse.</summary>
    public static Sprite BombIcon() => Cached("bomb", () =>
    {
        // Painted back to front: a dark disc of radius 34, a lighter one of radius 30 that leaves
        // the dark one as a rim, a pale highlight, then the neck and the fuse line.
        var art = new VectorArt()
            .Circle(new Vector2(42, 38), 34, Color.Hex("1D2B4A"))
            .Circle(new Vector2(42, 38), 30, Color.Hex("2C4373"), Color.Hex("93C5FF"), 3)
            .Circle(new Vector2(30, 52), 8, Color.white.WithAlpha(0.35f))
            .RoundedRect(new Rect(36, 66, 12, 10), 3, Color.Hex("8E98B0"))
            .Polyline(Color.Hex("F4C06A"), 4, new Vector2(42, 76), new Vector2(50, 84), new Vector2(58, 82));
        return new Sprite("bomb", 84, 88, art);
    });

    public static Sprite IceCover(int cells) => Cached("ice_" + cells, () =>
    {
        float w = cells * Cell;
        // The sheet is 2 units wider than the body on each side and sits higher, reaching 1 unit
        // below the cell's top. One glint is placed from the left edge and the other from w, so
        // they keep to their corners at each width.
        var art = new VectorArt()
            .RoundedRect(new Rect(Inset - 2, Inset + 4, w - 2 * Inset + 4, Cell - 2 * Inset), Radius, IceFill, IceTop, IceEdge, 4)
            .Polyline(Color.white.WithAlpha(0.85f), 5, new Vector2(22, Cell - 34), new Vector2(40, Cell - 20))
            .Polyline(Color.white.WithAlpha(0.7f), 4, new Vector2(w - 46, 30), new Vector2(w - 26, 46));
        return new Sprite("ice_" + cells, w, Cell, art);
    });

    public static Sprite ShackleCover(int cells) => Cached("shackle_" + cells, () =>
    {
        float w = cells * Cell;
        var art = new VectorArt();
        // A link starts every 34 units and is 30 long, so the chain grows with the width while the
        // links keep their size. Each is a dark outline with a thinner light one inside it, both
        // with a clear fill so the block shows through.
        for (float x = 10; x < w - 20; x += 34)
            art.RoundedRect(new Rect(x, Cell * 0.5f - 10, 30, 20), 10, Color.clear, null, ChainDark, 6)
               .RoundedRect(new Rect(x + 2, Cell * 0.5f - 8, 26, 16), 8, Color.clear, null, Chain, 3);
        // The padlock is added after the chain so that it covers the links at the middle. Its bow
        // is a half ring from 0 to 180 degrees, standing on the lock body.
        float cx = w * 0.5f;
        art.RoundedRect(new Rect(cx - 20, 26, 40, 34), 8, Color.Hex("C9A44A"), Color.Hex("F2D27A"))
           .Ring(new Vector2(cx, 62), 15, 0.62f, Color.Hex("8E98B0"), 0, 180)
           .Circle(new Vector2(cx, 43), 5, Ink);
        return new Sprite("shackle_" + cells, w, Cell, art);
    });

    public static Sprite SnowFlakes(int cells) => Cached("flakes_" + cells, () =>
    {
        float w = cells * Cell;
        var art = new VectorArt();
        // Three flakes per cell, scattered by fixed steps and a remainder instead of a random
        // draw, so a given width gets the same pattern each time.
        for (int i = 0; i < cells * 3; i++)
        {
            // The remainder keeps x between 20 and w - 20 and y between 24 and Cell - 24. The
            // first flake lands on (20, 24).
            float x = 20 + (i * 37) % (w - 40), y = 24 + (i * 53) % (Cell - 48);
            // The radius cycles through 10, 13 and 16. The largest is still below the margins
            // above, so the arms stay within the cell.
            Flake(art, new Vector2(x, y), 10 + (i % 3) * 3);
        }
        return new Sprite("flakes_" + cells, w, Cell, art);
    });

    /// <summary>A preview bar: 116 units a cell wide, 20 high, in the look of its block's kind.</summary>
    public static Sprite PreviewBar(string look) => Cached("bar_" + look, () =>
    {
        // A look that is not listed gets the normal colour, yet is cached under its own key.
        var colour = look switch { "ice" => BarIce, "shackle" => BarShackle, "bomb" => BarBomb, _ => BarNormal };
        // The border equals the corner radius of 10, so slicing stretches only the straight middle
        // part and the ends stay round.
        return new Sprite("bar_" + look, 116, 20, new VectorArt().RoundedRect(new Rect(0, 0, 116, 20), 10, colour, Color.white)) { border = new Vector4(10, 10, 10, 10) };
    });

    /// <summary>The dark tray under the board that holds the next row's bars.</summary>
    public static Sprite PreviewTray() => Cached("tray", () =>
        new Sprite("tray", 980, 44, new VectorArt().RoundedRect(new Rect(0, 0, 980, 44), 22, BoardBack, BoardFrame)) { border = new Vector4(22, 22, 22, 22) });

    /// <summary>The column marker under a dragged block.</summary>
    public static Sprite Highlight() => Cached("highlight", () =>
        new Sprite("highlight", 120, 120, new VectorArt().RoundedRect(new Rect(0, 0, 120, 120), 16, Color.white.WithAlpha(0.10f), Color.white.WithAlpha(0.22f))) { border = new Vector4(20, 20, 20, 20) });

    /// <summary>
    /// The two directions are separate cache entries, drawn on the same 84-unit disc.
    /// </summary>
    public static Sprite HintArrow(bool left) => Cached(left ? "arrow_left" : "arrow_right", () =>
    {
        var art = new VectorArt().Circle(new Vector2(42, 42), 40, Color.white.WithAlpha(0.85f));
        // The right arrow is the left one mirrored about x 42, so 18 becomes 66 and 46 becomes 38.
        // Its points are listed in reverse, which keeps both outlines running in the same
        // direction.
        art.Polygon(Ink, left
            ? new[] { new Vector2(18, 42), new Vector2(46, 66), new Vector2(46, 52), new Vector2(66, 52), new Vector2(66, 32), new Vector2(46, 32), new Vector2(46, 18) }
            : new[] { new Vector2(66, 42), new Vector2(38, 18), new Vector2(38, 32), new Vector2(18, 32), new Vector2(18, 52), new Vector2(38, 52), new Vector2(38, 66) });
        return new Sprite(left ? "arrow_left" : "arrow_right", 84, 84, art);
    });

    public static Sprite HintGhost(int cells) => Cached("ghost_" + cells, () =>
    {
        // Uses the body's side inset and radius, so the outline matches the sides of a real block
        // of that width.
        float w = cells * Cell;
        return new Sprite("ghost_" + cells, w, Cell, new VectorArt()
            .RoundedRect(new Rect(Inset, Inset, w - 2 * Inset, Cell - 2 * Inset), Radius, Color.white.WithAlpha(0.18f), null, Color.white.WithAlpha(0.7f), 4));
    });

    /// <summary>The board's back plate with its 8 × 10 cell grid.</summary>
    public static Sprite BoardPlate() => Cached("board", () =>
    {
        float w = 8 * Cell, h = 10 * Cell;
        // The frame reaches 16 units and the back plate 6 units beyond the grid, which leaves a
        // visible frame of 10. They start at negative coordinates so that the sprite's origin
        // stays on the corner of cell (0, 0) and block positions need no offset.
        var art = new VectorArt().RoundedRect(new Rect(-16, -16, w + 32, h + 32), 36, BoardFrame, Color.Hex("6B5F9E"))
            .RoundedRect(new Rect(-6, -6, w + 12, h + 12), 28, BoardBack);
        // Each of the 80 cells is drawn 6 units in from its borders, leaving 12 units of back
        // plate between neighbours.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 8; x++)
                art.RoundedRect(new Rect(x * Cell + 6, y * Cell + 6, Cell - 12, Cell - 12), 18, BoardCell);
        return new Sprite("board", w, h, art);
    });

    /// <summary>The play screen's backdrop: a warm evening sky over soft hills.</summary>
    public static Sprite PlayBackdrop() => Cached("play_backdrop", () =>
        new Sprite("play_backdrop", 1080, 1920, new VectorArt()
            .RoundedRect(new Rect(0, 0, 1080, 1920), 0, Color.Hex("FFC79A"), Color.Hex("8E7DDB"))
            .Ellipse(new Rect(-300, -420, 1000, 700), Color.Hex("B9A8F2"))
            .Ellipse(new Rect(420, -480, 1100, 760), Color.Hex("A08FE6"))));

    /// <summary>A plain white square for shades and masks, tinted by the image's colour.</summary>
    public static Sprite Shade() => Cached("shade", () =>
        new Sprite("shade", 16, 16, new VectorArt().RoundedRect(new Rect(0, 0, 16, 16), 0, Color.white)) { border = new Vector4(4, 4, 4, 4) });

    /// <summary>
    /// The finger starts at y 50 and the palm ends at y 68, so they overlap by 18 units and the
    /// hand has no gap at the joint.
    /// </summary>
    public static Sprite PointingHand() => Cached("hand", () =>
        new Sprite("hand", 110, 110, new VectorArt()
            .RoundedRect(new Rect(30, 8, 56, 60), 22, Color.white, null, Ink, 4)
            .RoundedRect(new Rect(36, 50, 18, 56), 9, Color.white, null, Ink, 4)));

    public static Sprite CloseButton() => Cached("close", () =>
        new Sprite("close", 120, 120, new VectorArt()
            .Circle(new Vector2(60, 60), 54, Color.Hex("F2607A"), Color.white, 6)
            .Polyline(Color.white, 12, new Vector2(38, 38), new Vector2(82, 82))
            .Polyline(Color.white, 12, new Vector2(38, 82), new Vector2(82, 38))));

    /// <summary>
    /// NormalA takes Coral through the default, in the same way that getBlockTypeString gives it
    /// the letter "A". A new kind needs an arm in both, or it will look like NormalA.
    /// </summary>
    private static Palette PaletteOf(Block.BlockType type) => type switch
    {
        Block.BlockType.NormalB => Mint,
        Block.BlockType.NormalC => Lavender,
        Block.BlockType.Gift => Gold,
        Block.BlockType.Lighting => Electric,
        Block.BlockType.Bomb => Frost,
        _ => Coral,
    };

    private static void GiftRibbon(VectorArt art, float w)
    {
        // The band has the same bottom and height as the body's gradient tile, so it leaves the
        // rim free. The two loops end 4 units either side of the middle, and the knot of radius 8
        // covers the space between them.
        float cx = w * 0.5f;
        art.RoundedRect(new Rect(cx - 10, Inset + 3, 20, Cell - 2 * Inset - 3), 4, Ribbon)
           .Ellipse(new Rect(cx - 34, Cell - 40, 30, 22), Ribbon)
           .Ellipse(new Rect(cx + 4, Cell - 40, 30, 22), Ribbon)
           .Circle(new Vector2(cx, Cell - 30), 8, Color.Hex("FF7585"));
    }

    private static void Flake(VectorArt art, Vector2 c, float r)
    {
        var white = Color.white.WithAlpha(0.95f);
        // Three lines through the centre at 0, 60 and 120 degrees make the six arms; r is the
        // length of one arm.
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            art.Polyline(white, 3, c - d, c + d);
        }
    }

    /// <summary>
    /// Returns the stored sprite for the key, or runs make and stores its result. The key must name
    /// each argument that changes the drawing, or the first variant made would be returned for the
    /// others too.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> make)
    {
        // Drawing happens inside the lock, so two threads asking for the same new key cannot both
        // build it. If make throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var sprite)) Cache[key] = sprite = make();
            return sprite;
        }
    }
}
