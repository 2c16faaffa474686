using System.Numerics;

namespace Utils;

public static class MathHelper
{
    /// <summary>The angle from vec1 to vec2 in degrees, negative when vec2 lies clockwise of vec1 (y up).</summary>
    public static float AngleTo(Vector2 vec1, Vector2 vec2)
    {
        double cross = (double)vec1.X * vec2.Y - (double)vec1.Y * vec2.X;
        double dot = (double)vec1.X * vec2.X + (double)vec1.Y * vec2.Y;
        var unsigned = (float)(Math.Atan2(Math.Abs(cross), dot) * (180.0 / Math.PI));
        return cross < 0 ? -unsigned : unsigned;
    }

    /// <summary>The quadratic Bézier point at t; t is not clamped.</summary>
    public static Vector3 GetPositionWithBezier(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The nearest integer; exactly halfway goes to the even one.</summary>
    public static int RoundToInt(float number) => (int)Math.Round((double)number, MidpointRounding.ToEven);

    /// <summary>The smallest integer not below number.</summary>
    public static int RoundUpToInt(float number) => (int)Math.Ceiling((double)number);
}
