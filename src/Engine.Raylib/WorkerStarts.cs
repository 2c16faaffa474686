namespace Pibo.Engine.Raylib;

/// <summary>
/// Work for the thread pool started once the frame is shown rather than in the middle of preparing it.
/// Waking a parked worker often handed the main thread's core to it: 1-3 ms of a frame for one start on
/// the loaded machine. What a screen opening waits for starts at once; anything is started before it is
/// waited for.
/// </summary>
internal static class WorkerStarts
{
    private static readonly List<Task> _waiting = new();

    public static int Waiting => _waiting.Count;

    /// <summary>The work, started now when <paramref name="now"/>, else at the next <see cref="StartAll"/>.</summary>
    public static Task<T> Run<T>(Func<T> work, bool now)
    {
        // Made the same way either way: work of a kind first started in a screen's opening has then compiled
        // what starting it later needs (over a value type, such as the glyph jobs', that is code of its own,
        // else compiled in the first frame of play that starts one).
        var task = new Task<T>(work, TaskCreationOptions.DenyChildAttach);
        if (now) task.Start(TaskScheduler.Default);
        else _waiting.Add(task);
        return task;
    }

    /// <summary>Starts the task if it is still waiting to, before something waits for it. Main thread.</summary>
    public static void Ensure(Task task)
    {
        if (task.Status != TaskStatus.Created) return;
        _waiting.Remove(task);
        task.Start(TaskScheduler.Default);
    }

    /// <summary>Starts everything waiting. Main thread, after the frame is shown.</summary>
    public static void StartAll()
    {
        if (_waiting.Count == 0) return;
        foreach (var task in _waiting) task.Start(TaskScheduler.Default);
        _waiting.Clear();
    }
}
