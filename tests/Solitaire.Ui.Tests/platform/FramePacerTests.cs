/*
 * Checks how long FramePacer tells the loop to wait before its next frame. Record reports each
 * frame's time and whether it drew or had input; NextWait then answers from that history, so the
 * tests record first and ask afterwards. Times are plain seconds passed in, so nothing here really
 * sleeps.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

public class FramePacerTests
{
    /// <summary>
    /// A display rate of 0 sets no cap: 60 stays 60, while 60 on a 50 Hz display gives 50. A target
    /// of 0 is raised to 1, which keeps the division by the rate valid.
    /// </summary>
    [Theory]
    [InlineData(60, 0, 60)]
    [InlineData(60, 50, 50)]
    [InlineData(30, 144, 30)]
    [InlineData(0, 0, 1)]
    public void ActiveFramesFollowTheTargetRateCappedAtTheDisplay(int target, int display, int expectedRate)
    {
        var pacer = new FramePacer { DisplayRefreshRate = display };
        pacer.Record(5.0, drew: true, input: true);

        Assert.Equal(TimeSpan.FromSeconds(1.0 / expectedRate), pacer.NextWait(target));
    }

    [Fact]
    public void StillScreenIsLookedAtRarelyAfterAWhileAndActivityRestoresThePace()
    {
        var pacer = new FramePacer();
        var idleAfter = FramePacer.IdleAfter.TotalSeconds;
        pacer.Record(1.0, drew: true, input: true);
        // At 0.9 of IdleAfter since the last input the pace still holds; at 1.1 it has dropped to
        // the idle interval.
        pacer.Record(1.0 + idleAfter * 0.9, drew: false, input: false);
        Assert.False(pacer.IsIdle);
        Assert.Equal(TimeSpan.FromSeconds(1.0 / 60), pacer.NextWait(60));

        pacer.Record(1.0 + idleAfter * 1.1, drew: false, input: false);
        Assert.True(pacer.IsIdle);
        Assert.Equal(FramePacer.IdleStepInterval, pacer.NextWait(60));

        pacer.Record(1.0 + idleAfter * 2, drew: true, input: true);
        Assert.False(pacer.IsIdle);
        Assert.Equal(TimeSpan.FromSeconds(1.0 / 60), pacer.NextWait(60));
    }

    [Fact]
    public void FrameDrawnWithoutInputIsFollowedByOneAtTheRateThenTheSlowLooks()
    {
        var pacer = new FramePacer();
        pacer.Record(10.0, drew: true, input: false);
        Assert.False(pacer.IsIdle);
        Assert.Equal(TimeSpan.FromSeconds(1.0 / 30), pacer.NextWait(30));

        // Without input there is no IdleAfter grace: one undrawn frame after the drawn one is
        // enough to go idle.
        pacer.Record(10.0 + 1.0 / 30, drew: false, input: false);
        Assert.True(pacer.IsIdle);
        Assert.Equal(FramePacer.IdleStepInterval, pacer.NextWait(30));
    }

    /// <summary>
    /// The time until something is due is clamped: -0.1, already overdue, gives 0, and 8.0 is cut
    /// to 5.0. With null the plain idle interval applies.
    /// </summary>
    [Theory]
    [InlineData(0.2, 0.2)]
    [InlineData(0.0, 0.0)]
    [InlineData(-0.1, 0.0)]
    [InlineData(3.0, 3.0)]
    [InlineData(8.0, 5.0)]
    public void StillScreenWakesWhenSomethingFallsDueBeforeItsNextLook(double dueIn, double expected)
    {
        var pacer = new FramePacer();
        pacer.Record(10.0, drew: false, input: false);

        Assert.Equal(expected, pacer.NextWait(30, TimeSpan.FromSeconds(dueIn)).TotalSeconds, 6);
        Assert.Equal(FramePacer.IdleStepInterval, pacer.NextWait(30, null));
    }
}
