/*
 * Draws the leaderboard window from a list that must arrive sorted, because a row's rank is its
 * index plus one. Show closes the window already open under the object name, builds the panel,
 * picks the indices to draw and stacks one row for each. No state is kept here: StandInUi finds
 * the window by its name.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Color = Pibo.Engine.Color;

namespace Pibo.Sdks.GamesServices;

/// <summary>
/// The games service's own leaderboard window: the best scores first, the player's row marked (and added
/// below the list when it is not among the top rows), and a close button. One window at a time.
/// </summary>
public static class LeaderboardOverlay
{
    public const string ObjectName = "_GamesServicesLeaderboard";
    public const int TopRows = 10;
    private const float RowHeight = 96;

    public static bool IsShowing => StandInUi.IsOpen(ObjectName);

    public static void Close() => StandInUi.Close(ObjectName);

    internal static void Show(List<LeaderboardEntry> bestFirst, string localPlayerId)
    {
        Close();
        var (_, panel) = StandInUi.Overlay(ObjectName, new Vector2(920, 1500));
        StandInUi.Label(panel, "Title", StandInUi.Text("leaderboard.title", "Leaderboard"), new Vector2(0, 650), new Vector2(700, 120), 64, StandInUi.Ink);
        StandInUi.CloseButton(panel, new Vector2(380, 650), Close);

        // FindIndex gives -1 for a player without an entry; no row is then marked or added.
        int mine = bestFirst.FindIndex(e => e.PlayerId == localPlayerId);
        var shown = new List<int>();
        for (int i = 0; i < bestFirst.Count && i < TopRows; i++) shown.Add(i);
        // A player at index 14 gets an eleventh row, directly under index 9, still showing rank
        // 15.
        if (mine >= TopRows) shown.Add(mine);

        // Rows step down by 96 and are 86 high, which leaves a gap of 10: 520, 424, 328 and so on.
        float y = 520;
        foreach (var index in shown)
        {
            var entry = bestFirst[index];
            bool own = index == mine;
            var row = StandInUi.Box(panel, own ? "OwnRow" : "Row" + (index + 1), new Vector2(0, y), new Vector2(840, RowHeight - 10),
                own ? StandInUi.Highlight : Color.Hex("F8F9FA"), 20);
            var ink = own ? StandInUi.Accent : StandInUi.Ink;
            StandInUi.Label(row, "Rank", (index + 1).ToString(CultureInfo.CurrentCulture), new Vector2(-350, 0), new Vector2(100, 80), 40, ink);
            StandInUi.Label(row, "Name", entry.Name, new Vector2(-60, 0), new Vector2(460, 80), 40, ink, TextAnchor.MiddleLeft);
            StandInUi.Label(row, "Score", entry.Score.ToString("N0", CultureInfo.CurrentCulture), new Vector2(280, 0), new Vector2(240, 80), 40, ink, TextAnchor.MiddleRight);
            y -= RowHeight;
        }
    }
}
