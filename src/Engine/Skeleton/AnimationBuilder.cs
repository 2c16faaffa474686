/*
 * Turns calls that each name a bone or slot into the timelines of one animation. The public
 * methods look up the target's index in the rig and pass their values to Add, which checks the
 * time and files the key under its kind and target. Build then sorts each list and copies it into
 * parallel arrays of times, values and curves, or times and names for attachments. Keys may
 * therefore arrive in any order, but must all be added before Build for the animation to hold
 * them.
 */
namespace Pibo.Engine.Skeletal;

/// <summary>
/// Collects the keys of one animation. Each call adds one key; keys of the same bone or slot property
/// form one timeline, sorted by time. A key's curve shapes the way from it to the next key.
/// Rotation and translation are offsets from the setup pose; scale multiplies it.
/// </summary>
public sealed class AnimationBuilder
{
    private readonly SkeletonDataBuilder _rig;
    private readonly string _name;
    private readonly float _duration;
    /// <summary>
    /// Kind is part of the lookup, so Color and Alpha keys of one slot form two separate timelines.
    /// </summary>
    private readonly Dictionary<(TimelineKind Kind, int Target), List<Key>> _keys = new();
    /// <summary>
    /// Counts up across all timelines; only the relative order within one list matters.
    /// </summary>
    private int _order;

    /// <summary>
    /// Value fields a kind doesn't use stay 0, and Name is passed on for attachment keys alone.
    /// </summary>
    private readonly record struct Key(float Time, int Order, float V0, float V1, float V2, float V3, Curve Curve, string? Name);

    internal AnimationBuilder(SkeletonDataBuilder rig, string name, float duration)
    {
        _rig = rig; _name = name; _duration = duration;
    }

    public AnimationBuilder Rotate(string bone, float time, float degrees, Curve curve = default) =>
        Add(TimelineKind.Rotate, _rig.BoneNamed(bone).Index, time, degrees, 0, 0, 0, curve, null);

    public AnimationBuilder Translate(string bone, float time, float x, float y, Curve curve = default) =>
        Add(TimelineKind.Translate, _rig.BoneNamed(bone).Index, time, x, y, 0, 0, curve, null);

    public AnimationBuilder Scale(string bone, float time, float scaleX, float scaleY, Curve curve = default) =>
        Add(TimelineKind.Scale, _rig.BoneNamed(bone).Index, time, scaleX, scaleY, 0, 0, curve, null);

    public AnimationBuilder Color(string slot, float time, Color color, Curve curve = default) =>
        Add(TimelineKind.Color, _rig.SlotNamed(slot).Index, time, color.r, color.g, color.b, color.a, curve, null);

    public AnimationBuilder Alpha(string slot, float time, float alpha, Curve curve = default) =>
        Add(TimelineKind.Alpha, _rig.SlotNamed(slot).Index, time, alpha, 0, 0, 0, curve, null);

    /// <summary>Shows the named attachment from this time on; null hides the slot.</summary>
    public AnimationBuilder Attachment(string slot, float time, string? attachmentName) =>
        Add(TimelineKind.Attachment, _rig.SlotNamed(slot).Index, time, 0, 0, 0, 0, Curve.Stepped, attachmentName);

    private AnimationBuilder Add(TimelineKind kind, int target, float time, float v0, float v1, float v2, float v3, Curve curve, string? name)
    {
        // Both ends are allowed, so a key may sit at 0 or exactly at the duration. The negated
        // form also rejects NaN, which fails every comparison.
        if (!(time >= 0 && time <= _duration))
            throw new ArgumentOutOfRangeException(nameof(time), $"Key at {time} s lies outside animation '{_name}' of {_duration} s");
        if (!_keys.TryGetValue((kind, target), out var list)) _keys[(kind, target)] = list = new List<Key>();
        list.Add(new Key(time, _order++, v0, v1, v2, v3, curve, name));
        return this;
    }

    internal Animation Build()
    {
        var timelines = new List<Timeline>(_keys.Count);
        foreach (var ((kind, target), keys) in _keys)
        {
            // List.Sort isn't stable, so Order keeps keys of equal time in call order: times 0.5,
            // 0.2, 0.5 become 0.2, the first 0.5, the second 0.5.
            keys.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Order.CompareTo(b.Order));
            var times = new float[keys.Count];
            for (int i = 0; i < keys.Count; i++) times[i] = keys[i].Time;
            timelines.Add(kind switch
            {
                TimelineKind.Attachment => new AttachmentTimeline(target, times, keys.ConvertAll(k => k.Name).ToArray()),
                TimelineKind.Color or TimelineKind.Alpha => new SlotColorTimeline(kind, target, times, Values(keys, CurveTimeline.StrideOf(kind)), Curves(keys)),
                _ => new BoneTimeline(kind, target, times, Values(keys, CurveTimeline.StrideOf(kind)), Curves(keys)),
            });
        }
        return new Animation(_name, _duration, timelines.ToArray());
    }

    /// <summary>
    /// Packs the values key after key, so key i starts at i * stride: with stride 2, keys (1, 2)
    /// and (3, 4) give 1, 2, 3, 4.
    /// </summary>
    private static float[] Values(List<Key> keys, int stride)
    {
        var values = new float[keys.Count * stride];
        // Holds the four values a key can carry; a stride above 4 would make the slice throw.
        Span<float> all = stackalloc float[4];
        for (int i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            all[0] = k.V0; all[1] = k.V1; all[2] = k.V2; all[3] = k.V3;
            all[..stride].CopyTo(values.AsSpan(i * stride));
        }
        return values;
    }

    /// <summary>
    /// Runs after the sort, so curve i belongs to time i.
    /// </summary>
    private static Curve[] Curves(List<Key> keys) => keys.ConvertAll(k => k.Curve).ToArray();
}
