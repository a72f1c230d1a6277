using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>A board as readable text, one pile a line: "pr2: 0002- 0603+" ("+" face up, "-" face down).</summary>
internal static class BoardText
{
    public static readonly string[] PileNames = [.. PileTable.TextOrder.Select(PileTable.NameOf)];

    /// <summary>Every pile bottom first; a card whose position is not its index is marked "@z".</summary>
    public static string Of(GameBoardModel board)
    {
        var text = new StringBuilder();
        foreach (var name in PileNames)
        {
            text.Append(name).Append(':');
            var cards = board.GetCardPileByName(name)!.Cards;
            for (var i = 0; i < cards.Count; i++)
            {
                var card = cards[i];
                text.Append(' ').Append(card.Name).Append(card.showFront ? '+' : '-');
                if (card.Z != i)
                {
                    text.Append('@').Append(card.Z);
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The pile's cards bottom first as "code+" / "code-".</summary>
    public static string Pile(GameBoardModel board, string name) =>
        string.Join(' ', board.GetCardPileByName(name)!.Cards.Select(c => c.Name + (c.showFront ? "+" : "-")));

    /// <summary>The log's records as "code p1 p2 p3" lines, without times.</summary>
    public static string[] Records(EventLog log) =>
        [.. log.Items.Select(r => $"{r.Event} {r.Parameter1} {r.Parameter2} {r.Parameter3}".TrimEnd())];
}
