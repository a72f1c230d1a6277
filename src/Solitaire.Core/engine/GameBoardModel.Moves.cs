using System.Runtime.CompilerServices;

namespace Solitaire.Core.Engine;

// The player's actions on the cards (a drop, a tap, a draw, a turn-over of the waste) and the rules
// that allow them.
public partial class GameBoardModel
{
    /// <summary>
    /// A drop of a card (with the cards lying on it) on a pile, or a tap on the card when the pile is
    /// the card's own or none: the card goes to the pile if the rules allow, otherwise to the first of
    /// "pl1" to "pl4", then "pr1" to "pr7", that accepts it. A card never goes back to its own pile.
    /// </summary>
    /// <returns>True when the card moved.</returns>
    public bool TryToPlayCardOnPile(CardPile? pile, Card? card)
    {
        using var operation = BeginOperation();
        if (card is null)
        {
            return false;
        }

        if (pile != card.cardList && OnDrop(pile, card, true, false, false))
        {
            return true;
        }

        foreach (var target in tapOrder)
        {
            if (OnDrop(target, card, true, false, false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The same as <see cref="OnDrop(CardPile?, Card?, bool, bool, bool)"/> as a move of the player, within the rules.</summary>
    public bool TryToPlayCardOnPile1(CardPile? pile, Card? card) => OnDrop(pile, card, true, false, false);

    /// <summary>A move within the rules that writes no record; refused for a card already in the pile.</summary>
    public bool TryToPlayCardOnPileAuto(CardPile? pile, Card? card)
    {
        using var operation = BeginOperation();
        return card is not null && card.cardList != pile && OnDrop(pile, card, false, false, false);
    }

    /// <summary>A move of the player, within the rules.</summary>
    public bool OnDrop(CardPile? pile, Card? card) => OnDrop(pile, card, true, false, false);

    /// <summary>
    /// The player's drop of a card (with the cards on it) on a pile: the move within the rules, or,
    /// refused, nothing at all; unlike a tap, a refused drop never looks for another place.
    /// </summary>
    /// <returns>True when the card went to the pile.</returns>
    public bool Drop(Card? card, PileId target) => OnDrop(Pile(target), card, true, false, false);

    /// <summary>
    /// The one operation that moves cards between piles: the card and, one by one, the cards lying
    /// on it go to the pile. Only the outermost call records and tidies up: a move of the player writes
    /// "cm" (the card's code, destination, source), then the destination is tidied, uncovered cascade
    /// cards are turned up ("sf"), the draggable marks are refreshed and the end-of-game checks run;
    /// the destination and the source are announced as changed.
    /// </summary>
    /// <param name="pile">The destination; none refuses.</param>
    /// <param name="card">The lowest card of the run; none refuses.</param>
    /// <param name="isUserInitiated">Write a "cm" record.</param>
    /// <param name="isOverRide">Skip the rule check of the destination.</param>
    /// <param name="isInnerRecursion">A card following the run's lowest card: no bookkeeping.</param>
    /// <returns>False, with nothing changed, while the automatic finish runs, for a missing pile or card, a card already in the pile, or a drop the rules refuse.</returns>
    public bool OnDrop(CardPile? pile, Card? card, bool isUserInitiated, bool isOverRide, bool isInnerRecursion)
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning || pile is null || card is null || (!isOverRide && !(pile.IsLegalDrop(card) && CanPickUp(card))) || card.cardList == pile)
        {
            return false;
        }

        var source = card.cardList;
        var next = card.ChildCard;
        pile.Add(card);
        card.isSelected = false;
        if (next is not null)
        {
            OnDrop(pile, next, false, isOverRide, true);
        }

        if (isInnerRecursion)
        {
            return true;
        }

        var sourceName = source?.Name ?? "";
        if (isUserInitiated)
        {
            GameLog.Add(SolitaireEvent.CardMoveTo, card.Name, pile.Name, sourceName);
        }

        pile.Update();
        FlipLastCard();
        SmartDragUpdate();
        DoGameEvents();
        Notify(pile);
        if (source is not null)
        {
            Notify(source);
        }

        return true;
    }

    /// <summary>The tap on the stock: a draw when the stock holds cards, otherwise the waste turned over. No limit on passes.</summary>
    public void DrawCardToSteamPile()
    {
        using var operation = BeginOperation();
        if (pileDraw.Count > 0)
        {
            DrawCardToSteamPileStep();
        }
        else
        {
            FillDrawPile();
        }
    }

    /// <summary>
    /// One draw: writes "dc", then turns up to <see cref="DrawCardCount"/> cards from the stock onto
    /// the waste (fewer when the stock runs out), and announces both as changed. Draws run no end-of-game
    /// check. Refused while the automatic finish runs, as is <see cref="FillDrawPile"/>.
    /// </summary>
    public void DrawCardToSteamPileStep()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning)
        {
            return;
        }

        var record = NewRecord(SolitaireEvent.DrawCardToSteamPile);
        GameLog.Add(record);
        var moved = 0;
        for (var i = 0; i < DrawCardCount; i++)
        {
            var top = pileDraw.TopCard;
            if (top is null)
            {
                break;
            }

            pileSteam.Add(top);
            moved++;
        }

        cardsMovedByRecord.AddOrUpdate(record, new StrongBox<int>(moved));
        Notify(pileSteam);
        Notify(pileDraw);
    }

    /// <summary>
    /// Turns the waste over into the stock: writes "fd", moves the waste's cards one by one from the
    /// top (so its bottom card ends on top of the stock, face down) and announces both as changed.
    /// </summary>
    public void FillDrawPile()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning)
        {
            return;
        }

        var record = NewRecord(SolitaireEvent.FillDrawPile);
        GameLog.Add(record);
        var moved = 0;
        while (pileSteam.TopCard is { } top)
        {
            pileDraw.Add(top);
            moved++;
        }

        cardsMovedByRecord.AddOrUpdate(record, new StrongBox<int>(moved));
        Notify(pileDraw);
        Notify(pileSteam);
    }

    /// <summary>Turns up every face-down top card of the cascades, "pr1" to "pr7", writing "sf" and announcing the cascade as changed.</summary>
    public void FlipLastCard()
    {
        using var operation = BeginOperation();
        foreach (var cascade in cascades)
        {
            var top = cascade.TopCard;
            if (top is null || top.showFront)
            {
                continue;
            }

            top.showFront = true;
            GameLog.Add(SolitaireEvent.ShowFront, top.Name, cascade.Name, cascade.Name);
            Notify(top);
        }
    }

    /// <summary>
    /// Refreshes the draggable marks of the cascades' and foundations' cards: on a foundation only the
    /// top card can be picked up. Stock and waste cards get theirs from their piles.
    /// </summary>
    public void SmartDragUpdate()
    {
        using var operation = BeginOperation();
        foreach (var cascade in cascades)
        {
            SmartDragUpdateCardPile_Cascade(cascade);
        }

        foreach (var foundation in foundations)
        {
            var top = foundation.TopCard;
            foreach (var card in AllCards)
            {
                if (card.cardList == foundation && card != top)
                {
                    card.okToDrag = false;
                }
            }

            // The top card may be taken back to a cascade; after the card above it was taken back, its
            // old mark from lying under that card would otherwise keep it from being picked up.
            if (top is not null)
            {
                top.okToDrag = true;
            }
        }
    }

    /// <summary>
    /// Whether the player could pick the card up now, whatever its mark says: a face-up cascade card,
    /// the top card of the waste or of a foundation; never a stock card. A move of the player, and a
    /// resumed move, of any other card is refused.
    /// </summary>
    public bool CanPickUp(Card? card) => card?.cardList switch
    {
        CardPile_Cascade => card.showFront,
        CardPile_Lake or CardPile_Steam => card.cardList.TopCard == card,
        _ => false,
    };

    /// <summary>
    /// Marks one cascade's cards: face-down cards are not draggable; a face-up card is when it is the
    /// bottom card, heads the face-up run or is the top card; a face-up card inside the run is when
    /// some foundation or cascade would take it now.
    /// </summary>
    public void SmartDragUpdateCardPile_Cascade(CardPile_Cascade cascade)
    {
        ArgumentNullException.ThrowIfNull(cascade);
        using var operation = BeginOperation();
        var cards = cascade.Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.showFront)
            {
                card.okToDrag = false;
            }
            else if (i == 0 || !cards[i - 1].showFront || i == cards.Count - 1)
            {
                card.okToDrag = true;
            }
            else
            {
                card.okToDrag = CanPlayCard(card);
            }
        }
    }

    /// <summary>The pile of a name ("pr1" to "pr7", "pl1" to "pl4", "pd", "ps"); none for any other text.</summary>
    public CardPile? GetCardPileByName(string? name) => PileTable.TryParse(name, out var id) ? piles[(int)id] : null;

    /// <summary>The board's cards in a pile, bottom first, as they lie when the walk begins.</summary>
    public IEnumerable<Card> GetCardPile(CardPile pile)
    {
        ArgumentNullException.ThrowIfNull(pile);
        return Walk();

        IEnumerable<Card> Walk()
        {
            List<Card> snapshot;
            using (BeginOperation())
            {
                snapshot = [.. AllCards.Where(card => card.cardList == pile).OrderBy(card => card.Z)];
            }

            foreach (var card in snapshot)
            {
                yield return card;
            }
        }
    }

    /// <summary>The card of a code ("0002"), or none.</summary>
    public Card? GetCardByCode(string? code) =>
        code is not null && cardsByCode.TryGetValue(code, out var card) ? card : null;

    /// <summary>True when some foundation ("pl1" to "pl4" first) or cascade would take the card now; false for no card.</summary>
    public bool CanPlayCard(Card? card)
    {
        if (card is null)
        {
            return false;
        }

        using var operation = BeginOperation();
        foreach (var pile in tapOrder)
        {
            if (pile.IsLegalDrop(card))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the pile would take the card now; false when either is missing.</summary>
    public bool CanPlayCard(CardPile? pile, Card? card)
    {
        if (pile is null || card is null)
        {
            return false;
        }

        using var operation = BeginOperation();
        return pile.IsLegalDrop(card);
    }
}
