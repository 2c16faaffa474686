namespace Pibo.Engine.Raylib;

/// <summary>
/// Breaks a text into lines: at newlines, and when wrapping, at spaces, between Chinese, Japanese or Korean
/// characters (keeping closing punctuation off a line start), or inside a word too long for a line.
/// Widths are in ems. The buffers are reused, so laying out allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    public struct Line
    {
        public int Start, End;
        public float Width;
    }

    /// <summary>Ems from the top of a line box to the baseline; the box is <see cref="LineBoxEm"/> tall.</summary>
    public const float BaselineEm = 0.95f, LineBoxEm = 1.2f;

    private const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》〙〗〟’”｝〜ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ!),.:;?]}%";
    private const string NoLineEnd = "（「『【〔〈《〘〖〝‘“｛([{";

    private Line[] _lines = new Line[8];
    public int LineCount { get; private set; }
    public float MaxWidth { get; private set; }
    public ref readonly Line this[int i] => ref _lines[i];

    /// <summary>Lays out the text; <paramref name="wrapEm"/> of 0 or less, or infinity, means no wrapping.</summary>
    public void Run(FontLibrary fonts, string text, FontStyle style, float wrapEm)
    {
        LineCount = 0;
        MaxWidth = 0;
        bool wrap = wrapEm > 0 && !float.IsInfinity(wrapEm);
        int lineStart = 0, contentEnd = 0, breakEnd = -1, breakNext = -1;
        float width = 0, contentWidth = 0, breakEndWidth = 0, breakNextWidth = 0;
        bool afterWrap = false;
        int prev = 0;
        int i = 0;
        while (i < text.Length)
        {
            int cp = FontCodepoints.CodepointAt(text, i, out int w);
            if (cp == '\n')
            {
                Emit(lineStart, contentEnd, contentWidth);
                i += w;
                lineStart = contentEnd = i;
                width = contentWidth = 0;
                breakEnd = breakNext = -1;
                afterWrap = false;
                prev = 0;
                continue;
            }
            float adv = fonts.AdvanceEm(cp, style);
            if (cp is ' ' or '\t' or 0x3000)
            {
                if (afterWrap && contentEnd == lineStart)
                {
                    lineStart = contentEnd = i + w;
                }
                else
                {
                    if (contentEnd > lineStart) { breakEnd = contentEnd; breakEndWidth = contentWidth; }
                    width += adv;
                    breakNext = i + w;
                    breakNextWidth = width;
                }
                prev = cp;
                i += w;
                continue;
            }
            if (cp == '\r') { i += w; continue; }

            bool hasContent = contentEnd > lineStart;
            if (hasContent && prev is not (' ' or '\t' or 0x3000) && (IsCjk(cp) || IsCjk(prev))
                && NoLineStart.IndexOf((char)cp) < 0 && NoLineEnd.IndexOf((char)prev) < 0)
            {
                breakEnd = i; breakEndWidth = width;
                breakNext = i; breakNextWidth = width;
            }
            if (wrap && hasContent && width + adv > wrapEm)
            {
                if (breakEnd > lineStart)
                {
                    Emit(lineStart, breakEnd, breakEndWidth);
                    lineStart = breakNext;
                    width -= breakNextWidth;
                    contentWidth = width;
                    contentEnd = i;
                }
                else
                {
                    Emit(lineStart, i, width);
                    lineStart = contentEnd = i;
                    width = contentWidth = 0;
                }
                breakEnd = breakNext = -1;
                afterWrap = true;
                // What moved down may itself be wider than a line; break it again by character.
                if (width > 0 && width + adv > wrapEm)
                {
                    Emit(lineStart, i, width);
                    lineStart = contentEnd = i;
                    width = contentWidth = 0;
                }
            }
            width += adv;
            contentEnd = i + w;
            contentWidth = width;
            prev = cp;
            i += w;
        }
        Emit(lineStart, Math.Max(lineStart, contentEnd), contentWidth);
    }

    /// <summary>Height in ems of a block of lines, with line advance scaled by the spacing.</summary>
    public static float BlockHeightEm(int lines, float spacing) =>
        lines <= 0 ? 0 : LineBoxEm + (lines - 1) * LineBoxEm * spacing;

    private void Emit(int start, int end, float width)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount++] = new Line { Start = start, End = end, Width = width };
        if (width > MaxWidth) MaxWidth = width;
    }

    internal static bool IsCjk(int c) => FontLibrary.Script(c) != 0;
}
