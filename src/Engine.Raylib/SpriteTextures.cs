using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Textures of sprites: vector art rasterised for the window's scale, image files loaded once, and a grey
/// copy of either made the first time it is drawn grey. Sprites that look the same share a texture. Art is
/// made at the largest size it has been drawn at, so it is made again only when drawn markedly larger than
/// ever before, never to go smaller. A texture not drawn for <see cref="IdleSeconds"/> is freed when a
/// screen opens or closes (it is made again if it comes back), so building screens again and again does not
/// pile textures up, while a screen in play never loses what it shows now and then. Everything is stored
/// premultiplied.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const double IdleSeconds = 15, OpeningSeconds = 1, InPlayWaitMs = 0.5;
    public const int ShrunkFrames = 30;

    internal sealed class Entry : ScreenHeld
    {
        public ArtKey Key;
        public SpriteTexture Colour, Grey;
        public bool HasColour, HasGrey, Failed, Mipmapped;
        /// <summary>Frames in a row the sprite was drawn markedly smaller than its texture.</summary>
        public int ShrunkFor;
        /// <summary>The frame the sprite was last drawn in, and the largest it was drawn at in that frame.</summary>
        public long Frame = -2;
        public float Largest;
        public float Scale;
        /// <summary>The shared page the colour texture lies on; null when it has a texture of its own.</summary>
        public SpritePages.Slot? Page;
        /// <summary>The art's size in texels on its page, to place it again when it moves to another.</summary>
        public float ArtWidth, ArtHeight;
        /// <summary>The texture being made on a worker, at what scale, whether it is to be one of its own.</summary>
        public Task<RasterizedArt>? Job;
        public float JobScale;
        public bool JobOwn;
        public string JobName = "";
        public double LastUsed;
        /// <summary>Set when the entry is dropped; a sprite that still points to it looks its art up again.</summary>
        public bool Gone;
    }

    internal sealed class Use
    {
        public required Entry Entry { get; set; }
        public double LastSeen;
    }

    private readonly Dictionary<int, Use> _bySprite = new();
    private readonly Dictionary<ArtKey, Entry> _byArt = new();
    // The largest texture each art has needed, kept when its texture goes, so it comes back at that size at once.
    private readonly Dictionary<ArtKey, float> _largest = new();
    private readonly List<Entry> _jobs = new();
    private long _openedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    private readonly SpritePages _pages = new();
    private readonly ScreenHolds _holds = new();
    private readonly List<Entry> _closedArt = new();
    private readonly SpritePages.Moved _moved;
    private bool _compact;
    /// <summary>
    /// Texels moved between sprite pages in a frame at most. Moving waits for the driver, so it is done only
    /// while a screen opens, when the frame waits for the screen's art anyway, over a few frames.
    /// </summary>
    public const long CompactTexelsPerFrame = 256 * 1024;
    private long _frame;
    private bool _made, _sweep;

    public SpriteTextures()
    {
        SceneManagement.sceneLoaded += OnSceneLoaded;
        SceneManagement.sceneUnloaded += OnSceneUnloaded;
        _moved = OnMoved;
    }

    private static void OnMoved(object owner, in SpritePages.Slot from, in SpritePages.Slot to)
    {
        var e = (Entry)owner;
        e.Page = to;
        e.Colour = RasterizedArt.Place(to.Page.Texture, to.X + SpritePages.Gap, to.Y + SpritePages.Gap, SpritePages.PageWidth, SpritePages.PageHeight, e.ArtWidth, e.ArtHeight);
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _sweep = true;
        _openedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    }
    private void OnSceneUnloaded(Scene scene)
    {
        _sweep = true;
        _holds.Closed(scene);
    }

    private static double Now() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
    // Read once a frame: every sprite of the frame counts as seen at the same moment.
    private double _now = Now();

    /// <summary>
    /// Makes the sprite's texture (and its grey copy when asked) if it is missing or too coarse for the size
    /// it is drawn at, <paramref name="onScreen"/> window pixels per canvas unit. Vector art is made for the
    /// largest size it has needed, and again, larger, only when drawn markedly larger than that; a sprite
    /// scaling in passes through small sizes on the texture it has. An image file drawn markedly smaller
    /// for <see cref="ShrunkFrames"/> frames gets mipmaps.
    /// </summary>
    /// <returns>The sprite's use, which <see cref="TryGet(Use, bool, out SpriteTexture)"/> takes later in the same frame without a second look-up.</returns>
    /// <param name="owner">The scene whose object draws the sprite: its texture is kept while that scene is open.</param>
    public Use Prepare(Sprite sprite, bool grey, float onScreen, float viewScale, Scene? owner = null)
    {
        if (!_bySprite.TryGetValue(sprite.Id, out var use) || use.Entry.Gone)
        {
            var key = ArtKey.Of(sprite);
            if (!_byArt.TryGetValue(key, out var entry))
            {
                _byArt[key] = entry = new Entry { Key = key };
                entry.Scale = _largest.GetValueOrDefault(key);
            }
            if (use is null) _bySprite[sprite.Id] = use = new Use { Entry = entry };
            else use.Entry = entry;
        }
        ScreenHolds.Drawn(use.Entry, owner, _frame);
        Prepare(use, sprite, grey, onScreen, viewScale);
        return use;
    }

    private void Prepare(Use use, Sprite sprite, bool grey, float onScreen, float viewScale)
    {
        double now = _now;
        var e = use.Entry;
        use.LastSeen = e.LastUsed = now;
        if (e.Failed) return;
        bool vector = sprite.File is null;
        // One art can be drawn at several sizes in a frame (a face on every block, some of them vanishing):
        // what counts as shrunk is the largest size of a whole frame, frame after frame.
        if (e.Frame != _frame)
        {
            bool shrunk = e.HasColour && e.Frame == _frame - 1 && TextureDetail.Shrunk(e.Scale, e.Largest);
            e.ShrunkFor = shrunk ? e.ShrunkFor + 1 : 0;
            e.Frame = _frame;
            e.Largest = onScreen;
        }
        else e.Largest = MathF.Max(e.Largest, onScreen);
        float scale = -1;
        if (!e.HasColour) scale = vector ? MathF.Max(e.Scale, TextureDetail.Step(TextureDetail.Need(onScreen, viewScale))) : 1f;
        else if (vector && TextureDetail.TooCoarse(e.Scale, onScreen)) scale = TextureDetail.Step(onScreen);
        if (scale > 0)
        {
            if (vector)
            {
                // Made on a worker; until it is done the sprite keeps the texture it has.
                if (e.Job is null || e.JobScale < scale) StartJob(e, sprite, scale, own: e.HasGrey || grey);
            }
            else
            {
                try
                {
                    var made = LoadFile(sprite.File!);
                    Install(e, made, null, 1f);
                }
                catch (Exception ex)
                {
                    if (!e.HasColour) Fail(e, sprite.name, ex);
                    return;
                }
            }
        }
        if (!e.HasColour) return;
        if (grey && !e.HasGrey)
        {
            if (e.Page is { } shared)
            {
                // Grey is made from a texture of the sprite's own: not from one part of a shared page.
                try { e.Colour = MakeOwn(sprite, e.Scale); }
                catch (Exception ex)
                {
                    Log.Error($"Sprite '{sprite.name}' could not be made grey: {ex.Message}");
                    return;
                }
                _pages.Free(shared);
                e.Page = null;
            }
            e.Grey = Greyed(e.Colour);
            e.HasGrey = true;
            if (e.Mipmapped) Mipmap(ref e.Grey.Texture);
            _made = true;
        }
        // An image file drawn much smaller than it is gets mipmaps. Vector art stays as it is: it is made
        // for the largest size it needs and drawn smaller mostly while it scales, and making mipmaps of a
        // large texture would take milliseconds in the middle of play.
        if (!vector && !e.Mipmapped && e.ShrunkFor >= ShrunkFrames)
        {
            e.Mipmapped = true;
            Mipmap(ref e.Colour.Texture);
            if (e.HasGrey) Mipmap(ref e.Grey.Texture);
            _made = true;
        }
    }

    private void StartJob(Entry e, Sprite sprite, float scale, bool own)
    {
        // The shapes are read here, on the main thread; the worker only draws them.
        var shapes = sprite.Art?.Shapes.ToArray() ?? Array.Empty<VectorShape>();
        float width = sprite.Width, height = sprite.Height, rasterScale = sprite.RasterScale;
        if (e.Job is null) _jobs.Add(e);
        e.Job = Task.Run(() => new VectorRasterizer().Rasterize(width, height, rasterScale, shapes, scale));
        e.JobScale = scale;
        e.JobOwn = own;
        e.JobName = sprite.name;
    }

    /// <summary>
    /// Puts what the workers have finished on textures. A sprite with nothing to show yet is waited for
    /// while its screen is opening, and briefly after that, so art that is new in play costs the frame little.
    /// </summary>
    private void CollectJobs()
    {
        if (_jobs.Count == 0) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool opening = System.Diagnostics.Stopwatch.GetElapsedTime(_openedAt, now).TotalSeconds < OpeningSeconds;
        long deadline = now + (long)(InPlayWaitMs / 1000 * System.Diagnostics.Stopwatch.Frequency);
        for (int i = _jobs.Count - 1; i >= 0; i--)
        {
            var e = _jobs[i];
            var job = e.Job!;
            if (!job.IsCompleted && !e.HasColour)
            {
                if (opening) ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
                else
                {
                    long left = deadline - System.Diagnostics.Stopwatch.GetTimestamp();
                    if (left > 0) job.Wait(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency));
                }
            }
            if (!job.IsCompleted) continue;
            _jobs.RemoveAt(i);
            e.Job = null;
            if (e.Gone)
            {
                if (job.IsCompletedSuccessfully) job.Result.Dispose();
                continue;
            }
            try
            {
                using var art = job.Result;
                SpritePages.Slot? page = null;
                SpriteTexture made;
                if (!e.JobOwn && SpritePages.Fits(art.Width, art.Height))
                {
                    made = _pages.Store(art, e, out var slot);
                    page = slot;
                    e.ArtWidth = art.ArtWidth;
                    e.ArtHeight = art.ArtHeight;
                }
                else made = art.Place(Upload(art), 0, 0, art.Width, art.Height);
                Install(e, made, page, e.JobScale);
                _largest[e.Key] = e.JobScale;
            }
            catch (Exception ex)
            {
                if (!e.HasColour) Fail(e, e.JobName, ex is AggregateException { InnerException: { } inner } ? inner : ex);
            }
        }
    }

    private void Install(Entry e, SpriteTexture made, SpritePages.Slot? page, float scale)
    {
        Release(e);
        e.Colour = made;
        e.Page = page;
        e.HasColour = true;
        e.Mipmapped = false;
        e.ShrunkFor = 0;
        e.Scale = scale;
        _made = true;
    }

    private static void Fail(Entry e, string name, Exception ex)
    {
        e.Failed = true;
        Log.Error($"Sprite '{name}' could not be made: {ex.Message}");
    }

    /// <summary>Vector art made now, on a texture of its own.</summary>
    private static SpriteTexture MakeOwn(Sprite sprite, float scale)
    {
        using var art = new VectorRasterizer().RasterizeImage(sprite, scale);
        return art.Place(Upload(art), 0, 0, art.Width, art.Height);
    }

    private static unsafe Texture2D Upload(RasterizedArt art)
    {
        fixed (byte* pixels = art.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Upload(image);
        }
    }

    private static void Mipmap(ref Texture2D texture)
    {
        RL.GenTextureMipmaps(ref texture);
        RL.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    /// <summary>True while the sprite's first texture is still being made: it is not drawn until then.</summary>
    public bool Waiting(Sprite sprite) => _bySprite.TryGetValue(sprite.Id, out var use) && Waiting(use);

    public static bool Waiting(Use use) => use.Entry is { HasColour: false, Job: not null };

    /// <summary>The prepared texture; false when the sprite has none (it then draws as a plain rectangle).</summary>
    public bool TryGet(Sprite sprite, bool grey, out SpriteTexture texture)
    {
        texture = default;
        return _bySprite.TryGetValue(sprite.Id, out var use) && TryGet(use, grey, out texture);
    }

    /// <summary>As <see cref="TryGet(Sprite, bool, out SpriteTexture)"/>, for a use prepared this frame.</summary>
    public static bool TryGet(Use use, bool grey, out SpriteTexture texture)
    {
        texture = default;
        var e = use.Entry;
        if (grey ? !e.HasGrey : !e.HasColour) return false;
        texture = grey ? e.Grey : e.Colour;
        return true;
    }

    /// <summary>
    /// After a screen opened or closed, frees what has not been drawn for a while; after textures were
    /// made or freed, has the freed working memory handed back to the system. Call once per frame, before
    /// drawing.
    /// </summary>
    public void EndPrepare()
    {
        CollectJobs();
        bool freed = false;
        if (_holds.HasClosed)
        {
            // What only closed screens drew goes now; it is made again if such a screen opens again.
            _holds.Collect(_byArt.Values, _frame, _closedArt);
            foreach (var e in _closedArt) Drop(e);
            freed |= _closedArt.Count > 0;
            _closedArt.Clear();
        }
        if (_sweep)
        {
            _sweep = false;
            double now = Now();
            foreach (var (key, e) in _byArt)
            {
                if (now - e.LastUsed < IdleSeconds) continue;
                Drop(e);
                freed = true;
            }
            foreach (var (id, use) in _bySprite)
                if (now - use.LastSeen >= IdleSeconds) _bySprite.Remove(id);
        }
        // Pages that closed screens left partly empty are emptied onto new ones as the next screen opens.
        if (_compact && System.Diagnostics.Stopwatch.GetElapsedTime(_openedAt).TotalSeconds < OpeningSeconds)
            _compact = _pages.Compact(CompactTexelsPerFrame, _moved);
        if (freed || _made) NativeHeap.TrimSoon();
        else NativeHeap.Poll();
        _made = false;
        _frame++;
        _now = Now();
    }

    private void Drop(Entry e)
    {
        Release(e);
        e.Gone = true;
        _byArt.Remove(e.Key);
    }

    private void Release(Entry e)
    {
        if (e.HasColour)
        {
            if (e.Page is { } page)
            {
                _pages.Free(page);
                _compact = true;
            }
            else RL.UnloadTexture(e.Colour.Texture);
        }
        e.Page = null;
        if (e.HasGrey) RL.UnloadTexture(e.Grey.Texture);
        e.HasColour = e.HasGrey = false;
    }

    private static SpriteTexture LoadFile(string file)
    {
        var path = Path.IsPathRooted(file) ? file : Path.Combine(Application.assetsPath, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"no image at {path}");
        var image = RL.LoadImage(path);
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable image");
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.ImageAlphaPremultiply(ref image);
        var texture = Upload(image);
        RL.UnloadImage(image);
        // Image rows run top-down, so the sprite's bottom is at v = 1.
        return new SpriteTexture { Texture = texture, U0 = 0, V0 = 1, U1 = 1, V1 = 0 };
    }

    private static SpriteTexture Greyed(SpriteTexture source)
    {
        var image = RL.LoadImageFromTexture(source.Texture);
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        byte* p = (byte*)image.Data;
        int n = image.Width * image.Height;
        for (int i = 0; i < n; i++, p += 4)
        {
            byte l = (byte)Math.Min(255, (int)(p[0] * 0.299f + p[1] * 0.587f + p[2] * 0.114f + 0.5f));
            p[0] = p[1] = p[2] = l;
        }
        var grey = source;
        grey.Texture = Upload(image);
        RL.UnloadImage(image);
        return grey;
    }

    private static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Bytes a texture's texels take, every mip level counted.</summary>
    internal static long TextureBytes(in Texture2D t, int bytesPerTexel = 4)
    {
        long total = 0;
        for (int l = 0, w = t.Width, h = t.Height; l < Math.Max(1, t.Mipmaps); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bytesPerTexel;
        return total;
    }

    /// <summary>What is on textures now, one line per texture of its own and one per shared page, for a profile's report.</summary>
    public string Inventory()
    {
        var ic = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        long own = 0, pages = 0;
        int ownCount = 0;
        double now = Now();
        foreach (var e in _byArt.Values)
        {
            if (e.HasColour && e.Page is null)
            {
                long b = TextureBytes(e.Colour.Texture);
                own += b; ownCount++;
                sb.AppendFormat(ic, "    own {0} {1}x{2} mips {3} scale {4} {5:0.00} MB idle {6:0} s\n", e.Key.Name, e.Colour.Texture.Width, e.Colour.Texture.Height, e.Colour.Texture.Mipmaps, e.Scale, b / 1048576.0, now - e.LastUsed);
            }
            if (e.HasGrey)
            {
                long b = TextureBytes(e.Grey.Texture);
                own += b; ownCount++;
                sb.AppendFormat(ic, "    grey {0} {1}x{2} mips {3} {4:0.00} MB idle {5:0} s\n", e.Key.Name, e.Grey.Texture.Width, e.Grey.Texture.Height, e.Grey.Texture.Mipmaps, b / 1048576.0, now - e.LastUsed);
            }
            if (e.HasColour && e.Page is { } slot)
                sb.AppendFormat(ic, "    slot {0} {1}x{2} page {3} idle {4:0} s\n", e.Key.Name, slot.Width, slot.Height, slot.Page.Texture.Id, now - e.LastUsed);
        }
        foreach (var p in _pages.All) pages += TextureBytes(p.Texture);
        sb.Insert(0, string.Format(ic, "  sprite textures   {0} own {1:0.0} MB, {2} pages {3:0.0} MB, {4} arts\n", ownCount, own / 1048576.0, _pages.All.Count, pages / 1048576.0, _byArt.Count));
        return sb.ToString();
    }

    public void Dispose()
    {
        SceneManagement.sceneLoaded -= OnSceneLoaded;
        SceneManagement.sceneUnloaded -= OnSceneUnloaded;
        foreach (var e in _byArt.Values) Release(e);
        _byArt.Clear();
        _bySprite.Clear();
        _pages.Dispose();
    }
}
