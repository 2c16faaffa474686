using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Shared textures that many small sprites are stored in side by side. Drawing switches texture far less
/// often that way, and each switch ends a batch of quads, which is what a frame of many small sprites
/// spends its time on. A page is filled shelf by shelf and freed once nothing on it is used any more.
/// </summary>
internal sealed class SpritePages : IDisposable
{
    public const int PageWidth = 1024, PageHeight = 512, MaxSlotWidth = 512, MaxSlotHeight = 256;

    internal sealed class Page
    {
        public Texture2D Texture;
        public int Live;
        public long LiveTexels;
        /// <summary>Cells taken but not all sent yet: counted live, not yet among the slots.</summary>
        public int Pending;
        public required ShelfSpace Space;
        /// <summary>The sprites on the page, with whoever stored each.</summary>
        public readonly List<(object Owner, Slot Slot)> Slots = new();
    }

    /// <summary>Where one sprite lies: its page and its rectangle there.</summary>
    internal readonly record struct Slot(Page Page, int X, int Y, int Width, int Height);

    /// <summary>Told when a sprite was moved to another page.</summary>
    public delegate void Moved(object owner, in Slot from, in Slot to);


    private readonly List<Page> _pages = new();
    // Pages taken out of use go here rather than being freed at once: the last frame may have drawn from them.
    private readonly Action<Texture2D> _retire;
    private readonly Func<int, int, uint>? _madeAhead;

    /// <param name="madeAhead">A texture of a page's size made before, or 0 when there is none: a page is then made.</param>
    public SpritePages(Action<Texture2D> retire, Func<int, int, uint>? madeAhead = null)
    {
        _retire = retire;
        _madeAhead = madeAhead;
    }
    // One empty page kept ready: making a page costs a frame in play one to two milliseconds under the
    // software renderer, and effects that come and go would otherwise free and make one again and again.
    private Page? _spare;

    /// <summary>Pages made so far, the spare included: a profile tells a frame that made one by it.</summary>
    public int Made { get; private set; }
    /// <summary>Pages whose texture was made ahead, taken so far.</summary>
    public int TakenAhead { get; private set; }

    /// <summary>Makes the spare page now if there is none, while a screen opens and a frame may take the time.</summary>
    public void MakeSpare() => _spare ??= MakePage();

    internal IReadOnlyList<Page> All => _pages;
    /// <summary>True while an empty page is kept ready.</summary>
    internal bool HasSpare => _spare is not null;

    public static bool Fits(int width, int height) => width + 2 * Gap <= MaxSlotWidth && height + 2 * Gap <= MaxSlotHeight;

    /// <summary>Clear texels kept between neighbours, so filtering at one sprite's edge never picks up the next.</summary>
    public const int Gap = 2;

    /// <summary>A sprite's room taken on a page, its texels going on band by band; not drawn from until all are on.</summary>
    internal sealed class Cell(Page page, int x, int y, RasterizedArt art)
    {
        public Page Page { get; } = page;
        public int X { get; } = x;
        public int Y { get; } = y;
        public RasterizedArt Art { get; } = art;
        public CellBands Bands { get; } = new(art.Width, art.Height, Gap);
        public Slot Slot => new(Page, X, Y, Bands.Width, Bands.Height);
    }

    private static readonly UploadBudget Whole = new(int.MaxValue);
    private static readonly byte[] Zeros = new byte[MaxSlotWidth * Gap * 4];

    /// <summary>
    /// Copies the rasterised art onto a page with room, whole, and tells where it lies; the art's image stays
    /// the caller's. While a screen loads, a page is taken rather than one packed full (<paramref name="packFull"/>
    /// false): the spare made again in the same second costs play nothing, while pages left full leave play to
    /// make the next one.
    /// </summary>
    public SpriteTexture Store(RasterizedArt art, object owner, out Slot slot, bool packFull = true)
    {
        var cell = Reserve(art, packFull);
        Whole.NewFrame(unlimited: true);
        int texels = 0;
        Send(cell, Whole, ref texels);
        return Commit(cell, owner, out slot);
    }

    /// <summary>
    /// Takes room for the art on a page with room (a new page if none has), to be sent with
    /// <see cref="Send"/>: its page is neither freed nor compacted meanwhile. In play, where making a page
    /// costs the frame milliseconds, a full page takes what fits beside its shelves first
    /// (<paramref name="packFull"/>).
    /// </summary>
    public Cell Reserve(RasterizedArt art, bool packFull = true)
    {
        int w = art.Width + 2 * Gap, h = art.Height + 2 * Gap;
        var page = WithRoom(_pages, _compacting, w, h, packFull, out var at);
        if (page is null)
        {
            page = NewPage();
            if (!page.Space.TryPlace(w, h, out at)) throw new InvalidOperationException("a sprite larger than a page was given to the pages");
        }
        page.Live++;
        page.LiveTexels += (long)w * h;
        page.Pending++;
        return new Cell(page, at.X, at.Y, art);
    }

    /// <summary>
    /// The first page with room for the rectangle as plain shelves, else, when <paramref name="packFull"/>, the
    /// first that takes it packed full; null when none has room.
    /// </summary>
    internal static Page? WithRoom(List<Page> pages, HashSet<Page> skip, int width, int height, bool packFull, out (int X, int Y) at)
    {
        at = default;
        foreach (var p in pages)
            if (!skip.Contains(p) && p.Space.TryPlace(width, height, out at)) return p;
        if (!packFull) return null;
        foreach (var p in pages)
            if (!skip.Contains(p) && p.Space.TryPlaceFull(width, height, out at)) return p;
        return null;
    }

    /// <summary>
    /// Sends the cell's bands while the budget lasts: room given back may still hold an older sprite, so
    /// the whole cell is written, the art inside its clear border. True once all of it is on the page.
    /// </summary>
    public unsafe bool Send(Cell cell, UploadBudget budget, ref int texels)
    {
        var id = cell.Page.Texture.Id;
        var format = cell.Page.Texture.Format;
        while (cell.Bands.TryNext(budget.Left, atLeastARow: !budget.Used, out var write))
        {
            budget.TryTake(write.Texels);
            texels += write.Texels;
            if (write.Clear)
                fixed (byte* zeros = Zeros) Rlgl.UpdateTexture(id, cell.X + write.X, cell.Y + write.Y, write.Width, write.Rows, format, zeros);
            else Rlgl.UpdateTexture(id, cell.X + write.X, cell.Y + write.Y, write.Width, write.Rows, format, cell.Art.Pointer + write.Offset);
        }
        return cell.Bands.Done;
    }

    /// <summary>The sent cell becomes the owner's slot, drawn from now on.</summary>
    public SpriteTexture Commit(Cell cell, object owner, out Slot slot)
    {
        if (!cell.Bands.Done) throw new InvalidOperationException("a sprite's cell was taken before all of it was sent");
        slot = cell.Slot;
        cell.Page.Pending--;
        cell.Page.Slots.Add((owner, slot));
        return cell.Art.Place(cell.Page.Texture, cell.X + Gap, cell.Y + Gap, PageWidth, PageHeight);
    }

    /// <summary>A cell no longer wanted gives its room back, whatever of it was sent.</summary>
    public void Cancel(Cell cell)
    {
        cell.Page.Pending--;
        Free(cell.Slot);
    }

    /// <summary>Gives the slot's room back; a page with nothing left on it goes.</summary>
    public void Free(in Slot slot)
    {
        var page = slot.Page;
        page.Space.Release(slot.X, slot.Y, slot.Width, slot.Height);
        page.LiveTexels -= (long)slot.Width * slot.Height;
        for (int i = 0; i < page.Slots.Count; i++)
            if (page.Slots[i].Slot == slot) { page.Slots.RemoveAt(i); break; }
        if (--page.Live > 0) return;
        _pages.Remove(page);
        if (_spare is null)
        {
            // Emptied: every cell is written whole before it is drawn again, so the room starts afresh.
            page.Space.Reset();
            _spare = page;
        }
        else _retire(page.Texture);
    }

    private static void Add(Page page, object owner, in Slot slot)
    {
        page.Live++;
        page.LiveTexels += (long)slot.Width * slot.Height;
        page.Slots.Add((owner, slot));
    }

    // A compaction in progress: the new pages the sprites go to, and what is still to move, tallest last.
    private readonly List<Page> _targets = new();
    // The pages being emptied and filled: new sprites go elsewhere meanwhile.
    private readonly HashSet<Page> _compacting = new();
    private int _targetsAllowed;
    private readonly List<(Page Page, object Owner, Slot Slot)> _moving = new();

    /// <summary>
    /// Moves the sprites of the emptiest pages onto new pages, once they fit on one page fewer, up to about
    /// <paramref name="texelBudget"/> texels a call, so pages that closed screens left partly empty are
    /// freed. The texels are copied from texture to texture, the same as they were. True while there is
    /// more to move.
    /// </summary>
    public bool Compact(long texelBudget, Moved moved)
    {
        if (!GlTextures.CanCopy) return false;
        if (_targets.Count == 0 && !StartCompaction()) return false;
        long done = 0;
        while (_moving.Count > 0 && done < texelBudget)
        {
            var (page, owner, from) = _moving[^1];
            _moving.RemoveAt(_moving.Count - 1);
            // Freed since the compaction started: nothing to move.
            if (!page.Slots.Contains((owner, from))) continue;
            Page? target = null;
            (int X, int Y) at = default;
            foreach (var t in _targets)
                if (t.Space.TryPlace(from.Width, from.Height, out at)) { target = t; break; }
            if (target is null && _targets.Count < _targetsAllowed)
            {
                target = NewPage(sorted: true);
                _targets.Add(target);
                _compacting.Add(target);
                if (!target.Space.TryPlace(from.Width, from.Height, out at)) target = null;
            }
            if (target is null || !GlTextures.Copy(page.Texture, from.X, from.Y, target.Texture, at.X, at.Y, from.Width, from.Height))
            {
                _moving.Clear();
                break;
            }
            var to = new Slot(target, at.X, at.Y, from.Width, from.Height);
            Add(target, owner, to);
            moved(owner, from, to);
            Free(from);
            done += (long)from.Width * from.Height;
        }
        if (_moving.Count > 0) return true;
        _targets.Clear();
        _compacting.Clear();
        // One compaction done, another may be due now.
        return true;
    }

    private bool StartCompaction()
    {
        var emptiest = _pages.Where(p => p.Pending == 0).OrderBy(p => p.LiveTexels).ToList();
        for (int take = 2; take <= emptiest.Count; take++)
        {
            foreach (var p in emptiest.Take(take))
                foreach (var (owner, slot) in p.Slots) _moving.Add((p, owner, slot));
            // Tallest last, since the list is taken from its end: shelves fill best tallest first.
            _moving.Sort((a, b) => a.Slot.Height != b.Slot.Height ? a.Slot.Height.CompareTo(b.Slot.Height) : a.Slot.Width.CompareTo(b.Slot.Width));
            if (PagesFor(_moving.Select(m => (m.Slot.Width, m.Slot.Height)).Reverse()) < take)
            {
                _targetsAllowed = take - 1;
                _targets.Add(NewPage(sorted: true));
                _compacting.UnionWith(emptiest.Take(take));
                _compacting.Add(_targets[0]);
                Log.Info($"Textures: {_moving.Count} sprites of {take} pages move onto {take - 1}");
                return true;
            }
            _moving.Clear();
        }
        return false;
    }

    /// <summary>How many new pages the rectangles fill, given tallest first, each on the first page with room.</summary>
    public static int PagesFor(IEnumerable<(int Width, int Height)> sizes)
    {
        var pages = new List<ShelfSpace>();
        foreach (var (w, h) in sizes)
        {
            bool placed = false;
            foreach (var p in pages)
                if (p.TryPlace(w, h, out _)) { placed = true; break; }
            if (placed) continue;
            var page = new ShelfSpace(PageWidth, PageHeight, sorted: true);
            if (!page.TryPlace(w, h, out _)) return int.MaxValue;
            pages.Add(page);
        }
        return pages.Count;
    }

    /// <param name="sorted">For sprites given tallest first: any lower one may share a shelf.</param>
    private Page NewPage(bool sorted = false)
    {
        var page = _spare ?? MakePage();
        _spare = null;
        page.Space = new ShelfSpace(PageWidth, PageHeight, sorted);
        _pages.Add(page);
        return page;
    }

    private unsafe Page MakePage()
    {
        uint ahead = _madeAhead?.Invoke(PageWidth, PageHeight) ?? 0;
        if (ahead != 0) TakenAhead++;
        else Made++;
        // No texels are sent: every cell is written whole (art and clear border) before anything samples it,
        // and making and sending a blank page image took milliseconds in the middle of play.
        var texture = new Texture2D
        {
            Id = ahead != 0 ? ahead : TextureSend.MakeEmpty(PageWidth, PageHeight),
            Width = PageWidth, Height = PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (texture.Id == 0) throw new InvalidOperationException("a sprite page could not be made");
        var page = new Page { Texture = texture, Space = new ShelfSpace(PageWidth, PageHeight) };
        RL.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
        return page;
    }

    public void Dispose()
    {
        foreach (var p in _pages) RL.UnloadTexture(p.Texture);
        _pages.Clear();
        if (_spare is { } spare) RL.UnloadTexture(spare.Texture);
        _spare = null;
    }
}

/// <summary>
/// Free room of one page, handed out shelf by shelf: a rectangle goes into room given back earlier if it
/// fits there, else on the first shelf tall enough with room left, else on a new shelf below.
/// </summary>
public sealed class ShelfSpace
{
    private readonly List<(int Y, int Height, int UsedWidth)> _shelves = new();
    private readonly List<(int X, int Y, int Width, int Height)> _returned = new();
    private int _nextY;

    /// <param name="sorted">Rectangles come tallest first, so any lower one may share a shelf: a shelf is never
    /// opened above a rectangle that would then be the tallest on it.</param>
    public ShelfSpace(int width, int height, bool sorted = false) { Width = width; Height = height; _sorted = sorted; }

    private readonly bool _sorted;

    public int Width { get; }
    public int Height { get; }
    /// <summary>How far down the shelves reach.</summary>
    public int UsedHeight => _nextY;

    public bool TryPlace(int width, int height, out (int X, int Y) at)
    {
        at = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        int best = -1;
        for (int i = 0; i < _returned.Count; i++)
        {
            var r = _returned[i];
            if (width > r.Width || height > r.Height || height < r.Height / 2) continue;
            if (best < 0 || r.Width * r.Height < _returned[best].Width * _returned[best].Height) best = i;
        }
        if (best >= 0)
        {
            var r = _returned[best];
            _returned.RemoveAt(best);
            at = (r.X, r.Y);
            // What is left to the right stays free for a narrower rectangle.
            if (r.Width - width > 0) _returned.Add((r.X + width, r.Y, r.Width - width, r.Height));
            return true;
        }
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A much lower rectangle on a tall shelf would waste the room above it.
            if (height > s.Height || (!_sorted && height < s.Height / 2) || s.UsedWidth + width > Width) continue;
            at = (s.UsedWidth, s.Y);
            _shelves[i] = s with { UsedWidth = s.UsedWidth + width };
            return true;
        }
        if (_nextY + height > Height) return false;
        at = (0, _nextY);
        _shelves.Add((_nextY, height, width));
        _nextY += height;
        return true;
    }

    /// <summary>
    /// As <see cref="TryPlace"/>, and where that finds no room, once the shelves reach the bottom, also on the
    /// least tall shelf with room across, however much taller than the rectangle, else on the last shelf made
    /// taller into the free rows below it. For a page that would otherwise have to be joined by another; not
    /// for a glyph layout whose shelves are shared row by row, each as tall as its first rectangle.
    /// </summary>
    public bool TryPlaceFull(int width, int height, out (int X, int Y) at)
    {
        if (TryPlace(width, height, out at)) return true;
        if (width <= 0 || height <= 0) return false;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (height > s.Height || s.UsedWidth + width > Width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0 && _shelves.Count > 0)
        {
            // The last shelf is the lowest: below it the rows are free to the page's bottom, and what lies on
            // it keeps its place.
            var last = _shelves[^1];
            if (last.UsedWidth + width <= Width && last.Y + height <= Height)
            {
                best = _shelves.Count - 1;
                _shelves[best] = last with { Height = height };
                _nextY = last.Y + height;
            }
        }
        if (best < 0) return false;
        var shelf = _shelves[best];
        at = (shelf.UsedWidth, shelf.Y);
        _shelves[best] = shelf with { UsedWidth = shelf.UsedWidth + width };
        return true;
    }

    /// <summary>Forgets everything placed: the whole room is free again.</summary>
    public void Reset()
    {
        _shelves.Clear();
        _returned.Clear();
        _nextY = 0;
    }

    /// <summary>Takes back room given out earlier, for a later rectangle that fits in it.</summary>
    public void Release(int x, int y, int width, int height)
    {
        if (width > 0 && height > 0) _returned.Add((x, y, width, height));
    }
}
