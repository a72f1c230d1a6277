using System.Numerics;
using Solitaire.Core;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Screens;

/// <summary>The player's board on a game screen's stage (the game's, the ranked match's) and its framing between the screen's bars.</summary>
internal static class PlayedBoard
{
    /// <summary>How fast the player's cards glide to their places.</summary>
    public const float CardGlideSpeed = 12f;

    /// <summary>Adds the board's object, "GameBoard", to the stage with the view that plays it.</summary>
    public static (StageObject Object, GameBoardUIBehaviourScript View) Add(StageScene stage, ResourceStore resources, IClock clock)
    {
        var boardObject = stage.Add(new StageObject("GameBoard"));
        return (boardObject, BoardViewBuilder.BuildPlayed(boardObject, stage.Camera, resources, clock, CardGlideSpeed));
    }

    /// <summary>
    /// Frames the board in a window <paramref name="width"/> by <paramref name="height"/> pixels, beside
    /// <paramref name="reserveLeft"/> pixels of bar on the left and <paramref name="reserveRight"/> of column
    /// on the right, and lets the cascades grow as deep as the frame shows.
    /// </summary>
    public static void Frame(StageCamera camera, GameBoardUIBehaviourScript? view, float width, float height, float reserveLeft, float reserveRight)
    {
        var frame = BoardGeometry.Default.Fit(width - reserveRight, height, reserveLeft);
        var shift = reserveRight > 0 ? reserveRight / 2f / frame.PixelsPerUnit : 0f;
        camera.Position = new Vector3(frame.Center.X + shift, frame.Center.Y, -10);
        camera.OrthographicSize = frame.OrthographicSize;
        if (view is not null)
        {
            view.CascadeDepthLimit = BoardGeometry.MaximumCascadeDepth(frame.VisibleBottom);
            view.UpdateUI();
        }
    }
}
