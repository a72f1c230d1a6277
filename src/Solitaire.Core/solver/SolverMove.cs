namespace Solitaire.Core.Solver;

/// <summary>
/// One step of a solution, in the terms of the game's log: a tap on the stock
/// (<see cref="SolverMoveKind.Draw"/> or <see cref="SolverMoveKind.TurnOver"/>, played with
/// <c>DrawCardToSteamPile</c>) or a move of the card <see cref="Card"/> (a card code such as "0603")
/// from the pile <see cref="From"/> to the pile <see cref="To"/> (pile names such as "pr2", "pl3",
/// "ps"), played with <c>TryToPlayCardOnPile</c>.
/// </summary>
public readonly record struct SolverMove(SolverMoveKind Kind, string Card, string To, string From)
{
    public static SolverMove Draw { get; } = new(SolverMoveKind.Draw, "", "", "");

    public static SolverMove TurnOver { get; } = new(SolverMoveKind.TurnOver, "", "", "");

    /// <summary>"dc", "fd" or "cm CARD TO FROM", as the game's log writes the same action.</summary>
    public override string ToString() => Kind switch
    {
        SolverMoveKind.Draw => "dc",
        SolverMoveKind.TurnOver => "fd",
        _ => $"cm {Card} {To} {From}",
    };
}
