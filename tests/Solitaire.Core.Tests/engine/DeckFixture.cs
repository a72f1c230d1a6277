using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>A dealt set of piles without a board, and a readable text form of it.</summary>
internal sealed class DeckFixture
{
    public DeckFixture(int level)
    {
        Cascades = Enumerable.Range(1, 7).Select(i => new CardPile_Cascade($"pr{i}")).ToArray();
        Stock = new CardPile_Draw("pd");
        Dealer.Deal(level, AllCards, [.. Cascades, Stock], Cascades, Stock);
    }

    public List<Card> AllCards { get; } = [];

    public CardPile_Cascade[] Cascades { get; }

    public CardPile_Draw Stock { get; }

    /// <summary>"pr1:0903+ | pr2:0002- 0603+ | … | pd:…" with the stock bottom first; "+" is face up.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        foreach (var pile in Cascades.Cast<CardPile>().Append(Stock))
        {
            if (text.Length > 0)
            {
                text.Append(" | ");
            }

            text.Append(pile.Name).Append(':');
            text.AppendJoin(' ', pile.Cards.Select(c => c.Name + (c.showFront ? "+" : "-")));
        }

        return text.ToString();
    }
}
