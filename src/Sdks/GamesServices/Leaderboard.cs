namespace Pibo.Sdks.GamesServices;

/// <summary>
/// A query of one board, made by <see cref="GamesServicesClient.CreateLeaderboard"/>: set the board id, the
/// players to read and the time scope, then load. The desktop keeps best scores of all time only, so every
/// scope reads the same entries.
/// </summary>
public sealed class Leaderboard
{
    private readonly GamesServicesClient _client;

    internal Leaderboard(GamesServicesClient client) => _client = client;

    public string id { get; set; } = "";
    public LeaderboardTimeScope timeScope { get; set; } = LeaderboardTimeScope.AllTime;
    public IReadOnlyList<string> UserFilter { get; private set; } = [];
    public bool loading { get; private set; }
    /// <summary>The signed-in player's entry after a successful load; null before, or when the player has none.</summary>
    public LeaderboardEntry? localUserScore { get; private set; }
    /// <summary>The entries read by the last successful load, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> scores { get; private set; } = [];

    public void SetUserFilter(params string[] userIds) => UserFilter = userIds.ToArray();

    /// <summary>Reads the board; the callback is told whether that worked.</summary>
    public void LoadScores(Action<bool> callback)
    {
        loading = true;
        _client.LoadScores(this, (ok, entries, mine) =>
        {
            loading = false;
            if (ok)
            {
                scores = entries;
                localUserScore = mine;
            }
            callback(ok);
        });
    }
}
