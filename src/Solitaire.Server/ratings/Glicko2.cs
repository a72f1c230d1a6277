namespace Solitaire.Server.Ratings;

/// <summary>
/// A player's rating in the Glicko-2 system (Glickman, "Example of the Glicko-2 system"): rating r,
/// rating deviation RD and volatility σ on the Glicko scale (a new player is 1500 / 350 / 0.06).
/// </summary>
public readonly record struct Glicko2Rating(double Rating, double Deviation, double Volatility)
{
    /// <summary>A player who has played no rated game.</summary>
    public static readonly Glicko2Rating Initial = new(1500, 350, 0.06);
}

/// <summary>One game of a rating period: the opponent's rating before the period and the score (1 win, 0.5 tie, 0 loss).</summary>
public readonly record struct Glicko2Game(Glicko2Rating Opponent, double Score);

/// <summary>
/// The Glicko-2 update of one player over one rating period, step by step as in Glickman's paper,
/// with the Illinois method for the new volatility.
/// </summary>
public static class Glicko2
{
    /// <summary>The paper's scale factor between the Glicko and the Glicko-2 scales.</summary>
    public const double Scale = 173.7178;

    /// <summary>The system constant τ, which bounds how fast the volatility moves; the paper suggests 0.3 to 1.2.</summary>
    public const double DefaultTau = 0.5;

    /// <summary>The widest rating deviation: that of a new player, whom nothing is known about.</summary>
    public const double MaximumDeviation = 350;

    private const double ConvergenceTolerance = 0.000001;

    /// <summary>
    /// The player's rating after <paramref name="periods"/> rating periods without games: step 6 with
    /// an unchanged volatility, φ' = √(φ² + nσ²), never wider than <see cref="MaximumDeviation"/>.
    /// </summary>
    public static Glicko2Rating Idle(Glicko2Rating player, long periods)
    {
        if (periods <= 0)
        {
            return player;
        }

        var phi = player.Deviation / Scale;
        var widened = Math.Sqrt((phi * phi) + (periods * player.Volatility * player.Volatility)) * Scale;
        return player with { Deviation = Math.Min(Math.Max(widened, player.Deviation), MaximumDeviation) };
    }

    /// <summary>The player's rating after a period with the given games; a period without games only widens the deviation.</summary>
    public static Glicko2Rating Update(Glicko2Rating player, IReadOnlyList<Glicko2Game> games, double tau = DefaultTau)
    {
        ArgumentNullException.ThrowIfNull(games);

        // Step 2: onto the Glicko-2 scale.
        var mu = (player.Rating - 1500) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;
        if (games.Count == 0)
        {
            return Idle(player, 1);
        }

        // Steps 3 and 4: the estimated variance v and the estimated improvement Δ.
        var inverseVariance = 0.0;
        var improvementSum = 0.0;
        foreach (var game in games)
        {
            var muJ = (game.Opponent.Rating - 1500) / Scale;
            var phiJ = game.Opponent.Deviation / Scale;
            var g = G(phiJ);
            var expected = 1 / (1 + Math.Exp(-g * (mu - muJ)));
            inverseVariance += g * g * expected * (1 - expected);
            improvementSum += g * (game.Score - expected);
        }

        var v = 1 / inverseVariance;
        var delta = v * improvementSum;

        // Step 5: the new volatility σ' by the Illinois method.
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var denominator = (phi * phi) + v + ex;
            return (ex * ((delta * delta) - (phi * phi) - v - ex) / (2 * denominator * denominator)) - ((x - a) / (tau * tau));
        }

        var low = a;
        double high;
        if (delta * delta > (phi * phi) + v)
        {
            high = Math.Log((delta * delta) - (phi * phi) - v);
        }
        else
        {
            var k = 1;
            while (F(a - (k * tau)) < 0)
            {
                k++;
            }

            high = a - (k * tau);
        }

        var fLow = F(low);
        var fHigh = F(high);
        while (Math.Abs(high - low) > ConvergenceTolerance)
        {
            var c = low + ((low - high) * fLow / (fHigh - fLow));
            var fC = F(c);
            if (fC * fHigh <= 0)
            {
                (low, fLow) = (high, fHigh);
            }
            else
            {
                fLow /= 2;
            }

            (high, fHigh) = (c, fC);
        }

        var newSigma = Math.Exp(low / 2);

        // Steps 6 to 8: the pre-period deviation, the new deviation and rating, back on the Glicko scale.
        var phiStar = Math.Min(Math.Sqrt((phi * phi) + (newSigma * newSigma)), MaximumDeviation / Scale);
        var newPhi = 1 / Math.Sqrt((1 / (phiStar * phiStar)) + (1 / v));
        var newMu = mu + (newPhi * newPhi * improvementSum);
        return new Glicko2Rating((Scale * newMu) + 1500, Scale * newPhi, newSigma);
    }

    private static double G(double phi) => 1 / Math.Sqrt(1 + (3 * phi * phi / (Math.PI * Math.PI)));
}
