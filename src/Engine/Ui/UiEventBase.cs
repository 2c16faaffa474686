namespace Pibo.Engine;

/// <summary>
/// The listener list behind <see cref="UiEvent"/> and <see cref="UiEvent{T}"/>. An invocation runs over a
/// snapshot, so listeners may add or remove listeners (themselves included) while it runs; those changes
/// take effect from the next invocation. The snapshot is rebuilt only after a change, so a steady
/// invocation allocates nothing.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = new();
    private TDelegate[] _snapshot = Array.Empty<TDelegate>();
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate? listener)
    {
        if (listener is null) return;
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes every registration of the listener.</summary>
    public void RemoveListener(TDelegate? listener)
    {
        if (listener is null) return;
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].Equals(listener)) { _listeners.RemoveAt(i); _dirty = true; }
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>The listeners as they stand now; the array must not be changed.</summary>
    protected TDelegate[] Snapshot()
    {
        if (_dirty)
        {
            _snapshot = _listeners.Count == 0 ? Array.Empty<TDelegate>() : _listeners.ToArray();
            _dirty = false;
        }
        return _snapshot;
    }

    protected static void Report(Exception e, TDelegate listener) =>
        Log.Exception(e, "UiEvent: listener " + listener.Method.Name + " failed");
}
