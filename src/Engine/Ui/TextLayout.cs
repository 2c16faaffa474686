using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// Line breaking and fitting for <see cref="Text"/>, with the backend's measurer. Lines break at spaces
/// and between East Asian characters, the same places the backend breaks them when drawing.
/// </summary>
internal static class TextLayout
{
    /// <summary>Everything a measure depends on; equal keys give equal measures.</summary>
    internal readonly record struct Key(string Text, int Size, FontStyle Style, Vector2 Box, float LineSpacing,
        bool Wrap, int MinSize, int MaxSize, ITextMeasurer? Measurer);

    /// <summary>Width of the widest line unwrapped, and height of all lines wrapped to the key's box width.</summary>
    public static Vector2 Measure(in Key key, int size)
    {
        var m = key.Measurer;
        if (m is null || key.Text.Length == 0 || size <= 0) return Vector2.Zero;
        float maxWidth = key.Wrap ? key.Box.X : float.MaxValue;
        int lines = CountLines(key.Text, size, key.Style, maxWidth, m, out _);
        return new Vector2(m.Measure(key.Text, size, key.Style).X, Height(lines, size, key, m));
    }

    /// <summary>The largest size from min to max at which the text fits the key's box; min when none does.</summary>
    public static int BestFit(in Key key)
    {
        int lo = Math.Max(1, Math.Min(key.MinSize, key.MaxSize)), hi = Math.Max(lo, key.MaxSize);
        if (key.Measurer is null || key.Text.Length == 0) return hi;
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(key, mid)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private static bool Fits(in Key key, int size)
    {
        var m = key.Measurer!;
        float maxWidth = key.Wrap ? key.Box.X : float.MaxValue;
        int lines = CountLines(key.Text, size, key.Style, maxWidth, m, out float widest);
        if (!key.Wrap) widest = m.Measure(key.Text, size, key.Style).X;
        return widest <= key.Box.X + 0.01f && Height(lines, size, key, m) <= key.Box.Y + 0.01f;
    }

    private static float Height(int lines, int size, in Key key, ITextMeasurer m)
    {
        float lineHeight = m.Measure("A", size, key.Style).Y;
        return lineHeight * (1 + (lines - 1) * key.LineSpacing);
    }

    /// <summary>Greedy line breaking; <paramref name="widest"/> includes any word too long for a line.</summary>
    private static int CountLines(string text, int size, FontStyle style, float maxWidth, ITextMeasurer m, out float widest) =>
        Break(text, size, style, maxWidth, m, null, out widest);

    /// <summary>
    /// The index where each line starts, with the same breaking as the measures; a line broken at spaces
    /// starts after them.
    /// </summary>
    public static void LineStarts(string text, int size, FontStyle style, float maxWidth, ITextMeasurer m, List<int> starts)
    {
        starts.Clear();
        starts.Add(0);
        Break(text, size, style, maxWidth, m, starts, out _);
    }

    /// <summary>The one line breaker: breaks at spaces and between East Asian characters; notes each new line's start when asked.</summary>
    private static int Break(string text, int size, FontStyle style, float maxWidth, ITextMeasurer m, List<int>? starts, out float widest)
    {
        int lines = 1;
        float line = 0, pendingSpace = 0;
        widest = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines++; line = 0; pendingSpace = 0; i++;
                starts?.Add(i);
                continue;
            }
            int end = i + 1;
            if (ch == ' ')
                while (end < text.Length && text[end] == ' ') end++;
            else if (!IsBreakAnywhere(ch))
                while (end < text.Length && text[end] != ' ' && text[end] != '\n' && !IsBreakAnywhere(text[end])) end++;
            float w = m.Measure(text.Substring(i, end - i), size, style).X;
            if (ch == ' ')
            {
                if (line > 0) pendingSpace += w;
            }
            else
            {
                if (line > 0 && line + pendingSpace + w > maxWidth)
                {
                    lines++;
                    line = w;
                    starts?.Add(i);
                }
                else line += pendingSpace + w;
                pendingSpace = 0;
                widest = Math.Max(widest, line);
            }
            i = end;
        }
        return lines;
    }

    private static bool IsBreakAnywhere(char ch) => ch >= 0x2E80;
}
