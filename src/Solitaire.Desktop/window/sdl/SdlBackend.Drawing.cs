using System.Numerics;
using SDL;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// The drawing calls of a frame. A frame at the window's own size is drawn straight into the window;
/// with the software renderer that is the window's memory, which keeps the last picture, so a frame
/// may redraw one part and hand only that part to the window system. A fixed rendering resolution (or
/// a wanted screenshot) draws into an off-screen target that is then scaled into the window.
/// </summary>
internal sealed unsafe partial class SdlBackend
{
    // Corners of rounded rectangles are drawn in this many straight pieces, as the other backend does.
    private const int CornerSegments = 8;

    private readonly Stack<Rect> clips = new();
    private SDL_Texture* target;
    private SDL_Texture* layer;
    private long layerSignature;
    private bool layerComposed;
    private int chosenWidth;
    private int chosenHeight;
    private bool drawingDirect;
    private Rect? presentedPart;

    /// <summary>Draws through the off-screen target even at the window's own size, so <see cref="SaveScreenshot"/> has a picture.</summary>
    public bool KeepsTarget { get; set; }

    /// <summary>The software renderer draws into the window's memory, which holds the last picture until drawn over.</summary>
    public bool KeepsLastFrame => Kind == RendererKind.Software && DrawsDirect;

    private bool DrawsDirect => !KeepsTarget && chosenWidth == 0 && chosenHeight == 0;

    private SDL_Texture* CurrentTarget => drawingDirect ? null : target;

    public void SetRenderResolution(int width, int height)
    {
        chosenWidth = width;
        chosenHeight = height;
    }

    public void BeginDraw()
    {
        drawingDirect = DrawsDirect;
        if (!drawingDirect)
        {
            EnsureTarget();
        }

        _ = SDL_SetRenderTarget(renderer, CurrentTarget);
        ApplyClip();
    }

    public void BeginPartialDraw(Rect area)
    {
        BeginDraw();
        if (drawingDirect && KeepsLastFrame)
        {
            // The bottom clip: every clip pushed while drawing lies within it, and the clear too.
            clips.Push(area);
            ApplyClip();
            presentedPart = area;
        }
    }

    public void EndDraw()
    {
        clips.Clear();
        ApplyClip();
        var part = presentedPart;
        presentedPart = null;
        if (drawingDirect)
        {
            if (part is { } area && KeepsLastFrame)
            {
                // Only the redrawn part goes to the window system; the rest of its copy is as it was.
                _ = SDL_FlushRenderer(renderer);
                var changed = PixelRect(area.Intersect(new Rect(0, 0, WindowWidth, WindowHeight)));
                if (changed.w > 0 && changed.h > 0)
                {
                    _ = SDL_UpdateWindowSurfaceRects(window, &changed, 1);
                }

                return;
            }

            _ = SDL_RenderPresent(renderer);
            return;
        }

        _ = SDL_SetRenderTarget(renderer, null);
        _ = SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        _ = SDL_RenderClear(renderer);
        var box = ToFRect(Letterbox());
        _ = SDL_RenderTexture(renderer, target, null, &box);
        _ = SDL_RenderPresent(renderer);
    }

    /// <summary>Writes the last drawn frame, at the rendering resolution, to a PNG file.</summary>
    public bool SaveScreenshot(string path)
    {
        if (target == null)
        {
            return false;
        }

        _ = SDL_SetRenderTarget(renderer, target);
        var read = SDL_RenderReadPixels(renderer, null);
        _ = SDL_SetRenderTarget(renderer, null);
        if (read == null)
        {
            return false;
        }

        // Translucent widgets leave the target's alpha below 1; the window shows the colours alone, so the file does too.
        var opaque = SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_RGB24);
        SDL_DestroySurface(read);
        if (opaque == null)
        {
            return false;
        }

        var saved = SDL_SavePNG(opaque, path);
        SDL_DestroySurface(opaque);
        return saved;
    }

    public void Clear(UiColor color)
    {
        // SDL's clear ignores the clip, which a partial frame relies on: the clear is a fill of the clip.
        _ = SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        _ = SDL_SetRenderDrawColor(renderer, color.R, color.G, color.B, color.A);
        if (clips.Count > 0)
        {
            var area = ToFRect(clips.Peek());
            _ = SDL_RenderFillRect(renderer, &area);
        }
        else
        {
            _ = SDL_RenderClear(renderer);
        }

        _ = SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    public void DrawRectangle(Rect rectangle, UiColor color, float cornerRadius = 0f)
    {
        var radius = Math.Min(cornerRadius, Math.Min(rectangle.Width, rectangle.Height) / 2f);
        if (radius > 0.5f)
        {
            var outline = RoundedOutline(rectangle, radius);
            FillFan(rectangle.Center, outline, color);
            return;
        }

        _ = SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        _ = SDL_SetRenderDrawColor(renderer, color.R, color.G, color.B, color.A);
        var area = ToFRect(rectangle);
        _ = SDL_RenderFillRect(renderer, &area);
    }

    /// <summary>A band of the given thickness just outside the rectangle, rounded like it.</summary>
    public void DrawRectangleOutline(Rect rectangle, float thickness, UiColor color, float cornerRadius = 0f)
    {
        if (thickness <= 0f)
        {
            return;
        }

        var radius = Math.Min(cornerRadius, Math.Min(rectangle.Width, rectangle.Height) / 2f);
        if (radius <= 0.5f)
        {
            var outer = rectangle.Inflate(thickness);
            DrawRectangle(outer with { Height = thickness }, color);
            DrawRectangle(outer with { Y = rectangle.Bottom, Height = thickness }, color);
            DrawRectangle(new Rect(outer.X, rectangle.Y, thickness, rectangle.Height), color);
            DrawRectangle(new Rect(rectangle.Right, rectangle.Y, thickness, rectangle.Height), color);
            return;
        }

        FillRing(RoundedOutline(rectangle.Inflate(thickness), radius + thickness), RoundedOutline(rectangle, radius), color);
    }

    public void DrawTexture(Texture texture, Rect source, Rect destination, UiColor tint)
    {
        if (texture is not SdlTexture native || texture.IsDisposed)
        {
            return;
        }

        var scaled = new SDL_FRect { x = source.X * native.Scale, y = source.Y * native.Scale, w = source.Width * native.Scale, h = source.Height * native.Scale };
        var place = ToFRect(destination);
        _ = SDL_SetTextureColorMod(native.Handle, tint.R, tint.G, tint.B);
        _ = SDL_SetTextureAlphaMod(native.Handle, tint.A);
        _ = SDL_RenderTexture(renderer, native.Handle, &scaled, &place);
    }

    public void DrawText(string text, Vector2 position, float size, UiColor color) => fonts.Draw(text, position, size, color);

    public Vector2 MeasureText(string text, float size) => fonts.Measure(text, size);

    public void PushClip(Rect rectangle)
    {
        clips.Push(clips.Count > 0 ? clips.Peek().Intersect(rectangle) : rectangle);
        ApplyClip();
    }

    public void PopClip()
    {
        if (clips.Count > 0)
        {
            clips.Pop();
            ApplyClip();
        }
    }

    /// <summary>
    /// Draws the kept layer when its signature matches; otherwise composes it first into an off-screen
    /// texture of the rendering resolution. The area is copied pixel for pixel, without blending.
    /// </summary>
    public void DrawLayer(Rect area, long signature, Action<IRenderer> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        if (!layerComposed || layerSignature != signature || layer == null || layer->w != RenderWidth || layer->h != RenderHeight)
        {
            ComposeLayer(compose);
            layerSignature = signature;
            layerComposed = true;
        }

        var copied = PixelRect(area);
        var part = new SDL_FRect { x = copied.x, y = copied.y, w = copied.w, h = copied.h };
        _ = SDL_RenderTexture(renderer, layer, &part, &part);
    }

    public void ReleaseLayer()
    {
        layerComposed = false;
        if (layer != null)
        {
            SDL_DestroyTexture(layer);
            layer = null;
        }
    }

    private void ComposeLayer(Action<IRenderer> compose)
    {
        if (layer == null || layer->w != RenderWidth || layer->h != RenderHeight)
        {
            ReleaseLayer();
            layer = MakeTarget(RenderWidth, RenderHeight);
        }

        var open = clips.ToArray();
        clips.Clear();
        _ = SDL_SetRenderTarget(renderer, layer);
        ApplyClip();
        compose(this);
        clips.Clear();
        _ = SDL_SetRenderTarget(renderer, CurrentTarget);
        for (var index = open.Length - 1; index >= 0; index--)
        {
            clips.Push(open[index]);
        }

        ApplyClip();
    }

    private void EnsureTarget()
    {
        if (target != null && target->w == RenderWidth && target->h == RenderHeight)
        {
            return;
        }

        if (target != null)
        {
            SDL_DestroyTexture(target);
        }

        target = MakeTarget(RenderWidth, RenderHeight);
        _ = SDL_SetTextureScaleMode(target, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
    }

    // A texture drawn into and copied out whole: no blending on the way out.
    private SDL_Texture* MakeTarget(int width, int height)
    {
        var made = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        _ = SDL_SetTextureBlendMode(made, SDL_BlendMode.SDL_BLENDMODE_NONE);
        _ = SDL_SetTextureScaleMode(made, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return made;
    }

    private void ApplyClip()
    {
        if (clips.Count == 0)
        {
            _ = SDL_SetRenderClipRect(renderer, null);
            return;
        }

        var clip = PixelRect(clips.Peek());
        _ = SDL_SetRenderClipRect(renderer, &clip);
    }

    // The corners' points, clockwise from the top left corner's start.
    private static Vector2[] RoundedOutline(Rect rectangle, float radius)
    {
        var points = new Vector2[4 * (CornerSegments + 1)];
        var centres = new[]
        {
            new Vector2(rectangle.X + radius, rectangle.Y + radius),
            new Vector2(rectangle.Right - radius, rectangle.Y + radius),
            new Vector2(rectangle.Right - radius, rectangle.Bottom - radius),
            new Vector2(rectangle.X + radius, rectangle.Bottom - radius),
        };
        var index = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            for (var step = 0; step <= CornerSegments; step++)
            {
                var angle = MathF.PI * (1f + (corner / 2f) + (step / (2f * CornerSegments)));
                points[index++] = centres[corner] + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            }
        }

        return points;
    }

    private void FillFan(Vector2 centre, Vector2[] outline, UiColor color)
    {
        var vertices = new SDL_Vertex[outline.Length + 1];
        var fill = ToFColor(color);
        vertices[0] = new SDL_Vertex { position = new SDL_FPoint { x = centre.X, y = centre.Y }, color = fill };
        for (var i = 0; i < outline.Length; i++)
        {
            vertices[i + 1] = new SDL_Vertex { position = new SDL_FPoint { x = outline[i].X, y = outline[i].Y }, color = fill };
        }

        var indices = new int[outline.Length * 3];
        for (var i = 0; i < outline.Length; i++)
        {
            indices[(i * 3) + 0] = 0;
            indices[(i * 3) + 1] = i + 1;
            indices[(i * 3) + 2] = ((i + 1) % outline.Length) + 1;
        }

        RenderGeometry(vertices, indices);
    }

    private void FillRing(Vector2[] outer, Vector2[] inner, UiColor color)
    {
        var fill = ToFColor(color);
        var vertices = new SDL_Vertex[outer.Length * 2];
        for (var i = 0; i < outer.Length; i++)
        {
            vertices[2 * i] = new SDL_Vertex { position = new SDL_FPoint { x = outer[i].X, y = outer[i].Y }, color = fill };
            vertices[(2 * i) + 1] = new SDL_Vertex { position = new SDL_FPoint { x = inner[i].X, y = inner[i].Y }, color = fill };
        }

        var indices = new int[outer.Length * 6];
        for (var i = 0; i < outer.Length; i++)
        {
            var next = (i + 1) % outer.Length;
            int[] quad = [2 * i, (2 * i) + 1, 2 * next, 2 * next, (2 * i) + 1, (2 * next) + 1];
            quad.CopyTo(indices, i * 6);
        }

        RenderGeometry(vertices, indices);
    }

    private void RenderGeometry(SDL_Vertex[] vertices, int[] indices)
    {
        _ = SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        fixed (SDL_Vertex* vertex = vertices)
        fixed (int* index = indices)
        {
            _ = SDL_RenderGeometry(renderer, null, vertex, vertices.Length, index, indices.Length);
        }
    }

    private static SDL_FColor ToFColor(UiColor color) => new() { r = color.R / 255f, g = color.G / 255f, b = color.B / 255f, a = color.A / 255f };

    private static SDL_FRect ToFRect(Rect rect) => new() { x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height };

    // The whole pixels a rectangle touches.
    private static SDL_Rect PixelRect(Rect rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        return new SDL_Rect { x = x, y = y, w = (int)MathF.Ceiling(rect.Right) - x, h = (int)MathF.Ceiling(rect.Bottom) - y };
    }
}
