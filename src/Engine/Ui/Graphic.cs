using System.Numerics;

namespace Pibo.Engine;

/// <summary>A drawn UI element. It puts its commands into the draw list and can be a target for taps.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    /// <summary>Whether taps can hit this element.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>
    /// A second colour multiplied over <see cref="color"/>. Widget transitions (button tints, toggle marks)
    /// drive this one, so game code and tweens keep <see cref="color"/> to themselves.
    /// </summary>
    public Color tint { get; set; } = Color.white;

    /// <summary>Adds this element's commands; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    public abstract void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha);

    /// <summary>Whether a canvas-space point hits this element; by default its rect.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) =>
        gameObject.transform is RectTransform rt && rt.ContainsWorldPoint(canvasPoint);

    /// <summary>The colour to draw with: colour times tint, its alpha times the groups' alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = color * tint;
        return c with { a = c.a * groupAlpha };
    }

    /// <summary>The local rect to draw in; a graphic on a plain transform gets an empty one.</summary>
    protected Rect LocalRect => gameObject.transform is RectTransform rt ? rt.rect : default;
}
