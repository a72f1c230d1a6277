namespace Solitaire.Core.Progress;

/// <summary>
/// Figures a player expects, computed from the game history (one entry per finished game) rather than
/// from the per-level score records: averages over every won game, the same split by draw count, and
/// streaks of wins in the order the games ended. Entries whose figures no real game could have (see
/// <see cref="GameHistoryEntry.IsPlausible"/>) are left out.
/// </summary>
/// <param name="All">Every game.</param>
/// <param name="DrawOne">Games turning one card per draw.</param>
/// <param name="DrawThree">Games turning three cards per draw.</param>
/// <param name="CurrentStreak">Wins in a row at the end of the history.</param>
/// <param name="BestStreak">The longest run of wins in a row.</param>
public sealed record GameHistoryFigures(DrawCountFigures All, DrawCountFigures DrawOne, DrawCountFigures DrawThree, int CurrentStreak, int BestStreak)
{
    /// <summary>The figures of a history, oldest entry first.</summary>
    public static GameHistoryFigures Compute(IEnumerable<GameHistoryEntry?> history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var games = history.Where(entry => entry is { IsPlausible: true }).Select(entry => entry!).ToList();
        var current = 0;
        var best = 0;
        foreach (var game in games)
        {
            current = game.IsWon ? current + 1 : 0;
            best = Math.Max(best, current);
        }

        return new GameHistoryFigures(
            DrawCountFigures.Of(games),
            DrawCountFigures.Of([.. games.Where(game => game.DrawCount == 1)]),
            DrawCountFigures.Of([.. games.Where(game => game.DrawCount == 3)]),
            current,
            best);
    }
}
