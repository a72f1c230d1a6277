using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

// The pointer on the board: a card picked up, dragged with its run and its shadow, and dropped on the
// outlined pile or put back; a tap without movement.
public sealed partial class GameBoardUIBehaviourScript
{
    public void OnPointerDown(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!IsPrimaryBoard || !AcceptsInput)
        {
            return;
        }

        // A second press where a tap just was, soon enough, is a double-click on the tapped card, even
        // if the first tap moved it away from under the pointer: it goes to its foundation.
        var now = clock.Now;
        if (lastTapCard is { } tapped && gameBoard is { } board && (now - lastTapTime).TotalSeconds < DoubleClickSeconds
            && Vector2.Distance(lastTapPoint, pointer.Position) < DoubleClickDistance)
        {
            lastTapCard = null;
            pressedObject = null;
            if (tapped.cardList is not CardPile_Lake)
            {
                board.Drop(tapped, PileTable.Foundation(tapped.cardType));
            }

            saver.Touch();
            return;
        }

        pressedObject = pointer.PressedObject as StageObject;
        pressPoint = pointer.Position;
        if (pressedObject is null)
        {
            return;
        }

        if (IsDraggableCard(pressedObject))
        {
            HeldCard = FindCard(pressedObject.Name);
            MoveCardUI(pressedObject, StagePoint(pointer.Position, DragDepth));
        }

        saver.Touch();
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (IsPrimaryBoard && pressedObject is { } held && IsDraggableCard(held))
        {
            MoveCardUI(held, StagePoint(pointer.Position, DragDepth));
            var target = LandingPile(HeldCard, PilesAt(pointer.Position));
            if (!ReferenceEquals(target, DropTarget))
            {
                DropTarget = target;
                Node.Invalidate();
            }
        }
    }

    /// <summary>
    /// Where a card released over these anchors goes: the first pile other than its own that takes it
    /// by the rules; none when it goes back or only to a fallback place.
    /// </summary>
    private CardPile? LandingPile(Card? card, List<StageObject> anchors)
    {
        if (card is null || gameBoard is not { } board)
        {
            return null;
        }

        foreach (var anchor in anchors)
        {
            if (pilesByAnchor.TryGetValue(anchor, out var id) && board.Pile(id) is var pile
                && pile != card.cardList && board.CanPlayCard(pile, card))
            {
                return pile;
            }
        }

        return null;
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var pressed = pressedObject;
        pressedObject = null;
        if (!IsPrimaryBoard || pressed is null || gameBoard is not { } board)
        {
            return;
        }

        saver.Touch();
        var hits = PilesAt(pointer.Position);
        if (ReferenceEquals(pressed, DrawPile))
        {
            // The stock is the draw control: a press and release on it draws.
            if (hits.Contains(DrawPile))
            {
                DrawCard();
            }

            return;
        }

        var card = FindCard(pressed.Name);
        if (card is null || !AllCards.ContainsKey(pressed.Name))
        {
            return;
        }

        DropCardUI(card);
        HeldCard = null;
        DropTarget = null;
        var isTap = Vector2.Distance(pressPoint, pointer.Position) < TapDistance;
        lastTapCard = isTap ? card : null;
        lastTapTime = clock.Now;
        lastTapPoint = pointer.Position;
        if (!isTap)
        {
            // A drag lands where the outline showed under the pointer, or nowhere: the card goes back.
            if (LandingPile(card, hits)?.Id is not { } target || !board.Drop(card, target))
            {
                PutBack(card);
            }

            return;
        }

        var source = card.cardList;
        foreach (var anchor in hits)
        {
            if (pilesByAnchor.TryGetValue(anchor, out var pile) && board.TryToPlayCardOnPile(board.Pile(pile), card))
            {
                break;
            }
        }

        if (card.cardList == source && hits.Count > 0)
        {
            Refuse(card);
        }
    }

    /// <summary>Sends a released card and the run on it back to their places on the pile they never left.</summary>
    private void PutBack(Card card)
    {
        if (card.cardList?.Id is { } pile)
        {
            dirtyPiles[(int)pile] = true;
            hasNotice = true;
        }

        Node.Invalidate();
    }

    /// <summary>Lays the shadow under the held run, a little down and to the right, just behind the held card.</summary>
    private void ShowShadow(StageObject grabbedUI, Vector3 grabbed, int runLength)
    {
        if (DragShadow is not { } shadow)
        {
            return;
        }

        var scale = grabbedUI.WorldScale;
        var cardHeight = grabbedUI.Sprite?.UnitSize.Y * scale.Y ?? 1f;
        var runDrop = -RunOffset.Y * (runLength - 1);
        shadow.LocalScale = new Vector3(scale.X, scale.Y * (cardHeight + runDrop) / cardHeight, 1);
        shadow.Position = new Vector3(grabbed.X + 0.05f, grabbed.Y - runDrop / 2f - 0.07f, grabbed.Z + 0.05f);
        shadow.Active = true;
        shadow.Lifted = true;
    }

    // While the automatic finish runs the board refuses moves, so no card is picked up either.
    private bool IsDraggableCard(StageObject item) =>
        item.GetBehaviour<CardUIBehaviourScript>() is { AllowDrag: true } && AllCards.ContainsKey(item.Name)
        && gameBoard is { IsAutoEndRunning: false };

    private Vector3 StagePoint(Vector2 screenPoint, float z)
    {
        var camera = Camera ?? Host.CurrentScreen?.Stage.Camera;
        var point = camera?.ScreenToStage(screenPoint) ?? screenPoint;
        return new Vector3(point, z);
    }

    /// <summary>The anchors under a screen point, as the stage's ray query finds them.</summary>
    private List<StageObject> PilesAt(Vector2 screenPoint)
    {
        var result = new List<StageObject>(2);
        if (Host.CurrentScreen?.Stage is not { } stage)
        {
            return result;
        }

        var point = (Camera ?? stage.Camera).ScreenToStage(screenPoint);
        foreach (var hit in stage.ObjectsAt(point))
        {
            if (hit.Tag == PileTag)
            {
                result.Add(hit);
            }
        }

        return result;
    }
}
