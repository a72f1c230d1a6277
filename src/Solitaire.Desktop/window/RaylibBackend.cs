using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using UiKey = Solitaire.Ui.Platform.Key;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The native window: a resizable, high-DPI-aware Raylib window. A redraw goes into an off-screen
/// target of the rendering resolution, which is then scaled into the window, letterboxed when the
/// shapes differ; pointer positions are mapped back into the target's pixels. When the rendering
/// resolution is the window's own and no screenshot is wanted, a redraw goes straight into the window:
/// with a software renderer the copy of the target costs more than drawing the whole table.
/// </summary>
internal sealed class RaylibBackend : IBackend, IRenderer, IDisposable
{
    private static readonly (KeyboardKey Raylib, UiKey Ui)[] Keys =
    [
        (KeyboardKey.Escape, UiKey.Escape), (KeyboardKey.Enter, UiKey.Enter), (KeyboardKey.KpEnter, UiKey.Enter),
        (KeyboardKey.Backspace, UiKey.Backspace), (KeyboardKey.Delete, UiKey.Delete), (KeyboardKey.Tab, UiKey.Tab),
        (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right), (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down),
        (KeyboardKey.Home, UiKey.Home), (KeyboardKey.End, UiKey.End), (KeyboardKey.PageUp, UiKey.PageUp), (KeyboardKey.PageDown, UiKey.PageDown),
        (KeyboardKey.Space, UiKey.Space), (KeyboardKey.F1, UiKey.F1), (KeyboardKey.F2, UiKey.F2), (KeyboardKey.F3, UiKey.F3),
        (KeyboardKey.F4, UiKey.F4), (KeyboardKey.F5, UiKey.F5), (KeyboardKey.F6, UiKey.F6), (KeyboardKey.F7, UiKey.F7),
        (KeyboardKey.F8, UiKey.F8), (KeyboardKey.F9, UiKey.F9), (KeyboardKey.F10, UiKey.F10), (KeyboardKey.F11, UiKey.F11), (KeyboardKey.F12, UiKey.F12),
    ];

    private static readonly Dictionary<string, Task<(Image Image, float Scale)>> Preloaded = [];
    private static readonly ManualResetEventSlim DisplayKnown = new();
    private static int displayHeight;

    private readonly FontSet fonts;
    private readonly Stack<Rect> clips = new();
    private static readonly TimeSpan InputLookInterval = TimeSpan.FromMilliseconds(33);

    private readonly List<UiKey> keysPressed = [];
    private readonly System.Text.StringBuilder latchedText = new();
    private bool latchedPressed;
    private bool latchedReleased;
    private bool latchedResize;
    private float latchedWheel;
    private RenderTexture2D target;
    private int chosenWidth;
    private int chosenHeight;
    private bool polledByDraw;
    private bool drawingDirect;
    private int lastWindowWidth;
    private int lastWindowHeight;

    private RaylibBackend(FontSet fonts)
    {
        this.fonts = fonts;
        lastWindowWidth = WindowWidth;
        lastWindowHeight = WindowHeight;
    }

    public int RenderWidth => chosenWidth > 0 ? chosenWidth : WindowWidth;

    public int RenderHeight => chosenHeight > 0 ? chosenHeight : WindowHeight;

    /// <summary>The window's size in framebuffer pixels (larger than its logical size on a high-DPI screen).</summary>
    public int WindowWidth => Math.Max(1, Raylib.GetRenderWidth());

    public int WindowHeight => Math.Max(1, Raylib.GetRenderHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    public IRenderer Renderer => this;

    public string FontDescription => fonts.Description;

    /// <summary>Draws through the off-screen target even at the window's own size, so <see cref="SaveScreenshot"/> has a picture.</summary>
    public bool KeepsTarget { get; set; }

    /// <summary>Opens the window, or returns null (with the reason logged) when there is no display.</summary>
    public static RaylibBackend? Open(int width, int height, bool verticalSync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (verticalSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Solitaire");
        if (!Raylib.IsWindowReady())
        {
            DisplayKnown.Set();
            DiagnosticLog.Error("The window could not be opened (is there a display?)");
            return null;
        }

        displayHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        DisplayKnown.Set();

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        return new RaylibBackend(new FontSet(FontLocator.FindSansSerif()));
    }

    public InputFrame PollInput()
    {
        // EndDrawing already polled the events of a frame that drew; polling twice would lose presses.
        if (!polledByDraw)
        {
            Raylib.PollInputEvents();
        }

        polledByDraw = false;
        Gather();
        var windowChanged = latchedResize || WindowWidth != lastWindowWidth || WindowHeight != lastWindowHeight;
        lastWindowWidth = WindowWidth;
        lastWindowHeight = WindowHeight;
        var frame = new InputFrame
        {
            PointerPosition = ToTarget(Raylib.GetMousePosition()),
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPressed = latchedPressed,
            PointerReleased = latchedReleased,
            WheelDelta = latchedWheel,
            KeysPressed = [.. keysPressed],
            Text = latchedText.ToString(),
            WindowChanged = windowChanged,
        };
        keysPressed.Clear();
        latchedText.Clear();
        latchedPressed = false;
        latchedReleased = false;
        latchedResize = false;
        latchedWheel = 0;
        return frame;
    }

    /// <summary>
    /// Sleeps until the next frame is due, but looks at the input every few milliseconds and returns as
    /// soon as a button, key or wheel arrives. A click that starts and ends within one idle frame
    /// (a fifteenth of a second) is kept for the next frame instead of being lost, and the frame that
    /// answers it runs at once.
    /// </summary>
    public void WaitForInput(TimeSpan longest)
    {
        var clock = Stopwatch.StartNew();
        if (polledByDraw)
        {
            Gather();
            polledByDraw = false;
        }

        // The time left is read once per turn: read again after the test, a busy machine can make it
        // negative, and a negative sleep other than -1 ms throws.
        for (var left = longest - clock.Elapsed; left > TimeSpan.Zero; left = longest - clock.Elapsed)
        {
            Thread.Sleep(left < InputLookInterval ? left : InputLookInterval);
            Raylib.PollInputEvents();
            if (Gather())
            {
                return;
            }
        }
    }

    /// <summary>Takes the input events of the last poll into the latches; true when any of them wants a frame now.</summary>
    private bool Gather()
    {
        var keysBefore = keysPressed.Count;
        var textBefore = latchedText.Length;

        // The queue keeps a key that went down and up again between two polls; the key state would miss it.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            foreach (var (raylibKey, uiKey) in Keys)
            {
                if (raylibKey == key)
                {
                    keysPressed.Add(uiKey);
                }
            }
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            keysPressed.Add(UiKey.Backspace);
        }

        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            latchedText.Append(char.ConvertFromUtf32(codepoint));
        }

        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        var wheel = Raylib.GetMouseWheelMove();
        var resized = Raylib.IsWindowResized();
        latchedPressed |= pressed;
        latchedReleased |= released;
        latchedWheel += wheel;
        latchedResize |= resized;

        // Pointer movement waits for the frame that is due: answering every movement at once would
        // draw a held card more often than the frame rate asks for.
        return pressed || released || wheel != 0 || resized || keysPressed.Count > keysBefore || latchedText.Length > textBefore;
    }

    public void BeginDraw()
    {
        drawingDirect = !KeepsTarget && chosenWidth == 0 && chosenHeight == 0
            && Raylib.GetScreenWidth() == Raylib.GetRenderWidth() && Raylib.GetScreenHeight() == Raylib.GetRenderHeight();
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

        if (drawingDirect)
        {
            Raylib.EndDrawing();
            polledByDraw = true;
            return;
        }

        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, ToRectangle(Letterbox()), Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
        polledByDraw = true;
    }

    public void SetRenderResolution(int width, int height)
    {
        chosenWidth = width;
        chosenHeight = height;
    }

    public void SetVerticalSync(bool enabled)
    {
        if (enabled)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Starts decoding a picture and building its smaller levels on a worker, so the work overlaps the
    /// opening of the window and the loading of the saved state; <see cref="LoadTexture"/> picks it up.
    /// Image decoding needs no graphics context.
    /// </summary>
    public static void Preload(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            return;
        }

        lock (Preloaded)
        {
            Preloaded[full] = Task.Run(() =>
            {
                var image = Raylib.LoadImage(full);
                var scale = 1f;
                if (image.Width > 0)
                {
                    // The sheet holds cards sharp enough for a 4K screen; on a screen up to 1440 pixels
                    // high half the size is still sharper than any card drawn there, at a quarter of
                    // the memory.
                    DisplayKnown.Wait(TimeSpan.FromSeconds(5));
                    if (displayHeight is > 0 and <= 1440)
                    {
                        scale = 0.5f;
                        Raylib.ImageResize(ref image, image.Width / 2, image.Height / 2);
                    }

                    Raylib.ImageMipmaps(ref image);
                }

                return (image, scale);
            });
        }
    }

    public Texture? LoadTexture(string path)
    {
        var (image, scale) = TakePreloaded(path) ?? (Raylib.LoadImage(path), 1f);
        return image.Width == 0 ? Failed(path) : Upload(Path.GetFileNameWithoutExtension(path), image, scale);
    }

    public Texture? DecodeTexture(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var kind = encoded.Length > 3 && encoded[1] == 'P' && encoded[2] == 'N' && encoded[3] == 'G' ? ".png" : ".jpg";
        var image = Raylib.LoadImageFromMemory(kind, encoded);
        return image.Width == 0 ? Failed(name) : Upload(name, image);
    }

    public void OpenLink(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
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

    public void Dispose()
    {
        fonts.Dispose();
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        Raylib.CloseWindow();
    }

    private static void BeginScissor(Rect clip) =>
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));

    private static Texture? Failed(string name)
    {
        DiagnosticLog.Error($"Picture '{name}' could not be decoded.");
        return null;
    }

    private static RaylibTexture Upload(string name, Image image, float scale = 1f)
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
        return new RaylibTexture(name, texture, scale);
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

    private Vector2 ToTarget(Vector2 mouse)
    {
        var box = Letterbox();
        return new Vector2((mouse.X - box.X) * RenderWidth / box.Width, (mouse.Y - box.Y) * RenderHeight / box.Height);
    }
}
