/*
 * Checks the stage objects that BoardViewBuilder makes for a board: the thirteen pile anchors, and
 * the played board with its camera, drag shadow and card factory. xUnit builds a new instance for
 * each test case, so the constructor gives each one its own temporary folder with a card sheet in
 * it and a ResourceStore reading from that folder. Dispose deletes the folder afterwards.
 */
using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Tests.Screens;

namespace Solitaire.Ui.Tests.Board;

public sealed class BoardViewBuilderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-ui-tests", Guid.NewGuid().ToString("N"));
    private readonly ResourceStore resources;

    public BoardViewBuilderTests()
    {
        Directory.CreateDirectory(folder);
        // The sheet has to be on disk before a test asks the store for its sprites.
        GameScreenFixture.WriteCardSheet(folder);
        resources = new ResourceStore(folder, new HeadlessBackend());
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnchorsFollowThePileTableAtTheBoardsPlaces(bool collides)
    {
        var root = new StageObject("Board");
        var view = new GameBoardUIBehaviourScript();
        var back = BoardViewBuilder.CardBack(resources.LoadSpriteSheet(GameBoardUIBehaviourScript.CardSheetName));
        Assert.NotNull(back);

        BoardViewBuilder.AddAnchors(root, view, back, collides);

        // The order must match the numbers of PileId, because the loop casts the index to it:
        // stock 0, waste 1, cascades 2 to 8, foundations 9 to 12.
        Vector3[] places =
        [
            BoardGeometry.StockAnchor, BoardGeometry.WasteAnchor,
            .. Enumerable.Range(1, 7).Select(BoardGeometry.CascadeAnchor),
            .. Enumerable.Range(1, 4).Select(BoardGeometry.FoundationAnchor),
        ];
        // Scaling by this factor makes a card back exactly CardHeight tall, whatever the sheet's
        // own sprite size.
        var cardScale = BoardGeometry.CardHeight / back.UnitSize.Y;
        Assert.Equal(13, root.Children.Count);
        for (var i = 0; i < places.Length; i++)
        {
            var anchor = view.Anchors[i]!;
            Assert.Same(root, anchor.Parent);
            Assert.Equal(GameBoardUIBehaviourScript.AnchorName((PileId)i), anchor.Name);
            Assert.Equal(places[i], anchor.LocalPosition);
            Assert.Equal(new Vector3(cardScale, cardScale, 1), anchor.LocalScale);
            Assert.Equal(collides ? GameBoardUIBehaviourScript.PileTag : "", anchor.Tag);
            Assert.Equal(collides, anchor.Collider is not null);

            // Every pile but the waste shows a faint card back where it lies empty.
            Assert.Equal(i == 1 ? null : back, anchor.Sprite);
        }

        // Cascade n sits at index n + 1, so the fifth is at 6.
        Assert.Same(view.Anchors[6], view.River5Pile);
        var cascade = view.River1Pile!.Collider;
        if (collides)
        {
            // The collider's size is in the anchor's own units; multiplied by the anchor's scale
            // it gives the cascade area again.
            Assert.Equal(BoardGeometry.CascadeArea.Size / cardScale, cascade!.Size);
        }
    }

    [Fact]
    public void PlayedBoardHasAHiddenDragShadowAndCardsThatTakeThePointer()
    {
        var boardObject = new StageObject("GameBoard");
        var camera = new StageCamera();

        var view = BoardViewBuilder.BuildPlayed(boardObject, camera, resources, new ManualClock(), 12f);

        Assert.Same(view, boardObject.GetBehaviour<GameBoardUIBehaviourScript>());
        Assert.Same(camera, view.Camera);
        Assert.Same(boardObject, view.River7Pile!.Parent);
        Assert.False(view.DragShadow!.Active);
        Assert.Equal("DragShadow", view.DragShadow.Name);
        // CardUI is a factory: invoking it yields a card object, which must already carry the
        // speed of 12 handed to the builder.
        var card = view.CardUI!();
        Assert.NotNull(card.Collider);
        Assert.Equal(12f, card.GetBehaviour<CardUIBehaviourScript>()!.speed);
    }
}
