/*
 * Draw turns the stored sprite, colour and fill share into one renderer call, a tinted texture
 * when there is a sprite and a plain rectangle otherwise, and makes no call at zero fill.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// A sprite or a plain colour filling the rectangle. <see cref="FillAmount"/> (0 … 1) shows only that
/// share of it from the left, as a progress bar.
/// </summary>
public class Image : Widget
{
    private Sprite? sprite;
    private UiColor color = UiColor.White;
    private float fillAmount = 1f;

    public Image(string name = "", Sprite? sprite = null)
        : base(name)
    {
        this.sprite = sprite;
        BlocksPointer = true;
    }

    public Sprite? Sprite
    {
        get => sprite;
        set => SetField(ref sprite, value);
    }

    public UiColor Color
    {
        get => color;
        set => SetField(ref color, value);
    }

    public float FillAmount
    {
        get => fillAmount;
        // NaN would pass through Math.Clamp, so a share such as 0/0 becomes 0 here; infinity also
        // gives 0, not 1.
        set => SetField(ref fillAmount, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>
    /// Reaches only the plain rectangle; a sprite is drawn without it.
    /// </summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(IRenderer renderer)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        var destination = ScreenRect with { Width = ScreenRect.Width * fillAmount };
        var tint = color.Faded(DrawAlpha);
        if (sprite is null)
        {
            renderer.DrawRectangle(destination, tint, CornerRadius * PixelScale);
            return;
        }

        // The source is cut by the same share as the destination, so the sprite is uncovered, not
        // squeezed: at 0.25 a 200 wide sprite gives its left 50.
        var source = sprite.Source with { Width = sprite.Source.Width * fillAmount };
        renderer.DrawTexture(sprite.Texture, source, destination, tint);
    }
}
