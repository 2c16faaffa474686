/*
 * Runs the real game through a launch, a game over and a second launch, counting the log lines
 * that mark an opening of the statistics database. The count must be 0 until the first game is
 * recorded, and stay at 1 through the relaunch, even when the day's best and the average are read.
 */
using Utils;
using Xunit;

namespace Pibo.Game.Tests;

/// <summary>The statistics database in the running game: the first screens do without opening it.</summary>
public class StatisticsRealStartupTests
{
    private static int Openings(RealGameFixture f) => f.LogLines.Count(l => l.StartsWith("Final PATH: ", StringComparison.Ordinal));

    [Fact]
    public void The_game_opens_its_statistics_at_the_first_game_over_and_the_next_launch_reads_the_day_s_best_from_the_record()
    {
        using var f = new RealGameFixture();
        f.WriteReturningPlayer();
        f.RunToFirstScreen();
        f.WaitForBoard();
        // Leaves time after the board appears for a late opening to show itself.
        f.RealSeconds(1f);
        string database = Path.Combine(f.DataDir, G.DatabaseName);
        Assert.False(File.Exists(database));
        Assert.Equal(0, Openings(f));

        f.TopOut(score: 640);
        // The result may be recorded some time after the game ends, so the test waits for the
        // opening.
        f.Until(() => Openings(f) > 0, "the game's end did not record it");
        Assert.Equal(1, Openings(f));
        Assert.Equal(640, G.SQLiteHelper!.GetTodayBestScore());

        f.Relaunch();
        f.RunToFirstScreen();
        f.WaitForBoard();
        f.RealSeconds(1f);
        Assert.Equal(1, Openings(f));
        Assert.Equal((640L, 640L), (G.SQLiteHelper!.GetTodayBestScore(), G.SQLiteHelper.GetAverageOfLatestMatch(10)));
        Assert.Equal(1, Openings(f));
        Assert.DoesNotContain(f.LogLines, l => l.Contains("start record", StringComparison.Ordinal));
    }
}
