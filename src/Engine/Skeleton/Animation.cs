namespace Pibo.Engine.Skeletal;

/// <summary>A named, timed set of keyframed timelines that pose bones and slots.</summary>
public sealed class Animation
{
    public const string EmptyName = "<empty>";

    /// <summary>Keys nothing and lasts no time; mixing into it eases a track back to the setup pose.</summary>
    public static Animation Empty { get; } = new(EmptyName, 0, Array.Empty<Timeline>());

    private readonly Timeline[] _timelines;
    private readonly HashSet<int> _keyed = new();

    // Posing walks these in order instead of an object and its arrays per timeline, so a frame's apply reads a
    // few neighbouring cache lines: an entry per timeline, every key's time and numbers, the curves between
    // keys, and the attachment keys' names.
    private readonly Track[] _tracks;
    private readonly float[] _keys;
    private readonly Curve[] _curves;
    private readonly string?[] _names;

    private struct Track
    {
        public TimelineKind Kind;
        public int Target, PropertyId, KeyCount, Stride;
        /// <summary>Where the times start in the packed numbers; the keys' numbers follow them.</summary>
        public int Times, Values;
        /// <summary>The first key's curve, or for an attachment timeline its name.</summary>
        public int First;
    }

    public Animation(string name, float duration, Timeline[] timelines)
    {
        Name = name;
        Duration = Math.Max(0, duration);
        _timelines = timelines;
        foreach (var t in timelines) _keyed.Add(t.PropertyId);

        int numbers = 0, curves = 0, names = 0;
        foreach (var t in timelines)
        {
            numbers += t.KeyCount;
            if (t is CurveTimeline c) { numbers += c.ValueSpan.Length; curves += t.KeyCount; }
            else names += t.KeyCount;
        }
        _tracks = new Track[timelines.Length];
        _keys = new float[numbers];
        _curves = new Curve[curves];
        _names = new string?[names];
        int at = 0, curveAt = 0, nameAt = 0;
        for (int i = 0; i < timelines.Length; i++)
        {
            var t = timelines[i];
            ref var track = ref _tracks[i];
            track.Kind = t.Kind; track.Target = t.Target; track.PropertyId = t.PropertyId; track.KeyCount = t.KeyCount;
            track.Times = at;
            t.TimeSpan.CopyTo(_keys.AsSpan(at));
            at += t.KeyCount;
            track.Values = at;
            switch (t)
            {
                case CurveTimeline c:
                    track.Stride = CurveTimeline.StrideOf(t.Kind);
                    c.ValueSpan.CopyTo(_keys.AsSpan(at));
                    at += c.ValueSpan.Length;
                    track.First = curveAt;
                    c.CurveSpan.CopyTo(_curves.AsSpan(curveAt));
                    curveAt += t.KeyCount;
                    break;
                case AttachmentTimeline a:
                    track.First = nameAt;
                    a.NameSpan.CopyTo(_names.AsSpan(nameAt));
                    nameAt += t.KeyCount;
                    break;
            }
        }
        (_spanStarts, _still) = StillSpans();
    }

    // The times at which some timeline reaches a key, rising, and for each span between two of them (the first
    // before them all, the last after them all) whether every timeline poses the same values throughout it.
    private readonly float[] _spanStarts;
    private readonly bool[]? _still;

    private (float[] Starts, bool[]? Still) StillSpans()
    {
        var starts = new List<float>();
        foreach (var t in _timelines)
            foreach (var time in t.TimeSpan)
            {
                if (!float.IsFinite(time)) return ([], null);
                starts.Add(time);
            }
        starts.Sort();
        float[] distinct = [.. starts.Distinct()];
        var still = new bool[distinct.Length + 1];
        bool any = false;
        for (int span = 0; span < still.Length; span++)
        {
            bool all = true;
            for (int i = 0; all && i < _tracks.Length; i++)
                all = HoldsThrough(in _tracks[i], span == 0 ? -1 : KeyAt(in _tracks[i], distinct[span - 1]));
            still[span] = all;
            // Before the first key and after the last, time holds still in a track anyway (a track played once
            // stops at its end): only a span between keys makes it worth looking the time up each frame.
            any |= all && span > 0 && span < distinct.Length;
        }
        return any ? (distinct, still) : ([], null);
    }

    /// <summary>
    /// Whether a timeline poses the same from its key (-1: before the first) until its next. Before the first key
    /// a sample eases by the curve's 0 and after the last it copies the key; between two keys it holds when each
    /// number is the same finite one at both (not -0, which adding a 0 would turn into +0), as a + (b - a) * t is a.
    /// An attachment switches only at keys.
    /// </summary>
    private bool HoldsThrough(in Track track, int key)
    {
        if (track.Kind == TimelineKind.Attachment || key < 0 || key == track.KeyCount - 1) return true;
        int at = track.Values + key * track.Stride;
        for (int c = 0; c < track.Stride; c++)
        {
            float a = _keys[at + c], b = _keys[at + track.Stride + c];
            if (!float.IsFinite(a) || BitConverter.SingleToInt32Bits(a) != BitConverter.SingleToInt32Bits(b) || BitConverter.SingleToInt32Bits(a) == int.MinValue) return false;
        }
        return true;
    }

    /// <summary>
    /// The span of time the animation poses alike throughout that holds this time, or -1 when the time is in none.
    /// Two times in the same such span pose the same values (at the same strength).
    /// </summary>
    internal int StillSpanAt(float time)
    {
        var still = _still;
        if (still is null || float.IsNaN(time) || !AnimationState.HoldsStillSpans) return -1;
        var starts = _spanStarts;
        // The number of key times at or before this one: the span it falls in, as a key is found at or before it.
        int lo = 0, hi = starts.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (starts[mid] <= time) lo = mid + 1; else hi = mid;
        }
        return still[lo] ? lo : -1;
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Poses the skeleton at a time, moving each keyed value from where it is toward the key by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        Span<float> v = stackalloc float[4];
        var tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            switch (track.Kind)
            {
                case TimelineKind.Attachment:
                {
                    // Attachments switch rather than blend: any strength at all shows the key's.
                    if (alpha <= 0f) break;
                    int key = KeyAt(in track, time);
                    skeleton.SetSlotAttachment(track.Target, key < 0 ? skeleton.SlotAt(track.Target).Data.AttachmentName : _names[track.First + key]);
                    break;
                }
                case TimelineKind.Rotate:
                {
                    Sample(in track, time, v);
                    ref var bone = ref skeleton.PoseAt(track.Target);
                    float target = bone.SetupRotation + v[0];
                    skeleton.Move(ref bone.Rotation, alpha >= 1f ? target : bone.Rotation + ShortestTurn(bone.Rotation, target) * alpha);
                    break;
                }
                case TimelineKind.Translate:
                {
                    Sample(in track, time, v);
                    ref var bone = ref skeleton.PoseAt(track.Target);
                    skeleton.Move(ref bone.X, Lerp(bone.X, bone.SetupX + v[0], alpha));
                    skeleton.Move(ref bone.Y, Lerp(bone.Y, bone.SetupY + v[1], alpha));
                    break;
                }
                case TimelineKind.Scale:
                {
                    Sample(in track, time, v);
                    ref var bone = ref skeleton.PoseAt(track.Target);
                    skeleton.Move(ref bone.ScaleX, Lerp(bone.ScaleX, bone.SetupScaleX * v[0], alpha));
                    skeleton.Move(ref bone.ScaleY, Lerp(bone.ScaleY, bone.SetupScaleY * v[1], alpha));
                    break;
                }
                case TimelineKind.Color:
                {
                    Sample(in track, time, v);
                    var c = skeleton.SlotPoseAt(track.Target).Color;
                    skeleton.SetSlotColor(track.Target, new Color(Lerp(c.r, v[0], alpha), Lerp(c.g, v[1], alpha), Lerp(c.b, v[2], alpha), Lerp(c.a, v[3], alpha)));
                    break;
                }
                default:
                {
                    Sample(in track, time, v);
                    var c = skeleton.SlotPoseAt(track.Target).Color;
                    skeleton.SetSlotColor(track.Target, c with { a = Lerp(c.a, v[0], alpha) });
                    break;
                }
            }
        }
    }

    internal bool Keys(int propertyId) => _keyed.Contains(propertyId);

    /// <summary>Puts every value this animation keys back to the setup pose; <paramref name="blendingOnly"/> leaves the attachments, which switch instead.</summary>
    internal void SetToSetup(Skeleton skeleton, bool blendingOnly)
    {
        var tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            if (track.Kind == TimelineKind.Attachment)
            {
                if (!blendingOnly) skeleton.SetSlotAttachment(track.Target, skeleton.SlotAt(track.Target).Data.AttachmentName);
            }
            else MixToSetup(skeleton, in track, 1f);
        }
    }

    /// <summary>While mixing out, eases the values that the incoming animation leaves alone back toward the setup pose.</summary>
    internal void MixOutUnshared(Skeleton skeleton, Animation incoming, float alpha)
    {
        var tracks = _tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            if (incoming.Keys(track.PropertyId)) continue;
            // An attachment cannot fade, so it goes back to the setup one halfway through the mix.
            if (track.Kind == TimelineKind.Attachment)
            {
                if (alpha >= 0.5f) skeleton.SetSlotAttachment(track.Target, skeleton.SlotAt(track.Target).Data.AttachmentName);
            }
            else MixToSetup(skeleton, in track, alpha);
        }
    }

    /// <summary>The arrays an apply reads, for <see cref="HotSet"/>.</summary>
    internal void Gather(ref HotSet set)
    {
        set.Add(this);
        set.Add(_tracks);
        set.Add(_keys);
        set.Add(_curves);
        set.Add(_names);
    }

    private static void MixToSetup(Skeleton skeleton, in Track track, float alpha)
    {
        switch (track.Kind)
        {
            case TimelineKind.Rotate:
            {
                ref var bone = ref skeleton.PoseAt(track.Target);
                skeleton.Move(ref bone.Rotation, alpha >= 1f ? bone.SetupRotation : bone.Rotation + ShortestTurn(bone.Rotation, bone.SetupRotation) * alpha);
                break;
            }
            case TimelineKind.Translate:
            {
                ref var bone = ref skeleton.PoseAt(track.Target);
                skeleton.Move(ref bone.X, Lerp(bone.X, bone.SetupX, alpha));
                skeleton.Move(ref bone.Y, Lerp(bone.Y, bone.SetupY, alpha));
                break;
            }
            case TimelineKind.Scale:
            {
                ref var bone = ref skeleton.PoseAt(track.Target);
                skeleton.Move(ref bone.ScaleX, Lerp(bone.ScaleX, bone.SetupScaleX, alpha));
                skeleton.Move(ref bone.ScaleY, Lerp(bone.ScaleY, bone.SetupScaleY, alpha));
                break;
            }
            default:
            {
                var setup = skeleton.SetupColorAt(track.Target);
                var c = skeleton.SlotPoseAt(track.Target).Color;
                skeleton.SetSlotColor(track.Target, track.Kind == TimelineKind.Color
                    ? (alpha >= 1f ? setup : Color.Lerp(c, setup, alpha))
                    : c with { a = Lerp(c.a, setup.a, alpha) });
                break;
            }
        }
    }

    /// <summary>The last key at or before the time, or -1 before the first key.</summary>
    private int KeyAt(in Track track, float time)
    {
        var times = _keys.AsSpan(track.Times, track.KeyCount);
        int lo = 0, hi = times.Length - 1;
        if (time < times[0]) return -1;
        if (time >= times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Fills <paramref name="into"/> with the keyed values at a time; before the first key and after the last the values hold.</summary>
    private void Sample(in Track track, float time, Span<float> into)
    {
        int key = KeyAt(in track, time);
        if (key < 0) key = 0;
        int stride = track.Stride;
        int at = track.Values + key * stride;
        var keys = _keys;
        if (key == track.KeyCount - 1)
        {
            for (int c = 0; c < stride; c++) into[c] = keys[at + c];
            return;
        }
        float start = keys[track.Times + key], span = keys[track.Times + key + 1] - start;
        float t = span > 0 ? _curves[track.First + key].Evaluate((time - start) / span) : 1f;
        for (int c = 0; c < stride; c++)
        {
            float a = keys[at + c], b = keys[at + stride + c];
            into[c] = a + (b - a) * t;
        }
    }

    private static float Lerp(float from, float to, float alpha) => alpha >= 1f ? to : from + (to - from) * alpha;

    /// <summary>Blending two poses turns the short way round, so 350° and 10° meet at 0°, not 180°.</summary>
    private static float ShortestTurn(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    // The largest world scale of each slot's bone while the slot shows, for each rig it was worked out for (one,
    // but for the empty animation every rig shares).
    private (SkeletonData For, float[] Scales)[] _largest = [];

    /// <summary>
    /// The largest scale each slot's bone reaches while the slot shows something (an attachment, not fully
    /// clear) as the animation plays from the rig's setup pose, the skeleton at scale 1; 0 for a slot that
    /// never shows. Sampled at every key and at even steps between (the curves between keys do not overshoot
    /// them). Art that grows as it plays is made once at the size it grows to.
    /// </summary>
    internal float[] LargestSlotScales(SkeletonData data)
    {
        foreach (var (of, scales) in _largest)
            if (ReferenceEquals(of, data)) return scales;
        var largest = new float[data.Slots.Count];
        var skeleton = new Skeleton(data);
        const int Steps = 32;
        for (int i = 0; i <= Steps; i++) Widen(skeleton, Duration * i / Steps, largest);
        for (int i = 0; i < _tracks.Length; i++)
            for (int k = 0; k < _tracks[i].KeyCount; k++) Widen(skeleton, _keys[_tracks[i].Times + k], largest);
        _largest = [.. _largest, (data, largest)];
        return largest;
    }

    private void Widen(Skeleton skeleton, float time, float[] largest)
    {
        skeleton.SetToSetupPose();
        Apply(skeleton, time, 1f);
        skeleton.UpdateWorldTransform();
        for (int s = 0; s < largest.Length; s++)
        {
            ref readonly var slot = ref skeleton.SlotPoseAt(s);
            if (slot.Attachment is null || slot.Color.a <= 0f) continue;
            largest[s] = MathF.Max(largest[s], ScaleOf(skeleton.PoseAt(slot.Bone).World));
        }
    }

    /// <summary>How much a matrix enlarges along its more enlarged axis.</summary>
    internal static float ScaleOf(in System.Numerics.Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));

    public override string ToString() => Name;
}
