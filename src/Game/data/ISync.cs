namespace Profile;

/// <summary>A saved-games back-end of the cloud save.</summary>
public interface ISync
{
    /// <summary>One saved game read by a pull: its name and its contents.</summary>
    event Action<string, string>? OnReceiveData;

    /// <summary>The end of a pull: true once every listed saved game has been handled, false when the listing failed or was empty.</summary>
    event Action<bool>? OnReceiveDataCompleted;

    /// <summary>The end of a push that started: the saved game's name and whether the text was written.</summary>
    event Action<string, bool>? OnPushCompleted;

    /// <summary>Starts writing the text into the saved game of that name; false when nothing was started.</summary>
    bool Push(string name, string json);

    /// <summary>Starts reading every saved game of the player; false when nothing was started.</summary>
    bool Pull();

    bool Delete(string name);
}
