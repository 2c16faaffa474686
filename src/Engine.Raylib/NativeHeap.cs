using System.Runtime.InteropServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. Textures and their working copies are large and
/// short-lived, and the C allocator otherwise keeps what they freed as part of the process for good.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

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
