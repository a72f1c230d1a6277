/*
 * Checks how WeeklyWins.Compute spreads the wins of Score records over weeks counted back from a
 * given moment, oldest week first and the current one last. Where both cover the same weeks, the
 * results are compared with StatisticsFigures, so the two must keep the same week boundaries.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Tests.Progress;

public sealed class WeeklyWinsTests
{
    private static readonly DateTime Now = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The age is subtracted from Now, so a negative age gives a stamp in the future.
    /// </summary>
    private static Score Won(int wins, TimeSpan age) => new(Now - age) { Wins = wins, Attempts = wins };

    [Fact]
    public void NoRecordsGiveEmptyWeeks()
    {
        Assert.Equal(new int[8], WeeklyWins.Compute([], Now));
    }

    [Fact]
    public void ThisWeekAndLastWeekAgreeWithTheFigures()
    {
        Score[] scores =
        [
            Won(2, TimeSpan.FromHours(1)),
            Won(3, TimeSpan.FromDays(7) + TimeSpan.FromSeconds(1)),
            Won(4, TimeSpan.FromDays(20)),
            Won(5, TimeSpan.FromDays(55)),
            Won(6, TimeSpan.FromDays(60)),
            new(Now - TimeSpan.FromDays(1)) { Attempts = 4 },
        ];

        var weeks = WeeklyWins.Compute(scores, Now);
        var figures = StatisticsFigures.Compute(scores, Now);

        // 20 days falls between 14 and 21, the third week from the end; 55 days falls between 49
        // and 56, the first of the eight. The 60-day record is too old, and the one without wins
        // adds nothing.
        Assert.Equal([5, 0, 0, 0, 0, 4, 3, 2], weeks);
        Assert.Equal(figures.ThisWeekWins, weeks[^1]);
        Assert.Equal(figures.LastWeekWins, weeks[^2]);
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(14, 0)]
    [InlineData(0, 1)]
    public void StampOnAWeekBoundaryCountsNowhereLikeTheFigures(int days, int counted)
    {
        Score[] scores = [Won(1, TimeSpan.FromDays(days))];

        var weeks = WeeklyWins.Compute(scores, Now);
        var figures = StatisticsFigures.Compute(scores, Now);

        Assert.Equal(counted, weeks.Sum());
        Assert.Equal(figures.ThisWeekWins + figures.LastWeekWins, weeks[^1] + weeks[^2]);
    }

    [Fact]
    public void FutureStampCountsThisWeekAndHugeCountsStopAtTheLargestValue()
    {
        // Both records land in the last week, whose sum would overflow an int and stops at
        // int.MaxValue instead.
        Score[] scores = [Won(int.MaxValue, -TimeSpan.FromDays(3)), Won(int.MaxValue, TimeSpan.FromDays(1))];

        Assert.Equal(int.MaxValue, WeeklyWins.Compute(scores, Now, 2)[^1]);
    }

    [Fact]
    public void RefusesFewerThanOneWeek()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WeeklyWins.Compute([], Now, 0));
    }
}
