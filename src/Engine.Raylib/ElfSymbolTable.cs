/*
 * Looks up the values of chosen symbols by reading a shared object straight from disk, without
 * loading it. Read takes the whole file into memory, walks the section headers, and in each symbol
 * table resolves every entry's name through the linked string table. Offsets come from the file
 * itself, so the small readers pass through Check, which turns a truncated file into
 * InvalidDataException.
 */
using System.Text;

namespace Pibo.Engine.Raylib;

/// <summary>The values of named symbols in the symbol table of a 64-bit little-endian shared object.</summary>
public static class ElfSymbolTable
{
    /// <summary>
    /// Dynamic symbol tables have another type and are skipped, so a stripped library gives an
    /// empty result.
    /// </summary>
    private const int SymbolTableSection = 2;

    /// <summary>Each name found, with its value (its offset in the loaded object); names not there are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 64 || bytes[0] != 0x7F || bytes[1] != (byte)'E' || bytes[2] != (byte)'L' || bytes[3] != (byte)'F' || bytes[4] != 2 || bytes[5] != 1)
            throw new InvalidDataException(path + " is not a 64-bit little-endian ELF file");
        long sections = (long)U64(bytes, 0x28);
        int sectionSize = U16(bytes, 0x3A), sectionCount = U16(bytes, 0x3C);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount; i++)
        {
            long header = sections + (long)i * sectionSize;
            if (U32(bytes, header + 4) != SymbolTableSection) continue;
            long offset = (long)U64(bytes, header + 0x18), size = (long)U64(bytes, header + 0x20), entry = (long)U64(bytes, header + 0x38);
            // The field at 0x28 is the index of the string table's section: with index 5 and
            // 64-byte headers, its header starts 320 bytes past the first.
            long strings = (long)U64(bytes, sections + U32(bytes, header + 0x28) * (long)sectionSize + 0x18);
            // A zero entry size would loop forever; a partial last entry is left out.
            for (long symbol = offset; entry > 0 && symbol + entry <= offset + size; symbol += entry)
            {
                var name = Name(bytes, strings + U32(bytes, symbol));
                // A name met twice keeps its last value.
                if (wanted.Contains(name)) found[name] = U64(bytes, symbol + 8);
            }
        }
        return found;
    }

    private static string Name(byte[] bytes, long at)
    {
        Check(bytes, at, 1);
        // Without a closing zero byte, the name runs to the file's end.
        int end = Array.IndexOf(bytes, (byte)0, (int)at);
        return Encoding.ASCII.GetString(bytes, (int)at, (end < 0 ? bytes.Length : end) - (int)at);
    }

    private static int U16(byte[] bytes, long at) { Check(bytes, at, 2); return BitConverter.ToUInt16(bytes, (int)at); }
    private static uint U32(byte[] bytes, long at) { Check(bytes, at, 4); return BitConverter.ToUInt32(bytes, (int)at); }
    private static ulong U64(byte[] bytes, long at) { Check(bytes, at, 8); return BitConverter.ToUInt64(bytes, (int)at); }

    private static void Check(byte[] bytes, long at, int size)
    {
        if (at < 0 || at + size > bytes.Length) throw new InvalidDataException("the ELF file ends before offset " + (at + size));
    }
}
