namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>
/// The answer to one database request. It completes on the main thread in a later frame; continuations
/// added before run then, continuations added after run at once.
/// </summary>
public class DbTask
{
    private readonly List<Action> _continuations = new();

    public bool IsCompleted { get; private set; }
    public bool IsFaulted => IsCompleted && Exception is not null;
    public bool IsCanceled { get; private set; }
    public bool IsCompletedSuccessfully => IsCompleted && !IsFaulted && !IsCanceled;
    public Exception? Exception { get; private set; }

    public void ContinueWithOnMainThread(Action<DbTask> next) => Then(() => next(this));

    protected void Then(Action next)
    {
        if (IsCompleted) next();
        else _continuations.Add(next);
    }

    internal void Succeed() => Finish(null, false);

    internal void Fail(string message) => Finish(new DatabaseException(message), false);

    internal void Cancel() => Finish(null, true);

    protected void Finish(Exception? failure, bool canceled)
    {
        if (IsCompleted) return;
        Exception = failure;
        IsCanceled = canceled;
        IsCompleted = true;
        foreach (var next in _continuations.ToArray()) next();
        _continuations.Clear();
    }
}

/// <summary>A request that answers with a value once it succeeded.</summary>
public sealed class DbTask<T> : DbTask
{
    private T? _result;

    /// <summary>The answer; reading it from a failed or cancelled request raises the failure.</summary>
    public T Result => IsCompletedSuccessfully ? _result! : throw new InvalidOperationException("The request did not succeed.", Exception);

    public void ContinueWithOnMainThread(Action<DbTask<T>> next) => Then(() => next(this));

    internal void Succeed(T result)
    {
        _result = result;
        Finish(null, false);
    }
}

/// <summary>What the database answers for a refused request: a bad path or value, or the network.</summary>
public sealed class DatabaseException : Exception
{
    public DatabaseException(string message) : base(message) { }
}
