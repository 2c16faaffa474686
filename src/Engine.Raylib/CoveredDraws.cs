using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Where a frame's drawing can start: whatever lies under a later solid, opaque quad over the whole canvas
/// (an advertisement's backdrop, say) cannot show, and a software renderer pays for every covered pixel.
/// <see cref="PanelCover.Find"/> looks for such quads as it walks the frame for panels.
/// </summary>
internal static class CoveredDraws
{
    /// <summary>True for a whole, untextured quad of full alpha, kept axis-aligned, reaching past every canvas edge.</summary>
    internal static bool Covers(in DrawCommand c, in Matrix3x2 toWindow, PixelRect canvas)
    {
        if (c.Sprite is not null || c.Fill < 1f || c.Color.a < 1f) return false;
        var m = c.Transform * toWindow;
        if (m.M12 != 0 || m.M21 != 0) return false;
        float xa = m.M11 * c.Rect.x + m.M31, xb = m.M11 * (c.Rect.x + c.Rect.width) + m.M31;
        float ya = m.M22 * c.Rect.y + m.M32, yb = m.M22 * (c.Rect.y + c.Rect.height) + m.M32;
        return Math.Min(xa, xb) <= canvas.X && Math.Max(xa, xb) >= canvas.X + canvas.Width
            && Math.Min(ya, yb) <= canvas.Y && Math.Max(ya, yb) >= canvas.Y + canvas.Height;
    }
}

/// <summary>
/// Panels of opaque vector art (a popup's sheet over the board, say): a quad drawn before one and lying wholly
/// within its opaque inner rectangle cannot show, so it is not drawn. Only large, whole, full-alpha, axis-aligned
/// panels outside any clip count, and only once their texture is there to be drawn.
/// </summary>
internal sealed class PanelCover
{
    /// <summary>Window pixels kept clear of a panel's opaque edge: its smoothed rim, bilinear and mipmapped sampling.</summary>
    public const float Margin = 4;
    /// <summary>The least share of the canvas a panel covers to be worth checking every quad against.</summary>
    public const float MinShare = 1 / 16f;
    /// <summary>The least share of the canvas a quad must lose under a panel to be drawn in bands around it: each band is a batch of its own.</summary>
    public const float MinBandShare = 1 / 8f;
    private const int MaxPanels = 8;

    // An array rather than a list: every quad drawn before the last panel is checked against each.
    private readonly (int Index, float X0, float Y0, float X1, float Y1)[] _panels = new (int, float, float, float, float)[MaxPanels];
    private int _count;
    private long _leastBand = long.MaxValue;

    public int Count => _count;

    /// <summary>A quad's bounds in window pixels, its rectangle grown by its texture's clear border.</summary>
    public readonly record struct Box(float X0, float Y0, float X1, float Y1);

    /// <summary>
    /// A quad's corners in window pixels, its rectangle grown by its texture's clear border, in the order the
    /// renderer sends them (the sprite's unit square is y up). Worked out once for the panel checks and the
    /// vertices alike, so both see the very same numbers.
    /// </summary>
    public readonly record struct Corners(Vector2 LeftTop, Vector2 LeftBottom, Vector2 RightBottom, Vector2 RightTop)
    {
        public static Corners Of(in Matrix3x2 toWindow, Rect rect, float padX, float padY)
        {
            float x0 = -padX, y0 = -padY, x1 = 1 + padX, y1 = 1 + padY;
            float lx0 = rect.x + x0 * rect.width, lx1 = rect.x + x1 * rect.width;
            float ly0 = rect.y + y0 * rect.height, ly1 = rect.y + y1 * rect.height;
            return new(Vector2.Transform(new Vector2(lx0, ly1), toWindow), Vector2.Transform(new Vector2(lx0, ly0), toWindow),
                Vector2.Transform(new Vector2(lx1, ly0), toWindow), Vector2.Transform(new Vector2(lx1, ly1), toWindow));
        }
    }

    /// <summary>True when a panel comes after command <paramref name="index"/>: only then can one hide or cut its quad.</summary>
    public bool After(int index) => _count > 0 && _panels[_count - 1].Index > index;

    /// <summary>
    /// Finds where drawing starts (the last command that paints the whole canvas opaquely outside any clip, or
    /// 0) and the panels from there on; <paramref name="drawn"/> tells whether a command's texture is there.
    /// </summary>
    public int Find(ReadOnlySpan<DrawCommand> items, in Matrix3x2 toWindow, PixelRect canvas, Func<int, bool>? drawn = null)
    {
        _count = 0;
        float least = MinShare * canvas.Width * canvas.Height;
        _leastBand = Math.Max(1, (long)(MinBandShare * canvas.Width * canvas.Height));
        int clips = 0, first = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip: clips++; break;
                // As the renderer does, a pop with no clip open leaves the canvas's own.
                case DrawCommandKind.PopClip: if (clips > 0) clips--; break;
                case DrawCommandKind.Sprite when clips == 0:
                {
                    // Nothing before a quad over the whole canvas shows: the panels found so far lie under it.
                    if (CoveredDraws.Covers(c, toWindow, canvas)) { first = i; _count = 0; break; }
                    if (c.Fill < 1f || c.Color.a < 1f || c.Sliced || c.Sprite is not { } sprite) break;
                    // The command's own numbers first: most sprites fail on size, and the sprite lies elsewhere in memory.
                    var m = c.Transform * toWindow;
                    if (m.M12 != 0 || m.M21 != 0 || MathF.Abs(m.M11 * c.Rect.width * m.M22 * c.Rect.height) < least) break;
                    if (sprite is not { Art: not null, Width: > 0, Height: > 0 } || OpaqueArt.Inner(sprite) is not { } inner) break;
                    float xa = m.M11 * (c.Rect.x + inner.x / sprite.Width * c.Rect.width) + m.M31;
                    float xb = m.M11 * (c.Rect.x + inner.xMax / sprite.Width * c.Rect.width) + m.M31;
                    float ya = m.M22 * (c.Rect.y + inner.y / sprite.Height * c.Rect.height) + m.M32;
                    float yb = m.M22 * (c.Rect.y + inner.yMax / sprite.Height * c.Rect.height) + m.M32;
                    float x0 = Math.Min(xa, xb) + Margin, x1 = Math.Max(xa, xb) - Margin;
                    float y0 = Math.Min(ya, yb) + Margin, y1 = Math.Max(ya, yb) - Margin;
                    if (x0 >= x1 || y0 >= y1 || drawn?.Invoke(i) == false) break;
                    if (_count == MaxPanels) Array.Copy(_panels, 1, _panels, 0, --_count);
                    _panels[_count++] = (i, x0, y0, x1, y1);
                    break;
                }
            }
        }
        return first;
    }

    /// <summary>
    /// True when the quad of command <paramref name="index"/>, its rectangle grown by the texture's clear border
    /// (a fraction of its size), lies wholly within a later panel's opaque rectangle, in window pixels.
    /// </summary>
    public bool Hides(int index, in Matrix3x2 toWindow, Rect rect, float padX = 0, float padY = 0) =>
        Before(index, toWindow, rect, padX, padY, out var box) && Hides(index, box);

    /// <summary>
    /// True when a panel comes after command <paramref name="index"/> and the quad's bounds (<paramref name="box"/>)
    /// are finite: only then may <see cref="Hides(int, in Box)"/> or <see cref="Bands(int, in Box, PixelRect, Span{PixelRect}, out int)"/>
    /// find anything. A quad's bounds are worked out once for both.
    /// </summary>
    public bool Before(int index, in Matrix3x2 toWindow, Rect rect, float padX, float padY, out Box box)
    {
        box = default;
        return After(index) && Bounds(Corners.Of(toWindow, rect, padX, padY), out box);
    }

    /// <summary>True when the quad of <paramref name="box"/> (see <see cref="Before"/>) lies wholly within a later panel's opaque rectangle.</summary>
    public bool Hides(int index, in Box box)
    {
        for (int k = 0; k < _count; k++)
        {
            ref readonly var p = ref _panels[k];
            if (p.Index > index && box.X0 >= p.X0 && box.X1 <= p.X1 && box.Y0 >= p.Y0 && box.Y1 <= p.Y1) return true;
        }
        return false;
    }

    /// <summary>The bounds of a quad's corners (see <see cref="Corners"/>); false when not finite.</summary>
    public static bool Bounds(in Corners q, out Box box)
    {
        Vector2 a = q.LeftBottom, b = q.RightBottom, c = q.RightTop, d = q.LeftTop;
        float x0 = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), x1 = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        float y0 = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)), y1 = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        box = new Box(x0, y0, x1, y1);
        return float.IsFinite(x0 + x1 + y0 + y1);
    }

    /// <summary>
    /// For a large quad a later panel's opaque rectangle overlaps but does not hide whole (a textured shade, the
    /// board under a sheet): the parts of <paramref name="scissor"/> around the overlap, in whole window pixels,
    /// through which the quad is drawn once each, unchanged. Its corners and texture coordinates stay as they
    /// were, so every pixel it paints outside the overlap comes out the same. False when the overlap is too
    /// small to be worth the extra batches; true with no bands when nothing of the quad shows.
    /// </summary>
    public bool Bands(int index, in Matrix3x2 toWindow, Rect rect, float padX, float padY, PixelRect scissor, Span<PixelRect> bands, out int count)
    {
        count = 0;
        return Before(index, toWindow, rect, padX, padY, out var box) && Bands(index, box, scissor, bands, out count);
    }

    /// <summary>The bands around the part of the quad of <paramref name="box"/> (see <see cref="Before"/>) a later panel hides, as above.</summary>
    public bool Bands(int index, in Box box, PixelRect scissor, Span<PixelRect> bands, out int count)
    {
        count = 0;
        if (bands.Length < 4) return false;
        // Every pixel the quad can touch, a pixel to spare on each side, within the scissor in force.
        var area = scissor.Intersect(Whole(MathF.Floor(box.X0) - 1, MathF.Floor(box.Y0) - 1, MathF.Ceiling(box.X1) + 1, MathF.Ceiling(box.Y1) + 1));
        if (area.Width == 0 || area.Height == 0) return false;
        // No overlap within a smaller quad can reach the least worth the extra batches (most quads are far smaller).
        if ((long)area.Width * area.Height < _leastBand) return false;
        PixelRect hole = default;
        long best = 0;
        for (int k = 0; k < _count; k++)
        {
            ref readonly var p = ref _panels[k];
            if (p.Index <= index) continue;
            // Only pixels wholly within the panel's opaque rectangle.
            var o = area.Intersect(Whole(MathF.Ceiling(p.X0), MathF.Ceiling(p.Y0), MathF.Floor(p.X1), MathF.Floor(p.Y1)));
            long size = (long)o.Width * o.Height;
            if (size > best) { best = size; hole = o; }
        }
        if (best < _leastBand) return false;
        int right = area.X + area.Width, bottom = area.Y + area.Height, holeRight = hole.X + hole.Width, holeBottom = hole.Y + hole.Height;
        Band(bands, ref count, area.X, area.Y, right, hole.Y);
        Band(bands, ref count, area.X, holeBottom, right, bottom);
        Band(bands, ref count, area.X, hole.Y, hole.X, holeBottom);
        Band(bands, ref count, holeRight, hole.Y, right, holeBottom);
        return true;
    }

    private static void Band(Span<PixelRect> bands, ref int count, int x0, int y0, int x1, int y1)
    {
        if (x1 > x0 && y1 > y0) bands[count++] = new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static PixelRect Whole(float x0, float y0, float x1, float y1)
    {
        // Clamped first: a quad far off the window must not overflow the pixel grid.
        const float Far = 1 << 24;
        int a = (int)Math.Clamp(x0, -Far, Far), b = (int)Math.Clamp(y0, -Far, Far);
        int c = (int)Math.Clamp(x1, -Far, Far), d = (int)Math.Clamp(y1, -Far, Far);
        return new PixelRect(a, b, Math.Max(0, c - a), Math.Max(0, d - b));
    }

    /// <summary>
    /// For a whole, untextured, axis-aligned quad (a dimming backdrop) that a later panel's opaque rectangle
    /// overlaps: the overlap in the quad's unit square (y up), which need not be drawn. The rest of the quad is
    /// drawn around it in pieces that share its edges, so every other pixel is painted once, as before.
    /// </summary>
    public bool Hole(int index, in DrawCommand c, in Matrix3x2 toWindow, out Rect hole)
    {
        hole = default;
        if (_count == 0 || _panels[_count - 1].Index <= index || c.Sprite is not null || c.Fill < 1f
            || toWindow.M12 != 0 || toWindow.M21 != 0 || c.Rect.width == 0 || c.Rect.height == 0) return false;
        float sx = toWindow.M11 * c.Rect.width, sy = toWindow.M22 * c.Rect.height;
        float ox = toWindow.M11 * c.Rect.x + toWindow.M31, oy = toWindow.M22 * c.Rect.y + toWindow.M32;
        if (sx == 0 || sy == 0 || !float.IsFinite(sx + sy + ox + oy)) return false;
        float best = 0;
        for (int k = 0; k < _count; k++)
        {
            ref readonly var p = ref _panels[k];
            if (p.Index <= index) continue;
            // The panel's rectangle in the quad's unit square, cut to it.
            float ax = (p.X0 - ox) / sx, bx = (p.X1 - ox) / sx, ay = (p.Y0 - oy) / sy, by = (p.Y1 - oy) / sy;
            float x0 = Math.Max(0, Math.Min(ax, bx)), x1 = Math.Min(1, Math.Max(ax, bx));
            float y0 = Math.Max(0, Math.Min(ay, by)), y1 = Math.Min(1, Math.Max(ay, by));
            float area = (x1 - x0) * (y1 - y0);
            if (x1 > x0 && y1 > y0 && area > best) { best = area; hole = new Rect(x0, y0, x1 - x0, y1 - y0); }
        }
        return best > 0;
    }
}

/// <summary>
/// The largest rectangle of a sprite's vector art that every texel of its texture covers fully, in the
/// sprite's own units (y up), worked out once per sprite. Only opaque rounded rectangles count: the
/// rasteriser blends every later shape over them, so an opaque texel stays opaque.
/// </summary>
internal static class OpaqueArt
{
    private sealed class Box(Rect? inner) { public readonly Rect? Inner = inner; }
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Box> Known = new();

    public static Rect? Inner(Sprite sprite) =>
        Known.TryGetValue(sprite, out var box) ? box.Inner : Known.GetValue(sprite, s => new Box(Find(s))).Inner;

    private static Rect? Find(Sprite sprite)
    {
        if (sprite.Art is not { } art || sprite.File is not null) return null;
        Rect? best = null;
        float bestArea = 0;
        Span<Rect> options = stackalloc Rect[3];
        foreach (var s in art.Shapes)
        {
            if (s.Kind != ShapeKind.RoundedRect || s.Fill.a < 1f || s.GradientTop is { a: < 1f }) continue;
            var b = s.Bounds;
            if (b.width <= 0 || b.height <= 0) continue;
            float radius = Math.Clamp(s.Radius, 0, Math.Min(b.width, b.height) / 2);
            // A translucent stroke is a rim of its own around the fill, which then lies within it.
            if (s.StrokeWidth > 0 && s.Stroke.a > 0 && s.Stroke.a < 1f)
            {
                float sw = Math.Min(s.StrokeWidth, Math.Min(b.width, b.height) / 2);
                b = new Rect(b.x + sw, b.y + sw, b.width - 2 * sw, b.height - 2 * sw);
                radius = Math.Clamp(radius - sw, 0, Math.Min(b.width, b.height) / 2);
            }
            // The largest of: the corners' arcs cut off across, along, or at their middle points.
            float diag = radius * (1 - MathF.Sqrt(0.5f));
            options[0] = new(b.x + radius, b.y, b.width - 2 * radius, b.height);
            options[1] = new(b.x, b.y + radius, b.width, b.height - 2 * radius);
            options[2] = new(b.x + diag, b.y + diag, b.width - 2 * diag, b.height - 2 * diag);
            foreach (var o in options)
            {
                // Art beyond the sprite's own rectangle is not on its texture.
                float x0 = Math.Max(0, o.x), y0 = Math.Max(0, o.y), x1 = Math.Min(sprite.Width, o.xMax), y1 = Math.Min(sprite.Height, o.yMax);
                float area = (x1 - x0) * (y1 - y0);
                if (x1 > x0 && y1 > y0 && area > bestArea) { bestArea = area; best = new Rect(x0, y0, x1 - x0, y1 - y0); }
            }
        }
        return best;
    }
}
