/*
 * Drives the saver with a hand-moved clock to check that Step reports a frame rate only when it
 * changes, and null otherwise.
 */
using Solitaire.Ui.Board;

using Solitaire.Ui.Tests.Screens;

namespace Solitaire.Ui.Tests.Board;

public class FrameRateSaverTests
{
    [Fact]
    public void OneIdleSecondLowersTheRateAndTheNextActionRaisesIt()
    {
        var clock = new ManualClock();
        var saver = new FrameRateSaver(clock);

        clock.AdvanceSeconds(0.9);
        Assert.Null(saver.Step());
        // The idle time is now 0.9 + 0.2 = 1.1 seconds, past the limit.
        clock.AdvanceSeconds(0.2);
        Assert.Equal(FrameRateSaver.IdleFrameRate, saver.Step());
        Assert.True(saver.IsPowerSaveMode);
        Assert.Null(saver.Step());

        saver.Touch();
        Assert.Equal(FrameRateSaver.ActiveFrameRate, saver.Step());
        Assert.False(saver.IsPowerSaveMode);
        Assert.Null(saver.Step());
    }
}
