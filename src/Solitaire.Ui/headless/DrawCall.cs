using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Headless;

/// <summary>One recorded drawing call of <see cref="HeadlessBackend"/>.</summary>
public sealed record DrawCall(DrawCallKind Kind, Rect Rectangle, UiColor Color, string? Text = null, Texture? Texture = null, Rect Source = default)
{
    public Vector2 Position => new(Rectangle.X, Rectangle.Y);
}
