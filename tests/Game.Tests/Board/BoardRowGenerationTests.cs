/*
 * Pins down how generatorDataForNewRow builds a row and which level it uses for that. The tests
 * set progress and the counters of rows since the last special block, then call the generator and
 * inspect the returned blocks, the counters or the recorded random draws. RecordingRandom wraps
 * another random source and writes down the draws, so a change in their order or weights shows up
 * even when the row looks right. The counters live in the game object and carry over from row to
 * row, which is why tests set them just before generating.
 */
using Pibo.Game.Tests.Ads;
using System.Globalization;
using Gameplay;
using Pibo.Engine;
using Utils;
using Xunit;
using static C.GameplayConfig;
using BlockType = Gameplay.Block.BlockType;

namespace Pibo.Game.Tests.Board;

public class BoardRowGenerationTests
{
    /// <summary>
    /// Formats a chance with the invariant culture and at most four decimals, so the expected
    /// strings do not depend on the machine's decimal separator or on float noise.
    /// </summary>
    private static string F(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    [Fact]
    public void One_row_draws_in_the_fixed_order_empties_widths_colours_specials_then_the_shuffle()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        board.EmptyBoard();
        board.Game.SetProgressForTests(500);   // level 5
        // These counts feed the chances expected below: 6 gives lightning 3 * 0.0005 + 6 * 0.015 =
        // 0.0915, and 10 gives the gift 5 * 0.01 + 10 * 0.025 = 0.3 and the bomb 10 * 0.02 = 0.2.
        board.Game.SetRowCountersForTests(noSpecial: 6, noGift: 10, noIce: 2, noShackle: 3, noBomb: 10);
        var recording = new RecordingRandom(new ScriptedRandom().PlainRows(1));
        board.Game.Random = recording;

        var row = board.Game.generatorDataForNewRow(false);

        Assert.Equal(new[]
        {
            "WeightedChoice(0.4 0.3 0.15 0.15)=0",     // one empty cell
            "WeightedChoice(0.15 0.45 0.2 0.2)=3",     // 7 cells left: any width
            "Range(1,4)=1",
            "WeightedChoice(0.15 0.45 0.2)=2",         // 3 cells left: the first three widths only
            "Range(1,4)=1",
            $"Chance01({F(3 * 0.0005f + 6 * 0.015f)})=False", // lightning, once per plain block
            $"Chance01({F(3 * 0.0005f + 6 * 0.015f)})=False",
            $"Chance01({F(5 * 0.01f + 10 * 0.025f)})=False",  // gift
            $"Chance01({F(5 * 0.01f + 10 * 0.025f)})=False",
            $"Chance01({F((2 * 0.01f + 0.07f) * 2)})=False",  // ice: below level 10 only blocks of up to 3 cells
            $"Chance01({F(10 * 0.02f)})=False",               // no shackle draw: no block of 1 or 2 cells; then the bomb
            $"Chance01({F(10 * 0.02f)})=False",
            "Range(3,16)=3",                                  // the shuffle: 3 to 15 swaps of two drawn places
            "Range(0,3)=0", "Range(0,3)=1",
            "Range(0,3)=1", "Range(0,3)=2",
            "Range(0,3)=0", "Range(0,3)=0",
        }, recording.Draws);
        // The first draw leaves one gap and 7 cells, which the width draws split into 4 and 3.
        // Starting from gap, 4, 3, the swap (0, 1) gives 4, gap, 3 and the swap (1, 2) gives 4, 3,
        // gap; the swap (0, 0) changes nothing.
        Assert.Equal(["NormalA 4 at (0, 0)", "NormalA 3 at (4, 0)"], row.Select(d => d.ToString()));
        // No special block came up, so the five counters each rise by one from the values set
        // above, the shackle counter too although no shackle was drawn. The last number is the
        // easy-row count, now at its first row.
        Assert.Equal((7, 11, 3, 4, 11, 1), board.Game.RowCounters);
    }

    /// <summary>
    /// Checks rules that must hold whatever is drawn, over 500 rows at each level, where the test
    /// above fixes a single scripted row.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(30)]
    public void Every_random_row_tiles_the_eight_columns_with_one_to_four_gaps(int level)
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        board.EmptyBoard();
        // Index level - 1 holds the block count at which that level starts, so this puts the game
        // at the first point of the level.
        board.Game.SetProgressForTests(ScoreNeedToUpLevels[Math.Min(level, 50) - 1]);
        // A fixed seed per level makes a failing row come up again on the next run.
        XRandom.Reseed(level);
        for (int i = 0; i < 500; i++)
        {
            var row = board.Game.generatorDataForNewRow(i % 2 == 0);
            // Counts the blocks covering each column. An overlap shows as 2, a gap as 0, and a
            // block reaching past column 7 throws on the index.
            var cells = new int[8];
            foreach (var d in row)
            {
                Assert.InRange(d.CellCount, 1, 4);
                Assert.Equal(i % 2 == 0 ? 1 : 0, d.Position.y);
                for (int c = d.Position.x; c < d.Position.x + d.CellCount; c++) cells[c]++;
                // The comparison with NormalC relies on the order of the enum, in which the plain
                // colours come no later than NormalC: ice and shackles may sit on plain blocks
                // only.
                if (d.IsIceBlock) Assert.True(d.CellCount <= (level < 10 ? 3 : 4) && d.BlockType <= BlockType.NormalC);
                if (d.IsShackleBlock) Assert.True(d.CellCount <= 2 && !d.IsIceBlock && d.BlockType <= BlockType.NormalC);
            }
            Assert.All(cells, n => Assert.InRange(n, 0, 1));
            Assert.InRange(cells.Count(n => n == 0), 1, 4);
            Assert.True(row.Count(d => d.BlockType == BlockType.Lighting) <= 1);
            Assert.True(row.Count(d => d.BlockType == BlockType.Gift) <= 1);
            Assert.True(row.Count(d => d.BlockType == BlockType.Bomb) <= 1);
            Assert.True(row.Count(d => d.IsIceBlock) <= 1 && row.Count(d => d.IsShackleBlock) <= 1);
            if (level == 1) Assert.DoesNotContain(row, d => d.BlockType is BlockType.Lighting or BlockType.Gift);
            if (level < 3) Assert.DoesNotContain(row, d => d.IsIceBlock || d.IsShackleBlock || d.BlockType == BlockType.Bomb);
            // Keeps the block count, and so the level, but puts the gift count back to 0. A gift
            // still counted as on the board would keep gifts out of the following rows and weaken
            // the check above.
            board.Game.SetProgressForTests(board.Game.BlockCount, totalGiftCount: 0);
        }
    }

    /// <summary>
    /// A draw that fails raises its counter by one, as the first test shows. Counters still at 50
    /// after 20 rows therefore prove that the lightning and gift steps were skipped, not merely
    /// unlucky.
    /// </summary>
    [Fact]
    public void At_level_one_no_lightning_or_gift_is_drawn_and_their_counters_keep_their_values()
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = true;
        board.EmptyBoard();
        board.Game.SetRowCountersForTests(50, 50, 0, 0, 0);
        for (int i = 0; i < 20; i++) board.Game.generatorDataForNewRow(false);
        Assert.Equal(50, board.Game.RowCounters.Special);
        Assert.Equal(50, board.Game.RowCounters.Gift);
    }

    [Theory]
    [InlineData(true, 0, false, true)]
    [InlineData(true, 1, false, false)]   // a gift on the board
    [InlineData(false, 0, false, false)]  // no rewarded video
    [InlineData(true, 0, true, false)]    // a gift reward on show
    public void A_gift_waits_for_a_video_an_empty_board_and_no_reward_on_show(bool video, int giftsOnBoard, bool showing, bool expected)
    {
        using var board = new BoardFixture();
        board.Ads.RewardedAdReady = video;
        board.EmptyBoard();
        board.Game.SetProgressForTests(500, totalGiftCount: giftsOnBoard);
        board.Game.isShowingGiftBlockRewards = showing;
        // With 200 rows since the last gift the chance is at least 200 * 0.025 = 5, so luck plays
        // no part and only the three conditions decide.
        board.Game.SetRowCountersForTests(0, 200, 0, 0, 0);   // a chance of 1 or more gives the gift to the first plain block
        var row = board.Game.generatorDataForNewRow(false);
        Assert.Equal(expected, row.Any(d => d.BlockType == BlockType.Gift));
        // A gift sets its counter back to 0. When a condition holds it back the counter still
        // rises, from 200 to 201, unlike at level one where it stands still.
        Assert.Equal(expected ? 0 : 201, board.Game.RowCounters.Gift);
    }

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(false, 7, true)]
    public void Ice_shackles_and_bombs_start_at_level_three_or_seven_before_the_tutorial_was_passed(bool passed, int level, bool generated)
    {
        using var board = new BoardFixture(passTutorial: passed);
        board.EmptyBoard();
        board.Game.SetProgressForTests(ScoreNeedToUpLevels[level - 1]);
        // Long waits push the chances past 1: the bomb alone reaches 100 * 0.02 = 2. A row without
        // ice, shackle or bomb then means the level gate was closed.
        board.Game.SetRowCountersForTests(0, 0, 100, 200, 100);
        var row = board.Game.generatorDataForNewRow(false);
        Assert.Equal(generated, row.Any(d => d.IsIceBlock || d.IsShackleBlock || d.BlockType == BlockType.Bomb));
    }

    [Theory]
    [InlineData(5, 2, 1, 2, 3)]     // second day at a low rank: max(5 − 3, 3)
    [InlineData(8, 4, 0, 2, 6)]     // rank 4 on day 0: lowered to 4, then + 2
    [InlineData(8, 5, 10, 4, 12)]   // rank 5: + 4
    [InlineData(3, 5, 10, 4, 3)]    // the extra difficulty starts at level 4
    [InlineData(8, 2, 10, 4, 8)]    // below rank 4 there is none
    public void The_effective_level_is_lowered_in_the_first_days_and_raised_by_player_modelling(int level, int rank, int days, int extra, int effective)
    {
        using var board = new BoardFixture();
        // One point past the threshold reaches the wanted rank. Rank 1 needs no experience, and
        // the rank is asserted below before the level is judged.
        if (rank > 1) board.Profile.SetExp(ExpNeedToUnlockNextRank[rank - 1] + 1);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.UseGameTune, 1);
        PlayerPrefs.SetInt(C.PlayerPrefKeys.AdditionLevelDifficuty, extra);
        // The extra hour puts the opening date safely past the full number of days, so the elapsed
        // time cannot fall just short of it while the test runs.
        PlayerPrefs.SetString(C.PlayerPrefKeys.Version104OpenDate, WallClock.Now.AddDays(-days).AddHours(-1).ToString(UserHelper.DateFormat, CultureInfo.InvariantCulture));
        board.EmptyBoard();
        board.Game.SetProgressForTests(ScoreNeedToUpLevels[level - 1]);
        Assert.Equal(rank, board.Profile.Rank);
        Assert.Equal(effective, board.Game.getCurrentLevel());
    }

    /// <summary>
    /// The count reaches 4 before the restart, 5 with the row after it, and the sixth row brings it
    /// back to 0. Had the restart cleared it, the recorded row would be only the second.
    /// </summary>
    [Fact]
    public void Every_sixth_row_from_level_four_is_an_easy_row_and_the_count_goes_on_after_a_replay()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Game.SetProgressForTests(500);
        for (int i = 0; i < 4; i++) board.Game.generatorDataForNewRow(false);
        Assert.Equal(4, board.Game.RowCounters.Easy);
        board.Game.Restart();
        board.Game.SetProgressForTests(500);
        board.Game.generatorDataForNewRow(false);
        var recording = new RecordingRandom(XRandomSource.Instance);
        board.Game.Random = recording;
        board.Game.generatorDataForNewRow(false);   // the sixth row counted: drawn as level 3
        Assert.Equal(0, board.Game.RowCounters.Easy);
        // Level 5 would open with the weights 0.4 0.3 0.15 0.15, as in the first test, so these
        // weights show that the row was drawn at a lower level.
        Assert.StartsWith("WeightedChoice(0.3 0.25 0.2 0.25)=", recording.Draws[0]);
    }

    [Fact]
    public void Right_after_a_continue_the_gaps_and_widths_use_the_weights_of_two_levels_lower()
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        // Two levels below level 2 would be level 0, so this case also covers the lower bound: the
        // weights of level 1 are used.
        board.Game.SetProgressForTests(ScoreNeedToUpLevels[1]);   // level 2
        board.Game.SetOneMoreChanceForTests();
        var recording = new RecordingRandom(XRandomSource.Instance);
        board.Game.Random = recording;
        board.Game.generatorDataForNewRow(false);
        Assert.StartsWith("WeightedChoice(0.3 0.3 0.2 0.2)=", recording.Draws[0]);   // level 1's gaps
    }

    /// <summary>
    /// The minimum grows more slowly than the level: from level 7 to level 30 it rises by a single
    /// row.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 4)]
    [InlineData(7, 6)]
    [InlineData(30, 7)]
    public void The_minimum_rows_follow_the_level(int level, int rows)
    {
        using var board = new BoardFixture();
        board.EmptyBoard();
        board.Game.SetProgressForTests(ScoreNeedToUpLevels[level - 1]);
        Assert.Equal(rows, board.Game.getMinRowCountForLevel());
    }
}
