using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>Where one glyph sits in an atlas page and how it is placed against the pen, in atlas pixels.</summary>
internal struct GlyphBox
{
    public float OffsetX, OffsetY, X, Y, Width, Height;
    /// <summary>The page the glyph lies on, and the page's side in texels.</summary>
    public uint TextureId;
    public float PageSize;
}

/// <summary>
/// One texture of glyphs, filled shelf by shelf as glyphs are first drawn and never rebuilt. It keeps its
/// coverage and every mip level in memory, so a new glyph updates only the rectangle it lands in, at every
/// level, instead of the whole texture being made again.
/// </summary>
internal sealed unsafe class GlyphPage : IDisposable
{
    private readonly GlyphLevels _levels;
    private readonly ShelfSpace _space;
    private readonly bool _direct;
    private Texture2D _texture;

    public GlyphPage(int size)
    {
        Size = size;
        _space = new ShelfSpace(size, size);
        _levels = new GlyphLevels(size);
        _direct = GlTextures.Available;
        int levels = _levels.Count;
        // White with the coverage in alpha, premultiplied: every channel carries the coverage. Where the
        // texture's channels can be routed, one channel holds it, read as all four: half the memory of two.
        var format = GlTextures.CanRouteChannels ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
        int texelBytes = format == PixelFormat.UncompressedGrayscale ? 1 : 2;
        long total = 0;
        for (int l = 0, s = size; l < levels; l++, s = Math.Max(1, s / 2)) total += (long)s * s * texelBytes;
        // All clear at first.
        void* zero = NativeMemory.AllocZeroed((nuint)total);
        try { _texture.Id = Rlgl.LoadTexture(zero, size, size, format, levels); }
        finally { NativeMemory.Free(zero); }
        _texture.Width = _texture.Height = size;
        _texture.Mipmaps = levels;
        _texture.Format = format;
        if (_texture.Id == 0) throw new InvalidOperationException($"a {size} px glyph page could not be made");
        if (format == PixelFormat.UncompressedGrayscale) GlTextures.AlphaFromRed(_texture);
        RL.SetTextureFilter(_texture, TextureFilter.Trilinear);
        // Text is mostly drawn smaller than the atlas; leaning to the sharper mip level keeps it crisp.
        Rlgl.TextureParameters(_texture.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -50);
    }

    public int Size { get; }
    public uint TextureId => _texture.Id;
    /// <summary>Bytes the texture's levels take, and the bytes of the coverage kept beside it.</summary>
    public long TextureBytes => SpriteTextures.TextureBytes(_texture, _texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
    public long CopyBytes => _levels.Bytes;
    public int UsedHeight => _space.UsedHeight;

    /// <summary>The side of the pages atlases start with; a glyph larger than that gets a larger page.</summary>
    public const int StartSize = 512;

    // One clear page kept ready: making one (its texture with every level cleared) takes a frame in play
    // milliseconds under the software renderer, so it is made while a screen opens.
    private static GlyphPage? _spare;

    /// <summary>Makes the spare page if there is none. Needs the graphics context.</summary>
    public static void MakeSpare() => _spare ??= new GlyphPage(StartSize);

    /// <summary>A new clear page: the spare when it is of the size, else one made now.</summary>
    public static GlyphPage Take(int size)
    {
        if (size == StartSize && _spare is { } spare)
        {
            _spare = null;
            return spare;
        }
        return new GlyphPage(size);
    }

    /// <summary>Frees the spare page, with the window's graphics context.</summary>
    public static void FreeSpare()
    {
        _spare?.Dispose();
        _spare = null;
    }

    public bool TryPlace(int width, int height, out (int X, int Y) at) => _space.TryPlace(width, height, out at);

    /// <summary>
    /// Copies a glyph's coverage in at (x, y). Any thread, one at a time, while the page's texture is drawn
    /// from: only <see cref="Stage"/>'s copies reach the texture.
    /// </summary>
    public void Put(byte* coverage, int x, int y, int width, int height) =>
        _levels.Put(new ReadOnlySpan<byte>(coverage, width * height), x, y, width, height);

    /// <summary>Works out the smaller levels under what changed and copies the changed part of each out, to be sent. Any thread.</summary>
    public void Stage(List<(GlyphPage, StagedLevel)> into)
    {
        var staged = new List<StagedLevel>();
        _levels.Stage(_texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2, firstOnly: !_direct, staged);
        foreach (var s in staged) into.Add((this, s));
    }

    /// <summary>Sends one staged level to the texture and hands its buffer back. Needs the graphics context.</summary>
    public void Send(StagedLevel staged)
    {
        fixed (byte* data = staged.Data)
        {
            if (_direct) GlTextures.Update(_texture, staged.Level, staged.X, staged.Y, staged.Width, staged.Height, data);
            else
            {
                Rlgl.UpdateTexture(_texture.Id, staged.X, staged.Y, staged.Width, staged.Height, _texture.Format, data);
                // Without direct access to the levels, the library makes them all again from the first.
                int mipmaps = _texture.Mipmaps;
                Rlgl.GenTextureMipmaps(_texture.Id, _texture.Width, _texture.Height, _texture.Format, &mipmaps);
            }
        }
        GlyphLevels.Return(staged);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
    }
}

/// <summary>
/// Writes into one mip level of a texture, which the library's own update call cannot do. The calls go
/// through the window library's own table of GL entry points, filled when the window makes its context, into
/// the context it made current on this thread: no second GL library is loaded beside the one the window uses.
/// </summary>
internal static unsafe class GlTextures
{
    private const uint Texture2D = 0x0DE1, UnpackAlignment = 0x0CF5;
    private const string Library = "raylib";

    /// <summary>The table entries used, as the window library exports them; the copy is optional.</summary>
    internal static readonly string[] Entries =
        ["glad_glGetError", "glad_glBindTexture", "glad_glTexParameteri", "glad_glPixelStorei", "glad_glTexSubImage2D", "glad_glCopyImageSubData"];

    private static bool _resolved;
    private static delegate* unmanaged<uint> _getError;
    private static delegate* unmanaged<uint, uint, void> _bindTexture;
    private static delegate* unmanaged<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged<uint, int, void> _pixelStorei;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void> _copyImageSubData;

    /// <summary>
    /// True once the entries are there. Before a window has made its context the table is empty; that is not
    /// kept as the answer, so asking again after the window opened finds them.
    /// </summary>
    public static bool Available => _resolved || Resolve();

    private static bool Resolve()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, typeof(RL).Assembly, null, out var library)) return false;
        var at = new nint[Entries.Length];
        for (var i = 0; i < at.Length; i++)
            at[i] = NativeLibrary.TryGetExport(library, Entries[i], out var slot) ? *(nint*)slot : 0;
        for (var i = 0; i < at.Length - 1; i++)
            if (at[i] == 0) return false;
        _getError = (delegate* unmanaged<uint>)at[0];
        _bindTexture = (delegate* unmanaged<uint, uint, void>)at[1];
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)at[2];
        _pixelStorei = (delegate* unmanaged<uint, int, void>)at[3];
        _texSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)at[4];
        _copyImageSubData = (delegate* unmanaged<uint, uint, int, int, int, int, uint, uint, int, int, int, int, int, int, int, void>)at[5];
        return _resolved = true;
    }

    public static void Update(in Raylib_cs.Texture2D texture, int level, int x, int y, int width, int height, byte* data)
    {
        uint internalFormat, format, type;
        Rlgl.GetGlTextureFormats(texture.Format, &internalFormat, &format, &type);
        _bindTexture(Texture2D, texture.Id);
        _pixelStorei(UnpackAlignment, 1);
        _texSubImage2D(Texture2D, level, x, y, width, height, format, type, data);
        _bindTexture(Texture2D, 0);
    }

    private static bool _copyFailed;
    private const uint SwizzleA = 0x8E45, Red = 0x1903;

    /// <summary>
    /// True when a one-channel texture can be read with its channel in alpha as well: the library's own
    /// one-channel textures read it as red, green and blue and give alpha 1 (OpenGL 3.3 and later).
    /// </summary>
    public static bool CanRouteChannels => Available && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Has the texture's alpha read from its one channel, like its colour.</summary>
    public static void AlphaFromRed(in Raylib_cs.Texture2D texture)
    {
        _bindTexture(Texture2D, texture.Id);
        _texParameteri(Texture2D, SwizzleA, (int)Red);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>True while texels can be copied from texture to texture.</summary>
    public static bool CanCopy => Available && !_copyFailed;

    /// <summary>Copies a rectangle of the first level of one texture into another; false when the system cannot.</summary>
    public static bool Copy(in Raylib_cs.Texture2D from, int x, int y, in Raylib_cs.Texture2D to, int toX, int toY, int width, int height)
    {
        if (!CanCopy) return false;
        if (_copyImageSubData != null)
        {
            while (_getError() != 0) { }
            _copyImageSubData(from.Id, Texture2D, 0, x, y, 0, to.Id, Texture2D, 0, toX, toY, 0, width, height, 1);
            if (_getError() == 0) return true;
        }
        _copyFailed = true;
        Log.Warning("Textures: texels cannot be copied between textures here; sprite pages are not compacted");
        return false;
    }
}

/// <summary>
/// The glyphs of one font file at one pixel size (the line height in pixels, as the rasteriser counts it):
/// each glyph is rasterised the first time it is asked for and added to a page with room, so the atlas grows
/// glyph by glyph and is never built again. The rasterising runs on a worker; only putting the glyphs on
/// their pages is left for the main thread. A text with a glyph still being made waits to be drawn.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Clear texels around each glyph, so neither filtering nor smaller mip levels bleed a neighbour in.</summary>
    public const int GlyphPadding = 4;

    private readonly Dictionary<int, GlyphBox> _glyphs = new();
    private readonly HashSet<int> _pending = new();
    // The glyphs the worker is rasterising now, and its result: the library's glyph array, or 0.
    private readonly HashSet<int> _inFlight = new();
    private Task<nint>? _job;
    private int[] _jobCodepoints = Array.Empty<int>();
    // Glyphs placed whose texels a worker is copying in (_stage), then the copies being sent to the pages'
    // textures; the glyphs are drawn only once all of it is sent.
    private Task<List<(GlyphPage, StagedLevel)>>? _stage;
    private readonly List<(GlyphPage Page, StagedLevel Level)> _sending = new();
    private readonly List<(int Codepoint, GlyphBox Box)> _placed = new();
    private readonly List<GlyphPage> _pages = new();
    private readonly int _pageSize;
    // A display atlas's shelves, on pages every display atlas shares.
    private readonly SharedShelves<GlyphPage>? _shelves;

    /// <param name="display">Holds glyphs only for text drawn larger than the text atlas: its shelves go on shared pages.</param>
    public FontAtlas(float lineEm, int pixelSize, float ascentUnits, float lineUnits, bool display = false)
    {
        if (display) _shelves = new SharedShelves<GlyphPage>(DisplayPages, this);
        LineEm = lineEm;
        PixelSize = pixelSize;
        AscentPx = (int)(ascentUnits * (pixelSize / lineUnits));
        // Room for a few hundred glyphs of text, or a few dozen display glyphs (some 30 at 128 px), per page.
        // A display atlas mostly holds one title or a score's digits; a 1024 page with its mip levels and its
        // working copy would hold 4 MB for them, a 512 page 1 MB, and more glyphs just open another page.
        _pageSize = GlyphPage.StartSize;
    }

    public float LineEm { get; }
    public int PixelSize { get; }
    /// <summary>The ascent in atlas pixels, truncated the way the rasteriser does when it places glyphs.</summary>
    public float AscentPx { get; }
    public float Padding => GlyphPadding;
    /// <summary>Ems per atlas pixel: multiply by the font size to get canvas units per atlas pixel.</summary>
    public float EmPerPixel => LineEm / PixelSize;
    public bool HasPending => _pending.Count > 0 || _job is not null || _stage is not null || _sending.Count > 0;
    /// <summary>The rasterising job on its way or done and not yet placed, if any.</summary>
    internal Task<nint>? Rasterising => _job;
    public int GlyphCount => _glyphs.Count;

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);
    /// <summary>The pages of its own; a display atlas has none, its glyphs lie on <see cref="DisplayPages"/>.</summary>
    internal IReadOnlyList<GlyphPage> Pages => _pages;
    internal bool Display => _shelves is not null;

    /// <summary>
    /// The pages display atlases share. A display atlas mostly holds one title or a score's digits, and a
    /// page of its own each was mostly empty; a title growing in play made a page per size, a few
    /// milliseconds each. Each display atlas still lays its glyphs out as on pages of its own, and its shelves
    /// go on shared rows that start at the same place modulo four: the glyphs' texels in the first three mip
    /// levels are the same as on a page of its own. Text drawn with a display atlas is larger than the text
    /// atlas allows, so at most 128 / 37 times smaller than the atlas, and is never drawn from a level past
    /// the third (trilinear, biased half a level sharper).
    /// </summary>
    internal static readonly SharedRows<GlyphPage> DisplayPages = new(size =>
    {
        PagesMade++;
        return GlyphPage.Take(size);
    }, page => page.Dispose());

    // The display atlas whose glyphs are on their way onto the shared pages: one at a time, so a stage copies
    // out only its own glyphs and the pages' textures get the copies in the order they were made.
    private static FontAtlas? _sharedBusy;

    /// <summary>True while the glyph is asked for or being made: text drawn with it waits.</summary>
    public bool Making(int codepoint) => _inFlight.Contains(codepoint) || _pending.Contains(codepoint);

    /// <summary>Set when any atlas is asked for a glyph it lacks, so a frame with nothing new looks no further.</summary>
    internal static bool AnyPending;
    /// <summary>Counts the glyph jobs started and finished, so a profile can tell a frame that made glyphs.</summary>
    internal static int Activity;
    /// <summary>Stopwatch ticks spent waiting for glyph jobs, and glyphs put on pages, all atlases together.</summary>
    internal static long WaitedTicks, GlyphsPut;
    /// <summary>This frame's glyph work on the main thread, for a profile: placing (pages made), sending levels.</summary>
    internal static long PlaceTicks, SendTicks, SentTexels;
    internal static int PagesMade, LevelsSent;

    internal static void ClearWork()
    {
        PlaceTicks = SendTicks = SentTexels = 0;
        PagesMade = LevelsSent = 0;
    }

    /// <summary>Counts the changes of what any atlas holds; text laid out against an older count is laid out again.</summary>
    internal static int Generation;

    public bool TryGlyph(int codepoint, out GlyphBox box) => _glyphs.TryGetValue(codepoint, out box);

    /// <summary>
    /// Asks for the glyph; it is made at the next <see cref="BuildPending"/>. One being made is not asked for
    /// again: a title growing in play asks at every new size while its glyphs are still on their way.
    /// </summary>
    public void Want(int codepoint)
    {
        if (!_glyphs.ContainsKey(codepoint) && !_inFlight.Contains(codepoint) && _pending.Add(codepoint)) AnyPending = true;
    }

    /// <summary>Glyphs asked for and not started yet.</summary>
    internal int Queued => _pending.Count;

    /// <summary>
    /// Starts the glyphs asked for on a worker, places those it has rasterised on the pages and has another
    /// worker copy them in and work out the smaller levels, then sends the copies to the textures (a budget
    /// of texels a frame in play) and only then lets text draw with them, so nothing is drawn from a page
    /// half updated. Waits for the workers until <paramref name="deadline"/> (a stopwatch time;
    /// <see cref="long.MaxValue"/> waits until done, with no budget). Needs the graphics context. Whatever is
    /// left is looked at again on the next call.
    /// </summary>
    public void BuildPending(FontFace face, long deadline)
    {
        while (true)
        {
            if (_job is null && _stage is null && _sending.Count == 0 && _pending.Count > 0) Start(face, now: deadline == long.MaxValue);
            if (_job is { } job)
            {
                if (!Wait(job, deadline)) return;
                if (_shelves is not null)
                {
                    if (_sharedBusy is not null && _sharedBusy != this)
                    {
                        AnyPending = true;
                        return;
                    }
                    _sharedBusy = this;
                }
                Place(face, job, now: deadline == long.MaxValue);
            }
            if (_stage is { } stage)
            {
                if (!Wait(stage, deadline)) return;
                _stage = null;
                if (stage.IsCompletedSuccessfully) _sending.AddRange(stage.Result);
                else
                {
                    Log.Error($"Fonts: glyphs of {face.Name} could not be put on their pages: {stage.Exception?.InnerException?.Message}");
                    _placed.Clear();
                    Done();
                }
            }
            if (_sending.Count > 0 || _placed.Count > 0)
            {
                long sendFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                int sent = 0;
                for (; sent < _sending.Count; sent++)
                {
                    var (page, level) = _sending[sent];
                    if (!SendBudget.TryTake(level.Texels)) break;
                    SentTexels += level.Texels;
                    page.Send(level);
                }
                _sending.RemoveRange(0, sent);
                LevelsSent += sent;
                SendTicks += System.Diagnostics.Stopwatch.GetTimestamp() - sendFrom;
                if (_sending.Count > 0)
                {
                    AnyPending = true;
                    return;
                }
                foreach (var (cp, box) in _placed) _glyphs[cp] = box;
                GlyphsPut += _placed.Count;
                _placed.Clear();
                Done();
            }
            if (_pending.Count == 0) return;
        }
    }

    /// <summary>Texels of glyph pages sent to textures per frame in play, every atlas together; the first send of a frame always goes. 65 536 took up to 3.8 ms on the loaded machine.</summary>
    public const int SendTexelsPerFrame = 128 * 256;
    /// <summary>
    /// Level sends per frame in play: each costs the driver about 0.15 ms however small, and a round of new
    /// glyphs on two pages sent 19 small levels (20k texels) in one frame, 2.9 ms.
    /// </summary>
    public const int SendsPerFrame = 4;
    internal static readonly UploadBudget SendBudget = new(SendTexelsPerFrame, SendsPerFrame);

    /// <summary>True once the worker is done; waits for it until the deadline, and else leaves it for a later call.</summary>
    private static bool Wait(Task job, long deadline)
    {
        if (!job.IsCompleted)
        {
            long from = System.Diagnostics.Stopwatch.GetTimestamp();
            if (deadline == long.MaxValue)
            {
                WorkerStarts.Ensure(job);
                ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
            }
            else
            {
                long left = deadline - from;
                if (left > 0) ((IAsyncResult)job).AsyncWaitHandle.WaitOne(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency));
            }
            WaitedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - from;
        }
        if (job.IsCompleted) return true;
        AnyPending = true;
        return false;
    }

    /// <summary>The glyphs in flight are on their pages, or given up: texts laid out while they were made are laid out again.</summary>
    private void Done()
    {
        if (_sharedBusy == this) _sharedBusy = null;
        _inFlight.Clear();
        _jobCodepoints = Array.Empty<int>();
        Activity++;
        Generation++;
    }

    private void Start(FontFace face, bool now)
    {
        var codepoints = new int[_pending.Count];
        _pending.CopyTo(codepoints);
        _pending.Clear();
        Array.Sort(codepoints);
        if (face.FileFailed) return;
        foreach (int cp in codepoints) _inFlight.Add(cp);
        Activity++;
        _jobCodepoints = codepoints;
        int pixelSize = PixelSize;
        // The library's rasteriser works on the CPU alone. The worker maps the file when the face has let it
        // go: mapping it on the main thread took a frame of play over a millisecond. The file stays mapped
        // while the job runs, since the face lets it go only with no glyph work on.
        _job = WorkerStarts.Run(() =>
        {
            if (!face.TryFileData(out byte* file, out int fileSize)) return 0;
            fixed (int* cps = codepoints) return (nint)RL.LoadFontData(file, fileSize, pixelSize, cps, codepoints.Length, FontType.Default);
        }, now);
    }

    /// <summary>
    /// Finds each rasterised glyph its place (pages are made here, with the graphics context) and starts the
    /// worker that copies them in, works out the pages' smaller levels and frees the rasteriser's glyphs.
    /// </summary>
    private void Place(FontFace face, Task<nint> job, bool now)
    {
        long from = System.Diagnostics.Stopwatch.GetTimestamp();
        PlaceNow(face, job, now);
        PlaceTicks += System.Diagnostics.Stopwatch.GetTimestamp() - from;
    }

    private void PlaceNow(FontFace face, Task<nint> job, bool now)
    {
        _job = null;
        Activity++;
        var codepoints = _jobCodepoints;
        var glyphs = job.IsCompletedSuccessfully ? (GlyphInfo*)job.Result : null;
        if (glyphs == null)
        {
            // A file that could not be read has said so already.
            if (!face.FileFailed) Log.Error($"Fonts: {face.Name} could not be rasterised from {face.Path}");
            Done();
            return;
        }
        var puts = new (GlyphPage Page, int X, int Y, int Index)[codepoints.Length];
        int count = 0;
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            var box = new GlyphBox { OffsetX = g.OffsetX, OffsetY = g.OffsetY };
            if (Bitmap(g.Image, out _))
            {
                int w = g.Image.Width, h = g.Image.Height;
                var (page, x, y) = Place(w + 2 * GlyphPadding, h + 2 * GlyphPadding);
                puts[count++] = (page, x + GlyphPadding, y + GlyphPadding, i);
                box.X = x + GlyphPadding; box.Y = y + GlyphPadding; box.Width = w; box.Height = h;
                box.TextureId = page.TextureId;
                box.PageSize = page.Size;
            }
            _placed.Add((codepoints[i], box));
        }
        nint result = job.Result;
        int total = codepoints.Length;
        _stage = WorkerStarts.Run(() =>
        {
            var all = (GlyphInfo*)result;
            var sending = new List<(GlyphPage, StagedLevel)>();
            try
            {
                var pages = new List<GlyphPage>();
                for (int i = 0; i < count; i++)
                {
                    var (page, x, y, index) = puts[i];
                    var image = all[index].Image;
                    page.Put((byte*)image.Data, x, y, image.Width, image.Height);
                    if (!pages.Contains(page)) pages.Add(page);
                }
                foreach (var page in pages) page.Stage(sending);
            }
            finally { RL.UnloadFontData(all, total); }
            return sending;
        }, now);
    }

    private (GlyphPage Page, int X, int Y) Place(int width, int height)
    {
        int size = _pageSize;
        while (size < Math.Max(width, height)) size *= 2;
        if (_shelves is not null) return _shelves.Place(width, height, size);
        foreach (var p in _pages)
            if (p.TryPlace(width, height, out var at)) return (p, at.X, at.Y);
        var page = GlyphPage.Take(size);
        PagesMade++;
        _pages.Add(page);
        if (!page.TryPlace(width, height, out var first)) throw new InvalidOperationException($"a {width} x {height} glyph does not fit a {size} px page");
        return (page, first.X, first.Y);
    }

    /// <summary>The glyph's one-byte coverage bitmap, when it has one (a space has none).</summary>
    private static bool Bitmap(in Raylib_cs.Image image, out byte* data)
    {
        data = (byte*)image.Data;
        return data != null && image.Width > 0 && image.Height > 0 && image.Format == PixelFormat.UncompressedGrayscale;
    }

    public void Dispose()
    {
        if (_job is { } job)
        {
            _job = null;
            WorkerStarts.Ensure(job);
            ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
            if (job.IsCompletedSuccessfully && job.Result != 0) RL.UnloadFontData((GlyphInfo*)job.Result, _jobCodepoints.Length);
        }
        if (_stage is { } stage)
        {
            _stage = null;
            WorkerStarts.Ensure(stage);
            ((IAsyncResult)stage).AsyncWaitHandle.WaitOne();
            if (stage.IsCompletedSuccessfully) _sending.AddRange(stage.Result);
        }
        foreach (var (_, level) in _sending) GlyphLevels.Return(level);
        _sending.Clear();
        _placed.Clear();
        _inFlight.Clear();
        foreach (var p in _pages) p.Dispose();
        _pages.Clear();
        _shelves?.Clear();
        if (_sharedBusy == this) _sharedBusy = null;
        _glyphs.Clear();
        Generation++;
    }
}

/// <summary>
/// One font file: its metrics for layout, and atlases of the glyphs drawn with it, each glyph made when it
/// is first drawn. The text atlas holds glyphs at <see cref="FontLibrary.TextPixelSize"/>; display atlases
/// hold only the glyphs drawn larger than that allows, at the largest size asked for when they were first
/// drawn, so a big title or score does not blow every character up to its size, and a larger title later
/// starts a larger atlas instead of making the others again. The file itself is read on the first glyph.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly List<FontAtlas> _display = new();
    // The mapped file: mapped by the glyph jobs' workers (a face's text and display atlases can start jobs in
    // the same frame), let go and looked at on the main thread; the lock guards the fields below.
    private readonly object _fileLock = new();
    private byte* _fileData;
    private int _fileSize;
    private long _mappedBytes;
    private volatile bool _fileFailed;
    private System.IO.MemoryMappedFiles.MemoryMappedFile? _map;
    private System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? _view;
    private readonly int _openedOn = Environment.CurrentManagedThreadId;
    private int _mappings, _mappingsOnOpener;

    public FontFace(string name, string path)
    {
        Name = name;
        Path = path;
        File = new TrueTypeFile(path);
        LineEm = (File.Ascent - File.Descent) / (float)File.UnitsPerEm;
        Text = NewAtlas(FontLibrary.TextPixelSize, display: false);
    }

    public string Name { get; }
    public string Path { get; }
    public TrueTypeFile File { get; }
    /// <summary>Ascent plus descent in ems: the rasteriser scales this span to the pixel size.</summary>
    public float LineEm { get; }
    public FontAtlas Text { get; }
    public bool NeedsBuild
    {
        get
        {
            if (Text.HasPending) return true;
            foreach (var a in _display) if (a.HasPending) return true;
            return false;
        }
    }

    internal IEnumerable<FontAtlas> Atlases { get { yield return Text; foreach (var a in _display) yield return a; } }
    /// <summary>The bytes mapped now. Read without the lock: the main thread never waits for a worker's mapping.</summary>
    internal long FileBytes => Volatile.Read(ref _mappedBytes);
    /// <summary>True once the file could not be mapped: no glyph of the face is made.</summary>
    internal bool FileFailed => _fileFailed;
    /// <summary>
    /// Times the file was mapped, and how many of them on the thread that opened the fonts (the main thread,
    /// where a mapping holds a frame up): a profile reports both.
    /// </summary>
    internal (int All, int OnOpener) Mappings { get { lock (_fileLock) return (_mappings, _mappingsOnOpener); } }
    /// <summary>The face's place in the library, as a bit in masks of faces.</summary>
    internal int Index { get; set; }
    internal bool HoldsGlyphs => FileBytes > 0 || Text.GlyphCount > 0 || _display.Count > 0;

    /// <summary>Drops every glyph and the mapped file; glyphs asked for later are made again.</summary>
    internal void ReleaseGlyphs()
    {
        Text.Dispose();
        foreach (var a in _display) a.Dispose();
        _display.Clear();
        UnmapFile();
    }

    private FontAtlas NewAtlas(int pixelSize, bool display) => new(LineEm, pixelSize, File.Ascent, File.Ascent - File.Descent, display);

    /// <summary>Asks for a glyph sharp enough for a line this many window pixels tall.</summary>
    public void Want(int codepoint, float linePixels)
    {
        if (linePixels <= FontLibrary.TextPixelSize * FontLibrary.Leeway)
        {
            Text.Want(codepoint);
            // A counter's text waits while a new digit is made: all ten come at once, so that happens once.
            if (codepoint is >= '0' and <= '9')
                for (int d = '0'; d <= '9'; d++)
                    if (File.HasGlyph(d)) Text.Want(d);
            return;
        }
        foreach (var a in _display)
            if (a.PixelSize * FontLibrary.Leeway >= linePixels && a.Has(codepoint)) return;
        int wanted = Math.Min(FontLibrary.MaxPixelSize, ((int)MathF.Ceiling(linePixels) + FontLibrary.PixelStep - 1) / FontLibrary.PixelStep * FontLibrary.PixelStep);
        // New glyphs go to the largest display atlas while it is large enough; a larger size starts a new one.
        var largest = _display.Count > 0 ? _display[^1] : null;
        if (largest is null || largest.PixelSize < wanted)
        {
            largest = NewAtlas(wanted, display: true);
            _display.Add(largest);
        }
        largest.Want(codepoint);
        // Large numbers count up digit by digit; taking all ten at once saves a build per new digit.
        if (codepoint is >= '0' and <= '9')
            for (int d = '0'; d <= '9'; d++)
                if (File.HasGlyph(d)) largest.Want(d);
    }

    /// <summary>The atlas to draw with at this line height in window pixels, and the glyph in it.</summary>
    public bool TryGlyph(int codepoint, float linePixels, out FontAtlas atlas, out GlyphBox box)
    {
        if (linePixels > Text.PixelSize * FontLibrary.Leeway)
        {
            // The smallest display atlas that is sharp enough, else the largest that has the glyph.
            FontAtlas? best = null;
            foreach (var a in _display)
            {
                if (!a.Has(codepoint)) continue;
                best = a;
                if (a.PixelSize * FontLibrary.Leeway >= linePixels) break;
            }
            if (best is not null && best.TryGlyph(codepoint, out box)) { atlas = best; return true; }
        }
        atlas = Text;
        return Text.TryGlyph(codepoint, out box);
    }

    /// <summary>True while the glyph is being made for any atlas of the face: text drawn with it waits.</summary>
    public bool Making(int codepoint)
    {
        if (Text.Making(codepoint)) return true;
        foreach (var a in _display) if (a.Making(codepoint)) return true;
        return false;
    }

    /// <summary>Makes the glyphs asked for, waiting for them until the deadline. Needs the window's graphics context.</summary>
    public int Build(long deadline)
    {
        int before = Text.GlyphCount;
        Text.BuildPending(this, deadline);
        int made = Text.GlyphCount - before;
        foreach (var a in _display)
        {
            before = a.GlyphCount;
            a.BuildPending(this, deadline);
            made += a.GlyphCount - before;
        }
        return made;
    }

    /// <summary>
    /// The font file's bytes for the rasteriser, mapped once and kept while the face is in use. Mapped rather
    /// than read: the rasteriser touches only the tables and the outlines of the glyphs it makes, so only
    /// those pages of a font of several megabytes become part of the process. Any thread.
    /// </summary>
    public bool TryFileData(out byte* data, out int size)
    {
        lock (_fileLock) return TryFileDataLocked(out data, out size);
    }

    private bool TryFileDataLocked(out byte* data, out int size)
    {
        if (_fileData == null && !_fileFailed)
        {
            try
            {
                long length = new FileInfo(Path).Length;
                if (length is <= 0 or > int.MaxValue) throw new InvalidDataException($"{length} bytes");
                _map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(Path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
                _view = _map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
                byte* start = null;
                _view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
                _fileData = start + _view.PointerOffset;
                _fileSize = (int)length;
                Volatile.Write(ref _mappedBytes, length);
                _mappings++;
                if (Environment.CurrentManagedThreadId == _openedOn) _mappingsOnOpener++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                _fileFailed = true;
                UnmapFileLocked();
                Log.Error($"Fonts: {Name} could not be read from {Path}: {e.Message}");
            }
        }
        data = _fileData;
        size = _fileSize;
        return _fileData != null && _fileSize > 0;
    }

    /// <summary>
    /// Lets the mapped file go while none of the face's glyphs is being made: only the rasteriser reads it,
    /// and the pages it touched would otherwise stay part of the process through a whole screen in which no
    /// new glyph is drawn. The unmapping itself runs on a worker once the frame is shown (taking the process's
    /// memory map lock, it held a frame of play up by 2-5 ms). The next glyph asked for maps the file again.
    /// False while glyph work of the face is on.
    /// </summary>
    internal bool LetFileGo()
    {
        if (NeedsBuild) return false;
        Mapping taken;
        lock (_fileLock)
        {
            if (_fileData == null) return true;
            taken = DetachLocked();
        }
        WorkerStarts.Run(() =>
        {
            taken.Unmap();
            return true;
        }, now: false);
        return true;
    }

    private void UnmapFile()
    {
        lock (_fileLock) UnmapFileLocked();
    }

    private void UnmapFileLocked() => DetachLocked().Unmap();

    /// <summary>What a mapping holds, taken off the face so that it can be let go here or on a worker.</summary>
    private readonly record struct Mapping(System.IO.MemoryMappedFiles.MemoryMappedViewAccessor? View, System.IO.MemoryMappedFiles.MemoryMappedFile? Map, bool Acquired)
    {
        public void Unmap()
        {
            if (Acquired) View?.SafeMemoryMappedViewHandle.ReleasePointer();
            View?.Dispose();
            Map?.Dispose();
        }
    }

    /// <summary>Takes the mapping off the face: no file mapped from here on. Under the lock.</summary>
    private Mapping DetachLocked()
    {
        var taken = new Mapping(_view, _map, Acquired: _fileData != null);
        Volatile.Write(ref _mappedBytes, 0);
        _fileData = null;
        _view = null;
        _map = null;
        return taken;
    }

    public void Dispose() => ReleaseGlyphs();
}
