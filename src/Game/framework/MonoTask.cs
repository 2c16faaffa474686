using System.Collections;
using Pibo.Engine;

namespace ZTask;

/// <summary>
/// The runner component: hosts the runners' routines, drains the main-thread queue every frame and
/// steps the managed tasks at each fixed step.
/// </summary>
public sealed class MonoTask : Behaviour
{
    private readonly List<IEnumerator> _enumerators = new();
    private readonly Queue<Action> _executeOnMainThreadQueue = new();

    /// <summary>While set, managed tasks are not stepped.</summary>
    public bool Paused { get; set; }

    /// <summary>Runs the routine as a managed task, one step per fixed step.</summary>
    public void StartCoroutineManaged(IEnumerator routine)
    {
        _enumerators.Add(new SingleTask(routine).Run());
    }

    /// <summary>Forgets every managed task.</summary>
    public void StopAllManaged() => _enumerators.Clear();

    /// <summary>Queues an action for the next drain; safe from any thread.</summary>
    public void ExecuteOnMainThread(Action? action)
    {
        if (action is null) return;
        lock (_executeOnMainThreadQueue) _executeOnMainThreadQueue.Enqueue(action);
    }

    protected override void Update()
    {
        // Each action is taken out under the lock and called outside it, so an action may queue more,
        // and those run in this same drain.
        while (true)
        {
            Action action;
            lock (_executeOnMainThreadQueue)
            {
                if (_executeOnMainThreadQueue.Count == 0) return;
                action = _executeOnMainThreadQueue.Dequeue();
            }
            try { action(); }
            catch (Exception e)
            {
                // The actions behind a failing one wait for the next frame.
                Log.Exception(e, "Main-thread action failed");
                return;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (Paused) return;
        int i = 0;
        while (i < _enumerators.Count)
        {
            var task = _enumerators[i];
            bool goesOn;
            try { goesOn = task.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, "Managed task failed");
                goesOn = false;
            }
            // A task may have stopped the managed tasks, or a task ahead of it, while it stepped.
            if (i < _enumerators.Count && _enumerators[i] == task)
            {
                if (goesOn) i++;
                else _enumerators.RemoveAt(i);
            }
        }
    }
}
