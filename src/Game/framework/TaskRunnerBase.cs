using System.Collections;
using Pibo.Engine;
using Utils;

namespace ZTask;

/// <summary>
/// What both task runners share: a runner component on a persistent object of their own that outlives
/// every scene, and the operations that start, stop and hand work to it.
/// </summary>
public abstract class TaskRunnerBase
{
    protected readonly MonoTask _runner;

    protected TaskRunnerBase(string objectName)
    {
        var go = new GameObject(objectName);
        Pibo.Engine.Object.DontDestroyOnLoad(go);
        _runner = go.AddComponent<MonoTask>();
    }

    /// <summary>False once the runner's object is destroyed or about to be, so the owner makes a new one.</summary>
    internal bool IsAlive => !_runner.IsDestroyed && !_runner.gameObject.IsDestroyPending;

    private bool CanRun => IsAlive && _runner.enabled;

    /// <summary>Starts the routine on the runner; null when there is no routine or the runner cannot run.</summary>
    public Coroutine? Run(IEnumerator? task)
    {
        try
        {
            if (!CanRun || task is null) return null;
            _runner.gameObject.SetActive(true);
            return _runner.StartCoroutine(task);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to run task. " + e.Message, true);
            return null;
        }
    }

    public Coroutine? Run(IEnumerable? task) => Run(task?.GetEnumerator());

    /// <summary>Steps the routine to its end within the call, ignoring what it yields.</summary>
    public void RunSync(IEnumerator? task)
    {
        if (task is null) return;
        try
        {
            while (task.MoveNext()) { }
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Failed to run task. " + e.Message, true);
        }
    }

    public void RunSync(IEnumerable? task) => RunSync(task?.GetEnumerator());

    /// <summary>Adds the routine as a managed task, stepped once per fixed step.</summary>
    public void RunManaged(IEnumerator? task)
    {
        if (!CanRun || task is null) return;
        _runner.gameObject.SetActive(true);
        _runner.StartCoroutineManaged(task);
    }

    public void RunManaged(IEnumerable? task) => RunManaged(task?.GetEnumerator());

    /// <summary>Queues the action for the main thread; safe from any thread.</summary>
    public void ExecuteOnMainThread(Action? act)
    {
        if (IsAlive) _runner.ExecuteOnMainThread(act);
    }

    public void Stop(Coroutine? routine)
    {
        if (routine is not null && IsAlive) _runner.StopCoroutine(routine);
    }

    /// <summary>Stops every routine and managed task of the runner.</summary>
    public void Stop()
    {
        if (!IsAlive) return;
        _runner.StopAllCoroutines();
        _runner.StopAllManaged();
    }

    public void PauseManaged() { if (IsAlive) _runner.Paused = true; }

    public void ResumeManaged() { if (IsAlive) _runner.Paused = false; }

    /// <summary>Stops everything and destroys the runner's object; at once when no game is running.</summary>
    protected void DestroyRunner()
    {
        Stop();
        if (_runner.IsDestroyed) return;
        if (Application.isPlaying) Pibo.Engine.Object.Destroy(_runner.gameObject);
        else Pibo.Engine.Object.DestroyImmediate(_runner.gameObject);
    }
}
