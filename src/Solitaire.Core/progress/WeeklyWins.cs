using Solitaire.Core.Data;

namespace Solitaire.Core.Progress;

/// <summary>
/// Wins per week over the last weeks, read from the per-level score records as the statistics figures
/// read them: a record adds all its wins to the week its time stamp falls in. Week 0 ends now; week
/// <c>i</c> holds the stamps later than now minus <c>7 (i + 1)</c> days and earlier than now minus
/// <c>7 i</c> days, so week 0 is the figure "this week" and week 1 "last week". A stamp exactly on a
/// week boundary counts in no week, as in those figures; a stamp in the future counts in week 0.
/// </summary>
public static class WeeklyWins
{
    /// <summary>The number of weeks the statistics screen shows.</summary>
    public const int DefaultWeeks = 8;

    /// <summary>
    /// The wins of each of the last <paramref name="weeks"/> weeks, oldest first (the last entry is this
    /// week). Refuses a week count below 1. Sums stop at the largest 32-bit value.
    /// </summary>
    public static int[] Compute(IEnumerable<Score> scores, DateTime now, int weeks = DefaultWeeks)
    {
        ArgumentNullException.ThrowIfNull(scores);
        ArgumentOutOfRangeException.ThrowIfLessThan(weeks, 1);
        var totals = new long[weeks];
        foreach (var record in scores)
        {
            if (record is null || record.Wins <= 0)
            {
                continue;
            }

            var week = WeekOf(record.TimeStamp, now, weeks);
            if (week >= 0)
            {
                totals[week] += record.Wins;
            }
        }

        var result = new int[weeks];
        for (var i = 0; i < weeks; i++)
        {
            result[weeks - 1 - i] = (int)Math.Min(totals[i], int.MaxValue);
        }

        return result;
    }

    /// <summary>The figures of <see cref="Globals.Scores"/> now, read under <see cref="Globals.SyncRoot"/>.</summary>
    public static int[] FromGlobals(IClock clock, int weeks = DefaultWeeks)
    {
        ArgumentNullException.ThrowIfNull(clock);
        lock (Globals.SyncRoot)
        {
            return Compute(Globals.Scores, clock.Now, weeks);
        }
    }

    // Week index counted back from now (0 = this week), or -1 outside the shown weeks or on a boundary.
    private static int WeekOf(DateTime stamp, DateTime now, int weeks)
    {
        if (stamp > now)
        {
            return 0;
        }

        var age = now - stamp;
        var week = TimeSpan.FromDays(7);
        var index = age.Ticks / week.Ticks;
        if (index >= weeks || (index > 0 && age.Ticks % week.Ticks == 0))
        {
            return -1;
        }

        return (int)index;
    }
}
