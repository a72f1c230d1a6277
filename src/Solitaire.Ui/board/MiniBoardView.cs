using System.Numerics;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

/// <summary>
/// A small board that only shows a game, such as an opponent's replayed one: the usual board view, not
/// primary, whose anchors and cards have no collision areas, so the pointer passes through it and no
/// drop of the player's own board can land on it. It lays out with the board's own geometry and is
/// shrunk as a whole by the scale of its root object.
/// </summary>
public sealed class MiniBoardView
{
    private static readonly UiColor FeltTint = new(10, 60, 30, 255);

    private MiniBoardView(StageObject root, GameBoardUIBehaviourScript view)
    {
        Root = root;
        View = view;
    }

    /// <summary>The object that holds the board; its position and scale place the whole board.</summary>
    public StageObject Root { get; }

    public GameBoardUIBehaviourScript View { get; }

    /// <summary>Builds the board on <paramref name="parent"/> (a stage or an object on it), sprites from <paramref name="resources"/>.</summary>
    public static MiniBoardView Build(Node parent, ResourceStore resources, IClock clock, string name = "MiniBoard")
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(resources);
        var root = parent.Add(new StageObject(name));
        var view = new GameBoardUIBehaviourScript(clock) { IsPrimaryBoard = false };
        var sheet = resources.LoadSpriteSheet(GameBoardUIBehaviourScript.CardSheetName);
        var back = BoardViewBuilder.CardBack(sheet);

        // A darker felt behind the board sets it apart from the player's own table.
        var frame = BoardGeometry.Default.Frame;
        if (PlainSprite(sheet) is { } plain)
        {
            var felt = root.Add(new StageObject("Felt", plain) { Tint = FeltTint });
            felt.LocalPosition = new Vector3((frame.Left + frame.Right) / 2f, (frame.Top + frame.Bottom) / 2f, 5);
            felt.LocalScale = new Vector3((frame.Right - frame.Left) / plain.UnitSize.X, (frame.Top - frame.Bottom) / plain.UnitSize.Y, 1);
        }

        BoardViewBuilder.AddAnchors(root, view, back, collides: false);
        view.CascadeDepthLimit = BoardGeometry.DesignedCascadeDepth;

        // Fast glides: the replay performs several records at once and the small board should keep up.
        view.CardUI = () =>
        {
            var card = new StageObject("CardUI", back);
            card.AddBehaviour(new CardUIBehaviourScript { speed = 14f });
            return card;
        };
        root.AddBehaviour(view);
        return new MiniBoardView(root, view);
    }

    /// <summary>
    /// A sprite of one plain colour, for felt and backdrops on the stage, which draws only sprites: a
    /// patch of the blank face beside the ace of clubs' index, tinted as wanted. None without the sheet.
    /// </summary>
    public static Sprite? PlainSprite(SpriteSheet? sheet)
    {
        if (sheet?.Find("AC") is not { } ace)
        {
            return null;
        }

        var source = ace.Source;
        var patch = new Rect(source.X + source.Width * 0.55f, source.Y + source.Height * 0.06f, source.Width * 0.15f, source.Height * 0.08f);
        return new Sprite("Plain", ace.Texture, patch, ace.PixelsPerUnit);
    }

    /// <summary>
    /// Places the board so its frame's top-left corner lies at <paramref name="topLeft"/> (stage units)
    /// and the frame is <paramref name="width"/> stage units wide.
    /// </summary>
    public void Place(Vector2 topLeft, float width)
    {
        var frame = BoardGeometry.Default.Frame;
        var scale = width / BoardGeometry.Default.FrameWidth;
        Root.LocalScale = new Vector3(scale, scale, 1);
        Root.LocalPosition = new Vector3(topLeft.X - frame.Left * scale, topLeft.Y - frame.Top * scale, 0);
    }

    /// <summary>The placed board's frame on the screen, in pixels, as <paramref name="camera"/> shows it.</summary>
    public Rect ScreenRect(StageCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var frame = BoardGeometry.Default.Frame;
        var scale = Root.LocalScale.X;
        var origin = Root.LocalPosition;
        var topLeft = camera.StageToScreen(new Vector2(origin.X + frame.Left * scale, origin.Y + frame.Top * scale));
        var bottomRight = camera.StageToScreen(new Vector2(origin.X + frame.Right * scale, origin.Y + frame.Bottom * scale));
        return new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y);
    }

    /// <summary>The height in stage units of the placed board's frame.</summary>
    public float PlacedHeight => BoardGeometry.Default.FrameHeight * Root.LocalScale.Y;
}
