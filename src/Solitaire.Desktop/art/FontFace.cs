using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// A TrueType font rasterised into Raylib glyph images without a window: the usual font loader also
/// uploads a texture, which needs a graphics context that the art generator does not open.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Font font;
    private bool disposed;

    public FontFace(string path, int pixelSize, string characters)
    {
        var fileData = File.ReadAllBytes(path);
        var codepoints = characters.Distinct().Select(character => (int)character).ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, fileData.Length, pixelSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            throw new InvalidDataException($"Could not read the font {path}.");
        }

        Rectangle* rectangles;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &rectangles, codepoints.Length, pixelSize, 4, 0);

        // The atlas holds the glyphs as white with coverage in the alpha channel, which is the form
        // text drawing blends with a tint; the loose glyph images are plain grey levels.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, rectangles[i]);
        }

        Raylib.UnloadImage(atlas);
        font = new Font
        {
            BaseSize = pixelSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = 4,
            Recs = rectangles,
            Glyphs = glyphs,
        };
    }

    /// <summary>The text in one colour, cropped to its inked pixels; the caller unloads it.</summary>
    public Image Render(string text, Color color, float spacing = 0)
    {
        var image = Raylib.ImageTextEx(font, text, font.BaseSize, spacing, color);
        Raylib.ImageAlphaCrop(ref image, 0.01f);
        return image;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            disposed = true;
        }
    }
}
