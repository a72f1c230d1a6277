using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>The shared look of the menu, level, profile and achievements screens.</summary>
public static class ScreenStyle
{
    public static readonly UiColor Backdrop = new(14, 58, 34);
    public static readonly UiColor Card = new(10, 44, 26, 230);
    public static readonly UiColor Dialog = new(12, 52, 30);
    public static readonly UiColor Gold = new(226, 178, 60);
    public static readonly UiColor FaintText = new(196, 214, 200);
    public static readonly UiColor Overlay = new(0, 0, 0, 150);

    /// <summary>A full-screen backdrop, so a portrait column reads as one sheet in a landscape window.</summary>
    public static Panel AddBackdrop(Widget parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var backdrop = parent.Add(new Panel("Backdrop", Backdrop) { CornerRadius = 0 });
        backdrop.Stretch();
        return backdrop;
    }

    /// <summary>The game screens' bar down the left edge, <paramref name="width"/> pixels wide; it takes the pointer.</summary>
    public static Panel AddGameBar(Widget parent, float width)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var bar = parent.Add(new Panel("pnlMenu", new UiColor(10, 52, 28, 210)) { CornerRadius = 0 });
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(0, 1);
        bar.OffsetMin = Vector2.Zero;
        bar.OffsetMax = new Vector2(width, 0);
        bar.BlocksPointer = true;
        return bar;
    }

    public static TextLabel AddTitle(Widget parent, string text, float y, float width, float fontSize = 56)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var title = parent.Add(new TextLabel("Title", text) { FontSize = fontSize, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = false });
        title.Place(Anchor.Top, 0, y, width, MathF.Ceiling(fontSize * 1.25f));
        title.BlocksPointer = false;
        return title;
    }

    public static TextLabel AddLabel(Widget parent, string name, string text, float size, UiColor color, TextAlignment alignment = TextAlignment.Left)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return parent.Add(new TextLabel(name, text) { FontSize = size, Color = color, Alignment = alignment });
    }

    /// <summary>
    /// A font size at most <paramref name="largest"/> at which a line of text fits a width, from an average
    /// glyph of 0.56 of the size; player names are up to 32 characters long.
    /// </summary>
    public static float FittingFontSize(string? text, float width, float largest)
    {
        var length = Math.Max(1, text?.Length ?? 0);
        return Math.Min(largest, width / (length * 0.56f));
    }

    /// <summary>A button that runs <paramref name="action"/> on a click.</summary>
    public static Button AddButton(Widget parent, string name, string caption, Action action, float fontSize = UiTheme.FontSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(action);
        var button = parent.Add(new Button(name, caption));
        button.Label.FontSize = fontSize;
        button.Click += action;
        return button;
    }
}
