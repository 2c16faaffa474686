using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The library's per-vertex calls, declared again without the runtime's transition to native code: each
/// only writes a few numbers into the batch's arrays, and a frame makes thousands of them.
/// </summary>
internal static partial class RlglVertices
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    internal static partial void Vertex2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    internal static partial void TexCoord2f(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    internal static partial void Color4ub(byte r, byte g, byte b, byte a);
}
