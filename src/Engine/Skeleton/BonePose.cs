using System.Numerics;

namespace Pibo.Engine.Skeletal;

/// <summary>
/// One bone's pose, setup pose and world matrix, kept by its skeleton in one array: posing and working out the
/// world matrices walk the array instead of an object per bone.
/// </summary>
internal struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY;
    // Copied from the bone's data, so going back to the setup pose reads no other object.
    public float SetupX, SetupY, SetupRotation, SetupScaleX, SetupScaleY;
    /// <summary>The parent's index, or -1 for a bone at the root; always lower than the bone's own.</summary>
    public int Parent;
    /// <summary>Set when the world matrix was replaced by the latest pass.</summary>
    public bool Replaced;
    /// <summary>The local pose the world matrix was last worked out from.</summary>
    public UsedPose Used;
    public Matrix3x2 World;

    public readonly Matrix3x2 Local() =>
        // Unrotated bones are the common case: the product is then the scale with the translation.
        Rotation == 0f ? new Matrix3x2(ScaleX, 0f, 0f, ScaleY, X, Y)
        : Matrix3x2.CreateScale(ScaleX, ScaleY)
        * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
        * Matrix3x2.CreateTranslation(X, Y);
}
