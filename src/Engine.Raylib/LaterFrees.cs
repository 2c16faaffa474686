namespace Pibo.Engine.Raylib;

/// <summary>
/// Working texels done with in a frame, freed on a worker once the frame is shown. Freeing the texels of a
/// large art (a megabyte or more, handed back to the system at once) held the frame's preparation up for
/// 1–4.5 ms after the art was on its texture; on a worker it costs the frame nothing.
/// </summary>
internal sealed class LaterFrees(Func<Action, Task> startAfterFrame)
{
    /// <summary>Frees on a pool thread started once the frame is shown (<see cref="WorkerStarts.StartAll"/>).</summary>
    public static LaterFrees AfterTheFrame() => new(static free => WorkerStarts.Run(() => { free(); return true; }, now: false));

    private List<IDisposable> _pending = new();

    /// <summary>Added this frame and not yet handed to a worker.</summary>
    public int Pending => _pending.Count;
    /// <summary>Handed to workers so far, for a profile's report.</summary>
    public int Handed { get; private set; }

    /// <summary>Nothing may read <paramref name="texels"/> after this: they are freed after the frame.</summary>
    public void Add(IDisposable texels) => _pending.Add(texels);

    /// <summary>Once a frame, before drawing: what was added goes to a worker started once the frame is shown; null when nothing was added.</summary>
    public Task? Hand()
    {
        if (_pending.Count == 0) return null;
        var batch = _pending;
        _pending = new();
        Handed += batch.Count;
        return startAfterFrame(FreeingOf(batch));
    }

    // Its own method: a lambda capturing the batch in Hand would make its closure on every call, also in the
    // frames that hand nothing over.
    private static Action FreeingOf(List<IDisposable> batch) => () =>
    {
        foreach (var texels in batch) texels.Dispose();
    };

    /// <summary>Frees what is still pending now (the window is closing).</summary>
    public void FreeAll()
    {
        foreach (var texels in _pending) texels.Dispose();
        _pending.Clear();
    }
}
