/*
 * Checks the statistics screen: its totals, averages, captions, labels and bar heights on the
 * week, month and year tabs. Scores are written to the fixture's database before the screen opens,
 * and the fixed clock decides which days, months and years it covers. Bars grow over time, so the
 * helpers that open the screen or change tab wait for them before heights are read.
 */
using Pibo.Engine;
using Scenes;
using Xunit;

namespace Pibo.Game.Tests.Meta;

public class StatisticsScreenTests
{
    private static Statistics Open(MetaFixture f)
    {
        var view = f.Open<Statistics>(C.Scenes.Statistics);
        f.Engine.Seconds(0.6f);   // the bars grow in half a second
        return view;
    }

    /// <summary>
    /// Columns that are switched off are left out, so the length of the result also tells how many
    /// bars the tab shows.
    /// </summary>
    private static float[] Heights(Statistics view) => view.Columns.Where(c => c!.gameObject.activeSelf).Select(c => c!.rectTransform!.sizeDelta.Y).ToArray();

    /// <summary>
    /// Labels are not filtered by visibility, so the caller says how many the tab uses.
    /// </summary>
    private static string[] Labels(Statistics view, int count) => view.CollumeText.Take(count).Select(t => t!.text).ToArray();

    private static void Tab(MetaFixture f, XButton? tab)
    {
        f.Tap(tab);
        f.Engine.Seconds(0.6f);
    }

    [Fact]
    public void An_empty_history_shows_zeros_and_one_unit_stubs_seven_for_week_and_month_three_for_years()
    {
        using var f = new MetaFixture();
        var view = Open(f);
        Assert.Equal("Lifetime score: 0", view.LifeTimeScoreText!.Value);
        Assert.Equal(new[] { "Today: 0", "Daily average: 0" }, new[] { view.ThisMonthText!.Value, view.MonthAverageText!.Value });
        // An empty day is drawn one unit high, not zero, so its column can still be seen.
        Assert.Equal(Enumerable.Repeat(1f, 7), Heights(view));

        Tab(f, view.MonthButton);
        Assert.Equal(new[] { "This month: 0", "Monthly average: 0", "2027" }, new[] { view.ThisMonthText.Value, view.MonthAverageText.Value, view.YearText!.Value });
        Assert.Equal(Enumerable.Repeat(1f, 7), Heights(view));

        Tab(f, view.YearButton);
        Assert.Equal(new[] { "This year: 0", "Yearly average: 0", "" }, new[] { view.ThisMonthText.Value, view.MonthAverageText.Value, view.YearText.Value });
        Assert.Equal(Enumerable.Repeat(1f, 3), Heights(view));
        Assert.Equal(new[] { "2025", "2026", "2027" }, Labels(view, 3));
    }

    [Fact]
    public void A_week_across_a_month_end_wraps_its_day_labels_scales_its_bars_and_averages_in_whole_points()
    {
        // Seven days ending on 2 March reach back to 24 February, so the labels run from 28 to 1.
        using var f = new MetaFixture(new DateTime(2027, 3, 2, 20, 0, 0, DateTimeKind.Local));
        f.Database.AddScore(new DateTime(2027, 2, 24, 9, 0, 0), 4);
        f.Database.AddScore(new DateTime(2027, 2, 28, 9, 0, 0), 2);
        // Two scores on one day must be added up: 3 + 4 = 7, the best day of this week.
        f.Database.AddScore(new DateTime(2027, 3, 2, 9, 0, 0), 3);
        f.Database.AddScore(new DateTime(2027, 3, 2, 10, 0, 0), 4);
        f.Database.AddScore(new DateTime(2026, 11, 5, 9, 0, 0), 100);   // outside the week, inside the seven months

        var view = Open(f);
        Assert.Equal(new[] { "24", "25", "26", "27", "28", "1", "2" }, Labels(view, 7));
        // The best day is 400 high and the others are in proportion: 4 points give 400 * 4 / 7,
        // about 229. The floats are compared exactly, so the order of the arithmetic matters.
        Assert.Equal(new[] { 400f * 4 / 7, 1, 1, 1, 400f * 2 / 7, 1, 400 }, Heights(view));
        Assert.Equal("Today: 7", view.ThisMonthText!.Value);
        // Days without a score count in the divisor, and the fraction is dropped: 1.86 becomes 1.
        Assert.Equal("Daily average: 1", view.MonthAverageText!.Value);   // 13 / 7
        Assert.Equal("Lifetime score: 113", view.LifeTimeScoreText!.Value);
        Assert.Equal("March", view.YearText!.Value);

        Tab(f, view.MonthButton);
        Assert.Equal(new[] { "9", "10", "11", "12", "1", "2", "3" }, Labels(view, 7));
        Assert.Equal(new[] { "This month: 7", "Monthly average: 16" }, new[] { view.ThisMonthText.Value, view.MonthAverageText.Value });   // 113 / 7

        Tab(f, view.YearButton);
        // 2025 is empty, 2026 holds 100 points and sets the scale, and 2027 holds 13, which gives
        // 52.
        Assert.Equal(new[] { 1, 400f, 400f * 13 / 100 }, Heights(view));
        Assert.Equal(new[] { "This year: 13", "Yearly average: 37" }, new[] { view.ThisMonthText.Value, view.MonthAverageText.Value });   // 113 / 3

        Tab(f, view.WeekButton);
        Assert.Equal(7, Heights(view).Length);
        Assert.Equal(0, view.CurrentTab);
    }

    [Fact]
    public void A_tap_on_the_tab_already_shown_keeps_the_bars_where_they_are()
    {
        using var f = new MetaFixture();
        f.Database.AddScore(f.Now, 50);
        var view = Open(f);
        var before = Heights(view);
        // Uses the plain tap, which runs one frame, and not Tab: its longer wait would hide bars
        // that had started growing again from the bottom.
        f.Tap(view.WeekButton);
        Assert.Equal(before, Heights(view));
        // Sprite 1 marks the chosen tab and sprite 0 the others.
        Assert.Same(view.WeekButton!.OptImage!.sprite, view._sprites[1]);
        Assert.Same(view.MonthButton!.OptImage!.sprite, view._sprites[0]);
    }

    /// <summary>
    /// Korean expects the English name, unlike the other languages here.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "March")]
    [InlineData(SystemLanguage.Japanese, "3月")]
    [InlineData(SystemLanguage.German, "März")]
    [InlineData(SystemLanguage.Russian, "март")]
    [InlineData(SystemLanguage.Korean, "March")]
    public void The_week_caption_is_the_month_named_in_the_players_language(SystemLanguage language, string month)
    {
        using var f = new MetaFixture(language: language);
        Assert.Equal(month, Open(f).YearText!.Value);
    }
}
