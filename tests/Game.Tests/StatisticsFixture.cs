using Microsoft.Data.Sqlite;
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>
/// A headless engine at a chosen local time with the statistics database in its data folder, and a second,
/// independent connection to look at the file as another program would.
/// </summary>
public sealed class StatisticsFixture : IDisposable
{
    public const string DatabaseName = "db.db";

    private readonly List<SQLiteHelper> _helpers = new();

    public StatisticsFixture(DateTime now) => Engine = new HeadlessEngine(wallClock: now);

    public StatisticsFixture() : this(new DateTime(2027, 3, 15, 18, 0, 0, DateTimeKind.Local)) { }

    public HeadlessEngine Engine { get; }
    public DateTime Now => Engine.Clock.Now;
    public string DatabasePath => Path.Combine(Engine.DataPath, DatabaseName);

    public SQLiteHelper Open()
    {
        var helper = new SQLiteHelper(DatabaseName);
        _helpers.Add(helper);
        return helper;
    }

    public SqliteConnection OpenSeparately()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public void Execute(string sql)
    {
        using var connection = OpenSeparately();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>A row of today in the score table with any value, written as another program would.</summary>
    public void PlantTodaysScore(object value)
    {
        using var connection = OpenSeparately();
        using var plant = connection.CreateCommand();
        plant.CommandText = "INSERT INTO Score (Day, Month, Year, Value) VALUES ($day, $month, $year, $value)";
        plant.Parameters.AddWithValue("$day", Now.Day);
        plant.Parameters.AddWithValue("$month", Now.Month);
        plant.Parameters.AddWithValue("$year", Now.Year);
        plant.Parameters.AddWithValue("$value", value);
        plant.ExecuteNonQuery();
    }

    /// <summary>Every row of a table as (Id, Day, Month, Year, Value), read without the helper.</summary>
    public List<(long Id, long Day, long Month, long Year, object Value)> Rows(string table)
    {
        using var connection = OpenSeparately();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT Id, Day, Month, Year, Value FROM \"{table}\" ORDER BY Id";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long, long, long, object)>();
        while (reader.Read())
            rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetValue(4)));
        return rows;
    }

    public List<string> TableNames()
    {
        using var connection = OpenSeparately();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name <> 'sqlite_sequence' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>The answers of a history without games: 0 everywhere, −1 for the day's best, charts of full length.</summary>
    public static void AssertEmptyHistory(SQLiteHelper db)
    {
        Assert.Equal(0, db.GetLifeTimeScore());
        Assert.Equal(0, db.GetTodayTotalScore());
        Assert.Equal(-1, db.GetTodayBestScore());
        Assert.Equal(0, db.GetThisMonthTotalScore());
        Assert.Equal(0, db.GetAverageOfLatestMatch(10));
        var week = db.GetWeeklyScore(out long weekTotal, out long weekGames);
        var months = db.Get7MonthScore(out long monthTotal);
        var years = db.Get3YearScore(out long yearTotal);
        Assert.Equal((7, 7, 3), (week.Count, months.Count, years.Count));
        Assert.All(week.Concat(months).Concat(years), p => Assert.Equal(0, p.Score));
        Assert.Equal((0L, 0L, 0L, 0L), (weekTotal, weekGames, monthTotal, yearTotal));
    }

    public void Dispose()
    {
        foreach (var helper in _helpers) helper.Dispose();
        Engine.Dispose();
    }
}
