using System.Runtime.InteropServices;

namespace Pibo.App;

/// <summary>
/// How the C heap hands out large blocks. After the first large block is freed glibc raises the size from
/// which a block gets its own mapping, so later large blocks (images being decoded, art being rasterised,
/// the graphics driver's copies) land in the per-thread heaps, where they stay part of the process long
/// after they are freed: 20–25 MB of a play screen's resident memory. A fixed threshold keeps every block
/// from 256 KB up in its own mapping, returned when freed; the top of the heap is trimmed only beyond 16 MB,
/// so blocks that come and go every frame do not move the program break each time. Those are mostly the
/// software rasteriser's record of the frame: it copies 32 KB of its state for every texture change, so a
/// play frame takes about 2 MB and a popup's frame (more layers, more changes) 4 MB and more. At a 4 MB
/// threshold a popup's frames gave their pages back and touched them new on the next frame: up to half of the
/// main thread's time in the game over, page faults and zeroing. The explicit trim after a screen opens still
/// returns the main heap's top, so a screen keeps no more than its own frames use.
/// The number of heaps is limited too: glibc gives threads heaps of their own up to eight per core, and
/// the thread pool's threads (start-up work runs in parallel) each kept one, 50-odd heaps, each holding
/// its own free space. The runtime's own threads have made six heaps by the time Main runs, so the limit
/// stops new ones rather than holding them at two: every later thread shares those seven. Set before the
/// program starts its own threads.
/// A thread heap keeps its top free space resident (the work of a screen's opening leaves about 3 MB of it
/// over those heaps), and malloc_trim never returns it: only a top beyond the trim threshold shrinks. A
/// lower threshold is no cure, since the main heap's frames take and give back about 2 MB each: at 1 MB
/// the program break moved over 100,000 times in 15,000 frames instead of about 200.
/// </summary>
internal static class CHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int ArenaMax = -8; // M_ARENA_MAX

    public const int OwnMappingFrom = 256 * 1024;
    public const int KeptAtTop = 16 * 1024 * 1024;
    public const int Heaps = 2;

    /// <summary>Sets both thresholds and the number of heaps; false where the C library is not glibc or refused them.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(MmapThreshold, OwnMappingFrom) == 1 && mallopt(TrimThreshold, KeptAtTop) == 1 && mallopt(ArenaMax, Heaps) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
