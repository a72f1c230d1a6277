/*
 * Drives the application shell, GameManager, on a headless test host and checks start-up,
 * navigation, saving, login, logging and game time. The constructor clears the static state and
 * registers three empty screens; a test then builds a shell through CreateShell, steps frames and
 * reads the outcome from the host, the telemetry, the log list or the data folder.
 * GameManager.instance, Globals and the log list are static and can outlive a test, so Dispose
 * destroys the shell while its host still exists and resets Globals last.
 */
using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;

using Solitaire.Ui.Tests.Screens;

namespace Solitaire.Ui.Tests.Shell;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which these need because
/// they share Globals and the one GameManager.instance.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly RecordingTelemetry telemetry = new();
    /// <summary>
    /// Counts runs of the factory in CreateShell, so that a second start-up would show as 2.
    /// </summary>
    private int platformsMade;

    public GameManagerTests()
    {
        Globals.Reset();
        test.Host.RegisterScreen(ScreenTable.Menu, () => new LambdaScreen());
        test.Host.RegisterScreen(ScreenTable.Stats, () => new LambdaScreen());
        test.Host.RegisterScreen(ScreenTable.Game, () => new LambdaScreen());
    }

    public void Dispose()
    {
        // The instance is null when no shell was made. Its node goes first, before the host it
        // lives in is disposed.
        GameManager.instance?.Node.Destroy();
        test.Dispose();
        Globals.Reset();
    }

    private GameManager CreateShell() => GameManager.Create(test.Host, telemetry, () =>
    {
        platformsMade++;
        return new PlatformHost(test.DataFolder);
    });

    [Fact]
    public void SecondShellRemovesItselfAndStartsNothingAgain()
    {
        var first = CreateShell();
        test.Steps(2);

        // Create hands back the first shell here, so the counts below stay at one: one platform,
        // one session report, one start view and one surviving object.
        var second = CreateShell();
        test.Steps(2);

        Assert.Same(first, second);
        Assert.Same(first, GameManager.instance);
        Assert.Equal(1, platformsMade);
        Assert.Single(telemetry.Reports, report => report == "session");
        Assert.Single(telemetry.Reports, report => report == "view Start");
        Assert.Single(test.Host.Survivors);
    }

    [Fact]
    public void ShellLeavesTheFrameRateAndVerticalSyncAsTheProgramSetThem()
    {
        test.Host.Time.TargetFrameRate = 45;
        test.Host.Time.VerticalSync = true;
        // The backend holds its own vertical sync flag, so it is set and checked apart from the
        // one in Time.
        test.Host.Backend.SetVerticalSync(true);

        CreateShell();
        test.Steps(3);

        Assert.Equal(45, test.Host.Time.TargetFrameRate);
        Assert.True(test.Host.Time.VerticalSync);
        Assert.True(((Solitaire.Ui.Headless.HeadlessBackend)test.Host.Backend).VerticalSync);
    }

    [Fact]
    public void EveryOpenedScreenIsReportedByName()
    {
        CreateShell();
        test.Host.OpenScreen(ScreenTable.Menu);
        test.Steps(2);
        test.Host.OpenScreen(ScreenTable.Stats);
        test.Steps(2);

        // The whole list is compared, so the order counts too: device, session and start view come
        // from start-up, before the screens opened by the test.
        Assert.Equal(["device " + Globals.User.DeviceId, "session", "view Start", "view Menu", "view Stats"], telemetry.Reports);
        Assert.Equal(ScreenTable.Find(ScreenTable.Stats)!.Orientation, test.Host.Device.Orientation);
    }

    [Fact]
    public void BackKeyOpensTheMenuAndOnTheMenuQuitsAndSaves()
    {
        CreateShell();
        test.Host.OpenScreen(ScreenTable.Game);
        test.Steps(1);

        // From the game, Escape only leads to the menu; the same key pressed there asks for the
        // quit and writes the user file.
        test.Backend.Key(Key.Escape);
        test.Steps(2);
        Assert.Equal(ScreenTable.Menu, test.Host.CurrentScreenName);
        Assert.False(test.Host.IsQuitRequested);

        test.Backend.Key(Key.Escape);
        test.Steps(1);
        Assert.True(test.Host.IsQuitRequested);
        Assert.True(File.Exists(Path.Combine(test.DataFolder, Globals.UserFile)));
    }

    [Fact]
    public void ClosingTheWindowMidGameEndsTheLoopAndSavesLikeTheBackKeyOnTheMenu()
    {
        CreateShell();
        test.Host.OpenScreen(ScreenTable.Game);
        test.Steps(1);
        Globals.User.UserName = "Closed Mid Game";

        // Set before Run, because Run loops until a quit is requested and nothing else here would
        // end it.
        test.Backend.CloseRequested = true;
        test.Host.Run();

        Assert.True(test.Host.IsQuitRequested);
        Assert.Equal(ScreenTable.Game, test.Host.CurrentScreenName);
        // A new PlatformHost reads the name back from disk, so a value held only in Globals would
        // not pass.
        Assert.Equal("Closed Mid Game", new PlatformHost(test.DataFolder).LoadFile<User>(Globals.UserFile).UserName);
    }

    [Fact]
    public void LoginWithEmptyPartsKeepsTheStoredValuesAndOpensTheMenu()
    {
        var shell = CreateShell();
        Globals.User.Email = "kept@example.org";
        Globals.User.Avatar = "/Avatars/guard_256.png";

        // Parts are split at semicolons: the first is the name, the fourth the Facebook id. The
        // empty second and third leave email and avatar as they were, and the fifth changes none
        // of the checked values.
        shell.Login("Robin;;;fb-42;extra");
        test.Steps(1);

        Assert.Equal("Robin", Globals.User.UserName);
        Assert.Equal("kept@example.org", Globals.User.Email);
        Assert.Equal("/Avatars/guard_256.png", Globals.User.Avatar);
        Assert.Equal("fb-42", Globals.User.FacebookId);
        Assert.True(Globals.User.IsLoggedIn);
        Assert.Equal(ScreenTable.Menu, test.Host.CurrentScreenName);
        Assert.Contains("Robin", File.ReadAllText(Path.Combine(test.DataFolder, Globals.UserFile)), StringComparison.Ordinal);
    }

    [Fact]
    public void EmptyLoginStillLogsInAndOpensTheMenu()
    {
        var shell = CreateShell();
        var name = Globals.User.UserName;

        shell.Login("");
        test.Steps(1);

        Assert.Equal(name, Globals.User.UserName);
        Assert.True(Globals.User.IsLoggedIn);
        Assert.Equal(ScreenTable.Menu, test.Host.CurrentScreenName);
    }

    [Fact]
    public void EveryDiagnosticLineIsKeptOnceWithItsStackAndSeverity()
    {
        CreateShell();
        CreateShell();

        // The log list is static and may hold lines of other tests; the GUID picks out this one.
        var marker = "marker " + Guid.NewGuid();
        DiagnosticLog.Write(marker, "at Somewhere()", LogSeverity.Warning);

        var line = Assert.Single(GameManager.LogItems, item => item.Contains(marker, StringComparison.Ordinal));
        Assert.Equal($"Condition: {marker} \r\nStackTrace: at Somewhere() \r\nType: Warning", line);
    }

    [Fact]
    public void RankedResultsKeptByAnEarlierRunAreSentAtStart()
    {
        new RankedResultOutbox(new PlatformHost(test.DataFolder)).Keep(new RankedResult { Name = "Mira", Results = "Quit", MatchId = "m1", Provisional = true });
        var made = 0;
        // The service factory is static, so the finally block must put it back for later tests.
        var saved = GameManager.CreateRankedService;
        GameManager.CreateRankedService = () =>
        {
            made++;
            return new SolitaireService("");
        };
        try
        {
            CreateShell();
            test.Steps(3);
        }
        finally
        {
            GameManager.CreateRankedService = saved;
        }

        // The log shows that the insert failed as not configured, so the result stays pending,
        // while the provisional loss is still counted once.
        Assert.Equal(1, made);
        Assert.Equal(1, Globals.Scores.ChallengesLost);
        Assert.Contains(GameManager.LogItems, item => item.Contains("InsertRankedGame: the game service is not configured", StringComparison.Ordinal));
        Assert.Single(RankedResultOutbox.Current!.Pending);
    }

    [Fact]
    public void TheLogListKeepsOnlyTheNewestLinesEachCutShort()
    {
        CreateShell();
        var marker = "ring " + Guid.NewGuid();

        // Numbers 0 to MaxLogItems + 49 and the long line make MaxLogItems + 51 entries, so the
        // oldest 51, numbers 0 to 50, fall out and 51 is the oldest left.
        for (var i = 0; i < GameManager.MaxLogItems + 50; i++)
        {
            DiagnosticLog.Info(marker + " " + i.ToString(CultureInfo.InvariantCulture));
        }

        DiagnosticLog.Info(marker + " long " + new string('x', 1_000_000));

        var items = GameManager.LogItems;
        Assert.Equal(GameManager.MaxLogItems, items.Count);
        Assert.DoesNotContain(items, item => item.Contains(marker + " 50 ", StringComparison.Ordinal));
        Assert.Contains(items, item => item.Contains(marker + " 51 ", StringComparison.Ordinal));
        var longLine = Assert.Single(items, item => item.Contains(marker + " long", StringComparison.Ordinal));
        Assert.InRange(longLine.Length, GameManager.MaxLogItemCharacters, GameManager.MaxLogItemCharacters + 100);
    }

    [Fact]
    public void HidingTheHostStopsGameTime()
    {
        var shell = CreateShell();

        // The argument tells whether the host is shown: false stops game time, true lets it run
        // again.
        shell.OnHideHost(false);
        test.Steps(3);
        var frozen = test.Host.Time.Time;
        test.Steps(3);

        Assert.Equal(frozen, test.Host.Time.Time);
        shell.OnHideHost(true);
        test.Steps(1);
        Assert.True(test.Host.Time.Time > frozen);
    }

    [Fact]
    public void NavigationToAScreenThatDoesNotExistYetIsLoggedAndChangesNothing()
    {
        CreateShell();
        test.Host.OpenScreen(ScreenTable.Game);
        test.Steps(1);

        // Achievements is not among the screens registered in the constructor, so the request has
        // nothing to open.
        GameManager.OpenScreen(test.Host, ScreenTable.Achievements);
        test.Steps(1);

        Assert.Equal(ScreenTable.Game, test.Host.CurrentScreenName);
        Assert.Contains(GameManager.LogItems, item => item.Contains("\"Achievements\" is not available", StringComparison.Ordinal));
    }
}
