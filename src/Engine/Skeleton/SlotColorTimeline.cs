namespace Pibo.Engine.Skeletal;

/// <summary>Keys a slot's whole colour, or only its alpha for blinks and fades that keep the slot's tint.</summary>
public sealed class SlotColorTimeline : CurveTimeline
{
    public SlotColorTimeline(TimelineKind kind, int slotIndex, float[] times, float[] values, Curve[] curves)
        : base(kind is TimelineKind.Color or TimelineKind.Alpha ? kind
            : throw new ArgumentException($"{kind} is not a slot colour property", nameof(kind)), slotIndex, times, values, curves) { }
}
