/*
 * Checks the statistics screen, from its number formats up to the layout of its two pages. Most
 * tests fill the shared scores list or pass in a game history, open a StatsView through the test
 * host and read the text of its widgets; the formatters are called directly. The view fetches its
 * records through a delegate, so scores have to be in the list before it opens. Record ages count
 * back from a manual clock, which keeps the weekly and monthly figures repeatable. Language state
 * belongs to the process and is reset before and after each test.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Tests.Platform;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// LanguageManager keeps static state, so the class joins a named collection: xUnit does not run
/// classes of one collection in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class StatsViewTests : IDisposable
{
    /// <summary>
    /// Pushes a record just past a boundary: an age of seven days plus one second belongs to last
    /// week.
    /// </summary>
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);
    private readonly ManualClock clock = new();
    private readonly List<Score> scores = [];
    private readonly TestHost test = new();

    public StatsViewTests()
    {
        LanguageManager.Reset();
        // The back button leads to the screen named "Menu"; a blank one is enough, since the test
        // checks just the name.
        test.Host.RegisterScreen("Menu", () => new LambdaScreen());
    }

    public void Dispose()
    {
        test.Dispose();
        LanguageManager.Reset();
    }

    /// <summary>
    /// The spread builds a new list whenever the view asks for its records, so later changes to
    /// scores do not reach a list already handed out.
    /// </summary>
    private StatsView Open() => test.Show("Stats", () => new StatsView(clock, () => [.. scores]));

    /// <summary>
    /// Attempts starts equal to wins, so a test that wants lost games raises it afterwards. The age
    /// counts back from the clock's time at this call, not at the opening of the view.
    /// </summary>
    private Score Record(TimeSpan age, int wins = 0) => new(clock.Now - age) { Wins = wins, Attempts = wins };

    /// <summary>
    /// The rows sit on the edges between formats. 3599 seconds is the last value in minutes and
    /// seconds; 3720 drops the seconds and pads the minutes. From a day on the minutes go too:
    /// 93780 is 86400 + 7200 + 180, read as 1 d 2 h.
    /// </summary>
    [Theory]
    [InlineData(0L, "\u2014")]
    [InlineData(9L, "0:09")]
    [InlineData(95L, "1:35")]
    [InlineData(639L, "10:39")]
    [InlineData(3599L, "59:59")]
    [InlineData(3720L, "1 h 02 min")]
    [InlineData(86399L, "23 h 59 min")]
    [InlineData(90061L, "1 d 1 h")]
    [InlineData(93780L, "1 d 2 h")]
    public void DurationsReadAsPeopleSayThemAndNothingRecordedIsADash(long seconds, string shown)
    {
        var ticks = seconds * TimeSpan.TicksPerSecond;
        Assert.Equal(shown, StatsView.FormatTime(ticks));
        Assert.Equal(shown, StatsView.FormatTotalTime(ticks));
    }

    [Fact]
    public void FractionsOfASecondAreDropped()
    {
        // A second has 10,000,000 ticks, so this is 59.9 seconds; rounding instead of cutting
        // would give 1:00.
        Assert.Equal("0:59", StatsView.FormatTime(599_000_000L));
    }

    [Theory]
    [InlineData(262.0 / 3, "en-US", "87.3")]
    [InlineData(12.0, "en-US", "12")]
    [InlineData(12.5, "en-US", "12.5")]
    [InlineData(12.5, "de-DE", "12,5")]
    [InlineData(0.0, "de-DE", "0")]
    public void RealFiguresShowOneDecimalAtMostWithTheCulturesSeparator(double value, string culture, string expected)
    {
        // The culture outlives the test on this thread, so it is put back in the finally block
        // even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, StatsView.FormatReal(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void WithoutRecordsEveryFigureIsZeroAndTheScreenFillsTheWindow()
    {
        var view = Open();

        Assert.Equal(ScreenOrientation.LandscapeBand, test.Host.Device.Orientation);
        Assert.Equal(18, view.Texts.Count);
        foreach (var name in StatsView.WidgetNames)
        {
            // A duration of zero reads as a dash, a count or average of zero as 0. The durations
            // are told apart by the capitalised "Time" in their widget names, so a new duration
            // widget needs it too.
            var expected = name switch
            {
                _ when name.Contains("Time", StringComparison.Ordinal) => "\u2014",
                _ => "0",
            };
            Assert.Equal(expected, view.Texts[name].Text);
        }

        Assert.All(view.Chart.Wins, week => Assert.Equal(0, week));
    }

    [Fact]
    public void ShowsEveryFigureOfTheRecordsInItsWidget()
    {
        // This record is an hour old and falls in this week: 3 wins in 5 attempts, with three
        // cards per draw.
        var recent = Record(TimeSpan.FromHours(1), wins: 3);
        recent.Attempts = 5;
        recent.MinMoves = 90;
        recent.FastestTime = 95 * TimeSpan.TicksPerSecond;
        recent.UndoCount = 2;
        recent.DrawCount = 3;
        // One second over seven days puts this record in last week but still in this month, so the
        // month shows 3 + 1 wins. Its draw count is left unset, and its win appears in neither the
        // draw1 nor the draw3 figure.
        var older = Record(TimeSpan.FromDays(7) + Second, wins: 1);
        older.MinMoves = 100;
        older.FastestTime = 26 * TimeSpan.TicksPerHour;
        scores.AddRange([recent, older]);

        var texts = Open().Texts;

        Assert.Equal("4", texts["txt_Wins"].Text);
        Assert.Equal("3", texts["txt_thisWeekWins"].Text);
        Assert.Equal("1", texts["txt_lastWeekWins"].Text);
        Assert.Equal("4", texts["txt_thisMonthWins"].Text);
        Assert.Equal("6", texts["txt_Attempts"].Text);
        Assert.Equal("0", texts["txt_draw1Wins"].Text);
        Assert.Equal("3", texts["txt_draw3Wins"].Text);
        // Averages run over records: (90 + 100) / 2 moves here, and (2 + 0) / 2 undos below.
        Assert.Equal("95", texts["txt_avgMoves"].Text);
        Assert.Equal("90", texts["txt_thisWeekavgMoves"].Text);
        Assert.Equal("100", texts["txt_lastWeekavgMoves"].Text);
        Assert.Equal("190", texts["txt_totalMoves"].Text);
        Assert.Equal("1:35", texts["txt_fastestTime"].Text);
        Assert.Equal("1:35", texts["txt_fastestTimeThisWeek"].Text);
        Assert.Equal("1 d 2 h", texts["txt_fastestTimeLastWeek"].Text);
        // The total is 26 hours plus 95 seconds; past a day just days and hours are shown, so it
        // reads the same as last week's 26 hours.
        Assert.Equal("1 d 2 h", texts["txt_totalTime"].Text);
        Assert.Equal("2", texts["txt_totalUndo"].Text);
        Assert.Equal("1", texts["txt_avgUndo"].Text);
    }

    [Theory]
    [InlineData("en-US", "Games played (won or given up)", "Deals started, also the ones not played")]
    [InlineData("de-DE", "Gespielt (gewonnen oder aufgegeben)", "Ausgeteilte Spiele, auch ungespielte")]
    public void TheTwoGameCountsSayWhatTheyCount(string culture, string played, string started)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        // The reset comes after the culture change, so that a language chosen earlier is not kept
        // for the view opened next.
        LanguageManager.Reset();
        try
        {
            var view = Open();

            Assert.Equal(played, view.Canvas.Find<Ui.Widgets.TextLabel>("lbl_history_games")!.Text);
            // The view opens on the history page; the caption on the records page is checked after
            // switching and letting one frame run.
            view.ShowPage(history: false);
            test.Steps(1);
            Assert.Equal(started, view.Canvas.Find<Ui.Widgets.TextLabel>("lbl_txt_Attempts")!.Text);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
            LanguageManager.Reset();
        }
    }

    [Fact]
    public void ChartShowsWinsPerWeekEndingThisWeek()
    {
        // The last of the eight slots is this week. 22 days is three full weeks back, so those
        // wins land at index 7 - 3 = 4.
        scores.AddRange([Record(TimeSpan.FromDays(2), wins: 5), Record(TimeSpan.FromDays(22), wins: 2)]);

        var view = Open();

        Assert.Equal([0, 0, 0, 0, 2, 0, 0, 5], view.Chart.Wins);
        var bars = view.Chart.BarRects;
        Assert.Equal(8, bars.Count);
        Assert.Equal(0f, bars[0].Height);
        // Bar heights are proportional to wins, so 2 wins stand 2 / 5 = 0.4 as high as 5. A week
        // without wins still has a rectangle, of zero height.
        Assert.Equal(bars[7].Height * 0.4f, bars[4].Height, 2);
        Assert.True(bars[7].Y >= view.Chart.ScreenRect.Y && bars[7].Bottom <= view.Chart.ScreenRect.Bottom);
    }

    [Fact]
    public void BackOpensTheMenuAndOpeningAgainRecomputes()
    {
        var view = Open();
        Assert.Equal("0", view.Texts["txt_Wins"].Text);

        view.BackButton.PerformClick();
        // The new screen is checked after one frame has run.
        test.Steps(1);
        Assert.Equal("Menu", test.Host.CurrentScreenName);

        scores.Add(Record(TimeSpan.FromMinutes(5), wins: 7));
        // The record was made five minutes old; moving the clock on makes it six, still within
        // this week.
        clock.AdvanceSeconds(60);
        var again = Open();
        Assert.NotSame(view, again);
        Assert.Equal("7", again.Texts["txt_Wins"].Text);
        Assert.Equal("7", again.Texts["txt_thisWeekWins"].Text);
    }

    [Fact]
    public void TheLandscapeWindowShowsOnePageAtATimeWithLargeType()
    {
        var view = Open();
        test.Steps(1);

        var area = view.Canvas.Area;
        Assert.Equal(new Solitaire.Ui.Platform.Rect(0, 0, 1280, 720), area);

        // Every game played first: the history's figures above a chart as wide as the window.
        Assert.True(view.HistoryPage.IsLive);
        Assert.False(view.RecordsPage.IsLive);
        // The history figures have to end above the chart's top edge and keep a font size of at
        // least 26.
        foreach (var text in view.HistoryTexts.Values)
        {
            Assert.True(text.ScreenRect.Bottom <= view.Chart.ScreenRect.Y, text.Name);
            Assert.True(text.FontSize >= 26, text.Name);
        }

        Assert.True(view.Chart.ScreenRect.Width > 1000);
        Assert.True(view.Chart.ScreenRect.Bottom <= area.Bottom);

        // The records of each level: one row a figure, all within the window.
        view.RecordsPageButton.PerformClick();
        test.Steps(1);
        Assert.True(view.RecordsPage.IsLive);
        Assert.False(view.HistoryPage.IsLive);
        // On the records page the top limit is the bottom of the page button, so no figure may
        // slide under it.
        foreach (var text in view.Texts.Values)
        {
            Assert.True(text.ScreenRect.X >= area.X && text.ScreenRect.Right <= area.Right, text.Name);
            Assert.True(text.ScreenRect.Y >= view.RecordsPageButton.ScreenRect.Bottom && text.ScreenRect.Bottom <= area.Bottom, text.Name);
            Assert.True(text.FontSize >= 26, text.Name);
        }
    }

    [Fact]
    public void CaptionsFollowAGermanSystem()
    {
        // The culture is switched before the view opens, because the captions are expected in
        // German from the first frame. Dispose resets LanguageManager once the old culture is
        // back.
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
            var view = Open();
            test.Steps(1);
            Assert.Equal("Alle gespielten Spiele", view.HistoryPageButton.Caption);
            view.ShowPage(history: false);
            test.Steps(1);
            Assert.Equal("Siege, zuletzt diese Woche gewonnen", view.Canvas.Find<Solitaire.Ui.Widgets.TextLabel>("lbl_txt_thisWeekWins")!.Text);
            Assert.Equal("Zurück", view.BackButton.Caption);
            Assert.Equal("Siege pro Woche", view.Chart.Title);
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    [Fact]
    public void HistoryFiguresAreAveragesOverGamesSplitByDrawCount()
    {
        // Oldest game first. With three cards the mean time is (152 + 9) / 2 = 80.5 seconds, cut
        // to 1:20, and the mean moves are (120 + 81) / 2 = 100.5. The abandoned game counts as
        // played but not in the mean time.
        GameHistoryEntry[] history =
        [
            Won(7, 3, 152, moves: 120, undos: 3),
            Won(7, 3, 9, moves: 81),
            Abandoned(8, 1),
            Won(9, 1, 75, moves: 100),
        ];
        var view = test.Show("Stats", () => new StatsView(clock, () => [.. scores], () => history));

        string Text(string row, string column) => view.HistoryTexts[StatsView.HistoryWidget(row, column)].Text;

        Assert.Equal(("4", "3", "75 %"), (Text("games", "all"), Text("wins", "all"), Text("winRate", "all")));
        Assert.Equal(("1:20", "0:09", "1:15"), (Text("averageTime", "draw3"), Text("fastestTime", "draw3"), Text("averageTime", "draw1")));
        Assert.Equal(("100.5", "1.5"), (Text("averageMoves", "draw3"), Text("averageUndos", "draw3")));
        Assert.Equal(("2", "1", "50 %"), (Text("games", "draw1"), Text("wins", "draw1"), Text("winRate", "draw1")));
        // The current run comes first, then the longest: one win since the abandoned game, two
        // before it.
        Assert.Equal("1, 2", Text("streaks", "all"));
    }

    [Fact]
    public void HistoryWithoutAWinShowsDashesNotZeroTimes()
    {
        var view = test.Show("Stats", () => new StatsView(clock, () => [.. scores], () => [Abandoned(8, 3)]));

        // One game with three cards and no win gives a rate of 0 %, but no time to average. With
        // one card nothing was played, so even the rate is a dash. The history uses a shorter dash
        // than the records do.
        Assert.Equal("–", view.HistoryTexts[StatsView.HistoryWidget("averageTime", "draw3")].Text);
        Assert.Equal("0 %", view.HistoryTexts[StatsView.HistoryWidget("winRate", "draw3")].Text);
        Assert.Equal("–", view.HistoryTexts[StatsView.HistoryWidget("winRate", "draw1")].Text);
    }

    private static GameHistoryEntry Won(int level, int drawCount, double seconds, int moves = 100, int undos = 0) => new()
    {
        Level = level,
        DrawCount = drawCount,
        Result = GameHistoryEntry.Won,
        Time = TimeSpan.FromSeconds(seconds).Ticks,
        Moves = moves,
        Undos = undos,
    };

    /// <summary>
    /// The 40 seconds are there to be ignored: averaged with the 75-second win they would give 0:57
    /// instead of 1:15.
    /// </summary>
    private static GameHistoryEntry Abandoned(int level, int drawCount) => new()
    {
        Level = level,
        DrawCount = drawCount,
        Result = GameHistoryEntry.Abandoned,
        Time = TimeSpan.FromSeconds(40).Ticks,
        Moves = 12,
    };
}
