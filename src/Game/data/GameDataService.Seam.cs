// Seam: the saved-game service as the board uses it, holding the snapshot in memory until the service lands.
public class GameDataService
{
    private readonly GameData _gameData = new();

    /// <summary>The play screen's handler that has the board fill the snapshot before a save.</summary>
    public Action<GameData>? OnSaving;

    public bool HasSaved => _gameData.HasSaved;

    /// <summary>How many times the turn-end save schedule was restarted.</summary>
    public int ManualSaveRequests { get; private set; }

    public GameData GetGameData() => _gameData;

    public void SaveGame() => OnSaving?.Invoke(_gameData);

    public void ClearGameData()
    {
        _gameData.HasSaved = false;
        _gameData.Blocks = null;
    }

    public void CheckManualSaveGame() => ManualSaveRequests++;
}
