using Raylib_cs;
using SDL;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>The pictures: read from files at the size shown, decoded from memory, and the chosen card back painted over the sheet's.</summary>
internal sealed unsafe partial class SdlBackend
{
    private int chosenBack;
    private Task<Image>? backDrawing;
    private Image? backPicture;
    private bool backPainted;
    private (SdlTexture Texture, Rectangle Back)? cardSheet;

    public int CardBackCount => Art.CardBackArt.Count;

    public Texture? LoadTexture(string path)
    {
        var (image, scale) = SdlPictures.TakePreloaded(path) ?? SdlPictures.DecodeAt(path, 1f);
        if (image.Width == 0)
        {
            return Failed(path);
        }

        var handle = Upload(image);
        if (handle == null)
        {
            return Failed(path);
        }

        var texture = new SdlTexture(Path.GetFileNameWithoutExtension(path), handle, scale, Path.GetFullPath(path));
        if (SdlPictures.CardBackRegion(path) is { } back)
        {
            cardSheet = (texture, back);
            backPainted = false;
        }

        return texture;
    }

    public Texture? DecodeTexture(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var image = SdlPictures.Decode(encoded);
        var handle = image.Width == 0 ? null : Upload(image);
        return handle == null ? Failed(name) : new SdlTexture(name, handle);
    }

    /// <summary>
    /// Draws a picture loaded from a file at <paramref name="scale"/> pixels per pixel of the file from now
    /// on, decoding it again when its size is off by more than a few percent (a resized window).
    /// </summary>
    public void FitTexture(Texture texture, float scale)
    {
        if (texture is not SdlTexture { File: { } file } native || texture.IsDisposed || !float.IsFinite(scale) || scale <= 0)
        {
            return;
        }

        scale = Math.Min(1f, scale);
        if (Math.Abs(scale - native.Scale) < native.Scale * 0.04f)
        {
            return;
        }

        var (image, actual) = SdlPictures.DecodeAt(file, scale);
        var handle = image.Width == 0 ? null : Upload(image);
        if (handle == null)
        {
            return;
        }

        native.Replace(handle, actual);
        ReleaseLayer();

        // A sheet decoded again brings its own back; the chosen one is painted over it once more.
        if (cardSheet is { } sheet && ReferenceEquals(sheet.Texture, native))
        {
            backPainted = false;
            PaintCardBack(sheet);
        }
    }

    /// <summary>
    /// Paints the chosen back over the card sheet's own. The back is drawn on a worker, so neither the
    /// start nor the settings screen waits for it; the first frame once both the picture and the sheet
    /// are there uploads it.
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
        backDrawing.ContinueWith(static (_, backend) => ((SdlBackend)backend!).Wake(), this, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // Takes a back drawn on the worker, and uploads it over a sheet that does not show it yet.
    // True when it painted: the same drawing calls now show other pixels.
    private bool PaintPendingCardBack()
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

    private void PaintCardBack((SdlTexture Texture, Rectangle Back) sheet)
    {
        if (backPicture is not { } picture)
        {
            return;
        }

        var (texture, back) = sheet;
        var place = new SDL_Rect
        {
            x = (int)MathF.Round(back.X * texture.Scale),
            y = (int)MathF.Round(back.Y * texture.Scale),
            w = (int)MathF.Round(back.Width * texture.Scale),
            h = (int)MathF.Round(back.Height * texture.Scale),
        };
        var image = Raylib.ImageCopy(picture);
        Raylib.ImageResize(ref image, place.w, place.h);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        _ = SDL_UpdateTexture(texture.Handle, &place, (IntPtr)image.Data, image.Width * 4);
        Raylib.UnloadImage(image);
        backPainted = true;
        SoftwareRenderer.ReturnFreedMemory();
        DiagnosticLog.Info($"Card back {chosenBack} painted over the sheet's.");
    }

    // Hands an 8-bit RGBA picture to the renderer and frees the decoded copy.
    private SDL_Texture* Upload(Image image)
    {
        var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, image.Width, image.Height);
        if (texture != null)
        {
            _ = SDL_UpdateTexture(texture, null, (IntPtr)image.Data, image.Width * 4);
            _ = SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            _ = SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        }
        else
        {
            DiagnosticLog.Error("A texture could not be made: " + SDL_GetError());
        }

        Raylib.UnloadImage(image);
        return texture;
    }

    private void ReleasePictures()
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
}
