using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// Checks a board against the rules of the game: 52 distinct cards, each in exactly one pile at its
/// place; foundations of one suit built up from the ace; cascades of face-down cards under one
/// alternating descending run; a face-down stock and a face-up waste.
/// </summary>
internal static class BoardRules
{
    /// <summary>Every rule the board breaks, as readable lines; empty for a sound board.</summary>
    public static List<string> Faults(GameBoardModel board)
    {
        var faults = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var total = 0;
        foreach (var name in BoardText.PileNames)
        {
            var pile = board.GetCardPileByName(name)!;
            var cards = pile.Cards;
            total += cards.Count;
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                if (!seen.Add(card.Name))
                {
                    faults.Add($"{card.Name} lies twice");
                }

                if (card.Z != i)
                {
                    faults.Add($"{name}: {card.Name} at place {card.Z}, index {i}");
                }
            }

            switch (pile)
            {
                case CardPile_Lake lake:
                    for (var i = 0; i < cards.Count; i++)
                    {
                        if (cards[i].cardType != lake.CardType || cards[i].cardNumber != i || !cards[i].showFront)
                        {
                            faults.Add($"{name}: {cards[i].Name} out of order");
                        }
                    }

                    break;
                case CardPile_Cascade:
                    var firstUp = cards.FindIndex(card => card.showFront);
                    for (var i = 0; i < cards.Count; i++)
                    {
                        if (firstUp >= 0 && i > firstUp && !cards[i].showFront)
                        {
                            faults.Add($"{name}: {cards[i].Name} face down on a face-up card");
                        }

                        if (firstUp >= 0 && i > firstUp && cards[i].showFront
                            && (cards[i].cardNumber != cards[i - 1].cardNumber - 1 || cards[i].IsBlack == cards[i - 1].IsBlack))
                        {
                            faults.Add($"{name}: {cards[i].Name} may not lie on {cards[i - 1].Name}");
                        }
                    }

                    if (cards.Count > 0 && !cards[^1].showFront)
                    {
                        faults.Add($"{name}: top card face down");
                    }

                    break;
                case CardPile_Draw:
                    faults.AddRange(cards.Where(card => card.showFront).Select(card => $"pd: {card.Name} face up"));
                    break;
                case CardPile_Steam:
                    faults.AddRange(cards.Where(card => !card.showFront).Select(card => $"ps: {card.Name} face down"));
                    break;
            }
        }

        if (total != Dealer.DeckSize || seen.Count != Dealer.DeckSize)
        {
            faults.Add($"{total} cards on the piles, {seen.Count} distinct");
        }

        return faults;
    }

    /// <summary>Fails the test, naming every fault, when the board breaks a rule.</summary>
    public static void AssertSound(GameBoardModel board, string context = "")
    {
        var faults = Faults(board);
        Assert.True(faults.Count == 0, context + string.Join("\n", faults) + "\n" + BoardText.Of(board));
    }
}
