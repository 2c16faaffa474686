namespace Pibo.Sdks;

/// <summary>
/// An answer that comes later, as the cloud SDK's asynchronous calls do: completed with a result, failed
/// with an error, or cancelled. Continuations run on the main thread, never inside the request.
/// </summary>
public sealed class SdkTask<T>
{
    private readonly List<Action<SdkTask<T>>> _continuations = new();
    private T? _result;

    public bool IsCompleted { get; private set; }
    public bool IsFaulted => IsCompleted && Exception is not null;
    public bool IsCanceled { get; private set; }
    public bool IsCompletedSuccessfully => IsCompleted && !IsFaulted && !IsCanceled;
    public Exception? Exception { get; private set; }

    /// <summary>The answer; reading it from a failed or cancelled task raises the failure.</summary>
    public T Result
    {
        get
        {
            if (!IsCompleted) throw new InvalidOperationException("The task has not completed.");
            if (Exception is not null) throw new AggregateException(Exception);
            if (IsCanceled) throw new OperationCanceledException("The task was cancelled.");
            return _result!;
        }
    }

    /// <summary>Runs the continuation on the main thread once the task has completed.</summary>
    public void ContinueWithOnMainThread(Action<SdkTask<T>> continuation)
    {
        if (IsCompleted) SdkDispatcher.Post(() => continuation(this), 1);
        else _continuations.Add(continuation);
    }

    /// <summary>A task whose work runs on the main thread that many frames from now.</summary>
    public static SdkTask<T> Later(int delayFrames, Func<T> work)
    {
        var task = new SdkTask<T>();
        SdkDispatcher.Post(() =>
        {
            try { task.Complete(work(), null, false); }
            catch (OperationCanceledException) { task.Complete(default, null, true); }
            catch (Exception e) { task.Complete(default, e, false); }
        }, delayFrames);
        return task;
    }

    private void Complete(T? result, Exception? error, bool cancelled)
    {
        _result = result;
        Exception = error;
        IsCanceled = cancelled;
        IsCompleted = true;
        var continuations = _continuations.ToArray();
        _continuations.Clear();
        foreach (var continuation in continuations) continuation(this);
    }
}
