/*
 * Builds the layout of the statistics view in code. Register passes Build to MetaKit under the
 * scene's name, and Build creates the labels, tabs and bars and stores them in the fields of the
 * Statistics view. It sets no scores; Statistics fills those in when the view opens, relying on
 * the index order used here.
 */
using System.Numerics;
using Pibo.Engine;
using Scenes.Popups;

namespace Scenes;

/// <summary>The view "Statistics": a panel with the lifetime score, three tabs and a chart of seven bars.</summary>
public static class StatisticsScene
{
    public static readonly Vector2 PanelSize = new(980, 1360);
    /// <summary>
    /// Height of the bars' common base line, measured in the panel's coordinates.
    /// </summary>
    private const float ChartBottom = -420;

    public static void Register() => MetaKit.RegisterView<Statistics>(C.Scenes.Statistics, PanelSize, "statistic.title", "CloseButton", Build);

    private static void Build(Statistics view, RectTransform panel, XButton close)
    {
        view.CloseButton = close;
        view.LifeTimeScoreText = MetaKit.XLabel(panel, "LifeTimeScoreText", new Vector2(0, 480), new Vector2(860, 90), 56, PopupArt.Ink, bold: true);

        // Names, text keys and buttons share one index, which must agree with the tab numbers in
        // Statistics.
        string[] tabs = { "WeekButton", "MonthButton", "YearButton" };
        string[] keys = { "statistic.week.tab", "statistic.month.tab", "statistic.year.tab" };
        var buttons = new XButton[3];
        for (int i = 0; i < 3; i++)
        {
            // Places the tabs at x -280, 0 and 280. They start with the unselected picture, and
            // Statistics.resetValue swaps in the selected one.
            buttons[i] = MetaKit.Button(panel, tabs[i], MetaArt.Tab(false), new Vector2(-280 + 280 * i, 360));
            PopupLayout.Keyed(MetaKit.Fit(MetaKit.Label(buttons[i].transform, "Label", new Vector2(0, 2), new Vector2(220, 70), 44, PopupArt.Ink, bold: true)), keys[i]);
            view._imgs[i] = buttons[i].OptImage;
        }
        (view.WeekButton, view.MonthButton, view.YearButton) = (buttons[0], buttons[1], buttons[2]);
        view._sprites = new[] { MetaArt.Tab(false), MetaArt.Tab(true) };

        view.YearText = MetaKit.XLabel(panel, "YearText", new Vector2(0, 250), new Vector2(860, 80), 52, PopupArt.OrangeDeep, bold: true);
        view.ThisMonthText = MetaKit.XLabel(panel, "ThisMonthText", new Vector2(0, 170), new Vector2(860, 70), 44, PopupArt.Ink);
        view.MonthAverageText = MetaKit.XLabel(panel, "MonthAverageText", new Vector2(0, 100), new Vector2(860, 70), 44, PopupArt.Ink);

        // The frame is centred at -230 and 580 high, so it spans -520 to 60. That encloses the
        // bars, from -420 up to -20 at full height, and their labels, from -500 to -440. It is
        // created first so that the bars draw over it.
        MetaKit.Picture(panel, "Chart", MetaArt.ChartFrame(new Vector2(880, 580)), new Vector2(0, ChartBottom + 190));
        for (int i = 0; i < 7; i++)
        {
            // Centres run from -360 to 360 in steps of 120, leaving 30 between bars 90 wide.
            float x = -360 + 120 * i;
            var bar = MetaKit.Picture(panel, "Column" + i, MetaArt.Bar(), Vector2.Zero);
            var rect = bar.rectTransform!;
            // With the pivot on the bottom edge, a change of height grows the bar upwards while
            // its base stays put.
            rect.pivot = new Vector2(0.5f, 0);
            rect.anchoredPosition = new Vector2(x, ChartBottom);
            rect.sizeDelta = new Vector2(Statistics.BarWidth, 1);
            view.Columns[i] = bar;
            view.CollumeText[i] = MetaKit.Label(panel, "ColumnText" + i, new Vector2(x, ChartBottom - 50), new Vector2(116, 60), 38);
        }
    }
}
