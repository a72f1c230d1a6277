/*
 * Draws a filled rectangle and then its outline over it, both with the same scaled corner radius
 * and faded by the draw alpha, and skips either one whose colour is fully transparent.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>A rectangle that groups widgets; with a visible background it also takes the presses on it.</summary>
public class Panel : Widget
{
    private UiColor background;
    private UiColor outline = UiColor.Transparent;

    public Panel(string name = "", UiColor? background = null)
        : base(name)
    {
        this.background = background ?? UiTheme.Panel;
        // Decided from the starting colour; the Background setter does not repeat this test, so a
        // caller that needs otherwise sets BlocksPointer itself.
        BlocksPointer = this.background.A > 0;
    }

    public UiColor Background
    {
        get => background;
        set => SetField(ref background, value);
    }

    public UiColor OutlineColor
    {
        get => outline;
        set => SetField(ref outline, value);
    }

    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    protected internal override void Draw(IRenderer renderer)
    {
        var radius = CornerRadius * PixelScale;
        if (background.A > 0)
        {
            renderer.DrawRectangle(ScreenRect, background.Faded(DrawAlpha), radius);
        }

        if (outline.A > 0)
        {
            // Two reference units thick but at least one pixel: a scale of 0.4 would give only
            // 0.8.
            renderer.DrawRectangleOutline(ScreenRect, Math.Max(1f, 2f * PixelScale), outline.Faded(DrawAlpha), radius);
        }
    }
}
