/*
 * Exercises the small record file that spares a game's start from opening the database. Helpers
 * that open at once write a history and leave the record beside it; then a helper made with
 * openNow false answers the two start reads, and the log shows whether it had to open the
 * database. The record is also altered, outdated or forged between those steps, to show when it is
 * passed over and that it is written again. Each helper is disposed before the files are changed
 * or the next start is played.
 */
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// A helper made to open the database when first needed answers a game's start reads (today's best, the
/// latest average) from the record beside the file, with the answers the database itself gives; a record
/// that is missing, damaged or out of step is not used.
/// </summary>
public sealed class StatisticsStartRecordTests : IDisposable
{
    /// <summary>
    /// Start of the line that an opening logs; finding it in the log is how the tests know that the
    /// database was opened.
    /// </summary>
    private const string Opened = "Final PATH: ";

    private readonly StatisticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string RecordPath => _f.DatabasePath + SQLiteHelper.StartRecord.Suffix;

    private bool DatabaseOpened => _f.Engine.LogLines.Lines.Any(l => l.Message.StartsWith(Opened, StringComparison.Ordinal));

    private IEnumerable<string> LogMessages => _f.Engine.LogLines.Lines.Select(l => l.Message);

    private SQLiteHelper OpenWhenNeeded()
    {
        // Cleared so that DatabaseOpened speaks only of the new helper and not of those that wrote
        // the history.
        _f.Engine.LogLines.Clear();
        return new SQLiteHelper(StatisticsFixture.DatabaseName, openNow: false);
    }

    /// <summary>Today's best and the latest average as the database answers them, by a helper that opens it.</summary>
    private (long Best, long Average) DatabaseAnswers()
    {
        using var db = new SQLiteHelper(StatisticsFixture.DatabaseName);
        return (db.GetTodayBestScore(), db.GetAverageOfLatestMatch(10));
    }

    private void WriteGames(params (int DaysFromToday, int Score)[] games)
    {
        // Disposed on return, so the database and its record are complete on disk before a test
        // reads or changes them.
        using var db = new SQLiteHelper(StatisticsFixture.DatabaseName);
        foreach (var (days, score) in games) db.AddGameData(_f.Now.AddDays(days), score, lineClear: 2, specialBlockClear: 0, comboTimes: 1);
    }

    /// <summary>
    /// Averages drop the fraction: 1560 / 4 = 390, and 125 / 2 = 62.5 gives 62. Of the twelve games
    /// only the latest ten count, 30 to 120, which average 75. In the last case the latest game
    /// lies two days after the clock's today, so the record cannot tell today's best, 70, and the
    /// database must open.
    /// </summary>
    public static TheoryData<string, (int, int)[], long, long, bool> Histories => new()
    {
        // name, games (days from today, score), today's best, average of the latest ten, whether the database must open
        { "a first run", Array.Empty<(int, int)>(), -1, 0, false },
        { "today's games", new[] { (-1, 900), (0, 120), (0, 340), (0, 200) }, 340, 390, false },
        { "only earlier days", new[] { (-3, 50), (-1, 75) }, -1, 62, false },
        { "a game of score 0 today stores no score", new[] { (-1, 30), (0, 0) }, -1, 30, false },
        { "more games than the average takes", Enumerable.Range(1, 12).Select(i => (0, i * 10)).ToArray(), 120, 75, false },
        { "the clock moved back behind the latest game", new[] { (0, 70), (2, 500) }, 70, 285, true },
    };

    [Theory]
    [MemberData(nameof(Histories))]
    public void The_start_reads_give_the_database_s_answers_and_open_it_only_when_the_record_cannot_tell(
        string history, (int, int)[] games, long best, long average, bool opens)
    {
        if (games.Length > 0) WriteGames(games);
        // On a first run the database is not asked, because asking would create the file and the
        // start would no longer be a first run.
        Assert.Equal((best, average), games.Length > 0 ? DatabaseAnswers() : (-1, 0));

        using var db = OpenWhenNeeded();
        Assert.Equal(best, db.GetTodayBestScore());
        Assert.Equal(average, db.GetAverageOfLatestMatch(10));

        Assert.True(opens == DatabaseOpened, history + ": " + string.Join(" | ", LogMessages));
        // Even when the database has to open because of the clock, the record itself is sound and
        // must not be reported as faulty.
        Assert.DoesNotContain(LogMessages, m => m.Contains("start record", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_opens_the_database_and_keeps_the_record_in_step_for_the_next_start()
    {
        WriteGames((0, 100));
        using (var db = OpenWhenNeeded())
        {
            Assert.Equal(100, db.GetTodayBestScore());
            Assert.False(DatabaseOpened);
            // A write cannot be served by the record, so this is what opens the database.
            db.AddGameData(_f.Now, 250, 1, 1, 1);
            Assert.True(DatabaseOpened);
            // Once open, the database answers, including what the record does not keep.
            Assert.Equal(250, db.GetTodayBestScore());
            // (100 + 250) / 2 = 175. The record read at the start still said 100, so these answers
            // must come from the database.
            Assert.Equal(175, db.GetAverageOfLatestMatch(10));
            Assert.Equal(350, db.GetLifeTimeScore());
            // A later write through the open helper must reach the record too: the next start
            // expects 400 as best and (100 + 250 + 400) / 3 = 250 as average.
            db.AddScore(_f.Now, 400);
        }

        using var next = OpenWhenNeeded();
        Assert.Equal((400L, 250L), (next.GetTodayBestScore(), next.GetAverageOfLatestMatch(10)));
        Assert.False(DatabaseOpened);
        // An average over another count than the record keeps asks the database.
        Assert.Equal(325, next.GetAverageOfLatestMatch(2));
        Assert.True(DatabaseOpened);
    }

    private const string Damaged = "SQLiteHelper: the start record is damaged; the database answers";
    private const string OutOfStep = "SQLiteHelper: the start record is out of step with the database; the database answers";

    /// <summary>
    /// The intact history has 300, 90 and 480, which average 290. The planted 990 makes it 1860 / 4
    /// = 465, and a deleted database answers as an empty one, with -1 and 0.
    /// </summary>
    public static TheoryData<string, string, long, long> Faults => new()
    {
        // fault, log line, today's best and latest average the database gives after it
        { "missing", "SQLiteHelper: no start record; the database answers", 480, 290 },
        { "a figure altered", Damaged, 480, 290 },
        { "cut short", Damaged, 480, 290 },
        { "another format", Damaged, 480, 290 },
        { "the database written behind it", OutOfStep, 990, 465 },
        { "an older record put back", OutOfStep, 480, 290 },
        { "a journal left by a cut-short write", OutOfStep, 480, 290 },
        { "the database gone", OutOfStep, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_record_that_cannot_be_trusted_leaves_the_answers_to_the_database_with_a_log_line_and_is_written_again(
        string fault, string line, long best, long average)
    {
        WriteGames((0, 300), (-1, 90));
        // Kept from before the last game: well formed, but describing an earlier state of the
        // database.
        string older = File.ReadAllText(RecordPath);
        WriteGames((0, 480));
        string record = File.ReadAllText(RecordPath);
        string journal = _f.DatabasePath + "-journal";
        switch (fault)
        {
            case "missing": File.Delete(RecordPath); break;
            // Changes one figure and keeps the layout, so only a check over the content can
            // notice. The search relies on the figure standing between blanks in the record.
            case "a figure altered": File.WriteAllText(RecordPath, record.Replace(" 480 ", " 980 ", StringComparison.Ordinal)); break;
            case "cut short": File.WriteAllText(RecordPath, record[..(record.Length / 2)]); break;
            case "another format": File.WriteAllText(RecordPath, "{\"best\": 980}\n"); break;
            // Written through a separate connection, which leaves the record as it was.
            case "the database written behind it": _f.PlantTodaysScore(990); break;
            case "an older record put back": File.WriteAllText(RecordPath, older); break;
            // An empty journal is enough: its presence alone makes the record count as out of
            // step, while SQLite has nothing to roll back, so the answers stay the same.
            case "a journal left by a cut-short write": File.WriteAllText(journal, ""); break;
            case "the database gone": File.Delete(_f.DatabasePath); break;
        }

        using (var db = OpenWhenNeeded())
        {
            Assert.Equal((best, average), (db.GetTodayBestScore(), db.GetAverageOfLatestMatch(10)));
            Assert.True(DatabaseOpened, fault);
            Assert.Contains(line, LogMessages);
        }
        // Does nothing if the file is not there. A journal still lying there would make the next
        // start distrust the record again.
        File.Delete(journal);

        using var next = OpenWhenNeeded();
        Assert.Equal((best, average), (next.GetTodayBestScore(), next.GetAverageOfLatestMatch(10)));
        // The second start answers without an opening, which shows that the first one replaced the
        // faulty record.
        Assert.False(DatabaseOpened, fault + ": the record was not written again");
    }

    [Fact]
    public void A_record_whose_answers_differ_from_the_database_is_found_when_it_opens_and_written_again()
    {
        WriteGames((0, 300));
        // The database's own stamp with other answers: nothing at the start can tell, the first opening does.
        var forged = new SQLiteHelper.StartRecord((_f.Now.Year, _f.Now.Month, _f.Now.Day), best: 999, average: 999);
        // ToText is given the database path so that the record carries the stamp of the file as it
        // is now.
        File.WriteAllText(RecordPath, forged.ToText(_f.DatabasePath));

        using (var db = OpenWhenNeeded())
        {
            // The forged 999 comes back, which shows that the start relied on the record and did
            // not open the database.
            Assert.Equal(999, db.GetTodayBestScore());
            // The lifetime total is not in the record, so this read opens the database, and the
            // opening compares the two and corrects the record.
            Assert.Equal(300, db.GetLifeTimeScore());
            Assert.Contains("SQLiteHelper: the start record was out of step with the database; written again", LogMessages);
        }

        using var next = OpenWhenNeeded();
        Assert.Equal((300L, 300L), (next.GetTodayBestScore(), next.GetAverageOfLatestMatch(10)));
        Assert.False(DatabaseOpened);
    }

    public static TheoryData<string> Unkept => new() { "a value stored as text", "a date stored as text", "an unopenable database" };

    [Theory]
    [MemberData(nameof(Unkept))]
    public void A_history_the_record_cannot_hold_is_answered_by_the_database_at_every_start(string history)
    {
        WriteGames((0, 300));
        if (history == "a value stored as text") _f.PlantTodaysScore("9 lives");
        else if (history == "a date stored as text") _f.Execute("INSERT INTO Score (Day, Month, Year, Value) VALUES ('x', 3, 2027, 5)");
        else
        {
            // A folder takes the file's place, which no helper can open.
            File.Delete(_f.DatabasePath);
            Directory.CreateDirectory(_f.DatabasePath);
        }
        // Asked after the history was changed, so that a helper has met it before the start below.
        // The expected log line is therefore that the record does not hold this history, not that
        // it is out of step.
        var expected = DatabaseAnswers();

        using var db = OpenWhenNeeded();
        Assert.Equal(expected, (db.GetTodayBestScore(), db.GetAverageOfLatestMatch(10)));
        // An unopenable database never logs the path line, so that case is exempt from the check.
        Assert.True(DatabaseOpened || history == "an unopenable database", history);
        Assert.Contains("SQLiteHelper: the start record does not hold this history; the database answers", LogMessages);
    }
}
