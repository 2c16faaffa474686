namespace Pibo.Engine.Raylib;

/// <summary>
/// The characters the fonts are built with. Feed it the game's text tables before the window opens so that
/// the first frames need no rebuild; a character first seen later is added then, at the cost of one rebuild.
/// </summary>
public static class FontCodepoints
{
    private static readonly HashSet<int> Set = new();
    private static readonly object Gate = new();

    static FontCodepoints()
    {
        AddRange(0x20, 0x7E);     // ASCII
        AddRange(0xA0, 0xFF);     // Latin-1
        AddRange(0x100, 0x17F);   // Latin Extended-A
        AddRange(0x400, 0x45F);   // Cyrillic
        AddRange(0x2010, 0x2027); // dashes, quotes, bullet, ellipsis
        AddRange(0x3000, 0x3011); // ideographic space and punctuation, brackets
        AddRange(0xFF01, 0xFF1F); // full-width punctuation and digits
        foreach (var c in "€™№←↑→↓★☆♥✓✕") Set.Add(c);
    }

    public static int Count { get { lock (Gate) return Set.Count; } }

    /// <summary>Adds every character of the text.</summary>
    public static void Add(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (Gate)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = CodepointAt(text, i, out int width);
                i += width - 1;
                if (cp >= 0x20) Set.Add(cp);
            }
        }
    }

    public static void AddRange(int first, int last)
    {
        lock (Gate) for (int c = first; c <= last; c++) Set.Add(c);
    }

    public static bool Contains(int codepoint) { lock (Gate) return Set.Contains(codepoint); }

    /// <summary>A sorted copy, for building the fonts.</summary>
    public static int[] ToArray()
    {
        lock (Gate)
        {
            var all = new int[Set.Count];
            Set.CopyTo(all);
            Array.Sort(all);
            return all;
        }
    }

    /// <summary>The code point at a UTF-16 index and how many chars it takes (2 for a surrogate pair).</summary>
    public static int CodepointAt(string text, int index, out int width)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            width = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        width = 1;
        return c;
    }
}
