/*
 * Checks the board's layout arithmetic without drawing anything. The window tests fit the board
 * into several window sizes, turn the resulting frame back into visible edges in board units, and
 * compare those with the area the board needs. The drop area test uses the fixed anchors and sizes
 * alone. Y grows upwards throughout, so a lower edge has the smaller value.
 */
using Solitaire.Ui.Board;

namespace Solitaire.Ui.Tests.Board;

public class BoardGeometryTests
{
    public static TheoryData<int, int, int> Windows => new()
    {
        { 800, 480, 0 },
        { 800, 480, 90 },
        { 1280, 720, 120 },
        { 1920, 1080, 160 },
        { 3840, 2160, 320 },
        { 1024, 768, 100 },
        { 720, 1280, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void WholeBoardFitsBesideTheControls(int width, int height, int reservedLeft)
    {
        var geometry = BoardGeometry.Default;
        var frame = geometry.Fit(width, height, reservedLeft);

        var halfWidth = width / frame.PixelsPerUnit / 2f;
        // The reserved strip is in pixels, so it is divided by the scale before it moves the
        // usable left edge inwards: 120 pixels at 60 pixels per unit would take 2 units.
        var visibleLeft = frame.Center.X - halfWidth + reservedLeft / frame.PixelsPerUnit;
        var visibleRight = frame.Center.X + halfWidth;
        var visibleTop = frame.Center.Y + frame.OrthographicSize;

        Assert.True(visibleLeft <= geometry.Frame.Left + 1e-3f);
        Assert.True(visibleRight >= geometry.Frame.Right - 1e-3f);
        // The top must match to three decimals, while the other edges may show more than the board
        // needs.
        Assert.Equal(geometry.Frame.Top, visibleTop, 3);
        Assert.True(frame.VisibleBottom <= geometry.Frame.Bottom + 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void LongestPossibleCascadeEndsAboveTheWindowsBottom(int width, int height, int reservedLeft)
    {
        var frame = BoardGeometry.Default.Fit(width, height, reservedLeft);
        var depth = BoardGeometry.MaximumCascadeDepth(frame.VisibleBottom);

        // The depth reaches the centre of the last card, so half a card more gives its lower edge.
        var bottomEdge = BoardGeometry.CascadeRowY - depth - BoardGeometry.CardHeight / 2f;

        Assert.True(bottomEdge > frame.VisibleBottom);
        Assert.True(depth >= BoardGeometry.DesignedCascadeDepth - 1e-3f);
    }

    [Fact]
    public void CardsKeepTheirShapeWhateverTheWindow()
    {
        // Both windows are equally high, so the smaller scale of the second comes from its width
        // alone.
        var wide = BoardGeometry.Default.Fit(3840, 1080);
        var narrow = BoardGeometry.Default.Fit(800, 1080);

        Assert.Equal(BoardGeometry.CardWidth / BoardGeometry.CardHeight, 5f / 7f, 5);
        Assert.True(wide.PixelsPerUnit > narrow.PixelsPerUnit);
    }

    [Fact]
    public void DropAreasOfNeighbouringPilesDoNotOverlap()
    {
        var stockRight = BoardGeometry.StockAnchor.X + BoardGeometry.StockArea.Size.X / 2f;
        var wasteLeft = BoardGeometry.WasteAnchor.X + BoardGeometry.WasteArea.Offset.X - BoardGeometry.WasteArea.Size.X / 2f;
        var wasteRight = wasteLeft + BoardGeometry.WasteArea.Size.X;
        var firstFoundationLeft = BoardGeometry.FoundationAnchor(1).X - BoardGeometry.FoundationArea.Size.X / 2f;
        var topRowBottom = -BoardGeometry.FoundationArea.Size.Y / 2f;
        // The cascade area is shifted from its anchor, so the offset counts before half its height
        // is added.
        var cascadeTop = BoardGeometry.CascadeRowY + BoardGeometry.CascadeArea.Offset.Y + BoardGeometry.CascadeArea.Size.Y / 2f;

        Assert.True(stockRight <= wasteLeft);
        Assert.True(wasteRight <= firstFoundationLeft);
        Assert.True(cascadeTop < topRowBottom);
    }
}
