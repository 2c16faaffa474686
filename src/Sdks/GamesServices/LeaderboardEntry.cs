namespace Pibo.Sdks.GamesServices;

/// <summary>One player's best score on a board.</summary>
public sealed class LeaderboardEntry
{
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public long Score { get; set; }
    public DateTime Date { get; set; }
}
