/*
 * Checks when AdManager asks the SDK for an interstitial and what it does with the answer, using a
 * hand-moved clock and a scripted SDK in place of real time and a real network. The managers of a
 * test share the process-wide LastShown, so a second manager's Start is held back by what an
 * earlier one did. Start is subject to the spacing, while ShowAd requests at once. Tests advance
 * the clock, start a manager and count the SDK's "create:" calls.
 */
using Solitaire.Core.Telemetry;

namespace Solitaire.Core.Tests.Telemetry;

// The advertisement spacing and the diagnostic log these tests read are shared by the process: they run alone.
[Collection(AdManagerCollection.Name)]
public sealed class AdManagerTests : IDisposable
{
    private readonly ManualClock clock = new();
    private readonly ScriptedAdSdk sdk = new();
    private readonly List<string> log = [];

    /// <summary>
    /// xunit builds a new instance for every test and every theory row, so each begins with reset
    /// shared state and an empty log.
    /// </summary>
    public AdManagerTests()
    {
        AdManager.ResetShared(clock);
        DiagnosticLog.MessageLogged += Record;
    }

    /// <summary>
    /// Both steps undo process-wide changes: the static event would otherwise keep calling this
    /// instance, and later users of AdManager would be left on a clock that only moves by hand.
    /// </summary>
    public void Dispose()
    {
        DiagnosticLog.MessageLogged -= Record;
        AdManager.ResetShared(SystemClock.Instance);
    }

    /// <summary>
    /// Takes lines from any thread without a lock, which relies on the collection running alone.
    /// </summary>
    private void Record(string text, string stack, LogSeverity severity) => log.Add(text);

    private AdManager Manager() => new(sdk) { AppId_Android = "ca-app-pub-1~2", AdUnitId_Android = "ca-app-pub-1/3" };

    private int Requests => sdk.Calls.Count(c => c.StartsWith("create:", StringComparison.Ordinal));

    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 0)]
    [InlineData(101, 1)]
    public void FirstAdmissionComesAHundredSecondsAfterFirstUse(int seconds, int requests)
    {
        // This read is the first use that starts the wait. Without it, first use would fall inside
        // Start, after the clock had moved. The limit is exclusive: 100 s is refused, 101 s is
        // admitted.
        _ = AdManager.LastShown;
        clock.AdvanceSeconds(seconds);
        Manager().Start();
        Assert.Equal(requests, Requests);
    }

    [Fact]
    public void InitialisesTheSdkOncePerProcessWithTheAndroidIds()
    {
        var first = Manager();
        first.Start();
        Manager().Start();
        Assert.Equal(["pause:True", "init:ca-app-pub-1~2"], sdk.Calls.Where(c => !c.StartsWith("create", StringComparison.Ordinal)));
        Assert.Equal("ca-app-pub-1/3", first.adUnitId);
        Assert.True(AdManager.HasInitialized);
    }

    /// <summary>
    /// The spacing is 360 s: at 300 s two further managers add nothing to the one request from
    /// ShowAd, and at 400 s the next is admitted.
    /// </summary>
    [Fact]
    public void SpacingAfterAShownAdvertisement()
    {
        var manager = Manager();
        manager.ShowAd();
        sdk.Last.FinishLoading();
        Assert.True(sdk.Last.Shown);
        var shownAt = clock.Now;
        Assert.Equal(shownAt, AdManager.LastShown);

        clock.AdvanceSeconds(300);
        Manager().Start();
        Manager().Start();
        Assert.Equal(1, Requests);

        clock.AdvanceSeconds(100);
        Manager().Start();
        Assert.Equal(2, Requests);
    }

    [Fact]
    public void LongPauseRestartsTheSpacing()
    {
        AdManager.LastShown = clock.Now;
        // Far beyond the 360 s spacing, yet no request follows: Start moves LastShown to now
        // instead, so a full spacing must pass again. Exactly 360 s is still refused, 361 s
        // passes.
        clock.AdvanceSeconds(1300);
        Manager().Start();
        Assert.Equal(0, Requests);
        Assert.Equal(clock.Now, AdManager.LastShown);
        Assert.Contains("AdManagerPlume: TryShowAd - Not time yet", log);

        clock.AdvanceSeconds(360);
        Manager().Start();
        Assert.Equal(0, Requests);
        clock.AdvanceSeconds(1);
        Manager().Start();
        Assert.Equal(1, Requests);
    }

    [Fact]
    public void FailedLoadAllowsTheNextRequestAfterHalfTheDelay()
    {
        var manager = Manager();
        manager.ShowAd();
        sdk.Last.FailLoading("no fill");
        // Backdating LastShown by 180 s leaves half of the 360 s to wait: after 180 s more the
        // total is exactly 360 and refused, after 181 s it is 361 and admitted.
        Assert.Equal(clock.Now.AddSeconds(-180), AdManager.LastShown);
        Assert.Contains("AdManagerPlume: Interstitial_OnAdFailedToLoad - no fill", log);

        clock.AdvanceSeconds(180);
        Manager().Start();
        Assert.Equal(1, Requests);
        clock.AdvanceSeconds(1);
        Manager().Start();
        Assert.Equal(2, Requests);
    }

    [Fact]
    public void ShowAdWhileLoadingReplacesTheInterstitial()
    {
        var manager = Manager();
        manager.ShowAd();
        var first = sdk.Last;
        manager.ShowAd();
        Assert.True(first.Destroyed);
        // With its handlers detached, the replaced interstitial can't call back into the manager
        // if its load ends late.
        Assert.False(first.HasSubscribers);
        Assert.NotSame(first, sdk.Last);
        Assert.True(sdk.Last.Loading);

        manager.DestroyAd();
        Assert.True(sdk.Last.Destroyed);
        Assert.False(manager.HasInterstitial);
        // A second call with no interstitial held must not throw.
        manager.DestroyAd();
    }

    [Fact]
    public void ErrorWhileShowingIsLoggedAndSpacingCountsFromThen()
    {
        var manager = Manager();
        manager.ShowAd();
        sdk.Last.ThrowOnShow = true;
        sdk.Last.FinishLoading();
        Assert.Equal(clock.Now, AdManager.LastShown);
        Assert.Contains(log, l => l.StartsWith("AdManagerPlume: Interstitial_OnAdLoaded - Error", StringComparison.Ordinal) && l.Contains("no window", StringComparison.Ordinal));
    }

    [Fact]
    public void ManagerWithAdsOffOnlyInitialises()
    {
        clock.AdvanceSeconds(500);
        new AdManager(sdk) { ShowAds = false }.Start();
        Assert.Equal(0, Requests);
        Assert.Null(Manager().Message);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdManagerCollection
{
    public const string Name = "AdManager process-wide state";
}
