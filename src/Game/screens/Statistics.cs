/*
 * Drives the statistics view from opening to closing. OnActive refreshes the texts, selects the
 * first tab and resets the bars; OnShown then attaches the button handlers and loads the week, and
 * OnHidden detaches them. A tab tap goes through selectTab, which resets the bars before onWeek,
 * onMonth or onYear reads the database and passes its chart to fillData. The selected tab is kept
 * in _currentTab, which resetValue uses to choose the tab backgrounds.
 */
using System.Globalization;
using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Tweening;
using Scenes.Popups;
using Utils;
using ZZ;

namespace Scenes;

/// <summary>
/// The view "Statistics": the lifetime score, and in three tabs a bar chart of the last 7 days, 7 months or
/// 3 years from the statistics database with the tab's headline total and average.
/// </summary>
public class Statistics : Controller
{
    public const float BarWidth = 90;
    /// <summary>
    /// Height of the bar with the highest score; the others are scaled against it.
    /// </summary>
    public const float BarHeight = 400;
    private const float BarSeconds = 0.5f;

    public XButton? CloseButton, WeekButton, MonthButton, YearButton;
    /// <summary>The tab buttons' backgrounds, in tab order.</summary>
    public Image?[] _imgs = new Image?[3];
    /// <summary>Entry 0 for a tab not selected, entry 1 for the selected one.</summary>
    public Sprite?[] _sprites = new Sprite?[2];
    /// <summary>The bars, oldest period first.</summary>
    public Image?[] Columns = new Image?[7];
    /// <summary>
    /// Period labels under the bars, sharing their index with Columns.
    /// </summary>
    public Text?[] CollumeText = new Text?[7];
    public XText? LifeTimeScoreText, ThisMonthText, MonthAverageText, YearText;

    /// <summary>
    /// 0 is the week, 1 the month and 2 the year; the same number indexes _imgs.
    /// </summary>
    private int _currentTab;

    public int CurrentTab => _currentTab;

    public override string SceneName() => C.Scenes.Statistics;

    public override void OnActive(ZZ.Data? data)
    {
        // The player may have changed the language since the view was built.
        PopupLayout.RefreshTexts(this);
        var database = G.SQLiteHelper;
        Set(LifeTimeScoreText, Headline("statistic.lifetime_score", database?.GetLifeTimeScore() ?? 0));
        // Must be set before resetValue, which highlights the tab with this index, and must match
        // the week chart that OnShown loads.
        _currentTab = 0;
        resetValue();
        UserHelper.DebugLog("Average10Matches " + (database?.GetAverageOfLatestMatch(10) ?? 0).ToString(CultureInfo.InvariantCulture), true);
    }

    public override void OnShown()
    {
        if (CloseButton is not null) CloseButton.OnClicked += _ => SceneManager.Close(true);
        if (WeekButton is not null) WeekButton.OnClicked += _ => selectTab(0);
        if (MonthButton is not null) MonthButton.OnClicked += _ => selectTab(1);
        if (YearButton is not null) YearButton.OnClicked += _ => selectTab(2);
        // Called directly because selectTab(0) would return at once, the current tab being 0
        // already.
        onWeek();
    }

    public override void OnHidden()
    {
        // OnShown adds the handlers on each showing, so leaving them attached would make one tap
        // act twice after reopening.
        CloseButton?.RemoveAllListeners();
        WeekButton?.RemoveAllListeners();
        MonthButton?.RemoveAllListeners();
        YearButton?.RemoveAllListeners();
    }

    private void selectTab(int tab)
    {
        if (tab == _currentTab) return;
        _currentTab = tab;
        resetValue();
        switch (tab)
        {
            case 0: onWeek(); break;
            case 1: onMonth(); break;
            default: onYear(); break;
        }
    }

    /// <summary>
    /// Has to run before fillData: it brings back bars hidden by the three-entry year chart, stops
    /// running tweens that would fight the new ones, and drops the bars to height 1 so they grow
    /// afresh.
    /// </summary>
    private void resetValue()
    {
        foreach (var bar in Columns)
        {
            if (bar is null) continue;
            bar.gameObject.SetActive(true);
            bar.rectTransform!.DOKill();
            bar.rectTransform.sizeDelta = new Vector2(BarWidth, 1);
        }
        for (int i = 0; i < _imgs.Length; i++)
            if (_imgs[i] is { } background) background.sprite = _sprites[i == _currentTab ? 1 : 0];
    }

    private void onWeek()
    {
        var database = G.SQLiteHelper;
        long total = 0, games = 0;
        // Without a database the call is skipped along with its out arguments, so the zeros
        // assigned above remain and the average is 0.
        var chart = database?.GetWeeklyScore(out total, out games) ?? EmptyChart(7);
        Set(ThisMonthText, Headline("statistic.today", database?.GetTodayTotalScore() ?? 0));
        // Whole-number division by the full seven days, whether or not they were played: a total
        // of 100 shows 14.
        Set(MonthAverageText, Headline("statistic.weekly_average", total / 7));
        Set(YearText, MonthNames.ThisMonth());
        fillData(chart);
    }

    private void onMonth()
    {
        var database = G.SQLiteHelper;
        long total = 0;
        var chart = database?.Get7MonthScore(out total) ?? EmptyChart(7);
        Set(ThisMonthText, Headline("statistic.this_month", database?.GetThisMonthTotalScore() ?? 0));
        Set(MonthAverageText, Headline("statistic.monthly_average", total / 7));
        Set(YearText, WallClock.Now.Year.ToString(CultureInfo.InvariantCulture));
        fillData(chart);
    }

    private void onYear()
    {
        long total = 0;
        var chart = G.SQLiteHelper?.Get3YearScore(out total) ?? EmptyChart(3);
        // Entries run from oldest to newest, so the last one is the current year.
        Set(ThisMonthText, Headline("statistic.this_year", chart.Count > 0 ? chart[^1].Score : 0));
        Set(MonthAverageText, Headline("statistic.yearly_average", total / 3));
        // Clears the month or year left by the previous tab.
        Set(YearText, "");
        fillData(chart);
    }

    private void fillData(List<SQLiteHelper.PairScoreVsDate> chart)
    {
        // Hides the bars beyond the chart's entries; with three years, columns 3 to 6 disappear.
        for (int i = chart.Count; i < Columns.Length; i++) Columns[i]?.gameObject.SetActive(false);
        // At least 1, so a chart of zero scores does not divide by zero below.
        long max = Math.Max(1, chart.Count == 0 ? 1 : chart.Max(p => p.Score));
        for (int i = 0; i < chart.Count && i < Columns.Length; i++)
        {
            if (i < CollumeText.Length && CollumeText[i] is { } label) label.text = chart[i].Date.ToString(CultureInfo.InvariantCulture);
            if (Columns[i]?.rectTransform is not { } bar) continue;
            // With a maximum of 500, a score of 125 gives a height of 100. A score of 0 still
            // gives 1, so an empty period remains visible as a thin line.
            float height = Math.Max((float)chart[i].Score * BarHeight / max, 1f);
            bar.DOSizeDelta(new Vector2(BarWidth, height), BarSeconds).SetEase(Ease.InOutBack);
        }
    }

    // Without a database (it failed to open) every period is empty, as on a first launch.
    private static List<SQLiteHelper.PairScoreVsDate> EmptyChart(int count) =>
        Enumerable.Range(0, count).Select(_ => new SQLiteHelper.PairScoreVsDate(0, 0)).ToList();

    /// <summary>
    /// The translated text becomes part of the format string, so it must not contain braces of its
    /// own.
    /// </summary>
    private static string Headline(string key, long value) =>
        string.Format(CultureInfo.InvariantCulture, TextHelper.GetTextByKey(key) + ": {0}", value);

    private static void Set(XText? label, string text)
    {
        if (label is not null) label.Value = text;
    }
}
