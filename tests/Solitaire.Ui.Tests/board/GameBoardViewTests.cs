/*
 * Drives a dealt game screen as a player would, with taps, drags and presses, and compares the
 * model in game.Board with the objects the board view puts on the stage. GameScreenFixture
 * supplies the game, the view and a headless backend that records draw calls. The model changes at
 * once, but cards reach their places only over later frames, so tests call Settle before they
 * compare resting positions. Later tests cover what a frame costs: layout passes, kept layers,
 * idle pacing and buried cards.
 */
using System.Numerics;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;

using Solitaire.Ui.Tests.Screens;

namespace Solitaire.Ui.Tests.Board;

/// <summary>
/// xUnit runs the tests of one collection one after another, so those that share global state do
/// not overlap.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameBoardViewTests
{
    /// <summary>
    /// In these codes the first two digits are the rank less one and the last two the suit: 00
    /// clubs, 01 spades, 02 hearts, 03 diamonds. The ten of diamonds is therefore 09 and 03.
    /// </summary>
    private const string NineOfClubs = "0800";
    private const string TenOfHearts = "0902";
    private const string TenOfDiamonds = "0903";
    private const string JackOfSpades = "1001";
    private const string SevenOfDiamonds = "0603";

    [Fact]
    public void DealtStockOfTwentyFourRisesToTheLeftAndTheFirstCascadeLiesOnItsAnchor()
    {
        using var game = new GameScreenFixture();
        var anchor = game.BoardView.DrawPile!.LocalPosition;

        var top = game.Board.pileDraw.TopCard!;
        var target = game.CardObject(top.Name).LocalPosition;

        Assert.Equal(24, game.Board.pileDraw.Count);
        // The stock's top card has 23 others beneath it, and the pile leans left and up as it
        // grows. A smaller Z is nearer the viewer, so the top card lies in front of the rest.
        Assert.Equal(anchor.X - 0.115f, target.X, 4);
        Assert.Equal(anchor.Y + 0.115f, target.Y, 4);
        Assert.Equal(anchor.Z - 2.4f, target.Z, 4);
        Assert.Equal(game.BoardView.River1Pile!.LocalPosition.Y, game.CardObject(TenOfDiamonds).LocalPosition.Y, 4);
    }

    [Fact]
    public void SeventhCascadeSpacesItsFaceDownCardsTightly()
    {
        using var game = new GameScreenFixture();
        var anchor = game.BoardView.River7Pile!.LocalPosition;

        var offsets = game.Board.pileRiver7.Cards.Select(card => anchor.Y - game.CardObject(card.Name).LocalPosition.Y).ToArray();

        // Seven cards lie six steps of 0.06 apart, ending at 0.36. The last, face-up card keeps
        // the tight step too, as the card above it is face down.
        Assert.Equal([0f, 0.06f, 0.12f, 0.18f, 0.24f, 0.30f, 0.36f], offsets, new FloatTolerance(1e-4f));
    }

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 0.3f })]
    [InlineData(3, new[] { 0f, 0.3f, 0.6f })]
    [InlineData(5, new[] { 0f, 0f, 0f, 0.3f, 0.6f })]
    public void WasteFansOutItsTopThreeCards(int draws, float[] expected)
    {
        // With five draws the two oldest cards stay on the anchor at 0, and the last three lie at
        // 0, 0.3 and 0.6. Drawing one card at a time lets the case's number equal the size of the
        // waste.
        using var game = new GameScreenFixture(drawCount: 1);
        for (var i = 0; i < draws; i++)
        {
            game.BoardView.DrawCard();
        }

        // The step runs the layout for the changed pile and Settle lets the cards finish gliding;
        // offsets read earlier would be those of cards on their way.
        game.Step();
        game.Settle();

        var anchor = game.BoardView.StreamPile!.LocalPosition;
        var offsets = game.Board.pileSteam.Cards.Select(card => game.CardObject(card.Name).LocalPosition.X - anchor.X).ToArray();
        Assert.Equal(expected, offsets, new FloatTolerance(1e-4f));
    }

    [Fact]
    public void TapSendsACardToItsFirstLegalPlace()
    {
        using var game = new GameScreenFixture();

        // The ten of diamonds is the only card of the first cascade and fits on the jack of
        // spades, so the tap leaves that cascade empty.
        game.Tap(TenOfDiamonds);

        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(0, game.Board.pileRiver1.Count);
    }

    [Fact]
    public void DragFromTheWasteOntoACascadePlaysTheCardThere()
    {
        using var game = new GameScreenFixture();
        // One draw turns three cards here, and the nine of clubs comes out on top; the check below
        // guards that starting position before the drag relies on it.
        game.BoardView.DrawCard();
        game.Step();
        game.Settle();
        Assert.Same(game.Board.pileSteam.TopCard, game.Card(NineOfClubs));

        game.Drag(NineOfClubs, game.GrabPoint(TenOfHearts));

        Assert.Same(game.Board.pileRiver4, game.Card(NineOfClubs).cardList);
        game.Settle();
        var onTen = game.CardObject(NineOfClubs).LocalPosition;
        // A card played onto another must lie lower on the table and nearer the viewer, or it
        // would hide the wrong one.
        Assert.True(onTen.Y < game.CardObject(TenOfHearts).LocalPosition.Y);
        Assert.True(onTen.Z < game.CardObject(TenOfHearts).LocalPosition.Z);
    }

    [Fact]
    public void DragOntoAPileThatRefusesTheCardOutlinesNothingAndPutsTheCardBack()
    {
        // Level 1102: the ten of diamonds alone on "pr1", the seven of diamonds on top of "pr2". The jack of
        // spades on "pr7" would take the ten, and a tap sends it there; a drop on the seven must not.
        using var game = new GameScreenFixture();
        // The resting place and the log's length are taken before the press, so the end of the
        // test can show that neither changed.
        var home = game.CardObject(TenOfDiamonds).LocalPosition;
        var log = game.Board.GameLog.Items.Count;
        var sevenOfDiamonds = game.GrabPoint(SevenOfDiamonds);
        Assert.Same(game.Board.pileRiver2.TopCard, game.Card(SevenOfDiamonds));
        Assert.True(game.Board.CanPlayCard(game.Board.pileRiver7, game.Card(TenOfDiamonds)));

        var start = game.GrabPoint(TenOfDiamonds);
        game.Press(start);
        // The pointer travels in four equal parts, at 0.25, 0.5, 0.75 and 1 of the way, so the
        // last move is already over the seven when the drop target is read.
        for (var i = 1; i <= 4; i++)
        {
            game.DragTo(Vector2.Lerp(start, sevenOfDiamonds, i / 4f));
        }

        Assert.Null(game.BoardView.DropTarget);
        game.Release(sevenOfDiamonds);

        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(log, game.Board.GameLog.Items.Count);
        Assert.Null(game.BoardView.DropTarget);
        game.Settle();
        Assert.Equal(home, game.CardObject(TenOfDiamonds).LocalPosition);
    }

    [Fact]
    public void DragLandsOnTheOutlinedPile()
    {
        using var game = new GameScreenFixture();
        var jack = game.GrabPoint(JackOfSpades);
        var start = game.GrabPoint(TenOfDiamonds);
        game.Press(start);
        for (var i = 1; i <= 4; i++)
        {
            game.DragTo(Vector2.Lerp(start, jack, i / 4f));
        }

        // The outline is read while the card is still held, which ties the pile shown to the
        // player to the pile that takes the card on release.
        Assert.Same(game.Board.pileRiver7, game.BoardView.DropTarget);
        game.Release(jack);

        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
        // The entry names the event, the card, the pile it went to and then the pile it left, so
        // pr7 stands before pr1.
        Assert.Equal("cm 0903 pr7 pr1", string.Join(' ', game.Board.GameLog.Items[^1].Event, game.Board.GameLog.Items[^1].Parameter1, game.Board.GameLog.Items[^1].Parameter2, game.Board.GameLog.Items[^1].Parameter3));
    }

    [Fact]
    public void ReleaseOverEmptyTableLeavesTheModelAndTheCardGlidesBack()
    {
        using var game = new GameScreenFixture();
        var home = game.CardObject(TenOfDiamonds).LocalPosition;
        var log = game.Board.GameLog.Items.Count;

        var emptyTable = game.ScreenPoint(new Vector3(BoardGeometry.ColumnX(3) + 0.3f, 0, 0));
        game.Drag(TenOfDiamonds, emptyTable);

        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(log, game.Board.GameLog.Items.Count);
        // The drag flag falls with the release itself, before the glide home; only the position
        // needs Settle first.
        Assert.False(game.CardObject(TenOfDiamonds).GetBehaviour<CardUIBehaviourScript>()!.isDragging);
        game.Settle();
        Assert.Equal(home, game.CardObject(TenOfDiamonds).LocalPosition);
    }

    [Fact]
    public void HeldCardIsDrawnOverOneKeptPictureOfTheStillBoardUntilItIsDropped()
    {
        using var game = new GameScreenFixture();
        game.Settle();
        var backend = game.Test.Backend;
        // The backend must report that it can keep layers before the press, since the lift is when
        // the still board is composed into one. Settling first means no card is still moving in
        // that picture.
        backend.KeepsLayers = true;
        var jack = game.CardObject(JackOfSpades);

        game.Press(game.GrabPoint(JackOfSpades));
        Assert.True(jack.Lifted);
        Assert.True(game.BoardView.DragShadow!.Lifted);
        Assert.Equal(1, backend.LayersComposed);

        for (var i = 1; i <= 3; i++)
        {
            game.DragTo(game.ScreenPoint(new Vector3(-1f * i, -2f, 0)));
        }

        // Each moved frame draws the kept layer, then only the shadow and the held card.
        Assert.Equal(1, backend.LayersComposed);
        // Everything before the layer call is skipped, and counting stops at the PopClip that ends
        // the stage's part, so textures of other widgets do not count. Two remain, and the last
        // drawn is the jack, which puts it above its shadow.
        var stageCalls = backend.Calls.SkipWhile(call => call.Kind != Solitaire.Ui.Headless.DrawCallKind.Layer).ToList();
        Assert.NotEmpty(stageCalls);
        var textures = stageCalls.TakeWhile(call => call.Kind != Solitaire.Ui.Headless.DrawCallKind.PopClip)
            .Where(call => call.Kind == Solitaire.Ui.Headless.DrawCallKind.Texture).ToList();
        Assert.Equal(2, textures.Count);
        Assert.Equal(game.View.Stage.SpriteScreenRect(jack), textures[^1].Rectangle);

        // A change to the still board is seen: the layer is composed again.
        game.BoardView.DrawPile!.Tint = new UiColor(200, 200, 200);
        game.DragTo(game.ScreenPoint(new Vector3(-4f, -2f, 0)));
        Assert.Equal(2, backend.LayersComposed);

        // A window that keeps its last picture redraws only around the held card.
        backend.KeepsLastFrame = true;
        for (var i = 1; i <= 4; i++)
        {
            game.DragTo(game.ScreenPoint(new Vector3(-4f + 0.2f * i, -2f, 0)));
        }

        // Four moves were made, yet two frames count as partial.
        Assert.Equal(2, game.Host.PartialFrames);

        var card = game.View.Stage.SpriteScreenRect(jack);
        var area = backend.LastDrawnArea;
        // The redrawn area has two bounds: less than three cards wide and high, so it is not the
        // whole window, and large enough to contain the held card in full.
        Assert.True(area.Width < card.Width * 3 && area.Height < card.Height * 3, area.ToString());
        Assert.True(area.X <= card.X && area.Right >= card.Right && area.Y <= card.Y && area.Bottom >= card.Bottom, area.ToString());
        backend.KeepsLastFrame = false;

        game.Release(game.ScreenPoint(new Vector3(-4f, -2f, 0)));
        Assert.False(jack.Lifted);
        Assert.False(game.BoardView.DragShadow!.Lifted);
        Assert.DoesNotContain(backend.Calls, call => call.Kind == Solitaire.Ui.Headless.DrawCallKind.Layer);
    }

    [Fact]
    public void DraggingACardInTheMiddleOfACascadeCarriesTheCardsOnIt()
    {
        using var game = new GameScreenFixture();
        // The tap puts the ten on the jack, which makes the run of two that the drag then picks up
        // by its upper card.
        game.Tap(TenOfDiamonds);
        game.Settle();
        Assert.Same(game.Card(JackOfSpades).ChildCard, game.Card(TenOfDiamonds));

        game.Press(game.GrabPoint(JackOfSpades));
        var target = game.ScreenPoint(new Vector3(0.5f, -3f, 0));
        game.DragTo(target);

        var jack = game.CardObject(JackOfSpades).Position;
        var ten = game.CardObject(TenOfDiamonds).Position;
        // The carried ten keeps its place relative to the jack: same X, 0.3 lower and 0.1 nearer
        // the viewer.
        Assert.Equal(jack.X, ten.X, 4);
        Assert.Equal(jack.Y - 0.3f, ten.Y, 4);
        Assert.Equal(jack.Z - 0.1f, ten.Z, 4);
        Assert.Equal(GameBoardUIBehaviourScript.DragDepth, jack.Z, 4);
        Assert.True(game.CardObject(TenOfDiamonds).GetBehaviour<CardUIBehaviourScript>()!.isDragging);
        var shadow = game.BoardView.DragShadow!;
        Assert.True(shadow.Active);
        // The shadow's depth is between the held card and -1.9, so it falls on the resting cards
        // but never covers the jack.
        Assert.True(shadow.Position.Z > jack.Z && shadow.Position.Z < -1.9f, "the shadow lies just behind the held card");
        Assert.True(shadow.Position.Y < jack.Y && shadow.Position.Y > ten.Y, "the shadow spans the held run");

        game.Release(target);
        Assert.False(game.CardObject(TenOfDiamonds).GetBehaviour<CardUIBehaviourScript>()!.isDragging);
        Assert.False(shadow.Active);
    }

    [Fact]
    public void CardGlidingToAnotherPilePassesInFrontOfRestingCardsAndLandsAtItsDepth()
    {
        using var game = new GameScreenFixture();

        game.Tap(TenOfDiamonds);
        var flying = game.CardObject(TenOfDiamonds);
        var script = flying.GetBehaviour<CardUIBehaviourScript>()!;

        Assert.True(script.IsInFlight);
        // The stock's top card rests 2.4 in front of its anchor, so a flying card must be nearer
        // than that to pass over the tallest pile.
        Assert.True(flying.LocalPosition.Z < -2.4f);
        game.Settle();
        // Pos is where the card is to rest; the extra flight depth must be gone on landing, with
        // the ten still in front of the jack.
        Assert.Equal(script.Pos, flying.LocalPosition);
        Assert.True(flying.LocalPosition.Z < game.CardObject(JackOfSpades).LocalPosition.Z);
    }

    [Fact]
    public void PressOnTheStockDrawsAndUndoPutsTheCardsBack()
    {
        using var game = new GameScreenFixture();
        var stock = game.AnchorPoint(game.BoardView.DrawPile!);

        game.Press(stock);
        game.Release(stock);

        Assert.Equal(3, game.Board.pileSteam.Count);
        // One undo takes back the whole draw of three, so the stock is at 24 again.
        game.BoardView.Undo();
        Assert.Equal(0, game.Board.pileSteam.Count);
        Assert.Equal(24, game.Board.pileDraw.Count);
    }

    [Fact]
    public void TenChangesInOneFrameCauseOneLayoutPass()
    {
        using var game = new GameScreenFixture();
        var before = game.BoardView.LayoutPasses;

        for (var i = 0; i < 10; i++)
        {
            // The model is changed directly, past the view. Changes only leave the layout to be
            // done; the next step does it once for all ten, and a step without changes adds no
            // pass.
            game.Board.DrawCardToSteamPile();
        }

        game.Step();
        Assert.Equal(before + 1, game.BoardView.LayoutPasses);
        game.Step();
        Assert.Equal(before + 1, game.BoardView.LayoutPasses);
    }

    [Fact]
    public void IdleSecondSlowsTheHostsPaceAndAPressRestoresIt()
    {
        using var game = new GameScreenFixture();
        var rate = game.Host.Time.TargetFrameRate;
        game.Steps(80);

        // Power saving lengthens the wait the pacer gives and leaves TargetFrameRate alone, so the
        // player's rate is still there to return to after the press.
        Assert.True(game.BoardView.isPowerSaveMode);
        Assert.Equal(FramePacer.IdleStepInterval, game.Host.Pacer.NextWait(rate));
        Assert.Equal(rate, game.Host.Time.TargetFrameRate);

        game.Press(game.GrabPoint(TenOfDiamonds));
        game.Step();

        Assert.False(game.BoardView.isPowerSaveMode);
        Assert.Equal(TimeSpan.FromSeconds(1.0 / rate), game.Host.Pacer.NextWait(rate));
    }

    [Fact]
    public void IdleBoardDrawsNoFrames()
    {
        using var game = new GameScreenFixture();
        // The first steps let the opening frames finish; only then is the count of drawn frames
        // taken, and thirty further steps must not raise it.
        game.Steps(40);
        var drawn = game.Host.FramesDrawn;

        game.Steps(30);

        Assert.Equal(drawn, game.Host.FramesDrawn);
    }

    [Fact]
    public void BoardThatIsNotPrimaryIgnoresThePointerAndTheStock()
    {
        using var game = new GameScreenFixture();
        game.BoardView.IsPrimaryBoard = false;
        // The rate is set by hand so that a board which is not primary would be caught if it
        // changed the host's pace, even after forty idle steps.
        game.Host.Time.TargetFrameRate = 30;

        game.Tap(TenOfDiamonds);
        game.BoardView.DrawCard();
        game.Steps(40);

        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(0, game.Board.pileSteam.Count);
        Assert.Equal(30, game.Host.Time.TargetFrameRate);
    }

    [Fact]
    public void FaceDownCardsCannotBeHitAndShowTheBack()
    {
        using var game = new GameScreenFixture();
        // Index 0 is the bottom of the seventh cascade, with six cards on it. Its disabled
        // collider keeps the pointer from picking up a hidden card.
        var faceDown = game.Board.pileRiver7.Cards[0];

        var cardObject = game.CardObject(faceDown.Name);

        Assert.False(cardObject.Collider!.Enabled);
        Assert.Equal(GameBoardUIBehaviourScript.CardBackSprite, cardObject.Sprite!.Name);
        Assert.Equal("10H", game.CardObject(TenOfHearts).Sprite!.Name);
    }

    [Fact]
    public void CardsBuriedInTheStockAreNotDrawnOnceSettledButTheStacksEdgeIs()
    {
        using var game = new GameScreenFixture();

        var stock = game.Board.pileDraw.Cards;
        // A hidden card has a tint with zero alpha. Of the 24 stock cards seven stay visible, the
        // top one at 23 among them, which is enough to show the edge of the stack.
        var drawn = stock.Where(card => game.CardObject(card.Name).Tint.A > 0).Select(card => card.Z).ToArray();

        Assert.Equal([0, 3, 7, 11, 15, 19, 23], drawn);
        var textures = game.Test.Backend.Calls.Count(call => call.Kind == Solitaire.Ui.Headless.DrawCallKind.Texture);
        // The 52 cards less the 17 hidden in the stock make 35, and the faint backs on every
        // anchor but the waste add 12, giving 47 textures.
        Assert.Equal(52 - 17 + 12, textures);
    }

    [Fact]
    public void FindCardUCWithoutACardFails()
    {
        using var game = new GameScreenFixture();

        Assert.Throws<ArgumentNullException>(() => game.BoardView.FindCardUC(null));
    }

    /// <summary>
    /// Lets whole arrays of offsets be compared element by element despite float rounding.
    /// </summary>
    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Two floats within the tolerance count as equal, so they must hash alike; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
