/*
 * Checks the figures the statistics queries give: totals, the day's best, the average of the
 * latest games, and the week, month and year charts. Each test sets the fixture's clock to a
 * chosen local time, adds scores just inside and just outside the period asked for, and compares
 * the answers with sums worked out by hand. Scores outside are large, so a wrongly included row
 * shows at once in the total.
 */
using System.Globalization;
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

public class StatisticsQueryTests
{
    /// <summary>
    /// AssumeLocal makes the parsed times local, like the fixture's clock.
    /// </summary>
    private static DateTime Local(string text) =>
        DateTime.ParseExact(text, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    private static int[] Numbers(string list) => list.Split(',').Select(int.Parse).ToArray();

    [Fact]
    public void An_empty_history_answers_zero_with_minus_one_for_the_best_and_full_length_charts()
    {
        using var f = new StatisticsFixture();
        StatisticsFixture.AssertEmptyHistory(f.Open());
        // A failed query answers with the same zeros, so the log must show that these came from
        // queries that ran.
        Assert.DoesNotContain(f.Engine.LogLines.Lines, l => l.Message.Contains("Failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Today_is_the_calendar_day_of_the_clock_at_each_call()
    {
        using var f = new StatisticsFixture(Local("2027-12-31 23:50"));
        var db = f.Open();
        db.AddScore(Local("2027-12-31 09:00"), 30);
        db.AddScore(Local("2027-12-31 23:40"), 80);
        db.AddScore(Local("2027-12-30 12:00"), 500);
        db.AddScore(Local("2027-11-30 12:00"), 600);
        db.AddScore(Local("2026-12-31 12:00"), 700);
        db.AddScore(Local("2027-12-01 12:00"), 5);

        // Today is 30 + 80 = 110. December adds 500 and 5, making 615; the 600 belongs to November
        // and the 700 to December of the year before.
        Assert.Equal((110L, 80L, 615L), (db.GetTodayTotalScore(), db.GetTodayBestScore(), db.GetThisMonthTotalScore()));

        // Moves the clock from 23:50 to 00:05 on 1 January, so day, month and year change together
        // while the same helper stays open.
        f.Engine.Clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal((0L, -1L, 0L), (db.GetTodayTotalScore(), db.GetTodayBestScore(), db.GetThisMonthTotalScore()));

        db.AddGameData(f.Now, score: 45, lineClear: 2, specialBlockClear: 0, comboTimes: 0);
        Assert.Equal((45L, 45L, 45L), (db.GetTodayTotalScore(), db.GetTodayBestScore(), db.GetThisMonthTotalScore()));
        // The earlier scores make 1915, and the new 45 brings the lifetime total to 1960.
        Assert.Equal(1960, db.GetLifeTimeScore());
    }

    /// <summary>
    /// The scores are 10, 20 and 45, and the game of score 0 has no row. Two games give 65 / 2 =
    /// 32.5, so 32; had the 0 counted, it would be 22. Asking for 10 divides by the three that
    /// exist, and a count of 0 or below gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, 32)]
    [InlineData(3, 25)]
    [InlineData(10, 25)]
    [InlineData(1, 45)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void The_average_of_the_latest_games_drops_the_fraction_and_skips_games_without_a_score(int matches, long average)
    {
        using var f = new StatisticsFixture();
        var db = f.Open();
        db.AddGameData(f.Now, 10, 1, 0, 0);
        db.AddGameData(f.Now, 20, 1, 0, 0);
        db.AddGameData(f.Now, 0, 4, 0, 2);
        db.AddGameData(f.Now, 45, 1, 0, 0);

        Assert.Equal(average, db.GetAverageOfLatestMatch(matches));
    }

    [Theory]
    [InlineData("2027-03-03 08:00", "25,26,27,28,1,2,3")]
    [InlineData("2028-03-03 08:00", "26,27,28,29,1,2,3")]
    [InlineData("2027-01-02 23:59", "27,28,29,30,31,1,2")]
    public void The_week_runs_from_six_days_ago_to_today_across_month_and_year_ends(string now, string days)
    {
        using var f = new StatisticsFixture(Local(now));
        var db = f.Open();
        // Gives the oldest day 10 and today 70, so each point of the chart can be told from the
        // others.
        for (int i = 0; i < 7; i++) db.AddScore(f.Now.AddDays(i - 6), (i + 1) * 10);
        db.AddScore(f.Now, 1);
        // The next three scores are a week, a month and a year back. The last two share today's
        // day number, so matching on the day alone would count them.
        db.AddScore(f.Now.AddDays(-7), 1000);
        db.AddScore(f.Now.AddMonths(-1), 2000);
        db.AddScore(f.Now.AddYears(-1), 4000);
        db.AddGameData(f.Now, 0, 5, 0, 0);

        var week = db.GetWeeklyScore(out long total, out long games);

        Assert.Equal(Numbers(days), week.Select(p => p.Date));
        Assert.Equal(new long[] { 10, 20, 30, 40, 50, 60, 71 }, week.Select(p => p.Score));
        // 10 to 70 make 280, plus 1 is 281. Eight games count, as the one of score 0 stores no
        // score row.
        Assert.Equal((281L, 8L), (total, games));
    }

    [Theory]
    [InlineData("2027-03-31 12:00", "9,10,11,12,1,2,3")]
    [InlineData("2027-08-31 12:00", "2,3,4,5,6,7,8")]
    [InlineData("2028-01-15 12:00", "7,8,9,10,11,12,1")]
    public void The_seven_months_run_to_this_month_and_each_counts_only_its_own_year(string now, string months)
    {
        using var f = new StatisticsFixture(Local(now));
        var db = f.Open();
        // AddMonths shortens the day where needed: six months before 31 August 2027 is 28
        // February. The score below goes on the first of that month, to show that the whole month
        // counts and not just the days since this date.
        var first = f.Now.AddMonths(-6);
        db.AddScore(new DateTime(first.Year, first.Month, 1), 100);
        db.AddScore(f.Now.AddMonths(-2), 7);
        db.AddScore(f.Now, 3);
        // The same month a year earlier would land on this month's point if the year were ignored;
        // the next score lies one month before the chart begins.
        db.AddScore(f.Now.AddYears(-1), 5000);
        db.AddScore(f.Now.AddMonths(-7), 9000);

        var points = db.Get7MonthScore(out long total);

        Assert.Equal(Numbers(months), points.Select(p => p.Date));
        Assert.Equal(new long[] { 100, 0, 0, 0, 7, 0, 3 }, points.Select(p => p.Score));
        Assert.Equal(110, total);
        Assert.Equal(3, db.GetThisMonthTotalScore());
    }

    [Fact]
    public void The_three_years_run_from_two_years_ago_to_this_year()
    {
        // A leap day as today: two years back there is no 29 February, yet the chart must still
        // begin with 2026.
        using var f = new StatisticsFixture(Local("2028-02-29 12:00"));
        var db = f.Open();
        // One hour before 2026 begins, so just outside the chart; the next score is ten minutes
        // inside it.
        db.AddScore(Local("2025-12-31 23:00"), 9000);
        db.AddScore(Local("2026-01-01 00:10"), 1);
        db.AddScore(Local("2027-06-15 12:00"), 2);
        db.AddScore(Local("2027-12-31 12:00"), 2);
        db.AddScore(Local("2028-02-29 12:00"), 3);

        var points = db.Get3YearScore(out long total);

        Assert.Equal(new[] { 2026, 2027, 2028 }, points.Select(p => p.Date));
        Assert.Equal(new long[] { 1, 4, 3 }, points.Select(p => p.Score));
        Assert.Equal(8, total);
    }

    [Fact]
    public void Sums_go_beyond_the_range_of_one_value()
    {
        using var f = new StatisticsFixture();
        var db = f.Open();
        db.AddScore(f.Now, int.MaxValue);
        db.AddScore(f.Now, int.MaxValue);

        // Two of the largest int make 4294967294, which needs a long; the average falls back
        // within the range of an int.
        Assert.Equal(2L * int.MaxValue, db.GetTodayTotalScore());
        Assert.Equal(int.MaxValue, db.GetAverageOfLatestMatch(2));
    }
}
