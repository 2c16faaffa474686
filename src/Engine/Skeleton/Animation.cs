namespace Pibo.Engine.Skeletal;

/// <summary>A named, timed set of keyframed timelines that pose bones and slots.</summary>
public sealed class Animation
{
    public const string EmptyName = "<empty>";

    /// <summary>Keys nothing and lasts no time; mixing into it eases a track back to the setup pose.</summary>
    public static Animation Empty { get; } = new(EmptyName, 0, Array.Empty<Timeline>());

    private readonly Timeline[] _timelines;
    private readonly HashSet<int> _keyed = new();

    public Animation(string name, float duration, Timeline[] timelines)
    {
        Name = name;
        Duration = Math.Max(0, duration);
        _timelines = timelines;
        foreach (var t in timelines) _keyed.Add(t.PropertyId);
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;

    /// <summary>Poses the skeleton at a time, moving each keyed value from where it is toward the key by <paramref name="alpha"/>.</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        for (int i = 0; i < _timelines.Length; i++) _timelines[i].Apply(skeleton, time, alpha);
    }

    internal bool Keys(int propertyId) => _keyed.Contains(propertyId);

    /// <summary>Puts every value this animation keys back to the setup pose.</summary>
    internal void SetToSetup(Skeleton skeleton, bool blendingOnly)
    {
        for (int i = 0; i < _timelines.Length; i++)
            if (!blendingOnly || _timelines[i].Blends) _timelines[i].SetToSetup(skeleton);
    }

    /// <summary>While mixing out, eases the values that the incoming animation leaves alone back toward the setup pose.</summary>
    internal void MixOutUnshared(Skeleton skeleton, Animation incoming, float alpha)
    {
        for (int i = 0; i < _timelines.Length; i++)
            if (!incoming.Keys(_timelines[i].PropertyId)) _timelines[i].MixToSetup(skeleton, alpha);
    }

    public override string ToString() => Name;
}
