/*
 * Checks the statistics database through real files: how finished games are stored, how a new,
 * older, damaged or unopenable file is treated, and how values of foreign types are answered.
 * Tests open helpers through a fixture whose clock stands at 15 March 2027, 18:00, and look at the
 * stored rows and tables through a separate connection, so the helper does not vouch for itself.
 * Files are prepared or damaged before the helper under test is made, because opening is when
 * tables are added and damage is found. Log lines are part of the expected result, so some tests
 * clear the log after their preparation.
 */
using System.Text;
using Microsoft.Data.Sqlite;
using Pibo.Engine;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public sealed class StatisticsDatabaseTests : IDisposable
{
    /// <summary>
    /// Kept in alphabetical order, because TableNames sorts by name and the comparisons go element
    /// by element.
    /// </summary>
    private static readonly string[] AllTables = { "ComboTime", "LineClear", "Score", "SpecialBlockClear" };

    private readonly StatisticsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Evaluated anew at each use, so after a Clear it gives only the lines logged since.
    /// </summary>
    private IEnumerable<string> LogMessages => _f.Engine.LogLines.Lines.Select(l => l.Message);

    [Fact]
    public void A_finished_game_stores_one_row_per_value_other_than_zero_in_a_file_another_program_can_read()
    {
        var db = _f.Open();
        var end = new DateTime(2027, 3, 9, 21, 30, 0, DateTimeKind.Local);

        // The stored date comes from the end time passed in: the rows below carry 9 and 10 March,
        // although the fixture's clock stands at the 15th.
        db.AddGameData(end, score: 120, lineClear: 3, specialBlockClear: 0, comboTimes: 1);
        db.AddGameData(end.AddDays(1), score: 80, lineClear: 0, specialBlockClear: 2, comboTimes: 0);

        // The cast to object in the first tuple gives the array the element type that Rows
        // returns; SQLite integers come back as boxed longs, so the numbers must be longs too.
        Assert.Equal(new[] { (1L, 9L, 3L, 2027L, (object)120L), (2L, 10L, 3L, 2027L, 80L) }, _f.Rows("Score"));
        Assert.Equal(new[] { (1L, 9L, 3L, 2027L, (object)3L) }, _f.Rows("LineClear"));
        // Ids count per table: the second game left the first row here, so its Id is 1, while its
        // score has Id 2. The first game's 0 left no row.
        Assert.Equal(new[] { (1L, 10L, 3L, 2027L, (object)2L) }, _f.Rows("SpecialBlockClear"));
        Assert.Equal(new[] { (1L, 9L, 3L, 2027L, (object)1L) }, _f.Rows("ComboTime"));
    }

    [Fact]
    public void Every_table_has_the_five_integer_columns_with_an_auto_increment_id()
    {
        _f.Open();
        Assert.Equal(AllTables, _f.TableNames());

        using var connection = _f.OpenSeparately();
        foreach (var table in AllTables)
        {
            using var info = connection.CreateCommand();
            // The pk column is 1 for the primary key and 0 for the rest, and cid is the order in
            // which the columns were declared.
            info.CommandText = $"SELECT name, type, pk FROM pragma_table_info('{table}') ORDER BY cid";
            using var reader = info.ExecuteReader();
            var columns = new List<(string, string, long)>();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetString(1).ToLowerInvariant(), reader.GetInt64(2)));
            Assert.Equal(new[] { ("Id", "integer", 1L), ("Day", "integer", 0L), ("Month", "integer", 0L), ("Year", "integer", 0L), ("Value", "integer", 0L) }, columns);

            // The column list does not tell whether a key is AUTOINCREMENT, so the stored CREATE
            // statement is searched for the word.
            using var sql = connection.CreateCommand();
            sql.CommandText = $"SELECT sql FROM sqlite_master WHERE name = '{table}'";
            Assert.Contains("AUTOINCREMENT", (string)sql.ExecuteScalar()!, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_first_run_creates_the_file_and_a_later_run_keeps_its_rows()
    {
        var first = _f.Open();
        first.AddScore(_f.Now, 250);
        // Closed before the second opening, as it would be between two runs of the game.
        first.Dispose();
        Assert.Equal(new[] { "Database not in Persistent path", "Database written", "Final PATH: " + _f.Engine.DataPath + "/db.db" }, LogMessages);

        _f.Engine.LogLines.Clear();
        var second = _f.Open();
        // Without the two lines about a missing and a written file, the log shows that the second
        // opening found the existing one.
        Assert.Equal(new[] { "Final PATH: " + _f.Engine.DataPath + "/db.db" }, LogMessages);
        Assert.Equal(250, second.GetLifeTimeScore());
    }

    [Fact]
    public void A_database_from_before_with_only_scores_gains_the_missing_tables_and_keeps_its_rows()
    {
        // The old table has the same five columns as today's, which sets this case apart from the
        // damaged one below, where a Score table lacks the date columns and the whole file is
        // replaced.
        _f.Execute("CREATE TABLE Score (Id integer PRIMARY KEY AUTOINCREMENT NOT NULL, Day integer, Month integer, Year integer, Value integer);"
            + "INSERT INTO Score (Day, Month, Year, Value) VALUES (1, 1, 2020, 42)");

        var db = _f.Open();

        Assert.Equal(AllTables, _f.TableNames());
        Assert.Equal(42, db.GetLifeTimeScore());
    }

    [Fact]
    public void An_unopenable_database_gives_the_answers_of_an_empty_history_and_drops_writes_with_a_log_line()
    {
        // A folder where the file should be: nothing can open it, and it must survive untouched.
        Directory.CreateDirectory(_f.DatabasePath);

        // The constructor must not throw here; the helper stays usable without a connection.
        var db = _f.Open();
        db.AddGameData(_f.Now, score: 120, lineClear: 3, specialBlockClear: 0, comboTimes: 1);

        StatisticsFixture.AssertEmptyHistory(db);
        // The charts are still labelled from the clock: the week ends on 15 March, the months run
        // from September to March, and the years end with 2027.
        Assert.Equal(new[] { 9, 10, 11, 12, 13, 14, 15 }, db.GetWeeklyScore(out _, out _).Select(p => p.Date));
        Assert.Equal(new[] { 9, 10, 11, 12, 1, 2, 3 }, db.Get7MonthScore(out _).Select(p => p.Date));
        Assert.Equal(new[] { 2025, 2026, 2027 }, db.Get3YearScore(out _).Select(p => p.Date));

        // Many calls follow the failed opening, yet the exception is logged once; the later calls
        // log only that there is no connection.
        Assert.Single(LogMessages, m => m.Contains(" - Db exception: ", StringComparison.Ordinal));
        foreach (var table in new[] { "LineClear", "ComboTime", "Score" })
            Assert.Contains("Failed Add" + table + ". Error: InvalidOperationException: Connection didn't create.", LogMessages);
        // The special block count was 0, so no write was tried and none could fail.
        Assert.DoesNotContain(LogMessages, m => m.Contains("Failed AddSpecialBlockClear", StringComparison.Ordinal));
        Assert.Contains(LogMessages, m => m.EndsWith(" - Failed GetAverageOfLatestMatch. Error: Connection didn't create.", StringComparison.Ordinal));
        Assert.Contains(LogMessages, m => m.EndsWith(" - Failed GetTodayBestScore. Error: Connection didn't create.", StringComparison.Ordinal));
        // A folder must not be moved aside as a damaged file is.
        Assert.True(Directory.Exists(_f.DatabasePath));
    }

    /// <summary>
    /// Each name selects a branch in the test below, and also tells the cases apart in the test
    /// results. A name matching no branch would fall through to the damaged page.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "not a database", "damaged page", "opens read-only", "unknown schema format", "a table without the game's columns",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_a_log_line_and_a_fresh_database_takes_its_place(string damage)
    {
        if (damage == "not a database")
        {
            // The 32 characters repeated 128 times make 4096 bytes, so the file has a plausible
            // size but not the header that an SQLite file starts with.
            File.WriteAllBytes(_f.DatabasePath, Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("these are not the rows you seek ", 128))));
        }
        else if (damage == "a table without the game's columns")
        {
            // This is a sound SQLite file, but its Score table lacks Day, Month and Year. Adding
            // missing tables would not make it usable, so it counts as damaged.
            _f.Execute("CREATE TABLE Score (Id integer PRIMARY KEY AUTOINCREMENT NOT NULL, Value integer); INSERT INTO Score (Value) VALUES (5)");
        }
        else if (damage is "opens read-only" or "unknown schema format")
        {
            // A valid database is made and closed first, so that one header byte is the only thing
            // wrong with it. SQLite treats a write format above 2 as read-only and refuses a
            // schema format above 4.
            _f.Open().Dispose();
            var bytes = File.ReadAllBytes(_f.DatabasePath);
            // The header's write format (byte 18) and the low byte of its schema format number (byte 47).
            if (damage == "opens read-only") bytes[18] = 3;
            else bytes[47] = 9;
            File.WriteAllBytes(_f.DatabasePath, bytes);
        }
        else
        {
            var old = _f.Open();
            for (int i = 1; i <= 400; i++) old.AddScore(_f.Now, i);
            old.Dispose();
            var bytes = File.ReadAllBytes(_f.DatabasePath);
            // With pages of 4096 bytes, the fill begins in the second page just after its first 8
            // bytes and covers 2048 bytes. The file header in the first page stays valid, so the
            // damage has to be found further in.
            Array.Fill(bytes, (byte)0xA5, 4096 + 8, 2048);
            File.WriteAllBytes(_f.DatabasePath, bytes);
        }
        // Taken before the helper touches the file, to prove below that the copy set aside is the
        // same byte for byte.
        var damaged = File.ReadAllBytes(_f.DatabasePath);
        // Some cases opened a helper to build the damaged file; its lines must not count in the
        // checks below.
        _f.Engine.LogLines.Clear();

        var db = _f.Open();
        db.AddScore(_f.Now, 70);

        // The suffix is the fixture's clock as year, month, day, hour, minute and second: 15 March
        // 2027, 18:00:00.
        var aside = _f.DatabasePath + ".damaged-20270315180000";
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(LogMessages, m => m.Contains("SQLiteHelper: the database file is damaged (", StringComparison.Ordinal)
            && m.EndsWith("moved it aside to db.db.damaged-20270315180000 and started a fresh one", StringComparison.Ordinal));
        // Damage is handled by replacing the file, so it must not leave the line that an
        // unopenable database leaves.
        Assert.DoesNotContain(LogMessages, m => m.Contains("Db exception", StringComparison.Ordinal));
        // Only the new score counts. In the damaged page case the old rows 1 to 400 would have
        // added 80200.
        Assert.Equal(70, db.GetLifeTimeScore());
        Assert.Equal(AllTables, _f.TableNames());
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_set_aside()
    {
        // Takes the name that the fixture's fixed clock will produce, so the helper meets a
        // collision.
        File.WriteAllText(_f.DatabasePath + ".damaged-20270315180000", "the first");
        File.WriteAllText(_f.DatabasePath, string.Concat(Enumerable.Repeat("the second damaged database file ", 64)));

        _f.Open();

        Assert.Equal("the first", File.ReadAllText(_f.DatabasePath + ".damaged-20270315180000"));
        // The second file gets the same time with "-2" added.
        Assert.StartsWith("the second", File.ReadAllText(_f.DatabasePath + ".damaged-20270315180000-2"));
    }

    [Fact]
    public void A_score_table_removed_behind_the_game_gives_empty_answers_until_the_next_score_recreates_it()
    {
        var db = _f.Open();
        db.AddScore(_f.Now, 30);
        // Dropped through another connection while the helper still holds its own open, so its
        // next query meets a missing table.
        _f.Execute("DROP TABLE Score");

        // A failed query gives the same answers as an empty history: -1 for the best and 0 for the
        // average. Only the log tells them apart.
        Assert.Equal(-1, db.GetTodayBestScore());
        Assert.Equal(0, db.GetAverageOfLatestMatch(10));
        Assert.Equal(7, db.GetWeeklyScore(out _, out long games).Count);
        Assert.Equal(0, games);
        Assert.Contains(LogMessages, m => m.Contains(" - Failed GetTodayBestScore. Error: Microsoft.Data.Sqlite.SqliteException", StringComparison.Ordinal));

        db.AddScore(_f.Now, 55);
        Assert.Equal(55, db.GetTodayBestScore());
    }

    // Values another program stored with other types: sums over them come back as real numbers, rounded to the
    // nearest whole one (halves to even); a day's best that is text cannot be a number, so the day has none.
    public static TheoryData<string, object[], long, long, long> ForeignValues => new()
    {
        { "whole numbers", new object[] { 40L, 2L }, 42, 40, 21 },
        { "a real number", new object[] { 3.5, 1L }, 4, 4, 2 },
        { "a half rounded to even", new object[] { 2.5, 0.0 }, 2, 2, 1 },
        { "text that reads as a number", new object[] { "7", 2L }, 9, 7, 4 },
        { "text after a number", new object[] { "9 lives", 2L }, 11, -1, 5 },
    };

    /// <summary>
    /// The totals round, while the average drops its fraction: "9 lives" and 2 sum to 11, because
    /// SQLite reads the leading 9, and 11 / 2 = 5.5 gives 5. Text sorts above numbers in SQLite, so
    /// "9 lives" is the day's maximum, and as it is no number the best is -1. The text "7" becomes
    /// the number 7 when stored in an integer column.
    /// </summary>
    [Theory]
    [MemberData(nameof(ForeignValues))]
    public void Answers_over_values_stored_with_other_types_convert_them_as_the_game_always_has(string values, object[] stored, long lifetime, long best, long average)
    {
        var db = _f.Open();
        foreach (var value in stored) _f.PlantTodaysScore(value);

        // The case name is passed as the message, so a failure says which values caused it.
        Assert.True((lifetime, best, average) == (db.GetLifeTimeScore(), db.GetTodayBestScore(), db.GetAverageOfLatestMatch(10)), values);
        Assert.Equal(lifetime, db.GetTodayTotalScore());
        // The last point of the week is today, the only day with rows, so it equals the week's
        // total. The game count is the number of rows, whatever their type.
        Assert.Equal(lifetime, db.GetWeeklyScore(out long week, out long games)[^1].Score);
        Assert.Equal((lifetime, stored.LongLength), (week, games));
    }

    [Fact]
    public void Stored_text_that_reads_as_sql_stays_data_and_never_alters_a_statement()
    {
        var db = _f.Open();
        const string hostile = "1); DROP TABLE Score; --";
        // Planted as a bound parameter, so the text reaches the table exactly as written.
        _f.PlantTodaysScore(hostile);

        // The write and the reads below work over the planted row; had any of them built SQL from
        // its text, the Score table could be gone or altered.
        db.AddGameData(_f.Now, score: 9, lineClear: 1, specialBlockClear: 1, comboTimes: 1);
        db.GetTodayBestScore();
        db.GetAverageOfLatestMatch(10);
        db.GetWeeklyScore(out _, out long games);
        db.Get7MonthScore(out _);
        db.Get3YearScore(out _);

        Assert.Equal(2, games);
        Assert.Equal(AllTables, _f.TableNames());
        // Both rows are there, in order of Id, with the text unchanged.
        Assert.Equal(new object[] { hostile, 9L }, _f.Rows("Score").Select(r => r.Value));
    }

    [Theory]
    [InlineData(typeof(SQLiteHelper.Score), "[Score: Id=4, Day=9,  Month=3, Year=2027], Value=120")]
    [InlineData(typeof(SQLiteHelper.LineClear), "[LineClear: Id=4, Day=9,  Month=3, Year=2027], Value=120")]
    [InlineData(typeof(SQLiteHelper.SpecialBlockClear), "[SpecialBlockClear: Id=4, Day=9,  Month=3, Year=2027], Value=120")]
    [InlineData(typeof(SQLiteHelper.ComboTime), "[ComboTime: Id=4, Day=9,  Month=3, Year=2027], Value=120")]
    public void Each_record_has_its_diagnostic_text(Type recordType, string text)
    {
        // Needs a parameterless constructor on each record type; the fields are then set through
        // the shared base. The expected texts include the two blanks after the day.
        var record = (SQLiteHelper.Record)Activator.CreateInstance(recordType)!;
        record.Id = 4; record.Day = 9; record.Month = 3; record.Year = 2027; record.Value = 120;
        Assert.Equal(text, record.ToString());
    }
}
