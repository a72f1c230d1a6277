using Solitaire.Server.Storage;

namespace Solitaire.Server.Ratings;

/// <summary>
/// Glicko-2's rating periods, applied lazily. The rating periods since a rating was last brought up to
/// date in which the player played no rated game widen its deviation; n such periods have a closed
/// form (<see cref="Glicko2.Idle"/>), so the stored row and the clock give the exact rating at any
/// time. Nothing rewrites idle players' rows on a timer: the widened rating is what a read shows and
/// what the next rated game starts from, and it is stored with that game's result.
/// </summary>
public static class RatingPeriods
{
    /// <summary>
    /// The whole rating periods between the one in which the rating was brought up to date and the one
    /// holding <paramref name="now"/>: those are over and had no game. The current period is not over;
    /// a game in it is rated as a period of its own.
    /// </summary>
    public static long IdlePeriods(long? ratedAt, long now, TimeSpan period)
    {
        if (ratedAt is not { } at || period <= TimeSpan.Zero)
        {
            return 0;
        }

        var length = (long)period.TotalMilliseconds;
        return Math.Max(0, PeriodOf(now, length) - PeriodOf(at, length) - 1);
    }

    /// <summary>
    /// The player's rating at <paramref name="now"/>: the stored one widened by the idle periods since.
    /// A computer player's skill does not fade while nobody meets it, so its rating is not widened.
    /// </summary>
    public static Glicko2Rating Current(PlayerRow player, long now, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(player);
        var stored = new Glicko2Rating(player.Rating, player.RatingDeviation, player.Volatility);
        return player.IsComputer ? stored : Glicko2.Idle(stored, IdlePeriods(player.RatedAt, now, period));
    }

    /// <summary>The player's row with the rating at <paramref name="now"/>.</summary>
    public static PlayerRow BroughtUpTo(PlayerRow player, long now, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(player);
        return player with { RatingDeviation = Current(player, now, period).Deviation };
    }

    // Periods count from the Unix epoch, so a day's period starts at midnight UTC; times before it round down too.
    private static long PeriodOf(long time, long length) => (time - (((time % length) + length) % length)) / length;
}
