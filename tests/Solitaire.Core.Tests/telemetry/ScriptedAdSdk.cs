/*
 * Stands in for a real ad SDK and leaves the timing to the test. The SDK's own calls go into Calls
 * in order, and each created advertisement is kept in Ads. Load only sets a flag; the test then
 * calls FinishLoading or FailLoading to raise the matching event, synchronously on its own thread.
 */
using Solitaire.Core.Telemetry;

namespace Solitaire.Core.Tests.Telemetry;

/// <summary>An ad SDK whose advertisements load, fail or throw when the test says so.</summary>
internal sealed class ScriptedAdSdk : IInterstitialAdSdk
{
    public List<string> Calls { get; } = [];

    public List<ScriptedAd> Ads { get; } = [];

    /// <summary>
    /// Throws when no advertisement has been created yet.
    /// </summary>
    public ScriptedAd Last => Ads[^1];

    /// <summary>
    /// The flag is written as .NET prints a bool, for example "pause:True".
    /// </summary>
    public void SetPauseAppWhileShowing(bool pause) => Calls.Add($"pause:{pause}");

    public void Initialize(string appId) => Calls.Add($"init:{appId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"create:{adUnitId}");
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

        public bool Shown { get; private set; }

        public bool Destroyed { get; private set; }

        public bool ThrowOnShow { get; set; }

        /// <summary>
        /// Turns false only when handlers are gone from all three events, so a test can tell
        /// whether its user unsubscribed completely.
        /// </summary>
        public bool HasSubscribers => FailedToLoad is not null || Loaded is not null || Opening is not null;

        public void Load() => Loading = true;

        public void Show()
        {
            // The throw comes before Shown is set and Opening is raised, so a failed show leaves
            // no trace of success.
            if (ThrowOnShow)
            {
                throw new InvalidOperationException("no window");
            }

            Shown = true;
            Opening?.Invoke(this, EventArgs.Empty);
        }

        public void Destroy() => Destroyed = true;

        public void FinishLoading() => Loaded?.Invoke(this, EventArgs.Empty);

        public void FailLoading(string message) => FailedToLoad?.Invoke(this, message);
    }
}
