using Solitaire.Desktop.Window;

namespace Solitaire.Desktop.Tests.Window;

public sealed class X11ButtonLogTests
{
    [Fact]
    public void ClicksReadInOnePollReachTheFramesInTheOrderTheyCame()
    {
        Drain();

        // A double click whose four halves one poll read: a frame holds a press and its release, never a
        // release before a press, so the second click waits for the next frame.
        X11ButtonLog.Add(press: true);
        X11ButtonLog.Add(press: false);
        X11ButtonLog.Add(press: true);
        X11ButtonLog.Add(press: false);
        var held = false;
        Assert.Equal((true, true, false, true), Take(ref held));
        Assert.True(X11ButtonLog.HasPending);
        Assert.Equal((true, true, false, true), Take(ref held));
        Assert.False(X11ButtonLog.HasPending);

        // A press now, its release in a later poll: the button is held in between.
        X11ButtonLog.Add(press: true);
        Assert.Equal((true, false, true, true), Take(ref held));
        Assert.Equal((false, false, true, false), Take(ref held));
        X11ButtonLog.Add(press: false);
        X11ButtonLog.Add(press: true);
        Assert.Equal((false, true, false, true), Take(ref held));
        Assert.Equal((true, false, true, true), Take(ref held));
        Drain();
    }

    private static (bool Pressed, bool Released, bool Held, bool Taken) Take(ref bool held)
    {
        var pressed = false;
        var released = false;
        var taken = X11ButtonLog.TakeInto(ref pressed, ref released, ref held);
        return (pressed, released, held, taken);
    }

    private static void Drain()
    {
        var held = false;
        while (X11ButtonLog.HasPending)
        {
            var pressed = false;
            var released = false;
            X11ButtonLog.TakeInto(ref pressed, ref released, ref held);
        }
    }
}
