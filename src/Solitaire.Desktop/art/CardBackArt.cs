/*
 * Draws one card back as an image the size of a card face, so it fits the same cell of the card
 * sheet. The public Draw picks a colour set and the private one paints in layers: blank card,
 * coloured panel, clipped lattice with diamonds, then margin, frames and medallion over the
 * pattern. The order matters, because the later layers hide the pattern's loose ends.
 */
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// The card backs: a deep lattice with a medallion of the four suits, inside a white margin, in blue (the
/// sheet's own back), red or green.
/// </summary>
internal static class CardBackArt
{
    private const float Margin = 15;
    /// <summary>
    /// Horizontal distance between parallel lattice lines. The line loop and the diamond loops must
    /// both step by it, or the diamonds would leave the crossings.
    /// </summary>
    private const float Spacing = 26;
    private const float EdgeInset = CardArt.EdgeWidth;
    private static readonly Color White = new(255, 255, 255, 255);

    // Deep, lattice and light colour of each back, in the order of the settings screen.
    private static readonly (Color Deep, Color Lattice, Color Light)[] Palettes =
    [
        (new(22, 52, 128, 255), new(64, 108, 196, 255), new(214, 226, 250, 255)),
        (new(128, 24, 32, 255), new(196, 72, 76, 255), new(250, 220, 214, 255)),
        (new(18, 92, 52, 255), new(60, 150, 96, 255), new(212, 240, 220, 255)),
    ];

    /// <summary>How many backs there are.</summary>
    public static int Count => Palettes.Length;

    /// <summary>
    /// An index out of range is clamped, not rejected: -1 gives the blue back and 7 the green one.
    /// The caller owns the image and must unload it.
    /// </summary>
    public static Image Draw(int back = 0)
    {
        var (deep, lattice, light) = Palettes[Math.Clamp(back, 0, Palettes.Length - 1)];
        return Draw(deep, lattice, light);
    }

    private static Image Draw(Color deepColor, Color latticeColor, Color lightColor)
    {
        const float width = CardArt.Width;
        const float height = CardArt.Height;
        using var canvas = new ArtCanvas(CardArt.Width, CardArt.Height, 4, CardPalette.Transparent);
        CardArt.DrawBlank(canvas);
        var panel = new VectorPath().RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12);
        canvas.Fill(panel, deepColor);

        // The clip is a plain rectangle, so the pattern still spills into the panel's rounded
        // corners; the margin painted later covers that.
        canvas.Clip = new Rectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin));
        var lattice = new VectorPath();
        // Each offset starts two diagonals at the top edge, one to each side. Starting a card
        // height to the left and ending one to the right lets slanted lines reach the lower
        // corners as well.
        for (var offset = -height; offset < width + height; offset += Spacing)
        {
            lattice.MoveTo(offset, 0).LineTo(offset + height, height);
            lattice.MoveTo(offset, 0).LineTo(offset - height, height);
            lattice.Close();
        }

        canvas.Stroke(lattice, 2.6f, latticeColor, closed: false);
        for (var rising = -height; rising < width + height; rising += Spacing)
        {
            for (var falling = -height; falling < width + height; falling += Spacing)
            {
                // Solves x - y = rising and x + y = falling for the point where two lines meet.
                // For 16 and 120 that is (68, 52). Crossings off the card are skipped.
                var crossX = (rising + falling) / 2;
                var crossY = (falling - rising) / 2;
                if (crossX > 0 && crossX < width && crossY > 0 && crossY < height)
                {
                    canvas.Fill(SuitShapes.Place('D', crossX, crossY, 9), lightColor);
                }
            }
        }

        // Needed before the margin, which lies outside the clipped area.
        canvas.ResetClip();

        // The margin is drawn again over the pattern's ends, then two fine frames inside it.
        var margin = new VectorPath()
            .RoundedRectangle(EdgeInset, EdgeInset, width - (2 * EdgeInset), height - (2 * EdgeInset), CardArt.CornerRadius - EdgeInset)
            .RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12);
        // Even-odd fills only the ring between the outlines, 12.5 pixels wide, and leaves the grey
        // card edge and the panel untouched.
        canvas.Fill(margin, White, FillRule.EvenOdd);
        canvas.Stroke(new VectorPath().RoundedRectangle(Margin + 7, Margin + 7, width - (2 * Margin) - 14, height - (2 * Margin) - 14, 8), 3, lightColor);
        canvas.Stroke(new VectorPath().RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12), 2, deepColor);

        var centerX = width / 2;
        var centerY = height / 2;
        canvas.Fill(new VectorPath().Ellipse(centerX, centerY, 78, 100), lightColor);
        // Six pixels smaller than the ellipse below it, which remains visible as a light rim.
        canvas.Fill(new VectorPath().Ellipse(centerX, centerY, 72, 94), deepColor);
        canvas.Stroke(new VectorPath().Ellipse(centerX, centerY, 64, 86), 1.6f, lightColor);
        canvas.Fill(SuitShapes.Place('S', centerX, centerY - 42, 40), White);
        canvas.Fill(SuitShapes.Place('H', centerX + 32, centerY, 40), White);
        canvas.Fill(SuitShapes.Place('C', centerX, centerY + 42, 40), White);
        canvas.Fill(SuitShapes.Place('D', centerX - 32, centerY, 40), White);
        return canvas.Finish();
    }

}
