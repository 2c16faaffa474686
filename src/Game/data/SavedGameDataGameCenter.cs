namespace Profile;

/// <summary>One saved game as the other platform's game service describes it.</summary>
public sealed class SavedGameDataGameCenter
{
    public string deviceName = "";
    public string name = "";
    /// <summary>Time of the last change, as the native side reports it.</summary>
    public double modificationDate;

    public SavedGameDataGameCenter Copy() => new() { deviceName = deviceName, name = name, modificationDate = modificationDate };
}
