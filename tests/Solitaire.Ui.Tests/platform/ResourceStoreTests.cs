/*
 * Checks ResourceStore against a real folder tree in the temp directory. The constructor writes
 * texts, pictures, a good and a broken sprite sheet, and a file just outside the resource folder,
 * then opens the store on Resources; Dispose removes the tree. The tests look names up and expect
 * null, not an exception, for whatever cannot be found, read or allowed.
 */
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives every case its own
    /// tree and parallel runs do not collide.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "solitaire-ui-tests", Guid.NewGuid().ToString("N"));
    private readonly ResourceStore store;

    public ResourceStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Avatars"));
        Directory.CreateDirectory(Path.Combine(root, "Resources", "Data"));
        File.WriteAllBytes(Path.Combine(root, "Resources", "Avatars", "user_256.png"), TinyPng(256, 256));
        File.WriteAllText(Path.Combine(root, "Resources", "Data", "levels.xml"), "<Levels />");
        // Lies one level above Resources, so a name with ".." would find a real file if the store
        // followed it.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        File.WriteAllBytes(Path.Combine(root, "Resources", "Cards.png"), TinyPng(40, 20));
        File.WriteAllText(Path.Combine(root, "Resources", "Cards.xml"), """
            <?xml version="1.0" encoding="utf-8"?>
            <SpriteSheet name="Cards" image="Cards.png" width="40" height="20">
              <Sprite name="CardBack" x="0" y="0" width="20" height="20" />
              <Sprite name="AC" x="20" y="0" width="20" height="20" />
            </SpriteSheet>
            """);
        // The x value is not a number, so this sheet is well-formed XML that still cannot be read
        // as a sprite sheet.
        File.WriteAllText(Path.Combine(root, "Resources", "Broken.xml"), "<SpriteSheet image=\"Cards.png\"><Sprite name=\"AC\" x=\"lots\" /></SpriteSheet>");
        store = new ResourceStore(Path.Combine(root, "Resources"), new HeadlessBackend());
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void TextsAndPicturesAreFoundByNameWithoutExtension()
    {
        Assert.Equal("<Levels />", store.LoadText("Data/levels"));
        Assert.Equal("<Levels />", store.LoadText("Data/levels.xml"));
        var picture = store.LoadPicture("Avatars/user_256");
        Assert.NotNull(picture);
        Assert.Equal(256, picture.Width);
        // A second load must return the same object, so the picture is not read and created again.
        Assert.Same(picture, store.LoadPicture("Avatars/user_256"));
        Assert.Null(store.LoadPicture("Avatars/nobody"));
    }

    /// <summary>
    /// The second row starts in a real subfolder and climbs out from there, so looking only at the
    /// start of a name would not be enough.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Avatars/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void NamesLeadingOutsideTheResourceFolderAreRefused(string name)
    {
        Assert.Null(store.LoadText(name));
        Assert.Null(store.LoadPicture(name));
    }

    [Fact]
    public void SpriteSheetGivesNamedSpritesOfItsPicture()
    {
        var sheet = store.LoadSpriteSheet("Cards", pixelsPerUnit: 20);

        Assert.NotNull(sheet);
        var ace = sheet.Find("AC");
        Assert.NotNull(ace);
        Assert.Equal(new Rect(20, 0, 20, 20), ace.Source);
        // A sprite's unit size is its pixels divided by pixelsPerUnit: 20 / 20 = 1. Without the
        // argument the same sprite gives 0.2, so the default is 100, and the scale of the earlier
        // load must not carry over.
        Assert.Equal(1f, ace.UnitSize.X);
        Assert.Equal(0.2f, store.LoadSpriteSheet("Cards")!.Find("AC")!.UnitSize.X, 5);
        Assert.Same(sheet.Texture, ace.Texture);
        Assert.Null(sheet.Find("ZZ"));
        Assert.Null(store.LoadSpriteSheet("Missing"));
        Assert.Null(store.LoadSpriteSheet("Broken"));
    }

    /// <summary>
    /// Builds only the start of a PNG: the signature and the header chunk, with width at offset 16
    /// and height at 20, both big-endian as the format demands. The rest stays zero and there is no
    /// pixel data, so it serves where only the size is read.
    /// </summary>
    internal static byte[] TinyPng(int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        signature.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }
}
