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
        var bone = skeleton.BoneAt(Target);
        var setup = bone.Data;
        Span<float> v = stackalloc float[2];
        Sample(time, v);
        switch (Kind)
        {
            case TimelineKind.Rotate:
                float target = setup.Rotation + v[0];
                bone.Rotation = alpha >= 1f ? target : bone.Rotation + ShortestTurn(bone.Rotation, target) * alpha;
                break;
            case TimelineKind.Translate:
                bone.X = Lerp(bone.X, setup.X + v[0], alpha);
                bone.Y = Lerp(bone.Y, setup.Y + v[1], alpha);
                break;
            default:
                bone.ScaleX = Lerp(bone.ScaleX, setup.ScaleX * v[0], alpha);
                bone.ScaleY = Lerp(bone.ScaleY, setup.ScaleY * v[1], alpha);
                break;
        }
    }

    internal override void SetToSetup(Skeleton skeleton) => MixToSetup(skeleton, 1f);

    internal override void MixToSetup(Skeleton skeleton, float alpha)
    {
        var bone = skeleton.BoneAt(Target);
        var setup = bone.Data;
        switch (Kind)
        {
            case TimelineKind.Rotate:
                bone.Rotation = alpha >= 1f ? setup.Rotation : bone.Rotation + ShortestTurn(bone.Rotation, setup.Rotation) * alpha;
                break;
            case TimelineKind.Translate:
                bone.X = Lerp(bone.X, setup.X, alpha);
                bone.Y = Lerp(bone.Y, setup.Y, alpha);
                break;
            default:
                bone.ScaleX = Lerp(bone.ScaleX, setup.ScaleX, alpha);
                bone.ScaleY = Lerp(bone.ScaleY, setup.ScaleY, alpha);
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
