using System.Buffers.Binary;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The few tables of a TrueType file that layout needs: which code points it has, their advances and the
/// vertical metrics. Read here rather than from the rasterised atlas so that measured widths are exact and
/// do not change with the pixel size the atlas was built at.
/// </summary>
public sealed class TrueTypeFile
{
    // Only the character map and the advances are kept: whole font files (several megabytes for the
    // Chinese, Japanese and Korean ones) would sit in memory for a few kilobytes of lookups.
    private readonly byte[] _data;
    private readonly int _cmapSubtable;
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _hMetricCount;

    public TrueTypeFile(string path) : this(File.ReadAllBytes(path)) { }

    public TrueTypeFile(byte[] data)
    {
        _data = data;
        int fontStart = Tag(0) == "ttcf" ? (int)U32(12) : 0;
        var (head, _) = FindTable(fontStart, "head");
        var (hhea, _) = FindTable(fontStart, "hhea");
        var (cmap, cmapLength) = FindTable(fontStart, "cmap");
        var (hmtx, hmtxLength) = FindTable(fontStart, "hmtx");
        if (head < 0 || hhea < 0 || cmap < 0 || hmtx < 0) throw new InvalidDataException("missing head, hhea, cmap or hmtx table");
        UnitsPerEm = U16(head + 18);
        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        _hMetricCount = U16(hhea + 34);
        var (subtable, format) = PickCmap(cmap);
        if (subtable < 0) throw new InvalidDataException("no Unicode character map");
        _cmapFormat = format;

        // The subtable's own length field overflows in large fonts, so it is kept to the end of its table.
        int keepMap = Math.Clamp(cmap + cmapLength - subtable, 0, data.Length - subtable);
        int keepAdvances = Math.Clamp(Math.Min(hmtxLength, _hMetricCount * 4), 0, data.Length - hmtx);
        var kept = new byte[keepMap + keepAdvances];
        Array.Copy(data, subtable, kept, 0, keepMap);
        Array.Copy(data, hmtx, kept, keepMap, keepAdvances);
        _data = kept;
        _cmapSubtable = 0;
        _hmtx = keepMap;
        _hMetricCount = Math.Min(_hMetricCount, keepAdvances / 4);
    }

    public int UnitsPerEm { get; }
    /// <summary>Ascender and descender from the horizontal header, in font units (descent is negative).</summary>
    public int Ascent { get; }
    public int Descent { get; }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>The advance width of a code point in ems; 0 when the font lacks it.</summary>
    public float AdvanceEm(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph <= 0 || _hMetricCount == 0) return 0;
        int metric = Math.Min(glyph, _hMetricCount - 1);
        return U16(_hmtx + metric * 4) / (float)UnitsPerEm;
    }

    /// <summary>The glyph index for a code point, as the rasteriser looks it up; 0 means missing.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return _cmapFormat == 4 ? Format4(codepoint) : Format12(codepoint);
    }

    private (int Offset, int Format) PickCmap(int cmap)
    {
        int count = U16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            // Full-repertoire maps first, so characters beyond the basic plane are found too.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 0,
                (0, _, 12) => 1,
                (3, 1, 4) => 2,
                (0, _, 4) => 3,
                _ => int.MaxValue,
            };
            if (rank < bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        return (best, bestFormat);
    }

    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        int t = _cmapSubtable;
        int segCount = U16(t + 6) / 2;
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (U16(ends + mid * 2) < c) lo = mid + 1; else hi = mid;
        }
        if (U16(ends + lo * 2) < c || U16(starts + lo * 2) > c) return 0;
        int delta = I16(deltas + lo * 2);
        int rangeAt = ranges + lo * 2;
        int range = U16(rangeAt);
        if (range == 0) return (c + delta) & 0xFFFF;
        int glyphAt = rangeAt + range + (c - U16(starts + lo * 2)) * 2;
        if (glyphAt + 1 >= _hmtx) return 0;
        int g = U16(glyphAt);
        return g == 0 ? 0 : (g + delta) & 0xFFFF;
    }

    private int Format12(int c)
    {
        int t = _cmapSubtable;
        long groups = U32(t + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int g = t + 16 + (int)mid * 12;
            long start = U32(g), end = U32(g + 4);
            if (c < start) hi = mid - 1;
            else if (c > end) lo = mid + 1;
            else return (int)(U32(g + 8) + (c - start));
        }
        return 0;
    }

    private (int Offset, int Length) FindTable(int fontStart, string tag)
    {
        int count = U16(fontStart + 4);
        for (int i = 0; i < count; i++)
        {
            int rec = fontStart + 12 + i * 16;
            if (Tag(rec) == tag) return ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        return (-1, 0);
    }

    private string Tag(int at) => System.Text.Encoding.ASCII.GetString(_data, at, 4);
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));
    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at));
    private long U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
