using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Walks an RGBA image, level by level (each half the one before, down to 1 × 1), in bands of whole rows
/// of at most so many texels, so one large image can go onto its texture over several frames. A band's
/// rows lie one after another in the image's memory, from <see cref="Band.Offset"/>.
/// </summary>
public sealed class UploadBands(int width, int height, int levels)
{
    public readonly record struct Band(int Level, int Y, int Width, int Rows, long Offset)
    {
        public int Texels => Width * Rows;
    }

    private int _level, _y, _levelWidth = width, _levelHeight = height;
    private long _offset;

    public bool Done => _level >= levels;

    /// <summary>
    /// The next band of at most <paramref name="maxTexels"/> texels, at least one row when
    /// <paramref name="atLeastARow"/>; false when done, or when not even a row fits.
    /// </summary>
    public bool TryNext(long maxTexels, bool atLeastARow, out Band band)
    {
        band = default;
        if (Done) return false;
        int rows = (int)Math.Min(_levelHeight - _y, maxTexels / _levelWidth);
        if (rows <= 0)
        {
            if (!atLeastARow) return false;
            rows = 1;
        }
        band = new Band(_level, _y, _levelWidth, rows, _offset);
        _offset += (long)_levelWidth * rows * 4;
        _y += rows;
        if (_y >= _levelHeight)
        {
            _level++;
            _y = 0;
            _levelWidth = Math.Max(1, _levelWidth / 2);
            _levelHeight = Math.Max(1, _levelHeight / 2);
        }
        return true;
    }
}

/// <summary>
/// Walks one sprite's cell on a shared page: the art inside a clear border of <c>gap</c> texels. The border
/// goes first (four strips), then the art's rows in bands of at most so many texels, so a large cell can
/// go on over several frames. Writes are placed from the cell's corner; an art band's rows lie one after
/// another in the art's memory from <see cref="Write.Offset"/>, and a clear write takes zero texels.
/// </summary>
public sealed class CellBands(int artWidth, int artHeight, int gap)
{
    public readonly record struct Write(int X, int Y, int Width, int Rows, long Offset, bool Clear)
    {
        public int Texels => Width * Rows;
    }

    private readonly UploadBands _art = new(artWidth, artHeight, 1);
    private int _strips;

    public int Width { get; } = artWidth + 2 * gap;
    public int Height { get; } = artHeight + 2 * gap;

    /// <summary>The most texels one clear write takes: a zero buffer this large serves every strip.</summary>
    public int ClearTexels => Math.Max(Width, artHeight) * gap;

    public bool Done => _strips >= 4 && _art.Done;

    /// <summary>
    /// The next write of at most <paramref name="maxTexels"/> texels, any size when
    /// <paramref name="atLeastARow"/> (an art band of one row, a whole strip); false when done or when
    /// nothing fits.
    /// </summary>
    public bool TryNext(long maxTexels, bool atLeastARow, out Write write)
    {
        while (_strips < 4)
        {
            write = _strips switch
            {
                0 => new(0, 0, Width, gap, 0, true),
                1 => new(0, gap + artHeight, Width, gap, 0, true),
                2 => new(0, gap, gap, artHeight, 0, true),
                _ => new(gap + artWidth, gap, gap, artHeight, 0, true),
            };
            if (write.Texels > maxTexels && !atLeastARow) return false;
            _strips++;
            if (write.Texels > 0) return true;
        }
        bool next = _art.TryNext(maxTexels, atLeastARow, out var band);
        write = next ? new Write(gap, gap + band.Y, band.Width, band.Rows, band.Offset, false) : default;
        return next;
    }
}

/// <summary>
/// One image going onto a new texture band by band, within the frame's upload budget. The texture is
/// made empty first and is not drawn from until every band is on it.
/// </summary>
internal sealed unsafe class TextureSend
{
    private readonly byte* _data;
    private readonly UploadBands _bands;
    public Texture2D Texture;

    /// <summary>
    /// True when the image can go in bands: an image with smaller levels goes whole, as the library makes
    /// a texture with levels only from texels it is given.
    /// </summary>
    public static bool CanSplit(int levels) => levels <= 1;

    /// <param name="made">A texture of this size made before (empty, or holding anything), or 0 to make one.</param>
    public TextureSend(byte* data, int width, int height, uint made = 0)
    {
        const int levels = 1;
        _data = data;
        _bands = new UploadBands(width, height, levels);
        // Made empty: every texel of every level is written before the texture is first drawn.
        Texture.Id = made != 0 ? made : MakeEmpty(width, height);
        Texture.Width = width;
        Texture.Height = height;
        Texture.Mipmaps = levels;
        Texture.Format = PixelFormat.UncompressedR8G8B8A8;
        if (Texture.Id == 0) throw new InvalidOperationException($"a {width} x {height} texture could not be made");
        RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
    }

    /// <summary>A texture of this size for sending to, its texels not set; 0 when none could be made.</summary>
    public static uint MakeEmpty(int width, int height) => Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);

    public bool Done => _bands.Done;

    /// <summary>Sends bands while the budget lasts; true once the whole image is on the texture.</summary>
    public bool Send(UploadBudget budget, ref int texels)
    {
        while (_bands.TryNext(budget.Left, atLeastARow: !budget.Used, out var band))
        {
            budget.TryTake(band.Texels);
            texels += band.Texels;
            byte* at = _data + band.Offset;
            Rlgl.UpdateTexture(Texture.Id, 0, band.Y, band.Width, band.Rows, Texture.Format, at);
        }
        return _bands.Done;
    }
}
