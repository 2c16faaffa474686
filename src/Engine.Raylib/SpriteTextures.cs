using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Textures of sprites: vector art rasterised for the window's scale, image files loaded once, and a grey
/// copy of either made the first time it is drawn grey. All the texels are made on workers (decoding,
/// rasterising, greying, smaller levels); the main thread only puts them on textures, a budget of texels a
/// frame in play. Sprites that look the same share a texture. Art is
/// made at the largest size it has been drawn at, so it is made again only when drawn markedly larger than
/// ever before, never to go smaller. A texture not drawn for <see cref="IdleSeconds"/> is freed when a
/// screen opens or closes (it is made again if it comes back), so building screens again and again does not
/// pile textures up, while a screen in play never loses what it shows now and then. Everything is stored
/// premultiplied.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const double IdleSeconds = 15;
    public const int ShrunkFrames = 30;
    /// <summary>
    /// Texels put on textures per frame in play. An upload of 512 × 512 texels takes about 0.1–0.3 ms under
    /// the software renderer alone, but in the game's frame on the loaded machine 100 000 texels took about
    /// 1 ms, and the first 65 000 of a new texture 1–2 ms; 32 768 keeps a frame's uploads well under that.
    /// </summary>
    public const int UploadTexelsPerFrame = 128 * 256;

    internal sealed class Entry : ScreenHeld
    {
        public ArtKey Key;
        /// <summary>The sprite's <see cref="Sprite.Family"/>: art shown in turn, that gets a spare texture as its screen opens.</summary>
        public string? Family;
        public SpriteTexture Colour, Grey;
        public bool HasColour, HasGrey, Failed, Mipmapped;
        /// <summary>An image file drawn much smaller than it is: its textures are to have smaller levels.</summary>
        public bool WantLevels;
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
        /// <summary>The texels being made on a worker, at what scale, with a grey copy, with smaller levels.</summary>
        public Task<MadeTexels>? Job;
        public float JobScale;
        public bool JobGrey, JobLevels;
        /// <summary>In play, the finished job's textures going on band by band (colour, then grey); installed once all are on.</summary>
        public List<TextureSend>? Sends;
        /// <summary>In play, the finished job's room on a shared page, its texels going on band by band; taken once all are on.</summary>
        public SpritePages.Cell? Cell;
        public string JobName = "";
        public double LastUsed;
        /// <summary>Set when the entry is dropped; a sprite that still points to it looks its art up again.</summary>
        public bool Gone;
    }

    internal sealed class Use
    {
        public required Entry Entry { get; set; }
        public double LastSeen;
        /// <summary>Whose record it is, and whether its table has let it go (the sprite then gets a new one).</summary>
        public required SpriteTextures Of { get; init; }
        public bool Forgotten;
    }

    private readonly Dictionary<int, Use> _bySprite = new();
    private readonly Dictionary<ArtKey, Entry> _byArt = new();
    // The largest texture each art has needed, kept when its texture goes, so it comes back at that size at once.
    private readonly Dictionary<ArtKey, float> _largest = new();
    private readonly List<Entry> _jobs = new();
    private readonly RetiredTextures _retired = new(static id => Rlgl.UnloadTexture(id));
    private readonly TexturesAhead _ahead = new(TextureSend.MakeEmpty, static id => Rlgl.UnloadTexture(id));
    // The screen that opened last, until its textures are made ahead (on the next preparation, with the graphics context).
    private string? _opened;
    private readonly SpritePages _pages;
    private readonly UploadBudget _budget = new(UploadTexelsPerFrame);
    private readonly PrepareWork _work = new();
    private readonly LaterFrees _later = LaterFrees.AfterTheFrame();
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
    // What puts art and glyphs on textures in play, compiled on a worker once, as the first screen opens after the first frame.
    private static readonly Type[] InPlay =
    [
        typeof(SpriteTextures), typeof(TextureSend), typeof(UploadBands), typeof(CellBands), typeof(SpritePages), typeof(ShelfSpace),
        typeof(TexturesAhead), typeof(RetiredTextures), typeof(LaterFrees), typeof(UploadBudget), typeof(PrepareWork), typeof(ScreenHolds),
        typeof(MadeTexels), typeof(RasterizedArt), typeof(WorkerStarts), typeof(NativeHeap), typeof(TrimSchedule),
        typeof(FontAtlas), typeof(GlyphPage), typeof(FontFace), typeof(FontLibrary), typeof(GlyphLevels),
    ];
    private static int _codeAhead;

    public SpriteTextures()
    {
        // A page taken in play is made ahead the next time its screen opens, as textures of their own are.
        _pages = new SpritePages(texture => _retired.Add(texture.Id, _frame), (w, h) => Opening ? 0 : _ahead.Take(w, h));
        SceneManagement.sceneLoaded += OnSceneLoaded;
        SceneManagement.sceneUnloaded += OnSceneUnloaded;
        ArtHold.Hidden += OnHoldHidden;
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
        _opened = scene.name;
        NativeHeap.ScreenOpened();
    }
    // A part of a screen was hidden: what only it drew goes as a closed screen's art does.
    private void OnHoldHidden(ArtHold hold) => _holds.Closed(hold);

    private void OnSceneUnloaded(Scene scene)
    {
        _sweep = true;
        _ahead.Closed(scene.name);
        _holds.Closed(scene);
    }

    /// <summary>
    /// True when a spare page may be made now: in a screen's first second, but not in the very first frame
    /// of the game, which the window waits for.
    /// </summary>
    public bool MaySpare => _frame > 0 && Loading;

    /// <summary>
    /// True in a screen's first second (loaded, or held loaded and shown again), while what it shows is waited
    /// for. A screen or part shown again gets no spare page and no compaction: those are for screens loading
    /// (with them the home session ended 4-7 MB higher).
    /// </summary>
    public bool Opening => ScreenOpening.Now;

    private static bool Loading => Pibo.Engine.ScreenOpening.Loading;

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
    /// <param name="owner">The scene (or art hold) whose object draws the sprite: its texture is kept while that scene is open.</param>
    /// <param name="largest">Window pixels per canvas unit the sprite grows to later in its animation (0: not known to grow): art made for it is made at that size.</param>
    public Use Prepare(Sprite sprite, bool grey, float onScreen, float viewScale, object? owner = null, float largest = 0f)
    {
        var use = Find(sprite);
        if (use is null || use.Entry.Gone)
        {
            long keyFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            var key = ArtKey.Of(sprite);
            _work.Keyed += System.Diagnostics.Stopwatch.GetTimestamp() - keyFrom;
            if (!_byArt.TryGetValue(key, out var entry))
            {
                _byArt[key] = entry = new Entry { Key = key, Family = sprite.Family };
                entry.Scale = _largest.GetValueOrDefault(key);
            }
            if (use is null)
            {
                _bySprite[sprite.Id] = use = new Use { Entry = entry, Of = this };
                sprite.BackendTag = use;
            }
            else use.Entry = entry;
            _work.NewSprites++;
        }
        ScreenHolds.Drawn(use.Entry, owner, _frame);
        Prepare(use, sprite, grey, onScreen, viewScale, largest);
        if (sprite.LaterScale > 0 && owner is Scene scene && Opening) SpareForLater(use.Entry, sprite.LaterScale * viewScale, scene.name);
        return use;
    }

    /// <summary>
    /// Art that something else on its screen draws markedly larger later (rays a rank-up bursts out) is made
    /// again then, in play, where making its larger texture costs the frame 1-2 ms. While the screen opens,
    /// a spare of the size it is then made at is kept for the screen, once: the art keeps that size after.
    /// </summary>
    /// <param name="later">Window pixels per canvas unit it is drawn at later.</param>
    private void SpareForLater(Entry e, float later, string screen)
    {
        if (e.Failed || !e.HasColour && e.Job is null) return;
        float have = e.Job is null ? e.Scale : MathF.Max(e.Scale, e.JobScale);
        float again = TextureDetail.Grown(have, later);
        if (again <= have) return;
        var (width, height, _) = VectorRasterizer.TextureSize(e.Key.Width, e.Key.Height, e.Key.RasterScale, again);
        _ahead.Spare(width, height, screen, _now, again: false);
    }

    /// <summary>
    /// The sprite's record in <see cref="_bySprite"/>, or null. The sprite carries it, so the frame's sprites are
    /// found without the table (whose buckets and entries lie far from the sprite in memory); a record of another
    /// instance, or one the table has let go, is looked up there.
    /// </summary>
    private Use? Find(Sprite sprite)
    {
        if (sprite.BackendTag is Use tagged && tagged.Of == this && !tagged.Forgotten) return tagged;
        if (!_bySprite.TryGetValue(sprite.Id, out var use)) return null;
        sprite.BackendTag = use;
        return use;
    }

    /// <summary>Asks memory for the record of a sprite prepared soon and for the entry of the next one's.</summary>
    public static void FetchAhead(Sprite? soon, Sprite? next)
    {
        Prefetch.Line(soon?.BackendTag);
        if (next?.BackendTag is Use use) Prefetch.Line(use.Entry);
    }

    private void Prepare(Use use, Sprite sprite, bool grey, float onScreen, float viewScale, float largest)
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
        // Art that grows as it plays is made at the size it grows to, once, rather than again a step larger mid-way.
        if (!e.HasColour) scale = vector ? MathF.Max(e.Scale, TextureDetail.Grown(TextureDetail.Step(TextureDetail.Need(onScreen, viewScale)), largest)) : 1f;
        else if (vector && TextureDetail.TooCoarse(e.Scale, onScreen)) scale = TextureDetail.Grown(TextureDetail.Step(onScreen), largest);
        // A sprite once drawn grey keeps its grey copy when it is made again.
        bool keepGrey = grey || e.HasGrey || e.Job is { } && e.JobGrey;
        // Made on a worker; until it is done the sprite keeps the textures it has. Art still being made for its
        // first texture is made again larger only as a made texture would be, when drawn markedly larger: a
        // popup's overshoot just past natural size would otherwise throw away its first job and make the texture
        // a step too large (half again the texels) in the middle of play.
        if (scale > 0 && (e.Job is null || vector && e.JobScale < scale && (e.HasColour || TextureDetail.TooCoarse(e.JobScale, onScreen))))
            StartJob(e, sprite, scale, keepGrey, e.WantLevels);
        if (!e.HasColour) return;
        // Grey is made with a texture of the sprite's own, not one part of a shared page.
        if (grey && !e.HasGrey && !(e.Job is { } && e.JobGrey))
            StartJob(e, sprite, e.Job is null ? e.Scale : MathF.Max(e.Scale, e.JobScale), grey: true, e.WantLevels);
        // An image file drawn much smaller than it is gets smaller levels. Vector art stays as it is: it is
        // made for the largest size it needs and drawn smaller mostly while it scales.
        if (!vector && !e.WantLevels && e.ShrunkFor >= ShrunkFrames)
        {
            e.WantLevels = true;
            StartJob(e, sprite, 1f, keepGrey, levels: true);
        }
    }

    private void StartJob(Entry e, Sprite sprite, float scale, bool grey, bool levels)
    {
        long from = System.Diagnostics.Stopwatch.GetTimestamp();
        StartJobNow(e, sprite, scale, grey, levels);
        _work.Starting += System.Diagnostics.Stopwatch.GetTimestamp() - from;
    }

    private void StartJobNow(Entry e, Sprite sprite, float scale, bool grey, bool levels)
    {
        if (e.Job is { } old)
        {
            Discard(old);
            DropSends(e);
        }
        else _jobs.Add(e);
        _work.Started++;
        if (sprite.File is { } file)
        {
            var path = Path.IsPathRooted(file) ? file : Path.Combine(Application.assetsPath, file);
            e.Job = WorkerStarts.Run(() => MadeTexels.FromFile(path, grey, levels), Opening);
            scale = 1f;
        }
        else
        {
            // The shapes are read here, on the main thread; the worker only draws them.
            var shapes = sprite.Art?.Shapes.ToArray() ?? Array.Empty<VectorShape>();
            float width = sprite.Width, height = sprite.Height, rasterScale = sprite.RasterScale;
            e.Job = WorkerStarts.Run(() => MadeTexels.FromArt(new VectorRasterizer().Rasterize(width, height, rasterScale, shapes, scale), grey), Opening);
        }
        e.JobScale = scale;
        e.JobGrey = grey;
        e.JobLevels = levels;
        e.JobName = sprite.name;
    }

    /// <summary>
    /// A job overtaken by a newer one: its texels are freed now if it is done, else by the worker as it
    /// finishes. A continuation of a finished task would be queued to the pool, and waking a pool thread
    /// cost the frame 2-6 ms.
    /// </summary>
    private void Discard(Task<MadeTexels> job)
    {
        if (job.IsCompleted)
        {
            if (job.IsCompletedSuccessfully) _later.Add(job.Result);
            return;
        }
        job.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>True while the sprite has nothing to draw yet for what is asked: it is then not drawn at all.</summary>
    private static bool Blocked(Entry e) => !e.HasColour || e.Job is { } && e.JobGrey && !e.HasGrey;

    /// <summary>
    /// Puts what the workers have finished on textures, up to the frame's budget in play. A sprite with
    /// nothing to show yet is waited for while its screen is opening, and not after that, so art that is
    /// new in play costs the frame nothing but its upload.
    /// </summary>
    private void CollectJobs()
    {
        if (_jobs.Count == 0) return;
        bool opening = Opening;
        // While the C heap is trimmed, the driver's uploads and texture making wait for its lock: play puts
        // nothing on until it is done (a frame or two), and the art shows that much later.
        _budget.NewFrame(unlimited: opening, held: NativeHeap.Running);
        if (_budget.Held)
        {
            _work.HeldForTrim = true;
            return;
        }
        for (int i = _jobs.Count - 1; i >= 0; i--)
        {
            var e = _jobs[i];
            var job = e.Job!;
            // In play a sprite new to the screen shows a frame or two later rather than cost the frame a wait:
            // even a short spin (0.5 ms) was half the frame's budget, and a timed wait overslept by milliseconds.
            if (!job.IsCompleted && Blocked(e) && opening)
            {
                long waitFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                WorkerStarts.Ensure(job);
                ((IAsyncResult)job).AsyncWaitHandle.WaitOne();
                _work.Waited += System.Diagnostics.Stopwatch.GetTimestamp() - waitFrom;
            }
            if (!job.IsCompleted) continue;
            if (e.Gone)
            {
                _jobs.RemoveAt(i);
                e.Job = null;
                DropSends(e);
                if (job.IsCompletedSuccessfully) _later.Add(job.Result);
                continue;
            }
            long putFrom = System.Diagnostics.Stopwatch.GetTimestamp();
            bool trimming = NativeHeap.Running;
            List<TextureSend>? sent = null;
            if (job.IsCompletedSuccessfully)
            {
                // A texture of its own goes on in bands within the frame's budget, so a large one spreads
                // over frames instead of costing one a millisecond; until it is all on, it is not drawn.
                // So does a cell of a shared page: its room is taken now and drawn from once all of it is on.
                if (e.Sends is null && e.Cell is null && !opening)
                {
                    int pagesBefore = _pages.Made, pagesAhead = _pages.TakenAhead;
                    long createFrom = System.Diagnostics.Stopwatch.GetTimestamp();
                    int ahead = 0;
                    try
                    {
                        e.Sends = Sends(job.Result, out ahead);
                        if (e.Sends is null && OnPage(job.Result) is { } art) e.Cell = _pages.Reserve(art);
                    }
                    catch (Exception ex) { e.Sends = null; Log.Error($"Sprite '{e.JobName}': {ex.Message}"); }
                    _work.Ahead += ahead + _pages.TakenAhead - pagesAhead;
                    _work.NewPages += _pages.Made - pagesBefore;
                    _work.Created += (e.Sends?.Count ?? 0) - ahead + _pages.Made - pagesBefore;
                    _work.CreatedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - createFrom;
                }
                if (e.Cell is { } pending)
                {
                    int texels = 0;
                    if (!_pages.Send(pending, _budget, ref texels))
                    {
                        _work.Put(e.JobName, texels, System.Diagnostics.Stopwatch.GetTimestamp() - putFrom, trimming || NativeHeap.Running);
                        continue;
                    }
                }
                else if (e.Sends is { } sends)
                {
                    int texels = 0;
                    bool all = true;
                    foreach (var send in sends) if (!send.Send(_budget, ref texels)) { all = false; break; }
                    if (!all)
                    {
                        _work.Put(e.JobName, texels, System.Diagnostics.Stopwatch.GetTimestamp() - putFrom, trimming || NativeHeap.Running);
                        continue;
                    }
                    sent = sends;
                    e.Sends = null;
                }
                else if (!_budget.TryTake(job.Result.Texels)) continue;
            }
            _jobs.RemoveAt(i);
            e.Job = null;
            var cell = e.Cell;
            e.Cell = null;
            int pages = _pages.Made;
            try
            {
                var made = job.Result;
                // Freed after the frame whether it went on or not: freeing large texels here held the frame up.
                _later.Add(made);
                Install(e, made, sent, cell);
                _work.Put(e.JobName, made.Texels, System.Diagnostics.Stopwatch.GetTimestamp() - putFrom, trimming || NativeHeap.Running);
                _work.NewPages += _pages.Made - pages;
            }
            catch (Exception ex)
            {
                var cause = ex is AggregateException { InnerException: { } inner } ? inner : ex;
                if (!e.HasColour) Fail(e, e.JobName, cause);
                else
                {
                    // It keeps what it has and is not made again.
                    e.Failed = true;
                    Log.Error($"Sprite '{e.JobName}' could not be made again: {cause.Message}");
                }
            }
        }
    }

    /// <summary>The art when it goes on a shared page: vector art that fits a cell, with no grey copy.</summary>
    private static RasterizedArt? OnPage(MadeTexels made) =>
        made.Art is { } art && made.GreyArt is null && SpritePages.Fits(art.Width, art.Height) ? art : null;

    /// <summary>
    /// The textures to send the texels to band by band, taken from those made ahead where one fits
    /// (<paramref name="ahead"/> of them); null when they go whole (onto a page, or with smaller levels).
    /// </summary>
    private List<TextureSend>? Sends(MadeTexels made, out int ahead)
    {
        ahead = 0;
        if (made.Art is { } art)
        {
            if (OnPage(made) is not null) return null;
            var sends = new List<TextureSend> { Send(art.Pointer, art.Width, art.Height, ref ahead) };
            if (made.GreyArt is { } grey) sends.Add(Send(grey.Pointer, grey.Width, grey.Height, ref ahead));
            return sends;
        }
        if (!TextureSend.CanSplit(made.Image.Mipmaps) || made.HasGrey && !TextureSend.CanSplit(made.GreyImage.Mipmaps)) return null;
        var files = new List<TextureSend> { Send((byte*)made.Image.Data, made.Image.Width, made.Image.Height, ref ahead) };
        if (made.HasGrey) files.Add(Send((byte*)made.GreyImage.Data, made.GreyImage.Width, made.GreyImage.Height, ref ahead));
        return files;
    }

    private TextureSend Send(byte* data, int width, int height, ref int ahead)
    {
        uint made = _ahead.Take(width, height);
        if (made != 0) ahead++;
        return new TextureSend(data, width, height, made);
    }

    /// <summary>Textures half sent for a job no longer wanted go with the others taken out of use.</summary>
    private void DropSends(Entry e)
    {
        if (e.Sends is { } sends) foreach (var send in sends) _retired.Add(send.Texture.Id, _frame);
        e.Sends = null;
        if (e.Cell is { } cell) _pages.Cancel(cell);
        e.Cell = null;
    }

    /// <summary>Puts the texels on textures in place of the sprite's old ones, or takes the textures or the page cell they were sent to.</summary>
    private void Install(Entry e, MadeTexels made, List<TextureSend>? sent, SpritePages.Cell? cell)
    {
        SpritePages.Slot? page = null;
        SpriteTexture colour, grey = default;
        if (made.Art is { } art)
        {
            if (OnPage(made) is not null)
            {
                // Pages packed full only when no spare is made again this second.
                colour = cell is not null ? _pages.Commit(cell, e, out var slot) : _pages.Store(art, e, out slot, packFull: !MaySpare);
                page = slot;
                e.ArtWidth = art.ArtWidth;
                e.ArtHeight = art.ArtHeight;
            }
            else
            {
                colour = art.Place(sent?[0].Texture ?? UploadKept(art), 0, 0, art.Width, art.Height);
                // The next of its kind is first shown in play: a texture made there costs the frame 1-2 ms.
                if (e.Family is not null && Opening && e.HeldBy is Scene scene) _ahead.Spare(art.Width, art.Height, scene.name, _now, again: true);
            }
            if (made.GreyArt is { } greyArt)
            {
                grey = colour;
                grey.Texture = sent?[1].Texture ?? UploadKept(greyArt);
            }
            _largest[e.Key] = e.JobScale;
        }
        else
        {
            colour = FileTexture(sent?[0].Texture ?? Upload(made.Image));
            if (made.HasGrey) grey = FileTexture(sent?[1].Texture ?? Upload(made.GreyImage));
        }
        long releaseFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        Release(e);
        _work.Released += System.Diagnostics.Stopwatch.GetTimestamp() - releaseFrom;
        e.Colour = colour;
        e.Grey = grey;
        e.Page = page;
        e.HasColour = true;
        e.HasGrey = made.HasGrey;
        e.Mipmapped = made.Image.Mipmaps > 1;
        e.ShrunkFor = 0;
        e.Scale = e.JobScale;
        _made = true;
    }

    private static void Fail(Entry e, string name, Exception ex)
    {
        e.Failed = true;
        Log.Error($"Sprite '{name}' could not be made: {ex.Message}");
    }

    /// <summary>
    /// Art put on whole (while a screen opens) goes onto a texture kept for it when there is one: a popup
    /// shown again takes back its panel's texture instead of making one beside it.
    /// </summary>
    private Texture2D UploadKept(RasterizedArt art)
    {
        uint kept = _ahead.TakeKept(art.Width, art.Height);
        if (kept == 0) return Upload(art);
        _work.Ahead++;
        var texture = new Texture2D { Id = kept, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        fixed (byte* pixels = art.Pixels) Rlgl.UpdateTexture(kept, 0, 0, art.Width, art.Height, texture.Format, pixels);
        return texture;
    }

    private static unsafe Texture2D Upload(RasterizedArt art)
    {
        fixed (byte* pixels = art.Pixels)
        {
            var image = new Raylib_cs.Image { Data = pixels, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Upload(image);
        }
    }

    /// <summary>An image file's texture; image rows run top-down, so the sprite's bottom is at v = 1.</summary>
    private static SpriteTexture FileTexture(Texture2D texture) =>
        new() { Texture = texture, U0 = 0, V0 = 1, U1 = 1, V1 = 0 };

    /// <summary>True while the sprite's first texture is still being made: it is not drawn until then.</summary>
    public bool Waiting(Sprite sprite, bool grey) => Find(sprite) is { } use && Waiting(use, grey);

    /// <summary>True while what the sprite is to be drawn with (colour, or its grey copy) is still being made: it is not drawn until then.</summary>
    public static bool Waiting(Use use, bool grey) =>
        use.Entry is { Job: not null } e && (!e.HasColour || grey && !e.HasGrey && e.JobGrey);

    /// <summary>The prepared texture; false when the sprite has none (it then draws as a plain rectangle).</summary>
    public bool TryGet(Sprite sprite, bool grey, out SpriteTexture texture)
    {
        texture = default;
        return Find(sprite) is { } use && TryGet(use, grey, out texture);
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

    /// <summary>Starts a frame's preparation: what it does is told apart from the last frame's.</summary>
    public void BeginPrepare() => _work.Clear();

    /// <summary>
    /// After a screen opened or closed, frees what has not been drawn for a while; after textures were
    /// made or freed, has the freed working memory handed back to the system. Call once per frame, before
    /// drawing.
    /// </summary>
    /// <param name="othersWorked">Glyphs were put on pages in this frame's preparation.</param>
    public void EndPrepare(bool othersWorked)
    {
        CollectJobs();
        long restFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        if (MaySpare)
        {
            _pages.MakeSpare();
            if (Interlocked.Exchange(ref _codeAhead, 1) == 0) WorkerStarts.Run(() => CodeAhead.Compile(InPlay), now: false);
        }
        double now = Now();
        if (_opened is { } screen)
        {
            _opened = null;
            _ahead.Opened(screen, now);
        }
        // Spares taken are made again as a screen opens, or in play in a frame that puts nothing else on
        // textures: not while the C heap is trimmed, when the driver waits for its lock.
        if (Opening) _ahead.Respare(now, one: false);
        else if (!othersWorked && !_work.Any && !NativeHeap.Running) _ahead.Respare(now, one: true);
        bool freed = _ahead.Sweep(now);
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
            foreach (var (key, e) in _byArt)
            {
                if (now - e.LastUsed < IdleSeconds) continue;
                // Art not drawn for a while on a screen still open may well come back (a warning, a burst of
                // the next combo): its textures wait among those made ahead, so it need not make them in play.
                Drop(e, now, keepFor: (e.HeldBy as Scene)?.name);
                freed = true;
            }
            foreach (var (id, use) in _bySprite)
                if (now - use.LastSeen >= IdleSeconds)
                {
                    _bySprite.Remove(id);
                    use.Forgotten = true;
                }
        }
        // Pages that closed screens left partly empty are emptied onto new ones as the next screen opens.
        if (_compact && Loading)
            _compact = _pages.Compact(CompactTexelsPerFrame, _moved);
        if (freed || _made) NativeHeap.TrimSoon();
        else NativeHeap.Poll();
        _made = false;
        _frame++;
        long freeFrom = System.Diagnostics.Stopwatch.GetTimestamp();
        int retired = _retired.Count;
        _retired.Sweep(_frame);
        _work.Freed += retired - _retired.Count;
        _work.FreedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - freeFrom;
        _work.RestTicks += freeFrom - restFrom;
        _work.LaterFreed += _later.Pending;
        _later.Hand();
        _now = Now();
    }

    private void Drop(Entry e, double now = 0, string? keepFor = null)
    {
        Release(e, now, keepFor);
        e.Gone = true;
        _byArt.Remove(e.Key);
    }

    private void Release(Entry e, double now = 0, string? keepFor = null)
    {
        if (e.HasColour)
        {
            if (e.Page is { } page)
            {
                _pages.Free(page);
                _compact = true;
            }
            else Retire(e.Colour.Texture, now, keepFor, e.LastUsed);
        }
        e.Page = null;
        if (e.HasGrey) Retire(e.Grey.Texture, now, keepFor, e.LastUsed);
        e.HasColour = e.HasGrey = false;
    }

    /// <summary>
    /// A texture of its own taken out of use: kept among those made ahead, until the screen
    /// <paramref name="keepFor"/> closes, when asked and it is one such (its texels all sent again before it
    /// is drawn), else freed a few frames later.
    /// </summary>
    private void Retire(in Texture2D texture, double now, string? keepFor, double drawnAt)
    {
        if (keepFor is not null && texture.Mipmaps <= 1 && texture.Format == PixelFormat.UncompressedR8G8B8A8 &&
            _ahead.Keep(texture.Id, texture.Width, texture.Height, now, keepFor, drawnAt)) return;
        _retired.Add(texture.Id, _frame);
    }

    private static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(texture, image.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>What the last <see cref="EndPrepare"/> put on textures and how long it waited, for a profile's report.</summary>
    public string LastWork => _work.Describe();
    public bool LastDidWork => _work.Any;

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
        sb.Insert(0, string.Format(ic, "  sprite textures   {0} own {1:0.0} MB, {2} pages {3:0.0} MB{5}, {4} arts\n", ownCount, own / 1048576.0, _pages.All.Count, pages / 1048576.0, _byArt.Count,
            _pages.HasSpare ? " and an empty one kept ready" : ""));
        sb.AppendFormat(ic, "  made ahead        {0} textures, {1} of them taken in play, {2} ready ({4:0.00} MB); {3} kept from art let go, {5} spares for art shown in turn\n", _ahead.Made, _ahead.Taken, _ahead.Ready, _ahead.Kept, _ahead.ReadyTexels * 4 / 1048576.0, _ahead.Spared);
        return sb.ToString();
    }

    public void Dispose()
    {
        foreach (var e in _jobs)
        {
            if (e.Job is { } job) Discard(job);
            DropSends(e);
        }
        _jobs.Clear();
        SceneManagement.sceneLoaded -= OnSceneLoaded;
        SceneManagement.sceneUnloaded -= OnSceneUnloaded;
        ArtHold.Hidden -= OnHoldHidden;
        foreach (var e in _byArt.Values) Release(e);
        _byArt.Clear();
        foreach (var use in _bySprite.Values) use.Forgotten = true;
        _bySprite.Clear();
        _pages.Dispose();
        _ahead.FreeAll();
        _retired.FreeAll();
        _later.FreeAll();
    }
}
