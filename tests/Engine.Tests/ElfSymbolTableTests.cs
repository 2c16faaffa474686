/*
 * Tests reading symbol offsets straight from a shared library's own table, which also reaches
 * symbols that are not exported. The offsets are checked against the addresses the system loader
 * gives, and a file of another kind must be refused with InvalidDataException.
 */
using System.Runtime.InteropServices;
using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class ElfSymbolTableTests
{
    private static readonly string PackagedLibrary = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_window_librarys_hidden_registration_is_found_where_its_exports_say()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A name the table lacks is left out of the result rather than failing the read, so
        // callers have to test for each key.
        var symbols = ElfSymbolTable.Read(PackagedLibrary, "InitWindow", "IsMouseButtonDown", "glfwSetMouseButtonCallback", "no_such_symbol");
        Assert.True(symbols.ContainsKey("glfwSetMouseButtonCallback"));
        Assert.False(symbols.ContainsKey("no_such_symbol"));

        // Loaded, two exports lie as far apart as their table values: the table's offsets are the loaded ones.
        var handle = NativeLibrary.Load(PackagedLibrary);
        // The load address differs from run to run, but it is part of both exports and cancels out
        // in the difference.
        long loaded = NativeLibrary.GetExport(handle, "IsMouseButtonDown") - NativeLibrary.GetExport(handle, "InitWindow");
        Assert.Equal((long)(symbols["IsMouseButtonDown"] - symbols["InitWindow"]), loaded);
    }

    [Fact]
    public void A_file_that_is_no_shared_object_is_refused()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The text is longer than a 64-byte ELF header, so the refusal has to come from its
            // content and not from a short read.
            File.WriteAllText(path, "not an ELF file at all, just text that is long enough to have a header's worth of bytes");
            Assert.Throws<InvalidDataException>(() => ElfSymbolTable.Read(path, "InitWindow"));
        }
        finally { File.Delete(path); }
    }
}
