using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The window's drawing: a frame goes into an off-screen target of the rendering resolution, scaled
/// into the window, or straight into the window, where a software renderer may redraw and present a
/// part of it alone; a layer composed once is copied in while its signature stays the same.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontSet fonts;

    private readonly Stack<Rect> clips = new();
    private RenderTexture2D target;
    private RenderTexture2D layer;
    private long layerSignature;
    private bool layerComposed;
    private int chosenWidth;
    private int chosenHeight;
    private bool drawingDirect;

    private readonly bool softwareRenderer;
    private readonly GlxSubBufferCopy? subBufferCopy;
    private Rect? presentedPart;
    private int wholeSwapsSinceChange;

    public RaylibRenderer(FontSet fonts)
    {
        this.fonts = fonts;
        softwareRenderer = SoftwareRenderer.IsInUse();
        subBufferCopy = softwareRenderer ? GlxSubBufferCopy.ForCurrentContext() : null;
    }

    public int RenderWidth => chosenWidth > 0 ? chosenWidth : WindowWidth;

    public int RenderHeight => chosenHeight > 0 ? chosenHeight : WindowHeight;

    /// <summary>The window's size in framebuffer pixels (larger than its logical size on a high-DPI screen).</summary>
    public int WindowWidth => Math.Max(1, Raylib.GetRenderWidth());

    public int WindowHeight => Math.Max(1, Raylib.GetRenderHeight());

    /// <summary>Draws through the off-screen target even at the window's own size, so <see cref="SaveScreenshot"/> has a picture.</summary>
    public bool KeepsTarget { get; set; }

    /// <summary>
    /// Mesa's software renderer copies the finished picture to the window and leaves the buffer as it
    /// was, so drawing straight into the window a frame may redraw only a part; other drivers may hand
    /// back any buffer, and always get whole frames.
    /// </summary>
    public bool KeepsLastFrame => softwareRenderer && DrawsDirect;

    private bool DrawsDirect => !KeepsTarget && chosenWidth == 0 && chosenHeight == 0
        && Raylib.GetScreenWidth() == Raylib.GetRenderWidth() && Raylib.GetScreenHeight() == Raylib.GetRenderHeight();

    public void BeginPartialDraw(Rect area)
    {
        BeginDraw();
        if (drawingDirect)
        {
            // The bottom clip: every clip pushed while drawing lies within it, and the clear too.
            clips.Push(area);
            BeginScissor(area);
            presentedPart = area;
        }
    }

    public void BeginDraw()
    {
        drawingDirect = DrawsDirect;
        if (drawingDirect)
        {
            Raylib.BeginDrawing();
            return;
        }

        EnsureTarget();
        Raylib.BeginTextureMode(target);
    }

    public void EndDraw()
    {
        while (clips.Count > 0)
        {
            PopClip();
        }

        var part = presentedPart;
        presentedPart = null;
        if (drawingDirect)
        {
            // A frame that redrew part of the kept picture copies only that part to the window: the
            // software renderer's buffer swap would copy all of it. The renderer gives a resized window
            // a new buffer after the first frame at its size, so the window gets whole pictures until
            // two have been swapped since the window changed.
            var copied = part is { } area && subBufferCopy is { } copy && wholeSwapsSinceChange >= 2 && copy.Present(area, WindowHeight);
            if (copied)
            {
                Raylib.PollInputEvents();
            }
            else
            {
                Raylib.EndDrawing();
                wholeSwapsSinceChange++;
            }

            return;
        }

        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, ToRectangle(Letterbox()), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>The window's size changed or its pictures did: the next frames go to the window whole.</summary>
    public void WindowChanged() => wholeSwapsSinceChange = 0;

    public void SetRenderResolution(int width, int height)
    {
        chosenWidth = width;
        chosenHeight = height;
    }

    /// <summary>Writes the last drawn frame, at the rendering resolution, to a PNG file.</summary>
    public bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);

        // Translucent widgets leave the target's alpha below 1; the window shows the colours alone, so the file does too.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    public void Clear(UiColor color) => Raylib.ClearBackground(ToColor(color));

    public void DrawRectangle(Rect rectangle, UiColor color, float cornerRadius = 0f)
    {
        var shortSide = Math.Min(rectangle.Width, rectangle.Height);
        if (cornerRadius > 0.5f && shortSide > 1f)
        {
            Raylib.DrawRectangleRounded(ToRectangle(rectangle), Math.Min(1f, 2f * cornerRadius / shortSide), 8, ToColor(color));
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(rectangle), ToColor(color));
        }
    }

    public void DrawRectangleOutline(Rect rectangle, float thickness, UiColor color, float cornerRadius = 0f)
    {
        var shortSide = Math.Min(rectangle.Width, rectangle.Height);
        var roundness = cornerRadius > 0.5f && shortSide > 1f ? Math.Min(1f, 2f * cornerRadius / shortSide) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(ToRectangle(rectangle), roundness, 8, thickness, ToColor(color));
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, UiColor tint)
    {
        if (texture is RaylibTexture native && !texture.IsDisposed)
        {
            var scaled = new Rectangle(source.X * native.Scale, source.Y * native.Scale, source.Width * native.Scale, source.Height * native.Scale);
            Raylib.DrawTexturePro(native.Handle, scaled, ToRectangle(destination), Vector2.Zero, 0f, ToColor(tint));
        }
    }

    public void DrawText(string text, Vector2 position, float size, UiColor color) => fonts.Draw(text, position, size, ToColor(color));

    public Vector2 MeasureText(string text, float size) => fonts.Measure(text, size);

    public void PushClip(Rect rectangle)
    {
        var clip = clips.Count > 0 ? clips.Peek().Intersect(rectangle) : rectangle;
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
        }

        clips.Push(clip);
        BeginScissor(clip);
    }

    public void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }

        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            BeginScissor(clips.Peek());
        }
    }

    /// <summary>
    /// Draws the kept layer when its signature matches; otherwise composes it first into an off-screen
    /// texture of the rendering resolution. The window's open clips are closed while composing and
    /// opened again afterwards, as the layer keeps its own.
    /// </summary>
    public void DrawLayer(Rect area, long signature, Action<IRenderer> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        if (!layerComposed || layerSignature != signature || layer.Texture.Width != RenderWidth || layer.Texture.Height != RenderHeight)
        {
            ComposeLayer(compose);
            layerSignature = signature;
            layerComposed = true;
        }

        // A copy between framebuffers of the same size, pixel for pixel: no texturing pass, which a
        // software renderer would pay for over the whole area on every frame.
        var x = (int)MathF.Floor(area.X);
        var width = (int)MathF.Ceiling(area.Right) - x;
        var bottom = RenderHeight - (int)MathF.Ceiling(area.Bottom);
        var height = RenderHeight - (int)MathF.Floor(area.Y) - bottom;
        var drawn = drawingDirect ? 0u : target.Id;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, layer.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, drawn);
        NativeBlitFramebuffer(x, bottom, width, height, x, bottom, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, drawn);
    }

    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // rlgl's blit between the bound read and draw framebuffers; the binding's own overload takes no
    // rectangles, the library's function does.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void NativeBlitFramebuffer(int sourceX, int sourceY, int sourceWidth, int sourceHeight, int targetX, int targetY, int targetWidth, int targetHeight, int bufferMask);

    public void ReleaseLayer()
    {
        layerComposed = false;
        if (layer.Id != 0)
        {
            Raylib.UnloadRenderTexture(layer);
            layer = default;
        }
    }

    private void ComposeLayer(Action<IRenderer> compose)
    {
        if (layer.Id == 0 || layer.Texture.Width != RenderWidth || layer.Texture.Height != RenderHeight)
        {
            if (layer.Id != 0)
            {
                Raylib.UnloadRenderTexture(layer);
            }

            layer = Raylib.LoadRenderTexture(RenderWidth, RenderHeight);
            Raylib.SetTextureFilter(layer.Texture, TextureFilter.Point);
        }

        var open = clips.ToArray();
        if (clips.Count > 0)
        {
            Raylib.EndScissorMode();
            clips.Clear();
        }

        Raylib.BeginTextureMode(layer);
        compose(this);
        while (clips.Count > 0)
        {
            PopClip();
        }

        Raylib.EndTextureMode();

        // Leaving the layer returns to the window; a frame drawn through the target goes back there.
        if (!drawingDirect)
        {
            Raylib.BeginTextureMode(target);
        }

        for (var index = open.Length - 1; index >= 0; index--)
        {
            clips.Push(open[index]);
        }

        if (clips.Count > 0)
        {
            BeginScissor(clips.Peek());
        }
    }

    public void Dispose()
    {
        ReleaseLayer();
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private static void BeginScissor(Rect clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    private static Color ToColor(UiColor color) => new(color.R, color.G, color.B, color.A);

    private static Rectangle ToRectangle(Rect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private void EnsureTarget()
    {
        if (target.Id != 0 && target.Texture.Width == RenderWidth && target.Texture.Height == RenderHeight)
        {
            return;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(RenderWidth, RenderHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Where the render target lies in the window, in the window's logical units: drawing into the window
    /// and the mouse position both use them, while the framebuffer may have more pixels on a high-DPI screen.
    /// </summary>
    private Rect Letterbox()
    {
        float logicalWidth = Math.Max(1, Raylib.GetScreenWidth());
        float logicalHeight = Math.Max(1, Raylib.GetScreenHeight());
        var scale = Math.Min(logicalWidth / RenderWidth, logicalHeight / RenderHeight);
        var width = RenderWidth * scale;
        var height = RenderHeight * scale;
        return new Rect((logicalWidth - width) / 2f, (logicalHeight - height) / 2f, width, height);
    }

    public Vector2 ToTarget(Vector2 mouse)
    {
        var box = Letterbox();
        return new Vector2((mouse.X - box.X) * RenderWidth / box.Width, (mouse.Y - box.Y) * RenderHeight / box.Height);
    }
}
