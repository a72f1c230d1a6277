namespace Solitaire.Ui.Headless;

public enum DrawCallKind
{
    Clear,
    Rectangle,
    RectangleOutline,
    Texture,
    Text,
    PushClip,
    PopClip,

    /// <summary>A kept layer drawn again instead of the calls that composed it.</summary>
    Layer,
}
