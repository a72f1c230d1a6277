using Solitaire.Core.Engine;
using static Solitaire.Core.Solver.SolverCards;
using static Solitaire.Core.Solver.SolverMoveCode;

namespace Solitaire.Core.Solver;

/// <summary>
/// A won search's path as the player's actions, and the names of the solver's piles in the game's
/// own terms.
/// </summary>
internal static class SolutionWriter
{
    /// <summary>
    /// The path as the player's actions: each waste card is preceded by the taps that bring it to the
    /// top from where the stock really stands, and the last cards go home one by one.
    /// </summary>
    internal static List<SolverMove> Write(SolverBoard board)
    {
        // Finish on the solver's own position: every card is face up and the stock and waste are empty,
        // so the lowest card left is always on top of its cascade.
        var finished = true;
        while (finished)
        {
            finished = false;
            for (var c = 0; c < ColumnCount; c++)
            {
                if (board.columnLength[c] > 0)
                {
                    var top = board.Top(c);
                    if (board.foundation[Suit(top)] == Rank(top))
                    {
                        board.Apply(Encode(KindColumnToFoundation, c, 0, board.columnLength[c] - 1, top));
                        finished = true;
                    }
                }
            }
        }

        var moves = new List<SolverMove>(board.pathLength + 32);
        var order = new List<int>(TalonCapacity);
        var waste = 0;
        for (var i = 0; i < board.talonLength; i++)
        {
            if ((board.initialTalonMask & (1u << i)) != 0)
            {
                if (i < board.initialWasteEnd)
                {
                    waste++;
                }

                order.Add(i);
            }
        }

        for (var p = 0; p < board.pathLength; p++)
        {
            var move = board.pathMoves[p];
            var card = MoveCard(move);
            var code = CodeOf(card);
            switch (MoveKind(move))
            {
                case KindColumnToFoundation:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, FoundationName(Suit(card)), ColumnName(MoveA(move))));
                    break;
                case KindColumnToColumn:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, ColumnName(MoveB(move)), ColumnName(MoveA(move))));
                    break;
                case KindFoundationToColumn:
                    moves.Add(new SolverMove(SolverMoveKind.Move, code, ColumnName(MoveB(move)), FoundationName(Suit(card))));
                    break;
                default:
                    {
                        var position = order.IndexOf(MoveA(move));
                        for (var taps = 0; waste - 1 != position; taps++)
                        {
                            if (taps > 4 * TalonCapacity)
                            {
                                throw new InvalidOperationException("A waste card of the solution cannot be brought to the top.");
                            }

                            if (waste < order.Count)
                            {
                                waste = Math.Min(waste + board.tappedDrawCount, order.Count);
                                moves.Add(SolverMove.Draw);
                            }
                            else
                            {
                                waste = 0;
                                moves.Add(SolverMove.TurnOver);
                            }
                        }

                        var to = MoveKind(move) == KindTalonToFoundation ? FoundationName(Suit(card)) : ColumnName(MoveB(move));
                        moves.Add(new SolverMove(SolverMoveKind.Move, code, to, PileTable.NameOf(PileId.Waste)));
                        order.RemoveAt(position);
                        waste = position;
                        break;
                    }
            }
        }

        return moves;
    }

    private static string CodeOf(int card) => Card.FormatCode(Rank(card), Suit(card));

    private static string ColumnName(int column) => PileTable.NameOf(PileTable.Cascade(column));

    private static string FoundationName(int suit) => PileTable.NameOf(PileTable.Foundation(suit));
}
