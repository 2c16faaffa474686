using SQLitePCL;

namespace Utils;

/// <summary>A failure SQLite reported, with its result code.</summary>
public sealed class SqliteException : Exception
{
    public SqliteException(string message, int sqliteErrorCode) : base(message) => SqliteErrorCode = sqliteErrorCode;

    public int SqliteErrorCode { get; }

    /// <summary>Throws for any result code that is not a success, in the words SQLite gave for it.</summary>
    internal static void ThrowFor(int rc, sqlite3? db)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_ROW or raw.SQLITE_DONE) return;
        var said = db is null || db.IsInvalid ? raw.sqlite3_errstr(rc).utf8_to_string() : raw.sqlite3_errmsg(db).utf8_to_string();
        throw new SqliteException($"SQLite Error {rc}: '{said}'.", rc);
    }
}

/// <summary>
/// One open SQLite database file, used straight through the native library: the statistics need a handful of
/// fixed statements with whole-number parameters, and the data-provider layer on top (its connection-string
/// parsing, regular expressions and data-set types) cost the play screen megabytes of memory for none of that.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    // As long as a busy file was waited for before: a command's 30 seconds.
    private const int BusyWaitMs = 30_000;

    private readonly sqlite3 _db;

    // The native library is bound once, before the first open on any thread.
    static SqliteFile() => Batteries_V2.Init();

    private SqliteFile(sqlite3 db) => _db = db;

    /// <summary>Opens <paramref name="path"/> for reading and writing, created when missing.</summary>
    public static SqliteFile Open(string path)
    {
        int rc = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        try
        {
            SqliteException.ThrowFor(rc, db);
            SqliteException.ThrowFor(raw.sqlite3_busy_timeout(db, BusyWaitMs), db);
        }
        catch
        {
            // A handle comes back even from a failed open; closed here, the file can be moved aside.
            db.Dispose();
            throw;
        }
        return new SqliteFile(db);
    }

    /// <summary>Runs one statement to its end.</summary>
    public void Execute(string sql, params (string Name, long Value)[] parameters)
    {
        using var statement = Prepare(sql, parameters);
        while (Step(statement)) { }
    }

    /// <summary>
    /// The first column of the first row as the database holds it: a long, double, string or byte array,
    /// <see cref="DBNull"/> for null; null when there is no row.
    /// </summary>
    public object? Scalar(string sql, params (string Name, long Value)[] parameters)
    {
        using var statement = Prepare(sql, parameters);
        return Step(statement) ? Value(statement, 0) : null;
    }

    /// <summary>Every row's columns, read by <paramref name="row"/>.</summary>
    public List<T> Rows<T>(string sql, Func<sqlite3_stmt, T> row, params (string Name, long Value)[] parameters)
    {
        using var statement = Prepare(sql, parameters);
        var rows = new List<T>();
        while (Step(statement)) rows.Add(row(statement));
        return rows;
    }

    public static long Long(sqlite3_stmt row, int column) => raw.sqlite3_column_int64(row, column);

    public static string Text(sqlite3_stmt row, int column) => raw.sqlite3_column_text(row, column).utf8_to_string() ?? "";

    public void Dispose() => _db.Dispose();

    private sqlite3_stmt Prepare(string sql, (string Name, long Value)[] parameters)
    {
        SqliteException.ThrowFor(raw.sqlite3_prepare_v2(_db, sql, out var statement), _db);
        try
        {
            foreach (var (name, value) in parameters)
            {
                int index = raw.sqlite3_bind_parameter_index(statement, name);
                if (index == 0) throw new InvalidOperationException($"the statement has no parameter {name}");
                SqliteException.ThrowFor(raw.sqlite3_bind_int64(statement, index, value), _db);
            }
            return statement;
        }
        catch
        {
            statement.Dispose();
            throw;
        }
    }

    /// <summary>True while there is a row to read.</summary>
    private bool Step(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        SqliteException.ThrowFor(rc, _db);
        return rc == raw.SQLITE_ROW;
    }

    private static object Value(sqlite3_stmt row, int column) => raw.sqlite3_column_type(row, column) switch
    {
        raw.SQLITE_INTEGER => raw.sqlite3_column_int64(row, column),
        raw.SQLITE_FLOAT => raw.sqlite3_column_double(row, column),
        raw.SQLITE_TEXT => Text(row, column),
        raw.SQLITE_BLOB => raw.sqlite3_column_blob(row, column).ToArray(),
        _ => DBNull.Value,
    };
}
