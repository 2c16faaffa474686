namespace Pibo.Engine.Raylib;

/// <summary>
/// Empty textures made while a screen opens, for the art the same screen had to make in play the last time
/// it was open (effects and popups of each game, at the size they reached). Making a texture costs the
/// driver one call that allocates and clears all of it, 1–4.6 ms for the larger ones in the middle of
/// play; while a screen opens the frame waits for its art anyway. A texture made ahead and not taken is
/// freed after <see cref="KeptSeconds"/>, so nothing stays that play does not ask for; one kept from art let
/// go stays until the screen that drew it closes (a popup shown again a minute later), or until art drawn
/// more lately needs its room. Popups over a game open as screens of their own, so one screen's textures
/// outlive the next one's opening. What is made in
/// play counts for the screen on top: once a popup closes, for the screen under it again (a warning shown
/// in the game after a popup went is the game's, made ahead when the game opens next).
/// </summary>
internal sealed class TexturesAhead(Func<int, int, uint> make, Action<uint> free)
{
    public const double KeptSeconds = 45;
    /// <summary>At most this many texels made ahead and not taken, all screens together (4 MB).</summary>
    public const long MaxTexels = 1024 * 1024;

    private readonly Dictionary<string, List<(int Width, int Height)>> _lastTime = new();
    // Each with the screen that drew it when it was kept from art let go (null: made ahead), and when it was
    // last wanted: drawn, for one kept; made, for one made ahead.
    // A class, not a tuple: the list's code is then the one shared by every list of objects, compiled long
    // before play, where a list of a struct of its own had its removal compiled in the frame of the first
    // texture taken in play.
    private sealed record ReadyTexture(uint Id, int Width, int Height, double MadeAt, string? Screen, double WantedAt);
    private readonly List<ReadyTexture> _ready = new();
    // The spares asked for by the screens open, one per screen and size: one taken in play is made again as
    // the next screen opens or one is shown again over its screen, for the next of the art's kind. A class
    // for the same reason as ReadyTexture: a closing popup in play walks this list.
    private sealed record SpareSize(string Screen, int Width, int Height);
    private readonly List<SpareSize> _spares = new();
    // A texture kept for a screen was taken, or room was freed, since the last Respare: a spare may be short
    // (or one short for want of room may now fit).
    private bool _short;
    // The screens open, the last opened on top, each with what was made in play while it was on top.
    private readonly List<(string Screen, List<(int Width, int Height)> MadeInPlay)> _open = new();
    private long _readyTexels;

    public int Ready => _ready.Count;
    public long ReadyTexels => _readyTexels;
    /// <summary>Made ahead, kept from art let go, and taken in play so far, for a profile's report.</summary>
    public int Made { get; private set; }
    public int Kept { get; private set; }
    public int Taken { get; private set; }
    public int Spared { get; private set; }

    /// <summary>
    /// A screen opens: what it made in play the last time it was open is made now, as far as there is room.
    /// </summary>
    public void Opened(string screen, double now)
    {
        _open.Add((screen, new()));
        if (_lastTime.TryGetValue(screen, out var sizes))
            foreach (var (w, h) in sizes)
                if (MakeReady(w, h, null, now)) Made++;
    }

    /// <summary>
    /// An empty texture of this size kept for <paramref name="screen"/> while it is open, made now (as it
    /// opens, when the frame waits anyway) unless one of that size is ready for it already: art shown in
    /// turn, each new one in the middle of play, takes it there instead of making one. Made only where there
    /// is room; it waits like one kept from art let go, never swept for its age. Once taken it is made
    /// <paramref name="again"/> by <see cref="Respare"/> while the screen is open (art shown in turn; not for
    /// one art made again larger once).
    /// </summary>
    public void Spare(int width, int height, string screen, double now, bool again)
    {
        if (again && !_spares.Contains(new SpareSize(screen, width, height))) _spares.Add(new SpareSize(screen, width, height));
        MakeSpare(width, height, screen, now);
    }

    /// <summary>
    /// Spares taken are made again for their screens, where there is room, so the second of a kind shown in
    /// a game finds one as the first did: all of them in a screen's first second (loaded or shown again, when
    /// the frame waits anyway), or <paramref name="one"/> in a frame of play that puts nothing else on
    /// textures (the next of a kind comes turns later; making it beside the first one's texels cost that
    /// frame over 1 ms).
    /// </summary>
    public void Respare(double now, bool one)
    {
        if (!_short) return;
        _short = false;
        bool made = false;
        foreach (var s in _spares)
        {
            if (HasReady(s.Width, s.Height, s.Screen)) continue;
            // Another one short waits for the next such frame.
            if (one && made)
            {
                _short = true;
                return;
            }
            if (MakeReady(s.Width, s.Height, s.Screen, now))
            {
                Spared++;
                made = true;
            }
        }
    }

    private void MakeSpare(int width, int height, string screen, double now)
    {
        if (!HasReady(width, height, screen) && MakeReady(width, height, screen, now)) Spared++;
    }

    private bool HasReady(int width, int height, string screen)
    {
        foreach (var r in _ready)
            if (r.Screen == screen && r.Width == width && r.Height == height) return true;
        return false;
    }

    /// <summary>An empty texture made now and kept ready, where there is room; false when none was made.</summary>
    private bool MakeReady(int width, int height, string? screen, double now)
    {
        long texels = (long)width * height;
        if (_readyTexels + texels > MaxTexels) return false;
        uint id = make(width, height);
        if (id == 0) return false;
        _ready.Add(new ReadyTexture(id, width, height, now, screen, now));
        _readyTexels += texels;
        return true;
    }

    /// <summary>
    /// A screen closed: what was made in play while it was on top is what its next opening makes ahead, and
    /// the screen under it is on top again. A screen never opened here (closed before its first frame) is let be.
    /// What was kept from its art let go is freed: a closed screen's art goes with it.
    /// </summary>
    public void Closed(string screen)
    {
        for (int i = _ready.Count - 1; i >= 0; i--)
            if (_ready[i].Screen == screen) FreeReady(i);
        for (int i = _spares.Count - 1; i >= 0; i--)
            if (_spares[i].Screen == screen) _spares.RemoveAt(i);
        for (int i = _open.Count - 1; i >= 0; i--)
        {
            if (_open[i].Screen != screen) continue;
            _lastTime[screen] = _open[i].MadeInPlay;
            _open.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// A texture of this size is wanted in play: one made ahead (0 when there is none: make it), counted
    /// either way for the screen's next opening.
    /// </summary>
    public uint Take(int width, int height)
    {
        if (_open.Count > 0) _open[^1].MadeInPlay.Add((width, height));
        return TakeReady(width, height, keptOnly: false);
    }

    /// <summary>
    /// A texture of this size kept from art let go, for art made again while its screen opens (0 when there
    /// is none). Not counted as made in play: the opening makes its art anyway, and a texture made anew would
    /// leave the kept one unused until the screen closes.
    /// </summary>
    public uint TakeKept(int width, int height) => TakeReady(width, height, keptOnly: true);

    private uint TakeReady(int width, int height, bool keptOnly)
    {
        for (int i = 0; i < _ready.Count; i++)
        {
            if (keptOnly && _ready[i].Screen is null || _ready[i].Width != width || _ready[i].Height != height) continue;
            uint id = _ready[i].Id;
            _short |= _ready[i].Screen is not null;
            _ready.RemoveAt(i);
            _readyTexels -= (long)width * height;
            Taken++;
            return id;
        }
        return 0;
    }

    /// <summary>
    /// The texture of art let go while <paramref name="screen"/>, which drew it, stays open (not drawn for a
    /// while: a warning between two turns that need it) is kept as one made ahead until that screen closes,
    /// so the art drawn again takes it back instead of making one in play. Short of room, the ones wanted
    /// longest ago before <paramref name="drawnAt"/> go to make it (a popup's panel shown once at the start
    /// for one shown at every game's end, rather than the other way round). False when even that leaves no
    /// room: the caller frees it.
    /// </summary>
    public bool Keep(uint id, int width, int height, double now, string screen, double drawnAt)
    {
        long texels = (long)width * height, older = 0;
        if (_readyTexels + texels > MaxTexels)
        {
            foreach (var r in _ready)
                if (r.WantedAt < drawnAt) older += (long)r.Width * r.Height;
            if (_readyTexels - older + texels > MaxTexels) return false;
            while (_readyTexels + texels > MaxTexels)
            {
                int oldest = -1;
                for (int i = 0; i < _ready.Count; i++)
                    if (_ready[i].WantedAt < drawnAt && (oldest < 0 || _ready[i].WantedAt < _ready[oldest].WantedAt)) oldest = i;
                FreeReady(oldest);
            }
        }
        Kept++;
        _ready.Add(new ReadyTexture(id, width, height, now, screen, drawnAt));
        _readyTexels += texels;
        return true;
    }

    /// <summary>
    /// Frees what was made ahead and has not been taken for a while; true when something went. What was kept
    /// from art let go waits for its screen to close: a popup loaded with its screen and shown again after
    /// a while would otherwise make its largest texture in play.
    /// </summary>
    public bool Sweep(double now)
    {
        bool freed = false;
        for (int i = _ready.Count - 1; i >= 0; i--)
        {
            if (_ready[i].Screen is not null || now - _ready[i].MadeAt < KeptSeconds) continue;
            FreeReady(i);
            freed = true;
        }
        return freed;
    }

    private void FreeReady(int i)
    {
        var (id, w, h, _, _, _) = _ready[i];
        free(id);
        _ready.RemoveAt(i);
        _readyTexels -= (long)w * h;
        _short = true;
    }

    public void FreeAll()
    {
        foreach (var r in _ready) free(r.Id);
        _ready.Clear();
        _spares.Clear();
        _readyTexels = 0;
    }
}
