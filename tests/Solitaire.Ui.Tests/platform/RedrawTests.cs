/*
 * Checks when the host draws, lays out and wakes, by comparing counters before and after a number
 * of steps. Redraws counts drawn frames, LayoutPasses counts layouts, and PartRedraws counts
 * frames in which only labels marked RedrawnAlone were renewed. Each test shows a screen, lets it
 * settle, takes its baselines and then makes a change, so a baseline taken too early would count
 * the opening frames. ShowBar builds the scene shared by the tests of labels drawn alone.
 */
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Platform;

public sealed class RedrawTests
{
    [Fact]
    public void IdleFramesDrawNothingAndAVisibleChangeDrawsOnce()
    {
        using var test = new TestHost();
        TextLabel label = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen => label = screen.Canvas.Add(new TextLabel("txt", "a"))));
        var drawn = test.Backend.Redraws;

        test.Steps(50);
        Assert.Equal(drawn, test.Backend.Redraws);

        label.Text = "b";
        // Two changes before the same step are drawn together, so the count rises by one and not
        // by two.
        label.Text = "c";
        test.Steps(5);
        Assert.Equal(drawn + 1, test.Backend.Redraws);

        // Setting the text it already has is no change and must not cause a draw.
        label.Text = "c";
        test.Steps(5);
        Assert.Equal(drawn + 1, test.Backend.Redraws);
    }

    [Fact]
    public void StillScreenKnowsWhenItsNextTimedWaitOrAskedFrameFallsDue()
    {
        using var test = new TestHost();
        var screen = test.Show("Menu", () => new LambdaScreen());
        test.Steps(3);
        Assert.Null(test.Host.NextDue());

        screen.StartTask(_ => screen.Delay(2.0));
        test.Steps(1);
        // The full 2 seconds are still left after this step, so the wait is measured from the step
        // and not from StartTask.
        Assert.Equal(2.0, test.Host.NextDue()!.Value.TotalSeconds, 2);

        test.Host.StepWithin(0.25);
        // NextDue gives the nearest moment, so the frame asked for in 0.25 s hides the longer
        // timed wait.
        Assert.Equal(0.25, test.Host.NextDue()!.Value.TotalSeconds, 3);

        // Once its moment has passed, the asked frame no longer counts; the timed wait still does.
        test.Steps(10);
        Assert.Equal(2.0 - 10 * TestHost.Frame, test.Host.NextDue()!.Value.TotalSeconds, 2);
    }

    [Fact]
    public void DrawnFrameLaysOutOnceUnlessSomethingChangesAfterItsFirstLayout()
    {
        using var test = new TestHost();
        TextLabel label = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen => label = screen.Canvas.Add(new TextLabel("txt", "a"))));
        test.Steps(3);

        // Changed between frames: laid out at the frame's start and drawn without a second pass.
        label.Text = "b";
        // Taken after the text was set, so the one pass counted below belongs to the step itself.
        var passes = test.Host.LayoutPasses;
        test.Steps(1);
        Assert.Equal(passes + 1, test.Host.LayoutPasses);

        // Changed during the frame, after its first layout: laid out again before drawing.
        test.Host.Invalidate();
        label.AddBehaviour(new Relabel(label, "c"));
        passes = test.Host.LayoutPasses;
        test.Steps(1);
        // The first pass is the frame's own, and the second follows from Relabel setting the text
        // in its Update.
        Assert.Equal(passes + 2, test.Host.LayoutPasses);
    }

    [Fact]
    public void ResizeAndRenderResolutionChangesRedraw()
    {
        using var test = new TestHost();
        test.Show("Menu", () => new LambdaScreen());
        var drawn = test.Backend.Redraws;

        test.Backend.Resize(800, 600);
        test.Steps(1);
        test.Host.Device.SetRenderResolution(400, 300);
        test.Steps(1);

        // One redraw for the resize and one for the new render resolution. Afterwards ScreenWidth
        // follows the render resolution (400) while WindowWidth keeps the window's size (800).
        Assert.Equal(drawn + 2, test.Backend.Redraws);
        Assert.Equal(400, test.Host.Device.ScreenWidth);
        Assert.Equal(800, test.Host.Device.WindowWidth);
    }

    // A bar with a clock and a move counter, both drawn alone when their text changes, over a panel
    // with a card-like picture beside them.
    private static (TextLabel Clock, TextLabel Moves) ShowBar(TestHost test)
    {
        // Both labels are assigned by the build delegate, which has run by the time Show returns.
        TextLabel clock = null!;
        TextLabel moves = null!;
        test.Show("Game", () => new LambdaScreen(build: screen =>
        {
            var bar = screen.Canvas.Add(new Panel("bar", new UiColor(20, 60, 30)));
            bar.Place(Anchor.TopLeft, 0, 0, 160, 720);
            clock = bar.Add(new TextLabel("clock", "Time\n00:01") { Alignment = TextAlignment.Center, RedrawnAlone = true });
            clock.Place(Anchor.Top, 0, 300, 148, 54);
            moves = bar.Add(new TextLabel("moves", "Moves\n0") { Alignment = TextAlignment.Center, RedrawnAlone = true });
            moves.Place(Anchor.Top, 0, 400, 148, 54);
            screen.Canvas.Add(new TextLabel("title", "Level 1102")).Place(Anchor.TopLeft, 600, 20, 300, 40);
        }));
        // Lets the opening frames pass, so callers can take their baselines straight away.
        test.Steps(3);
        return (clock, moves);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LabelChangedAloneIsDrawnAgainWithoutLayingOutOrRecordingTheScreen(bool keepsLastFrame)
    {
        using var test = new TestHost();
        test.Backend.KeepsLastFrame = keepsLastFrame;
        var (clock, _) = ShowBar(test);
        var passes = test.Host.LayoutPasses;
        var redraws = test.Backend.Redraws;

        // The first change after a whole frame is drawn whole (a window alternating two buffers has
        // the whole picture in neither yet); the next ones draw the label's rectangle alone.
        clock.Text = "Time\n00:01 ";
        // The trailing blank makes the text differ from the one shown, which is enough to count as
        // a change.
        test.Steps(1);
        Assert.Equal(new Rect(0, 0, 1280, 720), test.Backend.LastDrawnArea);
        clock.Text = "Time\n00:02";
        test.Steps(1);
        // Both changes count as part redraws, even the first, which drew the full 1280 by 720. The
        // layout count stays where it was.
        Assert.Equal(2, test.Host.PartRedraws);
        Assert.Equal(passes, test.Host.LayoutPasses);
        Assert.Equal(redraws + 2, test.Backend.Redraws);
        // Each line of a label is a draw call of its own, so the second line is looked for by
        // itself.
        Assert.Contains(test.Backend.Calls, call => call.Text == "00:02");
        // The small area is promised only where the backend keeps its last frame; otherwise just
        // the counters and the new text are checked.
        if (keepsLastFrame)
        {
            // Only about the label's rectangle (its text's edges reach a few pixels beyond) is drawn, with the panel under it.
            var area = test.Backend.LastDrawnArea;
            var label = clock.ScreenRect;
            Assert.True(area.Width > 0 && area.X >= label.X - 8 && area.Right <= label.Right + 8 && area.Y >= label.Y - 8 && area.Bottom <= label.Bottom + 8, area.ToString());
            Assert.Contains(test.Backend.Calls, call => call.Kind == DrawCallKind.Rectangle);
            // The title and the move counter's second line lie outside the area, so their calls
            // must be left out.
            Assert.DoesNotContain(test.Backend.Calls, call => call.Text is "Level 1102" or "0");
        }

        // A still frame after it draws nothing.
        test.Steps(3);
        Assert.Equal(redraws + 2, test.Backend.Redraws);
    }

    [Fact]
    public void LabelsDrawnAgainAloneLeaveTheFrameAWholeRecordingWouldGive()
    {
        using var test = new TestHost();
        var (clock, moves) = ShowBar(test);

        // The clock loses a line and the counter keeps two: the calls after the clock's move along.
        clock.Text = "59:59";
        moves.Text = "Moves\n12";
        test.Steps(1);
        // Two labels changed before one step share a single part redraw.
        Assert.Equal(1, test.Host.PartRedraws);
        var drawnAlone = test.Backend.Calls.ToList();

        // Going to 13 and back to 12 takes two more part redraws, 3 in all, and must end in the
        // very same list of calls, order included.
        moves.Text = "Moves\n13";
        test.Steps(1);
        moves.Text = "Moves\n12";
        test.Steps(1);
        Assert.Equal(3, test.Host.PartRedraws);
        Assert.Equal(drawnAlone, test.Backend.Calls);

        // Forces a whole recording to compare with. PartRedraws stays at 3, which proves that this
        // frame did not take the short way.
        test.Host.InvalidateWhole();
        test.Steps(1);
        Assert.Equal(3, test.Host.PartRedraws);
        Assert.Equal(drawnAlone, test.Backend.Calls);
    }

    [Theory]
    [InlineData("other change")]
    [InlineData("resized")]
    public void LabelChangedWithSomethingElseRedrawsTheScreen(string what)
    {
        using var test = new TestHost();
        test.Backend.KeepsLastFrame = true;
        var (clock, moves) = ShowBar(test);
        switch (what)
        {
            case "other change":
                // This label is marked RedrawnAlone, but a change of colour is not covered by that
                // and needs the whole screen.
                moves.Color = UiColor.White;
                break;
            default:
                test.Backend.Resize(1000, 700);
                break;
        }

        // Taken after the other change and before the step, so both changes together must cost
        // exactly one layout pass.
        var passes = test.Host.LayoutPasses;
        clock.Text = "Time\n00:02";
        test.Steps(1);
        Assert.Equal(0, test.Host.PartRedraws);
        Assert.Equal(passes + 1, test.Host.LayoutPasses);
        Assert.Contains(test.Backend.Calls, call => call.Text == "00:02");
    }

    [Fact]
    public void HiddenLabelIsNotDrawnAloneWhenItsTextChanges()
    {
        using var test = new TestHost();
        test.Backend.KeepsLastFrame = true;
        var (clock, _) = ShowBar(test);
        clock.Hide();
        // Draws the hiding itself first, so that the next step has only the text change to deal
        // with.
        test.Steps(1);

        clock.Text = "Time\n00:02";
        test.Steps(1);
        Assert.Equal(0, test.Host.PartRedraws);
        Assert.DoesNotContain(test.Backend.Calls, call => call.Text == "00:02");
    }

    /// <summary>
    /// Changes the label from inside a frame's update, after the first layout. From the second
    /// update on the text is already equal, so it causes no further change.
    /// </summary>
    private sealed class Relabel(TextLabel label, string text) : Solitaire.Ui.Platform.Behaviour
    {
        protected override void Update() => label.Text = text;
    }
}
