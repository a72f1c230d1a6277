using System.Numerics;
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// Draws one card at <see cref="Width"/> × <see cref="Height"/> pixels (the 5:7 shape of a playing card):
/// white rounded face, thin grey edge, rank and suit in the top-left corner and again upside down in
/// the bottom-right, then the classic pip layout, a large ace or a court picture.
/// </summary>
internal sealed class CardArt
{
    public const int Width = 360;
    public const int Height = 504;
    public const float CornerRadius = 20;
    public const float EdgeWidth = 2.5f;
    private const int Supersampling = 4;

    private const float IndexCenterX = 34;
    private const float IndexTop = 18;
    private const float IndexRankHeight = 54;
    private const float IndexSuitHeight = 38;

    // Pip columns and rows, the same grid printed cards use: two outer columns and a middle one,
    // four rows for 9 and 10, three for 6 to 8.
    private const float PipLeft = 106;
    private const float PipMiddle = 180;
    private const float PipRight = 254;
    private const float PipTop = 88;
    private const float PipBottom = 416;
    private const float PipHeight = 66;

    private readonly FontFace rankFont;
    private readonly float rankScale;

    public CardArt(FontFace rankFont)
    {
        this.rankFont = rankFont;
        var reference = rankFont.Render("K", Color.White);
        rankScale = IndexRankHeight / reference.Height;
        Raylib.UnloadImage(reference);
    }

    public static string SpriteName(int cardNumber, char suit) => RankText(cardNumber) + suit;

    public static string RankText(int cardNumber) => cardNumber switch
    {
        0 => "A",
        10 => "J",
        11 => "Q",
        12 => "K",
        _ => (cardNumber + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public Image Face(int cardNumber, char suit)
    {
        using var canvas = new ArtCanvas(Width, Height, Supersampling, CardPalette.Transparent);
        DrawBlank(canvas);
        var color = CardPalette.SuitColor(suit);
        if (cardNumber == 0)
        {
            DrawAce(canvas, suit, color);
        }
        else if (cardNumber >= 10)
        {
            CourtArt.Draw(canvas, cardNumber, suit);
        }
        else
        {
            foreach (var (x, y) in PipLayout(cardNumber + 1))
            {
                canvas.Fill(SuitShapes.Place(suit, x, y, PipHeight, upsideDown: y > Height / 2f + 1), color);
            }
        }

        DrawIndex(canvas, RankText(cardNumber), suit, color);
        return canvas.Finish();
    }

    public static void DrawBlank(ArtCanvas canvas)
    {
        canvas.Fill(new VectorPath().RoundedRectangle(0, 0, Width, Height, CornerRadius), CardPalette.Edge);
        canvas.Fill(
            new VectorPath().RoundedRectangle(EdgeWidth, EdgeWidth, Width - (2 * EdgeWidth), Height - (2 * EdgeWidth), CornerRadius - EdgeWidth),
            CardPalette.Face);
    }

    /// <summary>Pip centres for the number cards 2 to 10.</summary>
    public static IEnumerable<(float X, float Y)> PipLayout(int pips)
    {
        const float middle = (PipTop + PipBottom) / 2;
        const float third = (PipBottom - PipTop) / 3;
        var upperMiddle = (PipTop + middle) / 2;
        var lowerMiddle = (PipBottom + middle) / 2;
        var sides = pips switch
        {
            2 or 3 => Array.Empty<float>(),
            4 or 5 => [PipTop, PipBottom],
            6 or 7 or 8 => [PipTop, middle, PipBottom],
            _ => [PipTop, PipTop + third, PipBottom - third, PipBottom],
        };
        foreach (var y in sides)
        {
            yield return (PipLeft, y);
            yield return (PipRight, y);
        }

        float[] centre = pips switch
        {
            2 => [PipTop, PipBottom],
            3 => [PipTop, middle, PipBottom],
            5 or 9 => [middle],
            7 => [upperMiddle],
            8 => [upperMiddle, lowerMiddle],
            10 => [PipTop + (third / 2), PipBottom - (third / 2)],
            _ => [],
        };
        foreach (var y in centre)
        {
            yield return (PipMiddle, y);
        }
    }

    private static void DrawAce(ArtCanvas canvas, char suit, Color color)
    {
        if (suit != 'S')
        {
            canvas.Fill(SuitShapes.Place(suit, Width / 2f, Height / 2f, 160), color);
            return;
        }

        // The ace of spades is the ornate one of a deck: a larger spade with a fine white inlay
        // and a small spade at its heart.
        const float centerY = (Height / 2f) + 4;
        canvas.Fill(SuitShapes.Place('S', Width / 2f, centerY, 210), color);
        var inlay = SuitShapes.SpadeBody().Transformed(Matrix3x2.CreateScale(168) * Matrix3x2.CreateTranslation(Width / 2f, centerY - 8));
        canvas.Stroke(inlay, 2.4f, CardPalette.Face);
        canvas.Fill(SuitShapes.Place('S', Width / 2f, centerY - 4, 46), CardPalette.Face);
    }

    private void DrawIndex(ArtCanvas canvas, string rank, char suit, Color color)
    {
        // Two digits sit closer and are squeezed a little so "10" fits the same index column.
        var text = rankFont.Render(rank, color, rank.Length > 1 ? -22 : 0);
        var height = text.Height * rankScale;
        var width = Math.Min(text.Width * rankScale, 50);

        var textBox = new Rectangle(IndexCenterX - (width / 2), IndexTop, width, height);
        canvas.DrawImage(text, textBox);
        canvas.DrawImage(text, new Rectangle(Width - textBox.X - width, Height - textBox.Y - height, width, height), upsideDown: true);
        Raylib.UnloadImage(text);

        var suitCenterY = IndexTop + IndexRankHeight + 9 + (IndexSuitHeight / 2);
        canvas.Fill(SuitShapes.Place(suit, IndexCenterX, suitCenterY, IndexSuitHeight), color);
        canvas.Fill(SuitShapes.Place(suit, Width - IndexCenterX, Height - suitCenterY, IndexSuitHeight, upsideDown: true), color);
    }
}
