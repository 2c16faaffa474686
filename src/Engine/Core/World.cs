namespace Pibo.Engine;

/// <summary>The live behaviours, their pending starts and the objects waiting to be destroyed.</summary>
public static class World
{
    private static readonly List<Behaviour?> Behaviours = new();
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<Object> DestroyQueue = new();
    private static readonly List<(Object Target, double At)> TimedDestroys = new();
    private static int _holes;

    /// <summary>Raised when a game object is destroyed, so tweens and other systems can drop what hangs on it.</summary>
    public static event Action<GameObject>? ObjectDestroyed;

    internal static void Register(Behaviour b)
    {
        b.RegistryIndex = Behaviours.Count;
        Behaviours.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        if (b.RegistryIndex >= 0 && b.RegistryIndex < Behaviours.Count && Behaviours[b.RegistryIndex] == b)
        {
            Behaviours[b.RegistryIndex] = null;
            _holes++;
        }
        b.RegistryIndex = -1;
    }

    internal static void QueueStart(Behaviour b) => PendingStarts.Add(b);
    internal static void QueueDestroy(Object o) => DestroyQueue.Add(o);
    internal static void DestroyLater(Object o, float seconds) => TimedDestroys.Add((o, Time.TimeAsDouble + seconds));
    internal static void NotifyDestroyed(GameObject go)
    {
        try { ObjectDestroyed?.Invoke(go); }
        catch (Exception e) { Log.Exception(e, "ObjectDestroyed handler"); }
    }

    internal static void RunStarts()
    {
        // A Start may add behaviours whose Start must run before the first Update too.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            if (!b.IsDestroyed && b.isActiveAndEnabled) b.RunStart();
        }
        PendingStarts.RemoveAll(b => b.Started || b.IsDestroyed);
    }

    internal enum Call { Update, FixedUpdate, LateUpdate }

    internal static void RunCall(Call call)
    {
        var count = Behaviours.Count;   // behaviours added during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var b = Behaviours[i];
            if (b is null || !b.IsEnabledLive || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (call)
                {
                    case Call.Update: if (b.Calls.Update) b.CallUpdate(); break;
                    case Call.FixedUpdate: if (b.Calls.FixedUpdate) b.CallFixedUpdate(); break;
                    case Call.LateUpdate: if (b.Calls.LateUpdate) b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{call} of {b.GetType().Name} on {b.SafeName()}"); }
        }
    }

    internal static void Broadcast(Action<Behaviour> call)
    {
        var count = Behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = Behaviours[i];
            if (b is null || b.IsDestroyed || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"Application event of {b.GetType().Name}"); }
        }
    }

    internal static void RunDestroys()
    {
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.TimeAsDouble < TimedDestroys[i].At - 1e-9) continue;
            Object.Destroy(TimedDestroys[i].Target);
            TimedDestroys.RemoveAt(i);
        }
        // Destroys may queue more destroys; run until none are left.
        for (int i = 0; i < DestroyQueue.Count; i++) DestroyQueue[i].DestroyNow();
        DestroyQueue.Clear();
        if (_holes > 64 && _holes > Behaviours.Count / 4) Compact();
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < Behaviours.Count; r++)
        {
            var b = Behaviours[r];
            if (b is null) continue;
            b.RegistryIndex = w;
            Behaviours[w++] = b;
        }
        Behaviours.RemoveRange(w, Behaviours.Count - w);
        _holes = 0;
    }

    public static int BehaviourCount => Behaviours.Count - _holes;
    public static int PendingStartCount => PendingStarts.Count;

    public static void Reset()
    {
        Behaviours.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        _holes = 0;
        ObjectDestroyed = null;
    }
}
