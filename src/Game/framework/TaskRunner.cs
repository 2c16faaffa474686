namespace ZTask;

/// <summary>The shared runner behind <see cref="TaskManager"/>, on the persistent object "_TaskRunner".</summary>
public sealed class TaskRunner : TaskRunnerBase
{
    private static TaskRunner? _instance;

    private TaskRunner() : base("_TaskRunner") { }

    /// <summary>The runner, made on first use; the first use must come from the main thread.</summary>
    public static TaskRunner Instance
    {
        get
        {
            var instance = _instance;
            if (instance is null || !instance.IsAlive) _instance = instance = new TaskRunner();
            return instance;
        }
    }

    public void Destroy()
    {
        DestroyRunner();
        if (_instance == this) _instance = null;
    }
}
