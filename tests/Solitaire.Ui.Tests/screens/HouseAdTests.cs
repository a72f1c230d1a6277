/*
 * Checks the game's own advertisements: reading the packaged JSON, loading, showing, closing, and
 * the manager that decides when one is due. Tests write the JSON with Package, obtain an
 * advertisement from Create, call Load and step a frame, since loading ends in a later frame and
 * not in the call. Events from all advertisements of a test go into one list, so their order and
 * their absence can both be checked. Time between advertisements comes from a manual clock, while
 * the countdown on the overlay runs with the frames.
 */
using Solitaire.Core;
using Solitaire.Core.Telemetry;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Tests.Platform;

namespace Solitaire.Ui.Tests.Screens;

// The shared advertisement spacing is process-wide: besides these tests only screens whose tests run
// alone place advertisements.
public sealed class HouseAdTests : IDisposable
{
    /// <summary>
    /// Three entries that give two advertisements: the last has no title and is dropped, while the
    /// second is kept but loses its store page, which isn't a web address.
    /// </summary>
    private const string TwoAds = """
        {"ads":[
          {"title":"Spider","tagline":"Two decks.","color":"#1F4E79","cards":["KS","QS"]},
          {"title":"Mystery","tagline":"No page.","store":"file:///etc/passwd"},
          {"tagline":"No title, skipped."}
        ]}
        """;

    private readonly TestHost test = new();
    private readonly ManualClock clock = new();
    private readonly List<string> events = [];
    private readonly HouseAdSdk sdk;

    public HouseAdTests()
    {
        // The shared manager state gets the manual clock before a screen or SDK can use it;
        // Dispose hands the system clock back because that state outlives the test.
        AdManager.ResetShared(clock);
        sdk = new HouseAdSdk(test.Host, closeDelaySeconds: 3);
        test.Show("Level", () => new LambdaScreen());
    }

    public void Dispose()
    {
        test.Dispose();
        AdManager.ResetShared(SystemClock.Instance);
    }

    /// <summary>
    /// Runs after the SDK has been built, so the SDK must not read the file in its constructor.
    /// Each test host has its own resource folder, and a test that skips this call has nothing
    /// packaged.
    /// </summary>
    private void Package(string json)
    {
        Directory.CreateDirectory(Path.Combine(test.ResourceFolder, "Ads"));
        File.WriteAllText(Path.Combine(test.ResourceFolder, "Ads", "house-ads.json"), json);
    }

    /// <summary>
    /// The handlers are attached before the advertisement is returned, so nothing raised by Load or
    /// Show can be missed.
    /// </summary>
    private HouseAd Create()
    {
        var ad = (HouseAd)sdk.CreateInterstitial(AdManagerBehaviour.AdUnitId);
        ad.Loaded += (_, _) => events.Add("loaded");
        ad.FailedToLoad += (_, message) => events.Add("failed: " + message);
        ad.Opening += (_, _) => events.Add("opening");
        return ad;
    }

    [Fact]
    public void PackagedNoticesSpeakOfThisGameInEveryLanguageOfTheTable()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the one holding the solution file, so the check
        // reads the JSON in the source tree. Reaching the root of the drive leaves folder null,
        // which the assertion below reports.
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Solitaire.slnx")))
        {
            folder = folder.Parent;
        }

        Assert.NotNull(folder);
        var packaged = HouseAdContent.Parse(File.ReadAllText(Path.Combine(folder.FullName, "src", "Solitaire.Desktop", "Resources", "Ads", "house-ads.json")));

        // Notices about this game itself: texts from the table in English and German, and no store page to open.
        Assert.NotEmpty(packaged);
        foreach (var ad in packaged)
        {
            Assert.Equal("", ad.StorePage);
            foreach (var language in new[] { Solitaire.Ui.Localization.LocalizationTable.English, Solitaire.Ui.Localization.LocalizationTable.German })
            {
                // Title and Tagline serve as keys into the table here, and an empty lookup result
                // counts as a missing translation.
                Assert.NotEqual("", Solitaire.Ui.Localization.LocalizationTable.Lookup(language, ad.Title));
                Assert.NotEqual("", Solitaire.Ui.Localization.LocalizationTable.Lookup(language, ad.Tagline));
            }
        }
    }

    [Fact]
    public void ReadsTheTitledAdvertisementsAndDropsPagesThatAreNotWebAddresses()
    {
        var ads = HouseAdContent.Parse(TwoAds);

        Assert.Equal(["Spider", "Mystery"], ads.Select(ad => ad.Title));
        Assert.Equal("", ads[1].StorePage);
        Assert.Equal(["KS", "QS"], ads[0].Cards);
        // Broken JSON and null both give an empty list rather than an exception, so a damaged file
        // means no advertisement and not a crash.
        Assert.Empty(HouseAdContent.Parse("{ not json"));
        Assert.Empty(HouseAdContent.Parse(null));
    }

    [Fact]
    public void LoadsInTheNextFrameAndShowsOverTheWholeWindow()
    {
        Package(TwoAds);
        var ad = Create();

        ad.Load();
        // Nothing may be raised inside Load itself; a caller can still attach its handlers after
        // the call, up to the next frame.
        Assert.Empty(events);
        test.Steps(1);
        Assert.Equal(["loaded"], events);

        ad.Show();
        test.Steps(1);

        Assert.Equal(["loaded", "opening"], events);
        Assert.True(ad.IsShowing);
        var overlay = sdk.Overlay!;
        Assert.Equal(new Solitaire.Ui.Platform.Rect(0, 0, 1280, 720), overlay.ScreenRect);
        Assert.Equal("Spider", overlay.Title.Text);

        // This build has no store pages: the advertisement offers no link and opens none.
        Assert.False(overlay.GetButton.Active);
        overlay.GetButton.PerformClick();
        Assert.Empty(test.Backend.OpenedLinks);
    }

    [Fact]
    public void NothingPackagedFailsToLoad()
    {
        var ad = Create();

        ad.Load();
        test.Steps(1);

        Assert.Equal(["failed: No house advertisement is packaged"], events);
        // A failed load leaves nothing to show, so Show throws instead of opening an empty
        // overlay.
        Assert.Throws<InvalidOperationException>(ad.Show);
    }

    [Fact]
    public void CloseAppearsAfterTheDelayOfRealTimeWhileTheGameIsPaused()
    {
        Package(TwoAds);
        // Pausing sets the time scale to 0. A countdown that followed scaled time would never end,
        // and the player could not close the advertisement.
        sdk.SetPauseAppWhileShowing(true);
        var ad = Create();
        ad.Load();
        test.Steps(1);
        ad.Show();
        var overlay = sdk.Overlay!;

        test.Steps(1);
        Assert.Equal(0, test.Host.Time.TimeScale);
        Assert.False(overlay.CloseButton.Active);
        Assert.Equal("3 s", overlay.Countdown.Text);

        // With the frame before, 61 have now passed and Close is still hidden; 31 more make 92, so
        // the three-second delay must end between those two counts.
        test.Steps(60);
        Assert.False(overlay.CloseButton.Active);
        test.Steps(31);
        Assert.True(overlay.CloseButton.Active);

        overlay.CloseButton.PerformClick();
        Assert.False(overlay.Active);
        // Closing also destroys the advertisement and sets the time scale back to 1, without which
        // the game would stay frozen.
        Assert.True(ad.IsDestroyed);
        Assert.Equal(1, test.Host.Time.TimeScale);
    }

    [Fact]
    public void DestroyBeforeLoadingEndsRaisesNothingAndDestroyWhileShownHidesIt()
    {
        Package(TwoAds);
        var early = Create();
        early.Load();
        // Destroyed between Load and the frame that would finish it: the pending load must raise
        // neither success nor failure.
        early.Destroy();
        test.Steps(1);
        Assert.Empty(events);

        var shown = Create();
        shown.Load();
        test.Steps(1);
        shown.Show();
        shown.Destroy();
        Assert.False(sdk.Overlay!.Active);
        Assert.Throws<ObjectDisposedException>(shown.Show);
    }

    [Fact]
    public void AdvertisementsTakeTurns()
    {
        Package(TwoAds);
        var titles = new List<string>();
        // The turn is kept by the SDK and moves on with each load, whether or not the
        // advertisement is shown; the third load starts again at the first entry.
        for (var i = 0; i < 3; i++)
        {
            var ad = Create();
            ad.Load();
            test.Steps(1);
            titles.Add(ad.Content!.Title);
        }

        Assert.Equal(["Spider", "Mystery", "Spider"], titles);
    }

    [Fact]
    public void ManagerOnAScreenShowsTheHouseAdvertisementWhenItIsTime()
    {
        Package(TwoAds);
        // The value is thrown away; the read matters because it comes before the clock moves, so
        // the 101 seconds count as time gone by since then.
        _ = AdManager.LastShown;
        clock.AdvanceSeconds(101);
        AdManagerBehaviour? placed = null;
        test.Show("Level", () => new LambdaScreen(build: screen => placed = AdManagerBehaviour.Place(screen.Canvas, sdk)));

        test.Steps(2);

        Assert.True(placed!.Manager.HasInterstitial);
        Assert.NotNull(sdk.Showing);
        // The manual clock stands still unless advanced, so the recorded time must match exactly.
        Assert.Equal(clock.Now, AdManager.LastShown);
        Assert.Equal(AdManagerBehaviour.AppId, sdk.AppId);

        // Leaving the screen must take its advertisement down too, or the overlay would cover the
        // next screen.
        test.Show("Menu", () => new LambdaScreen());
        Assert.Null(sdk.Showing);
        Assert.False(sdk.Overlay!.Active);
    }
}
