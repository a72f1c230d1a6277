using System.Diagnostics;
using System.Runtime.CompilerServices;
using static Solitaire.Core.Solver.SolverCards;
using static Solitaire.Core.Solver.SolverMoveCode;

namespace Solitaire.Core.Solver;

/// <summary>
/// What the search leaves out without losing a win: cards that go home at once, the check that some
/// card can never leave its place, and the card the next move must use after a move of part of a run.
/// </summary>
internal abstract class SolverPruning : SolverBoard
{
    // The first pass searches only the moves that usually lead somewhere; it proves nothing when it
    // fails, so the second pass searches every move.
    protected bool narrow;

    // The face-up card that the last move, one of part of a run, uncovered, which the next move must use
    // (put a card on it or send it home), Empty when there is none (see CreatedObligation); and the
    // cascade it tops, -1 for none.
    protected int obliged = Empty;
    protected int obligedColumn = -1;

    /// <summary>
    /// Whether some cascade card can never leave its place, so the position cannot be won. A card
    /// leaves its place in one of three ways: alone, as the lowest card of what moves, home (once every
    /// card above it has gone and every lower card of its suit can go home) or onto a card it may lie on
    /// (once that card can be reached, or has moved itself) or, a king, to an empty cascade; or carried,
    /// a face-up card lying on a face-up card that leaves. A face-down card moves only once every card
    /// above it has gone. Cards off the cascades count as free. Marking every card these conditions let
    /// leave, until no more can be marked, over-estimates what play can do (it ignores which comes
    /// first), so a card left unmarked is proof.
    /// </summary>
    protected bool SomeCardCanNeverLeave()
    {
        Span<sbyte> columnOf = stackalloc sbyte[52];
        Span<byte> indexOf = stackalloc byte[52];
        Span<bool> leaves = stackalloc bool[52];
        Span<bool> alone = stackalloc bool[52];
        columnOf.Fill(-1);
        var waiting = 0;
        for (var c = 0; c < ColumnCount; c++)
        {
            for (var i = 0; i < columnLength[c]; i++)
            {
                var card = columns[(c * ColumnCapacity) + i];
                columnOf[card] = (sbyte)c;
                indexOf[card] = (byte)i;
                waiting++;
            }
        }

        bool changed;
        do
        {
            changed = false;
            for (var c = 0; c < ColumnCount; c++)
            {
                var start = c * ColumnCapacity;
                for (var i = 0; i < columnLength[c]; i++)
                {
                    var card = columns[start + i];
                    if (leaves[card])
                    {
                        continue;
                    }

                    var faceUp = i >= hiddenCount[c];
                    var goes = faceUp && i > hiddenCount[c] && leaves[columns[start + i - 1]];
                    if (!goes)
                    {
                        var aboveGone = AboveGone(c, i, leaves, alone);
                        goes = (aboveGone && CanGoHome(card, columnOf, leaves))
                            || ((faceUp || aboveGone) && (StartsEmpty[card] || CanBeLaid(card, columnOf, indexOf, leaves, alone)));
                        alone[card] = goes;
                    }

                    if (goes)
                    {
                        leaves[card] = true;
                        waiting--;
                        changed = true;
                    }
                }
            }
        }
        while (changed && waiting > 0);

        return waiting > 0;
    }

    // Every card above the one at the index can be gone without it: the card lying on a face-up card
    // leaves alone; above a face-down card, every card up to the lowest face-up one leaves.
    private bool AboveGone(int column, int index, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> alone)
    {
        var start = column * ColumnCapacity;
        if (index == columnLength[column] - 1)
        {
            return true;
        }

        if (index >= hiddenCount[column])
        {
            return alone[columns[start + index + 1]];
        }

        for (var i = index + 1; i <= hiddenCount[column]; i++)
        {
            if (!leaves[columns[start + i]])
            {
                return false;
            }
        }

        return true;
    }

    private bool CanGoHome(int card, ReadOnlySpan<sbyte> columnOf, ReadOnlySpan<bool> leaves)
    {
        for (var rank = foundation[Suit(card)]; rank < Rank(card); rank++)
        {
            var lower = (rank * 4) + Suit(card);
            if (columnOf[lower] >= 0 && !leaves[lower])
            {
                return false;
            }
        }

        return true;
    }

    private bool CanBeLaid(int card, ReadOnlySpan<sbyte> columnOf, ReadOnlySpan<byte> indexOf, ReadOnlySpan<bool> leaves, ReadOnlySpan<bool> alone)
    {
        var rank = Rank(card) + 1;
        if (rank > 12)
        {
            return false;
        }

        for (var suit = 0; suit < 4; suit++)
        {
            var below = (rank * 4) + suit;
            if (Follows[(card * 52) + below]
                && (columnOf[below] < 0 || leaves[below] || AboveGone(columnOf[below], indexOf[below], leaves, alone)))
            {
                return true;
            }
        }

        return false;
    }


    /// <summary>
    /// The card the next move must use after <paramref name="move"/>, made from the current position:
    /// in the full search, the face-up card a move of part of a run uncovers (Empty for any other move).
    /// </summary>
    /// <remarks>
    /// <para>The rule: after a move of part of a face-up run from a card Y lying on a face-up card X onto
    /// a card B, the next move puts a card on X or sends X home, unless X went home with the move's safe
    /// moves. It loses no win. Take any winning line of the search without the rule and play it lazily:
    /// each such move is held back (in the lazy play the run still lies on X, where the line has it on
    /// B) until a move of the line that is not one of them needs X uncovered: one putting a card on X,
    /// sending X home, or whose safe moves would send X home. Then the held moves it waits on are made,
    /// each at once followed by the next: if B itself is covered by a held run (B was the X of an earlier
    /// held move), that one is made first, and the move after it puts this run on B, which uses B; the
    /// last is followed by the move that needed X, or X goes home in its safe moves. Every other move is
    /// made as in the line: a run moved off B or from a card under B moves in the lazy play without the
    /// held run (the held move then ends where B is), a run containing X carries the held run along, and
    /// cards put on or sent home from the held run's top are the same cards.</para>
    /// <para>The lazy play keeps the line's foundations, face-down cards, talon, kings and empty cascades,
    /// so every other pruning rule allows the same moves; its cascade tops are the line's except that X
    /// is covered (it goes home only when the held moves are made) and B is bare, and B is never safe to
    /// send home, since Y, which may lie on it, is not home. So the safe moves match once the held moves
    /// are made, and the lazy play wins when the line does. Held moves chain back in time (a run can be
    /// put on B only after B was uncovered), so a chain ends.</para>
    /// <para>With one card per draw, where a card put from the talon must be built on at once (see
    /// <c>GeneratePlacementsOnto</c>), the two lazy plays run together: a held run waits on a card held in
    /// the talon that it is to go on (B) and a card held in the talon waits on a run held on the card it
    /// is to go on; each held move is made just before the one that needs it, so each is followed at
    /// once by a move that uses it. A take-back is passed over only after a position with no such rule,
    /// since it leads to the parent's cards.</para>
    /// <para>A position under the rule after a free one is passed through, never kept in the table of
    /// visited positions (though counted against the budget), and passed over where the same cards were reached freely. It has
    /// one parent (the same cards with the moved run back on X), so it is searched once; the card that
    /// may go on X lies on no face-up card (its two bases are X, bare only now, and B, covered), so no
    /// move from it is another move of part of a run. After a position under a rule (the run went on a
    /// card just put from the talon), where the take-back is tried, it is kept in the table with a key
    /// for X, so a position under a rule is never hidden by one under another and no take-back leads
    /// round between positions that are not kept.</para>
    /// </remarks>
    protected int CreatedObligation(int move) =>
        !narrow && MoveKind(move) == KindColumnToColumn && MoveK(move) > hiddenCount[MoveA(move)]
            ? columns[(MoveA(move) * ColumnCapacity) + MoveK(move) - 1]
            : Empty;

    protected void SetObliged(int card)
    {
        obliged = card;
        obligedColumn = card == Empty ? -1 : columnOf[card];
        Debug.Assert(card == Empty || Top(obligedColumn) == card, "The card the next move must use tops its cascade.");
    }

    // Whether a move puts a card on the obliged card's cascade or sends its top card (the obliged card) home.
    protected bool UsesObliged(int move) => MoveKind(move) switch
    {
        KindColumnToFoundation => MoveA(move) == obligedColumn,
        KindTalonToFoundation => false,
        _ => MoveB(move) == obligedColumn,
    };

    protected int FirstEmptyColumn()
    {
        for (var c = 0; c < ColumnCount; c++)
        {
            if (columnLength[c] == 0)
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>
    /// A card that, home, can never be wanted back: every card that could lie on it (the other
    /// colour, one rank lower) is home, and so is every card that could lie on those (its own colour,
    /// two ranks lower). Aces and twos always qualify, since no ace is ever put on a cascade.
    /// </summary>
    protected bool IsSafeHome(int rank, int suit)
    {
        if (rank <= 1)
        {
            return true;
        }

        var otherColour = (suit & 2) ^ 2;
        return foundation[otherColour] >= rank && foundation[otherColour + 1] >= rank && foundation[suit ^ 1] >= rank - 1;
    }

    /// <summary>
    /// Whether some king could use an empty cascade: one on a foundation (it can come back), in the
    /// stock or waste, or on a cascade above its bottom card. The narrow pass counts only a king that
    /// could move at once: face up on face-down cards.
    /// </summary>
    protected bool KingCouldUseEmptyColumn()
    {
        for (var suit = 0; suit < 4; suit++)
        {
            if (foundation[suit] == 13)
            {
                if (!narrow)
                {
                    return true;
                }

                continue;
            }

            var king = (12 * 4) + suit;
            var index = talonIndexOf[king];
            if (index >= 0 && (talonMask & (1u << index)) != 0)
            {
                return true;
            }

            // Every card on a cascade lies on the one it was last put on.
            var column = columnOf[king];
            var start = column * ColumnCapacity;
            var hidden = hiddenCount[column];
            if (narrow ? hidden > 0 && columns[start + hidden] == king : columns[start] != king)
            {
                return true;
            }
        }

        return false;
    }


    /// <summary>
    /// Whether some card would go home in a pass of <see cref="ApplySafeMoves"/>: the next card of a
    /// suit, safe home, on top of a cascade or (with one card per draw) anywhere in the talon.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected bool SomeCardGoesHome()
    {
        for (var suit = 0; suit < 4; suit++)
        {
            var rank = foundation[suit];
            if (rank == 13)
            {
                continue;
            }

            var card = (rank * 4) + suit;
            var column = columnOf[card];
            var onTop = column >= 0 && columnLength[column] != 0 && Top(column) == card;
            var inTalon = drawCount == 1 && talonIndexOf[card] >= 0 && (talonMask & (1u << talonIndexOf[card])) != 0;
            if ((onTop || inTalon) && IsSafeHome(rank, suit))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// <see cref="SomeCardGoesHome"/> just after <paramref name="move"/> from a position where no card
    /// went home, asking only where the move can have made one go: a card it uncovered, a waste card it
    /// put on a cascade with three cards per draw (with one, that card would have gone home from the
    /// waste already), any suit once a foundation rose. A card taken back from its foundation is one
    /// that could be wanted, and lowering a foundation makes no other card safer.
    /// </summary>
    protected bool SomeCardGoesHomeAfter(int move) => MoveKind(move) switch
    {
        KindColumnToColumn => TopGoesHome(MoveA(move)),
        KindTalonToColumn => drawCount != 1 && TopGoesHome(MoveB(move)),
        KindFoundationToColumn => false,
        _ => SomeCardGoesHome(),
    };

    private bool TopGoesHome(int column)
    {
        if (columnLength[column] == 0)
        {
            return false;
        }

        var top = Top(column);
        return foundation[Suit(top)] == Rank(top) && IsSafeHome(Rank(top), Suit(top));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected void ApplySafeMoves()
    {
        while (SomeCardGoesHome())
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var length = columnLength[c];
                if (length == 0)
                {
                    continue;
                }

                var top = Top(c);
                if (foundation[Suit(top)] == Rank(top) && IsSafeHome(Rank(top), Suit(top)))
                {
                    Apply(Encode(KindColumnToFoundation, c, 0, length - 1, top));
                }
            }

            // With one card per draw every card of the stock and waste can be reached at any time, so
            // taking one out never changes what the others can do. With three it does, so there a card
            // goes home from the waste only as a searched move.
            if (drawCount == 1)
            {
                for (var i = 0; i < talonLength; i++)
                {
                    if ((talonMask & (1u << i)) == 0)
                    {
                        continue;
                    }

                    var card = talon[i];
                    if (foundation[Suit(card)] == Rank(card) && IsSafeHome(Rank(card), Suit(card)))
                    {
                        Apply(Encode(KindTalonToFoundation, i, 0, 0, card));
                    }
                }
            }
        }
    }
}
