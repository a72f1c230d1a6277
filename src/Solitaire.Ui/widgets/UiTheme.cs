/*
 * Shared colours and sizes that widgets read while drawing, with opacity and pixel scale applied
 * by the widget itself.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>The default look of the widgets: a green table with cream controls.</summary>
public static class UiTheme
{
    public static readonly UiColor Text = new(30, 30, 30);
    public static readonly UiColor LightText = new(250, 248, 240);
    public static readonly UiColor Button = new(250, 244, 226);
    public static readonly UiColor ButtonHover = new(255, 252, 240);
    public static readonly UiColor ButtonPressed = new(222, 212, 186);
    public static readonly UiColor ButtonDisabled = new(170, 170, 160);
    public static readonly UiColor Outline = new(60, 50, 30, 160);
    public static readonly UiColor Panel = new(16, 70, 40, 235);
    public static readonly UiColor Field = new(255, 255, 255);
    public static readonly UiColor Accent = new(214, 160, 40);
    public const float FontSize = 28f;
    /// <summary>
    /// In reference units: WeeklyWinsChart multiplies it by PixelScale, so a scale of 2 gives 20
    /// pixels.
    /// </summary>
    public const float CornerRadius = 10f;
}
