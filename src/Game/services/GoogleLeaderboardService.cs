using System.Collections;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks;
using Pibo.Sdks.GamesServices;
using Utils;

namespace Framework.Service;

/// <summary>
/// The leaderboard on the games service: a silent sign-in at start-up, each new best score reported, and the
/// service's own leaderboard window. Everything that needs the service quietly does nothing while signed out.
/// </summary>
public class GoogleLeaderboardService : BaseService, ILeaderboardService
{
    public const string LeaderboardIdSetting = "leaderboard_id";

    public static Action? OnLoginCompleted;
    public static Action<int>? OnLoadScoreSuccess;

    private bool _isLogin;
    private int _score;

    private static GamesServicesClient Client => GamesServicesClient.Instance;

    /// <summary>The board's id from the deployment settings; empty when none is set.</summary>
    private static string LeaderboardId => Framework.DeploymentSettings.Get(LeaderboardIdSetting) ?? "";

    public override IEnumerator Initialize()
    {
        // The service's window shows words of the player's language, from the game's text table.
        StandInUi.Texts ??= TextHelper.GetTextByKey;
        _isLogin = false;
        Login();
        yield return WaitForEndOfFrame.Instance;
    }

    public bool IsInitialized() => _isLogin;

    /// <summary>Configures and activates the client again, then signs in without any prompt.</summary>
    public void Login()
    {
        try
        {
            Client.Initialize(new ClientConfiguration(EnableSavedGames: true));
            Client.Activate();
            Client.Authenticate(status =>
            {
                if (status == SignInStatus.Success)
                {
                    _isLogin = true;
                    OnLoginCompleted?.Invoke();
                    Log.Info("Login Success");
                }
                else
                {
                    OnLoginCompleted?.Invoke();
                    Log.Info("Login failed");
                }
            });
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Leaderboard: sign-in failed. " + e.Message, true);
        }
    }

    public void Logout()
    {
        _isLogin = false;
        Client.SignOut();
        OnLoadScoreSuccess = null;
    }

    public void SetLoadScoreCallback(Action<int>? callback) => OnLoadScoreSuccess = callback;

    public void SetLoginCallback(Action? callback) => OnLoginCompleted = callback;

    /// <summary>Reports while the player is signed in; a signed-out score is neither sent nor kept for later.</summary>
    public void SendScore(int score)
    {
        if (!Client.IsAuthenticated) return;
        Client.ReportScore(score, LeaderboardId, _ => { });
    }

    public void RetrieveScore()
    {
        if (!_isLogin) return;
        var board = Client.CreateLeaderboard();
        board.id = LeaderboardId;
        board.SetUserFilter(Client.LocalUserId);
        board.timeScope = LeaderboardTimeScope.AllTime;
        board.LoadScores(ok =>
        {
            if (!ok) return;
            _score = (int)Math.Clamp(board.localUserScore?.Score ?? 0, int.MinValue, int.MaxValue);
            OnLoadScoreSuccess?.Invoke(_score);
        });
    }

    public int GetScore() => _score;

    public void ShowLeaderboard()
    {
        if (Client.IsAuthenticated) Client.ShowLeaderboardUI(LeaderboardId);
    }

    public void RetrieveFriendScores() { }

    public void RetrieveGlobalScores() { }
}
