using Solitaire.Core.Engine;

namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's cards and piles in its own compact terms: a card is a number from 0 to 51 (rank times
/// four plus suit), 52 (<see cref="Empty"/>) standing for no card, with the game's cascade rules
/// looked up once into tables.
/// </summary>
internal static class SolverCards
{
    internal const int Empty = 52;
    internal const int ColumnCount = 7;
    internal const int ColumnCapacity = 24;
    internal const int TalonCapacity = 24;
    internal const int MaxBases = 2;

    // The cascade rules of the board's own piles, looked up once per pair of cards.
    internal static readonly bool[] Follows = BuildTable(52 * 52, pair =>
        CardPile_Cascade.Follows(Rank(pair / 52), IsBlack(pair / 52), Rank(pair % 52), IsBlack(pair % 52)));

    internal static readonly bool[] StartsEmpty = BuildTable(52, card => CardPile_Cascade.StartsEmpty(Rank(card)));

    // For each card, the cards it may lie on (at most MaxBases, the rest Empty), so a move's
    // destinations are looked up where those cards lie instead of tried on every cascade.
    internal static readonly byte[] Bases = BuildBases();

    // For each card, the set of cards that may lie on it, one bit per card; and the set of kings.
    internal static readonly ulong[] Followers = BuildFollowers();
    internal static readonly ulong Kings = 0xFUL << 48;

    private static bool[] BuildTable(int count, Func<int, bool> rule) => [.. Enumerable.Range(0, count).Select(rule)];

    private static byte[] BuildBases()
    {
        var bases = new byte[52 * MaxBases];
        for (var card = 0; card < 52; card++)
        {
            var count = 0;
            for (var below = 0; below < 52; below++)
            {
                if (FollowsOn(card, below))
                {
                    if (count == MaxBases)
                    {
                        throw new InvalidOperationException("A card follows on more cards than the solver looks up.");
                    }

                    bases[(card * MaxBases) + count++] = (byte)below;
                }
            }

            for (; count < MaxBases; count++)
            {
                bases[(card * MaxBases) + count] = Empty;
            }
        }

        return bases;
    }

    private static ulong[] BuildFollowers()
    {
        var followers = new ulong[52];
        for (var card = 0; card < 52; card++)
        {
            for (var below = 0; below < 52; below++)
            {
                if (FollowsOn(card, below))
                {
                    followers[below] |= 1UL << card;
                }
            }
        }

        return followers;
    }

    internal static int Rank(int card) => card >> 2;

    // Suits 0 and 1 are black, as on the board's cards.
    private static bool IsBlack(int card) => (card & 2) == 0;

    internal static int Suit(int card) => card & 3;

    internal static bool FollowsOn(int card, int below) => Follows[(card * 52) + below];
}
