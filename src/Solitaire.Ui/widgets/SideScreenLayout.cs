using Solitaire.Ui.Localization;

namespace Solitaire.Ui.Widgets;

/// <summary>The shared frame of the small side screens: a backdrop, a centred sheet with a translated title, and buttons.</summary>
public static class SideScreenLayout
{
    /// <summary>Adds the backdrop and a sheet of 720 × 600 reference units, centred, with its title; returns the sheet.</summary>
    public static Panel AddSheet(Widget canvas, string titleKey, string title, float height = 600)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ScreenStyle.AddBackdrop(canvas);
        var sheet = canvas.Add(new Panel("Sheet", ScreenStyle.Card) { OutlineColor = ScreenStyle.Gold, CornerRadius = 16 });
        sheet.Place(Anchor.Center, 0, 0, 720, height);
        var label = ScreenStyle.AddTitle(sheet, title, 32, 640, 52);
        LocalizationHelper.Translate(label, titleKey);
        return sheet;
    }

    /// <summary>A button with a translated caption that runs <paramref name="action"/>.</summary>
    public static Button AddButton(Widget parent, string name, string captionKey, string caption, Action action, float fontSize = 28)
    {
        var button = ScreenStyle.AddButton(parent, name, caption, action, fontSize);
        LocalizationHelper.Translate(button.Label, captionKey);
        return button;
    }
}
