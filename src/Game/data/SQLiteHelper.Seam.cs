using Pibo.Engine;

namespace Utils;

// Seam: the statistics database as the board uses it, kept in memory until the SQLite helper lands.
public sealed class SQLiteHelper : IDisposable
{
    /// <summary>One finished game as the four tables would hold it.</summary>
    public sealed record GameRow(DateTime Date, int Score, int LineClear, int SpecialBlockClear, int ComboTimes);

    private readonly List<GameRow> _games = new();

    public SQLiteHelper(string databaseName) { }

    public IReadOnlyList<GameRow> Games => _games;

    public void AddGameData(DateTime date, int score, int lineClear, int specialBlockClear, int comboTimes) =>
        _games.Add(new GameRow(date, score, lineClear, specialBlockClear, comboTimes));

    /// <summary>Today's best score, −1 when no game was recorded today.</summary>
    public long GetTodayBestScore()
    {
        long best = -1;
        var today = WallClock.Now.Date;
        foreach (var g in _games)
            if (g.Date.Date == today && g.Score != 0 && g.Score > best) best = g.Score;
        return best;
    }

    public void Dispose() { }
}
