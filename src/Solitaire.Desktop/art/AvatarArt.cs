/*
 * Paints eight flat portraits in code and saves each as a PNG. WriteAll goes through Names, gives
 * each name a fresh transparent canvas, and Draw picks the matching portrait method, then cuts the
 * rounded corners. Portraits are built from back to front, since later fills cover earlier ones:
 * Tile first, then clothes, head, face and hat or props. The shared helpers (Body, Head, Eyes,
 * Smile, Cheeks) measure x from Center and take a y, so a portrait can shift the face to suit its
 * headgear. No state is kept between pictures.
 */
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>The eight player pictures: flat, friendly portraits on coloured rounded tiles.</summary>
internal static class AvatarArt
{
    /// <summary>
    /// Side of the square tile in pixels. Many heights in the portraits are plain numbers chosen
    /// for 256, and WriteAll spells out "_256" itself, so changing this alone would neither rescale
    /// the drawings nor rename the files.
    /// </summary>
    public const int Size = 256;
    /// <summary>
    /// The vertical axis of the portraits, x = 128. Tile also uses it as the middle height.
    /// </summary>
    private const float Center = Size / 2f;

    /// <summary>
    /// Near-black for eyes, the pirate's patch and strap, and any smile that is given no colour of
    /// its own.
    /// </summary>
    private static readonly Color Ink = new(40, 34, 40, 255);
    private static readonly Color White = new(255, 255, 255, 255);
    private static readonly Color LightSkin = new(252, 220, 190, 255);
    private static readonly Color MediumSkin = new(226, 172, 128, 255);
    private static readonly Color DarkSkin = new(150, 100, 70, 255);
    private static readonly Color Cheek = new(244, 150, 140, 255);

    /// <summary>File names without the "_256.png" ending, in the order the profile screen offers them.</summary>
    public static readonly string[] Names = ["user", "clown", "guard", "spyware", "technical", "piracy", "guide", "librarian"];

    /// <summary>
    /// The directory must exist before the call; ArtGenerator.Run creates it. Each name becomes one
    /// file, such as "user_256.png".
    /// </summary>
    public static void WriteAll(string directory)
    {
        foreach (var name in Names)
        {
            // A new canvas per name starts fully transparent, so nothing of the previous portrait
            // shows through. The 4 is the supersampling factor, the same as for the cards.
            using var canvas = new ArtCanvas(Size, Size, 4, new Color(0, 0, 0, 0));
            Draw(canvas, name);
            var picture = canvas.Finish();
            Raylib.ExportImage(picture, Path.Combine(directory, name + "_256.png"));
            // Raylib images live in unmanaged memory, so the finished picture has to be released
            // by hand after the export.
            Raylib.UnloadImage(picture);
        }
    }

    /// <summary>
    /// Chooses the portrait by name, then trims it to the tile shape whichever one was drawn.
    /// </summary>
    private static void Draw(ArtCanvas canvas, string name)
    {
        switch (name)
        {
            case "user":
                User(canvas);
                break;
            case "clown":
                Clown(canvas);
                break;
            case "guard":
                Guard(canvas);
                break;
            case "spyware":
                Spy(canvas);
                break;
            case "technical":
                Technician(canvas);
                break;
            case "piracy":
                Pirate(canvas);
                break;
            case "guide":
                Guide(canvas);
                break;
            // "librarian" arrives here because it has no case of its own. A name added to Names
            // without a case would also get the librarian's picture, with no error.
            default:
                Librarian(canvas);
                break;
        }

        // Clip the tile's rounded corners last so shoulders and hats never stick out of it.
        var corners = new VectorPath().Rectangle(-1, -1, Size + 2, Size + 2).RoundedRectangle(0, 0, Size, Size, 40);
        // With the even-odd rule only the area between the outer rectangle and the rounded tile is
        // filled: the four corners and a one-pixel rim off the canvas. The transparent colour has
        // to replace the pixels there, not blend over them.
        canvas.Fill(corners, new Color(0, 0, 0, 0), FillRule.EvenOdd);
    }

    /// <summary>
    /// Must be the first call of a portrait, as it covers the whole tile. The second colour fills a
    /// disc of radius 104, not an outline, which leaves 24 pixels to each side. The corner radius
    /// of 40 has to match the one Draw cuts with.
    /// </summary>
    private static void Tile(ArtCanvas canvas, Color background, Color ring)
    {
        canvas.Fill(new VectorPath().RoundedRectangle(0, 0, Size, Size, 40), background);
        canvas.Fill(new VectorPath().Circle(Center, Center, 104), ring);
    }

    /// <summary>
    /// Traces the left half from the neck to below the bottom edge and lets MirrorCurrent add the
    /// right half. With the default width of 88 the shoulders run from x = 40 to x = 216. Ending at
    /// Size + 2 keeps the lower outline out of the picture.
    /// </summary>
    private static void Body(ArtCanvas canvas, Color clothes, float shoulderWidth = 88)
    {
        var body = new VectorPath()
            .MoveTo(Center, 176)
            .LineTo(Center - 30, 176)
            .CubicTo(Center - shoulderWidth + 14, 180, Center - shoulderWidth, 200, Center - shoulderWidth, 232)
            .LineTo(Center - shoulderWidth, Size + 2)
            .LineTo(Center, Size + 2)
            .MirrorCurrent(Center);
        canvas.Fill(body, clothes);
    }

    /// <summary>
    /// Draws neck, ears and face in one skin colour so that they merge, with the face hiding the
    /// inner part of the ears. The neck ends at y + 66, which is 182 by default and so overlaps
    /// Body's top at 176; call it after Body, or the clothes would cover the neck.
    /// </summary>
    private static void Head(ArtCanvas canvas, Color skin, float y = 116)
    {
        canvas.Fill(new VectorPath().Rectangle(Center - 17, y + 30, 34, 36), skin);
        canvas.Fill(new VectorPath().Circle(Center - 46, y + 4, 10).Circle(Center + 46, y + 4, 10), skin);
        canvas.Fill(new VectorPath().Ellipse(Center, y, 46, 52), skin);
    }

    /// <summary>
    /// Both highlights sit two pixels right of their eye's centre, at -15 and +19 against -17 and
    /// +17, so the light seems to come from one side. They are not mirrored.
    /// </summary>
    private static void Eyes(ArtCanvas canvas, float y = 112)
    {
        canvas.Fill(new VectorPath().Ellipse(Center - 17, y, 5.5f, 7).Ellipse(Center + 17, y, 5.5f, 7), Ink);
        canvas.Fill(new VectorPath().Circle(Center - 15, y - 3, 1.8f).Circle(Center + 19, y - 3, 1.8f), White);
    }

    /// <summary>
    /// The control point lies 0.9 × width below the corners, and a quadratic curve reaches half
    /// that depth: for width 16 the middle hangs 7.2 pixels below y. A wider smile is therefore
    /// deeper too. No colour means Ink.
    /// </summary>
    private static void Smile(ArtCanvas canvas, float y = 138, float width = 16, Color? color = null)
    {
        var smile = new VectorPath().MoveTo(Center - width, y).QuadTo(Center, y + (width * 0.9f), Center + width, y);
        // Left open, because closing the path would draw a straight line between the corners of
        // the mouth.
        canvas.Stroke(smile, 4.5f, color ?? Ink, closed: false);
    }

    /// <summary>
    /// Portraits that use this place it 8 pixels above the height they pass to Smile, which matches
    /// the two defaults, 130 and 138.
    /// </summary>
    private static void Cheeks(ArtCanvas canvas, float y = 130)
    {
        canvas.Fill(new VectorPath().Ellipse(Center - 30, y, 8, 5).Ellipse(Center + 30, y, 8, 5), Cheek);
    }

    /// <summary>
    /// A plain one-colour silhouette, so it uses none of the body or face helpers. The head ends at
    /// y = 152 and the shoulders begin at 168; the 16 pixels between them let the background
    /// separate two shapes of the same colour.
    /// </summary>
    private static void User(ArtCanvas canvas)
    {
        Tile(canvas, new Color(84, 132, 204, 255), new Color(104, 154, 222, 255));
        var light = new Color(236, 243, 252, 255);
        var body = new VectorPath()
            .MoveTo(Center, 168)
            .CubicTo(Center - 60, 168, Center - 84, 196, Center - 86, Size + 2)
            .LineTo(Center, Size + 2)
            .MirrorCurrent(Center);
        canvas.Fill(body, light);
        canvas.Fill(new VectorPath().Circle(Center, 106, 46), light);
    }

    private static void Clown(ArtCanvas canvas)
    {
        Tile(canvas, new Color(250, 196, 60, 255), new Color(252, 214, 104, 255));
        Body(canvas, new Color(60, 170, 90, 255));
        var ruff = new[] { new Color(230, 60, 70, 255), new Color(60, 120, 220, 255), new Color(250, 250, 250, 255) };
        for (var i = 0; i < 9; i++)
        {
            // Nine balls run from x = 64 to x = 192. A step of 16 with radius 13 makes neighbours
            // overlap, and the height climbs from 182 in the middle to 176 at the ends, so the
            // ruff curves up towards the shoulders.
            var x = Center - 64 + (i * 16);
            canvas.Fill(new VectorPath().Circle(x, 182 + (Math.Abs(i - 4) * -1.5f), 13), ruff[i % 3]);
        }

        var hair = new Color(240, 90, 40, 255);
        // The hair tufts are mirrored by the sign of side and painted before Head, which then
        // covers their inner parts.
        foreach (var side in new[] { -1, 1 })
        {
            canvas.Fill(new VectorPath().Circle(Center + (side * 50), 96, 20).Circle(Center + (side * 60), 118, 19).Circle(Center + (side * 48), 136, 16), hair);
        }

        Head(canvas, new Color(255, 246, 240, 255));
        // The hat follows Head so that it covers the scalp. The white brim hides the cone's lower
        // edge, and the pompom its flat tip.
        canvas.Fill(new VectorPath().Polygon(new(Center - 30, 72), new(Center + 30, 72), new(Center + 6, 18), new(Center - 6, 18)), new Color(70, 110, 220, 255));
        canvas.Fill(new VectorPath().Rectangle(Center - 32, 64, 64, 10), White);
        canvas.Fill(new VectorPath().Circle(Center, 18, 11), new Color(230, 60, 70, 255));
        // The blue diamonds go under the eyes, so they have to be painted before Eyes.
        canvas.Fill(new VectorPath().Polygon(new(Center - 17, 94), new(Center - 12, 104), new(Center - 17, 124), new(Center - 22, 104)), new Color(80, 130, 230, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center + 17, 94), new(Center + 22, 104), new(Center + 17, 124), new(Center + 12, 104)), new Color(80, 130, 230, 255));
        Eyes(canvas, 110);
        // Two curves between the same corners enclose the mouth: the lower one sinks to y = 155
        // and the upper one to 142, giving a grin 13 pixels thick in the middle.
        var mouth = new VectorPath().MoveTo(Center - 30, 134).QuadTo(Center, 176, Center + 30, 134).QuadTo(Center, 150, Center - 30, 134).Close();
        canvas.Fill(mouth, new Color(220, 40, 60, 255));
        canvas.Fill(new VectorPath().Circle(Center, 126, 12), new Color(232, 30, 44, 255));
        canvas.Fill(new VectorPath().Circle(Center - 4, 122, 3.5f), new Color(255, 150, 150, 255));
    }

    private static void Guard(ArtCanvas canvas)
    {
        Tile(canvas, new Color(98, 170, 226, 255), new Color(130, 192, 236, 255));
        var navy = new Color(30, 50, 100, 255);
        Body(canvas, navy);
        canvas.Fill(new VectorPath().Polygon(new(Center - 30, 176), new(Center, 212), new(Center + 30, 176)), new Color(200, 220, 240, 255));
        // The tie has the uniform's colour and shows up only against the pale shirt triangle
        // painted just before it. It starts at 190, just below the neck, which ends at 186.
        canvas.Fill(new VectorPath().Polygon(new(Center - 6, 190), new(Center + 6, 190), new(Center + 8, 230), new(Center, 238), new(Center - 8, 230)), navy);
        canvas.Fill(SuitShapes.Place('D', Center + 50, 214, 24), new Color(240, 190, 50, 255));
        Head(canvas, MediumSkin, 120);
        Eyes(canvas, 118);
        Smile(canvas, 144);
        Cheeks(canvas, 136);
        // The cap reaches from 40 to 88 and so covers the top of the head, which is at 68.
        var cap = new VectorPath()
            .MoveTo(Center - 50, 88)
            .CubicTo(Center - 64, 54, Center - 40, 40, Center, 40)
            .CubicTo(Center + 40, 40, Center + 64, 54, Center + 50, 88)
            .Close();
        canvas.Fill(cap, navy);
        canvas.Fill(new VectorPath().RoundedRectangle(Center - 50, 80, 100, 14, 4), new Color(20, 30, 60, 255));
        // The peak's curve is lowest at y = 102, clear of the eyes, whose tops are at 111.
        canvas.Fill(new VectorPath().MoveTo(Center - 46, 92).QuadTo(Center, 112, Center + 46, 92).Close(), new Color(16, 20, 30, 255));
        canvas.Fill(SuitShapes.Place('S', Center, 64, 22), new Color(240, 190, 50, 255));
    }

    private static void Spy(ArtCanvas canvas)
    {
        Tile(canvas, new Color(72, 60, 118, 255), new Color(96, 82, 146, 255));
        var coat = new Color(196, 160, 104, 255);
        // The coat is a little wider than the default: 92 puts the shoulders at x = 36 and x =
        // 220.
        Body(canvas, coat, 92);
        canvas.Fill(new VectorPath().Polygon(new(Center - 34, 170), new(Center - 60, 176), new(Center - 40, 226), new(Center - 8, 200)), new Color(170, 134, 84, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center + 34, 170), new(Center + 60, 176), new(Center + 40, 226), new(Center + 8, 200)), new Color(170, 134, 84, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center - 8, 200), new(Center + 8, 200), new(Center + 4, Size), new(Center - 4, Size)), new Color(60, 50, 60, 255));
        Head(canvas, LightSkin, 122);
        Smile(canvas, 148, 12);
        // Dark glasses stand in for Eyes, which is not called here. The bridge spans x = 120 to
        // 136 and runs two pixels into each lens, so no gap shows.
        var glasses = new VectorPath().RoundedRectangle(Center - 40, 108, 34, 20, 8).RoundedRectangle(Center + 6, 108, 34, 20, 8).Rectangle(Center - 8, 112, 16, 5);
        canvas.Fill(glasses, new Color(24, 24, 30, 255));
        // Each glint starts six pixels in from the left edge of its lens, so both lenses reflect
        // the same light.
        canvas.Fill(new VectorPath().Polygon(new(Center - 34, 112), new(Center - 26, 112), new(Center - 34, 122)).Polygon(new(Center + 12, 112), new(Center + 20, 112), new(Center + 12, 122)), new Color(120, 120, 150, 255));
        var hat = new Color(54, 54, 64, 255);
        canvas.Fill(new VectorPath().Ellipse(Center, 88, 76, 14), hat);
        // The crown's top dips from 36 at the sides to 41 in the middle, which gives the pinched
        // shape. It stands on the brim, and the band painted afterwards is one pixel wider on each
        // side than the crown's base.
        var crown = new VectorPath()
            .MoveTo(Center - 46, 88)
            .CubicTo(Center - 50, 50, Center - 40, 34, Center - 20, 36)
            .QuadTo(Center, 46, Center + 20, 36)
            .CubicTo(Center + 40, 34, Center + 50, 50, Center + 46, 88)
            .Close();
        canvas.Fill(crown, hat);
        canvas.Fill(new VectorPath().Rectangle(Center - 47, 70, 94, 12), new Color(150, 40, 50, 255));
    }

    private static void Technician(ArtCanvas canvas)
    {
        Tile(canvas, new Color(36, 160, 150, 255), new Color(70, 186, 176, 255));
        var shirt = new Color(240, 120, 40, 255);
        Body(canvas, shirt);
        canvas.Fill(new VectorPath().Rectangle(Center - 60, 204, 22, Size - 204).Rectangle(Center + 38, 204, 22, Size - 204), new Color(40, 80, 150, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center - 26, 176), new(Center, 200), new(Center + 26, 176)), MediumSkin);
        Head(canvas, DarkSkin, 122);
        Eyes(canvas, 120);
        // White is passed because the default dark line would hardly show on this skin colour.
        Smile(canvas, 146, 18, White);
        var helmet = new VectorPath()
            .MoveTo(Center - 52, 96)
            .CubicTo(Center - 54, 50, Center - 30, 34, Center, 34)
            .CubicTo(Center + 30, 34, Center + 54, 50, Center + 52, 96)
            .Close();
        var yellow = new Color(252, 206, 40, 255);
        canvas.Fill(helmet, yellow);
        canvas.Fill(new VectorPath().RoundedRectangle(Center - 62, 88, 124, 14, 7), new Color(232, 176, 20, 255));
        // The ridge ends at 90 and the brim starts at 88; sharing one colour, they join without a
        // seam.
        canvas.Fill(new VectorPath().RoundedRectangle(Center - 8, 36, 16, 54, 6), new Color(232, 176, 20, 255));

        // A spanner across the chest.
        var steel = new Color(196, 204, 214, 255);
        // The handle is a bar at 45 degrees, about 14 pixels wide. Its upper end disappears under
        // the round head painted next.
        var spanner = new VectorPath()
            .Polygon(new(Center + 4, 246), new(Center + 14, 256), new(Center + 62, 208), new(Center + 52, 198));
        canvas.Fill(spanner, steel);
        canvas.Fill(new VectorPath().Circle(Center + 64, 196, 16), steel);
        canvas.Fill(new VectorPath().Polygon(new(Center + 64, 196), new(Center + 78, 170), new(Center + 90, 182)), shirt);
    }

    private static void Pirate(ArtCanvas canvas)
    {
        Tile(canvas, new Color(44, 88, 132, 255), new Color(64, 112, 160, 255));
        Body(canvas, White);
        // Gives four stripes, at 196, 214, 232 and 250; the last runs off the bottom edge.
        for (var y = 196f; y < Size; y += 18)
        {
            // Stripes start below the shoulders' curve so they stay on the shirt.
            var inset = y < 214 ? 14 : 2;
            // The inset is taken from both sides: the first stripe covers x = 54 to 202, the
            // others 42 to 214.
            canvas.Fill(new VectorPath().Rectangle(Center - 88 + inset, y, 176 - (2 * inset), 8), new Color(200, 40, 50, 255));
        }

        canvas.Fill(new VectorPath().Polygon(new(Center - 28, 174), new(Center, 214), new(Center + 28, 174)), MediumSkin);
        Head(canvas, MediumSkin, 122);
        // The outer curve goes down to 182, eight pixels below the chin, and the last curve
        // returns along the upper lip, at about 136 in the middle. The mouth is painted on top of
        // it, so Smile is not used.
        var beard = new VectorPath()
            .MoveTo(Center - 44, 126)
            .CubicTo(Center - 40, 170, Center - 20, 182, Center, 182)
            .CubicTo(Center + 20, 182, Center + 40, 170, Center + 44, 126)
            .CubicTo(Center + 30, 140, Center - 30, 140, Center - 44, 126)
            .Close();
        canvas.Fill(beard, new Color(90, 50, 30, 255));
        canvas.Fill(new VectorPath().Ellipse(Center, 148, 16, 7), new Color(190, 70, 70, 255));
        Eyes(canvas, 116);
        // Eyes has drawn a full pair; the patch is larger than an eye and hides the right one,
        // highlight included.
        canvas.Fill(new VectorPath().Ellipse(Center + 17, 116, 13, 12), Ink);
        canvas.Line(Center - 44, 94, Center + 46, 124, 4, Ink);
        canvas.Fill(new VectorPath().Circle(Center - 46, 132, 7), new Color(250, 200, 60, 255));
        // The earring's hole is a smaller disc in skin colour. It looks like a hole because the
        // ear lies behind it, so the two colours must stay the same.
        canvas.Fill(new VectorPath().Circle(Center - 46, 132, 3.5f), MediumSkin);
        var red = new Color(210, 40, 50, 255);
        // Painted after the eye-patch strap so that it covers the strap's upper left end. Its
        // lower edge arches up to 93 in the middle, above the eyes.
        var bandana = new VectorPath()
            .MoveTo(Center - 50, 104)
            .CubicTo(Center - 54, 56, Center - 28, 42, Center, 42)
            .CubicTo(Center + 28, 42, Center + 54, 56, Center + 50, 104)
            .QuadTo(Center, 82, Center - 50, 104)
            .Close();
        canvas.Fill(bandana, red);
        canvas.Fill(new VectorPath().Polygon(new(Center + 44, 82), new(Center + 74, 96), new(Center + 66, 114)).Polygon(new(Center + 44, 86), new(Center + 80, 78), new(Center + 76, 100)), red);
        canvas.Fill(new VectorPath().Circle(Center - 24, 62, 5).Circle(Center + 4, 56, 5).Circle(Center + 30, 66, 5).Circle(Center - 10, 80, 4).Circle(Center + 20, 84, 4), White);
    }

    private static void Guide(ArtCanvas canvas)
    {
        Tile(canvas, new Color(96, 168, 84, 255), new Color(124, 190, 108, 255));
        var khaki = new Color(214, 190, 130, 255);
        Body(canvas, khaki);
        // The fourth point lies above the second, which turns the triangle into a V-shaped scarf.
        // The neck, painted later, ends at 188, level with that inner point.
        canvas.Fill(new VectorPath().Polygon(new(Center - 34, 174), new(Center, 204), new(Center + 34, 174), new(Center, 188)), new Color(220, 60, 50, 255));
        canvas.Fill(new VectorPath().RoundedRectangle(Center - 64, 214, 30, 26, 4).RoundedRectangle(Center + 34, 214, 30, 26, 4), new Color(190, 164, 104, 255));
        Head(canvas, LightSkin, 122);
        Eyes(canvas, 120);
        Smile(canvas, 146);
        Cheeks(canvas, 138);
        // The wide brim goes first and the crown is set on it, so the brim shows in front only
        // below y = 88.
        canvas.Fill(new VectorPath().Ellipse(Center, 86, 84, 16), new Color(186, 150, 84, 255));
        var hat = new VectorPath()
            .MoveTo(Center - 50, 88)
            .CubicTo(Center - 52, 46, Center - 30, 32, Center, 32)
            .CubicTo(Center + 30, 32, Center + 52, 46, Center + 50, 88)
            .Close();
        canvas.Fill(hat, new Color(206, 172, 100, 255));
        canvas.Fill(new VectorPath().Rectangle(Center - 51, 70, 102, 12), new Color(110, 70, 40, 255));

        // A compass on a cord.
        canvas.Fill(new VectorPath().Circle(Center + 40, 228, 17), new Color(250, 200, 60, 255));
        canvas.Fill(new VectorPath().Circle(Center + 40, 228, 12), White);
        // The needle's halves share a base at the dial's centre, and their tips are 11 pixels
        // away, just inside the white dial of radius 12.
        canvas.Fill(new VectorPath().Polygon(new(Center + 40, 217), new(Center + 44, 228), new(Center + 36, 228)), new Color(220, 50, 50, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center + 40, 239), new(Center + 44, 228), new(Center + 36, 228)), Ink);
    }

    private static void Librarian(ArtCanvas canvas)
    {
        Tile(canvas, new Color(214, 132, 120, 255), new Color(232, 160, 148, 255));
        var hair = new Color(110, 66, 40, 255);
        Body(canvas, new Color(120, 70, 150, 255));
        canvas.Fill(new VectorPath().Polygon(new(Center - 24, 176), new(Center, 220), new(Center + 24, 176)), White);
        canvas.Fill(new VectorPath().Circle(Center, 42, 26), hair);
        // The hair goes behind the head: it is 56 wide to each side against the face's 46, so a
        // border of 10 pixels stays visible. It also overlaps the bun above, joining the two.
        canvas.Fill(new VectorPath().Ellipse(Center, 104, 56, 56), hair);
        Head(canvas, LightSkin, 122);
        var fringe = new VectorPath()
            .MoveTo(Center - 48, 116)
            .CubicTo(Center - 50, 70, Center - 20, 60, Center + 6, 64)
            .CubicTo(Center + 36, 66, Center + 52, 84, Center + 48, 116)
            .CubicTo(Center + 30, 90, Center - 10, 84, Center - 48, 116)
            .Close();
        canvas.Fill(fringe, hair);
        Eyes(canvas, 124);
        var frames = new Color(60, 40, 70, 255);
        // Only outlines are drawn, so the eyes painted before stay visible. The rings' inner edges
        // lie at x = 125 and x = 131, exactly where the bridge line starts and ends.
        canvas.Stroke(new VectorPath().Circle(Center - 18, 124, 15).Circle(Center + 18, 124, 15), 4, frames);
        canvas.Line(Center - 3, 122, Center + 3, 122, 4, frames);
        Smile(canvas, 150, 12);
        Cheeks(canvas, 144);

        // A book held up in front.
        canvas.Fill(new VectorPath().RoundedRectangle(Center - 52, 206, 104, 60, 4), new Color(40, 110, 90, 255));
        canvas.Fill(new VectorPath().Rectangle(Center - 3, 206, 6, 60), new Color(250, 236, 200, 255));
        canvas.Fill(new VectorPath().Rectangle(Center - 40, 220, 28, 5).Rectangle(Center + 12, 220, 28, 5), new Color(240, 200, 80, 255));
    }
}
