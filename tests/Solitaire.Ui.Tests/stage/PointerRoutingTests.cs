/*
 * Checks who receives a pointer press: an object on the stage, a widget drawn over it, or nobody.
 * The stage tests share a board with two overlapping cards and a recorder, press at screen pixels
 * through the headless backend and compare the recorded strings; the widget tests count button
 * clicks. Input takes effect while Steps runs frames, so the assertions come after it.
 */
using System.Numerics;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Stage;

public sealed class PointerRoutingTests
{
    // With the default camera (size 5) on a 1280 × 720 screen, stage (0, 0) is pixel (640, 360), 72 pixels per unit.
    private static (TestHost Test, PointerRecorder Board, StageObject Under, StageObject Over) BoardWithTwoCards()
    {
        var test = new TestHost();
        var recorder = new PointerRecorder();
        StageObject under = null!;
        StageObject over = null!;
        test.Show("Game", () => new LambdaScreen(build: screen =>
        {
            var board = screen.Stage.Add(new StageObject("board"));
            // The recorder sits on the board alone, so a press on a card has to climb to the
            // parent to find its handler.
            board.AddBehaviour(recorder);
            under = board.Add(new StageObject("under") { Collider = new CollisionArea(new Vector2(2, 2)) });
            // The areas overlap: under spans x -1 to 1, over spans -0.5 to 1.5. The lower z puts
            // over in front.
            over = board.Add(new StageObject("over") { LocalPosition = new Vector3(0.5f, 0, -1), Collider = new CollisionArea(new Vector2(2, 2)) });
        }));
        return (test, recorder, under, over);
    }

    [Fact]
    public void PressDragAndReleaseGoToTheHandlerOfTheObjectPressed()
    {
        var (test, board, _, _) = BoardWithTwoCards();
        // A deconstructed tuple can't be declared with using, so this second variable disposes the
        // host when the test ends.
        using var _ = test;

        test.Backend.Press(640 + 72, 360);
        // Both later points lie off the cards (pixel 900 is stage x 3.6), yet the events stay with
        // the object first pressed.
        test.Backend.DragTo(900, 400);
        test.Backend.Release(1000, 100);
        test.Steps(3);

        Assert.Equal(["down over", "drag over 900", "up over"], board.Events);
    }

    [Fact]
    public void DisabledAreaLetsThePressThroughToWhatLiesBehind()
    {
        var (test, board, _, over) = BoardWithTwoCards();
        using var _ = test;
        over.Collider!.Enabled = false;

        // Stage point (1, 0) is exactly on the right edge of under, and the edge counts as inside.
        test.Backend.Press(640 + 72, 360);
        test.Backend.Release(640 + 72, 360);
        test.Steps(2);

        Assert.Equal(["down under", "up under"], board.Events);
    }

    [Fact]
    public void PressOnEmptyStageReachesNoHandler()
    {
        var (test, board, _, _) = BoardWithTwoCards();
        using var _ = test;

        test.Backend.Press(10, 10);
        test.Backend.Release(10, 10);
        test.Steps(2);

        Assert.Empty(board.Events);
    }

    [Fact]
    public void WidgetOverTheStageTakesThePressAndTheStageSeesNothing()
    {
        var (test, board, _, _) = BoardWithTwoCards();
        using var _ = test;
        var clicks = 0;
        var button = test.Host.CurrentScreen!.Canvas.Add(new Button("btn", "Draw"));
        button.Place(Anchor.Center, 72, 0, 100, 60);
        button.Click += () => clicks++;
        test.Steps(1);

        test.Backend.Press(640 + 72, 360);
        test.Backend.Release(640 + 72, 360);
        test.Steps(2);

        Assert.Equal(1, clicks);
        Assert.Empty(board.Events);
    }

    [Fact]
    public void ReleaseAwayFromAButtonIsNoClick()
    {
        using var test = new TestHost();
        var clicks = 0;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            var button = screen.Canvas.Add(new Button("btn", "Play"));
            button.Place(Anchor.TopLeft, 0, 0, 100, 50);
            button.Click += () => clicks++;
        }));

        test.Backend.Press(50, 25);
        test.Backend.Release(500, 500);
        // This second pair gives the one click: it ends inside the 100 × 50 button, though not at
        // the point pressed.
        test.Backend.Press(50, 25);
        test.Backend.Release(60, 30);
        test.Steps(4);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HiddenWidgetTakesNoPointer()
    {
        using var test = new TestHost();
        var clicks = 0;
        Panel panel = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            panel = screen.Canvas.Add(new Panel("pnlGameOver"));
            panel.Stretch();
            var button = panel.Add(new Button("btn", "Again"));
            button.Stretch();
            button.Click += () => clicks++;
        }));
        // Only the parent is hidden, and that is enough to keep the button, which fills it, from
        // being clicked.
        panel.Hide();
        test.Steps(1);

        test.Backend.Press(50, 25);
        test.Backend.Release(50, 25);
        test.Steps(2);

        Assert.Equal(0, clicks);
    }
}
