/*
 * Measures the statistics and debug screens on data made once in set-up. One fixed date serves as
 * the base of the score dates, the screens' clock and the argument of the computations, so the
 * same scores fall into the same weeks whenever the benchmark is run.
 */
using BenchmarkDotNet.Attributes;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Progress;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;

namespace Solitaire.Benchmarks;

/// <summary>
/// The side screens' work when they open: the statistics texts and weekly chart of 2,000 score records,
/// the whole statistics screen on a headless backend, and the debug screen's text of 5,000 log entries.
/// </summary>
[MemoryDiagnoser]
public class SideScreenBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Guid.NewGuid().ToString("N"));
    private readonly DateTime now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    private List<Score> scores = [];
    private List<string> logItems = [];
    private AppHost host = null!;
    private int opened;

    [GlobalSetup]
    public void SetUp()
    {
        // The fixed seed repeats the same data in each run. The numbers are drawn in the order of
        // the calls below, so moving a property changes the scores.
        var random = new System.Random(5);
        // The spread runs the query once and stores the result; a lazy query would draw new
        // numbers at each enumeration. Dates reach back at most 2,159 hours, just under 90 days.
        scores = [.. Enumerable.Range(0, 2000).Select(i => new Score(now.AddHours(-random.Next(0, 24 * 90)))
        {
            Name = i,
            Wins = random.Next(0, 4),
            Attempts = random.Next(1, 8),
            MinMoves = random.Next(0, 200),
            FastestTime = random.Next(0, 900) * TimeSpan.TicksPerSecond,
            UndoCount = random.Next(0, 20),
            DrawCount = random.Next(0, 2) == 0 ? 1 : 3,
        })];
        logItems = [.. Enumerable.Range(0, 5000).Select(i => $"Condition: message number {i} from somewhere in the game \r\nStackTrace:  \r\nType: Info")];
        host = new AppHost(new HeadlessBackend(1280, 720) { RecordCalls = false }, new AppHostOptions(folder, folder));
        var clock = new FixedClock(now);
        host.RegisterScreen("Stats", () => new StatsView(clock, () => scores));
        // The same view under a second name, which gives the opening benchmark another screen to
        // switch to.
        host.RegisterScreen("Other", () => new StatsView(clock, () => scores));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int StatisticsTextsAndWeeklyWins() =>
        StatsView.TextsOf(StatisticsFigures.Compute(scores, now)).Count + WeeklyWins.Compute(scores, now).Length;

    [Benchmark]
    public bool OpenStatisticsScreenAndDrawIt()
    {
        // Even counts open Stats and odd ones Other, so a call does not ask for the screen that is
        // already open.
        host.OpenScreen(opened++ % 2 == 0 ? "Stats" : "Other");
        return host.Step(1 / 30.0);
    }

    [Benchmark]
    public int DebugLogText() => DebugView.LogText(logItems).Length;

    private sealed class FixedClock(DateTime now) : IClock
    {
        /// <summary>
        /// Stands still at the given date, so the weekly chart does not shift while measuring.
        /// </summary>
        public DateTime Now => now;
    }
}
