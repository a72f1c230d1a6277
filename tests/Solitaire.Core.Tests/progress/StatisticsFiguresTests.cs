/*
 * Checks the totals, means and time windows that StatisticsFigures.Compute derives from a list of
 * Score records and a given present moment. Each test builds its records relative to the fixed
 * Now, so results do not depend on the clock. Zero in a record's MinMoves or FastestTime means no
 * value and stays out of the means, whereas a zero UndoCount does count.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Tests.Progress;

public class StatisticsFiguresTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    [Fact]
    public void NoRecordsGiveZeroEverywhere()
    {
        Assert.Equal(new StatisticsFigures(), StatisticsFigures.Compute([], Now));
    }

    [Fact]
    public void OneRecordOfAnHourAgo()
    {
        var record = new Score(Now.AddHours(-1)) { Wins = 3, Attempts = 5, MinMoves = 90, FastestTime = Seconds(95), UndoCount = 2 };

        var figures = StatisticsFigures.Compute([record], Now);

        // The 3 wins do not multiply anything: a record adds its MinMoves and FastestTime once, so
        // totals and means are equal here. The record has no draw count, so both draw figures stay
        // at their default.
        Assert.Equal(
            new StatisticsFigures
            {
                Wins = 3,
                ThisWeekWins = 3,
                LastWeekWins = 0,
                ThisMonthWins = 3,
                Attempts = 5,
                AverageMoves = 90,
                ThisWeekAverageMoves = 90,
                LastWeekAverageMoves = 0,
                TotalMoves = 90,
                FastestTime = Seconds(95),
                FastestTimeThisWeek = Seconds(95),
                FastestTimeLastWeek = 0,
                AverageTime = Seconds(95),
                TotalTime = Seconds(95),
                TotalUndo = 2,
                AverageUndo = 2,
            },
            figures);
    }

    /// <summary>
    /// Both edges of a week are excluded: a stamp exactly 7 days old is in neither week, one second
    /// younger is in this week, one second older in last week. Exactly 14 days is again in neither.
    /// For the month, 20 days counts and exactly 30 does not. A stamp an hour ahead of Now counts
    /// as this week.
    /// </summary>
    [Theory]
    [InlineData(-7 * 86400 + 1, 1, 0, 1)]
    [InlineData(-7 * 86400, 0, 0, 1)]
    [InlineData(-7 * 86400 - 1, 0, 1, 1)]
    [InlineData(-14 * 86400 + 1, 0, 1, 1)]
    [InlineData(-14 * 86400, 0, 0, 1)]
    [InlineData(-20 * 86400, 0, 0, 1)]
    [InlineData(-30 * 86400, 0, 0, 0)]
    [InlineData(-31 * 86400, 0, 0, 0)]
    [InlineData(3600, 1, 0, 1)]
    public void WindowsCompareTimeStampsStrictly(int secondsFromNow, int thisWeek, int lastWeek, int thisMonth)
    {
        var record = new Score(Now.AddSeconds(secondsFromNow)) { Wins = 1, MinMoves = 80, FastestTime = 7 };

        var figures = StatisticsFigures.Compute([record], Now);

        Assert.Equal((thisWeek, lastWeek, thisMonth, 1), (figures.ThisWeekWins, figures.LastWeekWins, figures.ThisMonthWins, figures.Wins));
        // Multiplying by 0 or 1 expects the record's own value inside a window and zero outside
        // it.
        Assert.Equal((thisWeek * 80.0, lastWeek * 80.0), (figures.ThisWeekAverageMoves, figures.LastWeekAverageMoves));
        Assert.Equal((thisWeek * 7L, lastWeek * 7L, 7L), (figures.FastestTimeThisWeek, figures.FastestTimeLastWeek, figures.FastestTime));
    }

    [Fact]
    public void ALevelNeverWonAddsAttemptsAndLowersTheMeanUndoOnly()
    {
        var won = new Score(Now.AddDays(-1)) { Wins = 2, Attempts = 2, MinMoves = 100, FastestTime = 40, UndoCount = 4, DrawCount = 1 };
        var neverWon = new Score(Now.AddDays(-1)) { Attempts = 3, DrawCount = 0 };

        var figures = StatisticsFigures.Compute([won, neverWon], Now);

        // Attempts add up over both records, 2 + 3 = 5, while the record with draw count 0 belongs
        // to neither draw figure.
        Assert.Equal((2, 5, 2, 0), (figures.Wins, figures.Attempts, figures.Draw1Wins, figures.Draw3Wins));
        Assert.Equal((100.0, 100), (figures.AverageMoves, figures.TotalMoves));
        Assert.Equal((40L, 40L, 40L), (figures.FastestTime, figures.AverageTime, figures.TotalTime));
        // The undo mean is taken over both records, 4 / 2 = 2, while the means above divide by the
        // won one alone.
        Assert.Equal((4, 2.0), (figures.TotalUndo, figures.AverageUndo));
    }

    [Fact]
    public void DrawFiguresCountOnlyRecordsOfTheirDrawCount()
    {
        // The last record has no draw count: its 8 wins enter the total, 1 + 2 + 4 + 8 = 15, but
        // neither draw figure.
        Score[] records = [new() { Wins = 1, DrawCount = 1 }, new() { Wins = 2, DrawCount = 3 }, new() { Wins = 4, DrawCount = 3 }, new() { Wins = 8 }];
        var figures = StatisticsFigures.Compute(records, Now);
        Assert.Equal((1, 6, 15), (figures.Draw1Wins, figures.Draw3Wins, figures.Wins));
    }

    /// <summary>
    /// 1.5 and 2.5 both become 2 and 3.5 becomes 4, as halves go to the even neighbour. 7 / 3 goes
    /// down to 2, and the zeros beside the 5 are not averaged in.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 2 }, 2)]
    [InlineData(new long[] { 1, 4 }, 2)]
    [InlineData(new long[] { 3, 4 }, 4)]
    [InlineData(new long[] { 1, 2, 4 }, 2)]
    [InlineData(new long[] { 0, 5, 0 }, 5)]
    public void MeanTimeGoesToTheNearestTickAndHalvesToTheEvenOne(long[] fastest, long expected)
    {
        var figures = StatisticsFigures.Compute(fastest.Select(ticks => new Score(Now) { FastestTime = ticks }), Now);
        Assert.Equal(expected, figures.AverageTime);
    }

    [Fact]
    public void MeansAreExactSumsOverCounts()
    {
        Score[] records = [new(Now) { MinMoves = 90, UndoCount = 1 }, new(Now) { MinMoves = 91, UndoCount = 0 }, new(Now) { MinMoves = 0, UndoCount = 1 }];
        var figures = StatisticsFigures.Compute(records, Now);
        // Moves: (90 + 91) / 2 = 90.5, without the record of 0 moves. Undos: 2 over all three
        // records.
        Assert.Equal((90.5, 181, 2.0 / 3), (figures.AverageMoves, figures.TotalMoves, figures.AverageUndo));
    }

    [Fact]
    public void HugeCountersFromADamagedFileSaturateInsteadOfThrowing()
    {
        // Each time is one below the largest long, so the expected long.MaxValue can come only
        // from a sum stopped at the limit, not from a single record.
        Score[] records = [new(Now) { Wins = int.MaxValue, FastestTime = long.MaxValue - 1 }, new(Now) { Wins = int.MaxValue, FastestTime = long.MaxValue - 1 }];
        var figures = StatisticsFigures.Compute(records, Now);
        Assert.Equal((int.MaxValue, long.MaxValue), (figures.Wins, figures.TotalTime));
    }

    /// <summary>
    /// A second has 10,000,000 ticks, so 95 seconds are 950,000,000.
    /// </summary>
    private static long Seconds(double seconds) => (long)(seconds * TimeSpan.TicksPerSecond);
}
