/*
 * Checks the rating arithmetic on fixed numbers, with no service, database or shared state.
 * Glicko2.Update takes a rating through one period of games, and Glicko2.Idle through many empty
 * ones at once. RatingPeriods turns millisecond timestamps into a number of idle periods and
 * brings a player row up to date with them, and Leagues turns the internal rating into the shown
 * one and its league.
 */
using Solitaire.Server.Ratings;

namespace Solitaire.Server.Tests.Ratings;

public sealed class Glicko2Tests
{
    [Fact]
    public void TheWorkedExampleOfGlickmansPaperComesOut()
    {
        // Glickman, "Example of the Glicko-2 system": τ = 0.5, a 1500/200/0.06 player beats 1400/30 and loses to 1550/100 and 1700/300.
        var player = new Glicko2Rating(1500, 200, 0.06);
        // The second value is the player's score: 1 for the win, 0 for the two losses. All three
        // belong to one period and must go in together, since rating them one by one gives other
        // numbers.
        Glicko2Game[] games =
        [
            new(new Glicko2Rating(1400, 30, 0.06), 1),
            new(new Glicko2Rating(1550, 100, 0.06), 0),
            new(new Glicko2Rating(1700, 300, 0.06), 0),
        ];

        var after = Glicko2.Update(player, games, 0.5);

        Assert.Equal(1464.06, after.Rating, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    [Fact]
    public void APeriodWithoutGamesOnlyWidensTheDeviation()
    {
        // The volatility is added in squares: 0.06 is about 10.42 points on this scale, and the
        // root of 200² + 10.42² is 200.27.
        var after = Glicko2.Update(new Glicko2Rating(1500, 200, 0.06), [], 0.5);

        Assert.Equal(1500, after.Rating);
        Assert.Equal(200.27, after.Deviation, 0.01);
    }

    /// <summary>
    /// Without the cap the first row would reach about 350.06 and the last about 397.
    /// </summary>
    [Theory]
    [InlineData(349.9, 0.06, 350)]
    [InlineData(350, 0.06, 350)]
    [InlineData(300, 1.5, 350)]
    public void APeriodWithoutGamesNeverWidensTheDeviationBeyondANewPlayers(double deviation, double volatility, double expected)
    {
        Assert.Equal(expected, Glicko2.Update(new Glicko2Rating(1500, deviation, volatility), []).Deviation, 6);
    }

    [Fact]
    public void AYearWithoutGamesWidensTheDeviationAsThreeHundredSixtyFiveEmptyPeriods()
    {
        var settled = new Glicko2Rating(1620, 50, 0.06);
        var stepByStep = settled;
        for (var day = 0; day < 365; day++)
        {
            stepByStep = Glicko2.Update(stepByStep, []);
        }

        // One step must equal the loop: 50² plus 365 times 108.64 is about 42154, whose root is
        // 205.31. Ten years would give about 632, so the cap applies.
        var year = Glicko2.Idle(settled, 365);

        Assert.Equal(205.31, year.Deviation, 0.01);
        Assert.Equal(stepByStep.Deviation, year.Deviation, 6);
        Assert.Equal((1620.0, 0.06), (year.Rating, year.Volatility));
        Assert.Equal(Glicko2.MaximumDeviation, Glicko2.Idle(settled, 3650).Deviation);
    }

    /// <summary>
    /// Periods lie on a fixed grid and don't start at the last game: from 86,399,999 to two days is
    /// barely more than 24 hours, yet the whole of day 1 lies between, so one period is idle. The
    /// days of both games don't count, and a missing or later rating time gives 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1_000_000_000L, 0L)]
    [InlineData(0L, 86_399_999L, 0L)]
    [InlineData(0L, 86_400_000L, 0L)]
    [InlineData(0L, 2 * 86_400_000L, 1L)]
    [InlineData(86_399_999L, 2 * 86_400_000L, 1L)]
    [InlineData(86_400_000L, 2 * 86_400_000L, 0L)]
    [InlineData(5 * 86_400_000L, 0L, 0L)]
    [InlineData(0L, 366 * 86_400_000L, 365L)]
    public void OnlyWholePeriodsWithoutAGameCountAsIdle(long? ratedAt, long now, long idle)
    {
        Assert.Equal(idle, RatingPeriods.IdlePeriods(ratedAt, now, TimeSpan.FromDays(1)));
    }

    [Fact]
    public void AComputerPlayersRatingIsNotWidenedWhileNobodyMeetsIt()
    {
        var computer = new Solitaire.Server.Storage.PlayerRow { IsComputer = true, Rating = 1850, RatingDeviation = 100, Volatility = 0.06, RatedGames = 1, RatedAt = 0 };

        // The same 400 days would widen a person's 100 to about 231.
        Assert.Equal(100, RatingPeriods.Current(computer, 400 * 86_400_000L, TimeSpan.FromDays(1)).Deviation);
        Assert.Equal(350, RatingPeriods.Current(computer with { IsComputer = false }, 4000 * 86_400_000L, TimeSpan.FromDays(1)).Deviation);
    }

    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(0.0, -1)]
    [InlineData(0.5, 0)]
    public void AWinRaisesALossLowersAndATieBetweenEqualsKeepsTheRating(double score, int direction)
    {
        var after = Glicko2.Update(Glicko2Rating.Initial, [new(Glicko2Rating.Initial, score)]);

        // Rounded first, so that a tiny floating-point remainder after a tie doesn't count as a
        // direction.
        Assert.Equal(direction, Math.Sign(Math.Round(after.Rating - 1500, 6)));
        Assert.True(after.Deviation < Glicko2Rating.Initial.Deviation);
    }

    /// <summary>
    /// 1349 and 1350 sit on either side of a league border, shown as 849 and 850.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000, "Flint")]
    [InlineData(1349, 849, "Pebble")]
    [InlineData(1350, 850, "Cobble")]
    [InlineData(1650, 1150, "Marble")]
    [InlineData(2100, 1600, "Obsidian")]
    public void TheShownRatingIsFiveHundredBelowAndPicksItsLeague(double glicko, int shown, string league)
    {
        Assert.Equal(shown, Leagues.Shown(glicko));
        Assert.Equal(league, Leagues.Of(shown));
    }
}
