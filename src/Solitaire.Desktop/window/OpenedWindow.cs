using Solitaire.Core;
using Solitaire.Desktop.Window.Sdl;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// The window the program opened, with what the program asks of it beyond <see cref="IBackend"/>,
/// whichever backend draws it.
/// </summary>
internal sealed class OpenedWindow : IDisposable
{
    private readonly IDisposable owner;
    private readonly Action openSound;
    private readonly Action<bool> keepTarget;
    private readonly Func<string, bool> saveScreenshot;

    private OpenedWindow(IBackend backend, IDisposable owner, string description, Action openSound, Action<bool> keepTarget, Func<string, bool> saveScreenshot, int refreshRate)
    {
        Backend = backend;
        this.owner = owner;
        Description = description;
        this.openSound = openSound;
        this.keepTarget = keepTarget;
        this.saveScreenshot = saveScreenshot;
        DisplayRefreshRate = refreshRate;
    }

    public IBackend Backend { get; }

    /// <summary>The backend, its renderer and its text font, for the log.</summary>
    public string Description { get; }

    public int DisplayRefreshRate { get; }

    /// <summary>Starts decoding the card sheet while the window opens, with the chosen backend's decoder.</summary>
    public static void Preload(WindowBackendKind kind, string path, float scale)
    {
        if (kind == WindowBackendKind.Sdl)
        {
            SdlPictures.Preload(path, scale);
        }
        else
        {
            RaylibTextures.Preload(path, scale);
        }
    }

    /// <summary>Opens the window of the chosen backend; an SDL window that cannot be opened gives way to Raylib's. Null when neither opens.</summary>
    public static OpenedWindow? Open(WindowBackendKind kind, RendererKind renderer, DesktopOptions options)
    {
        if (kind == WindowBackendKind.Sdl)
        {
            if (SdlBackend.Open(options.WindowWidth, options.WindowHeight, options.VerticalSync, renderer) is { } sdl)
            {
                return new OpenedWindow(sdl, sdl, $"SDL, {sdl.RendererName} renderer, text font {sdl.FontDescription}", sdl.OpenSound, keep => sdl.KeepsTarget = keep, sdl.SaveScreenshot, sdl.DisplayRefreshRate);
            }

            DiagnosticLog.Warning("The SDL window could not be opened; opening the Raylib window instead");
        }

        SoftwareRenderer.ChooseRasterizerThreads();
        var raylib = RaylibBackend.Open(options.WindowWidth, options.WindowHeight, options.VerticalSync);
        return raylib is null
            ? null
            : new OpenedWindow(raylib, raylib, "Raylib, text font " + raylib.FontDescription, raylib.OpenSound, keep => raylib.KeepsTarget = keep, raylib.SaveScreenshot, RaylibBackend.DisplayRefreshRate);
    }

    public void OpenSound() => openSound();

    /// <summary>Draws through an off-screen target, so <see cref="SaveScreenshot"/> has a picture.</summary>
    public void KeepTarget(bool keep) => keepTarget(keep);

    public bool SaveScreenshot(string path) => saveScreenshot(path);

    public void Dispose() => owner.Dispose();
}
