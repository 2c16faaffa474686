using System.Numerics;

namespace Pibo.Engine;

public enum DrawCommandKind { Sprite, Text, PushClip, PopClip }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>
/// One thing to draw. <see cref="Transform"/> maps the local <see cref="Rect"/> into canvas space
/// (1080 × 1920, y up); the backend maps the canvas into the window.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Matrix3x2 Transform;
    public Rect Rect;
    public Color Color;
    public Sprite? Sprite;
    /// <summary>Fill amount from 0 to 1; 1 draws the whole sprite.</summary>
    public float Fill;
    public FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public bool Grey;
    /// <summary>
    /// For a sprite that grows as it plays: the largest its transform enlarges it to later on (as the length of
    /// its more enlarged axis), so its art is made once at that size; 0 when not known to grow.
    /// </summary>
    public float Grows;
    /// <summary>Draws the sprite nine-sliced by its border: corners keep their size, edges and middle stretch.</summary>
    public bool Sliced;
    public string? Text;
    public float FontSize;
    public FontStyle FontStyle;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
    /// <summary>For clips: the canvas-space rectangle that later commands are cut to.</summary>
    public Rect Clip;
}

/// <summary>The commands of one frame, in drawing order. Reused from frame to frame without allocating.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    public int Count { get; private set; }
    public Color Background { get; set; } = new(0.08f, 0.08f, 0.1f);

    public ref DrawCommand this[int index] => ref _items[index];
    public ReadOnlySpan<DrawCommand> Items => new(_items, 0, Count);

    public void Clear()
    {
        Count = 0;
        _ownerCount = 0;
    }

    // Which scene's objects (or which art hold's) drew which commands, as runs: the owner of each run from its first command on.
    private int[] _ownerStarts = new int[16];
    private object?[] _owners = new object?[16];
    private int _ownerCount;

    /// <summary>The commands added from now on draw objects of this scene or <see cref="ArtHold"/> (null: of no scene in particular).</summary>
    public void SetOwner(object? scene)
    {
        if (_ownerCount > 0 && _owners[_ownerCount - 1] == scene) return;
        if (_ownerCount > 0 && _ownerStarts[_ownerCount - 1] == Count) { _owners[_ownerCount - 1] = scene; return; }
        if (_ownerCount == _owners.Length)
        {
            Array.Resize(ref _owners, _owners.Length * 2);
            Array.Resize(ref _ownerStarts, _ownerStarts.Length * 2);
        }
        _ownerStarts[_ownerCount] = Count;
        _owners[_ownerCount++] = scene;
    }

    /// <summary>Reads the scene of each command in drawing order, without a search per command.</summary>
    public OwnerCursor Owners() => new(this);

    public struct OwnerCursor
    {
        private readonly DrawList _list;
        private int _run, _next;
        private object? _scene;

        internal OwnerCursor(DrawList list)
        {
            _list = list;
            _run = -1;
            _next = list._ownerCount > 0 ? list._ownerStarts[0] : int.MaxValue;
            _scene = null;
        }

        /// <summary>The scene or art hold whose object drew command <paramref name="index"/>; indices must not go down.</summary>
        public object? At(int index)
        {
            while (index >= _next)
            {
                _scene = _list._owners[++_run];
                _next = _run + 1 < _list._ownerCount ? _list._ownerStarts[_run + 1] : int.MaxValue;
            }
            return _scene;
        }
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.Fill = 1f;
        c.Color = Color.white;
        return ref c;
    }

    /// <summary>Appends commands as they stand.</summary>
    public void AddRange(ReadOnlySpan<DrawCommand> commands)
    {
        if (Count + commands.Length > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + commands.Length));
        commands.CopyTo(_items.AsSpan(Count));
        Count += commands.Length;
    }

    public void AddSprite(Sprite? sprite, in Matrix3x2 transform, Rect rect, Color color, bool grey = false, float grows = 0f)
    {
        ref var c = ref Add(DrawCommandKind.Sprite);
        c.Sprite = sprite; c.Transform = transform; c.Rect = rect; c.Color = color; c.Grey = grey; c.Grows = grows;
    }

    public void AddText(string text, in Matrix3x2 transform, Rect rect, Color color, float fontSize, TextAnchor alignment, FontStyle style = FontStyle.Normal, bool wrap = true)
    {
        ref var c = ref Add(DrawCommandKind.Text);
        c.Text = text; c.Transform = transform; c.Rect = rect; c.Color = color;
        c.FontSize = fontSize; c.Alignment = alignment; c.FontStyle = style; c.Wrap = wrap; c.LineSpacing = 1f;
    }

    public void PushClip(Rect canvasRect)
    {
        ref var c = ref Add(DrawCommandKind.PushClip);
        c.Clip = canvasRect;
    }

    public void PopClip() => Add(DrawCommandKind.PopClip);
}

/// <summary>Measures text as the backend will draw it, so layout and wrapping agree with the picture.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, FontStyle style);
}

/// <summary>A stand-in measure for headless runs: every glyph a fixed share of the font size.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, FontStyle style)
    {
        float width = 0, line = 0; int lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; width = Math.Max(width, line); line = 0; continue; }
            line += (ch > 0x2E80 ? 1f : 0.55f) * fontSize;
        }
        return new Vector2(Math.Max(width, line), lines * fontSize * 1.2f);
    }
}
