namespace Solitaire.Core.Engine;

/// <summary>
/// The undo rule of ranked play, shared by the player's board and the service's verification of a
/// posted game: a card that has been seen stays seen. An undo may not take back a record that showed
/// a card: a turn-up ("sf", which follows the "cm" that uncovered the card) or a draw ("dc", whose
/// cards would go back face down on the stock). Every other step may be undone.
/// </summary>
public static class RankedUndoRule
{
    /// <summary>
    /// True when the next undo of a board whose event log holds <paramref name="boardLog"/> (the game
    /// as it stands, oldest first) would hide a shown card: the last record other than the start
    /// record is "sf" or "dc".
    /// </summary>
    public static bool UndoWouldHideShownCard(IReadOnlyList<LogEvent?> boardLog)
    {
        ArgumentNullException.ThrowIfNull(boardLog);
        for (var i = boardLog.Count - 1; i >= 0; i--)
        {
            if (boardLog[i] is { } record && record.Event != SolitaireEvent.StartGame)
            {
                return ShowsCard(record);
            }
        }

        return false;
    }

    /// <summary>True for a record that showed a card: a turn-up ("sf") or a draw ("dc").</summary>
    public static bool ShowsCard(LogEvent record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.Event is SolitaireEvent.ShowFront or SolitaireEvent.DrawCardToSteamPile;
    }
}
