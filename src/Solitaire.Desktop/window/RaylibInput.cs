using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Solitaire.Ui.Platform;
using UiKey = Solitaire.Ui.Platform.Key;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The window's input: keys, text, the wheel and the left button latched between frames (from the X
/// button log where there is one, so a brisk click's two halves are both seen), and the wait between
/// frames that a button, key or wake ends early.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, UiKey Ui)[] Keys =
    [
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Tab, UiKey.Tab),
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.PageUp, UiKey.PageUp), (KeyboardKey.PageDown, UiKey.PageDown),
        (KeyboardKey.Space, UiKey.Space), (KeyboardKey.F1, UiKey.F1), (KeyboardKey.F2, UiKey.F2), (KeyboardKey.F3, UiKey.F3),
        (KeyboardKey.F4, UiKey.F4), (KeyboardKey.F5, UiKey.F5), (KeyboardKey.F6, UiKey.F6), (KeyboardKey.F7, UiKey.F7),
        (KeyboardKey.F8, UiKey.F8), (KeyboardKey.F9, UiKey.F9), (KeyboardKey.F10, UiKey.F10), (KeyboardKey.F11, UiKey.F11), (KeyboardKey.F12, UiKey.F12),
        (KeyboardKey.D, UiKey.D), (KeyboardKey.H, UiKey.H), (KeyboardKey.N, UiKey.N), (KeyboardKey.Y, UiKey.Y), (KeyboardKey.Z, UiKey.Z),
    ];

    private readonly X11ExposureWatcher? exposures;
    private readonly X11EventWait? eventWait;

    // Without the X connection's wait, a wake sets this event, which the timer's looks sleep on.
    private readonly ManualResetEventSlim wakeEvent = new(false);

    // Without a way to sleep on the window's connection, a still screen's wait looks at the window's
    // events ten times a second: a click is answered within a tenth of a second.
    private static readonly TimeSpan InputLookInterval = TimeSpan.FromMilliseconds(100);

    // A press and its release that both arrive between two looks cancel out in the button state, so the
    // click is lost. While the player is at the window (the pointer over it, and it moved or a button or
    // key came within the last seconds) the timer's looks come often enough to see a brisk click's two
    // halves apart; a window left alone goes back to ten a second.
    private static readonly TimeSpan PointerInsideLookInterval = TimeSpan.FromMilliseconds(25);
    private static readonly TimeSpan PlayerAtWindowFor = TimeSpan.FromSeconds(8);
    private readonly Stopwatch sinceInput = Stopwatch.StartNew();
    private Vector2 lastPointer;

    private readonly List<UiKey> keysPressed = [];
    private readonly System.Text.StringBuilder latchedText = new();
    private KeyModifiers latchedModifiers;
    private InputFrame? lastFrame;
    private bool latchedPressed;

    // The left button's state as the frames saw it: with the button log, a press that comes after a
    // release in the same poll is kept for the next frame, where the window library already shows it up.
    private bool leftHeld;
    private bool latchedReleased;
    private bool latchedResize;
    private bool lastShown = true;
    private bool closeLatched;
    private float latchedWheel;
    private bool polledByDraw;

    public RaylibInput()
    {
        exposures = X11ExposureWatcher.Open();
        eventWait = X11EventWait.ForCurrentContext(exposures?.Connection);
    }

    /// <summary>
    /// False while the window is not on the screen: iconified (the window manager's WM_STATE, which the
    /// window library follows) or unmapped (how a window manager takes a window off the screen, whatever
    /// it calls it).
    /// </summary>
    public bool IsShown => !Raylib.IsWindowMinimized() && (exposures?.IsMapped ?? true);

    /// <summary>
    /// True once the window's close button was pressed. Raylib clears its flag at the next event poll,
    /// and the wait between frames polls many times, so the request is kept here.
    /// </summary>
    public bool CloseRequested => closeLatched |= Raylib.WindowShouldClose();

    /// <summary>True when, since the last frame, the window was resized or its picture must be drawn again.</summary>
    public bool Resized => latchedResize;

    /// <summary>Takes the events of the window since the last frame into the latches.</summary>
    public void Poll()
    {
        // EndDrawing already polled the events of a frame that drew; polling twice would lose presses.
        if (!polledByDraw)
        {
            PollEvents();
        }

        polledByDraw = false;
        Gather();
    }

    /// <summary>The drawn frame's buffer swap polled the window's events; the next frame takes those.</summary>
    public void DrawPolled() => polledByDraw = true;

    /// <summary>
    /// The frame of what was latched, with the pointer at <paramref name="pointer"/> in the render
    /// target's pixels; the latches start again empty.
    /// </summary>
    public InputFrame TakeFrame(Vector2 pointer, bool windowChanged)
    {
        var held = leftHeld;

        // A frame like the last one (no button, key, wheel or text, the pointer where it was) is the last
        // one again: a still screen's frame makes no new object.
        var frame = lastFrame;
        if (frame is null || keysPressed.Count > 0 || latchedText.Length > 0 || latchedPressed || latchedReleased
            || latchedWheel != 0 || windowChanged || frame.PointerPressed || frame.PointerReleased || frame.WheelDelta != 0
            || frame.KeysPressed.Count > 0 || frame.Text.Length > 0 || frame.WindowChanged
            || frame.PointerPosition != pointer || frame.PointerHeld != held)
        {
            frame = new InputFrame
            {
                PointerPosition = pointer,
                PointerHeld = held,
                PointerPressed = latchedPressed,
                PointerReleased = latchedReleased,
                WheelDelta = latchedWheel,
                KeysPressed = keysPressed.Count > 0 ? [.. keysPressed] : [],
                Modifiers = keysPressed.Count > 0 ? latchedModifiers : KeyModifiers.None,
                Text = latchedText.Length > 0 ? latchedText.ToString() : "",
                WindowChanged = windowChanged,
            };
            lastFrame = frame;
        }

        keysPressed.Clear();
        latchedModifiers = KeyModifiers.None;
        latchedText.Clear();
        latchedPressed = false;
        latchedReleased = false;
        latchedResize = false;
        latchedWheel = 0;
        return frame;
    }

    /// <summary>
    /// Sleeps until the next frame is due or a button, key or wheel arrives, whichever comes first. On
    /// X11 the sleep is on the window's connection, so an event wakes it at once and a still window
    /// costs nothing; elsewhere the input is looked at every tenth of a second (every 25 ms while the
    /// player is at the window). A click that starts and ends within one wait is kept for the next frame
    /// instead of being lost, and the frame that answers it runs at once. Pointer movement wakes only a
    /// long wait (a still screen's): within the frame rate a moving pointer waits for the due frame, so
    /// a held card is drawn no more often than the frame rate.
    /// </summary>
    public void Wake()
    {
        if (eventWait is { } wait)
        {
            wait.Wake();
        }
        else
        {
            wakeEvent.Set();
        }
    }

    public void WaitForInput(TimeSpan longest)
    {
        var started = Stopwatch.GetTimestamp();

        // Input the drawn frame's poll brought (a click read during the buffer swap), or a press kept
        // back from the last frame, is answered at once rather than after the sleep.
        var drawBrought = polledByDraw && Gather();
        polledByDraw = false;
        if (drawBrought || (ButtonsLogged && X11ButtonLog.HasPending))
        {
            return;
        }

        var wakeOnMove = longest > InputLookInterval;
        var pointer = Raylib.GetMousePosition();
        if (eventWait is { } wait)
        {
            // The time left is read once per turn: read again after the test, a busy machine can make it
            // negative.
            for (var left = longest - Stopwatch.GetElapsedTime(started); left > TimeSpan.Zero; left = longest - Stopwatch.GetElapsedTime(started))
            {
                if (!wait.Wait(left))
                {
                    return;
                }

                var button = PollEvents();
                if (Gather() | button || wait.TakeWoken() || (wakeOnMove && Raylib.GetMousePosition() != pointer))
                {
                    return;
                }
            }

            return;
        }

        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            sinceInput.Restart();
        }

        var look = Raylib.IsCursorOnScreen() && sinceInput.Elapsed < PlayerAtWindowFor ? PointerInsideLookInterval : InputLookInterval;

        // A negative sleep other than -1 ms throws, so the time left is read once per turn.
        for (var left = longest - Stopwatch.GetElapsedTime(started); left > TimeSpan.Zero; left = longest - Stopwatch.GetElapsedTime(started))
        {
            var woken = wakeEvent.Wait(left < look ? left : look);
            if (woken)
            {
                wakeEvent.Reset();
            }

            Raylib.PollInputEvents();
            if (Gather() || woken || (wakeOnMove && Raylib.GetMousePosition() != pointer))
            {
                return;
            }
        }
    }

    // Raylib's poll; true when the left button went down or up among the events it read.
    private bool PollEvents()
    {
        Raylib.PollInputEvents();
        return ButtonsLogged && X11ButtonLog.HasPending;
    }

    private bool ButtonsLogged => eventWait is { LogsButtons: true };

    private static KeyModifiers HeldModifiers() =>
        (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? KeyModifiers.Shift : KeyModifiers.None);

    /// <summary>Takes the input events of the last poll into the latches; true when any of them wants a frame now.</summary>
    private bool Gather()
    {
        var keysBefore = keysPressed.Count;
        var textBefore = latchedText.Length;

        // The queue keeps a key that went down and up again between two polls; the key state would miss it.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach (var (raylibKey, uiKey) in Keys)
            {
                if (raylibKey == key)
                {
                    keysPressed.Add(uiKey);
                    latchedModifiers |= HeldModifiers();
                }
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            keysPressed.Add(UiKey.Backspace);
        }

        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            latchedText.Append(char.ConvertFromUtf32(codepoint));
        }

        bool button;
        if (ButtonsLogged)
        {
            button = X11ButtonLog.TakeInto(ref latchedPressed, ref latchedReleased, ref leftHeld);
        }
        else
        {
            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            latchedPressed |= pressed;
            latchedReleased |= released;
            leftHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
            button = pressed || released;
        }

        var wheel = Raylib.GetMouseWheelMove();
        var resized = Raylib.IsWindowResized() | (exposures?.Poll() ?? false);
        var shown = IsShown;
        var shownChanged = shown != lastShown;
        lastShown = shown;
        latchedWheel += wheel;
        latchedResize |= resized;
        var closing = Raylib.WindowShouldClose();
        closeLatched |= closing;

        var any = button || wheel != 0 || resized || shownChanged || closing || keysPressed.Count > keysBefore || latchedText.Length > textBefore;
        if (any)
        {
            sinceInput.Restart();
        }

        return any;
    }

    public void Dispose() => exposures?.Dispose();
}
