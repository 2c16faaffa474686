namespace Pibo.Engine.Skeletal;

/// <summary>
/// One animation playing, or queued, on a track of an <see cref="AnimationState"/>.
/// Entries are recycled once their End event has been raised: do not keep one past that.
/// </summary>
public sealed class TrackEntry
{
    internal enum EventKind { Start, Interrupt, End, Complete }

    /// <summary>Slack for times summed from float frame steps: a hundred steps of 0.01f fall a shade short of a second.</summary>
    internal const double Epsilon = 1e-5;

    internal double Time;
    internal bool CompleteRaised;
    /// <summary>Replaced by a handler while events were being raised; Complete events still waiting for it are dropped.</summary>
    internal bool Silenced;
    internal bool Ended;

    internal TrackEntry() { }

    public Animation Animation { get; internal set; } = Animation.Empty;
    public int TrackIndex { get; internal set; }
    public bool Loop { get; set; }
    /// <summary>Multiplies the speed of this entry on top of the state's time scale.</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>
    /// For the current entry, seconds to wait before it starts. For a queued entry, the time of the previous entry
    /// at which this one takes over.
    /// </summary>
    public float Delay { get; set; }
    /// <summary>Seconds over which this entry crossfades from the one it replaced; 0 switches at once.</summary>
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }
    /// <summary>How strongly this entry poses the skeleton over the tracks below it.</summary>
    public float Alpha { get; set; } = 1;
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry? Next { get; internal set; }
    /// <summary>The entry this one is crossfading from.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Seconds this entry has played, counting every loop.</summary>
    public float TrackTime
    {
        get => (float)Time;
        set
        {
            Time = Math.Max(0, value);
            if (Time + Epsilon < Animation.Duration) CompleteRaised = false;
        }
    }

    /// <summary>The time within the animation: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            double d = Animation.Duration;
            if (d <= 0) return 0;
            if (!Loop) return (float)Math.Min(Time, d);
            double t = Time % d;
            return d - t < Epsilon ? 0 : (float)t;
        }
    }

    /// <summary>True once the animation has played to its end at least once.</summary>
    public bool IsComplete => Time + Epsilon >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;

    internal void Raise(EventKind kind)
    {
        var handler = kind switch
        {
            EventKind.Start => Start,
            EventKind.Interrupt => Interrupt,
            EventKind.End => End,
            _ => Complete,
        };
        handler?.Invoke(this);
    }

    internal void Reset(int track, Animation animation, bool loop)
    {
        Animation = animation; TrackIndex = track; Loop = loop;
        TimeScale = 1; Delay = 0; MixDuration = 0; MixTime = 0; Alpha = 1;
        Next = null; MixingFrom = null;
        Time = 0; CompleteRaised = false; Silenced = false; Ended = false;
        Start = null; Interrupt = null; End = null; Complete = null;
    }

    public override string ToString() => Animation.Name;
}
