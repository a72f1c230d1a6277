using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>The card back: a deep blue lattice with a medallion of the four suits, inside a white margin.</summary>
internal static class CardBackArt
{
    private const float Margin = 15;
    private const float Spacing = 26;
    private const float EdgeInset = CardArt.EdgeWidth;
    private static readonly Color Deep = new(22, 52, 128, 255);
    private static readonly Color Lattice = new(64, 108, 196, 255);
    private static readonly Color Light = new(214, 226, 250, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    public static Image Draw()
    {
        const float width = CardArt.Width;
        const float height = CardArt.Height;
        using var canvas = new ArtCanvas(CardArt.Width, CardArt.Height, 4, CardPalette.Transparent);
        CardArt.DrawBlank(canvas);
        var panel = new VectorPath().RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12);
        canvas.Fill(panel, Deep);

        canvas.Clip = new Rectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin));
        var lattice = new VectorPath();
        for (var offset = -height; offset < width + height; offset += Spacing)
        {
            lattice.MoveTo(offset, 0).LineTo(offset + height, height);
            lattice.MoveTo(offset, 0).LineTo(offset - height, height);
            lattice.Close();
        }

        canvas.Stroke(lattice, 2.6f, Lattice, closed: false);
        for (var rising = -height; rising < width + height; rising += Spacing)
        {
            for (var falling = -height; falling < width + height; falling += Spacing)
            {
                var crossX = (rising + falling) / 2;
                var crossY = (falling - rising) / 2;
                if (crossX > 0 && crossX < width && crossY > 0 && crossY < height)
                {
                    canvas.Fill(SuitShapes.Place('D', crossX, crossY, 9), Light);
                }
            }
        }

        canvas.ResetClip();

        // The margin is drawn again over the pattern's ends, then two fine frames inside it.
        var margin = new VectorPath()
            .RoundedRectangle(EdgeInset, EdgeInset, width - (2 * EdgeInset), height - (2 * EdgeInset), CardArt.CornerRadius - EdgeInset)
            .RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12);
        canvas.Fill(margin, White, FillRule.EvenOdd);
        canvas.Stroke(new VectorPath().RoundedRectangle(Margin + 7, Margin + 7, width - (2 * Margin) - 14, height - (2 * Margin) - 14, 8), 3, Light);
        canvas.Stroke(new VectorPath().RoundedRectangle(Margin, Margin, width - (2 * Margin), height - (2 * Margin), 12), 2, Deep);

        var centerX = width / 2;
        var centerY = height / 2;
        canvas.Fill(new VectorPath().Ellipse(centerX, centerY, 78, 100), Light);
        canvas.Fill(new VectorPath().Ellipse(centerX, centerY, 72, 94), Deep);
        canvas.Stroke(new VectorPath().Ellipse(centerX, centerY, 64, 86), 1.6f, Light);
        canvas.Fill(SuitShapes.Place('S', centerX, centerY - 42, 40), White);
        canvas.Fill(SuitShapes.Place('H', centerX + 32, centerY, 40), White);
        canvas.Fill(SuitShapes.Place('C', centerX, centerY + 42, 40), White);
        canvas.Fill(SuitShapes.Place('D', centerX - 32, centerY, 40), White);
        return canvas.Finish();
    }

}
