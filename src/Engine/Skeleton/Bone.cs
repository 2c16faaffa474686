using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>A bone's current pose, relative to its parent, and its world transform in skeleton-object space.</summary>
public sealed class Bone
{
    private readonly int _index;

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data; Skeleton = skeleton; Parent = parent; _index = data.Index;
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    // The pose lives in the skeleton's array; every change tells the skeleton, so its world transforms are
    // worked out again only when needed.
    private ref BonePose Pose => ref Skeleton.PoseAt(_index);

    public float X { get => Pose.X; set => Skeleton.Move(ref Pose.X, value); }
    public float Y { get => Pose.Y; set => Skeleton.Move(ref Pose.Y, value); }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get => Pose.Rotation; set => Skeleton.Move(ref Pose.Rotation, value); }
    public float ScaleX { get => Pose.ScaleX; set => Skeleton.Move(ref Pose.ScaleX, value); }
    public float ScaleY { get => Pose.ScaleY; set => Skeleton.Move(ref Pose.ScaleY, value); }

    /// <summary>Maps bone space into the space of the object that draws the skeleton; set by <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix => Pose.World;
    public float WorldX => WorldMatrix.M31;
    public float WorldY => WorldMatrix.M32;
    /// <summary>The direction of the bone's x axis in world space, in degrees.</summary>
    public float WorldRotation => MathF.Atan2(WorldMatrix.M12, WorldMatrix.M11) * 180f / MathF.PI;

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Matrix3x2 LocalMatrix() => Pose.Local();

    public void SetToSetupPose() => Skeleton.SetBoneToSetupPose(_index);

    public override string ToString() => Name;
}
