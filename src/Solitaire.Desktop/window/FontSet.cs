using System.Numerics;
using Raylib_cs;

namespace Solitaire.Desktop.Window;

/// <summary>
/// One TrueType face rasterised at a few sizes, loaded when first needed; text is drawn from the
/// smallest size at least as large as asked for, so it is shrunk a little and never blown up much.
/// Without a face file, the built-in font serves every size.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly string? file;
    private readonly Dictionary<int, Font> loaded = [];

    public FontSet(string? file)
    {
        this.file = file;
    }

    public string Description => file ?? "built-in font";

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(FontFor(size), text, size, Spacing(size));

    public void Draw(string text, Vector2 position, float size, Color color) =>
        Raylib.DrawTextEx(FontFor(size), text, position, size, Spacing(size), color);

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in loaded.Values)
        {
            if (font.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(font);
            }
        }

        loaded.Clear();
    }

    private float Spacing(float size) => file is null ? size / 10f : 0f;

    private Font FontFor(float size)
    {
        if (file is null)
        {
            return Raylib.GetFontDefault();
        }

        var bucket = Sizes.FirstOrDefault(candidate => candidate >= size);
        if (bucket == 0)
        {
            bucket = Sizes[^1];
        }

        if (!loaded.TryGetValue(bucket, out var font))
        {
            font = Raylib.LoadFontEx(file, bucket, Codepoints, Codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphPictures(font);
            }

            loaded[bucket] = font;
        }

        return font;
    }

    // The loader keeps a picture of every glyph beside the atlas; text is drawn from the atlas alone,
    // so the copies go (the font's unloading frees nothing twice: it skips empty pictures).
    private static unsafe void DropGlyphPictures(Font font)
    {
        for (var index = 0; index < font.GlyphCount; index++)
        {
            ref var glyph = ref font.Glyphs[index];
            Raylib.UnloadImage(glyph.Image);
            glyph.Image = default;
        }
    }

    private static int[] MakeCodepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }

        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x21BB, 0x2605, 0x2606, 0x2660, 0x2663, 0x2665, 0x2666, 0x2713]);
        return [.. codepoints];
    }
}
