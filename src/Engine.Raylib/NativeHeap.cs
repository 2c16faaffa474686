using System.Runtime.InteropServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Textures and their working copies are large and
/// short-lived, and the C allocator otherwise keeps what they freed as part of the process for good.
/// Trimming walks the whole heap and takes milliseconds, so it runs on a worker thread, one at a time and
/// at most once per <see cref="MinSecondsApart"/>: never inside a frame.
/// </summary>
internal static partial class NativeHeap
{
    public const double MinSecondsApart = 2;

    private static bool _unavailable = !OperatingSystem.IsLinux();
    private static int _running;
    private static long _lastStart = long.MinValue / 2;
    private static bool _wanted;

    /// <summary>True from a trim's start after a frame until it ends on its worker: it holds the C heap's locks, so allocations wait for it.</summary>
    public static bool Running => Volatile.Read(ref _running) != 0;

    /// <summary>Asks for a trim once the last one is far enough behind; call as often as memory is freed.</summary>
    public static void TrimSoon()
    {
        if (_unavailable) return;
        _wanted = true;
        Poll();
    }

    /// <summary>Starts a trim that was asked for when its time has come (after the frame); cheap, call once a frame on the main thread.</summary>
    public static void Poll()
    {
        if (!_wanted || Volatile.Read(ref _running) != 0) return;
        long now = Environment.TickCount64;
        if (now - _lastStart < MinSecondsApart * 1000) return;
        _wanted = false;
        _lastStart = now;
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
