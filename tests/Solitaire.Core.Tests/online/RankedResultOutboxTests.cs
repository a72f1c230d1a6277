/*
 * Tests RankedResultOutbox, which keeps ranked results in a file until the service has accepted
 * them or refused them for good. The tests let an outbox keep, post or send results, drive its
 * coroutines with the frame pump, and look at the requests that reached a local server and at what
 * is still pending. Every outbox made by Outbox() uses the same folder, so a new one stands for
 * the program's next start. Some tests let a GameChallenge write the results, moved along by a
 * manual clock and calls of Tick. Globals is shared state, so it is reset before and after each
 * test.
 */
using System.Text.Json;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Engine;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Online;

[Collection(GlobalStateCollection.Name)]
public sealed class RankedResultOutboxTests : IClassFixture<LoopbackServer>, IDisposable
{
    /// <summary>
    /// Within this class the name hides System.IO.Path.
    /// </summary>
    private const string Path = "/Solitaire/v1_1/service.svc";

    /// <summary>
    /// The opponent's side for the matches below: a single draw at 0.5 seconds on level 1102.
    /// </summary>
    private const string Recording = "sg;0;1102;3;\ndc;0.5;;;\n";

    // What the service answers an accepted post with: the player's statistics after the game.
    private const string Stats = "<LeaderBoard><UserId>7</UserId><Rating>1016</Rating><League>Bronze</League></LeaderBoard>";

    /// <summary>
    /// Shared by all tests of the class and owned by the test framework, which is why Dispose
    /// leaves it alone.
    /// </summary>
    private readonly LoopbackServer server;
    private readonly TempFolder folder = new();
    private readonly FramePump pump = new();
    private readonly LogCapture log = new();
    private readonly ManualClock clock = new();

    public RankedResultOutboxTests(LoopbackServer server)
    {
        this.server = server;
        Globals.Reset();
        Globals.User.UserName = "Mira";
        Globals.User.DeviceId = "device-1";
    }

    /// <summary>
    /// The folder goes last, after the pump that drives the outboxes writing into it.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        pump.Dispose();
        Globals.Reset();
        folder.Dispose();
    }

    private RankedResultOutbox Outbox() => new(new PlatformHost(folder.Path));

    /// <summary>
    /// The match id identifies a result in the outbox. The other fixed fields are the same for
    /// every result, so the tests tell the posts apart by the text in Results.
    /// </summary>
    private static RankedResult Result(string matchId, string results = "Lose", double score = 0, bool provisional = false) => new()
    {
        Name = "Mira",
        DeviceId = "device-1",
        GameReplayId = 991,
        Level = 1102,
        GameData = "sg;0;1102;3;\n",
        Results = results,
        Score = score,
        MatchId = matchId,
        Provisional = provisional,
    };

    /// <summary>
    /// Each call takes a route of its own, so the requests counted on it belong to one test. A test
    /// may replace route.Answer afterwards to vary the answers.
    /// </summary>
    private (LoopbackServer.Route Route, SolitaireService Service) Service(int status = 200)
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(status, status == 200 ? "<ok/>" : "no");
        return (route, new SolitaireService(route.BaseUrl + Path));
    }

    /// <summary>
    /// The posted body has a comma before its closing brace, which JsonDocument rejects, so it is
    /// taken out first. Numbers are posted as strings too: a score is read as "0".
    /// </summary>
    private static string Posted(RecordedRequest request, string key) => JsonDocument.Parse(request.BodyText.Replace(",}", "}", StringComparison.Ordinal)).RootElement.GetProperty(key).GetString()!;

    [Fact]
    public void AResultWhosePostFailedIsSentAgainAfterARestart()
    {
        // Nothing listens at this address, so the post fails without any answer from a service.
        var offline = new SolitaireService(LoopbackServer.UnusedAddress() + Path);
        pump.RunToEnd(Outbox().Post(Result("m1"), offline));
        Assert.Single(Outbox().Pending);

        var (route, service) = Service();
        pump.RunToEnd(Outbox().SendPending(service));

        Assert.Equal(("Lose", "Mira", "991"), (Posted(route.Single(), "results"), Posted(route.Single(), "name"), Posted(route.Single(), "gameReplayId")));
        Assert.Empty(Outbox().Pending);
    }

    /// <summary>
    /// A 4xx answer is final, as sending the same result again would not change it, except for 408
    /// and 429, which like the 5xx codes may pass with time and keep the result.
    /// </summary>
    [Theory]
    [InlineData(200, false)]
    [InlineData(400, false)]
    [InlineData(409, false)]
    [InlineData(408, true)]
    [InlineData(429, true)]
    [InlineData(500, true)]
    [InlineData(503, true)]
    public void OnlyAnAcceptedOrForGoodRefusedResultLeavesTheFile(int status, bool kept)
    {
        var (_, service) = Service(status);

        pump.RunToEnd(Outbox().Post(Result("m1"), service));

        Assert.Equal(kept ? 1 : 0, Outbox().Pending.Count);
    }

    [Fact]
    public void AServiceWithoutAnAddressKeepsTheResult()
    {
        pump.RunToEnd(Outbox().Post(Result("m1"), new SolitaireService("")));

        Assert.Single(Outbox().Pending);
    }

    [Fact]
    public void ANewPostSendsTheOlderResultsFirstAndStopsAtTheFirstFailure()
    {
        var outbox = Outbox();
        outbox.Keep(Result("old1"));
        outbox.Keep(Result("old2", "Win", 1));
        var (route, service) = Service();
        // The first request, old1, gets 200 and leaves the file; the second, old2, gets 503 and
        // stops the round before the new result is sent. Once the queue is empty every answer is
        // 200.
        var answers = new Queue<int>([200, 503]);
        route.Answer = _ => CannedAnswer.Text(answers.Count > 0 ? answers.Dequeue() : 200, "");

        pump.RunToEnd(outbox.Post(Result("new", "Tie", 0.5), service));

        Assert.Equal(["Lose", "Win"], route.Requests.Select(request => Posted(request, "results")));
        Assert.Equal(["old2", "new"], Outbox().Pending.Select(result => result.MatchId));

        pump.RunToEnd(Outbox().SendPending(service));
        // The second Win is old2 being tried again, now followed by the result that had to wait.
        Assert.Equal(["Lose", "Win", "Win", "Tie"], route.Requests.Select(request => Posted(request, "results")));
        Assert.Empty(Outbox().Pending);
    }

    [Fact]
    public void AProvisionalResultOfARunningMatchIsNotSentAndItsFinalResultReplacesIt()
    {
        var outbox = Outbox();
        var (route, service) = Service();
        // A provisional result covers a match still being played. The outbox that wrote it holds
        // it back, and the final result with the same match id takes its place instead of being
        // added to it.
        outbox.Keep(Result("m1", "Quit", provisional: true));

        pump.RunToEnd(outbox.SendPending(service));
        Assert.Empty(route.Requests);

        pump.RunToEnd(outbox.Post(Result("m1", "Win", 1), service));
        Assert.Equal("Win", Posted(route.Single(), "results"));
        Assert.Empty(outbox.Pending);
    }

    [Fact]
    public void AProvisionalResultLeftByAnEarlierRunIsALossAndIsSent()
    {
        Outbox().Keep(Result("m1", "Quit", provisional: true));

        // A new outbox finds a provisional result that its own run did not write, so that match
        // can no longer be finished. It makes the result final and counts the lost challenge.
        var outbox = Outbox();
        var pending = Assert.Single(outbox.Pending);

        Assert.False(pending.Provisional);
        Assert.Equal(1, Globals.Scores.ChallengesLost);
        // A third outbox already reads the result as final, so the change was written to the file
        // and not just made in memory.
        Assert.Single(Outbox().Pending, result => !result.Provisional);

        var (route, service) = Service();
        pump.RunToEnd(outbox.SendPending(service));
        Assert.Equal(("Quit", "0"), (Posted(route.Single(), "results"), Posted(route.Single(), "score")));
    }

    [Fact]
    public void AFileThatCannotBeReadIsNeverWrittenOver()
    {
        // Cut off in the middle, and with a level that is not a number. The outbox must leave the
        // file as it is, carry on with the new result in memory and log the trouble.
        const string Damaged = "<ArrayOfRankedResult><RankedResult><Level>many</Level>";
        File.WriteAllText(folder.File(RankedResultOutbox.FileName), Damaged);
        var outbox = Outbox();

        outbox.Keep(Result("m1"));

        Assert.Equal(Damaged, File.ReadAllText(folder.File(RankedResultOutbox.FileName)));
        Assert.Single(outbox.Pending);
        Assert.Contains(log.Lines, line => line.Contains(RankedResultOutbox.FileName, StringComparison.Ordinal) && line.Contains("can't be read", StringComparison.Ordinal));
    }

    [Fact]
    public void KeptResultsAreBoundedAndTheOldestFinalOnesGoFirst()
    {
        var outbox = Outbox();
        outbox.Keep(Result("running", "Quit", provisional: true));
        // Together with the running match this makes MaxKeptResults + 6 results, so six have to
        // go. The provisional one is spared although it is the oldest, and m0 to m5 are dropped,
        // which leaves m6 as the first final one.
        for (var i = 0; i < RankedResultOutbox.MaxKeptResults + 5; i++)
        {
            outbox.Keep(Result("m" + i));
        }

        var pending = Outbox().Pending;
        Assert.Equal(RankedResultOutbox.MaxKeptResults, pending.Count);
        Assert.Equal("running", pending[0].MatchId);
        Assert.Equal("m6", pending[1].MatchId);
    }

    [Fact]
    public void AMatchLeftAfter45SecondsIsAPostedLossUnderThePlayersOwnName()
    {
        var outbox = Outbox();
        var match = new GameChallenge(new Challenge { Id = 991, Level = 1102, GamesData = Recording, ChallengerName = "Anna", Type = "Ranked" }, TestBoards.Services(clock), outbox);
        match.Start();
        // Just past 45 seconds, when a match begins to count: the tick writes a provisional Quit,
        // and leaving the match through Dispose makes it final, so the same outbox may send it.
        clock.AdvanceSeconds(46);
        match.Tick();
        Assert.True(Assert.Single(outbox.Pending).Provisional);

        match.Dispose();

        var (route, service) = Service();
        pump.RunToEnd(outbox.SendPending(service));
        // The name posted is the player's from Globals, not that of the challenger Anna.
        Assert.Equal(("Quit", "0", "Mira"), (Posted(route.Single(), "results"), Posted(route.Single(), "score"), Posted(route.Single(), "name")));
        Assert.Equal(1, Globals.Scores.ChallengesLost);
    }

    [Fact]
    public void AMatchWhoseProgramDiedAfter45SecondsIsPostedAsALossAtTheNextStart()
    {
        var match = new GameChallenge(new Challenge { Id = 991, Level = 1102, GamesData = Recording, ChallengerName = "Anna" }, TestBoards.Services(clock), Outbox());
        match.Start();
        clock.AdvanceSeconds(50);
        match.Tick();

        // No Dispose, no end: the process is gone. The next run reads the file afresh.
        var (route, service) = Service();
        // The match is neither ended nor disposed, so only the provisional result in the file
        // tells of it. The new outbox turns that into a loss and sends it.
        pump.RunToEnd(Outbox().SendPending(service));

        Assert.Equal("Quit", Posted(route.Single(), "results"));
        Assert.Equal(1, Globals.Scores.ChallengesLost);
        Assert.Empty(Outbox().Pending);
    }

    [Fact]
    public void AFinishedMatchKeepsItsResultUntilThePostIsTaken()
    {
        var outbox = Outbox();
        var match = new GameChallenge(new Challenge { Id = 991, Level = 1102, GamesData = Recording, ChallengerName = "Anna" }, TestBoards.Services(clock), outbox);
        match.Start();
        clock.AdvanceSeconds(50);
        match.Tick();
        match.EndGame();

        // Read through a new outbox, so this is what the file holds: the final result under the
        // match's own id, in place of the provisional one from the tick.
        var kept = Assert.Single(Outbox().Pending);
        Assert.Equal((match.Challenge!.Results, false, match.MatchId), (kept.Results, kept.Provisional, kept.MatchId));

        var (route, service) = Service();
        pump.RunToEnd(outbox.Post(match.Result!, service));
        Assert.Single(route.Requests);
        Assert.Empty(Outbox().Pending);
    }

    [Fact]
    public void AVoidMatchKeepsNothing()
    {
        var outbox = Outbox();
        // The recording's move at 50 seconds lies between the two ticks at 46 and 56. The first
        // tick comes after the 45 seconds that write a provisional result; the second reaches the
        // move, which makes the match void, and the kept result must go with it.
        var match = new GameChallenge(new Challenge { Id = 991, Level = 1102, GamesData = "sg;0;1102;3;\ncm;50;1203;pl1;pd\n", ChallengerName = "Anna" }, TestBoards.Services(clock), outbox);
        match.Start();
        clock.AdvanceSeconds(46);
        match.Tick();
        clock.AdvanceSeconds(10);
        match.Tick();

        Assert.True(match.IsVoid);
        Assert.Empty(outbox.Pending);
    }

    [Theory]
    [InlineData(200, Stats, RankedPostOutcome.Accepted, 1016)]
    [InlineData(200, "<ok/>", RankedPostOutcome.Accepted, null)]
    [InlineData(409, "duplicate", RankedPostOutcome.Refused, null)]
    [InlineData(503, "busy", RankedPostOutcome.Failed, null)]
    public void APostHearsOnceHowItsResultWasTakenWithTheRatingTheAnswerCarries(int status, string body, RankedPostOutcome outcome, int? rating)
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(status, body);
        var heard = new List<(RankedPostOutcome, int?)>();

        pump.RunToEnd(Outbox().Post(Result("m1"), service, (taken, stats) => heard.Add((taken, stats?.Rating))));
        // A few frames more after the post has ended, so that a second call of the callback would
        // show up in the list.
        pump.Frames(3);

        Assert.Equal([(outcome, rating)], heard);
        Assert.Single(route.Requests);
    }

    [Fact]
    public void AFinishedMatchsResultIsWrittenOnceAndLeavesTheFileOnceTaken()
    {
        var platform = new CountingPlatform(new PlatformHost(folder.Path));
        var outbox = new RankedResultOutbox(platform);
        var match = new GameChallenge(new Challenge { Id = 991, Level = 1102, GamesData = Recording, ChallengerName = "Anna" }, TestBoards.Services(clock), outbox);
        match.Start();
        clock.AdvanceSeconds(50);
        match.Tick();
        match.EndGame();
        // Counted after EndGame has already written the result. The post may add just one save,
        // the one that removes the result; writing it again before sending would make two.
        var kept = platform.Saves;

        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, Stats);
        pump.RunToEnd(outbox.Post(match.Result!, service));

        Assert.Single(route.Requests);
        Assert.Equal(kept + 1, platform.Saves);
        Assert.Empty(Outbox().Pending);
    }

    [Fact]
    public void APostWhileAnotherSendingRunsHearsTheAnswerThatSendingGets()
    {
        var outbox = Outbox();
        outbox.Keep(Result("old"));
        var (route, service) = Service();
        // The answer is held back so that the first sending is still waiting for it when the
        // second post comes in.
        route.Answer = _ => CannedAnswer.Held(Stats);
        var startUp = pump.Runner.Start(outbox.SendPending(service));
        pump.Until(() => route.Requests.Count == 1);
        var heard = new List<(RankedPostOutcome, int?)>();

        var post = pump.Runner.Start(outbox.Post(Result("new", "Win", 1), service, (taken, stats) => heard.Add((taken, stats?.Rating))));
        // The post ends at once, without a request of its own and without calling back. Its result
        // waits in the outbox, and the running sending takes it after the old one and reports its
        // answer.
        pump.Until(() => post.IsEnded);
        Assert.Empty(heard);
        route.ReleaseHeldAnswers();
        pump.Until(() => startUp.IsEnded && heard.Count > 0);

        Assert.Equal([(RankedPostOutcome.Accepted, 1016)], heard);
        Assert.Equal(["Lose", "Win"], route.Requests.Select(request => Posted(request, "results")));
        Assert.Empty(outbox.Pending);
    }

    [Fact]
    public void APostStoppedByAnOlderResultsFailureHearsThatItsResultStaysKept()
    {
        var outbox = Outbox();
        outbox.Keep(Result("old"));
        var (route, service) = Service(503);
        var heard = new List<RankedPostOutcome>();

        pump.RunToEnd(outbox.Post(Result("new", "Win", 1), service, (taken, _) => heard.Add(taken)));

        // The new result was never sent, yet its callback still hears Failed, so a caller waiting
        // for the outcome is not left without one.
        Assert.Equal([RankedPostOutcome.Failed], heard);
        Assert.Equal("Lose", Posted(route.Single(), "results"));
        Assert.Equal(["old", "new"], outbox.Pending.Select(result => result.MatchId));
    }

    /// <summary>
    /// Passes everything on to the real platform and counts the saves, each one before it is
    /// carried out.
    /// </summary>
    private sealed class CountingPlatform(IPlatform inner) : IPlatform
    {
        public int Saves { get; private set; }

        public T LoadFile<T>(string fileName) => inner.LoadFile<T>(fileName);

        public T? LoadContentFile<T>(string contentName) => inner.LoadContentFile<T>(contentName);

        public void SaveFile<T>(string fileName, T? record)
        {
            Saves++;
            inner.SaveFile(fileName, record);
        }
    }
}
