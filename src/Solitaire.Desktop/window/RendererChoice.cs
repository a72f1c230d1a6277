namespace Solitaire.Desktop.Window;

/// <summary>
/// Chooses the window's backend and renderer from the command line, then the environment (the setting
/// a player or a test run keeps), then the machine. Without a graphics device that can render (no
/// <c>/dev/dri/renderD*</c> node), or with OpenGL told to run in software, an accelerated renderer
/// would be Mesa's software OpenGL, which costs a good deal more than SDL's own software renderer.
/// </summary>
internal static class RendererChoice
{
    public const string BackendVariable = "SOLITAIRE_BACKEND";
    public const string RendererVariable = "SOLITAIRE_RENDERER";

    /// <summary>The backend this program opens when neither the command line nor the setting names one.</summary>
    public const WindowBackendKind DefaultBackend = WindowBackendKind.Raylib;

    private const string RenderNodeFolder = "/dev/dri";

    /// <summary>The backend named on the command line, else by the setting, else the default; an unknown setting is logged and ignored.</summary>
    public static WindowBackendKind Backend(WindowBackendKind? option, string? setting)
    {
        if (option is { } chosen)
        {
            return chosen;
        }

        if (string.IsNullOrWhiteSpace(setting))
        {
            return DefaultBackend;
        }

        if (ParseBackend(setting) is { } named)
        {
            return named;
        }

        Solitaire.Core.DiagnosticLog.Warning($"{BackendVariable}={setting} names no backend (raylib or sdl); using {DefaultBackend.ToString().ToLowerInvariant()}");
        return DefaultBackend;
    }

    /// <summary>The renderer asked for on the command line, else by the setting, else <see cref="RendererKind.Automatic"/>.</summary>
    public static RendererKind Asked(RendererKind option, string? setting)
    {
        if (option != RendererKind.Automatic || string.IsNullOrWhiteSpace(setting))
        {
            return option;
        }

        if (ParseRenderer(setting) is { } named)
        {
            return named;
        }

        Solitaire.Core.DiagnosticLog.Warning($"{RendererVariable}={setting} names no renderer (software or gpu); the machine chooses");
        return RendererKind.Automatic;
    }

    /// <summary>The renderer to open: the one asked for, else the accelerated one only where a render node exists and OpenGL is not forced into software.</summary>
    public static RendererKind Resolve(RendererKind asked, bool renderNodeExists, bool softwareOpenGl) => asked switch
    {
        RendererKind.Software or RendererKind.Gpu => asked,
        _ => renderNodeExists && !softwareOpenGl ? RendererKind.Gpu : RendererKind.Software,
    };

    /// <summary>The renderer for this machine and environment.</summary>
    public static RendererKind ForThisMachine(RendererKind asked) =>
        Resolve(asked, RenderNodeExists(RenderNodeFolder), SoftwareOpenGl(Environment.GetEnvironmentVariable));

    /// <summary>True when the folder holds a render node (<c>renderD128</c> and on) of a graphics device.</summary>
    public static bool RenderNodeExists(string folder)
    {
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder, "renderD*").Any();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True when the environment tells Mesa to render OpenGL in software.</summary>
    public static bool SoftwareOpenGl(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } always && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return environment("GALLIUM_DRIVER") is { } driver
            && (driver.Equals("llvmpipe", StringComparison.OrdinalIgnoreCase) || driver.Equals("softpipe", StringComparison.OrdinalIgnoreCase));
    }

    public static WindowBackendKind? ParseBackend(string text) => text.Trim().ToLowerInvariant() switch
    {
        "raylib" => WindowBackendKind.Raylib,
        "sdl" => WindowBackendKind.Sdl,
        _ => null,
    };

    public static RendererKind? ParseRenderer(string text) => text.Trim().ToLowerInvariant() switch
    {
        "software" => RendererKind.Software,
        "gpu" => RendererKind.Gpu,
        "auto" or "automatic" => RendererKind.Automatic,
        _ => null,
    };
}
