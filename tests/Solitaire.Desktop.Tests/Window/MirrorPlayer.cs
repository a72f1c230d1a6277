using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A simple player for scripted sessions: it keeps its own board of the same deal, picks a useful tap
/// (a card to a foundation, a card that uncovers a face-down one, the waste's top card to a cascade) or
/// a draw, tells where on the stage to click for it, and makes the same move on its own board, so the
/// program's state file can be compared with it after every action.
/// </summary>
public sealed class MirrorPlayer
{
    private readonly Vector3[] cascade = new Vector3[52];
    private int drawsSinceMove;

    public MirrorPlayer(int level, int drawCount)
    {
        Board = new GameBoardModel(level, drawCount);
        Board.StartGame();
    }

    public GameBoardModel Board { get; }

    public int Moves { get; private set; }

    /// <summary>The stage point to click for the next action, or null when the player is stuck.</summary>
    public Vector3? NextClick(float cascadeDepthLimit)
    {
        var choice = ChooseTap();
        if (choice is { } card)
        {
            var point = CardPoint(card, cascadeDepthLimit);
            Board.TryToPlayCardOnPile(card.cardList, card);
            Moves++;
            drawsSinceMove = 0;
            return point;
        }

        var stockCycle = (Board.pileDraw.Count + Board.pileSteam.Count) / Board.DrawCardCount + 2;
        if (Board.pileDraw.Count + Board.pileSteam.Count == 0 || drawsSinceMove > stockCycle)
        {
            return null;
        }

        drawsSinceMove++;
        Board.DrawCardToSteamPile();
        return BoardGeometry.StockAnchor;
    }

    private Card? ChooseTap()
    {
        var candidates = new List<Card>();
        if (Board.pileSteam.TopCard is { okToDrag: true } wasteTop)
        {
            candidates.Add(wasteTop);
        }

        foreach (var pile in Cascades())
        {
            candidates.AddRange(pile.Cards.Where(card => card.showFront && card.okToDrag));
        }

        Card? uncovering = null;
        Card? fromWaste = null;
        foreach (var card in candidates)
        {
            var destination = Destination(card);
            if (destination is null)
            {
                continue;
            }

            if (destination is CardPile_Lake)
            {
                return card;
            }

            if (card.cardList is CardPile_Steam)
            {
                fromWaste ??= card;
            }
            else if (card.Z > 0 && card.cardList![card.Z - 1] is { showFront: false })
            {
                uncovering ??= card;
            }
        }

        return uncovering ?? fromWaste;
    }

    /// <summary>Where a tap sends the card: the foundations first, then the cascades left to right.</summary>
    private CardPile? Destination(Card card)
    {
        CardPile[] order = [Board.pileLake1, Board.pileLake2, Board.pileLake3, Board.pileLake4, .. Cascades()];
        return order.FirstOrDefault(pile => pile != card.cardList && Board.CanPlayCard(pile, card));
    }

    private CardPile_Cascade[] Cascades() =>
        [Board.pileRiver1, Board.pileRiver2, Board.pileRiver3, Board.pileRiver4, Board.pileRiver5, Board.pileRiver6, Board.pileRiver7];

    /// <summary>A point on the visible strip near the card's top edge, where the board view lays it.</summary>
    private Vector3 CardPoint(Card card, float cascadeDepthLimit)
    {
        var strip = new Vector3(0, BoardGeometry.CardHeight / 2f - 0.1f, 0);
        if (card.cardList is CardPile_Steam waste)
        {
            return PileFan.Waste(BoardGeometry.WasteAnchor, card.Z, waste.Count) + strip;
        }

        var number = Array.IndexOf(Cascades(), card.cardList) + 1;
        var cards = card.cardList!.Cards;
        PileFan.Cascade(BoardGeometry.CascadeAnchor(number), cards, 0.3f, 0.06f, cascadeDepthLimit, cascade);
        return cascade[card.Z] + strip;
    }
}
