/*
 * Starts two service instances at the same moment on one empty PostgreSQL database and checks that
 * they act as one. Row counts first show that migrations and seeding took effect once. A match is
 * then fetched from instance a, its winning game is posted to instance b, and both are asked for
 * the player's statistics, which must agree. Only the database and the settings are shared, as
 * each instance has its own subfolder.
 */
using System.Net;
using System.Security.Cryptography;
using Npgsql;
using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Storage;

/// <summary>Several stateless instances of the service over one PostgreSQL database behave as one service.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SharedDatabaseTests(PostgresCluster cluster) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-shared-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task TwoInstancesStartedTogetherMigrateAndSeedOnceAndShareThePlayers()
    {
        var connectionString = cluster.NewDatabase();
        // Both instances receive this same dictionary, so the random secret is generated once and
        // is equal on both.
        var settings = new Dictionary<string, string?>
        {
            ["GameService:Provider"] = "PostgreSql",
            ["GameService:ConnectionString"] = connectionString,
            ["GameService:Secret"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["GameService:SeedGamesPerComputerPlayer"] = "3",
        };
        // Starting them concurrently makes both meet the empty database together; starting one
        // after the other would not test that race.
        var instances = await Task.WhenAll(
            EmbeddedService.StartAsync(Path.Combine(folder, "a"), settings),
            EmbeddedService.StartAsync(Path.Combine(folder, "b"), settings));
        try
        {
            var (a, b) = (instances[0], instances[1]);
            using var http = new HttpClient();

            await using (var connection = new NpgsqlConnection(connectionString))
            {
                await connection.OpenAsync();
                await using var command = new NpgsqlCommand("SELECT (SELECT count(*) FROM schema_migrations), (SELECT count(*) FROM players WHERE is_computer = 1), (SELECT count(*) FROM ranked_games)", connection);
                await using var reader = await command.ExecuteReaderAsync();
                await reader.ReadAsync();
                // The expected count comes from the scripts embedded in the service assembly, so a
                // new migration needs no change here.
                var migrationFiles = typeof(GameServiceApp).Assembly.GetManifestResourceNames().Count(name => name.StartsWith("migrations/postgresql/", StringComparison.Ordinal));
                // Six computer players with 3 seeded games each give 18 ranked games; seeding
                // twice would leave more.
                Assert.Equal((migrationFiles, 6L, 18L), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
            }

            // Matched by one instance, posted to the other, rated on both: the same device id is the same player everywhere.
            string? game = null;
            uspFindRankedMatchResult? match = null;
            // Beating returns null when none of its 40 seeds wins the deal, so another match is
            // requested, up to 30 times. The loop ends on the first win, which leaves match
            // holding the opponent that game belongs to.
            for (var attempt = 0; attempt < 30 && game is null; attempt++)
            {
                match = SolitaireService.Deserialize<uspFindRankedMatchResult>(await http.GetStringAsync(a.BaseUrl + "/FindRankedMatch?userName=Roamer&deviceId=roamer"))!;
                game = PlayedGames.Beating(match.Level, match.GameData!);
            }

            Assert.NotNull(game);
            // The replay id was handed out by instance a, so b can only know it through the shared
            // database.
            using var posted = await http.PostAsync(b.BaseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body("Roamer", "roamer", match!.Id, match.Level, game, "Win", "1"), System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, posted.StatusCode);

            var onA = SolitaireService.Deserialize<LeaderBoard>(await http.GetStringAsync(a.BaseUrl + "/GetUserStats2?name=Roamer&deviceId=roamer&email=&cache=1"))!;
            var onB = SolitaireService.Deserialize<LeaderBoard>(await http.GetStringAsync(b.BaseUrl + "/GetUserStats2?name=Roamer&deviceId=roamer&email=&cache=2"))!;
            // Equality alone would also hold if both instances had ignored the result, so the
            // rating is checked first.
            Assert.True(onA.Rating > 1000);
            Assert.Equal((onA.UserId, onA.Rating, onA.League), (onB.UserId, onB.Rating, onB.League));
        }
        finally
        {
            // Runs after a failed assertion too, and stops both instances before Dispose deletes
            // the folders they were started in.
            await Task.WhenAll(instances.Select(instance => instance.DisposeAsync().AsTask()));
        }
    }
}
