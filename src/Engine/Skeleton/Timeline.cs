namespace Pibo.Engine.Skeletal;

/// <summary>
/// Keys of one property of one bone or slot, at rising times. A description only: its <see cref="Animation"/>
/// packs the keys of all its timelines into a few arrays and poses from those.
/// </summary>
public abstract class Timeline
{
    private readonly float[] _times;

    private protected Timeline(TimelineKind kind, int target, float[] times)
    {
        if (times.Length == 0) throw new ArgumentException("A timeline needs at least one key", nameof(times));
        Kind = kind; Target = target; _times = times;
        PropertyId = ((int)kind << 24) | target;
    }

    public TimelineKind Kind { get; }
    /// <summary>The index of the bone or slot it keys.</summary>
    public int Target { get; }
    public IReadOnlyList<float> Times => _times;
    public int KeyCount => _times.Length;

    /// <summary>The same for any two timelines that key the same value, so a mix can tell what both animations touch.</summary>
    internal int PropertyId { get; }

    internal ReadOnlySpan<float> TimeSpan => _times;
}
