/*
 * Overlaps two pixel rectangles by comparing their edges, right and bottom exclusive.
 */
namespace Pibo.Engine.Raylib;

/// <summary>A rectangle of window pixels, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        // Without the clamp, rectangles apart would get a negative size: spans 0 to 10 and 20 to
        // 30 give 10 - 20, so width 0.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
