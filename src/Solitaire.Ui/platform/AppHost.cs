using System.Diagnostics;
using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Platform;

/// <summary>
/// The frame loop and everything that outlives a screen: time, input, the device, settings, resources,
/// the registry of named screens and the objects kept across screen changes. One <see cref="Step"/> is
/// one frame: input, screen and behaviour updates, tasks, movement, and a redraw only when something
/// visible changed. Everything here runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed partial class AppHost
{
    private readonly Dictionary<string, Func<Screen>> screens = new(StringComparer.Ordinal);
    private readonly List<Node> survivors = [];
    private readonly List<Behaviour> frameBehaviours = [];
    private readonly List<Widget> canvases = [];
    private readonly List<Widget> overlays = [];
    private readonly PointerRouter router = new();
    private readonly FrameRecorder recorder = new();
    private readonly List<IRedrawnPart> changedParts = [];
    private readonly Action wake;
    private long invalidations;
    private long laidOutAt = -1;
    private string? pendingScreen;
    private bool needsRedraw = true;
    private double stepWantedAt = double.PositiveInfinity;
    private Vector2? lastPointer;
    private int laidOutWidth = -1;
    private int laidOutHeight = -1;
    private ScreenOrientation laidOutOrientation;

    public AppHost(IBackend backend, AppHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(options);
        Backend = backend;
        Directory.CreateDirectory(options.DataFolder);
        Device = new Device(this, options.DataFolder, options.VersionText);
        Settings = new SettingsStore(options.DataFolder);
        Resources = new ResourceStore(options.ResourceFolder, backend);
        wake = Wake;
        Tasks = new FrameTaskRunner(Time.GameTime) { WorkPosted = wake };
    }

    public IBackend Backend { get; }

    public FrameClock Time { get; } = new();

    /// <summary>Decides how long the loop waits between frames; nothing else sets the pace.</summary>
    public FramePacer Pacer { get; } = new();

    public Input Input { get; } = new();

    public Device Device { get; }

    public SettingsStore Settings { get; }

    public ResourceStore Resources { get; }

    /// <summary>The screen shown now, or null before the first one opened.</summary>
    public Screen? CurrentScreen { get; private set; }

    public string? CurrentScreenName => CurrentScreen?.Name;

    /// <summary>The name of the screen shown before the current one, or null for the first screen.</summary>
    public string? PreviousScreenName { get; private set; }

    /// <summary>Objects kept across screen changes, in the order they were kept.</summary>
    public IReadOnlyList<Node> Survivors => survivors;

    /// <summary>Raised with the screen's name after it was built and before its opening work.</summary>
    public event Action<string>? ScreenLoaded;

    /// <summary>Raised once when the application quits, before the window closes.</summary>
    public event Action? Quitting;

    public bool IsQuitRequested { get; private set; }

    /// <summary>How many frames were drawn; frames without a change draw nothing.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The widget holding the keyboard, or null.</summary>
    public Widget? FocusedWidget => router.Focused;

    /// <summary>
    /// The task runner of the objects kept across screens (the app shell); it lives as long as the host.
    /// A screen's own tasks belong on <see cref="Screen.Tasks"/>.
    /// </summary>
    public FrameTaskRunner Tasks { get; }

    public void RegisterScreen(string name, Func<Screen> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        screens[name] = create;
    }

    public bool HasScreen(string name) => screens.ContainsKey(name);

    /// <summary>Asks for a screen; it replaces the current one at the start of the next frame.</summary>
    public void OpenScreen(string name)
    {
        if (!screens.ContainsKey(name))
        {
            DiagnosticLog.Error($"Screen '{name}' does not exist.");
            return;
        }

        pendingScreen = name;

        // The change happens in the next frame; opened from a task's continuation, that frame must not wait for input.
        Wake();
    }

    /// <summary>Keeps a node (and its subtree) alive across screen changes; its behaviours go on running.</summary>
    public void KeepAcrossScreens(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (survivors.Contains(node))
        {
            return;
        }

        // Owned by the host before it leaves its parent, so its behaviours see no disable and enable.
        node.AttachTo(this);
        node.SetParent(null);
        survivors.Add(node);
    }

    /// <summary>Asks for a redraw in this frame.</summary>
    public void Invalidate()
    {
        needsRedraw = true;
        invalidations++;
    }

    /// <summary>
    /// Asks for a redraw of <paramref name="part"/> alone in this frame; when nothing else changes, the
    /// frame draws only the part's rectangle, without going over the whole screen again.
    /// </summary>
    public void InvalidatePart(IRedrawnPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (!changedParts.Contains(part))
        {
            changedParts.Add(part);
        }
    }

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> of real time, for something shown that changes
    /// by the clock (a timer's next second): a still screen's loop would otherwise look in later.
    /// </summary>
    public void StepWithin(double seconds)
    {
        if (double.IsFinite(seconds))
        {
            stepWantedAt = Math.Min(stepWantedAt, Time.UnscaledTime + Math.Max(0, seconds));
        }
    }

    /// <summary>Real seconds until a timed wait or a frame asked for with <see cref="StepWithin"/> falls due, or null when nothing does.</summary>
    public TimeSpan? NextDue()
    {
        var seconds = stepWantedAt - Time.UnscaledTime;
        if (Time.GameTime.NextDueTime is { } due && Time.TimeScale > 0)
        {
            seconds = Math.Min(seconds, (due - Time.Time) / Time.TimeScale);
        }

        return double.IsFinite(seconds) ? TimeSpan.FromSeconds(Math.Max(0, seconds)) : null;
    }

    /// <summary>Asks for a redraw of the whole window, as after a change the drawing calls do not show (a picture's pixels).</summary>
    public void InvalidateWhole()
    {
        needsRedraw = true;
        recorder.Reset();
    }

    /// <summary>How many layout passes ran: one in a drawn frame, unless something changed after the frame's first.</summary>
    public long LayoutPasses { get; private set; }

    /// <summary>How many drawn frames redrew only the part that changed.</summary>
    public long PartialFrames { get; private set; }

    public bool NeedsRedraw => needsRedraw || changedParts.Count > 0;

    /// <summary>How many drawn frames redrew only parts asked for with <see cref="InvalidatePart"/>, without recording the screen again.</summary>
    public long PartRedraws { get; private set; }

    /// <summary>
    /// Wakes the frame loop from its sleep between frames, from any thread: for work that arrives from
    /// elsewhere and that the next frame shows (tasks' continuations wake it by themselves).
    /// </summary>
    public void Wake() => Backend.Wake();

    /// <summary>Asks the loop to end after this frame; <see cref="Quitting"/> runs once.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        Guard("Quitting", () => Quitting?.Invoke());
    }

    /// <summary>Closes the current screen and the host's tasks; the desktop program calls it when the loop ends.</summary>
    public void Shutdown()
    {
        Quit();
        if (CurrentScreen is { } screen)
        {
            Guard(screen.Name + ".Close", screen.RunClose);
            screen.IsOpen = false;
            screen.Tasks.Dispose();
        }

        Tasks.Dispose();
    }

    /// <summary>
    /// Runs one frame after <paramref name="realSeconds"/> of real time, of which the loop chose to
    /// sleep <paramref name="slept"/> (a still screen's wait, which game time follows in full); true when it drew.
    /// </summary>
    public bool Step(double realSeconds, double slept = 0)
    {
        if (pendingScreen is { } next)
        {
            pendingScreen = null;
            SwitchTo(next);
        }

        Time.Advance(realSeconds, slept);
        if (stepWantedAt <= Time.UnscaledTime)
        {
            stepWantedAt = double.PositiveInfinity;
        }

        var frame = Backend.PollInput();
        var input = HasInput(frame);
        Input.Apply(frame);
        if (frame.WindowChanged)
        {
            InvalidateWhole();
        }

        LayoutIfNeeded();
        CollectCanvases();
        try
        {
            router.Route(Input, canvases, CurrentScreen?.Stage);
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception("Input", exception);
        }

        if (CurrentScreen is { } screen)
        {
            RunGuarded(screen, ScreenPhase.Update);
        }

        CollectBehaviours();
        RunBehaviours(late: false);
        try
        {
            Tasks.RunFrame();
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception("Tasks", exception);
        }

        if (CurrentScreen is { } shown)
        {
            RunGuarded(shown, ScreenPhase.Tasks);
        }

        RunBehaviours(late: true);

        // Continuations queued for the next frame (a task that yielded) keep the pace up as a drawn frame does.
        var queued = Tasks.HasQueuedWork || (CurrentScreen?.Tasks.HasQueuedWork ?? false);
        if (!needsRedraw && !LayoutChanged())
        {
            if (changedParts.Count == 0)
            {
                Pacer.Record(Time.UnscaledTime, drew: queued, input);
                return false;
            }

            // A part that changed alone is drawn again without the rest of the screen.
            // No animation follows such a frame: the pacer goes on waiting as after a still frame.
            if (RedrawParts())
            {
                Pacer.Record(Time.UnscaledTime, drew: queued, input);
                return true;
            }
        }

        Draw();
        Pacer.Record(Time.UnscaledTime, drew: true, input);
        return true;
    }

    // The player's hand in this frame: a button, key, wheel or text, a held button, or the pointer moved.
    private bool HasInput(InputFrame frame)
    {
        var moved = frame.PointerPosition != lastPointer;
        lastPointer = frame.PointerPosition;
        return moved || frame.PointerPressed || frame.PointerReleased || frame.PointerHeld || frame.WheelDelta != 0
            || frame.KeysPressed.Count > 0 || frame.Text.Length > 0 || frame.WindowChanged;
    }

    /// <summary>
    /// Runs frames until the application quits or the window closes, paced by <see cref="Pacer"/>:
    /// at the target frame rate while anything changes, rarely once the screen is still. Between frames
    /// the thread sleeps, and input wakes it.
    /// </summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;

        // The loop's own sleep between frames counts in full: only a stall beyond it is capped.
        var slept = 0.0;
        while (!IsQuitRequested && !Backend.CloseRequested)
        {
            var now = clock.Elapsed.TotalSeconds;
            Step(now - last, slept);
            last = now;
            var frameLength = Pacer.NextWait(Time.TargetFrameRate, NextDue()).TotalSeconds;
            var remaining = frameLength - (clock.Elapsed.TotalSeconds - now);
            slept = 0;
            if (remaining > 0.0005)
            {
                Backend.WaitForInput(TimeSpan.FromSeconds(remaining));
                slept = remaining;
            }
        }

        Quit();
    }

    private void SwitchTo(string name)
    {
        PreviousScreenName = CurrentScreen?.Name;
        if (CurrentScreen is { } old)
        {
            Guard(old.Name + ".Close", old.RunClose);
            old.IsOpen = false;
            old.Tasks.Dispose();
            old.Canvas.Destroy();
            old.Stage.Root.Destroy();
            router.Reset();
        }

        var screen = screens[name]();
        screen.Name = name;
        screen.Host = this;
        screen.Tasks = new FrameTaskRunner(Time.GameTime) { WorkPosted = wake };
        CurrentScreen = screen;
        screen.Canvas.AttachTo(this);
        screen.Stage.Root.AttachTo(this);
        Guard(name + ".Build", screen.RunBuild);
        Guard("ScreenLoaded", () => ScreenLoaded?.Invoke(name));
        screen.IsOpen = true;
        Guard(name + ".Open", screen.RunOpen);
        needsRedraw = true;
    }

    private bool LayoutChanged() =>
        laidOutWidth != Backend.RenderWidth || laidOutHeight != Backend.RenderHeight || laidOutOrientation != Device.Orientation;

    private void LayoutIfNeeded()
    {
        if (needsRedraw || LayoutChanged())
        {
            Layout();
        }
    }

    private void Layout()
    {
        LayoutPasses++;
        laidOutWidth = Backend.RenderWidth;
        laidOutHeight = Backend.RenderHeight;
        laidOutOrientation = Device.Orientation;
        if (CurrentScreen is { } screen)
        {
            screen.Canvas.Orientation = Device.Orientation;
            screen.Canvas.LayoutFor(laidOutWidth, laidOutHeight);
            screen.Stage.Camera.Viewport = screen.Canvas.Area;
        }

        foreach (var survivor in survivors)
        {
            if (survivor is Widget widget && widget.Active)
            {
                widget.Layout(new Rect(0, 0, laidOutWidth, laidOutHeight), CurrentScreen?.Canvas.ScaleFactor ?? 1f, 1f);
            }
        }

        laidOutAt = invalidations;
    }

    private void CollectCanvases()
    {
        canvases.Clear();
        if (CurrentScreen is { } screen)
        {
            canvases.Add(screen.Canvas);
        }

        foreach (var survivor in survivors)
        {
            if (survivor is Widget widget)
            {
                canvases.Add(widget);
            }
        }
    }

    private void CollectBehaviours()
    {
        frameBehaviours.Clear();
        foreach (var survivor in survivors)
        {
            CollectBehaviours(survivor);
        }

        if (CurrentScreen is { } screen)
        {
            CollectBehaviours(screen.Stage.Root);
            CollectBehaviours(screen.Canvas);
        }
    }

    private void CollectBehaviours(Node node)
    {
        if (!node.Active || node.IsDestroyed)
        {
            return;
        }

        frameBehaviours.AddRange(node.Behaviours);
        var children = node.Children;
        for (var index = 0; index < children.Count; index++)
        {
            CollectBehaviours(children[index]);
        }
    }

    private enum ScreenPhase
    {
        Update,
        Tasks,
    }

    // The per-frame calls are guarded without a closure or a name built per frame: a still screen's frame
    // allocates nothing, and the name of what failed is made only when something did.
    private static void RunGuarded(Screen screen, ScreenPhase phase)
    {
        try
        {
            if (phase == ScreenPhase.Update)
            {
                screen.RunUpdate();
            }
            else
            {
                screen.Tasks.RunFrame();
            }
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception(screen.Name + (phase == ScreenPhase.Update ? ".Update" : " tasks"), exception);
        }
    }

    private void RunBehaviours(bool late)
    {
        for (var index = 0; index < frameBehaviours.Count; index++)
        {
            var behaviour = frameBehaviours[index];
            if (!behaviour.Node.IsLive)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    behaviour.RunLateUpdate();
                }
                else
                {
                    behaviour.RunUpdate();
                }
            }
            catch (Exception exception)
            {
                DiagnosticLog.Exception(behaviour.GetType().Name + (late ? ".LateUpdate" : ".Update"), exception);
            }
        }
    }

    private static void Guard(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            // A faulty screen script must not stop the frame loop; the log shows what went wrong.
            DiagnosticLog.Exception(where, exception);
        }
    }
}
