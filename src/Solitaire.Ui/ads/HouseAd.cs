using Solitaire.Core.Telemetry;

namespace Solitaire.Ui.Ads;

/// <summary>One house advertisement: loaded from the packaged ones in the frame after <see cref="Load"/>.</summary>
public sealed class HouseAd : IInterstitialAd
{
    private readonly HouseAdSdk sdk;

    internal HouseAd(HouseAdSdk sdk, string adUnitId)
    {
        this.sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event EventHandler<string>? FailedToLoad;

    public event EventHandler? Loaded;

    public event EventHandler? Opening;

    public string AdUnitId { get; }

    /// <summary>The advertisement it loaded, or null before it loaded.</summary>
    public HouseAdContent? Content { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsShowing => sdk.Showing == this;

    public void Load()
    {
        if (IsDestroyed)
        {
            return;
        }

        // The host's own runner, not a screen's: the load outlives nothing but this advertisement.
        sdk.Host.Tasks.Start(_ =>
        {
            FinishLoading();
            return Task.CompletedTask;
        }, "house advertisement");
    }

    /// <summary>Covers the window with the advertisement; refused before it has loaded or after it was destroyed.</summary>
    public void Show()
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (Content is null)
        {
            throw new InvalidOperationException("The advertisement has not loaded yet.");
        }

        sdk.Present(this, Content);
        Opening?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        sdk.Dismiss(this);
    }

    private void FinishLoading()
    {
        if (IsDestroyed)
        {
            return;
        }

        var content = sdk.NextContent();
        if (content is null)
        {
            FailedToLoad?.Invoke(this, "No house advertisement is packaged");
            return;
        }

        Content = content;
        Loaded?.Invoke(this, EventArgs.Empty);
    }
}
