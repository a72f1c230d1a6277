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
}
