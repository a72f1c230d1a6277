using Solitaire.Core.Tasks;

namespace Solitaire.Ui.Platform;

/// <summary>
/// The frame loop's time: the real time between frames, and the game time, which advances by the real
/// time multiplied by <see cref="TimeScale"/>. Animations and timed waits follow game time, so a time
/// scale of 0 freezes them.
/// </summary>
public sealed class FrameClock
{
    /// <summary>A stall (a breakpoint, a dragged window) must not make the game time jump.</summary>
    public const double MaximumFrameTime = 1.0 / 3.0;

    private int targetFrameRate = 30;

    /// <summary>The game clock that timed waits of tasks count.</summary>
    public GameTime GameTime { get; } = new();

    /// <summary>Game seconds of the last frame: real frame time times the time scale.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the last frame, capped at <see cref="MaximumFrameTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time => GameTime.Time;

    /// <summary>Real seconds since the host started.</summary>
    public double UnscaledTime => GameTime.UnscaledTime;

    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs: 1 normally, 0 stops animations and timed waits; a negative value counts as 0.</summary>
    public double TimeScale
    {
        get => GameTime.TimeScale;
        set => GameTime.TimeScale = double.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Frames per second the loop aims for while anything changes; at least 1. The host's <see cref="AppHost.Pacer"/> applies it.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = Math.Clamp(value, 1, 1000);
    }

    public bool VerticalSync { get; set; }

    /// <summary>
    /// Advances the clocks by a frame's real time, capped at <see cref="MaximumFrameTime"/> beyond the
    /// <paramref name="slept"/> seconds the loop chose to wait: a still screen that sleeps for seconds
    /// keeps its timed waits on real time, while a stall still does not make them jump. The frame's
    /// <see cref="DeltaTime"/>, which animations move by, stays capped at <see cref="MaximumFrameTime"/>.
    /// </summary>
    internal void Advance(double realSeconds, double slept = 0)
    {
        var longest = MaximumFrameTime + (double.IsFinite(slept) ? Math.Max(0, slept) : 0);
        var step = double.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0, longest) : 0;
        GameTime.Advance(step);

        // A frame's movement stays capped as before: an animation does not leap after a long sleep.
        UnscaledDeltaTime = (float)Math.Min(step, MaximumFrameTime);
        DeltaTime = (float)(UnscaledDeltaTime * GameTime.TimeScale);
        FrameCount++;
    }
}
