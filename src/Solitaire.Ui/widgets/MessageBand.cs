using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// A message that pops up over a board on a dark band of its own, so it reads over white cards as well
/// as the felt. The band starts invisible and lets the pointer pass; <see cref="AnimationClip.PopUpMessage"/>
/// on the band shows it.
/// </summary>
public static class MessageBand
{
    private static readonly UiColor BandColor = new(8, 30, 16, 215);
    private static readonly UiColor TextColor = new(255, 228, 120);

    /// <summary>
    /// Adds the band to <paramref name="parent"/>, <paramref name="width"/> wide and centred
    /// <paramref name="centerOffset"/> pixels right of the middle, a little above it, with its label.
    /// </summary>
    public static (Panel Band, TextLabel Label) Add(Widget parent, string bandName, string labelName, float centerOffset, float width, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var band = parent.Add(new Panel(bandName, BandColor) { OutlineColor = UiTheme.Accent, CornerRadius = 16 });
        // Room for two lines: a hint or an award's title may wrap, in German more often than in English.
        band.Place(Anchor.Center, centerOffset, -40, width, 104);
        band.BlocksPointer = false;
        band.Alpha = 0f;
        var label = band.Add(new TextLabel(labelName, "")
        {
            FontSize = fontSize,
            Color = TextColor,
            Alignment = TextAlignment.Center,
            ShrinkToFit = true,
        });
        label.Stretch(12, 6, 12, 6);
        label.BlocksPointer = false;
        return (band, label);
    }
}
