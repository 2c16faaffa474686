namespace Pibo.Engine.Raylib;

/// <summary>
/// Places rectangles (glyph bitmaps) in rows, tallest first, each with a clear border, in an atlas as
/// narrow as a power of two allows. Every rectangle gets its place: the atlas is as tall as the rows need.
/// </summary>
public static class ShelfPacker
{
    public const int MaxWidth = 8192;

    /// <summary>Fills <paramref name="at"/> with each rectangle's top-left corner (inside its border) and returns the atlas size.</summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, Span<(int X, int Y)> at)
    {
        if (at.Length < sizes.Length) throw new ArgumentException("one place is needed per rectangle", nameof(at));
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = Math.Max(0, sizes[i].Width) + 2 * padding, h = Math.Max(0, sizes[i].Height) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[sizes.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = -Math.Max(0, sizes[i].Height);
        Array.Sort(heights, order);

        int width = 16;
        while (width < MaxWidth && (width < widest || (long)width * width < area)) width *= 2;
        // The rows are those of a page's shelves, on a page as tall as they need.
        var space = new ShelfSpace(width, int.MaxValue / 2);
        int height = 1;
        foreach (int i in order)
        {
            int w = Math.Max(0, sizes[i].Width) + 2 * padding, h = Math.Max(0, sizes[i].Height) + 2 * padding;
            if (!space.TryPlace(w, h, out var cell)) throw new InvalidOperationException($"a {w} x {h} glyph does not fit a {width} wide atlas");
            at[i] = (cell.X + padding, cell.Y + padding);
            height = Math.Max(height, cell.Y + h);
        }
        return (width, height);
    }
}
