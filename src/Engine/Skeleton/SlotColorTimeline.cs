namespace Pibo.Engine.Skeletal;

/// <summary>Keys a slot's whole colour, or only its alpha for blinks and fades that keep the slot's tint.</summary>
public sealed class SlotColorTimeline : CurveTimeline
{
    public SlotColorTimeline(TimelineKind kind, int slotIndex, float[] times, float[] values, Curve[] curves)
        : base(kind is TimelineKind.Color or TimelineKind.Alpha ? kind
            : throw new ArgumentException($"{kind} is not a slot colour property", nameof(kind)), slotIndex, times, values, curves) { }

    internal override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.SlotAt(Target);
        Span<float> v = stackalloc float[4];
        Sample(time, v);
        var c = slot.Color;
        slot.Color = Kind == TimelineKind.Color
            ? new Color(Lerp(c.r, v[0], alpha), Lerp(c.g, v[1], alpha), Lerp(c.b, v[2], alpha), Lerp(c.a, v[3], alpha))
            : c with { a = Lerp(c.a, v[0], alpha) };
    }

    internal override void SetToSetup(Skeleton skeleton) => MixToSetup(skeleton, 1f);

    internal override void MixToSetup(Skeleton skeleton, float alpha)
    {
        var slot = skeleton.SlotAt(Target);
        var setup = slot.Data.Color;
        var c = slot.Color;
        slot.Color = Kind == TimelineKind.Color
            ? (alpha >= 1f ? setup : Color.Lerp(c, setup, alpha))
            : c with { a = Lerp(c.a, setup.a, alpha) };
    }
}
