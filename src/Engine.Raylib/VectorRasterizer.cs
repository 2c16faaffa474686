using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>A sprite's texture and where the sprite's own rectangle lies in it.</summary>
internal struct SpriteTexture
{
    public Texture2D Texture;
    /// <summary>Texture coordinates of the sprite's left, bottom, right and top edges.</summary>
    public float U0, V0, U1, V1;
    /// <summary>Clear border around the art, as a fraction of the sprite's width and height.</summary>
    public float PadX, PadY;
}

/// <summary>
/// A rasterised sprite in memory: premultiplied RGBA texels (padding included), rows bottom-up, and the
/// art's size within it, in texels.
/// </summary>
internal sealed class RasterizedArt(NativePixels pixels, int width, int height, float artWidth, float artHeight) : IDisposable
{
    public Span<byte> Pixels => pixels.Span;
    /// <summary>The texels' place in native memory, which stays put until disposed.</summary>
    public unsafe byte* Pointer => pixels.Pointer;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public float ArtWidth { get; } = artWidth;
    public float ArtHeight { get; } = artHeight;

    /// <summary>Frees the texels once they are on a texture.</summary>
    public void Dispose() => pixels.Dispose();

    /// <summary>Another image with the same texels, for a copy made differently (a grey one).</summary>
    public RasterizedArt Copy()
    {
        var copy = new NativePixels(pixels.Length);
        pixels.Span.CopyTo(copy.Span);
        return new RasterizedArt(copy, Width, Height, ArtWidth, ArtHeight);
    }

    /// <summary>Where the art lies once the image is stored at (x, y) of a texture of the given size.</summary>
    public SpriteTexture Place(Texture2D texture, int x, int y, int textureWidth, int textureHeight) =>
        Place(texture, x, y, textureWidth, textureHeight, ArtWidth, ArtHeight);

    /// <summary>Where art of the given size in texels lies once its image is at (x, y) of a texture.</summary>
    public static SpriteTexture Place(Texture2D texture, int x, int y, int textureWidth, int textureHeight, float artWidth, float artHeight) => new()
    {
        Texture = texture,
        U0 = (x + VectorRasterizer.Padding) / (float)textureWidth, U1 = (x + VectorRasterizer.Padding + artWidth) / textureWidth,
        V0 = (y + VectorRasterizer.Padding) / (float)textureHeight, V1 = (y + VectorRasterizer.Padding + artHeight) / textureHeight,
        PadX = artWidth > 0 ? VectorRasterizer.Padding / artWidth : 0, PadY = artHeight > 0 ? VectorRasterizer.Padding / artHeight : 0,
    };
}

/// <summary>
/// Rasterises vector art into an image on the CPU, so it can be made on any thread: the shapes become
/// triangles drawn at twice the final resolution, then halved by averaging, which gives every edge a
/// smooth, anti-aliased rim. A clear border of a few texels keeps the edges smooth when the sprite is
/// rotated or scaled. Large art is drawn in bands on several threads at once.
/// </summary>
internal sealed class VectorRasterizer
{
    public const int Supersample = 2, Padding = 2, MaxTextureSize = 8192;
    /// <summary>Texels above which art is drawn in bands side by side.</summary>
    public const int BandTexels = 128 * 1024;

    private readonly List<Vector2> _outer = new(), _inner = new();
    private readonly List<int> _ear = new();
    private readonly List<SoftTriangle> _triangles = new();
    // While small art is drawn: its canvas, which takes each triangle as it is made.
    private SoftCanvas? _direct;
    private float _scale, _offset;

    /// <summary>
    /// Rasterises the shapes of the sprite into an image in memory, premultiplied, with its rows bottom-up,
    /// so v grows with the art's y.
    /// </summary>
    public RasterizedArt RasterizeImage(Sprite sprite, float scale = 1f) =>
        Rasterize(sprite.Width, sprite.Height, sprite.RasterScale, sprite.Art?.Shapes.ToArray() ?? Array.Empty<VectorShape>(), scale);

    /// <summary>The texture art of this size is rasterised on at <paramref name="scale"/>, and texels per canvas unit.</summary>
    public static (int Width, int Height, float Scale) TextureSize(float width, float height, float rasterScale, float scale)
    {
        float rs = (rasterScale > 0 ? rasterScale : 1f) * scale;
        float largest = Math.Max(width, height) * rs;
        float limit = MaxTextureSize / (float)Supersample - 2 * Padding;
        if (largest > limit) rs *= limit / largest;
        return ((int)MathF.Ceiling(width * rs) + 2 * Padding, (int)MathF.Ceiling(height * rs) + 2 * Padding, rs);
    }

    public RasterizedArt Rasterize(float width, float height, float rasterScale, VectorShape[] shapes, float scale)
    {
        var (tw, th, rs) = TextureSize(width, height, rasterScale, scale);
        float artW = width * rs, artH = height * rs;

        _scale = rs * Supersample;
        _offset = Padding * Supersample;
        _triangles.Clear();
        if (Lanes(tw, th) == 1)
        {
            // Small art is drawn triangle by triangle as the shapes give them, in the same order, into one
            // canvas of the whole image: a list of them and its copy would be garbage that stays in the young
            // heap for the rest of the screen (frames make none to collect it).
            var image = new NativePixels(tw * th * 4);
            try
            {
                using var canvas = new SoftCanvas(tw * Supersample, th * Supersample);
                _direct = canvas;
                foreach (var shape in shapes) Draw(shape);
                canvas.HalveInto(image);
            }
            catch
            {
                image.Dispose();
                throw;
            }
            finally { _direct = null; }
            return new RasterizedArt(image, tw, th, artW, artH);
        }
        foreach (var shape in shapes) Draw(shape);
        return new RasterizedArt(Resolve(_triangles.ToArray(), tw, th, StripRows(tw, th)), tw, th, artW, artH);
    }

    /// <summary>
    /// Supersampled bytes a strip of large art holds at most, per thread drawing it. Above the C heap's
    /// own-mapping size, so a strip's block goes back to the system when the art is done rather than stay
    /// in a heap.
    /// </summary>
    public const int StripBytes = 512 * 1024;

    /// <summary>Threads that draw art of <paramref name="width"/> × <paramref name="height"/> texels: one for small art.</summary>
    public static int Lanes(int width, int height) =>
        width * height <= BandTexels ? 1 : Math.Clamp(width * height / (BandTexels / 2), 2, Environment.ProcessorCount);

    /// <summary>
    /// Supersampled rows drawn at a time for art of <paramref name="width"/> × <paramref name="height"/>
    /// texels: small art in one go, large art in strips of about <see cref="StripBytes"/> at most, as many for
    /// each of its threads, so they all finish together. The full supersampled image of a screen's backdrop
    /// is four times its texture (8 MB at half scale) and was the largest block a screen's opening made.
    /// </summary>
    public static int StripRows(int width, int height)
    {
        int ssHeight = height * Supersample;
        if (width * height <= BandTexels) return ssHeight;
        long bytes = (long)width * Supersample * ssHeight * 4;
        int lanes = Lanes(width, height);
        long each = (bytes + (long)lanes * StripBytes - 1) / ((long)lanes * StripBytes);
        int strips = (int)Math.Min(height, lanes * each);
        return Math.Max(Supersample, (ssHeight / Supersample + strips - 1) / strips * Supersample);
    }

    /// <summary>
    /// Draws the triangles supersampled, <paramref name="stripRows"/> supersampled rows at a time, and
    /// halves each strip into the <paramref name="width"/> × <paramref name="height"/> image it returns.
    /// Large art has its strips drawn on several threads, each with one strip canvas of its own. Every
    /// texel is drawn alone from the triangles over it, so the image is the same whatever the strips.
    /// </summary>
    internal static NativePixels Resolve(SoftTriangle[] triangles, int width, int height, int stripRows)
    {
        int ssWidth = width * Supersample, ssHeight = height * Supersample;
        stripRows = Math.Clamp(stripRows / Supersample * Supersample, Supersample, ssHeight);
        int strips = (ssHeight + stripRows - 1) / stripRows;
        var image = new NativePixels(width * height * 4);
        int lanes = Math.Min(Lanes(width, height), strips);
        int next = -1;
        // Each thread takes strips until none are left; one that comes late finds none and makes no canvas.
        void Lane()
        {
            SoftCanvas? canvas = null;
            try
            {
                for (int s; (s = Interlocked.Increment(ref next)) < strips;)
                {
                    canvas ??= new SoftCanvas(ssWidth, ssHeight, stripRows);
                    canvas.MoveTo(s * stripRows);
                    canvas.Draw(triangles, canvas.Top, canvas.Top + canvas.Rows);
                    canvas.HalveInto(image);
                }
            }
            finally { canvas?.Dispose(); }
        }
        try
        {
            if (lanes == 1) Lane();
            else SideBySide.For(lanes, _ => Lane());
        }
        catch
        {
            image.Dispose();
            throw;
        }
        return image;
    }

    private void Draw(VectorShape s)
    {
        bool stroked = s.StrokeWidth > 0 && s.Stroke.a > 0;
        switch (s.Kind)
        {
            case ShapeKind.RoundedRect:
            case ShapeKind.Ellipse:
            {
                var b = s.Bounds;
                if (b.width <= 0 || b.height <= 0) return;
                int segs = Outline(_outer, s, b, 0);
                if (!stroked) { FillFan(_outer, s, b); return; }
                float sw = Math.Min(s.StrokeWidth, Math.Min(b.width, b.height) / 2);
                Outline(_inner, s, new Rect(b.x + sw, b.y + sw, b.width - 2 * sw, b.height - 2 * sw), sw, segs);
                FillFan(_inner, s, b);
                Band(_outer, _inner, s.Stroke, true);
                return;
            }
            case ShapeKind.Polygon:
                if (s.Points.Length < 3) return;
                FillPolygon(s);
                if (stroked) ThickLine(s.Points, s.StrokeWidth, s.Stroke, true);
                return;
            case ShapeKind.Polyline:
                if (s.Points.Length >= 2 && s.StrokeWidth > 0) ThickLine(s.Points, s.StrokeWidth, s.Stroke, false);
                return;
            case ShapeKind.Ring:
                Ring(s);
                return;
        }
    }

    /// <summary>
    /// The outline of a rounded rectangle or an ellipse, counter-clockwise. An inset outline is given the
    /// segment count of the outer one so the two pair up point for point.
    /// </summary>
    private int Outline(List<Vector2> into, VectorShape s, Rect b, float inset, int segments = 0)
    {
        into.Clear();
        if (s.Kind == ShapeKind.Ellipse)
        {
            int n = segments > 0 ? segments : SegmentsFor(Math.Max(b.width, b.height) / 2, 2 * MathF.PI);
            var c = b.center;
            for (int i = 0; i < n; i++)
            {
                float t = i * 2 * MathF.PI / n;
                into.Add(new Vector2(c.X + MathF.Cos(t) * b.width / 2, c.Y + MathF.Sin(t) * b.height / 2));
            }
            return n;
        }
        float outerR = Math.Clamp(s.Radius, 0, Math.Min(s.Bounds.width, s.Bounds.height) / 2);
        float r = Math.Clamp(outerR - inset, 0, Math.Min(b.width, b.height) / 2);
        int q = segments > 0 ? segments : Math.Max(1, SegmentsFor(outerR, MathF.PI / 2));
        Corner(into, new Vector2(b.xMax - r, b.yMin + r), r, -90, q);
        Corner(into, new Vector2(b.xMax - r, b.yMax - r), r, 0, q);
        Corner(into, new Vector2(b.xMin + r, b.yMax - r), r, 90, q);
        Corner(into, new Vector2(b.xMin + r, b.yMin + r), r, 180, q);
        return q;
    }

    private static void Corner(List<Vector2> into, Vector2 c, float r, float fromDeg, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float t = (fromDeg + 90f * i / segments) * MathF.PI / 180;
            into.Add(new Vector2(c.X + MathF.Cos(t) * r, c.Y + MathF.Sin(t) * r));
        }
    }

    /// <summary>Segments for an arc so that no chord strays more than a quarter texel from the curve.</summary>
    private int SegmentsFor(float radius, float arc)
    {
        float px = radius * _scale;
        if (px < 1) return 4;
        float step = 2 * MathF.Sqrt(2 * 0.25f / px);
        return Math.Clamp((int)MathF.Ceiling(arc / step), 4, 256);
    }

    private void FillFan(List<Vector2> outline, VectorShape s, Rect gradientBounds)
    {
        if (s.Fill.a <= 0 && (s.GradientTop?.a ?? 0) <= 0) return;
        var hub = gradientBounds.center;
        var hubColor = ColorAt(s, gradientBounds, hub.Y);
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            Triangle(hub, hubColor, a, ColorAt(s, gradientBounds, a.Y), b, ColorAt(s, gradientBounds, b.Y));
        }
    }

    /// <summary>A band between two outlines of equal length: strokes and rings.</summary>
    private void Band(List<Vector2> outer, List<Vector2> inner, Color color, bool closed)
    {
        int n = Math.Min(outer.Count, inner.Count);
        int last = closed ? n : n - 1;
        for (int i = 0; i < last; i++)
        {
            int j = (i + 1) % n;
            Triangle(outer[i], color, inner[i], color, inner[j], color);
            Triangle(outer[i], color, inner[j], color, outer[j], color);
        }
    }

    private void Ring(VectorShape s)
    {
        var b = s.Bounds;
        if (b.width <= 0 || b.height <= 0) return;
        float sweep = s.EndAngle - s.StartAngle;
        bool full = MathF.Abs(sweep) >= 360 - 1e-3f;
        if (full) sweep = 360;
        int n = Math.Max(2, SegmentsFor(Math.Max(b.width, b.height) / 2, MathF.Abs(sweep) * MathF.PI / 180));
        float inner = Math.Clamp(s.Inner, 0, 1);
        var c = b.center;
        _outer.Clear(); _inner.Clear();
        int points = full ? n : n + 1;
        for (int i = 0; i < points; i++)
        {
            float t = (s.StartAngle + sweep * i / n) * MathF.PI / 180;
            var dir = new Vector2(MathF.Cos(t) * b.width / 2, MathF.Sin(t) * b.height / 2);
            _outer.Add(c + dir);
            _inner.Add(c + dir * inner);
        }
        Band(_outer, _inner, s.Fill, full);
    }

    /// <summary>Fills a simple polygon (convex or not) by clipping ears.</summary>
    private void FillPolygon(VectorShape s)
    {
        var pts = s.Points;
        float yMin = float.MaxValue, yMax = float.MinValue, area = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
            yMin = Math.Min(yMin, a.Y); yMax = Math.Max(yMax, a.Y);
        }
        var bounds = new Rect(0, yMin, 1, yMax - yMin);
        _ear.Clear();
        for (int i = 0; i < pts.Length; i++) _ear.Add(area >= 0 ? i : pts.Length - 1 - i);
        int guard = pts.Length * pts.Length;
        int k = 0;
        while (_ear.Count > 3 && guard-- > 0)
        {
            int n = _ear.Count;
            int i0 = _ear[(k + n - 1) % n], i1 = _ear[k % n], i2 = _ear[(k + 1) % n];
            if (IsEar(pts, i0, i1, i2))
            {
                Triangle(pts[i0], pts[i1], pts[i2], s, bounds);
                _ear.RemoveAt(k % n);
            }
            else k++;
        }
        if (_ear.Count == 3) Triangle(pts[_ear[0]], pts[_ear[1]], pts[_ear[2]], s, bounds);
    }

    private bool IsEar(Vector2[] pts, int i0, int i1, int i2)
    {
        Vector2 a = pts[i0], b = pts[i1], c = pts[i2];
        if (Cross(b - a, c - b) <= 0) return false;
        foreach (int j in _ear)
        {
            if (j == i0 || j == i1 || j == i2) continue;
            var p = pts[j];
            if (Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0) return false;
        }
        return true;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, VectorShape s, Rect bounds) =>
        Triangle(a, ColorAt(s, bounds, a.Y), b, ColorAt(s, bounds, b.Y), c, ColorAt(s, bounds, c.Y));

    /// <summary>A line of the given width with round joins and caps.</summary>
    private void ThickLine(Vector2[] pts, float width, Color color, bool closed)
    {
        float hw = width / 2;
        int last = closed ? pts.Length : pts.Length - 1;
        for (int i = 0; i < last; i++)
        {
            var a = pts[i]; var b = pts[(i + 1) % pts.Length];
            var d = b - a;
            if (d.LengthSquared() < 1e-12f) continue;
            var nrm = Vector2.Normalize(new Vector2(-d.Y, d.X)) * hw;
            Triangle(a + nrm, color, a - nrm, color, b - nrm, color);
            Triangle(a + nrm, color, b - nrm, color, b + nrm, color);
        }
        int segs = SegmentsFor(hw, 2 * MathF.PI);
        foreach (var p in pts)
        {
            for (int i = 0; i < segs; i++)
            {
                float t0 = i * 2 * MathF.PI / segs, t1 = (i + 1) * 2 * MathF.PI / segs;
                Triangle(p, color, p + new Vector2(MathF.Cos(t0), MathF.Sin(t0)) * hw, color, p + new Vector2(MathF.Cos(t1), MathF.Sin(t1)) * hw, color);
            }
        }
    }

    private static Color ColorAt(VectorShape s, Rect bounds, float y)
    {
        if (s.GradientTop is not { } top || bounds.height <= 0) return s.Fill;
        return Color.Lerp(s.Fill, top, Math.Clamp((y - bounds.yMin) / bounds.height, 0, 1));
    }

    // Art is y up from the bottom-left, as the image's rows are stored.
    private void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        var t = new SoftTriangle(Point(a), Rgba(ca), Point(b), Rgba(cb), Point(c), Rgba(cc));
        if (_direct is { } canvas) canvas.Draw(t);
        else _triangles.Add(t);
    }

    private Vector2 Point(Vector2 p) => new(_offset + p.X * _scale, _offset + p.Y * _scale);

    private static uint Rgba(Color c) => Byte(c.r) | (uint)Byte(c.g) << 8 | (uint)Byte(c.b) << 16 | (uint)Byte(c.a) << 24;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
