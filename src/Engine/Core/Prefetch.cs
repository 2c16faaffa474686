using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Pibo.Engine;

/// <summary>
/// Asks the processor to fetch memory that is about to be read. A frame's update reads a few small objects
/// of each of many components, one pointer after another, and after the drawing most of them are no longer
/// in the caches: naming them all up front lets the fetches overlap instead of waiting for each in turn.
/// Only a hint: an address that has gone stale (the collector moved the object) costs nothing but the hint.
/// </summary>
public static unsafe class Prefetch
{
    /// <summary>Changes whenever a collection may have moved objects, so kept addresses are gathered again.</summary>
    public static int Epoch => GC.CollectionCount(0);

    public static nint Of(object? o) => o is null ? 0 : Unsafe.As<object, nint>(ref o);

    /// <summary>The address of a list's first element (its backing array), or 0 when it is empty.</summary>
    public static nint ItemsOf<T>(List<T>? list)
    {
        if (list is null || list.Count == 0) return 0;
        return (nint)Unsafe.AsPointer(ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(list)));
    }

    public static nint ItemsOf<T>(T[]? array) =>
        array is null || array.Length == 0 ? 0 : (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(array));

    /// <summary>Hints the first two cache lines of an object.</summary>
    public static void Line(object? o)
    {
        if (!Sse.IsSupported || o is null) return;
        var p = (byte*)Of(o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    /// <summary>Hints the first <paramref name="lines"/> cache lines of an object.</summary>
    public static void Lines(object? o, int lines)
    {
        if (!Sse.IsSupported || o is null) return;
        var p = (byte*)Of(o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + i * 64);
    }

    /// <summary>Hints the lines a span of addresses itself lies on.</summary>
    public static void Following(ReadOnlySpan<nint> span)
    {
        if (!Sse.IsSupported) return;
        fixed (nint* p = span)
            for (int at = 0; at < span.Length * sizeof(nint); at += 64) Sse.Prefetch0((byte*)p + at);
    }

    /// <summary>Hints the first two cache lines at each address.</summary>
    public static void Lines(ReadOnlySpan<nint> addresses)
    {
        if (!Sse.IsSupported) return;
        for (int i = 0; i < addresses.Length; i++)
        {
            var p = (byte*)addresses[i];
            if (p == null) continue;
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }
    }
}

/// <summary>
/// The addresses of the objects one component reads each frame, gathered again after a collection. A struct
/// kept inside the component, so reading the addresses costs no extra wait of its own. The count comes first,
/// beside the first addresses: the component's first lines are often fetched ahead, and the rest of the
/// addresses are asked for before the first are used.
/// </summary>
internal struct HotSet
{
    public const int Capacity = 32;

    [InlineArray(Capacity)]
    private struct Addresses { private nint _first; }

    private int _count, _epoch;
    private Addresses _addresses;

    /// <summary>Switch of the side-by-side bench's experiment: a fetch first asks for the lines of the addresses past the first few.</summary>
    internal static bool FetchesOwnLines = true;

    /// <summary>True when the addresses need gathering again (a collection happened since, or never gathered).</summary>
    public readonly bool Stale => _epoch != Prefetch.Epoch + 1;

    public void Invalidate() => _epoch = 0;

    public void BeginGather() { _count = 0; _epoch = Prefetch.Epoch + 1; }

    public void Add(nint address)
    {
        if (address != 0 && _count < Capacity) _addresses[_count++] = address;
    }

    public void Add(object? o) => Add(Prefetch.Of(o));

    /// <summary>The first lines of an array of structs, up to <paramref name="bytes"/>; the processor's own fetching follows on from them.</summary>
    public void AddLeading<T>(T[] items, int bytes) where T : struct
    {
        var first = Prefetch.ItemsOf(items);
        int length = Math.Min(bytes, items.Length * Unsafe.SizeOf<T>());
        for (int at = 0; first != 0 && at < length; at += 128) Add(first + at);
    }

    public readonly void Fetch()
    {
        var addresses = ((ReadOnlySpan<nint>)_addresses)[.._count];
        if (FetchesOwnLines && addresses.Length > 6) Prefetch.Following(addresses[6..]);
        Prefetch.Lines(addresses);
    }
}
