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
/// computed from the score records each time the screen opens; above them, the figures of every
/// finished game from the game history, split by draw count. The record figures are captioned for
/// what they are (most are made of each level's best), the history's as averages over games. It keeps
/// nothing and changes nothing.
/// </summary>
public sealed class StatsView : Screen
{
    // Landscape, 1280 wide, in two pages a switch under the title turns: every game played (the history's
    // table and the weekly chart), and the records of each level (one row a figure, captions wide enough
    // to say what each figure is made of).
    private const float PageTop = 146f;
    private const float TableWidth = 1220f;
    private const float FontSize = 26f;
    private const float RowHeight = 30f;
    private const float ValueWidth = 236f;
    private const float HistoryRowHeight = 36f;
    private const float HistoryCaptionWidth = 520f;
    private const float HistoryColumnWidth = 200f;

    // The widgets in the order of the figures; each row's caption has a translation key.
    private static readonly (string Widget, string Key, string Caption)[] Rows =
    [
        ("txt_Wins", "Stats.Wins", "Wins"),
        ("txt_thisWeekWins", "History.LevelsWonThisWeek", "Wins of levels last won this week"),
        ("txt_lastWeekWins", "History.LevelsWonLastWeek", "Wins of levels last won last week"),
        ("txt_thisMonthWins", "History.LevelsWonThisMonth", "Wins of levels last won this month"),
        ("txt_Attempts", "Stats.Attempts", "Deals started, also the ones not played"),
        ("txt_draw1Wins", "History.LevelsWonDraw1", "Wins of levels last won turning 1 card"),
        ("txt_draw3Wins", "History.LevelsWonDraw3", "Wins of levels last won turning 3 cards"),
        ("txt_avgMoves", "History.LevelsAverageMoves", "Fewest moves of a level, average"),
        ("txt_thisWeekavgMoves", "History.LevelsAverageMovesThisWeek", "The same, levels last won this week"),
        ("txt_lastWeekavgMoves", "History.LevelsAverageMovesLastWeek", "The same, levels last won last week"),
        ("txt_totalMoves", "History.LevelsTotalMoves", "Fewest moves of a level, sum"),
        ("txt_fastestTime", "Stats.FastestTime", "Fastest time"),
        ("txt_fastestTimeThisWeek", "History.LevelsFastestThisWeek", "Fastest, levels last won this week"),
        ("txt_fastestTimeLastWeek", "History.LevelsFastestLastWeek", "Fastest, levels last won last week"),
        ("txt_avgTime", "History.LevelsAverageTime", "Fastest time of a level, average"),
        ("txt_totalTime", "History.LevelsTotalTime", "Fastest time of a level, sum"),
        ("txt_totalUndo", "History.LevelsTotalUndo", "Fewest undos of a level, sum"),
        ("txt_avgUndo", "History.LevelsAverageUndo", "Fewest undos of a level, average"),
    ];

    // The game history's rows: caption key and English caption; the columns are every game, 1 card, 3 cards.
    private static readonly (string Name, string Key, string Caption)[] HistoryRows =
    [
        ("games", "History.Games", "Games played (won or given up)"),
        ("wins", "History.Wins", "Games won"),
        ("winRate", "History.WinRate", "Won"),
        ("averageTime", "History.AverageTime", "Average time of a win"),
        ("fastestTime", "History.FastestTime", "Fastest win"),
        ("averageMoves", "History.AverageMoves", "Average moves of a win"),
        ("averageUndos", "History.AverageUndos", "Average undos of a win"),
        ("streaks", "History.Streaks", "Wins in a row: now, best"),
    ];

    private static readonly (string Name, string Key, string Caption)[] HistoryColumns =
    [
        ("all", "History.AllGames", "All games"),
        ("draw1", "History.Draw1", "1 card"),
        ("draw3", "History.Draw3", "3 cards"),
    ];

    private readonly IClock clock;
    private readonly Func<IReadOnlyList<Score>> readScores;
    private readonly Func<IReadOnlyList<GameHistoryEntry>> readHistory;
    private readonly Dictionary<string, TextLabel> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextLabel> historyTexts = new(StringComparer.Ordinal);

    /// <summary>The screen as the application opens it: the global score records, the game history and the system clock.</summary>
    public StatsView()
        : this(SystemClock.Instance, ReadGlobalScores, () => GameHistory.Entries)
    {
    }

    /// <summary>A screen that reads its records and "now" from the given sources, and no game history.</summary>
    public StatsView(IClock clock, Func<IReadOnlyList<Score>> readScores)
        : this(clock, readScores, () => [])
    {
    }

    /// <summary>A screen that reads its records, its game history and "now" from the given sources.</summary>
    public StatsView(IClock clock, Func<IReadOnlyList<Score>> readScores, Func<IReadOnlyList<GameHistoryEntry>> readHistory)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(readScores);
        ArgumentNullException.ThrowIfNull(readHistory);
        this.clock = clock;
        this.readScores = readScores;
        this.readHistory = readHistory;
    }

    /// <summary>The game history's figure texts by widget name ("txt_history_wins_draw3").</summary>
    public IReadOnlyDictionary<string, TextLabel> HistoryTexts => historyTexts;

    /// <summary>The widget name of a game-history figure: its row ("averageTime") and column ("all", "draw1", "draw3").</summary>
    public static string HistoryWidget(string row, string column) => "txt_history_" + row + "_" + column;

    /// <summary>
    /// The game history's texts by widget name: per column the games, wins, share won, average and
    /// fastest time of a win ("2:32"), average moves and undos of a win (one decimal); the streaks,
    /// now and best, in the first column only. A figure that needs a win shows "–" without one.
    /// </summary>
    public static IReadOnlyDictionary<string, string> HistoryTextsOf(GameHistoryFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        DrawCountFigures[] columns = [figures.All, figures.DrawOne, figures.DrawThree];
        for (var i = 0; i < columns.Length; i++)
        {
            var figure = columns[i];
            var column = HistoryColumns[i].Name;
            var hasWin = figure.Wins > 0;
            result[HistoryWidget("games", column)] = FormatCount(figure.Games);
            result[HistoryWidget("wins", column)] = FormatCount(figure.Wins);
            result[HistoryWidget("winRate", column)] = figure.Games == 0 ? "–" : FormatCount(figure.WinPercent) + " %";
            result[HistoryWidget("averageTime", column)] = hasWin ? FormatClock(figure.AverageTime) : "–";
            result[HistoryWidget("fastestTime", column)] = hasWin ? FormatClock(figure.FastestTime) : "–";
            result[HistoryWidget("averageMoves", column)] = hasWin ? figure.AverageMoves.ToString("0.#", CultureInfo.CurrentCulture) : "–";
            result[HistoryWidget("averageUndos", column)] = hasWin ? figure.AverageUndos.ToString("0.#", CultureInfo.CurrentCulture) : "–";
            result[HistoryWidget("streaks", column)] = i == 0 ? FormatCount(figures.CurrentStreak) + ", " + FormatCount(figures.BestStreak) : "";
        }

        return result;
    }

    /// <summary>A duration of ticks as minutes and whole seconds ("2:32"), hours in front from an hour on ("1:02:05").</summary>
    public static string FormatClock(long ticks)
    {
        var time = TimeSpan.FromTicks(Math.Max(0, ticks));
        return time.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(long)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{time.Minutes}:{time.Seconds:00}");
    }

    /// <summary>The eighteen figure texts by widget name.</summary>
    public IReadOnlyDictionary<string, TextLabel> Texts => texts;

    public WeeklyWinsChart Chart { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    /// <summary>The page of every game played: the history's table and the weekly chart.</summary>
    public Panel HistoryPage { get; private set; } = null!;

    /// <summary>The page of the records of each level.</summary>
    public Panel RecordsPage { get; private set; } = null!;

    public Button HistoryPageButton { get; private set; } = null!;

    public Button RecordsPageButton { get; private set; } = null!;

    /// <summary>The widget names of the figures, in the order they are written.</summary>
    public static IReadOnlyList<string> WidgetNames { get; } = [.. Rows.Select(row => row.Widget)];

    /// <summary>An integer figure: plain decimal digits.</summary>
    public static string FormatCount(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A real figure: one decimal at most ("36.7"), the current culture's separator.</summary>
    public static string FormatReal(double value) => value.ToString("0.#", CultureInfo.CurrentCulture);

    /// <summary>What a figure shows when nothing is recorded for it.</summary>
    public const string NothingRecorded = "\u2014";

    /// <summary>
    /// A duration for people: "10:39" within the hour, "1 h 02 min" within the day, "2 d 3 h" beyond;
    /// a duration of zero, which no won game has, is nothing recorded ("—").
    /// </summary>
    public static string FormatTime(long ticks)
    {
        if (ticks <= 0)
        {
            return NothingRecorded;
        }

        var time = TimeSpan.FromTicks(ticks);
        return time.TotalHours < 1 ? string.Create(CultureInfo.InvariantCulture, $"{time.Minutes}:{time.Seconds:00}")
            : time.TotalDays < 1 ? string.Create(CultureInfo.InvariantCulture, $"{time.Hours} h {time.Minutes:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{(long)time.TotalDays} d {time.Hours} h");
    }

    /// <summary>A sum of durations, as <see cref="FormatTime"/> shows one.</summary>
    public static string FormatTotalTime(long ticks) => FormatTime(ticks);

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
        var title = Canvas.Add(new TextLabel("txt_Title", "Statistics") { FontSize = 48, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = false });
        title.Place(Anchor.Top, 0, 12, 600, 60);
        LocalizationHelper.Translate(title, "Stats.Title");

        BackButton = Canvas.Add(new Button("btnBack", "Back"));
        BackButton.Label.FontSize = 28;
        BackButton.Place(Anchor.TopLeft, 30, 12, 180, 60);
        BackButton.Click += Back;
        LocalizationHelper.Translate(BackButton.Label, "Back");

        HistoryPageButton = AddPageButton("btnHistoryPage", "History.Heading", "Every game played", -240, () => ShowPage(history: true));
        RecordsPageButton = AddPageButton("btnRecordsPage", "History.RecordsHeading", "Records of each level", 240, () => ShowPage(history: false));

        HistoryPage = Canvas.Add(new Panel("pnl_HistoryPage"));
        HistoryPage.Place(Anchor.Top, 0, PageTop, TableWidth, 720 - PageTop - 10);
        var historyBottom = BuildHistoryTable(HistoryPage);
        Chart = HistoryPage.Add(new WeeklyWinsChart("chart_WeeklyWins"));
        Chart.Place(Anchor.Top, 0, historyBottom + 12, TableWidth, 720 - PageTop - 10 - historyBottom - 12);
        Chart.Title = LocalizationHelper.TextOf(Device, "Stats.Chart", "Wins per week");
        Chart.NowCaption = LocalizationHelper.TextOf(Device, "Stats.ChartNow", "this week");
        Chart.WeeksAgoFormat = LocalizationHelper.TextOf(Device, "Stats.ChartWeeksAgo", "{0} weeks ago");

        RecordsPage = Canvas.Add(new Panel("pnl_Figures"));
        RecordsPage.Place(Anchor.Top, 0, PageTop, TableWidth, Rows.Length * RowHeight + 12);
        for (var i = 0; i < Rows.Length; i++)
        {
            var (widget, key, caption) = Rows[i];
            var y = 6 + (i * RowHeight);
            if (i % 2 == 1)
            {
                var stripe = RecordsPage.Add(new Image("row_" + widget) { Color = new UiColor(255, 255, 255, 18), BlocksPointer = false });
                stripe.Place(Anchor.TopLeft, 0, y, TableWidth, RowHeight);
            }

            var label = RecordsPage.Add(new TextLabel("lbl_" + widget, caption) { FontSize = FontSize, Color = UiTheme.LightText, Alignment = TextAlignment.Left, Wrap = false });
            label.Place(Anchor.TopLeft, 16, y, TableWidth - ValueWidth - 48, RowHeight);
            LocalizationHelper.Translate(label, key);

            var value = RecordsPage.Add(new TextLabel(widget, "") { FontSize = FontSize, Color = UiTheme.Accent, Alignment = TextAlignment.Right, Wrap = false });
            value.Place(Anchor.TopLeft, TableWidth - ValueWidth - 16, y, ValueWidth, RowHeight);
            texts[widget] = value;
        }

        ShowPage(history: true);
    }

    /// <summary>Shows one page; the switch of the page shown is gold.</summary>
    public void ShowPage(bool history)
    {
        HistoryPage.Show(history);
        RecordsPage.Show(!history);
        HistoryPageButton.Background = history ? ScreenStyle.Gold : UiTheme.Button;
        RecordsPageButton.Background = history ? UiTheme.Button : ScreenStyle.Gold;
    }

    private Button AddPageButton(string name, string key, string caption, float x, Action click)
    {
        var button = Canvas.Add(new Button(name, caption));
        button.Label.FontSize = 26;
        button.Place(Anchor.Top, x, 80, 460, 54);
        button.Click += click;
        LocalizationHelper.Translate(button.Label, key);
        return button;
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
        foreach (var (widget, text) in HistoryTextsOf(GameHistoryFigures.Compute(readHistory())))
        {
            historyTexts[widget].Text = text;
        }
    }

    /// <summary>The game history's table at the top of its page: a header of columns and a row per figure; returns its bottom.</summary>
    private float BuildHistoryTable(Panel page)
    {
        const float width = HistoryCaptionWidth + (3 * HistoryColumnWidth) + 48;
        var table = page.Add(new Panel("pnl_History"));
        table.Place(Anchor.Top, 0, 0, width, (HistoryRows.Length + 1) * HistoryRowHeight + 16);
        for (var c = 0; c < HistoryColumns.Length; c++)
        {
            var (_, key, caption) = HistoryColumns[c];
            var header = table.Add(new TextLabel("lbl_history_" + HistoryColumns[c].Name, caption) { FontSize = FontSize, Color = UiTheme.Accent, Alignment = TextAlignment.Right, Wrap = false });
            header.Place(Anchor.TopLeft, 16 + HistoryCaptionWidth + (c * HistoryColumnWidth), 8, HistoryColumnWidth - 8, HistoryRowHeight);
            LocalizationHelper.Translate(header, key);
        }

        for (var r = 0; r < HistoryRows.Length; r++)
        {
            var (name, key, caption) = HistoryRows[r];
            var y = 8 + ((r + 1) * HistoryRowHeight);
            if (r % 2 == 0)
            {
                var stripe = table.Add(new Image("row_history_" + name) { Color = new UiColor(255, 255, 255, 18), BlocksPointer = false });
                stripe.Place(Anchor.TopLeft, 0, y, width, HistoryRowHeight);
            }

            var label = table.Add(new TextLabel("lbl_history_" + name, caption) { FontSize = FontSize, Color = UiTheme.LightText, Alignment = TextAlignment.Left, Wrap = false });
            label.Place(Anchor.TopLeft, 16, y, HistoryCaptionWidth, HistoryRowHeight);
            LocalizationHelper.Translate(label, key);
            for (var c = 0; c < HistoryColumns.Length; c++)
            {
                var widget = HistoryWidget(name, HistoryColumns[c].Name);
                var value = table.Add(new TextLabel(widget, "") { FontSize = FontSize, Color = UiTheme.LightText, Alignment = TextAlignment.Right, Wrap = false });
                value.Place(Anchor.TopLeft, 16 + HistoryCaptionWidth + (c * HistoryColumnWidth), y, HistoryColumnWidth - 8, HistoryRowHeight);
                historyTexts[widget] = value;
            }
        }

        return (HistoryRows.Length + 1) * HistoryRowHeight + 16;
    }

    private static IReadOnlyList<Score> ReadGlobalScores()
    {
        lock (Globals.SyncRoot)
        {
            return [.. Globals.Scores];
        }
    }
}
