namespace Solitaire.Core.Solver;

/// <summary>
/// A move of the search packed into one number: its kind, two pile numbers (a cascade, a talon
/// place or a suit, by kind), the index it moves from and its card.
/// </summary>
internal static class SolverMoveCode
{
    internal const int KindColumnToFoundation = 0;
    internal const int KindColumnToColumn = 1;
    internal const int KindTalonToFoundation = 2;
    internal const int KindTalonToColumn = 3;
    internal const int KindFoundationToColumn = 4;

    internal static int Encode(int kind, int a, int b, int k, int card) => kind | (a << 3) | (b << 8) | (k << 11) | (card << 16);

    internal static int MoveKind(int move) => move & 7;

    internal static int MoveA(int move) => (move >> 3) & 31;

    internal static int MoveB(int move) => (move >> 8) & 7;

    internal static int MoveK(int move) => (move >> 11) & 31;

    internal static int MoveCard(int move) => (move >> 16) & 63;
}
