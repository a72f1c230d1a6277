/*
 * Deals a level into fresh piles, without a board or window, and returns them as text, which
 * Program prints for --deal.
 */
using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Desktop;

/// <summary>Writes a level's deal as text: each cascade bottom first, then the stock from its top.</summary>
public static class DealPrinter
{
    public static string Print(int level)
    {
        var allCards = new List<Card>();
        var cascades = PileTable.Cascades.Select(id => new CardPile_Cascade(id)).ToArray();
        var stock = new CardPile_Draw(PileId.Stock);
        // The dealer fills these piles in place, so the text can only be built after this call.
        Dealer.Deal(level, allCards, [.. cascades, stock], cascades, stock);

        var text = new StringBuilder();
        text.Append("Level ").Append(level).Append('\n');
        foreach (var cascade in cascades)
        {
            text.Append(cascade.Name).Append(':');
            foreach (var card in cascade.Cards)
            {
                // Plus marks a face-up card, minus a face-down one.
                text.Append(' ').Append(card.Name).Append(card.showFront ? "+" : "-");
            }

            text.Append('\n');
        }

        text.Append("pd (top first):");
        // Cards are held bottom first, so the stock is read backwards; Enumerable.Reverse leaves
        // the pile itself unchanged.
        foreach (var card in Enumerable.Reverse(stock.Cards))
        {
            text.Append(' ').Append(card.Name);
        }

        return text.Append('\n').ToString();
    }
}
