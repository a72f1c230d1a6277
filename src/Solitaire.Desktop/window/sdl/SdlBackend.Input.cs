using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Solitaire.Ui.Platform;
using UiKey = Solitaire.Ui.Platform.Key;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>The window's events taken into the input of the next frame.</summary>
internal sealed unsafe partial class SdlBackend
{
    private static readonly Dictionary<SDL_Keycode, UiKey> Keys = new (SDL_Keycode Sdl, UiKey Ui)[]
    {
        (SDL_Keycode.SDLK_ESCAPE, UiKey.Escape), (SDL_Keycode.SDLK_RETURN, UiKey.Enter), (SDL_Keycode.SDLK_KP_ENTER, UiKey.Enter), (SDL_Keycode.SDLK_BACKSPACE, UiKey.Backspace),
        (SDL_Keycode.SDLK_DELETE, UiKey.Delete), (SDL_Keycode.SDLK_TAB, UiKey.Tab), (SDL_Keycode.SDLK_LEFT, UiKey.Left), (SDL_Keycode.SDLK_RIGHT, UiKey.Right),
        (SDL_Keycode.SDLK_UP, UiKey.Up), (SDL_Keycode.SDLK_DOWN, UiKey.Down), (SDL_Keycode.SDLK_HOME, UiKey.Home), (SDL_Keycode.SDLK_END, UiKey.End),
        (SDL_Keycode.SDLK_PAGEUP, UiKey.PageUp), (SDL_Keycode.SDLK_PAGEDOWN, UiKey.PageDown), (SDL_Keycode.SDLK_SPACE, UiKey.Space), (SDL_Keycode.SDLK_F1, UiKey.F1),
        (SDL_Keycode.SDLK_F2, UiKey.F2), (SDL_Keycode.SDLK_F3, UiKey.F3), (SDL_Keycode.SDLK_F4, UiKey.F4), (SDL_Keycode.SDLK_F5, UiKey.F5),
        (SDL_Keycode.SDLK_F6, UiKey.F6), (SDL_Keycode.SDLK_F7, UiKey.F7), (SDL_Keycode.SDLK_F8, UiKey.F8), (SDL_Keycode.SDLK_F9, UiKey.F9),
        (SDL_Keycode.SDLK_F10, UiKey.F10), (SDL_Keycode.SDLK_F11, UiKey.F11), (SDL_Keycode.SDLK_F12, UiKey.F12), (SDL_Keycode.SDLK_D, UiKey.D),
        (SDL_Keycode.SDLK_H, UiKey.H), (SDL_Keycode.SDLK_N, UiKey.N), (SDL_Keycode.SDLK_Y, UiKey.Y), (SDL_Keycode.SDLK_Z, UiKey.Z),
    }.ToDictionary(pair => pair.Sdl, pair => pair.Ui);

    private readonly List<UiKey> keysPressed = [];
    private readonly System.Text.StringBuilder latchedText = new();
    private InputFrame? lastFrame;
    private bool latchedPressed;
    private bool latchedReleased;
    private bool latchedResize;
    private KeyModifiers latchedModifiers;
    private float latchedWheel;
    private bool buttonHeld;
    private Vector2 pointer;
    private int lastWindowWidth;
    private int lastWindowHeight;

    public InputFrame PollInput()
    {
        var moved = false;
        _ = Drain(ref moved);

        // A card back painted over the sheet changes what the same drawing calls show: the whole
        // window is drawn again, as after a resize, so no part of it keeps the old back.
        var repainted = PaintPendingCardBack();
        var (width, height) = (WindowWidth, WindowHeight);
        var windowChanged = repainted || latchedResize || width != lastWindowWidth || height != lastWindowHeight;
        (lastWindowWidth, lastWindowHeight) = (width, height);
        var position = ToTarget(pointer);

        // A frame like the last one (no button, key, wheel or text, the pointer where it was) is the last
        // one again: a still screen's frame makes no new object.
        var frame = lastFrame;
        if (frame is null || keysPressed.Count > 0 || latchedText.Length > 0 || latchedPressed || latchedReleased
            || latchedWheel != 0 || windowChanged || frame.PointerPressed || frame.PointerReleased || frame.WheelDelta != 0
            || frame.KeysPressed.Count > 0 || frame.Text.Length > 0 || frame.WindowChanged
            || frame.PointerPosition != position || frame.PointerHeld != buttonHeld)
        {
            frame = new InputFrame
            {
                PointerPosition = position,
                PointerHeld = buttonHeld,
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
        latchedText.Clear();
        latchedPressed = false;
        latchedReleased = false;
        latchedResize = false;
        latchedModifiers = KeyModifiers.None;
        latchedWheel = 0;
        return frame;
    }

    /// <summary>Takes one event into the latches; true when it wants a frame now. Pointer movement sets <paramref name="moved"/> alone.</summary>
    private bool Handle(in SDL_Event happened, ref bool moved)
    {
        if (happened.type == wakeEventType)
        {
            return true;
        }

        switch ((SDL_EventType)happened.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closeLatched = true;
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                pointer = new Vector2(happened.motion.x, happened.motion.y);
                moved = true;
                return false;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                return TakeButton(happened.button);
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var wheel = happened.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -happened.wheel.y : happened.wheel.y;
                latchedWheel += wheel;
                return wheel != 0;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                return TakeKey(happened.key);
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = Marshal.PtrToStringUTF8((IntPtr)happened.text.text);
                if (string.IsNullOrEmpty(text))
                {
                    return false;
                }

                latchedText.Append(text);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED
                or SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_SHOWN
                or SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                // The window system threw away or changed the picture: the next frame draws all of it.
                latchedResize = true;
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED or SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                // Answered at once, so the game's clock stops with the window.
                return true;
            default:
                return false;
        }
    }

    private bool TakeButton(in SDL_MouseButtonEvent button)
    {
        pointer = new Vector2(button.x, button.y);
        if (button.button != SDL3.SDL_BUTTON_LEFT)
        {
            return false;
        }

        // Both halves of a quick click are kept: the frame sees it pressed and released.
        if (button.down)
        {
            latchedPressed = true;
            buttonHeld = true;
        }
        else
        {
            latchedReleased = true;
            buttonHeld = false;
        }

        return true;
    }

    private bool TakeKey(in SDL_KeyboardEvent key)
    {
        // A held key's repeats count only for Backspace, which deletes on while held.
        if (!Keys.TryGetValue(key.key, out var uiKey) || (key.repeat && uiKey != UiKey.Backspace))
        {
            return false;
        }

        keysPressed.Add(uiKey);
        latchedModifiers |= ((key.mod & SDL_Keymod.SDL_KMOD_CTRL) != 0 ? KeyModifiers.Control : KeyModifiers.None)
            | ((key.mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0 ? KeyModifiers.Shift : KeyModifiers.None);
        return true;
    }

    // From the window's units to the render target's pixels, through the letterbox.
    private Vector2 ToTarget(Vector2 windowPoint)
    {
        var (logicalWidth, logicalHeight) = LogicalSize();
        var pixels = new Vector2(windowPoint.X * WindowWidth / logicalWidth, windowPoint.Y * WindowHeight / logicalHeight);
        var box = Letterbox();
        return new Vector2((pixels.X - box.X) * RenderWidth / box.Width, (pixels.Y - box.Y) * RenderHeight / box.Height);
    }

    /// <summary>Where the render target lies in the window, in the window's pixels; letterboxed when the shapes differ.</summary>
    private Rect Letterbox()
    {
        float width = WindowWidth;
        float height = WindowHeight;
        var scale = Math.Min(width / RenderWidth, height / RenderHeight);
        var shownWidth = RenderWidth * scale;
        var shownHeight = RenderHeight * scale;
        return new Rect((width - shownWidth) / 2f, (height - shownHeight) / 2f, shownWidth, shownHeight);
    }
}
