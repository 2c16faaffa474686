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
/// The coverage of a glyph page, every mip level kept in memory, with the rectangle changed since it was last
/// staged. Pure CPU work on plain arrays: a worker copies glyphs in and works out the smaller levels while the
/// page's texture goes on being drawn from; only the staged copies reach the texture. The page is
/// <see cref="Size"/> wide but holds only the rows down to its lowest glyph, a power of two, doubled by
/// <see cref="Grow"/>: most pages hold a few dozen glyphs in their top rows, and the empty rows would be
/// kept twice, here and on the texture. Each level holds what the same levels of a full square page hold in
/// its rows; the rows below are clear there.
/// </summary>
internal sealed class GlyphLevels
{
    /// <summary>The rows a page starts with; a taller first glyph grows it at once.</summary>
    public const int FirstRows = 64;

    private byte[][] _levels;
    private int _dirtyX0 = int.MaxValue, _dirtyY0 = int.MaxValue, _dirtyX1, _dirtyY1;

    /// <param name="size">The page's width, and the most rows it can grow to.</param>
    /// <param name="rows">The rows it starts with (a power of two); the full square when left out.</param>
    public GlyphLevels(int size, int rows = 0)
    {
        Size = size;
        Rows = rows <= 0 ? size : Math.Min(rows, size);
        int levels = 1;
        for (int s = size; s > 1; s /= 2) levels++;
        _levels = new byte[levels][];
        for (int l = 0; l < levels; l++) _levels[l] = new byte[LevelWidth(l) * LevelHeight(l)];
    }

    public int Size { get; }
    /// <summary>The rows of the first level held now.</summary>
    public int Rows { get; private set; }
    public int Count => _levels.Length;
    public int LevelWidth(int level) => Math.Max(1, Size >> level);
    public int LevelHeight(int level) => Math.Max(1, Rows >> level);
    public long Bytes { get { long n = 0; foreach (var l in _levels) n += l.Length; return n; } }
    public bool Dirty => _dirtyX0 < _dirtyX1 && _dirtyY0 < _dirtyY1;

    /// <summary>The level's texels, row by row; for the texture, tests and reports, not to be written.</summary>
    public ReadOnlySpan<byte> Level(int level) => _levels[level];

    /// <summary>
    /// Makes room down to row <paramref name="bottom"/> (exclusive), doubling the rows until it fits; what the
    /// levels hold stays where it is. False when there was room already. Only between staging rounds: the
    /// level arrays are swapped, so no <see cref="Put"/> or <see cref="Stage"/> may be running.
    /// </summary>
    public bool Grow(int bottom)
    {
        if (bottom <= Rows) return false;
        if (bottom > Size) throw new ArgumentOutOfRangeException(nameof(bottom), $"row {bottom} is below a {Size}-row page");
        int old = Rows, rows = Rows;
        while (rows < bottom) rows *= 2;
        Rows = Math.Min(rows, Size);
        for (int l = 0; l < _levels.Length; l++)
        {
            var grown = new byte[LevelWidth(l) * LevelHeight(l)];
            // Rows run the full width, so the old rows are one block at the start of the new level.
            _levels[l].AsSpan(0, LevelWidth(l) * Math.Max(1, old >> l)).CopyTo(grown);
            _levels[l] = grown;
        }
        return true;
    }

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
            int width = LevelWidth(l);
            if (l > 0)
            {
                x0 >>= 1; y0 >>= 1; x1 = Math.Max(x0 + 1, (x1 + 1) >> 1); y1 = Math.Max(y0 + 1, (y1 + 1) >> 1);
                Halve(l, x0, y0, x1, y1);
            }
            if (firstOnly && l > 0) continue;
            int w = x1 - x0, h = y1 - y0;
            var data = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h * texelBytes);
            var level = _levels[l];
            for (int row = 0; row < h; row++)
            {
                int from = (y0 + row) * width + x0, to = row * w * texelBytes;
                if (texelBytes == 1) level.AsSpan(from, w).CopyTo(data.AsSpan(to, w));
                else for (int i = 0; i < w; i++) data.AsSpan(to + i * texelBytes, texelBytes).Fill(level[from + i]);
            }
            into.Add(new StagedLevel { Level = l, X = x0, Y = y0, Width = w, Height = h, Data = data, TexelBytes = texelBytes });
        }
    }

    /// <summary>
    /// Level <paramref name="level"/> in the rectangle from the level above. Where the level above is one row
    /// only because the page is short, its row beneath is a clear one, as it is on a full page.
    /// </summary>
    private void Halve(int level, int x0, int y0, int x1, int y1)
    {
        byte[] big = _levels[level - 1], small = _levels[level];
        int bigWidth = LevelWidth(level - 1), bigHeight = LevelHeight(level - 1);
        if (bigHeight > 1 || Size >> (level - 1) <= 1)
        {
            TexelOps.Halve(big, bigWidth, bigHeight, small, LevelWidth(level), 1, x0, y0, x1, y1);
            return;
        }
        for (int x = x0; x < x1; x++) small[x] = (byte)((big[x * 2] + big[x * 2 + 1] + 2) >> 2);
    }

    /// <summary>Hands a staged copy's buffer back.</summary>
    public static void Return(StagedLevel staged)
    {
        if (staged.Data.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(staged.Data);
        staged.Data = Array.Empty<byte>();
    }
}
