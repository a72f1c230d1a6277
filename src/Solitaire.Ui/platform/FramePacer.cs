namespace Solitaire.Ui.Platform;

/// <summary>
/// The frame loop's one pacer: how long the loop waits after a frame. While something is drawn (an
/// animation, a held card) frames follow at the target rate, capped at the display's refresh rate,
/// and for <see cref="IdleAfter"/> after the last input; once a frame draws nothing the loop only
/// looks in every <see cref="IdleStepInterval"/> (timers and tasks still run), or sooner when a timed
/// wait or a screen's timer falls due, and input arriving in between wakes it at once. A still screen
/// so costs next to nothing.
/// </summary>
public sealed class FramePacer
{
    // The player's input keeps the pace up a quarter of a second: what it starts (a press's feedback,
    // a glide) is drawn at the target rate from its first frame. A frame drawn without input (the
    // game's clock once a second) is followed by one more at the target rate, where an animation would
    // go on, and by the slow looks once that one draws nothing.
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(0.25);
    // What changes on a still screen wakes the loop itself: input, a task's continuation (a worker's
    // result, a service's answer), a signal, a notice, or a moment asked for (a timer, the game's clock).
    // The rare look is a safety net only.
    public static readonly TimeSpan IdleStepInterval = TimeSpan.FromSeconds(5);

    private double lastInput = double.NegativeInfinity;
    private double now;
    private bool lastFrameDrew;
    private int displayRefreshRate;

    /// <summary>The display's refresh rate when the backend knows it, else 0; frames never come faster.</summary>
    public int DisplayRefreshRate
    {
        get => displayRefreshRate;
        set => displayRefreshRate = Math.Max(0, value);
    }

    /// <summary>True once a frame drew nothing and no input came for <see cref="IdleAfter"/>.</summary>
    public bool IsIdle => !lastFrameDrew && now - lastInput > IdleAfter.TotalSeconds;

    /// <summary>
    /// Notes one frame at <paramref name="time"/> real seconds: whether it drew (or left work for the
    /// next frame) and whether the player's input came in it.
    /// </summary>
    public void Record(double time, bool drew, bool input)
    {
        now = time;
        lastFrameDrew = drew;
        if (input)
        {
            lastInput = time;
        }
    }

    /// <summary>
    /// How long to wait after the frame just recorded, for a loop aiming at <paramref name="targetFrameRate"/>,
    /// when something falls due <paramref name="dueIn"/> from now (null: nothing does).
    /// </summary>
    public TimeSpan NextWait(int targetFrameRate, TimeSpan? dueIn = null)
    {
        if (IsIdle)
        {
            return dueIn is { } due && due < IdleStepInterval ? (due > TimeSpan.Zero ? due : TimeSpan.Zero) : IdleStepInterval;
        }

        var rate = Math.Max(1, targetFrameRate);
        if (displayRefreshRate > 0)
        {
            rate = Math.Min(rate, displayRefreshRate);
        }

        return TimeSpan.FromSeconds(1.0 / rate);
    }
}
