using System.Globalization;
using Microsoft.Data.Sqlite;
using Pibo.Engine;

namespace Utils;

/// <summary>
/// The player's history of finished games in a local SQLite file, and the statistics read from it.
/// Every table holds one row per finished game whose value was not 0; rows are never changed or removed.
/// A database that cannot be opened leaves the helper usable: writes are logged and dropped, reads give
/// the answers of an empty history (0, or −1 for the day's best).
/// The game opens it only when something first needs it: loading the database library costs the play screen
/// several megabytes, and a game's start reads only today's best and the latest average. Those two come from
/// a small record beside the file (<see cref="StartRecord"/>), rewritten after every write and checked
/// against the database when it opens; a record that is missing, damaged or out of step is not used.
/// </summary>
public sealed class SQLiteHelper : IDisposable
{
    private const string NoConnection = "Connection didn't create.";
    private const int SqliteError = 1;
    private const int SqliteReadOnly = 8;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private static readonly string[] Columns = { "Id", "Day", "Month", "Year", "Value" };

    private static readonly Table ScoreTable = new(nameof(Score));
    private static readonly Table LineClearTable = new(nameof(LineClear));
    private static readonly Table SpecialBlockClearTable = new(nameof(SpecialBlockClear));
    private static readonly Table ComboTimeTable = new(nameof(ComboTime));
    private static readonly Table[] Tables = { ScoreTable, LineClearTable, SpecialBlockClearTable, ComboTimeTable };

    private const string SumAll = "SELECT COALESCE(SUM(Value), 0) FROM Score";
    private const string InDay = " FROM Score WHERE Day = $day AND Month = $month AND Year = $year";
    private const string SumInDay = "SELECT COALESCE(SUM(Value), 0)" + InDay;
    private const string CountInDay = "SELECT COUNT(*)" + InDay;
    private const string HighestInDay = "SELECT MAX(Value)" + InDay;
    private const string SumInMonth = "SELECT COALESCE(SUM(Value), 0) FROM Score WHERE Month = $month AND Year = $year";
    private const string SumInYear = "SELECT COALESCE(SUM(Value), 0) FROM Score WHERE Year = $year";
    private const string SumAndCountOfLatest =
        "SELECT COALESCE(SUM(Value), 0), COUNT(*) FROM (SELECT Value FROM Score ORDER BY Id DESC LIMIT $matches)";

    private readonly string _path;
    private readonly string _recordPath;
    private SqliteConnection? _connection;
    private bool _opened;
    private bool _recordRead;
    private StartRecord? _record;
    private Task? _warming;

    public SQLiteHelper(string databaseName) : this(databaseName, openNow: true) { }

    /// <summary>With <paramref name="openNow"/> false the database opens at the first call the record cannot answer.</summary>
    public SQLiteHelper(string databaseName, bool openNow)
    {
        _path = Application.persistentDataPath + "/" + databaseName;
        _recordPath = _path + StartRecord.Suffix;
        if (openNow) EnsureOpen();
    }

    /// <summary>
    /// Loads the database library on a worker, so that an opening which follows soon (the end of a game that
    /// is being offered a continue) does not stop its frame for the library's loading. Touches no file.
    /// </summary>
    public void WarmUp()
    {
        if (_opened || _warming is not null) return;
        _warming = Task.Run(WarmLibrary);
    }

    /// <summary>The worker's loading of the library, once <see cref="WarmUp"/> started it.</summary>
    internal Task? Warming => _warming;

    private static void WarmLibrary()
    {
        try
        {
            // The opening's own connection string, so the same code is loaded and compiled.
            using var connection = new SqliteConnection(ConnectionString(":memory:"));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        }
        catch (Exception e)
        {
            // The opening itself reports what is wrong with the library; loading ahead is only a saving.
            Log.Info("SQLiteHelper: the database library could not be loaded ahead (" + e.Message + ")");
        }
    }

    private void EnsureOpen()
    {
        if (_opened) return;
        _opened = true;
        _record = null;
        OpenLogged();
        KeepRecord(checkFirst: true);
    }

    private void OpenLogged()
    {
        try
        {
            bool absent = !File.Exists(_path);
            if (absent) Log.Info("Database not in Persistent path");
            _connection = OpenMovingDamageAside();
            if (absent) Log.Info("Database written");
            Log.Info("Final PATH: " + _path);
        }
        catch (Exception e)
        {
            UserHelper.DebugLog("Db exception: " + e, true);
        }
    }

    /// <summary>Records one finished game; each value goes to its own table and 0 is not stored.</summary>
    public void AddGameData(DateTime date, int score, int lineClear, int specialBlockClear, int comboTimes)
    {
        try
        {
            bool wrote = Add(LineClearTable, date, lineClear);
            wrote |= Add(SpecialBlockClearTable, date, specialBlockClear);
            wrote |= Add(ComboTimeTable, date, comboTimes);
            wrote |= Add(ScoreTable, date, score);
            if (wrote) KeepRecord(checkFirst: false);
        }
        catch (Exception e)
        {
            Log.Error("Failed AddGameData. Error: " + Describe(e));
        }
    }

    public void AddLineClear(DateTime date, int value) => AddKeepingRecord(LineClearTable, date, value);
    public void AddSpecialBlockClear(DateTime date, int value) => AddKeepingRecord(SpecialBlockClearTable, date, value);
    public void AddComboTime(DateTime date, int value) => AddKeepingRecord(ComboTimeTable, date, value);
    public void AddScore(DateTime date, int value) => AddKeepingRecord(ScoreTable, date, value);

    public long GetLifeTimeScore() => Read(nameof(GetLifeTimeScore), 0, () => Scalar(SumAll));

    public long GetTodayTotalScore() => Read(nameof(GetTodayTotalScore), 0, () => getTotalScoreInDay(WallClock.Now));

    /// <summary>The best score of today's games, or −1 when none is recorded.</summary>
    public long GetTodayBestScore() =>
        FromRecord(r => r.BestOn(WallClock.Now))
        ?? Read(nameof(GetTodayBestScore), -1, () => getHighestScoreInDay(WallClock.Now));

    public long GetThisMonthTotalScore() => Read(nameof(GetThisMonthTotalScore), 0, () => getTotalScoreInMonth(WallClock.Now));

    /// <summary>The average score of the latest <paramref name="matches"/> games, fraction dropped; 0 when none.</summary>
    public long GetAverageOfLatestMatch(int matches) =>
        FromRecord(r => matches == StartRecord.LatestMatches ? r.Average : null)
        ?? Read(nameof(GetAverageOfLatestMatch), 0, () => averageOfLatest(matches));

    /// <summary>One point per day from six days ago to today, oldest first, dated by day of the month.</summary>
    public List<PairScoreVsDate> GetWeeklyScore(out long totalScore, out long totalGames)
    {
        var days = Steps(WallClock.Now.AddDays(-6), 7, (first, i) => first.AddDays(i));
        long games = 0;
        var points = Chart(nameof(GetWeeklyScore), days, d => d.Day, d =>
        {
            games += getTotalGameInDay(d);
            return getTotalScoreInDay(d);
        }, out totalScore, out bool read);
        totalGames = read ? games : 0;
        return points;
    }

    /// <summary>One point per month from six months ago to this month, oldest first, dated by month number.</summary>
    public List<PairScoreVsDate> Get7MonthScore(out long totalScore)
    {
        var months = Steps(WallClock.Now.AddMonths(-6), 7, (first, i) => first.AddMonths(i));
        return Chart(nameof(Get7MonthScore), months, d => d.Month, getTotalScoreInMonth, out totalScore, out _);
    }

    /// <summary>One point per year from two years ago to this year, oldest first, dated by year.</summary>
    public List<PairScoreVsDate> Get3YearScore(out long totalScore)
    {
        var years = Steps(WallClock.Now.AddYears(-2), 3, (first, i) => first.AddYears(i));
        return Chart(nameof(Get3YearScore), years, d => d.Year, getTotalScoreInYear, out totalScore, out _);
    }

    /// <summary>Closes the database; the game keeps it open for its whole run.</summary>
    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private long averageOfLatest(int matches)
    {
        using var command = Command(SumAndCountOfLatest, ("$matches", Math.Max(matches, 0)));
        using var reader = command.ExecuteReader();
        reader.Read();
        long sum = reader.GetInt64(0), count = reader.GetInt64(1);
        return count == 0 ? 0 : sum / count;
    }

    private long getTotalScoreInDay(DateTime date) => Scalar(SumInDay, DayParameters(date));
    private long getTotalGameInDay(DateTime date) => Scalar(CountInDay, DayParameters(date));
    private long getHighestScoreInDay(DateTime date) => Scalar(HighestInDay, DayParameters(date), whenNull: -1);
    private long getTotalScoreInMonth(DateTime date) => Scalar(SumInMonth, ("$month", date.Month), ("$year", date.Year));
    private long getTotalScoreInYear(DateTime date) => Scalar(SumInYear, ("$year", date.Year));

    // Each point steps from the first date, so a month step keeps the first date's day where the month has it.
    private static DateTime[] Steps(DateTime first, int count, Func<DateTime, int, DateTime> forward)
    {
        var dates = new DateTime[count];
        for (int i = 0; i < count; i++) dates[i] = forward(first, i);
        return dates;
    }

    private static (string, int)[] DayParameters(DateTime date) =>
        new[] { ("$day", date.Day), ("$month", date.Month), ("$year", date.Year) };

    private void AddKeepingRecord(Table table, DateTime date, int value)
    {
        if (Add(table, date, value)) KeepRecord(checkFirst: false);
    }

    /// <summary>Inserts one row unless the value is 0; true when a row was written.</summary>
    private bool Add(Table table, DateTime date, int value)
    {
        if (value == 0) return false;
        EnsureOpen();
        try
        {
            if (_connection is null) throw new InvalidOperationException(NoConnection);
            using (var create = Command(table.Create)) create.ExecuteNonQuery();
            using var insert = Command(table.Insert,
                ("$day", date.Day), ("$month", date.Month), ("$year", date.Year), ("$value", value));
            insert.ExecuteNonQuery();
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Failed Add" + table.Name + ". Error: " + Describe(e));
            return false;
        }
    }

    /// <summary>The record's answer while the database is closed; null when it must be asked.</summary>
    private long? FromRecord(Func<StartRecord, long?> answer)
    {
        if (_opened) return null;
        if (!_recordRead)
        {
            _recordRead = true;
            _record = StartRecord.Load(_recordPath, _path);
        }
        return _record is { } record ? answer(record) : null;
    }

    /// <summary>
    /// Writes the record from the database as it now is, with the same queries the answers use. When
    /// <paramref name="checkFirst"/>, the record found on disk is compared first and a difference logged.
    /// </summary>
    private void KeepRecord(bool checkFirst)
    {
        StartRecord? now = null;
        if (_connection is not null)
        {
            try
            {
                now = ReadRecord();
            }
            catch (Exception e)
            {
                // Values another program stored with other types: the database answers those itself.
                Log.Info("SQLiteHelper: the start record cannot hold this history (" + e.Message + ")");
            }
        }
        try
        {
            string text = (now ?? StartRecord.Unknown).ToText(_path);
            if (checkFirst && File.Exists(_recordPath))
            {
                string found = File.ReadAllText(_recordPath);
                if (found == text) return;
                if (StartRecord.Parse(found) is { } old && !old.SameAnswers(now ?? StartRecord.Unknown))
                    Log.Warning("SQLiteHelper: the start record was out of step with the database; written again");
            }
            AtomicFile.WriteAllText(_recordPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("SQLiteHelper: the start record could not be written (" + e.Message + ")");
        }
    }

    private StartRecord? ReadRecord()
    {
        // Dates of another type would not order as dates: such a history is left to the database.
        if (Scalar("SELECT COUNT(*) FROM Score WHERE typeof(Day) <> 'integer' OR typeof(Month) <> 'integer' OR typeof(Year) <> 'integer'") != 0)
            return null;
        long average = averageOfLatest(StartRecord.LatestMatches);
        using var latest = Command("SELECT Year, Month, Day FROM Score ORDER BY Year DESC, Month DESC, Day DESC LIMIT 1");
        using var reader = latest.ExecuteReader();
        if (!reader.Read()) return new StartRecord(null, -1, average);
        var day = (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
        long best = Scalar(HighestInDay, new[] { ("$day", checked((int)day.Item3)), ("$month", checked((int)day.Item2)), ("$year", checked((int)day.Item1)) }, whenNull: -1);
        return new StartRecord(day, best, average);
    }

    private long Read(string operation, long whenFailed, Func<long> query)
    {
        EnsureOpen();
        if (_connection is null)
        {
            LogReadFailure(operation, NoConnection);
            return whenFailed;
        }
        try
        {
            return query();
        }
        catch (Exception e)
        {
            LogReadFailure(operation, e.ToString());
            return whenFailed;
        }
    }

    private List<PairScoreVsDate> Chart(string operation, DateTime[] dates, Func<DateTime, int> dateOf,
        Func<DateTime, long> sumOf, out long total, out bool read)
    {
        var points = new List<PairScoreVsDate>(dates.Length);
        total = 0;
        read = false;
        EnsureOpen();
        if (_connection is null)
        {
            LogReadFailure(operation, NoConnection);
        }
        else
        {
            try
            {
                foreach (var date in dates)
                {
                    long sum = sumOf(date);
                    points.Add(new PairScoreVsDate(sum, dateOf(date)));
                    total += sum;
                }
                read = true;
                return points;
            }
            catch (Exception e)
            {
                LogReadFailure(operation, e.ToString());
            }
        }
        // A half-read chart would mislead: show the empty one instead.
        points.Clear();
        total = 0;
        foreach (var date in dates) points.Add(new PairScoreVsDate(0, dateOf(date)));
        return points;
    }

    private static void LogReadFailure(string operation, string error) =>
        UserHelper.DebugLog("Failed " + operation + ". Error: " + error, true);

    private long Scalar(string sql, params (string Name, int Value)[] parameters) => Scalar(sql, parameters, whenNull: 0);

    private long Scalar(string sql, (string Name, int Value)[] parameters, long whenNull)
    {
        using var command = Command(sql, parameters);
        var result = command.ExecuteScalar();
        return result is null or DBNull ? whenNull : Convert.ToInt64(result, CultureInfo.InvariantCulture);
    }

    private SqliteCommand Command(string sql, params (string Name, int Value)[] parameters)
    {
        var command = _connection!.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        return command;
    }

    private SqliteConnection OpenMovingDamageAside()
    {
        try
        {
            return OpenWithTables();
        }
        // Damage, a format this build cannot read or write, and tables without the game's columns all make
        // the file useless to the game; a busy, locked or full disk is no fault of the file and keeps it.
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteReadOnly or SqliteError)
        {
            var aside = AtomicFile.MoveAside(_path);
            UserHelper.DebugLog("SQLiteHelper: the database file is damaged (" + e.Message + "); moved it aside to "
                + Path.GetFileName(aside) + " and started a fresh one", true, LogLevel.Warning);
            return OpenWithTables();
        }
    }

    private static string ConnectionString(string dataSource) => new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // A pooled handle would keep the file open after a failed open, so it could not be moved aside.
        Pooling = false,
    }.ToString();

    private SqliteConnection OpenWithTables()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        var connection = new SqliteConnection(ConnectionString(_path));
        try
        {
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok")
                    throw new SqliteException("The database failed its integrity check.", SqliteCorrupt);
            }
            // Checked before anything is written, so a file set aside is the file as it was found.
            CheckColumns(connection);
            foreach (var table in Tables)
            {
                using var create = connection.CreateCommand();
                create.CommandText = table.Create;
                create.ExecuteNonQuery();
            }
            CheckWritable(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Each table already there has the game's columns; a missing table is made afterwards.</summary>
    private static void CheckColumns(SqliteConnection connection)
    {
        foreach (var table in Tables)
        {
            var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using (var info = connection.CreateCommand())
            {
                info.CommandText = "SELECT name FROM pragma_table_info('" + table.Name + "')";
                using var reader = info.ExecuteReader();
                while (reader.Read()) found.Add(reader.GetString(0));
            }
            if (found.Count == 0) continue;
            foreach (var column in Columns)
                if (!found.Contains(column))
                    throw new SqliteException($"The table {table.Name} has no column {column}.", SqliteError);
        }
    }

    /// <summary>Every table takes a row: one of each is written and rolled back, which finds a file that opens read-only.</summary>
    private static void CheckWritable(SqliteConnection connection)
    {
        using var probe = connection.BeginTransaction();
        foreach (var table in Tables)
        {
            using var insert = connection.CreateCommand();
            insert.Transaction = probe;
            insert.CommandText = table.Insert;
            foreach (var name in new[] { "$day", "$month", "$year", "$value" }) insert.Parameters.AddWithValue(name, 1);
            insert.ExecuteNonQuery();
        }
        probe.Rollback();
    }

    private static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;

    /// <summary>The fixed statements of one table; its name comes from its record type, never from a value.</summary>
    private sealed class Table
    {
        public Table(string name)
        {
            Name = name;
            Create = "CREATE TABLE IF NOT EXISTS \"" + name + "\" (\"Id\" integer PRIMARY KEY AUTOINCREMENT NOT NULL, "
                + "\"Day\" integer, \"Month\" integer, \"Year\" integer, \"Value\" integer)";
            Insert = "INSERT INTO \"" + name + "\" (\"Day\", \"Month\", \"Year\", \"Value\") VALUES ($day, $month, $year, $value)";
        }

        public string Name { get; }
        public string Create { get; }
        public string Insert { get; }
    }

    /// <summary>One row of a statistics table: a value of one finished game and the local date it ended.</summary>
    public abstract class Record
    {
        public int Id { get; set; }
        public int Day { get; set; }
        public int Month { get; set; }
        public int Year { get; set; }
        public int Value { get; set; }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "[{0}: Id={1}, Day={2},  Month={3}, Year={4}], Value={5}", GetType().Name, Id, Day, Month, Year, Value);
    }

    public sealed class Score : Record { }
    public sealed class LineClear : Record { }
    public sealed class SpecialBlockClear : Record { }
    public sealed class ComboTime : Record { }

    /// <summary>
    /// What a game's start reads, kept in a small text file beside the database so that it can be answered
    /// without opening it: the latest day with a score and that day's best, and the average of the latest
    /// games. It carries the database file's length, write time and change counter (a header field every
    /// committed write advances) as they were when it was written; a database changed since, or a journal
    /// left by a cut-short write, makes it out of step.
    /// </summary>
    internal sealed class StartRecord
    {
        public const string Suffix = ".start-record";
        public const int LatestMatches = 10;
        private const string Head = "pibo-statistics 1";

        /// <summary>A history that cannot be kept here: the database answers.</summary>
        public static readonly StartRecord Unknown = new(null, -1, 0, known: false);

        private readonly (long Year, long Month, long Day)? _latestDay;
        private readonly long _best;
        private readonly bool _known;
        private readonly (long Length, long Counter, long Ticks) _stamp;

        public StartRecord((long Year, long Month, long Day)? latestDay, long best, long average, bool known = true)
        {
            _latestDay = latestDay;
            _best = best;
            Average = average;
            _known = known;
        }

        private StartRecord((long, long, long)? latestDay, long best, long average, bool known, (long, long, long) stamp)
            : this(latestDay, best, average, known) => _stamp = stamp;

        public long? Average { get; }

        /// <summary>The best of that day's games, −1 when none; null for a day before the latest (the clock went back).</summary>
        public long? BestOn(DateTime today)
        {
            if (_latestDay is not { } latest) return -1;
            int order = ((long)today.Year, (long)today.Month, (long)today.Day).CompareTo(latest);
            return order > 0 ? -1 : order == 0 ? _best : null;
        }

        public bool SameAnswers(StartRecord other) =>
            _known == other._known && _latestDay == other._latestDay && _best == other._best && Average == other.Average;

        public string ToText(string databasePath)
        {
            var (length, counter, ticks) = StampOf(databasePath);
            var (year, month, day) = _latestDay ?? (0, 0, 0);
            string body = string.Join(' ', Head, _known ? 1 : 0, length, counter, ticks, _latestDay is null ? 0 : 1, year, month, day, _best, Average ?? 0);
            return body + " " + Hash(body) + "\n";
        }

        /// <summary>The record as written, or null when it is not one (cut short, altered, another format).</summary>
        public static StartRecord? Parse(string text)
        {
            if (!text.EndsWith('\n')) return null;
            int cut = text.LastIndexOf(' ');
            if (cut < 0 || !text.StartsWith(Head + " ", StringComparison.Ordinal)) return null;
            string body = text[..cut];
            if (text[(cut + 1)..^1] != Hash(body)) return null;
            var fields = body[(Head.Length + 1)..].Split(' ');
            if (fields.Length != 10) return null;
            var values = new long[fields.Length];
            for (int i = 0; i < fields.Length; i++)
                if (!long.TryParse(fields[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])) return null;
            (long, long, long)? latest = values[4] == 1 ? (values[5], values[6], values[7]) : null;
            return new StartRecord(latest, values[8], values[9], values[0] == 1, (values[1], values[2], values[3]));
        }

        /// <summary>
        /// The record on disk if it still tells what the database would; null (with a log line) when the
        /// database must be asked. A first run, with neither file, has no games.
        /// </summary>
        public static StartRecord? Load(string recordPath, string databasePath)
        {
            try
            {
                if (!File.Exists(recordPath))
                {
                    if (!File.Exists(databasePath) && !Directory.Exists(databasePath) && !JournalLeft(databasePath))
                        return new StartRecord(null, -1, 0);
                    Log.Info("SQLiteHelper: no start record; the database answers");
                    return null;
                }
                var record = Parse(File.ReadAllText(recordPath));
                if (record is null)
                {
                    Log.Warning("SQLiteHelper: the start record is damaged; the database answers");
                    return null;
                }
                if (!record._known)
                {
                    Log.Info("SQLiteHelper: the start record does not hold this history; the database answers");
                    return null;
                }
                if (record._stamp != StampOf(databasePath) || JournalLeft(databasePath))
                {
                    Log.Warning("SQLiteHelper: the start record is out of step with the database; the database answers");
                    return null;
                }
                return record;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("SQLiteHelper: the start record could not be read (" + e.Message + "); the database answers");
                return null;
            }
        }

        private static bool JournalLeft(string databasePath) =>
            File.Exists(databasePath + "-journal") || File.Exists(databasePath + "-wal");

        private static (long, long, long) StampOf(string databasePath)
        {
            var file = new FileInfo(databasePath);
            if (!file.Exists) return (-1, -1, 0);
            // The file change counter: four bytes, most significant first, at offset 24 of the header.
            Span<byte> header = stackalloc byte[28];
            long counter = -1;
            using (var stream = new FileStream(databasePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
                if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length)
                    counter = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
            return (file.Length, counter, file.LastWriteTimeUtc.Ticks);
        }

        // FNV-1a over the text: finds a record altered or cut short on disk.
        private static string Hash(string body)
        {
            uint hash = 2166136261;
            foreach (char c in body) hash = (hash ^ c) * 16777619;
            return hash.ToString("x8", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One point of a statistics chart: a sum of scores and its day, month or year.</summary>
    public sealed class PairScoreVsDate
    {
        public PairScoreVsDate(long score, int date)
        {
            Score = score;
            Date = date;
        }

        public long Score { get; set; }
        public int Date { get; set; }
    }
}
