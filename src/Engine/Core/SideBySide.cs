namespace Pibo.Engine;

/// <summary>
/// Runs a body for every index, side by side on pool threads, the calling thread taking its share. The start-up
/// uses it for its few independent jobs (clip synthesis, art bands); the framework's parallel loops would load
/// an assembly and its event source of their own for that, which then stay mapped for the whole session.
/// </summary>
public static class SideBySide
{
    /// <summary>
    /// Calls <paramref name="body"/> once for each index in [0, <paramref name="count"/>) and returns when all
    /// calls are done. Indices are taken one at a time from a shared counter, so the caller finishes the work
    /// alone when no pool thread comes free (a busy pool, or a caller that is itself a pool thread). Every
    /// index runs even when some throw; their exceptions come back together in one
    /// <see cref="AggregateException"/>.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (count <= 0) return;
        var run = new Run(count, body);
        int helpers = Math.Min(count, Environment.ProcessorCount) - 1;
        for (int i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static r => r.Work(), run, preferLocal: false);
        run.Work();
        run.Done.Wait();
        if (run.Errors is { } errors) throw new AggregateException(errors);
    }

    private sealed class Run(int count, Action<int> body)
    {
        private readonly int _count = count;
        private int _next = -1;
        private int _left = count;
        public readonly ManualResetEventSlim Done = new(false);
        public List<Exception>? Errors;

        public void Work()
        {
            for (int i; (i = Interlocked.Increment(ref _next)) < _count;)
            {
                try { body(i); }
                catch (Exception e) { lock (this) (Errors ??= []).Add(e); }
                // The last index finished releases the caller; a helper that starts later finds no index left
                // and never touches the event again.
                if (Interlocked.Decrement(ref _left) == 0) Done.Set();
            }
        }
    }
}
