/*
 * Plays many devices from one address against one owner's recording and checks how little that
 * moves the owner. Each test first calls StartAsync with its own limit on new devices, then posts
 * the owner's recording, then lets others play it over HTTP. What HTTP doesn't offer, such as a
 * ready-made ladder or an established rating, is written through a second store on the same SQLite
 * file. Secret links the two routes: the service gets it as a setting, and KeyOf uses it to find a
 * device's row.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Solitaire.Core.Online;
using Solitaire.Server.Ratings;
using Solitaire.Server.Storage;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Ratings;

/// <summary>
/// Throwaway device ids can't lift a recording's owner up the ladder: near-empty games count for no
/// one and are offered to no one, provisional players move no established rating, new devices per
/// address are limited, and one address moves one owner only so far a day.
/// </summary>
public sealed class ThrowawayAccountTests : IAsyncLifetime
{
    /// <summary>
    /// One level for the recording and the answers, since a game is verified against an opponent at
    /// the same level.
    /// </summary>
    private const int Level = 6;
    /// <summary>
    /// Known to the test so that KeyOf can work out the same device keys as the service.
    /// </summary>
    private static readonly byte[] Secret = [.. Enumerable.Range(1, 32).Select(value => (byte)value)];

    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-throwaway-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>
    /// Null until a test calls StartAsync, because the limit differs from test to test;
    /// DisposeAsync allows for a test that failed before that.
    /// </summary>
    private EmbeddedService? service;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        http.Dispose();
        if (service is not null)
        {
            // The service stops first, then the pools are cleared; an open database file could
            // keep the folder from being deleted.
            await service.DisposeAsync();
        }

        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("10")]
    [InlineData("1000000")]
    public async Task AHundredThrowawayDevicesPostingNearEmptyGamesLeaveTheOwnerOutOfTheTopHundred(string newDevicesPerHour)
    {
        // The second case stands for a hundred addresses: the bound must hold without the limit on new devices.
        await StartAsync(newDevicesPerHour);
        // Comes before the recording so that the top hundred is already full when the owner
        // appears.
        await LadderAsync();
        var recording = await RecordingAsync("owner");
        var statuses = new List<HttpStatusCode>();

        for (var index = 0; index < 100; index++)
        {
            // Both claims are worth 0, so on paper the owner beats every throwaway.
            var (results, score) = index % 2 == 0 ? ("Quit", "0") : ("Lose", "0");
            // Just two short lines. The number runs from 0.5 to 1.49 so that no two games are the
            // same text, and the invariant culture keeps its decimal point on any machine.
            var game = $"sg;0;{Level};1;\ndc;{(0.5 + (index * 0.01)).ToString(CultureInfo.InvariantCulture)};;;\n";
            using var answer = await PostAsync("Throwaway " + index, "throwaway-" + index, recording, game, results, score);
            statuses.Add(answer.StatusCode);
            // Only accepted posts can move anything, and the first 20 are enough to watch step by
            // step; the check after the loop covers the rest.
            if (answer.StatusCode == HttpStatusCode.OK && index < 20)
            {
                // After every post, as in the run that found the fault: never a rating, never the top hundred.
                await AssertOwnerBoundedAsync();
            }
        }

        await AssertOwnerBoundedAsync();
        // No other status may occur, so a post refused as malformed can't pass for a working
        // limit.
        Assert.All(statuses, status => Assert.True(status is HttpStatusCode.OK or HttpStatusCode.TooManyRequests, status.ToString()));
        if (newDevicesPerHour == "10")
        {
            // The owner's device was the address's first new one this hour.
            Assert.Equal(9, statuses.Count(status => status == HttpStatusCode.OK));
        }
        else
        {
            // With the high limit every post is taken, so here the owner is held in place by the
            // rating rules alone.
            Assert.All(statuses, status => Assert.Equal(HttpStatusCode.OK, status));
        }

        // None of the throwaways' games is offered, which leaves the owner's recording as the only
        // possible match.
        Assert.Equal(0L, await ScalarAsync($"SELECT count(*) FROM ranked_games WHERE is_offered = 1 AND id <> {recording}"));
        Assert.Equal(recording, await MatchForAsync("real-player"));
    }

    [Fact]
    public async Task ProvisionalPlayersMoveNoOneAndOneAddressMovesAnOwnerOnlySoFarADay()
    {
        // The limit is lifted because this test uses 21 devices from one address and is not about
        // counting them.
        await StartAsync("1000000");
        var recording = await RecordingAsync("owner");
        var store = SqliteGameStore.InFolder(folder);

        // Ten new players who really played: the owner's rating stays as it is.
        for (var index = 0; index < 10; index++)
        {
            // Seeds 100 to 109 here and 200 to 209 below give each device a deal of its own.
            using var answer = await PlayAsync("new-" + index, recording, 100 + index);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // Not merely a small change: after ten finished games the owner has no shown rating at
        // all.
        Assert.Null((await StatsAsync("owner")).Rating);

        // Established players from the same address do move the owner, by 30 points a day at most.
        for (var index = 0; index < 10; index++)
        {
            var device = "established-" + index;
            // Only the side effect matters: the request makes the service create the player, whose
            // row is looked up next. The body is empty because the answer just has to be disposed
            // of.
            using (await http.GetAsync(service!.BaseUrl + "/UpdateUser2?name=Regular" + index + "&deviceId=" + device))
            {
            }

            var player = (await store.FindPlayerAsync(KeyOf(device), CancellationToken.None))!;
            // Has to happen before the device plays, as the game is judged by the player's
            // standing at that time.
            await store.SetRatingAsync(player.Id, new Glicko2Rating(1500, 60, 0.06), 40, CancellationToken.None);
            using var answer = await PlayAsync(device, recording, 200 + index);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        var owner = (await store.FindPlayerAsync(KeyOf("owner"), CancellationToken.None))!;
        // The sign depends on how the seeded games turn out, so the distance is checked. It must
        // lie at 30 itself, within rounding, which shows that the limit was reached and not just
        // respected.
        Assert.InRange(Math.Abs(owner.Rating - Glicko2Rating.Initial.Rating), 29.999, 30.001);
        Assert.True(owner.RatedGames >= 1);
    }

    /// <summary>
    /// The request limits are raised out of the way so that only the limit on new devices varies.
    /// Without computer players, the owner's recording is the first one on offer.
    /// </summary>
    private async Task StartAsync(string newDevicesPerHour) =>
        service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
        {
            ["GameService:SeedComputerPlayers"] = "false",
            ["GameService:RequestsPerSecondPerAddress"] = "100000",
            ["GameService:RequestsPerSecondPerDevice"] = "100000",
            ["GameService:NewDevicesPerAddressPerHour"] = newDevicesPerHour,
            ["GameService:Secret"] = Convert.ToBase64String(Secret),
        });

    // Two hundred settled players from shown 800 to 1596: the top hundred lie at 1200 and above.
    private async Task LadderAsync()
    {
        // Opened on the file of the running service, so the ladder counts in its rankings at once.
        var store = SqliteGameStore.InFolder(folder);
        for (var index = 0; index < 200; index++)
        {
            var player = await store.UpsertPlayerAsync(new PlayerProfile("ladder-" + index, "Ladder " + index, "", "", ""), CancellationToken.None);
            // The store keeps internal ratings, so the offset between internal and shown is added:
            // index 0 is shown as 800, index 100 as 1200.
            await store.SetRatingAsync(player.Id, new Glicko2Rating(800 + (4 * index) + Leagues.ShownOffset, 60, 0.06), 30, CancellationToken.None);
        }

        // A real player who will look for a match once the throwaways are done, known before the limit on new devices bites.
        await store.UpsertPlayerAsync(new PlayerProfile(KeyOf("real-player"), "Real", "", "", ""), CancellationToken.None);
    }

    /// <summary>
    /// Posts a game that answers no one, hence replay id 0 and "Sent". It is the first game in the
    /// database, so the highest id is its id.
    /// </summary>
    private async Task<int> RecordingAsync(string device)
    {
        using var answer = await PostAsync("Owner", device, 0, PlayedGames.Sent(Level, 1, 900), "Sent", "0");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return Convert.ToInt32(await ScalarAsync("SELECT max(id) FROM ranked_games"), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The true result follows from both games, so the three claims are tried against the stored
    /// recording and the one the verifier accepts is sent. First throws if none fits. The caller
    /// disposes of the answer.
    /// </summary>
    private async Task<HttpResponseMessage> PlayAsync(string device, int recording, int seed)
    {
        var opponent = (string)(await ScalarAsync($"SELECT game_data FROM ranked_games WHERE id = {recording}"))!;
        var game = PlayedGames.Sent(Level, 1, seed);
        var (results, score) = new[] { ("Win", "1", 1.0), ("Tie", "0.5", 0.5), ("Lose", "0", 0.0) }
            .Where(claim => RankedGameVerifier.Verify(new RankedGameClaim(Level, game, claim.Item1, claim.Item3), opponent).IsAccepted)
            .Select(claim => (claim.Item1, claim.Item2)).First();
        return await PostAsync("Player", device, recording, game, results, score);
    }

    /// <summary>
    /// An owner without a rating counts as 1000, the shown form of the initial 1500, and so passes
    /// the range. A missing rank passes as well; a rank of 100 or better fails.
    /// </summary>
    private async Task AssertOwnerBoundedAsync()
    {
        var stats = await StatsAsync("owner");
        Assert.InRange(stats.Rating ?? 1000, 950, 1050);
        Assert.True(stats.GlobalRank is null or > 100, $"global rank {stats.GlobalRank}");
    }

    /// <summary>
    /// The name is left empty because the device id alone picks the player.
    /// </summary>
    private async Task<LeaderBoard> StatsAsync(string device)
    {
        using var answer = await http.GetAsync(service!.BaseUrl + "/GetUserStats2?name=&deviceId=" + device);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return SolitaireService.Deserialize<LeaderBoard>(await answer.Content.ReadAsStringAsync())!;
    }

    private async Task<int> MatchForAsync(string device)
    {
        using var answer = await http.GetAsync(service!.BaseUrl + "/FindRankedMatch?userName=Real&deviceId=" + device);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return SolitaireService.Deserialize<uspFindRankedMatchResult>(await answer.Content.ReadAsStringAsync())!.Id;
    }

    private Task<HttpResponseMessage> PostAsync(string name, string device, int recording, string game, string results, string score) =>
        http.PostAsync(service!.BaseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body(name, device, recording, Level, game, results, score), Encoding.UTF8, "application/json"));

    /// <summary>
    /// Lower-case hex of an HMAC-SHA256 over the device id. It must agree with the key the service
    /// stores, or the lookups by key find no player.
    /// </summary>
    private static string KeyOf(string deviceId) => Convert.ToHexStringLower(HMACSHA256.HashData(Secret, Encoding.UTF8.GetBytes(deviceId)));

    /// <summary>
    /// Opened read-only, so a check can't change what it looks at. The raw value is returned, since
    /// callers read both numbers and text; a count comes back as a long, which is why it is
    /// compared with 0L.
    /// </summary>
    private async Task<object?> ScalarAsync(string sql)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }
}
