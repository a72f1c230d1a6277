namespace Solitaire.Core.Engine;

/// <summary>
/// The next sensible action on a board, found only from what the player sees: the computer player's
/// ranking (<see cref="ComputerPlayer.ChooseMove"/>) picks it, so a hint and the computer player never
/// disagree on what a good move is.
/// </summary>
/// <param name="Kind">A card move, a tap on the stock, or nothing at all.</param>
/// <param name="Card">The card to move (with the cards lying on it); none unless <see cref="HintKind.Move"/>.</param>
/// <param name="Target">The pile the card goes to; the stock for a draw; none when no move is left.</param>
public readonly record struct MoveHint(HintKind Kind, Card? Card, CardPile? Target)
{
    // A fixed seed: asking twice in the same position gives the same hint.
    private const int TieBreakSeed = 1;

    /// <summary>
    /// The hint for a board as it stands: the computer player's best card move, else a tap on the
    /// stock when the stock or the waste holds cards, else none. The board is not changed.
    /// </summary>
    public static MoveHint For(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var move = new ComputerPlayer(board, TieBreakSeed).ChooseMove();
        return move switch
        {
            null => new MoveHint(HintKind.None, null, null),
            { IsDraw: true } => new MoveHint(HintKind.Draw, null, move.Value.Target),
            _ => new MoveHint(HintKind.Move, move.Value.Card, move.Value.Target),
        };
    }
}
