using System.Runtime.InteropServices;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>
/// The direct texture calls take their entry points from the window library's own GL table. No window is
/// opened in the tests, so the table is empty until a test fills it with stand-ins of its own.
/// </summary>
public unsafe class GlTexturesTests
{
    private static readonly List<string> Calls = new();
    private static uint _error;

    [UnmanagedCallersOnly] private static uint GetError() { var e = _error; _error = 0; return e; }
    [UnmanagedCallersOnly] private static void BindTexture(uint target, uint id) => Calls.Add($"bind {target:X} {id}");
    [UnmanagedCallersOnly] private static void TexParameteri(uint target, uint name, int value) => Calls.Add($"param {target:X} {name:X} {value:X}");
    [UnmanagedCallersOnly] private static void PixelStorei(uint name, int value) => Calls.Add($"store {name:X} {value}");
    [UnmanagedCallersOnly] private static void TexSubImage2D(uint target, int level, int x, int y, int w, int h, uint format, uint type, void* pixels) =>
        Calls.Add($"sub {level} {x} {y} {w} {h}");

    [Fact]
    public void Entry_points_come_from_the_window_librarys_table_once_a_window_has_filled_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        var slots = new nint*[GlTextures.Entries.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = (nint*)NativeLibrary.GetExport(library, GlTextures.Entries[i]);
            Assert.True(*slots[i] == 0, "the table is filled only when a window makes its context");
        }

        // Before a window: unavailable, and asking again does not keep that answer.
        Assert.False(GlTextures.Available);
        Assert.False(GlTextures.CanCopy);

        delegate* unmanaged<uint> getError = &GetError;
        delegate* unmanaged<uint, uint, void> bind = &BindTexture;
        delegate* unmanaged<uint, uint, int, void> param = &TexParameteri;
        delegate* unmanaged<uint, int, void> store = &PixelStorei;
        delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> sub = &TexSubImage2D;
        try
        {
            // A context without the copy call: everything but copying is there.
            *slots[0] = (nint)getError; *slots[1] = (nint)bind; *slots[2] = (nint)param; *slots[3] = (nint)store; *slots[4] = (nint)sub;
            Assert.True(GlTextures.Available);

            var texture = new Raylib_cs.Texture2D { Id = 7, Width = 64, Height = 64, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayscale };
            GlTextures.AlphaFromRed(texture);
            GlTextures.Update(texture, 2, 1, 3, 4, 5, null);
            Assert.Equal(["bind DE1 7", "param DE1 8E45 1903", "bind DE1 0", "bind DE1 7", "store CF5 1", "sub 2 1 3 4 5", "bind DE1 0"], Calls);

            Assert.True(GlTextures.CanCopy);
            Assert.False(GlTextures.Copy(texture, 0, 0, texture, 8, 8, 4, 4));
            Assert.False(GlTextures.CanCopy);
        }
        finally
        {
            for (var i = 0; i < slots.Length; i++) *slots[i] = 0;
        }
    }
}
