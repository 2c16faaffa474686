// Seam: cloud save as the board uses it, with no back-end behind it until cloud save lands.
public class CloudDataHelper
{
    /// <summary>Raised with true after a successful pull.</summary>
    public event Action<bool>? OnReceiveDataCompleted;

    public CloudData? CurrentProfile { get; set; }
    public CloudData? CloudProfile { get; set; }
    public bool Conflict { get; set; }
    public int PushCount { get; private set; }
    public int ApplyCount { get; private set; }
    public int CheckCount { get; private set; }

    public bool IsConflict() => Conflict;

    public bool PushDataToCloud()
    {
        PushCount++;
        return true;
    }

    public void ApplyProfile(CloudData? data)
    {
        if (data is not null) ApplyCount++;
    }

    public void CheckSyncData() => CheckCount++;

    internal void RaiseReceiveDataCompleted() => OnReceiveDataCompleted?.Invoke(true);
}
