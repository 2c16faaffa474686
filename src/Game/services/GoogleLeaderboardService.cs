using System.Collections;
using Framework.Interface;
using Pibo.Engine;
using Pibo.Sdks.GamesServices;
using Utils;

namespace Framework.Service;

/// <summary>The leaderboard: a silent sign-in at start-up; scores are sent only while signed in.</summary>
public class GoogleLeaderboardService : BaseService, ILeaderboardService
{
    public bool IsSignedIn => GamesServicesClient.Instance.IsAuthenticated;

    /// <summary>The scores sent this run, newest last; the leaderboard stand-in keeps no board of its own.</summary>
    public List<int> SentScores { get; } = new();

    public override IEnumerator Initialize()
    {
        Login();
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Signs in without a prompt; a refusal only means no leaderboard and no cloud save this run.</summary>
    public void Login()
    {
        try
        {
            GamesServicesClient.Instance.Authenticate(status => UserHelper.DebugLog("Leaderboard: sign-in " + status));
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Leaderboard: sign-in failed. " + e.Message, true);
        }
    }

    public void SendScore(int score)
    {
        if (IsSignedIn) SentScores.Add(score);
    }
}
