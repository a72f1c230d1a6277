/*
 * Lets the placeholder menu run for 300 frames to settle, then requires that 100 more cause no
 * redraw.
 */
using Solitaire.Ui.Screens;

namespace Solitaire.Ui.Tests.Platform;

public sealed class PlaceholderMenuTests
{
    [Fact]
    public void MenuSettlesAndThenDrawsNoMoreFrames()
    {
        using var test = new TestHost();
        test.Show("Menu", () => new PlaceholderMenuView());

        test.Steps(300);
        var drawn = test.Backend.Redraws;
        test.Steps(100);

        Assert.Equal(drawn, test.Backend.Redraws);
    }
}
