using System.Numerics;

namespace Pibo.Engine;

/// <summary>A drawn UI element. It puts its commands into the draw list and can be a target for taps.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white, _tint = Color.white;
    private bool _raycastTarget = true, _readyWhileClear;

    public Color color { get => _color; set => TreeVersion.Set(ref _color, value, this); }
    /// <summary>Whether taps can hit this element.</summary>
    public bool raycastTarget { get => _raycastTarget; set => TreeVersion.Set(ref _raycastTarget, value, this); }

    /// <summary>
    /// A second colour multiplied over <see cref="color"/>. Widget transitions (button tints, toggle marks)
    /// drive this one, so game code and tweens keep <see cref="color"/> to themselves.
    /// </summary>
    public Color tint { get => _tint; set => TreeVersion.Set(ref _tint, value, this); }

    /// <summary>
    /// Whether the element still adds its command while its colour is fully clear (alpha 0; a clear canvas
    /// group above still hides all it holds). The renderer then makes its
    /// art while the screen opens, at the size it is laid out at, and draws nothing for it: an element that
    /// fades in during play (a warning over the board) shows without its texture being made in that frame.
    /// </summary>
    public bool readyWhileClear { get => _readyWhileClear; set => TreeVersion.Set(ref _readyWhileClear, value, this); }

    /// <summary>Adds this element's commands; <paramref name="alpha"/> is the product of the canvas groups above.</summary>
    public abstract void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha);

    /// <summary>
    /// Whether what this element draws changes from frame to frame without a setter (an animation it runs
    /// itself): the walk then asks it again every frame instead of keeping its commands.
    /// </summary>
    protected internal virtual bool DrawsLive => false;

    /// <summary>
    /// For an element that draws live: whether it would add exactly the commands of the walk that last drew it,
    /// its node being unchanged. The walk then copies those instead of asking it again.
    /// </summary>
    protected internal virtual bool DrawsAsLastWalk() => false;

    /// <summary>
    /// Whether the <paramref name="commands"/> the walk kept of this element, drawn last, can be carried over to
    /// a new world matrix by <see cref="CarryOver"/> exactly as drawing it again would make them.
    /// </summary>
    protected internal virtual bool CarriesOver(int commands) => false;

    /// <summary>Gives the kept commands from <paramref name="start"/> on the transforms drawing again with <paramref name="world"/> would.</summary>
    protected internal virtual void CarryOver(DrawList list, int start, in Matrix3x2 world) { }

    /// <summary>The walk tells the element it drew it in full (true) or that its drawing failed part-way.</summary>
    protected internal virtual void WalkDrew(bool whole) { }

    /// <summary>Whether a canvas-space point hits this element; by default its rect.</summary>
    public virtual bool Raycast(Vector2 canvasPoint) =>
        gameObject.transform is RectTransform rt && rt.ContainsWorldPoint(canvasPoint);

    /// <summary>
    /// Adds a command with transform, rect and colour (colour times tint, alpha times the groups' alpha)
    /// filled in, and gives its index; adds nothing and returns false when it would not show.
    /// </summary>
    protected bool AddCommand(DrawList list, DrawCommandKind kind, in Matrix3x2 world, Rect rect, float groupAlpha, out int index)
    {
        var drawColor = color * tint;
        drawColor = drawColor with { a = drawColor.a * groupAlpha };
        index = -1;
        if (drawColor.a <= 0f && !_readyWhileClear) return false;
        ref var c = ref list.Add(kind);
        c.Transform = world;
        c.Rect = rect;
        c.Color = drawColor;
        index = list.Count - 1;
        return true;
    }

    /// <summary>The local rect to draw in; a graphic on a plain transform gets an empty one.</summary>
    protected Rect LocalRect => gameObject.transform is RectTransform rt ? rt.rect : default;
}
