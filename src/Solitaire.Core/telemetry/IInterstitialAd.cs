namespace Solitaire.Core.Telemetry;

/// <summary>One interstitial advertisement of an <see cref="IInterstitialAdSdk"/>.</summary>
public interface IInterstitialAd
{
    /// <summary>Raised when loading failed, with the SDK's message.</summary>
    event EventHandler<string>? FailedToLoad;

    /// <summary>Raised when the advertisement has loaded and can be shown.</summary>
    event EventHandler? Loaded;

    /// <summary>Raised when the advertisement opens on screen.</summary>
    event EventHandler? Opening;

    /// <summary>Starts loading with a default request.</summary>
    void Load();

    /// <summary>Shows the loaded advertisement; may throw when the SDK cannot show it.</summary>
    void Show();

    /// <summary>Releases the advertisement.</summary>
    void Destroy();
}
