using System.Globalization;
using Raylib_cs;
using Solitaire.Core;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// Decoding of the game's pictures for the SDL window, on the processor alone: PNG and JPEG decoding,
/// shrinking to the shown size and the card back's place in the sheet. The image functions used here
/// are plain C and need no window or graphics library.
/// </summary>
internal static class SdlPictures
{
    private static readonly Dictionary<string, Task<(Image Image, float Scale)>> Preloaded = [];

    /// <summary>
    /// Starts decoding a picture on a worker at <paramref name="scale"/> pixels per pixel of the file, so
    /// the work overlaps the opening of the window; <see cref="TakePreloaded"/> picks it up.
    /// </summary>
    public static void Preload(string path, float scale)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            return;
        }

        lock (Preloaded)
        {
            Preloaded[full] = Task.Run(() => DecodeAt(full, scale));
        }
    }

    /// <summary>The picture started by <see cref="Preload"/>, waited for; null when none was started or it failed.</summary>
    public static (Image Image, float Scale)? TakePreloaded(string path)
    {
        Task<(Image Image, float Scale)>? decoding;
        lock (Preloaded)
        {
            if (!Preloaded.Remove(Path.GetFullPath(path), out decoding))
            {
                return null;
            }
        }

        var decoded = decoding.GetAwaiter().GetResult();
        return decoded.Image.Width > 0 ? decoded : null;
    }

    /// <summary>
    /// Decodes a picture at about <paramref name="scale"/> (at most 1) pixels per pixel of the file: from
    /// the smallest of its smaller copies ("name@50.png", "name@25.png") that is at least that large, shrunk
    /// to the size exactly, in 8-bit RGBA. A picture drawn at its own size needs no filtering to look sharp.
    /// </summary>
    public static (Image Image, float Scale) DecodeAt(string path, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.05f, 1f) : 1f;
        var source = path;
        var sourceScale = 1f;
        foreach (var percent in Art.ArtGenerator.SmallerSheetPercents)
        {
            var smaller = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "@" + percent.ToString(CultureInfo.InvariantCulture) + ".png");
            if (percent / 100f >= scale && File.Exists(smaller))
            {
                source = smaller;
                sourceScale = percent / 100f;
            }
        }

        var image = Raylib.LoadImage(source);
        if (image.Width == 0 && source != path)
        {
            image = Raylib.LoadImage(path);
            sourceScale = 1f;
        }

        if (image.Width == 0)
        {
            return (image, 1f);
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var fullWidth = image.Width / sourceScale;
        var width = (int)MathF.Round(fullWidth * scale);
        if (width < image.Width * 0.97f)
        {
            var height = (int)MathF.Round(image.Height / sourceScale * scale);
            Raylib.ImageResize(ref image, width, height);
            sourceScale = width / fullWidth;
        }

        return (image, sourceScale);
    }

    /// <summary>Decodes a PNG or JPEG picture held in memory into 8-bit RGBA; an empty image when it cannot.</summary>
    public static Image Decode(byte[] encoded)
    {
        var kind = encoded.Length > 3 && encoded[1] == 'P' && encoded[2] == 'N' && encoded[3] == 'G' ? ".png" : ".jpg";
        var image = Raylib.LoadImageFromMemory(kind, encoded);
        if (image.Width > 0)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        return image;
    }

    /// <summary>The card back's place in a sprite sheet, from the sheet's description beside its picture (for both windows).</summary>
    public static Rectangle? CardBackRegion(string path)
    {
        var description = Path.ChangeExtension(path, ".xml");
        if (!File.Exists(description))
        {
            return null;
        }

        try
        {
            var sprite = System.Xml.Linq.XDocument.Load(description).Root?.Elements("Sprite")
                .FirstOrDefault(element => (string?)element.Attribute("name") == "CardBack");
            return sprite is null
                ? null
                : new Rectangle((float?)sprite.Attribute("x") ?? 0, (float?)sprite.Attribute("y") ?? 0, (float?)sprite.Attribute("width") ?? 0, (float?)sprite.Attribute("height") ?? 0);
        }
        catch (Exception exception) when (exception is System.Xml.XmlException or FormatException or IOException)
        {
            DiagnosticLog.Warning($"The sprite sheet description {description} could not be read: {exception.Message}");
            return null;
        }
    }
}
