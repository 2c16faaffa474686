/*
 * Keeps the best scores of all boards in one JSON file and holds nothing in memory between calls.
 * Entries and Report both start from Load, which reads the file afresh and replaces null lists and
 * null entries, so the code after it can rely on real objects. Report changes the loaded boards
 * and writes the whole file back, while Entries only sorts a copy. Boards converts between the
 * file's JSON and the dictionary of entries.
 */
using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>
/// Every board as one file, "cloud/leaderboard.json": per board id the players' best scores. A report
/// replaces a player's entry only when it is better. An unreadable file is moved aside and the boards start empty.
/// </summary>
internal static class LeaderboardStore
{
    public const string FileName = "leaderboard.json";

    internal sealed class Boards
    {
        public Dictionary<string, List<LeaderboardEntry>> Board { get; set; } = new(StringComparer.Ordinal);

        public JsonMap ToJson()
        {
            var board = new JsonMap();
            // Null lists and null entries are written as JSON null instead of failing here.
            foreach (var (id, entries) in Board)
                board[id] = entries is null ? JsonItem.Null() : new JsonList(entries.Select(e => e is null ? null : new JsonMap
                {
                    [nameof(e.PlayerId)] = e.PlayerId, [nameof(e.Name)] = e.Name, [nameof(e.Score)] = e.Score, [nameof(e.Date)] = e.Date,
                }));
            return new JsonMap { [nameof(Board)] = board };
        }

        public static Boards Read(JsonMap o) => new()
        {
            Board = StandInFiles.Field(o, nameof(Board), new(StringComparer.Ordinal), t =>
            {
                var board = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
                // A null board stays null at this point and is turned into an empty list by
                // Normalised; a value that is not an object raises.
                foreach (var (id, list) in t as JsonMap ?? throw new InvalidOperationException("the boards are not an object"))
                    board[id] = JsonText.IsNull(list) ? null! : StandInFiles.List(list!, ReadEntry);
                return board;
            }),
        };

        private static LeaderboardEntry ReadEntry(JsonMap o) => new()
        {
            PlayerId = StandInFiles.Field(o, nameof(LeaderboardEntry.PlayerId), "", StandInFiles.Text),
            Name = StandInFiles.Field(o, nameof(LeaderboardEntry.Name), "", StandInFiles.Text),
            Score = StandInFiles.Field(o, nameof(LeaderboardEntry.Score), 0L, JsonText.Long),
            Date = StandInFiles.Field(o, nameof(LeaderboardEntry.Date), default, JsonText.ReadTime),
        };
    }

    public static string PathOf => Path.Combine(Application.persistentDataPath, SavedGameStore.FolderName, FileName);

    /// <summary>The board's entries, best first (earlier reports first among equals).</summary>
    public static List<LeaderboardEntry> Entries(string boardId)
    {
        var list = Load().Board.TryGetValue(boardId, out var entries) ? new List<LeaderboardEntry>(entries) : new List<LeaderboardEntry>();
        // Higher scores come first; for two scores of 500, the one with the earlier date ranks
        // higher.
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
        return list;
    }

    /// <summary>Keeps the score when it beats the player's entry; true when the board changed.</summary>
    public static bool Report(string boardId, string playerId, string name, long score)
    {
        var boards = Load();
        if (!boards.Board.TryGetValue(boardId, out var entries)) boards.Board[boardId] = entries = new List<LeaderboardEntry>();
        var mine = entries.Find(e => e.PlayerId == playerId);
        // With 500 stored, a report of 500 or 450 returns here without a write, so the old name
        // and date stay too; 501 replaces all three.
        if (mine is not null && mine.Score >= score) return false;
        if (mine is null) entries.Add(mine = new LeaderboardEntry { PlayerId = playerId });
        mine.Name = name;
        mine.Score = score;
        mine.Date = WallClock.Now;
        StandInFiles.Write(PathOf, boards.ToJson());
        return true;
    }

    /// <summary>
    /// A null result from the read gives empty boards, so a first report needs no existing file.
    /// </summary>
    private static Boards Load() => StandInFiles.Read(PathOf, "Games services: " + FileName, Boards.Read) is { } boards
        ? Normalised(boards)
        : new Boards();

    // A hand-edited file may name a board with no list.
    private static Boards Normalised(Boards boards)
    {
        boards.Board ??= new(StringComparer.Ordinal);
        // The keys are copied first because the loop assigns into the same dictionary.
        foreach (var key in boards.Board.Keys.ToList())
            boards.Board[key] = boards.Board[key]?.FindAll(e => e is not null) ?? new List<LeaderboardEntry>();
        return boards;
    }
}
