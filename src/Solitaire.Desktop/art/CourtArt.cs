/*
 * Paints the court picture onto an ArtCanvas in layers, so that later shapes hide the ends and
 * edges of earlier ones. Draw fills the frame, then sets the canvas's transform and clip and calls
 * DrawHalf, once for the top half and once for the bottom, and finally draws the borders. DrawHalf
 * calls the part methods from back to front, and the suit's CourtPalette gives them most of their
 * colours. The card number picks the figure: 10 is the jack, 11 the queen and 12 the king. The
 * part methods rely on the transform Draw has set, as their coordinates are relative to the
 * half-frame.
 */
using System.Numerics;
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// The picture of a jack, queen or king: a framed royal figure drawn once for the top half and
/// again turned round for the bottom half, as on printed cards, so it reads the same either way up.
/// Figures are drawn in half-frame coordinates: x from 0 to <see cref="FrameWidth"/>, y from 0 at the
/// frame's top edge to <see cref="HalfHeight"/> at the card's middle.
/// </summary>
internal static class CourtArt
{
    /// <summary>
    /// Serves as the margin on both sides, which keeps the frame centred: FrameWidth is the card's
    /// width less 132. FrameTop does the same for top and bottom, so HalfHeight is half of the
    /// card's height less 48.
    /// </summary>
    public const float FrameLeft = 66;
    public const float FrameTop = 24;
    public const float FrameRight = CardArt.Width - FrameLeft;
    public const float FrameBottom = CardArt.Height - FrameTop;
    public const float FrameWidth = FrameRight - FrameLeft;
    public const float HalfHeight = (FrameBottom - FrameTop) / 2;
    private const float Middle = FrameWidth / 2;
    private const float Outline = 2.2f;
    /// <summary>
    /// The upright line on which the held item and the hand are centred. Moving it shifts both
    /// together, but the shoulder end of the sleeve is measured from FrameWidth and stays where it
    /// is.
    /// </summary>
    private const float ItemX = FrameWidth - 34;

    private static readonly Color Ink = CardPalette.Ink;
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Expects 10, 11 or 12 and one of the letters C, D, H and S; another letter makes SuitShapes
    /// throw. The canvas is left with an identity transform and a reset clip, whatever it had
    /// before.
    /// </summary>
    public static void Draw(ArtCanvas canvas, int cardNumber, char suit)
    {
        var color = CardPalette.SuitColor(suit);
        var frame = new VectorPath().Rectangle(FrameLeft, FrameTop, FrameWidth, FrameBottom - FrameTop);
        canvas.Fill(frame, CardPalette.Ivory);

        var palette = CourtPalette.For(suit);
        canvas.Transform = Matrix3x2.CreateTranslation(FrameLeft, FrameTop);
        // The clip is given in card coordinates, unlike the shapes, which pass through the
        // transform. It cuts off what a half draws beyond the card's middle, such as the robe,
        // which runs 4 units past it.
        canvas.Clip = new Rectangle(FrameLeft, FrameTop, FrameWidth, HalfHeight);
        DrawHalf(canvas, cardNumber, suit, palette);
        // Negating both axes is a half turn about the origin, and the translation then brings the
        // result back into the frame. The half-frame's corner (0, 0) lands on (FrameRight,
        // FrameBottom), and (FrameWidth, HalfHeight) lands on (FrameLeft, FrameTop + HalfHeight),
        // so the two halves meet at the middle line. The scale must come first in the product, or
        // the translation would be negated too.
        canvas.Transform = Matrix3x2.CreateScale(-1, -1) * Matrix3x2.CreateTranslation(FrameRight, FrameBottom);
        canvas.Clip = new Rectangle(FrameLeft, FrameTop + HalfHeight, FrameWidth, HalfHeight);
        DrawHalf(canvas, cardNumber, suit, palette);
        // The borders below use card coordinates, so the half-turn and the clip to the lower half
        // must be gone before they are drawn.
        canvas.Transform = Matrix3x2.Identity;
        canvas.ResetClip();

        // Drawn after both halves, so the line covers the seam where the clipped figures meet and
        // the borders lie over clothing that reaches the frame's edge.
        canvas.Line(FrameLeft, FrameTop + HalfHeight, FrameRight, FrameTop + HalfHeight, 2, color);
        canvas.Stroke(frame, 3, color);
        canvas.Stroke(new VectorPath().Rectangle(FrameLeft + 5, FrameTop + 5, FrameWidth - 10, FrameBottom - FrameTop - 10), 1.2f, color);
    }

    private static void DrawHalf(ArtCanvas canvas, int cardNumber, char suit, CourtPalette palette)
    {
        // The queen's hair goes down before the robe and the face, which then cover its lower ends
        // and its middle. Drawn any later, it would hide them.
        if (cardNumber == 11)
        {
            DrawLongHair(canvas, palette);
        }

        DrawRobe(canvas, suit, palette, cardNumber);
        DrawHead(canvas, cardNumber, palette);
        switch (cardNumber)
        {
            case 10:
                DrawCap(canvas, palette);
                DrawSpear(canvas, palette);
                break;
            case 11:
                DrawTiara(canvas, palette);
                DrawFlower(canvas, palette);
                break;
            // Takes the king, and any number other than 10 and 11. The beard in DrawHead and the
            // ermine in DrawRobe test for 12 instead, so a new rank needs a look at each of these
            // places.
            default:
                DrawCrown(canvas, palette);
                DrawSceptre(canvas, palette);
                break;
        }

        // Comes after the held item so that the fist closes over its lower end. The hand covers y
        // 161 to 179 at ItemX, while the sceptre ends at 162, the spear shaft at 164 and the
        // flower stem at 174.
        DrawHand(canvas, palette);
        // The corner symbol is 30 high about y 30, so it spans 15 to 45. As DrawHalf runs twice,
        // the card gets one at the top left and an upside-down one at the bottom right.
        canvas.Fill(SuitShapes.Place(suit, 24, 30, 30), CardPalette.SuitColor(suit));
    }

    private static void DrawHand(ArtCanvas canvas, CourtPalette palette)
    {
        // The sleeve comes in from the shoulder and ends in a trimmed cuff round the held item.
        var sleeve = new VectorPath()
            .MoveTo(FrameWidth - 6, 150)
            .CubicTo(FrameWidth - 4, 176, FrameWidth - 20, 186, ItemX - 10, 186)
            .LineTo(ItemX - 14, 170)
            .CubicTo(ItemX, 170, FrameWidth - 24, 160, FrameWidth - 28, 146)
            .Close();
        canvas.Fill(sleeve, palette.Tunic, Ink, Outline);
        // The cuff spans ItemX - 20 to ItemX - 8 and so hides the sleeve's end at ItemX - 14 to
        // ItemX - 10. The hand, which starts at ItemX - 11, then overlaps the cuff's last 3 units.
        canvas.Fill(new VectorPath().RoundedRectangle(ItemX - 20, 166, 12, 24, 4), palette.Trim, Ink, 1.6f);
        canvas.Fill(new VectorPath().Ellipse(ItemX, 170, 11, 9), CardPalette.Skin, Ink, Outline);
        // The second MoveTo starts a separate outline, so the two finger lines are not joined to
        // each other.
        canvas.Stroke(new VectorPath().MoveTo(ItemX - 4, 164).LineTo(ItemX + 8, 166).MoveTo(ItemX - 4, 170).LineTo(ItemX + 9, 172), 1.2f, Ink, closed: false);
    }

    private static void DrawRobe(ArtCanvas canvas, char suit, CourtPalette palette, int cardNumber)
    {
        // Only the left half is plotted, from the neck round the shoulder to the bottom and back
        // to the axis; MirrorCurrent adds the right. Both ends lie on Middle, so the halves join
        // without a gap. The bottom edge at HalfHeight + 4 falls outside the clip, which keeps its
        // ink line off the card's middle.
        var robe = new VectorPath()
            .MoveTo(Middle, 130)
            .LineTo(78, 134)
            .CubicTo(34, 140, 0, 150, 0, 184)
            .LineTo(0, HalfHeight + 4)
            .LineTo(Middle, HalfHeight + 4)
            .MirrorCurrent(Middle);
        canvas.Fill(robe, palette.Robe, Ink, Outline);

        // Gold suit badges on the shoulders, the way printed courts repeat their suit in the clothing.
        canvas.Fill(SuitShapes.Place(suit, 34, 214, 20), palette.Trim);
        canvas.Fill(SuitShapes.Place(suit, FrameWidth - 34, 214, 20), palette.Trim);
        // Five studs slope along each shoulder: the left ones run from (20, 194) to (44, 202), and
        // the right ones are their mirror image.
        for (var i = 0; i < 5; i++)
        {
            canvas.Fill(new VectorPath().Circle(20 + (i * 6), 194 + (i * 2), 2.4f), palette.Trim);
            canvas.Fill(new VectorPath().Circle(FrameWidth - 20 - (i * 6), 194 + (i * 2), 2.4f), palette.Trim);
        }

        var tunic = new VectorPath()
            .MoveTo(Middle - 30, 134)
            .LineTo(Middle + 30, 134)
            .LineTo(Middle + 44, HalfHeight + 4)
            .LineTo(Middle - 44, HalfHeight + 4)
            .Close();
        canvas.Fill(tunic, palette.Tunic, Ink, Outline);
        canvas.Line(Middle - 30, 134, Middle - 44, HalfHeight + 4, 5, palette.Trim);
        canvas.Line(Middle + 30, 134, Middle + 44, HalfHeight + 4, 5, palette.Trim);

        // Starts at 140, so the height HalfHeight - 136 takes its bottom to HalfHeight + 4, level
        // with the tunic and hidden by the clip in the same way.
        var band = new VectorPath().Rectangle(Middle - 9, 140, 18, HalfHeight - 136);
        canvas.Fill(band, palette.Trim, Ink, 1.5f);
        // Each rank has its own pattern down the front: lozenges for the king, pearls for the queen,
        // chevrons for the jack.
        for (var y = 160f; y < HalfHeight; y += 22)
        {
            var pattern = cardNumber switch
            {
                12 => SuitShapes.Place('D', Middle, y, 13),
                11 => new VectorPath().Circle(Middle, y, 4.6f),
                _ => new VectorPath().Polygon(new(Middle - 7, y - 2), new(Middle, y - 8), new(Middle + 7, y - 2), new(Middle + 7, y + 3), new(Middle, y - 3), new(Middle - 7, y + 3)),
            };
            canvas.Fill(pattern, palette.Tunic);
        }

        // The collar: ermine for the king, pearls for the queen, a plain ruff for the jack.
        var collar = new VectorPath()
            .MoveTo(Middle - 58, 134)
            .CubicTo(Middle - 40, 128, Middle + 40, 128, Middle + 58, 134)
            .CubicTo(Middle + 46, 160, Middle - 46, 160, Middle - 58, 134)
            .Close();
        // Laid over the top of the tunic, band and robe to hide where they begin. The jack's ruff
        // takes the tunic's colour; the other ranks get white.
        canvas.Fill(collar, cardNumber == 10 ? palette.Tunic : White, Ink, Outline);
        if (cardNumber == 12)
        {
            // Five ermine tails stand 19 apart, from Middle - 38 to Middle + 38. The outer two are
            // centred at y 139 instead of 142, as the collar's lower edge rises towards its ends.
            for (var i = -2; i <= 2; i++)
            {
                var x = Middle + (i * 19);
                var y = 142 + (Math.Abs(i) == 2 ? -3 : 0);
                canvas.Fill(new VectorPath().MoveTo(x, y - 4).LineTo(x + 3, y + 4).LineTo(x - 3, y + 4).Close(), Ink);
            }
        }
        else if (cardNumber == 11)
        {
            // Thirteen pearls hang in half a sine wave: t runs from 0 to 1, x from Middle - 44 to
            // Middle + 44, and y goes from 150 at the ends to 160 at the centre. Dividing by 12f
            // keeps t fractional; an integer division would give 0 for all but the last pearl.
            for (var i = 0; i <= 12; i++)
            {
                var t = i / 12f;
                var x = Middle - 44 + (88 * t);
                var y = 150 + (10 * MathF.Sin(t * MathF.PI));
                canvas.Fill(new VectorPath().Circle(x, y, 3.6f), White, Ink, 1);
            }
        }
    }

    private static void DrawHead(ArtCanvas canvas, int cardNumber, CourtPalette palette)
    {
        const float faceX = Middle;
        const float faceY = 90;
        // The neck is painted before the face, whose ellipse reaches down to 121 and covers the
        // neck's top edge at 108. Its lower end overlaps the collar, which DrawRobe has already
        // drawn.
        canvas.Fill(new VectorPath().Rectangle(faceX - 11, 108, 22, 26), CardPalette.Skin, Ink, Outline);
        if (cardNumber == 12)
        {
            // Hair showing at the sides below the headwear: long for the king, curls for the jack.
            canvas.Fill(new VectorPath().Ellipse(faceX - 27, 96, 11, 20).Ellipse(faceX + 27, 96, 11, 20), palette.KingHair, Ink, Outline);
        }
        else if (cardNumber == 10)
        {
            var curls = new VectorPath();
            foreach (var side in new[] { -1, 1 })
            {
                curls.Circle(faceX + (side * 26), 76, 9).Circle(faceX + (side * 29), 91, 9).Circle(faceX + (side * 27), 106, 8.5f);
            }

            // Outlining every curl and filling the union again over it leaves only the outer edge inked.
            canvas.Stroke(curls, Outline * 2, Ink);
            canvas.Fill(curls, palette.Hair);
        }

        canvas.Fill(new VectorPath().Ellipse(faceX, faceY, 26, 31), CardPalette.Skin, Ink, Outline);

        canvas.Fill(new VectorPath().Ellipse(faceX - 10, faceY - 3, 3.4f, 2.6f).Ellipse(faceX + 10, faceY - 3, 3.4f, 2.6f), Ink);
        canvas.Stroke(new VectorPath().MoveTo(faceX - 16, faceY - 10).QuadTo(faceX - 10, faceY - 14, faceX - 4, faceY - 10), 2, palette.Brow, closed: false);
        canvas.Stroke(new VectorPath().MoveTo(faceX + 4, faceY - 10).QuadTo(faceX + 10, faceY - 14, faceX + 16, faceY - 10), 2, palette.Brow, closed: false);
        canvas.Stroke(new VectorPath().MoveTo(faceX + 1, faceY - 2).LineTo(faceX - 3, faceY + 9).LineTo(faceX + 2, faceY + 10), 1.6f, Ink, closed: false);
        if (cardNumber == 11)
        {
            canvas.Fill(new VectorPath().Ellipse(faceX - 15, faceY + 8, 5, 3).Ellipse(faceX + 15, faceY + 8, 5, 3), new Color(246, 170, 160, 255));
            canvas.Fill(new VectorPath().MoveTo(faceX - 7, faceY + 17).QuadTo(faceX, faceY + 13, faceX + 7, faceY + 17).QuadTo(faceX, faceY + 23, faceX - 7, faceY + 17).Close(), CardPalette.Red);
        }
        else
        {
            canvas.Stroke(new VectorPath().MoveTo(faceX - 6, faceY + 17).QuadTo(faceX, faceY + 20, faceX + 6, faceY + 17), 2, CardPalette.Red, closed: false);
        }

        if (cardNumber == 12)
        {
            // The path runs down the outer edge from cheek to chin at y 144 and returns along an
            // inner edge that dips to 114 at the centre. That leaves the mouth, near 107,
            // uncovered. Being drawn after the robe, the beard falls over the collar.
            var beard = new VectorPath()
                .MoveTo(faceX - 26, faceY + 2)
                .CubicTo(faceX - 26, faceY + 36, faceX - 14, faceY + 50, faceX, faceY + 54)
                .CubicTo(faceX + 14, faceY + 50, faceX + 26, faceY + 36, faceX + 26, faceY + 2)
                .CubicTo(faceX + 20, faceY + 16, faceX + 12, faceY + 24, faceX, faceY + 24)
                .CubicTo(faceX - 12, faceY + 24, faceX - 20, faceY + 16, faceX - 26, faceY + 2)
                .Close();
            canvas.Fill(beard, palette.KingHair, Ink, Outline);
            var moustache = new VectorPath()
                .MoveTo(faceX, faceY + 12)
                .CubicTo(faceX - 8, faceY + 9, faceX - 18, faceY + 12, faceX - 22, faceY + 20)
                .CubicTo(faceX - 14, faceY + 16, faceX - 6, faceY + 18, faceX, faceY + 17)
                .CubicTo(faceX + 6, faceY + 18, faceX + 14, faceY + 16, faceX + 22, faceY + 20)
                .CubicTo(faceX + 18, faceY + 12, faceX + 8, faceY + 9, faceX, faceY + 12)
                .Close();
            canvas.Fill(moustache, palette.KingHair, Ink, 1.4f);
        }
    }

    private static void DrawLongHair(ArtCanvas canvas, CourtPalette palette)
    {
        // Traces the left side down to the tips and back up to the axis at y 120, for
        // MirrorCurrent to complete. The notch this leaves between the two locks is at the neck.
        var hair = new VectorPath()
            .MoveTo(Middle, 50)
            .CubicTo(Middle - 40, 50, Middle - 44, 90, Middle - 42, 120)
            .CubicTo(Middle - 40, 146, Middle - 52, 160, Middle - 60, 168)
            .LineTo(Middle - 20, 150)
            .LineTo(Middle, 120)
            .MirrorCurrent(Middle);
        canvas.Fill(hair, palette.Hair, Ink, Outline);
    }

    private static void DrawCrown(ArtCanvas canvas, CourtPalette palette)
    {
        const float bottom = 66;
        const float top = 54;
        const float half = 30;
        // The outline begins at the band's left end and goes up to the first tip, at Middle - 34
        // and y 22. That point repeats the first entries of tips and tipHeights, so change them
        // together.
        var crown = new VectorPath().MoveTo(Middle - half, bottom).LineTo(Middle - half - 4, 22);
        var tips = new[] { -half - 4, -15f, 0f, 15f, half + 4 };
        var tipHeights = new[] { 22f, 16f, 8f, 16f, 22f };
        // Each pass adds the valley halfway between two tips, at y 40, and then the next tip. The
        // first goes from -34 to -15 through a valley at -24.5. The two arrays are read by the
        // same index and must stay equal in length.
        for (var i = 0; i < tips.Length - 1; i++)
        {
            var valleyX = Middle + ((tips[i] + tips[i + 1]) / 2);
            crown.LineTo(valleyX, 40).LineTo(Middle + tips[i + 1], tipHeights[i + 1]);
        }

        crown.LineTo(Middle + half, bottom).Close();
        canvas.Fill(crown, palette.Crown, Ink, Outline);
        for (var i = 0; i < tips.Length; i++)
        {
            // The ball on the middle tip is centred at y 5 and its top is at 0.8, just inside the
            // frame. A taller tip would be cut by the clip.
            canvas.Fill(new VectorPath().Circle(Middle + tips[i], tipHeights[i] - 3, 4.2f), palette.Crown, Ink, 1.5f);
        }

        canvas.Fill(new VectorPath().Rectangle(Middle - half - 2, top, (half * 2) + 4, bottom - top), CardPalette.DarkGold, Ink, Outline);
        canvas.Fill(new VectorPath().Circle(Middle, 60, 4), palette.Jewel, Ink, 1);
        canvas.Fill(new VectorPath().Circle(Middle - 18, 60, 3), palette.Jewel2, Ink, 1);
        canvas.Fill(new VectorPath().Circle(Middle + 18, 60, 3), palette.Jewel2, Ink, 1);
        // Gives the same shape as SuitShapes.Place would for a height of 12: scaled about its own
        // centre first, then moved, so it spans y 30 to 42.
        canvas.Fill(SuitShapes.Unit('D').Transformed(Matrix3x2.CreateScale(12) * Matrix3x2.CreateTranslation(Middle, 36)), palette.Jewel);
    }

    private static void DrawTiara(ArtCanvas canvas, CourtPalette palette)
    {
        var tiara = new VectorPath()
            .MoveTo(Middle - 28, 66)
            .LineTo(Middle - 30, 46)
            .QuadTo(Middle - 22, 38, Middle - 14, 46)
            .QuadTo(Middle - 7, 28, Middle, 26)
            .QuadTo(Middle + 7, 28, Middle + 14, 46)
            .QuadTo(Middle + 22, 38, Middle + 30, 46)
            .LineTo(Middle + 28, 66)
            .Close();
        canvas.Fill(tiara, palette.Crown, Ink, Outline);
        canvas.Fill(new VectorPath().Rectangle(Middle - 29, 58, 58, 9), CardPalette.DarkGold, Ink, 1.6f);
        canvas.Fill(new VectorPath().Circle(Middle, 20, 5), White, Ink, 1.4f);
        // The side arches have their control points at y 38, but a quadratic curve reaches only
        // halfway to its control, so they peak at 42. Pearls centred at 38 with radius 3.4 end at
        // 41.4 and seem to rest on them.
        canvas.Fill(new VectorPath().Circle(Middle - 22, 38, 3.4f).Circle(Middle + 22, 38, 3.4f), White, Ink, 1.2f);
        canvas.Fill(new VectorPath().Ellipse(Middle, 46, 5, 7), palette.Jewel, Ink, 1.2f);
    }

    private static void DrawCap(ArtCanvas canvas, CourtPalette palette)
    {
        // The feather goes first so that the cap covers its root, and the trimmed brim, from y 58
        // to 69, then covers the cap's lower edge at 64.
        var feather = new VectorPath()
            .MoveTo(Middle + 18, 52)
            .CubicTo(Middle + 30, 20, Middle + 56, 8, Middle + 74, 14)
            .CubicTo(Middle + 60, 22, Middle + 44, 38, Middle + 26, 58)
            .Close();
        canvas.Fill(feather, palette.Feather, Ink, Outline);
        canvas.Stroke(new VectorPath().MoveTo(Middle + 22, 55).CubicTo(Middle + 36, 32, Middle + 52, 20, Middle + 70, 15), 1.2f, Ink, closed: false);
        var cap = new VectorPath()
            .MoveTo(Middle - 40, 64)
            .CubicTo(Middle - 44, 34, Middle - 10, 22, Middle + 14, 26)
            .CubicTo(Middle + 38, 30, Middle + 46, 46, Middle + 38, 64)
            .Close();
        canvas.Fill(cap, palette.Cap, Ink, Outline);
        canvas.Fill(new VectorPath().RoundedRectangle(Middle - 34, 58, 68, 11, 5), palette.Trim, Ink, Outline);
        canvas.Fill(new VectorPath().Circle(Middle - 14, 63, 3).Circle(Middle, 63, 3).Circle(Middle + 14, 63, 3), palette.Jewel);
    }

    private static void DrawSceptre(ArtCanvas canvas, CourtPalette palette)
    {
        const float x = ItemX;
        canvas.Fill(new VectorPath().Rectangle(x - 3.5f, 52, 7, 110), palette.Crown, Ink, 1.6f);
        // The orb spans y 35 to 57 and hides the top of the rod, which starts at 52. The cross is
        // painted after it and reaches down to 38, so it stands on the orb without a gap.
        canvas.Fill(new VectorPath().Circle(x, 46, 11), palette.Crown, Ink, Outline);
        canvas.Fill(new VectorPath().Rectangle(x - 2, 22, 4, 16).Rectangle(x - 8, 27, 16, 4), palette.Crown, Ink, 1.4f);
        canvas.Fill(new VectorPath().Circle(x, 46, 4), palette.Jewel);
    }

    private static void DrawSpear(ArtCanvas canvas, CourtPalette palette)
    {
        const float x = ItemX;
        canvas.Fill(new VectorPath().Rectangle(x - 3, 44, 6, 120), new Color(138, 92, 50, 255), Ink, 1.6f);
        // The blade's base at y 46 covers the top of the shaft, which starts at 44, and the trim
        // collar sits directly below it.
        var head = new VectorPath().MoveTo(x, 14).QuadTo(x + 12, 30, x + 8, 46).LineTo(x - 8, 46).QuadTo(x - 12, 30, x, 14).Close();
        canvas.Fill(head, new Color(200, 206, 214, 255), Ink, Outline);
        canvas.Fill(new VectorPath().Rectangle(x - 11, 46, 22, 6), palette.Trim, Ink, 1.4f);
    }

    private static void DrawFlower(ArtCanvas canvas, CourtPalette palette)
    {
        const float x = ItemX;
        const float y = 62;
        canvas.Stroke(new VectorPath().MoveTo(x, y).CubicTo(x + 6, y + 40, x - 4, y + 80, x, y + 112), 3.2f, new Color(40, 120, 60, 255), closed: false);
        canvas.Fill(new VectorPath().Ellipse(x + 11, y + 48, 10, 4.5f), new Color(60, 150, 80, 255), Ink, 1.2f);
        // Six petals at steps of 60 degrees lie 10 from the centre, so neighbours are also 10
        // apart and, with a radius of 7.5, overlap into a ring. The disc drawn last covers their
        // inner edges, and the petals cover the top of the stem.
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3;
            canvas.Fill(new VectorPath().Circle(x + (10 * MathF.Cos(angle)), y + (10 * MathF.Sin(angle)), 7.5f), palette.Petal, Ink, 1.4f);
        }

        canvas.Fill(new VectorPath().Circle(x, y, 6), palette.Crown, Ink, 1.4f);
    }
}
