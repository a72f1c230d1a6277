namespace Solitaire.Core.Telemetry;

/// <summary>
/// The operations of an interstitial-advertisement SDK that <see cref="AdManager"/> relies on.
/// The desktop build implements it with house advertisements; tests script it.
/// </summary>
public interface IInterstitialAdSdk
{
    /// <summary>Switches on the option that pauses the app while a full-screen advertisement is displayed.</summary>
    void SetPauseAppWhileShowing(bool pause);

    /// <summary>Initialises the SDK once per process with the application id.</summary>
    void Initialize(string appId);

    /// <summary>Creates an interstitial for an ad unit; it raises its events on the frame-loop thread.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}
