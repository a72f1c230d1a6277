using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Games;

/// <summary>The game's own client, over real HTTP on loopback, against the running service.</summary>
[Collection(ServiceCollection.Name)]
public sealed class GameClientTests(ServiceFixture service) : IDisposable
{
    private readonly ClientPump pump = new();
    private readonly LogLines log = new();

    public void Dispose()
    {
        log.Dispose();
        pump.Dispose();
    }

    [Fact]
    public async Task APlayerIsMatchedWinsAndIsRatedProvisionallyWithoutALeague()
    {
        var client = new SolitaireService(service.BaseUrl);
        var deviceId = "device-" + Guid.NewGuid().ToString("N");
        pump.RunToEnd(client.UpdateUser("Nora Vale", deviceId, "/Avatars/guide_256.png", "nora@mail.test", "", "secret-token-123"));

        LeaderBoard? before = null;
        pump.RunToEnd(client.GetUserStats("Nora Vale", deviceId, "", board => before = board));
        Assert.NotNull(before);
        Assert.Equal("Nora Vale", before.UserName);
        Assert.Null(before.Rating);
        Assert.Null(before.League);

        // The offered recordings are random within the band; the brisk player beats most of them.
        string? game = null;
        uspFindRankedMatchResult? match = null;
        for (var attempt = 0; attempt < 30 && game is null; attempt++)
        {
            pump.RunToEnd(client.FindRankedMatch("Nora Vale", deviceId, found => match = found));
            Assert.NotNull(match);
            Assert.NotEqual(0, match.Id);
            Assert.NotEqual(before.UserId, match.UserId);
            game = PlayedGames.Beating(match.Level, match.GameData!);
        }

        Assert.NotNull(game);
        Assert.InRange(match!.Rating, 850, 1150);
        Assert.False(string.IsNullOrEmpty(match.UserName));
        Assert.False(string.IsNullOrEmpty(match.League));
        var gamesBefore = (await service.CountsAsync()).Games;

        (RankedPostOutcome Outcome, LeaderBoard? Stats) posted = default;
        pump.RunToEnd(client.InsertRankedGame("Nora Vale", deviceId, match.Id, match.Level, game, "Win", 1, (outcome, stats) => posted = (outcome, stats)));
        Assert.Contains(log.All, line => line.StartsWith("InsertRankedGame WWW Ok!: ", StringComparison.Ordinal));

        // The post's answer carries the new standing, the same the statistics request then answers.
        LeaderBoard? after = null;
        pump.RunToEnd(client.GetUserStats("Nora Vale", deviceId, "", board => after = board));
        Assert.NotNull(after);
        Assert.Equal(RankedPostOutcome.Accepted, posted.Outcome);
        Assert.Equal((after.UserId, after.Rating, after.League), (posted.Stats?.UserId, posted.Stats?.Rating, posted.Stats?.League));
        Assert.Equal(before.UserId, after.UserId);
        Assert.True(after.Rating > 1000, $"rating {after.Rating}");

        // One game leaves the rating far from settled: it is marked provisional and has no league yet.
        Assert.True(after.Provisional);
        Assert.Null(after.League);
        Assert.NotNull(after.GlobalRank);
        Assert.Null(after.LeagueRank);
        Assert.NotNull(after.LastPlayed);
        Assert.Equal(gamesBefore + 1, (await service.CountsAsync()).Games);

        // The token never reaches a log line, and the device id never reaches the service's own lines.
        Assert.DoesNotContain(log.All, line => line.Contains("secret-token-123", StringComparison.Ordinal));
        Assert.DoesNotContain(log.All, line => line.StartsWith("Game service", StringComparison.Ordinal) && line.Contains(deviceId, StringComparison.Ordinal));
    }

    [Fact]
    public void AMatchIsNeverTheAskersOwnRecordingNorOneAlreadyPlayed()
    {
        var client = new SolitaireService(service.BaseUrl);
        var deviceId = "device-" + Guid.NewGuid().ToString("N");
        var seen = new HashSet<int>();
        for (var round = 0; round < 4; round++)
        {
            uspFindRankedMatchResult? match = null;
            pump.RunToEnd(client.FindRankedMatch("Otis", deviceId, found => match = found));
            Assert.NotNull(match);
            Assert.True(seen.Add(match.Id), $"recording {match.Id} offered again after it was played");

            // A quit is a legal post of any legal game; it marks the recording as played.
            var game = PlayedGames.Sent(match.Level, PlayedGames.DrawCountOf(match.GameData!), round);
            pump.RunToEnd(client.InsertRankedGame("Otis", deviceId, match.Id, match.Level, game, "Quit", 0));
            Assert.Contains(log.All, line => line.StartsWith("InsertRankedGame WWW Ok!: ", StringComparison.Ordinal));
        }
    }
}
