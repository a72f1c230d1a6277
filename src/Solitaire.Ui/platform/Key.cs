namespace Solitaire.Ui.Platform;

/// <summary>The keys the layer reacts to; typed characters arrive separately as text.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Space,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,

    // Letter keys the game plays with; pressed with or without Ctrl (Ctrl+Z types no text).
    D,
    H,
    N,
    Y,
    Z,
}
