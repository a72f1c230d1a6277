/*
 * Checks where widgets end up on screen for different window sizes and orientations, and how lists
 * and labels arrange their content. A canvas first picks its area of the window, then a scale
 * factor, and widgets are placed inside that area in scaled units. Most tests therefore compare
 * ScreenRect, which is in window pixels, with hand-computed values. Changes made after a screen is
 * shown need a step before the new layout can be read.
 */
using Solitaire.Ui.Platform;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

public sealed class LayoutTests
{
    /// <summary>
    /// Offsets and sizes are multiplied by the scale. At 1920 × 1080 that is 1.5, so the button's
    /// left edge is 1920 - (20 + 130) × 1.5 = 1695. The 1600 × 720 window is only wider, so the
    /// scale stays 1 and the button moves right.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1130f, 20f, 1260f, 680f)]
    [InlineData(1920, 1080, 1.5f, 1695f, 30f, 1890f, 1020f)]
    [InlineData(1600, 720, 1f, 1450f, 20f, 1580f, 680f)]
    public void AnchoredWidgetsFollowTheWindowSize(int width, int height, float scale, float buttonX, float buttonY, float stretchRight, float stretchBottom)
    {
        using var test = new TestHost(width, height);
        Button button = null!;
        Panel panel = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            button = screen.Canvas.Add(new Button("btnBack", "Back"));
            button.Place(Anchor.TopRight, -20, 20, 130, 60);
            panel = screen.Canvas.Add(new Panel("pnl"));
            // The last two margins are right and bottom: at scale 1 in a 1280 × 720 window the
            // panel ends at 1260 and 680.
            panel.Stretch(20, 20, 20, 40);
        }));

        Assert.Equal(scale, test.Host.CurrentScreen!.Canvas.ScaleFactor, 4);
        Assert.Equal(buttonX, button.ScreenRect.X, 3);
        Assert.Equal(buttonY, button.ScreenRect.Y, 3);
        Assert.Equal(130 * scale, button.ScreenRect.Width, 3);
        Assert.Equal(stretchRight, panel.ScreenRect.Right, 3);
        Assert.Equal(stretchBottom, panel.ScreenRect.Bottom, 3);
    }

    [Fact]
    public void ResizingTheWindowLaysTheScreenOutAgain()
    {
        using var test = new TestHost(1280, 720);
        Button button = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            button = screen.Canvas.Add(new Button("btn", "Ok"));
            button.Place(Anchor.BottomRight, 0, 0, 100, 50);
        }));

        test.Backend.Resize(2560, 1440);
        test.Steps(1);

        // The scale is now 2: the width of 100 becomes 200, and the anchored corner stays in the
        // window's corner.
        Assert.Equal(2560f, button.ScreenRect.Right, 3);
        Assert.Equal(200f, button.ScreenRect.Width, 3);
    }

    [Fact]
    public void PortraitScreenInALandscapeWindowIsACentredColumn()
    {
        using var test = new TestHost(1920, 1080);
        Panel panel = null!;
        test.Show("Stats", () => new LambdaScreen(
            build: screen => panel = screen.Canvas.Add(new Panel("pnl")),
            open: screen => screen.Host.Device.Orientation = ScreenOrientation.Portrait));
        panel.Stretch();
        test.Steps(1);

        var canvas = test.Host.CurrentScreen!.Canvas;
        // A 720 × 1280 shape at full height is 1080 × 720 / 1280 = 607.5 pixels wide, rounded to
        // 608, and centring it leaves (1920 - 608) / 2 = 656 on the left.
        Assert.Equal(new Rect(656, 0, 608, 1080), canvas.Area);
        Assert.Equal(1080f / 1280f, canvas.ScaleFactor, 4);
        Assert.Equal(canvas.Area, panel.ScreenRect);
        Assert.True(test.Host.Device.IsPortrait);
        // The stage camera uses the same column, so the stage and the widgets over it stay
        // aligned.
        Assert.Equal(canvas.Area, test.Host.CurrentScreen.Stage.Camera.Viewport);
    }

    [Theory]
    [InlineData(ScreenOrientation.Portrait, 720, 1280, 0, 720)]
    [InlineData(ScreenOrientation.LandscapeLeft, 1920, 1080, 0, 1920)]
    [InlineData(ScreenOrientation.AutoRotation, 1920, 1080, 0, 1920)]
    public void ScreensThatFitTheWindowUseAllOfIt(ScreenOrientation orientation, int width, int height, float x, float areaWidth)
    {
        var area = Canvas.ComputeArea(orientation, width, height);

        Assert.Equal(x, area.X);
        Assert.Equal(areaWidth, area.Width);
        Assert.Equal(height, area.Height);
    }

    [Fact]
    public void ScrollListStacksRowsAndScrollsWithinItsContent()
    {
        using var test = new TestHost();
        ScrollList list = null!;
        test.Show("Achievements", () => new LambdaScreen(build: screen =>
        {
            list = screen.Canvas.Add(new ScrollList("listPanel") { Spacing = 10, Padding = 0 });
            list.Place(Anchor.TopLeft, 0, 0, 400, 300);
            for (var i = 0; i < 10; i++)
            {
                // The list decides the row's vertical position, so the y of 0 given here doesn't
                // make the rows overlap.
                list.Add(new Panel("row" + i)).Place(Anchor.TopLeft, 0, 0, 400, 90);
            }
        }));

        Assert.Equal(100f, list.Children[1].As<Widget>().ScreenRect.Y, 3);
        // Ten rows of 90 plus nine gaps of 10; no gap follows the last row.
        Assert.Equal(990f, list.ContentHeight, 3);

        test.Backend.Enqueue(new InputFrame { PointerPosition = new(200, 150), WheelDelta = -100 });
        test.Steps(1);

        // The wheel asks for more than there is. The offset stops at content less view, 990 - 300
        // = 690, which leaves the last row ending exactly at the list's bottom edge.
        Assert.Equal(690f, list.ScrollOffset, 3);
        Assert.Equal(-690f + 900f, list.Children[9].As<Widget>().ScreenRect.Y, 3);
    }

    [Fact]
    public void LabelWrapsWordsToItsWidthAndKeepsLineBreaks()
    {
        using var test = new TestHost();
        TextLabel label = null!;
        test.Show("Debug", () => new LambdaScreen(build: screen =>
        {
            // The headless backend measures 10 pixels per character at size 20.
            label = screen.Canvas.Add(new TextLabel("Output_Text", "one two three four\nfive") { FontSize = 20 });
            label.Place(Anchor.TopLeft, 0, 0, 95, 400);
        }));

        // A width of 95 holds nine characters. "three four" has ten and is split; "four five"
        // would fit, but the line break keeps it apart.
        Assert.Equal(["one two", "three", "four", "five"], label.Lines);
    }
}
