using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>The input of the current frame, as screen scripts and behaviours read it.</summary>
public sealed class Input
{
    private readonly HashSet<Key> keysPressed = [];
    private readonly List<Key> keyPresses = [];

    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public float WheelDelta { get; private set; }

    /// <summary>Characters typed in this frame.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed => IsKeyPressed(Key.Escape);

    /// <summary>True when any input arrived this frame; the frame-rate saver of a board watches it.</summary>
    public bool AnyActivity { get; private set; }

    public bool IsKeyPressed(Key key) => keysPressed.Contains(key);

    /// <summary>The modifiers held as this frame's keys went down.</summary>
    public KeyModifiers Modifiers { get; private set; }

    /// <summary>Whether the key went down in this frame with exactly these modifiers held (Ctrl+Z is not Shift+Ctrl+Z).</summary>
    public bool IsChordPressed(Key key, KeyModifiers modifiers) => Modifiers == modifiers && keysPressed.Contains(key);

    /// <summary>
    /// Every key press of this frame in the order they came, a key pressed twice listed twice: at a low
    /// frame rate one frame can hold several presses, and a cursor moved by them must see each.
    /// </summary>
    public IReadOnlyList<Key> KeyPresses => keyPresses;

    /// <summary>
    /// Takes a key press of this frame for the caller: true when it was pressed, and later readers of the
    /// frame no longer see it (a screen that uses Escape itself keeps it from the shell's back key).
    /// </summary>
    public bool TakeKeyPress(Key key)
    {
        keyPresses.RemoveAll(pressed => pressed == key);
        return keysPressed.Remove(key);
    }

    internal bool PointerMoved { get; private set; }

    internal void Apply(InputFrame frame)
    {
        var position = frame.PointerPosition ?? PointerPosition;
        PointerMoved = position != PointerPosition;
        PointerPosition = position;
        PointerHeld = frame.PointerHeld;
        PointerPressed = frame.PointerPressed;
        PointerReleased = frame.PointerReleased;
        WheelDelta = frame.WheelDelta;
        Text = frame.Text;
        Modifiers = frame.Modifiers;
        keysPressed.Clear();
        keyPresses.Clear();
        var keys = frame.KeysPressed;
        for (var index = 0; index < keys.Count; index++)
        {
            keysPressed.Add(keys[index]);
            keyPresses.Add(keys[index]);
        }

        AnyActivity = PointerMoved || PointerPressed || PointerReleased || WheelDelta != 0
            || keysPressed.Count > 0 || Text.Length > 0;
    }
}
