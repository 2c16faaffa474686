namespace Pibo.Engine.Skeletal;

/// <summary>
/// Keys a bone's rotation or translation as offsets from its setup pose, or its scale as a factor of it,
/// so a rig's animations survive a change of its setup pose.
/// </summary>
public sealed class BoneTimeline : CurveTimeline
{
    public BoneTimeline(TimelineKind kind, int boneIndex, float[] times, float[] values, Curve[] curves)
        : base(kind is TimelineKind.Rotate or TimelineKind.Translate or TimelineKind.Scale ? kind
            : throw new ArgumentException($"{kind} is not a bone property", nameof(kind)), boneIndex, times, values, curves) { }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        ref var bone = ref skeleton.PoseAt(Target);
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        switch (Kind)
        {
            case TimelineKind.Rotate:
                float target = bone.SetupRotation + v[0];
                skeleton.Move(ref bone.Rotation, alpha >= 1f ? target : bone.Rotation + ShortestTurn(bone.Rotation, target) * alpha);
                break;
            case TimelineKind.Translate:
                skeleton.Move(ref bone.X, Lerp(bone.X, bone.SetupX + v[0], alpha));
                skeleton.Move(ref bone.Y, Lerp(bone.Y, bone.SetupY + v[1], alpha));
                break;
            default:
                skeleton.Move(ref bone.ScaleX, Lerp(bone.ScaleX, bone.SetupScaleX * v[0], alpha));
                skeleton.Move(ref bone.ScaleY, Lerp(bone.ScaleY, bone.SetupScaleY * v[1], alpha));
                break;
        }
    }

    internal override void SetToSetup(Skeleton skeleton) => MixToSetup(skeleton, 1f);

    internal override void MixToSetup(Skeleton skeleton, float alpha)
    {
        ref var bone = ref skeleton.PoseAt(Target);
        switch (Kind)
        {
            case TimelineKind.Rotate:
                skeleton.Move(ref bone.Rotation, alpha >= 1f ? bone.SetupRotation : bone.Rotation + ShortestTurn(bone.Rotation, bone.SetupRotation) * alpha);
                break;
            case TimelineKind.Translate:
                skeleton.Move(ref bone.X, Lerp(bone.X, bone.SetupX, alpha));
                skeleton.Move(ref bone.Y, Lerp(bone.Y, bone.SetupY, alpha));
                break;
            default:
                skeleton.Move(ref bone.ScaleX, Lerp(bone.ScaleX, bone.SetupScaleX, alpha));
                skeleton.Move(ref bone.ScaleY, Lerp(bone.ScaleY, bone.SetupScaleY, alpha));
                break;
        }
    }

    /// <summary>Blending two poses turns the short way round, so 350° and 10° meet at 0°, not 180°.</summary>
    private static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
