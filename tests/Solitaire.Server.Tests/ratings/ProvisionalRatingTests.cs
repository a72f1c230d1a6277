/*
 * Checks how a player's statistics show whether a rating is settled, using the player service and
 * a SQLite store directly, without HTTP. InitializeAsync migrates the store and builds the service
 * on a fake clock. StatsAfter then plants a rating and game count and returns the statistics made
 * from them, so no games have to be played. A last test sends the mark through XML and back, also
 * into a record class that doesn't know it.
 */
using System.Xml.Serialization;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Solitaire.Core.Online;
using Solitaire.Server.Players;
using Solitaire.Server.Protocol;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Tests.Ratings;

/// <summary>The statistics of provisional and settled players, with the service's clock moved instead of waited for.</summary>
public sealed class ProvisionalRatingTests : IAsyncLifetime
{
    private static readonly CancellationToken None = CancellationToken.None;
    /// <summary>
    /// One folder for each test, since xUnit makes a new instance every time; a player left by
    /// another test would change the ranks.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-provisional-").FullName;
    private readonly FakeTimeProvider clock = new(DateTimeOffset.UtcNow);
    private SqliteGameStore store = null!;
    private PlayerService players = null!;

    public async Task InitializeAsync()
    {
        store = SqliteGameStore.InFolder(folder);
        // The tables must exist before the player service touches the store.
        await store.MigrateAsync(None);
        var options = Options.Create(new GameServiceOptions { Secret = Convert.ToBase64String(new byte[32]) });
        // Put together by hand. The context accessor is empty because no request is running, and
        // the limiter and the service share the one clock so that both see it move.
        players = new PlayerService(store, new DeviceKeys(options, NullLogger<DeviceKeys>.Instance), new NewDeviceLimiter(options, clock), new Microsoft.AspNetCore.Http.HttpContextAccessor(), options, clock);
    }

    public Task DisposeAsync()
    {
        // The pools hold the database file open, which would stop the folder's deletion on
        // Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Both rows pair a wide deviation with few games, in contrast to the 80 and 14 of the settled
    /// player below.
    /// </summary>
    [Theory]
    [InlineData(290, 1)]
    [InlineData(111, 9)]
    public async Task AProvisionalRatingIsMarkedAndHasNoLeague(double deviation, int ratedGames)
    {
        var stats = await StatsAfter(new Glicko2Rating(1480, deviation, 0.06), ratedGames);

        // 980 is the internal 1480 less 500. The value is still shown; only the league and its
        // rank are held back.
        Assert.Equal((980, true), (stats.Rating, stats.Provisional));
        Assert.Null(stats.League);
        Assert.Null(stats.LeagueRank);
        // A provisional player still has a place among all players, and is the only one in the
        // store.
        Assert.Equal(1, stats.GlobalRank);
    }

    [Fact]
    public async Task ASettledRatingHasItsLeagueAndNoMark()
    {
        var stats = await StatsAfter(new Glicko2Rating(1480, 80, 0.06), 14);

        Assert.Equal((980, "Flint", 1L), (stats.Rating, stats.League, stats.LeagueRank));
        // Null and not false: a settled player carries no mark at all.
        Assert.Null(stats.Provisional);
    }

    [Fact]
    public async Task AYearWithoutGamesMakesASettledRatingProvisionalAgainWithTheSameValue()
    {
        // Called only to plant the rating; its statistics are not needed.
        await StatsAfter(new Glicko2Rating(1480, 60, 0.06), 30);
        // Read before the clock moves, so the same row is judged at a later time.
        var player = (await store.FindPlayerAsync(players.KeyOf("device"), None))!;

        clock.Advance(TimeSpan.FromDays(365));
        var stats = await players.StatsOfAsync(player, None);

        Assert.Equal((980, true), (stats.Rating, stats.Provisional));
        Assert.Null(stats.League);
        var widened = RatingPeriods.Current(player, clock.GetUtcNow().ToUnixTimeMilliseconds(), TimeSpan.FromDays(1));
        // 60² plus about a year of daily steps of 108.64 has a root near 208, whether 364 or 365
        // days count as idle.
        Assert.InRange(widened.Deviation, 205, 210);
        // The widening is worked out on reading; the row passed in keeps its 60.
        Assert.Equal(60, player.RatingDeviation);
    }

    [Fact]
    public void TheMarkTravelsAsAnElementThatOlderCopiesIgnore()
    {
        var board = new LeaderBoard { UserId = 3, UserName = "Ann", Rating = 1012, GlobalRank = 4, Provisional = true };

        var document = XmlAnswer.Write(board);
        var read = SolitaireService.Deserialize<LeaderBoard>(document)!;
        // The XML reader passes over an element for which the class has no property, so the mark
        // must not disturb the fields around it. The XmlRoot name lets this class accept the same
        // root element.
        var older = SolitaireService.Deserialize<OlderLeaderBoard>(document)!;

        Assert.Contains("<Provisional>true</Provisional>", document, StringComparison.Ordinal);
        Assert.True(read.Provisional);
        Assert.Equal((1012, 4L), (older.Rating, older.GlobalRank));
        // The other direction: an answer without the element reads as null, not as false.
        Assert.Null(SolitaireService.Deserialize<LeaderBoard>("<LeaderBoard><UserId>3</UserId><Rating>1012</Rating></LeaderBoard>")!.Provisional);
    }

    /// <summary>
    /// The player has to exist before a rating can be set on its id. The row is then read again,
    /// because the one UpsertAsync returned dates from before the rating.
    /// </summary>
    private async Task<LeaderBoard> StatsAfter(Glicko2Rating rating, int ratedGames)
    {
        var player = await players.UpsertAsync("device", "Ann", "", "", "", None);
        await store.SetRatingAsync(player.Id, rating, ratedGames, None);
        return await players.StatsOfAsync((await store.FindPlayerAsync(player.DeviceKey, None))!, None);
    }

    /// <summary>The statistics record as copies of the game before the provisional mark read it.</summary>
    [XmlRoot("LeaderBoard")]
    public sealed class OlderLeaderBoard
    {
        public int UserId { get; set; }

        public string? UserName { get; set; }

        public int? Rating { get; set; }

        public long? LeagueRank { get; set; }

        public long? GlobalRank { get; set; }

        public string? League { get; set; }

        public long? NTile10 { get; set; }

        public DateTime? LastPlayed { get; set; }
    }
}
