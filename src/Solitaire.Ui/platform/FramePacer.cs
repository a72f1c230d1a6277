namespace Solitaire.Ui.Platform;

/// <summary>
/// The frame loop's one pacer: how long the loop waits after a frame. While something is drawn or
/// about to be (an animation, a held card, new input) frames follow at the target rate, capped at
/// the display's refresh rate; once nothing has been drawn for <see cref="IdleAfter"/> the loop only
/// looks in every <see cref="IdleStepInterval"/> (timers and tasks still run), and input arriving in
/// between wakes it at once. A still screen so costs next to nothing.
/// </summary>
public sealed class FramePacer
{
    // A quarter of a second without a drawn frame ends an animation's pace; a label that changes once a
    // second (the game's clock) then costs one drawn frame a second, not a second of frames.
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(0.25);
    public static readonly TimeSpan IdleStepInterval = TimeSpan.FromSeconds(0.5);

    private double lastActive;
    private double now;
    private int displayRefreshRate;

    /// <summary>The display's refresh rate when the backend knows it, else 0; frames never come faster.</summary>
    public int DisplayRefreshRate
    {
        get => displayRefreshRate;
        set => displayRefreshRate = Math.Max(0, value);
    }

    /// <summary>True once nothing has been drawn for <see cref="IdleAfter"/>.</summary>
    public bool IsIdle => now - lastActive > IdleAfter.TotalSeconds;

    /// <summary>Notes one frame at <paramref name="time"/> real seconds; active when it drew or wants a redraw.</summary>
    public void Record(double time, bool active)
    {
        now = time;
        if (active)
        {
            lastActive = time;
        }
    }

    /// <summary>How long to wait after the frame just recorded, for a loop aiming at <paramref name="targetFrameRate"/>.</summary>
    public TimeSpan NextWait(int targetFrameRate)
    {
        if (IsIdle)
        {
            return IdleStepInterval;
        }

        var rate = Math.Max(1, targetFrameRate);
        if (displayRefreshRate > 0)
        {
            rate = Math.Min(rate, displayRefreshRate);
        }

        return TimeSpan.FromSeconds(1.0 / rate);
    }
}
