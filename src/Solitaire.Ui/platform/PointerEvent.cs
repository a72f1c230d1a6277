using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>
/// A pointer press, drag or release as a widget or a stage handler receives it: positions in screen
/// pixels, and the object that was under the pointer when it was pressed (null when there was none).
/// </summary>
public sealed record PointerEvent(Vector2 Position, Vector2 PressPosition, Node? PressedObject);
