namespace Framework.Interface;

/// <summary>The game's one leaderboard of all-time best scores on the games service.</summary>
public interface ILeaderboardService : IService
{
    bool IsInitialized();
    void Login();
    void Logout();
    void SetLoadScoreCallback(Action<int>? callback);
    void SetLoginCallback(Action? callback);
    void SendScore(int score);
    void RetrieveScore();
    int GetScore();
    void ShowLeaderboard();
}
