using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The visible part of a partly filled sprite, as a fan of points in the sprite's unit square (y up).
/// The first point is the fan's hub. Origins and directions follow the engine's fill settings:
/// horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 360 from the bottom, right, top or left;
/// radial 180 about the bottom, left, top or right edge; radial 90 about the bottom-left, top-left,
/// top-right or bottom-right corner.
/// </summary>
internal static class FillGeometry
{
    public const int MaxPoints = 8;

    /// <summary>Writes the fan into <paramref name="points"/> and returns how many points it has (0 for nothing).</summary>
    public static int Build(FillMethod method, float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float x0 = origin == 1 ? 1 - amount : 0, x1 = origin == 1 ? 1 : amount;
                return Box(points, x0, 0, x1, 1);
            }
            case FillMethod.Vertical:
            {
                float y0 = origin == 1 ? 1 - amount : 0, y1 = origin == 1 ? 1 : amount;
                return Box(points, 0, y0, 1, y1);
            }
            case FillMethod.Radial360:
            {
                float start = -90 + 90 * (origin & 3);
                return Radial(points, new Vector2(0.5f, 0.5f), start, (clockwise ? -360 : 360) * amount);
            }
            case FillMethod.Radial180:
            {
                int o = origin & 3;
                var hub = o switch { 0 => new Vector2(0.5f, 0), 1 => new Vector2(0, 0.5f), 2 => new Vector2(0.5f, 1), _ => new Vector2(1, 0.5f) };
                float start = clockwise ? 180 - 90 * o : -90 * o;
                return Radial(points, hub, start, (clockwise ? -180 : 180) * amount);
            }
            default:
            {
                int o = origin & 3;
                var hub = o switch { 0 => new Vector2(0, 0), 1 => new Vector2(0, 1), 2 => new Vector2(1, 1), _ => new Vector2(1, 0) };
                float start = clockwise ? 90 - 90 * o : -90 * o;
                return Radial(points, hub, start, (clockwise ? -90 : 90) * amount);
            }
        }
    }

    private static int Box(Span<Vector2> p, float x0, float y0, float x1, float y1)
    {
        p[0] = new(x0, y0); p[1] = new(x1, y0); p[2] = new(x1, y1); p[3] = new(x0, y1);
        return 4;
    }

    private static int Radial(Span<Vector2> p, Vector2 hub, float startDeg, float sweepDeg)
    {
        int n = 0;
        p[n++] = hub;
        p[n++] = Exit(hub, startDeg);
        // Corners inside the sweep, in sweep order.
        Span<float> along = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int count = 0;
        float span = MathF.Abs(sweepDeg);
        for (int c = 0; c < 4; c++)
        {
            var corner = new Vector2(c is 1 or 2 ? 1 : 0, c >= 2 ? 1 : 0);
            var d = corner - hub;
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            float a = sweepDeg < 0 ? startDeg - angle : angle - startDeg;
            a = ((a % 360) + 360) % 360;
            if (a <= 1e-3f || a >= span - 1e-3f) continue;
            int at = count++;
            while (at > 0 && along[at - 1] > a) { along[at] = along[at - 1]; corners[at] = corners[at - 1]; at--; }
            along[at] = a; corners[at] = corner;
        }
        for (int c = 0; c < count; c++) p[n++] = corners[c];
        p[n++] = Exit(hub, startDeg + sweepDeg);
        return n;
    }

    /// <summary>Where a ray from the hub leaves the unit square.</summary>
    private static Vector2 Exit(Vector2 hub, float deg)
    {
        float rad = deg * MathF.PI / 180;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        if (MathF.Abs(dx) < 1e-6f) dx = 0;
        if (MathF.Abs(dy) < 1e-6f) dy = 0;
        float tx = dx > 0 ? (1 - hub.X) / dx : dx < 0 ? -hub.X / dx : float.PositiveInfinity;
        float ty = dy > 0 ? (1 - hub.Y) / dy : dy < 0 ? -hub.Y / dy : float.PositiveInfinity;
        float t = Math.Min(tx, ty);
        return new Vector2(Math.Clamp(hub.X + dx * t, 0, 1), Math.Clamp(hub.Y + dy * t, 0, 1));
    }
}
