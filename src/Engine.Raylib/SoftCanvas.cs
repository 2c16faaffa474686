using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pibo.Engine.Raylib;

/// <summary>One triangle of art in texels (y up), with a colour per corner as RGBA bytes.</summary>
internal readonly record struct SoftTriangle(Vector2 A, uint ColorA, Vector2 B, uint ColorB, Vector2 C, uint ColorC);

/// <summary>
/// A premultiplied RGBA image that triangles are drawn into on the CPU the way a GPU draws them: a texel
/// is covered when its centre lies inside, a centre on an edge shared by two triangles belongs to exactly
/// one of them, corner colours blend across the triangle, and colour blends over what is there by its
/// alpha while alpha adds up (so the image ends up premultiplied). Rows run bottom-up.
/// </summary>
internal sealed unsafe class SoftCanvas : IDisposable
{
    // Corners are snapped to 1/256 texel, so the edge tests are exact integer sums.
    private const int SubBits = 8, Sub = 1 << SubBits, Half = Sub / 2;

    private readonly NativePixels _pixels;

    // The texels live outside the managed heap: a large canvas is made and dropped in a moment, and as
    // managed arrays such buffers would set off full collections that stop the game's thread.
    public SoftCanvas(int width, int height) : this(width, height, height) { }

    /// <summary>
    /// A canvas that holds only <paramref name="rows"/> rows of an image <paramref name="height"/> tall at a
    /// time, from <see cref="Top"/>: large art is drawn strip by strip so its full supersampled image never
    /// has to be in memory at once.
    /// </summary>
    public SoftCanvas(int width, int height, int rows)
    {
        Width = width;
        Height = height;
        Rows = Math.Clamp(rows, 1, Math.Max(1, height));
        _pixels = new NativePixels(width * Rows * 4);
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The rows held: image rows <see cref="Top"/> up to <see cref="Top"/> + <see cref="Rows"/>.</summary>
    public int Rows { get; }
    public int Top { get; private set; }
    public Span<byte> Pixels => _pixels.Span;

    /// <summary>Clears the canvas and moves it to hold the rows from <paramref name="top"/>.</summary>
    public void MoveTo(int top)
    {
        if (top == Top && !_drawn) return;
        _pixels.Span.Clear();
        Top = top;
        _drawn = false;
    }

    // Whether anything was drawn since the canvas was made or last cleared.
    private bool _drawn;

    public void Dispose() => _pixels.Dispose();

    /// <summary>Draws the triangles in order, touching only rows <paramref name="rowStart"/> up to <paramref name="rowEnd"/>.</summary>
    public void Draw(SoftTriangle[] triangles, int rowStart, int rowEnd)
    {
        _drawn = true;
        foreach (var t in triangles) Fill(t, rowStart, rowEnd);
    }

    /// <summary>Draws one triangle over the rows the canvas holds.</summary>
    public void Draw(in SoftTriangle triangle)
    {
        _drawn = true;
        Fill(triangle, Top, Top + Rows);
    }

    // The first screen is drawn with these loops: they are compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(in SoftTriangle t, int rowStart, int rowEnd)
    {
        long ax = Snap(t.A.X), ay = Snap(t.A.Y), bx = Snap(t.B.X), by = Snap(t.B.Y), cx = Snap(t.C.X), cy = Snap(t.C.Y);
        uint ca = t.ColorA, cb = t.ColorB, cc = t.ColorC;
        long area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (area == 0) return;
        if (area < 0)
        {
            (bx, cx) = (cx, bx); (by, cy) = (cy, by); (cb, cc) = (cc, cb);
            area = -area;
        }
        int x0 = Math.Max(0, (int)((Math.Min(ax, Math.Min(bx, cx)) - Half) >> SubBits));
        int x1 = Math.Min(Width - 1, (int)((Math.Max(ax, Math.Max(bx, cx)) + Half) >> SubBits));
        int y0 = Math.Max(Math.Max(rowStart, Top), (int)((Math.Min(ay, Math.Min(by, cy)) - Half) >> SubBits));
        int y1 = Math.Min(Math.Min(Math.Min(rowEnd, Height), Top + Rows) - 1, (int)((Math.Max(ay, Math.Max(by, cy)) + Half) >> SubBits));
        if (x0 > x1 || y0 > y1) return;

        bool flat = ca == cb && cb == cc;
        float inv = 1f / area;
        byte* px = _pixels.Pointer;
        // Edge functions at the first texel centre of each row, and their steps along x and y.
        long e0Row = Edge(bx, by, cx, cy, x0, y0), e1Row = Edge(cx, cy, ax, ay, x0, y0), e2Row = Edge(ax, ay, bx, by, x0, y0);
        long e0dx = -(cy - by) * Sub, e1dx = -(ay - cy) * Sub, e2dx = -(by - ay) * Sub;
        long e0dy = (cx - bx) * Sub, e1dy = (ax - cx) * Sub, e2dy = (bx - ax) * Sub;
        // A centre exactly on an edge is in when the edge is a top or left one, so neighbours never both take it.
        long bias0 = TopLeft(bx, by, cx, cy) ? 0 : 1, bias1 = TopLeft(cx, cy, ax, ay) ? 0 : 1, bias2 = TopLeft(ax, ay, bx, by) ? 0 : 1;
        for (int y = y0; y <= y1; y++, e0Row += e0dy, e1Row += e1dy, e2Row += e2dy)
        {
            // Each edge keeps the row's covered texels to one side of a point: the span between them is drawn.
            int lo = 0, hi = x1 - x0;
            if (!Span(e0Row, e0dx, bias0, ref lo, ref hi) || !Span(e1Row, e1dx, bias1, ref lo, ref hi) || !Span(e2Row, e2dx, bias2, ref lo, ref hi)) continue;
            long e0 = e0Row + lo * e0dx, e1 = e1Row + lo * e1dx, e2 = e2Row + lo * e2dx;
            int at = ((y - Top) * Width + x0 + lo) * 4;
            for (int i = lo; i <= hi; i++, e0 += e0dx, e1 += e1dx, e2 += e2dx, at += 4)
            {
                uint c = flat ? ca : Mix(ca, cb, cc, e0 * inv, e1 * inv, e2 * inv);
                Blend(px, at, c);
            }
        }
    }

    /// <summary>Narrows [lo, hi] to the steps i where e + i * step is at least the bias; false when none are left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Span(long e, long step, long bias, ref int lo, ref int hi)
    {
        long need = bias - e;
        if (step == 0) return need <= 0 && lo <= hi;
        if (step > 0)
        {
            long first = need <= 0 ? -((-need) / step) : (need + step - 1) / step;
            if (first > lo) lo = (int)Math.Min(first, int.MaxValue);
        }
        else
        {
            long s = -step;
            long last = need <= 0 ? (-need) / s : -((need + s - 1) / s);
            if (last < hi) hi = (int)Math.Max(last, int.MinValue);
        }
        return lo <= hi;
    }

    private static long Snap(float v) => (long)MathF.Round(v * Sub);

    /// <summary>Twice the signed area of (a, b, centre of texel x, y): positive on the inside of a counter-clockwise edge.</summary>
    private static long Edge(long ax, long ay, long bx, long by, int x, int y)
    {
        long px = ((long)x << SubBits) + Half, py = ((long)y << SubBits) + Half;
        return (bx - ax) * (py - ay) - (by - ay) * (px - ax);
    }

    // With y up and the triangle counter-clockwise, a left edge runs downwards and a top edge runs right to left.
    private static bool TopLeft(long ax, long ay, long bx, long by) => by < ay || (by == ay && bx < ax);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Mix(uint a, uint b, uint c, float wa, float wb, float wc)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            float v = ((a >> shift) & 255) * wa + ((b >> shift) & 255) * wb + ((c >> shift) & 255) * wc;
            result |= (uint)Math.Clamp((int)(v + 0.5f), 0, 255) << shift;
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blend(byte* px, int at, uint c)
    {
        int sa = (int)(c >> 24);
        if (sa == 0) return;
        int r = (int)(c & 255), g = (int)((c >> 8) & 255), b = (int)((c >> 16) & 255);
        if (sa == 255)
        {
            px[at] = (byte)r; px[at + 1] = (byte)g; px[at + 2] = (byte)b; px[at + 3] = 255;
            return;
        }
        int keep = 255 - sa;
        px[at] = (byte)((r * sa + px[at] * keep + 127) / 255);
        px[at + 1] = (byte)((g * sa + px[at + 1] * keep + 127) / 255);
        px[at + 2] = (byte)((b * sa + px[at + 2] * keep + 127) / 255);
        px[at + 3] = (byte)((sa * 255 + px[at + 3] * keep + 127) / 255);
    }

    /// <summary>
    /// Writes the rows held at half the size into <paramref name="half"/>, an image of half the width and
    /// height, each texel the mean of the four beneath it. <see cref="Top"/> is even, so no texel straddles
    /// two strips.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void HalveInto(NativePixels half)
    {
        int w = Width / 2, first = Top / 2, last = Math.Min(Height / 2, (Top + Rows) / 2);
        if (Top % 2 != 0) throw new InvalidOperationException("A strip to halve starts on an even row.");
        if (half.Length < w * (Height / 2) * 4) throw new ArgumentException("The image is smaller than half the canvas.", nameof(half));
        byte* px = _pixels.Pointer, to0 = half.Pointer;
        int stride = Width * 4;
        for (int y = first; y < last; y++)
        {
            byte* a = px + (y * 2 - Top) * stride, b = a + stride, to = to0 + y * w * 4;
            for (int x = 0; x < w; x++, a += 8, b += 8, to += 4)
                for (int k = 0; k < 4; k++)
                    to[k] = (byte)((a[k] + a[4 + k] + b[k] + b[4 + k] + 2) >> 2);
        }
    }
}

/// <summary>Zeroed texels in native memory, freed when disposed (or, failing that, when collected).</summary>
internal sealed unsafe class NativePixels : IDisposable
{
    public NativePixels(int length)
    {
        Length = length;
        Pointer = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)Math.Max(1, length));
    }

    public byte* Pointer { get; private set; }
    public int Length { get; }
    public Span<byte> Span => Pointer == null ? Span<byte>.Empty : new Span<byte>(Pointer, Length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~NativePixels() => Free();

    private void Free()
    {
        if (Pointer == null) return;
        System.Runtime.InteropServices.NativeMemory.Free(Pointer);
        Pointer = null;
    }
}
