/*
 * Starts the service on an empty folder and checks what its seeding leaves in the SQLite file. The
 * first two tests dispose the service at once and then read the rows through QueryAsync; the third
 * keeps it running and plays on through HTTP until the seeded stock must be used up. The folder is
 * new for every test, because xUnit creates the class anew each time, so row counts can be
 * compared exactly.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Solitaire.Core.Online;
using Solitaire.Server.Seeding;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests;

/// <summary>A new database holds the computer players' recordings, on levels of every class, and never runs out of opponents.</summary>
public sealed class SeedingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-seed-").FullName;

    public void Dispose()
    {
        // Pooled connections, those of QueryAsync included, may still hold the database file open
        // and block the delete.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task EveryComputerPlayerRecordsLevelsOfEveryClassUnderItsOwnNameAndRating()
    {
        // Nothing is done while the service runs: seeding belongs to the start, and the rows are
        // read once it has shut down. The preference for even levels is a recognisable mark to
        // look for in them.
        await using (var service = await EmbeddedService.StartAsync(folder, preferLevel: (level, _) => level % 2 == 0))
        {
        }

        var rows = await QueryAsync("SELECT p.name, p.shown_rating, g.level, g.draw_count, g.game_data FROM ranked_games g JOIN players p ON p.id = g.player_id WHERE p.is_computer = 1");
        var catalogue = LevelCatalogue.Load(AppContext.BaseDirectory, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

        // No count is configured here, so this pins the default of six recordings for each
        // computer player.
        Assert.Equal(ComputerOpponents.Skills.Count * 6, rows.Count);
        // Comparing distinct pairs of name and rating catches a recording stored under the right
        // name with the wrong rating, as well as a missing or an extra player.
        Assert.Equal(ComputerOpponents.Skills.Select(skill => (skill.Name, skill.ShownRating)).Order(), rows.Select(row => ((string)row[0], Convert.ToInt32(row[1], System.Globalization.CultureInfo.InvariantCulture))).Distinct().Order());
        Assert.All(LevelCatalogue.Classes, levelClass => Assert.Contains(rows, row => catalogue[levelClass].Contains(Convert.ToInt32(row[2], System.Globalization.CultureInfo.InvariantCulture))));
        Assert.All(rows, row => Assert.Equal(0, Convert.ToInt32(row[2], System.Globalization.CultureInfo.InvariantCulture) % 2));
        Assert.Contains(rows, row => Convert.ToInt32(row[3], System.Globalization.CultureInfo.InvariantCulture) == 3);
        // The stored text must pass the verifier that posted games go through, as a Sent game with
        // score 0 and no opposing recording.
        Assert.All(rows, row => Assert.True(RankedGameVerifier.Verify(new RankedGameClaim(Convert.ToInt32(row[2], System.Globalization.CultureInfo.InvariantCulture), (string)row[4], "Sent", 0), null).IsAccepted));
    }

    [Fact]
    public async Task ALevelPreferenceNoLevelMeetsStillLeavesOpponents()
    {
        // This preference turns down every level, so seeding has to treat it as a wish and still
        // record the two games asked for per player.
        await using (var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?> { ["GameService:SeedGamesPerComputerPlayer"] = "2" }, (_, _) => false))
        {
        }

        Assert.Equal(ComputerOpponents.Skills.Count * 2, (await QueryAsync("SELECT id FROM ranked_games")).Count);
    }

    [Fact]
    public async Task APlayerWhoHasMetEveryRecordingGetsAFreshOne()
    {
        // One recording per computer player makes the stock exactly Skills.Count. The raised
        // request limit keeps the quick run of calls from one device from being throttled.
        await using var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
        {
            ["GameService:SeedGamesPerComputerPlayer"] = "1",
            ["GameService:RequestsPerSecondPerDevice"] = "1000",
        });
        using var http = new HttpClient();
        var offered = new HashSet<int>();
        // Two rounds more than the stock: with 5 computer players, rounds 0 to 4 could be served
        // from seeded recordings, and 5 and 6 need new ones.
        for (var round = 0; round < ComputerOpponents.Skills.Count + 2; round++)
        {
            var match = SolitaireService.Deserialize<uspFindRankedMatchResult>(await http.GetStringAsync(service.BaseUrl + "/FindRankedMatch?userName=Keen&deviceId=keen"))!;
            // Add returns false for an id already in the set, so a repeat fails in the round where
            // it happens.
            Assert.True(offered.Add(match.Id), $"recording {match.Id} offered twice");
            // The round number varies the game, since the service refuses game data that it has
            // stored before.
            var quit = PlayedGames.Sent(match.Level, PlayedGames.DrawCountOf(match.GameData!), round);
            using var posted = await http.PostAsync(service.BaseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body("Keen", "keen", match.Id, match.Level, quit, "Quit", "0"), System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        }

        Assert.Equal(ComputerOpponents.Skills.Count + 2, offered.Count);
    }

    private async Task<List<object[]>> QueryAsync(string sql)
    {
        // Read-only mode cannot alter the data under test, and it fails on a missing file where
        // the default mode would create an empty one.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object[]>();
        while (await reader.ReadAsync())
        {
            // GetValues fills the array it is given, so each row needs its own.
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }

        return rows;
    }
}
