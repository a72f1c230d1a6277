using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Stats": the eighteen statistics figures as texts and a chart of wins per week, all
/// computed from the score records each time the screen opens. It keeps nothing and changes nothing.
/// </summary>
public sealed class StatsView : Screen
{
    private const float RowHeight = 42f;
    private const float TableWidth = 1220f;
    private const float ValueWidth = 236f;
    private const float ColumnGap = 40f;

    // The widgets in the order of the figures; each row's caption has a translation key.
    private static readonly (string Widget, string Key, string Caption)[] Rows =
    [
        ("txt_Wins", "Stats.Wins", "Wins"),
        ("txt_thisWeekWins", "Stats.ThisWeekWins", "Wins this week"),
        ("txt_lastWeekWins", "Stats.LastWeekWins", "Wins last week"),
        ("txt_thisMonthWins", "Stats.ThisMonthWins", "Wins this month"),
        ("txt_Attempts", "Stats.Attempts", "Games started"),
        ("txt_draw1Wins", "Stats.Draw1Wins", "Wins turning 1 card"),
        ("txt_draw3Wins", "Stats.Draw3Wins", "Wins turning 3 cards"),
        ("txt_avgMoves", "Stats.AverageMoves", "Average moves"),
        ("txt_thisWeekavgMoves", "Stats.ThisWeekAverageMoves", "Average moves this week"),
        ("txt_lastWeekavgMoves", "Stats.LastWeekAverageMoves", "Average moves last week"),
        ("txt_totalMoves", "Stats.TotalMoves", "Total moves"),
        ("txt_fastestTime", "Stats.FastestTime", "Fastest time"),
        ("txt_fastestTimeThisWeek", "Stats.FastestTimeThisWeek", "Fastest this week"),
        ("txt_fastestTimeLastWeek", "Stats.FastestTimeLastWeek", "Fastest last week"),
        ("txt_avgTime", "Stats.AverageTime", "Average time"),
        ("txt_totalTime", "Stats.TotalTime", "Total time"),
        ("txt_totalUndo", "Stats.TotalUndo", "Total undos"),
        ("txt_avgUndo", "Stats.AverageUndo", "Average undos"),
    ];

    private readonly IClock clock;
    private readonly Func<IReadOnlyList<Score>> readScores;
    private readonly Dictionary<string, TextLabel> texts = new(StringComparer.Ordinal);

    /// <summary>The screen as the application opens it: the global score records and the system clock.</summary>
    public StatsView()
        : this(SystemClock.Instance, ReadGlobalScores)
    {
    }

    /// <summary>A screen that reads its records and "now" from the given sources.</summary>
    public StatsView(IClock clock, Func<IReadOnlyList<Score>> readScores)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(readScores);
        this.clock = clock;
        this.readScores = readScores;
    }

    /// <summary>The eighteen figure texts by widget name.</summary>
    public IReadOnlyDictionary<string, TextLabel> Texts => texts;

    public WeeklyWinsChart Chart { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    /// <summary>The widget names of the figures, in the order they are written.</summary>
    public static IReadOnlyList<string> WidgetNames { get; } = [.. Rows.Select(row => row.Widget)];

    /// <summary>An integer figure: plain decimal digits.</summary>
    public static string FormatCount(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A real figure: up to 15 significant digits, no trailing zeros, the current culture's separator.</summary>
    public static string FormatReal(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    /// <summary>A duration of ticks as hours within the day, minutes and whole seconds: 95 s gives "0h1m35s".</summary>
    public static string FormatTime(long ticks)
    {
        var time = TimeSpan.FromTicks(Math.Max(0, ticks));
        return string.Format(CultureInfo.InvariantCulture, "{0}h{1}m{2}s", time.Hours, time.Minutes, time.Seconds);
    }

    /// <summary>A duration of ticks with its whole days in front: 90061 s gives "1d1h1m1s".</summary>
    public static string FormatTotalTime(long ticks)
    {
        var time = TimeSpan.FromTicks(Math.Max(0, ticks));
        return string.Format(CultureInfo.InvariantCulture, "{3}d{0}h{1}m{2}s", time.Hours, time.Minutes, time.Seconds, time.Days);
    }

    /// <summary>The eighteen texts of a set of figures, in the order of <see cref="WidgetNames"/>.</summary>
    public static IReadOnlyList<string> TextsOf(StatisticsFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        return
        [
            FormatCount(figures.Wins),
            FormatCount(figures.ThisWeekWins),
            FormatCount(figures.LastWeekWins),
            FormatCount(figures.ThisMonthWins),
            FormatCount(figures.Attempts),
            FormatCount(figures.Draw1Wins),
            FormatCount(figures.Draw3Wins),
            FormatReal(figures.AverageMoves),
            FormatReal(figures.ThisWeekAverageMoves),
            FormatReal(figures.LastWeekAverageMoves),
            FormatCount(figures.TotalMoves),
            FormatTime(figures.FastestTime),
            FormatTime(figures.FastestTimeThisWeek),
            FormatTime(figures.FastestTimeLastWeek),
            FormatTime(figures.AverageTime),
            FormatTotalTime(figures.TotalTime),
            FormatCount(figures.TotalUndo),
            FormatReal(figures.AverageUndo),
        ];
    }

    /// <summary>Opens the menu.</summary>
    public void Back() => OpenScreen(ScreenTable.Menu);

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        var title = Canvas.Add(new TextLabel("txt_Title", "Statistics") { FontSize = 52, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = false });
        title.Place(Anchor.Top, 0, 14, 900, 66);
        LocalizationHelper.Translate(title, "Stats.Title");

        // Landscape: the figures in two columns across the window, the chart beneath them.
        var rowsPerColumn = (Rows.Length + 1) / 2;
        var table = Canvas.Add(new Panel("pnl_Figures"));
        table.Place(Anchor.Top, 0, 88, TableWidth, rowsPerColumn * RowHeight + 16);
        var columnWidth = (TableWidth - ColumnGap) / 2f;
        for (var i = 0; i < Rows.Length; i++)
        {
            var (widget, key, caption) = Rows[i];
            var x = i / rowsPerColumn * (columnWidth + ColumnGap);
            var y = 8 + i % rowsPerColumn * RowHeight;
            if (i % 2 == 1)
            {
                var stripe = table.Add(new Image("row_" + widget) { Color = new UiColor(255, 255, 255, 18), BlocksPointer = false });
                stripe.Place(Anchor.TopLeft, x, y, columnWidth, RowHeight);
            }

            var label = table.Add(new TextLabel("lbl_" + widget, caption) { FontSize = 26, Color = UiTheme.LightText, Alignment = TextAlignment.Left, Wrap = false });
            label.Place(Anchor.TopLeft, x + 16, y, columnWidth - ValueWidth - 28, RowHeight);
            LocalizationHelper.Translate(label, key);

            var value = table.Add(new TextLabel(widget, "") { FontSize = 26, Color = UiTheme.Accent, Alignment = TextAlignment.Right, Wrap = false });
            value.Place(Anchor.TopLeft, x + columnWidth - ValueWidth - 12, y, ValueWidth, RowHeight);
            texts[widget] = value;
        }

        var chartTop = 88 + rowsPerColumn * RowHeight + 16 + 8;
        Chart = Canvas.Add(new WeeklyWinsChart("chart_WeeklyWins"));
        Chart.Place(Anchor.Top, 0, chartTop, TableWidth, 720 - chartTop - 96);
        Chart.Title = LocalizationHelper.TextOf(Device, "Stats.Chart", "Wins per week");
        Chart.NowCaption = LocalizationHelper.TextOf(Device, "Stats.ChartNow", "this week");
        Chart.WeeksAgoFormat = LocalizationHelper.TextOf(Device, "Stats.ChartWeeksAgo", "{0} weeks ago");

        BackButton = Canvas.Add(new Button("btnBack", "Back"));
        BackButton.Label.FontSize = 30;
        BackButton.Place(Anchor.Bottom, 0, -14, 320, 70);
        BackButton.Click += Back;
        LocalizationHelper.Translate(BackButton.Label, "Back");
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeBand;
        var scores = readScores();
        var now = clock.Now;
        var values = TextsOf(StatisticsFigures.Compute(scores, now));
        for (var i = 0; i < values.Count; i++)
        {
            texts[Rows[i].Widget].Text = values[i];
        }

        Chart.Wins = WeeklyWins.Compute(scores, now);
    }

    private static IReadOnlyList<Score> ReadGlobalScores()
    {
        lock (Globals.SyncRoot)
        {
            return [.. Globals.Scores];
        }
    }
}
