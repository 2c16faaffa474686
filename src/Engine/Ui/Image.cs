using System.Numerics;

namespace Pibo.Engine;

/// <summary>
/// A picture in the rect: a sprite, or a plain rect of <see cref="Graphic.color"/> without one.
/// Filled images draw a share of the sprite; the grey switch draws it desaturated (locked looks).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Filled }

    private float _fillAmount = 1f;
    private Sprite? _sprite;
    private Type _type = Type.Simple;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private int _fillOrigin;
    private bool _fillClockwise = true, _preserveAspect, _grey;

    public Sprite? sprite { get => _sprite; set => TreeVersion.Set(ref _sprite, value, this); }
    public Type type { get => _type; set => TreeVersion.Set(ref _type, value, this); }
    public float fillAmount { get => _fillAmount; set => TreeVersion.Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f), this); }
    public FillMethod fillMethod { get => _fillMethod; set => TreeVersion.Set(ref _fillMethod, value, this); }
    /// <summary>Where the fill starts: for bars 0 is left or bottom and 1 right or top; for radial fills 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get => _fillOrigin; set => TreeVersion.Set(ref _fillOrigin, value, this); }
    public bool fillClockwise { get => _fillClockwise; set => TreeVersion.Set(ref _fillClockwise, value, this); }
    /// <summary>Keeps the sprite's proportions, fitting it inside the rect around the pivot.</summary>
    public bool preserveAspect { get => _preserveAspect; set => TreeVersion.Set(ref _preserveAspect, value, this); }
    /// <summary>Draws the picture desaturated.</summary>
    public bool Grey { get => _grey; set => TreeVersion.Set(ref _grey, value, this); }

    /// <summary>The sprite's own size, or zero without one.</summary>
    public Vector2 NativeSize => sprite?.size ?? Vector2.Zero;
    public float preferredWidth => NativeSize.X;
    public float preferredHeight => NativeSize.Y;

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null || gameObject.transform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.size;
    }

    public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha)
    {
        var rect = LocalRect;
        if (preserveAspect && sprite is { Width: > 0, Height: > 0 }) rect = FitAspect(rect, sprite.Width / sprite.Height);
        if (!AddCommand(list, DrawCommandKind.Sprite, world, rect, alpha, out int index)) return;
        ref var c = ref list[index];
        c.Sprite = sprite;
        c.Grey = Grey;
        c.Sliced = type == Type.Sliced && sprite is not null && sprite.border != Vector4.Zero;
        if (type == Type.Filled)
        {
            c.Fill = _fillAmount;
            c.FillMethod = fillMethod;
            c.FillOrigin = fillOrigin;
            c.FillClockwise = fillClockwise;
        }
    }

    /// <summary>The largest rect of the given aspect inside the rect, placed about the rect's pivot.</summary>
    private Rect FitAspect(Rect r, float aspect)
    {
        if (r.width <= 0 || r.height <= 0) return r;
        var pivot = gameObject.transform is RectTransform rt ? rt.pivot : new Vector2(0.5f, 0.5f);
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y + (r.height - h) * pivot.Y, w, h);
    }
}
