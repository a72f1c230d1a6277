using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Server;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// Ranked head-to-head in the real program on the virtual display, against the game service it hosts
/// itself (no service address is configured): matchmaking with a seeded computer opponent, a match
/// played with pointer events while the opponent's recording moves on the small board, the result,
/// and the menu with the rating the service stored.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class RankedWindowTests(VirtualDisplay display) : IDisposable
{
    private const string Login = "Ada Lovelace;ada@example.org;/Avatars/clown_256.png;ada-42";

    // Places in the 1280 × 720 window of the controls the runs press.
    private static readonly Vector2 HeadToHeadButton = new(860, 269);
    private static readonly Vector2 PlayButton = new(640, 655);
    private static readonly Vector2 ResultMenuButton = new(440, 673);
    private static readonly Vector2 Stock = new(175, 80);
    private static readonly Vector2 Waste = new(300, 90);

    // A point on each cascade's lowest card of the deal, where taps send a card to its first legal place.
    private static readonly float[] CascadeX = [180, 287, 393, 500, 606, 712, 819];
    private const float CascadeTapY = 250;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "solitaire-ranked-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public void LoginStraightToHeadToHeadIsMatchedWithASeededOpponentWithinTenSeconds()
    {
        using var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--login", Login, "--screen", "HeadToHead");
        var window = new WindowDriver(display, game, Path.Combine(dataFolder, "board.txt"));
        window.WaitForWindow();
        var clock = Stopwatch.StartNew();
        var answer = WaitForLine(game, MatchAnswer(), TimeSpan.FromSeconds(10));
        var seconds = clock.Elapsed.TotalSeconds;
        File.WriteAllText(Artifacts.PathOf("ranked-login-match-seconds.txt"), seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s from the window to the match\n");
        Thread.Sleep(1500);
        window.Capture("ranked-0-login-matchmaking.png");

        Assert.Contains("WWW Ok!: ", answer.Value, StringComparison.Ordinal);
        Assert.NotEqual("Ada Lovelace", answer.Groups["name"].Value);
        Assert.Matches("^sg;", answer.Groups["game"].Value);
        Assert.Contains("The game service on this machine answers at http://127.0.0.1:", game.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadToHeadFromTheMenuPlaysAMatchToItsEndAndTheMenuShowsTheStoredRating()
    {
        var stateFile = Path.Combine(dataFolder, "board.txt");
        int shownRating;
        using (var game = new GameProcess(display, dataFolder, "--size", "1280x720", "--login", Login, "--state-file", stateFile))
        {
            var window = new WindowDriver(display, game, stateFile);
            window.WaitForWindow();
            Thread.Sleep(1500);
            Click(window, HeadToHeadButton);
            WaitForLine(game, MatchAnswer(), TimeSpan.FromSeconds(30));
            Thread.Sleep(1500);
            window.Capture("ranked-1-matchmaking.png");

            Click(window, PlayButton);
            var start = window.WaitForState("match: Game");
            var opponentAtStart = Opponent(start);

            // The player draws and taps cards while the opponent's recording plays on the small board.
            var tapped = 0;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(25))
            {
                Click(window, Stock, 250);
                Click(window, Waste, 250);
                Click(window, new Vector2(CascadeX[tapped++ % CascadeX.Length], CascadeTapY), 250);
            }

            var mid = window.ReadState();
            window.Capture("ranked-2-mid-match.png");
            Assert.NotEqual(opponentAtStart, Opponent(mid));
            Assert.True(Records(mid) > 5, "the player's draws and taps made no records:\n" + mid);

            // The rest of the match runs out; the result is posted and the service's new rating shown.
            var over = WaitForState(window, "match: GameOver", TimeSpan.FromSeconds(200));
            var standing = WaitForLine(game, StandingLine(), TimeSpan.FromSeconds(30));
            Thread.Sleep(1000);
            window.Capture("ranked-3-result.png");
            shownRating = int.Parse(standing.Groups["rating"].Value, CultureInfo.InvariantCulture);
            // The match ends at its time limit, or earlier when a board is won (the computer opponents often win theirs).
            Assert.Matches(@"match: GameOver \d\d:\d\d \d+ \d+\n", over);
            Assert.Matches(@"InsertRankedGame WWW Ok!: .*<Rating>" + shownRating + "</Rating>", game.Output);

            // A first rated game leaves the rating provisional: shown with its question mark, with no league.
            Assert.Equal(("?", "none"), (standing.Groups["provisional"].Value, standing.Groups["league"].Value));

            Click(window, ResultMenuButton, 1500);
            window.Capture("ranked-4-menu-after-match.png");
        }

        // The menu's panel reads the kept standing; the service must hold the same rating for this player.
        var settings = new SettingsStore(dataFolder);
        Assert.Equal((shownRating, true), (RankedStanding.Read(settings).Rating, RankedStanding.Read(settings).Provisional));
        var user = new PlatformHost(dataFolder).LoadFile<User>(Globals.UserFile);
        Assert.Equal(shownRating, StoredRating(user));
    }

    // The answer's recorded game spans lines of the log, so only the parts before and after it are held to one line.
    [GeneratedRegex(@"WWW Ok!: [^\n]*<uspFindRankedMatchResult><Id>\d+</Id>[^\n]*<GameData>(?<game>[^<]*)</GameData>[^\n]*<UserName>(?<name>[^<]*)</UserName>")]
    private static partial Regex MatchAnswer();

    [GeneratedRegex(@"Ranked standing after the match: (?<rating>\d+)(?<provisional>\??) (?<league>\S+)")]
    private static partial Regex StandingLine();

    /// <summary>The rating the game's own service keeps for the player, read with the game's client.</summary>
    private int StoredRating(User user)
    {
        var service = EmbeddedService.StartAsync(Path.Combine(dataFolder, LocalServiceHost.FolderName)).GetAwaiter().GetResult();
        try
        {
            LeaderBoard? stats = null;
            new SolitaireService(service.BaseUrl).GetUserStats(user.UserName, user.DeviceId, user.Email, answer => stats = answer)
                .RunAsync(CancellationToken.None).GetAwaiter().GetResult();
            Assert.NotNull(stats);
            return (int)(stats.Rating ?? throw new InvalidOperationException("the service holds no rating for the player"));
        }
        finally
        {
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static string Opponent(string state) =>
        state[(state.IndexOf("opponent:\n", StringComparison.Ordinal) + 1)..state.IndexOf("match: ", StringComparison.Ordinal)];

    private static int Records(string state)
    {
        var line = state.Split('\n').First(text => text.StartsWith("records: ", StringComparison.Ordinal));
        return int.Parse(line["records: ".Length..], CultureInfo.InvariantCulture);
    }

    private static string WaitForState(WindowDriver window, string expected, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var state = "";
        while (clock.Elapsed < limit)
        {
            state = window.ReadState();
            if (state.Contains(expected, StringComparison.Ordinal))
            {
                return state;
            }

            Thread.Sleep(250);
        }

        Assert.Fail($"the match never showed \"{expected}\"; last state:\n{state}");
        return state;
    }

    private static Match WaitForLine(GameProcess game, Regex line, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var found = line.Match(game.Output);
            if (found.Success)
            {
                return found;
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"no line matched {line} within {limit.TotalSeconds} s:\n{game.Output}");
        return Match.Empty;
    }

    private static void Click(WindowDriver window, Vector2 point, int settleMilliseconds = 700)
    {
        window.Click(point);
        Thread.Sleep(settleMilliseconds);
    }
}
