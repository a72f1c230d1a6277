using Solitaire.Core.Telemetry;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Ads;

/// <summary>
/// Puts an advertisement manager on a screen: it starts when its screen opens and releases its
/// advertisement when the screen closes. Without a given SDK it uses the host's house advertisements.
/// </summary>
public sealed class AdManagerBehaviour : Behaviour
{
    /// <summary>The name of the object the debug screen looks the manager up on.</summary>
    public const string ObjectName = "ViewController";

    // Ids of the ad network, in the forms the network hands out; the house advertisements ignore them.
    public const string AppId = "ca-app-pub-0000000000000000~0000000000";
    public const string AdUnitId = "ca-app-pub-0000000000000000/0000000000";

    private readonly IInterstitialAdSdk? givenSdk;
    private AdManager? manager;

    public AdManagerBehaviour(IInterstitialAdSdk? sdk = null)
    {
        givenSdk = sdk;
    }

    /// <summary>Whether the manager tries an advertisement when its screen opens.</summary>
    public bool ShowAds { get; init; } = true;

    /// <summary>The status text the debug screen shows after forcing an advertisement.</summary>
    public string? Message { get; init; }

    /// <summary>The manager; made on first use with the screen's SDK.</summary>
    public AdManager Manager => manager ??= new AdManager(givenSdk ?? HouseAdSdk.ForHost(Host))
    {
        ShowAds = ShowAds,
        Message = Message,
        AppId_Android = AppId,
        AppId_iPhone = AppId,
        AdUnitId_Android = AdUnitId,
        AdUnitId_iPhone = AdUnitId,
    };

    /// <summary>Adds an invisible "ViewController" object with a manager to a screen's widgets.</summary>
    public static AdManagerBehaviour Place(Widget parent, IInterstitialAdSdk? sdk = null, bool showAds = true, string? message = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var holder = parent.Add(new Widget(ObjectName));
        return holder.AddBehaviour(new AdManagerBehaviour(sdk) { ShowAds = showAds, Message = message });
    }

    protected override void Start() => Manager.Start();

    protected override void OnDestroy() => manager?.DestroyAd();
}
