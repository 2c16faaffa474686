using System.Runtime.CompilerServices;

namespace Pibo.Engine.Raylib;

/// <summary>One level's changed rectangle, copied out of a page's coverage, ready to be sent to its texture.</summary>
internal sealed class StagedLevel
{
    public int Level, X, Y, Width, Height;
    /// <summary>The rectangle's texels row by row, <see cref="TexelBytes"/> each; rented, handed back once sent.</summary>
    public byte[] Data = Array.Empty<byte>();
    public int TexelBytes;
    public int Texels => Width * Height;
}

/// <summary>
/// The coverage of a square glyph page, every mip level kept in memory, with the rectangle changed since it
/// was last staged. Pure CPU work on plain arrays: a worker copies glyphs in and works out the smaller
/// levels while the page's texture goes on being drawn from; only the staged copies reach the texture.
/// </summary>
internal sealed class GlyphLevels
{
    private readonly byte[][] _levels;
    private int _dirtyX0 = int.MaxValue, _dirtyY0 = int.MaxValue, _dirtyX1, _dirtyY1;

    public GlyphLevels(int size)
    {
        Size = size;
        int levels = 1;
        for (int s = size; s > 1; s /= 2) levels++;
        _levels = new byte[levels][];
        for (int l = 0, s = size; l < levels; l++, s = Math.Max(1, s / 2)) _levels[l] = new byte[s * s];
    }

    public int Size { get; }
    public int Count => _levels.Length;
    public long Bytes { get { long n = 0; foreach (var l in _levels) n += l.Length; return n; } }
    public bool Dirty => _dirtyX0 < _dirtyX1 && _dirtyY0 < _dirtyY1;

    /// <summary>The level's texels, row by row; for tests and reports, not to be written.</summary>
    public ReadOnlySpan<byte> Level(int level) => _levels[level];

    /// <summary>Copies a glyph's coverage, <paramref name="width"/> bytes a row, in at (x, y) of the first level.</summary>
    public void Put(ReadOnlySpan<byte> coverage, int x, int y, int width, int height)
    {
        var level = _levels[0];
        for (int row = 0; row < height; row++)
            coverage.Slice(row * width, width).CopyTo(level.AsSpan((y + row) * Size + x, width));
        _dirtyX0 = Math.Min(_dirtyX0, x); _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width); _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>
    /// Works out the smaller levels under what changed and adds a copy of the changed part of every level
    /// (only the first when <paramref name="firstOnly"/>) to <paramref name="into"/>, each texel repeated
    /// <paramref name="texelBytes"/> times. Nothing is staged when nothing changed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Stage(int texelBytes, bool firstOnly, List<StagedLevel> into)
    {
        if (!Dirty) return;
        int x0 = _dirtyX0, y0 = _dirtyY0, x1 = _dirtyX1, y1 = _dirtyY1;
        _dirtyX0 = _dirtyY0 = int.MaxValue;
        _dirtyX1 = _dirtyY1 = 0;
        for (int l = 0; l < _levels.Length; l++)
        {
            int size = Math.Max(1, Size >> l);
            if (l > 0)
            {
                x0 >>= 1; y0 >>= 1; x1 = Math.Max(x0 + 1, (x1 + 1) >> 1); y1 = Math.Max(y0 + 1, (y1 + 1) >> 1);
                int big = Math.Max(1, Size >> (l - 1));
                TexelOps.Halve(_levels[l - 1], big, big, _levels[l], size, 1, x0, y0, x1, y1);
            }
            if (firstOnly && l > 0) continue;
            int w = x1 - x0, h = y1 - y0;
            var data = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * texelBytes);
            var level = _levels[l];
            for (int row = 0; row < h; row++)
            {
                int from = (y0 + row) * size + x0, to = row * w * texelBytes;
                if (texelBytes == 1) level.AsSpan(from, w).CopyTo(data.AsSpan(to, w));
                else for (int i = 0; i < w; i++) data.AsSpan(to + i * texelBytes, texelBytes).Fill(level[from + i]);
            }
            into.Add(new StagedLevel { Level = l, X = x0, Y = y0, Width = w, Height = h, Data = data, TexelBytes = texelBytes });
        }
    }

    /// <summary>Hands a staged copy's buffer back.</summary>
    public static void Return(StagedLevel staged)
    {
        if (staged.Data.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(staged.Data);
        staged.Data = Array.Empty<byte>();
    }
}
