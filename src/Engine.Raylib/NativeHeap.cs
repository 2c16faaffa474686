using System.Runtime.InteropServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Textures and their working copies are large and
/// short-lived, and the C allocator otherwise keeps what they freed as part of the process for good.
/// Trimming walks the whole heap and takes milliseconds, so it runs on a worker thread, one at a time and
/// at most once per <see cref="TrimSchedule.MinSecondsApart"/>: never inside a frame.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();
    private static int _running;
    internal static TrimSchedule Schedule { get; } = new();

    /// <summary>True from a trim's start after a frame until it ends on its worker: it holds the C heap's locks, so allocations wait for it.</summary>
    public static bool Running => Volatile.Read(ref _running) != 0;

    /// <summary>Asks for a trim once the last one is far enough behind; call as often as memory is freed.</summary>
    public static void TrimSoon()
    {
        if (_unavailable) return;
        Schedule.Freed();
        Poll();
    }

    /// <summary>
    /// A screen has opened: what the closed one held is freed over its first frames, so one trim follows
    /// within the new screen's first second, however recently the last one ran.
    /// </summary>
    public static void ScreenOpened()
    {
        if (_unavailable) return;
        Schedule.ScreenOpened(Environment.TickCount64);
    }

    /// <summary>Starts a trim that was asked for when its time has come (after the frame); cheap, call once a frame on the main thread.</summary>
    public static void Poll()
    {
        if (!Schedule.Start(Environment.TickCount64, Volatile.Read(ref _running) != 0)) return;
        Volatile.Write(ref _running, 1);
        // Started once the frame is shown: waking a pool thread in the middle of a frame could cost it 2 ms.
        WorkerStarts.Run(static () =>
        {
            try { Trim(); }
            finally { Volatile.Write(ref _running, 0); }
            return true;
        }, now: false);
    }

    /// <summary>Trims now, on the calling thread.</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to trim with, and nothing lost.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

/// <summary>
/// When the C heap is trimmed (times in milliseconds of one steady clock). Freed memory asks for a trim at
/// most once per <see cref="MinSecondsApart"/>. A screen's opening asks for one more, <see cref="AfterOpenedSeconds"/>
/// after it opened, whatever the spacing: by then the closed screen's art has been let go, and the trim still
/// falls in the first second, when the screen's frames wait for its art anyway. Without it, a trim just before
/// a screen change left the closed screen's pages resident for up to two seconds more.
/// </summary>
internal sealed class TrimSchedule
{
    public const double MinSecondsApart = 2;
    public const double AfterOpenedSeconds = 0.5;

    private bool _wanted;
    private long _openedAt;
    private bool _openingDue;
    private long _lastStart = long.MinValue / 2;

    /// <summary>True from a screen's opening until the trim that follows it has started.</summary>
    public bool OpeningDue => _openingDue;

    public void Freed() => _wanted = true;

    public void ScreenOpened(long now)
    {
        _openedAt = now;
        _openingDue = true;
    }

    /// <summary>True when a trim is to start now (and it then counts as started); never while one runs.</summary>
    public bool Start(long now, bool running)
    {
        if (running) return false;
        bool opening = _openingDue && now - _openedAt >= AfterOpenedSeconds * 1000;
        if (!opening && (!_wanted || now - _lastStart < MinSecondsApart * 1000)) return false;
        // A trim before the opening's own one comes too early to return what the closed screen held.
        if (opening) _openingDue = false;
        _wanted = false;
        _lastStart = now;
        return true;
    }
}
