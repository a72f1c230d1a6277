using Solitaire.Core.Engine;

namespace Solitaire.Core.Solver;

/// <summary>
/// A copy of a board's piles, taken on the board's thread, for a solve on another thread while the
/// board plays on or is gone. Cards are numbered rank × 4 + suit; a cascade card
/// carries <see cref="FaceUp"/> when it shows its face.
/// </summary>
public sealed class SolverPosition
{
    /// <summary>The mark of a face-up cascade card.</summary>
    public const int FaceUp = 64;

    private SolverPosition(int drawCount, int[][] cascades, int[][] foundations, int[] waste, int[] stock)
    {
        DrawCount = drawCount;
        Cascades = cascades;
        Foundations = foundations;
        Waste = waste;
        Stock = stock;
    }

    /// <summary>One or three cards per draw, as the board deals them.</summary>
    public int DrawCount { get; }

    /// <summary>"pr1" to "pr7", each bottom first.</summary>
    public IReadOnlyList<int[]> Cascades { get; }

    /// <summary>"pl1" to "pl4", each bottom first.</summary>
    public IReadOnlyList<int[]> Foundations { get; }

    /// <summary>The waste ("ps"), bottom first.</summary>
    public IReadOnlyList<int> Waste { get; }

    /// <summary>The stock ("pd"), bottom first: its last card is the next one drawn.</summary>
    public IReadOnlyList<int> Stock { get; }

    /// <summary>Copies the board's piles; called on the board's thread.</summary>
    /// <exception cref="InvalidOperationException">Called on another thread than the board's.</exception>
    public static SolverPosition Of(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.Owner.Check();
        return new SolverPosition(
            board.DrawCardCount,
            [.. PileTable.Cascades.Select(id => board.Pile(id).Cards.Select(card => Index(card) | (card.showFront ? FaceUp : 0)).ToArray())],
            [.. PileTable.Foundations.Select(id => board.Pile(id).Cards.Select(Index).ToArray())],
            [.. board.Pile(PileId.Waste).Cards.Select(Index)],
            [.. board.Pile(PileId.Stock).Cards.Select(Index)]);
    }

    /// <summary>The card's number: rank × 4 + suit.</summary>
    public static int Index(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return (card.cardNumber * 4) + card.cardType;
    }
}
