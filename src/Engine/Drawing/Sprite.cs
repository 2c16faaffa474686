using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A picture to draw: vector art that the backend rasterises once, or an image file.
/// Sizes are in canvas units; vector shapes are laid out in that same space, y up, origin bottom-left.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, float width, float height, VectorArt? art = null, string? file = null)
    {
        this.name = name; Width = width; Height = height; Art = art; File = file;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string name { get; }
    public float Width { get; }
    public float Height { get; }
    public Vector2 size => new(Width, Height);
    public VectorArt? Art { get; }
    public string? File { get; }
    /// <summary>Left, bottom, right, top border for sliced drawing; zero means stretch whole.</summary>
    public Vector4 border { get; init; }
    /// <summary>How many texture pixels per canvas unit the backend rasterises at.</summary>
    public float RasterScale { get; init; } = 1f;
    /// <summary>The drawing backend's own record of this sprite, so a frame reaches it without a look-up by id.</summary>
    public object? BackendTag { get; set; }
    /// <summary>
    /// Art shown one of a kind at a time, each in turn for the first time in play (a combo's rosette at each
    /// multiplier): when one gets a texture of its own as its screen opens, the backend keeps a spare of that
    /// size while the screen is open, so the next one shown has a texture to go on. Null: none.
    /// </summary>
    public string? Family { get; init; }
    /// <summary>
    /// How many times its natural size something else on its screen draws it later, markedly larger than what
    /// draws it first (rays a rank-up bursts out): drawn while its screen opens (clear will do) with a texture
    /// too coarse for that, it gets a spare of the size it is made again at then, kept for the screen. 0: none.
    /// </summary>
    public float LaterScale { get; init; }

    public override string ToString() => name;
}

public enum ShapeKind { RoundedRect, Ellipse, Polygon, Polyline, Ring }

/// <summary>One filled or stroked shape of vector art.</summary>
public sealed record VectorShape(ShapeKind Kind, Color Fill)
{
    public Rect Bounds { get; init; }
    public float Radius { get; init; }
    public Vector2[] Points { get; init; } = Array.Empty<Vector2>();
    /// <summary>Colour at the top of a vertical gradient; the fill is the bottom.</summary>
    public Color? GradientTop { get; init; }
    public Color Stroke { get; init; } = Color.clear;
    public float StrokeWidth { get; init; }
    /// <summary>For rings: inner radius as a fraction of the outer, and the arc in degrees.</summary>
    public float Inner { get; init; }
    public float StartAngle { get; init; }
    public float EndAngle { get; init; } = 360;
}

/// <summary>A list of shapes drawn in order, in a canvas of the sprite's size.</summary>
public sealed class VectorArt
{
    public List<VectorShape> Shapes { get; } = new();

    public VectorArt RoundedRect(Rect r, float radius, Color fill, Color? gradientTop = null, Color? stroke = null, float strokeWidth = 0)
    {
        Shapes.Add(new VectorShape(ShapeKind.RoundedRect, fill) { Bounds = r, Radius = radius, GradientTop = gradientTop, Stroke = stroke ?? Color.clear, StrokeWidth = strokeWidth });
        return this;
    }

    public VectorArt Ellipse(Rect r, Color fill, Color? stroke = null, float strokeWidth = 0, Color? gradientTop = null)
    {
        Shapes.Add(new VectorShape(ShapeKind.Ellipse, fill) { Bounds = r, Stroke = stroke ?? Color.clear, StrokeWidth = strokeWidth, GradientTop = gradientTop });
        return this;
    }

    public VectorArt Circle(Vector2 c, float radius, Color fill, Color? stroke = null, float strokeWidth = 0) =>
        Ellipse(new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2), fill, stroke, strokeWidth);

    /// <summary>A convex or simple polygon, points counter-clockwise.</summary>
    public VectorArt Polygon(Color fill, params Vector2[] points)
    {
        Shapes.Add(new VectorShape(ShapeKind.Polygon, fill) { Points = points });
        return this;
    }

    public VectorArt Polyline(Color stroke, float width, params Vector2[] points)
    {
        Shapes.Add(new VectorShape(ShapeKind.Polyline, Color.clear) { Points = points, Stroke = stroke, StrokeWidth = width });
        return this;
    }

    public VectorArt Ring(Vector2 c, float radius, float innerFraction, Color fill, float startAngle = 0, float endAngle = 360)
    {
        Shapes.Add(new VectorShape(ShapeKind.Ring, fill) { Bounds = new Rect(c.X - radius, c.Y - radius, radius * 2, radius * 2), Inner = innerFraction, StartAngle = startAngle, EndAngle = endAngle });
        return this;
    }
}
