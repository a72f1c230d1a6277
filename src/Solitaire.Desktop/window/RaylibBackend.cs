using System.Diagnostics;
using Raylib_cs;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The native window: a resizable, high-DPI-aware Raylib window. A redraw goes into an off-screen
/// target of the rendering resolution, which is then scaled into the window, letterboxed when the
/// shapes differ; pointer positions are mapped back into the target's pixels. When the rendering
/// resolution is the window's own and no screenshot is wanted, a redraw goes straight into the window:
/// with a software renderer the copy of the target costs more than drawing the whole table.
/// </summary>
internal sealed class RaylibBackend : IBackend, IDisposable
{
    private readonly FontSet fonts;
    private readonly RaylibInput input;
    private readonly RaylibRenderer renderer;
    private readonly RaylibTextures textures;
    private int lastWindowWidth;
    private int lastWindowHeight;

    private RaylibBackend(FontSet fonts)
    {
        this.fonts = fonts;
        input = new RaylibInput();
        renderer = new RaylibRenderer(fonts);
        lastWindowWidth = WindowWidth;
        lastWindowHeight = WindowHeight;
        textures = new RaylibTextures(Wake, renderer.ReleaseLayer);
    }

    public int RenderWidth => renderer.RenderWidth;

    public int RenderHeight => renderer.RenderHeight;

    /// <summary>The window's size in framebuffer pixels (larger than its logical size on a high-DPI screen).</summary>
    public int WindowWidth => renderer.WindowWidth;

    public int WindowHeight => renderer.WindowHeight;

    /// <inheritdoc cref="RaylibInput.IsShown"/>
    public bool IsShown => input.IsShown;

    /// <inheritdoc cref="RaylibInput.CloseRequested"/>
    public bool CloseRequested => input.CloseRequested;

    public IRenderer Renderer => renderer;

    public string FontDescription => fonts.Description;

    /// <summary>The game's sounds; silent until <see cref="OpenSound"/>.</summary>
    private SoundBank soundBank = SoundBank.Silent();

    public bool HasSound => soundBank.IsReady;

    /// <summary>Opens the audio device for the game's sounds.</summary>
    public void OpenSound()
    {
        soundBank.Dispose();
        soundBank = SoundBank.Open();
    }

    public void PlaySound(GameSound sound) => soundBank.Play(sound);

    public int CardBackCount => textures.CardBackCount;

    public void ChooseCardBack(int back) => textures.ChooseCardBack(back);

    /// <summary>Draws through the off-screen target even at the window's own size, so <see cref="SaveScreenshot"/> has a picture.</summary>
    public bool KeepsTarget { get => renderer.KeepsTarget; set => renderer.KeepsTarget = value; }

    /// <summary>Opens the window, or returns null (with the reason logged) when there is no display.</summary>
    public static RaylibBackend? Open(int width, int height, bool verticalSync)
    {
        // fontconfig's answer takes a process of its own; it comes while the window opens.
        var fontFile = Task.Run(FontLocator.FindSansSerif);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib's poll would otherwise wait, without end, inside the window library while the window is
        // minimised: the loop would stand still and never see the window go, and the game's clock,
        // which counts real time, would go on.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow;
        if (verticalSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Solitaire");
        if (!Raylib.IsWindowReady())
        {
            DiagnosticLog.Error("The window could not be opened (is there a display?)");
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        return new RaylibBackend(new FontSet(fontFile.GetAwaiter().GetResult()));
    }

    public InputFrame PollInput()
    {
        input.Poll();
        // A card back painted over the sheet changes what the same drawing calls show: the whole
        // window is drawn again, as after a resize, so no part of it keeps the old back.
        var repainted = textures.PaintPendingCardBack();
        var windowChanged = repainted || input.Resized || WindowWidth != lastWindowWidth || WindowHeight != lastWindowHeight;
        if (windowChanged)
        {
            renderer.WindowChanged();
        }

        lastWindowWidth = WindowWidth;
        lastWindowHeight = WindowHeight;
        return input.TakeFrame(renderer.ToTarget(Raylib.GetMousePosition()), windowChanged);
    }

    /// <inheritdoc cref="RaylibInput.Wake"/>
    public void Wake() => input.Wake();

    public void WaitForInput(TimeSpan longest) => input.WaitForInput(longest);

    /// <inheritdoc cref="RaylibRenderer.KeepsLastFrame"/>
    public bool KeepsLastFrame => renderer.KeepsLastFrame;

    public void BeginPartialDraw(Rect area) => renderer.BeginPartialDraw(area);

    public void BeginDraw() => renderer.BeginDraw();

    public void EndDraw()
    {
        renderer.EndDraw();
        input.DrawPolled();
    }

    public void SetRenderResolution(int width, int height) => renderer.SetRenderResolution(width, height);

    /// <summary>The refresh rate of the window's monitor, or 0 when the system does not say.</summary>
    public static int DisplayRefreshRate => Math.Max(0, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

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

    public Texture? LoadTexture(string path) => textures.LoadTexture(path);

    public void FitTexture(Texture texture, float scale) => textures.FitTexture(texture, scale);

    public Texture? DecodeTexture(string name, byte[] encoded) => textures.DecodeTexture(name, encoded);

    public void OpenLink(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }

    /// <summary>Writes the last drawn frame, at the rendering resolution, to a PNG file.</summary>
    public bool SaveScreenshot(string path) => renderer.SaveScreenshot(path);

    public void Dispose()
    {
        soundBank.Dispose();
        textures.Dispose();
        fonts.Dispose();
        input.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
