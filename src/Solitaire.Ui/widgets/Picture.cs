/*
 * Draws the full area of one texture, tinted by the colour and draw alpha, either fitted inside
 * the widget's rectangle or stretched over it, and draws nothing while there is no usable texture.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>A whole texture (a packaged or downloaded picture) drawn in the rectangle.</summary>
public class Picture : Widget
{
    private Texture? texture;
    private UiColor color = UiColor.White;

    public Picture(string name = "", Texture? texture = null)
        : base(name)
    {
        this.texture = texture;
        BlocksPointer = true;
    }

    public Texture? Texture
    {
        get => texture;
        set => SetField(ref texture, value);
    }

    public UiColor Color
    {
        get => color;
        set => SetField(ref color, value);
    }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    protected internal override void Draw(IRenderer renderer)
    {
        // The texture may be disposed while this widget still holds it, and a zero side would
        // divide by zero in the fit below.
        if (texture is null || texture.IsDisposed || texture.Width == 0 || texture.Height == 0)
        {
            return;
        }

        var destination = ScreenRect;
        if (PreserveAspect)
        {
            // The smaller ratio makes both sides fit: a 100 × 100 texture in a 300 × 200 rectangle
            // gives 3 and 2, so it is drawn 200 × 200 with 50 free at the left and right.
            var fit = Math.Min(ScreenRect.Width / texture.Width, ScreenRect.Height / texture.Height);
            var width = texture.Width * fit;
            var height = texture.Height * fit;
            destination = new Rect(
                ScreenRect.X + (ScreenRect.Width - width) / 2f, ScreenRect.Y + (ScreenRect.Height - height) / 2f, width, height);
        }

        renderer.DrawTexture(texture, new Rect(0, 0, texture.Width, texture.Height), destination, color.Faded(DrawAlpha));
    }
}
