using System.Collections;
using Framework.Interface;
using Pibo.Engine;

namespace Framework.Service;

/// <summary>The leaderboard contract answered with log lines only, for runs without a games service; the start-up never makes one.</summary>
public class EditorLeaderboardService : BaseService, ILeaderboardService
{
    public static Action? OnLoginSuccess;
    public static Action<int>? OnLoadScoreSuccess;

    // Nothing loads scores here, so the score stays 0.
    private readonly int _score = 0;
    private bool _isLogin;

    public override IEnumerator Initialize()
    {
        _isLogin = false;
        Login();
        yield return WaitForEndOfFrame.Instance;
    }

    public bool IsInitialized() => _isLogin;

    public void Login()
    {
        _isLogin = true;
        Log.Info("Leaderboard Login");
    }

    public void Logout() => _isLogin = false;

    public void SetLoadScoreCallback(Action<int>? callback) => OnLoadScoreSuccess = callback;

    public void SetLoginCallback(Action? callback) => OnLoginSuccess = callback;

    public void SendScore(int score) => Log.Info("Send score " + score);

    public void RetrieveScore() => Log.Info("Receive score");

    public int GetScore() => _score;

    public void ShowLeaderboard() => Log.Info("Show Leaderboard");

    public void RetrieveFriendScores() { }

    public void RetrieveGlobalScores() { }
}
