/*
 * Checks the picture files copied to the Resources folder beside the test program. The card tests
 * compare the sprite sheet's XML, read by Sprites, with the list of cards and with the size of the
 * PNG it describes. PngSize takes that size straight from the file header, so no image library is
 * needed and no pixels are decoded.
 */
using System.Buffers.Binary;
using System.Xml.Linq;

namespace Solitaire.Desktop.Tests.Art;

public class ArtResourceTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> AvatarNames => new() { "user", "clown", "guard", "spyware", "technical", "piracy", "guide", "librarian" };

    [Fact]
    public void CardSheetNamesTheBackAndEveryCardOnce()
    {
        var names = Sprites().Select(sprite => sprite.Name).ToList();

        string[] ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
        // Thirteen ranks times four suits plus the back make 53 names, such as "10H". Both lists
        // are sorted and compared whole, so a missing, extra or repeated name fails while the
        // order in the XML does not matter.
        var expected = ranks.SelectMany(rank => "CSHD".Select(suit => rank + suit)).Append("CardBack");
        Assert.Equal(expected.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void EveryCardSpriteLiesInsideTheSheetWithoutOverlapping()
    {
        var (width, height) = PngSize(Path.Combine(Resources, "SimpleCardMedium_SpriteSheet_200.png"));
        var sheet = XDocument.Load(Path.Combine(Resources, "SimpleCardMedium_SpriteSheet_200.xml")).Root!;
        Assert.Equal(width, (int)sheet.Attribute("width")!);
        Assert.Equal(height, (int)sheet.Attribute("height")!);

        var sprites = Sprites();
        foreach (var sprite in sprites)
        {
            Assert.True(sprite.X >= 0 && sprite.Y >= 0 && sprite.Width > 0 && sprite.Height > 0, sprite.Name);
            Assert.True(sprite.X + sprite.Width <= width && sprite.Y + sprite.Height <= height, sprite.Name);
        }

        foreach (var first in sprites)
        {
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so sprites that only touch are fine: one at x 0 with width
            // 10 and one at x 10 share no pixel.
            var overlapping = sprites.Where(other => other != first
                && other.X < first.X + first.Width && first.X < other.X + other.Width
                && other.Y < first.Y + first.Height && first.Y < other.Y + other.Height);
            Assert.Empty(overlapping);
        }
    }

    [Theory]
    [InlineData(50)]
    [InlineData(25)]
    public void SmallerCardSheetIsTheFullOneShrunkToItsShare(int percent)
    {
        var (width, height) = PngSize(Path.Combine(Resources, "SimpleCardMedium_SpriteSheet_200.png"));
        var smaller = Path.Combine(Resources, Solitaire.Desktop.Art.ArtGenerator.SmallerSheetName(percent) + ".png");

        Assert.Contains(percent, Solitaire.Desktop.Art.ArtGenerator.SmallerSheetPercents);
        // Multiplying before dividing matters in integer arithmetic, since percent / 100 alone
        // would be 0. The result is rounded down: a width of 333 at 25 percent must give 83.
        Assert.Equal((width * percent / 100, height * percent / 100), PngSize(smaller));
    }

    [Theory]
    [MemberData(nameof(AvatarNames))]
    public void AvatarIsASquarePictureOf256Pixels(string name)
    {
        Assert.Equal((256, 256), PngSize(Path.Combine(Resources, "Avatars", name + "_256.png")));
    }

    private static List<SpriteEntry> Sprites()
    {
        var sheet = XDocument.Load(Path.Combine(Resources, "SimpleCardMedium_SpriteSheet_200.xml")).Root!;
        return sheet.Elements("Sprite")
            .Select(sprite => new SpriteEntry(
                (string)sprite.Attribute("name")!,
                (int)sprite.Attribute("x")!,
                (int)sprite.Attribute("y")!,
                (int)sprite.Attribute("width")!,
                (int)sprite.Attribute("height")!))
            .ToList();
    }

    private static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte
        // type, then width and height at offsets 16 and 20. These 24 bytes are therefore enough,
        // and ReadExactly throws on a shorter file.
        Span<byte> header = stackalloc byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        Assert.True(header[..8].SequenceEqual(signature), $"{path} is not a PNG file");
        Assert.True(header[12..16].SequenceEqual("IHDR"u8), $"{path} does not start with its image header");
        // PNG stores its numbers with the high byte first, whatever the machine's own byte order.
        return (BinaryPrimitives.ReadInt32BigEndian(header[16..20]), BinaryPrimitives.ReadInt32BigEndian(header[20..24]));
    }

    private sealed record SpriteEntry(string Name, int X, int Y, int Width, int Height);
}
