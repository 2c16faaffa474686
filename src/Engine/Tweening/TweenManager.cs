namespace Pibo.Engine.Tweening;

/// <summary>Steps every live tween once per frame, in game or real time.</summary>
public static class TweenManager
{
    private static readonly List<Tween> Live = new(256);
    private static bool _dirty;

    /// <summary>Above zero while a sequence replays silently; callbacks do not fire then.</summary>
    internal static int SilentDepth;

    /// <summary>Holds the place of a tween made again, so its old place is skipped and dropped.</summary>
    private static readonly Tween Vacated = NewVacated();

    private static Tween NewVacated()
    {
        var t = new CallbackTween(0, register: false);
        t.Die();
        return t;
    }

    internal static void Add(Tween t)
    {
        t.LiveSlot = Live.Count;
        Live.Add(t);
    }

    /// <summary>Registers a tween made again as a new one: its old place is vacated and it goes last.</summary>
    internal static void Readd(Tween t)
    {
        int slot = t.LiveSlot;
        if (slot >= 0 && slot < Live.Count && ReferenceEquals(Live[slot], t))
        {
            Live[slot] = Vacated;
            _dirty = true;
        }
        Add(t);
    }

    internal static void MarkDirty() => _dirty = true;

    internal static void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made during this pass start on the next one.
        int count = Live.Count;
        for (int i = 0; i < count; i++)
        {
            var t = Live[i];
            // Step makes none of these checks again.
            if (!t.IsActive() || t.Parent is not null) { _dirty = true; continue; }
            if (t.TargetGone) { t.Die(); continue; }
            if (!t.IsRunning) continue;
            try { t.Step(t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween: update failed, the tween is killed");
                t.Die();
            }
        }
        if (_dirty) Compact();
    }

    /// <summary>Drops killed and nested tweens, keeping the order the rest were made in.</summary>
    private static void Compact()
    {
        int kept = 0;
        for (int i = 0; i < Live.Count; i++)
        {
            var t = Live[i];
            if (t.IsActive() && t.Parent is null)
            {
                t.LiveSlot = kept;
                Live[kept++] = t;
            }
            else if (t.LiveSlot == i) t.LiveSlot = -1;
        }
        Live.RemoveRange(kept, Live.Count - kept);
        _dirty = false;
    }

    /// <summary>
    /// Runs <paramref name="action"/> on each free-standing live tween whose target or id equals
    /// <paramref name="targetOrId"/> (every one when it is null) and returns how many there were.
    /// </summary>
    internal static int ForEach(object? targetOrId, Action<Tween> action)
    {
        int hits = 0;
        int count = Live.Count;
        for (int i = 0; i < count && i < Live.Count; i++)
        {
            var t = Live[i];
            if (!t.IsActive() || t.Parent is not null) continue;
            if (targetOrId is not null && !Matches(t, targetOrId)) continue;
            hits++;
            action(t);
        }
        return hits;
    }

    /// <summary>Whether a free-standing live tween's target or id equals one of these (a null matches nothing).</summary>
    internal static bool AnyOf(object? a, object? b, object? c, object? d)
    {
        foreach (var t in Live)
        {
            if (!t.IsActive() || t.Parent is not null) continue;
            if (Matches(t, a) || Matches(t, b) || Matches(t, c) || Matches(t, d)) return true;
        }
        return false;
    }

    private static bool Matches(Tween t, object? targetOrId) =>
        targetOrId is not null && (Equals(t.target, targetOrId) || Equals(t.id, targetOrId));

    public static void Reset()
    {
        Live.Clear();
        _dirty = false;
        SilentDepth = 0;
        DOTween.ResetDefaults();
    }
}
