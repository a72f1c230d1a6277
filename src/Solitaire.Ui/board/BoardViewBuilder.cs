using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

/// <summary>
/// Builds a board view on the stage: the thirteen pile anchors from <see cref="PileTable"/>
/// at the board's geometry, and for a board the player plays, the drag shadow and the factory of card
/// objects with their collision areas. Anchors and cards are scaled so the card sprite is a card high.
/// </summary>
public static class BoardViewBuilder
{
    /// <summary>The table's colour behind a played board.</summary>
    public static readonly UiColor Felt = new(22, 96, 52);

    private static readonly UiColor PlaceholderTint = new(0, 0, 0, 46);
    private static readonly UiColor ShadowTint = new(0, 0, 0, 80);

    /// <summary>
    /// Builds a board the player plays on <paramref name="boardObject"/>: anchors with collision areas and
    /// the pile tag, the drag shadow and cards that glide at <paramref name="cardGlideSpeed"/>. Returns the
    /// view, already added to the object.
    /// </summary>
    public static GameBoardUIBehaviourScript BuildPlayed(StageObject boardObject, StageCamera camera, ResourceStore resources, IClock clock, float cardGlideSpeed)
    {
        ArgumentNullException.ThrowIfNull(boardObject);
        ArgumentNullException.ThrowIfNull(resources);
        var view = new GameBoardUIBehaviourScript(clock) { Camera = camera };
        var back = CardBack(resources.LoadSpriteSheet(GameBoardUIBehaviourScript.CardSheetName));
        AddAnchors(boardObject, view, back, collides: true);
        if (back is not null)
        {
            view.DragShadow = boardObject.Add(new StageObject("DragShadow", back) { Tint = ShadowTint, Active = false });
        }

        view.CardUI = () =>
        {
            var card = new StageObject("CardUI", back);
            if (back is not null)
            {
                card.WithSpriteCollider();
            }
            else
            {
                card.Collider = new CollisionArea(new Vector2(BoardGeometry.CardWidth, BoardGeometry.CardHeight));
            }

            card.AddBehaviour(new CardUIBehaviourScript { speed = cardGlideSpeed });
            return card;
        };
        return boardObject.AddBehaviour(view);
    }

    /// <summary>The card back of <paramref name="sheet"/>; none without the sheet.</summary>
    public static Sprite? CardBack(SpriteSheet? sheet) => sheet?.Find(GameBoardUIBehaviourScript.CardBackSprite);

    /// <summary>
    /// Adds the thirteen anchors to <paramref name="parent"/> and hands them to <paramref name="view"/>,
    /// in the order of the pile table: the stock, waste, cascades and foundations at their places, each but
    /// the waste marked by a faint card back. Anchors that <paramref name="collides"/> carry the pile tag and
    /// the pile's collision area, so drops land on them; others let the pointer pass.
    /// </summary>
    public static void AddAnchors(StageObject parent, GameBoardUIBehaviourScript view, Sprite? back, bool collides)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(view);
        var cardScale = back is null ? 1f : BoardGeometry.CardHeight / back.UnitSize.Y;
        var scale = new Vector3(cardScale, cardScale, 1);
        foreach (var pile in PileTable.Layout)
        {
            var (position, area) = pile switch
            {
                PileId.Stock => (BoardGeometry.StockAnchor, BoardGeometry.StockArea),
                PileId.Waste => (BoardGeometry.WasteAnchor, BoardGeometry.WasteArea),
                _ when PileTable.IsCascade(pile) => (BoardGeometry.CascadeAnchor(PileTable.ColumnOf(pile) + 1), BoardGeometry.CascadeArea),
                _ => (BoardGeometry.FoundationAnchor(PileTable.SuitOf(pile) + 1), BoardGeometry.FoundationArea),
            };
            var anchor = parent.Add(new StageObject(GameBoardUIBehaviourScript.AnchorName(pile)) { Tag = collides ? GameBoardUIBehaviourScript.PileTag : "" });
            anchor.LocalPosition = position;
            anchor.LocalScale = scale;
            if (collides)
            {
                anchor.Collider = new CollisionArea(area.Size / cardScale, area.Offset / cardScale);
            }

            if (pile != PileId.Waste && back is not null)
            {
                anchor.Sprite = back;
                anchor.Tint = PlaceholderTint;
            }

            view.Anchors[(int)pile] = anchor;
        }
    }
}
