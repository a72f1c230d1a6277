using System.Globalization;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Lowers the rendering resolution by a quality name ("Low", "Medium", "High") and remembers the choice
/// under "ScreenResQuality". The resolution keeps the window's aspect and never exceeds the window's
/// own size, which on the desktop stands for the device's native screen.
/// </summary>
public sealed class ScreenManager : Behaviour
{
    public const string QualityKey = "ScreenResQuality";
    public const string Low = "Low";
    public const string Medium = "Medium";
    public const string High = "High";

    private static readonly Lock NativeLock = new();
    private static int nativeWidth;
    private static int nativeHeight;
    private static float nativeAspect = 1f;

    public string DefaultScreenResQuality { get; set; } = Medium;

    /// <summary>The stored quality, read when the component starts.</summary>
    public string ScreenResQuality { get; private set; } = "";

    public int lowRes { get; set; } = 400;

    public int mediumRes { get; set; } = 1280;

    /// <summary>
    /// Whether starting applies the stored quality, so a choice made in an earlier run holds from the
    /// first frame. A rendering resolution set before (from the command line) is kept.
    /// </summary>
    public bool ApplyStoredQuality { get; init; }

    /// <summary>The native size captured by the first manager that started in this process; 0 before.</summary>
    public static (int Width, int Height, float Aspect) Native
    {
        get
        {
            lock (NativeLock)
            {
                return (nativeWidth, nativeHeight, nativeAspect);
            }
        }
    }

    /// <summary>
    /// The rendering size of a quality on a native screen: "Low" and "Medium" are that wide with the
    /// native aspect (single precision, halves to even), "High" is the native size, and nothing is above
    /// the native width. Null for another quality name.
    /// </summary>
    public static (int Width, int Height)? ResolutionFor(string quality, int lowWidth, int mediumWidth, int width, int height, float aspect)
    {
        int w;
        int h;
        switch (quality)
        {
            case Low:
                w = lowWidth;
                h = (int)MathF.Round(aspect * lowWidth, MidpointRounding.ToEven);
                break;
            case Medium:
                w = mediumWidth;
                h = (int)MathF.Round(aspect * mediumWidth, MidpointRounding.ToEven);
                break;
            case High:
                w = width;
                h = height;
                break;
            default:
                return null;
        }

        return width < w ? (width, height) : (w, h);
    }

    /// <summary>
    /// Applies a quality; an absent or empty one means <see cref="DefaultScreenResQuality"/>. An unknown
    /// name is logged and changes nothing. The applied quality is stored.
    /// </summary>
    public void SetScreenResolution(string? quality)
    {
        if (string.IsNullOrEmpty(quality))
        {
            quality = DefaultScreenResQuality;
        }

        CaptureNative(refresh: true);
        var (width, height, aspect) = Native;
        if (ResolutionFor(quality, lowRes, mediumRes, width, height, aspect) is not { } size)
        {
            DiagnosticLog.Warning($"Screen quality \"{quality}\" is not one of Low, Medium and High; the resolution stays.");
            return;
        }

        var device = Host.Device;
        DiagnosticLog.Info(string.Format(CultureInfo.InvariantCulture, "Screen size old: {0}x{1}", device.ScreenWidth, device.ScreenHeight));
        DiagnosticLog.Info("Screen.orientation: " + device.Orientation);
        DiagnosticLog.Info(string.Format(CultureInfo.InvariantCulture, "Screen size changed: {0}x{1}", size.Width, size.Height));
        device.SetRenderResolution(size.Width, size.Height);
        Host.Settings.SetText(QualityKey, quality);
        ScreenResQuality = quality;
    }

    /// <summary>Forgets the captured native size, as in a fresh process; for tests.</summary>
    internal static void ResetProcessState()
    {
        lock (NativeLock)
        {
            nativeWidth = 0;
            nativeHeight = 0;
            nativeAspect = 1f;
        }
    }

    protected override void Start()
    {
        CaptureNative(refresh: false);
        var (width, height, aspect) = Native;
        DiagnosticLog.Info("nativeWidth: " + width.ToString(CultureInfo.InvariantCulture));
        DiagnosticLog.Info("nativeHeight: " + height.ToString(CultureInfo.InvariantCulture));
        DiagnosticLog.Info("nativeAspect: " + aspect.ToString(CultureInfo.InvariantCulture));
        ScreenResQuality = Host.Settings.GetText(QualityKey, "");
        var device = Host.Device;
        if (ApplyStoredQuality && ScreenResQuality.Length > 0 && device.ScreenWidth == device.WindowWidth && device.ScreenHeight == device.WindowHeight)
        {
            SetScreenResolution(ScreenResQuality);
        }
    }

    // A phone's screen keeps its size, but a desktop window can be resized: the window's size is the
    // native size rendering changes never alter, so a resized window is taken as the new native size
    // and the resolution keeps the window's aspect instead of stretching.
    private void CaptureNative(bool refresh)
    {
        var device = Host.Device;
        lock (NativeLock)
        {
            var changed = device.WindowWidth != nativeWidth || device.WindowHeight != nativeHeight;
            if ((nativeWidth == 0 || nativeHeight == 0 || (refresh && changed)) && device.WindowWidth > 0 && device.WindowHeight > 0)
            {
                nativeWidth = device.WindowWidth;
                nativeHeight = device.WindowHeight;
                nativeAspect = (float)nativeHeight / nativeWidth;
            }
        }
    }
}
