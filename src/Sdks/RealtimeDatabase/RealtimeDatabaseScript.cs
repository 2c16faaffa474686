namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>What a test (or a tester) can make the database do: answer later, hold answers, fail or cancel the next request.</summary>
public sealed class RealtimeDatabaseScript
{
    private readonly Queue<string?> _next = new();

    /// <summary>Frames between a request and its answer; at least 1.</summary>
    public int DelayFrames
    {
        get => _delayFrames;
        set => _delayFrames = Math.Max(1, value);
    }
    private int _delayFrames = 2;

    /// <summary>While set, answers wait.</summary>
    public bool Hold { get; set; }

    /// <summary>The next request fails with the message and changes nothing.</summary>
    public void FailNext(string message = "The request failed on the server.") { lock (_next) _next.Enqueue(message); }

    /// <summary>The next request is cancelled and changes nothing.</summary>
    public void CancelNext() { lock (_next) _next.Enqueue(null); }

    /// <summary>True with the failure (null for a cancel) when a scripted outcome waits for this request.</summary>
    internal bool TakeNext(out string? failure)
    {
        lock (_next)
        {
            if (_next.Count == 0) { failure = null; return false; }
            failure = _next.Dequeue();
            return true;
        }
    }
}
