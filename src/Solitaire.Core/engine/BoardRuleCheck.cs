using System.Globalization;

namespace Solitaire.Core.Engine;

/// <summary>
/// Checks that a board stands as the rules allow, whatever brought it there (play, undo, resume of a
/// saved or received log): the 52 cards of one deck, each exactly once and in one pile at its place;
/// foundations of one suit built up from the ace; on each cascade, face-down cards only under the
/// face-up ones, which form one run of alternating colours going down by one; a face-down stock and
/// a face-up waste.
/// </summary>
/// <remarks>
/// Used by the tests after every fuzzed log that is resumed or undone, and by tools that check saved
/// games. Reads the board on its thread and changes nothing.
/// </remarks>
public static class BoardRuleCheck
{
    /// <summary>Every rule the board breaks, one readable line each; empty for a sound board.</summary>
    public static IReadOnlyList<string> Faults(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.Owner.Check();
        var faults = new List<string>();
        var seen = new HashSet<(int Rank, int Suit)>();
        var total = 0;
        foreach (var pile in Piles(board))
        {
            var cards = pile.Cards;
            total += cards.Count;
            CheckCards(pile, cards, seen, faults);
            switch (pile)
            {
                case CardPile_Lake lake:
                    CheckFoundation(lake, cards, faults);
                    break;
                case CardPile_Cascade:
                    CheckCascade(pile, cards, faults);
                    break;
                case CardPile_Draw:
                    faults.AddRange(cards.Where(card => card.showFront).Select(card => $"{pile.Name}: {card.Name} face up on the stock"));
                    break;
                case CardPile_Steam:
                    faults.AddRange(cards.Where(card => !card.showFront).Select(card => $"{pile.Name}: {card.Name} face down on the waste"));
                    break;
            }
        }

        if (total != Dealer.DeckSize || seen.Count != Dealer.DeckSize)
        {
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{total} cards on the piles, {seen.Count} of them distinct; a deck has {Dealer.DeckSize}"));
        }

        var suits = Piles(board).OfType<CardPile_Lake>().Select(lake => lake.CardType).ToList();
        if (suits.Distinct().Count() != suits.Count)
        {
            faults.Add("two foundations are for the same suit");
        }

        return faults;
    }

    /// <summary>True when the board breaks no rule (<see cref="Faults"/> is empty).</summary>
    public static bool IsSound(GameBoardModel board) => Faults(board).Count == 0;

    /// <summary>The board's thirteen piles in <see cref="PileTable.TextOrder"/>: cascades, foundations, stock, waste.</summary>
    public static IEnumerable<CardPile> Piles(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return [.. PileTable.TextOrder.Select(board.Pile)];
    }

    private static void CheckCards(CardPile pile, List<Card> cards, HashSet<(int Rank, int Suit)> seen, List<string> faults)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.cardNumber is < 0 or > 12 || card.cardType is < 0 or > 3 || card.Name != Card.FormatCode(card.cardNumber, card.cardType))
            {
                faults.Add($"{pile.Name}: {card.Name} is no card of the deck");
            }
            else if (!seen.Add((card.cardNumber, card.cardType)))
            {
                faults.Add($"{pile.Name}: {card.Name} lies twice");
            }

            if (card.Z != i)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{pile.Name}: {card.Name} says place {card.Z} but lies at {i}"));
            }

            var above = i + 1 < cards.Count ? cards[i + 1] : null;
            if (!ReferenceEquals(card.ChildCard, above))
            {
                faults.Add($"{pile.Name}: {card.Name} names {card.ChildCard?.Name ?? "nothing"} as the card on it, but {above?.Name ?? "nothing"} lies there");
            }
        }
    }

    private static void CheckFoundation(CardPile_Lake lake, List<Card> cards, List<string> faults)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.cardType != lake.CardType || card.cardNumber != i || !card.showFront)
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture, $"{lake.Name}: {card.Name} out of order (place {i} of the suit {lake.CardType} foundation)"));
            }
        }
    }

    private static void CheckCascade(CardPile pile, List<Card> cards, List<string> faults)
    {
        var firstUp = cards.FindIndex(card => card.showFront);
        if (cards.Count > 0 && firstUp < 0)
        {
            faults.Add($"{pile.Name}: no face-up card on top");
            return;
        }

        for (var i = firstUp + 1; i > 0 && i < cards.Count; i++)
        {
            var card = cards[i];
            var below = cards[i - 1];
            if (!card.showFront)
            {
                faults.Add($"{pile.Name}: {card.Name} face down on the face-up {below.Name}");
            }
            else if (card.cardNumber != below.cardNumber - 1 || card.IsBlack == below.IsBlack)
            {
                faults.Add($"{pile.Name}: {card.Name} may not lie on {below.Name}");
            }
        }
    }
}
