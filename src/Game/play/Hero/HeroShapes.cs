using System.Numerics;
using Pibo.Engine;

namespace Gameplay;

/// <summary>Shapes the hero's art is drawn from, beyond the engine's rectangles and ellipses.</summary>
internal static class HeroShapes
{
    /// <summary>A filled polygon with an outline and an optional vertical gradient.</summary>
    public static VectorArt Poly(this VectorArt art, Color fill, Color stroke, float strokeWidth, Color? gradientTop, params Vector2[] points)
    {
        art.Shapes.Add(new VectorShape(ShapeKind.Polygon, fill) { Points = points, Stroke = stroke, StrokeWidth = strokeWidth, GradientTop = gradientTop });
        return art;
    }

    public static VectorArt Poly(this VectorArt art, Color fill, params Vector2[] points) => art.Polygon(fill, points);

    /// <summary>Points along an elliptic arc, angles in degrees counter-clockwise from the right.</summary>
    public static Vector2[] Arc(Vector2 centre, float rx, float ry, float fromDegrees, float toDegrees, int segments = 12)
    {
        var points = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            points[i] = centre + new Vector2(MathF.Cos(t) * rx, MathF.Sin(t) * ry);
        }
        return points;
    }

    /// <summary>A star with the given number of points, the first one straight up.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int points = 5, float turnDegrees = 0)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float t = (90f + turnDegrees + i * 180f / points) * MathF.PI / 180f;
            result[i] = centre + new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r);
        }
        return result;
    }

    /// <summary>A heart of the given width, centred.</summary>
    public static Vector2[] Heart(Vector2 centre, float width, int segments = 40)
    {
        var points = new Vector2[segments];
        float scale = width / 34f;
        for (int i = 0; i < segments; i++)
        {
            float t = i * 2 * MathF.PI / segments;
            float x = 16 * MathF.Pow(MathF.Sin(t), 3);
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            points[i] = centre + new Vector2(x, y + 2) * scale;
        }
        return points;
    }

    /// <summary>A drop hanging from its point, the round end down.</summary>
    public static Vector2[] Drop(Vector2 tip, float width, float height, int segments = 16)
    {
        float r = width / 2;
        var centre = new Vector2(tip.X, tip.Y - height + r);
        var points = new List<Vector2> { tip };
        // The round end from the right side, under the drop, to the left side.
        for (int i = 0; i <= segments; i++)
        {
            float t = (20f - 220f * i / segments) * MathF.PI / 180f;
            points.Add(centre + new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r));
        }
        return points.ToArray();
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
