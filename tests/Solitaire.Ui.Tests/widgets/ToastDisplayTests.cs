using Solitaire.Core.Progress;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

// Notices go out process-wide: besides these tests only awards send them, which only tests that
// run alone earn.
public sealed class ToastDisplayTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly ToastDisplay display;

    public ToastDisplayTests()
    {
        display = ToastDisplay.Attach(test.Host);
        test.Show("Menu", () => new LambdaScreen());
    }

    public void Dispose()
    {
        display.Detach();
        test.Dispose();
    }

    private bool Drawn(string text) => test.Backend.Calls.Any(call => call.Kind == DrawCallKind.Text && call.Text == text);

    [Fact]
    public void NoticesFromAnyThreadShowOneAfterAnotherAndSurviveScreenChanges()
    {
        var worker = new Thread(() => ToastManager.SendToast("Achievement: First Wins"));
        worker.Start();
        worker.Join();
        ToastManager.SendToast("Achievement: Second");
        Assert.Null(display.Current);

        test.Steps(1);
        Assert.Equal("Achievement: First Wins", display.Current);
        Assert.True(Drawn("Achievement: First Win"));

        test.Show("Stats", () => new LambdaScreen());
        test.Steps((int)(ToastDisplay.ShowSeconds * 30));
        Assert.Equal("Achievement: Second", display.Current);

        test.Steps((int)(ToastDisplay.ShowSeconds * 30) + 2);
        Assert.Null(display.Current);
        Assert.False(Drawn("Achievement: Second"));
    }

    [Fact]
    public void NoticesKeepCountingWhileGameTimeStandsStill()
    {
        test.Host.Time.TimeScale = 0;
        ToastManager.SendToast("Achievement: Paused");
        test.Steps(1);
        test.Steps((int)(ToastDisplay.ShowSeconds * 30) + 2);

        Assert.Null(display.Current);
    }
}
