using System.Collections;
using Pibo.Engine;

namespace ZTask;

/// <summary>
/// Timed work and routines that belong to no screen, on the shared persistent runner, and the hand-over
/// of actions from any thread to the main thread.
/// </summary>
public static class TaskManager
{
    /// <summary>Calls the action once after the seconds of game time; the wait stands still while paused.</summary>
    public static void DoSecondsAfter(Action? act, float sec)
    {
        if (act is not null) StartCoroutine(SecondsAfter(act, sec));
    }

    /// <summary>Calls the action after the number of frames; with 0 it runs before this returns.</summary>
    public static void DoNextFrame(Action? act, int yieldCount = 1)
    {
        if (act is not null) StartCoroutine(FramesAfter(act, yieldCount));
    }

    public static Coroutine? StartCoroutine(IEnumerator? coR) => TaskRunner.Instance.Run(coR);

    public static void StopCoroutine(Coroutine? routine) => TaskRunner.Instance.Stop(routine);

    /// <summary>Queues the action for the main thread. Safe from any thread once the runner exists.</summary>
    public static void ExecuteOnMainThread(Action? act)
    {
        if (act is null) return;
        TaskRunner.Instance.ExecuteOnMainThread(act);
    }

    /// <summary>Queues the routine to run after the ones queued before it.</summary>
    public static void RunActionOnQueue(IEnumerator? coR) => QueueTaskRunner.Instance.EnqueueAction(coR);

    private static IEnumerator SecondsAfter(Action act, float sec)
    {
        yield return new WaitForSeconds(sec);
        act();
    }

    private static IEnumerator FramesAfter(Action act, int yieldCount)
    {
        for (int i = 0; i < yieldCount; i++) yield return null;
        act();
    }
}
