/*
 * Names the period a leaderboard query carries, AllTime unless set otherwise.
 */
namespace Pibo.Sdks.GamesServices;

public enum LeaderboardTimeScope { Today, Week, AllTime }
