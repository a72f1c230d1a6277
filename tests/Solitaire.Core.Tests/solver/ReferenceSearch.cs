using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Solver;

/// <summary>
/// A plain exhaustive search on the real board, sharing nothing with the solver: every tap on the
/// stock and every drop of a draggable card on every pile the board accepts, each taken back with
/// the board's own undo, positions told apart by the text of every pile. Slow, so only for deals
/// whose whole tree is small; it answers null when it passes its limit.
/// </summary>
internal static class ReferenceSearch
{
    private static readonly string[] PileNames = ["pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "pl3", "pl4", "pd", "ps"];

    public static bool? CanWin(GameBoardModel board, int maxPositions)
    {
        var seen = new HashSet<string>();
        return Search(board, seen, maxPositions);
    }

    private static bool? Search(GameBoardModel board, HashSet<string> seen, int maxPositions)
    {
        if (IsWon(board))
        {
            return true;
        }

        if (!seen.Add(Key(board)))
        {
            return false;
        }

        if (seen.Count > maxPositions)
        {
            return null;
        }

        var unknown = false;
        if (board.pileDraw.Count + board.pileSteam.Count > 0)
        {
            board.DrawCardToSteamPile();
            var found = Search(board, seen, maxPositions);
            board.Undo();
            if (found == true)
            {
                return true;
            }

            unknown |= found is null;
        }

        var draggable = board.AllCards.Where(card => card.showFront && card.okToDrag && card.cardList is not null).ToList();
        foreach (var card in draggable)
        {
            foreach (var name in PileNames.Take(11))
            {
                var pile = board.GetCardPileByName(name)!;
                if (!board.TryToPlayCardOnPile1(pile, card))
                {
                    continue;
                }

                var found = Search(board, seen, maxPositions);
                board.Undo();
                if (found == true)
                {
                    return true;
                }

                unknown |= found is null;
            }
        }

        return unknown ? null : false;
    }

    private static bool IsWon(GameBoardModel board) =>
        board.pileLake1.Count + board.pileLake2.Count + board.pileLake3.Count + board.pileLake4.Count == Dealer.DeckSize
        || (board.pileDraw.Count == 0 && board.pileSteam.Count == 0 && board.AllCards.All(card => card.showFront));

    private static string Key(GameBoardModel board)
    {
        var text = new StringBuilder();
        foreach (var name in PileNames)
        {
            text.Append('|');
            foreach (var card in board.GetCardPileByName(name)!.Cards)
            {
                text.Append(card.Name).Append(card.showFront ? '+' : '-');
            }
        }

        return text.ToString();
    }
}
