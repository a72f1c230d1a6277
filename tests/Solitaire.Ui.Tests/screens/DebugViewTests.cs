/*
 * Drives the debug screen through its button handlers and checks its log text, settings reset,
 * advertisements, user file, sample report and pausing. Open builds the view with a scripted ad
 * SDK, a platform on the temporary data folder and a report delegate that only collects its
 * arguments. Globals, AdManager, PromptDelay and DiagnosticLog hold static state, so the
 * constructor resets or hooks them and Dispose undoes it; tests must put settings and files in
 * place before calling Open.
 */
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Tasks;
using Solitaire.Core.Telemetry;
using Solitaire.Core.Tests.Telemetry;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class DebugViewTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly ScriptedAdSdk sdk = new();
    private readonly ManualClock clock = new();
    private readonly List<(int Replay, string Game)> reported = [];
    private readonly List<string> log = [];

    /// <summary>
    /// The menu is registered here because leaving the debug screen navigates to it. The manual
    /// clock goes into AdManager before a view exists, so advertisement timing depends on
    /// AdvanceSeconds alone.
    /// </summary>
    public DebugViewTests()
    {
        Globals.Reset();
        AdManager.ResetShared(clock);
        PromptDelay.ResetProcessState();
        test.Host.RegisterScreen(ScreenTable.Menu, () => new LambdaScreen());
        DiagnosticLog.MessageLogged += Record;
    }

    public void Dispose()
    {
        // The event is static: without this the finished test would keep receiving, and be kept
        // alive by, later log messages.
        DiagnosticLog.MessageLogged -= Record;
        test.Dispose();
        // Puts the real clock back so that later tests do not run on this test's stopped one.
        AdManager.ResetShared(SystemClock.Instance);
        PromptDelay.ResetProcessState();
        Globals.Reset();
    }

    private void Record(string text, string stack, LogSeverity severity) => log.Add(text);

    /// <summary>
    /// The platform factory can be replaced to provoke failures. The report is a FrameTask, so
    /// tests step the host before they look at the collected list.
    /// </summary>
    private DebugView Open(Func<IPlatform>? platform = null) => test.Show(ScreenTable.Debug, () => new DebugView(
        sdk,
        platform ?? (() => new PlatformHost(test.DataFolder)),
        (replay, game) => new FrameTask(_ =>
        {
            reported.Add((replay, game));
            return Task.CompletedTask;
        })));

    [Fact]
    public void LogShowsNewestEntryFirstEachFollowedByNineteenHyphens()
    {
        var text = DebugView.LogText(["first", "second", "third"], "layout");

        Assert.Equal("third\n-------------------\nsecond\n-------------------\nfirst\n-------------------\nlayout", text);
        Assert.Equal(19, DebugView.Separator.Length);
        Assert.All(DebugView.Separator, c => Assert.Equal('-', c));
    }

    [Fact]
    public void VeryLongLogShowsTheNewestEntriesAndCountsTheRest()
    {
        // With five entries too many, entries 0 to 4 are dropped. Entry 4 is the newest of those,
        // so its absence marks the boundary; the line break in the search text keeps "entry 40"
        // from matching.
        var entries = Enumerable.Range(0, DebugView.ShownLogEntries + 5).Select(i => "entry " + i).ToList();

        var text = DebugView.LogText(entries);

        Assert.StartsWith("entry " + (entries.Count - 1) + "\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("entry 4\n", text, StringComparison.Ordinal);
        Assert.EndsWith("(5 older entries not shown)\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void OpensWithTheShellsLogAndTheStoredStartCount()
    {
        // Stored before Open because the screen shows the count it finds when it opens.
        test.Host.Settings.SetInt(PromptDelay.CountKey, 27);

        var view = Open();

        Assert.Equal(DebugView.LogText(GameManager.LogItems), view.Output_Text.Text);
        Assert.Equal("27", view.txtOpenCount!.Text);
    }

    [Fact]
    public void ClearingTheSettingsRestartsTheStartCountAndTheDrawCount()
    {
        test.Host.Settings.SetInt(PromptDelay.CountKey, 30);
        test.Host.Settings.SetInt("SettingCardCount", 3);
        test.Host.Settings.SetText(ScreenManager.QualityKey, "Low");
        var view = Open();

        view.btnClearPlayerPerf();

        Assert.False(test.Host.Settings.HasKey("SettingCardCount"));
        Assert.False(test.Host.Settings.HasKey(ScreenManager.QualityKey));
        Assert.Equal("0", view.txtOpenCount!.Text);
        // A second store on the same folder reads what is on disk, which proves the clearing was
        // saved and not just made in memory.
        var reopened = new Solitaire.Ui.Platform.SettingsStore(test.DataFolder);
        Assert.False(reopened.HasKey(PromptDelay.CountKey));

        // With the stored draw count of 3 gone, the level screen falls back to one card.
        var level = test.Show(ScreenTable.Level, () => new LevelView());
        Assert.True(level.Toggle1CardDraw!.IsOn);
        Assert.False(level.Toggle3CardDraw!.IsOn);

        PromptDelay? delay = null;
        test.Show(ScreenTable.Menu, () => new LambdaScreen(build: s => delay = PromptDelay.AttachRatePrompt(s.Canvas)));
        // Attaching the prompt counts a start: from a cleared store that gives 1, whereas a
        // surviving 30 would have been raised further and could have shown the prompt.
        Assert.Equal(1, test.Host.Settings.GetInt(PromptDelay.CountKey));
        Assert.False(delay!.PromptView.IsShown);
    }

    [Fact]
    public void ShowAdForcesARequestOnTheViewControllerAndShowsItsMessage()
    {
        var view = Open();
        // A frame passes first to show that opening alone requests nothing while the clock stands
        // still.
        test.Steps(1);
        Assert.Empty(sdk.Ads);

        view.btnShowAd();
        view.btnShowAd();

        Assert.Equal(2, sdk.Ads.Count);
        // The second request replaces the first: the old advertisement is destroyed and the new
        // one is loading, so the screen never holds two.
        Assert.True(sdk.Ads[0].Destroyed);
        Assert.True(sdk.Ads[1].Loading);
        Assert.Equal("Advertisement requested", view.txtMessage.Text);
        Assert.Equal(["pause:True", "init:" + AdManagerBehaviour.AppId], sdk.Calls.Take(2));
    }

    [Fact]
    public void ClosingTheScreenReleasesTheAdvertisement()
    {
        var view = Open();
        test.Steps(1);
        view.btnShowAd();

        view.Back();
        test.Steps(1);

        Assert.Equal(ScreenTable.Menu, test.Host.CurrentScreenName);
        Assert.True(sdk.Ads[0].Destroyed);
        // A subscriber left behind would let the advertisement call into a closed screen.
        Assert.False(sdk.Ads[0].HasSubscribers);
    }

    [Fact]
    public void OpeningTheScreenRequestsAnAdvertisementOnlyWhenItIsTime()
    {
        _ = AdManager.LastShown;
        // No request comes at 99 seconds but one does at 99 + 2 = 101, so the waiting time ends
        // between the two.
        clock.AdvanceSeconds(99);
        Open();
        test.Steps(1);
        Assert.Empty(sdk.Ads);

        clock.AdvanceSeconds(2);
        Open();
        test.Steps(1);
        Assert.Single(sdk.Ads);
    }

    [Fact]
    public void LoadShowsTheCurrentUserAndLogsAFailedRead()
    {
        Globals.User = new User { UserName = "Ada", Rating = 1234, League = "Gold" };
        var view = Open();

        view.btnLoad();

        // Name, rating and league are joined without separators. No user file was written in the
        // new data folder, so the read fails and is logged while the current user is still shown.
        Assert.Equal("Ada1234Gold", view.txtMessage.Text);
        Assert.Contains(log, line => line.Contains("File not found", StringComparison.Ordinal));
    }

    [Fact]
    public void SaveWritesTheUserAndShowsAFailure()
    {
        Globals.User = new User { UserName = "Ada" };
        var view = Open();

        view.btnSave();
        var saved = new PlatformHost(test.DataFolder).LoadFile<User>(Globals.UserFile);
        Assert.Equal("Ada", saved.UserName);

        // A plain file where the data folder should be makes the save fail without relying on file
        // permissions. The failure must reach both the message and the log instead of escaping the
        // handler.
        var blocked = Path.Combine(test.Folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var failing = Open(() => new PlatformHost(blocked));
        failing.btnSave();
        Assert.Contains("IOException", failing.txtMessage.Text, StringComparison.Ordinal);
        Assert.Contains(log, line => line.Contains("IOException", StringComparison.Ordinal));
    }

    [Fact]
    public void ReportsALostRankedGameOfThePackagedSample()
    {
        // The sample is copied into this host's own resource folder, where the view looks for it,
        // before the screen opens.
        var sample = File.ReadAllText(PackagedSample);
        Directory.CreateDirectory(Path.Combine(test.ResourceFolder, "Debug"));
        File.WriteAllText(Path.Combine(test.ResourceFolder, "Debug", "sample-ranked-game.txt"), sample);
        var view = Open();

        view.btnReportLossRankedGame();
        test.Steps(2);

        var (replay, game) = Assert.Single(reported);
        // The replay number is not fixed; it just has to be non-negative.
        Assert.InRange(replay, 0, int.MaxValue);
        Assert.Equal(sample, game);
    }

    [Fact]
    public void WithoutThePackagedSampleNothingIsSent()
    {
        var view = Open();

        // The new resource folder has no Debug sample, so the handler stops with a message before
        // it reaches the report delegate.
        view.btnReportLossRankedGame();
        test.Steps(2);

        Assert.Empty(reported);
        Assert.Equal("No sample game is packaged", view.txtMessage.Text);
    }

    [Fact]
    public void PackagedSampleIsAWonThreeCardGameOfLevel1102EndingWithTheAutomaticFinish()
    {
        var sample = new EventLog();
        sample.Deserialize(File.ReadAllText(PackagedSample));

        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(sample));
        Assert.Equal(3, SolitaireEventLogHelper.DrawCount(sample));
        // The last two records must be these, in this order, and the next check allows a single
        // "sg" record, so the file holds one complete game.
        Assert.Equal(["ae", "wi"], sample.Items.TakeLast(2).Select(record => record.Event));
        Assert.Single(sample.Items, record => record.Event == "sg");
        Assert.True(SolitaireEventLogHelper.CardMoves(sample) > 100);
    }

    private static string PackagedSample
    {
        get
        {
            // Walks up from the test binaries until a parent contains the source tree, so the
            // depth of the build output does not matter. Past the drive's root Parent is null, the
            // loop ends and the exception names the starting folder.
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            {
                var path = Path.Combine(folder.FullName, "src", "Solitaire.Desktop", "Resources", "Debug", "sample-ranked-game.txt");
                if (File.Exists(path))
                {
                    return path;
                }
            }

            throw new FileNotFoundException("The packaged sample game was not found above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void HiddenHostStopsGameTime()
    {
        var view = Open();

        // The argument tells whether the host is visible: false sets the time scale to 0, true
        // brings it back to 1.
        view.OnHideHost(false);
        Assert.Equal(0, test.Host.Time.TimeScale);
        view.OnHideHost(true);
        Assert.Equal(1, test.Host.Time.TimeScale);
    }
}
