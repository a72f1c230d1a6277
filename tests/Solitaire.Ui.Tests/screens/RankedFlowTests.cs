/*
 * Plays a ranked round through the real menu, matchmaking and match screens, with a fake service
 * answering the requests. Two kinds of time are at work: Step moves the manual clock that boards
 * and match read, while WaitFor lets real time pass until an answer has reached the screen. The
 * constructor swaps the static board services and registers the screens, and Dispose puts the
 * services back. One test follows the rating from the service's answer to the menu, the other does
 * so when the answer comes after the player has left the match.
 */
using System.Diagnostics;
using System.Net;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// The whole ranked round on the real screens against one service: the menu, matchmaking, the match
/// run to its time limit, the result, and the menu again with the rating the service answered.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class RankedFlowTests : IDisposable
{
    private const string RecordedGame = GameOnlineViewTests.RecordedGame;

    private readonly ScreenHost host = new();
    private readonly FakeGameService service = new();
    private readonly ScriptedDownloads downloads = new();
    private readonly ManualClock clock = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the services as they were
    /// before the swap, ready for Dispose.
    /// </summary>
    private readonly GameBoardServices services = GameBoardServices.Default;
    private readonly LogLines log = new();

    public RankedFlowTests()
    {
        // The clock is the one later handed to GameOnlineView, so board and match agree on the
        // time. The pause completes at once, so no real waiting is added.
        GameBoardServices.Default = services with { Clock = clock, Pause = (_, _) => Task.CompletedTask };
        GameScreenFixture.WriteCardSheet(host.ResourceFolder);
        Globals.User.UserName = "Ada";
        Globals.User.DeviceId = "4242";
        service.Answer("UpdateUser2", 200, "<ok/>");
        service.Answer("GetUserStats2", 200, "<LeaderBoard><UserId>7</UserId><UserName>Ada</UserName></LeaderBoard>");
        // The recorded game is encoded because it travels as text inside an XML element; raw
        // markup in it would become part of the answer's own structure.
        service.Answer("FindRankedMatch", 200, "<uspFindRankedMatchResult><Id>31</Id><UserId>9</UserId><Rating>1350</Rating><Level>1102</Level><GameData>"
            + WebUtility.HtmlEncode(RecordedGame) + "</GameData><UserName>Grace</UserName><League>Silver</League></uspFindRankedMatchResult>");
        service.Answer("InsertRankedGame2", 200, "<ok/>");
        // Each view gets its own client, but they share one base address, so the fake service's
        // request counts cover the whole flow.
        SolitaireService NewService() => new(service.BaseUrl);
        host.Host.RegisterScreen(ScreenTable.Menu, () => new MenuView(OutsideLinks.Default, downloads.Download, () => host.Platform));
        host.Host.RegisterScreen(ScreenTable.HeadToHead, () => new HeadToHeadView(NewService, downloads.Download));
        host.Host.RegisterScreen(ScreenTable.GameOnline, () => new GameOnlineView(clock, NewService));
    }

    public void Dispose()
    {
        GameBoardServices.Default = services;
        log.Dispose();
        service.Dispose();
        host.Dispose();
    }

    [Fact]
    public void MenuMatchmakingMatchResultAndTheMenuWithTheAnsweredRating()
    {
        var menu = Show<MenuView>(ScreenTable.Menu);
        Assert.Equal(" (1000?)", menu.Rating_Text.Text);

        host.Click(menu.TwoPlayerButton);
        var matchmaking = Assert.IsType<HeadToHeadView>(host.Host.CurrentScreen);
        // The request is answered in real time, so the test waits for it before moving the manual
        // clock.
        WaitFor(() => service.CountOf("GetUserStats2") == 1);
        Step(4.5);
        WaitFor(() => matchmaking.State == HeadToHeadView.FoundState);

        host.Click(matchmaking.btnPlay);
        var game = Assert.IsType<GameOnlineView>(host.Host.CurrentScreen);
        Assert.Equal("Game", game.gameChallenge!.GameState);

        // The rating the service answers the post with is the one the menu must show, with no request after it.
        service.Answer("InsertRankedGame2", 200, "<LeaderBoard><UserId>7</UserId><UserName>Ada</UserName><Rating>984</Rating><League>Bronze</League></LeaderBoard>");
        // Going 182 seconds forward takes the match past its time limit without a move, in about
        // 546 frames of a third of a second.
        Step(182);
        Assert.True(game.pnlGameOver.Active);
        WaitFor(() => game.txtNewRating.Text == "Your rating: 984 (Bronze)");
        Assert.Equal(1, service.CountOf("InsertRankedGame2"));
        // The count is still the one from matchmaking, which proves that the new rating came with
        // the answer to the post.
        Assert.Equal(1, service.CountOf("GetUserStats2"));

        host.Click(game.btnResultBack);
        var after = Assert.IsType<MenuView>(host.Host.CurrentScreen);
        Assert.Equal("Bronze (984)", after.Rating_Text.Text);
        Assert.Equal("Bronze", after.League_Text.Text);
    }

    [Fact]
    public void AnAnswerThatArrivesAfterThePlayerLeftTheResultStillReachesTheMenu()
    {
        // Matchmaking is opened directly here, so a challenge left in the static state must not be
        // picked up.
        Globals.CurrentChallenge = null;
        var matchmaking = Show<HeadToHeadView>(ScreenTable.HeadToHead);
        Step(4.5);
        WaitFor(() => matchmaking.State == HeadToHeadView.FoundState);
        host.Click(matchmaking.btnPlay);
        var game = Assert.IsType<GameOnlineView>(host.Host.CurrentScreen);

        // The delay keeps the answer back long enough for the player to reach the menu. The old "
        // (1000?)" asserted there shows that it has not arrived yet.
        service.AnswerLate("InsertRankedGame2", 200, "<LeaderBoard><UserId>7</UserId><Rating>1012</Rating><League>Bronze</League></LeaderBoard>", TimeSpan.FromSeconds(1));
        Step(182);
        host.Click(game.btnResultBack);
        var menu = Assert.IsType<MenuView>(host.Host.CurrentScreen);
        Assert.Equal(" (1000?)", menu.Rating_Text.Text);

        // The menu is already open, so the text has to change in place when the answer comes.
        WaitFor(() => menu.Rating_Text.Text == "Bronze (1012)");
        Assert.Equal("Bronze", menu.League_Text.Text);
    }

    private T Show<T>(string name)
    {
        host.Host.OpenScreen(name);
        host.Steps();
        return Assert.IsType<T>(host.Host.CurrentScreen);
    }

    /// <summary>Moves the clock of the boards and the match, and the frames, by the seconds given.</summary>
    private void Step(double seconds)
    {
        while (seconds > 0)
        {
            // Long spans are cut into pieces of at most a third of a second, so timers see steady
            // progress: 4.5 seconds become 13 full steps and a rest of about 0.17. The clock moves
            // before the frame, so the frame already sees the new time.
            var step = Math.Min(seconds, 1.0 / 3.0);
            clock.AdvanceSeconds(step);
            host.Steps(1, step);
            seconds -= step;
        }
    }

    /// <summary>
    /// Runs frames for up to ten real seconds, since answers are only taken up while frames run.
    /// The manual clock stands still, so waiting uses up no match time. The condition is evaluated
    /// repeatedly and once more at the end, so it must have no side effects.
    /// </summary>
    private void WaitFor(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Steps();
            Thread.Sleep(5);
        }

        Assert.True(condition(), "the expected state never came:\n" + string.Join('\n', log.Texts));
    }
}
