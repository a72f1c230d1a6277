/*
 * Runs the whole service in-process on a loopback port, with a clock that moves only when told to,
 * and checks that idle time widens a rating before a new game is counted. InitializeAsync has to
 * build, prepare and start the service before baseUrl is of use. The test then plays as Ann over
 * HTTP, moves the clock by 366 days, plays as Bo against Ann's recording, and compares Ann's row
 * in the SQLite file before and after.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Ratings;

/// <summary>The service on a clock that tests move: a game brings both sides' ratings up to its time first.</summary>
public sealed class IdlePeriodServiceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, clock and service.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-idle-").FullName;
    /// <summary>
    /// Starts at the real time and then stands still until Advance is called.
    /// </summary>
    private readonly FakeTimeProvider clock = new(DateTimeOffset.UtcNow);
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test.
    /// </summary>
    private WebApplication app = null!;
    private string baseUrl = "";

    public async Task InitializeAsync()
    {
        app = GameServiceApp.Build([], builder =>
        {
            // The age limit for recordings lies far above the 366 days the test skips, so that
            // Ann's recording can still be played after the jump.
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameService:Provider"] = "Sqlite",
                ["GameService:ConnectionString"] = "",
                ["GameService:DataFolder"] = folder,
                ["GameService:RequestsPerSecondPerAddress"] = "100000",
                ["GameService:RequestsPerSecondPerDevice"] = "100000",
                ["GameService:RecordingMaxAgeDays"] = "3650",

                // Bo, who plays Ann's recording, is new: here even a new player's game moves the owner.
                ["GameService:ProvisionalRatedGames"] = "0",
                ["GameService:ProvisionalDeviation"] = "350",
            });
            // Port 0 lets the system pick a free port, so parallel test runs don't collide.
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            // Code that takes its TimeProvider from the container now runs on the test's clock.
            builder.Services.AddSingleton<TimeProvider>(clock);
        });
        // Finishes before the start, so that no request can arrive at a half-prepared service.
        await GameServiceApp.PrepareAsync(app, CancellationToken.None);
        await app.StartAsync();
        // The chosen port is known only after the start, when the server has filled in its
        // addresses. A trailing slash is cut before the base path is joined on.
        baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + GameServiceApp.BasePath;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The service has to let go of the database before the pools are cleared and the folder is
        // deleted.
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task AGameAfterAYearAwayRatesTheOwnerFromTheWidenedDeviation()
    {
        // Ann beats a computer player's recording; her game is offered as a recording in turn.
        uspFindRankedMatchResult? match = null;
        string? game = null;
        // A recording may have no winning answer, in which case game stays null and another match
        // is asked for, up to 30 times. The loop ends as soon as a game is found, so match still
        // holds the recording which that game beats.
        for (var attempt = 0; attempt < 30 && game is null; attempt++)
        {
            match = SolitaireService.Deserialize<uspFindRankedMatchResult>(await http.GetStringAsync($"{baseUrl}/FindRankedMatch?userName=Ann&deviceId=ann"))!;
            game = PlayedGames.Beating(match.Level, match.GameData!);
        }

        Assert.NotNull(game);
        // The id of Ann's own game, which Bo names as his opponent below.
        var annGame = await PostAsync("Ann", "ann", match!.Id, match.Level, game, "Win");
        // Read before the clock moves, as the value to compare with.
        var ann = await PlayerAsync("Ann");

        // A year later Bo plays Ann's recording: her deviation is first widened by the 365 idle days, then narrowed by the game.
        clock.Advance(TimeSpan.FromDays(366));
        // Bo's deals must use the same draw count as the recording they answer.
        var drawCount = PlayedGames.DrawCountOf(game);
        // Which claim is true depends on both games, so each of 40 seeds is tried with all three
        // claims and the first pair the verifier accepts is sent. The sequence is lazy and stops
        // there; if none of the 120 pairs fits, First throws.
        var answer = Enumerable.Range(1, 40).Select(seed => PlayedGames.Sent(match.Level, drawCount, seed))
            .SelectMany(data => new[] { "Win", "Lose", "Tie" }.Select(claim => (Data: data, Claim: claim)))
            .First(candidate => RankedGameVerifier.Verify(new RankedGameClaim(match.Level, candidate.Data, candidate.Claim, RankedGameVerifier.ScoreOf(candidate.Claim)!.Value), game).IsAccepted);
        await PostAsync("Bo", "bo", annGame, match.Level, answer.Data, answer.Claim);
        var after = await PlayerAsync("Ann");

        Assert.InRange(ann.Deviation, 200, 320);
        // The widening must outweigh what Bo's game narrows. At a volatility of 0.06, a deviation
        // of 290 would grow to about 352 in 365 idle days and be cut to 350 before the game
        // counts.
        Assert.True(after.Deviation > ann.Deviation, $"{ann.Deviation} then {after.Deviation}");
        Assert.InRange(after.Deviation, 250, 350);
        // Exact equality works because the clock stands still between the post and this line.
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), after.RatedAt);
    }

    /// <summary>
    /// Posts a game, insists on 200 and returns the newest game id stored under that name. The id
    /// comes from the database, so the name must belong to one player only.
    /// </summary>
    private async Task<int> PostAsync(string name, string deviceId, int replayId, int level, string data, string claim)
    {
        var score = RankedGameVerifier.ScoreOf(claim)!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var posted = await http.PostAsync(baseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body(name, deviceId, replayId, level, data, claim, score), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(g.id) FROM ranked_games g JOIN players p ON p.id = g.player_id WHERE p.name = $name";
        command.Parameters.AddWithValue("$name", name);
        return Convert.ToInt32(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// RatedAt is null for a player who was never rated. An unknown name gives no row, and reading
    /// the deviation then throws.
    /// </summary>
    private async Task<(double Deviation, long? RatedAt)> PlayerAsync(string name)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT rating_deviation, rated_at FROM players WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetDouble(0), reader.IsDBNull(1) ? null : reader.GetInt64(1));
    }
}
