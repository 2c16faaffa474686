using Utils;

namespace Framework.Service.Ads;

/// <summary>
/// One advertisement event: a list of handlers taking one text. Adding and removing replace the whole
/// list by compare-and-swap, so either is safe from any thread; raising reads one list as it stands.
/// </summary>
public sealed class AdEvent
{
    private Action<string>[] _handlers = Array.Empty<Action<string>>();

    public AdEvent(string name) => Name = name;

    public string Name { get; }
    public int Count => Volatile.Read(ref _handlers).Length;

    /// <summary>Appends the handler; the same handler added twice runs twice.</summary>
    public void Add(Action<string> handler)
    {
        while (true)
        {
            var current = Volatile.Read(ref _handlers);
            var next = new Action<string>[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref _handlers, next, current) == current) return;
        }
    }

    /// <summary>Takes out the last registration of an equal handler (same operation of the same object); none changes nothing.</summary>
    public void Remove(Action<string> handler)
    {
        while (true)
        {
            var current = Volatile.Read(ref _handlers);
            int at = Array.LastIndexOf(current, handler);
            if (at < 0) return;
            var next = new Action<string>[current.Length - 1];
            Array.Copy(current, 0, next, 0, at);
            Array.Copy(current, at + 1, next, at, current.Length - at - 1);
            if (Interlocked.CompareExchange(ref _handlers, next, current) == current) return;
        }
    }

    /// <summary>Runs every handler with the text; a handler that throws is logged and the others still run.</summary>
    public void Raise(string text)
    {
        var handlers = Volatile.Read(ref _handlers);
        foreach (var handler in handlers)
        {
            try { handler(text); }
            catch (Exception e) { UserHelper.DebugLog(Name + ": a handler failed. Error: " + e.Message, true); }
        }
    }

    public void Clear() => Volatile.Write(ref _handlers, Array.Empty<Action<string>>());
}
