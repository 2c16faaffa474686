namespace Pibo.Sdks.Cloud;

/// <summary>
/// The cloud suite's dependency check and fix. The desktop has nothing to install, so the check finds the
/// suite available unless a test or tester scripts another outcome; answers come frames later.
/// </summary>
public static class CloudApp
{
    public static CloudScript Script { get; private set; } = new();

    public static SdkTask<DependencyStatus> CheckDependenciesAsync()
    {
        Script.CheckCount++;
        if (Script.ThrowOnCheck is { } error) throw error;
        var status = Script.Status;
        return SdkTask<DependencyStatus>.Later(Script.DelayFrames, () => status);
    }

    /// <summary>Tries to make the suite usable; fails when scripted to, and then the status stays as it was.</summary>
    public static SdkTask<bool> FixDependenciesAsync()
    {
        Script.FixCount++;
        bool fixes = Script.FixSucceeds;
        return SdkTask<bool>.Later(Script.DelayFrames, () =>
        {
            if (!fixes) throw new InvalidOperationException("the dependencies could not be fixed");
            Script.Status = DependencyStatus.Available;
            return true;
        });
    }

    public static void Reset() => Script = new CloudScript();
}

/// <summary>What a test (or a tester) can make the dependency check answer.</summary>
public sealed class CloudScript
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public bool FixSucceeds { get; set; } = true;
    /// <summary>When set, starting the check raises this error at once.</summary>
    public Exception? ThrowOnCheck { get; set; }
    public int DelayFrames { get; set; } = 3;
    public int CheckCount { get; internal set; }
    public int FixCount { get; internal set; }
}
