using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>A sprite drawn on a bone: centred at an offset in bone space, turned and sized there.</summary>
public sealed class SpriteAttachment
{
    public SpriteAttachment(string name, Sprite sprite, float x = 0, float y = 0, float rotation = 0,
        float? width = null, float? height = null, float scaleX = 1, float scaleY = 1)
    {
        Name = name; Sprite = sprite; X = x; Y = y; Rotation = rotation;
        Width = width ?? sprite.Width; Height = height ?? sprite.Height;
        ScaleX = scaleX; ScaleY = scaleY;
        Rect = new Rect(-Width / 2, -Height / 2, Width, Height);
        LocalMatrix = Matrix3x2.CreateScale(scaleX, scaleY)
            * Matrix3x2.CreateRotation(rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }
    public Sprite Sprite { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float Width { get; }
    public float Height { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    /// <summary>The sprite's rectangle in attachment space, centred on the origin.</summary>
    public Rect Rect { get; }
    /// <summary>Maps attachment space into bone space.</summary>
    public Matrix3x2 LocalMatrix { get; }

    public override string ToString() => Name;
}
