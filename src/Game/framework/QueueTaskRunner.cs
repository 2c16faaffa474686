using System.Collections;
using Pibo.Engine;
using Utils;

namespace ZTask;

/// <summary>
/// Runs queued routines one after another on the persistent object "_QueueTaskRunner". Its loop polls
/// the queue each second of game time and ends after three empty polls; the next queued routine starts it again.
/// </summary>
public sealed class QueueTaskRunner : TaskRunnerBase
{
    private const int EmptyPollsBeforeStop = 3;

    private Coroutine? m_InternalCoroutine;
    private readonly Queue<IEnumerator> actions = new();
    private static QueueTaskRunner? _instance;
    private bool runningLoop;
    private int noActionCount;

    private QueueTaskRunner() : base("_QueueTaskRunner") { }

    public static QueueTaskRunner Instance
    {
        get
        {
            var instance = _instance;
            if (instance is null || !instance.IsAlive)
            {
                _instance = instance = new QueueTaskRunner();
                instance.StartLoop();
            }
            return instance;
        }
    }

    public void EnqueueAction(IEnumerator? aAction)
    {
        if (aAction is not null) actions.Enqueue(aAction);
        StartLoop();
    }

    public void StartLoop()
    {
        // A loop stopped from outside (Stop of every routine) counts as ended, or queued routines would
        // wait for ever. Before its handle is known the loop is still taking its first step.
        if (runningLoop && m_InternalCoroutine is not { IsDone: true }) return;
        UserHelper.DebugLog("Start Queue Action Loop", true);
        noActionCount = 0;
        runningLoop = true;
        // Forget an old stopped handle first: a routine started in the loop's first step may queue more
        // and must find the loop running.
        m_InternalCoroutine = null;
        m_InternalCoroutine = Run(Loop());
        // A runner that cannot run leaves the loop ended, so the next queued routine tries again.
        if (m_InternalCoroutine is null) runningLoop = false;
    }

    public void StopLoop()
    {
        if (!runningLoop) return;
        var loop = m_InternalCoroutine;
        EndLoop();
        Stop(loop);
    }

    public void Destroy()
    {
        DestroyRunner();
        if (_instance == this) _instance = null;
    }

    private void EndLoop()
    {
        if (!runningLoop) return;
        UserHelper.DebugLog("Stop Queue Action Loop", true);
        runningLoop = false;
        m_InternalCoroutine = null;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            if (actions.Count > 0)
            {
                var running = Run(actions.Dequeue());
                if (running is not null) yield return running;
            }
            else if (noActionCount < EmptyPollsBeforeStop)
            {
                noActionCount++;
                yield return new WaitForSeconds(1f);
            }
            else
            {
                // The loop ends itself by returning: stopping its own handle while it steps would
                // dispose the routine that is running.
                EndLoop();
                yield break;
            }
        }
    }
}
