/*
 * Covers where SolitaireService sends its requests: to a local service registered with
 * LocalGameService when it has no address, and to a given address only if the scheme and host are
 * acceptable. The tests register a start function that returns a loopback route's address, then
 * run the tasks on the frame pump. Registration is static, so each test that registers a function
 * must clear it in a finally block.
 */
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

// In the same class as the client's other tests, so no test of an unconfigured client runs while a local service is registered.
public sealed partial class SolitaireServiceTests
{
    [Fact]
    public void WithoutAnAddressTheRequestsGoToTheLocalServiceStartedOnceWhenFirstNeeded()
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(200, LeaderBoardDocument);
        var starts = 0;
        LocalGameService.Register(_ =>
        {
            Interlocked.Increment(ref starts);
            return Task.FromResult(route.BaseUrl + Path);
        });
        try
        {
            var service = new SolitaireService("");
            var stats = service.GetUserStats("Ann", "dev", "", _ => { });
            // Creating the task must not start anything; only running it does.
            Assert.Equal(0, starts);

            pump.RunToEnd(stats);
            pump.RunToEnd(service.UpdateUser("Ann", "dev", "", "", "", ""));
            // Null counts as no address, just as "" does.
            pump.RunToEnd(new SolitaireService(null).InsertRankedGame("Ann", "dev", 0, 1, "", "Sent", 0));

            // Three requests from two clients share one start, so the result has to be kept
            // outside the client instance.
            Assert.Equal(1, starts);
            Assert.Equal(3, route.Requests.Count);
            Assert.DoesNotContain(log.Lines, line => line.Contains("not configured", StringComparison.Ordinal));
        }
        finally
        {
            // Without this, later tests of an unconfigured client would reach this route instead
            // of logging that nothing is configured.
            LocalGameService.Register(null);
        }
    }

    [Fact]
    public void ALocalServiceThatFailsToStartIsLoggedAndTriedAgainByTheNextRequest()
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(200, LeaderBoardDocument);
        var starts = 0;
        // The first start gives a failed task and the second a working address, so the results are
        // null and then user 17. A remembered failure would make both null.
        LocalGameService.Register(_ => Interlocked.Increment(ref starts) == 1
            ? Task.FromException<string>(new IOException("the data folder is read-only"))
            : Task.FromResult(route.BaseUrl + Path));
        try
        {
            var results = new List<LeaderBoard?>();
            pump.RunToEnd(new SolitaireService("").GetUserStats("Ann", "dev", "", results.Add));
            pump.RunToEnd(new SolitaireService("").GetUserStats("Ann", "dev", "", results.Add));

            Assert.Null(results[0]);
            Assert.Equal(17, results[1]!.UserId);
            Assert.Equal(2, starts);
        }
        finally
        {
            LocalGameService.Register(null);
        }
    }

    [Theory]
    [InlineData("http://games.example.invalid/Solitaire/v1_1/service.svc", false)]
    [InlineData("http://10.0.0.5/Solitaire/v1_1/service.svc", false)]
    [InlineData("ftp://127.0.0.1/Solitaire/v1_1/service.svc", false)]
    [InlineData("http://127.0.0.1:5080/Solitaire/v1_1/service.svc", true)]
    [InlineData("http://localhost:5080/Solitaire/v1_1/service.svc", true)]
    [InlineData("http://[::1]:5080/Solitaire/v1_1/service.svc", true)]
    [InlineData("https://games.example.invalid/Solitaire/v1_1/service.svc", true)]
    public void PlainHttpIsAllowedOnlyToThisMachine(string address, bool allowed)
    {
        Assert.Equal(allowed, SolitaireService.IsAllowedAddress(address));
    }

    [Fact]
    public void APlainHttpAddressElsewhereSendsNothingAndSaysWhy()
    {
        var matches = new List<uspFindRankedMatchResult?>();

        pump.RunToEnd(new SolitaireService("http://10.0.0.5/Solitaire/v1_1/service.svc").FindRankedMatch("Ann", "dev", matches.Add));

        // The callback still runs once, with null, so a waiting caller gets an answer.
        Assert.Equal([null], matches);
        Assert.Contains(log.Lines, line => line.Contains("must use https unless it is on this machine", StringComparison.Ordinal));
    }
}
