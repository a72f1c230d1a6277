using System.Globalization;
using System.Reflection;
using Solitaire.Core;
using Solitaire.Core.Data;

namespace Solitaire.Ui.Platform;

/// <summary>Facts about the machine and the window, and the few device services screens use.</summary>
public sealed class Device
{
    /// <summary>The file of the data folder that keeps this installation's identifier.</summary>
    public const string DeviceIdFile = "device-id.txt";

    private static readonly HashSet<string> LinkSchemes = new(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto" };

    private readonly AppHost host;
    private readonly string dataFolder;
    private string? deviceIdentifier;
    private ScreenOrientation orientation;

    internal Device(AppHost host, string dataFolder, string? versionText)
    {
        this.host = host;
        this.dataFolder = dataFolder;
        VersionText = versionText ?? DefaultVersionText();
    }

    /// <summary>The screen size the layer lays out for: the rendering resolution in pixels.</summary>
    public int ScreenWidth => host.Backend.RenderWidth;

    public int ScreenHeight => host.Backend.RenderHeight;

    /// <summary>The window's size in pixels, the desktop's counterpart of a device's native screen size.</summary>
    public int WindowWidth => host.Backend.WindowWidth;

    public int WindowHeight => host.Backend.WindowHeight;

    /// <summary>The orientation the current screen asked for; a portrait request lays the screen out in a column.</summary>
    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            if (orientation != value)
            {
                orientation = value;
                host.Invalidate();
            }
        }
    }

    /// <summary>Whether the screen area is taller than wide, after the orientation's column.</summary>
    public bool IsPortrait => host.CurrentScreen?.Canvas.Area is { } area ? area.Height > area.Width : ScreenHeight > ScreenWidth;

    public string VersionText { get; }

    /// <summary>The folder for the application's own files.</summary>
    public string DataFolder => dataFolder;

    /// <summary>
    /// A random identifier made on first use and kept in the data folder, so it stays the same across runs
    /// on this machine and says nothing about its owner.
    /// </summary>
    public string DeviceIdentifier => deviceIdentifier ??= LoadOrCreateIdentifier();

    /// <summary>The English name of the user interface language, such as "English" or "German"; "Unknown" when there is none.</summary>
    public string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture && culture.Parent.Name.Length > 0)
            {
                culture = culture.Parent;
            }

            return culture.Name.Length == 0 ? "Unknown" : culture.EnglishName;
        }
    }

    /// <summary>
    /// Opens a web or mail address with the system's handler. Other kinds of address (files, programs,
    /// unknown schemes) are refused and logged, since the handler would act on them without asking.
    /// </summary>
    public bool OpenLink(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !LinkSchemes.Contains(uri.Scheme))
        {
            DiagnosticLog.Warning($"Link refused: '{address}' is not a web or mail address.");
            return false;
        }

        try
        {
            host.Backend.OpenLink(uri);
            return true;
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"Link '{address}' could not be opened", exception);
            return false;
        }
    }

    /// <summary>Renders at this resolution, scaled to the window; 0 × 0 follows the window again.</summary>
    public void SetRenderResolution(int width, int height)
    {
        host.Backend.SetRenderResolution(Math.Max(0, width), Math.Max(0, height));
        host.Invalidate();
    }

    public void Quit() => host.Quit();

    private static string DefaultVersionText()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(Device).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }

    private string LoadOrCreateIdentifier()
    {
        var path = Path.Combine(dataFolder, DeviceIdFile);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            var created = Guid.NewGuid().ToString("N");
            var bytes = System.Text.Encoding.UTF8.GetBytes(created);
            DurableFiles.WriteAtomically(path, stream => stream.Write(bytes));
            return created;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Exception("The device identifier could not be kept", exception);
            return "unknown-device";
        }
    }
}
