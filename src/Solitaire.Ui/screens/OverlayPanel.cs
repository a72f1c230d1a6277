using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// A framed panel of a game screen over its board (the end-of-game panel, the keys' help, the ranked
/// match's result): it takes the pointer, so nothing under it is played through it.
/// </summary>
internal static class OverlayPanel
{
    /// <summary>The colour of a panel's title.</summary>
    public static readonly UiColor TitleColor = new(255, 228, 120);

    /// <summary>Adds the panel to the canvas, placed by <paramref name="anchor"/> with its offset and size.</summary>
    public static Panel Add(Canvas canvas, string name, UiColor fill, Anchor anchor, float x, float y, float width, float height)
    {
        var panel = canvas.Add(new Panel(name, fill) { OutlineColor = UiTheme.Accent, CornerRadius = 18 });
        panel.Place(anchor, x, y, width, height);
        panel.BlocksPointer = true;
        return panel;
    }

    /// <summary>Adds a centred title to the panel, in <see cref="TitleColor"/>.</summary>
    public static TextLabel AddTitle(Panel panel, string name, string text, float fontSize) =>
        panel.Add(new TextLabel(name, text) { FontSize = fontSize, Color = TitleColor, Alignment = TextAlignment.Center });
}
