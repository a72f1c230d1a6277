using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>
/// What the backend saw of the input devices since the last poll. Press and release are reported as
/// events, so a click shorter than one frame is not lost.
/// </summary>
public sealed record InputFrame
{
    public static readonly InputFrame Idle = new();

    /// <summary>The pointer position in render-target pixels, or null when the backend has none to report.</summary>
    public Vector2? PointerPosition { get; init; }

    public bool PointerHeld { get; init; }

    public bool PointerPressed { get; init; }

    public bool PointerReleased { get; init; }

    /// <summary>Wheel movement in notches; positive away from the user (scrolls up).</summary>
    public float WheelDelta { get; init; }

    public IReadOnlyList<Key> KeysPressed { get; init; } = [];

    /// <summary>The modifiers held as the keys of <see cref="KeysPressed"/> went down.</summary>
    public KeyModifiers Modifiers { get; init; }

    /// <summary>Characters typed, in order.</summary>
    public string Text { get; init; } = "";

    /// <summary>True when the window was resized or exposed, or its pictures changed, and must be drawn again whole.</summary>
    public bool WindowChanged { get; init; }
}
