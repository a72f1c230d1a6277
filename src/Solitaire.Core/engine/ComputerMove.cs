namespace Solitaire.Core.Engine;

/// <summary>
/// One action of a computer player: a card (with the cards lying on it) onto a pile, or, when
/// <see cref="Card"/> is none, a tap on the stock.
/// </summary>
/// <param name="Card">The card to move; none for a tap on the stock.</param>
/// <param name="Target">The destination pile; the stock for a tap on it.</param>
public readonly record struct ComputerMove(Card? Card, CardPile Target)
{
    /// <summary>True for a tap on the stock (a draw, or a turn-over of the waste).</summary>
    public bool IsDraw => Card is null;

    /// <summary>"0903>pr4" for a move, "draw" for a tap on the stock: for logs and tests.</summary>
    public override string ToString() => Card is null ? "draw" : $"{Card.Name}>{Target.Name}";
}
