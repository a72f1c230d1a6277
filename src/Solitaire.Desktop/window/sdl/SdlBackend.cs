using System.Diagnostics;
using SDL;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// The native window through SDL: the window and its events here; input, drawing, pictures and text in
/// the other parts of the class, sound in <see cref="SdlSoundBank"/>. With the software renderer SDL
/// draws into the window's own memory and no OpenGL library is loaded at all; a frame that redrew a
/// part of the picture hands only that part to the window system. Between frames the thread sleeps on
/// SDL's event wait, which another thread ends with an event of the game's own.
/// </summary>
internal sealed unsafe partial class SdlBackend : IBackend, IRenderer, IDisposable
{
    // A wait longer than this is a still screen's: pointer movement alone ends it.
    private static readonly TimeSpan LongWait = TimeSpan.FromMilliseconds(100);

    private readonly SDL_Window* window;
    private readonly SDL_Renderer* renderer;
    private readonly SdlFontSet fonts;
    private readonly uint wakeEventType;
    private volatile bool disposed;
    private bool closeLatched;
    private SdlSoundBank soundBank = SdlSoundBank.Silent();

    private SdlBackend(SDL_Window* window, SDL_Renderer* renderer, RendererKind kind, string? fontFile)
    {
        this.window = window;
        this.renderer = renderer;
        Kind = kind;
        fonts = new SdlFontSet(renderer, fontFile);
        wakeEventType = SDL_RegisterEvents(1);
        (lastWindowWidth, lastWindowHeight) = (WindowWidth, WindowHeight);
    }

    /// <summary>The renderer that draws the window.</summary>
    public RendererKind Kind { get; }

    public string FontDescription => fonts.Description;

    /// <summary>The name SDL gives its renderer ("software", "opengl", "vulkan" ...).</summary>
    public string RendererName => SDL_GetRendererName(renderer) ?? "unknown";

    public int WindowWidth => PixelSize().Width;

    public int WindowHeight => PixelSize().Height;

    public int RenderWidth => chosenWidth > 0 ? chosenWidth : WindowWidth;

    public int RenderHeight => chosenHeight > 0 ? chosenHeight : WindowHeight;

    public bool CloseRequested => closeLatched;

    public IRenderer Renderer => this;

    /// <summary>True while the window is minimised or hidden: the game's clock stops.</summary>
    public bool IsMinimised => (SDL_GetWindowFlags(window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN)) != 0;

    /// <summary>The refresh rate of the window's monitor, or 0 when the system does not say.</summary>
    public int DisplayRefreshRate
    {
        get
        {
            var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(window));
            return mode == null ? 0 : Math.Max(0, (int)MathF.Round(mode->refresh_rate));
        }
    }

    public bool HasSound => soundBank.IsReady;

    /// <summary>Opens the audio device for the game's sounds.</summary>
    public void OpenSound()
    {
        soundBank.Dispose();
        soundBank = SdlSoundBank.Open();
    }

    public void PlaySound(GameSound sound) => soundBank.Play(sound);

    /// <summary>
    /// Opens the window with the renderer chosen, or returns null (with the reason logged) when SDL cannot
    /// open one. An accelerated renderer that cannot be made gives way to the software one.
    /// </summary>
    public static SdlBackend? Open(int width, int height, bool verticalSync, RendererKind kind)
    {
        // fontconfig's answer takes a process of its own; it comes while the window opens.
        var fontFile = Task.Run(FontLocator.FindSansSerif);

        // Without this SDL puts an OpenGL renderer behind the window's memory, and even its software
        // renderer then loads libGL and Mesa's LLVM.
        if (kind == RendererKind.Software)
        {
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        }

        // The game's own handlers of the quitting signals save before it quits; SDL's would only close the window.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            DiagnosticLog.Error("SDL could not start its video (is there a display?): " + SDL_GetError());
            return null;
        }

        var window = SDL_CreateWindow("Solitaire", width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null)
        {
            DiagnosticLog.Error("The window could not be opened: " + SDL_GetError());
            SDL_Quit();
            return null;
        }

        var renderer = kind == RendererKind.Gpu ? SDL_CreateRenderer(window, (byte*)null) : null;
        if (kind == RendererKind.Gpu && (renderer == null || SDL_GetRendererName(renderer) == "software"))
        {
            DiagnosticLog.Warning("No accelerated renderer (" + SDL_GetError() + "): drawing in software");
            if (renderer != null)
            {
                SDL_DestroyRenderer(renderer);
                renderer = null;
            }

            kind = RendererKind.Software;
        }

        if (renderer == null)
        {
            renderer = SDL_CreateRenderer(window, "software");
        }

        if (renderer == null)
        {
            DiagnosticLog.Error("No renderer for the window: " + SDL_GetError());
            SDL_DestroyWindow(window);
            SDL_Quit();
            return null;
        }

        _ = SDL_SetWindowMinimumSize(window, 320, 240);
        _ = SDL_SetRenderVSync(renderer, verticalSync ? 1 : 0);
        _ = SDL_StartTextInput(window);
        if (fontFile.GetAwaiter().GetResult() is not { } face)
        {
            DiagnosticLog.Error("No TrueType face for the window's text (fontconfig found none)");
            SDL_DestroyRenderer(renderer);
            SDL_DestroyWindow(window);
            SDL_Quit();
            return null;
        }

        var backend = new SdlBackend(window, renderer, kind, face);
        DiagnosticLog.Info("Window drawn by SDL's " + backend.RendererName + " renderer");
        return backend;
    }

    /// <summary>
    /// Sleeps until the next frame is due or a button, key, wheel, window change or wake arrives,
    /// whichever comes first. SDL queues every event, so a press and its release that both come within
    /// one wait are both seen. Pointer movement ends only a long wait (a still screen's): within the
    /// frame rate a moving pointer waits for the due frame, so a held card is drawn no more often than that.
    /// </summary>
    public void WaitForInput(TimeSpan longest)
    {
        var started = Stopwatch.GetTimestamp();
        var wakeOnMove = longest > LongWait;
        var moved = false;
        if (Drain(ref moved) || (wakeOnMove && moved))
        {
            return;
        }

        // The time left is read once per turn: read again after the test, a busy machine can make it negative.
        for (var left = longest - Stopwatch.GetElapsedTime(started); left > TimeSpan.Zero; left = longest - Stopwatch.GetElapsedTime(started))
        {
            SDL_Event happened;
            if (!SDL_WaitEventTimeout(&happened, (int)Math.Ceiling(left.TotalMilliseconds)))
            {
                return;
            }

            var urgent = Handle(happened, ref moved);
            urgent |= Drain(ref moved);
            if (urgent || (wakeOnMove && moved))
            {
                return;
            }
        }
    }

    /// <summary>Ends the current or next wait; SDL's event queue takes events from any thread.</summary>
    public void Wake()
    {
        if (disposed)
        {
            return;
        }

        var wake = default(SDL_Event);
        wake.type = wakeEventType;
        _ = SDL_PushEvent(&wake);
    }

    public void OpenLink(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        using var process = Process.Start(start);
    }

    public void SetVerticalSync(bool enabled) => _ = SDL_SetRenderVSync(renderer, enabled ? 1 : 0);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        soundBank.Dispose();
        ReleasePictures();
        fonts.Dispose();
        ReleaseLayer();
        if (target != null)
        {
            SDL_DestroyTexture(target);
            target = null;
        }

        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }

    // Every waiting event into the latches; true when any of them wants a frame now.
    private bool Drain(ref bool moved)
    {
        var urgent = false;
        SDL_Event happened;
        while (SDL_PollEvent(&happened))
        {
            urgent |= Handle(happened, ref moved);
        }

        return urgent;
    }

    private (int Width, int Height) PixelSize()
    {
        int width, height;
        return SDL_GetWindowSizeInPixels(window, &width, &height) ? (Math.Max(1, width), Math.Max(1, height)) : (1, 1);
    }

    // The window's size in its own units, in which SDL gives pointer positions.
    private (int Width, int Height) LogicalSize()
    {
        int width, height;
        return SDL_GetWindowSize(window, &width, &height) ? (Math.Max(1, width), Math.Max(1, height)) : (1, 1);
    }
}
