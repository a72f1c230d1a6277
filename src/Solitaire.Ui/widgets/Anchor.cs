namespace Solitaire.Ui.Widgets;

/// <summary>The point of the parent (and of the widget itself) that <see cref="Widget.Place"/> positions from.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}
