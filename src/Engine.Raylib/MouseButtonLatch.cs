using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Remembers every press and release of the left mouse button between two frames. The library keeps only the
/// button's state at the end of its event poll, so a press and its release within one frame (a quick click,
/// a touchpad tap, a scripted click) leave the state as it was and are lost. This puts a listener in front of
/// the library's own: it latches the edges and passes each event on unchanged.
/// <para>The library's window layer is linked into it without exports, so its registration function is found
/// through the shared object's symbol table (Linux only). Where that is not possible the game keeps the
/// library's edges alone, and says so once.</para>
/// </summary>
internal static unsafe class MouseButtonLatch
{
    private const string Library = "raylib";
    private const string Registration = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _next;
    private static bool _pressed;
    private static bool _released;

    public static bool IsInstalled { get; private set; }

    // The registration function's address, or why there is none: reading the symbol table takes 8-16 ms,
    // and needs no window, so it can be looked for while the window opens.
    private static Task<(nint Register, string? Missing)>? _finding;

    /// <summary>Starts looking for the library's registration function on a worker, for <see cref="Install"/>.</summary>
    public static void FindAhead()
    {
        if (OperatingSystem.IsLinux()) _finding ??= Task.Run(Find);
    }

    /// <summary>Puts the listener on the open window; false, with one log line, where it cannot.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) return false;
        var (register, missing) = _finding is { } finding ? finding.GetAwaiter().GetResult() : Find();
        _finding = null;
        if (missing is not null) return NotInstalled(missing);
        var window = (nint)RL.GetWindowHandle();
        if (window == 0) return NotInstalled("there is no window");
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> listener = &OnButton;
        _next = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)((delegate* unmanaged[Cdecl]<nint, nint, nint>)register)(window, (nint)listener);
        IsInstalled = true;
        return true;
    }

    private static (nint Register, string? Missing) Find()
    {
        try
        {
            if (!NativeLibrary.TryLoad(Library, typeof(RL).Assembly, null, out var handle))
                return (0, "the library is not loaded");
            var anchor = NativeLibrary.GetExport(handle, Anchor);
            var path = LoadedPath();
            if (path is null) return (0, "the library's file is not among the loaded ones");
            var symbols = ElfSymbolTable.Read(path, Anchor, Registration);
            if (!symbols.TryGetValue(Anchor, out var anchorValue) || !symbols.TryGetValue(Registration, out var registrationValue))
                return (0, "the library's symbol table has no " + Registration);
            return (anchor - (nint)anchorValue + (nint)registrationValue, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or InvalidDataException)
        {
            return (0, e.Message);
        }
    }

    /// <summary>The edges since the last call, then forgotten; both false until installed.</summary>
    public static (bool Pressed, bool Released) Take()
    {
        var edges = (_pressed, _released);
        _pressed = _released = false;
        return edges;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) _pressed = true;
            else if (action == Release) _released = true;
        }
        if (_next != null) _next(window, button, action, mods);
    }

    private static bool NotInstalled(string why)
    {
        Log.Info("Window: quick clicks within one frame may be missed (" + why + ")");
        return false;
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at < 0) continue;
            var path = line[at..];
            if (Path.GetFileName(path).StartsWith("lib" + Library + ".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
