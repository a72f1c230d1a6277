using System.Numerics;
using Raylib_cs;
using SDL;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// One TrueType face rasterised at a few sizes into atlases, loaded when first needed; text is drawn
/// from the smallest size at least as large as asked for, so it is shrunk a little and never blown up
/// much. Glyphs are rasterised and packed on the processor (the same rasteriser and packing as the
/// other window's), and each atlas is one texture of the renderer. Layout follows the same rules, so a
/// line measures the same on both windows. The large sizes show a few glyphs (the empty piles' suit
/// marks, a title): their atlases hold only the glyphs asked for so far and are made again when a new
/// one comes, where the whole set at 96 pixels took 35 ms of the first frame and 8 MB.
/// </summary>
internal sealed unsafe class SdlFontSet : IDisposable
{
    private const int Padding = 4;
    private const float LineSpacing = 2f;
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    private static readonly int[] Codepoints = MakeCodepoints();
    private static readonly HashSet<int> Known = [.. Codepoints];

    // From this size on an atlas holds only the glyphs asked for.
    private const int LargeSize = 64;

    private readonly SDL_Renderer* renderer;
    private readonly string? file;
    private readonly Dictionary<int, Atlas> loaded = [];
    private byte[]? face;

    public SdlFontSet(SDL_Renderer* renderer, string? file)
    {
        this.renderer = renderer;
        this.file = file;
    }

    public string Description => file ?? "no font";

    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || AtlasFor(size, text) is not { } atlas)
        {
            return Vector2.Zero;
        }

        var scale = size / atlas.Size;
        float width = 0, widest = 0, height = size;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = Math.Max(widest, width);
                width = 0;
                height += size + LineSpacing;
                continue;
            }

            var glyph = atlas.Glyphs[atlas.IndexOf(rune.Value)];
            width += glyph.Advance > 0 ? glyph.Advance : glyph.Place.Width + glyph.OffsetX;
        }

        return new Vector2(Math.Max(widest, width) * scale, height);
    }

    public void Draw(string text, Vector2 position, float size, UiColor color)
    {
        if (string.IsNullOrEmpty(text) || AtlasFor(size, text) is not { } atlas)
        {
            return;
        }

        var scale = size / atlas.Size;
        _ = SDL_SetTextureColorMod(atlas.Texture, color.R, color.G, color.B);
        _ = SDL_SetTextureAlphaMod(atlas.Texture, color.A);
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                y += size + LineSpacing;
                x = 0;
                continue;
            }

            var glyph = atlas.Glyphs[atlas.IndexOf(rune.Value)];
            if (rune.Value is not (' ' or '\t'))
            {
                var source = new SDL_FRect { x = glyph.Place.X - Padding, y = glyph.Place.Y - Padding, w = glyph.Place.Width + (2 * Padding), h = glyph.Place.Height + (2 * Padding) };
                var target = new SDL_FRect
                {
                    x = position.X + x + ((glyph.OffsetX - Padding) * scale),
                    y = position.Y + y + ((glyph.OffsetY - Padding) * scale),
                    w = source.w * scale,
                    h = source.h * scale,
                };
                _ = SDL_RenderTexture(renderer, atlas.Texture, &source, &target);
            }

            x += (glyph.Advance == 0 ? glyph.Place.Width : glyph.Advance) * scale;
        }
    }

    public void Dispose()
    {
        foreach (var atlas in loaded.Values)
        {
            SDL_DestroyTexture(atlas.Texture);
        }

        loaded.Clear();
    }

    private Atlas? AtlasFor(float size, string text)
    {
        if (file is null)
        {
            return null;
        }

        var bucket = Sizes.FirstOrDefault(candidate => candidate >= size);
        if (bucket == 0)
        {
            bucket = Sizes[^1];
        }

        loaded.TryGetValue(bucket, out var atlas);
        if (atlas is not null && (bucket < LargeSize || !Lacks(atlas, text)))
        {
            return atlas;
        }

        var wanted = bucket < LargeSize ? Codepoints : Wanted(atlas, text);
        var made = Rasterise(bucket, wanted);
        if (made is null)
        {
            return atlas;
        }

        if (atlas is not null)
        {
            SDL_DestroyTexture(atlas.Texture);
        }

        loaded[bucket] = made;
        return made;
    }

    // True when the text has a glyph of the set that the atlas was made without.
    private static bool Lacks(Atlas atlas, string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Known.Contains(rune.Value) && !atlas.Holds(rune.Value))
            {
                return true;
            }
        }

        return false;
    }

    // The glyphs a large atlas holds: those it held, the text's, and '?' for any other.
    private static int[] Wanted(Atlas? atlas, string text)
    {
        var wanted = new SortedSet<int>(atlas?.Codepoints ?? ['?']);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Known.Contains(rune.Value))
            {
                wanted.Add(rune.Value);
            }
        }

        return [.. wanted];
    }

    private Atlas? Rasterise(int size, int[] codepoints)
    {
        face ??= File.ReadAllBytes(file!);
        GlyphInfo* glyphs;
        fixed (byte* data = face)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, face.Length, size, wanted, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            Solitaire.Core.DiagnosticLog.Error($"The font {file} could not be read at {size} px");
            return null;
        }

        // Packed here in rows: the library's own packing sizes the atlas by area and drops the last
        // glyphs of a short list that does not fit its rows.
        var (places, width, height) = Pack(glyphs, codepoints.Length, size);
        var pixels = new byte[width * height * 4];
        var laidOut = new Glyph[codepoints.Length];
        var index = new Dictionary<int, int>(codepoints.Length);
        for (var i = 0; i < codepoints.Length; i++)
        {
            CopyGlyph(glyphs[i].Image, places[i], pixels, width);
            laidOut[i] = new Glyph(places[i], glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX);
            index.TryAdd(glyphs[i].Value, i);
        }

        Raylib.UnloadFontData(glyphs, codepoints.Length);
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture != null)
        {
            fixed (byte* data = pixels)
            {
                _ = SDL_UpdateTexture(texture, null, (IntPtr)data, width * 4);
            }

            _ = SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            _ = SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }

        return texture == null ? null : new Atlas(size, texture, codepoints, laidOut, index);
    }

    // Rows of glyphs at most AtlasWidth wide, each glyph with the padding around it.
    private static (Rectangle[] Places, int Width, int Height) Pack(GlyphInfo* glyphs, int count, int size)
    {
        const int AtlasWidth = 1024;
        var places = new Rectangle[count];
        int x = Padding, y = Padding, widest = 0;
        var rowHeight = size + (2 * Padding);
        for (var i = 0; i < count; i++)
        {
            var glyph = glyphs[i].Image;
            rowHeight = Math.Max(rowHeight, glyph.Height + (2 * Padding));
            if (x + glyph.Width + Padding > AtlasWidth && x > Padding)
            {
                x = Padding;
                y += rowHeight;
                rowHeight = Math.Max(size, glyph.Height) + (2 * Padding);
            }

            places[i] = new Rectangle(x, y, glyph.Width, glyph.Height);
            x += glyph.Width + (2 * Padding);
            widest = Math.Max(widest, x);
        }

        return (places, Math.Max(1, widest), Math.Max(1, y + rowHeight));
    }

    // A glyph's coverage as white with that alpha, the way the other window's atlases hold it.
    private static void CopyGlyph(Image glyph, Rectangle place, byte[] pixels, int width)
    {
        if (glyph.Data == null || glyph.Width == 0 || glyph.Height == 0)
        {
            return;
        }

        var bytesPerPixel = glyph.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 1;
        var coverage = (byte*)glyph.Data;
        for (var row = 0; row < glyph.Height; row++)
        {
            var target = ((((int)place.Y + row) * width) + (int)place.X) * 4;
            for (var column = 0; column < glyph.Width; column++)
            {
                var alpha = coverage[(((row * glyph.Width) + column) * bytesPerPixel) + (bytesPerPixel - 1)];
                pixels[target] = 255;
                pixels[target + 1] = 255;
                pixels[target + 2] = 255;
                pixels[target + 3] = alpha;
                target += 4;
            }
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

        codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x21BB, 0x2605, 0x2606, 0x2660, 0x2663, 0x2665, 0x2666, 0x2713]);
        return [.. codepoints];
    }

    private readonly record struct Glyph(Rectangle Place, int OffsetX, int OffsetY, int Advance);

    // One size's atlas: a glyph not in it is drawn as '?', as a missing one is on the other window.
    private sealed class Atlas(int size, SDL_Texture* texture, int[] codepoints, Glyph[] glyphs, Dictionary<int, int> index)
    {
        public int Size { get; } = size;

        public SDL_Texture* Texture { get; } = texture;

        public int[] Codepoints { get; } = codepoints;

        public Glyph[] Glyphs { get; } = glyphs;

        private Dictionary<int, int> Index { get; } = index;

        public bool Holds(int codepoint) => Index.ContainsKey(codepoint);

        public int IndexOf(int codepoint) =>
            Index.TryGetValue(codepoint, out var found) ? found : Index.TryGetValue('?', out var question) ? question : 0;
    }
}
