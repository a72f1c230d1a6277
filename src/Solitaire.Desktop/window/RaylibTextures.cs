using Raylib_cs;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The window's pictures: files decoded at about the size they are shown at (the first ones on a
/// worker while the window opens), pictures decoded from memory, and the chosen card back painted
/// over the card sheet's own.
/// </summary>
internal sealed class RaylibTextures : IDisposable
{
    private static readonly Dictionary<string, Task<(Image Image, float Scale)>> Preloaded = [];

    // Ends the window's wait between frames; called from a worker once a back is drawn.
    private readonly Action wake;

    // A picture decoded again changes what a kept layer shows, so the layer is composed afresh.
    private readonly Action releaseLayer;

    private int chosenBack;
    private Task<Image>? backDrawing;
    private Image? backPicture;
    private bool backPainted;
    private (RaylibTexture Texture, Rectangle Back)? cardSheet;

    public RaylibTextures(Action wake, Action releaseLayer)
    {
        this.wake = wake;
        this.releaseLayer = releaseLayer;
    }

    public int CardBackCount => Art.CardBackArt.Count;

    /// <summary>
    /// Paints the chosen back over the card sheet's own. The back is drawn on a worker (pictures need no
    /// graphics context), so neither the start nor the settings screen waits for it; the first frame
    /// drawn once both the picture and the sheet are there uploads it.
    /// </summary>
    public void ChooseCardBack(int back)
    {
        back = Math.Clamp(back, 0, CardBackCount - 1);
        if (back == chosenBack)
        {
            return;
        }

        chosenBack = back;
        backPainted = false;
        if (backPicture is { } old)
        {
            Raylib.UnloadImage(old);
            backPicture = null;
        }

        backDrawing?.ContinueWith(static drawn => Raylib.UnloadImage(drawn.GetAwaiter().GetResult()), TaskContinuationOptions.OnlyOnRanToCompletion);
        backDrawing = Task.Run(() => Art.CardBackArt.Draw(back));

        // The frame that uploads it comes as soon as it is drawn, even on a still screen.
        backDrawing.ContinueWith(static (_, textures) => ((RaylibTextures)textures!).wake(), this, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Starts decoding a picture on a worker at <paramref name="scale"/> pixels per pixel of the file, so
    /// the work overlaps the opening of the window and the loading of the saved state;
    /// <see cref="LoadTexture"/> picks it up. Image decoding needs no graphics context.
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

    /// <summary>
    /// Decodes a picture at about <paramref name="scale"/> (at most 1) pixels per pixel of the file: from
    /// the smallest of its smaller copies ("name@50.png", "name@25.png") that is at least that large, shrunk
    /// to the size exactly. A picture drawn at its own size needs no filtering to look sharp, and holds a
    /// fraction of the full one's memory.
    /// </summary>
    private static (Image Image, float Scale) DecodeAt(string path, float scale)
    {
        scale = float.IsFinite(scale) ? Math.Clamp(scale, 0.05f, 1f) : 1f;
        var source = path;
        var sourceScale = 1f;
        foreach (var percent in Art.ArtGenerator.SmallerSheetPercents)
        {
            var smaller = Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "@" + percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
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

        var fullWidth = image.Width / sourceScale;
        var width = (int)MathF.Round(fullWidth * scale);
        if (width < image.Width * 0.97f)
        {
            var height = (int)MathF.Round(image.Height / sourceScale * scale);
            Raylib.ImageResize(ref image, width, height);
            sourceScale = width / fullWidth;
        }

        // The smaller levels are built here, off the window's thread: the software renderer's own
        // building of them on upload held the first frame back by tens of milliseconds.
        Raylib.ImageMipmaps(ref image);
        return (image, sourceScale);
    }

    public Texture? LoadTexture(string path)
    {
        var (image, scale) = TakePreloaded(path) ?? (Raylib.LoadImage(path), 1f);
        if (image.Width == 0)
        {
            return Failed(path);
        }

        var texture = Upload(Path.GetFileNameWithoutExtension(path), image, scale, Path.GetFullPath(path));
        if (Sdl.SdlPictures.CardBackRegion(path) is { } back)
        {
            cardSheet = (texture, back);
            backPainted = false;
        }

        return texture;
    }

    // Takes a back drawn on the worker, and uploads it over a sheet that does not show it yet.
    // True when it painted: the same drawing calls now show other pixels.
    public bool PaintPendingCardBack()
    {
        if (backDrawing is { IsCompletedSuccessfully: true } drawing)
        {
            backPicture = drawing.GetAwaiter().GetResult();
            backDrawing = null;
        }

        if (!backPainted && cardSheet is { } sheet && backPicture is not null)
        {
            PaintCardBack(sheet);
            return true;
        }

        return false;
    }

    private void PaintCardBack((RaylibTexture Texture, Rectangle Back) sheet)
    {
        if (backPicture is not { } picture)
        {
            return;
        }

        var (texture, back) = sheet;
        var place = new Rectangle(
            MathF.Round(back.X * texture.Scale),
            MathF.Round(back.Y * texture.Scale),
            MathF.Round(back.Width * texture.Scale),
            MathF.Round(back.Height * texture.Scale));
        var image = Raylib.ImageCopy(picture);
        Raylib.ImageResize(ref image, (int)place.Width, (int)place.Height);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var handle = texture.Handle;
        unsafe
        {
            Raylib.UpdateTextureRec(handle, place, image.Data);
        }

        Raylib.UnloadImage(image);

        // The smaller levels are made again from the painted one, or a small card would keep the old back.
        Raylib.GenTextureMipmaps(ref handle);
        backPainted = true;
        SoftwareRenderer.ReturnFreedMemory();
        DiagnosticLog.Info($"Card back {chosenBack} painted over the sheet's.");
    }

    /// <summary>
    /// Draws a picture loaded from a file at <paramref name="scale"/> pixels per pixel of the file from now
    /// on, decoding it again when its size is off by more than a few percent (a resized window).
    /// </summary>
    public void FitTexture(Texture texture, float scale)
    {
        if (texture is not RaylibTexture { File: { } file } native || texture.IsDisposed || !float.IsFinite(scale) || scale <= 0)
        {
            return;
        }

        scale = Math.Min(1f, scale);
        if (Math.Abs(scale - native.Scale) < native.Scale * 0.04f)
        {
            return;
        }

        var (image, actual) = DecodeAt(file, scale);
        if (image.Width == 0)
        {
            return;
        }

        var (handle, _) = UploadHandle(image);
        native.Replace(handle, actual);
        releaseLayer();

        // A sheet decoded again brings its own back; the chosen one is painted over it once more.
        if (cardSheet is { } sheet && ReferenceEquals(sheet.Texture, native))
        {
            backPainted = false;
            PaintCardBack(sheet);
        }
    }

    public Texture? DecodeTexture(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var kind = encoded.Length > 3 && encoded[1] == 'P' && encoded[2] == 'N' && encoded[3] == 'G' ? ".png" : ".jpg";
        var image = Raylib.LoadImageFromMemory(kind, encoded);
        return image.Width == 0 ? Failed(name) : Upload(name, image);
    }

    public void Dispose()
    {
        if (backPicture is { } picture)
        {
            Raylib.UnloadImage(picture);
            backPicture = null;
        }
    }

    private static Texture? Failed(string name)
    {
        DiagnosticLog.Error($"Picture '{name}' could not be decoded.");
        return null;
    }

    private static RaylibTexture Upload(string name, Image image, float scale = 1f, string? file = null)
    {
        var (texture, _) = UploadHandle(image);
        return new RaylibTexture(name, texture, scale, file);
    }

    /// <summary>Puts a picture on the graphics card with its smaller levels and frees the decoded copy.</summary>
    private static (Texture2D Texture, bool Mipmapped) UploadHandle(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Mipmaps <= 1)
        {
            Raylib.GenTextureMipmaps(ref texture);
        }

        // With mipmaps, bilinear filtering samples the nearest level: as smooth as blending two levels
        // at the card sizes of a window, at a good deal less cost for a software renderer.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return (texture, texture.Mipmaps > 1);
    }

    private static (Image Image, float Scale)? TakePreloaded(string path)
    {
        Task<(Image Image, float Scale)>? decoding;
        lock (Preloaded)
        {
            if (!Preloaded.Remove(Path.GetFullPath(path), out decoding))
            {
                return null;
            }
        }

        // Start-up only: the first screen waits for the picture it would otherwise decode itself.
        var decoded = decoding.GetAwaiter().GetResult();
        return decoded.Image.Width > 0 ? decoded : null;
    }
}
