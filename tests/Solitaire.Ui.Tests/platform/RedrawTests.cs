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
        label.Text = "c";
        test.Steps(5);
        Assert.Equal(drawn + 1, test.Backend.Redraws);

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
        Assert.Equal(2.0, test.Host.NextDue()!.Value.TotalSeconds, 2);

        test.Host.StepWithin(0.25);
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
        var passes = test.Host.LayoutPasses;
        test.Steps(1);
        Assert.Equal(passes + 1, test.Host.LayoutPasses);

        // Changed during the frame, after its first layout: laid out again before drawing.
        test.Host.Invalidate();
        label.AddBehaviour(new Relabel(label, "c"));
        passes = test.Host.LayoutPasses;
        test.Steps(1);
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

        Assert.Equal(drawn + 2, test.Backend.Redraws);
        Assert.Equal(400, test.Host.Device.ScreenWidth);
        Assert.Equal(800, test.Host.Device.WindowWidth);
    }

    private sealed class Relabel(TextLabel label, string text) : Solitaire.Ui.Platform.Behaviour
    {
        protected override void Update() => label.Text = text;
    }
}
