using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Board;

/// <summary>
/// What the game screen draws over the board, above its side bar: the recycle mark on an empty stock
/// and the suit marks on empty foundations, the hint's card and target, the pile a held card would land
/// on, the keyboard cursor, and, after everything else on the screen, the held card itself with the run
/// on it, so that a card dragged toward the side bar passes over it instead of under it. It takes no
/// pointer input.
/// </summary>
public sealed class BoardOverlay : Widget
{
    public static readonly UiColor MarkColor = new(255, 255, 255, 120);
    public static readonly UiColor HintColor = new(255, 214, 64);
    public static readonly UiColor DropColor = new(120, 255, 160);
    public static readonly UiColor CursorColor = new(255, 255, 255);
    public static readonly UiColor HeldColor = new(255, 150, 40);

    private static readonly string[] SuitMarks = ["\u2663", "\u2660", "\u2665", "\u2666"];
    private const string RecycleMark = "\u21BB";

    private readonly StageScene stage;
    private readonly GameBoardUIBehaviourScript view;
    private readonly List<StageObject> held = [];
    private MoveHint? hint;
    private bool showCursor;

    public BoardOverlay(StageScene stage, GameBoardUIBehaviourScript view)
        : base("BoardOverlay")
    {
        this.stage = stage ?? throw new ArgumentNullException(nameof(stage));
        this.view = view ?? throw new ArgumentNullException(nameof(view));
        BlocksPointer = false;
        Stretch();
    }

    /// <summary>The keyboard's cursor; drawn once <see cref="ShowCursor"/> is on.</summary>
    public KeyboardCursor? Cursor { get; set; }

    /// <summary>Whether the keyboard cursor is drawn: from the first key that moves it on.</summary>
    public bool ShowCursor
    {
        get => showCursor;
        set => SetField(ref showCursor, value);
    }

    /// <summary>The hint shown; none hides it.</summary>
    public MoveHint? Hint
    {
        get => hint;
        set
        {
            hint = value;
            Invalidate();
        }
    }

    protected internal override void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (view.gameBoard is not { } board)
        {
            return;
        }

        var thickness = Math.Max(3f, 4f * PixelScale);
        DrawEmptyPileMarks(renderer, board);
        if (hint is { Kind: not HintKind.None } shown)
        {
            if (shown.Card is { } card)
            {
                renderer.DrawRectangleOutline(RunRect(card).Inflate(thickness), thickness, HintColor, 8f);
            }

            renderer.DrawRectangleOutline(PileRect(shown.Target).Inflate(thickness), thickness, HintColor, 8f);
        }

        if (view.DropTarget is { } target)
        {
            renderer.DrawRectangleOutline(PileRect(target).Inflate(thickness * 1.5f), thickness * 1.5f, DropColor, 8f);
        }

        if (showCursor && Cursor is { } cursor)
        {
            if (cursor.Held is { } picked)
            {
                renderer.DrawRectangleOutline(RunRect(picked).Inflate(thickness), thickness, HeldColor, 8f);
            }

            var under = cursor.Card;
            var rect = under is null ? PileRect(cursor.Pile) : RunRect(under);
            renderer.DrawRectangleOutline(rect.Inflate(thickness * 2.5f), thickness, CursorColor, 10f);
        }
    }

    /// <summary>While a card is held, it is drawn after the whole screen: over the side bar, the messages and every panel.</summary>
    protected internal override bool HasOverlay => view.HeldCard is not null;

    protected internal override void DrawOverlay(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        DrawHeldCards(renderer);
    }

    private void DrawEmptyPileMarks(IRenderer renderer, GameBoardModel board)
    {
        if (board.pileDraw.Count == 0)
        {
            DrawMark(renderer, RecycleMark, PileRect(board.pileDraw));
        }

        for (var suit = 0; suit < 4; suit++)
        {
            var foundation = board.Pile(PileTable.Foundation(suit));
            if (foundation.Count == 0)
            {
                DrawMark(renderer, SuitMarks[suit], PileRect(foundation));
            }
        }
    }

    private static void DrawMark(IRenderer renderer, string mark, Rect rect)
    {
        var size = rect.Width * 0.7f;
        var measured = renderer.MeasureText(mark, size);
        renderer.DrawText(mark, rect.Center - measured / 2f, size, MarkColor);
    }

    /// <summary>The held card and the run on it, nearest last, over everything drawn so far.</summary>
    private void DrawHeldCards(IRenderer renderer)
    {
        held.Clear();
        foreach (var cardUI in view.AllCards.Values)
        {
            if (cardUI.ActiveInHierarchy && cardUI.Sprite is not null && cardUI.GetBehaviour<CardUIBehaviourScript>() is { isDragging: true })
            {
                held.Add(cardUI);
            }
        }

        if (held.Count == 0)
        {
            return;
        }

        held.Sort((a, b) => b.Position.Z.CompareTo(a.Position.Z));
        if (view.DragShadow is { Active: true, Sprite: { } shadowSprite } shadow)
        {
            renderer.DrawTexture(shadowSprite.Texture, shadowSprite.Source, stage.SpriteScreenRect(shadow), shadow.Tint);
        }

        foreach (var cardUI in held)
        {
            var sprite = cardUI.Sprite!;
            renderer.DrawTexture(sprite.Texture, sprite.Source, stage.SpriteScreenRect(cardUI), UiColor.White);
        }
    }

    /// <summary>The screen rectangle of a card and every card lying on it in its pile.</summary>
    private Rect RunRect(Card card)
    {
        var rect = CardRect(card);
        for (var next = card.ChildCard; next is not null; next = next.ChildCard)
        {
            rect = Union(rect, CardRect(next));
        }

        return rect;
    }

    /// <summary>The rectangle of a pile's top card, or of its empty place.</summary>
    private Rect PileRect(CardPile? pile)
    {
        if (pile?.TopCard is { } top)
        {
            return CardRect(top);
        }

        var anchor = view.AnchorOf(pile);
        return anchor is null ? default : CardRectAt(anchor.Position, anchor.WorldScale);
    }

    private Rect CardRect(Card card)
    {
        var cardUI = view.AllCards.GetValueOrDefault(card.Name);
        if (cardUI is null)
        {
            return default;
        }

        return cardUI.Sprite is not null ? stage.SpriteScreenRect(cardUI) : CardRectAt(cardUI.Position, Vector3.One);
    }

    private Rect CardRectAt(Vector3 position, Vector3 scale)
    {
        var unitSize = view.cardSprites.GetValueOrDefault(GameBoardUIBehaviourScript.CardBackSprite)?.UnitSize is { } size
            ? size * new Vector2(scale.X, scale.Y)
            : new Vector2(BoardGeometry.CardWidth, BoardGeometry.CardHeight);
        var topLeft = stage.Camera.StageToScreen(new Vector2(position.X - unitSize.X / 2f, position.Y + unitSize.Y / 2f));
        var bottomRight = stage.Camera.StageToScreen(new Vector2(position.X + unitSize.X / 2f, position.Y - unitSize.Y / 2f));
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    private static Rect Union(Rect a, Rect b)
    {
        var left = Math.Min(a.X, b.X);
        var top = Math.Min(a.Y, b.Y);
        return new Rect(left, top, Math.Max(a.Right, b.Right) - left, Math.Max(a.Bottom, b.Bottom) - top);
    }
}
