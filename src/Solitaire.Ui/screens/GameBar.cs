using System.Globalization;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The bar down the left of a game screen (the game's and the ranked match's): its panel, "pnlMenu",
/// its buttons, and the level and draw count at its foot.
/// </summary>
internal sealed class GameBar
{
    public GameBar(Canvas canvas, float width)
    {
        Width = width;
        Panel = ScreenStyle.AddGameBar(canvas, width);
    }

    public Panel Panel { get; }

    public float Width { get; }

    /// <summary>
    /// Adds a button <paramref name="top"/> pixels down the bar, <paramref name="margin"/> pixels narrower
    /// than it, captioned in the player's language.
    /// </summary>
    public Button AddButton(string name, string key, string caption, float top, Action click, float fontSize, float margin, float height)
    {
        var button = SideScreenLayout.AddButton(Panel, name, key, caption, click, fontSize);
        button.Place(Anchor.Top, 0, top, Width - margin, height);
        return button;
    }

    /// <summary>Adds the label at the foot of the bar that names the level and the draw count.</summary>
    public TextLabel AddLevelLabel(bool shrinkToFit)
    {
        var label = Panel.Add(new TextLabel("txtLevel", "") { FontSize = 18, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true, ShrinkToFit = shrinkToFit });
        label.Place(Anchor.Bottom, 0, -10, Width - 12, 50);
        return label;
    }

    /// <summary>The level and the draw count in the player's language, on two lines ("Level 1102\nDraw 3").</summary>
    public static string LevelText(Device device, int level, int drawCount) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationHelper.TextOf(device, "Game.Level", "Level {0}"), level) + "\n"
        + string.Format(CultureInfo.InvariantCulture, LocalizationHelper.TextOf(device, "Game.Draw", "Draw {0}"), drawCount);
}
