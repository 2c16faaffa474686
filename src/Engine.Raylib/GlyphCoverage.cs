using System.Runtime.CompilerServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The coverage of one glyph page and each of its smaller levels, kept in memory beside the page's texture.
/// It holds only the rows down to the lowest glyph, rounded up to a power of two: most pages hold a few
/// dozen glyphs in their top rows, and a full square page with its levels would keep the empty rows twice,
/// here and on the texture. Rows are added, never taken away, as glyphs land further down.
/// </summary>
internal sealed class GlyphCoverage
{
    /// <summary>The rows a page starts with; a taller first glyph starts it taller.</summary>
    public const int FirstRows = 64;

    private byte[][] _levels;

    public GlyphCoverage(int width, int maxHeight)
    {
        Width = width;
        MaxHeight = maxHeight;
        Height = Math.Min(FirstRows, maxHeight);
        // Down to one texel along the longer side, which stays the width: the height never passes it.
        int levels = 1;
        for (int s = Math.Max(width, maxHeight); s > 1; s /= 2) levels++;
        _levels = new byte[levels][];
        for (int l = 0; l < levels; l++) _levels[l] = new byte[LevelWidth(l) * LevelHeight(l)];
    }

    public int Width { get; }
    public int MaxHeight { get; }
    /// <summary>The rows of the first level held now.</summary>
    public int Height { get; private set; }
    public int LevelCount => _levels.Length;
    public int LevelWidth(int level) => Math.Max(1, Width >> level);
    public int LevelHeight(int level) => Math.Max(1, Height >> level);
    public byte[] Level(int level) => _levels[level];

    public long Bytes
    {
        get { long n = 0; foreach (var l in _levels) n += l.Length; return n; }
    }

    /// <summary>
    /// Makes room down to row <paramref name="bottom"/> (exclusive), doubling the rows until it fits; what
    /// the levels hold stays where it is. False when there was room already.
    /// </summary>
    public bool Reach(int bottom)
    {
        if (bottom <= Height) return false;
        if (bottom > MaxHeight) throw new ArgumentOutOfRangeException(nameof(bottom), $"row {bottom} is below a {MaxHeight}-row page");
        int height = Height;
        while (height < bottom) height *= 2;
        height = Math.Min(height, MaxHeight);
        var old = _levels;
        int oldHeight = Height;
        Height = height;
        _levels = new byte[old.Length][];
        for (int l = 0; l < old.Length; l++)
        {
            _levels[l] = new byte[LevelWidth(l) * LevelHeight(l)];
            // Rows run the full width, so the old rows are one block at the start of the new level.
            old[l].AsSpan(0, LevelWidth(l) * Math.Max(1, oldHeight >> l)).CopyTo(_levels[l]);
        }
        return true;
    }

    /// <summary>Copies a glyph's coverage into the first level at (x, y).</summary>
    public unsafe void Put(byte* coverage, int x, int y, int width, int height)
    {
        var level = _levels[0];
        for (int row = 0; row < height; row++)
            new ReadOnlySpan<byte>(coverage + row * width, width).CopyTo(level.AsSpan((y + row) * Width + x, width));
    }

    /// <summary>
    /// Works out the smaller levels under a rectangle of the first level that changed (end exclusive) and
    /// tells each level's changed rectangle, the first level's first.
    /// </summary>
    public void Propagate(int x0, int y0, int x1, int y1, Span<(int X0, int Y0, int X1, int Y1)> rects)
    {
        rects[0] = (x0, y0, x1, y1);
        for (int l = 1; l < _levels.Length; l++)
        {
            x0 >>= 1; y0 >>= 1;
            x1 = Math.Min(LevelWidth(l), Math.Max(x0 + 1, (x1 + 1) >> 1));
            y1 = Math.Min(LevelHeight(l), Math.Max(y0 + 1, (y1 + 1) >> 1));
            Halve(l, x0, y0, x1, y1);
            rects[l] = (x0, y0, x1, y1);
        }
    }

    /// <summary>
    /// Works out level <paramref name="level"/> in the rectangle (its own texels, end exclusive) from the level
    /// above it: each texel is the mean of the four beneath it, the last row or column repeated where the
    /// level above is a single texel across.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Halve(int level, int x0, int y0, int x1, int y1)
    {
        var big = _levels[level - 1];
        var small = _levels[level];
        int bigW = LevelWidth(level - 1), bigH = LevelHeight(level - 1), smallW = LevelWidth(level);
        for (int y = y0; y < y1; y++)
        {
            int a = Math.Min(y * 2, bigH - 1) * bigW, b = Math.Min(y * 2 + 1, bigH - 1) * bigW;
            for (int x = x0; x < x1; x++)
            {
                int l = Math.Min(x * 2, bigW - 1), r = Math.Min(x * 2 + 1, bigW - 1);
                small[y * smallW + x] = (byte)((big[a + l] + big[a + r] + big[b + l] + big[b + r] + 2) >> 2);
            }
        }
    }
}
