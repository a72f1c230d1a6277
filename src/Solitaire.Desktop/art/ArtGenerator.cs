using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// Draws the game's pictures from code and writes them into a resources folder:
/// <list type="bullet">
/// <item>"SimpleCardMedium_SpriteSheet_200.png", one sheet with the 53 card pictures (the back and every face),</item>
/// <item>"SimpleCardMedium_SpriteSheet_200.xml", where each picture lies on the sheet:
/// <c>&lt;SpriteSheet image="…png" width="W" height="H"&gt;&lt;Sprite name="AC" x="0" y="0" width="360" height="504" /&gt;…&lt;/SpriteSheet&gt;</c>,
/// pixel rectangles with the origin at the top-left corner of the sheet,</item>
/// <item>"Avatars/*_256.png", the eight player pictures of 256 × 256 pixels.</item>
/// </list>
/// The output is committed, so the game never draws these at start-up; run
/// <c>Solitaire --generate-art DIR</c> after changing a drawing.
/// </summary>
public static class ArtGenerator
{
    public const string SheetName = "SimpleCardMedium_SpriteSheet_200";
    public const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    private const int Padding = 4;
    private const string Suits = "CSHD";
    private const int Columns = 9;
    private const int Rows = 6;

    /// <summary>The smaller copies of the card sheet, in pixels per pixel of the full one; each is named <see cref="SmallerSheetName"/>.</summary>
    public static readonly int[] SmallerSheetPercents = [50, 25];

    /// <summary>"SimpleCardMedium_SpriteSheet_200@50" is the sheet at half its size: same layout, every rectangle halved.</summary>
    public static string SmallerSheetName(int percent) => SheetName + "@" + percent.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the card sheet at half and a quarter of its size beside it, so a window of ordinary size
    /// decodes a picture near the size it shows instead of the full sheet (sharp enough for 4K).
    /// </summary>
    public static void WriteSmallerSheets(string directory, Image sheet)
    {
        foreach (var percent in SmallerSheetPercents)
        {
            var copy = Raylib.ImageCopy(sheet);
            Raylib.ImageResize(ref copy, sheet.Width * percent / 100, sheet.Height * percent / 100);
            Raylib.ExportImage(copy, Path.Combine(directory, SmallerSheetName(percent) + ".png"));
            Raylib.UnloadImage(copy);
        }
    }

    public static int Run(string directory)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Directory.CreateDirectory(Path.Combine(directory, "Avatars"));
        WriteSheet(directory);
        AvatarArt.WriteAll(Path.Combine(directory, "Avatars"));
        Console.WriteLine($"art written to {directory}");
        return 0;
    }

    private static void WriteSheet(string directory)
    {
        using var rankFont = new FontFace(Path.Combine(FontFolder, "DejaVuSerifCondensed-Bold.ttf"), 280, "A0123456789JQK");
        var cards = new CardArt(rankFont);

        // Cards in reading order, clubs, spades, hearts, diamonds, then the back. The sheet stays
        // under 4096 pixels a side, the largest texture older graphics chips accept, and the gaps keep
        // filtered drawing of one card from picking up its neighbour's edge.
        var cellWidth = CardArt.Width + Padding;
        var cellHeight = CardArt.Height + Padding;
        var sheetWidth = (Columns * cellWidth) + Padding;
        var sheetHeight = (Rows * cellHeight) + Padding;
        var sheet = Raylib.GenImageColor(sheetWidth, sheetHeight, new Color(0, 0, 0, 0));
        var sprites = new List<XElement>();
        void Place(string name, Image picture)
        {
            var x = Padding + (sprites.Count % Columns * cellWidth);
            var y = Padding + (sprites.Count / Columns * cellHeight);
            Raylib.ImageDraw(ref sheet, picture, new Rectangle(0, 0, picture.Width, picture.Height), new Rectangle(x, y, picture.Width, picture.Height), Color.White);
            Raylib.UnloadImage(picture);
            sprites.Add(new XElement(
                "Sprite",
                new XAttribute("name", name),
                new XAttribute("x", x.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("y", y.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("width", CardArt.Width.ToString(CultureInfo.InvariantCulture)),
                new XAttribute("height", CardArt.Height.ToString(CultureInfo.InvariantCulture))));
        }

        foreach (var suit in Suits)
        {
            for (var cardNumber = 0; cardNumber < 13; cardNumber++)
            {
                Place(CardArt.SpriteName(cardNumber, suit), cards.Face(cardNumber, suit));
            }
        }

        Place("CardBack", CardBackArt.Draw());
        Raylib.ExportImage(sheet, Path.Combine(directory, SheetName + ".png"));
        WriteSmallerSheets(directory, sheet);
        Raylib.UnloadImage(sheet);

        var document = new XDocument(new XElement(
            "SpriteSheet",
            new XAttribute("name", SheetName),
            new XAttribute("image", SheetName + ".png"),
            new XAttribute("width", sheetWidth.ToString(CultureInfo.InvariantCulture)),
            new XAttribute("height", sheetHeight.ToString(CultureInfo.InvariantCulture)),
            sprites));
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true };
        using (var writer = XmlWriter.Create(Path.Combine(directory, SheetName + ".xml"), settings))
        {
            document.Save(writer);
        }

        File.AppendAllText(Path.Combine(directory, SheetName + ".xml"), "\n");
    }
}
