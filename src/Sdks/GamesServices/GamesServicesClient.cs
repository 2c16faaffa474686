using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>
/// The desktop games-services client: a silent sign-in, the player's saved games, kept as files in the
/// "cloud" folder of the data folder, and leaderboards kept in one file beside them with an overlay that
/// shows a board. Every answer comes later, from a frame update on the main thread, as the real client's
/// answers do.
/// </summary>
public sealed class GamesServicesClient
{
    private static GamesServicesClient? _instance;

    private readonly AnswerQueue _answers;

    private GamesServicesClient()
    {
        SavedGame = new SavedGameClient(this);
        Script = new GamesServicesScript(this);
        _answers = new AnswerQueue("_GamesServices", "Games services", () => Script.Hold);
    }

    public static GamesServicesClient Instance => _instance ??= new GamesServicesClient();

    /// <summary>Signed out, no scripted answers, nothing pending. The saved-game files stay.</summary>
    public static void Reset() => _instance = null;

    public SavedGameClient SavedGame { get; }
    public GamesServicesScript Script { get; }
    public bool IsAuthenticated { get; private set; }
    public ClientConfiguration? Configuration { get; private set; }
    /// <summary>True once the client has been made the game's social platform.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>The player on this desktop: the same player on every simulated device.</summary>
    public string LocalUserId => "desktop-player";
    public string LocalUserName => Environment.UserName is { Length: > 0 } name ? name : "Player";

    public void Initialize(ClientConfiguration configuration) => Configuration = configuration;

    public void Activate() => IsActivated = true;

    /// <summary>Records a score on a board when it beats the player's own; false when signed out or the write failed.</summary>
    public void ReportScore(long score, string boardId, Action<bool>? callback)
    {
        bool refused = !IsAuthenticated || Script.TakeScoreFailure(reports: true);
        var playerId = LocalUserId;
        var name = LocalUserName;
        Deliver(() =>
        {
            bool ok = false;
            if (!refused)
            {
                try
                {
                    LeaderboardStore.Report(boardId, playerId, name, score);
                    ok = true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error("Games services: the score could not be stored: " + e.Message);
                }
            }
            callback?.Invoke(ok);
        });
    }

    public Leaderboard CreateLeaderboard() => new(this);

    internal void LoadScores(Leaderboard query, Action<bool, List<LeaderboardEntry>, LeaderboardEntry?> answer)
    {
        bool refused = !IsAuthenticated || Script.TakeScoreFailure(reports: false);
        var boardId = query.id;
        var filter = query.UserFilter.ToList();
        var me = LocalUserId;
        Deliver(() =>
        {
            if (refused) { answer(false, [], null); return; }
            List<LeaderboardEntry> entries;
            try { entries = LeaderboardStore.Entries(boardId); }
            catch (IOException) { answer(false, [], null); return; }
            if (filter.Count > 0) entries = entries.FindAll(e => filter.Contains(e.PlayerId));
            answer(true, entries, entries.Find(e => e.PlayerId == me));
        });
    }

    /// <summary>Opens the overlay of the board, best first, with the player's own row marked.</summary>
    public void ShowLeaderboardUI(string boardId)
    {
        if (!IsAuthenticated) return;
        List<LeaderboardEntry> entries;
        try { entries = LeaderboardStore.Entries(boardId); }
        catch (IOException e)
        {
            Log.Error("Games services: the leaderboard cannot be shown: " + e.Message);
            return;
        }
        LeaderboardOverlay.Show(entries, LocalUserId);
    }

    /// <summary>Signs the player in without any prompt; the callback gets the outcome.</summary>
    public void Authenticate(Action<SignInStatus>? callback)
    {
        var result = Script.SignInResult;
        Deliver(() =>
        {
            IsAuthenticated = result == SignInStatus.Success;
            callback?.Invoke(result);
        });
    }

    public void SignOut() => IsAuthenticated = false;

    internal int PendingCount => _answers.PendingCount;

    internal void Deliver(Action answer) => _answers.Add(answer, Script.DelayFrames);

    internal void DeliverAll() => _answers.DeliverAll();
}
