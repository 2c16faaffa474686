using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>A bone's current pose, relative to its parent, and its world transform in skeleton-object space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data; Skeleton = skeleton; Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    private float _x, _y, _rotation, _scaleX = 1, _scaleY = 1;

    // Every change of the pose tells the skeleton, so its world transforms are worked out again only when needed.
    public float X { get => _x; set { if (_x != value) { _x = value; Skeleton.Posed(); } } }
    public float Y { get => _y; set { if (_y != value) { _y = value; Skeleton.Posed(); } } }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set { if (_rotation != value) { _rotation = value; Skeleton.Posed(); } } }
    public float ScaleX { get => _scaleX; set { if (_scaleX != value) { _scaleX = value; Skeleton.Posed(); } } }
    public float ScaleY { get => _scaleY; set { if (_scaleY != value) { _scaleY = value; Skeleton.Posed(); } } }

    /// <summary>Maps bone space into the space of the object that draws the skeleton; set by <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix { get; internal set; } = Matrix3x2.Identity;
    public float WorldX => WorldMatrix.M31;
    public float WorldY => WorldMatrix.M32;
    /// <summary>The direction of the bone's x axis in world space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(WorldMatrix.M12, WorldMatrix.M11) * 180f / MathF.PI;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Matrix3x2 LocalMatrix() =>
        // Unrotated bones are the common case: the product is then the scale with the translation.
        _rotation == 0f ? new Matrix3x2(_scaleX, 0f, 0f, _scaleY, _x, _y)
        : Matrix3x2.CreateScale(ScaleX, ScaleY)
        * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(X, Y);

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation;
        ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    public override string ToString() => Name;
}
