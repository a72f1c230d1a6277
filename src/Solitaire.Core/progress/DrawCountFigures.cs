namespace Solitaire.Core.Progress;

/// <summary>The game-history figures of the games of one draw count (or of all games).</summary>
/// <param name="Games">Finished games: won or abandoned.</param>
/// <param name="Wins">Won games.</param>
/// <param name="AverageTime">Mean time of the won games, whole ticks (halves to even); 0 without a win.</param>
/// <param name="FastestTime">Shortest time of a won game, ticks; 0 without a win.</param>
/// <param name="AverageMoves">Mean moves of the won games; 0 without a win.</param>
/// <param name="AverageUndos">Mean undos of the won games; 0 without a win.</param>
public sealed record DrawCountFigures(int Games, int Wins, long AverageTime, long FastestTime, double AverageMoves, double AverageUndos)
{
    /// <summary>Wins as a whole percentage of the games (rounded, halves away from zero); 0 without a game.</summary>
    public int WinPercent => Games == 0 ? 0 : (int)Math.Round(100.0 * Wins / Games, MidpointRounding.AwayFromZero);

    internal static DrawCountFigures Of(IReadOnlyCollection<GameHistoryEntry> games)
    {
        var wins = games.Where(game => game.IsWon).ToList();
        if (wins.Count == 0)
        {
            return new DrawCountFigures(games.Count, 0, 0, 0, 0, 0);
        }

        var averageTime = (long)Math.Round(wins.Average(game => (double)game.Time), MidpointRounding.ToEven);
        return new DrawCountFigures(
            games.Count,
            wins.Count,
            averageTime,
            wins.Min(game => game.Time),
            wins.Average(game => (double)game.Moves),
            wins.Average(game => (double)game.Undos));
    }
}
