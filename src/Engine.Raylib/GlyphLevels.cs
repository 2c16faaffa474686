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
/// Shelves fill a page from the top and most pages stay mostly empty, so each level holds only the rows down
/// to the lowest glyph yet (rounded up, doubling as the page fills); the rows below are clear by definition.
/// </summary>
internal sealed class GlyphLevels
{
    /// <summary>First-level rows held once anything is put in; the held rows double from there as needed.</summary>
    public const int FirstRows = 64;

    private readonly byte[][] _levels;
    private int _rows;
    private int _dirtyX0 = int.MaxValue, _dirtyY0 = int.MaxValue, _dirtyX1, _dirtyY1;

    public GlyphLevels(int size)
    {
        Size = size;
        int levels = 1;
        for (int s = size; s > 1; s /= 2) levels++;
        _levels = new byte[levels][];
        for (int l = 0; l < levels; l++) _levels[l] = Array.Empty<byte>();
    }

    public int Size { get; }
    public int Count => _levels.Length;
    /// <summary>Rows of the first level held in memory; every row below them is clear.</summary>
    public int HeldRows => _rows;
    public long Bytes { get { long n = 0; foreach (var l in _levels) n += l.Length; return n; } }
    public bool Dirty => _dirtyX0 < _dirtyX1 && _dirtyY0 < _dirtyY1;

    private int Side(int level) => Math.Max(1, Size >> level);
    /// <summary>Rows held of a level: every row that covers a held row of the first.</summary>
    private int Rows(int level) => Math.Min(Side(level), (_rows + (1 << level) - 1) >> level);

    /// <summary>A whole level, the rows not held as clear ones; for tests and reports.</summary>
    public byte[] Level(int level)
    {
        int side = Side(level);
        var whole = new byte[side * side];
        _levels[level].CopyTo(whole, 0);
        return whole;
    }

    /// <summary>Holds at least the first <paramref name="rows"/> rows of the first level and the rows of every level over them.</summary>
    private void Hold(int rows)
    {
        if (rows <= _rows) return;
        int held = Math.Max(_rows, Math.Min(FirstRows, Size));
        while (held < rows) held *= 2;
        _rows = Math.Min(Size, held);
        // Rows run the level's whole width, so the rows already held keep their places.
        for (int l = 0; l < _levels.Length; l++) Array.Resize(ref _levels[l], Rows(l) * Side(l));
    }

    /// <summary>Copies a glyph's coverage, <paramref name="width"/> bytes a row, in at (x, y) of the first level.</summary>
    public void Put(ReadOnlySpan<byte> coverage, int x, int y, int width, int height)
    {
        Hold(y + height);
        var level = _levels[0];
        for (int row = 0; row < height; row++)
            coverage.Slice(row * width, width).CopyTo(level.AsSpan((y + row) * Size + x, width));
        _dirtyX0 = Math.Min(_dirtyX0, x); _dirtyY0 = Math.Min(_dirtyY0, y);
        _dirtyX1 = Math.Max(_dirtyX1, x + width); _dirtyY1 = Math.Max(_dirtyY1, y + height);
    }

    /// <summary>
    /// Level <paramref name="level"/>'s texels in the rectangle, each the rounded mean of the four under it one
    /// level up; rows of that level not held count as clear.
    /// </summary>
    private void Halve(int level, int x0, int y0, int x1, int y1)
    {
        var big = _levels[level - 1];
        var small = _levels[level];
        int bigSide = Side(level - 1), bigRows = Rows(level - 1), side = Side(level);
        for (int y = y0; y < y1; y++)
        {
            int ra = 2 * y, rb = 2 * y + 1;
            var a = ra < bigRows ? big.AsSpan(ra * bigSide, bigSide) : default;
            var b = rb < bigRows ? big.AsSpan(rb * bigSide, bigSide) : default;
            var to = small.AsSpan(y * side, side);
            for (int x = x0; x < x1; x++)
            {
                int sum = 2;
                if (!a.IsEmpty) sum += a[2 * x] + a[2 * x + 1];
                if (!b.IsEmpty) sum += b[2 * x] + b[2 * x + 1];
                to[x] = (byte)(sum >> 2);
            }
        }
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
            int size = Side(l);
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
