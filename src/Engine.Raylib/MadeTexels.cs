using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The texels of one sprite, made on a worker and ready to go onto textures on the main thread: vector art
/// rasterised, or an image file decoded and premultiplied, each with its grey copy and (image files) its
/// smaller levels when asked. Only the upload is left for the main thread.
/// </summary>
internal sealed unsafe class MadeTexels : IDisposable
{
    public RasterizedArt? Art, GreyArt;
    /// <summary>An image file's texels, rows top-down, with every smaller level after the first when asked for.</summary>
    public Raylib_cs.Image Image, GreyImage;

    public bool HasGrey => GreyArt is not null || GreyImage.Data != null;

    /// <summary>Texels of the first level, the colour and grey copies together: what uploading them costs.</summary>
    public int Texels => Art is { } art ? art.Width * art.Height * (GreyArt is null ? 1 : 2)
        : Image.Width * Image.Height * (GreyImage.Data == null ? 1 : 2);

    public static MadeTexels FromArt(RasterizedArt art, bool grey)
    {
        var made = new MadeTexels { Art = art };
        if (grey)
        {
            made.GreyArt = art.Copy();
            TexelOps.Greyscale(made.GreyArt.Pixels);
        }
        return made;
    }

    /// <summary>Decodes the file. Uses only the library's CPU image functions, which need no graphics context.</summary>
    public static MadeTexels FromFile(string path, bool grey, bool levels)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"no image at {path}");
        var image = RL.LoadImage(path);
        if (image.Width == 0 || image.Data == null) throw new InvalidDataException($"{path} is not a readable image");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        var made = new MadeTexels();
        if (grey)
        {
            var copy = RL.ImageCopy(image);
            TexelOps.Greyscale(new Span<byte>(copy.Data, copy.Width * copy.Height * 4));
            made.GreyImage = levels ? WithLevels(copy) : copy;
        }
        made.Image = levels ? WithLevels(image) : image;
        return made;
    }

    /// <summary>The image with its full chain of smaller levels after it, as the library uploads them; the given image is freed.</summary>
    private static Raylib_cs.Image WithLevels(Raylib_cs.Image image)
    {
        int total = TexelOps.ChainBytes(image.Width, image.Height, out int levels);
        byte* data = (byte*)RL.MemAlloc((uint)total);
        TexelOps.MakeChain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, new Span<byte>(data, total));
        RL.UnloadImage(image);
        return new Raylib_cs.Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        Art?.Dispose();
        GreyArt?.Dispose();
        Art = GreyArt = null;
        if (Image.Data != null) RL.UnloadImage(Image);
        if (GreyImage.Data != null) RL.UnloadImage(GreyImage);
        Image = GreyImage = default;
    }
}

/// <summary>Work on RGBA texels in memory, on any thread.</summary>
public static class TexelOps
{
    /// <summary>Each texel's colour becomes its luminance (premultiplied texels stay premultiplied); alpha stays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Greyscale(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            byte l = (byte)Math.Min(255, (int)(rgba[i] * 0.299f + rgba[i + 1] * 0.587f + rgba[i + 2] * 0.114f + 0.5f));
            rgba[i] = rgba[i + 1] = rgba[i + 2] = l;
        }
    }

    /// <summary>Bytes of a full chain of levels of an RGBA image, each half the one before (at least 1), down to 1 × 1.</summary>
    public static int ChainBytes(int width, int height, out int levels)
    {
        levels = 0;
        long total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h * 4;
            levels++;
            if (w == 1 && h == 1) break;
        }
        return checked((int)total);
    }

    /// <summary>
    /// Writes the image and then each smaller level into <paramref name="chain"/>: each texel the mean of the
    /// two by two beneath it (an odd last row or column is left out, as halving does).
    /// </summary>
    public static void MakeChain(ReadOnlySpan<byte> image, int width, int height, Span<byte> chain)
    {
        image[..(width * height * 4)].CopyTo(chain);
        int from = 0, at = width * height * 4;
        for (int pw = width, ph = height; pw > 1 || ph > 1;)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            Halve(chain.Slice(from, pw * ph * 4), pw, ph, chain.Slice(at, w * h * 4), w, 4, 0, 0, w, h);
            from = at;
            at += w * h * 4;
            pw = w;
            ph = h;
        }
    }

    /// <summary>
    /// Each texel of the smaller level in the rectangle [x0, x1) × [y0, y1) becomes the mean of the two by two
    /// beneath it in the larger, per channel, rounded; a side of one texel is read twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Halve(ReadOnlySpan<byte> big, int bigWidth, int bigHeight, Span<byte> small, int smallWidth, int channels, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            int ra = Math.Min(bigHeight - 1, y * 2) * bigWidth, rb = Math.Min(bigHeight - 1, y * 2 + 1) * bigWidth;
            for (int x = x0; x < x1; x++)
            {
                int ca = Math.Min(bigWidth - 1, x * 2), cb = Math.Min(bigWidth - 1, x * 2 + 1);
                int a = (ra + ca) * channels, b = (ra + cb) * channels, c = (rb + ca) * channels, d = (rb + cb) * channels;
                int to = (y * smallWidth + x) * channels;
                for (int k = 0; k < channels; k++) small[to + k] = (byte)((big[a + k] + big[b + k] + big[c + k] + big[d + k] + 2) >> 2);
            }
        }
    }
}

/// <summary>
/// How many texels, and at most how many separate uploads, may go onto textures in one frame of play. The
/// first upload of a frame always goes, so nothing waits for ever; later ones go while the frame stays
/// under both limits, and the rest are put on in the frames that follow. While a screen opens there is no
/// limit. A frame of play held back (the C heap being trimmed, whose lock the driver's uploads wait for:
/// 1-2 ms for a few thousand texels) puts nothing on, not even a first upload.
/// </summary>
public sealed class UploadBudget(int texelsPerFrame, int uploadsPerFrame = int.MaxValue)
{
    private long _used;
    private int _uploads;
    private bool _unlimited, _held;

    public int TexelsPerFrame { get; } = texelsPerFrame;

    /// <param name="held">Nothing may go in this frame unless it is <paramref name="unlimited"/>.</param>
    public void NewFrame(bool unlimited, bool held = false)
    {
        _used = 0;
        _uploads = 0;
        _unlimited = unlimited;
        _held = held && !unlimited;
    }

    /// <summary>True when nothing may go in this frame.</summary>
    public bool Held => _held;

    /// <summary>True once anything went in this frame (or nothing may).</summary>
    public bool Used => _held || _used > 0;

    /// <summary>Texels that may still go in this frame.</summary>
    public long Left => _unlimited ? long.MaxValue : _held || _used > 0 && _uploads >= uploadsPerFrame ? 0 : Math.Max(0, TexelsPerFrame - _used);

    /// <summary>True when an upload of this many texels may go in this frame; it is then counted.</summary>
    public bool TryTake(int texels)
    {
        if (_held) return false;
        if (!_unlimited && _used > 0 && (_used + texels > TexelsPerFrame || _uploads >= uploadsPerFrame)) return false;
        _used += Math.Max(1, texels);
        _uploads++;
        return true;
    }
}

/// <summary>What one frame's preparation put on textures, for a profile's report of a slow frame; steady frames add nothing.</summary>
internal sealed class PrepareWork
{
    private const int Named = 4;
    private readonly (string Name, int Texels, long Ticks)[] _puts = new (string, int, long)[Named];
    private int _count;
    private long _totalTicks, _texels;

    /// <summary>Stopwatch ticks spent waiting for workers, freeing the textures replaced, making new sprites' keys and starting jobs.</summary>
    public long Waited, Released, Keyed, Starting;
    /// <summary>Textures freed a few frames after they went out of use, and the ticks that took; the ticks of the rest after the puts (spare page, closed screens' art, compaction, heap trim).</summary>
    public int Freed;
    public long FreedTicks, RestTicks;
    /// <summary>Empty textures made to send texels to band by band (pages taken for cells included), and the ticks that took.</summary>
    public int Created;
    /// <summary>Textures taken from those made ahead instead of made empty.</summary>
    public int Ahead;
    public long CreatedTicks;
    /// <summary>Working texels done with, handed to a worker to free after the frame.</summary>
    public int LaterFreed;
    /// <summary>Nothing was put on in play because the C heap was being trimmed.</summary>
    public bool HeldForTrim;

    /// <summary>True when the frame's preparation made, put or freed anything, or waited for a worker.</summary>
    public bool Any => _count > 0 || Started > 0 || NewSprites > 0 || Waited > 0 || Released > 0 || NewPages > 0 || Freed > 0 || Ahead > 0;

    public void Clear()
    {
        _count = 0;
        _totalTicks = _texels = Waited = Released = Keyed = Starting = FreedTicks = RestTicks = CreatedTicks = 0;
        NewPages = DuringTrim = NewSprites = Started = Freed = Created = Ahead = LaterFreed = 0;
        HeldForTrim = false;
    }

    /// <summary>Pages made, and puts that found a trim of the C heap running.</summary>
    public int NewPages, DuringTrim;
    /// <summary>Sprites seen for the first time and jobs started in the frame's preparation.</summary>
    public int NewSprites, Started;

    public void Put(string name, int texels, long ticks, bool duringTrim)
    {
        if (duringTrim) DuringTrim++;
        if (_count < Named) _puts[_count] = (name, texels, ticks);
        _count++;
        _texels += texels;
        _totalTicks += ticks;
    }

    public string Describe()
    {
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        var sb = new System.Text.StringBuilder();
        sb.AppendFormat(ic, "waited {0:0.00} ms; {1} put on textures, {2} texels, {3:0.00} ms, {4} new pages, {5} during a heap trim",
            Ms(Waited), _count, _texels, Ms(_totalTicks), NewPages, DuringTrim);
        sb.AppendFormat(ic, " (freeing the old {0:0.00} ms); {1} new sprites (keys {2:0.00} ms), {3} jobs started ({4:0.00} ms)",
            Ms(Released), NewSprites, Ms(Keyed), Started, Ms(Starting));
        for (int i = 0; i < Math.Min(_count, Named); i++)
            sb.AppendFormat(ic, "{0} '{1}' {2} texels {3:0.00} ms", i == 0 ? ": " : ", ", _puts[i].Name, _puts[i].Texels, Ms(_puts[i].Ticks));
        sb.AppendFormat(ic, "; {0} made empty ({1:0.00} ms), {5} made ahead taken; {2} textures freed ({3:0.00} ms), the rest {4:0.00} ms; {6} texel buffers freed after the frame{7}", Created, Ms(CreatedTicks), Freed, Ms(FreedTicks), Ms(RestTicks), Ahead, LaterFreed,
            HeldForTrim ? "; held back: the C heap was being trimmed" : "");
        return sb.ToString();
    }
}

/// <summary>
/// Textures taken out of use, freed a few frames later. Freeing a texture the last frame drew made the
/// software renderer finish that frame first: 0.7–4.7 ms in the middle of play. Once <see cref="Frames"/>
/// frames have passed, nothing can still be drawing from it.
/// </summary>
public sealed class RetiredTextures(Action<uint> free)
{
    public const int Frames = 3;

    private readonly Queue<(uint Id, long Frame)> _waiting = new();

    public int Count => _waiting.Count;

    public void Add(uint id, long frame)
    {
        if (id != 0) _waiting.Enqueue((id, frame));
    }

    /// <summary>Frees those retired at least <see cref="Frames"/> frames before <paramref name="frame"/>.</summary>
    public void Sweep(long frame)
    {
        while (_waiting.Count > 0 && frame - _waiting.Peek().Frame >= Frames) free(_waiting.Dequeue().Id);
    }

    /// <summary>Frees every one now (the window is closing).</summary>
    public void FreeAll()
    {
        while (_waiting.Count > 0) free(_waiting.Dequeue().Id);
    }
}
