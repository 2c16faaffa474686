/*
 * Stores a corner and a size, and works out edges, corners and centre from them on each read, so
 * no derived value can go stale.
 */
using System.Numerics;

namespace Pibo.Engine;

/// <summary>An axis-aligned rectangle, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 min => new(x, y);
    public Vector2 max => new(xMax, yMax);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two touching rects is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Rect Intersect(Rect o)
    {
        var x0 = Math.Max(xMin, o.xMin); var y0 = Math.Max(yMin, o.yMin);
        var x1 = Math.Min(xMax, o.xMax); var y1 = Math.Min(yMax, o.yMax);
        // Clamping the far edge keeps the size from going negative when the rects are apart: x
        // spans 0..10 and 20..30 give x0 = 20, x1 = 10, hence width 0 at x = 20.
        return MinMax(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }
}
