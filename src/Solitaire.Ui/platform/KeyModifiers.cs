namespace Solitaire.Ui.Platform;

/// <summary>The modifier keys held while the keys of a frame were pressed (Ctrl+Z, Shift+Ctrl+Z).</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
}
