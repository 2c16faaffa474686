namespace Framework.Interface;

/// <summary>The game's leaderboard on the games services.</summary>
public interface ILeaderboardService : IService
{
    bool IsSignedIn { get; }
    void SendScore(int score);
}
