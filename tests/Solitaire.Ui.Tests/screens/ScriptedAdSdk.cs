/*
 * Lets a test play the ad network by hand: SDK calls are logged in order in Calls, and each
 * created ad is kept in Ads. An ad does nothing by itself, so the test raises Loaded through
 * FinishLoading, while Show raises Opening at once.
 */
using Solitaire.Core.Telemetry;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>An ad SDK whose advertisements only record what was asked of them.</summary>
internal sealed class ScriptedAdSdk : IInterstitialAdSdk
{
    public List<string> Calls { get; } = [];

    public List<ScriptedAd> Ads { get; } = [];

    public void SetPauseAppWhileShowing(bool pause) => Calls.Add($"pause:{pause}");

    public void Initialize(string appId) => Calls.Add($"init:{appId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("create");
        var ad = new ScriptedAd();
        Ads.Add(ad);
        return ad;
    }

    internal sealed class ScriptedAd : IInterstitialAd
    {
        public event EventHandler<string>? FailedToLoad;

        public event EventHandler? Loaded;

        public event EventHandler? Opening;

        public bool Loading { get; private set; }

        public bool Destroyed { get; private set; }

        /// <summary>
        /// Turns false only when all three events have lost their handlers, which shows whether a
        /// consumer has detached itself.
        /// </summary>
        public bool HasSubscribers => FailedToLoad is not null || Loaded is not null || Opening is not null;

        /// <summary>
        /// Only records the request; Loading stays true even after FinishLoading.
        /// </summary>
        public void Load() => Loading = true;

        public void Show() => Opening?.Invoke(this, EventArgs.Empty);

        public void Destroy() => Destroyed = true;

        public void FinishLoading() => Loaded?.Invoke(this, EventArgs.Empty);
    }
}
