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
}
