namespace Solitaire.Core.Telemetry;

/// <summary>
/// Shows interstitial advertisements between games, spaced out in time. A screen that carries a
/// manager calls <see cref="Start"/> when it opens and <see cref="DestroyAd"/> when it closes; the
/// timing rules run only then, there is no timer. Everything runs on the frame-loop thread.
/// </summary>
public class AdManager
{
    private static readonly object SharedLock = new();
    private static IClock sharedClock = SystemClock.Instance;
    private static DateTime? lastShown;
    private static bool hasInitialized;

    private readonly IInterstitialAdSdk sdk;
    private IInterstitialAd? interstitial;

    public AdManager(IInterstitialAdSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    /// <summary>
    /// When the last advertisement was shown, or the moment from which the spacing counts. It starts
    /// 260 seconds before the class is first used, so the first advertisement can come 100 seconds later.
    /// </summary>
    public static DateTime LastShown
    {
        get
        {
            lock (SharedLock)
            {
                lastShown ??= sharedClock.Now.AddSeconds(-260);
                return lastShown.Value;
            }
        }

        set
        {
            lock (SharedLock)
            {
                lastShown = value;
            }
        }
    }

    /// <summary>Whether the SDK has been initialised in this process.</summary>
    public static bool HasInitialized
    {
        get
        {
            lock (SharedLock)
            {
                return hasInitialized;
            }
        }
    }

    /// <summary>Try to show an advertisement when the screen opens.</summary>
    public bool ShowAds { get; set; } = true;

    /// <summary>Least seconds between two advertisements.</summary>
    public int AdDelay { get; set; } = 360;

    /// <summary>Beyond this many seconds since the last advertisement, the spacing starts again.</summary>
    public int AdDelayMax { get; set; } = 1200;

    public string AppId_Android { get; set; } = "";

    public string AppId_iPhone { get; set; } = "";

    public string AdUnitId_Android { get; set; } = "";

    public string AdUnitId_iPhone { get; set; } = "";

    /// <summary>The application id in use, chosen by <see cref="Start"/>.</summary>
    public string appId { get; private set; } = "";

    /// <summary>The ad-unit id in use, chosen by <see cref="Start"/>.</summary>
    public string adUnitId { get; private set; } = "";

    /// <summary>A status text for the debug screen; the manager never sets it.</summary>
    public string? Message { get; set; }

    /// <summary>Whether an interstitial is being loaded or shown.</summary>
    public bool HasInterstitial => interstitial is not null;

    private static DateTime Now
    {
        get
        {
            lock (SharedLock)
            {
                return sharedClock.Now;
            }
        }
    }

    /// <summary>Called when the manager's screen opens.</summary>
    public void Start()
    {
        appId = AppId_Android;
        adUnitId = AdUnitId_Android;
        bool initialize;
        lock (SharedLock)
        {
            initialize = !hasInitialized;
            hasInitialized = true;
        }

        if (initialize)
        {
            sdk.SetPauseAppWhileShowing(true);
            sdk.Initialize(appId);
        }

        if (ShowAds)
        {
            TryShowAd();
        }
    }

    /// <summary>Shows an advertisement if the spacing rules allow it.</summary>
    public void TryShowAd()
    {
        DiagnosticLog.Info("AdManagerPlume: TryShowAd");
        var seconds = (Now - LastShown).TotalSeconds;
        if (seconds > AdDelayMax)
        {
            LastShown = Now;
            DiagnosticLog.Info("AdManagerPlume: TryShowAd - Not time yet");
            return;
        }

        if (seconds > AdDelay)
        {
            ShowAd();
        }
    }

    /// <summary>Requests an advertisement now, whatever the timing.</summary>
    public void ShowAd()
    {
        DiagnosticLog.Info("AdManagerPlume: ShowAd");
        if (interstitial is not null)
        {
            DestroyAd();
        }

        var ad = sdk.CreateInterstitial(adUnitId);
        interstitial = ad;
        ad.FailedToLoad += Interstitial_OnAdFailedToLoad;
        ad.Loaded += Interstitial_OnAdLoaded;
        ad.Opening += Interstitial_OnAdOpening;
        ad.Load();
    }

    /// <summary>Releases the current interstitial, if any.</summary>
    public void DestroyAd()
    {
        var ad = interstitial;
        if (ad is null)
        {
            return;
        }

        ad.FailedToLoad -= Interstitial_OnAdFailedToLoad;
        ad.Loaded -= Interstitial_OnAdLoaded;
        ad.Opening -= Interstitial_OnAdOpening;
        interstitial = null;
        ad.Destroy();
    }

    public void Interstitial_OnAdLoaded(object? sender, EventArgs e)
    {
        DiagnosticLog.Info("AdManagerPlume: Interstitial_OnAdLoaded");
        DiagnosticLog.Info("AdManagerPlume: interstitial.Show()");
        LastShown = Now;
        if (interstitial is null)
        {
            return;
        }

        try
        {
            interstitial.Show();
        }
        catch (Exception error)
        {
            DiagnosticLog.Error("AdManagerPlume: Interstitial_OnAdLoaded - Error" + error);
        }
    }

    public void Interstitial_OnAdFailedToLoad(object? sender, string message)
    {
        LastShown = Now.AddSeconds(-(AdDelay / 2));
        DiagnosticLog.Info("AdManagerPlume: Interstitial_OnAdFailedToLoad - " + message);
    }

    public void Interstitial_OnAdOpening(object? sender, EventArgs e)
    {
    }

    /// <summary>Resets the process-wide state and sets the clock; for tests and the app shell's start.</summary>
    public static void ResetShared(IClock clock)
    {
        lock (SharedLock)
        {
            sharedClock = clock ?? throw new ArgumentNullException(nameof(clock));
            lastShown = null;
            hasInitialized = false;
        }
    }
}
