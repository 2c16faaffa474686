namespace Pibo.Engine.Skeletal;

/// <summary>
/// Plays animations on numbered tracks and poses a skeleton with them; higher tracks pose over lower ones.
/// Time advances in <see cref="Update"/>, which raises the tracks' events; <see cref="Apply"/> only poses.
/// Events are raised after the state has settled, so a handler may set or clear animations, including on its own track.
/// </summary>
public sealed class AnimationState
{
    /// <summary>A huge step through a short loop still raises only this many completions.</summary>
    private const int MaxCompletesPerUpdate = 64;

    // The first track's entry in the state itself and the others' in an array, and the flags below rather than
    // the lists' counts: a frame of one track with nothing to raise or reset reads the state and its entry.
    private TrackEntry? _track0;
    private TrackEntry?[] _moreTracks = [];
    private int _trackCount;
    private readonly List<(TrackEntry.EventKind Kind, TrackEntry Entry)> _events = new();
    private bool _eventsQueued, _resetPending;
    private readonly List<TrackEntry> _ended = new();
    private readonly Stack<TrackEntry> _pool = new();
    /// <summary>Animations that stopped posing; what they keyed goes back to the setup pose at the next apply.</summary>
    private readonly List<Animation> _pendingReset = new();
    // The data's rig, read by every apply without a visit to the data.
    private readonly SkeletonData _rig;
    // What the last apply posed from, per track, the skeleton it posed and its pose count right after. The
    // first track's records are kept in the state itself (most skeletons play one track); the others' in arrays.
    private Posed _posed0, _posing0;
    private Posed[] _posed = [];
    private Posed[] _posing = [];
    private int _posedTracks = -1;
    private Skeleton? _posedSkeleton;
    private int _posedVersion;
    private bool _draining;
    private bool _mismatchLogged;
    private float _timeScale = 1;

    public AnimationState(AnimationStateData data) { Data = data; _rig = data.SkeletonData; }
    public AnimationState(SkeletonData data) : this(new AnimationStateData(data)) { }

    public AnimationStateData Data { get; }
    public IReadOnlyList<TrackEntry?> Tracks
    {
        get
        {
            var tracks = new TrackEntry?[_trackCount];
            for (int i = 0; i < tracks.Length; i++) tracks[i] = TrackAt(i);
            return tracks;
        }
    }

    private ref TrackEntry? TrackAt(int track) => ref track == 0 ? ref _track0 : ref _moreTracks[track - 1];

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0 ? value : 0;
    }

    /// <summary>An entry became current on its track.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>An entry was replaced by another; it may still be mixing out.</summary>
    public event Action<TrackEntry>? Interrupt;
    /// <summary>An entry will never pose again; it is recycled afterwards.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>An entry played to its end: each loop of a looping one, once for one that plays once.</summary>
    public event Action<TrackEntry>? Complete;

    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_trackCount ? TrackAt(track) : null;

    /// <summary>Plays an animation at once, dropping what was queued on the track. An unknown name throws <see cref="ArgumentException"/>.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop) => SetAnimation(track, Find(animationName), loop);

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        CheckTrack(track);
        var current = GetCurrent(track);
        if (current is not null) DiscardQueue(current);
        var entry = NewEntry(track, animation, loop, current);
        SetCurrent(track, entry);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A positive delay is the previous entry's time at which
    /// this one takes over; zero or less counts back from the end of the previous entry's current loop, less the mix.
    /// On an empty track the entry starts at once, after a positive delay. An unknown name throws <see cref="ArgumentException"/>.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay) =>
        AddAnimation(track, Find(animationName), loop, delay);

    public TrackEntry AddAnimation(int track, Animation animation, bool loop, float delay) =>
        Queue(track, animation, loop, delay, null);

    /// <summary>Eases the track out to the setup pose over the mix duration.</summary>
    public TrackEntry SetEmptyAnimation(int track, float mixDuration)
    {
        var entry = SetAnimation(track, Animation.Empty, false);
        entry.MixDuration = Math.Max(0, mixDuration);
        return entry;
    }

    public TrackEntry AddEmptyAnimation(int track, float mixDuration, float delay) =>
        Queue(track, Animation.Empty, false, delay, Math.Max(0, mixDuration));

    /// <summary>Stops a track and drops its queue; the skeleton keeps its current pose.</summary>
    public void ClearTrack(int track)
    {
        ClearTrackQuietly(track);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _trackCount; i++) ClearTrackQuietly(i);
        Drain();
    }

    /// <summary>Advances every track by game seconds and raises the events that fall within them.</summary>
    public void Update(float delta)
    {
        double d = delta * _timeScale;
        if (!(d > 0)) d = 0;
        for (int i = 0; i < _trackCount; i++)
        {
            var entry = TrackAt(i);
            if (entry is not null) UpdateTrack(i, entry, d);
        }
        Drain();
    }

    /// <summary>Poses the skeleton from the tracks. The world transforms still need <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public void Apply(Skeleton skeleton)
    {
        // What each track poses from is worked out once: the check below and the posing read the same record.
        int count = _trackCount;
        if (count > 1 && _posing.Length < count - 1)
        {
            // Both records grow together, so swapping them never allocates. A shorter last record held fewer
            // tracks than now, so it would not have matched anyway.
            _posing = new Posed[count - 1];
            if (_posed.Length < count - 1) _posed = new Posed[count - 1];
        }
        for (int i = 0; i < count; i++) Posing(i) = Posed.Of(TrackAt(i));
        // Posing depends only on the setup pose, the tracks' animations, times and strengths, and what was
        // left unkeyed: from the same, on a skeleton nobody touched since, it would write what is there.
        // A track held at its end or waiting out its delay then costs no posing.
        if (!_resetPending && ReferenceEquals(skeleton, _posedSkeleton) && skeleton.PoseVersion == _posedVersion && PosesAsLast(count)) return;
        if (skeleton.Data != _rig)
        {
            if (!_mismatchLogged) Log.Error($"Skeleton animation: the state of '{Data.SkeletonData.Name}' cannot pose a skeleton of '{skeleton.Data.Name}'");
            _mismatchLogged = true;
            return;
        }
        if (_resetPending)
        {
            for (int i = 0; i < _pendingReset.Count; i++) _pendingReset[i].SetToSetup(skeleton, false);
            _pendingReset.Clear();
            _resetPending = false;
        }

        // Blended values start each frame from the setup pose, so the result never depends on the frame before.
        // An animation posing at full strength with nothing to mix from writes every value it keys outright
        // (an alpha key keeps the colour's other channels, as going to the setup pose does), and whatever else
        // reads one of those values first puts it to the setup pose itself: it needs no setup pose of its own.
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref Posing(i);
            if (p.Animation is null) continue;
            if (p.From is not null || !(p.Alpha >= 1f) || !SkipsSetupAtFullStrength) p.Animation.SetToSetup(skeleton, true);
            p.From?.SetToSetup(skeleton, true);
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref Posing(i);
            if (p.Animation is null) continue;
            var from = p.From;
            from?.Apply(skeleton, p.FromTime, p.FromAlpha);
            p.Animation.Apply(skeleton, p.Time, p.Alpha * p.Mix);
            from?.MixOutUnshared(skeleton, p.Animation, p.Mix);
        }
        // The record just posed from becomes the one the next apply is checked against.
        _posed0 = _posing0;
        (_posed, _posing) = (_posing, _posed);
        _posedTracks = count;
        _posedSkeleton = skeleton;
        _posedVersion = skeleton.PoseVersion;
    }

    /// <summary>Switch of the side-by-side bench's experiment: an animation at full strength skips its setup pose.</summary>
    internal static bool SkipsSetupAtFullStrength = true;

    /// <summary>Switch of the side-by-side bench's experiment: two times in a span an animation poses alike throughout pose the same.</summary>
    internal static bool HoldsStillSpans = true;

    /// <summary>What one track poses from: its animation and the one it mixes from, their times, strengths and the mix.</summary>
    private struct Posed
    {
        /// <summary>Null for a track that does not pose (empty, or waiting out its delay).</summary>
        public Animation? Animation, From;
        public float Time, Alpha, FromTime, FromAlpha;
        /// <summary>How far the crossfade has come; 1 with nothing to mix from.</summary>
        public float Mix;
        /// <summary>The span its animation poses alike throughout that holds its time (-1 for none), and the same for the one it mixes from.</summary>
        public int Span, FromSpan;

        public static Posed Of(TrackEntry? e)
        {
            if (e is null || e.Delay > 0) return default;
            var posed = new Posed { Animation = e.Animation, Time = e.AnimationTime, Alpha = e.Alpha, Mix = 1f };
            posed.Span = posed.Animation.StillSpanAt(posed.Time);
            if (e.MixingFrom is { } from)
            {
                posed.From = from.Animation;
                posed.FromTime = from.AnimationTime;
                posed.FromSpan = posed.From.StillSpanAt(posed.FromTime);
                posed.FromAlpha = from.Alpha;
                posed.Mix = e.MixDuration > 0 ? Math.Min(1f, e.MixTime / e.MixDuration) : 1f;
            }
            return posed;
        }

        /// <summary>
        /// Bit for bit (a -0 or a NaN poses differently exactly when its bits differ), but for two times in the same
        /// span their animation poses alike throughout.
        /// </summary>
        public readonly bool Same(in Posed o) =>
            ReferenceEquals(Animation, o.Animation) && ReferenceEquals(From, o.From)
            && Span == o.Span && (Span >= 0 || Bits(Time) == Bits(o.Time))
            && FromSpan == o.FromSpan && (FromSpan >= 0 || Bits(FromTime) == Bits(o.FromTime))
            && Bits(Alpha) == Bits(o.Alpha) && Bits(FromAlpha) == Bits(o.FromAlpha) && Bits(Mix) == Bits(o.Mix);

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }

    private bool PosesAsLast(int count)
    {
        if (count != _posedTracks) return false;
        for (int i = 0; i < count; i++)
            if (!Posing(i).Same(in PosedAt(i))) return false;
        return true;
    }

    private ref Posed Posing(int track) => ref track == 0 ? ref _posing0 : ref _posing[track - 1];

    private ref Posed PosedAt(int track) => ref track == 0 ? ref _posed0 : ref _posed[track - 1];

    /// <summary>The objects an update and an apply read, for <see cref="HotSet"/>.</summary>
    internal void Gather(ref HotSet set)
    {
        set.Add(this);
        for (int i = 0; i < _trackCount; i++)
        {
            set.Add(TrackAt(i));
            set.Add(TrackAt(i)?.MixingFrom);
        }
        if (_trackCount > 1)
        {
            set.Add(_moreTracks);
            set.Add(_posed);
            set.Add(_posing);
        }
    }

    private TrackEntry Queue(int track, Animation animation, bool loop, float delay, float? mixDuration)
    {
        CheckTrack(track);
        var last = GetCurrent(track);
        while (last?.Next is not null) last = last.Next;
        var entry = NewEntry(track, animation, loop, last);
        if (mixDuration is { } mix) entry.MixDuration = mix;
        if (last is null)
        {
            entry.Delay = Math.Max(0, delay);
            SetCurrent(track, entry);
            Drain();
            return entry;
        }
        entry.Delay = delay > 0 ? delay : (float)Math.Max(0, delay + EndOfCurrentLoop(last) - entry.MixDuration);
        last.Next = entry;
        return entry;
    }

    private static double EndOfCurrentLoop(TrackEntry entry)
    {
        double d = entry.Animation.Duration;
        if (!entry.Loop || d <= 0) return d;
        return d * (Math.Floor((entry.Time + TrackEntry.Epsilon) / d) + 1);
    }

    private void UpdateTrack(int track, TrackEntry entry, double delta)
    {
        while (true)
        {
            double d = delta * entry.TimeScale;
            if (entry.Delay > 0)
            {
                entry.Delay -= (float)d;
                if (entry.Delay > 0) return;
                d = -entry.Delay;
                entry.Delay = 0;
                delta = entry.TimeScale > 0 ? d / entry.TimeScale : 0;
            }
            double last = entry.Time, now = last + d;
            var next = entry.Next;
            if (next is not null && now + TrackEntry.Epsilon >= next.Delay)
            {
                // The next entry takes over mid-frame and gets the rest of the frame, so queues never drift.
                double at = Math.Max(last, next.Delay);
                entry.Time = at;
                QueueCompletes(entry, last, at);
                delta = entry.TimeScale > 0 ? Math.Max(0, now - at) / entry.TimeScale : delta;
                entry.Next = null;
                next.Delay = 0;
                SetCurrent(track, next);
                entry = next;
                continue;
            }
            entry.Time = now;
            QueueCompletes(entry, last, now);
            AdvanceMix(entry, delta);
            return;
        }
    }

    private void QueueCompletes(TrackEntry entry, double last, double now)
    {
        double d = entry.Animation.Duration;
        if (entry.Loop && d > 0)
        {
            long before = (long)Math.Floor((last + TrackEntry.Epsilon) / d);
            long after = (long)Math.Floor((now + TrackEntry.Epsilon) / d);
            long count = Math.Min(after - before, MaxCompletesPerUpdate);
            for (long k = 0; k < count; k++) QueueEvent(TrackEntry.EventKind.Complete, entry);
        }
        else if (!entry.CompleteRaised && now + TrackEntry.Epsilon >= d)
        {
            entry.CompleteRaised = true;
            QueueEvent(TrackEntry.EventKind.Complete, entry);
        }
    }

    private void AdvanceMix(TrackEntry entry, double delta)
    {
        var from = entry.MixingFrom;
        if (from is null) return;
        from.Time += delta * from.TimeScale;
        entry.MixTime += (float)delta;
        if (entry.MixTime >= entry.MixDuration) EndMixingFrom(entry, resetPose: true);
    }

    private void SetCurrent(int track, TrackEntry entry)
    {
        if (_trackCount <= track)
        {
            if (_moreTracks.Length < track) Array.Resize(ref _moreTracks, Math.Max(track, _moreTracks.Length * 2));
            _trackCount = track + 1;
        }
        ref var slot = ref TrackAt(track);
        var old = slot;
        slot = entry;
        if (old is not null)
        {
            if (_draining) old.Silenced = true;
            QueueEvent(TrackEntry.EventKind.Interrupt, old);
            EndMixingFrom(old, resetPose: true);
            if (old.Delay > 0) EndEntry(old, resetPose: false);   // never started: nothing to fade from
            else
            {
                // Kept even without a mix: the caller may still set the entry's mix duration, and the next update ends it.
                entry.MixingFrom = old;
                entry.MixTime = 0;
            }
        }
        QueueEvent(TrackEntry.EventKind.Start, entry);
    }

    private void ClearTrackQuietly(int track)
    {
        var current = GetCurrent(track);
        if (current is null) return;
        DiscardQueue(current);
        EndMixingFrom(current, resetPose: false);
        TrackAt(track) = null;
        EndEntry(current, resetPose: false);
    }

    private void DiscardQueue(TrackEntry entry)
    {
        var next = entry.Next;
        entry.Next = null;
        while (next is not null)
        {
            var after = next.Next;
            next.Next = null;
            EndEntry(next, resetPose: false);
            next = after;
        }
    }

    private void EndMixingFrom(TrackEntry entry, bool resetPose)
    {
        var from = entry.MixingFrom;
        if (from is null) return;
        entry.MixingFrom = null;
        EndEntry(from, resetPose);
    }

    private void EndEntry(TrackEntry entry, bool resetPose)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        QueueEvent(TrackEntry.EventKind.End, entry);
        if (resetPose && !_pendingReset.Contains(entry.Animation))
        {
            _pendingReset.Add(entry.Animation);
            _resetPending = true;
        }
    }

    private TrackEntry NewEntry(int track, Animation animation, bool loop, TrackEntry? previous)
    {
        var entry = _pool.Count > 0 ? _pool.Pop() : new TrackEntry();
        entry.Reset(track, animation, loop);
        entry.MixDuration = Data.GetMix(previous?.Animation, animation);
        return entry;
    }

    private void QueueEvent(TrackEntry.EventKind kind, TrackEntry entry)
    {
        _events.Add((kind, entry));
        _eventsQueued = true;
    }

    private void Drain()
    {
        // Nothing queued leaves nothing to raise, end or recycle: most frames of a playing track.
        if (_draining || !_eventsQueued) return;
        _draining = true;
        try
        {
            // Handlers may queue more events; they are raised in this same pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var (kind, entry) = _events[i];
                if (kind == TrackEntry.EventKind.Complete && entry.Silenced) continue;
                Deliver(kind, entry);
                if (kind == TrackEntry.EventKind.End) _ended.Add(entry);
            }
        }
        finally
        {
            _events.Clear();
            _eventsQueued = false;
            _draining = false;
            foreach (var e in _ended)
            {
                e.Reset(0, Animation.Empty, false);
                _pool.Push(e);
            }
            _ended.Clear();
        }
    }

    private void Deliver(TrackEntry.EventKind kind, TrackEntry entry)
    {
        try { entry.Raise(kind); }
        catch (Exception e) { Log.Exception(e, $"Skeleton animation {kind} handler of '{entry.Animation.Name}'"); }
        var handler = kind switch
        {
            TrackEntry.EventKind.Start => Start,
            TrackEntry.EventKind.Interrupt => Interrupt,
            TrackEntry.EventKind.End => End,
            _ => Complete,
        };
        try { handler?.Invoke(entry); }
        catch (Exception e) { Log.Exception(e, $"Skeleton animation {kind} handler of '{entry.Animation.Name}'"); }
    }

    private Animation Find(string name) =>
        Data.SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"Animation not found: {name}");

    private static void CheckTrack(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track), "Track indices start at 0");
    }
}
