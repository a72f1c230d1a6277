using System.Numerics;

namespace Solitaire.Ui.Board;

/// <summary>
/// The board's layout in its own stage units: where the thirteen pile anchors lie, the areas that take a
/// drop, and how a camera frames the board in a window of any shape. The top row holds the stock, the
/// waste and the four foundations; the seven cascades hang below it. Cards are 5 : 7, so they keep their
/// shape whatever the window; the window only decides how many pixels a unit gets.
/// </summary>
public sealed class BoardGeometry
{
    public const float CardHeight = 1.2f;
    public const float CardWidth = CardHeight * 5f / 7f;
    public const float ColumnPitch = 1.1f;
    public const float CascadeRowY = -(CardHeight + 0.3f);
    public const float Margin = 0.2f;

    /// <summary>The depth a long cascade takes before its steps shrink, when the window is no taller than the board.</summary>
    public const float DesignedCascadeDepth = 2.6f;

    /// <summary>Room kept under the bottom card of a cascade.</summary>
    public const float BottomClearance = 0.08f;

    /// <summary>The stock and waste lie further back, so a deep stock or waste never covers a dragged card.</summary>
    public const float TopLeftPilesZ = 1f;

    public static readonly BoardGeometry Default = new();

    /// <summary>The stage rectangle a camera must always show: (left, bottom, right, top).</summary>
    public (float Left, float Bottom, float Right, float Top) Frame { get; } = (
        ColumnX(1) - CardWidth / 2f - Margin,
        CascadeRowY - DesignedCascadeDepth - CardHeight / 2f - Margin,
        ColumnX(7) + CardWidth / 2f + Margin,
        CardHeight / 2f + 24 * PileFan.StockStep + Margin);

    public float FrameWidth => Frame.Right - Frame.Left;

    public float FrameHeight => Frame.Top - Frame.Bottom;

    /// <summary>The centre x of column 1 … 7, left to right.</summary>
    public static float ColumnX(int column) => (column - 4) * ColumnPitch;

    public static Vector3 StockAnchor => new(ColumnX(1), 0, TopLeftPilesZ);

    public static Vector3 WasteAnchor => new(ColumnX(2), 0, TopLeftPilesZ);

    public static Vector3 FoundationAnchor(int number) => new(ColumnX(3 + number), 0, 0);

    public static Vector3 CascadeAnchor(int number) => new(ColumnX(number), CascadeRowY, 0);

    /// <summary>Size and centre offset (from the anchor) of the stock's drop area.</summary>
    public static (Vector2 Size, Vector2 Offset) StockArea => (new Vector2(CardWidth + 0.1f, CardHeight + 0.1f), Vector2.Zero);

    /// <summary>The waste's area covers its fan of three.</summary>
    public static (Vector2 Size, Vector2 Offset) WasteArea =>
        (new Vector2(CardWidth + 2 * PileFan.WasteFanStep + 0.1f, CardHeight + 0.1f), new Vector2(PileFan.WasteFanStep, 0));

    /// <summary>A foundation takes drops over its whole column's width.</summary>
    public static (Vector2 Size, Vector2 Offset) FoundationArea => (new Vector2(ColumnPitch, CardHeight + 0.2f), Vector2.Zero);

    /// <summary>
    /// A cascade takes drops over its column's width from just above its anchor card down past any
    /// window's bottom, so a drop on the last card of a long cascade still lands on it.
    /// </summary>
    public static (Vector2 Size, Vector2 Offset) CascadeArea
    {
        get
        {
            const float top = CardHeight / 2f + 0.1f;
            const float height = 40f;
            return (new Vector2(ColumnPitch, height), new Vector2(0, top - height / 2f));
        }
    }

    /// <summary>
    /// Frames the board in a viewport of <paramref name="width"/> × <paramref name="height"/> pixels of
    /// which a strip of <paramref name="reservedLeft"/> pixels on the left holds controls: the whole
    /// <see cref="Frame"/> shows at the largest size that fits, centred across, its top at the viewport's
    /// top, so a taller window gives the cascades more room below.
    /// </summary>
    public BoardFrame Fit(float width, float height, float reservedLeft = 0f)
    {
        var usableWidth = Math.Max(1f, width - reservedLeft);
        var usableHeight = Math.Max(1f, height);
        var pixelsPerUnit = Math.Min(usableWidth / FrameWidth, usableHeight / FrameHeight);
        var orthographicSize = usableHeight / (2f * pixelsPerUnit);
        var centerX = (Frame.Left + Frame.Right) / 2f - reservedLeft / 2f / pixelsPerUnit;
        var centerY = Frame.Top - orthographicSize;
        return new BoardFrame(new Vector2(centerX, centerY), orthographicSize, pixelsPerUnit);
    }

    /// <summary>How far below its anchor a cascade may reach when the camera shows down to <paramref name="visibleBottom"/>.</summary>
    public static float MaximumCascadeDepth(float visibleBottom) =>
        Math.Max(0.5f, CascadeRowY - CardHeight / 2f - BottomClearance - visibleBottom);
}
