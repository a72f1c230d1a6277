using Solitaire.Core.Data;

namespace Solitaire.Core.Progress;

/// <summary>
/// The eighteen figures of the statistics screen, computed from the per-level score records and one
/// reading of "now". A record summarises a level, not a game: a window counts all wins of the levels
/// whose time stamp falls in it. Windows are strict: this week is later than now minus 7 days, last
/// week earlier than now minus 7 days and later than now minus 14 days, this month later than now
/// minus 30 days. Durations are ticks of 100 ns. Means over nothing are 0, smallest values over
/// nothing are 0.
/// </summary>
public sealed record StatisticsFigures
{
    /// <summary>Sum of wins (shown by txt_Wins).</summary>
    public int Wins { get; init; }

    /// <summary>Sum of wins of this week's records (txt_thisWeekWins).</summary>
    public int ThisWeekWins { get; init; }

    /// <summary>Sum of wins of last week's records (txt_lastWeekWins).</summary>
    public int LastWeekWins { get; init; }

    /// <summary>Sum of wins of this month's records (txt_thisMonthWins).</summary>
    public int ThisMonthWins { get; init; }

    /// <summary>Sum of games started (txt_Attempts).</summary>
    public int Attempts { get; init; }

    /// <summary>Sum of wins of the records with draw count 1 (txt_draw1Wins).</summary>
    public int Draw1Wins { get; init; }

    /// <summary>Sum of wins of the records with draw count 3 (txt_draw3Wins).</summary>
    public int Draw3Wins { get; init; }

    /// <summary>Mean fewest moves over the records that have one (txt_avgMoves).</summary>
    public double AverageMoves { get; init; }

    /// <summary>Mean fewest moves over this week's records that have one (txt_thisWeekavgMoves).</summary>
    public double ThisWeekAverageMoves { get; init; }

    /// <summary>Mean fewest moves over last week's records that have one (txt_lastWeekavgMoves).</summary>
    public double LastWeekAverageMoves { get; init; }

    /// <summary>Sum of fewest moves over the records that have one (txt_totalMoves).</summary>
    public int TotalMoves { get; init; }

    /// <summary>Smallest fastest time over the records that have one (txt_fastestTime).</summary>
    public long FastestTime { get; init; }

    /// <summary>Smallest fastest time over this week's records that have one (txt_fastestTimeThisWeek).</summary>
    public long FastestTimeThisWeek { get; init; }

    /// <summary>Smallest fastest time over last week's records that have one (txt_fastestTimeLastWeek).</summary>
    public long FastestTimeLastWeek { get; init; }

    /// <summary>Mean fastest time over the records that have one, to the nearest tick, halves to even (txt_avgTime).</summary>
    public long AverageTime { get; init; }

    /// <summary>Sum of fastest times over the records that have one (txt_totalTime).</summary>
    public long TotalTime { get; init; }

    /// <summary>Sum of undo figures over all records (txt_totalUndo).</summary>
    public int TotalUndo { get; init; }

    /// <summary>Mean undo figure over all records, never-won levels included (txt_avgUndo).</summary>
    public double AverageUndo { get; init; }

    /// <summary>The figures of the given records at the given local time. Reads nothing else.</summary>
    public static StatisticsFigures Compute(IEnumerable<Score> scores, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(scores);
        var records = scores.ToList();
        var weekAgo = now.AddDays(-7);
        var twoWeeksAgo = now.AddDays(-14);
        var monthAgo = now.AddDays(-30);
        var thisWeek = records.Where(s => s.TimeStamp > weekAgo).ToList();
        var lastWeek = records.Where(s => s.TimeStamp < weekAgo && s.TimeStamp > twoWeeksAgo).ToList();
        var timed = records.Where(s => s.FastestTime > 0).ToList();
        var totalTime = TotalTicks(timed);

        return new StatisticsFigures
        {
            Wins = Sum(records, s => s.Wins),
            ThisWeekWins = Sum(thisWeek, s => s.Wins),
            LastWeekWins = Sum(lastWeek, s => s.Wins),
            ThisMonthWins = Sum(records.Where(s => s.TimeStamp > monthAgo), s => s.Wins),
            Attempts = Sum(records, s => s.Attempts),
            Draw1Wins = Sum(records.Where(s => s.DrawCount == 1), s => s.Wins),
            Draw3Wins = Sum(records.Where(s => s.DrawCount == 3), s => s.Wins),
            AverageMoves = MeanMoves(records),
            ThisWeekAverageMoves = MeanMoves(thisWeek),
            LastWeekAverageMoves = MeanMoves(lastWeek),
            TotalMoves = Sum(records.Where(s => s.MinMoves > 0), s => s.MinMoves),
            FastestTime = Fastest(timed),
            FastestTimeThisWeek = Fastest(thisWeek),
            FastestTimeLastWeek = Fastest(lastWeek),
            AverageTime = timed.Count == 0 ? 0 : (long)Math.Round((double)totalTime / timed.Count, MidpointRounding.ToEven),
            TotalTime = totalTime,
            TotalUndo = Sum(records, s => s.UndoCount),
            AverageUndo = records.Count == 0 ? 0 : records.Sum(s => (long)s.UndoCount) / (double)records.Count,
        };
    }

    /// <summary>The figures of <see cref="Globals.Scores"/> now, read under <see cref="Globals.SyncRoot"/>.</summary>
    public static StatisticsFigures FromGlobals(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (Globals.SyncRoot)
        {
            return Compute(Globals.Scores, clock.Now);
        }
    }

    // The screen shows 32-bit figures; sums run in 64 bits and stop at the largest value instead of
    // throwing, so damaged counters in a save file can't break the screen.
    private static int Sum(IEnumerable<Score> records, Func<Score, int> value) =>
        (int)Math.Clamp(records.Sum(s => (long)value(s)), int.MinValue, int.MaxValue);

    private static long TotalTicks(List<Score> timed)
    {
        var total = 0L;
        foreach (var record in timed)
        {
            total = total > long.MaxValue - record.FastestTime ? long.MaxValue : total + record.FastestTime;
        }

        return total;
    }

    private static double MeanMoves(List<Score> records)
    {
        var moved = records.Where(s => s.MinMoves > 0).ToList();
        return moved.Count == 0 ? 0 : moved.Sum(s => (long)s.MinMoves) / (double)moved.Count;
    }

    private static long Fastest(List<Score> records)
    {
        var fastest = 0L;
        foreach (var record in records)
        {
            if (record.FastestTime > 0 && (fastest == 0 || record.FastestTime < fastest))
            {
                fastest = record.FastestTime;
            }
        }

        return fastest;
    }
}
