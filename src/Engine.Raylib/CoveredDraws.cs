using System.Numerics;

namespace Pibo.Engine.Raylib;

/// <summary>
/// Where a frame's drawing can start: whatever lies under a later solid, opaque quad over the whole canvas
/// (an advertisement's backdrop, say) cannot show, and a software renderer pays for every covered pixel.
/// </summary>
internal static class CoveredDraws
{
    /// <summary>The index of the last command that paints the whole canvas opaquely outside any clip, or 0.</summary>
    public static int FirstShown(ReadOnlySpan<DrawCommand> items, in Matrix3x2 toWindow, PixelRect canvas)
    {
        int first = 0, clips = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip: clips++; break;
                // As the renderer does, a pop with no clip open leaves the canvas's own.
                case DrawCommandKind.PopClip: if (clips > 0) clips--; break;
                case DrawCommandKind.Sprite when clips == 0 && Covers(c, toWindow, canvas): first = i; break;
            }
        }
        return first;
    }

    /// <summary>True for a whole, untextured quad of full alpha, kept axis-aligned, reaching past every canvas edge.</summary>
    private static bool Covers(in DrawCommand c, in Matrix3x2 toWindow, PixelRect canvas)
    {
        if (c.Sprite is not null || c.Fill < 1f || c.Color.a < 1f) return false;
        var m = c.Transform * toWindow;
        if (m.M12 != 0 || m.M21 != 0) return false;
        float xa = m.M11 * c.Rect.x + m.M31, xb = m.M11 * (c.Rect.x + c.Rect.width) + m.M31;
        float ya = m.M22 * c.Rect.y + m.M32, yb = m.M22 * (c.Rect.y + c.Rect.height) + m.M32;
        return Math.Min(xa, xb) <= canvas.X && Math.Max(xa, xb) >= canvas.X + canvas.Width
            && Math.Min(ya, yb) <= canvas.Y && Math.Max(ya, yb) >= canvas.Y + canvas.Height;
    }
}
