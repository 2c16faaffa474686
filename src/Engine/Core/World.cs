namespace Pibo.Engine;

/// <summary>The live behaviours, their pending starts and the objects waiting to be destroyed.</summary>
public static class World
{
    private static readonly CallList Behaviours = new();
    // Only the behaviours whose type has the call: the frame's passes do not look at the others at all.
    private static readonly CallList Updates = new(), FixedUpdates = new(), LateUpdates = new();
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<Object> DestroyQueue = new();
    private static readonly List<(Object Target, double At)> TimedDestroys = new();

    /// <summary>Raised when a game object is destroyed, so tweens and other systems can drop what hangs on it.</summary>
    public static event Action<GameObject>? ObjectDestroyed;

    internal static void Register(Behaviour b)
    {
        Behaviours.Add(b, ref b.RegistryIndex);
        if (b.Calls.Update) Updates.Add(b, ref b.UpdateIndex);
        if (b.Calls.FixedUpdate) FixedUpdates.Add(b, ref b.FixedUpdateIndex);
        if (b.Calls.LateUpdate) LateUpdates.Add(b, ref b.LateUpdateIndex);
    }

    internal static void Unregister(Behaviour b)
    {
        Behaviours.Remove(b, ref b.RegistryIndex);
        Updates.Remove(b, ref b.UpdateIndex);
        FixedUpdates.Remove(b, ref b.FixedUpdateIndex);
        LateUpdates.Remove(b, ref b.LateUpdateIndex);
    }

    /// <summary>Tells the call lists whether the behaviour is to be called, after its enabled or started state changed.</summary>
    internal static void Refresh(Behaviour b)
    {
        bool live = b.IsEnabledLive && b.Started;
        Updates.SetLive(b, b.UpdateIndex, live);
        FixedUpdates.SetLive(b, b.FixedUpdateIndex, live);
        LateUpdates.SetLive(b, b.LateUpdateIndex, live);
    }

    internal static void QueueStart(Behaviour b)
    {
        PendingStarts.Add(b);
        _startsDue = true;
    }

    // Whether a pass over the pending starts could start or drop one: something was queued, or a behaviour
    // waiting for its start was enabled or destroyed, since the last pass. The ones left after a pass wait on
    // objects switched off (pooled copies, hidden panels) and would be looked at for nothing every frame.
    private static bool _startsDue;

    /// <summary>A behaviour waiting for its start was enabled or destroyed: the next pass looks at the queue again.</summary>
    internal static void PendingStartChanged() => _startsDue = true;

    /// <summary>Whether a pass skips the queue when nothing in it changed. Only the side-by-side bench turns it off, to measure it again.</summary>
    internal static bool SkipsIdleStarts = true;
    internal static void QueueDestroy(Object o) => DestroyQueue.Add(o);
    internal static void DestroyLater(Object o, float seconds) => TimedDestroys.Add((o, Time.TimeAsDouble + seconds));
    internal static void NotifyDestroyed(GameObject go)
    {
        try { ObjectDestroyed?.Invoke(go); }
        catch (Exception e) { Log.Exception(e, "ObjectDestroyed handler"); }
    }

    internal static void RunStarts()
    {
        if (!_startsDue && SkipsIdleStarts) return;
        // Cleared first: a Start that enables a waiting behaviour or queues a new one sets it again.
        _startsDue = false;
        // A Start may add behaviours whose Start must run before the first Update too.
        for (int i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            if (!b.IsDestroyed && b.isActiveAndEnabled) b.RunStart();
        }
        PendingStarts.RemoveAll(b => b.Started || b.IsDestroyed);
    }

    internal enum Call { Update, FixedUpdate, LateUpdate }

    private const int FetchAhead = 4;

    /// <summary>
    /// Whether the pass asks for four lines of each behaviour ahead rather than two: an update reads its own
    /// type's fields, which lie after the base classes' (measured: ~4 us a play frame). Only the side-by-side
    /// bench turns it off, to measure it again.
    /// </summary>
    internal static bool FetchesFourLines = true;

    internal static void RunCall(Call call)
    {
        var calls = call switch { Call.Update => Updates, Call.FixedUpdate => FixedUpdates, _ => LateUpdates };
        var list = calls.Items;
        var count = list.Count;   // behaviours added during the pass wait for the next frame
        for (int i = 0; i < count; i++)
        {
            // The flags lie together, so the disabled and not yet started ones cost no visit to their object.
            // Read afresh each time: a behaviour switched on or off earlier in this pass counts as before.
            var live = calls.Live;
            // The behaviours lie all over the heap: ask for the ones a few calls on while this one runs.
            if (i + FetchAhead < count && live[i + FetchAhead]) Prefetch.Lines(list[i + FetchAhead], FetchesFourLines ? 4 : 2);
            if (!live[i]) continue;
            var b = list[i];
            if (b is null || !b.IsEnabledLive || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (call)
                {
                    case Call.Update: b.CallUpdate(); break;
                    case Call.FixedUpdate: b.CallFixedUpdate(); break;
                    case Call.LateUpdate: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{call} of {b.GetType().Name} on {b.SafeName()}"); }
        }
    }

    internal static void Broadcast(Action<Behaviour> call)
    {
        var all = Behaviours.Items;
        var count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var b = all[i];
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
        Behaviours.CompactIfSparse(static b => ref b.RegistryIndex);
        Updates.CompactIfSparse(static b => ref b.UpdateIndex);
        FixedUpdates.CompactIfSparse(static b => ref b.FixedUpdateIndex);
        LateUpdates.CompactIfSparse(static b => ref b.LateUpdateIndex);
    }

    public static int BehaviourCount => Behaviours.Items.Count - Behaviours.Holes;
    public static int PendingStartCount => PendingStarts.Count;

    public static void Reset()
    {
        Behaviours.Clear(); Updates.Clear(); FixedUpdates.Clear(); LateUpdates.Clear();
        PendingStarts.Clear();
        _startsDue = false;
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        ObjectDestroyed = null;
    }

    private delegate ref int IndexOf(Behaviour b);

    /// <summary>
    /// Behaviours in the order they came, each knowing its place; a removed one leaves a hole until the list is
    /// compacted between frames, so a pass that is under way never skips or repeats anyone.
    /// </summary>
    private sealed class CallList
    {
        public readonly List<Behaviour?> Items = new();
        // Beside each item: whether it is enabled and started (false for a hole). The registry of all
        // behaviours does not use it.
        public bool[] Live = new bool[64];
        public int Holes;

        public void Add(Behaviour b, ref int index)
        {
            index = Items.Count;
            Items.Add(b);
            if (index >= Live.Length) Array.Resize(ref Live, Live.Length * 2);
            Live[index] = b.IsEnabledLive && b.Started;
        }

        public void SetLive(Behaviour b, int index, bool live)
        {
            // A behaviour left over from an engine run since reset must not set another's flag.
            if (index >= 0 && index < Items.Count && Items[index] == b) Live[index] = live;
        }

        public void Remove(Behaviour b, ref int index)
        {
            if (index >= 0 && index < Items.Count && Items[index] == b)
            {
                Items[index] = null;
                Live[index] = false;
                Holes++;
            }
            index = -1;
        }

        public void CompactIfSparse(IndexOf indexOf)
        {
            if (Holes <= 64 || Holes <= Items.Count / 4) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                indexOf(b) = w;
                Live[w] = Live[r];
                Items[w++] = b;
            }
            Array.Clear(Live, w, Items.Count - w);
            Items.RemoveRange(w, Items.Count - w);
            Holes = 0;
        }

        public void Clear() { Items.Clear(); Array.Clear(Live); Holes = 0; }
    }
}
