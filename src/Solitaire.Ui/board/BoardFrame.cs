using System.Numerics;

namespace Solitaire.Ui.Board;

/// <summary>A camera setting that frames the board: the stage point at the viewport's centre and half the visible height.</summary>
public readonly record struct BoardFrame(Vector2 Center, float OrthographicSize, float PixelsPerUnit)
{
    public float VisibleBottom => Center.Y - OrthographicSize;
}
