using Pibo.Engine;

namespace Utils;

/// <summary>Picks keys with a chance proportional to their integer priority, from a generator of its own.</summary>
public sealed class PrioritisedRandomGenerator<T>
{
    private readonly List<T> _list = new();
    private readonly System.Random _random;

    public PrioritisedRandomGenerator(IDictionary<T, int> priorities)
        : this(priorities, unchecked((int)WallClock.Now.Ticks)) { }

    /// <summary>With a fixed seed, for a known sequence.</summary>
    public PrioritisedRandomGenerator(IDictionary<T, int> priorities, int seed)
    {
        _random = new System.Random(seed);
        foreach (var (key, priority) in priorities)
            for (int n = 0; n < priority; n++)
                _list.Insert(_random.Next(0, _list.Count), key);
    }

    /// <summary>A key drawn by priority; an empty generator raises an index error.</summary>
    public T GetRandom() => _list[_random.Next(0, _list.Count)];
}
