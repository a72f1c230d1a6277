using System.Runtime.CompilerServices;
using Solitaire.Core;
using Solitaire.Core.Telemetry;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Ads;

/// <summary>
/// The desktop's interstitial SDK: advertisements for our own games, read from packaged content (no
/// network), shown over the whole window and closable after <see cref="CloseDelaySeconds"/>. Loading
/// finishes in the next frame, and every event is raised on the frame loop, as a mobile SDK delivers them.
/// </summary>
public sealed class HouseAdSdk : IInterstitialAdSdk
{
    private static readonly ConditionalWeakTable<AppHost, HouseAdSdk> PerHost = [];

    private readonly AppHost host;
    private HouseAdOverlay? overlay;
    private int nextAd;

    public HouseAdSdk(AppHost host, double closeDelaySeconds = 3)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        CloseDelaySeconds = Math.Max(0, closeDelaySeconds);
    }

    /// <summary>Real seconds before the close control appears.</summary>
    public double CloseDelaySeconds { get; }

    /// <summary>Whether game time stands still while an advertisement covers the window.</summary>
    public bool PauseAppWhileShowing { get; private set; }

    public string? AppId { get; private set; }

    public AppHost Host => host;

    /// <summary>The advertisement on screen, or null.</summary>
    public HouseAd? Showing => overlay?.Ad;

    internal HouseAdOverlay? Overlay => overlay;

    /// <summary>The SDK of a host, made on first use; screens that carry an advertisement manager share it.</summary>
    public static HouseAdSdk ForHost(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return PerHost.GetValue(host, created => new HouseAdSdk(created));
    }

    public void SetPauseAppWhileShowing(bool pause) => PauseAppWhileShowing = pause;

    public void Initialize(string appId)
    {
        AppId = appId;
        DiagnosticLog.Info("House advertisements ready");
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseAd(this, adUnitId);

    /// <summary>The next packaged advertisement in turn, or null when none is packaged.</summary>
    internal HouseAdContent? NextContent()
    {
        var ads = HouseAdContent.Parse(host.Resources.LoadText(HouseAdContent.ResourceName));
        if (ads.Count == 0)
        {
            return null;
        }

        var content = ads[nextAd % ads.Count];
        nextAd = (nextAd + 1) % ads.Count;
        if (content.StorePage.Length == 0)
        {
            // The store pages are build settings kept with the other outside links.
            var page = OutsideLinks.Default.OtherGames.FirstOrDefault(game => string.Equals(game.Title, content.Title, StringComparison.OrdinalIgnoreCase)).StorePage;
            content = content with { StorePage = page ?? "" };
        }

        return content;
    }

    internal void Present(HouseAd ad, HouseAdContent content)
    {
        if (overlay is null)
        {
            overlay = new HouseAdOverlay(this);
            host.KeepAcrossScreens(overlay);
        }

        overlay.Present(ad, content);
    }

    internal void Dismiss(HouseAd ad)
    {
        if (overlay?.Ad == ad)
        {
            overlay.Dismiss();
        }
    }
}
