namespace Pibo.Engine.Skeletal;

/// <summary>Keys of one property of one bone or slot, at rising times.</summary>
public abstract class Timeline
{
    private readonly float[] _times;

    protected Timeline(TimelineKind kind, int target, float[] times)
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

    /// <summary>Whether the value is blended between poses; attachments switch instead.</summary>
    internal virtual bool Blends => true;

    internal abstract void Apply(Skeleton skeleton, float time, float alpha);
    internal abstract void SetToSetup(Skeleton skeleton);
    internal abstract void MixToSetup(Skeleton skeleton, float alpha);

    /// <summary>The last key at or before the time, or -1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        int lo = 0, hi = _times.Length - 1;
        if (time < _times[0]) return -1;
        if (time >= _times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    protected float TimeOf(int key) => _times[key];

    protected static float Lerp(float from, float to, float alpha) => alpha >= 1f ? to : from + (to - from) * alpha;
}
