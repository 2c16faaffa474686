using System.Runtime.CompilerServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Pages whose rows are handed out a shelf at a time to several users, each user keeping the layout it would
/// have on pages of its own. A user lays its rectangles out on shelves of pages it only imagines; each of its
/// shelves gets rows of a real page that start where the imagined shelf starts, modulo <see cref="Align"/>.
/// A page goes when its last user leaves. Rows are not handed out again while the page stays.
/// Its loops and those of <see cref="SharedShelves{TPage}"/> are compiled whole when first run, in a screen's
/// opening, rather than part-way through a frame of play once they have run often enough.
/// </summary>
internal sealed class SharedRows<TPage> where TPage : class
{
    /// <summary>A shelf's rows start where its imagined shelf starts, modulo this.</summary>
    public const int Align = 4;

    private sealed class Shared(TPage page, int size)
    {
        public readonly TPage Page = page;
        public readonly int Size = size;
        public int NextRow;
        public readonly HashSet<object> Users = new();
    }

    private readonly List<Shared> _pages = new();
    private readonly Func<int, TPage> _make;
    private readonly Action<TPage> _free;

    public SharedRows(Func<int, TPage> make, Action<TPage> free) { _make = make; _free = free; }

    public int PageCount => _pages.Count;
    public IEnumerable<(TPage Page, int UsedRows, int Users)> Pages
    {
        get { foreach (var s in _pages) yield return (s.Page, s.NextRow, s.Users.Count); }
    }

    /// <summary>
    /// Rows for a new shelf of <paramref name="height"/> rows on a page of <paramref name="size"/>, starting at
    /// <paramref name="imaginedRow"/> modulo <see cref="Align"/>: on a page that has them left, else on a new one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (TPage Page, int Row) Take(object user, int size, int height, int imaginedRow)
    {
        int residue = imaginedRow & (Align - 1);
        foreach (var s in _pages)
        {
            if (s.Size != size) continue;
            int row = s.NextRow + ((residue - s.NextRow) & (Align - 1));
            if (row + height > size) continue;
            s.NextRow = row + height;
            s.Users.Add(user);
            return (s.Page, row);
        }
        if (residue + height > size) throw new InvalidOperationException($"a shelf of {height} rows does not fit a {size} page");
        var made = new Shared(_make(size), size) { NextRow = residue + height };
        made.Users.Add(user);
        _pages.Add(made);
        return (made.Page, residue);
    }

    /// <summary>The user is done with its shelves; pages nobody uses any more are freed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Leave(object user)
    {
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var s = _pages[i];
            if (!s.Users.Remove(user) || s.Users.Count > 0) continue;
            _pages.RemoveAt(i);
            _free(s.Page);
        }
    }
}

/// <summary>
/// One user's rectangles laid out on shelves of pages of its own, as <see cref="ShelfSpace"/> lays them,
/// each shelf then put on rows of <see cref="SharedRows{TPage}"/>: the places are those of the own pages,
/// moved down by a multiple of <see cref="SharedRows{TPage}.Align"/>.
/// </summary>
internal sealed class SharedShelves<TPage>(SharedRows<TPage> rows, object user) where TPage : class
{
    private readonly List<ShelfSpace> _imagined = new();
    // The shelves opened so far and the rows each got, looked through in turn: a layout has a few dozen at
    // most. Not a dictionary keyed by (page, row): its code over value types is compiled only when first
    // run, and it first grew in play (the fourth shelf), a millisecond of a frame's main thread.
    private readonly List<Shelf> _shelves = new();

    private sealed class Shelf(int imagined, int y, TPage page, int row)
    {
        public readonly int Imagined = imagined, Y = y, Row = row;
        public readonly TPage Page = page;
    }

    /// <summary>Pages of its own the layout has reached.</summary>
    public int ImaginedPages => _imagined.Count;

    /// <summary>Places a rectangle; a page of its own of <paramref name="size"/> is imagined when the others are full.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public (TPage Page, int X, int Y) Place(int width, int height, int size)
    {
        for (int i = 0; i < _imagined.Count; i++)
            if (_imagined[i].TryPlace(width, height, out var at)) return OnRows(i, at, height);
        var space = new ShelfSpace(size, size);
        _imagined.Add(space);
        if (!space.TryPlace(width, height, out var first)) throw new InvalidOperationException($"a {width} x {height} rectangle does not fit a {size} page");
        return OnRows(_imagined.Count - 1, first, height);
    }

    private (TPage Page, int X, int Y) OnRows(int imagined, (int X, int Y) at, int height)
    {
        // A rectangle opens a shelf of its own height or goes on a shelf at that shelf's top.
        foreach (var shelf in _shelves)
            if (shelf.Imagined == imagined && shelf.Y == at.Y) return (shelf.Page, at.X, shelf.Row);
        var (page, row) = rows.Take(user, _imagined[imagined].Width, height, at.Y);
        _shelves.Add(new Shelf(imagined, at.Y, page, row));
        return (page, at.X, row);
    }

    /// <summary>Gives every shelf back; the layout starts again from nothing.</summary>
    public void Clear()
    {
        rows.Leave(user);
        _imagined.Clear();
        _shelves.Clear();
    }
}
